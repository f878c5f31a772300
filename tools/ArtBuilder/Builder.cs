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
