using Engine;
using Engine.Animation;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>
/// Feet for the bosses that move: a charge or a run in the way the boss faces, at a speed its animation names. A wall
/// or a closed gate just ahead (or <see cref="range"/> units from where it was placed) stops it and tells the
/// animation ("HitWall"), which is where a charging brute is stunned.
/// </summary>
public class BossMover : Behaviour
{
    public float range = 30f;
    /// <summary>How far ahead of its centre the boss feels for a wall.</summary>
    public float reach = 1.2f;
    private float homeX;
    private float speed;
    private Boss_Script? body;
    private Animator? animator;

    public override void Start()
    {
        homeX = Transform.Position.X;
        body = GetComponentInChildren<Boss_Script>();
        animator = GetComponent<Animator>();
    }

    /// <summary>Turns to face the player.</summary>
    public void FacePlayer()
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        Transform.LocalScale = new Vector2(player.Transform.Position.X < Transform.Position.X ? -1 : 1, 1);
    }

    /// <summary>Runs the way the boss faces at <paramref name="unitsPerSecond"/> until stopped or at a wall.</summary>
    public void Charge(float unitsPerSecond) => speed = unitsPerSecond;

    public void StopMoving() => speed = 0;

    /// <summary>Running or charging right now.</summary>
    public bool IsMoving => speed != 0;

    public override void Update()
    {
        if (speed == 0) return;
        if (body is not null && body.isDead) { speed = 0; return; }
        float dir = Transform.LocalScale.X < 0 ? -1 : 1;
        Vector2 at = Transform.Position;
        float step = speed * Time.DeltaTime;
        bool wall = Physics2D.Raycast(at + new Vector2(0, 0.5f), new Vector2(dir, 0), reach + step, LayerMask.GetMask(GameLayers.Ground));
        float x = at.X + dir * step;
        if (wall || MathF.Abs(x - homeX) >= range)
        {
            speed = 0;
            if (animator is not null && animator) animator.SetTrigger("HitWall");
            return;
        }
        Transform.Position = new Vector2(x, at.Y);
    }
}
