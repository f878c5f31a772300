using Engine;

namespace GloamKnights.Boot;

/// <summary>
/// Every scene of the game, in build order: index 0 is where a run starts (the title), 1 is the level. The
/// development rooms come after the game's own scenes and are only reached with <c>--scene</c>. One line per scene.
/// </summary>
public static class SceneCatalog
{
    // Filled by Level() while Scenes is built below, so declared first.
    private static readonly List<string> levelMaps = new() { GloamKnights.Scenes.IngameScene.LevelMap };

    public static readonly IReadOnlyList<(string Name, Action<Scene> Build)> Scenes = new (string, Action<Scene>)[]
    {
        (FrontEnd.MainMenuScene.Name, FrontEnd.MainMenuScene.Build),
        (GloamKnights.Scenes.IngameScene.Name, GloamKnights.Scenes.IngameScene.Build),
        (Dialogue.Cutscenes.CutsceneScene.Name, Dialogue.Cutscenes.CutsceneScene.Build),
        (GloamKnights.SkinEditor.SkinEditorScene.Name, GloamKnights.SkinEditor.SkinEditorScene.Build),
        // Development rooms:
        (Dev.DemoScene.Name, Dev.DemoScene.Build),
        (Dev.SheetViewerScene.Name, Dev.SheetViewerScene.Build),
        Level("Arena", "levels/dev_arena.tmj"),
        Level(GloamKnights.Scenes.IngameScene.DevRoomScene, GloamKnights.Scenes.IngameScene.DevRoomMap),
        (Dev.HudCheckScene.Name, Dev.HudCheckScene.Build),
        (Dev.SaveStressScene.Name, Dev.SaveStressScene.Build),
        // The boss arenas and the wave arena on their own, for trying a fight straight away.
        Level("BossOrvek", "levels/boss_orvek.tmj"),
        Level("BossBomber", "levels/boss_bomber.tmj"),
        Level("BossGrimsel", "levels/boss_grimsel.tmj"),
        Level("BossTavro", "levels/boss_tavro.tmj"),
        Level("BossBrulwick", "levels/boss_brulwick.tmj"),
        Level("BossHalden", "levels/boss_halden.tmj"),
        Level("BossMerrowin", "levels/boss_merrowin.tmj"),
        Level("BossPelko", "levels/boss_pelko.tmj"),
        Level("BossDorrin", "levels/boss_dorrin.tmj"),
        Level("BossFennick", "levels/boss_fennick.tmj"),
        Level("Waves", "levels/wave_arena.tmj"),
    };

    /// <summary>Every level map a scene loads (the game's level first), for the content check.</summary>
    public static IReadOnlyList<string> LevelMaps => levelMaps;

    /// <summary>A scene that plays a level map of its own.</summary>
    private static (string, Action<Scene>) Level(string name, string map)
    {
        levelMaps.Add(map);
        return (name, scene => GloamKnights.Scenes.IngameScene.Build(scene, map));
    }

    /// <summary>Adds every scene to a runtime's build list, in order.</summary>
    public static void RegisterAll(SceneSystem scenes)
    {
        foreach (var (name, build) in Scenes) scenes.Register(name, build);
    }

    /// <summary>The scene a <c>--scene</c> value names (a name, or a build index), or null.</summary>
    public static string? Resolve(string? nameOrIndex)
    {
        if (Scenes.Count == 0) return null;
        if (string.IsNullOrEmpty(nameOrIndex)) return Scenes[0].Name;
        foreach (var (name, _) in Scenes) if (name == nameOrIndex) return name;
        if (int.TryParse(nameOrIndex, out int index) && index >= 0 && index < Scenes.Count) return Scenes[index].Name;
        return null;
    }
}
