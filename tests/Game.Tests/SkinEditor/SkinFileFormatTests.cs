/*
 * Checks that skin files, a gzipped .NET binary serialization stream, can be exchanged with a
 * program that uses BinaryFormatter, and that damaged files are refused. PeerWrite and PeerRead
 * play that program, with PeerBinder tying the class names in the stream to the plain classes
 * declared for it. The Ours alias marks the game's own types, since SkinData and SerialColor exist
 * on both sides. Samples are computed from the index and not at random, so repeated calls give
 * equal pixels.
 */
#pragma warning disable SYSLIB0011 // the peer serializer is the reference the file format must match
using System.Runtime.Serialization.Formatters.Binary;
using Ours = GloamKnights.SkinEditor;

namespace Game.Tests.SkinEditor;

public class SkinFileFormatTests
{
    private static Ours.SerialColor[] SamplePixels()
    {
        // Red rises from 0 to 1 over the 144 entries while green falls, and every fifth pixel is
        // fully transparent, so swapped channels or shifted entries show up.
        var pixels = new Ours.SerialColor[144];
        for (int i = 0; i < pixels.Length; i++)
            pixels[i] = new Ours.SerialColor(i / 143f, 1f - i / 143f, (i * 7 % 13) / 13f, i % 5 == 0 ? 0f : 1f);
        // Values no 8-bit channel can hold, and the edge floats, must survive bit for bit.
        pixels[1] = new Ours.SerialColor(0.1f, 1e-7f, float.Epsilon, 0.33333334f);
        return pixels;
    }

    private static object PeerRead(byte[] gzipped)
    {
        // The binder is needed because the stream names the game's classes, which must become the
        // peer's own.
        var formatter = new BinaryFormatter { Binder = new PeerBinder() };
        using var ms = new MemoryStream(Ours.GZipUtility.Decompress(gzipped));
        return formatter.Deserialize(ms);
    }

    /// <summary>
    /// With no library given, the formatter writes the assembly that the peer classes really live
    /// in.
    /// </summary>
    private static byte[] PeerWrite(object graph, string? library = null)
    {
        var formatter = new BinaryFormatter { Binder = new PeerBinder(library) };
        using var ms = new MemoryStream();
        formatter.Serialize(ms, graph);
        return Ours.GZipUtility.Compress(ms.ToArray());
    }

    [Fact]
    public void A_file_we_write_is_read_by_the_peer_with_every_name_and_float_identical()
    {
        var ours = new Ours.SkinData("MI SKIN", SamplePixels());
        var bytes = Ours.GZipUtility.Compress(Ours.BinaryFormat.Serialize(ours));

        var peer = Assert.IsType<SkinData>(PeerRead(bytes));

        Assert.Equal("MI SKIN", peer.name);
        Assert.Equal(144, peer.pixels.Length);
        for (int i = 0; i < 144; i++)
        {
            var e = ours.pixels[i];
            var p = peer.pixels[i];
            // Compares the raw bits, which also tells 0 from -0, where comparing floats would call
            // them equal.
            Assert.Equal(new[] { e.r, e.g, e.b, e.a }.Select(BitConverter.SingleToInt32Bits),
                new[] { p.r, p.g, p.b, p.a }.Select(BitConverter.SingleToInt32Bits));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("SomeOtherGame, Version=3.1.0.0, Culture=neutral, PublicKeyToken=null")]
    [InlineData("Assembly-CSharp")]
    public void A_file_the_peer_writes_is_read_by_us_whatever_library_it_names(string? library)
    {
        var source = SamplePixels();
        // The accented letters matter because strings are stored as UTF-8 with a byte count: these
        // 8 characters take 10 bytes.
        var peer = new SkinData { name = "Dragón ñ", pixels = source.Select(c => new SerialColor { r = c.r, g = c.g, b = c.b, a = c.a }).ToArray() };

        var ours = Ours.BinaryFormat.Deserialize<Ours.SkinData>(Ours.GZipUtility.Decompress(PeerWrite(peer, library)));

        Assert.Equal("Dragón ñ", ours.name);
        Assert.Equal(source, ours.pixels);
    }

    [Fact]
    public void Both_directions_round_trip_bit_for_bit()
    {
        var original = new Ours.SkinData("ROUND", SamplePixels());
        // The skin is written by us, read and rewritten by the peer, then read by us again, so a
        // loss at any stage shows in the final comparison.
        var viaPeer = (SkinData)PeerRead(Ours.GZipUtility.Compress(Ours.BinaryFormat.Serialize(original)));
        var back = Ours.BinaryFormat.Deserialize<Ours.SkinData>(Ours.GZipUtility.Decompress(PeerWrite(viaPeer)));
        Assert.Equal(original.name, back.name);
        Assert.Equal(original.pixels, back.pixels);
    }

    /// <summary>
    /// Each case pairs a label, used in the failure messages, with the file's bytes. The last three
    /// unzip properly, so they test the deserializer and not the gzip step.
    /// </summary>
    public static IEnumerable<object[]> DamagedFiles()
    {
        var good = Ours.GZipUtility.Compress(Ours.BinaryFormat.Serialize(new Ours.SkinData("X", SamplePixels())));
        yield return new object[] { "not gzip", "plain text, not a skin"u8.ToArray() };
        yield return new object[] { "truncated gzip", good[..(good.Length / 2)] };
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "gzip of garbage", Ours.GZipUtility.Compress(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }) };
        yield return new object[] { "root is another class", PeerWrite(new NotASkin { name = "x", count = 3 }) };
        // Five million colours of four floats would need 80 MB, ten times what the test allows, so
        // the length must be checked before the array is allocated.
        yield return new object[] { "array declares millions", Ours.GZipUtility.Compress(WithDeclaredLength(5_000_000)) };
        yield return new object[] { "array declares a negative length", Ours.GZipUtility.Compress(WithDeclaredLength(-1)) };
    }

    // Our own encoding of a one-pixel skin with the array's length field rewritten.
    private static byte[] WithDeclaredLength(int length)
    {
        var raw = Ours.BinaryFormat.Serialize(new Ours.SkinData("X", new[] { new Ours.SerialColor(1, 0, 0, 1) }));
        // The length follows: record type 7, array id, array kind 0, rank 1.
        for (int i = 0; i + 14 < raw.Length; i++)
        {
            // The fields before the length take 1 + 4 + 1 + 4 = 10 bytes, so it starts at i + 10.
            // Matching all four of them, including the array id 4 that our writer gives, avoids
            // changing similar bytes elsewhere.
            if (raw[i] == 7 && BitConverter.ToInt32(raw, i + 1) == 4 && raw[i + 5] == 0 && BitConverter.ToInt32(raw, i + 6) == 1)
            {
                BitConverter.GetBytes(length).CopyTo(raw, i + 10);
                return raw;
            }
        }
        // Stops the test if the writer's layout changes; otherwise an undamaged file would be
        // passed off as a damaged one.
        throw new InvalidOperationException("array record not found");
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_files_fail_with_invalid_data_and_never_allocate_without_bound(string what, byte[] file)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The exception is recorded rather than asserted in place, so the allocation can be
        // measured after the failure. Unzipping and reading both count towards it.
        var e = Record.Exception(() => Ours.BinaryFormat.Deserialize<Ours.SkinData>(Ours.GZipUtility.Decompress(file)));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A file that is accepted fails here too, because e is then null.
        Assert.True(e is InvalidDataException, $"{what}: {e?.GetType().Name}: {e?.Message}");
        Assert.True(allocated < 8_000_000, $"{what}: allocated {allocated} bytes");
    }

    [Fact]
    public void A_gzip_bomb_is_refused_past_the_limit()
    {
        // Zeros compress to very little, so a small file unpacks to exactly one byte over the
        // limit.
        var bomb = Ours.GZipUtility.Compress(new byte[Ours.GZipUtility.DefaultMaxDecompressedBytes + 1]);
        Assert.Throws<InvalidDataException>(() => Ours.GZipUtility.Decompress(bomb));
    }
}
