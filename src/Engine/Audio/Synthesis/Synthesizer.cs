namespace Engine.Audio.Synthesis;

/// <summary>
/// Renders sound definitions to clips: deterministic (a definition always gives the same samples, noise
/// included), mono, 16-bit.
/// </summary>
public static class Synthesizer
{

    /// <summary>Renders a definition to a mono clip named <paramref name="name"/>.</summary>
    public static AudioClip Render(SoundDefinition definition, string name, List<string>? problems = null)
    {
        int rate = definition.SampleRate;
        int frames = Math.Max(1, (int)Math.Ceiling(definition.Length * rate));
        var mix = new float[frames];
        RenderInto(definition, mix, 0, 1f, rate);
        float peak = 0;
        foreach (var v in mix) peak = MathF.Max(peak, MathF.Abs(v));
        if (peak > 1f) problems?.Add($"{name}: the sound peaks at {peak:0.00} and is clipped; lower its volume");
        return AudioClip.Create(name, mix, 1, rate);
    }

    /// <summary>Renders a definition to raw mono samples at <paramref name="rate"/> (no clipping).</summary>
    public static float[] RenderSamples(SoundDefinition definition, int rate)
    {
        var mix = new float[Math.Max(1, (int)Math.Ceiling(definition.Length * rate))];
        RenderInto(definition, mix, 0, 1f, rate);
        return mix;
    }

    /// <summary>Adds a definition's sound into <paramref name="mix"/> (mono) from frame <paramref name="start"/>,
    /// times <paramref name="gain"/>, at <paramref name="rate"/>; sound past the end of the buffer is dropped.
    /// Returns the frames the sound lasts.</summary>
    public static int RenderInto(SoundDefinition definition, Span<float> mix, int start, float gain, int rate)
    {
        int longest = 0;
        foreach (var layer in definition.Layers)
            longest = Math.Max(longest, RenderLayer(layer, mix, start, gain * definition.Volume, rate));
        return longest;
    }

    internal static int RenderLayer(SoundLayer layer, Span<float> mix, int start, float gain, int rate)
    {
        var env = layer.Envelope;
        int delay = (int)Math.Round(layer.Delay * rate);
        int length = (int)Math.Ceiling(env.Length * rate);
        double sounding = env.Length;
        double slideTime = layer.SlideSeconds is float st && st > 0 ? st : sounding;
        double f0 = layer.Frequency, f1 = layer.FrequencyEnd ?? layer.Frequency;
        double ratio = f1 / f0;
        double duty0 = layer.Duty, duty1 = layer.DutyEnd ?? layer.Duty;
        double lp0 = layer.Lowpass ?? 0, lp1 = layer.LowpassEnd ?? lp0;
        double hpCoef = layer.Highpass is float hp ? OnePole.Coefficient(hp, rate) : 0;
        var arp = layer.Arpeggio;
        var osc = new Oscillator(layer.Seed);
        var filter = new OnePole();

        for (int i = 0; i < length; i++)
        {
            int at = start + delay + i;
            double t = (double)i / rate;
            double progress = sounding > 0 ? t / sounding : 1;

            double f = ratio == 1 ? f0 : f0 * Math.Pow(ratio, Math.Min(1, t / slideTime));
            double semis = 0;
            if (arp is { Length: > 0 })
            {
                int step = (int)(t / layer.ArpeggioStep);
                semis += arp[layer.ArpeggioLoop ? step % arp.Length : Math.Min(step, arp.Length - 1)];
            }
            if (layer.VibratoDepth != 0) semis += layer.VibratoDepth * Math.Sin(2 * Math.PI * layer.VibratoRate * t);
            if (semis != 0) f *= Math.Pow(2, semis / 12);

            double duty = duty0 + (duty1 - duty0) * progress;
            double v = osc.Next(layer.Wave, f / rate, duty);
            double lpCoef = lp0 > 0 ? OnePole.Coefficient(lp0 + (lp1 - lp0) * progress, rate) : 1;
            v = filter.Process(v, lpCoef, hpCoef);
            if (at < 0 || at >= mix.Length) continue;
            mix[at] += (float)(v * EnvelopeAt(env, t) * layer.Volume * gain);
        }
        return delay + length;
    }

    /// <summary>The one-shot envelope's level at <paramref name="t"/> seconds.</summary>
    internal static double EnvelopeAt(Envelope e, double t)
    {
        double attack = e.EffectiveAttack;
        if (t < attack) return t / attack;
        t -= attack;
        if (t < e.Decay) return 1 - (1 - e.Sustain) * (t / e.Decay);
        t -= e.Decay;
        if (t < e.Hold) return e.Sustain;
        t -= e.Hold;
        if (t < e.Release) return e.Sustain * (1 - t / e.Release);
        return 0;
    }
}
