/*
 * Pins down the decibel arithmetic and the routing rules of the mixer. The conversion theories
 * check each direction separately and then together, by sending a slider value through an exposed
 * parameter and back. The remaining facts look at the group tree: who outputs into whom, how
 * levels multiply on the way up to master, and which levels, names and parents are refused. Each
 * test that needs a mixer builds its own, so a level set in one cannot leak into another.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The gain is 10^(dB/20), so -20 gives 0.1, but from -80 down it is cut to exactly 0. Four
    /// decimals are enough to see the cut: the plain formula would give 0.0001 at -80, which does
    /// not round to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.99f, 0.0001001f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_to_linear(float db, float linear)
    {
        Assert.Equal(linear, Decibels.ToLinear(db), 4);
    }

    /// <summary>
    /// The result is 20 × log10(linear) held between -80 and 20. A gain of 100 would be 40 dB and
    /// comes back as 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0.0001f, -80f)]
    [InlineData(0.00001f, -80f)] // would be -100: the floor is silence
    [InlineData(0f, -80f)]       // 20 × log10(0) is −∞
    [InlineData(-1f, -80f)]
    [InlineData(100f, 20f)]      // the ceiling
    public void Linear_to_decibels(float linear, float db)
    {
        Assert.Equal(db, Decibels.FromLinear(linear), 3);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void Slider_values_round_trip_through_the_mixer(float slider)
    {
        // The lowest slider value, 0.05, is about -26 dB, well above the floor, so clamping does
        // not disturb the round trip.
        var mixer = AudioMixer.CreateStandard();
        Assert.True(mixer.SetFloat("MusicVolume", Decibels.FromLinear(slider)));
        Assert.True(mixer.GetFloat("MusicVolume", out float db));
        Assert.Equal(slider, Decibels.ToLinear(db), 5);
    }

    [Fact]
    public void Standard_mixer_routes_music_and_effects_into_master()
    {
        var mixer = AudioMixer.CreateStandard();
        var music = mixer.FindGroup("Music")!;
        var effects = mixer.FindGroup("Effects")!;

        Assert.Same(mixer.Master, music.Parent);
        Assert.Same(mixer.Master, effects.Parent);
        Assert.Null(mixer.Master.Parent);
        // Sorting the names keeps the check independent of the order in which the mixer lists
        // them.
        Assert.Equal(new[] { "MasterVolume", "MusicVolume", "SfxVolume" }, mixer.ExposedParameters.OrderBy(n => n));
    }

    [Fact]
    public void Group_chain_multiplies_every_level_up_to_master()
    {
        var mixer = AudioMixer.CreateStandard();
        var effects = mixer.FindGroup("Effects")!;
        var ui = mixer.AddGroup("Interface", effects);
        mixer.SetFloat("SfxVolume", -6.0206f);   // ×0.5
        mixer.SetFloat("MasterVolume", -20f);    // ×0.1
        ui.VolumeDecibels = 6.0206f;             // ×2

        // The chain is 2 × 0.5 × 0.1 = 0.1 for the new group and 0.5 × 0.1 = 0.05 for its parent.
        Assert.Equal(0.1f, ui.EffectiveVolume, 4);
        Assert.Equal(0.05f, effects.EffectiveVolume, 4);
        Assert.Equal(1f * 0.1f, mixer.FindGroup("Music")!.EffectiveVolume, 4);
        Assert.True(ui.IsWithin(mixer.Master));
        Assert.False(ui.IsWithin(mixer.FindGroup("Music")!));

        // The floor converts to exactly 0, so master silences every group below it and the
        // comparison needs no tolerance.
        mixer.SetFloat("MasterVolume", -80f);
        Assert.Equal(0f, ui.EffectiveVolume);
    }

    [Fact]
    public void Levels_are_clamped_and_unknown_parameters_are_refused()
    {
        var mixer = AudioMixer.CreateStandard();
        mixer.SetFloat("MasterVolume", float.NegativeInfinity);
        Assert.True(mixer.GetFloat("MasterVolume", out float low));
        Assert.Equal(-80f, low);
        mixer.SetFloat("MasterVolume", 1000f);
        mixer.GetFloat("MasterVolume", out float high);
        Assert.Equal(20f, high);

        Assert.False(mixer.SetFloat("VoiceVolume", 0f));
        // An unknown name yields 0, which is also a valid level, so only the returned bool tells
        // the two apart.
        Assert.False(mixer.GetFloat("VoiceVolume", out float none));
        Assert.Equal(0f, none);
        Assert.True(mixer.ClearFloat("MasterVolume"));
        mixer.GetFloat("MasterVolume", out float cleared);
        Assert.Equal(0f, cleared);
    }

    [Fact]
    public void A_group_cannot_output_into_itself_or_another_mixer()
    {
        var mixer = AudioMixer.CreateStandard();
        var music = mixer.FindGroup("Music")!;
        var sub = mixer.AddGroup("Boss", music);
        // Boss already outputs into Music, so this would close a loop and neither group would
        // reach master any more.
        Assert.Throws<ArgumentException>(() => music.Parent = sub);
        Assert.Throws<ArgumentException>(() => mixer.Master.Parent = music);
        // Master has to stay the root, and a parent must belong to the same mixer.
        Assert.Throws<ArgumentException>(() => music.Parent = new AudioMixer().Master);
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));

        sub.Parent = mixer.Master; // re-routing is allowed
        Assert.False(sub.IsWithin(music));
    }
}
