using System.Threading.Channels;

namespace StudioServer;

/// <summary>
/// Group commit: requests hand their event to one writer, which stores whatever has queued up in a single
/// transaction and answers each request once that transaction is on disk. Many clients then share one sync to
/// disk instead of paying one each, and the store sees one writer per server process. The queue is bounded, so a
/// flood of requests waits rather than growing memory.
/// </summary>
public abstract class BatchingEventStore : IEventStore
{
    public const int MaxBatch = 512;
    private readonly Channel<PendingEvent> queue = Channel.CreateBounded<PendingEvent>(
        new BoundedChannelOptions(8 * MaxBatch) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
    private Task? writer;
    private volatile Exception? writerFault;

    public abstract string Description { get; }

    /// <summary>Starts the writer; derived stores call it once their schema is ready.</summary>
    protected void StartWriter() => writer = Task.Run(WriteLoop);

    public async Task<long> AddAsync(string eventName, string playerId, string body, CancellationToken cancel = default)
    {
        var pending = new PendingEvent(eventName, playerId, body);
        if (!queue.Writer.TryWrite(pending)) await queue.Writer.WriteAsync(pending, cancel);
        return await pending.Stored.Task;
    }

    private async Task WriteLoop()
    {
        var batch = new List<PendingEvent>(MaxBatch);
        var ids = new long[MaxBatch];
        while (await queue.Reader.WaitToReadAsync())
        {
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var next)) batch.Add(next);
            try
            {
                WriteBatch(batch, ids);
                writerFault = null;
                for (int i = 0; i < batch.Count; i++) batch[i].Stored.TrySetResult(ids[i]);
            }
            catch (Exception e)
            {
                writerFault = e;
                foreach (var p in batch) p.Stored.TrySetException(new EventStoreException("the event store could not write: " + e.Message, e));
            }
            batch.Clear();
            try { AfterBatch(); }
            catch (Exception e) { writerFault = e; }
        }
    }

    /// <summary>Stores the batch in one transaction and fills <paramref name="ids"/> in its order.</summary>
    protected abstract void WriteBatch(IReadOnlyList<PendingEvent> batch, long[] ids);

    /// <summary>Upkeep between batches on the writer (a checkpoint, for instance).</summary>
    protected virtual void AfterBatch() { }

    public abstract Task<EventTotals> TotalsAsync(CancellationToken cancel = default);
    public abstract Task<IReadOnlyList<StoredEvent>> LatestAsync(int count, string? eventName = null, CancellationToken cancel = default);

    public async Task CheckAsync(CancellationToken cancel = default)
    {
        if (writer is null || writer.IsCompleted) throw new EventStoreException("the event store's writer has stopped");
        if (writerFault is { } fault) throw new EventStoreException("the last write failed: " + fault.Message, fault);
        await ProbeAsync(cancel);
    }

    /// <summary>A cheap read that fails when the store is gone.</summary>
    protected abstract Task ProbeAsync(CancellationToken cancel);

    /// <summary>Stores what is queued, then closes.</summary>
    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        if (writer is not null) await writer;
        Close();
        GC.SuppressFinalize(this);
    }

    /// <summary>Folds what the store buffers into its files and lets go of its connections.</summary>
    protected abstract void Close();

    protected sealed class PendingEvent(string eventName, string playerId, string body)
    {
        public string EventName { get; } = eventName;
        public string PlayerId { get; } = playerId;
        public string Body { get; } = body;
        public TaskCompletionSource<long> Stored { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}

/// <summary>The store could not do what was asked (the server answers 503 and logs why).</summary>
public sealed class EventStoreException(string message, Exception? inner = null) : Exception(message, inner);
