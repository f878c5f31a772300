namespace Engine.Physics;

/// <summary>Discrete steps or swept (continuous) collision against other moving bodies.</summary>
public enum CollisionDetectionMode2D { Discrete, Continuous }
