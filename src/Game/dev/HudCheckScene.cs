using Engine;
using Engine.Physics;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using GloamKnights.Foundation;

namespace GloamKnights.Dev;

/// <summary>
/// A development copy of the game scene with spikes that strike the player at the start (the level's own spike rule), to reach the death and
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

/// <summary>Spikes that rise under the knight half a second in, built like a level's spikes (a hazard region) but
/// striking for more than a full health; they sink again at once, so a revived knight is not struck again.</summary>
public class DevSpikes : Behaviour
{
    public const float StrikeAfterSeconds = 0.5f;
    public const float RaisedSeconds = 0.25f;
    public static readonly Vector2 Size = new(1.5f, 0.5f);
    private float clock;
    private bool struck;

    public override void Update()
    {
        var player = Player_Controller.Instance;
        if (struck || player is null) return;
        clock += Time.DeltaTime;
        if (clock < StrikeAfterSeconds) return;
        struck = true;
        var spikes = new GameObject("DevSpikeRegion") { Tag = GameTags.Hazard };
        spikes.Transform.Position = (Vector2)player.Transform.Position + new Vector2(0, Size.Y / 2);
        var area = spikes.AddComponent<BoxCollider2D>();
        area.Size = Size;
        area.IsTrigger = true;
        spikes.AddComponent<HazardZone>().Damage = player.maxHealth * 2;
        Destroy(spikes, RaisedSeconds);
    }
}
