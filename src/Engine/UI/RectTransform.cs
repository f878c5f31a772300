using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>A 2D affine map (x' = A·x + C·y + Tx, y' = B·x + D·y + Ty) for interface layout.</summary>
public readonly struct UiMatrix
{
    public UiMatrix(float a, float b, float c, float d, float tx, float ty) { A = a; B = b; C = c; D = d; Tx = tx; Ty = ty; }

    public float A { get; }
    public float B { get; }
    public float C { get; }
    public float D { get; }
    public float Tx { get; }
    public float Ty { get; }

    public static UiMatrix Identity => new(1, 0, 0, 1, 0, 0);

    /// <summary>Translate × rotate (degrees, counter-clockwise) × scale.</summary>
    public static UiMatrix TRS(Vector2 t, float degrees, Vector2 s)
    {
        float r = MathHelper.ToRadians(degrees);
        float cos = degrees == 0 ? 1 : MathF.Cos(r), sin = degrees == 0 ? 0 : MathF.Sin(r);
        return new UiMatrix(cos * s.X, sin * s.X, -sin * s.Y, cos * s.Y, t.X, t.Y);
    }

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + Tx, B * p.X + D * p.Y + Ty);

    public static UiMatrix operator *(UiMatrix m, UiMatrix n) => new(
        m.A * n.A + m.C * n.B, m.B * n.A + m.D * n.B,
        m.A * n.C + m.C * n.D, m.B * n.C + m.D * n.D,
        m.A * n.Tx + m.C * n.Ty + m.Tx, m.B * n.Tx + m.D * n.Ty + m.Ty);

    /// <summary>The inverse map; false when the map is degenerate (a zero scale).</summary>
    public bool TryInvert(out UiMatrix inverse)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-9f) { inverse = Identity; return false; }
        float ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        inverse = new UiMatrix(ia, ib, ic, id, -(ia * Tx + ic * Ty), -(ib * Tx + id * Ty));
        return true;
    }
}

/// <summary>
/// Places an interface element inside its parent's rectangle: anchors (fractions of the parent, min and max),
/// a pivot (fraction of its own rectangle), the pivot's offset from the anchors, and a size added to the anchor
/// span. Canvas units, y up, (0, 0) at the parent's bottom-left. Scale and rotation are the object's transform
/// (<see cref="Engine.Transform.LocalScale"/>, <see cref="Engine.Transform.LocalRotation"/>), about the pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);

    /// <summary>Counts every change of the layout values; layout groups and caches compare it.</summary>
    public int LayoutVersion { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; LayoutVersion++; } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; LayoutVersion++; } }
    public Vector2 Pivot { get => pivot; set { pivot = value; LayoutVersion++; } }
    /// <summary>The pivot's offset from the point the anchors give, canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; LayoutVersion++; } }
    /// <summary>Size added to the span between the anchors (the whole size when both anchors meet).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; LayoutVersion++; } }

    /// <summary>Scale about the pivot (the object's local scale).</summary>
    public Vector2 LocalScale { get => Transform.LocalScale; set => Transform.LocalScale = value; }
    /// <summary>Rotation about the pivot, degrees counter-clockwise (the object's local rotation).</summary>
    public float LocalRotation { get => Transform.LocalRotation; set => Transform.LocalRotation = value; }

    /// <summary>Sets a fixed size (anchors meeting) or the extra size over the anchor span, on one axis.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentSize();
        var d = sizeDelta;
        if (axis == 0) d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Sets anchors, pivot and offsets so the element fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = Vector2.Zero;
        LayoutVersion++;
    }

    /// <summary>Width and height in canvas units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            if (RootCanvas is { } c) return c.CanvasSize;
            var p = ParentSize();
            return new Vector2(p.X * (anchorMax.X - anchorMin.X) + sizeDelta.X, p.Y * (anchorMax.Y - anchorMin.Y) + sizeDelta.Y);
        }
    }

    /// <summary>The rectangle in its own space: the pivot at (0, 0), y up (X, Y is the bottom-left corner).</summary>
    public RectangleF Rect
    {
        get
        {
            var s = Size;
            var pv = RootCanvas is null ? pivot : Vector2.Zero;
            return new RectangleF(-s.X * pv.X, -s.Y * pv.Y, s.X, s.Y);
        }
    }

    /// <summary>The nearest ancestor's rectangle transform, or null.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas when this is a root canvas's own rectangle (sized by the canvas, not by anchors).</summary>
    private Canvas? RootCanvas
    {
        get
        {
            var c = GameObject.GetComponent<Canvas>();
            return c is not null && c.IsRootCanvas ? c : null;
        }
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>Maps this element's own space (pivot at the origin) to its root canvas's space (bottom-left at the
    /// origin, canvas units, y up).</summary>
    public UiMatrix LocalToCanvas
    {
        get
        {
            if (RootCanvas is not null) return UiMatrix.Identity;
            var parent = ParentRect;
            Vector2 parentMin = Vector2.Zero, parentSize = Vector2.Zero;
            UiMatrix parentMatrix = UiMatrix.Identity;
            if (parent is not null)
            {
                var pr = parent.Rect;
                parentMin = new Vector2(pr.X, pr.Y);
                parentSize = new Vector2(pr.Width, pr.Height);
                parentMatrix = parent.LocalToCanvas;
            }
            var aMin = parentMin + parentSize * anchorMin;
            var aMax = parentMin + parentSize * anchorMax;
            var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
            return parentMatrix * UiMatrix.TRS(pivotPos, Transform.LocalRotation, Transform.LocalScale);
        }
    }

    /// <summary>This element's map to canvas space and own rectangle, given its parent's (top-down walks use this so a
    /// tree is placed in one pass).</summary>
    internal void Place(in UiMatrix parentMatrix, in RectangleF parentRect, out UiMatrix matrix, out RectangleF rect)
    {
        var parentMin = new Vector2(parentRect.X, parentRect.Y);
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var aMin = parentMin + parentSize * anchorMin;
        var aMax = parentMin + parentSize * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        matrix = parentMatrix * UiMatrix.TRS(pivotPos, Transform.LocalRotation, Transform.LocalScale);
        rect = new RectangleF(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y);
    }

    /// <summary>The root canvas this element is drawn on, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Maps this element's own space to screen pixels (origin top-left, y down).</summary>
    public UiMatrix LocalToScreen
    {
        get
        {
            var c = Canvas;
            return c is null ? LocalToCanvas : c.CanvasToScreen * LocalToCanvas;
        }
    }

    /// <summary>The screen-aligned bounds of the element in screen pixels (y down).</summary>
    public RectangleF ScreenRect => Bounds(LocalToScreen, Rect);

    /// <summary>The bounds of the element in its canvas (canvas units, y up, X, Y the bottom-left).</summary>
    public RectangleF CanvasRect => Bounds(LocalToCanvas, Rect);

    /// <summary>True when a screen point (pixels, y down) lies inside the element, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        if (!LocalToScreen.TryInvert(out var inv)) return false;
        var p = inv.Apply(screenPoint);
        var r = Rect;
        return p.X >= r.X && p.X < r.Right && p.Y >= r.Y && p.Y < r.Bottom;
    }

    /// <summary>A screen point (pixels, y down) in this element's own space (pivot at the origin, y up).</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!LocalToScreen.TryInvert(out var inv)) { local = Vector2.Zero; return false; }
        local = inv.Apply(screenPoint);
        return true;
    }

    internal static RectangleF Bounds(UiMatrix m, RectangleF r)
    {
        var a = m.Apply(new Vector2(r.X, r.Y));
        var b = m.Apply(new Vector2(r.Right, r.Y));
        var c = m.Apply(new Vector2(r.X, r.Bottom));
        var d = m.Apply(new Vector2(r.Right, r.Bottom));
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectangleF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The rectangle transform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
}
