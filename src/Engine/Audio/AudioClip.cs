using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Audio;

/// <summary>How a clip's sound is held. Every clip of this engine is decoded to PCM when it is loaded.</summary>
public enum AudioClipLoadType
{
    /// <summary>The whole clip is decoded to 16-bit PCM in memory at load.</summary>
    DecompressOnLoad,
}

/// <summary>
/// A sound held in memory as 16-bit little-endian PCM, mono or stereo, at 8–48 kHz: the one format every
/// playback path accepts. Samples of stereo clips are interleaved (left, right). A clip may carry a loop
/// start: a looping source that reaches the end goes on from there instead of from the first sample.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Lowest and highest sample rates a clip may have.</summary>
    public const int MinFrequency = 8000, MaxFrequency = 48000;

    private readonly byte[] pcm;
    private int loopStartFrame;

    private AudioClip(string name, byte[] pcm, int channels, int frequency)
    {
        Name = name;
        this.pcm = pcm;
        Channels = channels;
        Frequency = frequency;
        Samples = pcm.Length / (2 * channels);
    }

    /// <summary>The clip's name (a sound's name for lookups; a file's name without extension).</summary>
    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Sample rate, in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds one sample per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>How the clip is held in memory.</summary>
    public AudioClipLoadType LoadType => AudioClipLoadType.DecompressOnLoad;

    /// <summary>Always true: clips are decoded at load.</summary>
    public bool IsLoaded => true;

    /// <summary>The frame a looping playback returns to after the last frame (0 = the whole clip loops).</summary>
    public int LoopStartFrame
    {
        get => loopStartFrame;
        set => loopStartFrame = Math.Clamp(value, 0, Math.Max(0, Samples - 1));
    }

    /// <summary>The clip's PCM bytes (16-bit little-endian, interleaved). Do not change them while the clip plays.</summary>
    public ReadOnlySpan<byte> PcmBytes => pcm;

    internal byte[] PcmArray => pcm;

    /// <summary>The interleaved samples.</summary>
    public ReadOnlySpan<short> Data => BitConverter.IsLittleEndian
        ? MemoryMarshal.Cast<byte, short>(pcm)
        : throw new PlatformNotSupportedException("Clip data views need a little-endian machine");

    /// <summary>One sample of one channel.</summary>
    public short GetSample(int frame, int channel = 0)
        => BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan((frame * Channels + channel) * 2, 2));

    /// <summary>Copies samples as floats in [-1, 1], interleaved, starting at <paramref name="offsetFrames"/>.
    /// Returns how many values were written.</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int total = Samples * Channels;
        int n = Math.Min(destination.Length, total - start);
        for (int i = 0; i < n; i++)
            destination[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.AsSpan((start + i) * 2, 2)) / 32768f;
        return n;
    }

    /// <summary>Makes a clip from interleaved 16-bit samples.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        Validate(name, channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not fill whole {channels}-channel frames");
        var bytes = new byte[interleaved.Length * 2];
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2, 2), interleaved[i]);
        return new AudioClip(name, bytes, channels, frequency);
    }

    /// <summary>Makes a clip from interleaved float samples in [-1, 1] (values beyond are clipped).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(name, channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {interleaved.Length} samples do not fill whole {channels}-channel frames");
        var bytes = new byte[interleaved.Length * 2];
        for (int i = 0; i < interleaved.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2, 2), FloatToPcm(interleaved[i]));
        return new AudioClip(name, bytes, channels, frequency);
    }

    /// <summary>Takes ownership of ready 16-bit little-endian PCM bytes.</summary>
    public static AudioClip FromPcmBytes(string name, byte[] pcm16, int channels, int frequency)
    {
        Validate(name, channels, frequency);
        if (pcm16.Length % (2 * channels) != 0)
            throw new ArgumentException($"Clip '{name}': {pcm16.Length} bytes do not fill whole {channels}-channel 16-bit frames");
        return new AudioClip(name, pcm16, channels, frequency);
    }

    /// <summary>A clip of silence.</summary>
    public static AudioClip Silence(string name, float seconds, int frequency = 22050)
    {
        Validate(name, 1, frequency);
        int frames = Math.Max(1, (int)MathF.Round(seconds * frequency));
        return new AudioClip(name, new byte[frames * 2], 1, frequency);
    }

    /// <summary>Reads a WAV file (PCM 8/16-bit or 32-bit float, mono or stereo). Throws
    /// <see cref="AudioFormatException"/> naming the file when it cannot be read.</summary>
    public static AudioClip FromWavFile(string path) => WavFile.Read(path);

    /// <summary>Reads a WAV file; on failure logs the reason with the file's name and returns null.</summary>
    public static AudioClip? TryFromWavFile(string path)
    {
        try { return WavFile.Read(path); }
        catch (AudioFormatException e) { Log.Error(e.Message); return null; }
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file.</summary>
    public void SaveWav(string path) => WavFile.Write(path, this);

    internal static short FloatToPcm(float v)
    {
        if (float.IsNaN(v)) return 0;
        float s = MathF.Round(v * 32767f);
        if (s > 32767f) return 32767;
        if (s < -32768f) return -32768;
        return (short)s;
    }

    private static void Validate(string name, int channels, int frequency)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"Clip '{name}': {channels} channels (only mono or stereo)");
        if (frequency < MinFrequency || frequency > MaxFrequency)
            throw new ArgumentException($"Clip '{name}': sample rate {frequency} Hz outside {MinFrequency}–{MaxFrequency} Hz");
    }

    public override string ToString() => $"{Name} ({Channels} ch, {Frequency} Hz, {Length:0.###} s)";
}

/// <summary>A sound file that cannot be read; the message names the file and the reason.</summary>
public sealed class AudioFormatException : Exception
{
    public AudioFormatException(string message) : base(message) { }
}
