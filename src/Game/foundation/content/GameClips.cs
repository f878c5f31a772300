using Engine;
using Engine.Audio;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// The game's sound clips, made from their files under <c>sounds/</c> (definitions the synthesiser renders, or WAVs)
/// the first time they are asked for and kept for the rest of the run: one per runtime, so a new run (each test's
/// host) starts empty. A file that is missing or cannot be made is logged once, with its name, and answers null from
/// then on. Music tracks come from <see cref="MusicLibrary"/>, which renders each one once for the whole process.
/// </summary>
public sealed class GameClips
{
    public const string SoundsFolder = "sounds", MusicFolder = MusicLibrary.Folder;

    private readonly Dictionary<string, AudioClip?> made = new(StringComparer.Ordinal);
    // Clips the start-up made ahead on a worker while the window opened, by full path; the first run that asks for
    // one takes it (waiting if it is still being made), later runs make their own as before.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip?>> madeAhead = new(StringComparer.Ordinal);
    // Scene builders ask on the main loop, the boot's warm-up on a worker.
    private readonly object gate = new();

    /// <summary>The clips of a runtime (made on first use).</summary>
    public static GameClips Of(Runtime runtime)
    {
        lock (runtime.Services)
        {
            var clips = runtime.GetService<GameClips>();
            if (clips is null) runtime.SetService(clips = new GameClips());
            return clips;
        }
    }

    /// <summary>An effect by name, from <c>sounds/&lt;name&gt;.json</c> (or <c>.wav</c>).</summary>
    public static AudioClip? Sound(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var ext in new[] { ".json", ".wav" })
        {
            string file = SoundsFolder + "/" + name + ext;
            if (File.Exists(ContentRoot.Resolve(file))) return At(file);
        }
        Log.Warning($"There is no clip '{name}' in {SoundsFolder}/");
        return null;
    }

    /// <summary>The clip of a content file ("sounds/hit.json") of the current run.</summary>
    public static AudioClip? At(string contentFile) =>
        Runtime.HasCurrent ? Of(Runtime.Current).Get(contentFile) : Make(contentFile);

    /// <summary>A track from <c>music/&lt;name&gt;.json</c> (or <c>.wav</c>).</summary>
    public static AudioClip? Music(string name) => MusicLibrary.Get(name);

    /// <summary>Makes the clips of every sound definition under <c>sounds/</c> ahead of need, on the calling thread
    /// (the start-up's worker), so the first scene's build finds them made.</summary>
    public static void MakeAhead()
    {
        var dir = ContentRoot.Resolve(SoundsFolder);
        if (!Directory.Exists(dir)) return;
        foreach (var path in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            string contentFile = SoundsFolder + "/" + Path.GetFileName(path);
            _ = madeAhead.GetOrAdd(ContentRoot.Resolve(contentFile), _ => new Lazy<AudioClip?>(() => Make(contentFile))).Value;
        }
    }

    // A clip made ahead, or null with false when it was not (a file that could not be made ahead is not tried again).
    private static bool TryTakeMadeAhead(string contentFile, out AudioClip? clip)
    {
        bool taken = madeAhead.TryRemove(ContentRoot.Resolve(contentFile), out var ahead);
        clip = taken ? ahead!.Value : null;
        return taken;
    }

    /// <summary>The clip of a content file, made on first use.</summary>
    public AudioClip? Get(string contentFile)
    {
        if (string.IsNullOrEmpty(contentFile)) return null;
        lock (gate)
        {
            if (made.TryGetValue(contentFile, out var known)) return known;
        }
        var clip = TryTakeMadeAhead(contentFile, out var ahead) ? ahead : Make(contentFile);
        lock (gate)
        {
            made[contentFile] = clip;
        }
        return clip;
    }

    private static AudioClip? Make(string contentFile)
    {
        string path = ContentRoot.Resolve(contentFile);
        if (!File.Exists(path))
        {
            Log.Warning($"There is no sound file {contentFile}");
            return null;
        }
        return ClipFiles.Load(path);
    }
}
