/*
 * Starts real server processes, posts welcome events from many clients for a fixed time, then
 * compares what the clients were told with the rows in the database. Load does the posting and
 * sorts players into accepted and unanswered; each test reads the rows per player and hands them
 * to its final assertion. A player is used for one post only, so a player's row count shows
 * whether that event was lost or doubled. The SQLite test also samples the log's size, and the
 * PostgreSQL test splits the load over two servers.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace StudioServer.Tests;

/// <summary>Many clients posting events at once for a while: every event answered 2xx is stored exactly once, and
/// SQLite's write-ahead log stays small. Run alone, as the machine's cores are theirs.</summary>
[Collection(Alone.Name)]
public sealed class LoadTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const int Clients = 64;
    /// <summary>
    /// How long clients keep starting new posts; a post already under way at the end is still
    /// awaited.
    /// </summary>
    private const double Seconds = 20;
    private const long WalLimit = 64L * 1024 * 1024;

    [Fact]
    public async Task Under_load_every_answered_event_is_stored_once_and_the_log_stays_under_64_MB()
    {
        var root = Directory.CreateTempSubdirectory("gk-load-").FullName;
        var db = Path.Combine(root, "analytics.db");
        // Port 0 lets the system pick a free port, so the real address is known only from
        // WaitUntilListening.
        using var server = ServerProcess.Start(["--port", "0", "--data", StudioApp.DefaultDataDir(), "--db", db]);
        var url = server.WaitUntilListening();
        // Written only by the watcher and read only after the watcher has been awaited, so it
        // needs no lock.
        long largestWal = 0;
        using var watching = new CancellationTokenSource();
        var watcher = Task.Run(async () =>
        {
            while (!watching.IsCancellationRequested)
            {
                // A FileInfo keeps the values it first read, so a new one is made for each sample.
                // Samples are 50 ms apart, and a shorter peak between two of them can go unseen.
                var wal = new FileInfo(db + "-wal");
                if (wal.Exists) largestWal = Math.Max(largestWal, wal.Length);
                await Task.Delay(50);
            }
        });
        var load = await Load.Run([url], Clients, Seconds);
        // The log is watched during the load only; the watcher sees the cancellation within about
        // one delay and ends normally, as Task.Delay is not given the token.
        watching.Cancel();
        await watcher;
        // The server is told to stop and waited for before the test opens the database, so the
        // rows are read after the writing has ended.
        server.Signal(ServerProcess.SigTerm);
        server.WaitForExit(10);

        output.WriteLine($"{load.Accepted.Count} events accepted ({load.EventsPerSecond:0}/s), largest write-ahead log {largestWal / 1048576.0:0.0} MB");
        // Guards against an empty success: with no accepted events the later checks would pass
        // without proving anything.
        Assert.True(load.Accepted.Count > 1000, $"only {load.Accepted.Count} events were accepted");
        Assert.True(largestWal < WalLimit, $"the write-ahead log reached {largestWal / 1048576.0:0.0} MB");
        var stored = new Dictionary<string, long>();
        using (var c = new SqliteConnection($"Data Source={db};Mode=ReadOnly;Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT player, COUNT(*) FROM events GROUP BY player";
            using var r = cmd.ExecuteReader();
            while (r.Read()) stored[r.GetString(0)] = r.GetInt64(1);
        }
        // The counts are already in memory, so the files can go before the final assertion.
        SqliteConnection.ClearAllPools();
        Directory.Delete(root, true);
        load.AssertEachAcceptedStoredOnce(stored);
    }

    [PostgresFact]
    public async Task Two_servers_on_one_PostgreSQL_database_store_every_answered_event_once()
    {
        // Both servers get this one connection string and so write to the same tables.
        var connection = TestPostgres.NewSchema(out var schema);
        var root = Directory.CreateTempSubdirectory("gk-fleet-").FullName;
        try
        {
            using var first = ServerProcess.Start(["--port", "0", "--data", StudioApp.DefaultDataDir(), "--postgres", connection]);
            using var second = ServerProcess.Start(["--port", "0", "--data", StudioApp.DefaultDataDir(), "--postgres", connection]);
            string[] urls = [first.WaitUntilListening(), second.WaitUntilListening()];
            // Two different addresses show that the load really reaches two processes.
            Assert.NotEqual(urls[0], urls[1]);

            var load = await Load.Run(urls, Clients, Seconds);
            output.WriteLine($"{load.Accepted.Count} events accepted ({load.EventsPerSecond:0}/s), by server: {string.Join(", ", load.ByServer)}");
            Assert.True(load.Accepted.Count > 1000, $"only {load.Accepted.Count} events were accepted");
            // With 64 clients over two addresses, 32 post to each server; a server that took
            // almost nothing would leave the sharing untested.
            Assert.True(load.ByServer.All(n => n > 100), "both servers took events: " + string.Join(", ", load.ByServer));

            var stored = new Dictionary<string, long>();
            using (var c = new NpgsqlConnection(connection))
            {
                c.Open();
                using (var cmd = new NpgsqlCommand("SELECT player, COUNT(*) FROM events GROUP BY player", c))
                using (var r = cmd.ExecuteReader())
                    while (r.Read()) stored[r.GetString(0)] = r.GetInt64(1);
                // One statement reads all three numbers, so they describe the same moment. Each
                // event here has a new player, so the sum of the totals, the number of players and
                // the number of rows must be equal.
                using var totals = new NpgsqlCommand("SELECT (SELECT SUM(n) FROM event_totals), (SELECT COUNT(*) FROM players), (SELECT COUNT(*) FROM events)", c);
                using var t = totals.ExecuteReader();
                t.Read();
                Assert.Equal((t.GetInt64(2), t.GetInt64(2)), (t.GetInt64(0), t.GetInt64(1))); // the running totals agree with the rows
            }
            load.AssertEachAcceptedStoredOnce(stored);
            foreach (var server in new[] { first, second })
            {
                server.Signal(ServerProcess.SigTerm);
                Assert.Equal(0, server.WaitForExit(10));
            }
        }
        finally
        {
            // The servers are declared inside the try block, so they are disposed before this runs
            // and the schema is not dropped beneath them.
            TestPostgres.DropSchema(schema);
            Directory.Delete(root, true);
        }
    }
}

/// <summary>A load of welcome events, each for a new player, from keep-alive clients spread over the servers.</summary>
public sealed class Load
{
    /// <summary>
    /// Players whose post got a 2xx answer; each must have exactly one row. A concurrent bag, since
    /// the clients add to it at the same time.
    /// </summary>
    public ConcurrentBag<string> Accepted { get; } = new();
    /// <summary>Players whose post failed or was refused: perhaps stored, never twice.</summary>
    public ConcurrentBag<string> Unanswered { get; } = new();
    /// <summary>
    /// Accepted events per address, in the order of the urls. An array, so that
    /// Interlocked.Increment can take a reference to one element.
    /// </summary>
    public long[] ByServer { get; private init; } = [];
    public double EventsPerSecond { get; private set; }

    public static async Task<Load> Run(IReadOnlyList<string> urls, int clients, double seconds)
    {
        var load = new Load { ByServer = new long[urls.Count] };
        // One connection per client is allowed to each server, so clients do not queue for one. A
        // post over 30 seconds ends as a TaskCanceledException and counts as unanswered.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { Timeout = TimeSpan.FromSeconds(30) };
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
        {
            // Clients are dealt out in turn: with two servers, client 0 goes to the first, 1 to
            // the second, 2 to the first again. A client stays with its server.
            int server = client % urls.Count;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                var player = TestData.NewPlayer();
                using var body = new ByteArrayContent(Encoding.UTF8.GetBytes(TestData.Body("Welcome", player)));
                body.Headers.ContentType = new MediaTypeHeaderValue("application/json");
                // A refusal, a broken connection and a timeout all put the player in Unanswered,
                // as the client cannot tell whether the event was stored. Other exceptions escape
                // and fail the run.
                try
                {
                    using var answer = await http.PostAsync(urls[server] + "/Interact/Welcome", body);
                    if (answer.IsSuccessStatusCode) { load.Accepted.Add(player); Interlocked.Increment(ref load.ByServer[server]); }
                    else load.Unanswered.Add(player);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { load.Unanswered.Add(player); }
            }
        }));
        // The clock is read after the last client finished, so the divisor is the true duration, a
        // little over the seconds asked for.
        load.EventsPerSecond = load.Accepted.Count / clock.Elapsed.TotalSeconds;
        return load;
    }

    /// <summary>
    /// Expects the row counts of a database that held nothing but this load. Each message names at
    /// most five players, to stay readable.
    /// </summary>
    public void AssertEachAcceptedStoredOnce(IReadOnlyDictionary<string, long> storedByPlayer)
    {
        var missing = Accepted.Where(p => !storedByPlayer.ContainsKey(p)).Take(5).ToList();
        Assert.True(missing.Count == 0, $"accepted but not stored: {string.Join(", ", missing)}");
        // Looks at all stored players, so an unanswered post that was stored twice also fails.
        var twice = storedByPlayer.Where(kv => kv.Value > 1).Select(kv => kv.Key).Take(5).ToList();
        Assert.True(twice.Count == 0, $"stored more than once: {string.Join(", ", twice)}");
        // Unanswered players are allowed to have a row: the server may have stored the event
        // before the answer was lost.
        var unknown = storedByPlayer.Keys.Except(Accepted).Except(Unanswered).Take(5).ToList();
        Assert.True(unknown.Count == 0, $"stored but never sent: {string.Join(", ", unknown)}");
    }
}

/// <summary>Tests that measure the whole process or load the machine: run after the others, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "Alone";
}
