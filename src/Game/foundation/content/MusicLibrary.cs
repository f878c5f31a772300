using Engine;
using Engine.Audio;

namespace GloamKnights.Foundation.Content;

/// <summary>
/// The game's music tracks as looping clips, by name: <c>music/&lt;name&gt;.json</c> (note data the sequencer
/// renders) or <c>music/&lt;name&gt;.wav</c>. A track is rendered the first time it is asked for and kept for the
/// rest of the run, so changing scenes never renders it again. A missing or damaged track is logged once, with its
/// file, and answers null from then on; the game plays on without it.
/// </summary>
public static class MusicLibrary
{
    public const string Folder = "music";

    public const string MenuTheme = "menuTheme";
    public const string BossTheme = "bossTheme";
    public const string CutsceneTheme = "cutsceneTheme";
    /// <summary>The silent track the music fades to before a scene ends.</summary>
    public const string Silence = "silence";

    // Keyed by content folder and name, so a test or tool pointing the content folder elsewhere gets its own tracks.
    private static readonly Dictionary<(string Root, string Name), Lazy<AudioClip?>> tracks = new();
    private static readonly object gate = new();

    public const string FirstWorldTheme = "world1Theme";

    /// <summary>The name of a world's theme ("world2Theme" for world 2); a world without a track of its own plays
    /// the first world's.</summary>
    public static string WorldTheme(int world)
    {
        string own = "world" + world + "Theme";
        return world >= 1 && FileOf(own) is not null ? own : FirstWorldTheme;
    }

    /// <summary>The theme of world <paramref name="world"/> (1-based).</summary>
    public static AudioClip? ForWorld(int world) => Get(WorldTheme(world));

    /// <summary>The track of that name (exact case), rendered once; null when it is missing or cannot be used.</summary>
    public static AudioClip? Get(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        Lazy<AudioClip?> entry;
        lock (gate)
        {
            var key = (ContentRoot.Path, name);
            if (!tracks.TryGetValue(key, out entry!)) tracks[key] = entry = Pending(name);
        }
        return entry.Value;
    }

    /// <summary>Renders the named tracks ahead of need (on the calling thread), e.g. behind a loading screen.</summary>
    public static void Preload(params string[] names)
    {
        foreach (var n in names) Get(n);
    }

    /// <summary>Names of every track in the music folder, in order.</summary>
    public static IReadOnlyList<string> Names()
    {
        var dir = ContentRoot.Resolve(Folder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        return Directory.GetFiles(dir)
            .Where(f => f.EndsWith(".json", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Distinct(StringComparer.Ordinal)
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The file a track is made from, or null when there is none.</summary>
    public static string? FileOf(string name)
    {
        foreach (var ext in new[] { ".json", ".wav" })
        {
            string path = ContentRoot.Resolve(Folder + "/" + name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // Its own method so that the closure is only made for a track not yet asked for.
    private static Lazy<AudioClip?> Pending(string name) => new(() => Make(name));

    private static AudioClip? Make(string name)
    {
        var path = FileOf(name);
        if (path is null)
        {
            Log.Warning($"There is no music track '{name}' in {Folder}/");
            return null;
        }
        return ClipFiles.Load(path);
    }
}
