namespace Engine.Audio;

/// <summary>
/// Plays clips on its object: one main clip (<see cref="Play"/>, optionally looping) and any number of overlapping
/// one-shots (<see cref="PlayOneShot"/>). Volume is the source's <see cref="Volume"/> times the gains of its
/// mixer group chain. Playback runs on real time, unaffected by the game's time scale; disabling or destroying
/// the source stops it, and enabling it plays its clip again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The slowest and fastest playback speeds; <see cref="Pitch"/> values outside play at these.</summary>
    public const float MinPitch = 0.5f, MaxPitch = 2f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private AudioSystem.Voice? main;
    private int voiceCount;
    private int pendingStartFrame;

    /// <summary>The clip <see cref="Play"/> plays. Changing it stops the main clip if it is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value) return;
            if (main is not null) AudioSystem.Current.Stop(this, mainOnly: true);
            clip = value;
            pendingStartFrame = 0;
        }
    }

    /// <summary>Volume of this source, 0–1.</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed: 1 is normal, 2 an octave up, 0.5 an octave down (values outside play at those ends).</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : value; }

    /// <summary>Stereo position, −1 (left) to 1 (right).</summary>
    public float PanStereo { get => pan; set => pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f); }

    /// <summary>Whether the main clip starts again when it ends (from the clip's loop start).</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>Play the clip as soon as the source is enabled (on waking, and every time it is enabled again).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The mixer group this source outputs to; null means the audio system mixer's master.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>True while the main clip or a one-shot is sounding (not paused).</summary>
    public bool IsPlaying => voiceCount > 0 && AnyUnpaused();

    /// <summary>How many clips of this source sound now (the main one and the one-shots).</summary>
    public int ActiveVoiceCount => voiceCount;

    /// <summary>The main clip's position in seconds. Set while playing it jumps there; set while stopped, the next
    /// <see cref="Play"/> starts there.</summary>
    public float Time
    {
        get => clip is null ? 0f : TimeSamples / (float)clip.Frequency;
        set { if (clip is not null) TimeSamples = (int)(value * clip.Frequency); }
    }

    /// <summary>The main clip's position in sample frames.</summary>
    public int TimeSamples
    {
        get => main is not null ? (int)Math.Min(main.Position, main.Clip.Samples) : pendingStartFrame;
        set
        {
            if (clip is null) return;
            int frame = Math.Clamp(value, 0, Math.Max(0, clip.Samples - 1));
            if (main is not null) AudioSystem.Current.Seek(main, frame);
            else pendingStartFrame = frame;
        }
    }

    /// <summary>Plays the clip from the start (or from the position set while stopped), cutting the main clip if
    /// it was playing. One-shots go on.</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (clip is null)
        {
            Log.Warning($"Audio source '{Name}' has no clip to play");
            return;
        }
        var system = AudioSystem.Current;
        if (main is not null) system.Stop(this, mainOnly: true);
        int start = pendingStartFrame;
        pendingStartFrame = 0;
        main = system.Start(this, clip, oneShot: false, 1f, start);
        voiceCount++;
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (oneShot is null)
        {
            Log.Warning($"Audio source '{Name}': PlayOneShot was called without a clip");
            return;
        }
        AudioSystem.Current.Start(this, oneShot, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale), 0);
        voiceCount++;
    }

    /// <summary>Stops the main clip and every one-shot; the position goes back to the start.</summary>
    public void Stop()
    {
        pendingStartFrame = 0;
        if (voiceCount == 0 || !Runtime.HasCurrent) return;
        AudioSystem.Current.Stop(this, mainOnly: false);
    }

    /// <summary>Holds everything this source plays where it is.</summary>
    public void Pause()
    {
        if (voiceCount > 0) AudioSystem.Current.SetPaused(this, true);
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void UnPause()
    {
        if (voiceCount > 0) AudioSystem.Current.SetPaused(this, false);
    }

    /// <summary>The playback speed a pitch value plays at.</summary>
    public static float PlaybackSpeed(float pitch) => Math.Clamp(pitch, MinPitch, MaxPitch);

    public override void OnEnable()
    {
        if (PlayOnAwake && clip is not null) Play();
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => Stop();

    protected internal override void OnCloned()
    {
        // A copy starts silent; the original's voices stay the original's.
        main = null;
        voiceCount = 0;
        pendingStartFrame = 0;
    }

    internal void VoiceEnded(AudioSystem.Voice v)
    {
        voiceCount--;
        if (v == main) main = null;
    }

    private bool AnyUnpaused()
    {
        if (main is not null && !main.Paused) return true;
        if (voiceCount == (main is null ? 0 : 1)) return false;
        return AudioSystem.Current.HasUnpausedOneShot(this);
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled) return true;
        Log.Warning($"{what} on audio source '{Name}' ignored: the source is disabled or its object inactive");
        return false;
    }
}
