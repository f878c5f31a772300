using Engine;

namespace GloamKnights.Boot;

/// <summary>
/// Every scene of the game, in build order: index 0 is where a run starts (the title), 1 is the level. The
/// development rooms come after the game's own scenes and are only reached with <c>--scene</c>. One line per scene.
/// </summary>
public static class SceneCatalog
{
    public static readonly IReadOnlyList<(string Name, Action<Scene> Build)> Scenes = new (string, Action<Scene>)[]
    {
        (FrontEnd.MainMenuScene.Name, FrontEnd.MainMenuScene.Build),
        (GloamKnights.Scenes.IngameScene.Name, GloamKnights.Scenes.IngameScene.Build),
        (Dialogue.Cutscenes.CutsceneScene.Name, Dialogue.Cutscenes.CutsceneScene.Build),
        (GloamKnights.SkinEditor.SkinEditorScene.Name, GloamKnights.SkinEditor.SkinEditorScene.Build),
        // Development rooms:
        (Dev.DemoScene.Name, Dev.DemoScene.Build),
        (Dev.SheetViewerScene.Name, Dev.SheetViewerScene.Build),
        ("Arena", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/dev_arena.tmj")),
        (GloamKnights.Scenes.IngameScene.DevRoomScene, scene => GloamKnights.Scenes.IngameScene.Build(scene, GloamKnights.Scenes.IngameScene.DevRoomMap)),
        (Dev.HudCheckScene.Name, Dev.HudCheckScene.Build),
        (Dev.SaveStressScene.Name, Dev.SaveStressScene.Build),
        // The boss arenas and the wave arena on their own, for trying a fight straight away.
        ("BossOrvek", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_orvek.tmj")),
        ("BossBomber", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_bomber.tmj")),
        ("BossGrimsel", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_grimsel.tmj")),
        ("BossTavro", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_tavro.tmj")),
        ("BossBrulwick", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_brulwick.tmj")),
        ("BossHalden", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_halden.tmj")),
        ("BossMerrowin", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_merrowin.tmj")),
        ("BossPelko", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_pelko.tmj")),
        ("BossDorrin", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_dorrin.tmj")),
        ("BossFennick", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/boss_fennick.tmj")),
        ("Waves", scene => GloamKnights.Scenes.IngameScene.Build(scene, "levels/wave_arena.tmj")),
    };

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
