/*
 * Runs one set of event store checks over SQLite and PostgreSQL, and adds tests that suit only one
 * of them. The base class holds the shared checks as protected methods without a test attribute;
 * each derived class exposes them through one-line tests, opens its own kind of store and counts
 * rows over a direct connection. Several checks compare totals of the whole store, so each test
 * needs an empty one: a new temporary folder for SQLite, a new schema for PostgreSQL.
 */
using Microsoft.Data.Sqlite;
using Npgsql;

namespace StudioServer.Tests;

/// <summary>What every event store does, run over each kind. A derived class says how to open a store over the same
/// place again (its data kept) and marks its tests (PostgreSQL's are skipped without a server).</summary>
public abstract class EventStoreContract : IAsyncLifetime
{
    /// <summary>
    /// Each call within a test must reach the same stored data, since the reopening test calls it
    /// twice. The caller disposes the store.
    /// </summary>
    protected abstract IEventStore Open();
    /// <summary>
    /// Counts a player's rows in the events table without going through the store, so a wrong
    /// answer from the store cannot hide a lost or doubled row.
    /// </summary>
    protected abstract long RowsOf(string player);

    public virtual Task InitializeAsync() => Task.CompletedTask;
    public virtual Task DisposeAsync() => Task.CompletedTask;

    protected async Task Ids_grow_and_the_event_reads_back_as_sent()
    {
        await using var store = Open();
        var player = TestData.NewPlayer();
        long first = await store.AddAsync("Welcome", player, TestData.Body("Welcome", player));
        long second = await store.AddAsync("PlayerEnteredGame", player, TestData.Body("PlayerEnteredGame", player));
        // Ids need only grow; nothing here asks for consecutive numbers.
        Assert.True(second > first);
        var latest = await store.LatestAsync(2);
        // Newest first: the second id comes before the first.
        Assert.Equal([second, first], latest.Select(e => e.Id));
        Assert.Equal(("PlayerEnteredGame", player, TestData.Body("PlayerEnteredGame", player)), (latest[0].EventName, latest[0].PlayerId, latest[0].Body));
        // The time must be UTC text with exactly three decimals, such as 2024-01-02T03:04:05.678Z,
        // a form that also sorts by time as plain text.
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z$", latest[0].ReceivedAt);
    }

    protected async Task Concurrent_adds_are_each_stored_once_and_counted()
    {
        await using var store = Open();
        var players = Enumerable.Range(0, 40).Select(_ => TestData.NewPlayer()).ToArray();
        // 40 players, each with a welcome and three ads, from 160 callers at once.
        var adds = players.SelectMany(p => new[] { "Welcome", "PlayerWatchedAd", "PlayerWatchedAd", "PlayerWatchedAd" }.Select(name => (name, p)))
            .Select(x => Task.Run(() => store.AddAsync(x.name, x.p, TestData.Body(x.name, x.p)))).ToArray();
        // Rethrows if an add failed, so the counts below are checked only when all 160 calls
        // returned an id.
        var ids = await Task.WhenAll(adds);
        Assert.Equal(ids.Length, ids.Distinct().Count());
        // One welcome and three ads give 4 rows for each player.
        foreach (var p in players) Assert.Equal(4, RowsOf(p));
        var totals = await store.TotalsAsync();
        // 40 players × 1 welcome = 40, 40 × 3 ads = 120, together 160. This holds only if the
        // store was empty at the start.
        Assert.Equal((160L, 40L, 40L, 120L), (totals.Events, totals.Players, totals.ByEvent["Welcome"], totals.ByEvent["PlayerWatchedAd"]));
    }

    protected async Task Latest_filters_by_event_and_keeps_to_the_count()
    {
        await using var store = Open();
        var player = TestData.NewPlayer();
        // i = 0, 2, 4 become Welcome and i = 1, 3 become PlayerEnteredGame, with i kept in the
        // body to tell the events apart.
        for (int i = 0; i < 5; i++) await store.AddAsync(i % 2 == 0 ? "Welcome" : "PlayerEnteredGame", player, "{\"n\":" + i + "}");
        // The limit applies after the filter: the two newest welcomes are 4 and 2, though event 3
        // lies between them.
        Assert.Equal(["{\"n\":4}", "{\"n\":2}"], (await store.LatestAsync(2, "Welcome")).Select(e => e.Body));
        // Asking for more than there are returns what exists, here 2 of the 10 asked for.
        Assert.Equal(["{\"n\":3}", "{\"n\":1}"], (await store.LatestAsync(10, "PlayerEnteredGame")).Select(e => e.Body));
        // A count of zero means no events, not "no limit".
        Assert.Empty(await store.LatestAsync(0));
        Assert.Empty(await store.LatestAsync(5, "NoSuchEvent"));
    }

    protected async Task What_was_stored_is_there_after_reopening()
    {
        var player = TestData.NewPlayer();
        // The block disposes the first store before the second opens, so the data must come from
        // storage and not from a live object.
        await using (var store = Open())
        {
            await store.AddAsync("Welcome", player, TestData.Body("Welcome", player));
            await store.CheckAsync();
        }
        await using var again = Open();
        var totals = await again.TotalsAsync();
        Assert.Equal((1L, 1L), (totals.Events, totals.Players));
        Assert.Equal(player, (await again.LatestAsync(1))[0].PlayerId);
        await again.CheckAsync();
    }

    protected async Task An_empty_store_has_zero_totals()
    {
        await using var store = Open();
        var totals = await store.TotalsAsync();
        // An event name that was never stored has no entry in ByEvent, instead of an entry of
        // zero.
        Assert.Equal((0L, 0L, 0), (totals.Events, totals.Players, totals.ByEvent.Count));
    }
}

/// <summary>
/// xUnit creates a new instance for each test, so each one works in its own folder and Dispose
/// removes it afterwards.
/// </summary>
public sealed class SqliteEventStoreTests : EventStoreContract, IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gk-store-").FullName;
    /// <summary>
    /// The trailing underscore leaves the name Path free to mean System.IO.Path in this class.
    /// </summary>
    private string Path_ => Path.Combine(folder, "events.db");

    protected override IEventStore Open() => new SqliteEventStore(Path_);

    protected override long RowsOf(string player)
    {
        // Without pooling, closing this connection really closes the file, so no handle lingers
        // into later steps.
        using var c = new SqliteConnection($"Data Source={Path_};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM events WHERE player = $p";
        cmd.Parameters.AddWithValue("$p", player);
        // SQLite returns a count as a boxed long, so the cast must be to long; a direct cast to
        // int would throw.
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact] public Task Ids_grow_and_events_read_back() => Ids_grow_and_the_event_reads_back_as_sent();
    [Fact] public Task Concurrent_adds_are_stored_once() => Concurrent_adds_are_each_stored_once_and_counted();
    [Fact] public Task Latest_filters_and_counts() => Latest_filters_by_event_and_keeps_to_the_count();
    [Fact] public Task Reopening_keeps_the_events() => What_was_stored_is_there_after_reopening();
    [Fact] public Task Empty_totals() => An_empty_store_has_zero_totals();

    [Fact]
    public async Task A_database_from_before_the_running_totals_is_counted_once_on_opening()
    {
        // Builds a database that has only the events table. Players a and b make three events: two
        // welcomes and one entry. The block closes its connection before the store opens the file.
        using (var c = new SqliteConnection($"Data Source={Path_};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE events (id INTEGER PRIMARY KEY AUTOINCREMENT, event TEXT NOT NULL, player TEXT NOT NULL, body TEXT NOT NULL, " +
                              "received_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ','now')));" +
                              "INSERT INTO events(event, player, body) VALUES ('Welcome','a','{}'), ('Welcome','b','{}'), ('PlayerEnteredGame','a','{}');";
            cmd.ExecuteNonQuery();
        }
        // The first opening has to count the existing rows; the second must leave those totals
        // alone. Counting again would turn 3 events into 6.
        for (int open = 0; open < 2; open++)
        {
            await using var store = Open();
            var totals = await store.TotalsAsync();
            Assert.Equal((3L, 2L, 2L, 1L), (totals.Events, totals.Players, totals.ByEvent["Welcome"], totals.ByEvent["PlayerEnteredGame"]));
        }
    }

    [Fact]
    public async Task Closing_leaves_no_write_ahead_log()
    {
        // The adds give the log something to hold, and disposal at the end of the block is the
        // step under test.
        await using (var store = Open())
            for (int i = 0; i < 50; i++) await store.AddAsync("Welcome", TestData.NewPlayer(), "{}");
        // Passes when the log is missing or present but empty; only leftover content fails.
        Assert.False(File.Exists(Path_ + "-wal") && new FileInfo(Path_ + "-wal").Length > 0);
    }

    [Fact]
    public void A_damaged_file_is_refused_and_left_as_it_was()
    {
        var junk = new byte[8192];
        // The fixed seed gives the same junk on each run of the same runtime, so a failure can be
        // repeated.
        new Random(7).NextBytes(junk);
        File.WriteAllBytes(Path_, junk);
        // The constructor itself must throw, so a bad file is noticed on opening and not at the
        // first event.
        var e = Assert.Throws<EventStoreException>(() => new SqliteEventStore(Path_));
        Assert.Contains("cannot be opened", e.Message);
        // Byte for byte the same: opening must not repair, reset or overwrite a file it cannot
        // read.
        Assert.Equal(junk, File.ReadAllBytes(Path_));
    }

    public void Dispose()
    {
        // Pooled connections can keep the file open, which on Windows would stop the folder from
        // being deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

public sealed class PostgresEventStoreTests : EventStoreContract
{
    /// <summary>
    /// An empty schema name means none was created, and DisposeAsync then has nothing to drop.
    /// </summary>
    private string schema = "", connection = "";

    public override Task InitializeAsync()
    {
        if (TestPostgres.ConnectionString is not null) connection = TestPostgres.NewSchema(out schema);
        return Task.CompletedTask;
    }

    public override Task DisposeAsync()
    {
        if (schema.Length > 0) TestPostgres.DropSchema(schema);
        return Task.CompletedTask;
    }

    /// <summary>
    /// The same connection string serves each call, which is how a second store finds what the
    /// first one wrote.
    /// </summary>
    protected override IEventStore Open() => new PostgresEventStore(connection);

    protected override long RowsOf(string player)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        // The parameter has no name, so Npgsql binds it by position to $1.
        using var cmd = new NpgsqlCommand("SELECT COUNT(*) FROM events WHERE player = $1", c) { Parameters = { new() { Value = player } } };
        return (long)cmd.ExecuteScalar()!;
    }

    [PostgresFact] public Task Ids_grow_and_events_read_back() => Ids_grow_and_the_event_reads_back_as_sent();
    [PostgresFact] public Task Concurrent_adds_are_stored_once() => Concurrent_adds_are_each_stored_once_and_counted();
    [PostgresFact] public Task Latest_filters_and_counts() => Latest_filters_by_event_and_keeps_to_the_count();
    [PostgresFact] public Task Reopening_keeps_the_events() => What_was_stored_is_there_after_reopening();
    [PostgresFact] public Task Empty_totals() => An_empty_store_has_zero_totals();

    [PostgresFact]
    public void An_unreachable_server_is_one_clear_error()
    {
        // The port was just released by FreePort, so a refused connection is expected; Timeout=3
        // limits a hanging attempt to three seconds.
        var e = Assert.Throws<EventStoreException>(() => new PostgresEventStore($"Host=127.0.0.1;Port={ProcessTests.FreePort()};Username=nobody;Timeout=3"));
        Assert.Contains("cannot be opened", e.Message);
    }
}
