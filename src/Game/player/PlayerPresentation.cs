using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>
/// Sits beside the player's animation and turns its events into the player's state: the strike window, the block
/// pose, the end of a revive and timed invulnerability are all timed by the animation clips.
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

    public void SummonTotem()
    {
        if (player is null || totemParticle is null) return;
        var at = (Vector2)player.Transform.Position + new Vector2(0, Player_Controller.EffectRaise);
        Runtime.Current.Templates.Instantiate(totemParticle, at, 0f, null);
    }
}

/// <summary>Sways the cape with the player's running speed.</summary>
public class Cape_Script : Behaviour
{
    public Rigidbody2D? jugadorRB;
    public float amplitud = 1f;
    public float velocidad = 1f;
    public Vector2 posiciónInicial;

    // Kept relative to the parent so the cape travels with the player it hangs from.
    public override void Start() => posiciónInicial = Transform.LocalPosition;

    public override void Update()
    {
        if (jugadorRB is null) return;
        var p = Transform.LocalPosition;
        p.X = posiciónInicial.X + jugadorRB.Velocity.X * amplitud * MathF.Sin(Time.TimeSinceStart * velocidad);
        Transform.LocalPosition = p;
    }
}

/// <summary>Trails the player (pets): leaves its parent at start and eases toward the followed point.</summary>
public class PetFollower : Behaviour
{
    public Transform? player;
    public float followDistance = 2f;
    public float smoothSpeed = 0.125f;
    public Vector2 offset;
    public bool isDetached;

    public override void Start()
    {
        Transform.SetParent(null, true);
        isDetached = true;
    }

    public override void Update()
    {
        if (player is null) return;
        float k = Math.Clamp(smoothSpeed * Time.DeltaTime, 0f, 1f);
        var target = (Vector2)player.Position + offset;
        var here = (Vector2)Transform.Position;
        Transform.Position = Vector2.Lerp(here, target, k);
        // A flat picture cannot turn toward a point in the screen plane; it looks the followed object's way instead.
        var toward = (Vector2)player.Position - (Vector2)Transform.Position;
        if (MathF.Abs(toward.X) > 0.00001f)
            Transform.LocalScale = new Vector2(toward.X < 0 ? -MathF.Abs(Transform.LocalScale.X) : MathF.Abs(Transform.LocalScale.X), Transform.LocalScale.Y);
    }
}

/// <summary>Cycles a sprite through a list of pictures.</summary>
public class SkinChangeFast : Behaviour
{
    public List<Sprite> allSkins = new();
    public float velocity = 1f;
    public float t;
    public SpriteRenderer? img;
    public int index;

    public override void Start()
    {
        img ??= GetComponent<SpriteRenderer>();
        if (allSkins.Count == 0) return;
        index = GameRandom.Range(0, allSkins.Count);
        if (img is not null) img.Sprite = allSkins[index];
    }

    public override void Update()
    {
        if (allSkins.Count == 0) return;
        t += Time.DeltaTime * velocity;
        if (t < 1f) return;
        index = (index + 1) % allSkins.Count;
        if (img is not null) img.Sprite = allSkins[index];
        t = 0;
    }
}

/// <summary>Pulses the local scale between two extremes.</summary>
public class MoveEffect : Behaviour
{
    public Vector2 min = Vector2.One, max = Vector2.One;
    public float speed = 1f;

    public override void Update()
    {
        float a = Math.Clamp((MathF.Sin(Time.TimeSinceStart * speed) + 1f) * 0.5f, 0f, 1f);
        Transform.LocalScale = min + (max - min) * a;
    }
}

/// <summary>
/// Plays on its own animator the state of the same name whenever the leader enters one, so a part of the
/// character (the weapon arm, the shield arm) moves with the body's graph; states it lacks play its fallback.
/// </summary>
public class AnimatorFollower : Behaviour
{
    public Animator? leader;
    public string fallbackState = "Idle";

    private Animator? own;
    private Animator? subscribed;
    private readonly Action<Animator, string> onEntered;

    public AnimatorFollower() => onEntered = OnLeaderEntered;

    public override void Awake() => own = GetComponent<Animator>();

    public override void OnEnable() => Subscribe();
    public override void Start() => Subscribe();

    public override void OnDisable()
    {
        if (subscribed is not null) subscribed.StateEntered -= onEntered;
        subscribed = null;
    }

    private void Subscribe()
    {
        if (leader is null || subscribed == leader) return;
        if (subscribed is not null) subscribed.StateEntered -= onEntered;
        leader.StateEntered += onEntered;
        subscribed = leader;
    }

    private void OnLeaderEntered(Animator _, string state)
    {
        if (own is null || !own.HasController) return;
        if (own.HasState(state)) own.Play(state);
        else if (own.HasState(fallbackState)) own.Play(fallbackState);
    }
}
