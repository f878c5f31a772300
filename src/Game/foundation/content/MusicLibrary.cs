using Engine;
using Engine.Audio;
using Engine.Storage;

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

    /// <summary>Where rendered tracks are kept between runs (the game sets it to its cache folder; null renders every
    /// run, as tests do). A kept track is named by the hash of its note file and of the synthesiser that rendered it,
    /// so an edited track or a new build renders again; a damaged one is thrown away and rendered again.</summary>
    public static string? RenderCacheFolder { get; set; }

    /// <summary>The tracks rendered when the game was built, shipped beside it (named like the kept renderings, so a
    /// track edited since, or another synthesiser, is not taken from there). Read only; null looks for none.</summary>
    public static string? ShippedFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, ShippedFolderName);

    public const string ShippedFolderName = "music-rendered";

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
        if (!path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) return ClipFiles.Load(path);
        string? keptName = KeptName(name, path);
        if (keptName is not null && ShippedFolder is { } shipped && ReadKept(Path.Combine(shipped, keptName), name, delete: false) is { } built)
            return built;
        if (RenderCacheFolder is not { } cache) return ClipFiles.Load(path);
        string? kept = keptName is null ? null : Path.Combine(cache, "music", keptName);
        if (kept is not null && ReadKept(kept, name, delete: true) is { } again) return again;
        var clip = ClipFiles.Load(path);
        if (clip is not null && kept is not null) Keep(clip, kept, name);
        return clip;
    }

    // A damaged rendering is logged and, in the cache, thrown away; the track is then rendered again.
    private static AudioClip? ReadKept(string file, string name, bool delete)
    {
        if (!File.Exists(file)) return null;
        try { return WavFile.Read(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AudioFormatException or InvalidDataException)
        {
            Log.Warning($"The kept rendering of '{name}' ({file}) is damaged ({e.Message}); rendering it again");
            if (delete)
                try { File.Delete(file); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return null;
        }
    }

    /// <summary>Renders every note track into <paramref name="folder"/> under its kept name and removes renderings
    /// there of no current track (the build does this into its output). Returns the problems met (logged).</summary>
    public static int RenderAll(string folder)
    {
        int problems = 0;
        var keep = new HashSet<string>(StringComparer.Ordinal);
        Directory.CreateDirectory(folder);
        foreach (var name in Names())
        {
            var path = FileOf(name);
            if (path is null || !path.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) continue;
            var keptName = KeptName(name, path);
            if (keptName is null) { problems++; continue; }
            keep.Add(keptName);
            string target = Path.Combine(folder, keptName);
            if (File.Exists(target)) continue;
            var clip = ClipFiles.Load(path);
            if (clip is null) { problems++; continue; }
            Keep(clip, target, name);
            if (!File.Exists(target)) problems++;
        }
        foreach (var old in Directory.EnumerateFiles(folder, "*.wav"))
            if (!keep.Contains(Path.GetFileName(old)))
                try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return problems;
    }

    // The synthesiser's build: a new engine may render the same notes differently.
    private static readonly string SynthesiserBuild = typeof(AudioLibrary).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];

    private static string? KeptName(string name, string trackFile)
    {
        try
        {
            var hash = ContentHash(File.ReadAllBytes(trackFile)).ToString("x16");
            return $"{name}-{hash}-{SynthesiserBuild}.wav";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read {trackFile} to look for its kept rendering: {e.Message}");
            return null;
        }
    }

    /// <summary>A 64-bit FNV-1a hash of a track file: tells an edited file from the one a kept rendering was made
    /// from, without loading the system's cryptography library at every start for it.</summary>
    private static ulong ContentHash(ReadOnlySpan<byte> bytes)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in bytes) hash = (hash ^ b) * 1099511628211UL;
        return hash;
    }

    private static void Keep(AudioClip clip, string kept, string name)
    {
        try
        {
            using var wav = new MemoryStream(64 + clip.PcmBytes.Length);
            WavFile.Write(wav, clip);
            if (!AtomicFile.WriteAllBytes(kept, wav.GetBuffer().AsSpan(0, (int)wav.Length)))
                Log.Warning($"The rendering of {clip.Name} could not be kept; it is rendered again next time");
            else RemoveOlderRenderings(kept, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"The rendering of {clip.Name} could not be kept ({e.Message})");
        }
    }

    // Earlier renderings of the same track (another hash) are never read again.
    private static void RemoveOlderRenderings(string kept, string name)
    {
        string folder = Path.GetDirectoryName(kept)!, file = Path.GetFileName(kept);
        foreach (var old in Directory.EnumerateFiles(folder, name + "-*.wav"))
        {
            string other = Path.GetFileName(old);
            // Only "<name>-<16 hex>-<8 hex>.wav": another track whose name starts the same is left alone.
            if (other == file || !System.Text.RegularExpressions.Regex.IsMatch(other[(name.Length + 1)..], "^[0-9a-f]{16}-[0-9a-f]{8}\\.wav$")) continue;
            try { File.Delete(old); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
