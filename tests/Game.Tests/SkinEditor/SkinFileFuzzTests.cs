using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.SkinEditor;
using Ours = GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;

namespace Game.Tests.SkinEditor;

/// <summary>Damaged and hostile skin files: whatever the bytes, the import answers null with a log line that names
/// the file, and a folder import still reads every good file.</summary>
public sealed class SkinFileFuzzTests : IDisposable
{
    private readonly TestDataFolder data;
    private readonly List<string> errors = new();
    private string folder => data.Path;

    public SkinFileFuzzTests()
    {
        new HeadlessHost();
        data = new TestDataFolder("skinfuzz");
        Directory.CreateDirectory(folder);
        Log.LineLogged += Collect;
    }

    public void Dispose()
    {
        Log.LineLogged -= Collect;
        data.Dispose();
    }

    /// <summary>Mutants per run: a few thousand in the suite, more with <c>GK_FUZZ_MUTANTS</c> for a longer probe.</summary>
    private static int Mutants => int.TryParse(Environment.GetEnvironmentVariable("GK_FUZZ_MUTANTS"), out int n) && n > 0 ? n : 3000;

    private void Collect(LogLine line) { if (line.Level == LogLevel.Error) errors.Add(line.Text); }

    private static byte[] ValidGraph()
    {
        var pixels = new Ours.SerialColor[144];
        // Stays within a byte on both channels: the last index, 143, gives red 143 and green 112.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Ours.SerialColor(new Color(i, 255 - i, 7, 255));
        return BinaryFormat.Serialize(new Ours.SkinData("FUZZ", pixels));
    }

    /// <summary>One mutant of the object graph: flipped bits, overwritten bytes with values that matter to the
    /// record format (record kinds, small ids, lengths), inserted or removed runs, or a cut.</summary>
    private static byte[] Mutate(byte[] graph, Random rng)
    {
        var bytes = new List<byte>(graph);
        int edits = 1 + rng.Next(4);
        byte[] interesting = { 0, 1, 2, 3, 4, 5, 6, 7, 9, 10, 11, 12, 0x7f, 0x80, 0xff };
        // The count is checked again before each edit because a removal or cut at position 0 can
        // empty the list, and indexing would then throw.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(5))
            {
                case 0: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                // May write the value already there, so a mutant can come out identical to its
                // source.
                case 1: bytes[at] = interesting[rng.Next(interesting.Length)]; break;
                case 2: bytes.InsertRange(at, Enumerable.Repeat((byte)rng.Next(256), 1 + rng.Next(8))); break;
                // Clamped to what is left: two bytes before the end, a request for five removes
                // two.
                case 3: bytes.RemoveRange(at, Math.Min(1 + rng.Next(8), bytes.Count - at)); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }

    [Fact]
    public void Thousands_of_mutants_never_escape_the_import_and_each_failure_names_its_file()
    {
        var graph = ValidGraph();
        // The fixed seed repeats the same mutants on each run, so a failing index can be
        // reproduced. A larger count only extends the sequence.
        var rng = new Random(20261224);
        int failures = 0, mutants = Mutants;
        // With the default 3000, indices divisible by five give 600 files with a damaged gzip
        // layer and 2400 with a damaged graph.
        for (int i = 0; i < mutants; i++)
        {
            string name = "mutant" + i;
            // Most mutants damage the graph inside a sound gzip layer; some damage the gzip layer itself.
            byte[] file = i % 5 == 0 ? Mutate(GZipUtility.Compress(graph), rng) : GZipUtility.Compress(Mutate(graph, rng));
            File.WriteAllBytes(Path.Combine(folder, name + SkinExporter.Extension), file);
            errors.Clear();

            // Nothing catches here on purpose: an exception leaving the import fails the test.
            var data = SkinExporter.ImportFromInternal(name);

            // A non-null result is accepted, since an edit may leave a graph that still decodes.
            if (data is null)
            {
                failures++;
                Assert.Contains(errors, e => e.StartsWith("Error importing skin: ") && e.Contains(name + SkinExporter.Extension));
            }
            File.Delete(Path.Combine(folder, name + SkinExporter.Extension));
        }
        // With 3000 mutants at least 1001 must be refused, otherwise the loop would pass while
        // hardly testing the refusal path.
        Assert.True(failures > mutants / 3, $"only {failures} mutants were refused: the mutator is too gentle to prove anything");
    }

    [Fact]
    public void Bombs_truncations_and_foreign_bytes_are_refused_by_name()
    {
        var good = GZipUtility.Compress(ValidGraph());
        // The bomb expands to one byte over the decompression limit, the header-only case keeps
        // just the ten bytes of a plain gzip header, and the zeros case is sound gzip around
        // content that is not a skin graph.
        var cases = new Dictionary<string, byte[]>
        {
            ["bomb"] = GZipUtility.Compress(new byte[GZipUtility.DefaultMaxDecompressedBytes + 1]),
            ["empty"] = Array.Empty<byte>(),
            ["header-only"] = good[..10],
            ["half"] = good[..(good.Length / 2)],
            ["text"] = "{\"name\":\"x\"}"u8.ToArray(),
            ["zeros"] = GZipUtility.Compress(new byte[4096]),
        };
        foreach (var (name, bytes) in cases)
        {
            File.WriteAllBytes(Path.Combine(folder, name + SkinExporter.Extension), bytes);
            errors.Clear();
            Assert.Null(SkinExporter.ImportFromInternal(name));
            Assert.Contains(errors, e => e.Contains(name + SkinExporter.Extension));
        }
    }

    [Fact]
    public void A_folder_import_reads_every_good_file_among_bad_ones()
    {
        var def = new Sprite(new Texture(12, 12, "skin"), new Rectangle(0, 0, 12, 12), new Vector2(0.5f, 0f), 12, "Default");
        var graph = ValidGraph();
        var rng = new Random(7);
        var good = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            // Indices 0, 4, up to 36 give ten good files scattered among thirty damaged ones, so a
            // bad file is met both before and after good ones.
            if (i % 4 == 0)
            {
                // Left at the array's default values, because this test compares names and not
                // pictures.
                var pixels = new Ours.SerialColor[144];
                string skinName = "GOOD" + i;
                File.WriteAllBytes(Path.Combine(folder, skinName + SkinExporter.Extension),
                    GZipUtility.Compress(BinaryFormat.Serialize(new Ours.SkinData(skinName, pixels))));
                good.Add(skinName);
            }
            else
            {
                // Mutants that still decode are fine too; the point is that bad ones do not stop the rest.
                File.WriteAllBytes(Path.Combine(folder, "bad" + i + SkinExporter.Extension), GZipUtility.Compress(Mutate(graph, rng)));
            }
        }

        var names = SkinExporter.ImportAllInternalSkins(def).Select(s => s.Name).ToHashSet();

        // The first argument is the superset: the ten good names must be present, while extra
        // names from mutants that still decode are allowed.
        Assert.Subset(names, good.ToHashSet());
    }
}
