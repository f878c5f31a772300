namespace Engine.Physics;

/// <summary>A shape attached to a game object that takes part in contacts and queries.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool IsTrigger { get; set; }
}
