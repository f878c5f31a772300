using Engine;
using Engine.Audio;
using GloamKnights.Foundation;

namespace GloamKnights.Hud.Audio;

/// <summary>The sources of one sound of the bank, used in turn.</summary>
public struct SoundPlace
{
    public AudioSource[] sources;
    public GameSound sound;
    public int currentIndex;
}

/// <summary>
/// Plays the named interface sounds ("levelUp", "Deny", "Grab"…) of the sound font on the effects channel. Each
/// sound has a few sources of its own, used in turn, so quick repeats overlap instead of cutting each other.
/// Lives for the whole run.
/// </summary>
public class PlayerSoundBank : Behaviour
{
    private static PlayerSoundBank? instance;
    static PlayerSoundBank() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static PlayerSoundBank? Instance => Singleton.Live(instance);

    public AudioMixerGroup? sfxMixer;
    /// <summary>The font to build from; the stored one when none is given before the bank wakes.</summary>
    public ScriptableSoundFont? soundFont;
    public SoundPlace[] soundPlaces = Array.Empty<SoundPlace>();

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        sfxMixer ??= AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        soundFont ??= ScriptableSoundFont.Load();
        BuildPlaces();
    }

    private void BuildPlaces()
    {
        var sounds = soundFont!.gameSounds;
        soundPlaces = new SoundPlace[sounds.Count];
        for (int i = 0; i < sounds.Count; i++)
        {
            var sound = sounds[i];
            int count = Math.Max(1, sound.necessarySources);
            var sources = new AudioSource[count];
            string clipName = sound.audioClip?.Name ?? "sound" + i;
            for (int n = 0; n < count; n++)
            {
                var go = new GameObject($"{clipName}_Source_{n}", Transform);
                var source = go.AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Volume = sound.volume;
                source.Clip = sound.audioClip;
                source.OutputAudioMixerGroup = sfxMixer;
                sources[n] = source;
            }
            soundPlaces[i] = new SoundPlace { sources = sources, sound = sound, currentIndex = 0 };
        }
    }

    /// <summary>Plays the sound of that exact name once.</summary>
    public void PlaySFX(string name) => Play(name, loop: false);

    /// <summary>Plays the sound of that exact name in a loop (until its source is stopped).</summary>
    public void PlayLoopingSFX(string name) => Play(name, loop: true);

    private void Play(string name, bool loop)
    {
        for (int i = 0; i < soundPlaces.Length; i++)
        {
            if (soundPlaces[i].sound.audioClip?.Name != name) continue;
            PlayPlace(ref soundPlaces[i], loop);
            return;
        }
        Log.Warning("Sound not found: " + name);
    }

    private static void PlayPlace(ref SoundPlace place, bool loop)
    {
        var source = place.sources[place.currentIndex];
        float range = place.sound.pitchRange;
        source.Pitch = 1f + GameRandom.Range(-range, range);
        if (loop)
        {
            source.Loop = true;
            source.Play();
        }
        else
        {
            source.Stop();
            source.Loop = false;
            source.Play();
        }
        place.currentIndex = (place.currentIndex + 1) % place.sources.Length;
    }
}
