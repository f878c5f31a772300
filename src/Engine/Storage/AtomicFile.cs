using System.Globalization;

namespace Engine.Storage;

/// <summary>
/// Crash-safe file writes and the handling of damaged files. A write goes to a temporary file in the same folder,
/// is flushed to the disk and then renamed over the target, so a crash leaves either the old file or the new one,
/// never half of either.
/// </summary>
public static class AtomicFile
{
    /// <summary>Ending of the temporary files a write uses; listings skip these.</summary>
    public const string TemporarySuffix = ".tmp~";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> atomically, creating the folder if needed.
    /// Failures are logged and reported as false; the old file, if any, is left as it was.</summary>
    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        if (TryWriteAllBytes(path, bytes, out string? error)) return true;
        Log.Error($"Cannot write file {path}: {error}");
        return false;
    }

    /// <summary>Like <see cref="WriteAllBytes"/> but leaves the logging to the caller: false with the cause in
    /// <paramref name="error"/> when the write failed.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        string? temp = null;
        error = null;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full)!;
            if (Directory.Exists(full))
            {
                error = "a folder of that name is in the file's place";
                return false;
            }
            Directory.CreateDirectory(folder);
            temp = TemporaryPath(folder, Path.GetFileName(full));
            WriteTemporary(temp, bytes);
            File.Move(temp, full, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>Removes temporary files that an interrupted write of <paramref name="path"/> left behind (a crash
    /// between creating and renaming them). Only names of this class's own pattern for that file are touched.
    /// Returns how many were removed.</summary>
    public static int RemoveStaleTemporaries(string path)
    {
        int removed = 0;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full)!;
            if (!Directory.Exists(folder)) return 0;
            string prefix = "." + Path.GetFileName(full) + ".";
            foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
            {
                if (!IsTemporaryOf(Path.GetFileName(candidate), prefix)) continue;
                try { File.Delete(candidate); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot remove a temporary file left by an interrupted write, {candidate}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Cannot look for temporary files left beside {path}: {e.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by interrupted writes of {path}");
        return removed;
    }

    /// <summary>Removes every temporary file an interrupted write left in <paramref name="folder"/> and its
    /// sub-folders (a crash during a skin save, a download, a settings write): run once at start, before anything
    /// writes. Only names of this class's own pattern are touched. Returns how many were removed.</summary>
    public static int RemoveStaleTemporariesIn(string folder)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            var options = new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
            foreach (var candidate in Directory.EnumerateFiles(folder, "*" + TemporarySuffix, options))
            {
                if (!IsTemporaryName(Path.GetFileName(candidate))) continue;
                try { File.Delete(candidate); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"Cannot remove a temporary file left by an interrupted write, {candidate}: {e.Message}");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Cannot look for temporary files left in {folder}: {e.Message}");
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left by interrupted writes in {folder}");
        return removed;
    }

    // ".<any name>.<32 hex digits>.tmp~"
    private static bool IsTemporaryName(string fileName)
    {
        if (fileName.Length < 1 + 1 + 33 + TemporarySuffix.Length || fileName[0] != '.') return false;
        int idEnd = fileName.Length - TemporarySuffix.Length;
        int dot = idEnd - 33;
        if (dot < 2 || fileName[dot] != '.') return false;
        return IsTemporaryOf(fileName, fileName[..(dot + 1)]);
    }

    // ".<name>.<32 hex digits>.tmp~", exactly what TemporaryPath makes.
    private static bool IsTemporaryOf(string fileName, string prefix)
    {
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(TemporarySuffix, StringComparison.Ordinal)) return false;
        var id = fileName.AsSpan(prefix.Length, fileName.Length - prefix.Length - TemporarySuffix.Length);
        if (id.Length != 32) return false;
        foreach (char c in id) if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Writes <paramref name="bytes"/> atomically to a new file in <paramref name="folder"/>: the name
    /// <paramref name="fileName"/>, or when that exists the first free "name (2).ext", "name (3).ext", …
    /// An existing file is never replaced. Returns the path written, or null (logged) on failure.</summary>
    public static string? WriteNew(string folder, string fileName, ReadOnlySpan<byte> bytes)
    {
        string? temp = null;
        try
        {
            folder = Path.GetFullPath(folder);
            Directory.CreateDirectory(folder);
            string written = TemporaryPath(folder, fileName);
            temp = written;
            WriteTemporary(written, bytes);
            string stem = Path.GetFileNameWithoutExtension(fileName);
            string ext = Path.GetExtension(fileName);
            for (int n = 1; n < 10000; n++)
            {
                string target = Path.Combine(folder, n == 1 ? fileName : $"{stem} ({n}){ext}");
                if (File.Exists(target)) continue;
                try
                {
                    File.Move(written, target, overwrite: false);
                    temp = null;
                    return target;
                }
                catch (IOException) when (File.Exists(target))
                {
                    // Someone else took the name between the check and the rename: try the next one.
                }
            }
            Log.Error($"Cannot write {fileName} in {folder}: no free file name");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write {fileName} in {folder}: {e.Message}");
            return null;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
    }

    /// <summary>
    /// Renames a damaged file to "&lt;name&gt;.damaged-&lt;UTC timestamp&gt;" beside it (with "-2", "-3", … if that
    /// name is taken) so that it is kept for a person to look at and never overwritten. Returns the new path, or null
    /// when the file could not be moved (logged).
    /// </summary>
    public static string? MoveAside(string path, string reason) => SetAside(path, reason, copy: false);

    /// <summary>Like <see cref="MoveAside"/> but keeps the original in place and puts a copy aside.</summary>
    public static string? CopyAside(string path, string reason) => SetAside(path, reason, copy: true);

    private static string? SetAside(string path, string reason, bool copy)
    {
        if (Directory.Exists(path))
        {
            // A folder is not ours to move or copy; say what is there instead of a "file not found".
            Log.Error($"{reason}; a folder is in the file's place and is left where it is: {path}");
            return null;
        }
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (int n = 1; n < 1000; n++)
        {
            string aside = n == 1 ? $"{path}.damaged-{stamp}" : $"{path}.damaged-{stamp}-{n}";
            if (File.Exists(aside)) continue;
            try
            {
                if (copy) File.Copy(path, aside, overwrite: false);
                else File.Move(path, aside, overwrite: false);
                Log.Warning($"{reason}; the file was {(copy ? "copied" : "moved")} to {aside}");
                return aside;
            }
            catch (IOException) when (File.Exists(aside))
            {
                // Taken in the meantime: next suffix.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"{reason}; the file could not be set aside ({e.Message}) and is left where it is: {path}");
                return null;
            }
        }
        Log.Error($"{reason}; no free name to set the file aside: {path}");
        return null;
    }

    private static string TemporaryPath(string folder, string fileName) =>
        Path.Combine(folder, $".{fileName}.{Guid.NewGuid():N}{TemporarySuffix}");

    /// <summary>A fresh temporary file name beside <paramref name="target"/>, of the pattern the start-up sweep
    /// removes: for a file written bit by bit (a download) and renamed over the target once it is whole.</summary>
    public static string TemporaryPathFor(string target)
    {
        string full = Path.GetFullPath(target);
        return TemporaryPath(Path.GetDirectoryName(full)!, Path.GetFileName(full));
    }

    // The caller holds the path before the file exists, so a write that fails half way still removes it.
    private static void WriteTemporary(string temp, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot remove temporary file {path}: {e.Message}");
        }
    }
}
