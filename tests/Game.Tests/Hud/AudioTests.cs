/*
 * Checks the three sound components: Volume_Manager with the sliders, Audio_Manager with the
 * background music, and PlayerSoundBank with the effects. Scenes are built in code inside a
 * HudHost, and results are read from the mixer, the stored settings and the AudioSource objects.
 * Volumes are stored as 0 to 1 but reach the mixer in decibels, as 20 x log10 of the value. The
 * music tests use frames of 0.1 s, so ten frames make a one-second fade.
 */
using Engine;
using Engine.Audio;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation;

namespace Game.Tests.Hud;

public class AudioTests
{
    /// <summary>
    /// Half a second of silence is enough, since the tests tell clips apart by name and never
    /// listen to them.
    /// </summary>
    private static AudioClip Tone(string name) => AudioClip.Silence(name, 0.5f);

    [Fact]
    public void First_start_without_sliders_sets_both_volumes_to_0_dB_and_stores_them_as_1()
    {
        using var h = new HudHost();
        h.Scene(() => new GameObject("audio").AddComponent<Volume_Manager>());
        h.Step();

        var mixer = AudioSystem.Current.Mixer;
        Assert.True(mixer.GetFloat("MusicVolume", out float music));
        Assert.True(mixer.GetFloat("SfxVolume", out float sfx));
        Assert.Equal(0f, music, 3);
        Assert.Equal(0f, sfx, 3);
        // The fallback of -1 could not pass for a stored volume, so this proves that the value was
        // written. A volume of 1 is 0 dB, as log10(1) is 0.
        Assert.Equal(1f, PlayerPrefs.GetFloat(StoredKeys.MusicVolume, -1));
        Assert.Equal(1f, PlayerPrefs.GetFloat(StoredKeys.SfxVolume, -1));
    }

    [Fact]
    public void Stored_volumes_reach_the_first_scenes_sliders_but_later_scenes_sliders_keep_their_own_value()
    {
        using var h = new HudHost();
        // Only the music volume is stored, so this one scene covers both a slider that receives a
        // stored value and one that supplies its own.
        PlayerPrefs.SetFloat(StoredKeys.MusicVolume, 0.5f);
        Slider? first = null, later = null;
        h.Scene(() =>
        {
            var go = new GameObject("options");
            var sliders = go.AddComponent<VolumeSliders>();
            // The sliders are assigned before the volume manager is added further down, so they
            // are in place when it first looks for them.
            sliders.musicSlider = first = new GameObject("music", go.Transform).AddComponent<Slider>();
            sliders.sfxSlider = new GameObject("sfx", go.Transform).AddComponent<Slider>();
            sliders.sfxSlider.Value = 0.25f;
            new GameObject("audio").AddComponent<Volume_Manager>();
        });
        h.Step();
        Assert.Equal(0.5f, first!.Value);
        Assert.True(AudioSystem.Current.Mixer.GetFloat("MusicVolume", out float db));
        // About -6.02 dB, the level of half the amplitude.
        Assert.Equal(20f * MathF.Log10(0.5f), db, 3);
        // No stored effects volume: the slider's own value is taken and stored.
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(StoredKeys.SfxVolume));

        // No Volume_Manager is added here: the first scene's one lives on across the load. The
        // effects slider is left unset, which the component has to accept.
        h.Scene(() =>
        {
            var go = new GameObject("options");
            var sliders = go.AddComponent<VolumeSliders>();
            sliders.musicSlider = later = new GameObject("music", go.Transform).AddComponent<Slider>();
            later.Value = 0.9f;
        }, "later");
        h.Step();
        Assert.Equal(0.9f, later!.Value);
        // The slider shows 0.9 while the stored volume stays 0.5: showing a later slider changes
        // nothing until the player moves it.
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(StoredKeys.MusicVolume));

        // Moving it sets the volume through its listener.
        later.Value = 0.1f;
        Assert.Equal(0.1f, PlayerPrefs.GetFloat(StoredKeys.MusicVolume));
        Assert.True(AudioSystem.Current.Mixer.GetFloat("MusicVolume", out db));
        Assert.Equal(-20f, db, 3);
    }

    [Fact]
    public void A_slider_at_zero_silences_the_channel_and_mute_all_toggles_the_master()
    {
        using var h = new HudHost();
        Volume_Manager? vm = null;
        h.Scene(() => vm = new GameObject("audio").AddComponent<Volume_Manager>());
        h.Step();
        // log10(0) is minus infinity, so zero needs a case of its own, which gives -80 dB.
        vm!.SetSfxVolume(0f);
        var mixer = AudioSystem.Current.Mixer;
        mixer.GetFloat("SfxVolume", out float sfx);
        Assert.Equal(-80f, sfx);
        vm.MuteAll(true);
        mixer.GetFloat("MasterVolume", out float master);
        Assert.Equal(-80f, master);
        vm.MuteAll(false);
        mixer.GetFloat("MasterVolume", out master);
        Assert.Equal(0f, master);
    }

    [Fact]
    public void A_cross_fade_moves_the_volume_over_and_the_second_of_two_overlapping_fades_ends_current()
    {
        // With 0.1 s frames, the step counts below read directly as tenths of a second.
        using var h = new HudHost(0.1f);
        Audio_Manager? am = null;
        h.Scene(() => am = new GameObject("music").AddComponent<Audio_Manager>());
        var a = am!.backgroundMusicSource!;
        a.Clip = Tone("a");
        a.Volume = 0.8f;
        a.Play();

        am.ChangeBackgroundMusicWithTransition(Tone("b"), 1f);
        // Half of the one-second fade: a has fallen from 0.8 to 0.4 while b has risen from 0 to
        // 0.4.
        h.Step(5); // half way
        var sources = new List<AudioSource>();
        // The fade adds its new source to the same object, so the incoming one is found there by
        // the name of its clip.
        am.GetComponents(sources);
        var b = sources.Single(s => s.Clip?.Name == "b");
        Assert.Equal(0.4f, a.Volume, 2);
        Assert.Equal(0.4f, b.Volume, 2);
        Assert.True(b.Loop);
        Assert.Same(AudioSystem.Current.Mixer.FindGroup("Music"), b.OutputAudioMixerGroup);

        // A second fade starts half way through the first: it reads the volume of the source current now (a).
        am.ChangeBackgroundMusicWithTransition(Tone("c"), 1f);
        // Twelve frames after the first fade began and seven after the second, so the first is
        // over and the second still running.
        h.Step(7);
        // The first fade has ended: a is gone and b is current, now fading out under the second.
        Assert.False(a.IsAlive);
        Assert.Same(b, am.backgroundMusicSource);
        // Makes thirteen frames for the second fade, past its ten.
        h.Step(6);
        var c = am.backgroundMusicSource!;
        Assert.Equal("c", c.Clip!.Name);
        Assert.False(b.IsAlive);
        // The second fade took its target from a, which stood at 0.4 when it began, so c ends at
        // 0.4 and not at the 0.8 the music started with.
        Assert.Equal(0.4f, c.Volume, 2);
    }

    [Fact]
    public void The_music_stands_still_while_the_game_is_paused_and_a_fade_out_stops_and_restores_the_volume()
    {
        using var h = new HudHost(0.1f);
        Audio_Manager? am = null;
        h.Scene(() => am = new GameObject("music").AddComponent<Audio_Manager>());
        var a = am!.backgroundMusicSource!;
        a.Clip = Tone("a");
        a.Volume = 0.5f;
        a.Play();
        // Started by hand as a coroutine on the manager, so its progress follows the manager's
        // frames.
        am.StartCoroutine(am.FadeOutBackgroundMusic(1f));
        h.Step(3);
        float before = a.Volume;
        Time.TimeScale = 0f;
        // Ten frames would complete the fade if it ran in real time; at time scale 0 the volume
        // must not move at all.
        h.Step(10);
        Assert.Equal(before, a.Volume);
        Time.TimeScale = 1f;
        h.Step(12);
        Assert.False(a.IsPlaying);
        // The volume returns to its starting 0.5 once the source has stopped, so the next clip
        // played on it is not silent.
        Assert.Equal(0.5f, a.Volume);
    }

    [Theory]
    [InlineData("")]
    [InlineData("grab")]   // names are exact
    [InlineData("Nope")]
    public void Play_sfx_with_an_unknown_or_empty_name_logs_and_plays_nothing(string name)
    {
        using var h = new HudHost();
        PlayerSoundBank? bank = null;
        h.Scene(() => bank = new GameObject("bank").AddComponent<PlayerSoundBank>());
        // Called straight after the scene is built, without a Step, so the bank must be usable as
        // soon as it has been added.
        bank!.PlaySFX(name);
        Assert.True(h.LoggedLine("Sound not found: " + name));
        Assert.All(bank.soundPlaces, p => Assert.All(p.sources, s => Assert.False(s.IsPlaying)));
    }

    [Fact]
    public void The_bank_builds_named_sources_per_sound_and_uses_them_in_turn()
    {
        using var h = new HudHost();
        var font = new ScriptableSoundFont();
        font.gameSounds.Add(new GameSound { audioClip = Tone("Grab"), necessarySources = 3, volume = 0.5f, pitchRange = 0.1f });
        // Asking for 0 sources still yields one, as checked below, so the sound can be played.
        font.gameSounds.Add(new GameSound { audioClip = Tone("Deny"), necessarySources = 0 });
        PlayerSoundBank? bank = null;
        h.Scene(() =>
        {
            var go = new GameObject("bank");
            // The object is inactive while the bank is added, so soundFont is set before the bank
            // wakes and builds its sources from it.
            go.SetActive(false);
            bank = go.AddComponent<PlayerSoundBank>();
            bank.soundFont = font;
            go.SetActive(true);
        });
        Assert.Equal(2, bank!.soundPlaces.Length);
        Assert.Equal(3, bank.soundPlaces[0].sources.Length);
        Assert.Single(bank.soundPlaces[1].sources);
        Assert.Equal(new[] { "Grab_Source_0", "Grab_Source_1", "Grab_Source_2" }, bank.soundPlaces[0].sources.Select(s => s.GameObject.Name));
        Assert.All(bank.soundPlaces[0].sources, s => Assert.Equal(0.5f, s.Volume));

        bank.PlaySFX("Grab");
        bank.PlaySFX("Grab");
        var sources = bank.soundPlaces[0].sources;
        Assert.True(sources[0].IsPlaying && sources[1].IsPlaying && !sources[2].IsPlaying);
        // A pitchRange of 0.1 varies the pitch around 1, from 0.9 to 1.1.
        Assert.InRange(sources[0].Pitch, 0.9f, 1.1f);
        bank.PlaySFX("Grab");
        bank.PlaySFX("Grab"); // wraps to the first source again
        // Four plays over three sources use 0, 1, 2 and 0 again, which leaves the index at 1 for
        // the next play.
        Assert.Equal(1, bank.soundPlaces[0].currentIndex);
        // Playing a source that is already sounding restarts it and does not layer a second voice
        // on top.
        Assert.Equal(1, sources[0].ActiveVoiceCount);
    }

    [Fact]
    public void The_stored_sound_font_holds_every_named_interface_sound()
    {
        using var h = new HudHost();
        var font = ScriptableSoundFont.Load();
        // Sounds are looked up by the name of their clip, with exact case, so the names below must
        // match the stored ones letter for letter.
        var names = font.gameSounds.Select(s => s.audioClip!.Name).ToHashSet();
        foreach (var n in new[] { "levelUp", "Deny", "Forbidden", "Grab", "GrabGem", "Left", "Right" })
            Assert.Contains(n, names);
    }
}
