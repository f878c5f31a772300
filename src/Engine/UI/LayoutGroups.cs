using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>Inner margins of a layout group, canvas units.</summary>
public struct RectOffset
{
    public float Left, Right, Top, Bottom;
    public RectOffset(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
}

/// <summary>Marks a child that layout groups leave where it is.</summary>
public sealed class LayoutIgnore : Component { }

/// <summary>
/// Places the active children of its object. Groups run before their canvas draws and before pointer hit testing
/// (children first), and whenever <see cref="ApplyLayout"/> is called.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> children = new();

    public RectOffset Padding { get; set; }

    /// <summary>Grow or shrink this object along the layout's main axis to fit the children (lists in scroll views).</summary>
    public bool FitContent { get; set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public override void Awake() => RectTransform.Of(GameObject);

    /// <summary>The children laid out: active, with a rectangle transform, not ignored (in hierarchy order).</summary>
    protected List<RectTransform> CollectChildren()
    {
        children.Clear();
        var kids = Transform.ChildList;
        for (int i = 0; i < kids.Count; i++)
        {
            var go = kids[i].GameObject;
            if (!go.ActiveInHierarchy || go.GetComponent<LayoutIgnore>() is not null) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt is not null) children.Add(rt);
        }
        return children;
    }

    /// <summary>Places the children now.</summary>
    public abstract void ApplyLayout();

    /// <summary>Puts a child at (x, y) from this rectangle's top-left (y down) with a size, anchored top-left.</summary>
    protected static void Place(RectTransform child, float x, float y, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var pv = child.Pivot;
        var pos = new Vector2(x + size.X * pv.X, -(y + size.Y * (1 - pv.Y)));
        if (child.AnchoredPosition != pos) child.AnchoredPosition = pos;
    }

    protected void FitAxis(int axis, float size)
    {
        var current = RectTransform.Size;
        if (MathF.Abs((axis == 0 ? current.X : current.Y) - size) > 1e-3f) RectTransform.SetSizeWithCurrentAnchors(axis, size);
    }
}

/// <summary>Lays children out in a grid of equal cells, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    /// <summary>Cells per row; 0 fits as many as the width allows.</summary>
    public int Columns { get; set; }

    /// <summary>Columns in use for the current width.</summary>
    public int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            float inner = RectTransform.Size.X - Padding.Left - Padding.Right;
            return Math.Max(1, (int)MathF.Floor((inner + Spacing.X) / MathF.Max(1e-3f, CellSize.X + Spacing.X)));
        }
    }

    public override void ApplyLayout()
    {
        var kids = CollectChildren();
        int cols = ColumnCount;
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            Place(kids[i], Padding.Left + col * (CellSize.X + Spacing.X), Padding.Top + row * (CellSize.Y + Spacing.Y), CellSize);
        }
        if (FitContent)
        {
            int rows = (kids.Count + cols - 1) / cols;
            float h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
            FitAxis(1, h);
        }
    }
}

/// <summary>Stacks children top to bottom (or left to right) at their own sizes, with spacing.</summary>
public abstract class StackLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    /// <summary>Stretch children across the other axis to the group's inner size.</summary>
    public bool ExpandAcross { get; set; } = true;

    protected abstract bool Vertical { get; }

    public override void ApplyLayout()
    {
        var kids = CollectChildren();
        var size = RectTransform.Size;
        float pos = Vertical ? Padding.Top : Padding.Left;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            var s = k.Size;
            if (Vertical)
            {
                if (ExpandAcross) s.X = size.X - Padding.Left - Padding.Right;
                Place(k, Padding.Left, pos, s);
                pos += s.Y + Spacing;
            }
            else
            {
                if (ExpandAcross) s.Y = size.Y - Padding.Top - Padding.Bottom;
                Place(k, pos, Padding.Top, s);
                pos += s.X + Spacing;
            }
        }
        if (FitContent)
        {
            if (kids.Count > 0) pos -= Spacing;
            pos += Vertical ? Padding.Bottom : Padding.Right;
            FitAxis(Vertical ? 1 : 0, pos);
        }
    }
}

public sealed class VerticalLayoutGroup : StackLayoutGroup { protected override bool Vertical => true; }

public sealed class HorizontalLayoutGroup : StackLayoutGroup { protected override bool Vertical => false; }
