/*
 * Drives the real knight into obstacles one tile thick at the highest speed the physics allows,
 * and checks after each step that he has not passed through. Build makes a fresh headless host
 * with a small tile level and the knight, and a test then sets velocities or starts a roll and
 * steps the host itself. Positions are compared with tile edges that follow from the grid: row 5
 * spans y 5 to 6 and column 15 spans x 15 to 16. A last test checks the opposite need, that a jump
 * from below still passes a one-way plank.
 */
using Engine;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

/// <summary>
/// The real knight at the fastest the physics moves any body (its translation limit a step, far beyond any fall in
/// the game's rooms) against the thinnest things the level builds: a one-way plank and a wall one tile thick.
/// However fast he falls or rolls, he stops on them.
/// </summary>
public sealed class KnightTunnellingTests : IDisposable
{
    /// <summary>
    /// The limit is a distance per step, so dividing by the step's length gives units per second: a
    /// limit of 2 units with a step of 0.02 s would mean 100.
    /// </summary>
    private static float TopSpeed => nkast.Aether.Physics2D.Settings.MaxTranslation / Time.FixedDeltaTime;

    public void Dispose() => FreshHost.CloseLast();

    public enum Obstacle { OneWayPlank, ThinFloor, ThinWall }

    // Cells of a 30 × 12 grid with its origin at (0, 0): a floor row at y 0 under everything, plus the obstacle.
    private static (Engine.Hosting.HeadlessHost, Player_Controller) Build(Obstacle obstacle, Vector2 start)
    {
        Log.ToConsole = false;
        var host = FreshHost.Create();
        // Assigned inside the scene callback, which has to run before LoadScene returns for the
        // knight to be there at the end.
        Player_Controller? knight = null;
        host.LoadScene("tunnel", _ =>
        {
            // Layers and templates come first, because the level and the knight created below
            // depend on them.
            GameLayers.Name();
            TemplateCatalog.RegisterAll(Runtime.Current.Templates);
            var solid = new bool[30, 12];
            var oneWay = new bool[30, 12];
            for (int x = 0; x < 30; x++) solid[x, 0] = true;
            for (int x = 0; x < 30; x++)
            {
                if (obstacle == Obstacle.OneWayPlank) oneWay[x, 5] = true;
                if (obstacle == Obstacle.ThinFloor) solid[x, 5] = true;
            }
            // The wall starts at row 1, on top of the floor row, and reaches the top of the grid,
            // so there is no gap to slip under.
            if (obstacle == Obstacle.ThinWall)
                for (int y = 1; y < 12; y++) solid[15, y] = true;
            var level = new GameObject("Level") { Layer = GameLayers.GroundLayer };
            level.AddComponent<TileCollider2D>().SetCells(solid, Vector2.Zero, 1f, oneWay);
            knight = Runtime.Current.Templates.Instantiate(PlayerTemplates.PlayerTemplate, start)!.GetComponent<Player_Controller>();
        });
        return (host, knight!);
    }

    [Theory]
    [InlineData(Obstacle.OneWayPlank, 0f)]
    [InlineData(Obstacle.ThinFloor, 0f)]
    [InlineData(Obstacle.OneWayPlank, 0.1f)]
    [InlineData(Obstacle.ThinFloor, 0.1f)]
    public void Falling_at_top_speed_the_knight_lands_on_a_plank_one_tile_thick(Obstacle obstacle, float sideways)
    {
        var (host, knight) = Build(obstacle, new Vector2(8, 11));
        var body = knight.GetComponent<Rigidbody2D>()!;
        // The obstacle fills row 5 of one-unit cells, so its top is at 6; feet between 5.9 and 6.1
        // count as standing on it.
        float top = 6f;
        for (int i = 0; i < 60; i++)
        {
            // Driven down at top speed every step (gravity alone would take longer to get there); rolling, so the
            // run does not take the sideways speed back.
            knight.IsRolling = sideways != 0;
            // Set anew before each step, since landing takes the speed away; the knight is thus
            // pressed into the obstacle for the whole run and not just hit against it once.
            body.Velocity = new Vector2(sideways * TopSpeed, -TopSpeed);
            host.Step();
            Assert.True(knight.Transform.Position.Y >= top - 0.1f,
                $"step {i}: the knight's feet at {knight.Transform.Position.Y:0.00}, below the top of the {obstacle} at {top}");
        }
        // The loop only rules out sinking; this also rules out a knight left hanging above the
        // obstacle.
        Assert.InRange(knight.Transform.Position.Y, top - 0.1f, top + 0.1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Rolling_at_top_speed_the_knight_stops_at_a_wall_one_tile_thick(int direction)
    {
        // Either side leaves a run-up: 7 units from x 8 to the wall's left face at 15, or 8 units
        // from x 24 to its right face at 16.
        float start = direction > 0 ? 8f : 24f;
        var (host, knight) = Build(Obstacle.ThinWall, new Vector2(start, 1));
        // Lets him settle on the floor before the roll. Facing and roll speed are then set ahead
        // of RollAction, so they are in place when it starts.
        host.Step(30);
        knight.Transform.LocalScale = new Vector2(direction, 1);
        knight.rollSpeed = TopSpeed;
        knight.RollAction();
        // Without this check a knight who never moved would pass the loop below.
        Assert.True(knight.IsRolling, "the roll did not start");
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            float x = knight.Transform.Position.X;
            Assert.True(direction > 0 ? x < 15f : x > 16f, $"step {i}: the knight at x {x:0.00} is past the wall (15 to 16)");
        }
    }

    [Fact]
    public void Rolling_off_a_ledge_and_falling_at_top_speed_the_knight_stops_at_the_wall_beside_the_plank()
    {
        // He starts in the air at y 9, five units left of the wall, so sideways and downward
        // motion are tested together.
        var (host, knight) = Build(Obstacle.ThinWall, new Vector2(10, 9));
        var body = knight.GetComponent<Rigidbody2D>()!;
        for (int i = 0; i < 40; i++)
        {
            knight.IsRolling = true;
            body.Velocity = new Vector2(TopSpeed, -TopSpeed * 0.3f);
            host.Step();
            Assert.True(knight.Transform.Position.X < 15f, $"step {i}: the knight at x {knight.Transform.Position.X:0.00} is past the wall");
        }
    }

    [Fact]
    public void Jumping_up_through_a_one_way_plank_still_works_with_the_sweep()
    {
        var (host, knight) = Build(Obstacle.OneWayPlank, new Vector2(8, 1));
        var body = knight.GetComponent<Rigidbody2D>()!;
        host.Step(20);
        // Given once, so gravity slows the rise and brings him back down.
        body.Velocity = new Vector2(0, 15f);
        float highest = 0;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            highest = MathF.Max(highest, knight.Transform.Position.Y);
        }
        // Feet above 6.5 are clear of the plank's top at 6, so he went through and did not merely
        // touch it; the fall afterwards must end on that top.
        Assert.True(highest > 6.5f, $"the knight rose only to {highest:0.00}, not through the plank");
        host.StepSeconds(3f);
        Assert.True(MathF.Abs(knight.Transform.Position.Y - 6f) < 0.1f, $"the knight came down to {knight.Transform.Position.Y:0.00}, not onto the plank's top at 6");
    }
}
