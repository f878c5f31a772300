using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>One stored pixel: four float channels in [0, 1], in the order r, g, b, a.</summary>
[Serializable]
public struct SerialColor : IEquatable<SerialColor>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public SerialColor(float r, float g, float b, float a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public SerialColor(Color c) : this(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f) { }

    /// <summary>The engine colour, channel by channel (rounded to the nearest 8-bit step).</summary>
    public readonly Color ToColor() => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public readonly bool Equals(SerialColor o) =>
        BitConverter.SingleToInt32Bits(r) == BitConverter.SingleToInt32Bits(o.r) &&
        BitConverter.SingleToInt32Bits(g) == BitConverter.SingleToInt32Bits(o.g) &&
        BitConverter.SingleToInt32Bits(b) == BitConverter.SingleToInt32Bits(o.b) &&
        BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(o.a);

    public override readonly bool Equals(object? obj) => obj is SerialColor o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"({r}, {g}, {b}, {a})";
}

/// <summary>A stored skin: its name and every pixel of its texture, bottom row first, each row left to right.</summary>
[Serializable]
public sealed class SkinData
{
    public string name;
    public SerialColor[] pixels;

    public SkinData(string name, SerialColor[] pixels)
    {
        this.name = name;
        this.pixels = pixels;
    }

    /// <summary>Copies each colour into a stored pixel.</summary>
    public SkinData(string name, Color[] colors)
    {
        this.name = name;
        pixels = new SerialColor[colors.Length];
        for (int i = 0; i < colors.Length; i++) pixels[i] = new SerialColor(colors[i]);
    }
}
