namespace GloamKnights.Progression;

/// <summary>
/// The seeded generator of the daily quests: Knuth's subtractive generator, written out so a date gives the same
/// quests on every machine and every runtime, whatever the platform's own random numbers do.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int MBig = int.MaxValue;
    private const int MSeed = 161803398;

    private readonly int[] seedArray = new int[56];
    private int inext, inextp;

    public SubtractiveRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = MSeed - subtraction;
        seedArray[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            seedArray[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += MBig;
            mj = seedArray[ii];
        }
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 56; i++)
            {
                seedArray[i] -= seedArray[1 + (i + 30) % 55];
                if (seedArray[i] < 0) seedArray[i] += MBig;
            }
        }
        inext = 0;
        inextp = 21;
    }

    /// <summary>The next sample in [0, 1).</summary>
    public double Sample()
    {
        if (++inext >= 56) inext = 1;
        if (++inextp >= 56) inextp = 1;
        int r = seedArray[inext] - seedArray[inextp];
        if (r == MBig) r--;
        if (r < 0) r += MBig;
        seedArray[inext] = r;
        return r * (1.0 / MBig);
    }

    /// <summary>A draw in [<paramref name="min"/>, <paramref name="max"/>), for ranges up to <see cref="int.MaxValue"/> wide
    /// (the quests draw from ranges of two to four).</summary>
    public int Next(int min, int max) => (int)(min + (long)(Sample() * ((long)max - min)));
}
