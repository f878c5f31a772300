using System.Text;

namespace Engine.Storage;

/// <summary>
/// The application's persistent data folder: where stored settings and the game's own files live. The game names
/// its folder at start-up with <see cref="Configure"/>; the folder is created on the first write.
/// <para>Every name handed to these operations is relative to the folder ("save.json", "Skins/a.GKSkin") and is
/// checked so that it cannot leave it: rooted paths, "..", "." and empty parts, back slashes, drive colons and
/// control characters are refused with a logged warning. Nothing here throws into the game: failures are logged and
/// reported as null or false.</para>
/// </summary>
public static class DataFolder
{
    private static string? root;
    private static bool warnedUnconfigured;

    /// <summary>The folder the data lives in (absolute). Before <see cref="Configure"/> a folder under the system's
    /// temporary folder is used, so headless tools and tests never touch a player's data.</summary>
    public static string Root
    {
        get
        {
            if (root is not null) return root;
            if (!warnedUnconfigured)
            {
                warnedUnconfigured = true;
                Log.Warning("The data folder was used before it was configured; using a temporary folder");
            }
            root = Path.Combine(Path.GetTempPath(), $"engine-data-{Environment.ProcessId}");
            return root;
        }
    }

    /// <summary>True once <see cref="Configure"/> has chosen the folder.</summary>
    public static bool IsConfigured { get; private set; }

    /// <summary>
    /// Chooses the data folder. In order: <paramref name="overridePath"/> (a command-line option), the environment
    /// variable named <paramref name="environmentVariableName"/>, then the platform's convention with
    /// <paramref name="appFolderName"/> appended (Linux: $XDG_DATA_HOME, else ~/.local/share; Windows: the roaming
    /// application data folder; macOS: ~/Library/Application Support). Returns the chosen folder.
    /// </summary>
    public static string Configure(string appFolderName, string? overridePath = null, string? environmentVariableName = null)
    {
        root = Resolve(appFolderName, overridePath, environmentVariableName, Environment.GetEnvironmentVariable);
        IsConfigured = true;
        Log.Info($"Data folder: {root}");
        return root;
    }

    /// <summary>Resolution rule of <see cref="Configure"/> with the environment passed in (tests).</summary>
    internal static string Resolve(string appFolderName, string? overridePath, string? environmentVariableName,
        Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        if (!string.IsNullOrEmpty(environmentVariableName) && environment(environmentVariableName) is { Length: > 0 } fromVariable)
            return Path.GetFullPath(fromVariable);

        string app = IsSafeFileName(appFolderName) ? appFolderName : Sanitize(appFolderName);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), app);
        string home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", app);
        // XDG: a relative $XDG_DATA_HOME is invalid and must be ignored.
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, app);
        return Path.Combine(home, ".local", "share", app);
    }

    // ---- names ---------------------------------------------------------------------------------------------

    /// <summary>True when <paramref name="name"/> is a plain file or folder name: not empty, no separator, not "."
    /// or "..", no characters that some file system refuses.</summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name == "." || name == ".." || name.Length > 255) return false;
        foreach (char c in name)
            if (c < 32 || c == '/' || c == '\\' || c == ':' || c == '*' || c == '?' || c == '"' || c == '<' || c == '>' || c == '|')
                return false;
        return true;
    }

    /// <summary>True when <paramref name="path"/> is a relative path of plain names joined by '/' that stays inside
    /// the folder it is relative to.</summary>
    public static bool IsSafeRelativePath(string? path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path)) return false;
        foreach (var part in path.Split('/'))
            if (!IsSafeFileName(part)) return false;
        return true;
    }

    /// <summary>Turns any text into a plain file name: separators and refused characters become '_', leading and
    /// trailing spaces and dots are trimmed; an empty result becomes "_".</summary>
    public static string Sanitize(string? name)
    {
        var sb = new StringBuilder(name?.Length ?? 1);
        foreach (char c in name ?? "")
            sb.Append(c < 32 || "/\\:*?\"<>|".Contains(c) ? '_' : c);
        string s = sb.ToString().Trim().Trim('.').Trim();
        if (s.Length > 200) s = s[..200];
        return s.Length == 0 ? "_" : s;
    }

    /// <summary>The absolute path of <paramref name="relativePath"/> inside the folder, or null (logged) when the
    /// name is refused.</summary>
    public static string? FullPath(string relativePath) => Inside(relativePath, "use");

    private static string? Inside(string? relativePath, string operation)
    {
        if (!IsSafeRelativePath(relativePath))
        {
            Log.Warning($"Refused to {operation} '{relativePath}': not a plain name inside the data folder");
            return null;
        }
        string baseFolder = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(baseFolder, relativePath!));
        // The check above already rules out escapes; this is the last word in case a platform reads names differently.
        string prefix = Path.EndsInDirectorySeparator(baseFolder) ? baseFolder : baseFolder + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal))
        {
            Log.Warning($"Refused to {operation} '{relativePath}': it leads outside the data folder");
            return null;
        }
        return full;
    }

    // ---- files ---------------------------------------------------------------------------------------------

    /// <summary>True when the file exists (false for refused names).</summary>
    public static bool Exists(string relativePath)
    {
        string? full = Inside(relativePath, "look for");
        return full is not null && File.Exists(full);
    }

    /// <summary>The file's bytes; null when it is missing, unreadable or the name is refused (each logged).</summary>
    public static byte[]? ReadAllBytes(string relativePath)
    {
        string? full = Inside(relativePath, "read");
        if (full is null) return null;
        if (!File.Exists(full))
        {
            Log.Warning($"File not found in the data folder: {relativePath}");
            return null;
        }
        return ReadFull(full, relativePath);
    }

    /// <summary>Reads the file's bytes. A missing file returns false quietly; read errors and refused names are logged.</summary>
    public static bool TryReadAllBytes(string relativePath, out byte[] bytes)
    {
        bytes = Array.Empty<byte>();
        string? full = Inside(relativePath, "read");
        if (full is null || !File.Exists(full)) return false;
        if (ReadFull(full, relativePath) is not { } read) return false;
        bytes = read;
        return true;
    }

    private static byte[]? ReadFull(string full, string relativePath)
    {
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read {relativePath} from the data folder: {e.Message}");
            return null;
        }
    }

    /// <summary>The file as text (UTF-8 unless it starts with another byte-order mark); null like <see cref="ReadAllBytes"/>.</summary>
    public static string? ReadAllText(string relativePath)
    {
        var bytes = ReadAllBytes(relativePath);
        return bytes is null ? null : DecodeText(bytes);
    }

    /// <summary>Reads the file as text; a missing file returns false quietly.</summary>
    public static bool TryReadAllText(string relativePath, out string text)
    {
        text = "";
        if (!TryReadAllBytes(relativePath, out var bytes)) return false;
        text = DecodeText(bytes);
        return true;
    }

    /// <summary>Replaces (or creates) the file atomically, creating sub-folders. False (logged) on failure.</summary>
    public static bool WriteAllBytes(string relativePath, ReadOnlySpan<byte> bytes)
    {
        string? full = Inside(relativePath, "write");
        return full is not null && AtomicFile.WriteAllBytes(full, bytes);
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) atomically.</summary>
    public static bool WriteAllText(string relativePath, string text) =>
        WriteAllBytes(relativePath, Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>Deletes the file. True when it is gone afterwards (also when it never existed).</summary>
    public static bool Delete(string relativePath)
    {
        string? full = Inside(relativePath, "delete");
        if (full is null) return false;
        try
        {
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot delete {relativePath} from the data folder: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Names of the files matching <paramref name="pattern"/> ('*' and '?' wildcards, e.g. "*.GKSkin") directly in
    /// the data folder or in its sub-folder <paramref name="subFolder"/>, relative to the data folder, sorted.
    /// Temporary files of unfinished writes are never listed. A missing folder lists nothing.
    /// </summary>
    public static List<string> List(string pattern = "*", string? subFolder = null)
    {
        var names = new List<string>();
        if (pattern is null || !IsSafeFileName(pattern.Replace('*', 'x').Replace('?', 'x')))
        {
            Log.Warning($"Refused to list '{pattern}': a pattern is a plain file name with wildcards");
            return names;
        }
        string? folder = subFolder is null ? Path.GetFullPath(Root) : Inside(subFolder, "list");
        if (folder is null || !Directory.Exists(folder)) return names;
        try
        {
            var options = new EnumerationOptions { MatchType = MatchType.Simple, RecurseSubdirectories = false, IgnoreInaccessible = true };
            foreach (var path in Directory.EnumerateFiles(folder, pattern, options))
            {
                string name = Path.GetFileName(path);
                if (name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal)) continue;
                names.Add(subFolder is null ? name : $"{subFolder}/{name}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot list the data folder: {e.Message}");
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    internal static string DecodeText(byte[] bytes)
    {
        // StreamReader-like detection of a byte-order mark, UTF-8 otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
