using Engine;
using Microsoft.Xna.Framework;

namespace GloamKnights.World;

/// <summary>Turns its object steadily about an axis of its own (only the screen axis turns a 2D picture).</summary>
public class RotateConstant : Behaviour
{
    public float speed = 1f;
    public Vector3 rotationAxis = new(0, 0, 1);

    public override void Update()
    {
        // Degrees per second about the axis; a 2D object only turns about the screen axis, so the z part counts.
        Transform.LocalRotation += speed * Time.DeltaTime * rotationAxis.Z;
    }
}
