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

    /// <summary>The clip of a content file, made on first use.</summary>
    public AudioClip? Get(string contentFile)
    {
        if (string.IsNullOrEmpty(contentFile)) return null;
        lock (gate)
        {
            if (made.TryGetValue(contentFile, out var known)) return known;
        }
        var clip = Make(contentFile);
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
