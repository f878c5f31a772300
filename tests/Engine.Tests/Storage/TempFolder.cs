/*
 * Gives each test a folder of its own and a record of the log, both ended by Dispose: the folder
 * is deleted and the handler leaves the static log event.
 */
namespace Engine.Tests.Storage;

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Only builds the path; nothing is created, so tests can name files that must not exist yet.
    /// </summary>
    public string this[string name] => System.IO.Path.Combine(Path, name);

    /// <summary>Every file below the folder, relative, sorted.</summary>
    public string[] AllFiles() => Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories)
        .Select(f => System.IO.Path.GetRelativePath(Path, f).Replace('\\', '/')).OrderBy(f => f, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        // Deleting is best effort: a file still held open must not fail a test that has passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Guarded by its own lock, as lines may arrive from other threads; Lines hands out a copy that
    /// can be enumerated meanwhile.
    /// </summary>
    private readonly List<LogLine> lines = new();
    public LogCapture() { Log.LineLogged += OnLine; }
    private void OnLine(LogLine line) { lock (lines) lines.Add(line); }
    public List<LogLine> Lines { get { lock (lines) return lines.ToList(); } }
    public List<LogLine> AtLeast(LogLevel level) => Lines.Where(l => l.Level >= level).ToList();
    public void Dispose() => Log.LineLogged -= OnLine;
}
