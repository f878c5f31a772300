/*
 * Runs a StudioApp inside the test process and gives tests what they need to talk to it: its
 * address, data folder, stats key, HTTP client and log. InitializeAsync must finish before Url,
 * DataDir, Write, Stats or Post are used, since they go through App. LogLines is handed to the
 * server as its logger provider and collects what the server logs. TestData finds the repository,
 * copies the sample data and makes event bodies and player ids.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using StudioServer;

namespace StudioServer.Tests;

/// <summary>The studio server hosted in the test process on a free loopback port, over a copy of the sample data
/// (tests write their own files into it), with its own SQLite database and a stats key. Its log lines are kept.</summary>
public sealed class StudioHost : IAsyncLifetime
{
    private readonly Action<ServerOptions>? configure;
    private readonly bool keepLog;

    /// <summary>
    /// xUnit creates class fixtures through their one public constructor, so the constructor with
    /// settings stays internal.
    /// </summary>
    public StudioHost() : this(null) { }

    /// <summary>A host with its own settings; <paramref name="keepLog"/> false for tests that weigh memory.</summary>
    internal StudioHost(Action<ServerOptions>? configure, bool keepLog = true)
    {
        this.configure = configure;
        this.keepLog = keepLog;
    }

    /// <summary>
    /// Holds both the data copy and the database, so deleting this one folder clears up after the
    /// host.
    /// </summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("gk-studio-").FullName;
    public StudioApp App { get; private set; } = null!;
    public string Url => App.Url;
    public string DataDir => App.DataRoot;
    public string DatabasePath => Path.Combine(Root, "analytics.db");
    public string StatsKey { get; } = Guid.NewGuid().ToString("N");
    public LogLines Log { get; } = new();
    public HttpClient Client { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The data must be copied before the server starts on it. Port 0 lets the system pick a free
    /// port, so several hosts can run side by side, and the real one is known only from App
    /// afterwards.
    /// </summary>
    public async Task InitializeAsync()
    {
        TestData.CopySampleData(Path.Combine(Root, "data"));
        var options = new ServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(Root, "data"),
            DatabasePath = DatabasePath,
            StatsKey = StatsKey,
            SlowSeconds = 30,
        };
        // Runs last, so a test's own settings win over the ones above.
        configure?.Invoke(options);
        App = await StudioApp.StartAsync(options, logger: keepLog ? Log : null);
    }

    /// <summary>Writes a file of the served folder.</summary>
    public void Write(string path, string text)
    {
        // Without the trim, Path.Combine would take "/.studio/secret.txt" as a rooted path and
        // drop DataDir.
        var full = Path.Combine(DataDir, path.TrimStart('/'));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// The query is appended as it stands, so it needs its own leading "?". A null key means the
    /// host's right one.
    /// </summary>
    public HttpRequestMessage Stats(string query = "", string? key = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, Url + StudioApp.StatsPath + query);
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", key ?? StatsKey);
        return request;
    }

    public async Task<HttpResponseMessage> Post(string eventName, string body, string type = "application/json")
    {
        // Bytes instead of StringContent, so the Content-Type header is exactly the given type,
        // with no charset added.
        using var content = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(type);
        return await Client.PostAsync(Url + "/Interact/" + eventName, content);
    }

    public async Task DisposeAsync()
    {
        // The server goes first so that it no longer uses the files under Root when they are
        // deleted. A folder that still cannot be removed is left behind and does not fail the
        // tests.
        await App.DisposeAsync();
        Client.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>The server's log, line by line, as the standard logger hands it out.</summary>
public sealed class LogLines : ILoggerProvider
{
    /// <summary>
    /// Server threads add lines while a test reads, hence the concurrent queue. All hands out a
    /// copy, which does not grow while it is being searched.
    /// </summary>
    private readonly ConcurrentQueue<(LogLevel Level, string Category, string Text)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Category, string Text)> All => lines.ToArray();
    public ILogger CreateLogger(string categoryName) => new Sink(this, categoryName);
    public void Dispose() { }

    private sealed class Sink(LogLines owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The text is formatted at once, and an exception shows only as far as the formatter
        /// includes it.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.lines.Enqueue((logLevel, category, formatter(state, exception)));
    }
}

public static class TestData
{
    public static string RepositoryRoot
    {
        get
        {
            // Climbs from the folder of the test binaries until one holds the solution file.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "GloamKnights.slnx"))) return dir.FullName;
            throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>The sample data without its hidden parts (a database left by a manual run).</summary>
    public static void CopySampleData(string to)
    {
        var from = StudioApp.DefaultDataDir();
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            // Looks at the relative path only, so a dotted folder above the sample data does not
            // matter: ".studio/analytics.db" is skipped with everything else below ".studio".
            if (relative.Split(Path.DirectorySeparatorChar).Any(p => p.StartsWith('.'))) continue;
            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Does not overwrite: a file already at the target makes the copy throw, so the target
            // should be a fresh folder.
            File.Copy(file, target);
        }
    }

    /// <summary>A valid body for an event, for a player.</summary>
    public static string Body(string eventName, string player) => eventName switch
    {
        "Welcome" => $"{{\"playerID\":\"{player}\"}}",
        "PlayerEnteredGame" => $"{{\"playerID\":\"{player}\",\"gameName\":\"gloamknights\",\"platform\":\"Android\"}}",
        _ => $"{{\"playerID\":\"{player}\",\"gameName\":\"gloamknights\",\"platform\":\"Android\",\"adType\":\"Rewarded\"}}",
    };

    /// <summary>
    /// 32 hex digits without hyphens, which can go into the JSON bodies unescaped.
    /// </summary>
    public static string NewPlayer() => Guid.NewGuid().ToString("N");
}
