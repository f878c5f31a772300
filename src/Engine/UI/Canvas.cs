using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>How a canvas turns canvas units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps <see cref="Canvas.ReferenceResolution"/> and scales with the window, matching its
    /// width, its height or a blend (<see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a tree of interface elements drawn over the world. The canvas covers the game viewport; its
/// children are laid out by their <see cref="RectTransform"/>s in canvas units (y up) and drawn in hierarchy order,
/// canvases by <see cref="SortOrder"/> (higher on top). Headless runs draw nothing, but layout and pointer hit
/// testing work the same.
/// </summary>
public sealed class Canvas : Behaviour, IOverlayDrawer
{
    private readonly UiDrawContext drawContext = new();
    private float constantScale = 1f;

    /// <summary>Lower orders draw first; the highest order is on top and receives the pointer first.</summary>
    public int SortOrder { get; set; }

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>The canvas size the layout was designed for (used by <see cref="CanvasScaleMode.ScaleWithScreenSize"/>).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);

    /// <summary>0 matches the window width, 1 its height, values between blend them (geometrically).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Round the scale down to a whole number (at least 1) so pixel art stays crisp.</summary>
    public bool IntegerScale { get; set; }

    /// <summary>Canvas units per art pixel of the interface's pixel art (0: not pixel art). When set, the scale is
    /// rounded down so one art pixel covers a whole number of screen pixels (at least one): with a 720-high reference
    /// and 4 units per art pixel the interface draws art pixels 4 screen pixels wide at 720, 5 at 900, 6 at 1080, the
    /// same steps as a world camera showing 180 art pixels of height.</summary>
    public float PixelArtUnits { get; set; }

    /// <summary>Only touches hit this canvas; the mouse passes through to what lies under it (on-screen touch
    /// controls, which must never turn a click into a touch press).</summary>
    public bool TouchOnly { get; set; }

    /// <summary>Canvas pixels per unit for <see cref="CanvasScaleMode.ConstantPixelSize"/>; otherwise the computed
    /// scale (read only in effect).</summary>
    public float ScaleFactor
    {
        get => ScaleMode == CanvasScaleMode.ConstantPixelSize ? Finish(constantScale) : Finish(ScaleForScreen());
        set => constantScale = value > 0 ? value : 1f;
    }

    /// <summary>The area the canvas covers, in screen pixels: the game's (letterboxed) viewport, where the renderer
    /// draws overlays. Canvas screen coordinates start at the viewport's top-left.</summary>
    public Vector2 ScreenSize => new(Math.Max(1, Screen.Viewport.Width), Math.Max(1, Screen.Viewport.Height));

    /// <summary>Canvas size in canvas units (the window divided by the scale).</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>True when no ancestor carries a canvas (nested canvases are drawn as part of their root).</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Canvas units (bottom-left origin, y up) to screen pixels (top-left origin, y down).</summary>
    public UiMatrix CanvasToScreen
    {
        get
        {
            float s = ScaleFactor;
            return new UiMatrix(s, 0, 0, -s, 0, ScreenSize.Y);
        }
    }

    /// <summary>The canvas's own rectangle transform.</summary>
    public RectTransform RectTransform => RectTransform.Of(GameObject);

    private float ScaleForScreen()
    {
        var screen = ScreenSize;
        var reference = ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0) return 1f;
        float logW = MathF.Log2(screen.X / reference.X);
        float logH = MathF.Log2(screen.Y / reference.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    private float Finish(float s)
    {
        if (float.IsNaN(s) || s <= 0) s = 1f;
        if (PixelArtUnits > 0) return MathF.Max(1f, MathF.Floor(s * PixelArtUnits + 1e-4f)) / PixelArtUnits;
        return IntegerScale ? MathF.Max(1f, MathF.Floor(s + 1e-4f)) : s;
    }

    public override void Awake() => RectTransform.Of(GameObject);

    public override void OnEnable()
    {
        var rt = Runtime.Current;
        OverlayRegistry.Of(rt).Add(this);
        UiRegistry.Of(rt).AddCanvas(this);
    }

    public override void OnDisable()
    {
        var rt = Runtime.Current;
        OverlayRegistry.Of(rt).Remove(this);
        UiRegistry.Of(rt).RemoveCanvas(this);
    }

    /// <summary>Runs the layout groups of the tree (children first, so a parent sees its children's sizes).</summary>
    public void UpdateLayout() => LayoutNode(GameObject);

    private static void LayoutNode(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) LayoutNode(kids[i].GameObject);
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.ApplyLayout();
    }

    /// <summary>Draws the tree: groups multiply opacity, masks clip, graphics draw in hierarchy order and the
    /// selected control gets its focus frame.</summary>
    public void DrawOverlay(IDraw2D draw)
    {
        if (!IsActiveAndEnabled || !IsRootCanvas) return;
        UpdateLayout();
        drawContext.Begin(draw, this, EventSystem.Current?.CurrentSelectedGameObject);
        var size = CanvasSize;
        DrawNode(GameObject, 1f, null, UiMatrix.Identity, new RectangleF(0, 0, size.X, size.Y), true);
        draw.SetClip(null);
        drawContext.End();
    }

    private void DrawNode(GameObject go, float alpha, RectangleF? clip, UiMatrix matrix, RectangleF rect, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        if (!root && go.GetComponent<RectTransform>() is { } rt) rt.Place(matrix, rect, out matrix, out rect);
        RectangleF? ownClip = clip;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask m when m.IsActiveAndEnabled:
                    var r = RectTransform.Bounds(drawContext.CanvasToScreen * matrix, rect);
                    ownClip = clip is { } c ? c.Intersect(r) : r;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        if (ownClip != clip) drawContext.Draw.SetClip(ownClip);
        drawContext.Alpha = alpha;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                try { graphic.DrawGraphic(drawContext, matrix, rect); }
                catch (Exception e) { Log.Error($"Drawing {graphic.GetType().Name} on '{go.Name}' failed: {e.Message}"); }
            }
        var kids = go.Transform.ChildList;
        for (int i = 0; i < kids.Count; i++) DrawNode(kids[i].GameObject, alpha, ownClip, matrix, rect, false);
        if (ownClip != clip) drawContext.Draw.SetClip(clip);
        if (drawContext.Selected == go) drawContext.DrawFocusFrame(go, RectTransform.Bounds(drawContext.CanvasToScreen * matrix, rect));
    }
}

/// <summary>What a graphic needs while its canvas draws: the drawing surface, the group opacity, the scale.</summary>
public sealed class UiDrawContext
{
    private IDraw2D? draw;

    public IDraw2D Draw => draw ?? throw new InvalidOperationException("Not drawing");
    public Canvas Canvas { get; private set; } = null!;
    /// <summary>Opacity of the enclosing canvas groups, multiplied.</summary>
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor { get; private set; } = 1f;
    /// <summary>Canvas units to screen pixels for this draw.</summary>
    public UiMatrix CanvasToScreen { get; private set; } = UiMatrix.Identity;
    internal GameObject? Selected { get; private set; }

    internal void Begin(IDraw2D d, Canvas canvas, GameObject? selected)
    {
        draw = d;
        Canvas = canvas;
        ScaleFactor = canvas.ScaleFactor;
        CanvasToScreen = new UiMatrix(ScaleFactor, 0, 0, -ScaleFactor, 0, canvas.ScreenSize.Y);
        Alpha = 1f;
        Selected = selected;
    }

    internal void End() { draw = null; Selected = null; }

    /// <summary>A colour with the group opacity applied.</summary>
    public Color Fade(Color c) => Alpha >= 1f ? c : new Color(c.R, c.G, c.B, (byte)MathF.Round(c.A * Alpha));

    internal void DrawFocusFrame(GameObject go, RectangleF r)
    {
        var sel = go.GetComponent<Selectable>();
        if (sel is null || !sel.ShowFocusFrame || !sel.IsActiveAndEnabled) return;
        // A control shrunk to nothing (scaled to zero while it pops in or out) draws no frame either: framing an
        // empty rectangle would leave a stray dot where the control will be.
        if (MathF.Round(r.Width) < 1f || MathF.Round(r.Height) < 1f) return;
        float t = MathF.Max(1f, MathF.Round(sel.FocusFrameThickness * ScaleFactor));
        var c = Fade(sel.FocusFrameColor);
        var d = Draw;
        float x = MathF.Round(r.X) - t, y = MathF.Round(r.Y) - t, w = MathF.Round(r.Width) + 2 * t, h = MathF.Round(r.Height) + 2 * t;
        d.FillRectangle(new RectangleF(x, y, w, t), c);
        d.FillRectangle(new RectangleF(x, y + h - t, w, t), c);
        d.FillRectangle(new RectangleF(x, y + t, t, h - 2 * t), c);
        d.FillRectangle(new RectangleF(x + w - t, y + t, t, h - 2 * t), c);
    }
}

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle (scroll viewports).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => RectTransform.Of(GameObject);
}
