/*
 * Covers TileLayer from cell storage to drawing. Cells hold an index into TileSet plus flip flags,
 * and the grid grows to take in whatever coordinates are written, negative ones included. Storage
 * tests write through SetTile or SetTilesBlock and read back; drawing tests add a Camera and
 * inspect the quads that Recorder captures. Each test constructs a HeadlessHost before it makes
 * any game object.
 */
using Engine.Hosting;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using SpriteEffects = Microsoft.Xna.Framework.Graphics.SpriteEffects;

namespace Engine.Tests.Rendering;

public class TileLayerTests
{
    /// <summary>
    /// Cuts one strip texture into 12 × 12 sprites, so tile id i is the square starting at x = 12 ×
    /// i. Sharing a texture is what lets a whole layer draw as one batch.
    /// </summary>
    private static TileLayer MakeLayer(int tiles = 4)
    {
        var layer = new GameObject("ground").AddComponent<TileLayer>();
        var tex = new Texture(12 * tiles, 12, "tiles");
        for (int i = 0; i < tiles; i++) layer.TileSet.Add(new Sprite(tex, new Rectangle(i * 12, 0, 12, 12), new Vector2(0.5f, 0.5f)));
        return layer;
    }

    [Fact]
    public void Tiles_set_anywhere_grow_the_grid_and_read_back()
    {
        new HeadlessHost();
        var layer = MakeLayer();
        Assert.Equal(TileLayer.Empty, layer.GetTile(0, 0));
        layer.SetTile(2, 3, 1);
        layer.SetTile(-40, -7, 2, TileFlags.FlipX | TileFlags.FlipDiagonal);
        layer.SetTile(100, 50, 3);

        Assert.Equal(1, layer.GetTile(2, 3));
        Assert.Equal(2, layer.GetTile(-40, -7));
        Assert.Equal(TileFlags.FlipX | TileFlags.FlipDiagonal, layer.GetFlags(-40, -7));
        Assert.Equal(3, layer.GetTile(100, 50));
        Assert.Equal(3, layer.TileCount);
        var b = layer.CellBounds;
        // The bounds may be larger than the tiles need, so they are checked as a cover. Right and
        // Bottom are exclusive, hence strictly above 100 and 50.
        Assert.True(b.X <= -40 && b.Y <= -7 && b.Right > 100 && b.Bottom > 50);

        layer.SetTile(2, 3, TileLayer.Empty);
        layer.SetTile(2, 3, TileLayer.Empty); // clearing twice counts once
        Assert.Equal(2, layer.TileCount);
        Assert.Same(layer.TileSet[3], layer.GetSprite(100, 50));
    }

    [Fact]
    public void Blocks_read_bottom_row_first_and_outside_cells_are_empty()
    {
        new HeadlessHost();
        var layer = MakeLayer();
        var area = new Rectangle(-1, -1, 3, 2);
        // Row y = -1: 0 1 2; row y = 0: 3 (empty) 1
        layer.SetTilesBlock(area, new[] { 0, 1, 2, 3, TileLayer.Empty, 1 },
            new[] { TileFlags.None, TileFlags.FlipY, TileFlags.None, TileFlags.FlipX, TileFlags.FlipX, TileFlags.None });
        // A cell's array index is (x - area.X) + (y - area.Y) × area.Width: cell (0, -1) is index
        // 1 and cell (-1, 0) is index 3.
        Assert.Equal(1, layer.GetTile(0, -1));
        Assert.Equal(TileFlags.FlipY, layer.GetFlags(0, -1));
        Assert.Equal(3, layer.GetTile(-1, 0));
        Assert.Equal(TileFlags.None, layer.GetFlags(0, 0)); // flags of an empty cell are not kept
        // Six cells were written, one of them Empty.
        Assert.Equal(5, layer.TileCount);

        // One column wider on each side and one row higher than what was written, so the read must
        // fill the surplus cells with Empty (-1) instead of failing.
        var wider = new Rectangle(-2, -1, 5, 3);
        var ids = new int[15];
        var flags = new TileFlags[15];
        layer.GetTilesBlock(wider, ids, flags);
        Assert.Equal(new[]
        {
            -1, 0, 1, 2, -1,
            -1, 3, -1, 1, -1,
            -1, -1, -1, -1, -1,
        }, ids);
        // Index 6 in a width of 5 is column 1, row 1, which is cell (-1, 0).
        Assert.Equal(TileFlags.FlipX, flags[6]);
        Assert.Equal(layer.GetTilesBlock(wider), ids);
    }

    [Theory]
    [InlineData(3, 2, 5)]
    [InlineData(0, 4, 0)]
    [InlineData(2, 0, 0)]
    public void Block_writes_need_a_full_array(int w, int h, int given)
    {
        new HeadlessHost();
        var layer = MakeLayer();
        var area = new Rectangle(0, 0, w, h);
        // 3 × 2 needs 6 ids and gets 5, so it throws. An area with a zero side needs none and is
        // accepted. The arrays hold id 0, a real tile, so a count of 0 shows that nothing was
        // written.
        if (w * h > given) Assert.Throws<ArgumentException>(() => layer.SetTilesBlock(area, new int[given]));
        else { layer.SetTilesBlock(area, new int[given]); Assert.Equal(0, layer.TileCount); }
    }

    [Fact]
    public void Compress_shrinks_to_the_tiles_and_keeps_them()
    {
        new HeadlessHost();
        var layer = MakeLayer();
        layer.SetTile(-10, -10, 0);
        layer.SetTile(10, 10, 0);
        layer.SetTile(3, 4, 2);
        // Clearing the two far corners leaves the grid stretched from -10 to 10 around one
        // remaining tile, which gives CompressBounds something to trim.
        layer.SetTile(-10, -10, TileLayer.Empty);
        layer.SetTile(10, 10, TileLayer.Empty);
        layer.CompressBounds();
        Assert.Equal(new Rectangle(3, 4, 1, 1), layer.CellBounds);
        Assert.Equal(2, layer.GetTile(3, 4));
    }

    [Fact]
    public void Cells_map_to_world_from_the_objects_position()
    {
        new HeadlessHost();
        var layer = MakeLayer();
        layer.Transform.Position = new Vector2(10, -2);
        layer.CellSize = new Vector2(1, 0.5f);
        // Measured from the object at (10, -2): 0.99 / 1 and 0.49 / 0.5 both lie just below 1, so
        // the cell is 0, 0.
        Assert.Equal(new Point(0, 0), layer.WorldToCell(new Vector2(10.99f, -1.51f)));
        // An offset of -0.01 must round down to cell -1; cutting off the fraction would give 0 and
        // make the cells beside the origin twice as large.
        Assert.Equal(new Point(-1, -1), layer.WorldToCell(new Vector2(9.99f, -2.01f)));
        Assert.Equal(new Vector2(13, -1), layer.CellToWorld(new Point(3, 2)));
        // The corner is 10 + 3 × 1 and -2 + 2 × 0.5; the centre adds half a cell, 0.5 and 0.25.
        Assert.Equal(new Vector2(13.5f, -0.75f), layer.GetCellCenterWorld(new Point(3, 2)));
    }

    [Fact]
    public void Drawing_is_culled_to_the_camera_and_neighbouring_tiles_share_pixel_edges()
    {
        new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var layer = MakeLayer();
        // A new array is all zeros, so the 40,000 cells all show tile 0 and the camera sees only a
        // small part of them.
        var ids = new int[400 * 100];
        layer.SetTilesBlock(new Rectangle(-200, -50, 400, 100), ids);
        var rec = Recorder.Capture(cam);

        // 1280 × 720 at 6.2 half-height: 12.4 units high, 22.04 wide: 23 or 24 columns by 13 or 14 rows.
        Assert.InRange(rec.Quads.Count, 23 * 13, 24 * 14);
        Assert.Equal(1, rec.Batches);
        // Takes the quads of one row, those level with the first quad, from left to right.
        var byLeft = rec.Quads.Select(q => q.Destination).Where(d => d.Y == rec.Quads[0].Destination.Y).OrderBy(d => d.X).ToList();
        // The edges must be equal, not just close: a gap would show as a seam and an overlap would
        // blend twice on half-transparent tiles.
        for (int i = 1; i < byLeft.Count; i++) Assert.Equal(byLeft[i - 1].Right, byLeft[i].Left);
        Assert.All(rec.Quads, q => Assert.True(q.Destination.Right > 0 && q.Destination.Left < 1280));
    }

    /// <summary>
    /// A diagonal flip swaps the axes, so it is drawn as a quarter turn plus a vertical mirror.
    /// After the turn the cell's FlipX acts on the sprite's vertical mirror, cancelling it, and
    /// FlipY adds the horizontal one.
    /// </summary>
    [Theory]
    [InlineData(TileFlags.FlipX, SpriteEffects.FlipHorizontally, 0f)]
    [InlineData(TileFlags.FlipX | TileFlags.FlipY, SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically, 0f)]
    [InlineData(TileFlags.FlipDiagonal, SpriteEffects.FlipVertically, MathHelper.PiOver2)]
    [InlineData(TileFlags.FlipDiagonal | TileFlags.FlipX, SpriteEffects.None, MathHelper.PiOver2)]
    [InlineData(TileFlags.FlipDiagonal | TileFlags.FlipY, SpriteEffects.FlipHorizontally | SpriteEffects.FlipVertically, MathHelper.PiOver2)]
    public void Cell_flips_turn_into_mirrors_and_quarter_turns(TileFlags flags, SpriteEffects effects, float rotation)
    {
        new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var layer = MakeLayer();
        layer.SetTile(0, 0, 1, flags);
        var q = Assert.Single(Recorder.Capture(cam).Quads);
        Assert.Equal(effects, q.Effects);
        Assert.Equal(rotation, q.Rotation);
    }

    [Fact]
    public void A_copied_layer_owns_its_cells()
    {
        new HeadlessHost();
        var layer = MakeLayer();
        layer.SetTile(1, 1, 2);
        // If the copy shared the cell arrays, writing 3 into it would also change the source
        // layer.
        var copy = EngineObject.Instantiate(layer.GameObject, Vector2.Zero).GetComponent<TileLayer>()!;
        copy.SetTile(1, 1, 3);
        Assert.Equal(2, layer.GetTile(1, 1));
        Assert.Equal(3, copy.GetTile(1, 1));
    }
}
