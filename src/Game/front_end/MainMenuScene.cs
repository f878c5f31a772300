/*
 * Builds the title scene in code and hands its parts to a MainMenu_Manager, which runs the menu
 * from then on. Build first sets up content, run services, camera and event system, then makes the
 * manager, because the buttons and the options panel need it as they are created. The helpers each
 * add one layer under the title canvas, and what the manager must later show, hide or fade is
 * stored in its fields. The class itself keeps no state between calls.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;
using GloamKnights.Foundation;

namespace GloamKnights.FrontEnd;

/// <summary>
/// The title scene (build index 0, where every run starts): the painted backdrop and the game's name, the main
/// buttons, the options panel, the loading panel shown after start, the scene cover and the pop-up. The services
/// that live for the whole run are made here.
/// </summary>
public static class MainMenuScene
{
    public const string Name = GameScenes.Title;

    public const string GameTitle = "GLOAM KNIGHTS", Tagline = "La noche es larga, pero no eterna";
    public const string StartCaption = "JUGAR", OptionsCaption = "OPCIONES", AchievementsCaption = "LOGROS", QuitCaption = "SALIR";
    public const string LoadingCaption = "CARGANDO...";

    public const string BackdropSheet = "ui/title", BackdropFrame = "title_backdrop";
    /// <summary>Canvas units per backdrop pixel.</summary>
    public const int BackdropPixel = 8;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 ButtonSize = new(380, 64);

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        ContentFolders.Use(rt);
        RunServices.Ensure();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = UiKit.Night;
        UiKit.EventSystem();

        var music = HudBuilder.BuildMusic(MusicLibrary.MenuTheme);
        // The manager shares the music's object because its Start looks there for the AudioSource
        // when menuMusic is unset; the start sequence fades that source out.
        var manager = music.GameObject.AddComponent<MainMenu_Manager>();

        var canvas = UiKit.Canvas("Title", HudBuilder.MenuOrder);
        Backdrop(canvas.Transform);

        var main = UiKit.Stretched("MainMenu", canvas.Transform);
        manager.MainMenu = main.GameObject;
        TitleLines(main.Transform);
        // The order matters twice: it sets the places from top to bottom, and the code below takes
        // entry 0 as the first focus and entry 1 as the options button, which regains focus when
        // the options close.
        var buttons = new (string Caption, Action Click)[]
        {
            (StartCaption, manager.OnStartButtonClicked),
            (OptionsCaption, manager.OnOptionsButtonClicked),
            (AchievementsCaption, manager.OnAchievementsButtonClicked),
            (QuitCaption, manager.OnQuitButtonClicked),
        };
        var made = new List<Selectable>();
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows step down 78 units from 330, giving 330, 252, 174 and 96; with buttons 64 high
            // that leaves a gap of 14. A fifth entry would land at 18.
            var b = UiKit.Button(buttons[i].Caption, main.Transform, new Vector2(0.5f, 0), new Vector2(0, 330 - i * 78), ButtonSize,
                i == 0 ? "button_red" : "button", buttons[i].Caption, out _);
            b.OnClick.AddListener(buttons[i].Click);
            made.Add(b);
        }
        MenuBuilders.LinkVertically(made);
        manager.firstSelectedButton = made[0];
        manager.optionsButton = made[1];
        if (EventSystem.Current is { } es) es.FirstSelectedGameObject = made[0].GameObject;

        var options = OptionsPanel.Build(canvas.Transform, manager);
        manager.OptionsMenu = options.GameObject;
        // Starts hidden while the main panel shows; the manager swaps the two panels' active
        // states when the options open and close.
        options.GameObject.SetActive(false);

        manager.loadingScreen = LoadingPanel(canvas.Transform, out manager.loadingStatus);
        manager.openAchievements = () => Progression.AchievementListView.Open();

        var shared = new GameObject("Menus");
        // The start sequence fades this transition out before it brings up the loading panel.
        manager.overlayTransition = MenuBuilders.ScreenEffects(shared.Transform, camera).overlayTransition;
        MenuBuilders.PopUp(shared.Transform);
    }

    private static void Backdrop(Transform canvas)
    {
        // A missing sheet and a missing frame both end as null here, so either one leaves only the
        // camera's background colour behind the menu.
        var sprite = SpriteSheetCache.Of(Runtime.Current).Get(BackdropSheet)?.Get(BackdropFrame);
        if (sprite is null)
        {
            Log.Warning($"The title backdrop {BackdropSheet}/{BackdropFrame} is missing; the title shows a plain night");
            return;
        }
        // The size follows the frame, so a frame 100 pixels wide would span 800 canvas units.
        var size = new Vector2(sprite.Rect.Width * BackdropPixel, sprite.Rect.Height * BackdropPixel);
        var rt = UiKit.Element("Backdrop", canvas, Centre, Centre, Vector2.Zero, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        // The picture is decoration and must not catch pointer input.
        image.RaycastTarget = false;
    }

    private static void TitleLines(Transform parent)
    {
        // The same text set 6 units right and 6 down from the gold title (-136 against -130), made
        // first so that the title is the later sibling. Move both together.
        var shadow = UiKit.Label(UiKit.Element("TitleShadow", parent, new Vector2(0.5f, 1), Centre, new Vector2(6, -136), new Vector2(1200, 120)), GameTitle, TextSize.Display, UiKit.Outline);
        shadow.RaycastTarget = false;
        UiKit.Label(UiKit.Element("Title", parent, new Vector2(0.5f, 1), Centre, new Vector2(0, -130), new Vector2(1200, 120)), GameTitle, TextSize.Display, UiKit.Gold);
        UiKit.Label(UiKit.Element("Tagline", parent, new Vector2(0.5f, 1), Centre, new Vector2(0, -222), new Vector2(1000, 40)), Tagline, TextSize.Small, UiKit.Bone);
    }

    private static CanvasGroup LoadingPanel(Transform canvas, out UiText status)
    {
        var panel = UiKit.Stretched("Loading", canvas);
        UiKit.Fill(panel, UiKit.Night);
        // The manager animates this group's alpha from 0 to 1, which fades the fill and both
        // labels as one.
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        UiKit.Label(UiKit.Element("Caption", panel.Transform, Centre, Centre, Vector2.Zero, new Vector2(800, 60)), LoadingCaption, TextSize.Heading, UiKit.Gold);
        status = UiKit.Label(UiKit.Element("Status", panel.Transform, Centre, Centre, new Vector2(0, -70), new Vector2(900, 40)), "", TextSize.Small, UiKit.Bone);
        // Stays inactive until the manager activates it, once the cover has had its second.
        panel.GameObject.SetActive(false);
        return group;
    }
}
