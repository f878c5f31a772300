using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Hud;

/// <summary>The row of hearts: full, half and empty from the player's health.</summary>
public class Heart_Manager : Behaviour
{
    public void DrawHearts() { }
}

/// <summary>The experience counter.</summary>
public class XPHud_Script : Behaviour
{
    private static XPHud_Script? instance;
    public static XPHud_Script? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    public void UpdateXP() { }
}
