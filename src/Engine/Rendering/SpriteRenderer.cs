using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Rendering;

/// <summary>
/// Draws one <see cref="Sprite"/> at its object's transform: the sprite's pivot sits on the object's position, its
/// size is its pixels over its pixels per unit, times the transform's scale. A negative scale flips like
/// <see cref="FlipX"/> / <see cref="FlipY"/> (both together cancel out).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture; null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Mirrors left-right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors top-bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    internal override Texture? MainTexture => Sprite?.Texture;
    internal override bool HasContent => Sprite is not null;

    /// <summary>Mirroring after the transform's scale signs are taken into account.</summary>
    public bool EffectiveFlipX => FlipX ^ (Transform.LossyScale.X < 0);
    public bool EffectiveFlipY => FlipY ^ (Transform.LossyScale.Y < 0);

    /// <summary>The world box the sprite covers (the box around its corners when rotated); a zero box at the object
    /// without a sprite.</summary>
    public override Bounds Bounds
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            if (Sprite is not { } s) return new Bounds(pos, pos);
            var scale = t.LossyScale;
            bool fx = FlipX ^ (scale.X < 0), fy = FlipY ^ (scale.Y < 0);
            LocalBox(s, MathF.Abs(scale.X), MathF.Abs(scale.Y), fx, fy, out float l, out float b, out float r, out float top);
            float rot = t.Rotation;
            if (rot % 360f == 0f) return new Bounds(new Vector2(pos.X + l, pos.Y + b), new Vector2(pos.X + r, pos.Y + top));
            float rad = MathHelper.ToRadians(rot);
            float c = MathF.Cos(rad), sn = MathF.Sin(rad);
            var box = new Bounds(pos + Rotate(l, b, c, sn), pos + Rotate(l, b, c, sn));
            box = box.Encapsulate(pos + Rotate(r, b, c, sn));
            box = box.Encapsulate(pos + Rotate(l, top, c, sn));
            return box.Encapsulate(pos + Rotate(r, top, c, sn));
        }
    }

    private static Vector2 Rotate(float x, float y, float c, float s) => new(x * c - y * s, x * s + y * c);

    /// <summary>The sprite's box around its pivot in world units, mirrored as asked.</summary>
    internal static void LocalBox(Sprite s, float scaleX, float scaleY, bool flipX, bool flipY,
        out float left, out float bottom, out float right, out float top)
    {
        float w = s.Rect.Width / s.PixelsPerUnit * scaleX;
        float h = s.Rect.Height / s.PixelsPerUnit * scaleY;
        left = flipX ? -(1f - s.Pivot.X) * w : -s.Pivot.X * w;
        bottom = flipY ? -(1f - s.Pivot.Y) * h : -s.Pivot.Y * h;
        right = left + w;
        top = bottom + h;
    }

    internal override void Submit(in ViewTransform view, IQuadSink sink)
    {
        if (Sprite is not { } s) return;
        var t = Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        if (scale.X == 0 || scale.Y == 0) return;
        bool fx = FlipX ^ (scale.X < 0), fy = FlipY ^ (scale.Y < 0);
        var effects = (fx ? SpriteEffects.FlipHorizontally : 0) | (fy ? SpriteEffects.FlipVertically : 0);
        float rot = t.Rotation;
        if (rot % 360f == 0f)
        {
            LocalBox(s, MathF.Abs(scale.X), MathF.Abs(scale.Y), fx, fy, out float l, out float b, out float r, out float top);
            sink.Draw(s.Texture, s.Rect, view.PixelRect(pos.X + l, pos.Y + b, pos.X + r, pos.Y + top), Color, effects);
            return;
        }
        // Rotated: place the pivot on the object and let the batcher turn the quad about it.
        var p = view.ToPixel(pos);
        p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        var origin = new Vector2((fx ? 1f - s.Pivot.X : s.Pivot.X) * s.Rect.Width, (fy ? s.Pivot.Y : 1f - s.Pivot.Y) * s.Rect.Height);
        var pixelScale = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * (view.Scale / s.PixelsPerUnit);
        sink.DrawTransformed(s.Texture, s.Rect, p, origin, pixelScale, -MathHelper.ToRadians(rot), Color, effects);
    }
}
