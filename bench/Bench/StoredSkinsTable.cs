/*
 * Compares the level's frame times with an empty skin folder and with a full one. Run points the
 * process-wide storage at a folder, fills it on the first visit and hands over to Measure, which
 * plays the level in a fresh headless host and prints one row. Fill and Measure are not told the
 * folder, so the storage has to be configured before either runs. Within Measure the order matters
 * too, since the figures for the open list are differences from the shut one.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Boot;
using GloamKnights.Progression;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// "quick-skins [count]": the level with no stored skins and with <c>count</c> (2,000 by default) side by side: the
/// level's first frame, the slowest of the frames after it while the stored skins join the catalogue, and then the
/// grid list: opening it, and what a frame costs with it open against the same frame with it shut. Headless.
/// </summary>
public static class StoredSkinsTable
{
    public static void Run(int count)
    {
        Log.ToConsole = false;
        // The process ID keeps two runs at the same time out of each other's folders.
        var root = Path.Combine(Path.GetTempPath(), "gk-bench-skins-" + Environment.ProcessId);
        try
        {
            Console.WriteLine("stored skins | level's first frame ms | slowest of the next frames ms | frames until all joined | grid opens ms | selector frame, list shut ms | list open ms | open − shut ms");
            // Both cases run twice, so the second pair shows the figures once the code has been
            // compiled and warmed up by the first.
            foreach (int stored in new[] { 0, count, 0, count })
            {
                var folder = Path.Combine(root, stored.ToString(CultureInfo.InvariantCulture));
                DataFolder.Configure("GloamKnightsBench", folder);
                PlayerPrefs.Initialize(null);
                // True on the first visit only: the second pass with the same count finds the
                // folder and reuses its skins.
                if (stored > 0 && !Directory.Exists(folder))
                {
                    Fill(stored);
                    var blank = new Sprite(new Texture(12, 12, "blank"), new Rectangle(0, 0, 12, 12), new Vector2(0.5f, 0f));
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    var w = Stopwatch.StartNew();
                    int n = SkinExporter.ImportAllInternalSkins(blank).Length;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"reading {n} stored skins in a row (what the first frame paid when it read them itself): {w.Elapsed.TotalMilliseconds / n:0.000} ms and {(GC.GetAllocatedBytesForCurrentThread() - bytes) / n} B a skin"));
                }
                Measure(stored);
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void Fill(int count)
    {
        var blank = new Sprite(new Texture(12, 12, "blank"), new Rectangle(0, 0, 12, 12), new Vector2(0.5f, 0f));
        var colours = new Color[144];
        for (int i = 0; i < count; i++)
        {
            // Red is the low byte of the index and green steps by 30 every 256 skins, so the
            // default 2,000 all differ: skin 1999 is 7 × 256 + 207, giving (207, 210, 90). The one
            // array is refilled per skin, after the previous skin has been exported.
            Array.Fill(colours, new Color(i & 255, (i >> 8) * 30, 90));
            SkinExporter.ExportToInternal(SkinExporter.ConvertToSprite(blank, colours, $"SKIN{i:0000}"), $"SKIN{i:0000}");
        }
    }

    private static void Measure(int stored)
    {
        using var host = new HeadlessHost(1f / 60f, 3);
        var scene = SceneCatalog.Scenes.First(s => s.Name == "Ingame");
        host.LoadScene(scene.Name, scene.Build);
        // Started after LoadScene returns, so the time spent inside that call is not part of the
        // first frame's figure.
        var watch = Stopwatch.StartNew();
        host.Step();
        double first = watch.Elapsed.TotalMilliseconds;
        var skins = Skin_Manager.Instance!;
        double slowest = 0;
        int frames = 0;
        int gcs = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        // Runs at least 120 frames, then on until the stored skins are read, so the printed count
        // is 120 even if they were done by frame 40. The break ends the loop should the reading
        // never finish.
        for (; frames < 120 || !skins.StoredSkinsRead; frames++)
        {
            watch.Restart();
            host.Step();
            slowest = Math.Max(slowest, watch.Elapsed.TotalMilliseconds);
            if (frames > 100_000) break;
        }
        // The catalogue's total less the length of the skins array leaves those that joined from
        // storage.
        int joined = skins.allSkins.Count - skins.skins.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  while they joined: {GC.CollectionCount(0) - gcs} collections, {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms paused in all"));

        skins.StartUI();
        // Forty untimed frames let the interface settle before the baseline is taken.
        host.Step(40);
        double shut = MedianFrame(host, 300);
        watch.Restart();
        skins.OpenSkinListPanel();
        double open = watch.Elapsed.TotalMilliseconds;
        watch.Restart();
        host.Step();
        // Only the excess over a shut-list frame: a first frame of 1.5 ms against a median of 0.4
        // ms prints as +1.1.
        double firstOpen = watch.Elapsed.TotalMilliseconds - shut;
        double openFrame = MedianFrame(host, 300);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{stored} ({joined} joined) | {first:0.00} | {slowest:0.00} | {frames} | {open:0.000} (+{firstOpen:0.000} in its first frame) | {shut:0.000} | {openFrame:0.000} | {openFrame - shut:0.000}"));
    }

    /// <summary>
    /// Steps the host on by the given number of frames, so the scene has moved when it returns. A
    /// median keeps a few slow frames, such as ones with a collection, from shifting the result;
    /// for 300 frames it is the sorted entry 150, the upper of the two middle ones.
    /// </summary>
    private static double MedianFrame(HeadlessHost host, int frames)
    {
        var times = new double[frames];
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[frames / 2];
    }
}
