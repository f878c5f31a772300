/*
 * Checks how TileCollider2D turns grids of cells into merged rectangles and places them in the
 * world. Grids are indexed by column, then row, with row 0 at the bottom; a helper builds some of
 * them from text drawn top row first. Tests pass the cells to SetCells with an origin, then look
 * at rectangles, bounds or point queries, and one slides a box across a merged floor.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class TileColliderTests
{
    /// <summary>Rows of text, top row first: '#' solid, '=' one-way, anything else empty.</summary>
    private static (bool[,] solid, bool[,] oneWay) Grid(params string[] rows)
    {
        // The longest row sets the width; cells past the end of a shorter row stay false, which
        // means empty.
        int h = rows.Length, w = rows.Max(r => r.Length);
        var solid = new bool[w, h];
        var oneWay = new bool[w, h];
        for (int r = 0; r < h; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                // Turns the text upside down: with three rows, r = 0 lands in row 2 and r = 2 in
                // row 0.
                int row = h - 1 - r;
                solid[c, row] = rows[r][c] == '#';
                oneWay[c, row] = rows[r][c] == '=';
            }
        return (solid, oneWay);
    }

    [Theory]
    [InlineData(1, "##################################################")]
    [InlineData(1, "#####", "#####", "#####")]
    [InlineData(2, "#....", "#....", "#####")] // the wall, then the floor beside it
    [InlineData(3, "#...#", "#####")]           // top of both walls, then the floor between
    [InlineData(8, "#.#.", ".#.#", "#.#.", ".#.#")]
    [InlineData(0, "....", "....")]
    [InlineData(3, "##########", "###.######")] // the floor stays one piece over a hole below it
    public void Solid_cells_merge_into_the_fewest_greedy_rectangles(int expected, params string[] rows)
    {
        Host();
        var (solid, _) = Grid(rows);
        var tiles = new GameObject("tiles").AddComponent<TileCollider2D>();
        tiles.SetCells(solid, Vector2.Zero);

        Assert.Equal(expected, tiles.SolidRectangles.Count);
        // The count alone would miss rectangles that skip cells or overlap, so their areas must
        // also add up to the number of solid cells.
        Assert.Equal(solid.Cast<bool>().Count(b => b), tiles.SolidRectangles.Sum(r => r.Columns * r.Rows));
    }

    [Fact]
    public void A_box_sliding_along_a_floor_of_fifty_tiles_keeps_its_speed_and_never_bumps()
    {
        var host = Host();
        var solid = new bool[50, 2];
        for (int c = 0; c < 50; c++) { solid[c, 0] = true; solid[c, 1] = true; }
        var floor = new GameObject("floor").AddComponent<TileCollider2D>();
        floor.SetCells(solid, new Vector2(0, -2));
        floor.Friction = 0;
        Assert.Equal(1, floor.ShapeCount);

        var box = DynamicBox("box", new Vector2(2, 0.5f), new Vector2(1, 1));
        box.GetComponent<BoxCollider2D>()!.Friction = 0;
        box.Constraints = RigidbodyConstraints2D.FreezeRotation;
        host.Step(10); // settle
        box.Velocity = new Vector2(8, 0);

        float restY = box.Position.Y;
        // Each step covers 8 × 0.02 = 0.16, so the 45 units take about 282 steps; the limit of 400
        // ends the loop if the box gets stuck.
        for (int i = 0; i < 400 && box.Position.X < 47; i++)
        {
            host.Step();
            Assert.Equal(8f, box.Velocity.X, 2);
            Assert.InRange(box.Velocity.Y, -0.05f, 0.05f);
            Assert.Equal(restY, box.Position.Y, 2);
        }
        Assert.True(box.Position.X >= 47, "the box should have crossed the floor");
    }

    [Fact]
    public void One_way_cells_merge_separately_and_solid_wins_where_both_are_set()
    {
        Host();
        var (solid, oneWay) = Grid("==##==", "......", "######");
        oneWay[2, 0] = true; // also marked one-way under a solid cell: stays solid
        var tiles = new GameObject("tiles").AddComponent<TileCollider2D>();
        tiles.SetCells(solid, new Vector2(10, 0), 1f, oneWay);

        // The solid pair in the top row and the full bottom row cannot merge across the empty row;
        // the pair also splits the one-way cells in two.
        Assert.Equal(2, tiles.SolidRectangles.Count);
        Assert.Equal(2, tiles.OneWayRectangles.Count);
        Assert.Equal(4, tiles.ShapeCount);
        Assert.Equal(new TileCollider2D.RectangleCells(0, 2, 2, 1), tiles.OneWayRectangles[0]);
        // Column 0, row 2 covers (10, 2) to (11, 3); the second point lies in the empty row below
        // it.
        Assert.Equal("tiles", Physics2D.OverlapPoint(new Vector2(10.5f, 2.5f))?.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10.5f, 1.5f)));
    }

    [Fact]
    public void Tile_colliders_follow_origin_cell_size_and_object_scale()
    {
        Host();
        var go = new GameObject("tiles");
        go.Transform.Position = new Vector2(100, 0);
        go.Transform.LocalScale = new Vector2(2, 2);
        var tiles = go.AddComponent<TileCollider2D>();
        tiles.SetCells(new bool[3, 1] { { true }, { true }, { true } }, new Vector2(-1, 0), 0.5f);

        var b = tiles.Bounds;
        // Local x runs from -1 to -1 + 3 × 0.5 = 0.5; doubled and moved by 100, that is 98 to 101.
        // The height of 0.5 doubles to 1.
        Assert.Equal(new Vector2(98, 0), b.Min);
        Assert.Equal(new Vector2(101, 1), b.Max);
    }
}
