using Microsoft.Xna.Framework;

namespace Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);
