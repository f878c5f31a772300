using Microsoft.Xna.Framework;

namespace Engine.Physics;

/// <summary>
/// What a collision callback receives, seen from the receiving object: <see cref="Collider"/> is the other
/// object's collider, <see cref="OtherCollider"/> the receiver's own. The engine reuses these objects from step
/// to step: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision2D
{
    internal const int MaxPoints = 4;
    internal readonly ContactPoint2D[] points = new ContactPoint2D[MaxPoints];
    internal int pointCount;

    /// <summary>The other object's collider.</summary>
    public Collider2D Collider { get; internal set; } = null!;
    /// <summary>The receiving object's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;
    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;
    /// <summary>The other object's transform.</summary>
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The receiver's own body, or null.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;
    /// <summary>Velocity of the other body relative to the receiver's, measured before the step that reported it.</summary>
    public Vector2 RelativeVelocity { get; internal set; }
    /// <summary>Contact normal, pointing from the other collider towards the receiver (up when landing on ground).</summary>
    public Vector2 Normal { get; internal set; }
    /// <summary>Number of contact points (0 on exit).</summary>
    public int ContactCount => pointCount;
    /// <summary>One contact point, 0 ≤ <paramref name="index"/> &lt; <see cref="ContactCount"/>.</summary>
    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)pointCount) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }
    /// <summary>Copies the contact points into a caller's list; returns how many.</summary>
    public int GetContacts(List<ContactPoint2D> results)
    {
        for (int i = 0; i < pointCount; i++) results.Add(points[i]);
        return pointCount;
    }
}
