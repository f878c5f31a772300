namespace ArtBuilder;

/// <summary>One file the builder produces, with its bytes.</summary>
public sealed record BuildOutput(string Path, byte[] Bytes);

/// <summary>Everything one run produced or found wrong.</summary>
public sealed class BuildResult
{
    public List<BuildOutput> Outputs { get; } = new();
    public List<string> Errors { get; } = new();
    /// <summary>Outputs whose file on disk differs from what the sources give (or is missing).</summary>
    public List<string> Stale { get; } = new();
    public int Sheets { get; set; }
}

/// <summary>Builds every <c>art/**/*.art</c> under a content folder into <c>sprites/**</c>, plus the palette atlas.</summary>
public static class Builder
{
    public static BuildResult Build(string contentRoot)
    {
        var result = new BuildResult();
        ArtPalette palette;
        try { palette = ArtPalette.Load(Path.Combine(contentRoot, "palette.json")); }
        catch (Exception e) when (e is ArtException or IOException or System.Text.Json.JsonException or InvalidOperationException)
        {
            result.Errors.Add($"palette: {e.Message}");
            return result;
        }

        if (palette.AtlasImage.Length > 0)
            result.Outputs.Add(new BuildOutput(Path.Combine(contentRoot, palette.AtlasImage), SheetWriter.WriteAtlas(palette)));

        var artRoot = Path.Combine(contentRoot, "art");
        if (!Directory.Exists(artRoot)) return result;
        var files = Directory.GetFiles(artRoot, "*.art", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var rel = Path.GetRelativePath(artRoot, file).Replace('\\', '/');
            var sheetName = rel[..^".art".Length];
            try
            {
                var sheet = ArtParser.Parse(File.ReadAllText(file), sheetName, palette, "art/" + rel);
                var (png, json) = SheetWriter.Write(sheet);
                var basePath = Path.Combine(contentRoot, "sprites", sheetName);
                result.Outputs.Add(new BuildOutput(basePath + ".png", png));
                result.Outputs.Add(new BuildOutput(basePath + ".json", json));
                result.Sheets++;
            }
            catch (ArtException e) { result.Errors.Add(e.Message); }
        }
        return result;
    }

    /// <summary>Writes outputs whose bytes changed; returns how many files were written.</summary>
    public static int WriteChanged(BuildResult result)
    {
        int written = 0;
        foreach (var o in result.Outputs)
        {
            if (File.Exists(o.Path) && File.ReadAllBytes(o.Path).AsSpan().SequenceEqual(o.Bytes)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(o.Path)!);
            var tmp = o.Path + ".tmp";
            File.WriteAllBytes(tmp, o.Bytes);
            File.Move(tmp, o.Path, overwrite: true);
            written++;
        }
        return written;
    }

    /// <summary>Fills <see cref="BuildResult.Stale"/> with outputs that differ from the files on disk.</summary>
    public static void Check(BuildResult result)
    {
        foreach (var o in result.Outputs)
            if (!File.Exists(o.Path) || !File.ReadAllBytes(o.Path).AsSpan().SequenceEqual(o.Bytes))
                result.Stale.Add(o.Path);
    }

    /// <summary>The content folder: the given one, else the first <c>content/palette.json</c> found walking up
    /// from the working folder, then from the tool's own folder.</summary>
    public static string? FindContentRoot(string? given)
    {
        if (given is not null) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "palette.json"))) return candidate;
            }
        }
        return null;
    }
}

/// <summary>Finds pictures under <c>sprites/</c> with pixels that are neither a palette colour nor fully transparent
/// (pictures drawn outside the tool). The skin editor's atlas, which holds extras on purpose, is skipped.</summary>
public static class PaletteAudit
{
    public sealed record Finding(string Path, int OffPalettePixels, int FirstX, int FirstY, string FirstColor);

    public static List<Finding> Run(string contentRoot, ArtPalette palette)
    {
        var findings = new List<Finding>();
        var sprites = Path.Combine(contentRoot, "sprites");
        if (!Directory.Exists(sprites)) return findings;
        var atlas = palette.AtlasImage.Length > 0 ? Path.GetFullPath(Path.Combine(contentRoot, palette.AtlasImage)) : "";
        var files = Directory.GetFiles(sprites, "*.png", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (Path.GetFullPath(file) == atlas) continue;
            StbImageSharp.ImageResult img;
            try { img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(file), StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
            catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException)
            {
                findings.Add(new Finding(file, -1, 0, 0, "unreadable: " + e.Message));
                continue;
            }
            int bad = 0, fx = 0, fy = 0;
            string first = "";
            var d = img.Data;
            for (int i = 0; i < img.Width * img.Height; i++)
            {
                byte r = d[i * 4], g = d[i * 4 + 1], b = d[i * 4 + 2], a = d[i * 4 + 3];
                if (a == 0 || (a == 255 && palette.IsPaletteColor(r, g, b))) continue;
                if (bad++ == 0) { fx = i % img.Width; fy = i / img.Width; first = $"#{r:x2}{g:x2}{b:x2} alpha {a}"; }
            }
            if (bad > 0) findings.Add(new Finding(file, bad, fx, fy, first));
        }
        return findings;
    }
}
