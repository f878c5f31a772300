using StbImageSharp;
using TrailerBuilder;

// Makes a house-ad trailer (an animated GIF) from the game's own screenshots, and optionally its icon:
//   TrailerBuilder --frames DIR --out FILE.gif [--shrink N] [--delay-ms MS] [--first NAME] [--last NAME]
//                  [--icon FILE.png --icon-from NAME --icon-rect X,Y,SIZE]
// DIR holds PNG screenshots (taken in name order); --shrink divides the size by a whole number (nearest pixel,
// so a window at 4× the art's pixels comes back to one art pixel per pixel).
string? dir = null, output = null;
int shrink = 1, delayMs = 83;
string? first = null, last = null, iconOut = null, iconFrom = null, iconRect = null;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--frames": dir = Next(); break;
        case "--out": output = Next(); break;
        case "--shrink": shrink = int.Parse(Next()); break;
        case "--delay-ms": delayMs = int.Parse(Next()); break;
        case "--first": first = Next(); break;
        case "--last": last = Next(); break;
        case "--icon": iconOut = Next(); break;
        case "--icon-from": iconFrom = Next(); break;
        case "--icon-rect": iconRect = Next(); break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}
if (dir is null || output is null || shrink < 1)
{
    Console.Error.WriteLine("Usage: TrailerBuilder --frames DIR --out FILE.gif [--shrink N] [--delay-ms MS]");
    return 2;
}
var files = Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal)
    .Where(f => (first is null || string.CompareOrdinal(Path.GetFileName(f), first) >= 0) && (last is null || string.CompareOrdinal(Path.GetFileName(f), last) <= 0))
    .ToList();
if (files.Count == 0) { Console.Error.WriteLine($"No PNG in {dir}"); return 1; }
GifWriter? gif = null;
int w = 0, h = 0;
foreach (var file in files)
{
    var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
    if (gif is null) { w = img.Width / shrink; h = img.Height / shrink; gif = new GifWriter(w, h); }
    if (img.Width / shrink != w || img.Height / shrink != h) { Console.Error.WriteLine($"{file} differs in size"); return 1; }
    var frame = new byte[w * h * 4];
    for (int y = 0; y < h; y++)
    for (int x = 0; x < w; x++)
        Array.Copy(img.Data, ((y * shrink + shrink / 2) * img.Width + x * shrink + shrink / 2) * 4, frame, (y * w + x) * 4, 4);
    gif.Add(frame, delayMs);
}
if (iconOut is not null && iconFrom is not null && iconRect is not null)
{
    // A square of one screenshot, one art pixel per pixel: the trailer's icon.
    var parts = iconRect.Split(',').Select(int.Parse).ToArray();
    var img = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir, iconFrom)), ColorComponents.RedGreenBlueAlpha);
    int size = parts[2] / shrink;
    var icon = new byte[size * size * 4];
    for (int y = 0; y < size; y++)
    for (int x = 0; x < size; x++)
        Array.Copy(img.Data, ((parts[1] + y * shrink + shrink / 2) * img.Width + parts[0] + x * shrink + shrink / 2) * 4, icon, (y * size + x) * 4, 4);
    using var png = File.Create(iconOut);
    new StbImageWriteSharp.ImageWriter().WritePng(icon, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
    Console.WriteLine($"{iconOut}: {size}×{size}");
}
var bytes = gif!.Encode();
File.WriteAllBytes(output, bytes);
Console.WriteLine($"{output}: {gif.FrameCount} frames of {w}×{h}, {bytes.Length / 1024} KiB");
return 0;
