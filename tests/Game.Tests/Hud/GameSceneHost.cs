using Engine.Hosting;
using GloamKnights.Boot;
using GloamKnights.Player;

namespace Game.Tests.Hud;

/// <summary>A headless run of the game's own scenes (all of them registered) over a settings folder of its own,
/// cleaned up with the run-long services the scenes leave behind.</summary>
public sealed class GameSceneHost : IDisposable
{
    private readonly TestGame game;

    public HeadlessHost Host => game.Host;

    public GameSceneHost()
    {
        game = new TestGame("scenes");
        Player_Controller.isSelecting = false;
        SceneCatalog.RegisterAll(Host.Runtime.Scenes);
    }

    /// <summary>Loads a scene of the game by name and lets it settle for a few frames.</summary>
    public void Load(string scene, int frames = 3)
    {
        Host.Runtime.Scenes.LoadNow(scene);
        Host.Step(frames);
    }

    /// <summary>Every component of that kind in the loaded scene and the run-long one, closed panels included.</summary>
    public List<T> All<T>() where T : class
    {
        var scenes = Host.Runtime.Scenes;
        return scenes.ActiveScene.RootObjects.Concat(scenes.Persistent.RootObjects)
            .SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true)).ToList();
    }

    public void Dispose() => game.Dispose();
}
