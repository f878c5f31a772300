using Engine;
using Engine.Audio;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Hud.Audio;

/// <summary>
/// The game's sound and music clips by name, made from their definitions under <c>sounds/</c> and <c>music/</c> the
/// first time they are asked for and kept for the rest of the run (clips never change once made). A definition that
/// is missing or cannot be made is logged once and answers null from then on.
/// </summary>
public static class GameClips
{
    public const string SoundsFolder = "sounds", MusicFolder = "music";

    private static readonly Dictionary<string, AudioClip?> made = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    /// <summary>An effect from <c>sounds/&lt;name&gt;.json</c> (or <c>.wav</c>).</summary>
    public static AudioClip? Sound(string name) => Get(SoundsFolder, name);

    /// <summary>A track from <c>music/&lt;name&gt;.json</c> (or <c>.wav</c>).</summary>
    public static AudioClip? Music(string name) => MusicLibrary.Get(name);

    private static AudioClip? Get(string folder, string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string key = folder + "/" + name;
        lock (gate)
        {
            if (made.TryGetValue(key, out var known)) return known;
        }
        var clip = Make(folder, name);
        lock (gate)
        {
            made[key] = clip;
        }
        return clip;
    }

    private static AudioClip? Make(string folder, string name)
    {
        foreach (var ext in new[] { ".json", ".wav" })
        {
            string path = ContentRoot.Resolve(folder + "/" + name + ext);
            if (!File.Exists(path)) continue;
            return ClipFiles.Load(path);
        }
        Log.Warning($"There is no clip '{name}' in {folder}/");
        return null;
    }
}
