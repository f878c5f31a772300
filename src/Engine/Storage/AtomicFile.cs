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
        string? temp = null;
        try
        {
            string full = Path.GetFullPath(path);
            string folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            temp = WriteTemporary(folder, Path.GetFileName(full), bytes);
            File.Move(temp, full, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot write file {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (temp is not null) TryDelete(temp);
        }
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
            string written = WriteTemporary(folder, fileName, bytes);
            temp = written;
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

    private static string WriteTemporary(string folder, string fileName, ReadOnlySpan<byte> bytes)
    {
        string temp = Path.Combine(folder, $".{fileName}.{Guid.NewGuid():N}{TemporarySuffix}");
        using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        return temp;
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
