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

    private struct Held
    {
        public Texture? Texture; // null: a flat fill
        public Rectangle Source;
        public RectangleF Destination;
        public Color Color;
        public float Rotation;
        public Vector2 Origin;
        public bool FlipX, FlipY;
        public float Left, Top, Right, Bottom; // the pixels it may cover
        public int Next;                      // the next draw of its group, -1 at the end
    }

    private struct Group
    {
        public Texture? Texture;
        public int First, Last;
        public float Left, Top, Right, Bottom; // every member inside
    }

    private IDraw2D target = null!;
    private Held[] held = new Held[256];
    private Group[] groups = new Group[16];
    private int heldCount, groupCount;
    private RectangleF? clip;
    private RectangleF visible;

    /// <summary>Starts a run of draws into <paramref name="downstream"/> with no clip.</summary>
    public void Begin(IDraw2D downstream)
    {
        target = downstream;
        heldCount = groupCount = 0;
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
            for (int i = groups[g].First; i >= 0; i = held[i].Next)
            {
                ref var h = ref held[i];
                if (h.Texture is null) target.FillRectangle(h.Destination, h.Color, h.Rotation, h.Origin);
                else target.DrawTexture(h.Texture, h.Source, h.Destination, h.Color, h.Rotation, h.Origin, h.FlipX, h.FlipY);
                h.Texture = null; // lets go of the texture until the slot is used again
            }
        heldCount = groupCount = 0;
    }

    private void Hold(Texture? texture, Rectangle source, RectangleF destination, Color color, float rotation, Vector2 origin,
        bool flipX, bool flipY)
    {
        Cover(destination, rotation, origin, out float left, out float top, out float right, out float bottom);
        if (!Overlaps(left, top, right, bottom, visible.Left, visible.Top, visible.Right, visible.Bottom)) return;
        if (heldCount == MaxHeld) Flush();
        if (heldCount == held.Length) Array.Resize(ref held, held.Length * 2);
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
        h.Next = -1;
        h.Left = left; h.Top = top; h.Right = right; h.Bottom = bottom;
        Join(index, GroupFor(texture, left, top, right, bottom));
    }

    /// <summary>The earliest group this draw may join: above the highest group holding a draw it overlaps (or in that
    /// group, when it has the same texture), then the first group of its texture from there, else a new last group.</summary>
    private int GroupFor(Texture? texture, float left, float top, float right, float bottom)
    {
        int lowest = 0;
        for (int g = groupCount - 1; g >= 0; g--)
        {
            ref var group = ref groups[g];
            if (!Overlaps(left, top, right, bottom, group.Left, group.Top, group.Right, group.Bottom)) continue;
            if (!AnyOverlap(group.First, left, top, right, bottom)) continue;
            lowest = ReferenceEquals(group.Texture, texture) ? g : g + 1;
            break;
        }
        for (int g = lowest; g < groupCount; g++)
            if (ReferenceEquals(groups[g].Texture, texture)) return g;
        if (groupCount == groups.Length) Array.Resize(ref groups, groups.Length * 2);
        groups[groupCount] = new Group { Texture = texture, First = -1, Last = -1, Left = left, Top = top, Right = right, Bottom = bottom };
        return groupCount++;
    }

    private void Join(int index, int g)
    {
        ref var group = ref groups[g];
        ref var h = ref held[index];
        if (group.First < 0) group.First = index;
        else held[group.Last].Next = index;
        group.Last = index;
        group.Left = MathF.Min(group.Left, h.Left);
        group.Top = MathF.Min(group.Top, h.Top);
        group.Right = MathF.Max(group.Right, h.Right);
        group.Bottom = MathF.Max(group.Bottom, h.Bottom);
    }

    private bool AnyOverlap(int first, float left, float top, float right, float bottom)
    {
        for (int i = first; i >= 0; i = held[i].Next)
        {
            ref var h = ref held[i];
            if (Overlaps(left, top, right, bottom, h.Left, h.Top, h.Right, h.Bottom)) return true;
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
