using Engine;
using Engine.Physics;
using GloamKnights.Enemies.Hazards;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Foundation;

namespace GloamKnights.Bosses;

/// <summary>
/// A burst of a boss's ground slam: hurts the knight who is in it or walks into it while it lasts. All the bursts of
/// one slam share one <see cref="SlamHit"/>, so a knight caught by several overlapping bursts loses one point, not
/// one for each.
/// </summary>
public class SlamBurst : Behaviour, ITriggerListener2D
{
    public const float Seconds = 0.4f;
    /// <summary>Reach of one burst, the size of its picture.</summary>
    public const float Radius = 0.7f;
    public SlamHit? slam;

    public override void Start()
    {
        Destroy(GameObject, Seconds);
        Canvas_Manager.Instance?.SacudirCamara(Rock_Script.ShakeMagnitude, Rock_Script.ShakeSeconds);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (slam is null || slam.landed || !other.CompareTag(GameTags.Player)) return;
        var player = other.GameObject.GetComponent<Player_Controller>();
        if (player is null || player.isDead) return;
        slam.landed = true;
        player.TakeDamage(slam.damage, Transform.Position);
    }
}

/// <summary>One ground slam: its damage and whether it has already hurt the knight.</summary>
public sealed class SlamHit
{
    public int damage = 1;
    public bool landed;
}
