using Engine;
using Engine.Audio;
using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.Hud.Audio;

/// <summary>
/// The music and effects volumes on the mixer, in decibels, kept in the stored settings. Lives for the whole run:
/// the stored volumes are read once, at its start.
/// </summary>
public class Volume_Manager : Behaviour
{
    public const string MusicParameter = AudioMixer.MusicVolume, SfxParameter = AudioMixer.SfxVolume, MasterParameter = AudioMixer.MasterVolume;
    public const float MutedDecibels = -80f;

    private static Volume_Manager? instance;
    static Volume_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static Volume_Manager? Instance => Singleton.Live(instance);

    /// <summary>The mixer whose exposed volumes this sets; the engine's own when none is given.</summary>
    public AudioMixer? mixer;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        mixer ??= AudioSystem.Current.Mixer;
    }

    public override void Start()
    {
        if (instance != this) return;
        SetMusicVolume(StartingValue(StoredKeys.MusicVolume, s => s.musicSlider, (s, v) => s.SetMusicValue(v)));
        SetSfxVolume(StartingValue(StoredKeys.SfxVolume, s => s.sfxSlider, (s, v) => s.SetSfxValue(v)));
    }

    /// <summary>The stored value (shown on the scene's slider, if any), else the slider's own value, else 1.</summary>
    private static float StartingValue(string key, Func<VolumeSliders, Engine.UI.Slider?> slider, Action<VolumeSliders, float> show)
    {
        // The scene's options panel may still be asleep in a hidden menu (the pause menu): look there too.
        var sliders = VolumeSliders.instance ?? GameObject.FindObjectOfType<VolumeSliders>(includeInactive: true);
        if (PlayerPrefs.HasKey(key))
        {
            float stored = PlayerPrefs.GetFloat(key, 1f);
            if (sliders is not null) show(sliders, stored);
            return stored;
        }
        return sliders is not null && slider(sliders) is { } s ? s.Value : 1f;
    }

    public void SetMusicVolume(float value) => Apply(MusicParameter, StoredKeys.MusicVolume, value);

    public void SetSfxVolume(float value) => Apply(SfxParameter, StoredKeys.SfxVolume, value);

    /// <summary>Silences everything (around house ads) or gives the sound back.</summary>
    public void MuteAll(bool mute) => mixer?.SetFloat(MasterParameter, mute ? MutedDecibels : 0f);

    private void Apply(string parameter, string key, float value)
    {
        // A slider at 0 would ask for 20·log10(0); the mixer's floor (silence) stands in for minus infinity.
        mixer?.SetFloat(parameter, Decibels.FromLinear(value));
        PlayerPrefs.SetFloat(key, value);
        PlayerPrefs.Save();
    }
}
