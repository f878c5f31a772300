using Engine;
using Engine.Rendering;

namespace GloamKnights.Progression;

/// <summary>The game scene's collection menus: the achievement banner, the daily quests panel, the skin and pet
/// selectors. One call from the scene builder, after the HUD.</summary>
public static class ProgressionBuilder
{
    public static void Build(GameObject? player, Camera camera)
    {
        _ = player;
        var root = new GameObject("Progression");
        AchievementBannerBuilder.Build(root.Transform);
        QuestsPanelBuilder.Build(root.Transform);
        SelectorBuilder.Skins(root.Transform, camera);
        SelectorBuilder.Pets(root.Transform, camera);
    }
}
