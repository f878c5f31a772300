using Engine;
using Engine.Physics;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>Sways the cape with the player's running speed.</summary>
public class Cape_Script : Behaviour
{
    public Rigidbody2D? jugadorRB;
    public float amplitud = 1f;
    public float velocidad = 1f;
    public Vector2 posiciónInicial;

    // Kept relative to the parent so the cape travels with the player it hangs from.
    public override void Start() => posiciónInicial = Transform.LocalPosition;

    public override void Update()
    {
        if (jugadorRB is null) return;
        var p = Transform.LocalPosition;
        p.X = posiciónInicial.X + jugadorRB.Velocity.X * amplitud * MathF.Sin(Time.TimeSinceStart * velocidad);
        Transform.LocalPosition = p;
    }
}
