/*
 * Each update overwrites the local scale with a sine-timed blend of two vectors.
 */
using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>Pulses the local scale between two extremes.</summary>
public class MoveEffect : Behaviour
{
    public Vector2 min = Vector2.One, max = Vector2.One;
    public float speed = 1f;

    public override void Update()
    {
        // Shifts sine from -1..1 to 0..1; at time 0 this gives 0.5, the midpoint.
        float a = Math.Clamp((MathF.Sin(Time.TimeSinceStart * speed) + 1f) * 0.5f, 0f, 1f);
        Transform.LocalScale = min + (max - min) * a;
    }
}
