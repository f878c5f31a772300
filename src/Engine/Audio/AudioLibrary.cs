using System.Text.Json;
using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// The game's clips by name. Loads a folder once, when the game loads: WAV files are read, JSON sound definitions
/// are rendered by the synthesiser and JSON music tracks by the sequencer (a JSON file with "patterns" is a
/// track). A file that cannot be used is logged with its path and skipped; the rest load.
/// </summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    /// <summary>Names of every clip held, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => clips.Keys;

    /// <summary>How many clips are held.</summary>
    public int Count => clips.Count;

    /// <summary>Adds or replaces a clip under its name.</summary>
    public void Add(AudioClip clip) => clips[clip.Name] = clip;

    /// <summary>The clip of that name (names are exact: "levelUp" is not "LevelUp").</summary>
    public bool TryGet(string name, out AudioClip clip) => clips.TryGetValue(name ?? "", out clip!);

    /// <summary>The clip of that name, or null with a warning.</summary>
    public AudioClip? Get(string name)
    {
        if (TryGet(name, out var clip)) return clip;
        Log.Warning($"Sound not loaded: '{name}'");
        return null;
    }

    /// <summary>Loads every .wav and .json file of a folder (not its subfolders), rendering in parallel. Returns how
    /// many clips were added. A missing folder is logged and loads nothing.</summary>
    public int LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory))
        {
            Log.Warning($"Sound folder '{directory}' does not exist; no sounds loaded from it");
            return 0;
        }
        var files = Directory.GetFiles(directory)
            .Where(f => f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();
        var results = new (AudioClip? clip, List<string> problems, string? error)[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            var problems = new List<string>();
            try { results[i] = (LoadFile(files[i], problems), problems, null); }
            catch (AudioFormatException e) { results[i] = (null, problems, e.Message); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                results[i] = (null, problems, $"Sound file '{files[i]}' cannot be read: {e.Message}");
            }
        });
        int added = 0;
        for (int i = 0; i < files.Length; i++)
        {
            var (clip, problems, error) = results[i];
            foreach (var p in problems) Log.Warning($"Sound file '{files[i]}': {p}");
            if (error is not null) { Log.Error($"{error}; skipped"); continue; }
            if (clips.ContainsKey(clip!.Name)) Log.Warning($"Sound '{clip.Name}' from '{files[i]}' replaces one of the same name");
            clips[clip.Name] = clip;
            added++;
        }
        return added;
    }

    /// <summary>Reads one file into a clip named after it. Throws <see cref="AudioFormatException"/>.</summary>
    public static AudioClip LoadFile(string path, List<string>? problems = null)
    {
        problems ??= new List<string>();
        string name = Path.GetFileNameWithoutExtension(path);
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return WavFile.Read(path);
        string json = File.ReadAllText(path);
        if (IsTrack(json, path))
            return Sequencer.Render(MusicTrack.Parse(json, path), name, problems);
        return Synthesizer.Render(SoundDefinition.Parse(json, path, problems), name, problems);
    }

    private static bool IsTrack(string json, string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new AudioFormatException($"Sound file '{path}' does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Name.Equals("patterns", StringComparison.OrdinalIgnoreCase)) return true;
            return false;
        }
        catch (JsonException e) { throw new AudioFormatException($"Sound file '{path}' is not valid JSON: {e.Message}"); }
    }

    /// <summary>Writes every clip as a WAV file into <paramref name="directory"/> so people can listen; a looping clip
    /// also gets "<c>name-twice.wav</c>" with its loop played twice, to hear the join. Returns the files written.</summary>
    public IReadOnlyList<string> ExportWav(string directory)
    {
        var written = new List<string>();
        foreach (var clip in clips.Values.OrderBy(c => c.Name, StringComparer.Ordinal))
        {
            var path = Path.Combine(directory, clip.Name + ".wav");
            clip.SaveWav(path);
            written.Add(path);
            if (clip.LoopStartFrame > 0 || clip.Length > 5)
            {
                var twice = LoopedTwice(clip);
                var p2 = Path.Combine(directory, clip.Name + "-twice.wav");
                twice.SaveWav(p2);
                written.Add(p2);
            }
        }
        return written;
    }

    /// <summary>The clip followed by its loop section once more.</summary>
    public static AudioClip LoopedTwice(AudioClip clip)
    {
        var data = clip.Data;
        int loopFrom = clip.LoopStartFrame * clip.Channels;
        var joined = new short[data.Length + (data.Length - loopFrom)];
        data.CopyTo(joined);
        data[loopFrom..].CopyTo(joined.AsSpan(data.Length));
        return AudioClip.Create(clip.Name + "-twice", joined, clip.Channels, clip.Frequency);
    }
}
