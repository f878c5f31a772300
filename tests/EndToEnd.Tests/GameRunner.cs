using System.Diagnostics;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>What one run of the game did.</summary>
public sealed record GameRun(int ExitCode, string Output, string Errors, bool TimedOut)
{
    public string All => Output + Errors;
}

/// <summary>
/// Finds the built game (src/Game's output for this test build's configuration, else the other one) and runs it
/// as a separate process with a time limit. Screenshots the tests look at are copied to
/// <c>$GK_ARTIFACTS/screenshots</c> (default <c>artifacts/</c> at the repository root).
/// </summary>
public static class GameRunner
{
    public static string RepositoryRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GloamKnights.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"No repository root (GloamKnights.slnx) above {AppContext.BaseDirectory}");
    }

    /// <summary>True when an X server answers at DISPLAY, so windows can be opened (a DISPLAY left over from a server
    /// that is gone counts as none: the game would refuse to run there).</summary>
    public static bool HasDisplay => hasDisplay.Value;

    private static readonly Lazy<bool> hasDisplay = new(() => DisplayProbe.Answers(Environment.GetEnvironmentVariable("DISPLAY")));

    /// <summary>The game's main assembly, built for this configuration if possible, else null.</summary>
    public static string? FindGame()
    {
        string mine = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string other = mine == "Release" ? "Debug" : "Release";
        foreach (var config in new[] { mine, other })
        {
            var dll = Path.Combine(RepositoryRoot, "src", "Game", "bin", config, "net10.0", "GloamKnights.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    /// <summary>Runs the game with <paramref name="args"/>; without a built game, builds and runs it through
    /// <c>dotnet run</c>.</summary>
    public static GameRun Run(IEnumerable<string> args, TimeSpan? timeout = null, IDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = RepositoryRoot,
        };
        var game = FindGame();
        if (game is not null) psi.ArgumentList.Add(game);
        else
        {
            foreach (var a in new[] { "run", "--project", Path.Combine(RepositoryRoot, "src", "Game"), "--" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
            }

        using var p = Process.Start(psi) ?? throw new InvalidOperationException("Could not start the game");
        var output = new StringBuilder();
        var errors = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool finished = p.WaitForExit((int)(timeout ?? TimeSpan.FromSeconds(120)).TotalMilliseconds);
        if (!finished)
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        else p.WaitForExit(); // drains the output readers
        return new GameRun(finished ? p.ExitCode : -1, output.ToString(), errors.ToString(), !finished);
    }

    /// <summary>Copies a screenshot where people and CI collect them; returns the copy's path.</summary>
    public static string Keep(string screenshot, string name)
    {
        var root = Environment.GetEnvironmentVariable("GK_ARTIFACTS") is { Length: > 0 } a ? a : Path.Combine(RepositoryRoot, "artifacts");
        var dir = Path.Combine(root, "screenshots");
        Directory.CreateDirectory(dir);
        var target = Path.Combine(dir, name);
        File.Copy(screenshot, target, overwrite: true);
        return target;
    }

    /// <summary>A fresh empty folder under the system's temporary folder.</summary>
    public static string TempDir(string prefix) => Directory.CreateTempSubdirectory(prefix).FullName;
}
