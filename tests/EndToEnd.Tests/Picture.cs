using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>A decoded screenshot with the few measurements the tests make.</summary>
public sealed class Picture
{
    private readonly byte[] rgba;

    public Picture(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Width = image.Width;
        Height = image.Height;
        rgba = image.Data;
    }

    public int Width { get; }
    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>Different colours in the picture.</summary>
    public int DistinctColors()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) seen.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return seen.Count;
    }

    /// <summary>Share of pixels with the most common colour.</summary>
    public double LargestColorShare()
    {
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        return counts.Values.Max() / (double)(Width * Height);
    }

    /// <summary>Centre and count of the pixels of one exact colour, or null when none; optionally only inside a band
    /// of rows.</summary>
    public (double X, double Y, int Count, int Left, int Right)? Find(byte r, byte g, byte b, int top = 0, int bottom = int.MaxValue)
    {
        long sx = 0, sy = 0;
        int n = 0, left = int.MaxValue, right = -1;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                if (rgba[i] == r && rgba[i + 1] == g && rgba[i + 2] == b)
                {
                    sx += x; sy += y; n++;
                    left = Math.Min(left, x); right = Math.Max(right, x);
                }
            }
        return n == 0 ? null : (sx / (double)n, sy / (double)n, n, left, right);
    }
}
