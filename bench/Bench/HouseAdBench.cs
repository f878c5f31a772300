using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Engine;
using GloamKnights.Ads;

namespace Bench;

/// <summary>
/// A house-ad trailer playing: one decoded frame (the decoder's step and the copy into the trailer's texture), and
/// one game frame's worth of playing at 60 frames a second (most frames only count time). The trailer is the
/// studio's sample one (320 × 180, 12 frames a second), started again whenever it ends.
/// </summary>
[MemoryDiagnoser]
public class HouseAdBench
{
    private readonly TrailerPlayer player = new();
    private string path = "";

    public static string SampleTrailer() =>
        Path.Combine(StudioServer.StudioApp.DefaultDataDir(), "houseads", "gk_mazmorra.gif");

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        path = Path.GetFullPath(SampleTrailer());
        Restart();
    }

    private void Restart()
    {
        if (!player.Prepare(path)) throw new InvalidOperationException(player.Error);
        player.Play();
    }

    [Benchmark]
    public void DecodeOneTrailerFrame()
    {
        if (!player.Advance(1f / 12f)) Restart();
    }

    [Benchmark]
    public void PlayOneGameFrame()
    {
        if (!player.Advance(1f / 60f)) Restart();
    }

    [GlobalCleanup]
    public void Cleanup() => player.Dispose();

    /// <summary>"quick-trailer": plays the trailer through at 60 frames a second, timing each frame and counting
    /// what the playing allocates (the start of each pass, which opens the file, is left out).</summary>
    public static void QuickMeasure()
    {
        Log.ToConsole = false;
        using var p = new TrailerPlayer();
        string file = Path.GetFullPath(SampleTrailer());
        var times = new List<double>();
        long allocated = 0;
        int frames = 0, passes = 0;
        var clock = new Stopwatch();
        while (passes < 5)
        {
            if (!p.Prepare(file)) throw new InvalidOperationException(p.Error);
            p.Play();
            passes++;
            while (true)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                clock.Restart();
                bool more = p.Advance(1f / 60f);
                clock.Stop();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (!more) break;
                times.Add(clock.Elapsed.TotalMilliseconds);
                frames++;
            }
        }
        times.Sort();
        Console.WriteLine($"Trailer {p.Texture!.Width}x{p.Texture.Height}, {p.FrameCount} pictures, {frames} game frames over {passes} passes");
        Console.WriteLine($"frame time: median {times[times.Count / 2]:0.000} ms, 99th {times[(int)(times.Count * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"allocated while playing: {allocated} bytes, {allocated / (double)(p.FrameCount * passes):0} bytes per decoded picture");
    }
}
