using Engine.Physics;

namespace GloamKnights.Foundation;

/// <summary>The game's named physics layers.</summary>
public static class GameLayers
{
    public const string Ground = "Ground", Player = "Player", Enemy = "Enemigo";
    public const int GroundLayer = 8, PlayerLayer = 9, EnemyLayer = 10;

    /// <summary>Names the layers (before a level is built, so its ground takes the "Ground" layer).</summary>
    public static void Name()
    {
        Ensure(GroundLayer, Ground);
        Ensure(PlayerLayer, Player);
        Ensure(EnemyLayer, Enemy);
    }

    private static void Ensure(int layer, string name)
    {
        if (LayerMask.NameToLayer(name) < 0 && LayerMask.LayerToName(layer).Length == 0) LayerMask.SetLayerName(layer, name);
    }
}
