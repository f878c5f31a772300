/*
 * Checks how ChunkManager streams a large tile layer as a three-by-three block of chunks around
 * the player, or around the origin without one. Build creates the source layer, an optional player
 * and the manager, then steps twice so the first block is loaded. Tests move the player, step
 * again and compare Loaded, the chunks now present, with Around, the block expected. Others look
 * into the chunk layers and the merged ground, whose cells use the same coordinates as the source
 * layer.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.Foundation.Content;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace Game.Tests.World;

public sealed class ChunkTests : IDisposable
{
    /// <summary>
    /// Cells along one side of a chunk. The expected positions and lengths below are worked out
    /// from it, so it must match the manager's own chunk size.
    /// </summary>
    private const int Size = 22;
    /// <summary>
    /// These ids index both the tile set and the tileKinds array that Build fills: 1 is solid and 2
    /// is one-way, with 0 left for no tile.
    /// </summary>
    private const int Floor = 1, Plank = 2;
    private readonly HeadlessHost host = new(1f / 60f, 3);
    private ChunkManager manager = null!;
    private TileLayer main = null!;
    private GameObject? player;

    public void Dispose() => host.Dispose();

    /// <summary>A streamed layer 200 × 120 cells from (−100, −60): a floor row at y = 0 and a plank at y = 3.</summary>
    private void Build(Vector2? playerAt)
    {
        host.LoadScene("chunks", _ =>
        {
            host.Runtime.Templates.Register(ChunkManager.ChunkTemplateName, go => go.AddComponent<Chunk>());
            var layerGo = new GameObject("Main");
            main = layerGo.AddComponent<TileLayer>();
            // Three entries keep ids 0 to 2 in range; the sprites are null because nothing here
            // looks at pictures.
            main.TileSet = new List<Sprite?> { null, null, null };
            for (int x = -100; x < 100; x++) main.SetTile(x, 0, Floor);
            for (int x = 5; x < 12; x++) main.SetTile(x, 3, Plank);
            // These two far corners stretch the layer to its full extent: columns -100 to 99 and
            // rows -60 to 59.
            main.SetTile(-100, -60, Floor);
            main.SetTile(99, 59, Floor);
            layerGo.SetActive(false);
            if (playerAt is { } at)
            {
                player = new GameObject("Player") { Tag = "Player" };
                player.Transform.Position = at;
            }
            manager = new GameObject("Chunks").AddComponent<ChunkManager>();
            manager.mainTilemap = main;
            manager.tileKinds = new[] { TileKind.None, TileKind.Solid, TileKind.OneWay };
        });
        host.Step(2);
    }

    /// <summary>
    /// Leaves out chunks that are destroyed or waiting to be, which the manager's collection may
    /// still hold in the frame they are dropped.
    /// </summary>
    private HashSet<Point> Loaded() => manager.LoadedChunks.Where(c => c && !c.GameObject.IsBeingDestroyed).Select(c => c.position).ToHashSet();

    private static HashSet<Point> Around(int x, int y)
    {
        var set = new HashSet<Point>();
        for (int i = -1; i <= 1; i++) for (int j = -1; j <= 1; j++) set.Add(new Point(x + i, y + j));
        return set;
    }

    /// <summary>
    /// Negative coordinates are the point of these cases: -0.5 / 22 is about -0.02, which floors to
    /// -1 where integer truncation would give 0. Exactly -22 still belongs to chunk -1, and -22.01
    /// falls into -2.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, -1)]
    [InlineData(21.99f, 0)]
    [InlineData(22f, 1)]
    [InlineData(-22f, -1)]
    [InlineData(-22.01f, -2)]
    public void A_point_belongs_to_the_chunk_its_floored_division_names(float x, int chunk)
    {
        Build(null);
        Assert.Equal(new Point(chunk, chunk), manager.CalculateCurrentChunk(new Vector2(x, x)));
    }

    [Fact]
    public void Chunk_layers_are_named_by_their_coordinates_with_minus_signs()
    {
        Assert.Equal("Tilemap_Chunk_-1_3", ChunkManager.TilemapName(-1, 3));
        Assert.Equal("Tilemap_Chunk_10_-2", ChunkManager.TilemapName(10, -2));
    }

    [Fact]
    public void Without_a_player_the_block_is_streamed_around_the_origin()
    {
        Build(null);
        Assert.Equal(Around(0, 0), Loaded());
        Assert.Equal(9, manager.Transform.ChildCount - 1); // the nine chunks and the block's ground
    }

    [Fact]
    public void A_player_far_from_the_origin_gets_the_block_around_them_from_the_first_frame()
    {
        // 70.5 / 22 is about 3.2 and 45.2 / 22 about 2.05, so the player stands in chunk (3, 2).
        Build(new Vector2(70.5f, 45.2f));
        Assert.Equal(Around(3, 2), Loaded());
        var chunk = manager.LoadedChunks.First(c => c.position == new Point(4, 2));
        Assert.Equal(ChunkManager.TilemapName(4, 2), chunk.tilemap!.GameObject.Name);
        // Chunk layers sit at the origin instead of at their own corner, so a cell has the same
        // coordinates in a chunk as in the main layer.
        Assert.Equal(Vector2.Zero, (Vector2)chunk.tilemap.Transform.Position);
    }

    [Fact]
    public void Crossing_a_corner_diagonally_leaves_exactly_the_new_block()
    {
        Build(new Vector2(21.5f, 21.5f));
        Assert.Equal(Around(0, 0), Loaded());
        // Moves from chunk (0, 0) to (1, 1) in one frame, so both axes change at once: five chunks
        // leave, five arrive and four stay.
        player!.Transform.Position = new Vector2(22.5f, 22.5f);
        host.Step();
        Assert.Equal(Around(1, 1), Loaded());
        // The set is already right after one step; the extra one lets destroyed chunks leave the
        // child list before it is counted.
        host.Step();
        Assert.Equal(9, manager.Transform.ChildCount - 1);
        foreach (var p in Around(1, 1)) Assert.True(manager.IsChunkLoaded(p));
        Assert.False(manager.IsChunkLoaded(new Point(-1, -1)));
    }

    [Fact]
    public void Each_chunk_copies_its_square_of_the_main_layer_cell_for_cell()
    {
        Build(new Vector2(3, 1));
        var c = manager.LoadedChunks.First(k => k.position == new Point(0, 0)).tilemap!;
        Assert.Equal(Floor, c.GetTile(0, 0));
        Assert.Equal(Floor, c.GetTile(21, 0));
        Assert.Equal(Plank, c.GetTile(5, 3));
        Assert.Equal(TileLayer.Empty, c.GetTile(5, 1));
        Assert.Equal(TileLayer.Empty, c.GetTile(22, 0)); // the next chunk's cell is not this one's
    }

    [Fact]
    public void A_tile_written_at_run_time_survives_its_chunk_going_and_coming_back()
    {
        Build(new Vector2(3, 1));
        // Chunk (0, 1) covers rows 22 to 43, so both cells written below, at rows 30 and 31, lie
        // inside it.
        var chunk = manager.LoadedChunks.First(k => k.position == new Point(0, 1));
        chunk.tilemap!.SetTile(4, 30, Floor);      // written into the chunk's own layer
        manager.SetTile(new Point(6, 31), Floor);  // and through the manager

        // Column 91 is in chunk 4, whose block spans chunks 3 to 5, so chunk (0, 1) is unloaded.
        player!.Transform.Position = new Vector2(3 + 4 * Size, 1);
        host.Step(2);
        Assert.DoesNotContain(new Point(0, 1), Loaded());

        player.Transform.Position = new Vector2(3, 1);
        host.Step(2);
        var back = manager.LoadedChunks.First(k => k.position == new Point(0, 1)).tilemap!;
        Assert.Equal(Floor, back.GetTile(4, 30));
        Assert.Equal(Floor, back.GetTile(6, 31));
        // The edit made in the chunk's own layer has reached the main layer, which is what lets a
        // chunk built afresh show it again.
        Assert.Equal(Floor, main.GetTile(4, 30));
    }

    [Fact]
    public void The_block_ground_is_merged_across_chunk_edges()
    {
        Build(new Vector2(3, 1));
        var ground = manager.Ground!;
        // The floor row crosses all three chunks of the block: one box, 66 cells long, not three.
        Assert.Contains(ground.SolidRectangles, r => r.Columns == 3 * Size && r.Rows == 1);
        // The plank fills columns 5 to 11, seven cells within one chunk.
        Assert.Contains(ground.OneWayRectangles, r => r.Columns == 7);
        // The block spans chunks -1 to 1, so its lower corner is one chunk size below zero on both
        // axes.
        Assert.Equal(new Vector2(-Size, -Size), ground.Origin);
    }
}
