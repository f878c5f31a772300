using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>The editor's one colour-equality rule, shared by painting, flood fill and the palette.</summary>
public static class SkinColors
{
    /// <summary>Squared RGBA distance (channels in [0, 1]) below which two colours count as the same.</summary>
    public const float EqualityThreshold = 9.99999944e-11f;

    /// <summary>Fully transparent black: what an erased pixel holds and how every transparent pixel reads.</summary>
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static bool AreEqual(Color a, Color b)
    {
        float dr = (a.R - b.R) / 255f, dg = (a.G - b.G) / 255f, db = (a.B - b.B) / 255f, da = (a.A - b.A) / 255f;
        return dr * dr + dg * dg + db * db + da * da < EqualityThreshold;
    }
}
