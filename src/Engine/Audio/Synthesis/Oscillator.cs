namespace Engine.Audio.Synthesis;

/// <summary>
/// A phase-continuous oscillator: changing its frequency never makes the wave jump, only its pitch. Square and saw
/// edges are smoothed with a two-sample polynomial step (PolyBLEP) so high notes do not fold back as harsh
/// aliases. Noise comes from a 32-bit xorshift generator, so a seed always gives the same noise.
/// </summary>
internal struct Oscillator
{
    private double phase;
    private uint state;
    private double held;

    public Oscillator(uint seed)
    {
        phase = 0;
        state = seed == 0 ? 0x9E3779B9u : seed;
        held = 0;
        held = NextRandom();
    }

    /// <summary>The phase, 0–1, for tests of continuity.</summary>
    public readonly double Phase => phase;

    /// <summary>Returns the current sample and advances by one sample of <paramref name="increment"/> (= frequency / rate).</summary>
    public double Next(Waveform wave, double increment, double duty)
    {
        double t = phase;
        double dt = Math.Min(increment, 0.5);
        double v;
        switch (wave)
        {
            case Waveform.Sine:
                v = Math.Sin(2 * Math.PI * t);
                break;
            case Waveform.Triangle:
                v = t < 0.5 ? 4 * t - 1 : 3 - 4 * t;
                break;
            case Waveform.Saw:
                v = 2 * t - 1 - PolyBlep(t, dt);
                break;
            case Waveform.Square:
            {
                v = t < duty ? 1 : -1;
                v += PolyBlep(t, dt);
                double t2 = t - duty;
                if (t2 < 0) t2 += 1;
                v -= PolyBlep(t2, dt);
                // Centre uneven pulses so their average is 0 (a thin pulse is otherwise mostly "low").
                v -= 2 * duty - 1;
                break;
            }
            default:
                v = held;
                break;
        }
        phase += increment;
        if (phase >= 1)
        {
            phase -= Math.Floor(phase);
            if (wave == Waveform.Noise) held = NextRandom();
        }
        return v;
    }

    private double NextRandom()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x / 2147483648.0 - 1.0;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}

/// <summary>A one-pole filter pair: low-pass then high-pass, either of them off.</summary>
internal struct OnePole
{
    private double low, highLow;

    public double Process(double x, double lowpassCoefficient, double highpassCoefficient)
    {
        if (lowpassCoefficient < 1) { low += lowpassCoefficient * (x - low); x = low; }
        if (highpassCoefficient > 0) { highLow += highpassCoefficient * (x - highLow); x -= highLow; }
        return x;
    }

    /// <summary>Coefficient of a one-pole section with cut-off <paramref name="hz"/> (1 = open).</summary>
    public static double Coefficient(double hz, int rate) => hz <= 0 ? 0 : 1 - Math.Exp(-2 * Math.PI * hz / rate);
}
