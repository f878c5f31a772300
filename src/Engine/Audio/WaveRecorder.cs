namespace Engine.Audio;

/// <summary>
/// Records what the game plays, for tests on machines without speakers (a virtual display, CI). OpenAL Soft, the
/// library MonoGame plays through, can write its output to a WAV file instead of a sound card: a configuration
/// file with <c>drivers=wave</c> and a <c>[wave] file=</c> path, named by the <c>ALSOFT_CONF</c> environment
/// variable of the game's process. The variable must be in the environment the process starts with (set it on the
/// child process in a test), because the library reads it from the native environment when it loads. The file
/// is written while the game runs; if the game does not close the device its header keeps an open length, which
/// <see cref="WavFile"/> reads to the end of the data.
/// </summary>
public static class WaveRecorder
{
    /// <summary>The environment variable OpenAL Soft reads its configuration file from.</summary>
    public const string ConfigVariable = "ALSOFT_CONF";

    /// <summary>Writes an OpenAL Soft configuration that records to <paramref name="wavPath"/> and returns the
    /// environment variable (name, value) to give the game's process.</summary>
    public static KeyValuePair<string, string> WriteConfig(string configPath, string wavPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(configPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(configPath, $"[general]\ndrivers=wave\n\n[wave]\nfile={Path.GetFullPath(wavPath)}\n");
        return new KeyValuePair<string, string>(ConfigVariable, Path.GetFullPath(configPath));
    }
}
