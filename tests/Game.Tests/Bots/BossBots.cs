using Microsoft.Xna.Framework;

namespace Game.Tests.Bots;

/// <summary>What every boss bot does with its hands: walk to a spot, face the boss, click.</summary>
public abstract class BossBot : IBot
{
    protected readonly BossFight fight;
    private int strikeClock;

    protected BossBot(BossFight fight) { this.fight = fight; }

    public abstract void Think(BotGame game);

    /// <summary>Walks toward <paramref name="x"/>, stopping within <paramref name="slack"/>.</summary>
    protected static void WalkTo(BotGame game, float x, float slack = 0.15f)
    {
        float dx = x - game.KnightAt.X;
        game.Keys.Move(MathF.Abs(dx) > slack ? Math.Sign(dx) : 0);
    }

    /// <summary>Faces <paramref name="at"/> (the pointer over it) and clicks every few frames.</summary>
    protected void StrikeAt(BotGame game, Vector2 at, int everyFrames = 6)
    {
        game.Keys.Aim(at);
        if (++strikeClock % everyFrames == 0) game.Keys.Strike();
    }

    protected Vector2 BossChest => fight.At + new Vector2(0, MathF.Min(1f, fight.Height / 2));
}

/// <summary>Stands inside the boss and mashes strike.</summary>
public sealed class InsideMasher(BossFight fight) : BossBot(fight)
{
    public override void Think(BotGame game)
    {
        if (fight.Beaten) { game.Keys.ReleaseAll(); return; }
        WalkTo(game, fight.At.X, 0.2f);
        StrikeAt(game, BossChest + new Vector2(game.Knight.Facing * 0.5f, 0));
    }
}

/// <summary>Stands just outside the boss's body, on the side it came from, in the sword's reach, and mashes strike.</summary>
public sealed class BesideMasher(BossFight fight) : BossBot(fight)
{
    private readonly int side = -1;

    public override void Think(BotGame game)
    {
        if (fight.Beaten) { game.Keys.ReleaseAll(); return; }
        WalkTo(game, fight.At.X + side * (fight.HalfWidth + 0.55f), 0.1f);
        StrikeAt(game, BossChest);
    }
}

/// <summary>
/// Plays the tells: strikes from just outside the boss's body while it rests or turns, and on each wind-up gets out
/// of the way of what is coming: walks clear of a slam or a blast (jumping when it cannot), rolls through a charge,
/// jumps a missile, keeps away from bombs and falling things, and cuts down minions that come near.
/// </summary>
public sealed class TellsBot(BossFight fight) : BossBot(fight)
{
    private const float KnightHalf = 0.25f, WalkSpeed = 5f, ThrowDistance = 6f, SlowCharge = 7f;
    private int side = -1;
    private int jumpFrames;
    /// <summary>What it is doing this frame (for the figures in the log).</summary>
    public string Mode { get; private set; } = "";
    private float leftWall = float.MinValue, rightWall = float.MaxValue;

    public override void Think(BotGame game)
    {
        if (fight.Beaten) { game.Keys.ReleaseAll(); return; }
        FindWalls();
        var knight = game.KnightAt;
        var boss = fight.At;
        float d = MathF.Abs(knight.X - boss.X);
        float hw = fight.HalfWidth;
        float clear = fight.Boss.slam.Reach + GloamKnights.Bosses.SlamBurst.Radius + KnightHalf + 0.6f;
        HoldJumpFor(game);

        // Charges: a fast one is rolled through as it sets off or arrives (the roll's first moments cannot be hurt); a
        // slow one is jumped, the knight going over the boss as he runs under.
        bool toward = MathF.Sign(knight.X - boss.X) == MathF.Sign(fight.Boss.Transform.LocalScale.X);
        float gap = d - hw - KnightHalf;
        if ((fight.Charging && toward) || fight.Until("Charge") is float go && go < 0.6f)
        {
            game.Keys.Aim(boss + new Vector2(0, 1));
            game.Keys.Move(0);
            if (fight.ChargeSpeed is > 0 and < SlowCharge)
            {
                // Room to leave the ground before he arrives: back off while he winds up, jump as he comes.
                if (!fight.Charging && gap < 2.6f) game.Keys.Move(RoomToRetreat(boss.X, hw + KnightHalf + 2.8f));
                // Leaving the ground a third of a second before he arrives puts the feet over his head in time.
                if (fight.Charging && toward && gap / fight.ChargeSpeed < 0.36f) Jump(game);
                // Over him, not into or onto him: once the feet are above his head the jump carries on past him.
                if (!game.Knight.isGrounded && knight.Y - boss.Y > fight.Height + 0.15f)
                    game.Keys.Move(MathF.Sign(boss.X - knight.X) is 0 ? side : (int)MathF.Sign(boss.X - knight.X));
            }
            else
            {
                bool setsOff = fight.Until("Charge") is float g && g < 0.08f && gap < 3f;
                if (setsOff || (fight.Charging && toward && gap < 2.2f)) game.Keys.Roll();
            }
            Mode = "charge"; return;
        }

        // A slam or a blast on its way: be clear of it when it goes off, or in the air.
        float? slam = Soonest(fight.NextEvent("Slam", out var sinceSlam), fight.NextEvent("CrearExplosion", out var sinceBlast));
        // The bursts run out ring by ring and each lasts a moment: clear until the last has gone.
        var slamTuning = fight.Boss.slam;
        float lasts = MathF.Floor(slamTuning.Reach / slamTuning.Spacing) * slamTuning.StepSeconds + GloamKnights.Bosses.SlamBurst.Seconds + 0.1f;
        bool aftermath = sinceSlam < lasts || sinceBlast is < 0.45f;
        if ((slam is not null || aftermath) && d < clear)
        {
            int away = RoomToRetreat(boss.X, clear);
            game.Keys.Move(away);
            game.Keys.Aim(boss + new Vector2(0, 1));
            float needed = (clear - d) / WalkSpeed;
            if (slam is float t && t < 0.22f && needed > t) Jump(game);
            Mode = "slam"; return;
        }

        // Missiles: where one that comes at the knight will be when it arrives decides: low, jump it (just before);
        // high, stand and let it pass over. Step from under one that falls.
        bool incoming = false;
        foreach (var m in fight.Missiles)
        {
            var rel = m.Transform.Position - knight;
            var v = m.Velocity;
            if (rel.X * v.X < 0 && MathF.Abs(v.X) > 0.5f && MathF.Abs(rel.X) < 8f)
            {
                // Never walk into one: wait for it where it can be judged.
                incoming = true;
                float arrives = (MathF.Abs(rel.X) - KnightHalf) / MathF.Abs(v.X);
                float height = rel.Y + v.Y * arrives;
                if (height > -0.4f && height < 1.1f && arrives < 1.2f)
                {
                    incoming = true;
                    if (arrives < 0.3f && game.Knight.isGrounded && !PlankOverhead(knight)) Jump(game);
                }
            }
            if (MathF.Abs(rel.X) < 1.2f && rel.Y > 1f && v.Y < 0)
            {
                game.Keys.Move(rel.X > 0 ? -1 : 1);
                Mode = "fall"; return;
            }
        }
        bool flying = !game.Knight.isGrounded && MathF.Abs(game.Knight.Body?.Velocity.Y ?? 0f) > 0.2f;
        if (incoming || flying)
        {
            // Into nothing while something flies at it: stand (or keep still in the air).
            game.Keys.Move(0);
            game.Keys.Aim(boss + new Vector2(0, 1));
            Mode = "missile"; return;
        }

        // A throw coming: from close by it cannot be dodged, so keep off until the last one has flown.
        float? nextThrow = fight.NextEvent("LanzarProyectil", out var sinceThrow);
        if ((nextThrow is not null || sinceThrow is < 0.4f) && d < ThrowDistance)
        {
            game.Keys.Move(RoomToRetreat(boss.X, ThrowDistance));
            game.Keys.Aim(boss + new Vector2(0, 1));
            Mode = "throw"; return;
        }

        // A lit bomb (its fuse burns down, or the boss runs into it): away from it until it has gone off.
        foreach (var bomb in fight.Bombs)
        {
            float bx = bomb.Transform.Position.X - knight.X;
            bool lit = bomb.isGrounded;
            if (lit && MathF.Abs(bx) < 2.8f)
            {
                game.Keys.Move(bx > 0 ? -1 : 1);
                game.Keys.Aim(boss + new Vector2(0, 1));
                Mode = "bomb"; return;
            }
        }

        // Up on a plank with nothing to dodge: off its end away from the boss, back to the floor (never onto him).
        if (knight.Y > boss.Y + 1.5f && !flying)
        {
            int off = knight.X < boss.X ? -1 : 1;
            if (off < 0 ? knight.X - leftWall < 1f : rightWall - knight.X < 1f) off = -off;
            game.Keys.Move(off);
            game.Keys.Aim(knight + new Vector2(off * 3, 0.5f));
            Mode = "plank"; return;
        }

        // A minion close by is cut down first.
        var minion = fight.Minions.OrderBy(e => MathF.Abs(e.Transform.Position.X - knight.X)).FirstOrDefault();
        // (Not one beyond the boss while touching him hurts: the way there is through him.)
        bool beyondBoss = minion is not null && MathF.Sign(minion.Transform.Position.X - boss.X) != MathF.Sign(knight.X - boss.X);
        if (minion is not null && !(beyondBoss && fight.Body.canHurtOnContact)
            && MathF.Abs(minion.Transform.Position.X - knight.X) < 6f && MathF.Abs(minion.Transform.Position.Y - knight.Y) < 1.5f)
        {
            float mx = minion.Transform.Position.X;
            // Swung as it comes into reach: the first blow kills a minion, so the first to swing wins.
            WalkTo(game, mx - MathF.Sign(mx - knight.X) * 0.9f, 0.2f);
            StrikeAt(game, minion.Transform.Position + new Vector2(0, 0.5f), MathF.Abs(mx - knight.X) < 1.8f ? 2 : 6);
            Mode = "minion"; return;
        }
        if (minion is not null && beyondBoss && MathF.Abs(minion.Transform.Position.X - knight.X) < 3.4f)
        {
            // Out of reach behind the boss but not out of its own: back off until it comes round.
            game.Keys.Move(RoomToRetreat(boss.X, MathF.Abs(minion.Transform.Position.X - boss.X) + 3.5f));
            game.Keys.Aim(boss + new Vector2(0, 1));
            Mode = "minion"; return;
        }

        Mode = "strike";
        // Otherwise: at the boss's side, striking, half a unit clear of its body (the blow reaches 1.35 ahead). The side
        // with room to fall back to.
        if (MathF.Abs(boss.X - (side < 0 ? leftWall : rightWall)) < clear + 0.5f) side = -side;
        float spot = boss.X + side * (hw + KnightHalf + 0.5f);
        bool wrongSide = MathF.Sign(knight.X - boss.X) != side && d > 0.3f;
        if (wrongSide && !fight.Resting) side = MathF.Sign(knight.X - boss.X) is 0 ? side : (int)MathF.Sign(knight.X - boss.X);
        WalkTo(game, boss.X + side * (hw + KnightHalf + 0.5f), 0.12f);
        _ = spot;
        StrikeAt(game, BossChest);
    }

    private static bool PlankOverhead(Vector2 knight)
    {
        for (float y = 1.5f; y <= 3.5f; y += 0.5f)
            if (BotGame.GroundAt(knight + new Vector2(0, y))) return true;
        return false;
    }

    private static float? Soonest(float? a, float? b) => a is null ? b : b is null ? a : MathF.Min(a.Value, b.Value);

    /// <summary>Which way to walk away from the boss: the side with room for <paramref name="clear"/>.</summary>
    private int RoomToRetreat(float bossX, float clear)
    {
        float knightX = fight.Game.KnightAt.X;
        int away = knightX < bossX ? -1 : 1;
        float room = away < 0 ? knightX - leftWall : rightWall - knightX;
        float needed = clear - MathF.Abs(knightX - bossX);
        return room > needed + 0.3f ? away : -away;
    }

    private void Jump(BotGame game)
    {
        if (jumpFrames > 0 || !game.Knight.isGrounded) return;
        jumpFrames = 14;
    }

    private void HoldJumpFor(BotGame game)
    {
        game.Keys.HoldJump(jumpFrames > 0);
        if (jumpFrames > 0) jumpFrames--;
    }

    private void FindWalls()
    {
        if (leftWall != float.MinValue) return;
        var arena = Engine.GameObject.FindObjectsOfType<GloamKnights.Bosses.BossActivator_Script>()
            .FirstOrDefault(a => a.isInBattle);
        if (arena?.gate is null || arena.gate2 is null) return;
        float a = arena.gate.Transform.Position.X, b = arena.gate2.Transform.Position.X;
        leftWall = MathF.Min(a, b) + 0.5f + KnightHalf;
        rightWall = MathF.Max(a, b) - 0.5f - KnightHalf;
    }
}
