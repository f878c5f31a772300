using Microsoft.Xna.Framework;

namespace Engine.UI;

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
