/*
 * Stores analytics events in PostgreSQL and answers queries about them. The constructor reads the
 * connection string, makes a data source, creates the tables and only then starts the inherited
 * writer, because WriteBatch needs both. WriteBatch puts the event rows, the newly seen players
 * and the totals into one transaction. TotalsAsync adds the shares back together, while
 * LatestAsync reads event rows directly. Each operation takes its own connection from the data
 * source, which Close disposes.
 */
using Npgsql;
using NpgsqlTypes;

namespace StudioServer;

/// <summary>
/// Events in a PostgreSQL database, for a studio that runs several servers behind one address: every server
/// process writes into the same tables, and each event is one row whatever process took it. The running totals are
/// updated in the same transaction as the rows, in a fixed order, so two processes never wait on each other in a
/// circle; each process adds to its own share of the totals (summed when read), so processes do not queue behind
/// each other's commits on one hot row.
/// </summary>
public sealed class PostgresEventStore : BatchingEventStore
{
    /// <summary>Any fixed number: the lock that keeps two servers starting together from creating the tables twice.</summary>
    private const long SchemaLock = 0x4753_7475_6469_6F;

    /// <summary>How many shares each total is split into.</summary>
    public const int Shares = 32;

    private readonly NpgsqlDataSource source;
    /// <summary>
    /// Picked once per store, from 0 to 31. Two servers that draw the same share still count
    /// correctly, since the upserts add to the row; they only wait for each other more often.
    /// </summary>
    private readonly int share = Random.Shared.Next(Shares);

    public PostgresEventStore(string connectionString)
    {
        NpgsqlConnectionStringBuilder settings;
        try { settings = new NpgsqlConnectionStringBuilder(connectionString); }
        catch (ArgumentException e) { throw new EventStoreException("The PostgreSQL connection string cannot be read: " + e.Message, e); }
        // Leaves the password out, and falls back to the user name because PostgreSQL uses that as
        // the default database. It is set before the schema step because the error below cuts the
        // leading "PostgreSQL " off it, leaving for example db:5432/studio.
        Description = $"PostgreSQL {settings.Host}:{settings.Port}/{settings.Database ?? settings.Username}";
        source = NpgsqlDataSource.Create(settings);
        // Creating the data source does not connect, so this is the first contact with the server
        // and the place where a wrong host or password shows up.
        try { CreateSchema(); }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            source.Dispose();
            throw new EventStoreException($"The PostgreSQL event store at {Description["PostgreSQL ".Length..]} cannot be opened: {e.Message}", e);
        }
        StartWriter();
    }

    public override string Description { get; }

    private void CreateSchema()
    {
        using var c = source.OpenConnection();
        using var t = c.BeginTransaction();
        // The lock comes first and PostgreSQL releases it when the transaction ends, so a second
        // server waits here and then finds the tables present, which makes its statements do
        // nothing.
        Execute(c, $"SELECT pg_advisory_xact_lock({SchemaLock});" +
                   "CREATE TABLE IF NOT EXISTS events (" +
                   "id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY, event TEXT NOT NULL, player TEXT NOT NULL, body TEXT NOT NULL, " +
                   "received_at TIMESTAMPTZ NOT NULL DEFAULT now());" +
                   "CREATE INDEX IF NOT EXISTS events_by_name ON events(event, id);" +
                   "CREATE TABLE IF NOT EXISTS players (player TEXT PRIMARY KEY);" +
                   "CREATE TABLE IF NOT EXISTS event_totals (event TEXT NOT NULL, share INT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (event, share));" +
                   "CREATE TABLE IF NOT EXISTS counters (name TEXT NOT NULL, share INT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (name, share));");
        t.Commit();
    }

    /// <summary>
    /// Fills ids in batch order. They count only once the method returns: an exception before the
    /// commit rolls back the rows, players and totals together.
    /// </summary>
    protected override void WriteBatch(IReadOnlyList<PendingEvent> batch, long[] ids)
    {
        using var c = source.OpenConnection();
        using var t = c.BeginTransaction();
        // Sends the inserts together instead of one round trip each. The inner scope also closes
        // the reader, which must happen before the connection can run the next command.
        using (var rows = new NpgsqlBatch(c, t))
        {
            foreach (var e in batch)
                rows.BatchCommands.Add(Command("INSERT INTO events(event, player, body) VALUES ($1, $2, $3) RETURNING id", e.EventName, e.PlayerId, e.Body));
            using var r = rows.ExecuteReader();
            for (int i = 0; i < batch.Count; i++)
            {
                if (!r.Read()) throw new EventStoreException("an insert gave no id");
                ids[i] = r.GetInt64(0);
                // Each insert has its own result set holding one id, so the reader moves on once
                // per event to stay in step with i.
                r.NextResult();
            }
        }
        // Sorted, so that concurrent servers lock shared rows in the same order.
        var players = batch.Select(e => e.PlayerId).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal).ToArray();
        // One entry per event name: start, stop, start becomes start 2 and stop 1, so each total
        // row is touched once per batch.
        var counts = batch.GroupBy(e => e.EventName, StringComparer.Ordinal).OrderBy(g => g.Key, StringComparer.Ordinal).ToArray();
        long newPlayers;
        using (var insert = new NpgsqlCommand("INSERT INTO players(player) SELECT unnest($1::text[]) ON CONFLICT DO NOTHING", c, t))
        {
            insert.Parameters.Add(new NpgsqlParameter { Value = players, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            // Counts only rows really inserted: for players A and B with A already known it gives
            // 1. If another server is inserting B at the same moment, the statement waits for that
            // transaction, so B is counted by one server only.
            newPlayers = insert.ExecuteNonQuery();
        }
        using (var totals = new NpgsqlBatch(c, t))
        {
            foreach (var g in counts)
                totals.BatchCommands.Add(Command("INSERT INTO event_totals(event, share, n) VALUES ($1, $2, $3) ON CONFLICT (event, share) DO UPDATE SET n = event_totals.n + EXCLUDED.n",
                    g.Key, share, (long)g.Count()));
            if (newPlayers > 0)
                totals.BatchCommands.Add(Command("INSERT INTO counters(name, share, n) VALUES ('players', $1, $2) ON CONFLICT (name, share) DO UPDATE SET n = counters.n + EXCLUDED.n",
                    share, newPlayers));
            totals.ExecuteNonQuery();
        }
        t.Commit();
    }

    public override async Task<EventTotals> TotalsAsync(CancellationToken cancel = default)
    {
        await using var c = await source.OpenConnectionAsync(cancel);
        // Repeatable read gives both queries the same snapshot. Otherwise a batch committed
        // between them could show in the player count but not in the event totals.
        await using var t = await c.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);
        var byEvent = new SortedDictionary<string, long>(StringComparer.Ordinal);
        long total = 0;
        // SUM over BIGINT yields NUMERIC, so the cast is what lets GetInt64 read it. Shares
        // holding 40 and 2 for one event come out as 42.
        await using (var cmd = new NpgsqlCommand("SELECT event, SUM(n)::bigint FROM event_totals GROUP BY event", c, t))
        await using (var r = await cmd.ExecuteReaderAsync(cancel))
            while (await r.ReadAsync(cancel)) { byEvent[r.GetString(0)] = r.GetInt64(1); total += r.GetInt64(1); }
        await using var players = new NpgsqlCommand("SELECT COALESCE(SUM(n), 0)::bigint FROM counters WHERE name = 'players'", c, t);
        return new EventTotals(total, (long)(await players.ExecuteScalarAsync(cancel))!, byEvent);
    }

    public override async Task<IReadOnlyList<StoredEvent>> LatestAsync(int count, string? eventName = null, CancellationToken cancel = default)
    {
        var list = new List<StoredEvent>();
        // Parameters are matched by position, so count must be added first as $1 and the name
        // second as $2, and only when the WHERE clause is there.
        await using var cmd = source.CreateCommand(
            "SELECT id, event, player, body, received_at FROM events " + (eventName is null ? "" : "WHERE event = $2 ") + "ORDER BY id DESC LIMIT $1");
        cmd.Parameters.Add(new NpgsqlParameter { Value = count });
        if (eventName is not null) cmd.Parameters.Add(new NpgsqlParameter { Value = eventName });
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        // Times are turned into UTC text with milliseconds, the same shape that the SQLite store's
        // column default produces.
        while (await r.ReadAsync(cancel))
            list.Add(new StoredEvent(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3),
                r.GetFieldValue<DateTime>(4).ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'")));
        return list;
    }

    protected override async Task ProbeAsync(CancellationToken cancel)
    {
        // Reads the totals table, which has at most one row per event name and share, so the probe
        // stays cheap however many events are stored.
        await using var cmd = source.CreateCommand("SELECT COUNT(*) FROM event_totals");
        await cmd.ExecuteScalarAsync(cancel);
    }

    protected override void Close() => source.Dispose();

    /// <summary>
    /// Values become $1, $2 and so on in the order given. Npgsql takes the type from the .NET
    /// value, which is why the caller casts its count to long for a BIGINT column.
    /// </summary>
    private static NpgsqlBatchCommand Command(string sql, params object[] values)
    {
        var cmd = new NpgsqlBatchCommand(sql);
        foreach (var v in values) cmd.Parameters.Add(new NpgsqlParameter { Value = v });
        return cmd;
    }

    private static void Execute(NpgsqlConnection c, string sql)
    {
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }
}
