using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// A game run paced in real time, driven by real X key events (xdotool, through the X test extension, as a
/// keyboard would send them). The test waits for lines of the game's log before it presses, so the keys land
/// on the screen they are meant for whatever the start-up took.
/// </summary>
public sealed class RealKeys : IDisposable
{
    private readonly Task<GameRun> game;
    private readonly string log;
    private readonly string window;

    public static bool Available => GameRunner.HasDisplay && Xdotool(out _, "version") == 0;

    public RealKeys(string data, IEnumerable<string> args)
    {
        log = Path.Combine(data, "log.txt");
        var all = new List<string> { "--data-dir", data, "--fixed-dt", "0.0166667", "--seed", "3" };
        all.AddRange(args);
        game = Task.Run(() => GameRunner.Run(all, TimeSpan.FromSeconds(150)));
        if (Xdotool(out string id, "search", "--sync", "--onlyvisible", "--name", "Gloam Knights") != 0)
            throw new InvalidOperationException("the game's window did not appear");
        window = id.Split('\n')[0].Trim();
        Xdotool(out _, "windowfocus", "--sync", window);
    }

    /// <summary>The log so far.</summary>
    public string Log => File.Exists(log) ? ReadShared(log) : "";

    /// <summary>Waits until the log holds <paramref name="text"/> (counted from the start) at least
    /// <paramref name="times"/> times.</summary>
    public void WaitFor(string text, int times = 1, double seconds = 40)
    {
        var watch = Stopwatch.StartNew();
        while (Count(Log, text) < times)
        {
            if (game.IsCompleted) throw new InvalidOperationException($"the game ended before logging '{text}'");
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no '{text}' in the log after {seconds} s:\n{Log}");
            Thread.Sleep(50);
        }
    }

    public static int Count(string haystack, string text)
    {
        int n = 0;
        for (int i = haystack.IndexOf(text, StringComparison.Ordinal); i >= 0; i = haystack.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Taps keys (X key names: Return, Escape, Down, Right, e…); each goes down and up at once, quicker
    /// than a frame.</summary>
    public void Tap(params string[] keys)
    {
        foreach (var key in keys)
        {
            Xdotool(out _, "key", "--delay", "0", key);
            Thread.Sleep(40);
        }
    }

    /// <summary>Taps <paramref name="key"/> every half second until the log holds <paramref name="text"/>: for a key
    /// the game rightly ignores until a moment the log does not mark (the scene's cover lifting).</summary>
    public void TapUntil(string key, string text, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (Count(Log, text) == 0)
        {
            if (game.IsCompleted) throw new InvalidOperationException($"the game ended before logging '{text}'");
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no '{text}' in the log after {seconds} s of {key}:\n{Log}");
            Tap(key);
            Thread.Sleep(500);
        }
    }

    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Waits for the run to end (its frame count) and checks it ended well.</summary>
    public GameRun End()
    {
        var run = game.Result;
        Assert.False(run.TimedOut, "the game did not quit after its frames");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        return run;
    }

    public void Dispose()
    {
        try { game.Wait(TimeSpan.FromSeconds(150)); } catch (AggregateException) { }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>Runs xdotool once and gives its exit code (-1 when it is missing or hangs) and its output.</summary>
    internal static int Xdotool(out string output, params string[] args)
    {
        output = "";
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(20_000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
