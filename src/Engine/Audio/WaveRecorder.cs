using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>
/// Records what the game plays, for tests on machines without speakers (a virtual display, CI). OpenAL Soft, the
/// library MonoGame plays through, can write its output to a WAV file instead of a sound card: a configuration
/// file with <c>drivers=wave</c> and a <c>[wave] file=</c> path, named by the <c>ALSOFT_CONF</c> environment
/// variable. The library reads that variable from the native environment when the sound device first opens, so
/// either give it to a child process (<see cref="WriteConfig"/>) or call <see cref="RecordThisProcess"/> before the
/// game opens its sound device. The file is written while the game runs; if the device is not closed its header
/// keeps an open length, which <see cref="WavFile"/> reads to the end of the data. See <c>README.md</c>.
/// </summary>
public static partial class WaveRecorder
{
    /// <summary>The environment variable OpenAL Soft reads its configuration file from.</summary>
    public const string ConfigVariable = "ALSOFT_CONF";

    /// <summary>The environment variable that, when set, overrides the configuration's list of output drivers (a
    /// machine set up for silence has it at "null"); a recording sets it to the wave writer as well.</summary>
    public const string DriversVariable = "ALSOFT_DRIVERS";

    /// <summary>The driver OpenAL Soft writes WAV files with.</summary>
    public const string WaveDriver = "wave";

    /// <summary>Writes the configuration of <see cref="WriteConfig"/> and returns every environment variable a child
    /// process needs to record to <paramref name="wavPath"/>, whatever drivers its parent's environment names.</summary>
    public static IReadOnlyDictionary<string, string> ChildEnvironment(string configPath, string wavPath)
    {
        var config = WriteConfig(configPath, wavPath);
        return new Dictionary<string, string> { [config.Key] = config.Value, [DriversVariable] = WaveDriver };
    }

    /// <summary>Writes an OpenAL Soft configuration that records to <paramref name="wavPath"/> and returns the
    /// environment variable (name, value) to give the game's process.</summary>
    public static KeyValuePair<string, string> WriteConfig(string configPath, string wavPath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(configPath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(configPath, $"[general]\ndrivers=wave\n\n[wave]\nfile={Path.GetFullPath(wavPath)}\n");
        return new KeyValuePair<string, string>(ConfigVariable, Path.GetFullPath(configPath));
    }

    /// <summary>
    /// Makes this process's sound device a WAV writer on <paramref name="wavPath"/>: writes the configuration beside
    /// it (<c>FILE.alsoft.conf</c>) and sets <see cref="ConfigVariable"/> in the native environment. Call it before the
    /// sound device opens (<see cref="AudioSystem.UseDevice"/>); later the device already plays elsewhere. Returns false,
    /// with a log line, when the file cannot be written or the platform's environment cannot be changed; the game
    /// then plays as usual.
    /// </summary>
    public static bool RecordThisProcess(string wavPath)
    {
        string config = Path.GetFullPath(wavPath) + ".alsoft.conf";
        KeyValuePair<string, string> variable;
        try { variable = WriteConfig(config, wavPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Cannot record the sound to {wavPath}: {e.Message}");
            return false;
        }
        // A drivers list in the environment beats the configuration file: the recording replaces it.
        string? drivers = Environment.GetEnvironmentVariable(DriversVariable);
        if (drivers is { Length: > 0 } && drivers != WaveDriver)
            Log.Info($"{DriversVariable} was \"{drivers}\"; the recording sets it to \"{WaveDriver}\" for this run");
        if (!SetEnvironment(variable.Key, variable.Value, wavPath) || !SetEnvironment(DriversVariable, WaveDriver, wavPath)) return false;
        Log.Info($"Sound is recorded to {Path.GetFullPath(wavPath)} instead of played");
        return true;
    }

    /// <summary>
    /// Checks, after the run, that the recording at <paramref name="wavPath"/> holds about as much sound as the
    /// <paramref name="secondsPlayed"/> the device was open. The sound library writes the file on its own thread and
    /// stops quietly when it cannot (a full disk, a driver that was not the wave writer), so this is where such a
    /// failure becomes visible. False with the reason when the file is missing, unreadable or clearly short.
    /// </summary>
    public static bool CheckRecording(string wavPath, double secondsPlayed, out string problem)
    {
        problem = "";
        double recorded;
        try { recorded = RecordedSeconds(wavPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            problem = $"the recording {wavPath} cannot be read ({e.Message})";
            return false;
        }
        // The writer starts a little after the device opens and keeps up to a few mixing periods in its buffer.
        double expected = secondsPlayed * 0.8 - 1.0;
        if (recorded >= expected) return true;
        problem = $"the recording {wavPath} holds {recorded:0.0} s of sound after {secondsPlayed:0.0} s of play; it stopped early (is the disk full?)";
        return false;
    }

    /// <summary>Seconds of sound in a WAV file by its format and the bytes actually present (a header that still
    /// says "open length" is fine).</summary>
    public static double RecordedSeconds(string wavPath)
    {
        using var f = new FileStream(wavPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new BinaryReader(f);
        if (f.Length < 12 || r.ReadUInt32() != 0x46464952 /* RIFF */) throw new InvalidDataException("not a RIFF file");
        r.ReadUInt32();
        if (r.ReadUInt32() != 0x45564157 /* WAVE */) throw new InvalidDataException("not a WAVE file");
        uint byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            uint id = r.ReadUInt32(), size = r.ReadUInt32();
            long body = f.Position;
            if (id == 0x20746d66 /* fmt  */ && size >= 16)
            {
                r.ReadUInt16(); r.ReadUInt16(); r.ReadUInt32();
                byteRate = r.ReadUInt32();
            }
            else if (id == 0x61746164 /* data */)
            {
                if (byteRate == 0) throw new InvalidDataException("no format before the sound data");
                return (f.Length - body) / (double)byteRate;
            }
            f.Position = body + size + (size & 1);
        }
        throw new InvalidDataException("no sound data");
    }

    private static bool SetEnvironment(string name, string value, string wavPath)
    {
        // .NET keeps its own copy of the environment on Unix: the native library only sees what setenv puts in.
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return true;
        try
        {
            if (SetNativeEnvironment(name, value, 1) == 0) return true;
            Log.Error($"Cannot record the sound to {wavPath}: setenv {name} failed ({Marshal.GetLastPInvokeError()})");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Error($"Cannot record the sound to {wavPath} on this platform: {e.Message}");
        }
        return false;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SetNativeEnvironment(string name, string value, int overwrite);
}
