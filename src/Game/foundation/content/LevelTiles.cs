/*
 * Flips each tile layer of one map from top-down map rows into a bottom-up block of tile ids and
 * flip flags, and hands it to a new component on a given object. The ids index a picture list
 * built from all the map's tilesets on first use and then shared by later layers, so picture
 * problems are reported once per instance. Building goes in two passes, sizing then filling, with
 * a texture cache that lasts only for that build. Unusable pictures leave empty slots, and cells
 * pointing at them are drawn as nothing.
 */
using Engine;
using Engine.Rendering;
using Engine.Tiled;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>Turns a map's tile layers into drawn <see cref="TileLayer"/>s sharing one picture list per map.</summary>
internal sealed class LevelTiles
{
    /// <summary>Tile layer property naming the sorting layer it draws in (default "Background", behind characters).</summary>
    public const string SortingLayerProperty = "sortingLayer";
    public const string DefaultSortingLayer = "Background";

    private readonly TiledMap map;
    private readonly ContentProblems problems;
    private readonly string mapName;
    private List<Sprite?>? sprites;

    public LevelTiles(TiledMap map, ContentProblems problems, string mapName)
    {
        this.map = map;
        this.problems = problems;
        this.mapName = mapName;
    }

    /// <summary>The tile pictures by global id (slot 0 and unknown ids empty).</summary>
    public List<Sprite?> Sprites => sprites ??= BuildSprites();

    public TileLayer Attach(GameObject go, TiledTileLayer layer, MapSpace space, int order)
    {
        var tl = go.AddComponent<TileLayer>();
        tl.TileSet = Sprites;
        tl.CellSize = Vector2.One;
        tl.SortingLayerName = layer.Properties.GetString(SortingLayerProperty, DefaultSortingLayer);
        tl.SortingOrder = order;
        var tint = layer.Tint;
        // Layer opacity and tint alpha multiply: opacity 0.5 with tint alpha 128 gives about
        // 0.251, stored below as 64.
        float alpha = layer.TotalOpacity * (tint.A / 255f);
        // Straight alpha: the colour stays, the layer's opacity goes into alpha.
        tl.Color = new Color(tint.R, tint.G, tint.B, (byte)MathF.Round(255 * Math.Clamp(alpha, 0f, 1f)));
        if (layer.Width == 0 || layer.Height == 0) return tl;

        // Map rows run down from the top, tile layer rows up from the bottom: row r of the map is row
        // (height − 1 − r) of the world grid, and the block is written bottom row first.
        int w = layer.Width, h = layer.Height;
        var ids = new int[w * h];
        var flags = new TileFlags[w * h];
        for (int y = 0; y < h; y++)
        {
            // With w = 4 and h = 3, map row 0 starts at index 8 and row 2 at index 0.
            int dst = (h - 1 - y) * w;
            for (int x = 0; x < w; x++)
            {
                var gid = new TiledGid(layer.Data[y * w + x]);
                // The range test comes before the lookup, so an id beyond the list becomes an
                // empty cell instead of throwing. Its flags keep their default of none.
                if (gid.IsEmpty || gid.Id >= (uint)Sprites.Count || Sprites[(int)gid.Id] is null) { ids[dst + x] = TileLayer.Empty; continue; }
                ids[dst + x] = (int)gid.Id;
                flags[dst + x] = (gid.FlipHorizontal ? TileFlags.FlipX : 0) | (gid.FlipVertical ? TileFlags.FlipY : 0) | (gid.FlipDiagonal ? TileFlags.FlipDiagonal : 0);
            }
        }
        // The map's last row is the block's first, so that row's left cell anchors the whole
        // block.
        var bottomLeft = space.CellBottomLeft(layer.OriginX, layer.OriginY + h - 1);
        tl.SetTilesBlock(new Rectangle((int)bottomLeft.X, (int)bottomLeft.Y, w, h), ids, flags);
        return tl;
    }

    private List<Sprite?> BuildSprites()
    {
        // Starting at 1 keeps slot 0 present even for a map without tilesets.
        int count = 1;
        foreach (var r in map.Tilesets)
        {
            // Ids in an image collection may have gaps, so its highest id sets the size, not its
            // tile count: ids 0, 1 and 7 need 8 slots.
            int last = r.Tileset.IsImageCollection ? (r.Tileset.Tiles.Count == 0 ? 0 : r.Tileset.Tiles.Keys.Max() + 1) : r.Tileset.TileCount;
            count = Math.Max(count, r.FirstGid + last);
        }
        var list = new List<Sprite?>(count);
        for (int i = 0; i < count; i++) list.Add(null);
        var textures = new Dictionary<string, Texture?>(StringComparer.Ordinal);
        // One map tile's width in pixels is one world unit, matching the cell size of 1. With
        // 16-pixel tiles, a 32-pixel collection picture spans two units.
        float ppu = map.TileWidth;
        foreach (var r in map.Tilesets)
        {
            var ts = r.Tileset;
            if (!ts.IsImageCollection)
            {
                var tex = LoadTexture(ts.Image, textures, ts);
                if (tex is null) continue;
                for (int local = 0; local < ts.TileCount; local++)
                {
                    var rect = ts.SourceRect(local);
                    if (rect.Right > tex.Width || rect.Bottom > tex.Height)
                    {
                        problems.Add(ContentRoot.Describe(ts.Path), "image", $"tile {local} lies outside the {tex.Width}×{tex.Height} picture");
                        // Stops at the first tile outside the picture, so a short picture gives
                        // one problem rather than one per tile; the remaining slots stay null.
                        break;
                    }
                    list[r.FirstGid + local] = new Sprite(tex, rect, Vector2.Zero, ppu, $"{ts.Name}:{local}");
                }
            }
            else
            {
                foreach (var (local, tile) in ts.Tiles)
                {
                    if (tile.Image.Length == 0) continue;
                    var tex = LoadTexture(tile.Image, textures, ts);
                    if (tex is not null) list[r.FirstGid + local] = new Sprite(tex, new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, ppu, $"{ts.Name}:{local}");
                }
            }
        }
        return list;
    }

    private Texture? LoadTexture(string path, Dictionary<string, Texture?> cache, TiledTileset ts)
    {
        if (cache.TryGetValue(path, out var t)) return t;
        try { t = ImageCodec.Load(path); }
        catch (ImageFormatException e)
        {
            problems.Add(ContentRoot.Describe(ts.Path), "image", $"picture {ContentRoot.Describe(path)} cannot be used ({e.Message})");
            t = null;
        }
        // Failures are cached as null too, so a bad picture used by many tiles is tried and
        // reported once.
        cache[path] = t;
        return t;
    }
}
