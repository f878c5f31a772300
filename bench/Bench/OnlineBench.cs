/*
 * Runs three measurements in one process, so the server, its clients and the stepped game share
 * the machine. Run writes the skin files into a temporary root, starts the server over them and
 * then calls Download once per worker count, each with its own host and data folder. Load follows,
 * keeping a fixed number of request loops busy over one shared HttpClient, first on the list and
 * then on posts. The events those posts leave in the store are topped up directly through it, and
 * the database files are measured last, while the server is still running.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Net;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.Online;
using Microsoft.Xna.Framework;
using StudioServer;

namespace Bench;

/// <summary>
/// The online services against the real studio server on loopback (<c>quick-online</c>): 100 listed skins downloaded
/// with five workers and with one, paced at 60 frames per second, with the longest frame; then a load generator
/// against the server (concurrent keep-alive clients for a fixed time) for the skin list and for analytics posts,
/// and the database's size once it holds 100,000 events. Wall-clock figures: run on an idle machine.
/// </summary>
public static class OnlineBench
{
    private const int Skins = 100;
    private const int Clients = 32;
    private const int EventsForSize = 100_000;

    public static async Task Run(bool quick)
    {
        Log.ToConsole = false;
        var root = Directory.CreateTempSubdirectory("gk-online-bench").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            WriteSkins(data);
            await using var studio = await StudioApp.StartAsync(new ServerOptions { Port = 0, DataDir = data, DatabasePath = Path.Combine(root, "events.db") });
            Console.WriteLine($"Studio server on {studio.Url}; {Skins} listed skins of 12 × 12");

            foreach (int workers in new[] { 5, 1 })
            {
                // A folder per worker count keeps the runs apart: the second would otherwise find
                // the first one's skins already stored and count them.
                var (seconds, longest, stored) = Download(studio.Url, workers, Path.Combine(root, "game" + workers));
                Console.WriteLine($"  {workers} worker(s): {stored} skins in {seconds:0.00} s, longest frame {longest:0.00} ms (budget 16.7 ms)");
            }

            double loadSeconds = quick ? 2 : 5;
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
            var list = await Load(loadSeconds, () => client.GetAsync(studio.Url + "/skins/included/list.txt"));
            Console.WriteLine($"  skin list GET: {list:0} requests/s ({Clients} clients, {loadSeconds:0} s)");
            int n = 0;
            var post = await Load(loadSeconds, () =>
            {
                // The 32 loops run this lambda concurrently, so the counter is raised atomically
                // and every post carries a different id of 32 hex digits.
                var id = Interlocked.Increment(ref n).ToString("x32");
                var body = new StringContent($"{{\"playerID\":\"{id}\",\"gameName\":\"gloamknights\",\"platform\":\"Android\",\"adType\":\"Rewarded\"}}", Encoding.UTF8);
                body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                return client.PostAsync(studio.Url + "/Interact/PlayerWatchedAd", body);
            });
            Console.WriteLine($"  analytics POST: {post:0} events recorded/s ({Clients} clients, {loadSeconds:0} s)");

            // The fill starts from what the posts recorded. With 98,500 events it adds 1,000 and
            // then 500; with 100,000 or more it adds nothing, and the size is given for the real
            // count.
            long have = (await studio.Events.TotalsAsync()).Events;
            var fill = Stopwatch.StartNew();
            // Added a thousand at a time, as concurrent requests would: the store commits what has queued up together.
            for (long i = have; i < EventsForSize; i += 1000)
                await Task.WhenAll(Enumerable.Range(0, (int)Math.Min(1000, EventsForSize - i)).Select(k =>
                {
                    // The offset keeps these ids clear of the posted ones, which count up from 1,
                    // as long as fewer than a million were posted.
                    var id = (i + k + 1_000_000).ToString("x32");
                    return studio.Events.AddAsync("PlayerWatchedAd", id, $"{{\"playerID\":\"{id}\",\"gameName\":\"gloamknights\",\"platform\":\"Android\",\"adType\":\"Interstitial\"}}");
                }));
            long events = (await studio.Events.TotalsAsync()).Events;
            long size = DatabaseBytes(Path.Combine(root, "events.db"));
            Console.WriteLine($"  database with {events:N0} events: {size / 1024.0 / 1024.0:0.0} MiB ({size / (double)events:0} bytes/event; filled in {fill.Elapsed.TotalSeconds:0.0} s)");
        }
        finally { Directory.Delete(root, true); }
    }

    private static void WriteSkins(string data)
    {
        var folder = Path.Combine(data, "skins", "included");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(data, "codes"));
        File.WriteAllText(Path.Combine(data, "codes", "coins.txt"), "GOLD,100\n");
        var list = new StringBuilder();
        for (int i = 0; i < Skins; i++)
        {
            // Three digits give BENCH000 to BENCH099, in list order; Download waits for the last
            // of these codes, so both places must build it alike.
            string code = "BENCH" + i.ToString("000");
            list.Append(code).Append(',').Append(i * 10).Append('\n');
            var t = new Texture(12, 12);
            // With i at most 99 the channels stay within a byte (red up to 198, green down to 57),
            // and each skin gets its own colour.
            t.Fill(new Color(i * 2, 255 - i * 2, 90, 255));
            File.WriteAllBytes(Path.Combine(folder, code + ".png"), t.EncodeToPng());
        }
        File.WriteAllText(Path.Combine(folder, "list.txt"), list.ToString());
    }

    /// <summary>Downloads every listed skin into a fresh data folder at 60 frames per second of real time.</summary>
    private static (double Seconds, double LongestMs, int Stored) Download(string url, int workers, string dataFolder)
    {
        using var host = new HeadlessHost(1f / 60f);
        PlayerPrefs.Initialize(null);
        DataFolder.Configure("GloamKnightsBench", dataFolder);
        new OnlineSettings { StudioUrl = url, GameTag = "gloamknights" }.Use(host.Runtime);
        InternetChecker.EnsureService();
        var downloader = SkinDownloader.Create(OnlineSettings.Current, null);
        // Five workers: the downloader's own start-up. One worker: the list alone, then a single worker over it.
        if (workers != SkinDownloader.maxWorkers)
        {
            host.Step(); // its start-up begins by waiting for the first probe, which cannot have answered yet
            // Stops the start-up already under way, so that its workers don't download alongside
            // the single one.
            downloader.StopAllCoroutines();
            downloader.StartCoroutine(OneWorker(downloader));
        }
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        // The second figure leaves out frames that end within the first second, and stays 0 if the
        // download is over by then.
        double longest = 0, longestWarm = 0;
        // No running workers can also mean that none has started yet, so the last listed skin must
        // be stored too.
        bool Done() => downloader.skinsIncluded is { } l && l.Length == Skins && downloader.RunningWorkers == 0
                       && PlayerPrefs.HasKey(StoredKeys("BENCH" + (Skins - 1).ToString("000")));
        long next = 0;
        // After two minutes the loop gives up without an error; the stored count then shows how
        // far it got.
        while (!Done() && clock.Elapsed < TimeSpan.FromMinutes(2))
        {
            frame.Restart();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            if (clock.Elapsed.TotalSeconds > 1) longestWarm = Math.Max(longestWarm, frame.Elapsed.TotalMilliseconds);
            // Deadlines add up in stopwatch ticks (166,666 a frame at 10 MHz), so a late frame is
            // followed by unpaced ones until the schedule is caught up. The frame's time was read
            // above, before this wait.
            next += (long)(Stopwatch.Frequency / 60.0);
            while (clock.ElapsedTicks < next) Thread.Sleep(0);
        }
        int stored = Directory.GetFiles(dataFolder, "*.GKSkin").Length;
        // Completes requests still in flight before the host is disposed, so none reaches into the
        // next run. The clock is still running here, so the returned seconds include this.
        while (WebRequest.InFlight > 0) { WebRequest.PumpCompletions(); Thread.Sleep(1); }
        Console.WriteLine($"    (longest frame after the first second, code warmed up: {longestWarm:0.00} ms)");
        return (clock.Elapsed.TotalSeconds, longest, stored);
    }

    /// <summary>
    /// Inside this class the plain name means this method, hence the full name of the class it
    /// calls.
    /// </summary>
    private static string StoredKeys(string code) => GloamKnights.Foundation.StoredKeys.DownloadedSkin(code);

    private static System.Collections.IEnumerator OneWorker(SkinDownloader d)
    {
        while (!InternetChecker.IsConnected) yield return null;
        yield return d.RequestMetadata();
        yield return d.DownloaderWorker(0, 1);
    }

    /// <summary>Requests per second that <see cref="Clients"/> concurrent clients get answered with 2xx.</summary>
    private static async Task<double> Load(double seconds, Func<Task<HttpResponseMessage>> send)
    {
        // Each loop sends its next request only once the last is answered, so at most 32 are open.
        // Time is checked before sending: requests under way at the limit still finish and count,
        // and the rate divides by the time really taken, so 10,400 answers in 5.2 s give 2,000 a
        // second.
        long ok = 0;
        var until = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, Clients).Select(async _ =>
        {
            while (until.Elapsed.TotalSeconds < seconds)
            {
                using var answer = await send();
                await answer.Content.ReadAsByteArrayAsync();
                if (answer.IsSuccessStatusCode) Interlocked.Increment(ref ok);
            }
        }).ToArray();
        await Task.WhenAll(tasks);
        return ok / until.Elapsed.TotalSeconds;
    }

    private static long DatabaseBytes(string path)
    {
        long total = 0;
        // Recent writes may still sit in SQLite's write-ahead log, so its side files count towards
        // the size when they exist.
        foreach (var f in new[] { path, path + "-wal", path + "-shm" })
            if (File.Exists(f)) total += new FileInfo(f).Length;
        return total;
    }
}
