using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>The interface state of one runtime: live canvases, selectable controls, event systems and the input
/// the event systems read. Also does the pointer hit testing.</summary>
public sealed class UiRegistry
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<EventSystem> eventSystems = new();

    /// <summary>The registry of a runtime (made on first use).</summary>
    public static UiRegistry Of(Runtime rt)
    {
        var r = rt.GetService<UiRegistry>();
        if (r is null) { r = new UiRegistry(); rt.SetService(r); }
        return r;
    }

    /// <summary>The registry of the current runtime.</summary>
    public static UiRegistry Current => Of(Runtime.Current);

    /// <summary>The input event systems read when they have none of their own (set by the input module).</summary>
    public IUiInput? DefaultInput { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The most recently enabled event system that is still enabled.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count == 0 ? null : eventSystems[^1];

    internal void AddCanvas(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddSelectable(Selectable s) { if (!selectables.Contains(s)) selectables.Add(s); }
    internal void RemoveSelectable(Selectable s) => selectables.Remove(s);
    internal void AddEventSystem(EventSystem e) { eventSystems.Remove(e); eventSystems.Add(e); }
    internal void RemoveEventSystem(EventSystem e) => eventSystems.Remove(e);

    /// <summary>Root canvases from the top (highest sort order; among equals the later one, which draws last).</summary>
    public IReadOnlyList<Canvas> CanvasesTopFirst()
    {
        // Sort orders can change at any time; re-sort every call without allocating (insertion sort, stable).
        sorted.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled && c.IsRootCanvas) sorted.Add(c);
        for (int i = 1; i < sorted.Count; i++)
        {
            var x = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].SortOrder < x.SortOrder) { sorted[j + 1] = sorted[j]; j--; }
            sorted[j + 1] = x;
        }
        // Equal orders: later registered draws on top, so reverse each run of equal orders.
        int start = 0;
        for (int i = 1; i <= sorted.Count; i++)
        {
            if (i < sorted.Count && sorted[i].SortOrder == sorted[start].SortOrder) continue;
            sorted.Reverse(start, i - start);
            start = i;
        }
        return sorted;
    }

    /// <summary>The object of the topmost graphic under a screen point that catches the pointer, or null. Canvases
    /// are tried by sort order, then graphics in reverse drawing order; groups that do not block raycasts and
    /// masks that cut the point away are skipped.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => Raycast(screenPoint, mouse: false);

    /// <summary>The same for the mouse when <paramref name="mouse"/> is set: canvases that only take touches
    /// (<see cref="Canvas.TouchOnly"/>) let it through.</summary>
    public GameObject? Raycast(Vector2 screenPoint, bool mouse)
    {
        var list = CanvasesTopFirst();
        for (int i = 0; i < list.Count; i++)
        {
            var canvas = list[i];
            if (mouse && canvas.TouchOnly) continue;
            // Into canvas units once; each element then maps the point into its own space.
            float s = canvas.ScaleFactor;
            var p = new Vector2(screenPoint.X / s, (canvas.ScreenSize.Y - screenPoint.Y) / s);
            var size = canvas.CanvasSize;
            var hit = RaycastNode(canvas.GameObject, p, true, UiMatrix.Identity, new RectangleF(0, 0, size.X, size.Y), true);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? RaycastNode(GameObject go, Vector2 p, bool blocks, UiMatrix matrix, RectangleF rect, bool root)
    {
        if (!go.ActiveInHierarchy) return null;
        var comps = go.components;
        if (!root && go.GetComponent<RectTransform>() is { } rt) rt.Place(matrix, rect, out matrix, out rect);
        bool inverted = matrix.TryInvert(out var inverse);
        var local = inverted ? inverse.Apply(p) : new Vector2(float.NaN);
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    if (!inverted || !(local.X >= rect.X && local.X < rect.Right && local.Y >= rect.Y && local.Y < rect.Bottom)) return null;
                    break;
            }
        }
        var kids = go.Transform.ChildList;
        for (int i = kids.Count - 1; i >= 0; i--)
        {
            var hit = RaycastNode(kids[i].GameObject, p, blocks, matrix, rect, false);
            if (hit is not null) return hit;
        }
        if (!blocks) return null;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic gr && gr.RaycastTarget && gr.IsActiveAndEnabled && inverted && gr.HitTestLocal(local, rect)) return go;
        return null;
    }
}
