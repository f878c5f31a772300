using System.IO.Compression;
using System.Runtime.Serialization.Formatters.Binary;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;
using Ours = GloamKnights.SkinEditor;

namespace Bench;

/// <summary>One skin file written and read in memory (encode + gzip, gunzip + decode) by the game and by the standard
/// formatter on the same graph, and a flood fill over the whole empty grid.</summary>
[MemoryDiagnoser]
public class SkinBench
{
    private Ours.SkinData ours = null!;
    private global::SkinData peer = null!;
    private byte[] ourFile = null!;
    private byte[] peerFile = null!;
    private SkinEditorManager editor = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup()
    {
        // The benchmark's generated host does not carry the project's opt-in for the formatter.
        AppContext.SetSwitch("System.Runtime.Serialization.EnableUnsafeBinaryFormatterSerialization", true);
        var colors = new Color[144];
        for (int i = 0; i < colors.Length; i++) colors[i] = new Color(i, 255 - i, (i * 7) & 255, 255);
        ours = new Ours.SkinData("MI SKIN", colors);
        peer = new global::SkinData { name = "MI SKIN", pixels = new global::SerialColor[144] };
        for (int i = 0; i < 144; i++)
        {
            var p = ours.pixels[i];
            peer.pixels[i] = new global::SerialColor { r = p.r, g = p.g, b = p.b, a = p.a };
        }
        ourFile = ExportOurs();
        peerFile = ExportPeer();

        new HeadlessHost();
        var go = new GameObject("Editor");
        var renderer = go.AddComponent<SpriteRenderer>();
        var blank = new Texture(12, 12, "blank");
        renderer.Sprite = new Sprite(blank, new Rectangle(0, 0, 12, 12), new Vector2(0.5f, 0f));
        editor = go.AddComponent<SkinEditorManager>();
        editor.skinRenderer = renderer;
    }

    [Benchmark(Baseline = true)]
    public byte[] ExportPeer()
    {
        using var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
#pragma warning disable SYSLIB0011 // the reference measurement
            new BinaryFormatter().Serialize(gzip, peer);
#pragma warning restore SYSLIB0011
        }
        return buffer.ToArray();
    }

    [Benchmark]
    public byte[] ExportOurs() => GZipUtility.Compress(BinaryFormat.Serialize(ours));

    [Benchmark]
    public object ImportPeer()
    {
        using var gzip = new GZipStream(new MemoryStream(peerFile), CompressionMode.Decompress);
#pragma warning disable SYSLIB0011
        return new BinaryFormatter().Deserialize(gzip);
#pragma warning restore SYSLIB0011
    }

    [Benchmark]
    public Ours.SkinData ImportOurs() => BinaryFormat.Deserialize<Ours.SkinData>(GZipUtility.Decompress(ourFile));

    /// <summary>The empty grid filled in one go (144 cells), alternating two colours so every fill covers it all.</summary>
    [Benchmark]
    public void FloodFillEmptyGrid()
    {
        flip = !flip;
        var colour = flip ? Color.Red : Color.Blue;
        editor.DoAction(new Vector2(5, 5), colour, SkinEditorManager.Mode.Fill, false, false);
    }
}
