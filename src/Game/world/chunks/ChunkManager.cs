using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tiled;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>One square of a streamed tile map: its chunk coordinates and the tile layer its tiles were copied into.</summary>
public class Chunk : Behaviour
{
    public Point position;
    public TileLayer? tilemap;
}

/// <summary>
/// Streams a large tile layer in square chunks: only the chunk the player is in and its eight neighbours exist,
/// each a chunk object with a tile layer of its own holding a copy of its square of the main layer. Crossing into
/// another chunk removes the chunks left outside the 3 × 3 block and creates the missing ones. The block's ground
/// is one collider, merged across chunk edges so bodies do not catch on the seams, rebuilt on each crossing; the
/// block's ladders and spikes are triggers made once for the whole layer. Tiles written into a chunk's layer go
/// back into the main layer when the chunk is removed, so a later visit finds them.
/// </summary>
public class ChunkManager : Behaviour
{
    public const string ChunkTemplateName = "Chunk";
    public const int Block = 3;

    public TileLayer? mainTilemap;
    public Template? chunkTemplate;
    public int chunkSize = 22;
    public Point currentPlayerChunk;
    /// <summary>The map's tile layer to stream, by name (what a map sets; the layer is built hidden).</summary>
    public string mainLayerName = "";
    /// <summary>What each tile id does to bodies; taken from the level's tilesets when left unset.</summary>
    public TileKind[]? tileKinds;

    private readonly List<Chunk> loaded = new();
    private int[] blockIds = Array.Empty<int>();
    private TileFlags[] blockFlags = Array.Empty<TileFlags>();
    private bool[,] solid = new bool[0, 0], oneWay = new bool[0, 0];
    private TileKind[] kindOfGid = Array.Empty<TileKind>();
    private TileCollider2D? ground;

    /// <summary>The block's ground collider.</summary>
    public TileCollider2D? Ground => ground;
    private Transform? player;
    private bool started;

    public override void Start()
    {
        chunkTemplate ??= Runtime.Current.Templates.Get(ChunkTemplateName);
        var level = GameObject.FindObjectOfType<Level>(includeInactive: true);
        if (mainTilemap is null && level is not null && mainLayerName.Length > 0)
            mainTilemap = level.Transform.Find("Tiles/" + mainLayerName)?.GameObject.GetComponent<TileLayer>();
        if (mainTilemap is null)
        {
            Log.Warning($"{GameObject.Name}: no main tile layer '{mainLayerName}' to stream");
            return;
        }
        int n = chunkSize * chunkSize;
        blockIds = new int[n];
        blockFlags = new TileFlags[n];
        solid = new bool[chunkSize * Block, chunkSize * Block];
        oneWay = new bool[chunkSize * Block, chunkSize * Block];
        kindOfGid = tileKinds ?? KindsOf(level?.Map, mainTilemap.TileSet.Count);
        var collision = new GameObject("Chunk ground", Transform) { Layer = GameLayers.GroundLayer };
        collision.Transform.Position = Vector2.Zero;
        ground = collision.AddComponent<TileCollider2D>();
        BuildTriggers(collision.Transform);
        // The first block is built around the player, wherever the level puts them, not around the origin.
        currentPlayerChunk = CalculateCurrentChunk(GetPlayerPosition());
        started = true;
        UpdateChunks();
    }

    public override void Update()
    {
        if (!started) return;
        var now = CalculateCurrentChunk(GetPlayerPosition());
        if (now == currentPlayerChunk) return;
        currentPlayerChunk = now;
        UpdateChunks();
    }

    /// <summary>Removes the chunks outside the view, then creates the missing ones inside it.</summary>
    public void UpdateChunks()
    {
        Unload();
        Load();
        RebuildGround();
    }

    public Point CalculateCurrentChunk(Vector2 world) =>
        new((int)MathF.Floor(world.X / chunkSize), (int)MathF.Floor(world.Y / chunkSize));

    public bool IsChunkInsideView(Point chunk) =>
        Math.Abs(chunk.X - currentPlayerChunk.X) <= 1 && Math.Abs(chunk.Y - currentPlayerChunk.Y) <= 1;

    public bool IsChunkLoaded(Point chunk)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponent<Chunk>() is { } c && c && c.position == chunk && !c.GameObject.IsBeingDestroyed) return true;
        return false;
    }

    public Vector2 GetPlayerPosition()
    {
        if (player is null || !player.GameObject) player = GameObject.FindWithTag(GameTags.Player)?.Transform;
        return player is not null ? player.Position : Vector2.Zero;
    }

    /// <summary>The chunks now in place.</summary>
    public IReadOnlyList<Chunk> LoadedChunks => loaded;

    /// <summary>The name of the tile layer object of chunk (<paramref name="i"/>, <paramref name="j"/>).</summary>
    public static string TilemapName(int i, int j) => "Tilemap_Chunk_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + j.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Writes a tile of the streamed map (world cell): into the main layer and into its chunk when that is
    /// in place, and the ground follows.</summary>
    public void SetTile(Point cell, int id)
    {
        mainTilemap?.SetTile(cell, id);
        var chunk = CalculateCurrentChunk(new Vector2(cell.X + 0.5f, cell.Y + 0.5f));
        foreach (var c in loaded) if (c.position == chunk) c.tilemap?.SetTile(cell, id);
        RebuildGround();
    }

    private void Unload()
    {
        for (int k = loaded.Count - 1; k >= 0; k--)
        {
            var c = loaded[k];
            if (c && IsChunkInsideView(c.position)) continue;
            if (c)
            {
                SaveBack(c);
                Destroy(c.GameObject);
            }
            loaded.RemoveAt(k);
        }
    }

    private void Load()
    {
        if (chunkTemplate is null || mainTilemap is null) return;
        for (int i = currentPlayerChunk.X - 1; i <= currentPlayerChunk.X + 1; i++)
            for (int j = currentPlayerChunk.Y - 1; j <= currentPlayerChunk.Y + 1; j++)
            {
                var at = new Point(i, j);
                if (IsLoadedInList(at)) continue;
                var go = Runtime.Current.Templates.Instantiate(chunkTemplate, new Vector2(i * chunkSize, j * chunkSize), 0f, Transform);
                var chunk = go.GetComponent<Chunk>() ?? go.AddComponent<Chunk>();
                chunk.position = at;
                chunk.tilemap = CreateTilemapForChunk(at, go.Transform);
                loaded.Add(chunk);
            }
    }

    private bool IsLoadedInList(Point at)
    {
        foreach (var c in loaded) if (c && c.position == at) return true;
        return false;
    }

    /// <summary>The chunk's own tile layer, holding a copy of its square of the main layer at the same cells. It hangs
    /// under the chunk's object (so removing the chunk removes it) but sits at the world origin like the main layer.</summary>
    public TileLayer CreateTilemapForChunk(Point chunk) => CreateTilemapForChunk(chunk, Transform);

    private TileLayer CreateTilemapForChunk(Point chunk, Transform parent)
    {
        var go = new GameObject(TilemapName(chunk.X, chunk.Y), parent);
        go.Transform.Position = Vector2.Zero;
        var layer = go.AddComponent<TileLayer>();
        if (mainTilemap is null) return layer;
        layer.TileSet = mainTilemap.TileSet;
        layer.CellSize = mainTilemap.CellSize;
        layer.SortingLayerName = mainTilemap.SortingLayerName;
        layer.SortingOrder = mainTilemap.SortingOrder;
        layer.Color = mainTilemap.Color;
        var area = new Rectangle(chunk.X * chunkSize, chunk.Y * chunkSize, chunkSize, chunkSize);
        mainTilemap.GetTilesBlock(area, blockIds, blockFlags);
        layer.SetTilesBlock(area, blockIds, blockFlags);
        return layer;
    }

    private void SaveBack(Chunk c)
    {
        if (c.tilemap is null || mainTilemap is null) return;
        var area = new Rectangle(c.position.X * chunkSize, c.position.Y * chunkSize, chunkSize, chunkSize);
        c.tilemap.GetTilesBlock(area, blockIds, blockFlags);
        mainTilemap.SetTilesBlock(area, blockIds, blockFlags);
    }

    /// <summary>One collider for the whole 3 × 3 block, from the chunks' tiles: no seams at chunk edges.</summary>
    private void RebuildGround()
    {
        if (ground is null || mainTilemap is null) return;
        int size = chunkSize * Block;
        int x0 = (currentPlayerChunk.X - 1) * chunkSize, y0 = (currentPlayerChunk.Y - 1) * chunkSize;
        bool anyOneWay = false;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var k = KindAt(x0 + x, y0 + y);
                solid[x, y] = (k & TileKind.Solid) != 0;
                oneWay[x, y] = (k & TileKind.OneWay) != 0 && !solid[x, y];
                anyOneWay |= oneWay[x, y];
            }
        ground.SetCells(solid, new Vector2(x0, y0), 1f, anyOneWay ? oneWay : null);
    }

    private TileKind KindAt(int x, int y)
    {
        // A chunk in place may hold tiles written since it was copied; elsewhere the main layer is the truth.
        int id = TileLayer.Empty;
        var at = CalculateCurrentChunk(new Vector2(x + 0.5f, y + 0.5f));
        foreach (var c in loaded) if (c.position == at && c.tilemap is not null) { id = c.tilemap.GetTile(x, y); goto found; }
        id = mainTilemap!.GetTile(x, y);
        found:
        return id >= 0 && id < kindOfGid.Length ? kindOfGid[id] : TileKind.None;
    }

    /// <summary>What each tile id does to bodies, from the map's tilesets.</summary>
    private static TileKind[] KindsOf(TiledMap? map, int count)
    {
        var kinds = new TileKind[Math.Max(0, count)];
        if (map is null) return kinds;
        for (int gid = 1; gid < kinds.Length; gid++)
        {
            var p = map.GetTileProperties(new TiledGid((uint)gid));
            var k = TileKind.None;
            if (p.GetBool(LevelLoader.SolidProperty)) k |= TileKind.Solid;
            if (p.GetBool(LevelLoader.OneWayProperty)) k |= TileKind.OneWay;
            if (p.GetBool(LevelLoader.StairProperty)) k |= TileKind.Stair;
            if (p.GetBool(LevelLoader.HazardProperty)) k |= TileKind.Hazard;
            kinds[gid] = k;
        }
        return kinds;
    }

    /// <summary>Ladders and spikes of the whole streamed layer: triggers, so chunk edges do not matter to them.</summary>
    private void BuildTriggers(Transform parent)
    {
        var b = mainTilemap!.CellBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        var grid = new TileGrid(b.X, b.Y, b.Width, b.Height);
        for (int y = b.Y; y < b.Bottom; y++)
            for (int x = b.X; x < b.Right; x++)
            {
                int id = mainTilemap.GetTile(x, y);
                if (id >= 0 && id < kindOfGid.Length && kindOfGid[id] != TileKind.None) grid.Add(x, y, kindOfGid[id], HazardZone.DefaultDamage);
            }
        foreach (var r in grid.Merge((x, y) => grid.Has(x, y, TileKind.Stair))) Region(parent, "Stair", r).Tag = GameTags.Stair;
        foreach (var r in grid.Merge((x, y) => grid.Has(x, y, TileKind.Hazard)))
        {
            // Tagged like the other levels' spikes: the knight's contact rule goes by the tag.
            var spikes = Region(parent, "Hazard", r);
            spikes.Tag = GameTags.Hazard;
            spikes.AddComponent<HazardZone>();
        }
    }

    // The grid here counts world cells up from the bottom: a rectangle's X, Y is its bottom-left cell.
    private static GameObject Region(Transform parent, string name, Rectangle cells)
        => LevelColliders.Region(parent.GameObject, name, new RectangleF(cells.X, cells.Y, cells.Width, cells.Height));
}

/// <summary>The chunk template the streamed rooms use.</summary>
public sealed class ChunkTemplates : ITemplateSource
{
    public void Register(TemplateRegistry templates)
    {
        templates.Register(ChunkManager.ChunkTemplateName, go => go.AddComponent<Chunk>());
        templates.Register("ChunkManager", go => go.AddComponent<ChunkManager>());
    }
}
