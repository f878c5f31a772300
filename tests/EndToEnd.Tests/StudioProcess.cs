/*
 * Runs the server in a child process and gives a test its address, its data folder and its event
 * totals. The constructor copies the sample data, starts the process and then reads its output
 * until the address appears, so a finished object has a usable Url. After that, SetRemote reaches
 * the server through the copied table on disk, while EventCounts asks it over HTTP with the key
 * handed over at start.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace EndToEnd.Tests;

/// <summary>
/// The studio server as its own process, the way the README starts it, on a free port over a copy of the sample
/// data with its own database. Stopped (killed) on dispose.
/// </summary>
public sealed class StudioProcess : IDisposable
{
    private readonly Process process;
    /// <summary>
    /// A new key for each instance; the child's environment and the header in EventCounts must
    /// carry the same value.
    /// </summary>
    private readonly string statsKey = Guid.NewGuid().ToString("N");

    public StudioProcess(string root, params string[] extraArgs)
    {
        DataDir = Path.Combine(root, "studio-data");
        Copy(Path.Combine(GameRunner.RepositoryRoot, "tools", "StudioServer", "sample-data"), DataDir);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var dll = FindServer();
        // A built server is run directly; otherwise "dotnet run" builds it first, and "--" keeps
        // the arguments that follow for the server.
        if (dll is not null) psi.ArgumentList.Add(dll);
        else foreach (var a in new[] { "run", "--project", Path.Combine(GameRunner.RepositoryRoot, "tools", "StudioServer"), "--" }) psi.ArgumentList.Add(a);
        // Port 0 lets the system pick a free port, which is why the address has to be read from
        // the output.
        foreach (var a in new[] { "--port", "0", "--data", DataDir, "--db", Path.Combine(root, "analytics.db") }.Concat(extraArgs)) psi.ArgumentList.Add(a);
        psi.Environment["STUDIO_Studio__StatsKey"] = statsKey; // the stats answer only with the key
        process = Process.Start(psi) ?? throw new InvalidOperationException("The studio server did not start");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = process.StandardOutput.ReadLine();
            if (line is null) break;
            // The group stops after the port digits, so Url has no trailing slash and paths
            // appended to it start with one.
            var m = Regex.Match(line, @"listening on (http://127\.0\.0\.1:\d+)");
            if (m.Success) { Url = m.Groups[1].Value; return; }
        }
        Dispose();
        throw new InvalidOperationException("The studio server did not say where it listens: " + process.StandardError.ReadToEnd());
    }

    public string Url { get; } = "";
    public string DataDir { get; }

    private static string? FindServer()
    {
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(GameRunner.RepositoryRoot, "tools", "StudioServer", "bin", config, "net10.0", "StudioServer.dll");
            if (File.Exists(dll)) return dll;
        }
        return null;
    }

    /// <summary>Sets remote settings in the served table (read by the server at each request, so a change made before
    /// the game starts is what the game gets).</summary>
    public void SetRemote(IReadOnlyDictionary<string, string> values)
    {
        string table = Path.Combine(DataDir, "gloamknights", "AdData.csv");
        // Rows whose first column is being set are dropped and the new ones go at the end: setting
        // A to 5 turns "A,1", "B,2" into "B,2", "A,5".
        var lines = File.ReadAllLines(table).Where(l => !values.ContainsKey(l.Split(',')[0])).ToList();
        lines.AddRange(values.Select(kv => kv.Key + "," + kv.Value));
        File.WriteAllLines(table, lines);
    }

    /// <summary>The server's analytics totals per event.</summary>
    public Dictionary<string, long> EventCounts()
    {
        using var client = new HttpClient();
        client.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", statsKey);
        var json = client.GetStringAsync(Url + "/Interact/stats").GetAwaiter().GetResult();
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("events").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt64());
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (file.Contains(Path.DirectorySeparatorChar + ".")) continue;
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Does not overwrite, so a second instance on the same root would throw here.
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        // The whole tree is killed because under "dotnet run" the server is a child of the process
        // started here.
        try { if (!process.HasExited) process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit(5000);
        process.Dispose();
    }
}
