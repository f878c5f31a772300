using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation.Content;

/// <summary>What a map cell does to bodies, from its tiles' properties.</summary>
[Flags]
public enum TileKind : byte
{
    None = 0,
    Solid = 1,
    OneWay = 2,
    Stair = 4,
    Hazard = 8,
}

/// <summary>
/// The kinds of every cell of a map, in map cells (column right, row down, as in the editor), covering
/// <see cref="OriginX"/>, <see cref="OriginY"/> to origin + size. Hazard cells also keep their damage.
/// </summary>
public sealed class TileGrid
{
    public static readonly TileGrid Empty = new(0, 0, 0, 0);

    private readonly TileKind[] kinds;
    private readonly int[] damage;

    public TileGrid(int originX, int originY, int width, int height)
    {
        OriginX = originX;
        OriginY = originY;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        kinds = new TileKind[Width * Height];
        damage = new int[Width * Height];
    }

    public int OriginX { get; }
    public int OriginY { get; }
    public int Width { get; }
    public int Height { get; }

    private int Index(int cx, int cy)
    {
        int x = cx - OriginX, y = cy - OriginY;
        return (uint)x < (uint)Width && (uint)y < (uint)Height ? y * Width + x : -1;
    }

    public TileKind Get(int cx, int cy) { int i = Index(cx, cy); return i < 0 ? TileKind.None : kinds[i]; }
    public bool Has(int cx, int cy, TileKind kind) => (Get(cx, cy) & kind) != 0;
    public int HazardDamage(int cx, int cy) { int i = Index(cx, cy); return i < 0 ? 0 : damage[i]; }

    /// <summary>Adds kinds to a cell (tiles of several layers add up); a hazard's damage is the largest given.</summary>
    public void Add(int cx, int cy, TileKind kind, int hazardDamage = 0)
    {
        int i = Index(cx, cy);
        if (i < 0) return;
        kinds[i] |= kind;
        if ((kind & TileKind.Hazard) != 0) damage[i] = Math.Max(damage[i], hazardDamage);
    }

    /// <summary>
    /// Covers the cells for which <paramref name="include"/> holds with few rectangles (in cells): each rectangle
    /// grows right along its row as far as it can, then down while every cell of the next row's span is free and
    /// included. With <paramref name="rowsOnly"/> rectangles stay one row high (one-way platforms stand on their top
    /// edge; merging rows would bury the lower ones).
    /// </summary>
    public List<Rectangle> Merge(Func<int, int, bool> include, bool rowsOnly = false)
    {
        var result = new List<Rectangle>();
        var used = new bool[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (used[y * Width + x] || !include(x + OriginX, y + OriginY)) continue;
                int w = 1;
                while (x + w < Width && !used[y * Width + x + w] && include(x + w + OriginX, y + OriginY)) w++;
                int h = 1;
                if (!rowsOnly)
                {
                    while (y + h < Height && RowFree(x, y + h, w, include, used)) h++;
                }
                for (int yy = y; yy < y + h; yy++)
                    for (int xx = x; xx < x + w; xx++) used[yy * Width + xx] = true;
                result.Add(new Rectangle(x + OriginX, y + OriginY, w, h));
            }
        }
        return result;
    }

    private bool RowFree(int x, int y, int w, Func<int, int, bool> include, bool[] used)
    {
        for (int xx = x; xx < x + w; xx++)
            if (used[y * Width + xx] || !include(xx + OriginX, y + OriginY)) return false;
        return true;
    }
}

/// <summary>
/// Converts map pixels (x right, y down, from the map's top-left) to world units (x right, y up; one tile = one unit).
/// A finite map's bottom edge is world y = 0, so the whole map lies at y ≥ 0; an infinite map keeps the editor's
/// origin as world (0, 0).
/// </summary>
public readonly struct MapSpace
{
    public MapSpace(int tileWidth, int tileHeight, int heightInTiles)
    {
        TileWidth = tileWidth;
        TileHeight = tileHeight;
        HeightInTiles = heightInTiles;
    }

    public int TileWidth { get; }
    public int TileHeight { get; }
    /// <summary>Rows of the map (0 for an infinite map).</summary>
    public int HeightInTiles { get; }

    /// <summary>A map pixel position to a world position.</summary>
    public Vector2 ToWorld(Vector2 pixel) => new(pixel.X / TileWidth, HeightInTiles - pixel.Y / TileHeight);

    /// <summary>A pixel length along x or y to world units.</summary>
    public Vector2 SizeToWorld(Vector2 pixels) => new(pixels.X / TileWidth, pixels.Y / TileHeight);

    /// <summary>A rectangle of cells (row down) to a world rectangle (X, Y = bottom-left).</summary>
    public RectangleF CellsToWorld(Rectangle cells) => new(cells.X, HeightInTiles - cells.Y - cells.Height, cells.Width, cells.Height);

    /// <summary>The world position of a cell's bottom-left corner.</summary>
    public Vector2 CellBottomLeft(int cx, int cy) => new(cx, HeightInTiles - cy - 1);

    /// <summary>The cell (column, row down) holding a world point; a point on a cell's bottom or left edge belongs to
    /// that cell, as world cells count up from their bottom-left corners.</summary>
    public Point WorldToCell(Vector2 world) => new((int)MathF.Floor(world.X), HeightInTiles - 1 - (int)MathF.Floor(world.Y));
}
