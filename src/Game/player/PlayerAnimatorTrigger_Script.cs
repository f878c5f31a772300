using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>
/// Sits beside the player's animation and turns its events into the player's state: the strike window, the block
/// pose, the end of a revive, timed invulnerability and the landing's sound are all timed by the animation clips.
/// </summary>
public class PlayerAnimatorTrigger_Script : Behaviour
{
    public Player_Controller? player;
    public Template? totemParticle;

    public override void Start()
    {
        player ??= Player_Controller.Instance;
    }

    public void ActivateAttackBool() => player?.State.StrikeStarts();

    /// <summary>The only place a strike ends: until this fires the player cannot strike, block, roll or turn.</summary>
    public void DeactivateAttackBool() => player?.State.StrikeEnds();

    public void ActivateTriggerAttack()
    {
        if (player is null) return;
        player.canHurt = true;
        player.PlaySound(Player_Controller.SoundStrike);
    }

    public void DeactivateTriggerAttack() { if (player is not null) player.canHurt = false; }
    public void ActivateTriggerBlock() { if (player is not null) player.isBlocking = true; }
    public void DeactivateTriggerBlock() { if (player is not null) player.isBlocking = false; }
    public void ActivateRevive() { if (player is not null) player.isDead = false; }
    public void DeactivateRevive() { if (player is not null) player.isDead = false; }
    public void MakeInvulnerable(float seconds) => player?.MakeInvulnerable(seconds);

    /// <summary>A sound cue of the clips (the landing's thud): by the player's sound index.</summary>
    public void PlaySound(int index) => player?.PlaySound(index);

    public void SummonTotem()
    {
        if (player is null || totemParticle is null) return;
        var at = (Vector2)player.Transform.Position + new Vector2(0, Player_Controller.EffectRaise);
        Runtime.Current.Templates.Instantiate(totemParticle, at, 0f, null);
    }
}
