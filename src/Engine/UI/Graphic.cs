using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws in an element's rectangle (a picture, a flat colour, a text). A graphic with
/// <see cref="RaycastTarget"/> on catches the pointer over its rectangle.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Tint (multiplied with the picture) or flat colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer hits; off lets the pointer through to what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier set by the control that uses this graphic as its look (hover, pressed, …).</summary>
    public Color StateTint { get; internal set; } = Color.White;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public override void Awake() => RectTransform.Of(GameObject);

    /// <summary>The colour drawn: <see cref="Color"/> × <see cref="StateTint"/> × group opacity.</summary>
    protected Color DrawColor(UiDrawContext ctx)
    {
        var c = Color;
        var t = StateTint;
        if (t != Color.White)
            c = new Color(c.R * t.R / 255, c.G * t.G / 255, c.B * t.B / 255, c.A * t.A / 255);
        return ctx.Fade(c);
    }

    /// <summary>True when a screen point hits this graphic (its rectangle, rotation and scale included).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    internal void DrawGraphic(UiDrawContext ctx, in UiMatrix localToCanvas, in RectangleF rect)
    {
        var frame = new ElementFrame(localToCanvas, rect, ctx.CanvasToScreen, ctx.ScaleFactor);
        OnDraw(ctx, frame);
    }

    /// <summary>Hit test against a rectangle in the element's own space (the walk has placed it already).</summary>
    internal virtual bool HitTestLocal(Vector2 local, in RectangleF rect) =>
        local.X >= rect.X && local.X < rect.Right && local.Y >= rect.Y && local.Y < rect.Bottom;

    /// <summary>Draws the graphic. <paramref name="frame"/> maps rectangles of the element's own space to the screen.</summary>
    protected abstract void OnDraw(UiDrawContext ctx, in ElementFrame frame);
}

/// <summary>Maps rectangles of an element's own space (pivot at the origin, y up, canvas units) to screen
/// destinations: position, size, rotation about the pivot and mirroring.</summary>
public readonly struct ElementFrame
{
    public ElementFrame(RectTransform rt, Canvas canvas)
        : this(rt.LocalToCanvas, rt.Rect, canvas.CanvasToScreen, canvas.ScaleFactor) { }

    public ElementFrame(in UiMatrix m, in RectangleF localRect, in UiMatrix canvasToScreen, float canvasScale)
    {
        PivotScreen = canvasToScreen.Apply(m.Apply(Vector2.Zero));
        float sx, sy, rot;
        if (MathF.Abs(m.B) < 1e-6f && MathF.Abs(m.C) < 1e-6f) { sx = m.A; sy = m.D; rot = 0; }
        else
        {
            rot = MathF.Atan2(m.B, m.A);
            sx = MathF.Sqrt(m.A * m.A + m.B * m.B);
            sy = sx == 0 ? 0 : (m.A * m.D - m.B * m.C) / sx;
        }
        ScaleX = sx * canvasScale;
        ScaleY = sy * canvasScale;
        Rotation = -rot; // canvas turns counter-clockwise with y up; the screen has y down
        CanvasScale = canvasScale;
        LocalRect = localRect;
    }

    /// <summary>Where the pivot lands on the screen.</summary>
    public Vector2 PivotScreen { get; }
    /// <summary>Screen pixels per local unit along x (negative when mirrored).</summary>
    public float ScaleX { get; }
    /// <summary>Screen pixels per local unit along y (negative when mirrored).</summary>
    public float ScaleY { get; }
    /// <summary>Screen rotation in radians about the pivot.</summary>
    public float Rotation { get; }
    public float CanvasScale { get; }
    /// <summary>The element's own rectangle (y up, pivot at the origin).</summary>
    public RectangleF LocalRect { get; }

    public bool FlipX => ScaleX < 0;
    public bool FlipY => ScaleY < 0;
    public bool IsDegenerate => ScaleX == 0 || ScaleY == 0;

    /// <summary>Screen destination and rotation origin of a local rectangle.</summary>
    public RectangleF ToScreen(RectangleF local, out Vector2 origin)
    {
        float x0 = local.X * ScaleX, x1 = local.Right * ScaleX;
        float y0 = local.Y * ScaleY, y1 = local.Bottom * ScaleY;
        float left = PivotScreen.X + MathF.Min(x0, x1);
        float right = PivotScreen.X + MathF.Max(x0, x1);
        float top = PivotScreen.Y - MathF.Max(y0, y1);
        float bottom = PivotScreen.Y - MathF.Min(y0, y1);
        if (Rotation == 0)
        {
            // Whole pixels keep pixel art crisp.
            left = MathF.Round(left); right = MathF.Round(right); top = MathF.Round(top); bottom = MathF.Round(bottom);
        }
        var dest = new RectangleF(left, top, right - left, bottom - top);
        origin = new Vector2(PivotScreen.X - left, PivotScreen.Y - top);
        return dest;
    }

    /// <summary>Draws a texture rectangle into a local rectangle.</summary>
    public void DrawTexture(IDraw2D draw, Texture texture, Rectangle source, RectangleF local, Color color)
    {
        var dest = ToScreen(local, out var origin);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        draw.DrawTexture(texture, source, dest, color, Rotation, Rotation == 0 ? default : origin, FlipX, FlipY);
    }

    /// <summary>Fills a local rectangle with a flat colour.</summary>
    public void Fill(IDraw2D draw, RectangleF local, Color color)
    {
        var dest = ToScreen(local, out var origin);
        if (dest.Width <= 0 || dest.Height <= 0) return;
        draw.FillRectangle(dest, color, Rotation, Rotation == 0 ? default : origin);
    }
}

/// <summary>Gives a subtree a common opacity and decides whether its controls take input and catch the pointer.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    /// <summary>Opacity multiplied into every graphic below, 0–1.</summary>
    public float Alpha { get => alpha; set => alpha = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>Off makes every control below non-interactable (they keep catching the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Off lets the pointer through every graphic below, to whatever lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups over <paramref name="go"/> allow interaction and pointer hits.</summary>
    internal static void Evaluate(GameObject go, out bool interactable, out bool blocksRaycasts)
    {
        interactable = true;
        blocksRaycasts = true;
        bool interactableDone = false, blocksDone = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.destroyed) continue;
                if (!interactableDone && !g.Interactable) { interactable = false; interactableDone = true; }
                if (!blocksDone && !g.BlocksRaycasts) { blocksRaycasts = false; blocksDone = true; }
                if (g.IgnoreParentGroups) return;
            }
        }
    }
}
