using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Net;
using Engine.Storage;
using GloamKnights.Ads;
using GloamKnights.Boot;
using GloamKnights.FrontEnd;
using GloamKnights.Online;
using StudioServer;

namespace Bench;

/// <summary>
/// The longest frame of a launch while the studio server misbehaves (<c>quick-faults</c>): for each fault mode,
/// every online path but the connectivity probe answers with that fault at once (the probe answers, so every path is
/// tried), and the game runs its title with the loading screen, its online start-up and its ads, paced at 60 frames
/// per second with the real time limits (10 s), then starts and enters the level. The frame that builds the level is
/// given apart: it is the scene load behind the cover, not online work.
/// </summary>
public static class FaultBench
{
    private static readonly string[] FaultedPaths =
    {
        "/gloamknights/*", "/ruduvod/*", "/api/json", "/skins/*", "/codes/*", "/Interact/*", "/houseads/*",
    };

    public static async Task Run(double titleSeconds)
    {
        Log.ToConsole = false;
        var root = Directory.CreateTempSubdirectory("gk-fault-bench").FullName;
        try
        {
            await using var studio = await StudioApp.StartAsync(new ServerOptions
            {
                Port = 0, DataDir = StudioApp.DefaultDataDir(), DatabasePath = Path.Combine(root, "events.db"), SlowSeconds = 15,
            });
            // A first launch compiles the game's code; its frames say nothing of the faults.
            Launch(studio.Url, Path.Combine(root, "warm-up"), 4);
            Console.WriteLine($"Title for {titleSeconds:0} s at 60 fps, then start; every online path but the probe faulted at once.");
            // Two passes: the first meets each failure path (and its exceptions inside the runtime) for the first time.
            for (int pass = 1; pass <= 2; pass++)
            {
                Console.WriteLine(pass == 1 ? "First pass:" : "Second pass:");
                Console.WriteLine("| fault | longest frame, title and online start-up | longest frame in the level | level build frame | title to level |");
                Console.WriteLine("|---|---|---|---|---|");
                foreach (var mode in new FaultMode?[] { null, FaultMode.Refuse, FaultMode.Status500, FaultMode.Garbage, FaultMode.Slow, FaultMode.Huge, FaultMode.Cut, FaultMode.WrongType })
                {
                    studio.Faults.Clear();
                    if (mode is { } m) foreach (var path in FaultedPaths) studio.Faults.Set(path, m);
                    var r = Launch(studio.Url, Path.Combine(root, $"game-{pass}-" + (mode?.ToString() ?? "none")), titleSeconds);
                    Console.WriteLine($"| {mode?.ToString().ToLowerInvariant() ?? "none (sound server)"} | {r.title:0.0} ms | {r.level:0.0} ms | {r.load:0} ms | {(r.reached ? $"{r.toLevel:0.0} s" : "NOT REACHED")} |");
                }
            }
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    private static (double title, double level, double load, double toLevel, bool reached) Launch(string url, string dataFolder, double titleSeconds)
    {
        using var host = new HeadlessHost(1f / 60f);
        PlayerPrefs.Initialize(null);
        DataFolder.Configure("GloamKnightsBench", dataFolder);
        PlayerPrefs.SetInt(GloamKnights.Foundation.StoredKeys.HasShownIntroCutscene, 1);
        new OnlineSettings { StudioUrl = url, GameTag = "gloamknights" }.Use(host.Runtime);
        AdsBuilder.UseLoadingScreen(host.Runtime);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        OnlineServices.AttachTo(host.Runtime);
        host.Runtime.Scenes.LoadNow(MainMenuScene.Name);

        double title = Pace(host, titleSeconds, () => false);
        GameObject.FindObjectOfType<MainMenu_Manager>()?.OnStartButtonClicked();
        var toLevel = Stopwatch.StartNew();
        double load = 0;
        bool reached = false;
        string scene = host.Runtime.Scenes.ActiveScene.Name;
        Pace(host, 25, () => reached = host.Runtime.Scenes.ActiveScene.Name == "Ingame", onFrame: ms => { if (host.Runtime.Scenes.ActiveScene.Name != scene) { load = Math.Max(load, ms); scene = host.Runtime.Scenes.ActiveScene.Name; } else title = Math.Max(title, ms); });
        double seconds = toLevel.Elapsed.TotalSeconds;
        double level = Pace(host, 2, () => false);
        var clock = Stopwatch.StartNew();
        while (WebRequest.InFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(12)) { WebRequest.PumpCompletions(); Thread.Sleep(5); }
        return (title, level, load, seconds, reached);
    }

    /// <summary>Steps frames on a 60 fps schedule for up to <paramref name="seconds"/> (or until the condition holds);
    /// returns the longest frame's own work in milliseconds.</summary>
    private static double Pace(HeadlessHost host, double seconds, Func<bool> done, Action<double>? onFrame = null)
    {
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double longest = 0;
        long n = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !done())
        {
            frame.Restart();
            host.Step();
            double ms = frame.Elapsed.TotalMilliseconds;
            if (onFrame is null) longest = Math.Max(longest, ms); else onFrame(ms);
            n++;
            double wait = n * 1000.0 / 60 - clock.Elapsed.TotalMilliseconds;
            if (wait > 1) Thread.Sleep((int)wait);
        }
        return longest;
    }
}
