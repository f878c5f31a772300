namespace Engine;

public enum LogLevel { Information, Warning, Error }

/// <summary>One line the game logged.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, DateTime At);

/// <summary>Information, warning and error lines to the console, the log file and any listener (the debug console,
/// tests).</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static readonly Queue<LogLine> recent = new();

    /// <summary>How many recent lines are kept for the on-screen console.</summary>
    public const int RecentCapacity = 200;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLine>? LineLogged;

    /// <summary>Write lines to the console too (off in tests that want quiet output).</summary>
    public static bool ToConsole { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Information, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Starts (or moves) the log file. Failing to open it is reported on the console only.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            try
            {
                file?.Dispose();
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                file = null;
                Console.Error.WriteLine($"[warning] Cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    /// <summary>The most recent lines, oldest first.</summary>
    public static LogLine[] Recent()
    {
        lock (gate) return recent.ToArray();
    }

    private static void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message, DateTime.Now);
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > RecentCapacity) recent.Dequeue();
            string tag = level switch { LogLevel.Warning => "warning", LogLevel.Error => "error", _ => "info" };
            string text = $"[{tag}] {message}";
            if (ToConsole)
            {
                if (level == LogLevel.Error) Console.Error.WriteLine(text); else Console.WriteLine(text);
            }
            try { file?.WriteLine($"{line.At:HH:mm:ss.fff} {text}"); }
            catch (IOException) { file = null; }
        }
        LineLogged?.Invoke(line);
    }
}
