using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.World;
using Microsoft.Xna.Framework;

namespace GloamKnights.Scenes;

/// <summary>
/// The game scene ("Ingame"): the level, the player in its first room (or the room <c>--room</c> names), the
/// camera with its anchor and the painted backdrop, then one line per feature that hangs off them (interface,
/// touch layer, menus…). The development rooms build through the same code on their own maps.
/// </summary>
public static class IngameScene
{
    public const string Name = GameScenes.Ingame;
    public const string LevelMap = "levels/ingame.tmj";
    public const string DevRoomScene = "DevRoom", DevRoomMap = "levels/dev_room.tmj";

    // --- camera ---------------------------------------------------------------------------------------------------
    /// <summary>Half the view's height in world units: 180 art pixels high, so the world's whole-pixel scale steps
    /// with the window's height exactly as the interface's does (4 screen pixels per art pixel at 720, 6 at 1080).</summary>
    public const float CameraSize = 7.5f;
    public static readonly Vector2 CameraOffset = new(0, 1.5f);
    public const float CameraDamping = 0.04f;
    public static readonly Color Sky = new(33, 26, 46);
    /// <summary>The world's backdrop shows dimmed behind the door card.</summary>
    public static readonly Color CardBackdropTint = new(110, 104, 128);
    public const float CardBackdropScale = 4f;

    public static void Build(Scene scene) => Build(scene, LevelMap);

    /// <summary>The game scene on another map (the development rooms use this).</summary>
    public static void Build(Scene scene, string levelMap)
    {
        var rt = Runtime.Current;
        GameLayers.Name();
        TemplateCatalog.RegisterAll(rt.Templates);
        ContentFolders.Use(rt);

        var level = LevelLoader.Load(levelMap);
        if (level is null) Log.Error($"The level {levelMap} could not be built; the player starts in an empty scene");
        var start = LevelStart.Prepare(level, levelMap == LevelMap ? LevelStart.RequestedRoom : null);
        if (level is not null && start.Room is null && PlayerStart.Find() is null) Log.Warning($"{levelMap} has no player start; the player starts at the origin");

        var player = rt.Templates.Instantiate(PlayerTemplates.PlayerTemplate, start.Spawn);
        // A replaced weapon or shield is put down on a stand of its own, so nothing the player owned is lost.
        if (player?.GetComponent<Player_Controller>() is { } knight)
        {
            knight.weaponItem = rt.Templates.Get(StandTemplates.WeaponDrop);
            knight.shieldItem = rt.Templates.Get(StandTemplates.ShieldDrop);
        }
        var camera = BuildCamera(player);
        var backdrop = BuildBackdrop(camera, start.World);

        // --- features: one line each ----------------------------------------------------------------------------
        // Interface canvas, hearts and experience:   (hud)
        HudBuilder.Build(camera, start.World.Music);
        HeartsHud.Build(player?.GetComponent<Player_Controller>(), HudBuilder.HudCanvas);
        // The backdrop, card backdrop and overlay the doors change:   (world)
        WireScreenPictures(backdrop, start.World);
        // Touch layer:                              (player, touch controls)
        TouchLayer.Build();
        // Achievements, daily quests, skins, pets:   (progression)
        Progression.ProgressionBuilder.Build(player, camera);
        // Dialogue box for the characters who talk:   (dialogue)
        Dialogue.DialogueBoxBuilder.Build();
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
            // The camera eases toward the anchor, which follows the player's x and stays inside the player's room.
            var anchor = new GameObject("CameraAnchor") { Tag = GameTags.Follower };
            var follower = anchor.AddComponent<FollowCameraObject_Script>();
            follower.player = player.GetComponent<Player_Controller>();
            follower.view = camera;
            follower.offset = CameraOffset;
            camera.FollowTarget = anchor.Transform;
            follower.CentrarJugador();
        }
        return camera;
    }

    private static SpriteRenderer BuildBackdrop(Camera camera, LevelWorlds.Info world)
    {
        var go = new GameObject("Backdrop");
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = LevelWorlds.Backdrop(world);
        picture.SortingLayerName = ScreenBackdrop.SortingLayer;
        picture.SortingOrder = ScreenBackdrop.SortingOrder;
        var follow = go.AddComponent<ScreenBackdrop>();
        follow.view = camera;
        follow.picture = picture;
        return picture;
    }

    /// <summary>Hands the screen pictures to the scene's canvas manager: the world backdrop, its dimmed copy under
    /// the door card's cover, and the world's drifting overlay.</summary>
    private static void WireScreenPictures(SpriteRenderer backdrop, LevelWorlds.Info world)
    {
        var canvas = GameObject.FindObjectOfType<Canvas_Manager>(includeInactive: true);
        if (canvas is null) return;
        canvas.background = backdrop;

        var cover = canvas.levelOverlay?.overlayTrans;
        if (cover is not null)
        {
            // At four screen pixels an art pixel (the game's own size at 720 lines), from the bottom: it overflows
            // the screen a little rather than stretching out of shape.
            var sprite = LevelWorlds.Backdrop(world);
            var size = sprite is null ? UiKit.ReferenceResolution : new Vector2(sprite.Rect.Width, sprite.Rect.Height) * CardBackdropScale;
            var card = UiKit.Element("WorldBackdrop", cover.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, size);
            var image = card.GameObject.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = CardBackdropTint;
            image.RaycastTarget = false;
            canvas.BGUI = image;
        }

        var overlayCanvas = UiKit.Canvas("WorldOverlay", HudBuilder.HudOrder - 2);
        var overlayRect = UiKit.Stretched("Overlay", overlayCanvas.Transform);
        var overlay = overlayRect.GameObject.AddComponent<Image>();
        overlay.Sprite = LevelWorlds.Overlay(world);
        overlay.RaycastTarget = false;
        canvas.overlay = overlay;
    }
}
