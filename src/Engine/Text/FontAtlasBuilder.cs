using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.Text;

/// <summary>Packs a <see cref="GlyphSheet"/> into an atlas texture (white ink on transparent, tinted when drawn)
/// and its metrics. Glyphs are placed in rows, in the sheet's order, with one pixel of gap so point sampling at
/// fractional positions never bleeds a neighbour in.</summary>
public static class FontAtlasBuilder
{
    public const int AtlasWidth = 128;

    public static (Texture atlas, FontMetrics metrics) Build(GlyphSheet sheet)
    {
        var metrics = new FontMetrics
        {
            Name = sheet.Name,
            LineHeight = sheet.LineHeight,
            Baseline = sheet.Baseline,
            Replacement = sheet.Replacement,
        };
        int x = 1, y = 1, rowHeight = sheet.CellHeight;
        foreach (var g in sheet.Glyphs)
        {
            if (x + g.Width + 1 > AtlasWidth) { x = 1; y += rowHeight + 1; }
            metrics.Glyphs.Add(new GlyphMetrics
            {
                Code = g.CodePoint,
                Char = char.ConvertFromUtf32(g.CodePoint),
                X = x, Y = y, Width = g.Width, Height = g.Height,
                OffsetX = 0, OffsetY = 0,
                Advance = g.Width + 1,
            });
            x += g.Width + 1;
        }
        int height = y + rowHeight + 1;
        metrics.AtlasWidth = AtlasWidth;
        metrics.AtlasHeight = height;
        var tex = new Texture(AtlasWidth, height, sheet.Name);
        int i = 0;
        foreach (var g in sheet.Glyphs)
        {
            var m = metrics.Glyphs[i++];
            for (int gy = 0; gy < g.Height; gy++)
                for (int gx = 0; gx < g.Width; gx++)
                    if (g[gx, gy]) tex.SetPixel(m.X + gx, m.Y + gy, Color.White);
        }
        tex.Apply();
        return (tex, metrics);
    }
}
