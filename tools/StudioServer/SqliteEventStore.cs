using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace StudioServer;

/// <summary>How hard SQLite syncs to disk. FULL: an answered event survives a power cut. NORMAL (with the
/// write-ahead log): survives a crash of the server, but a power cut may lose the events since the last checkpoint.</summary>
public enum SqliteSync { Full, Normal }

/// <summary>
/// Events in an embedded SQLite database file: one writer connection (fed by the batching writer) and pooled
/// readers. The write-ahead log is folded back into the file on a schedule and capped, so it cannot outgrow the data
/// under a steady load, and closing leaves the file complete on its own.
/// </summary>
public sealed class SqliteEventStore : BatchingEventStore
{
    /// <summary>
    /// Kept in the file's user_version. Raising it makes the next open rebuild the totals from the
    /// events table.
    /// </summary>
    private const int SchemaVersion = 3;
    /// <summary>What the log is cut back to after a checkpoint.</summary>
    public const long JournalSizeLimit = 16L * 1024 * 1024;

    private readonly string readConnectionString;
    private readonly SqliteConnection writer;
    /// <summary>
    /// Bound to the writer connection and reused for each batch with new parameter values, so they
    /// must not be used from two threads at once.
    /// </summary>
    private readonly SqliteCommand insertEvent, insertPlayer, countEvent, countPlayers;
    private readonly TimeSpan checkpointEvery;
    private readonly Stopwatch sinceCheckpoint = Stopwatch.StartNew();

    public SqliteEventStore(string path, SqliteSync sync = SqliteSync.Full, double checkpointSeconds = 2)
    {
        DatabasePath = Path.GetFullPath(path);
        Sync = sync;
        checkpointEvery = TimeSpan.FromSeconds(checkpointSeconds);
        if (Directory.Exists(DatabasePath)) throw new EventStoreException($"The analytics database {DatabasePath} is a folder, not a file");
        try
        {
            var folder = Path.GetDirectoryName(DatabasePath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Without pooling, disposing the writer really closes the file instead of parking the
            // connection in a pool.
            var builder = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 30 };
            writer = new SqliteConnection(builder.ToString());
            writer.Open();
            Execute(writer, $"PRAGMA busy_timeout=5000; PRAGMA journal_mode=WAL; PRAGMA synchronous={sync.ToString().ToUpperInvariant()}; " +
                            $"PRAGMA journal_size_limit={JournalSizeLimit};");
            CreateSchema();
            insertEvent = Command("INSERT INTO events(event, player, body) VALUES ($event, $player, $body) RETURNING id;", "$event", "$player", "$body");
            insertPlayer = Command("INSERT OR IGNORE INTO players(player) VALUES ($player);", "$player");
            countPlayers = Command("INSERT INTO counters(name, n) VALUES ('players', $n) ON CONFLICT(name) DO UPDATE SET n = n + $n;", "$n");
            countEvent = Command("INSERT INTO event_totals(event, n) VALUES ($event, 1) ON CONFLICT(event) DO UPDATE SET n = n + 1;", "$event");
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            // The writer is still null when creating the folder is what failed.
            writer?.Dispose();
            throw new EventStoreException($"The analytics database {DatabasePath} cannot be opened: {Reason(e)}", e);
        }
        // ReadWrite, unlike the writer's ReadWriteCreate, makes opening a missing file fail
        // instead of leaving a new empty database. ProbeAsync builds on this string and so notices
        // a deleted file.
        readConnectionString = new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        StartWriter();
    }

    public string DatabasePath { get; }
    public SqliteSync Sync { get; }
    public override string Description => $"SQLite {DatabasePath} (synchronous={Sync.ToString().ToUpperInvariant()})";

    private void CreateSchema()
    {
        // Microsoft.Data.Sqlite begins with an immediate transaction by default, so the write lock
        // is held before the version is read and two processes cannot both rebuild.
        using var t = writer.BeginTransaction();
        long version = Scalar(writer, "PRAGMA user_version;");
        Execute(writer,
            "CREATE TABLE IF NOT EXISTS events (" +
            "id INTEGER PRIMARY KEY AUTOINCREMENT, event TEXT NOT NULL, player TEXT NOT NULL, body TEXT NOT NULL, " +
            "received_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ','now')));" +
            "CREATE INDEX IF NOT EXISTS events_by_name ON events(event, id);" +
            "CREATE TABLE IF NOT EXISTS players (player TEXT PRIMARY KEY) WITHOUT ROWID;" +
            "CREATE TABLE IF NOT EXISTS event_totals (event TEXT PRIMARY KEY, n INTEGER NOT NULL) WITHOUT ROWID;" +
            "CREATE TABLE IF NOT EXISTS counters (name TEXT PRIMARY KEY, n INTEGER NOT NULL) WITHOUT ROWID;");
        // A new file also reads as version 0; the rebuild then finds no events, sets the player
        // counter to 0 and stamps the version. The deletes come first so that old totals are not
        // added to. Events from players A, A and B give two player rows and a counter of 2.
        if (version < SchemaVersion)
        {
            // A database from before the running totals: count what it already holds once.
            Execute(writer, "DELETE FROM players; DELETE FROM event_totals; DELETE FROM counters;" +
                            "INSERT INTO players(player) SELECT DISTINCT player FROM events;" +
                            "INSERT INTO event_totals(event, n) SELECT event, COUNT(*) FROM events GROUP BY event;" +
                            "INSERT INTO counters(name, n) SELECT 'players', COUNT(*) FROM players;" +
                            $"PRAGMA user_version={SchemaVersion};");
        }
        t.Commit();
    }

    protected override void WriteBatch(IReadOnlyList<PendingEvent> batch, long[] ids)
    {
        using var t = writer.BeginTransaction();
        // The commands outlive each transaction, and the library refuses to run one whose
        // Transaction is not the connection's current one, so they are reassigned for each batch.
        insertEvent.Transaction = insertPlayer.Transaction = countEvent.Transaction = countPlayers.Transaction = t;
        long newPlayers = 0;
        for (int i = 0; i < batch.Count; i++)
        {
            var e = batch[i];
            insertEvent.Parameters[0].Value = e.EventName;
            insertEvent.Parameters[1].Value = e.PlayerId;
            insertEvent.Parameters[2].Value = e.Body;
            ids[i] = (long)insertEvent.ExecuteScalar()!;
            insertPlayer.Parameters[0].Value = e.PlayerId;
            // Adds 1 for a player not seen before and 0 for one already stored. With A known, a
            // batch from A, B and B adds 0, 1 and 0, so the counter grows by 1.
            newPlayers += insertPlayer.ExecuteNonQuery();
            countEvent.Parameters[0].Value = e.EventName;
            countEvent.ExecuteNonQuery();
        }
        if (newPlayers > 0)
        {
            countPlayers.Parameters[0].Value = newPlayers;
            countPlayers.ExecuteNonQuery();
        }
        // An exception before this point rolls the whole batch back, so ids already filled in then
        // name no stored rows.
        t.Commit();
    }

    protected override void AfterBatch()
    {
        // No timer runs here: the age of the last checkpoint is looked at only when this hook is
        // called, so an idle server leaves its log in place until the next batch or Close.
        if (sinceCheckpoint.Elapsed < checkpointEvery) return;
        Checkpoint();
    }

    /// <summary>Folds the write-ahead log into the database file and empties it (waits briefly for readers). Only on
    /// the writer, which owns the connection.</summary>
    private void Checkpoint()
    {
        Execute(writer, "PRAGMA wal_checkpoint(TRUNCATE);");
        sinceCheckpoint.Restart();
    }

    public override async Task<EventTotals> TotalsAsync(CancellationToken cancel = default)
    {
        await using var c = await OpenReaderAsync(cancel);
        // A deferred transaction takes no write lock, and its snapshot starts at the first SELECT.
        await using var read = c.BeginTransaction(deferred: true); // one snapshot for both numbers
        var byEvent = new SortedDictionary<string, long>(StringComparer.Ordinal);
        long total = 0;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT event, n FROM event_totals;";
            await using var r = await cmd.ExecuteReaderAsync(cancel);
            while (await r.ReadAsync(cancel)) { byEvent[r.GetString(0)] = r.GetInt64(1); total += r.GetInt64(1); }
        }
        // The inner select gives NULL when the counter row is missing, and COALESCE turns that
        // into the 0 that Scalar can cast.
        long players = Scalar(c, "SELECT COALESCE((SELECT n FROM counters WHERE name = 'players'), 0);");
        return new EventTotals(total, players, byEvent);
    }

    public override async Task<IReadOnlyList<StoredEvent>> LatestAsync(int count, string? eventName = null, CancellationToken cancel = default)
    {
        var list = new List<StoredEvent>();
        await using var c = await OpenReaderAsync(cancel);
        using var cmd = c.CreateCommand();
        // Newest first by id. With a name given, the index on (event, id) can supply the rows
        // already in order.
        cmd.CommandText = "SELECT id, event, player, body, received_at FROM events " +
                          (eventName is null ? "" : "WHERE event = $event ") + "ORDER BY id DESC LIMIT $count;";
        if (eventName is not null) cmd.Parameters.AddWithValue("$event", eventName);
        cmd.Parameters.AddWithValue("$count", count);
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        while (await r.ReadAsync(cancel)) list.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        return list;
    }

    /// <summary>Opens the file afresh (not a pooled connection, which would still hold a file deleted or replaced
    /// under the server) and reads it.</summary>
    protected override async Task ProbeAsync(CancellationToken cancel)
    {
        await using var c = new SqliteConnection(new SqliteConnectionStringBuilder(readConnectionString) { Pooling = false }.ToString());
        await c.OpenAsync(cancel);
        Execute(c, "PRAGMA busy_timeout=5000;");
        // SQLite reads little or nothing on open, so this query is what proves that the file is
        // readable and has its tables.
        Scalar(c, "SELECT COUNT(*) FROM event_totals;");
    }

    protected override void Close()
    {
        // The new connection is never opened; it only identifies the pool by its connection
        // string. Idle readers are dropped first so that they no longer hold the file when the
        // writer closes.
        SqliteConnection.ClearPool(new SqliteConnection(readConnectionString));
        // If the checkpoint throws, the commands and the writer are still disposed and the
        // exception goes on to the caller.
        try { Checkpoint(); }
        finally
        {
            insertEvent.Dispose(); insertPlayer.Dispose(); countEvent.Dispose(); countPlayers.Dispose();
            writer.Dispose();
        }
    }

    private async Task<SqliteConnection> OpenReaderAsync(CancellationToken cancel)
    {
        var c = new SqliteConnection(readConnectionString);
        await c.OpenAsync(cancel);
        // The busy timeout belongs to a connection, not to the file, so it is set on each open.
        // The caller disposes the connection.
        Execute(c, "PRAGMA busy_timeout=5000;");
        return c;
    }

    /// <summary>
    /// Parameters keep the order given here, and WriteBatch sets them by index, so both must change
    /// together.
    /// </summary>
    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var cmd = writer.CreateCommand();
        cmd.CommandText = sql;
        foreach (var p in parameters) cmd.Parameters.Add(p, SqliteType.Text);
        return cmd;
    }

    /// <summary>
    /// Reduces "SQLite Error 14: 'unable to open database file'." to the words between the quotes,
    /// to fit inside a longer sentence.
    /// </summary>
    private static string Reason(Exception e) => e is SqliteException s ? s.Message.Replace("SQLite Error " + s.SqliteErrorCode + ": ", "").Trim('\'', ' ', '.') : e.Message;

    private static void Execute(SqliteConnection c, string sql)
    {
        // CreateCommand takes over the connection's open transaction, so this helper works both
        // inside and outside one.
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // The query must return a non-null integer in its first column, because the value is
        // unboxed straight to long.
        return (long)cmd.ExecuteScalar()!;
    }
}
