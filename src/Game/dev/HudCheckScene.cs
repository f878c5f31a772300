using Engine;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Dev;

/// <summary>
/// A development copy of the game scene with spikes that strike the player at the start, to reach the death and
/// revive menus at once. Only reachable with <c>--scene HudCheck</c>; a run starts in scene 0.
/// </summary>
public static class HudCheckScene
{
    public const string Name = "HudCheck";

    public static void Build(Scene scene)
    {
        GloamKnights.Scenes.IngameScene.Build(scene);
        new GameObject("DevSpikes").AddComponent<DevSpikes>();
    }
}

/// <summary>Spikes under the player's start: half a second in, they strike for more than a full health.</summary>
public class DevSpikes : Behaviour
{
    public const float StrikeAfterSeconds = 0.5f;
    private float clock;
    private bool struck;

    public override void Update()
    {
        var player = Player_Controller.Instance;
        if (struck || player is null) return;
        clock += Time.DeltaTime;
        if (clock < StrikeAfterSeconds) return;
        struck = true;
        player.TakeDamage(player.maxHealth * 2, (Vector2)player.Transform.Position + Vector2.UnitX);
    }
}
