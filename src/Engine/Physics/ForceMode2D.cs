namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, applied over the next step.</summary>
    Force,
    /// <summary>An instant change of momentum (mass × velocity).</summary>
    Impulse,
}
