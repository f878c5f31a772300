using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Audio.Synthesis;
using GloamKnights.Foundation.Content;

namespace Bench;

/// <summary>What each music track costs to render when it is first asked for, and what asking again costs once the
/// library holds it.</summary>
[MemoryDiagnoser]
public class MusicBench
{
    [Params("menuTheme", "world1Theme", "world2Theme", "world3Theme", "bossTheme", "cutsceneTheme")]
    public string Track = "";

    private MusicTrack track = null!;

    [GlobalSetup]
    public void Setup()
    {
        track = MusicTrack.Parse(File.ReadAllText(MusicLibrary.FileOf(Track)!), Track);
        MusicLibrary.Get(Track);
    }

    /// <summary>Rendering the track from its note data (what the first request pays).</summary>
    [Benchmark]
    public AudioClip Render() => Sequencer.Render(track, Track);

    /// <summary>A later request: the clip the library already holds.</summary>
    [Benchmark]
    public AudioClip? Cached() => MusicLibrary.Get(Track);
}
