/*
 * Reads the command line, finds the content folder and then takes one of three paths. An audit
 * loads the palette, lists the findings about pictures and returns before anything is built, so it
 * wins when --check is given too. Otherwise every sheet is built in memory, and the one result
 * object is either compared with the disk or written to it, with optional enlarged previews. Exit
 * code 2 means bad arguments or no content folder, 1 means errors, stale files or audit findings,
 * and 0 means none of these.
 */
using ArtBuilder;

// Rebuilds every sprite sheet from its text-grid source (see README.md).
//   dotnet run --project tools/ArtBuilder [-- --check | --audit] [--root <content folder>] [--preview <folder> [--scale N]]
bool check = false, audit = false;
string? root = null, preview = null;
int scale = 8;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--check": check = true; break;
        case "--audit": audit = true; break;
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--preview" when i + 1 < args.Length: preview = args[++i]; break;
        // The guard is part of the match, so "--scale 0" or "--scale big" falls through to the
        // usage message and exit code 2.
        case "--scale" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s) && s > 0: scale = s; i++; break;
        default:
            Console.Error.WriteLine($"ArtBuilder: unknown argument '{args[i]}'. Usage: [--check] [--audit] [--root <content>] [--preview <folder> [--scale N]]");
            return 2;
    }
}

var contentRoot = Builder.FindContentRoot(root);
if (contentRoot is null)
{
    Console.Error.WriteLine("ArtBuilder: no content folder with palette.json found (use --root)");
    return 2;
}

if (audit)
{
    ArtPalette palette;
    try { palette = ArtPalette.Load(Path.Combine(contentRoot, "palette.json")); }
    catch (Exception e) when (e is ArtException or IOException or System.Text.Json.JsonException or InvalidOperationException)
    {
        Console.Error.WriteLine($"error: palette: {e.Message}");
        return 1;
    }
    var findings = PaletteAudit.Run(contentRoot, palette);
    // A negative pixel count marks an entry whose FirstColor holds a message instead of a colour;
    // it still counts towards the total and the exit code.
    foreach (var f in findings)
        Console.WriteLine(f.OffPalettePixels < 0
            ? $"{Path.GetRelativePath(contentRoot, f.Path)}: {f.FirstColor}"
            : $"{Path.GetRelativePath(contentRoot, f.Path)}: {f.OffPalettePixels} pixels off the palette, first at ({f.FirstX}, {f.FirstY}): {f.FirstColor}");
    Console.WriteLine($"ArtBuilder: {findings.Count} pictures with pixels off the palette");
    return findings.Count == 0 ? 0 : 1;
}

var result = Builder.Build(contentRoot);
// Errors do not stop the run: the outputs that were built are still checked or written, and the
// exit code reports the failure at the end.
foreach (var e in result.Errors) Console.Error.WriteLine($"error: {e}");

if (check)
{
    Builder.Check(result);
    foreach (var s in result.Stale) Console.Error.WriteLine($"out of date: {Path.GetRelativePath(contentRoot, s)}");
    if (result.Stale.Count > 0) Console.Error.WriteLine("Run: dotnet run --project tools/ArtBuilder");
    Console.WriteLine($"ArtBuilder: {result.Sheets} sheets checked, {result.Stale.Count} out of date, {result.Errors.Count} errors");
    return result.Errors.Count == 0 && result.Stale.Count == 0 ? 0 : 1;
}

int written = Builder.WriteChanged(result);
if (preview is not null)
{
    Directory.CreateDirectory(preview);
    foreach (var o in result.Outputs)
        if (o.Path.EndsWith(".png", StringComparison.Ordinal))
        {
            // Flattens the relative path so all previews fit in one folder: "sprites/hero.png"
            // becomes "sprites_hero.png".
            var name = Path.GetRelativePath(contentRoot, o.Path).Replace('/', '_').Replace('\\', '_');
            File.WriteAllBytes(Path.Combine(preview, name), SheetWriter.Enlarge(o.Bytes, scale));
        }
}
Console.WriteLine($"ArtBuilder: {result.Sheets} sheets, {written} files written, {result.Errors.Count} errors");
return result.Errors.Count == 0 ? 0 : 1;
