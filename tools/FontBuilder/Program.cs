/*
 * Turns glyph sheets into a font's atlas picture and metrics, or draws a sample text with a sheet.
 * The arguments choose the path: --preview goes to Preview, another first argument is taken as a
 * sheet to build, and no arguments builds each sheet found under the repository root. Build
 * returns 0, or 1 when the sheet has errors, and that becomes the exit code; 2 means that no
 * repository was found.
 */
using Engine.Text;
using StbImageWriteSharp;

// Builds a pixel font's atlas PNG and metrics JSON from its glyph grids.
//   FontBuilder [sheet.glyphs.txt [output-directory]]
//   FontBuilder --preview sheet.glyphs.txt "text" out.png [scale]   (draws the text at 4×, or the given scale,
//                                                                  for people to look at)
// With no arguments it rebuilds every *.glyphs.txt under content/fonts of the repository it runs in.

static string? FindRepoRoot()
{
    // The working directory and its parents are tried first, then those of the program's own
    // folder, so a start from elsewhere can still find the repository.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "GloamKnights.slnx"))) return d.FullName;
    return null;
}

static int Build(string sheetPath, string outDir)
{
    var errors = new List<string>();
    var sheet = GlyphSheet.Parse(File.ReadAllText(sheetPath), errors);
    foreach (var e in errors) Console.Error.WriteLine($"{sheetPath}: {e}");
    // Stops before anything is written, so a sheet with errors leaves the earlier PNG and JSON as
    // they were.
    if (errors.Count > 0) return 1;
    var (atlas, metrics) = FontAtlasBuilder.Build(sheet);
    var rgba = new byte[atlas.Width * atlas.Height * 4];
    var px = atlas.Pixels;
    for (int i = 0; i < px.Length; i++)
    {
        rgba[i * 4] = px[i].R; rgba[i * 4 + 1] = px[i].G; rgba[i * 4 + 2] = px[i].B; rgba[i * 4 + 3] = px[i].A;
    }
    Directory.CreateDirectory(outDir);
    string png = Path.Combine(outDir, sheet.Name + ".png");
    string json = Path.Combine(outDir, sheet.Name + ".json");
    using (var stream = File.Create(png))
        new ImageWriter().WritePng(rgba, atlas.Width, atlas.Height, ColorComponents.RedGreenBlueAlpha, stream);
    File.WriteAllText(json, metrics.ToJson() + "\n");
    Console.WriteLine($"{png}: {metrics.Glyphs.Count} glyphs, atlas {atlas.Width}×{atlas.Height}");
    return 0;
}

// A scale that is missing, not a number or below 1 becomes 4.
if (args.Length is 4 or 5 && args[0] == "--preview")
    return Preview(args[1], args[2], args[3], args.Length == 5 && int.TryParse(args[4], out int s) && s > 0 ? s : 4);

// The path is made absolute first because a bare file name has no directory part to use as the
// output folder.
if (args.Length >= 1)
    return Build(args[0], args.Length >= 2 ? args[1] : Path.GetDirectoryName(Path.GetFullPath(args[0]))!);

var root = FindRepoRoot();
if (root is null) { Console.Error.WriteLine("Run inside the repository or name a glyph sheet"); return 2; }
int rc = 0;
// Combining the codes with "or" lets the remaining sheets build after one reports errors, while
// the final code stays 1.
foreach (var sheetPath in Directory.GetFiles(Path.Combine(root, "content", "fonts"), "*.glyphs.txt"))
    rc |= Build(sheetPath, Path.GetDirectoryName(sheetPath)!);
return rc;

static int Preview(string sheetPath, string text, string outPng, int scale)
{
    var font = Engine.Text.BitmapFont.FromGlyphSheet(File.ReadAllText(sheetPath));
    var layout = new TextLayout();
    // A backslash followed by n, as typed in a shell, becomes a line break. The layout gets the
    // scale, so its glyph positions and size are already in output pixels.
    layout.Build(font, text.Replace("\\n", "\n"), scale, 0, 0, HorizontalAlignment.Left, VerticalAlignment.Top, false);
    // Leaves a margin of one font pixel on each side: a layout 100 wide at scale 4 gives a picture
    // 108 wide.
    int w = layout.Width + 2 * scale, h = layout.Height + 2 * scale;
    var rgba = new byte[w * h * 4];
    for (int i = 0; i < w * h; i++) { rgba[i * 4] = 24; rgba[i * 4 + 1] = 20; rgba[i * 4 + 2] = 37; rgba[i * 4 + 3] = 255; }
    foreach (var g in layout.Glyphs)
        for (int y = 0; y < g.Glyph.Source.Height; y++)
            for (int x = 0; x < g.Glyph.Source.Width; x++)
            {
                // Only the alpha of the atlas matters here; the background shows wherever it is
                // zero, and ink gets one fixed colour.
                if (font.Atlas.GetPixel(g.Glyph.Source.X + x, g.Glyph.Source.Y + y).A == 0) continue;
                for (int sy = 0; sy < scale; sy++)
                    for (int sx = 0; sx < scale; sx++)
                    {
                        // Margin, glyph position, scaled font pixel and step inside it add up: at
                        // scale 4, a glyph at 20 with x = 2 and sx = 3 gives 4 + 20 + 8 + 3 = 35.
                        int px = scale + g.X + x * scale + sx, py = scale + g.Y + y * scale + sy;
                        int o = (py * w + px) * 4;
                        rgba[o] = 240; rgba[o + 1] = 236; rgba[o + 2] = 214;
                    }
            }
    using var stream = File.Create(outPng);
    new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, stream);
    return 0;
}
