namespace Engine;

/// <summary>The one random source for all game randomness, so a seed reproduces a run.
/// Integer ranges exclude the upper end; float ranges include both ends.</summary>
public static class GameRandom
{
    private static Random random = new();

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void Seed(int seed) => random = new Random(seed);

    /// <summary>An integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw from 2^24 + 1 evenly spaced points so both ends can come up.
        const int steps = 1 << 24;
        float value = min + (max - min) * (random.Next(steps + 1) / (float)steps);
        // Rounding of (max - min) can carry the top draw a hair past max; the range is closed, so clamp.
        return Math.Clamp(value, min, max);
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => Range(0f, 1f);
}
