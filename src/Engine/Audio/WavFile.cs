using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// Reads and writes RIFF WAVE files. Reading accepts integer PCM of 8, 16, 24 or 32 bits and 32-bit float,
/// plain or in the extensible header, mono or stereo at 8–48 kHz, and converts to 16-bit PCM. Chunks other than
/// "fmt " and "data" are skipped. A data chunk cut short (a recording that was never closed) keeps the whole
/// frames that are there and logs a warning; everything else that is wrong throws an
/// <see cref="AudioFormatException"/> whose message names the file.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Reads a WAV file into a clip named after the file (without extension). Only the header is read
    /// ahead; the samples go straight into the clip (a long track is not held twice while it loads).</summary>
    public static AudioClip Read(string path)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = file.Length;
            var head = new byte[(int)Math.Min(length, HeadBytes)];
            file.ReadExactly(head);
            if (Locate(head, length, path) is not { } layout)
            {
                // Chunks before the samples longer than the head: read it all.
                var all = new byte[length];
                head.CopyTo(all, 0);
                file.ReadExactly(all.AsSpan(head.Length));
                return Read(all, name, path);
            }
            var data = new byte[layout.Frames * layout.BlockAlign];
            int fromHead = Math.Clamp(head.Length - layout.Body, 0, data.Length);
            head.AsSpan(layout.Body, fromHead).CopyTo(data);
            if (fromHead < data.Length)
            {
                file.Position = layout.Body + fromHead;
                file.ReadExactly(data.AsSpan(fromHead));
            }
            return layout.IsPcm16 ? AudioClip.FromPcmBytes(name, data, layout.Channels, layout.Rate) : Convert(name, data, layout);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new AudioFormatException($"Sound file '{path}' cannot be opened: {e.Message}");
        }
    }

    /// <summary>Reads WAV bytes; <paramref name="source"/> names them in messages.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> bytes, string clipName, string source)
    {
        var layout = Locate(bytes, bytes.Length, source)!.Value;
        return Convert(clipName, bytes.Slice(layout.Body, layout.Frames * layout.BlockAlign), layout);
    }

    // How much of a file is read to find its samples; the game's own files need the first 44 bytes.
    private const int HeadBytes = 4096;

    private readonly record struct DataLayout(ushort Format, ushort Channels, int Rate, ushort Bits, ushort BlockAlign, int Body, int Frames)
    {
        public bool IsPcm16 => Format == FormatPcm && Bits == 16;
    }

    /// <summary>Finds the format and the samples in the first bytes of a file of <paramref name="length"/> bytes;
    /// null when the samples start beyond the bytes given. Throws for a file that is not a WAV file we play.</summary>
    private static DataLayout? Locate(ReadOnlySpan<byte> bytes, long length, string source)
    {
        bool partial = length > bytes.Length;
        if (length < 12) Fail(source, $"is {length} bytes long, too short for a WAV header");
        if (!bytes[..4].SequenceEqual("RIFF"u8)) Fail(source, "is not a RIFF file");
        if (!bytes.Slice(8, 4).SequenceEqual("WAVE"u8)) Fail(source, "is a RIFF file but not WAVE");

        long pos = 12;
        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        while (pos + 8 <= length)
        {
            if (pos + 8 > bytes.Length) return null;
            var id = bytes.Slice((int)pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice((int)pos + 4, 4));
            long body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > length) Fail(source, "has a format chunk that is cut short");
                if (body + Math.Min(size, 40u) > bytes.Length && partial) return null;
                var f = bytes.Slice((int)body, (int)Math.Min(size, (uint)(bytes.Length - body)));
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible)
                {
                    if (f.Length < 40) Fail(source, "has an extensible format chunk that is cut short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // first two bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) Fail(source, "has its data before its format chunk");
                CheckFormat(source, format, channels, rate, bits, blockAlign);
                long available = length - body;
                long declared = size;
                if (size == uint.MaxValue)
                {
                    // A recorder that streams its output (OpenAL's wave writer) leaves the size open until it closes.
                    declared = available;
                }
                else if (declared > available)
                {
                    Log.Warning($"Sound file '{source}' is cut short: its data chunk declares {declared} bytes but {available} are there; keeping what is there");
                    declared = available;
                }
                int frames = (int)(declared / blockAlign);
                if (frames == 0) Fail(source, "has no sound data");
                return new DataLayout(format, channels, rate, bits, blockAlign, (int)body, frames);
            }
            long next = body + size + (size & 1); // chunks are padded to even sizes
            if (next > length) break;
            pos = next;
        }
        Fail(source, haveFormat ? "has no data chunk" : "has no format chunk");
        return null;
    }

    private static void CheckFormat(string source, ushort format, ushort channels, int rate, ushort bits, ushort blockAlign)
    {
        if (format != FormatPcm && format != FormatFloat) Fail(source, $"uses compression format {format}; only PCM and float WAV are read");
        if (channels is not (1 or 2)) Fail(source, $"has {channels} channels; only mono and stereo are played");
        if (rate < AudioClip.MinFrequency || rate > AudioClip.MaxFrequency)
            Fail(source, $"has a sample rate of {rate} Hz; {AudioClip.MinFrequency}–{AudioClip.MaxFrequency} Hz are played");
        bool ok = format == FormatFloat ? bits == 32 : bits is 8 or 16 or 24 or 32;
        if (!ok) Fail(source, $"has {bits}-bit {(format == FormatFloat ? "float" : "integer")} samples, which are not read");
        if (blockAlign != channels * (bits / 8)) Fail(source, $"has a block size of {blockAlign} bytes for {channels} × {bits}-bit samples");
    }

    private static AudioClip Convert(string name, ReadOnlySpan<byte> data, DataLayout layout)
    {
        var (format, channels, rate, bits) = (layout.Format, layout.Channels, layout.Rate, layout.Bits);
        int count = layout.Frames * channels;
        var pcm = new byte[count * 2];
        if (layout.IsPcm16)
        {
            data[..pcm.Length].CopyTo(pcm);
            return AudioClip.FromPcmBytes(name, pcm, channels, rate);
        }
        int bytesPer = bits / 8;
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            short v = (format, bits) switch
            {
                (FormatFloat, _) => AudioClip.FloatToPcm(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (_, 8) => (short)((s[0] - 128) << 8),
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (_, 24) => (short)(s[1] | (s[2] << 8)),
                _ => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
            };
            BinaryPrimitives.WriteInt16LittleEndian(pcm.AsSpan(i * 2, 2), v);
        }
        return AudioClip.FromPcmBytes(name, pcm, channels, rate);
    }

    private static void Fail(string source, string reason) => throw new AudioFormatException($"Sound file '{source}' {reason}");

    /// <summary>Writes a clip as a 16-bit PCM WAV file (atomically: a temporary file renamed over the target).</summary>
    public static void Write(string path, AudioClip clip)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = path + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            Write(fs, clip);
            fs.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes a clip as a 16-bit PCM WAV stream.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        var pcm = clip.PcmBytes;
        Span<byte> h = stackalloc byte[44];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + pcm.Length);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], clip.Frequency);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], clip.Frequency * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], pcm.Length);
        stream.Write(h);
        stream.Write(pcm);
    }
}
