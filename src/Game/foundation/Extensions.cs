using System.Collections;
using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace GloamKnights.Foundation;

/// <summary>Small helpers every feature uses: deferred actions, and sprite and texture copies.</summary>
public static class Extensions
{
    /// <summary>Runs <paramref name="action"/> once, one frame later, as a routine of <paramref name="host"/>.</summary>
    public static Coroutine ExecuteInNextFrame(this Behaviour host, Action action) => host.StartCoroutine(NextFrame(action));

    /// <summary>Runs <paramref name="action"/> once at the end of the current frame, after drawing.</summary>
    public static Coroutine ExecuteInEndOfFrame(this Behaviour host, Action action) => host.StartCoroutine(EndOfFrame(action));

    private static IEnumerator NextFrame(Action action)
    {
        yield return null;
        action();
    }

    private static IEnumerator EndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }

    /// <summary>A new sprite over the same rectangle, pivot and scale, named "… (Copy)"; its texture is a copy
    /// when <paramref name="copyTexture"/>, else shared with the source.</summary>
    public static Sprite Copy(this Sprite sprite, bool copyTexture)
    {
        var texture = copyTexture ? sprite.Texture.Copy() : sprite.Texture;
        return new Sprite(texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name + " (Copy)");
    }

    /// <summary>A texture of the same size with every pixel copied, applied, with the source's filter mode.</summary>
    public static Texture Copy(this Texture texture)
    {
        var copy = new Texture(texture.Width, texture.Height, texture.Name) { PointFilter = texture.PointFilter };
        texture.Pixels.CopyTo(copy.Pixels);
        copy.Apply();
        return copy;
    }

    /// <summary>A new sprite over <paramref name="texture"/> with the source sprite's rectangle, pivot, scale and name.</summary>
    public static Sprite ReplaceTexture(this Sprite sprite, Texture texture)
        => new(texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Name);

    /// <summary>Nearest-neighbour resize: destination pixel (i, j), counted from the bottom-left, takes source pixel
    /// (floor(srcWidth / newWidth × i), floor(srcHeight / newHeight × j)). Also shrinks. Applied once.</summary>
    public static Texture UpscaleTexture(Texture source, int newWidth, int newHeight)
    {
        var result = new Texture(newWidth, newHeight, source.Name) { PointFilter = source.PointFilter };
        var src = source.Pixels;
        var dst = result.Pixels;
        for (int j = 0; j < newHeight; j++)
        {
            int sj = (int)Math.Floor((double)source.Height / newHeight * j);
            // Texture rows are stored top first; the rule counts rows from the bottom.
            int srcRow = source.Height - 1 - sj, dstRow = newHeight - 1 - j;
            for (int i = 0; i < newWidth; i++)
            {
                int si = (int)Math.Floor((double)source.Width / newWidth * i);
                dst[dstRow * newWidth + i] = src[srcRow * source.Width + si];
            }
        }
        result.Apply();
        return result;
    }

    /// <summary>All pixels bottom row first, each row left to right (the order skin files store).</summary>
    public static Color[] GetPixelsBottomUp(this Texture texture)
    {
        var result = new Color[texture.Width * texture.Height];
        var src = texture.Pixels;
        for (int y = 0; y < texture.Height; y++)
            src.Slice((texture.Height - 1 - y) * texture.Width, texture.Width).CopyTo(result.AsSpan(y * texture.Width));
        return result;
    }

    /// <summary>Sets all pixels from bottom-row-first data; the count must match.</summary>
    public static void SetPixelsBottomUp(this Texture texture, ReadOnlySpan<Color> data)
    {
        if (data.Length != texture.Width * texture.Height)
            throw new ArgumentException($"Texture '{texture.Name}' expects {texture.Width * texture.Height} pixels, got {data.Length}");
        var dst = texture.Pixels;
        for (int y = 0; y < texture.Height; y++)
            data.Slice(y * texture.Width, texture.Width).CopyTo(dst.Slice((texture.Height - 1 - y) * texture.Width, texture.Width));
    }
}
