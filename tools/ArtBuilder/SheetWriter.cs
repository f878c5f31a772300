/*
 * Paints frames or palette colours into a buffer of four bytes per pixel, rows from the top, and
 * encodes it as PNG. For a sheet, the placements from the packer drive both the painting and the
 * frame index, which keeps the coordinates in the JSON in step with the picture. Enlarge works the
 * other way round: it decodes a finished PNG, repeats its pixels and encodes the result again. No
 * state is kept between calls.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using StbImageWriteSharp;

namespace ArtBuilder;

/// <summary>Turns a parsed sheet into its PNG and JSON frame index, byte for byte the same for the same input.</summary>
public static class SheetWriter
{
    public static (byte[] Png, byte[] Json) Write(ArtSheet sheet)
    {
        var sizes = new (int W, int H)[sheet.Frames.Count];
        for (int i = 0; i < sizes.Length; i++) sizes[i] = (sheet.Frames[i].Width, sheet.Frames[i].Height);
        // Places come back in frame order, not packing order, so places[i] belongs to Frames[i] in
        // both loops below. A sheet without frames still gets a 1×1 picture.
        var (places, width, height) = Packer.Pack(sizes);

        // A new array is all zeros, so the gaps between frames stay fully transparent without
        // being painted.
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < sheet.Frames.Count; i++)
        {
            var f = sheet.Frames[i];
            var p = places[i];
            for (int y = 0; y < f.Height; y++)
                for (int x = 0; x < f.Width; x++)
                    PutPixel(rgba, width, p.X + x, p.Y + y, f[x, y]);
        }

        // The text is put together by hand to fix member order and line ends on every platform;
        // only the names go through the serializer, which quotes and escapes them.
        var json = new StringBuilder();
        json.Append("{\n");
        json.Append("  \"image\": ").Append(JsonSerializer.Serialize(LeafName(sheet.Name) + ".png")).Append(",\n");
        json.Append("  \"pixelsPerUnit\": ").Append(Num(sheet.PixelsPerUnit)).Append(",\n");
        json.Append("  \"frames\": [\n");
        for (int i = 0; i < sheet.Frames.Count; i++)
        {
            var f = sheet.Frames[i];
            var p = places[i];
            json.Append("    {\"name\":").Append(JsonSerializer.Serialize(f.Name))
                .Append(",\"x\":").Append(p.X).Append(",\"y\":").Append(p.Y)
                .Append(",\"w\":").Append(f.Width).Append(",\"h\":").Append(f.Height)
                .Append(",\"pivotX\":").Append(Num(f.PivotX)).Append(",\"pivotY\":").Append(Num(f.PivotY)).Append('}')
                .Append(i + 1 < sheet.Frames.Count ? ",\n" : "\n");
        }
        json.Append("  ]\n}\n");
        return (EncodePng(rgba, width, height), Encoding.UTF8.GetBytes(json.ToString()));
    }

    /// <summary>The skin editor's colour grid: one pixel per atlas colour, rows from the top.</summary>
    public static byte[] WriteAtlas(ArtPalette palette)
    {
        int w = palette.AtlasColumns, h = palette.AtlasRows;
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < palette.AtlasColors.Count; i++)
        {
            // The result can be ignored because parsing the palette refuses atlas names it does
            // not know. With 8 columns, entry 9 lands at column 1, row 1.
            palette.TryGet(palette.AtlasColors[i], out var c);
            PutPixel(rgba, w, i % w, i / w, (int)c.Rgb);
        }
        return EncodePng(rgba, w, h);
    }

    private static void PutPixel(byte[] rgba, int width, int x, int y, int px)
    {
        // The row length is that of the whole picture, not of the frame: in a picture 16 wide,
        // pixel (3, 2) starts at byte (2 * 16 + 3) * 4 = 140.
        int o = (y * width + x) * 4;
        if (px == ArtFrame.Transparent) { rgba[o] = rgba[o + 1] = rgba[o + 2] = rgba[o + 3] = 0; return; }
        rgba[o] = (byte)(px >> 16); rgba[o + 1] = (byte)(px >> 8); rgba[o + 2] = (byte)px; rgba[o + 3] = 255;
    }

    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>A nearest-neighbour enlargement of a PNG for people to look at (not content).</summary>
    public static byte[] Enlarge(byte[] png, int factor)
    {
        // Asking for RGBA gives four bytes per pixel whatever the PNG stores, which the offsets
        // below rely on.
        var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        int w = img.Width * factor, h = img.Height * factor;
        var outBytes = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Integer division sends each factor × factor block to one source pixel: at factor
                // 8, columns 16 to 23 all read source column 2. The factor must be at least 1.
                int s = ((y / factor) * img.Width + x / factor) * 4, d = (y * w + x) * 4;
                // Transparent shows as a dark checker so outlines stay visible.
                if (img.Data[s + 3] == 0)
                {
                    // Each checker square covers one source pixel, so source pixel (2, 1) has an
                    // odd sum and gets 52.
                    byte v = (byte)((((x / factor) + (y / factor)) & 1) == 0 ? 40 : 52);
                    outBytes[d] = outBytes[d + 1] = outBytes[d + 2] = v; outBytes[d + 3] = 255;
                }
                else Array.Copy(img.Data, s, outBytes, d, 4);
            }
        return EncodePng(outBytes, w, h);
    }

    private static string LeafName(string sheet) => sheet.Contains('/') ? sheet[(sheet.LastIndexOf('/') + 1)..] : sheet;

    /// <summary>
    /// The invariant culture keeps the decimal point a point, as JSON needs; 0.5 gives "0.5", 16
    /// gives "16", and digits past the sixth decimal are rounded away.
    /// </summary>
    private static string Num(float v) => v.ToString("0.######", CultureInfo.InvariantCulture);
}
