/*
 * Keeps analytics events in one SQLite table behind a small interface for adding, counting and
 * listing them. The constructor creates the folder, file, table and index, so the other methods
 * can count on them. Each database call gets its own connection from Open, which applies the
 * connection settings, and disposing it hands it back to the pool. Row ids grow with each insert
 * and serve as the order of events.
 */
using Microsoft.Data.Sqlite;

namespace StudioServer;

/// <summary>One recorded analytics event.</summary>
public sealed record StoredEvent(long Id, string EventName, string PlayerId, string Body, string ReceivedAt);

/// <summary>Where analytics events are kept. One small surface, so that a database server can take the embedded
/// file's place when the studio outgrows one machine.</summary>
public interface IEventStore : IDisposable
{
    long Add(string eventName, string playerId, string body);
    long Count(string? eventName = null);
    IReadOnlyDictionary<string, long> CountByEvent();
    long DistinctPlayers();
    IReadOnlyList<StoredEvent> Latest(int count, string? eventName = null);
}

/// <summary>Events in an embedded SQLite database file (write-ahead log, one connection per call from the pool).</summary>
public sealed class SqliteEventStore : IEventStore
{
    /// <summary>
    /// No connection is held in a field; this string is the only state that calls share.
    /// </summary>
    private readonly string connectionString;

    public SqliteEventStore(string path)
    {
        // SQLite can create the database file but not its folder, so the folder has to come first.
        // Making the path absolute gives a bare file name a folder too.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        using var c = Open();
        // The journal mode is stored in the database file, so setting it once here is enough,
        // unlike the settings in Open.
        Execute(c, "PRAGMA journal_mode=WAL;");
        // An existing table is left as it is, so a changed column list here does not alter older
        // databases. AUTOINCREMENT keeps ids of deleted rows from being used again, and SQLite
        // fills received_at itself in UTC with milliseconds.
        Execute(c, "CREATE TABLE IF NOT EXISTS events (" +
                   "id INTEGER PRIMARY KEY AUTOINCREMENT, event TEXT NOT NULL, player TEXT NOT NULL, body TEXT NOT NULL, " +
                   "received_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ','now')));");
        Execute(c, "CREATE INDEX IF NOT EXISTS events_by_name ON events(event);");
    }

    public string DatabasePath => new SqliteConnectionStringBuilder(connectionString).DataSource;

    public long Add(string eventName, string playerId, string body)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Both statements run on the same connection, and last_insert_rowid is kept per
        // connection, so an insert made elsewhere at the same moment cannot change the id
        // returned. The INSERT yields no rows, which makes the scalar the id.
        cmd.CommandText = "INSERT INTO events(event, player, body) VALUES ($event, $player, $body); SELECT last_insert_rowid();";
        cmd.Parameters.AddWithValue("$event", eventName);
        cmd.Parameters.AddWithValue("$player", playerId);
        cmd.Parameters.AddWithValue("$body", body);
        return (long)cmd.ExecuteScalar()!;
    }

    public long Count(string? eventName = null)
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // Null counts all events, while an empty string is treated as a name to match.
        cmd.CommandText = eventName is null ? "SELECT COUNT(*) FROM events;" : "SELECT COUNT(*) FROM events WHERE event = $event;";
        if (eventName is not null) cmd.Parameters.AddWithValue("$event", eventName);
        return (long)cmd.ExecuteScalar()!;
    }

    public IReadOnlyDictionary<string, long> CountByEvent()
    {
        // Names come out in ordinal order. An event with no rows is absent rather than listed with
        // zero.
        var counts = new SortedDictionary<string, long>(StringComparer.Ordinal);
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT event, COUNT(*) FROM events GROUP BY event;";
        using var r = cmd.ExecuteReader();
        while (r.Read()) counts[r.GetString(0)] = r.GetInt64(1);
        return counts;
    }

    public long DistinctPlayers()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The index covers only event names, so this has to read through all the events.
        cmd.CommandText = "SELECT COUNT(DISTINCT player) FROM events;";
        return (long)cmd.ExecuteScalar()!;
    }

    public IReadOnlyList<StoredEvent> Latest(int count, string? eventName = null)
    {
        var list = new List<StoredEvent>();
        using var c = Open();
        using var cmd = c.CreateCommand();
        // The joined text is fixed and the name travels as a parameter. Highest id comes first:
        // with ids 1 to 3 and a count of 2, the list is 3, 2. SQLite reads a negative limit as no
        // limit.
        cmd.CommandText = "SELECT id, event, player, body, received_at FROM events " +
                          (eventName is null ? "" : "WHERE event = $event ") + "ORDER BY id DESC LIMIT $count;";
        if (eventName is not null) cmd.Parameters.AddWithValue("$event", eventName);
        cmd.Parameters.AddWithValue("$count", count);
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4)));
        return list;
    }

    /// <summary>Folds the write-ahead log into the database file (its size then is the data's own).</summary>
    public void Checkpoint()
    {
        using var c = Open();
        // TRUNCATE also cuts the log file to zero bytes once its content has been copied.
        Execute(c, "PRAGMA wal_checkpoint(TRUNCATE);");
    }

    private SqliteConnection Open()
    {
        // The caller owns the returned connection and must dispose it, or it does not go back to
        // the pool.
        var c = new SqliteConnection(connectionString);
        c.Open();
        // These settings belong to the connection and not to the file, so they are applied at each
        // Open. The busy timeout lets a call wait up to five seconds for a lock instead of failing
        // at once.
        using var busy = c.CreateCommand();
        // With the write-ahead log, NORMAL syncs at checkpoints rather than at every event: a crash of the server loses
        // nothing, a power cut at most the last moments of events.
        busy.CommandText = "PRAGMA busy_timeout=5000; PRAGMA synchronous=NORMAL;";
        busy.ExecuteNonQuery();
        return c;
    }

    private static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Pooled connections keep the file open after each call, so they are closed here. This empties
    /// the pools of the whole process, including those for other SQLite databases.
    /// </summary>
    public void Dispose() => SqliteConnection.ClearAllPools();
}
