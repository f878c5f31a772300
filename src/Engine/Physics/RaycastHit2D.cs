using Microsoft.Xna.Framework;

namespace Engine.Physics;

/// <summary>What a ray cast found. <c>if (hit)</c> tests whether it found anything.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    /// <summary>The collider hit, or null when nothing was hit.</summary>
    public Collider2D? Collider { get; }
    /// <summary>Where the ray met the surface, in world units.</summary>
    public Vector2 Point { get; }
    /// <summary>The surface normal at <see cref="Point"/>.</summary>
    public Vector2 Normal { get; }
    /// <summary>Distance from the ray origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
    /// <summary>Distance as a fraction of the cast length (0 at the origin).</summary>
    public float Fraction { get; }
    /// <summary>The hit collider's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    /// <summary>The hit collider's transform.</summary>
    public Transform? Transform => Collider?.Transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
