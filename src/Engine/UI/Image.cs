using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A picture (a sprite, tinted by <see cref="Graphic.Color"/>) or a flat colour when it has no sprite. It can keep
/// the sprite's aspect, be drawn nine-sliced (fixed corners, stretched edges and centre) or be partly filled:
/// horizontally, vertically or radially (a clock hand sweeping 360°) by <see cref="FillAmount"/>.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private readonly List<(int row, int start, int end)> runs = new();

    public Sprite? Sprite { get; set; }
    /// <summary>Shown instead of <see cref="Sprite"/> while set (a control's sprite-swap look).</summary>
    public Sprite? OverrideSprite { get; set; }
    /// <summary>The sprite drawn: the override when set, else the sprite.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Fit the sprite inside the rectangle keeping its proportions (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }
    /// <summary>Radial fills sweep clockwise (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;
    /// <summary>How much is shown, 0–1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f); }

    /// <summary>Nine-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 SliceBorder { get; set; }
    /// <summary>Canvas units per sprite pixel for the nine-slice borders.</summary>
    public float SliceScale { get; set; } = 1f;

    /// <summary>Radial fills are cut on a grid of at most this many cells a side (flat colours) or the sprite's pixels.</summary>
    public const int RadialCells = 64;

    /// <summary>Sets the rectangle to the sprite's size in pixels (one canvas unit per sprite pixel).</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Rect.Width, s.Rect.Height);
    }

    /// <summary>The local rectangle the picture covers (the element's rectangle, fitted when keeping aspect).</summary>
    public RectangleF DrawnRect => Fit(RectTransform.Rect);

    private RectangleF Fit(RectangleF r)
    {
        var s = ActiveSprite;
        if (!PreserveAspect || s is null || Type == ImageType.Sliced || s.Rect.Width <= 0 || s.Rect.Height <= 0) return r;
        float aspect = s.Rect.Width / (float)s.Rect.Height;
        float w = r.Width, h = r.Height;
        if (w / MathF.Max(h, 1e-6f) > aspect) w = h * aspect; else h = w / aspect;
        // Centred in the rectangle.
        return new RectangleF(r.X + (r.Width - w) / 2, r.Y + (r.Height - h) / 2, w, h);
    }

    protected override void OnDraw(UiDrawContext ctx, in ElementFrame frame)
    {
        if (frame.IsDegenerate) return;
        var color = DrawColor(ctx);
        if (color.A == 0) return;
        var rect = Fit(frame.LocalRect);
        var sprite = ActiveSprite;
        var draw = ctx.Draw;
        switch (Type)
        {
            case ImageType.Sliced when sprite is not null && SliceBorder != Vector4.Zero:
                DrawSliced(draw, frame, sprite, rect, color);
                break;
            case ImageType.Filled:
                if (fillAmount <= 0f) return;
                if (FillMethod == FillMethod.Radial360) DrawRadial(draw, frame, sprite, rect, color);
                else DrawLinear(draw, frame, sprite, rect, color);
                break;
            default:
                if (sprite is null) frame.Fill(draw, rect, color);
                else frame.DrawTexture(draw, sprite.Texture, sprite.Rect, rect, color);
                break;
        }
    }

    private void DrawLinear(IDraw2D draw, in ElementFrame frame, Sprite? sprite, RectangleF rect, Color color)
    {
        var part = rect;
        var src = sprite?.Rect ?? Rectangle.Empty;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * fillAmount;
            int sw = (int)MathF.Round(src.Width * fillAmount);
            if (FillOrigin == 1)
            {
                part = new RectangleF(rect.Right - w, rect.Y, w, rect.Height);
                src = new Rectangle(src.Right - sw, src.Y, sw, src.Height);
            }
            else
            {
                part = new RectangleF(rect.X, rect.Y, w, rect.Height);
                src = new Rectangle(src.X, src.Y, sw, src.Height);
            }
        }
        else
        {
            float h = rect.Height * fillAmount;
            int sh = (int)MathF.Round(src.Height * fillAmount);
            // Texture rows run top-down while the element's y runs up.
            if (FillOrigin == 1)
            {
                part = new RectangleF(rect.X, rect.Bottom - h, rect.Width, h);
                src = new Rectangle(src.X, src.Y, src.Width, sh);
            }
            else
            {
                part = new RectangleF(rect.X, rect.Y, rect.Width, h);
                src = new Rectangle(src.X, src.Bottom - sh, src.Width, sh);
            }
        }
        if (sprite is null) frame.Fill(draw, part, color);
        else if (src.Width > 0 && src.Height > 0) frame.DrawTexture(draw, sprite.Texture, src, part, color);
    }

    /// <summary>Cells (row, first, last-exclusive) of an n × m grid over the rectangle whose centres lie inside the
    /// swept angle; rows run from the top. Each row gives at most two runs.</summary>
    private void CollectRadialRuns(int cols, int rows)
    {
        runs.Clear();
        float sweep = fillAmount * MathF.Tau;
        float start = FillOrigin switch { 1 => 0f, 2 => MathF.PI / 2, 3 => MathF.PI, _ => -MathF.PI / 2 };
        for (int row = 0; row < rows; row++)
        {
            // Centre of the cell relative to the rectangle's centre, y up.
            float cy = (rows / 2f) - (row + 0.5f);
            int runStart = -1;
            for (int col = 0; col <= cols; col++)
            {
                bool inside = false;
                if (col < cols)
                {
                    float cx = (col + 0.5f) - cols / 2f;
                    // Scale to a square so the sweep reads as an angle on the picture, whatever its proportions.
                    float a = MathF.Atan2(cy / rows, cx / cols);
                    float delta = FillClockwise ? start - a : a - start;
                    delta %= MathF.Tau;
                    if (delta < 0) delta += MathF.Tau;
                    inside = fillAmount >= 1f || delta < sweep;
                }
                if (inside && runStart < 0) runStart = col;
                else if (!inside && runStart >= 0) { runs.Add((row, runStart, col)); runStart = -1; }
            }
        }
    }

    private void DrawRadial(IDraw2D draw, in ElementFrame frame, Sprite? sprite, RectangleF rect, Color color)
    {
        int cols, rows;
        if (sprite is not null) { cols = Math.Max(1, sprite.Rect.Width); rows = Math.Max(1, sprite.Rect.Height); }
        else
        {
            cols = Math.Clamp((int)MathF.Ceiling(MathF.Abs(rect.Width * frame.ScaleX)), 1, RadialCells);
            rows = Math.Clamp((int)MathF.Ceiling(MathF.Abs(rect.Height * frame.ScaleY)), 1, RadialCells);
        }
        CollectRadialRuns(cols, rows);
        float cw = rect.Width / cols, ch = rect.Height / rows;
        foreach (var (row, s, e) in runs)
        {
            var part = new RectangleF(rect.X + s * cw, rect.Bottom - (row + 1) * ch, (e - s) * cw, ch);
            if (sprite is null) frame.Fill(draw, part, color);
            else frame.DrawTexture(draw, sprite.Texture, new Rectangle(sprite.Rect.X + s, sprite.Rect.Y + row, e - s, 1), part, color);
        }
    }

    private void DrawSliced(IDraw2D draw, in ElementFrame frame, Sprite sprite, RectangleF rect, Color color)
    {
        var b = SliceBorder; // left, bottom, right, top in sprite pixels
        var src = sprite.Rect;
        int sl = (int)b.X, sb = (int)b.Y, sr = (int)b.Z, st = (int)b.W;
        float l = sl * SliceScale, bo = sb * SliceScale, r = sr * SliceScale, t = st * SliceScale;
        // Borders wider than the rectangle shrink together.
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (bo + t > rect.Height && bo + t > 0) { float k = rect.Height / (bo + t); bo *= k; t *= k; }
        Span<float> xs = stackalloc float[] { rect.X, rect.X + l, rect.Right - r, rect.Right };
        Span<float> ys = stackalloc float[] { rect.Bottom, rect.Bottom - t, rect.Y + bo, rect.Y }; // top to bottom
        Span<int> sxs = stackalloc int[] { src.X, src.X + sl, src.Right - sr, src.Right };
        Span<int> sys = stackalloc int[] { src.Y, src.Y + st, src.Bottom - sb, src.Bottom };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                float w = xs[ix + 1] - xs[ix], h = ys[iy] - ys[iy + 1];
                int sw = sxs[ix + 1] - sxs[ix], sh = sys[iy + 1] - sys[iy];
                if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0) continue;
                frame.DrawTexture(draw, sprite.Texture, new Rectangle(sxs[ix], sys[iy], sw, sh), new RectangleF(xs[ix], ys[iy + 1], w, h), color);
            }
    }
}
