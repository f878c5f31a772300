using Engine;
using Engine.Physics;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>Turns a flying object smoothly so that it points along its flight.</summary>
public class ProyectileLook_Script : Behaviour
{
    public float velocidadRotacion = 5f;
    public Rigidbody2D? rb;

    public override void Start()
    {
        rb ??= GetComponent<Rigidbody2D>();
        if (rb is null) Log.Error($"'{Name}' needs a 2D physics body to turn along its flight");
    }

    public override void Update()
    {
        if (rb is null) return;
        var v = rb.Velocity;
        float length = v.Length();
        float target = length < 0.00001f ? 0f : MathHelper.ToDegrees(MathF.Atan2(v.Y / length, v.X / length));
        float t = Math.Clamp(Time.DeltaTime * velocidadRotacion, 0f, 1f);
        // Turning about the screen axis: the spherical blend is the shortest way round the circle.
        float delta = MathHelper.WrapAngle(MathHelper.ToRadians(target - Transform.Rotation));
        Transform.Rotation += MathHelper.ToDegrees(delta) * t;
    }
}
