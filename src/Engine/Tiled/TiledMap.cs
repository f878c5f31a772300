using Microsoft.Xna.Framework;

namespace Engine.Tiled;

/// <summary>A loaded Tiled map (orthogonal).</summary>
public sealed class TiledMap
{
    public string Path { get; init; } = "";
    public string Class { get; init; } = "";
    /// <summary>Size in tiles; for an infinite map the editor's last known size (chunks decide the content).</summary>
    public int Width { get; init; }
    public int Height { get; init; }
    public int TileWidth { get; init; }
    public int TileHeight { get; init; }
    public bool Infinite { get; init; }
    public string Orientation { get; init; } = "orthogonal";
    public string RenderOrder { get; init; } = "right-down";
    public Color? BackgroundColor { get; init; }
    public TiledProperties Properties { get; init; } = TiledProperties.Empty;
    /// <summary>Top-level layers, bottom to top as drawn.</summary>
    public IReadOnlyList<TiledLayer> Layers { get; init; } = Array.Empty<TiledLayer>();
    /// <summary>Tilesets in ascending first global id.</summary>
    public IReadOnlyList<TiledTilesetRef> Tilesets { get; init; } = Array.Empty<TiledTilesetRef>();
    /// <summary>Things read but not understood (unsupported features, skipped layers), each naming the file and field.</summary>
    public IReadOnlyList<string> Warnings { get; init; } = Array.Empty<string>();

    /// <summary>Every layer depth-first in drawing order, groups before their children.</summary>
    public IEnumerable<TiledLayer> AllLayers()
    {
        var stack = new Stack<IEnumerator<TiledLayer>>();
        stack.Push(Layers.GetEnumerator());
        while (stack.Count > 0)
        {
            var e = stack.Peek();
            if (!e.MoveNext()) { stack.Pop(); continue; }
            yield return e.Current;
            if (e.Current is TiledGroupLayer g) stack.Push(g.Layers.GetEnumerator());
        }
    }

    /// <summary>Finds the tileset and local id of a global id; false for empty or unknown ids.</summary>
    public bool TryResolve(TiledGid gid, out TiledTileset tileset, out int localId)
    {
        tileset = null!;
        localId = 0;
        uint id = gid.Id;
        if (id == 0) return false;
        for (int i = Tilesets.Count - 1; i >= 0; i--)
        {
            var r = Tilesets[i];
            if (id < (uint)r.FirstGid) continue;
            int local = (int)(id - (uint)r.FirstGid);
            // Image collections may have gaps in their ids; grids end at their tile count.
            if (r.Tileset.IsImageCollection ? r.Tileset.GetTile(local) is null : local >= r.Tileset.TileCount) return false;
            tileset = r.Tileset;
            localId = local;
            return true;
        }
        return false;
    }

    /// <summary>Properties of the tile behind a global id, or <see cref="TiledProperties.Empty"/>.</summary>
    public TiledProperties GetTileProperties(TiledGid gid)
        => TryResolve(gid, out var ts, out var local) ? ts.GetTileProperties(local) : TiledProperties.Empty;

    /// <summary>Finds an object anywhere in the map by id.</summary>
    public TiledObject? FindObject(int id)
    {
        foreach (var layer in AllLayers())
            if (layer is TiledObjectLayer ol)
                foreach (var o in ol.Objects)
                    if (o.Id == id) return o;
        return null;
    }
}
