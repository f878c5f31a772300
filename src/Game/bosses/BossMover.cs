using Engine;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Bosses;

/// <summary>
/// Feet for the bosses that move: a charge or a stroll in the way the boss faces, at a speed its animation names,
/// kept inside its arena (<see cref="range"/> units either side of where it was placed). Reaching an edge stops it
/// and tells the animation ("HitWall"), which is where a charging brute is stunned.
/// </summary>
public class BossMover : Behaviour
{
    public float range = 8f;
    private float homeX;
    private float speed;
    private Boss_Script? body;

    public override void Start()
    {
        homeX = Transform.Position.X;
        body = GetComponentInChildren<Boss_Script>();
    }

    /// <summary>Turns to face the player.</summary>
    public void FacePlayer()
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        Transform.LocalScale = new Vector2(player.Transform.Position.X < Transform.Position.X ? -1 : 1, 1);
    }

    /// <summary>Runs the way the boss faces at <paramref name="unitsPerSecond"/> until stopped or at an edge.</summary>
    public void Charge(float unitsPerSecond) => speed = unitsPerSecond;

    public void StopMoving() => speed = 0;

    public override void Update()
    {
        if (speed == 0) return;
        if (body is not null && body.isDead) { speed = 0; return; }
        float dir = Transform.LocalScale.X < 0 ? -1 : 1;
        float x = Transform.Position.X + dir * speed * Time.DeltaTime;
        float min = homeX - range, max = homeX + range;
        if (x <= min || x >= max)
        {
            x = Math.Clamp(x, min, max);
            speed = 0;
            GetComponent<Engine.Animation.Animator>()?.SetTrigger("HitWall");
        }
        Transform.Position = new Vector2(x, Transform.Position.Y);
    }
}
