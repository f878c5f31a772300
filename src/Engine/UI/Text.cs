using Engine.Rendering;
using Engine.Text;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>
/// A plain string drawn with a pixel font in the element's rectangle: whole-pixel font scale, colour, horizontal
/// and vertical alignment, optional word wrapping at the rectangle's width and '\n' line breaks. Each font pixel
/// covers <see cref="FontScale"/> canvas units, rounded to whole screen pixels when drawn so the letters stay crisp.
/// </summary>
public sealed class Text : Graphic
{
    private static readonly HashSet<int> reportedNoFont = new();
    private readonly TextLayout layout = new();
    private string? builtValue;
    private BitmapFont? builtFont;
    private int builtScale;
    private float builtWidth, builtHeight;
    private HorizontalAlignment builtH;
    private VerticalAlignment builtV;
    private bool builtWrap;
    private int builtSpacing;
    private bool built;

    /// <summary>The string shown (plain text; '\n' breaks lines).</summary>
    public string Value { get; set; } = "";

    /// <summary>The font; null uses <see cref="BitmapFont.Default"/>.</summary>
    public BitmapFont? Font { get; set; }

    /// <summary>Canvas units per font pixel, a whole number of at least 1.</summary>
    public int FontScale { get; set; } = 1;

    public HorizontalAlignment HorizontalAlignment { get; set; } = HorizontalAlignment.Left;
    public VerticalAlignment VerticalAlignment { get; set; } = VerticalAlignment.Top;

    /// <summary>Break lines between words to fit the rectangle's width.</summary>
    public bool Wrap { get; set; }

    /// <summary>Extra font pixels between lines.</summary>
    public int LineSpacing { get; set; }

    /// <summary>Sets the string (same as assigning <see cref="Value"/>).</summary>
    public void SetText(string value) => Value = value ?? "";

    /// <summary>The font used: <see cref="Font"/> or the default font.</summary>
    public BitmapFont? ActiveFont => Font ?? BitmapFont.Default;

    /// <summary>Size of the laid-out text in canvas units (wrapped at the rectangle's width when wrapping).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var font = ActiveFont;
            if (font is null) return Vector2.Zero;
            var r = RectTransform.Rect;
            var l = Layout(font, Math.Max(1, FontScale), r.Width, r.Height);
            return new Vector2(l.Width, l.Height);
        }
    }

    /// <summary>The layout in canvas units (glyph positions from the rectangle's top-left, y down).</summary>
    public TextLayout GetLayout()
    {
        var font = ActiveFont;
        if (font is null) { layout.Build(null!, null, 1, 0, 0, default, default, false); return layout; }
        var r = RectTransform.Rect;
        return Layout(font, Math.Max(1, FontScale), r.Width, r.Height);
    }

    /// <summary>The number of lines the text takes in its rectangle.</summary>
    public int LineCount => GetLayout().LineCount;

    private TextLayout Layout(BitmapFont font, int pixelScale, float boxW, float boxH)
    {
        string value = Value ?? "";
        if (!built || !ReferenceEquals(builtValue, value) || builtFont != font || builtScale != pixelScale || builtWidth != boxW ||
            builtHeight != boxH || builtH != HorizontalAlignment || builtV != VerticalAlignment || builtWrap != Wrap || builtSpacing != LineSpacing)
        {
            layout.Build(font, value, pixelScale, boxW, boxH, HorizontalAlignment, VerticalAlignment, Wrap, LineSpacing);
            built = true;
            builtValue = value; builtFont = font; builtScale = pixelScale; builtWidth = boxW; builtHeight = boxH;
            builtH = HorizontalAlignment; builtV = VerticalAlignment; builtWrap = Wrap; builtSpacing = LineSpacing;
        }
        return layout;
    }

    protected override void OnDraw(UiDrawContext ctx, in ElementFrame frame)
    {
        if (string.IsNullOrEmpty(Value) || frame.IsDegenerate) return;
        var font = ActiveFont;
        if (font is null)
        {
            if (reportedNoFont.Add(GameObject.GetHashCode()))
                Log.Warning($"Text '{GameObject.Name}' has no font and no default font is set; it is not drawn");
            return;
        }
        var color = DrawColor(ctx);
        if (color.A == 0) return;

        // Lay out in screen pixels at a whole pixel size, then map back to local units so alignment and wrapping
        // match what is drawn.
        float unit = ctx.ScaleFactor;
        int pixel = Math.Max(1, (int)MathF.Round(Math.Max(1, FontScale) * unit));
        var r = frame.LocalRect;
        var l = Layout(font, pixel, r.Width * unit, r.Height * unit);
        float toLocal = 1f / unit;
        var draw = ctx.Draw;
        var atlas = font.Atlas;
        var glyphs = l.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var src = g.Glyph.Source;
            float x = r.X + g.X * toLocal;
            float top = r.Bottom - g.Y * toLocal;
            float w = src.Width * pixel * toLocal, h = src.Height * pixel * toLocal;
            var local = new RectangleF(x, top - h, w, h);
            if (g.Glyph.IsBox) DrawBox(draw, frame, local, color, pixel * toLocal);
            else frame.DrawTexture(draw, atlas, src, local, color);
        }
    }

    private static void DrawBox(IDraw2D draw, in ElementFrame frame, RectangleF r, Color c, float t)
    {
        frame.Fill(draw, new RectangleF(r.X, r.Bottom - t, r.Width, t), c);
        frame.Fill(draw, new RectangleF(r.X, r.Y, r.Width, t), c);
        frame.Fill(draw, new RectangleF(r.X, r.Y + t, t, r.Height - 2 * t), c);
        frame.Fill(draw, new RectangleF(r.Right - t, r.Y + t, t, r.Height - 2 * t), c);
    }
}
