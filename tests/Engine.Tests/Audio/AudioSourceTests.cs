/*
 * Drives audio sources through a headless host, where time moves only when a test steps it, so a
 * number of steps translates directly into a playback position. Most tests get a host and one
 * source from a shared helper, act on the source, step, and then read its state or that of the
 * current audio system. Two small backends stand in for a sound device, one that fails and one
 * that records what it is told. The last class checks the cost of the per-frame update and when a
 * runtime asks for a device. The audio system and the log are reached through static members, so
 * handlers added to the log are removed again and the system is read only once a host exists.
 */
using Engine.Audio;
using Engine.Audio.Backends;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Sample frames per second of the test clips, so Rate / 2 is a position half a second in.
    /// </summary>
    private const int Rate = 8000;

    private static AudioClip Clip(float seconds, string name = "clip") => AudioClip.Silence(name, seconds, Rate);

    /// <summary>
    /// Clip and PlayOnAwake are set inside the load callback, so they are in place when the source
    /// wakes; with playOnAwake it is already playing on return, without a step. The default frame
    /// of 0.02 s is what the step counts below are based on.
    /// </summary>
    private static (HeadlessHost host, AudioSource source) Scene(AudioClip? clip = null, bool playOnAwake = false, float frame = 0.02f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        AudioSource? src = null;
        host.LoadScene("s", _ =>
        {
            src = new GameObject("speaker").AddComponent<AudioSource>();
            src.PlayOnAwake = playOnAwake;
            src.Clip = clip;
        });
        return (host, src!);
    }

    /// <summary>
    /// The handler is removed in a finally block, because the event is static and a throwing action
    /// would otherwise leave it collecting lines from later tests.
    /// </summary>
    private static List<LogLine> CaptureLog(Action run)
    {
        var lines = new List<LogLine>();
        void Add(LogLine l) => lines.Add(l);
        Log.LineLogged += Add;
        try { run(); } finally { Log.LineLogged -= Add; }
        return lines;
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_real_time_even_when_time_is_stopped()
    {
        var (host, src) = Scene(Clip(0.5f));
        // Stopping game time must not hold the voices, which advance by the real frame time.
        Time.TimeScale = 0f;
        src.Play();

        host.Step(24); // 0.48 s
        Assert.True(src.IsPlaying);
        Assert.Equal(0.48f, src.Time, 3);

        host.Step(2);  // 0.52 s
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.ActiveVoiceCount);
        // A clip that has run out leaves the position at 0, not at its end.
        Assert.Equal(0f, src.Time);
    }

    [Theory]
    [InlineData(1f, 0.2f)]
    [InlineData(2f, 0.4f)]
    [InlineData(0.5f, 0.1f)]
    [InlineData(4f, 0.4f)]    // beyond the fastest speed: plays at 2×
    [InlineData(0.1f, 0.1f)]  // below the slowest: plays at 0.5×
    public void Pitch_sets_the_playback_speed(float pitch, float timeAfter200ms)
    {
        // Ten steps are 0.2 s, so the expected time is 0.2 × the clamped speed. A 2 s clip keeps
        // even the fastest case far from its end.
        var (host, src) = Scene(Clip(2f));
        src.Pitch = pitch;
        src.Play();
        host.Step(10);
        Assert.Equal(timeAfter200ms, src.Time, 3);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip_and_end_on_their_own()
    {
        var (host, src) = Scene(Clip(1f));
        src.Play();
        src.PlayOneShot(Clip(0.1f, "short"));
        host.Step(2);
        // Both long shots start at 0.04 s and so end at 0.34 s, while the short one ends at 0.10
        // s.
        src.PlayOneShot(Clip(0.3f, "long"), 0.5f);
        src.PlayOneShot(Clip(0.3f, "long"));
        // The main clip counts as a voice too: one main, one short and two long.
        Assert.Equal(4, src.ActiveVoiceCount);
        Assert.Equal(4, AudioSystem.Current.VoiceCount);

        host.Step(4); // 0.12 s: the short one is over
        Assert.Equal(3, src.ActiveVoiceCount);
        host.Step(14); // 0.40 s: both long ones too
        Assert.Equal(1, src.ActiveVoiceCount);
        Assert.True(src.IsPlaying);

        src.Play(); // restarting the main clip does not count twice
        Assert.Equal(1, src.ActiveVoiceCount);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Stop_ends_everything_and_pause_holds_position()
    {
        var (host, src) = Scene(Clip(1f));
        src.Play();
        src.PlayOneShot(Clip(1f));
        host.Step(10);
        src.Pause();
        Assert.False(src.IsPlaying);
        host.Step(10);
        Assert.Equal(0.2f, src.Time, 3);
        // Paused voices, the one-shot included, still count as active; only their position stands
        // still.
        Assert.Equal(2, src.ActiveVoiceCount);

        src.UnPause();
        host.Step(5);
        Assert.True(src.IsPlaying);
        // The ten paused steps add nothing: 0.2 + 5 × 0.02 = 0.3.
        Assert.Equal(0.3f, src.Time, 3);

        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, src.ActiveVoiceCount);
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Looping_wraps_to_the_clip_loop_start()
    {
        var clip = Clip(1f);
        clip.LoopStartFrame = Rate / 2; // the second half repeats
        var (host, src) = Scene(clip);
        src.Loop = true;
        src.Play();

        host.Step(60); // 1.2 s: 0.2 s past the end → 0.5 + 0.2
        Assert.True(src.IsPlaying);
        Assert.Equal(0.7f, src.Time, 3);

        src.Loop = false; // the current pass plays out
        // From 0.7 s the clip has 0.3 s, or 15 steps, left. After 14 it stands at 0.98 s and still
        // plays; two more take it past the end.
        host.Step(14);
        Assert.True(src.IsPlaying);
        host.Step(2);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Time_set_while_stopped_is_where_the_next_play_starts_and_seeks_while_playing()
    {
        var (host, src) = Scene(Clip(1f));
        src.Time = 0.75f;
        src.Play();
        host.Step(5);
        Assert.Equal(0.85f, src.Time, 3);
        src.Time = 0.1f;
        Assert.Equal(0.1f, src.Time, 3);
        // Stop drops the position, so the next Play starts from 0 and not from the earlier seek.
        src.Stop();
        src.Play();
        Assert.Equal(0f, src.Time);
    }

    [Fact]
    public void Disabling_deactivating_or_destroying_the_source_stops_it_and_enabling_plays_on_awake()
    {
        var (host, src) = Scene(Clip(5f), playOnAwake: true);
        Assert.True(src.IsPlaying); // played when it woke

        src.Enabled = false;
        Assert.False(src.IsPlaying);
        // Play on a disabled source is refused with a warning that names the game object, so the
        // log shows which one it was.
        var lines = CaptureLog(() => src.Play());
        Assert.False(src.IsPlaying);
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.Contains("speaker"));

        // With PlayOnAwake set, each enabling or activation starts the clip again, not just the
        // first.
        src.Enabled = true;
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
        src.GameObject.SetActive(true);
        Assert.True(src.IsPlaying);

        EngineObject.Destroy(src.GameObject);
        // The voice count is read after a step, by which time the destroyed object must have given
        // up its voice.
        host.Step();
        Assert.Equal(0, AudioSystem.Current.VoiceCount);
    }

    [Fact]
    public void Volume_is_the_source_times_its_group_chain_and_mute_silences()
    {
        var (host, src) = Scene(Clip(1f));
        var mixer = AudioSystem.Current.Mixer;
        src.OutputAudioMixerGroup = mixer.FindGroup("Music");
        src.Volume = 0.8f;
        mixer.SetFloat("MusicVolume", Decibels.FromLinear(0.5f));
        mixer.SetFloat("MasterVolume", Decibels.FromLinear(0.5f));
        // 0.8 × 0.5 (Music) × 0.5 (Master) = 0.2. Without the group only the Music factor drops
        // out, leaving 0.4.
        Assert.Equal(0.2f, AudioSystem.Current.EffectiveVolume(src), 4);

        src.OutputAudioMixerGroup = null; // no group: straight into master
        Assert.Equal(0.4f, AudioSystem.Current.EffectiveVolume(src), 4);

        src.Mute = true;
        Assert.Equal(0f, AudioSystem.Current.EffectiveVolume(src));
    }

    [Fact]
    public void Backend_receives_the_chain_volume_pitch_and_loop_changes()
    {
        var (host, src) = Scene(Clip(1f));
        var rec = new RecordingBackend();
        // The backend is swapped before Play, so that the voice is created by the recorder.
        AudioSystem.Current.UseBackend(rec);
        src.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup("Effects");
        src.Volume = 0.5f;
        src.Play();
        Assert.Equal((0.5f, 1f, false), (rec.Last!.Volume, rec.Last.Speed, rec.Last.Loop));

        AudioSystem.Current.Mixer.SetFloat("SfxVolume", -80f);
        src.Pitch = 1.5f;
        src.Loop = true;
        // Mixer, pitch and loop changes are checked after a step, when the frame update has passed
        // them to the running voice.
        host.Step();
        Assert.Equal((0f, 1.5f, true), (rec.Last.Volume, rec.Last.Speed, rec.Last.Loop));

        src.Stop();
        Assert.True(rec.Last.Released);
    }

    [Fact]
    public void Too_many_voices_cut_the_oldest_one_shot()
    {
        var (host, src) = Scene(Clip(10f));
        src.Play();
        // With the main clip this asks for MaxVoices + 6 voices, so six one-shots have to go. The
        // main clip is the oldest voice of all and must still be spared.
        for (int i = 0; i < AudioSystem.MaxVoices + 5; i++) src.PlayOneShot(Clip(10f));
        Assert.Equal(AudioSystem.MaxVoices, AudioSystem.Current.VoiceCount);
        Assert.Equal(AudioSystem.MaxVoices, src.ActiveVoiceCount);
        Assert.True(src.Time >= 0f); // the main clip survived
        host.Step();
        // One frame of progress shows that the main clip is really still running.
        Assert.Equal(0.02f, src.Time, 3);
    }

    [Fact]
    public void A_failing_device_is_reported_once_and_play_goes_on_silently()
    {
        var (host, src) = Scene(Clip(1f));
        var system = AudioSystem.Current;
        system.UseBackend(new FailingBackend());
        Assert.False(system.IsSilent);

        // The first Play hits the exception from CreateVoice. The system then turns silent, so the
        // later calls add no second error and the voices keep their timing.
        var lines = CaptureLog(() =>
        {
            src.Play();
            src.PlayOneShot(Clip(0.5f));
            host.Step(3);
            src.Play();
        });

        Assert.True(system.IsSilent);
        Assert.Single(lines, l => l.Level == LogLevel.Error && l.Text.Contains("sound device failed"));
        Assert.True(src.IsPlaying);
        Assert.Equal(2, src.ActiveVoiceCount);
        Assert.False(system.UseDevice()); // a failed device is not tried again
    }

    [Fact]
    public void Asking_for_the_device_never_throws_and_reports_what_it_got()
    {
        var (host, src) = Scene(Clip(0.2f));
        var system = AudioSystem.Current;
        bool got = false;
        // Whether a device opens depends on the machine, so the checks below accept either outcome
        // but require the returned value, the silent flag and the name to agree. The second
        // UseDevice call must not repeat the report.
        var lines = CaptureLog(() =>
        {
            got = system.UseDevice();
            system.UseDevice();
            src.Play();
            // 0.4 s is twice the clip length, so it must have ended with or without a device.
            host.Step(20);
        });
        Assert.Equal(!got, system.IsSilent);
        Assert.Equal(got ? "OpenAL" : "silent", system.BackendName);
        if (!got) Assert.Single(lines, l => l.Text.Contains("without sound"));
        Assert.False(src.IsPlaying);
        system.UseSilence();
    }

    [Fact]
    public void A_copied_object_starts_silent_and_stopping_it_leaves_the_original_playing()
    {
        var (host, src) = Scene(Clip(1f));
        src.Play();
        // The copy is made while the original plays. If both shared their voices, the copy would
        // start with a count of 1 and its Stop would silence the original.
        var copy = EngineObject.Instantiate(src.GameObject, Microsoft.Xna.Framework.Vector2.Zero).GetComponent<AudioSource>()!;
        Assert.Equal(0, copy.ActiveVoiceCount);
        copy.Stop();
        Assert.True(src.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_logs_and_does_nothing()
    {
        var (host, src) = Scene();
        var lines = CaptureLog(() => { src.Play(); src.PlayOneShot(null); });
        // One warning comes from Play and one from PlayOneShot, each naming the object.
        Assert.Equal(2, lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("speaker")));
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Fails only when a voice is created. It reports itself as not silent, so a later change of
    /// the system's IsSilent proves that it was replaced.
    /// </summary>
    private sealed class FailingBackend : IAudioBackend
    {
        public string Name => "broken";
        public bool IsSilent => false;
        public IVoiceHandle CreateVoice(AudioClip clip, int startFrame, bool loop) => throw new InvalidOperationException("device unplugged");
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>
    /// Keeps only the newest voice, which is enough for tests that play a single clip. Start and
    /// SetParameters write the same fields, so a test sees the latest values whichever call
    /// delivered them.
    /// </summary>
    internal sealed class RecordingBackend : IAudioBackend
    {
        public sealed class H : IVoiceHandle
        {
            public float Volume, Speed, Pan; public bool Loop, Released, Paused;
            public void Start(float v, float s, float p) { Volume = v; Speed = s; Pan = p; }
            public void SetParameters(float v, float s, float p) { Volume = v; Speed = s; Pan = p; }
            public void SetLoop(bool loop) => Loop = loop;
            public void Pause() => Paused = true;
            public void Resume() => Paused = false;
            public void Release() => Released = true;
            /// <summary>
            /// Nothing is queued here, so a voice has no remaining sound to wait for.
            /// </summary>
            public bool IsDrained => true;
        }
        public H? Last;
        public string Name => "recording";
        public bool IsSilent => false;
        public IVoiceHandle CreateVoice(AudioClip clip, int startFrame, bool loop) => Last = new H { Loop = loop };
        public void Update() { }
        public void Dispose() { }
    }
}

public class AudioSystemFrameTests
{
    /// <summary>
    /// Draws nothing; assigning it is enough to make a runtime count as one that draws.
    /// </summary>
    private sealed class NullRenderer : IRenderModule { public void Draw() { } }

    [Fact]
    public void The_frame_step_allocates_nothing_while_sources_play_and_one_shots_come_and_go()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var sources = new List<AudioSource>();
        host.LoadScene("s", _ =>
        {
            for (int i = 0; i < 8; i++)
            {
                var s = new GameObject("s" + i).AddComponent<AudioSource>();
                s.PlayOnAwake = false;
                s.Clip = AudioClip.Silence("loop", 1f, 8000);
                s.Loop = true;
                sources.Add(s);
            }
        });
        var blip = AudioClip.Silence("blip", 0.05f, 8000);
        foreach (var s in sources) s.Play();
        var audio = AudioSystem.Current;
        // Starts one blip on the next source in turn and changes its volume. It calls Update
        // directly instead of stepping the host, so allocations elsewhere in the engine are not
        // measured.
        void Cycle(int i)
        {
            sources[i % 8].PlayOneShot(blip);
            sources[i % 8].Volume = (i % 10) / 10f;
            audio.Update();
        }
        // Blips last 0.05 s, so voices start and end throughout. These rounds let one-time
        // allocations happen before counting begins.
        for (int i = 0; i < 200; i++) Cycle(i); // warm the voice pool

        // The counter covers this thread only, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Cycle(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_runtime_that_draws_asks_for_the_device_once_and_a_headless_one_never_does()
    {
        var headless = new HeadlessHost();
        headless.Step(3);
        Assert.True(AudioSystem.Current.IsSilent);
        Assert.Equal("silent", AudioSystem.Current.BackendName);

        var drawing = new HeadlessHost();
        drawing.Runtime.Renderer = new NullRenderer();
        var lines = new List<LogLine>();
        void Add(LogLine l) => lines.Add(l);
        Log.LineLogged += Add;
        // Three steps but one expected line: the device is asked for on one frame and not again on
        // the next.
        try { drawing.Step(3); } finally { Log.LineLogged -= Add; }
        // Either the device opened or its absence was reported, once.
        Assert.Single(lines, l => l.Text.Contains("Sound plays through") || l.Text.Contains("without sound"));
        AudioSystem.Current.UseSilence();
    }
}
