using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Collision for a grid of tiles. Solid cells are merged into as few rectangles as possible (along rows first,
/// then down the columns) so a body sliding along a floor or wall never catches on the seams between tiles.
/// One-way cells are merged the same way and become surfaces bodies can jump up through.
/// Cells are indexed <c>[column, row]</c>, row 0 at the bottom; cell (c, r) covers
/// <c>Origin + (c, r) × CellSize</c> to <c>Origin + (c + 1, r + 1) × CellSize</c> in the object's local units.
/// </summary>
public sealed class TileCollider2D : Collider2D
{
    private readonly List<RectangleCells> solidRects = new();
    private readonly List<RectangleCells> oneWayRects = new();
    private HashSet<Fixture> oneWayFixtures = new();
    private Vector2 origin;
    private float cellSize = 1f;

    /// <summary>A merged run of cells: first column and row, and size in cells.</summary>
    public readonly record struct RectangleCells(int Column, int Row, int Columns, int Rows);

    /// <summary>Local position of cell (0, 0)'s lower-left corner.</summary>
    public Vector2 Origin => origin;

    /// <summary>Side of a cell in local units.</summary>
    public float CellSize => cellSize;

    /// <summary>The merged solid rectangles.</summary>
    public IReadOnlyList<RectangleCells> SolidRectangles => solidRects;

    /// <summary>The merged one-way rectangles.</summary>
    public IReadOnlyList<RectangleCells> OneWayRectangles => oneWayRects;

    /// <summary>Number of shapes this collider builds (solid plus one-way rectangles).</summary>
    public int ShapeCount => solidRects.Count + oneWayRects.Count;

    /// <summary>Sets the grid. <paramref name="oneWay"/> (same layout, may be null) marks cells that hold only from
    /// above; a cell both solid and one-way counts as solid.</summary>
    public void SetCells(bool[,] solid, Vector2 gridOrigin, float size = 1f, bool[,]? oneWay = null)
    {
        if (!(size > 0)) { Log.Warning($"Tile collider on '{Name}': cell size must be above 0 (got {size}); using 1"); size = 1f; }
        origin = gridOrigin;
        cellSize = size;
        Merge(solid, null, solidRects);
        if (oneWay is not null) Merge(oneWay, solid, oneWayRects);
        else oneWayRects.Clear();
        MarkDirty();
    }

    /// <summary>Removes every cell.</summary>
    public void Clear()
    {
        solidRects.Clear();
        oneWayRects.Clear();
        MarkDirty();
    }

    /// <summary>Greedy merge: from the top row down, each free cell starts a run as wide as possible, which then
    /// grows downwards while the whole run below is free. Walking surfaces (row tops) therefore stay whole.</summary>
    internal static void Merge(bool[,] cells, bool[,]? exclude, List<RectangleCells> result)
    {
        result.Clear();
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var used = new bool[w, h];
        bool Free(int c, int r) => cells[c, r] && !used[c, r]
            && (exclude is null || c >= exclude.GetLength(0) || r >= exclude.GetLength(1) || !exclude[c, r]);
        for (int r = h - 1; r >= 0; r--)
        {
            for (int c = 0; c < w; c++)
            {
                if (!Free(c, r)) continue;
                int width = 1;
                while (c + width < w && Free(c + width, r)) width++;
                int bottom = r;
                while (bottom - 1 >= 0)
                {
                    bool whole = true;
                    for (int k = 0; k < width && whole; k++) whole = Free(c + k, bottom - 1);
                    if (!whole) break;
                    bottom--;
                }
                for (int rr = bottom; rr <= r; rr++)
                    for (int k = 0; k < width; k++) used[c + k, rr] = true;
                result.Add(new RectangleCells(c, bottom, width, r - bottom + 1));
                c += width - 1;
            }
        }
    }

    private protected override void BuildShapes(ShapeBuilder b)
    {
        oneWayFixtures.Clear();
        foreach (var rc in solidRects) AddRect(b, rc);
        foreach (var rc in oneWayRects)
        {
            AddRect(b, rc);
            if (b.Last is not null) oneWayFixtures.Add(b.Last);
        }
    }

    private void AddRect(ShapeBuilder b, RectangleCells rc)
    {
        var size = new Vector2(rc.Columns, rc.Rows) * cellSize;
        var center = Offset + origin + new Vector2(rc.Column, rc.Row) * cellSize + size * 0.5f;
        b.AddBox(center, size);
    }

    internal override bool HasOneWay => OneWay || oneWayFixtures.Count > 0;
    internal override bool IsOneWayFixture(Fixture f) => OneWay || oneWayFixtures.Contains(f);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        oneWayFixtures = new HashSet<Fixture>();
    }
}
