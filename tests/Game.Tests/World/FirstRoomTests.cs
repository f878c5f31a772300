using Engine;
using Game.Tests.Bots;
using GloamKnights.Foundation.Content;
using GloamKnights.World;

namespace Game.Tests.World;

/// <summary>The first room teaches jumping: a shallow gap first, then a deeper pit whose spikes cost one point and
/// leave dry footing to jump out from.</summary>
[Collection("Bosses")]
public class FirstRoomTests
{
    private sealed record Gap(int Left, int Right, int Depth, int Spikes, bool DryEnds);

    /// <summary>The gaps in the floor the knight walks on, from the room's start to its right wall, read from the
    /// level's cells.</summary>
    private static List<Gap> GapsOfFirstRoom()
    {
        using var game = BotGame.InRoom("w1_sendero", 1);
        var level = GameObject.FindObjectOfType<Level>()!;
        var grid = level.Geometry.Grid;
        int h = level.Space.HeightInTiles;
        var room = level.FindRoom("w1_sendero")!;
        int floorRow = h - 1 - (int)MathF.Floor(game.KnightAt.Y - 0.5f);   // the cell the knight stands on
        bool Solid(int x, int row) => grid.Has(x, row, TileKind.Solid);
        var gaps = new List<Gap>();
        int right = (int)room.Bounds.Right - 1;
        for (int x = (int)game.KnightAt.X; x < right; x++)
        {
            if (Solid(x, floorRow)) continue;
            int start = x;
            while (x < right && !Solid(x, floorRow)) x++;
            int end = x - 1, depth = 0, spikes = 0;
            for (int c = start; c <= end; c++)
            {
                int d = 0;
                while (!Solid(c, floorRow + d) && d < 10) d++;
                depth = Math.Max(depth, d);
                for (int r = floorRow; r < floorRow + d; r++) if (grid.Has(c, r, TileKind.Hazard)) spikes++;
            }
            bool dry = !grid.Has(start, floorRow + depth - 1, TileKind.Hazard) && !grid.Has(end, floorRow + depth - 1, TileKind.Hazard);
            gaps.Add(new Gap(start, end, depth, spikes, dry));
        }
        return gaps;
    }

    [Fact]
    public void A_shallow_gap_comes_first_then_a_deeper_pit_with_spikes_between_dry_footholds()
    {
        var gaps = GapsOfFirstRoom();
        Assert.True(gaps.Count >= 2, string.Join(", ", gaps));
        Assert.Equal(1, gaps[0].Depth);
        Assert.Equal(0, gaps[0].Spikes);
        var pit = gaps.Skip(1).First(g => g.Spikes > 0);
        Assert.True(pit.Depth > gaps[0].Depth, pit.ToString());
        Assert.True(pit.DryEnds, pit.ToString());
        // Every gap is shallow enough to jump out of (a jump rises over three units).
        Assert.All(gaps, g => Assert.InRange(g.Depth, 1, 2));
    }
}
