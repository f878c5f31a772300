using Microsoft.Xna.Framework;

namespace Engine.Rendering;

/// <summary>
/// Holds interface draws back and hands them on grouped by texture, so a menu whose panels, pictures and letters
/// interleave costs about one batch per texture instead of one per switch. The picture stays the same: a draw only
/// moves ahead of draws it does not overlap, so wherever two rectangles share pixels they keep their painter's
/// order. Flat fills form their own group. A clip change (and <see cref="Flush"/>) hands on everything held first.
/// Draws wholly outside the screen or the clip (a scene cover waiting above the screen) are dropped.
/// Buffers are kept between frames; nothing is allocated once they have grown to a frame's size.
/// </summary>
internal sealed class TextureGroupingDraw2D : IDraw2D
{
    /// <summary>Draws held at most before they are handed on regardless (bounds the overlap search).</summary>
    public const int MaxHeld = 4096;

    /// <summary>Held draws compared at most when placing one draw (bounds the cost of a crowded screen).</summary>
    public const int SearchBudget = 512;

    private struct Held
    {
        public Texture? Texture; // null: a flat fill
        public Rectangle Source;
        public RectangleF Destination;
        public Color Color;
        public float Rotation;
        public Vector2 Origin;
        public bool FlipX, FlipY;
    }

    /// <summary>Where a held draw may paint and which draw of its group follows it; kept apart from the draw so the
    /// overlap search reads a small, dense array.</summary>
    private struct Box
    {
        public float Left, Top, Right, Bottom;
        public int Next; // the next draw of its group, -1 at the end
    }

    private struct Group
    {
        public Texture? Texture;
        public int First, Last;                // its draws, in order
        public int FirstRun, LastRun;
        public float Left, Top, Right, Bottom; // every member inside
    }

    /// <summary>Up to <see cref="RunLength"/> draws that joined a group one after another (mostly one element's
    /// pieces: a label's letters), under one box, so the search skips them together.</summary>
    private struct Run
    {
        public float Left, Top, Right, Bottom;
        public int First, Count, Next;
    }

    private const int RunLength = 8;

    private IDraw2D target = null!;
    private Held[] held = new Held[256];
    private Box[] boxes = new Box[256];
    private Group[] groups = new Group[16];
    private Run[] runs = new Run[64];
    private int heldCount, groupCount, runCount;
    private RectangleF? clip;
    private RectangleF visible;

    /// <summary>Starts a run of draws into <paramref name="downstream"/> with no clip.</summary>
    public void Begin(IDraw2D downstream)
    {
        target = downstream;
        heldCount = groupCount = runCount = 0;
        clip = null;
        visible = Screen();
    }

    private RectangleF Screen() => new(0, 0, target.ScreenSize.X, target.ScreenSize.Y);

    public Vector2 ScreenSize => target.ScreenSize;

    public void DrawTexture(Texture texture, Rectangle source, RectangleF destination, Color tint, float rotation = 0f,
        Vector2 origin = default, bool flipX = false, bool flipY = false)
    {
        if (source.Width <= 0 || source.Height <= 0 || destination.Width == 0 || destination.Height == 0) return;
        Hold(texture, source, destination, tint, rotation, origin, flipX, flipY);
    }

    public void FillRectangle(RectangleF destination, Color color, float rotation = 0f, Vector2 origin = default)
    {
        if (destination.Width == 0 || destination.Height == 0) return;
        Hold(null, Rectangle.Empty, destination, color, rotation, origin, false, false);
    }

    public void SetClip(RectangleF? clip)
    {
        if (clip == this.clip) return;
        Flush();
        this.clip = clip;
        visible = clip is { } c ? c.Intersect(Screen()) : Screen();
        target.SetClip(clip);
    }

    /// <summary>Hands on every held draw, group by group, each group in the order its draws came.</summary>
    public void Flush()
    {
        for (int g = 0; g < groupCount; g++)
            for (int i = groups[g].First; i >= 0; i = boxes[i].Next)
            {
                ref var h = ref held[i];
                if (h.Texture is null) target.FillRectangle(h.Destination, h.Color, h.Rotation, h.Origin);
                else target.DrawTexture(h.Texture, h.Source, h.Destination, h.Color, h.Rotation, h.Origin, h.FlipX, h.FlipY);
                h.Texture = null; // lets go of the texture until the slot is used again
            }
        heldCount = groupCount = runCount = 0;
    }

    private void Hold(Texture? texture, Rectangle source, RectangleF destination, Color color, float rotation, Vector2 origin,
        bool flipX, bool flipY)
    {
        Cover(destination, rotation, origin, out float left, out float top, out float right, out float bottom);
        if (!Overlaps(left, top, right, bottom, visible.Left, visible.Top, visible.Right, visible.Bottom)) return;
        if (heldCount == MaxHeld) Flush();
        if (heldCount == held.Length)
        {
            Array.Resize(ref held, held.Length * 2);
            Array.Resize(ref boxes, held.Length);
        }
        int index = heldCount++;
        ref var h = ref held[index];
        h.Texture = texture;
        h.Source = source;
        h.Destination = destination;
        h.Color = color;
        h.Rotation = rotation;
        h.Origin = origin;
        h.FlipX = flipX;
        h.FlipY = flipY;
        boxes[index] = new Box { Left = left, Top = top, Right = right, Bottom = bottom, Next = -1 };
        Join(index, GroupFor(texture, left, top, right, bottom));
    }

    /// <summary>
    /// The lowest group of the draw's texture it may join: groups are walked from the last down, and the walk stops at
    /// the first group holding a draw it overlaps (a group of its own texture whose box it touches also ends the walk,
    /// as that group's own place: it may cover one of them). Groups of other textures are searched draw by draw up to
    /// <see cref="SearchBudget"/> draws; past that the walk stops as if blocked, which costs batches but never the
    /// picture. With no group of its texture above the stop, the draw opens a new last group.
    /// </summary>
    private int GroupFor(Texture? texture, float left, float top, float right, float bottom)
    {
        int found = -1, budget = SearchBudget;
        for (int g = groupCount - 1; g >= 0; g--)
        {
            ref var group = ref groups[g];
            bool same = ReferenceEquals(group.Texture, texture);
            if (!Overlaps(left, top, right, bottom, group.Left, group.Top, group.Right, group.Bottom))
            {
                if (same) found = g;
                continue;
            }
            if (same) return g;
            if (Blocks(group.FirstRun, left, top, right, bottom, ref budget)) break;
        }
        if (found >= 0) return found;
        if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
        groups[groupCount] = new Group
        {
            Texture = texture, First = -1, Last = -1, FirstRun = -1, LastRun = -1, Left = left, Top = top, Right = right, Bottom = bottom,
        };
        return groupCount++;
    }

    private void Join(int index, int g)
    {
        ref var group = ref groups[g];
        ref var h = ref boxes[index];
        if (group.First < 0) group.First = index;
        else boxes[group.Last].Next = index;
        group.Last = index;
        Grow(ref group.Left, ref group.Top, ref group.Right, ref group.Bottom, h);

        if (group.LastRun < 0 || runs[group.LastRun].Count == RunLength)
        {
            if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[runCount] = new Run { Left = h.Left, Top = h.Top, Right = h.Right, Bottom = h.Bottom, First = index, Next = -1 };
            if (group.FirstRun < 0) group.FirstRun = runCount;
            else runs[group.LastRun].Next = runCount;
            group.LastRun = runCount++;
        }
        ref var run = ref runs[group.LastRun];
        run.Count++;
        Grow(ref run.Left, ref run.Top, ref run.Right, ref run.Bottom, h);
    }

    private static void Grow(ref float left, ref float top, ref float right, ref float bottom, in Box b)
    {
        left = MathF.Min(left, b.Left);
        top = MathF.Min(top, b.Top);
        right = MathF.Max(right, b.Right);
        bottom = MathF.Max(bottom, b.Bottom);
    }

    /// <summary>True when a draw of the group (its runs from <paramref name="firstRun"/>) overlaps the box, or when the
    /// search budget (a comparison each) runs out first.</summary>
    private bool Blocks(int firstRun, float left, float top, float right, float bottom, ref int budget)
    {
        for (int r = firstRun; r >= 0; r = runs[r].Next)
        {
            ref var run = ref runs[r];
            if (--budget < 0) return true;
            if (!Overlaps(left, top, right, bottom, run.Left, run.Top, run.Right, run.Bottom)) continue;
            int i = run.First;
            for (int n = run.Count; n > 0; n--, i = boxes[i].Next)
            {
                if (--budget < 0) return true;
                ref var h = ref boxes[i];
                if (Overlaps(left, top, right, bottom, h.Left, h.Top, h.Right, h.Bottom)) return true;
            }
        }
        return false;
    }

    /// <summary>Rectangles that only touch along an edge share no pixel.</summary>
    private static bool Overlaps(float l0, float t0, float r0, float b0, float l1, float t1, float r1, float b1) =>
        l0 < r1 && l1 < r0 && t0 < b1 && t1 < b0;

    /// <summary>The box a draw may cover: its rectangle, or for a turned one the box around its turned corners (turned
    /// about <paramref name="origin"/>, measured from the rectangle's top-left) with a pixel to spare.</summary>
    private static void Cover(RectangleF d, float rotation, Vector2 origin, out float left, out float top, out float right, out float bottom)
    {
        float x0 = MathF.Min(d.X, d.Right), x1 = MathF.Max(d.X, d.Right);
        float y0 = MathF.Min(d.Y, d.Bottom), y1 = MathF.Max(d.Y, d.Bottom);
        if (rotation == 0f) { left = x0; top = y0; right = x1; bottom = y1; return; }
        float px = d.X + origin.X, py = d.Y + origin.Y;
        float cos = MathF.Cos(rotation), sin = MathF.Sin(rotation);
        left = top = float.MaxValue;
        right = bottom = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = (corner & 1) == 0 ? x0 - px : x1 - px;
            float cy = (corner & 2) == 0 ? y0 - py : y1 - py;
            float x = px + cx * cos - cy * sin, y = py + cx * sin + cy * cos;
            left = MathF.Min(left, x); right = MathF.Max(right, x);
            top = MathF.Min(top, y); bottom = MathF.Max(bottom, y);
        }
        left -= 1f; top -= 1f; right += 1f; bottom += 1f;
    }
}
