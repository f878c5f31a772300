/*
 * Serves one data folder, a probe, a geolocation answer and an analytics store over local HTTP,
 * and can spoil its answers on request. StartAsync opens the store, copies the faults from the
 * options and maps the routes before it starts the web host. Each request first meets a middleware
 * that logs it and asks Faults for a mode: None goes on to the routes, the rest go to Misbehave,
 * which may still run the real route to delay, cut or relabel its answer. The caller's options
 * object is kept, not copied, so later changes to it show in later requests.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;

namespace StudioServer;

/// <summary>
/// The studio's server: the game-data files of a plain folder, the connectivity probe, the geolocation answer and
/// the analytics backend, on 127.0.0.1. Tests and the command line both start it through <see cref="StartAsync"/>.
/// </summary>
public sealed class StudioApp : IAsyncDisposable
{
    public const string ProbePath = "/probe";
    public const string GeolocationPath = "/api/json";

    private readonly WebApplication app;
    private readonly IEventStore store;
    private readonly ServerOptions options;
    private readonly string root;
    private static readonly FileExtensionContentTypeProvider ContentTypes = MakeContentTypes();

    private StudioApp(WebApplication app, IEventStore store, ServerOptions options, string root)
    {
        this.app = app;
        this.store = store;
        this.options = options;
        this.root = root;
    }

    /// <summary>Faults by path; change them while the server runs.</summary>
    public FaultTable Faults { get; } = new();
    public IEventStore Events => store;
    public string DataRoot => root;
    /// <summary>The address the server listens on, without a trailing "/".</summary>
    public string Url { get; private set; } = "";
    public int Port { get; private set; }
    /// <summary>Seconds a slow fault waits (tests shorten it).</summary>
    public double SlowSeconds { get => options.SlowSeconds; set => options.SlowSeconds = value; }
    /// <summary>
    /// The sending loop reads this before each chunk, so a change also reaches a huge answer
    /// already under way.
    /// </summary>
    public long HugeBytes { get => options.HugeBytes; set => options.HugeBytes = value; }
    /// <summary>Requests answered, by path (tests check what the game asked for).</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Requests { get; } = new();

    /// <summary>
    /// Throws ServerOptionsException when the data folder is missing. The caller owns the result
    /// and must dispose it to stop the server and close the store.
    /// </summary>
    public static async Task<StudioApp> StartAsync(ServerOptions options)
    {
        string root = Path.GetFullPath(options.DataDir.Length > 0 ? options.DataDir : DefaultDataDir());
        if (!Directory.Exists(root)) throw new ServerOptionsException($"The data folder {root} does not exist");
        // Built from the resolved root rather than taken from options.ResolvedDatabasePath: with
        // an empty DataDir that property gives a path relative to the working directory, not one
        // inside the default data folder.
        var store = new SqliteEventStore(options.DatabasePath.Length > 0 ? options.DatabasePath : Path.Combine(root, ".studio", "analytics.db"));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            // Kestrel throws BadHttpRequestException when a longer body is read; RecordEvent turns
            // that into status 413.
            k.Limits.MaxRequestBodySize = 64 * 1024;
        });
        var app = builder.Build();
        var studio = new StudioApp(app, store, options, root);
        foreach (var (path, mode) in options.Faults) studio.Faults.Set(path, mode);
        studio.Map();
        await app.StartAsync();
        // The address is known only once the server has started: with port 0 the system picks the
        // port, so the real one is read back here.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        studio.Port = new Uri(address).Port;
        studio.Url = $"http://127.0.0.1:{studio.Port}";
        return studio;
    }

    /// <summary>The sample data shipped beside the server's project.</summary>
    public static string DefaultDataDir()
    {
        // Climbs from the program's folder to the drive's root. At each level it accepts the
        // project folder itself, known by its csproj, or a folder that holds
        // tools/StudioServer/sample-data, so it works from a build output folder at any depth
        // below either.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "sample-data");
            if (File.Exists(Path.Combine(dir.FullName, "StudioServer.csproj")) && Directory.Exists(candidate)) return candidate;
            candidate = Path.Combine(dir.FullName, "tools", "StudioServer", "sample-data");
            if (Directory.Exists(candidate)) return candidate;
        }
        // This folder may not exist; StartAsync checks for that and reports it.
        return Path.Combine(AppContext.BaseDirectory, "sample-data");
    }

    private void Map()
    {
        app.Use(async (context, next) =>
        {
            var path = context.Request.Path.Value ?? "/";
            // Logged before the fault is chosen, so dropped and failed requests are listed too. An
            // entry reads "GET /probe", without the query string.
            Requests.Enqueue(context.Request.Method + " " + path);
            var fault = Faults.For(path);
            if (fault == FaultMode.None) { await next(context); return; }
            await Misbehave(context, fault, next);
        });

        app.MapMethods(ProbePath, new[] { "GET", "HEAD" }, () => Results.Text("ok", "text/plain"));
        // A missing or malformed header, such as "ESP", gives the country from the options; "fr"
        // in the header gives "FR".
        app.MapGet(GeolocationPath, (HttpRequest request) =>
            Results.Json(new { countryCode = Geolocation.CountryFor(request.Headers[Geolocation.CountryHeader].FirstOrDefault(), options.Country) }));
        app.MapPost("/Interact/{eventName}", RecordEvent);
        app.MapGet("/Interact/stats", Stats);
        // A catch-all route ranks below the literal ones, so a data file named "probe" is never
        // served in place of the probe.
        app.MapMethods("/{**path}", new[] { "GET", "HEAD" }, ServeFile);
    }

    private async Task<IResult> RecordEvent(string eventName, HttpRequest request)
    {
        // Drops parameters, so "application/json; charset=utf-8" passes. A request without a
        // content type gives null and is refused.
        var type = request.ContentType?.Split(';')[0].Trim();
        if (!string.Equals(type, "application/json", StringComparison.OrdinalIgnoreCase))
            return Results.Text($"refused: content type must be application/json", "text/plain", statusCode: 415);
        byte[] body;
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer);
            body = buffer.ToArray();
        }
        catch (BadHttpRequestException e) { return Results.Text("refused: " + e.Message, "text/plain", statusCode: 413); }
        // Validation works on the raw bytes and also yields the player; the body becomes text for
        // the store only once it has passed.
        if (!AnalyticsEvents.Validate(eventName, body, out var player, out var reason))
            return Results.Text("refused: " + reason, "text/plain", statusCode: 400);
        long id = store.Add(eventName, player, System.Text.Encoding.UTF8.GetString(body));
        return Results.Text($"{{\"ok\":true,\"id\":{id}}}", "application/json");
    }

    private IResult Stats(string? @event, int? latest)
    {
        // No value gives 20, -3 gives 0 and 5000 gives 1000, which bounds the size of the answer.
        int count = Math.Clamp(latest ?? 20, 0, 1000);
        return Results.Json(new
        {
            total = store.Count(),
            players = store.DistinctPlayers(),
            events = store.CountByEvent(),
            latest = store.Latest(count, string.IsNullOrEmpty(@event) ? null : @event)
                .Select(e => new { id = e.Id, @event = e.EventName, body = e.Body, receivedAt = e.ReceivedAt }),
        });
    }

    private IResult ServeFile(HttpContext context, string? path)
    {
        var file = Resolve(path);
        if (file is null) return Results.NotFound();
        return Results.File(file, ContentTypeOf(file), enableRangeProcessing: false);
    }

    /// <summary>The file a request path names inside the data folder, or null: nothing outside the folder and no
    /// hidden files or folders (the analytics database lives in one).</summary>
    public string? Resolve(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath)) return null;
        var segments = requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        // The leading dot rules out "..", "." and hidden names such as ".studio" in one test.
        // Backslash and colon are refused because Windows reads them as a separator and a drive or
        // stream mark, which the split on "/" would miss.
        if (segments.Length == 0 || segments.Any(s => s.StartsWith('.') || s.Contains('\\') || s.Contains(':'))) return null;
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        // The added separator keeps a sibling folder "data2" from matching the root "data". A path
        // that names a folder gives null as well, since File.Exists is true for files only.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full)) return null;
        return full;
    }

    private static string ContentTypeOf(string file) =>
        ContentTypes.TryGetContentType(file, out var type) ? type : "application/octet-stream";

    private static FileExtensionContentTypeProvider MakeContentTypes()
    {
        var p = new FileExtensionContentTypeProvider();
        // Naming the charset makes clients decode non-ASCII text as UTF-8 instead of guessing.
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
                // Seeding by path gives the same bytes each time a path is asked for within one
                // run. .NET varies string hash codes between processes, so another run gives other
                // bytes.
                new Random(context.Request.Path.Value!.GetHashCode()).NextBytes(bytes);
                var file = Resolve(context.Request.Path.Value);
                response.ContentType = file is null ? "application/octet-stream" : ContentTypeOf(file);
                response.ContentLength = bytes.Length;
                await response.Body.WriteAsync(bytes);
                return;
            }
            case FaultMode.Slow:
                // The wait ends early when the client gives up; the real route is then not run at
                // all.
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
                    // Whole chunks are sent, so the total rounds up to a multiple of 65536: a
                    // HugeBytes of 100000 sends 131072. With no ContentLength set, the client
                    // can't tell the size beforehand.
                    for (long sent = 0; sent < options.HugeBytes && !context.RequestAborted.IsCancellationRequested; sent += chunk.Length)
                        await response.Body.WriteAsync(chunk, context.RequestAborted);
                }
                catch (Exception e) when (e is OperationCanceledException or IOException) { }
                return;
            }
            case FaultMode.Cut:
            {
                var body = await RealBody(context, next);
                // At least 2 is announced so that an empty or one-byte body still falls short: it
                // sends 0 bytes of 2. A body of 101 bytes announces 101 and sends 50.
                response.ContentLength = Math.Max(2, body.Length);
                await response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                // The flush pushes the first half out before Abort, which would otherwise discard
                // what is still buffered.
                await response.Body.FlushAsync();
                context.Abort();
                return;
            }
            case FaultMode.WrongType:
            {
                // Status and other headers stay those of the real answer; a missing file is still
                // a 404, only labelled as HTML.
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
        // The route writes into memory while the body is swapped, so nothing reaches the client
        // and the callers can still change headers. The finally block restores the real stream
        // even when the route throws.
        var original = context.Response.Body;
        using var capture = new MemoryStream();
        context.Response.Body = capture;
        try { await next(context); }
        finally { context.Response.Body = original; }
        // Removes the length the route may have set; both callers announce their own.
        context.Response.Headers.ContentLength = null;
        return capture.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        // The server stops first, with two seconds for running requests, and the store closes last
        // because those requests may still use it.
        await app.StopAsync(TimeSpan.FromSeconds(2));
        await app.DisposeAsync();
        store.Dispose();
    }
}
