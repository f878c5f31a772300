using Microsoft.Xna.Framework;

namespace Engine.Physics;

/// <summary>How a body moves: pushed by forces and contacts, moved only by code, or never.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next step.</summary>
    Force,
    /// <summary>An instant change of momentum (mass × velocity).</summary>
    Impulse,
}

/// <summary>Degrees of freedom a body may not use.</summary>
[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a body may fall asleep when it comes to rest.</summary>
public enum RigidbodySleepMode2D
{
    /// <summary>Never sleeps; feels new triggers while standing still (use it for the player).</summary>
    NeverSleep,
    /// <summary>Starts awake and may sleep at rest.</summary>
    StartAwake,
    /// <summary>Starts asleep until something touches or wakes it.</summary>
    StartAsleep,
}

/// <summary>Discrete steps or swept (continuous) collision against other moving bodies.</summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }

/// <summary>Which way a capsule's long axis runs.</summary>
public enum CapsuleDirection2D { Vertical, Horizontal }

/// <summary>An axis-aligned box in world units (y up).</summary>
public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public Vector2 Extents => (Max - Min) * 0.5f;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    /// <summary>True when the two boxes share any area or edge.</summary>
    public bool Intersects(Bounds2D o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    /// <summary>The smallest box holding both.</summary>
    public Bounds2D Encapsulate(Bounds2D o) => new(Vector2.Min(Min, o.Min), Vector2.Max(Max, o.Max));
}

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

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
