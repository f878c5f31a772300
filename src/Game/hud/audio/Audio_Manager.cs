using System.Collections;
using Engine;
using Engine.Audio;
using GloamKnights.Foundation;

namespace GloamKnights.Hud.Audio;

/// <summary>
/// The scene's background music: plays one looping track on the music channel and cross-fades it to another, or
/// fades it out. Both fades run on game time, so they stand still while the game is paused.
/// </summary>
public class Audio_Manager : Behaviour
{
    public const string SilenceTrack = "silence";
    public const float DefaultMusicVolume = SoundMix.Music;

    private static Audio_Manager? instance;
    static Audio_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static Audio_Manager? Instance => Singleton.Live(instance);

    public AudioSource? backgroundMusicSource;
    public AudioMixerGroup? backgroundMusicMixerGroup;
    /// <summary>The silent track faded to before leaving a scene.</summary>
    public AudioClip? silenceMusic;
    /// <summary>The track the scene starts with (none leaves the source as built).</summary>
    public AudioClip? startMusic;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        backgroundMusicMixerGroup ??= AudioSystem.Current.Mixer.FindGroup(AudioMixer.MusicGroup);
        backgroundMusicSource ??= NewSource(startMusic, DefaultMusicVolume);
    }

    public override void Start()
    {
        var source = backgroundMusicSource;
        if (startMusic is null || !source) return;
        source!.Clip ??= startMusic;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>Starts the cross-fade to <paramref name="clip"/> over <paramref name="transitionTime"/> seconds.</summary>
    public void ChangeBackgroundMusicWithTransition(AudioClip? clip, float transitionTime)
        => StartCoroutine(TransitionBackgroundMusic(clip, transitionTime));

    /// <summary>
    /// The cross-fade: a new looping source fades in while whichever source is current at each frame fades out;
    /// the frame after the end the current one is destroyed and the new one takes its place. A second cross-fade
    /// started meanwhile therefore fades out the source current at that moment, and the last to end wins.
    /// </summary>
    public IEnumerator TransitionBackgroundMusic(AudioClip? clip, float transitionTime)
    {
        if (clip is null)
        {
            Log.Warning("Music transition asked for without a track; the music goes on");
            yield break;
        }
        float v = backgroundMusicSource ? backgroundMusicSource!.Volume : DefaultMusicVolume;
        var next = NewSource(clip, 0f);
        next.Play();
        float t = 0f;
        while (t < 1f)
        {
            t = transitionTime > 0f ? t + Time.DeltaTime / transitionTime : 1f;
            float k = Math.Clamp(t, 0f, 1f);
            if (backgroundMusicSource && backgroundMusicSource != next) backgroundMusicSource!.Volume = v * (1f - k);
            if (next) next.Volume = v * k;
            yield return null;
        }
        if (!next) yield break;
        if (backgroundMusicSource && backgroundMusicSource != next) Destroy(backgroundMusicSource!);
        backgroundMusicSource = next;
    }

    /// <summary>Fades the current music to silence over <paramref name="fadeTime"/> seconds, then stops it and gives
    /// it back its volume.</summary>
    public IEnumerator FadeOutBackgroundMusic(float fadeTime)
    {
        var source = backgroundMusicSource;
        if (!source) yield break;
        float v = source!.Volume;
        float timer = 0f;
        while (timer < fadeTime)
        {
            timer += Time.DeltaTime;
            if (source) source.Volume = v * (1f - Math.Clamp(timer / fadeTime, 0f, 1f));
            yield return null;
        }
        if (!source) yield break;
        source.Stop();
        source.Volume = v;
    }

    private AudioSource NewSource(AudioClip? clip, float volume)
    {
        var source = GameObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.OutputAudioMixerGroup = backgroundMusicMixerGroup;
        source.Volume = volume;
        source.Clip = clip;
        return source;
    }
}
