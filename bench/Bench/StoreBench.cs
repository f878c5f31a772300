/*
 * Puts the same HTTP load on one store configuration after another and prints a rate for each. Run
 * chooses the configurations and owns what they leave behind: a temporary folder and, for
 * PostgreSQL, a schema per pass. Measure starts the servers inside this process, drives them and
 * disposes them before Run removes their storage. Single-server passes go on to StatsCost, which
 * tops up the store the load has just written to, so it comes after the timed part.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Npgsql;
using StudioServer;

namespace Bench;

/// <summary>
/// The studio server's event stores side by side (<c>quick-stores [seconds]</c>): events per second recorded over
/// HTTP by 64 keep-alive clients for SQLite with synchronous=FULL (the default) and NORMAL, and for PostgreSQL with
/// one server and with two servers sharing the database (from STUDIO_TEST_POSTGRES; skipped without it). Then, at
/// 100,000 events, what a stats answer costs next to a probe. Wall-clock figures: run on an idle machine.
/// </summary>
public static class StoreBench
{
    private const int Clients = 64;
    private const int EventsForStats = 100_000;

    public static async Task Run(double seconds)
    {
        var postgres = Environment.GetEnvironmentVariable("STUDIO_TEST_POSTGRES");
        var root = Directory.CreateTempSubdirectory("gk-store-bench").FullName;
        Console.WriteLine($"Event stores: {Clients} clients posting for {seconds:0} s each");
        try
        {
            // Each mode has its own database file, so the NORMAL pass does not start with the
            // events the FULL pass stored.
            foreach (var sync in new[] { SqliteSync.Full, SqliteSync.Normal })
                await Measure($"SQLite synchronous={sync.ToString().ToUpperInvariant()}", seconds, 1,
                    () => new ServerOptions { Synchronous = sync, DatabasePath = Path.Combine(root, $"{sync}.db") });
            if (string.IsNullOrEmpty(postgres)) Console.WriteLine("  PostgreSQL: skipped (set STUDIO_TEST_POSTGRES to a connection string)");
            else
                foreach (int servers in new[] { 1, 2 })
                {
                    // A new schema per pass keeps the two-server run from starting on the first
                    // run's events. Both servers of a pass get this same connection string, which
                    // is how they share the data.
                    var connection = NewSchema(postgres, out var schema);
                    try { await Measure($"PostgreSQL, {servers} server(s)", seconds, servers, () => new ServerOptions { PostgresConnection = connection }); }
                    finally { DropSchema(postgres, schema); }
                }
        }
        finally { Directory.Delete(root, true); }
    }

    private static async Task Measure(string name, double seconds, int servers, Func<ServerOptions> options)
    {
        var apps = new List<StudioApp>();
        try
        {
            for (int i = 0; i < servers; i++)
            {
                var o = options();
                // Port 0 asks for a free port, so two servers can run side by side; the real
                // address is read back from Url.
                o.Port = 0;
                o.DataDir = StudioApp.DefaultDataDir();
                // Must equal the bearer key that StatsCost sends.
                o.StatsKey = "bench";
                apps.Add(await StudioApp.StartAsync(o));
            }
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients });
            long n = 0, ok = 0;
            var clock = Stopwatch.StartNew();
            // Clients are dealt out by remainder: with two servers, even numbers post to the first
            // and odd ones to the second, 32 each. The deadline is checked before a request, so
            // those in flight run to their end, and the rate divides by the time read after the
            // last one.
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
            {
                var url = apps[client % apps.Count].Url + "/Interact/Welcome";
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    // One counter shared by all clients gives every post its own ID, padded to 32
                    // hex digits: the 255th ends in 0ff. It counts attempts, while ok counts
                    // successes.
                    using var body = new ByteArrayContent(Encoding.UTF8.GetBytes($"{{\"playerID\":\"{Interlocked.Increment(ref n):x32}\"}}"));
                    body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                    using var answer = await http.PostAsync(url, body);
                    if (answer.IsSuccessStatusCode) Interlocked.Increment(ref ok);
                }
            }));
            Console.WriteLine($"  {name,-28} {ok / clock.Elapsed.TotalSeconds,8:0} events/s");
            if (servers == 1) await StatsCost(apps[0], http);
        }
        finally { foreach (var app in apps) await app.DisposeAsync(); }
    }

    /// <summary>Fills the store to 100,000 events, then times the totals answer against the probe.</summary>
    private static async Task StatsCost(StudioApp app, HttpClient http)
    {
        long have = (await app.Events.TotalsAsync()).Events;
        // Batches of up to 1,000 concurrent adds: from 99,400 events a single batch adds 600, and
        // a store already at the target gets none. The offset of 10,000,000 keeps these IDs apart
        // from the HTTP ones, which count up from 1.
        for (long i = have; i < EventsForStats; i += 1000)
            await Task.WhenAll(Enumerable.Range(0, (int)Math.Min(1000, EventsForStats - i)).Select(k =>
                app.Events.AddAsync("Welcome", (i + k + 10_000_000).ToString("x32"), "{}")));
        double Probe() => Time(http, app.Url + StudioApp.ProbePath, null);
        double Stats() => Time(http, app.Url + StudioApp.StatsPath, "bench");
        // This round is thrown away so that first-call costs, such as JIT compilation, stay out of
        // the figures.
        Probe(); Stats();
        double probe = Probe(), stats = Stats();
        Console.WriteLine($"  {"",-28} stats at {EventsForStats:N0} events: {stats:0.00} ms, probe {probe:0.00} ms ({stats / probe:0.0}×)");
    }

    /// <summary>
    /// Mean milliseconds of 200 requests sent one after another. A failure status throws, so an
    /// error answer is not timed as a real one.
    /// </summary>
    private static double Time(HttpClient http, string url, string? key)
    {
        const int times = 200;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < times; i++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (key is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key);
            using var answer = http.Send(request);
            answer.EnsureSuccessStatusCode();
            answer.Content.ReadAsStream().CopyTo(Stream.Null);
        }
        return clock.Elapsed.TotalMilliseconds / times;
    }

    /// <summary>
    /// The name is 37 lower-case letters and digits, so it needs no quoting and fits PostgreSQL's
    /// identifier limit. The search path makes unqualified table names resolve to this schema.
    /// </summary>
    private static string NewSchema(string connection, out string schema)
    {
        schema = "bench" + Guid.NewGuid().ToString("N");
        using var c = new NpgsqlConnection(connection);
        c.Open();
        new NpgsqlCommand($"CREATE SCHEMA {schema}", c).ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ToString();
    }

    private static void DropSchema(string connection, string schema)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", c).ExecuteNonQuery();
    }
}
