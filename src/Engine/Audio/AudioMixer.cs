namespace Engine.Audio;

/// <summary>Conversions between decibels and linear gain. −80 dB and below is silence.</summary>
public static class Decibels
{
    /// <summary>The level that means silence.</summary>
    public const float Silence = -80f;

    /// <summary>The loudest level a mixer group accepts.</summary>
    public const float Max = 20f;

    /// <summary>Linear gain of a level: 10^(dB/20); 0 at or below <see cref="Silence"/>.</summary>
    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silence) return 0f;
        return MathF.Pow(10f, MathF.Min(decibels, Max) / 20f);
    }

    /// <summary>Level of a linear gain: 20 × log10(gain), never below <see cref="Silence"/> (0 and negative gains
    /// are silence).</summary>
    public static float FromLinear(float linear)
    {
        if (float.IsNaN(linear) || linear <= 0f) return Silence;
        return MathF.Max(Silence, MathF.Min(Max, 20f * MathF.Log10(linear)));
    }
}

/// <summary>
/// A channel of a mixer. Its volume (in decibels) multiplies everything routed into it, and its output goes to
/// its parent group, so a source's final gain is the source's volume times the gains of every group from its
/// own up to the master.
/// </summary>
public sealed class AudioMixerGroup
{
    private float volumeDb;
    private AudioMixerGroup? parent;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        this.parent = parent;
    }

    /// <summary>The mixer this group belongs to.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>The group's name ("Master", "Music", …).</summary>
    public string Name { get; }

    /// <summary>Where this group's output goes: its parent group, or null for the master.</summary>
    public AudioMixerGroup? Parent
    {
        get => parent;
        set
        {
            for (var g = value; g is not null; g = g.parent)
                if (g == this) throw new ArgumentException($"Mixer group '{Name}' cannot output into itself");
            if (value is not null && value.Mixer != Mixer) throw new ArgumentException($"Mixer group '{Name}' can only output into a group of its own mixer");
            parent = value;
        }
    }

    /// <summary>The group's own level in decibels, clamped to [−80, 20]; 0 dB leaves sound as it is.</summary>
    public float VolumeDecibels
    {
        get => volumeDb;
        set => volumeDb = float.IsNaN(value) ? 0f : Math.Clamp(value, Decibels.Silence, Decibels.Max);
    }

    /// <summary>The group's own gain (linear).</summary>
    public float Volume => Decibels.ToLinear(volumeDb);

    /// <summary>The gain of this group and every group its output passes through.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g is not null; g = g.parent) v *= g.Volume;
            return v;
        }
    }

    /// <summary>True when this group is <paramref name="other"/> or outputs into it, directly or not.</summary>
    public bool IsWithin(AudioMixerGroup other)
    {
        for (var g = this; g is not null; g = g.parent) if (g == other) return true;
        return false;
    }

    public override string ToString() => parent is null ? Name : $"{parent}/{Name}";
}

/// <summary>
/// A tree of mixer groups under one master, with named parameters that expose group volumes in decibels:
/// <c>SetFloat("MusicVolume", -6)</c> halves the music. Sliders that hold linear values convert with
/// <see cref="Decibels.FromLinear"/>.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Names of the groups and parameters of <see cref="CreateStandard"/>.</summary>
    public const string MasterGroup = "Master", MusicGroup = "Music", EffectsGroup = "Effects",
        MasterVolume = "MasterVolume", MusicVolume = "MusicVolume", SfxVolume = "SfxVolume";

    private readonly List<AudioMixerGroup> groups = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);

    /// <summary>Creates a mixer with only a master group.</summary>
    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, MasterGroup, null);
        groups.Add(Master);
    }

    /// <summary>The mixer's name.</summary>
    public string Name { get; }

    /// <summary>The root group; everything ends here.</summary>
    public AudioMixerGroup Master { get; }

    /// <summary>Every group, master first, in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>The names of the exposed parameters.</summary>
    public IEnumerable<string> ExposedParameters => exposed.Keys;

    /// <summary>The usual layout: Master, with Music and Effects outputting into it, and the parameters
    /// "MasterVolume", "MusicVolume" and "SfxVolume" on their volumes.</summary>
    public static AudioMixer CreateStandard()
    {
        var m = new AudioMixer();
        var music = m.AddGroup(MusicGroup);
        var effects = m.AddGroup(EffectsGroup);
        m.ExposeVolume(MasterVolume, m.Master);
        m.ExposeVolume(MusicVolume, music);
        m.ExposeVolume(SfxVolume, effects);
        return m;
    }

    /// <summary>Adds a group whose output is <paramref name="parent"/> (the master when null).</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (FindGroup(name) is not null) throw new ArgumentException($"Mixer '{Name}' already has a group '{name}'");
        var g = new AudioMixerGroup(this, name, null) { Parent = parent ?? Master };
        groups.Add(g);
        return g;
    }

    /// <summary>The group of that name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var g in groups) if (g.Name == name) return g;
        return null;
    }

    /// <summary>Exposes a group's volume under a parameter name.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException($"Group '{group.Name}' is not in mixer '{Name}'");
        exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter, in decibels (clamped to [−80, 20]). Returns false when no parameter of
    /// that name is exposed.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter in decibels; false (and 0) when it does not exist.</summary>
    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out var g)) { decibels = g.VolumeDecibels; return true; }
        decibels = 0f;
        return false;
    }

    /// <summary>Returns an exposed parameter to its default, 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);
}
