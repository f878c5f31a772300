/*
 * Checks TileGrid on small hand-drawn maps: how solid cells merge into rectangles, and how a grid
 * that starts at negative coordinates stores flags and damage.
 */
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace Game.Tests.Content;

public class TileGridTests
{
    /// <summary>Rows top first; '#' marks a solid cell. Expected rectangles as "x,y,w,h" in cells, in merge order.</summary>
    [Theory]
    [InlineData(new[] { "###", "###" }, false, "0,0,3,2")]
    [InlineData(new[] { "#..", "###" }, false, "0,0,1,2 1,1,2,1")]
    [InlineData(new[] { "###", "#.." }, false, "0,0,3,1 0,1,1,1")]
    [InlineData(new[] { "#.#", ".#." }, false, "0,0,1,1 2,0,1,1 1,1,1,1")]
    [InlineData(new[] { "###", "###" }, true, "0,0,3,1 0,1,3,1")]
    [InlineData(new[] { "...", "..." }, false, "")]
    [InlineData(new[] { "##.##" }, false, "0,0,2,1 3,0,2,1")]
    public void Cells_merge_into_rows_first_then_down(string[] rows, bool rowsOnly, string expected)
    {
        // The width comes from the first row, so the strings of one case must be equally long.
        var grid = new TileGrid(0, 0, rows[0].Length, rows.Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#') grid.Add(x, y, TileKind.Solid);

        // For "#.." over "###" the one-cell run at the top grows down column 0, giving 0,0,1,2,
        // and the rest of the lower row becomes 1,1,2,1. With rowsOnly the downward step is left
        // out, so two full rows stay two rectangles.
        var rects = grid.Merge((x, y) => grid.Has(x, y, TileKind.Solid), rowsOnly);

        Assert.Equal(expected, string.Join(" ", rects.Select(r => $"{r.X},{r.Y},{r.Width},{r.Height}")));
        // Every solid cell is covered exactly once.
        int covered = rects.Sum(r => r.Width * r.Height);
        Assert.Equal(rows.Sum(r => r.Count(c => c == '#')), covered);
    }

    [Fact]
    public void A_grid_with_a_negative_origin_keeps_cells_and_hazard_damage_where_they_are()
    {
        // Covers x from -3 to 0 and y from -2 to 0, so (1, 0) lies just past the right edge.
        var grid = new TileGrid(-3, -2, 4, 3);
        // The larger damage is added first: a result of 2 rules out both the last value winning
        // (1) and a sum (3).
        grid.Add(-3, -2, TileKind.Hazard, 2);
        grid.Add(-3, -2, TileKind.Hazard, 1);
        grid.Add(0, 0, TileKind.Solid | TileKind.OneWay);
        grid.Add(1, 0, TileKind.Solid);   // outside: ignored

        Assert.Equal(2, grid.HazardDamage(-3, -2));
        Assert.Equal(TileKind.Solid | TileKind.OneWay, grid.Get(0, 0));
        Assert.Equal(TileKind.None, grid.Get(1, 0));
        // The rectangle comes back in grid coordinates, not as an offset from the origin, which
        // would be 3,2. The hazard cell stays out because the predicate asks for Solid.
        Assert.Equal(new[] { new Rectangle(0, 0, 1, 1) }, grid.Merge((x, y) => grid.Has(x, y, TileKind.Solid)));
    }
}
