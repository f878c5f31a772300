using System.Collections.Concurrent;
using Engine;
using Engine.Rendering;
using GloamKnights.SkinEditor;

namespace GloamKnights.Progression;

/// <summary>
/// Reads every skin stored on the device on a worker thread, in the order the files are listed, and hands each one
/// over as it is ready: reading, unzipping and rebuilding two thousand skins would otherwise hold up the level's first
/// frame by a quarter of a second. The worker only reads files and builds pictures (never uploaded from there); the
/// loop thread takes the results, writes their log lines and looks up their stored settings.
/// </summary>
public sealed class StoredSkinReader
{
    private readonly ConcurrentQueue<StoredSkinRead> ready = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task work;

    private StoredSkinReader(Sprite blank) => work = Task.Run(() => ReadAll(blank));

    /// <summary>Starts reading the stored skins, each rebuilt on <paramref name="blank"/>.</summary>
    public static StoredSkinReader Start(Sprite blank) => new(blank);

    /// <summary>True once every stored skin has been read and taken.</summary>
    public bool Finished => work.IsCompleted && ready.IsEmpty;

    /// <summary>The next skin read (or the problem with its file), if one is ready.</summary>
    public bool TryTake(out StoredSkinRead read) => ready.TryDequeue(out read);

    /// <summary>Waits for the worker to finish (the old save format needs the whole catalogue at once).</summary>
    public void WaitUntilRead()
    {
        try { work.Wait(); }
        catch (AggregateException) { /* reported by the worker itself */ }
    }

    /// <summary>Stops reading: a new catalogue is being built.</summary>
    public void Cancel() => stop.Cancel();

    private void ReadAll(Sprite blank)
    {
        try
        {
            var names = SkinExporter.GetInternalSkinsQuietly(out string? problem);
            foreach (var name in names)
            {
                if (stop.IsCancellationRequested) return;
                ready.Enqueue(SkinExporter.ReadStoredSkin(name, blank));
            }
            if (problem is not null) ready.Enqueue(new StoredSkinRead(null, LogLevel.Error, problem));
        }
        catch (Exception e)
        {
            // A fault here must not end the game: the skins read so far stay, the rest are reported missing.
            ready.Enqueue(new StoredSkinRead(null, LogLevel.Error, "Error reading stored skins: " + e.Message));
        }
    }
}
