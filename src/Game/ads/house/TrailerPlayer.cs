using System.Runtime.InteropServices;
using Engine;
using Engine.Rendering;
using Microsoft.Xna.Framework;
using StbImageSharp;

namespace GloamKnights.Ads;

/// <summary>
/// Plays a house-ad trailer (an animated GIF of the game's own footage) into one texture at the trailer's own
/// frame times, on real time. Frames are decoded one at a time as they come due, into the decoder's one reused
/// buffer and then the texture's pixels, so playing allocates nothing of the game's own. A file that cannot be
/// decoded makes <see cref="Prepare"/> fail; one damaged part-way simply ends the trailer there.
/// </summary>
public sealed class TrailerPlayer : IDisposable
{
    private Stream? stream;
    private IEnumerator<AnimatedFrameResult>? frames;
    private float untilNext;

    /// <summary>The picture the trailer plays into (made by <see cref="Prepare"/>).</summary>
    public Texture? Texture { get; private set; }
    public Sprite? Sprite { get; private set; }
    public bool IsPrepared { get; private set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Frames shown so far.</summary>
    public int Frame { get; private set; }
    /// <summary>Frames in the file (counted while preparing).</summary>
    public int FrameCount { get; private set; }
    public string? Error { get; private set; }

    private Task<bool>? preparing;

    /// <summary>Opens <paramref name="path"/> and shows its first frame. False (with <see cref="Error"/>) when the
    /// file is missing or is not a trailer.</summary>
    public bool Prepare(string path)
    {
        Stop();
        return Open(path);
    }

    /// <summary>Like <see cref="Prepare"/>, on a worker: reading a whole trailer through (to count its frames) takes
    /// tens of milliseconds, too long for one frame of the game. The player is not touched until the task is done.</summary>
    public Task<bool> PrepareInBackground(string path)
    {
        Stop();
        preparing = Task.Run(() => Open(path));
        return preparing;
    }

    private bool Open(string path)
    {
        Error = null;
        try
        {
            FrameCount = CountFrames(path);
            if (FrameCount == 0) return Fail("it holds no picture");
            stream = File.OpenRead(path);
            frames = ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha).GetEnumerator();
            if (!frames.MoveNext()) return Fail("it holds no picture");
            var first = frames.Current;
            if (Texture is null || Texture.Width != first.Width || Texture.Height != first.Height)
            {
                Texture = new Texture(first.Width, first.Height, "trailer") { PointFilter = true };
                Sprite = new Sprite(Texture, new Rectangle(0, 0, first.Width, first.Height), new Vector2(0.5f, 0.5f), Sprite.DefaultPixelsPerUnit, "trailer");
            }
            Show(first);
            IsPrepared = true;
            return true;
        }
        catch (Exception e)   // the decoder reports damaged files with assorted exceptions
        {
            return Fail(e.Message);
        }
    }

    /// <summary>Frames in the file, read through once (the decoder stops at the first damaged frame).</summary>
    private static int CountFrames(string path)
    {
        using var s = File.OpenRead(path);
        int n = 0;
        foreach (var _ in ImageResult.AnimatedGifFramesFromStream(s, ColorComponents.RedGreenBlueAlpha)) n++;
        return n;
    }

    private bool Fail(string why)
    {
        Error = why;
        Close();
        return false;
    }

    private void Close()
    {
        IsPlaying = false;
        IsPrepared = false;
        Frame = 0;
        untilNext = 0f;
        frames?.Dispose();
        frames = null;
        stream?.Dispose();
        stream = null;
    }

    public void Play()
    {
        if (!IsPrepared) return;
        IsPlaying = true;
    }

    /// <summary>Moves the trailer on by <paramref name="realSeconds"/>; false once it has ended.</summary>
    public bool Advance(float realSeconds)
    {
        if (!IsPlaying || frames is null) return false;
        untilNext -= realSeconds;
        while (untilNext <= 0f)
        {
            bool more;
            try { more = frames.MoveNext(); }
            catch (Exception e)
            {
                Log.Warning($"The trailer is damaged after frame {Frame}: {e.Message}");
                more = false;
            }
            if (!more)
            {
                IsPlaying = false;
                return false;
            }
            Show(frames.Current);
        }
        return true;
    }

    private void Show(AnimatedFrameResult frame)
    {
        MemoryMarshal.Cast<byte, Color>(frame.Data.AsSpan(0, frame.Width * frame.Height * 4)).CopyTo(Texture!.Pixels);
        Texture.Apply();
        Frame++;
        // A frame with no delay is shown for a tenth of a second, as players of the format do.
        untilNext += frame.DelayInMs > 10 ? frame.DelayInMs / 1000f : 0.1f;
    }

    public void Stop()
    {
        // A trailer still opening on its worker finishes first: the two must never share the decoder.
        try { preparing?.Wait(); } catch (AggregateException) { }
        preparing = null;
        Close();
    }

    public void Dispose() => Stop();
}
