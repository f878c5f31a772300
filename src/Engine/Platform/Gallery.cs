using Engine.Storage;

namespace Engine.Platform;

/// <summary>Answer to a question about permission to save pictures.</summary>
public enum GalleryPermission { Denied = 0, Granted = 1, ShouldAsk = 2 }

/// <summary>
/// Saves pictures where the player keeps pictures: the user's pictures folder, in an album sub-folder. On Linux the
/// folder is $XDG_PICTURES_DIR, else the XDG_PICTURES_DIR entry of ~/.config/user-dirs.dirs, else ~/Pictures; on
/// Windows and macOS the system's pictures folder. A desktop needs no permission, so the permission query and request
/// always answer <see cref="GalleryPermission.Granted"/>.
/// </summary>
public static class Gallery
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>When set, pictures go under this folder instead of the user's pictures folder (tests, tools).</summary>
    public static string? PicturesRootOverride { get; set; }

    /// <summary>The folder albums are created in.</summary>
    public static string PicturesRoot => PicturesRootOverride is { Length: > 0 } root
        ? Path.GetFullPath(root)
        : ResolvePicturesRoot(Environment.GetEnvironmentVariable, ReadTextOrNull);

    /// <summary>Whether the game may save pictures: always granted on a desktop.</summary>
    public static GalleryPermission CheckPermission() => GalleryPermission.Granted;

    /// <summary>Asks for permission to save pictures; <paramref name="answered"/> runs at once with the answer.</summary>
    public static void RequestPermission(Action<GalleryPermission>? answered)
    {
        if (answered is null) return;
        try { answered(GalleryPermission.Granted); }
        catch (Exception e) { Log.Error($"Gallery permission callback failed: {e}"); }
    }

    /// <summary>
    /// Writes PNG bytes as a new picture "&lt;pictures&gt;/&lt;album&gt;/&lt;file name&gt;.png" (atomically; an existing
    /// picture of that name is kept and the new one is numbered). Album and file names are reduced to plain names and
    /// ".png" is added when missing. <paramref name="completed"/> runs before this returns with (true, saved path) or
    /// (false, reason); failures are logged. Returns the success.
    /// </summary>
    public static bool SaveImage(byte[] pngBytes, string albumName, string fileName, Action<bool, string?>? completed)
    {
        string? path = null;
        string? error = null;
        if (pngBytes is null || pngBytes.Length < PngSignature.Length || !pngBytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            error = "the picture is not PNG data";
        else
        {
            string name = DataFolder.Sanitize(fileName);
            if (!name.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) name += ".png";
            string folder = Path.Combine(PicturesRoot, DataFolder.Sanitize(albumName));
            path = AtomicFile.WriteNew(folder, name, pngBytes);
            if (path is null) error = $"the picture could not be written in {folder}";
        }
        bool ok = path is not null;
        if (ok) Log.Info($"Picture saved to {path}");
        else Log.Error($"Cannot save picture '{fileName}' to the gallery: {error}");
        if (completed is not null)
        {
            try { completed(ok, ok ? path : error); }
            catch (Exception e) { Log.Error($"Gallery completion callback failed: {e}"); }
        }
        return ok;
    }

    /// <summary>The pictures folder from the environment and the XDG user-dirs file (passed in for tests).</summary>
    internal static string ResolvePicturesRoot(Func<string, string?> environment, Func<string, string?> readFile)
    {
        if (OperatingSystem.IsWindows())
            return Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string fallback = Path.Combine(home, "Pictures");
        if (OperatingSystem.IsMacOS()) return fallback;

        if (environment("XDG_PICTURES_DIR") is { Length: > 0 } direct && Path.IsPathRooted(direct)) return direct;

        string config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } text && ParseUserDirs(text, "XDG_PICTURES_DIR", home) is { } fromFile)
            return fromFile;
        return fallback;
    }

    /// <summary>Reads one entry of a user-dirs file: <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>. Values are either
    /// absolute or start with $HOME; an entry equal to the home folder means "not set".</summary>
    internal static string? ParseUserDirs(string text, string key, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#' || !line.StartsWith(key + "=", StringComparison.Ordinal)) continue;
            string value = line[(key.Length + 1)..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            value = value.Replace("\\\"", "\"");
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
            else if (value.StartsWith("${HOME}", StringComparison.Ordinal)) value = home + value[7..];
            if (!Path.IsPathRooted(value)) continue;
            found = value; // the last entry wins, as in a shell
        }
        if (found is null) return null;
        return Path.TrimEndingDirectorySeparator(found) == Path.TrimEndingDirectorySeparator(home) ? null : found;
    }

    private static string? ReadTextOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read {path}: {e.Message}");
            return null;
        }
    }
}
