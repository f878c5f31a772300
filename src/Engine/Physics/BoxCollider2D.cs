using Microsoft.Xna.Framework;

namespace Engine.Physics;

/// <summary>A rectangle collider, <see cref="Size"/> in the object's local units, optionally with rounded edges.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    private float edgeRadius;

    /// <summary>Full width and height (default 1 × 1).</summary>
    public Vector2 Size { get => size; set { if (size == value) return; size = value; MarkDirty(); } }

    /// <summary>Rounds the corners and grows the box outwards by this radius.</summary>
    public float EdgeRadius { get => edgeRadius; set { value = MathF.Max(0, value); if (edgeRadius == value) return; edgeRadius = value; MarkDirty(); } }

    private protected override void BuildShapes(ShapeBuilder b) => b.AddBox(Offset, size, 0f, edgeRadius);
}

/// <summary>A circle collider; with a non-uniform scale the radius follows the larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    /// <summary>Radius in local units (default 0.5).</summary>
    public float Radius { get => radius; set { value = MathF.Abs(value); if (radius == value) return; radius = value; MarkDirty(); } }

    private protected override void BuildShapes(ShapeBuilder b) => b.AddCircle(Offset, radius);
}

/// <summary>A capsule collider: a box with round ends along <see cref="Direction"/>, sized by its full width and height.</summary>
public sealed class CapsuleCollider2D : Collider2D
{
    private Vector2 size = new(0.5f, 1f);
    private CapsuleDirection2D direction = CapsuleDirection2D.Vertical;

    /// <summary>Full width and height (default 0.5 × 1).</summary>
    public Vector2 Size { get => size; set { if (size == value) return; size = value; MarkDirty(); } }

    /// <summary>Which axis carries the round ends.</summary>
    public CapsuleDirection2D Direction { get => direction; set { if (direction == value) return; direction = value; MarkDirty(); } }

    private protected override void BuildShapes(ShapeBuilder b)
    {
        float w = MathF.Abs(size.X), h = MathF.Abs(size.Y);
        var o = Offset;
        if (direction == CapsuleDirection2D.Vertical)
        {
            float r = w * 0.5f, mid = h - w;
            if (mid <= 0) { b.AddCircle(o, r); return; } // no taller than wide: a circle
            b.AddBox(o, new Vector2(w, mid));
            b.AddCircle(o + new Vector2(0, mid * 0.5f), r);
            b.AddCircle(o - new Vector2(0, mid * 0.5f), r);
        }
        else
        {
            float r = h * 0.5f, mid = w - h;
            if (mid <= 0) { b.AddCircle(o, r); return; }
            b.AddBox(o, new Vector2(mid, h));
            b.AddCircle(o + new Vector2(mid * 0.5f, 0), r);
            b.AddCircle(o - new Vector2(mid * 0.5f, 0), r);
        }
    }
}
