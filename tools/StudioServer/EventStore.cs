namespace StudioServer;

/// <summary>One recorded analytics event.</summary>
public sealed record StoredEvent(long Id, string EventName, string PlayerId, string Body, string ReceivedAt);

/// <summary>The totals the stats answer gives: events, distinct players and events per name.</summary>
public sealed record EventTotals(long Events, long Players, IReadOnlyDictionary<string, long> ByEvent);

/// <summary>Where analytics events are kept: the embedded SQLite file by default, a PostgreSQL database for a fleet
/// of servers. An event is durable once <see cref="AddAsync"/> has returned its id.</summary>
public interface IEventStore : IAsyncDisposable
{
    /// <summary>What the start-up line names: the kind of store and where it is (never a password).</summary>
    string Description { get; }
    Task<long> AddAsync(string eventName, string playerId, string body, CancellationToken cancel = default);
    /// <summary>Totals kept as events arrive, so reading them costs the same at any size.</summary>
    Task<EventTotals> TotalsAsync(CancellationToken cancel = default);
    Task<IReadOnlyList<StoredEvent>> LatestAsync(int count, string? eventName = null, CancellationToken cancel = default);
    /// <summary>Throws when the store cannot be read or written (the health check).</summary>
    Task CheckAsync(CancellationToken cancel = default);
}
