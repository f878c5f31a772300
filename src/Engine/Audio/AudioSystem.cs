using Engine.Audio.Backends;

namespace Engine.Audio;

/// <summary>
/// The runtime's audio: the mixer, the voices that are playing and the backend that makes them heard. Positions
/// advance on real (unscaled) frame time, so sounds go on while the game's time scale is 0. Without a sound
/// device (headless runs, machines without audio, or after the device failed) voices play silently but keep
/// every state a game can observe.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>How many voices may sound at once; past it the oldest one-shot (or else the oldest voice) is cut.</summary>
    public const int MaxVoices = 64;

    private readonly Runtime runtime;
    private readonly List<Voice> voices = new();
    private readonly Stack<Voice> spare = new();
    private IAudioBackend backend = new SilentAudioBackend();
    private long startCounter;
    private bool deviceFailed;
    private bool firstFrameSeen;

    private AudioSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Mixer = AudioMixer.CreateStandard();
    }

    /// <summary>Creates the audio service of a runtime (silent until <see cref="UseDevice"/>) and hooks it into its frame.</summary>
    public static AudioSystem Install(Runtime runtime)
    {
        var existing = runtime.GetService<AudioSystem>();
        if (existing is not null) return existing;
        var system = new AudioSystem(runtime);
        runtime.SetService(system);
        runtime.BeforeDraw += system.Update;
        return system;
    }

    /// <summary>The current runtime's audio service.</summary>
    public static AudioSystem Current => Runtime.Current.GetService<AudioSystem>() ?? Install(Runtime.Current);

    /// <summary>The mixer sources output into when they name no group: Master, Music and Effects.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Open the sound device by itself on the first frame of a runtime that draws (one with a renderer,
    /// i.e. a window). Headless runs stay silent. On by default; a host that wants silence turns it off or calls
    /// <see cref="UseSilence"/>.</summary>
    public bool OpenDeviceWhenDrawing { get; set; } = true;

    /// <summary>The backend's name: "silent" or the device's.</summary>
    public string BackendName => backend.Name;

    /// <summary>True while nothing is heard (no device, or it failed).</summary>
    public bool IsSilent => backend.IsSilent;

    /// <summary>Voices playing or paused now.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Tries to play through the sound device (OpenAL). On failure logs once and stays silent; the game
    /// goes on either way. Returns whether a device is in use.</summary>
    public bool UseDevice()
    {
        if (!backend.IsSilent) return true;
        if (deviceFailed) return false;
        var device = MonoGameAudioBackend.TryCreate(out string? error);
        if (device is null)
        {
            deviceFailed = true;
            Log.Warning($"No sound device, the game goes on without sound: {error}");
            return false;
        }
        SwitchBackend(device);
        Log.Info($"Sound plays through {device.Name}");
        return true;
    }

    /// <summary>Plays through a given backend (tests put failing or recording backends here).</summary>
    internal void UseBackend(IAudioBackend next) { deviceFailed = false; SwitchBackend(next); }

    /// <summary>Stops using the device; playing voices go on silently.</summary>
    public void UseSilence() => SwitchBackend(new SilentAudioBackend());

    private void SwitchBackend(IAudioBackend next)
    {
        var old = backend;
        foreach (var v in voices)
        {
            // A failing device may fail again while its voices are let go; that changes nothing now.
            try { v.Handle?.Release(); } catch (Exception) { }
            v.Handle = null;
        }
        backend = next;
        foreach (var v in voices) v.Handle = MakeHandle(v);
        if (old != next) { try { old.Dispose(); } catch (Exception e) { Log.Warning($"Closing the {old.Name} sound backend failed: {e.Message}"); } }
    }

    private void DeviceFailed(Exception e)
    {
        if (backend.IsSilent) return;
        deviceFailed = true;
        Log.Error($"The sound device failed, the game goes on without sound: {e.GetType().Name}: {e.Message}");
        SwitchBackend(new SilentAudioBackend());
    }

    // --- voices -----------------------------------------------------------------------------------------------

    internal Voice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, int startFrame)
    {
        if (voices.Count >= MaxVoices) Steal();
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Source = source;
        v.Clip = clip;
        v.OneShot = oneShot;
        v.VolumeScale = volumeScale;
        v.Loop = !oneShot && source.Loop;
        v.Position = Math.Clamp(startFrame, 0, Math.Max(0, clip.Samples - 1));
        v.Paused = false;
        v.Order = ++startCounter;
        Compute(v, out v.AppliedVolume, out v.AppliedSpeed, out v.AppliedPan);
        v.AppliedLoop = v.Loop;
        voices.Add(v);
        v.Handle = MakeHandle(v);
        return v;
    }

    private IVoiceHandle MakeHandle(Voice v)
    {
        try
        {
            var h = backend.CreateVoice(v.Clip, (int)v.Position, v.Loop);
            h.Start(v.AppliedVolume, v.AppliedSpeed, v.AppliedPan);
            if (v.Paused) h.Pause();
            return h;
        }
        catch (Exception e) when (!backend.IsSilent)
        {
            DeviceFailed(e); // replaces every handle, this voice's included
            return v.Handle ?? SilentHandle;
        }
    }

    private static readonly IVoiceHandle SilentHandle = new SilentAudioBackend().CreateVoice(null!, 0, false);

    private void Steal()
    {
        int victim = -1;
        for (int i = 0; i < voices.Count; i++) if (voices[i].OneShot) { victim = i; break; }
        if (victim < 0) victim = 0;
        End(victim);
    }

    internal void Stop(AudioSource source, bool mainOnly)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.Source == source && (!mainOnly || !v.OneShot)) End(i);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in voices)
        {
            if (v.Source != source || v.Paused == paused) continue;
            v.Paused = paused;
            try { if (paused) v.Handle!.Pause(); else v.Handle!.Resume(); }
            catch (Exception e) when (!backend.IsSilent) { DeviceFailed(e); }
        }
    }

    internal bool HasUnpausedOneShot(AudioSource source)
    {
        foreach (var v in voices) if (v.Source == source && v.OneShot && !v.Paused) return true;
        return false;
    }

    internal void Seek(Voice v, int frame)
    {
        v.Position = Math.Clamp(frame, 0, Math.Max(0, v.Clip.Samples - 1));
        SafeRelease(v);
        v.Handle = MakeHandle(v);
    }

    private void End(int index)
    {
        var v = voices[index];
        voices.RemoveAt(index);
        SafeRelease(v);
        var source = v.Source;
        v.Source = null!;
        v.Clip = null!;
        source.VoiceEnded(v);
        spare.Push(v);
    }

    private void SafeRelease(Voice v)
    {
        var h = v.Handle;
        v.Handle = null;
        if (h is null) return;
        try { h.Release(); }
        catch (Exception e) when (!backend.IsSilent) { DeviceFailed(e); }
    }

    private void Compute(Voice v, out float volume, out float speed, out float pan)
    {
        var s = v.Source;
        var group = s.OutputAudioMixerGroup ?? Mixer.Master;
        volume = s.Mute ? 0f : s.Volume * v.VolumeScale * group.EffectiveVolume;
        speed = AudioSource.PlaybackSpeed(s.Pitch);
        pan = s.PanStereo;
    }

    /// <summary>Advances every voice by the frame's real time, ends those that finished and applies volume, pitch,
    /// pan and loop changes to the backend. Called by the runtime before drawing.</summary>
    internal void Update()
    {
        if (!firstFrameSeen)
        {
            firstFrameSeen = true;
            if (OpenDeviceWhenDrawing && runtime.Renderer is not null && backend.IsSilent) UseDevice();
        }
        float dt = runtime.Clock.UnscaledDeltaTime;
        for (int i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            var clip = v.Clip;
            Compute(v, out float volume, out float speed, out float pan);
            if (!v.Paused)
            {
                v.Position += (double)dt * speed * clip.Frequency;
                if (v.Position >= clip.Samples)
                {
                    if (v.Loop)
                    {
                        int start = clip.LoopStartFrame;
                        double span = clip.Samples - start;
                        v.Position = start + (v.Position - clip.Samples) % span;
                    }
                    else if (v.Handle is null || v.Handle.IsDrained || v.Position >= clip.Samples + clip.Frequency * 0.5)
                    {
                        End(i--);
                        continue;
                    }
                }
            }
            bool loop = !v.OneShot && v.Source.Loop;
            if (loop != v.AppliedLoop)
            {
                v.AppliedLoop = v.Loop = loop;
                try { v.Handle?.SetLoop(loop); }
                catch (Exception e) when (!backend.IsSilent) { DeviceFailed(e); }
            }
            if (volume != v.AppliedVolume || speed != v.AppliedSpeed || pan != v.AppliedPan)
            {
                v.AppliedVolume = volume; v.AppliedSpeed = speed; v.AppliedPan = pan;
                try { v.Handle?.SetParameters(volume, speed, pan); }
                catch (Exception e) when (!backend.IsSilent) { DeviceFailed(e); }
            }
        }
        try { backend.Update(); }
        catch (Exception e) when (!backend.IsSilent) { DeviceFailed(e); }
    }

    /// <summary>The gain a voice of <paramref name="source"/> is played at now (volume × groups), for tests and meters.</summary>
    public float EffectiveVolume(AudioSource source)
    {
        var group = source.OutputAudioMixerGroup ?? Mixer.Master;
        return source.Mute ? 0f : source.Volume * group.EffectiveVolume;
    }

    internal sealed class Voice
    {
        public AudioSource Source = null!;
        public AudioClip Clip = null!;
        public bool OneShot, Loop, Paused, AppliedLoop;
        public float VolumeScale = 1f, AppliedVolume, AppliedSpeed, AppliedPan;
        public double Position;
        public long Order;
        public IVoiceHandle? Handle;
    }
}
