using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>How a tile is mirrored in its cell. The diagonal flip (a swap of x and y, as level editors store it)
/// applies first, then the horizontal and vertical ones.</summary>
[Flags]
public enum TileFlags : byte
{
    None = 0,
    FlipX = 1,
    FlipY = 2,
    FlipDiagonal = 4,
}

/// <summary>
/// A grid of tiles: each cell holds an id into <see cref="TileSet"/> (or <see cref="Empty"/>) and flip flags. Cell
/// (x, y) has its bottom-left corner at the object's position + (x, y) × <see cref="CellSize"/>, y up. Tiles bigger
/// than a cell grow up and right from the cell's bottom-left; the sprites' pivots are not used. The grid grows as
/// tiles are set anywhere, can be made at run time and is drawn culled to each camera.
/// </summary>
public sealed class TileLayer : Renderer
{
    /// <summary>The id of a cell without a tile.</summary>
    public const int Empty = -1;

    private int[] ids = Array.Empty<int>();
    private TileFlags[] flags = Array.Empty<TileFlags>();
    private int originX, originY, width, height; // the allocated area, in cells
    private int tileCount;

    /// <summary>The tile pictures by id (a null slot draws nothing).</summary>
    public List<Sprite?> TileSet { get; set; } = new();

    /// <summary>World size of one cell.</summary>
    public Vector2 CellSize { get; set; } = Vector2.One;

    /// <summary>The allocated area's lowest cell (it may include empty cells; see <see cref="CompressBounds"/>).</summary>
    public Point Origin => new(originX, originY);

    /// <summary>The allocated area's size in cells.</summary>
    public Point Size => new(width, height);

    /// <summary>The allocated area in cells: X, Y are the lowest cell, y up.</summary>
    public Rectangle CellBounds => new(originX, originY, width, height);

    /// <summary>Cells holding a tile.</summary>
    public int TileCount => tileCount;

    internal override Texture? MainTexture
    {
        get
        {
            foreach (var s in TileSet) if (s is not null) return s.Texture;
            return null;
        }
    }

    internal override bool HasContent => tileCount > 0;

    // --- cells ------------------------------------------------------------------------------------------------

    /// <summary>The tile id at a cell, or <see cref="Empty"/>.</summary>
    public int GetTile(int x, int y) => TryIndex(x, y, out int i) ? ids[i] : Empty;

    public int GetTile(Point cell) => GetTile(cell.X, cell.Y);

    public bool HasTile(int x, int y) => GetTile(x, y) != Empty;

    /// <summary>The flip flags at a cell.</summary>
    public TileFlags GetFlags(int x, int y) => TryIndex(x, y, out int i) && ids[i] != Empty ? flags[i] : TileFlags.None;

    /// <summary>The picture at a cell, or null.</summary>
    public Sprite? GetSprite(int x, int y)
    {
        int id = GetTile(x, y);
        return id >= 0 && id < TileSet.Count ? TileSet[id] : null;
    }

    /// <summary>Puts a tile in a cell (growing the grid when needed); <see cref="Empty"/> (or any negative id)
    /// clears it.</summary>
    public void SetTile(int x, int y, int id, TileFlags tileFlags = TileFlags.None)
    {
        if (id < 0)
        {
            if (!TryIndex(x, y, out int j) || ids[j] == Empty) return;
            ids[j] = Empty;
            flags[j] = TileFlags.None;
            tileCount--;
            return;
        }
        EnsureCovers(x, y, 1, 1);
        TryIndex(x, y, out int i);
        if (ids[i] == Empty) tileCount++;
        ids[i] = id;
        flags[i] = tileFlags;
    }

    public void SetTile(Point cell, int id, TileFlags tileFlags = TileFlags.None) => SetTile(cell.X, cell.Y, id, tileFlags);

    /// <summary>Empties every cell.</summary>
    public void ClearAllTiles()
    {
        Array.Fill(ids, Empty);
        Array.Clear(flags);
        tileCount = 0;
    }

    /// <summary>Reads a block of cells: index = (y − area.Y) × area.Width + (x − area.X), bottom row first. Cells
    /// outside the grid read as <see cref="Empty"/>.</summary>
    public void GetTilesBlock(Rectangle area, Span<int> tileIds, Span<TileFlags> tileFlags = default)
    {
        int n = Math.Max(0, area.Width) * Math.Max(0, area.Height);
        if (tileIds.Length < n) throw new ArgumentException($"The block {area.Width}×{area.Height} needs {n} ids, got room for {tileIds.Length}");
        bool wantFlags = tileFlags.Length > 0;
        if (wantFlags && tileFlags.Length < n) throw new ArgumentException($"The block {area.Width}×{area.Height} needs {n} flags, got room for {tileFlags.Length}");
        int k = 0;
        for (int y = area.Y; y < area.Y + area.Height; y++)
            for (int x = area.X; x < area.X + area.Width; x++, k++)
            {
                bool inside = TryIndex(x, y, out int i);
                tileIds[k] = inside ? ids[i] : Empty;
                if (wantFlags) tileFlags[k] = inside && ids[i] != Empty ? flags[i] : TileFlags.None;
            }
    }

    /// <summary>Reads a block of cells into a new array (see the span overload for the order).</summary>
    public int[] GetTilesBlock(Rectangle area)
    {
        var result = new int[Math.Max(0, area.Width) * Math.Max(0, area.Height)];
        GetTilesBlock(area, result);
        return result;
    }

    /// <summary>Writes a block of cells in the order <see cref="GetTilesBlock(Rectangle, Span{int}, Span{TileFlags})"/>
    /// reads them; <see cref="Empty"/> entries clear cells. Flags are optional.</summary>
    public void SetTilesBlock(Rectangle area, ReadOnlySpan<int> tileIds, ReadOnlySpan<TileFlags> tileFlags = default)
    {
        if (area.Width <= 0 || area.Height <= 0) return;
        int n = area.Width * area.Height;
        if (tileIds.Length < n) throw new ArgumentException($"The block {area.Width}×{area.Height} needs {n} ids, got {tileIds.Length}");
        bool haveFlags = tileFlags.Length > 0;
        if (haveFlags && tileFlags.Length < n) throw new ArgumentException($"The block {area.Width}×{area.Height} needs {n} flags, got {tileFlags.Length}");
        // Grow once to the part of the block that holds tiles, not cell by cell.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int k = 0; k < n; k++)
        {
            if (tileIds[k] < 0) continue;
            int x = area.X + k % area.Width, y = area.Y + k / area.Width;
            minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
        }
        if (minX <= maxX) EnsureCovers(minX, minY, maxX - minX + 1, maxY - minY + 1);
        for (int k = 0; k < n; k++)
            SetTile(area.X + k % area.Width, area.Y + k / area.Width, tileIds[k], haveFlags ? tileFlags[k] : TileFlags.None);
    }

    /// <summary>Shrinks the allocated area to the cells that hold tiles.</summary>
    public void CompressBounds()
    {
        if (tileCount == 0) { ids = Array.Empty<int>(); flags = Array.Empty<TileFlags>(); width = height = 0; return; }
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (ids[y * width + x] == Empty) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Reallocate(originX + minX, originY + minY, maxX - minX + 1, maxY - minY + 1);
    }

    // --- world ------------------------------------------------------------------------------------------------

    /// <summary>The cell holding a world point.</summary>
    public Point WorldToCell(Vector2 world)
    {
        var local = world - Transform.Position;
        return new Point((int)MathF.Floor(local.X / CellSize.X), (int)MathF.Floor(local.Y / CellSize.Y));
    }

    /// <summary>The world position of a cell's bottom-left corner.</summary>
    public Vector2 CellToWorld(Point cell) => Transform.Position + new Vector2(cell.X * CellSize.X, cell.Y * CellSize.Y);

    /// <summary>The world position of a cell's centre.</summary>
    public Vector2 GetCellCenterWorld(Point cell) => CellToWorld(cell) + CellSize * 0.5f;

    /// <summary>The world box of the allocated area.</summary>
    public override Bounds Bounds
    {
        get
        {
            var min = CellToWorld(new Point(originX, originY));
            return new Bounds(min, min + new Vector2(width * CellSize.X, height * CellSize.Y));
        }
    }

    internal override void Submit(in ViewTransform view, IQuadSink sink)
    {
        if (tileCount == 0 || CellSize.X <= 0 || CellSize.Y <= 0) return;
        var basePos = Transform.Position;
        // Tiles larger than a cell reach into neighbouring cells, so widen the search by the largest one.
        float maxW = 0, maxH = 0;
        var set = TileSet;
        for (int i = 0; i < set.Count; i++)
        {
            var s = set[i];
            if (s is null) continue;
            maxW = MathF.Max(maxW, s.Rect.Width / s.PixelsPerUnit);
            maxH = MathF.Max(maxH, s.Rect.Height / s.PixelsPerUnit);
        }
        var v = view.WorldView;
        int x0 = (int)MathF.Floor((v.Min.X - basePos.X - maxW) / CellSize.X) + 1;
        int y0 = (int)MathF.Floor((v.Min.Y - basePos.Y - maxH) / CellSize.Y) + 1;
        int x1 = (int)MathF.Floor((v.Max.X - basePos.X) / CellSize.X);
        int y1 = (int)MathF.Floor((v.Max.Y - basePos.Y) / CellSize.Y);
        x0 = Math.Max(x0, originX); y0 = Math.Max(y0, originY);
        x1 = Math.Min(x1, originX + width - 1); y1 = Math.Min(y1, originY + height - 1);
        var tint = Color;
        for (int cy = y0; cy <= y1; cy++)
        {
            int row = (cy - originY) * width;
            for (int cx = x0; cx <= x1; cx++)
            {
                int i = row + cx - originX;
                int id = ids[i];
                if ((uint)id >= (uint)set.Count || set[id] is not { } s) continue;
                float wx = basePos.X + cx * CellSize.X, wy = basePos.Y + cy * CellSize.Y;
                float w = s.Rect.Width / s.PixelsPerUnit, h = s.Rect.Height / s.PixelsPerUnit;
                var f = flags[i];
                if ((f & TileFlags.FlipDiagonal) == 0)
                {
                    var effects = ((f & TileFlags.FlipX) != 0 ? SpriteEffects.FlipHorizontally : 0)
                                | ((f & TileFlags.FlipY) != 0 ? SpriteEffects.FlipVertically : 0);
                    sink.Draw(s.Texture, s.Rect, view.PixelRect(wx, wy, wx + w, wy + h), tint, effects);
                }
                else
                {
                    // A diagonal flip is a quarter turn clockwise of the picture mirrored top-bottom; the later
                    // horizontal and vertical flips turn into mirrors of the source before the turn.
                    var effects = ((f & TileFlags.FlipY) != 0 ? SpriteEffects.FlipHorizontally : 0)
                                | ((f & TileFlags.FlipX) == 0 ? SpriteEffects.FlipVertically : 0);
                    var rect = view.PixelRect(wx, wy, wx + h, wy + w);
                    var center = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                    var scale = new Vector2(rect.Height / (float)s.Rect.Width, rect.Width / (float)s.Rect.Height);
                    sink.DrawTransformed(s.Texture, s.Rect, center, new Vector2(s.Rect.Width * 0.5f, s.Rect.Height * 0.5f),
                        scale, MathHelper.PiOver2, tint, effects);
                }
            }
        }
    }

    // --- storage ----------------------------------------------------------------------------------------------

    private bool TryIndex(int x, int y, out int index)
    {
        int lx = x - originX, ly = y - originY;
        if ((uint)lx < (uint)width && (uint)ly < (uint)height) { index = ly * width + lx; return true; }
        index = -1;
        return false;
    }

    private void EnsureCovers(int x, int y, int w, int h)
    {
        if (width > 0 && x >= originX && y >= originY && x + w <= originX + width && y + h <= originY + height) return;
        if (width == 0 || height == 0)
        {
            Reallocate(x, y, w, h);
            return;
        }
        int minX = Math.Min(x, originX), minY = Math.Min(y, originY);
        int maxX = Math.Max(x + w, originX + width), maxY = Math.Max(y + h, originY + height);
        // Grow by at least half again in the direction of growth so a row of single writes stays cheap.
        if (minX < originX) minX = Math.Min(minX, originX - width / 2);
        if (maxX > originX + width) maxX = Math.Max(maxX, originX + width + width / 2);
        if (minY < originY) minY = Math.Min(minY, originY - height / 2);
        if (maxY > originY + height) maxY = Math.Max(maxY, originY + height + height / 2);
        Reallocate(minX, minY, maxX - minX, maxY - minY);
    }

    private void Reallocate(int newX, int newY, int newW, int newH)
    {
        long cells = (long)newW * newH;
        if (cells > 64L * 1024 * 1024) throw new InvalidOperationException($"Tile layer '{Name}' would grow to {newW}×{newH} cells");
        var newIds = new int[cells];
        var newFlags = new TileFlags[cells];
        Array.Fill(newIds, Empty);
        for (int y = 0; y < height; y++)
        {
            int ny = originY + y - newY;
            if ((uint)ny >= (uint)newH) continue;
            for (int x = 0; x < width; x++)
            {
                int nx = originX + x - newX;
                if ((uint)nx >= (uint)newW) continue;
                newIds[ny * newW + nx] = ids[y * width + x];
                newFlags[ny * newW + nx] = flags[y * width + x];
            }
        }
        ids = newIds;
        flags = newFlags;
        originX = newX; originY = newY; width = newW; height = newH;
    }
}
