/*
 * Checks reading and writing of WAV files against bytes assembled by hand, so the reader is not
 * tested merely against its own writer. Wav builds a file image with optional oddities, Pcm16
 * packs the samples and Save puts the image in a temporary folder. Tests then load it through
 * AudioClip, or pass the bytes straight to WavFile.Read when no disk is needed. They cover exact
 * sample values, conversion to 16 bits, damaged files and the errors for unusable ones.
 */
using System.Buffers.Binary;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets a folder of its own and the
    /// fixed file names below cannot collide.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gk-wav-" + Guid.NewGuid().ToString("N"));

    public WavFileTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>Builds a RIFF WAVE file: optional chunks before "fmt ", a format chunk and a data chunk whose
    /// declared size can lie.</summary>
    internal static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data, int? declaredDataSize = null,
        bool junkFirst = false, bool extensible = false, bool oddChunk = false, int junkSize = 6)
    {
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The size after RIFF is written as 0 and filled in at the end, when the total length is
        // known.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        // Chunks start on even offsets and no pad byte is written here, so junkSize has to be
        // even.
        if (junkFirst) { w.Write("LIST"u8); w.Write(junkSize); w.Write(new byte[junkSize]); }
        if (oddChunk) { w.Write("note"u8); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size plus its pad byte
        w.Write("fmt "u8);
        w.Write(extensible ? 40 : 16);
        // 0xFFFE marks the extensible layout; the real format code then follows in the extension.
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels); w.Write(rate); w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8)); w.Write((ushort)bits);
        if (extensible)
        {
            // The extension's 22 bytes are 2 for the valid bits, 4 for the speaker mask and 16 for
            // the sub-format. Mask 3 is front left plus front right, 4 is front centre.
            w.Write((ushort)22); w.Write((ushort)bits); w.Write(channels == 2 ? 3 : 4);
            // The format code forms the first two bytes of the sub-format GUID and the other
            // fourteen complete it.
            w.Write(format); w.Write(new byte[] { 0, 0, 0, 0, 0x10, 0, 0x80, 0, 0, 0xAA, 0, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8); w.Write(declaredDataSize ?? data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, which are the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    private static byte[] Pcm16(params short[] samples)
    {
        var b = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), samples[i]);
        return b;
    }

    private string Save(string name, byte[] bytes)
    {
        var p = Path.Combine(dir, name);
        File.WriteAllBytes(p, bytes);
        return p;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]  // unknown chunk before the format
    [InlineData(false, true, false)]  // extensible header
    [InlineData(true, false, true)]   // odd-sized chunk with its pad byte
    public void Reads_stereo_pcm16_exactly(bool junk, bool extensible, bool odd)
    {
        var path = Save("good.wav", Wav(1, 2, 22050, 16, Pcm16(100, -100, 32767, -32768, 0, 5), junkFirst: junk, extensible: extensible, oddChunk: odd));

        var clip = AudioClip.FromWavFile(path);

        Assert.Equal("good", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Six values in two channels are three frames: Samples counts frames, while Data holds the
        // values of both channels interleaved.
        Assert.Equal(3, clip.Samples);
        Assert.Equal(new short[] { 100, -100, 32767, -32768, 0, 5 }, clip.Data.ToArray());
        Assert.Equal(3f / 22050f, clip.Length, 6);
    }

    [Theory]
    [InlineData(6)]       // the samples start inside the part read ahead and run past it
    [InlineData(10_000)]  // a chunk longer than the part read ahead comes before the format
    public void Long_files_read_the_same_from_disk_as_from_memory(int junkSize)
    {
        // The cast wraps beyond 32767, so index 8967 gives 32769, stored as -32767. The 20,000
        // values fill 80,000 bytes, and the steady change between neighbours exposes a block that
        // is lost, repeated or shifted.
        var samples = Enumerable.Range(0, 20_000).Select(i => (short)(i * 7 - 30_000)).ToArray();
        var bytes = Wav(1, 2, 44100, 16, Pcm16(samples), junkFirst: true, junkSize: junkSize);

        var fromDisk = AudioClip.FromWavFile(Save("long.wav", bytes));

        Assert.Equal(samples, fromDisk.Data.ToArray());
        Assert.Equal(WavFile.Read(bytes, "long", "memory").Data.ToArray(), fromDisk.Data.ToArray());
        Assert.Equal(10_000, fromDisk.Samples);
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 255 becomes (255 - 128) × 256 = 32512. For 24 bits
    /// the lowest byte is dropped: 00 34 12 is 0x123400 in little-endian order and becomes 0x1234.
    /// </summary>
    [Theory]
    [InlineData(8, new byte[] { 0, 128, 255 }, new short[] { -32768, 0, 32512 })]
    [InlineData(24, new byte[] { 0x00, 0x34, 0x12, 0xFF, 0xFF, 0xFF }, new short[] { 0x1234, -1 })]
    public void Converts_other_integer_depths_to_16_bit(int bits, byte[] data, short[] expected)
    {
        var clip = WavFile.Read(Wav(1, 1, 8000, bits, data), "x", "x.wav");
        Assert.Equal(expected, clip.Data.ToArray());
    }

    [Fact]
    public void Converts_float_samples_with_clipping()
    {
        var data = new byte[12];
        BinaryPrimitives.WriteSingleLittleEndian(data, 0.5f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), -1f);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(8), 3f);
        var clip = WavFile.Read(Wav(3, 1, 48000, 32, data, extensible: true), "f", "f.wav");
        // The scale is 32767 on both sides, so -1 gives -32767 and not -32768. 0.5 gives 16383.5,
        // rounded to 16384, and 3 is limited to full scale.
        Assert.Equal(new short[] { 16384, -32767, 32767 }, clip.Data.ToArray());
    }

    [Fact]
    public void A_cut_short_data_chunk_keeps_the_whole_frames_and_warns_with_the_file_name()
    {
        // Five values are 10 bytes and a stereo frame takes 4, so two frames are kept and the
        // value 5 is dropped.
        var bytes = Wav(1, 2, 44100, 16, Pcm16(1, 2, 3, 4, 5), declaredDataSize: 4000); // 2.5 frames there
        var path = Save("cut.wav", bytes);
        var lines = new List<LogLine>();
        void Capture(LogLine l) => lines.Add(l);
        Log.LineLogged += Capture;
        try
        {
            var clip = AudioClip.FromWavFile(path);
            Assert.Equal(2, clip.Samples);
            Assert.Equal(new short[] { 1, 2, 3, 4 }, clip.Data.ToArray());
        }
        finally { Log.LineLogged -= Capture; }
        // Searches for a line with this file's unique path, because the static event can also
        // deliver lines logged by tests running in parallel.
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains(path) && l.Text.Contains("cut short"));
    }

    public static TheoryData<string, byte[], string> BadFiles()
    {
        // The intact file is 52 bytes: 12 of RIFF header, 24 of format chunk, 8 of data header and
        // 8 of samples. Cutting at 36 therefore removes the whole data chunk, and cutting at 20
        // leaves a format chunk header with no content.
        var good = Wav(1, 1, 22050, 16, Pcm16(1, 2, 3, 4));
        var noData = good[..36];
        noData = noData.ToArray();
        return new TheoryData<string, byte[], string>
        {
            { "empty.wav", Array.Empty<byte>(), "too short" },
            { "text.wav", "hello, this is not a sound"u8.ToArray(), "not a RIFF" },
            { "avi.wav", [.. "RIFF"u8, 0, 0, 0, 0, .. "AVI "u8], "not WAVE" },
            { "header-only.wav", good[..20], "format chunk" },
            { "nodata.wav", noData, "no data chunk" },
            { "adpcm.wav", Wav(2, 1, 22050, 4, new byte[16]), "compression format 2" },
            { "surround.wav", Wav(1, 6, 22050, 16, new byte[24]), "6 channels" },
            { "hires.wav", Wav(1, 1, 96000, 16, new byte[4]), "96000 Hz" },
            { "float64.wav", Wav(3, 1, 22050, 64, new byte[16]), "64-bit float" },
            { "silent.wav", Wav(1, 1, 22050, 16, Array.Empty<byte>()), "no sound data" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_a_message_naming_the_file(string name, byte[] bytes, string reason)
    {
        var path = Save(name, bytes);
        // Assert.Throws accepts this exact type and no derived one.
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.FromWavFile(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(reason, e.Message);
        Assert.Null(AudioClip.TryFromWavFile(path)); // the logging variant gives nothing back and does not throw
    }

    [Fact]
    public void A_missing_file_is_an_audio_format_error()
    {
        var path = Path.Combine(dir, "nope.wav");
        // The file system's own exception must not get through: callers handle a missing file and
        // a damaged one by catching the same type.
        var e = Assert.Throws<AudioFormatException>(() => AudioClip.FromWavFile(path));
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void Written_files_read_back_identically()
    {
        var samples = new short[200];
        // Runs from -30000 to 199 × 300 - 30000 = 29700, so nothing wraps and both signs are
        // covered.
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(i * 300 - 30000);
        var clip = AudioClip.Create("round", samples, 2, 32000);
        var path = Path.Combine(dir, "round.wav");

        clip.SaveWav(path);
        var back = AudioClip.FromWavFile(path);

        Assert.Equal(clip.Data.ToArray(), back.Data.ToArray());
        Assert.Equal((2, 32000, 100), (back.Channels, back.Frequency, back.Samples));
        // Saving must leave no temporary file beside the finished one.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
