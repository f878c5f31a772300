using Engine;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Player;

/// <summary>The phone's on-screen controls: stick, attack, shield, roll, pause and the two context buttons.</summary>
public class MobileInput : Behaviour
{
    private static MobileInput? instance;
    public static MobileInput? Instance => Singleton.Live(instance);

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    /// <summary>The touch stick: horizontal snapped to ±1 past 0.4, vertical as is. Zero until the stick exists.</summary>
    public virtual Vector2 JoystickInput() => Vector2.Zero;
}
