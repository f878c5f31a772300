using Engine;
using Engine.Physics;
using Engine.Rendering;
using GloamKnights.Enemies;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>
/// Something a boss made: a throw, a summoned minion, a bomb, a crystal. It lasts no longer than the fight: it ends
/// when the boss is beaten (or gone), when it leaves the arena, and, for a thrown thing, when it lands on the ground.
/// </summary>
public sealed class BossLeftover : Behaviour, ITriggerListener2D
{
    /// <summary>How far outside the arena's rectangle a thing may fly before it is gone.</summary>
    public const float ArenaMargin = 2f;

    public Boss_Script? boss;
    /// <summary>The arena (the boss's room) in world units.</summary>
    public RectangleF arena;
    /// <summary>Ends the first time it touches solid ground (thrown things; a minion walks on it).</summary>
    public bool endsOnLanding;

    public override void Update()
    {
        if (boss is null || !boss || boss.isDead || !Inside(Transform.Position)) End();
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (endsOnLanding && !other.IsTrigger && other.GameObject.Layer == GameLayers.GroundLayer) End();
    }

    private bool Inside(Vector2 p) =>
        p.X >= arena.X - ArenaMargin && p.X <= arena.Right + ArenaMargin && p.Y >= arena.Y - ArenaMargin && p.Y <= arena.Y + arena.Height + ArenaMargin;

    /// <summary>Gone, with its own puff when it is a minion.</summary>
    private void End()
    {
        if (!GameObject) return;
        if (GetComponent<Enemy_Script>() is { deathEffect: { } puff }) Instantiate(puff, Transform.Position, 0f);
        Destroy(GameObject);
    }
}
