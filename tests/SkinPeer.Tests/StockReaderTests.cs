/*
 * Exports a painted skin through the game's exporter and reads it back with the stock formatter,
 * to prove that the library name written in the file decides whether a peer can load it. Painted,
 * Export and StockRead form the path from sprite to file to object, and each test sets the library
 * name before exporting because the name is written into the file. The data folder is a unique
 * temporary one. The library setting and its environment variable outlive a test, so Dispose
 * resets both.
 */
#pragma warning disable SYSLIB0011 // the peer's stock formatter is the reader our files must satisfy
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Storage;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;

namespace SkinPeer.Tests;

/// <summary>A skin the game exports, read by a peer program with the stock binary formatter and no binder: the
/// formatter loads the classes from the library the file names, so it reads our files exactly when the game's
/// skin library setting names the peer's library.</summary>
public sealed class StockReaderTests : IDisposable
{
    private static readonly string PeerLibrary = typeof(global::SkinData).Assembly.FullName!;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gk-peer-" + Guid.NewGuid().ToString("N"));

    public StockReaderTests()
    {
        new HeadlessHost();
        DataFolder.Configure("GloamKnightsPeerTests", folder);
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(SkinLibrarySetting.Variable, null);
        SkinLibrarySetting.Configure(null);
        // Tests that never export may leave no folder behind, so a missing one is accepted.
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    private static Sprite Painted()
    {
        var t = new Texture(12, 12, "skin");
        // With i at most 143, the channels stay within 0 to 255 and vary between neighbours, so
        // swapped or shifted pixels show up. Every fifth pixel is fully transparent.
        for (int i = 0; i < 144; i++) t.Pixels[i] = new Color(i, 255 - i, i * 7 % 256, i % 5 == 0 ? 0 : 255);
        t.Apply();
        return new Sprite(t, new Rectangle(0, 0, 12, 12), new Vector2(0.5f, 0f), 12, "Default");
    }

    private string Export(Sprite sprite)
    {
        SkinExporter.ExportToInternal(sprite, "COMPARTIDA");
        return Path.Combine(folder, "COMPARTIDA" + SkinExporter.Extension);
    }

    private static object StockRead(string file)
    {
        // The exported file is compressed, so it is unpacked before the formatter sees it.
        using var ms = new MemoryStream(GZipUtility.Decompress(File.ReadAllBytes(file)));
        return new BinaryFormatter().Deserialize(ms);
    }

    [Theory]
    [InlineData(true)]    // --skin-library NAME
    [InlineData(false)]   // GLOAMKNIGHTS_SKIN_LIBRARY=NAME
    public void With_the_setting_naming_the_peers_library_the_stock_formatter_reads_our_export(bool fromCommandLine)
    {
        if (fromCommandLine) SkinLibrarySetting.Configure(PeerLibrary);
        else
        {
            Environment.SetEnvironmentVariable(SkinLibrarySetting.Variable, PeerLibrary);
            // Configuring null makes the setting fall back to the environment variable, so the
            // variable has to be set first.
            SkinLibrarySetting.Configure(null);
        }
        var skin = Assert.IsType<global::SkinData>(StockRead(Export(Painted())));

        Assert.Equal("COMPARTIDA", skin.name);
        // Every float as our own reader (which ignores the library name) reads it from the same file.
        var ours = SkinExporter.ImportFromInternal("COMPARTIDA")!;
        Assert.Equal(144, skin.pixels.Length);
        for (int i = 0; i < 144; i++)
            Assert.Equal((ours.pixels[i].r, ours.pixels[i].g, ours.pixels[i].b, ours.pixels[i].a), (skin.pixels[i].r, skin.pixels[i].g, skin.pixels[i].b, skin.pixels[i].a));
        // Guards the comparison above against passing on a picture that had lost its transparent
        // pixels.
        Assert.Contains(skin.pixels, p => p.a == 0f);
    }

    [Fact]
    public void By_default_the_file_names_the_games_library_which_the_peer_cannot_load()
    {
        SkinLibrarySetting.Configure(null);
        Assert.Equal(BinaryFormat.DefaultLibraryName, BinaryFormat.LibraryName);
        var file = Export(Painted());
        var e = Record.Exception(() => StockRead(file));
        // Which exception comes depends on how the library fails to load. A null exception,
        // meaning the file was read, fails too.
        Assert.True(e is SerializationException or FileNotFoundException or FileLoadException, $"read with {e?.GetType().Name ?? "no error"}");
    }

    /// <summary>
    /// Empty, blank and multi-line names are all rejected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("Peer\nLibrary")]
    public void An_unusable_name_keeps_the_default(string name)
    {
        SkinLibrarySetting.Configure(name);
        Assert.Equal(BinaryFormat.DefaultLibraryName, BinaryFormat.LibraryName);
    }
}
