/*
 * Covers two separate costs: rendering a music track and a sound effect from parsed JSON
 * definitions, and stepping a headless host whose scene holds playing sources. Setup parses the
 * definitions once, so file reading and parsing stay outside the render figures. The frame
 * benchmark uses silent clips and times a whole host step, not the voice work alone.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;
using Engine.Audio.Synthesis;
using Engine.Hosting;

namespace Bench;

/// <summary>What the audio layer costs: rendering content at load, and the per-frame voice step.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    private MusicTrack track = null!;
    private SoundDefinition sound = null!;
    private HeadlessHost host = null!;
    private AudioSource[] sources = null!;
    private AudioClip blip = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Climbs from the program's folder until the solution file is found, so the benchmark has
        // to run from somewhere below the repository root; the content paths are built from that
        // root.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "GloamKnights.slnx"))) root = Path.GetDirectoryName(root)!;
        track = MusicTrack.Parse(File.ReadAllText(Path.Combine(root, "content", "music", "world1Theme.json")), "world1Theme");
        sound = SoundDefinition.Parse(File.ReadAllText(Path.Combine(root, "content", "sounds", "explosion.json")), "explosion");

        host = new HeadlessHost(1f / 60f);
        var list = new List<AudioSource>();
        host.LoadScene("bench", _ =>
        {
            for (int i = 0; i < 32; i++)
            {
                var s = new GameObject("s" + i).AddComponent<AudioSource>();
                // Play is called explicitly after the scene has loaded, so each source is started
                // at one known place.
                s.PlayOnAwake = false;
                s.Loop = true;
                s.Clip = AudioClip.Silence("loop", 2f);
                list.Add(s);
            }
        });
        sources = list.ToArray();
        foreach (var s in sources) s.Play();
        blip = AudioClip.Silence("blip", 0.05f);
    }

    /// <summary>One 40-second music track rendered from note data.</summary>
    [Benchmark]
    public AudioClip RenderMusicTrack() => Sequencer.Render(track, "world1Theme");

    /// <summary>One layered sound effect.</summary>
    [Benchmark]
    public AudioClip RenderSoundEffect() => Synthesizer.Render(sound, "explosion");

    /// <summary>A frame with 32 looping sources and a one-shot started.</summary>
    [Benchmark]
    public void FrameWith32Voices()
    {
        // Masking with 31 equals modulo 32, so frame 33 uses source 1. The mask has to change
        // together with the number of sources made in Setup. A blip lasts 0.05 s, or three frames,
        // so blips from successive frames overlap.
        sources[Time.FrameCount & 31].PlayOneShot(blip);
        host.Step();
    }
}
