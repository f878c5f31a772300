using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.HostFiltering;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Microsoft.Extensions.Logging.Console;

namespace StudioServer;

/// <summary>
/// The studio's server: the game-data files of a plain folder, the connectivity probe, the geolocation answer, the
/// analytics backend and its stats, and a health check. Tests and the command line both start it through
/// <see cref="StartAsync"/>.
/// </summary>
public sealed class StudioApp : IAsyncDisposable
{
    public const string ProbePath = "/probe";
    public const string GeolocationPath = "/api/json";
    public const string HealthPath = "/healthz";
    public const string StatsPath = "/Interact/stats";
    /// <summary>Most raw events one stats answer gives.</summary>
    public const int MaxLatest = 1000;

    private readonly WebApplication app;
    private readonly IEventStore store;
    private readonly ServerOptions options;
    private readonly ServedFolder folder;
    private readonly ILogger requestLog, log;
    private readonly byte[]? statsKeyHash;
    private static readonly FileExtensionContentTypeProvider ContentTypes = MakeContentTypes();
    private int disposed;

    private StudioApp(WebApplication app, IEventStore store, ServerOptions options, ServedFolder folder)
    {
        this.app = app;
        this.store = store;
        this.options = options;
        this.folder = folder;
        requestLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("StudioServer.Requests");
        log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("StudioServer");
        if (options.StatsKey.Length > 0) statsKeyHash = SHA256.HashData(Encoding.UTF8.GetBytes(options.StatsKey));
    }

    /// <summary>Faults by path; change them while the server runs.</summary>
    public FaultTable Faults { get; } = new();
    public IEventStore Events => store;
    public string DataRoot => folder.Root;
    /// <summary>The address the server is reached at, without a trailing "/".</summary>
    public string Url { get; private set; } = "";
    public int Port { get; private set; }
    /// <summary>Seconds a slow fault waits (tests shorten it).</summary>
    public double SlowSeconds { get => options.SlowSeconds; set => options.SlowSeconds = value; }
    public long HugeBytes { get => options.HugeBytes; set => options.HugeBytes = value; }
    /// <summary>Told of each request ("GET /probe") as it arrives; the server itself keeps none.</summary>
    public event Action<string>? RequestArrived;

    /// <summary>
    /// Opens the event store and starts listening. With <paramref name="configuration"/> (the command line's way) the
    /// server logs to the console under its "Logging" settings and stops on SIGTERM or SIGINT; without it (hosted in
    /// a test or a bench) it logs only to <paramref name="logger"/> and leaves the process's signals alone.
    /// </summary>
    public static async Task<StudioApp> StartAsync(ServerOptions options, IConfiguration? configuration = null, ILoggerProvider? logger = null)
    {
        var folder = new ServedFolder(options.DataDir.Length > 0 ? options.DataDir : DefaultDataDir());
        IEventStore store = options.PostgresConnection.Length > 0
            ? new PostgresEventStore(options.PostgresConnection)
            : new SqliteEventStore(options.ResolvedDatabasePath(folder.Root), options.Synchronous, options.CheckpointSeconds);
        try
        {
            var app = Build(options, configuration, logger, store);
            var studio = new StudioApp(app, store, options, folder);
            foreach (var (path, mode) in options.Faults) studio.Faults.Set(path, mode);
            studio.Map();
            try { await app.StartAsync(); }
            catch (Exception e) when (e is IOException or FormatException or ArgumentException or InvalidOperationException)
            {
                await app.DisposeAsync();
                throw new ServerOptionsException("Cannot listen: " + e.Message.TrimEnd('.'));
            }
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            var uri = new Uri(address.Replace("://+", "://localhost").Replace("://*", "://localhost"));
            studio.Port = uri.Port;
            string host = uri.Host is "0.0.0.0" or "[::]" or "::" or "localhost" ? "127.0.0.1" : uri.Host;
            studio.Url = $"{uri.Scheme}://{(host.Contains(':') && !host.StartsWith('[') ? $"[{host}]" : host)}:{uri.Port}";
            studio.log.LogInformation("Studio server listening on {Url} serving {Data} with events in {Store}", studio.Url, folder.Root, store.Description);
            return studio;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, IConfiguration? configuration, ILoggerProvider? logger, IEventStore store)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory, Args = [] });
        builder.Configuration.Sources.Clear();
        if (configuration is not null) builder.Configuration.AddConfiguration(configuration);

        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start is reported by the caller in one line; the host's own report is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        if (configuration is not null)
        {
            builder.Logging.AddConfiguration(configuration.GetSection("Logging"));
            builder.Logging.AddSimpleConsole(c => { c.SingleLine = true; c.UseUtcTimestamp = true; c.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff "; });
            builder.Services.Configure<ConsoleLoggerOptions>(c => c.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite);
        }
        else builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        if (logger is not null) builder.Logging.AddProvider(logger);

        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(options.ShutdownSeconds));
        builder.Services.AddHostFiltering(h =>
        {
            h.AllowedHosts = options.AllowedHosts.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            h.AllowEmptyHosts = false;
        });
        builder.Services.AddHealthChecks().AddCheck("store", new StoreHealthCheck(store));
        builder.WebHost.ConfigureKestrel(k =>
        {
            if (options.Port is { } port) k.Listen(IPAddress.Loopback, port);
            else if (options.Urls.Length == 0) k.Listen(IPAddress.Loopback, ServerOptions.DefaultPort);
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 64 * 1024;
            k.Limits.MinRequestBodyDataRate = new MinDataRate(240, TimeSpan.FromSeconds(options.BodyGraceSeconds));
        });
        if (options.Port is null && options.Urls.Length > 0) builder.WebHost.UseUrls(options.UrlList);
        return builder.Build();
    }

    /// <summary>The sample data shipped beside the server's project.</summary>
    public static string DefaultDataDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "sample-data");
            if (File.Exists(Path.Combine(dir.FullName, "StudioServer.csproj")) && Directory.Exists(candidate)) return candidate;
            candidate = Path.Combine(dir.FullName, "tools", "StudioServer", "sample-data");
            if (Directory.Exists(candidate)) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "sample-data");
    }

    private void Map()
    {
        app.Use(LogRequest);
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path.Value ?? "/";
            RequestArrived?.Invoke(context.Request.Method + " " + path);
            var fault = Faults.For(path);
            if (fault == FaultMode.None) { await next(context); return; }
            await Misbehave(context, fault, next);
        });

        app.MapMethods(ProbePath, new[] { "GET", "HEAD" }, () => Results.Text("ok", "text/plain"));
        app.MapGet(GeolocationPath, (HttpRequest request) =>
            Results.Json(new { countryCode = Geolocation.CountryFor(request.Headers[Geolocation.CountryHeader].FirstOrDefault(), options.Country) }));
        app.MapHealthChecks(HealthPath);
        app.MapPost("/Interact/{eventName}", RecordEvent);
        app.MapGet(StatsPath, Stats);
        app.MapMethods("/{**path}", new[] { "GET", "HEAD" }, ServeFile);
    }

    /// <summary>One line per request at Information, and the server's own faults at Error (a 500, never a crash).</summary>
    private async Task LogRequest(HttpContext context, RequestDelegate next)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try { await next(context); }
        catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
        {
            log.LogError(e, "{Method} {Path} failed", context.Request.Method, context.Request.Path.ToUriComponent());
            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = 500;
            }
            else context.Abort();
        }
        finally
        {
            if (requestLog.IsEnabled(LogLevel.Information))
                // The path as sent, escaped: a decoded "%0A" would otherwise start a forged line of its own.
                requestLog.LogInformation("{Method} {Path} {Status} {Milliseconds:0.0} ms", context.Request.Method, context.Request.Path.ToUriComponent(),
                    context.Response.StatusCode, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    private async Task<IResult> RecordEvent(string eventName, HttpContext context)
    {
        var request = context.Request;
        var type = request.ContentType?.Split(';')[0].Trim();
        if (!string.Equals(type, "application/json", StringComparison.OrdinalIgnoreCase))
            return Results.Text("refused: content type must be application/json", "text/plain", statusCode: 415);
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer, context.RequestAborted);
            body = buffer.ToArray();
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e) // too large (413), too slow (408), or malformed framing (400)
        {
            return Results.Text("refused: " + e.Message, "text/plain", statusCode: e.StatusCode);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && context.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty; // the client went away mid-body: nobody to answer
        }
        if (!AnalyticsEvents.Validate(eventName, body, out var player, out var reason))
            return Results.Text("refused: " + reason, "text/plain", statusCode: 400);
        try
        {
            long id = await store.AddAsync(eventName, player, Encoding.UTF8.GetString(body));
            return Results.Text($"{{\"ok\":true,\"id\":{id}}}", "application/json");
        }
        catch (Exception e) when (e is EventStoreException or System.Threading.Channels.ChannelClosedException)
        {
            log.LogError("Event {Event} not stored: {Reason}", eventName, e.Message);
            return Results.Text("not stored: the event store is unavailable", "text/plain", statusCode: 503);
        }
    }

    /// <summary>Totals by default; raw events (which carry player ids) only when asked with <c>latest</c>. Both only
    /// with the stats key, sent as "Authorization: Bearer KEY".</summary>
    private async Task<IResult> Stats(HttpContext context, string? @event, int? latest)
    {
        if (statsKeyHash is null) return Results.Text("stats are closed: no stats key is set", "text/plain", statusCode: 403);
        if (!KeyMatches(context.Request.Headers.Authorization.ToString()))
        {
            context.Response.Headers.WWWAuthenticate = "Bearer";
            return Results.Text("stats need the stats key", "text/plain", statusCode: 401);
        }
        var totals = await store.TotalsAsync(context.RequestAborted);
        if (latest is not { } count)
            return Results.Json(new { total = totals.Events, players = totals.Players, events = totals.ByEvent });
        var rows = await store.LatestAsync(Math.Clamp(count, 0, MaxLatest), string.IsNullOrEmpty(@event) ? null : @event, context.RequestAborted);
        return Results.Json(new
        {
            total = totals.Events,
            players = totals.Players,
            events = totals.ByEvent,
            latest = rows.Select(e => new { id = e.Id, @event = e.EventName, body = e.Body, receivedAt = e.ReceivedAt }),
        });
    }

    private bool KeyMatches(string authorization)
    {
        const string scheme = "Bearer ";
        if (!authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return false;
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[scheme.Length..].Trim()));
        return CryptographicOperations.FixedTimeEquals(given, statsKeyHash);
    }

    private IResult ServeFile(string? path)
    {
        var stream = folder.Open("/" + path);
        if (stream is null) return Results.NotFound();
        return Results.Stream(stream, ContentTypeOf(path!)); // by the name asked for: a link's own extension

    }

    private static string ContentTypeOf(string file) =>
        ContentTypes.TryGetContentType(file, out var type) ? type : "application/octet-stream";

    private static FileExtensionContentTypeProvider MakeContentTypes()
    {
        var p = new FileExtensionContentTypeProvider();
        p.Mappings[".txt"] = "text/plain; charset=utf-8";
        p.Mappings[".csv"] = "text/csv; charset=utf-8";
        return p;
    }

    // ---- faults -------------------------------------------------------------------------------------------------

    private async Task Misbehave(HttpContext context, FaultMode fault, RequestDelegate next)
    {
        var response = context.Response;
        switch (fault)
        {
            case FaultMode.Refuse:
                context.Abort();
                return;
            case FaultMode.Status500:
                response.StatusCode = 500;
                response.ContentType = "text/plain";
                await response.WriteAsync("Internal Server Error");
                return;
            case FaultMode.Garbage:
            {
                var bytes = new byte[1024];
                new Random(context.Request.Path.Value!.GetHashCode()).NextBytes(bytes);
                var file = folder.Lexical(context.Request.Path.Value);
                response.ContentType = file is null ? "application/octet-stream" : ContentTypeOf(file);
                response.ContentLength = bytes.Length;
                await response.Body.WriteAsync(bytes);
                return;
            }
            case FaultMode.Slow:
                try { await Task.Delay(TimeSpan.FromSeconds(options.SlowSeconds), context.RequestAborted); }
                catch (OperationCanceledException) { return; }
                await next(context);
                return;
            case FaultMode.Huge:
            {
                response.ContentType = "application/octet-stream";
                var chunk = new byte[64 * 1024];
                Array.Fill(chunk, (byte)'A');
                try
                {
                    for (long sent = 0; sent < options.HugeBytes && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                        await response.Body.WriteAsync(chunk, context.RequestAborted);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException) { }
                return;
            }
            case FaultMode.Cut:
            {
                var body = await RealBody(context, next);
                response.ContentLength = Math.Max(2, body.Length);
                await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                await response.Body.FlushAsync();
                context.Abort();
                return;
            }
            case FaultMode.WrongType:
            {
                var body = await RealBody(context, next);
                response.ContentType = "text/html; charset=utf-8";
                response.ContentLength = body.Length;
                await response.Body.WriteAsync(body);
                return;
            }
        }
    }

    /// <summary>What the path would normally answer, captured instead of sent (headers kept).</summary>
    private static async Task<byte[]> RealBody(HttpContext context, RequestDelegate next)
    {
        var original = context.Response.Body;
        using var capture = new MemoryStream();
        context.Response.Body = capture;
        try { await next(context); }
        finally { context.Response.Body = original; }
        context.Response.Headers.ContentLength = null;
        return capture.ToArray();
    }

    /// <summary>Resolves when a stop is asked for (SIGTERM, SIGINT, or the host's own stop).</summary>
    public Task WaitForStopAsync()
    {
        var stopping = new TaskCompletionSource();
        app.Lifetime.ApplicationStopping.Register(() => stopping.TrySetResult());
        return stopping.Task;
    }

    /// <summary>Stops accepting, lets requests in flight finish (up to the shutdown time), then stores what is queued,
    /// checkpoints and closes the store.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        try { await app.StopAsync(); }
        finally
        {
            await store.DisposeAsync();
            log.LogInformation("Studio server stopped; the event store is closed");
            await app.DisposeAsync();
        }
    }

    /// <summary>The lifetime of a server hosted inside another program: no console signals taken over.</summary>
    private sealed class HostedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
