using Engine;
using Engine.Rendering;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Scenes;

/// <summary>
/// The game scene ("Ingame"): the level, the player at its start point and the camera that follows the player,
/// then one line per feature that hangs off them (interface, touch layer, menus…).
/// </summary>
public static class IngameScene
{
    public const string Name = "Ingame";
    public const string LevelMap = "levels/dev_room.tmj";

    // --- camera ---------------------------------------------------------------------------------------------------
    public const float CameraSize = 6.2f;
    public static readonly Vector2 CameraOffset = new(0, 1.5f);
    public const float CameraDamping = 0.04f;
    public static readonly Color Sky = new(33, 26, 46);

    public static void Build(Scene scene) => Build(scene, LevelMap);

    /// <summary>The game scene on another map (the development arena uses this).</summary>
    public static void Build(Scene scene, string levelMap)
    {
        var rt = Runtime.Current;
        GameLayers.Name();
        TemplateCatalog.RegisterAll(rt.Templates);
        ContentFolders.Use(rt);

        var level = LevelLoader.Load(levelMap);
        if (level is null) Log.Error($"The level {levelMap} could not be built; the player starts in an empty scene");
        var start = PlayerStart.Find();
        var spawn = start is not null ? (Vector2)start.Transform.Position : Vector2.Zero;
        if (start is null) Log.Warning($"{levelMap} has no player start; the player starts at the origin");

        var player = rt.Templates.Instantiate(PlayerTemplates.PlayerTemplate, spawn);
        var camera = BuildCamera(player);

        // --- features: one line each ----------------------------------------------------------------------------
        // Interface canvas, hearts and experience:   (hud)
        Hud.HudBuilder.Build(camera);
        HeartsHud.Build(player?.GetComponent<Player_Controller>(), HudBuilder.HudCanvas);
        // Touch layer:                              (player, touch controls)
        TouchLayer.Build();
        // Achievements, daily quests, skins, pets:   (progression)
        Progression.ProgressionBuilder.Build(player, camera);
        // Boss health bar:                          (bosses)
        if (HudBuilder.HudCanvas is not null) Bosses.BossBar_Manager.Build(HudBuilder.HudCanvas.Transform);
    }

    private static Camera BuildCamera(GameObject? player)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.PixelSnap = true;
        camera.IntegerScale = true;
        // Whole-pixel art without black bars: the room fills the window and the camera keeps the view inside it.
        camera.FillViewport = true;
        camera.BackgroundColor = Sky;
        camera.FollowDamping = CameraDamping;
        if (player is not null)
        {
            // The camera eases toward an anchor that stays on the player but inside the player's room.
            var anchor = new GameObject("CameraAnchor") { Tag = CameraFollower.FollowerTag };
            var follower = anchor.AddComponent<CameraFollower>();
            follower.target = player.Transform;
            follower.view = camera;
            follower.offset = CameraOffset;
            camera.FollowTarget = anchor.Transform;
            follower.Snap();
        }
        return camera;
    }
}
