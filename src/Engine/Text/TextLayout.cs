using Microsoft.Xna.Framework;

namespace Engine.Text;

public enum HorizontalAlignment { Left, Center, Right }

public enum VerticalAlignment { Top, Middle, Bottom }

/// <summary>A glyph placed by <see cref="TextLayout"/>: its top-left in output pixels from the box's top-left.</summary>
public readonly struct PlacedGlyph
{
    public PlacedGlyph(Glyph glyph, int x, int y, char character)
    {
        Glyph = glyph;
        X = x;
        Y = y;
        Character = character;
    }

    public Glyph Glyph { get; }
    public int X { get; }
    public int Y { get; }
    public char Character { get; }
}

/// <summary>
/// Places the glyphs of a plain string in a box: whole-pixel scale, line breaks at '\n', optional word wrapping at
/// the box width (a word longer than a line is broken between letters), and left/centre/right with top/middle/bottom
/// alignment. The lists are reused, so laying out again allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    private readonly List<PlacedGlyph> glyphs = new();
    private readonly List<(int start, int end, int width)> lines = new();

    /// <summary>Glyphs to draw (spaces are left out).</summary>
    public IReadOnlyList<PlacedGlyph> Glyphs => glyphs;
    /// <summary>Widest line, output pixels.</summary>
    public int Width { get; private set; }
    /// <summary>Lines × line height, output pixels.</summary>
    public int Height { get; private set; }
    public int LineCount => lines.Count;

    /// <summary>Characters [start, end) of line <paramref name="index"/> in the laid-out string.</summary>
    public (int start, int end) GetLine(int index) => (lines[index].start, lines[index].end);

    /// <summary>Lays out <paramref name="text"/>. <paramref name="boxWidth"/> and <paramref name="boxHeight"/> are in
    /// output pixels; alignment places the block inside them (a zero box aligns to its top-left corner).</summary>
    public void Build(BitmapFont font, string? text, int scale, float boxWidth, float boxHeight,
        HorizontalAlignment horizontal, VerticalAlignment vertical, bool wrap, int lineSpacing = 0)
    {
        glyphs.Clear();
        lines.Clear();
        Width = Height = 0;
        if (scale < 1) scale = 1;
        if (string.IsNullOrEmpty(text)) return;

        int maxWidth = wrap && boxWidth > 0 ? (int)MathF.Floor(boxWidth + 1e-3f) : int.MaxValue;
        BreakLines(font, text, scale, maxWidth);

        int lineHeight = (font.LineHeight + lineSpacing) * scale;
        Height = lines.Count * lineHeight;
        foreach (var l in lines) Width = Math.Max(Width, l.width);

        int top = vertical switch
        {
            VerticalAlignment.Middle => (int)MathF.Floor((boxHeight - Height) / 2f),
            VerticalAlignment.Bottom => (int)MathF.Floor(boxHeight - Height),
            _ => 0,
        };
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end, width) = lines[li];
            int x = horizontal switch
            {
                HorizontalAlignment.Center => (int)MathF.Floor((boxWidth - width) / 2f),
                HorizontalAlignment.Right => (int)MathF.Floor(boxWidth - width),
                _ => 0,
            };
            int y = top + li * lineHeight;
            for (int i = start; i < end; i++)
            {
                char c = text[i];
                if (c == '\r') continue;
                var g = font.GlyphFor(c);
                if (c != ' ' && c != '\u00A0') glyphs.Add(new PlacedGlyph(g, x + g.OffsetX * scale, y + g.OffsetY * scale, c));
                x += g.Advance * scale;
            }
        }
    }

    private void BreakLines(BitmapFont font, string text, int scale, int maxWidth)
    {
        int lineStart = 0;
        int pen = 0;              // advance sum of the current line
        int visible = 0;          // pen minus the spacing after the last glyph
        int lastSpace = -1;       // index of the last breakable space in the line
        int visibleAtSpace = 0;   // visible width of the line before that space
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                lines.Add((lineStart, i, visible));
                lineStart = i + 1; pen = visible = 0; lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            var g = font.GlyphFor(c);
            int advance = g.Advance * scale;
            int ink = (g.OffsetX + g.Source.Width) * scale;
            if (c == ' ')
            {
                lastSpace = i;
                visibleAtSpace = visible;
                pen += advance;
                continue; // trailing spaces never force a wrap
            }
            int after = pen + ink;
            if (after > maxWidth && i > lineStart && HasInk(text, lineStart, i))
            {
                if (lastSpace >= lineStart)
                {
                    lines.Add((lineStart, lastSpace, visibleAtSpace));
                    lineStart = SkipSpaces(text, lastSpace);
                    // Re-measure the word carried to the new line.
                    pen = visible = 0;
                    for (int j = lineStart; j < i; j++)
                    {
                        var gj = font.GlyphFor(text[j]);
                        visible = pen + (gj.OffsetX + gj.Source.Width) * scale;
                        pen += gj.Advance * scale;
                    }
                    lastSpace = -1;
                    after = pen + ink;
                }
                if (after > maxWidth && i > lineStart)
                {
                    // No space to break at (or the carried word is itself too long): break between letters.
                    lines.Add((lineStart, i, visible));
                    lineStart = i; pen = visible = 0;
                    after = ink;
                }
            }
            visible = after;
            pen += advance;
        }
        lines.Add((lineStart, text.Length, visible));
    }

    private static bool HasInk(string text, int start, int end)
    {
        for (int i = start; i < end; i++) if (text[i] != ' ') return true;
        return false;
    }

    private static int SkipSpaces(string text, int i)
    {
        while (i < text.Length && text[i] == ' ') i++;
        return i;
    }
}
