using System.Buffers.Binary;

namespace EndToEnd.Tests;

/// <summary>The loudness of a WAV file the game's sound device wrote (16-bit PCM or 32-bit float, plain or
/// extensible header), read to the end of the file: a recording cut off mid-run keeps an open length.</summary>
public static class Recording
{
    /// <summary>The highest absolute sample, 0 to 1.</summary>
    public static double Peak(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int fmt = IndexOf(bytes, "fmt "u8), data = IndexOf(bytes, "data"u8);
        Assert.True(fmt >= 0 && data > fmt, $"{path} is not a WAV file");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 8));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 22));
        if (tag == 0xFFFE) tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 32)); // the sub-format's tag
        var samples = bytes.AsSpan(data + 8);
        double peak = 0;
        if (tag == 3 && bits == 32)
            for (int i = 0; i + 4 <= samples.Length; i += 4)
                peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadSingleLittleEndian(samples[i..])));
        else if (tag == 1 && bits == 16)
            for (int i = 0; i + 2 <= samples.Length; i += 2)
                peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(samples[i..]) / 32768.0));
        else Assert.Fail($"{path}: format {tag} with {bits}-bit samples");
        return peak;
    }

    /// <summary>The level (root mean square of the first channel, 0 to 1) of each window of <paramref name="seconds"/>.</summary>
    public static double[] WindowLevels(string path, double seconds)
    {
        var bytes = File.ReadAllBytes(path);
        int fmt = IndexOf(bytes, "fmt "u8), data = IndexOf(bytes, "data"u8);
        Assert.True(fmt >= 0 && data > fmt, $"{path} is not a WAV file");
        int tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 8));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 10));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(fmt + 12));
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 22));
        if (tag == 0xFFFE) tag = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(fmt + 32));
        var samples = bytes.AsSpan(data + 8);
        int size = bits / 8, frame = size * channels, perWindow = Math.Max(1, (int)(rate * seconds));
        int frames = samples.Length / frame;
        var levels = new double[frames / perWindow];
        for (int w = 0; w < levels.Length; w++)
        {
            double sum = 0;
            for (int i = w * perWindow; i < (w + 1) * perWindow; i++)
            {
                var at = samples[(i * frame)..];
                double v = tag == 3 && bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(at)
                    : tag == 1 && bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(at) / 32768.0
                    : throw new InvalidDataException($"{path}: format {tag} with {bits}-bit samples");
                sum += v * v;
            }
            levels[w] = Math.Sqrt(sum / perWindow);
        }
        return levels;
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> tag) => bytes.AsSpan().IndexOf(tag);
}
