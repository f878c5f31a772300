using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Net;
using Engine.Storage;
using GloamKnights.Online;
using StudioServer;

namespace Game.Tests.Online;

/// <summary>The real studio server on a free loopback port, over a copy of the sample data (tests write their own
/// files into it), with its own analytics database. One per test class.</summary>
public sealed class StudioFixture : IDisposable
{
    public StudioFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "gk-studio-" + Guid.NewGuid().ToString("N"));
        Copy(StudioApp.DefaultDataDir(), Path.Combine(Root, "data"));
        App = StudioApp.StartAsync(new ServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(Root, "data"),
            DatabasePath = Path.Combine(Root, "analytics.db"),
            SlowSeconds = 30,
        }).GetAwaiter().GetResult();
        App.RequestArrived += Requests.Enqueue;
    }

    /// <summary>Requests the server has seen ("GET /probe"), in order (tests check what the game asked for).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Requests { get; } = new();

    public string Root { get; }
    public StudioApp App { get; }
    public string Url => App.Url;
    public string DataDir => App.DataRoot;

    /// <summary>Writes a file of the served folder (text as UTF-8 exactly as given).</summary>
    public void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(DataDir, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            if (!Path.GetFileName(dir).StartsWith('.')) Directory.CreateDirectory(dir.Replace(from, to));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!file.Contains(Path.DirectorySeparatorChar + ".")) File.Copy(file, file.Replace(from, to));
    }

    public void Dispose()
    {
        App.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>
/// A headless game run pointed at the studio server: in-memory stored settings, a fresh data folder, settings with
/// short time limits, and a log. <see cref="RunUntil"/> steps frames while the answers arrive in real time and keeps
/// the longest frame, so a test can tell that no frame waited on the network.
/// </summary>
public abstract class OnlineTest : IClassFixture<StudioFixture>, IDisposable
{
    private static int counter;

    protected readonly StudioFixture studio;
    protected readonly HeadlessHost host = new();
    protected readonly OnlineSettings settings;
    protected readonly string dataFolder = Path.Combine(Path.GetTempPath(), "gk-online-" + Guid.NewGuid().ToString("N"));
    protected readonly List<LogLine> log = new();
    /// <summary>A prefix of this test's own files on the server ("/t7").</summary>
    protected readonly string prefix = "/t" + Interlocked.Increment(ref counter);

    protected OnlineTest(StudioFixture studio)
    {
        this.studio = studio;
        studio.App.Faults.Clear();
        studio.App.SlowSeconds = 30;
        PlayerPrefs.Initialize(null);
        DataFolder.Configure("GloamKnightsTests", dataFolder);
        settings = new OnlineSettings
        {
            StudioUrl = studio.Url,
            RequestTimeoutSeconds = 1f,
            MaxBodyBytes = 1024 * 1024,
            GameTag = "gloamknights",
            SkinsIncludedFolder = prefix + "/skins/included/",
            SkinsNotIncludedFolder = prefix + "/skins/extra/",
            CoinCodesFile = prefix + "/codes/coins.txt",
        };
        settings.Use(host.Runtime);
        Log.LineLogged += Collect;
    }

    private void Collect(LogLine line) { lock (log) log.Add(line); }

    protected bool Logged(string text) { lock (log) return log.Any(l => l.Text.Contains(text, StringComparison.Ordinal)); }
    protected int LoggedCount(string text) { lock (log) return log.Count(l => l.Text == text); }

    /// <summary>Most web requests in flight at once during <see cref="RunUntil"/>.</summary>
    protected int PeakInFlight { get; private set; }

    /// <summary>Longest single frame seen by <see cref="RunUntil"/>, in milliseconds.</summary>
    protected double LongestFrameMs { get; private set; }

    /// <summary>No frame waited for the network: a request held on the main loop would stall a frame for the whole
    /// time limit (1 s here) or the server's slow answer; the margin is for a busy test machine.</summary>
    protected void AssertNoFrameWaited() => Assert.True(LongestFrameMs < 500, $"a frame took {LongestFrameMs:0} ms");

    /// <summary>Steps frames until the condition holds or <paramref name="seconds"/> of real time pass.</summary>
    protected bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var frame = new Stopwatch();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            frame.Restart();
            host.Step();
            LongestFrameMs = Math.Max(LongestFrameMs, frame.Elapsed.TotalMilliseconds);
            PeakInFlight = Math.Max(PeakInFlight, WebRequest.InFlight);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames for a while of real time.</summary>
    protected void RunFor(double seconds) => RunUntil(() => false, seconds);

    /// <summary>A server address for a path.</summary>
    protected string At(string path) => studio.Url + path;

    /// <summary>The connectivity checker, once its first probe has answered.</summary>
    protected InternetChecker Online()
    {
        var checker = InternetChecker.EnsureService();
        Assert.True(RunUntil(() => InternetChecker.IsConnected), "the probe did not answer");
        return checker;
    }

    public virtual void Dispose()
    {
        Log.LineLogged -= Collect;
        host.Dispose();
        var clock = Stopwatch.StartNew();
        while (WebRequest.InFlight > 0 && clock.Elapsed < TimeSpan.FromSeconds(3)) { WebRequest.PumpCompletions(); Thread.Sleep(2); }
        try { Directory.Delete(dataFolder, true); } catch (DirectoryNotFoundException) { }
    }
}
