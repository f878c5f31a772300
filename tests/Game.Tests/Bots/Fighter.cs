using Microsoft.Xna.Framework;

namespace Game.Tests.Bots;

/// <summary>
/// A plain fighter: walks up to the nearest enemy, faces it and strikes at a player's pace, and steps back for a
/// moment after it has struck a few times. Other bots lend it the frames in which there is something to fight.
/// </summary>
public sealed class Fighter : IBot
{
    public float reach = 1.2f;
    public int framesBetweenStrikes = 18;
    private int cooldown;

    public void Think(BotGame game)
    {
        var target = game.NearestEnemy();
        if (target is null)
        {
            game.Keys.Move(0);
            return;
        }
        var at = target.Transform.Position;
        float dx = at.X - game.KnightAt.X;
        game.Keys.Aim(at + new Vector2(0, 0.5f));
        game.Keys.Move(MathF.Abs(dx) > reach * 0.7f ? Math.Sign(dx) : 0);
        // A foe up on a ledge: jump toward it.
        if (at.Y > game.KnightAt.Y + 1.5f && MathF.Abs(dx) < 3f && game.Knight.isGrounded) game.Keys.Jump();
        if (cooldown > 0) cooldown--;
        if (cooldown == 0 && MathF.Abs(dx) < reach && MathF.Abs(at.Y - game.KnightAt.Y) < 1.5f)
        {
            game.Keys.Strike();
            cooldown = framesBetweenStrikes + game.Random.Next(0, 6);
        }
    }
}

/// <summary>Walks to a door and uses it once it shows it is ready.</summary>
public sealed class DoorWalker(GloamKnights.World.DoorTeleporter_Script door) : IBot
{
    public void Think(BotGame game)
    {
        float dx = door.Transform.Position.X - game.KnightAt.X;
        game.Keys.Aim(game.KnightAt + new Vector2(Math.Sign(dx) * 3f, 0.5f));
        game.Keys.Move(MathF.Abs(dx) > 0.25f ? Math.Sign(dx) : 0);
        if (door.isReadyToUse && game.Frames % 10 == 0) game.Keys.Interact();
    }
}
