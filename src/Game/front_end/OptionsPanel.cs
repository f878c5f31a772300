/*
 * Builds the title's options screen in code and returns its root, wiring each control to a
 * component on the panel, to a local function or to the menu manager. Two lists gather the
 * controls: one for the column that up and down walk, one for the bottom buttons. Their order is
 * the focus order, so the links are made once both are full, and the buttons that share a line are
 * then patched by hand. The controls and accessibility panels take this one's place while open and
 * hand focus back to the button that opened them.
 */
using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.FrontEnd;

/// <summary>
/// The title's options panel: screen (full screen, window size, vertical sync, frame cap), the music and effects
/// volumes, and the erase, support and back buttons. Every control is reachable with keyboard, pad and mouse; left
/// and right change the value of a focused choice.
/// </summary>
public static class OptionsPanel
{
    public const string Title = "OPCIONES";
    public const string ResolutionCaption = "RESOLUCIÓN", VsyncCaption = "VSYNC", FrameCapCaption = "LÍMITE FPS";
    public const string On = "SÍ", Off = "NO";
    public const string ControlsCaption = "CONTROLES", AccessibilityCaption = AccessibilityPanel.Title;
    public const string EraseCaption = "BORRAR DATOS", SupportCaption = "APÓYANOS", BackCaption = "VOLVER";
    public const string HelpCaption = "SOPORTE", StudioCaption = "ESTUDIO";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Row n sits at Top - n * Step below the panel's top edge, so row 7 is at -112 - 420 = -532. A
    /// Step of 60 against a height of 56 leaves a gap of 4 between rows.
    /// </summary>
    private const float RowWidth = 760, RowHeight = 56, Top = -112, Step = 60;

    public static RectTransform Build(Transform canvas, MainMenu_Manager manager)
    {
        // The two sub-panels are built on the canvas and not under this root, because hiding the
        // root would hide them with it.
        var root = UiKit.Stretched("OptionsMenu", canvas);
        UiKit.Fill(root, new Color(0x14, 0x0f, 0x1c, 0xb0));
        var panel = UiKit.Element("Panel", root.Transform, Centre, Centre, Vector2.Zero, new Vector2(880, 680));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -52), new Vector2(800, 56)), Title, TextSize.Heading, UiKit.Gold);

        // Added before the controls because its methods are their handlers. Its labels are
        // assigned afterwards; its text methods skip a label that is still null.
        var resolution = panel.GameObject.AddComponent<ResolutionManager>();
        var items = new List<Selectable>();

        var full = UiKit.Button("FullScreen", panel.Transform, new Vector2(0.5f, 1), new Vector2(0, Top), new Vector2(RowWidth, RowHeight), "button", ResolutionManager.FullscreenCaption, out var fullLabel);
        UiKit.Size(fullLabel, TextSize.Small);
        resolution.fullscreenButtonText = fullLabel;
        full.OnClick.AddListener(resolution.ToggleFullscreen);
        items.Add(full);

        // Both ends wrap, since SetResolution brings the index back into range: with 5 sizes,
        // stepping back from 0 gives 4.
        items.Add(Choice(panel.Transform, ResolutionCaption, Top - Step, out var resolutionValue, resolution.PreviousResolution, resolution.NextResolution));
        resolution.resolutionDropdown = resolutionValue;

        // Declared ahead of the local functions that capture them; the Choice calls below fill
        // them through their out parameter.
        UiText? vsyncValue = null, capValue = null;
        // Reads both values from the manager again instead of keeping a copy, so the rows follow
        // what it holds. Without a manager they show vsync on and the caption for a cap of 0.
        void ShowPacing()
        {
            var v = VsyncManager.Instance;
            if (vsyncValue is not null) vsyncValue.Value = v is null || v.vsyncOn ? On : Off;
            if (capValue is not null) capValue.Value = VsyncManager.CapCaption(v?.frameCap ?? 0);
        }
        void ToggleVsync()
        {
            VsyncManager.Instance?.SetVsync(!(VsyncManager.Instance?.vsyncOn ?? true));
            ShowPacing();
        }
        void StepCap(int by)
        {
            // A cap that is not in the table counts as index 0. Adding the length before the
            // remainder keeps a step back from going negative: with 4 caps, index 0 and by -1 give
            // (0 - 1 + 4) % 4 = 3.
            var caps = VsyncManager.FrameCaps;
            int at = Array.IndexOf(caps, VsyncManager.Instance?.frameCap ?? 0);
            VsyncManager.Instance?.SetFrameCap(caps[((at < 0 ? 0 : at) + by + caps.Length) % caps.Length]);
            ShowPacing();
        }
        // Vsync has two states, so left and right both flip it.
        items.Add(Choice(panel.Transform, VsyncCaption, Top - 2 * Step, out vsyncValue, ToggleVsync, ToggleVsync));
        items.Add(Choice(panel.Transform, FrameCapCaption, Top - 3 * Step, out capValue, () => StepCap(-1), () => StepCap(1)));
        // Choice leaves its value label empty, so the pacing rows depend on this listener for text
        // until one of them is used. It also picks up changes made elsewhere, such as the erase
        // button's reset.
        panel.GameObject.AddComponent<Foundation.OnEnableEvent>().onEnableEvent?.AddListener(ShowPacing);

        var sliders = panel.GameObject.AddComponent<VolumeSliders>();
        sliders.musicSlider = Volume(panel.Transform, MenuBuilders.MusicCaption, Top - 4 * Step);
        sliders.sfxSlider = Volume(panel.Transform, MenuBuilders.EffectsCaption, Top - 5 * Step);
        items.Add(sliders.musicSlider);
        items.Add(sliders.sfxSlider);

        // 760 / 2 - 8 = 372. With centres at -194 and 194, the pair spans -380 to -8 and 8 to 380:
        // flush with the full rows, with 16 between them.
        const float HalfRow = RowWidth / 2 - 8;
        var controlsButton = UiKit.Button("Controls", panel.Transform, new Vector2(0.5f, 1), new Vector2(-RowWidth / 4 - 4, Top - 6 * Step), new Vector2(HalfRow, RowHeight), "button", ControlsCaption, out var controlsLabel);
        UiKit.Size(controlsLabel, TextSize.Small);
        // Only the left button of the pair joins the column; the right one gets its links by hand
        // after the lists are linked.
        items.Add(controlsButton);
        var accessButton = UiKit.Button("Accessibility", panel.Transform, new Vector2(0.5f, 1), new Vector2(RowWidth / 4 + 4, Top - 6 * Step), new Vector2(HalfRow, RowHeight), "button", AccessibilityCaption, out var accessLabel);
        UiKit.Size(accessLabel, TextSize.Small);
        // The ads row (network ads on or off, the privacy page) in the gap above the bottom buttons.
        items.AddRange(Ads.AdsOptions.Build(panel.Transform, Top - 6 * Step - 56, RowWidth).controls);
        // Declared apart from its assignment because the callback captures the panel that Build is
        // still making. The callback must therefore not run before Build returns.
        ControlsPanel? controls = null;
        controls = ControlsPanel.Build(canvas, () =>
        {
            controls!.GameObject.SetActive(false);
            // The root is shown again before focus goes to a button inside it.
            root.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(controlsButton.GameObject);
        });
        controlsButton.OnClick.AddListener(() =>
        {
            root.GameObject.SetActive(false);
            controls.GameObject.SetActive(true);
            // A controls panel without a first cell opens with no new selection made.
            if (controls.FirstCell is { } first) EventSystem.Current?.SetSelectedGameObject(first.GameObject);
        });

        // The same exchange as for the controls panel, with focus returning to the accessibility
        // button.
        AccessibilityPanel? access = null;
        access = AccessibilityPanel.Build(canvas, () =>
        {
            access!.GameObject.SetActive(false);
            root.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(accessButton.GameObject);
        });
        accessButton.OnClick.AddListener(() =>
        {
            root.GameObject.SetActive(false);
            access.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(access.FirstRow.GameObject);
        });

        // The studio's pages: its support page, and its page for this platform.
        var helpButton = UiKit.Button("Help", panel.Transform, new Vector2(0.5f, 1), new Vector2(-RowWidth / 4 - 4, Top - 7 * Step), new Vector2(HalfRow, RowHeight), "button", HelpCaption, out var helpLabel);
        UiKit.Size(helpLabel, TextSize.Small);
        var help = helpButton.GameObject.AddComponent<OpenLink>();
        help.url = StudioLinks.Current.SupportUrl;
        helpButton.OnClick.AddListener(help.OpenURL);
        var studioButton = UiKit.Button("Studio", panel.Transform, new Vector2(0.5f, 1), new Vector2(RowWidth / 4 + 4, Top - 7 * Step), new Vector2(HalfRow, RowHeight), "button", StudioCaption, out var studioLabel);
        UiKit.Size(studioLabel, TextSize.Small);
        // Needs no address here: it fills its empty links from StudioLinks in Awake, while
        // OpenLink has to be given its url.
        var studio = studioButton.GameObject.AddComponent<OpenLinkByPlatform>();
        studioButton.OnClick.AddListener(studio.OpenURL);
        items.Add(helpButton);

        var erase = panel.GameObject.AddComponent<DeleteFilesButton>();
        var support = panel.GameObject.AddComponent<SupportButton>();
        // This order is also the left-to-right and focus order, and the middle entry is where the
        // column enters the row.
        var bottom = new (string Caption, string Look, Action Click)[]
        {
            (EraseCaption, "button_red", erase.DeleteFiles),
            (SupportCaption, "button", support.OpenPopUp),
            (BackCaption, "button", manager.CloseOptions),
        };
        var row = new List<Selectable>();
        for (int i = 0; i < bottom.Length; i++)
        {
            // i - 1 centres exactly three buttons, at -262, 0 and 262, with 18 between them; a
            // fourth would land at 524, outside the panel.
            var b = UiKit.Button(bottom[i].Caption, panel.Transform, new Vector2(0.5f, 0), new Vector2((i - 1) * 262, 56), new Vector2(244, RowHeight), bottom[i].Look, bottom[i].Caption, out var label);
            UiKit.Size(label, TextSize.Small);
            b.OnClick.AddListener(bottom[i].Click);
            row.Add(b);
        }
        // Has to come after the last Add and before the patches below, as it replaces the whole
        // Navigation of every listed control.
        LinkRowsAndColumns(items, row);
        // The accessibility button sits beside the controls button: left and right go between the two.
        var controlsNav = controlsButton.Navigation;
        // Up and down keep the links just made; the changed value is then assigned back to the
        // button.
        controlsNav.SelectOnRight = accessButton;
        controlsButton.Navigation = controlsNav;
        accessButton.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = controlsNav.SelectOnUp, SelectOnDown = controlsNav.SelectOnDown, SelectOnLeft = controlsButton };
        var helpNav = helpButton.Navigation;
        helpNav.SelectOnRight = studioButton;
        helpButton.Navigation = helpNav;
        // Help is last in the column, so the down link borrowed from it leads to the middle bottom
        // button.
        studioButton.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnUp = accessButton, SelectOnDown = helpNav.SelectOnDown, SelectOnLeft = helpButton };
        var accessNav = accessButton.Navigation;
        // Replaces the down link borrowed from the controls button, so the two right-hand buttons
        // lead straight to each other, past the ads row.
        accessNav.SelectOnDown = studioButton;
        accessButton.Navigation = accessNav;
        manager.firstSelectedOption = full;
        // Cancel leaves by the same call as the back button.
        panel.GameObject.AddComponent<CancelCloses>().close = manager.CloseOptions;
        return root;
    }

    /// <summary>A row with a caption on the left and a value on the right that left and right (or a click) change.</summary>
    internal static Selectable Choice(Transform panel, string caption, float y, out UiText value, Action previous, Action next)
    {
        var rt = UiKit.Element(caption, panel, new Vector2(0.5f, 1), Centre, new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        var image = UiKit.Picture(rt, "button", sliced: true);
        UiKit.Label(UiKit.Element("Caption", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 2), new Vector2(360, 40)), caption, TextSize.Small, UiKit.Bone, HorizontalAlignment.Left);
        // Starts empty: the caller owns the text and has to rewrite it from its own two actions.
        value = UiKit.Label(UiKit.Element("Value", rt.Transform, new Vector2(1, 0.5f), Centre, new Vector2(-190, 2), new Vector2(260, 40)), "", TextSize.Small, UiKit.White);
        // The arrows stand 150 to each side of the value's centre: -340, -190 and -40 from the
        // right edge.
        UiKit.Label(UiKit.Element("Less", rt.Transform, new Vector2(1, 0.5f), Centre, new Vector2(-340, 2), new Vector2(30, 40)), "<", TextSize.Small, UiKit.Gold);
        UiKit.Label(UiKit.Element("More", rt.Transform, new Vector2(1, 0.5f), Centre, new Vector2(-40, 2), new Vector2(30, 40)), ">", TextSize.Small, UiKit.Gold);
        var choice = rt.GameObject.AddComponent<ChoiceButton>();
        choice.TargetGraphic = image;
        choice.previous = previous;
        choice.next = next;
        return choice;
    }

    private static Slider Volume(Transform panel, string caption, float y)
    {
        var slider = MenuBuilders.VolumeSlider(panel, caption, y);
        // The builder returns the slider, but the row to resize is its parent, which must exist
        // and carry a RectTransform.
        var row = slider.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        row.SizeDelta = new Vector2(RowWidth, RowHeight);
        return slider;
    }

    /// <summary>Up and down walk the column (wrapping through the bottom row); left and right walk the bottom row.</summary>
    private static void LinkRowsAndColumns(List<Selectable> column, List<Selectable> row)
    {
        // With three buttons this is index 1. Neither list may be empty, because the row's middle
        // and the column's ends are read without a check.
        var middle = row[row.Count / 2];
        for (int i = 0; i < column.Count; i++)
        {
            var nav = new Navigation { Mode = NavigationMode.Explicit };
            nav.SelectOnUp = i == 0 ? middle : column[i - 1];
            nav.SelectOnDown = i == column.Count - 1 ? middle : column[i + 1];
            // Choices and sliders use left and right themselves.
            column[i].Navigation = nav;
        }
        for (int i = 0; i < row.Count; i++)
        {
            var nav = new Navigation { Mode = NavigationMode.Explicit };
            nav.SelectOnUp = column[^1];
            nav.SelectOnDown = column[0];
            // Wraps at both ends: from index 0 of 3, left gives (0 + 3 - 1) % 3 = 2.
            nav.SelectOnLeft = row[(i + row.Count - 1) % row.Count];
            nav.SelectOnRight = row[(i + 1) % row.Count];
            row[i].Navigation = nav;
        }
    }
}
