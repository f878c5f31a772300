using Engine;
using Engine.Audio;

namespace GloamKnights.Foundation.Content;

/// <summary>Makes a clip from a sound or music file (a definition or a WAV) the one way every clip cache uses.</summary>
public static class ClipFiles
{
    /// <summary>The clip of the file at <paramref name="path"/>; its problems are logged with the file's name, and a
    /// file that cannot be used is logged and answers null.</summary>
    public static AudioClip? Load(string path)
    {
        var problems = new List<string>();
        try
        {
            var clip = AudioLibrary.LoadFile(path, problems);
            foreach (var p in problems) Log.Warning($"{ContentRoot.Describe(path)}: {p}");
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or AudioFormatException)
        {
            Log.Error($"The clip {ContentRoot.Describe(path)} cannot be used: {e.Message}");
            return null;
        }
    }
}
