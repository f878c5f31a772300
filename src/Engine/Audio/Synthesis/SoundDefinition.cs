using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine.Audio.Synthesis;

/// <summary>Oscillator shapes of the synthesiser.</summary>
public enum Waveform
{
    /// <summary>Pulse wave; <see cref="SoundLayer.Duty"/> is the share of each cycle spent high.</summary>
    Square,
    Triangle,
    /// <summary>Rising ramp.</summary>
    Saw,
    Sine,
    /// <summary>White noise, a new random value every cycle of the layer's frequency (lower = rougher).</summary>
    Noise,
}

/// <summary>Attack, decay, sustain, release. Times in seconds; <see cref="Sustain"/> is a level (0–1) and
/// <see cref="Hold"/> how long a one-shot sound stays at it before its release.</summary>
public sealed record Envelope
{
    public float Attack { get; init; } = 0.005f;
    public float Decay { get; init; } = 0.05f;
    public float Sustain { get; init; } = 0.6f;
    public float Hold { get; init; } = 0.05f;
    public float Release { get; init; } = 0.08f;

    /// <summary>The shortest attack of a one-shot sound: jumping from silence to full level in one sample would
    /// click, and a millisecond still sounds instant.</summary>
    public const float MinAttack = 0.001f;

    /// <summary>The attack a one-shot sound really has (at least <see cref="MinAttack"/>).</summary>
    [JsonIgnore] public float EffectiveAttack => MathF.Max(Attack, MinAttack);

    /// <summary>Length of a one-shot play: attack + decay + hold + release.</summary>
    [JsonIgnore] public float Length => EffectiveAttack + Decay + Hold + Release;

    internal Envelope Checked(string where, List<string> problems)
    {
        float Fix(float v, string what)
        {
            if (float.IsFinite(v) && v >= 0) return v;
            problems.Add($"{where}: envelope {what} {v} is not a time; 0 is used");
            return 0f;
        }
        float sustain = Sustain;
        if (!float.IsFinite(sustain) || sustain < 0 || sustain > 1)
        {
            problems.Add($"{where}: envelope sustain {Sustain} is outside 0–1; clamped");
            sustain = float.IsFinite(sustain) ? Math.Clamp(sustain, 0, 1) : 1f;
        }
        return new Envelope { Attack = Fix(Attack, "attack"), Decay = Fix(Decay, "decay"), Sustain = sustain, Hold = Fix(Hold, "hold"), Release = Fix(Release, "release") };
    }
}

/// <summary>
/// One oscillator of a sound: a wave shape at a frequency that can slide, wobble (vibrato) and step through
/// arpeggio offsets, shaped by an envelope and optional filters, starting after a delay.
/// </summary>
public sealed record SoundLayer
{
    /// <summary>The wave shape; every layer names one, so a layer that lost it is an error rather than a square.</summary>
    [JsonRequired] public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Pulse width of the square wave, 0.05–0.95.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Pulse width at the end of the layer (sweeps linearly from <see cref="Duty"/>); null keeps it.</summary>
    public float? DutyEnd { get; init; }

    /// <summary>Starting frequency, Hz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Frequency the layer slides to (exponentially, over <see cref="SlideSeconds"/>); null = no slide.</summary>
    public float? FrequencyEnd { get; init; }

    /// <summary>How long the slide takes; null = the layer's whole length.</summary>
    public float? SlideSeconds { get; init; }

    /// <summary>Vibrato depth in semitones (0 = none) and rate in Hz.</summary>
    public float VibratoDepth { get; init; }
    public float VibratoRate { get; init; } = 6f;

    /// <summary>Semitone offsets stepped through every <see cref="ArpeggioStep"/> seconds.</summary>
    public float[]? Arpeggio { get; init; }
    public float ArpeggioStep { get; init; } = 0.05f;

    /// <summary>Whether the arpeggio starts over after its last step (otherwise it stays on the last).</summary>
    public bool ArpeggioLoop { get; init; } = true;

    public Envelope Envelope { get; init; } = new();

    /// <summary>Gain of the layer.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Seconds of silence before the layer starts.</summary>
    public float Delay { get; init; }

    /// <summary>Seed of the noise; the same seed always gives the same noise.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>One-pole low-pass cut-off in Hz (null = open), optionally sweeping to <see cref="LowpassEnd"/>.</summary>
    public float? Lowpass { get; init; }
    public float? LowpassEnd { get; init; }

    /// <summary>One-pole high-pass cut-off in Hz (null = none).</summary>
    public float? Highpass { get; init; }

    /// <summary>Length of the layer including its delay.</summary>
    [JsonIgnore] public float Length => Delay + Envelope.Length;

    internal SoundLayer Checked(string where, int sampleRate, List<string> problems)
    {
        float nyquist = sampleRate / 2f;
        float Freq(float v, string what)
        {
            if (!float.IsFinite(v) || v <= 0) { problems.Add($"{where}: {what} {v} Hz is not a frequency; 440 Hz is used"); return 440f; }
            if (v > nyquist && Wave != Waveform.Noise) { problems.Add($"{where}: {what} {v} Hz is above {nyquist} Hz; clamped"); return nyquist; }
            return v;
        }
        float duty = Duty;
        if (!float.IsFinite(duty) || duty < 0.05f || duty > 0.95f)
        {
            problems.Add($"{where}: duty {Duty} is outside 0.05–0.95; clamped");
            duty = float.IsFinite(duty) ? Math.Clamp(duty, 0.05f, 0.95f) : 0.5f;
        }
        float delay = Delay;
        if (!float.IsFinite(delay) || delay < 0) { problems.Add($"{where}: delay {Delay} is not a time; 0 is used"); delay = 0; }
        float step = ArpeggioStep;
        if (Arpeggio is { Length: > 0 } && (!float.IsFinite(step) || step <= 0)) { problems.Add($"{where}: arpeggio step {ArpeggioStep} is not a time; 0.05 s is used"); step = 0.05f; }
        float volume = Volume;
        if (!float.IsFinite(volume) || volume < 0) { problems.Add($"{where}: volume {Volume} is not a gain; 0 is used"); volume = 0; }
        return this with
        {
            Duty = duty,
            DutyEnd = DutyEnd is float de ? Math.Clamp(float.IsFinite(de) ? de : duty, 0.05f, 0.95f) : null,
            Frequency = Freq(Frequency, "frequency"),
            FrequencyEnd = FrequencyEnd is float fe ? Freq(fe, "end frequency") : null,
            Lowpass = Lowpass is float lp ? Freq(lp, "low-pass") : null,
            LowpassEnd = LowpassEnd is float le ? Freq(le, "low-pass end") : null,
            Highpass = Highpass is float hp ? Freq(hp, "high-pass") : null,
            Delay = delay,
            ArpeggioStep = step,
            Volume = volume,
            Envelope = (Envelope ?? new Envelope()).Checked(where, problems),
        };
    }
}

/// <summary>
/// A sound effect described as data: one or more layers mixed together. Read from small JSON files, e.g.
/// <c>{ "volume": 0.8, "layers": [ { "wave": "square", "duty": 0.25, "frequency": 880, "frequencyEnd": 1760,
/// "envelope": { "attack": 0, "decay": 0.05, "sustain": 0.4, "hold": 0.02, "release": 0.1 } } ] }</c>.
/// </summary>
public sealed record SoundDefinition
{
    /// <summary>Sample rate of the rendered clip.</summary>
    public int SampleRate { get; init; } = 44100;

    /// <summary>Gain applied to the mix of the layers.</summary>
    public float Volume { get; init; } = 1f;

    public SoundLayer[] Layers { get; init; } = Array.Empty<SoundLayer>();

    /// <summary>Length of the sound: its longest layer.</summary>
    [JsonIgnore] public float Length
    {
        get
        {
            float l = 0;
            foreach (var layer in Layers) l = MathF.Max(l, layer.Length);
            return l;
        }
    }

    internal static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads a definition from JSON text. Throws <see cref="AudioFormatException"/> naming
    /// <paramref name="source"/> when the text is not a usable definition; values out of range are corrected and
    /// listed in <paramref name="problems"/>.</summary>
    public static SoundDefinition Parse(string json, string source, List<string>? problems = null)
    {
        SoundDefinition? def;
        try { def = JsonSerializer.Deserialize<SoundDefinition>(json, Json); }
        catch (JsonException e) { throw new AudioFormatException($"Sound definition '{source}' is not valid: {e.Message}"); }
        if (def is null) throw new AudioFormatException($"Sound definition '{source}' is empty");
        return def.Checked(source, problems ?? new List<string>());
    }

    internal SoundDefinition Checked(string source, List<string> problems)
    {
        if (Layers is null || Layers.Length == 0) throw new AudioFormatException($"Sound definition '{source}' has no layers");
        int rate = SampleRate;
        if (rate < AudioClip.MinFrequency || rate > AudioClip.MaxFrequency)
        {
            problems.Add($"{source}: sample rate {SampleRate} Hz is outside {AudioClip.MinFrequency}–{AudioClip.MaxFrequency} Hz; 44100 is used");
            rate = 44100;
        }
        var layers = new SoundLayer[Layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            if (Layers[i] is null) throw new AudioFormatException($"Sound definition '{source}': layer {i + 1} is empty");
            layers[i] = Layers[i].Checked($"{source} layer {i + 1}", rate, problems);
        }
        float volume = float.IsFinite(Volume) && Volume >= 0 ? Volume : 1f;
        if (volume != Volume) problems.Add($"{source}: volume {Volume} is not a gain; 1 is used");
        var def = this with { SampleRate = rate, Layers = layers, Volume = volume };
        bool silent = true;
        foreach (var l in layers) if (l.Envelope.Decay + l.Envelope.Hold + l.Envelope.Release > 0) silent = false;
        if (silent) throw new AudioFormatException($"Sound definition '{source}' lasts no time");
        if (def.Length > 30) throw new AudioFormatException($"Sound definition '{source}' lasts {def.Length:0.#} s; sounds are at most 30 s");
        return def;
    }
}
