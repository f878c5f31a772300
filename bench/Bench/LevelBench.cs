/*
 * Measures reading a map file, loading it into a scene, and unpacking tile data. Setup runs once
 * and leaves the headless host, the map path and a synthetic layer that the benchmarks share.
 */
using System.IO.Compression;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Tiled;
using GloamKnights.Foundation.Content;

namespace Bench;

/// <summary>Cost of reading the development room, of building it into a scene (tiles, merged colliders, rooms,
/// objects), and of decoding a large zlib-compressed tile layer.</summary>
[MemoryDiagnoser]
public class LevelBench
{
    private HeadlessHost host = null!;
    private string mapPath = null!;
    private JsonDocument bigLayer = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        host = new HeadlessHost();
        TemplateCatalog.RegisterAll(host.Runtime.Templates);
        mapPath = ContentRoot.Resolve("levels/dev_room.tmj");

        var raw = new byte[256 * 256 * 4];
        for (int i = 0; i < 256 * 256; i++) BitConverter.TryWriteBytes(raw.AsSpan(i * 4), (uint)(i % 23 + 1));
        using var packed = new MemoryStream();
        // The inner using closes the compressor before ToArray, because its last bytes are written
        // only on dispose; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        bigLayer = JsonDocument.Parse(JsonSerializer.Serialize(Convert.ToBase64String(packed.ToArray())));
    }

    [Benchmark]
    public TiledMap ReadDevRoom() => new TiledReader().ReadMap(mapPath);

    [Benchmark]
    public void BuildDevRoom()
    {
        var level = LevelLoader.Load(mapPath, new ContentProblems(), host.Runtime.Templates);
        // Teardown and one frame count towards the measured time, and keep levels from piling up
        // across iterations.
        EngineObject.Destroy(level!.GameObject);
        host.Step();
    }

    [Benchmark]
    public uint[] DecodeZlibLayer256() => TiledReader.DecodeTileData(bigLayer.RootElement, "base64", "zlib", 256 * 256, "bench", "data");
}
