/*
 * Assembles the game scene's pop-up, death menu, pause menu and screen effects as trees of
 * interface objects, and connects each to the component that runs it. HudBuilder.Build calls the
 * four builders that take a parent, handing them the "Menus" object. Each creates its canvas at a
 * HudBuilder order, adds the manager to that canvas, fills the manager's public fields and wires
 * the clicks. The pop-up and the two menus then switch off only the panel below the canvas, so the
 * manager's own object stays active to open it later. Positions are offsets from an anchor with y
 * pointing up, so going down from a top anchor is negative.
 */
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud.Audio;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>Builds the game scene's menus and screen effects from the interface sheet. Texts are the game's own.</summary>
public static class MenuBuilders
{
    public const string PauseTitle = "PAUSA";
    /// <summary>
    /// These captions are also used as object names in the pause menu, and RestartCaption is shared
    /// with the death menu, so a new wording there changes both menus.
    /// </summary>
    public const string ContinueCaption = "CONTINUAR", RestartCaption = "REINICIAR", MainMenuCaption = "MENÚ PRINCIPAL", SkinEditorCaption = "EDITOR DE SKINS";
    public const string MusicCaption = "MÚSICA", EffectsCaption = "EFECTOS";
    public const string DeathTitle = "HAS CAÍDO", DeathMessage = "Mira un anuncio para volver a la batalla", ReviveCaption = "REVIVIR";
    /// <summary>
    /// The level is a linear ratio: 0.0001 is 20 * log10(0.0001) = -80 dB, while 0 would have no
    /// finite value. One key press moves the slider by a tenth, for example from 1 to 0.9.
    /// </summary>
    public const float SliderStep = 0.1f, SliderMin = 0.0001f;

    /// <summary>
    /// Used both as anchor and as pivot. As a pivot it makes the position name the element's
    /// middle: a button 64 high at y -124 covers -92 to -156.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // --- pop-up ----------------------------------------------------------------------------------------------------

    public static PopUpManager PopUp(Transform parent)
    {
        var canvas = UiKit.Canvas("PopUps", HudBuilder.PopUpOrder, parent);
        var popUp = UiKit.Stretched("PopUp", canvas.Transform);
        UiKit.Fill(popUp, new Color(0x14, 0x0f, 0x1c, 0xa0));
        var panel = UiKit.Element("Panel", popUp.Transform, Centre, Centre, Vector2.Zero, new Vector2(720, 360));
        UiKit.Picture(panel, "panel", sliced: true);

        // The manager sits on the canvas and not on the PopUp object, which is switched off below;
        // the dimming fill and the panel both hang under PopUp, so they appear and vanish
        // together.
        var manager = canvas.GameObject.AddComponent<PopUpManager>();
        manager.popUp = popUp.GameObject;
        manager.popUpRealPanel = panel.Transform;
        manager.ogScale = Vector2.One;
        manager.title = UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -52), new Vector2(640, 48)), "", TextSize.Body, UiKit.Gold);
        var msg = UiKit.Label(UiKit.Element("Message", panel.Transform, Centre, Centre, new Vector2(0, 16), new Vector2(640, 156)), "", TextSize.Small, UiKit.White);
        msg.Wrap = true;
        msg.LineSpacing = 2;
        manager.message = msg;

        var button = UiKit.Element("Button", panel.Transform, new Vector2(0.5f, 0), Centre, new Vector2(0, 64), new Vector2(320, 72));
        var look = button.GameObject.AddComponent<Image>();
        look.Color = Color.Transparent; // the looks below draw the button; this only catches the pointer
        manager.button = button.GameObject.AddComponent<Button>();
        // The button's own image is transparent, so a state transition on it would have nothing
        // visible to change; what the player sees comes from the two looks.
        manager.button.Transition = Transition.None;
        // Both looks fill the same button rectangle, one for a plain button and one for a button
        // that leads to an ad. The order of these two calls fixes the order of manager.buttonText:
        // the normal label is item 0, the ad label item 1.
        manager.normalButtonAppereance = Look(button.Transform, "Normal", "button", false, manager);
        manager.adButtonAppereance = Look(button.Transform, "Ad", "button_ad", true, manager);

        var close = UiKit.Element("Close", panel.Transform, new Vector2(1, 1), Centre, new Vector2(-6, -6), new Vector2(9 * UiKit.Px * 1.5f, 9 * UiKit.Px * 1.5f));
        manager.closeButton = UiKit.PictureButton(close, "close");

        popUp.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Builds one face of the pop-up's button, stretched over it, and appends its label to
    /// manager.buttonText. The pictures do not take the pointer, so a press reaches the transparent
    /// image on the button itself.
    /// </summary>
    private static GameObject Look(Transform button, string name, string sprite, bool ad, PopUpManager manager)
    {
        var look = UiKit.Stretched(name, button);
        var image = UiKit.Picture(look, sprite, sliced: true);
        image.RaycastTarget = false;
        var labelRect = UiKit.Stretched("Label", look.Transform);
        // With an ad mark the label moves 24 to the right: the mark below starts 14 from the left
        // edge and is 44 wide, so it takes up the space as far as 58.
        labelRect.AnchoredPosition = new Vector2(ad ? 24 : 0, UiKit.Px / 2);
        manager.buttonText.Add(UiKit.Label(labelRect, "", TextSize.Small, UiKit.White));
        if (ad)
        {
            var icon = UiKit.Picture(UiKit.Element("AdMark", look.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 2), new Vector2(11 * 4, 12 * 4)), "ad_icon");
            icon.RaycastTarget = false;
        }
        return look.GameObject;
    }

    // --- death menu ------------------------------------------------------------------------------------------------

    public static DeathMenu_Manager DeathMenu(Transform parent)
    {
        var canvas = UiKit.Canvas("DeathMenu", HudBuilder.MenuOrder, parent);
        // Anchor and pivot are both at the top middle, so y is the distance of the panel's top
        // edge from the canvas top. At ParkedY (1350) the panel, 400 high, has its lower edge 950
        // above the canvas; at ShownY (-160) its top edge is 160 below the canvas top.
        var panel = UiKit.Element("DeathPanel", canvas.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, DeathMenu_Manager.ParkedY), new Vector2(720, 400));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -56), new Vector2(600, 56)), DeathTitle, TextSize.Heading, new Color(0xef, 0x8a, 0x48));
        var msg = UiKit.Label(UiKit.Element("Message", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -120), new Vector2(660, 40)), DeathMessage, TextSize.Small, UiKit.Bone);
        msg.Wrap = true;

        var barBack = UiKit.Element("Bar", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -172), new Vector2(480, 24));
        UiKit.Picture(barBack, "bar_back", sliced: true);
        // The fill is 16 narrower than the bar, which leaves 8 of the frame visible at each end.
        var fillRect = UiKit.Element("Fill", barBack.Transform, Centre, Centre, Vector2.Zero, new Vector2(480 - 16, UiKit.ArtSize("bar_fill").Y));
        var fill = UiKit.Picture(fillRect, "bar_fill");
        // A filled image is cut off by FillAmount instead of being resized, so the countdown only
        // writes the share of time left: 6 of 8 seconds gives 0.75.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 1f;

        // Closing switches the panel off and only afterwards releases the input and the pause
        // lock, so the component that runs it lives on the canvas, outside the panel.
        var manager = canvas.GameObject.AddComponent<DeathMenu_Manager>();
        manager.deathMenuOverlay = panel;
        manager.fillBar = fill;

        // Both buttons must stay under the panel: the manager turns them on and off through a
        // CanvasGroup that it puts on the panel.
        var revive = UiKit.Button("Revive", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(320, 76), "button_ad", ReviveCaption, out var reviveLabel);
        reviveLabel.RectTransform.AnchoredPosition = new Vector2(24, UiKit.Px / 2);
        var mark = UiKit.Picture(UiKit.Element("AdMark", revive.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 2), new Vector2(11 * 4, 12 * 4)), "ad_icon");
        mark.RaycastTarget = false;
        revive.OnClick.AddListener(manager.RevivirJugador);
        // This is the button that the opening shrinks to nothing, grows back after the slide and
        // then gives the keyboard and gamepad focus.
        manager.buttonToSelect = revive;

        var restart = UiKit.Button("Restart", panel.Transform, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(260, 60), "button_red", RestartCaption, out var restartLabel);
        UiKit.Size(restartLabel, TextSize.Small);
        restart.OnClick.AddListener(manager.ReiniciarPartida);

        panel.GameObject.SetActive(false);
        return manager;
    }

    // --- pause menu ------------------------------------------------------------------------------------------------

    public static Menu_Manager PauseMenu(Transform parent)
    {
        var canvas = UiKit.Canvas("PauseMenu", HudBuilder.MenuOrder, parent);
        var manager = canvas.GameObject.AddComponent<Menu_Manager>();
        var menu = UiKit.Stretched("Menu", canvas.Transform);
        UiKit.Fill(menu, new Color(0x14, 0x0f, 0x1c, 0xb0));
        manager.menu = menu.GameObject;

        var panel = UiKit.Element("Panel", menu.Transform, Centre, Centre, Vector2.Zero, new Vector2(680, 660));
        UiKit.Picture(panel, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", panel.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -52), new Vector2(500, 56)), PauseTitle, TextSize.Heading, UiKit.Gold);

        // The order here is both the order on screen, top to bottom, and the order in which the
        // focus moves.
        var buttons = new (string Caption, string Look, Action Click)[]
        {
            (ContinueCaption, "button", manager.Continue),
            (RestartCaption, "button", manager.Reiniciar),
            (MainMenuCaption, "button", manager.Salir),
            (SkinEditorCaption, "button", manager.GoToSkinEditor),
        };
        Selectable? previous = null;
        var made = new List<Selectable>();
        for (int i = 0; i < buttons.Length; i++)
        {
            // Rows are 78 apart and 64 high, leaving a gap of 14: the four buttons sit at -124,
            // -202, -280 and -358, and the sliders follow from -450. A fifth button would land at
            // -436, on top of the music slider.
            var b = UiKit.Button(buttons[i].Caption, panel.Transform, new Vector2(0.5f, 1), new Vector2(0, -124 - i * 78), new Vector2(400, 64), buttons[i].Look, buttons[i].Caption, out _);
            b.OnClick.AddListener(buttons[i].Click);
            // The first entry becomes the manager's button to select, so whatever is put first in
            // the array takes that role.
            if (i == 0) manager.buttonToSelect = b;
            made.Add(b);
            previous = b;
        }
        _ = previous;

        var sliders = panel.GameObject.AddComponent<VolumeSliders>();
        sliders.musicSlider = VolumeSlider(panel.Transform, MusicCaption, -450);
        sliders.sfxSlider = VolumeSlider(panel.Transform, EffectsCaption, -530);
        made.Add(sliders.musicSlider);
        made.Add(sliders.sfxSlider);
        // Controls are added in the order they appear down the panel, because LinkVertically links
        // neighbours in the list and does not look at positions.
        made.AddRange(Ads.AdsOptions.Build(panel.Transform, -610).controls);
        LinkVertically(made);

        menu.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Builds one labelled row and returns its slider with only the fill picture listening; the
    /// caller hands it to VolumeSliders. The fill is 244 wide in a track of 260, so 8 stays free at
    /// each end.
    /// </summary>
    public static Slider VolumeSlider(Transform panel, string caption, float y)
    {
        var row = UiKit.Element(caption, panel, new Vector2(0.5f, 1), Centre, new Vector2(0, y), new Vector2(460, 56));
        UiKit.Label(UiKit.Element("Label", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(170, 40)), caption, TextSize.Small, UiKit.Bone, HorizontalAlignment.Left);
        var track = UiKit.Element("Track", row.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(260, 28));
        var back = UiKit.Picture(track, "bar_back", sliced: true);
        var fillArea = UiKit.Element("Fill", track.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(244, UiKit.ArtSize("slider_fill").Y));
        var fill = UiKit.Picture(fillArea, "slider_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var handleArea = UiKit.Stretched("HandleArea", track.Transform);
        // The slider stretches its handle over the track's height; the size here is what the picture adds to it.
        var handleSize = UiKit.ArtSize("slider_handle");
        var handle = UiKit.Element("Handle", handleArea.Transform, new Vector2(0, 0.5f), Centre, Vector2.Zero, new Vector2(handleSize.X, handleSize.Y - 28));
        UiKit.Picture(handle, "slider_handle");
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = back;
        slider.HandleRect = handle;
        // The mixer's floor is silence already; the lowest step stays above 0 so the level is never log10(0).
        slider.MinValue = SliderMin;
        slider.MaxValue = 1f;
        slider.KeyboardStep = SliderStep;
        // The value goes straight into FillAmount, which works because the slider's range is
        // practically 0 to 1; another maximum would need scaling here.
        slider.OnValueChanged.AddListener(v => fill.FillAmount = v);
        // Setting the value without notifying skips the listener above, so the fill is set to
        // match by hand.
        slider.SetValueWithoutNotify(1f);
        fill.FillAmount = 1f;
        return slider;
    }

    /// <summary>
    /// Links the items into a ring for the up and down keys, replacing the navigation they had.
    /// Adding Count - 1 instead of subtracting 1 keeps the index from going negative: with 7 items,
    /// up from 0 gives 6 and down from 6 gives 0. An empty list does nothing, and a single item
    /// links to itself.
    /// </summary>
    public static void LinkVertically(List<Selectable> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            var nav = new Navigation { Mode = NavigationMode.Explicit };
            nav.SelectOnUp = items[(i + items.Count - 1) % items.Count];
            nav.SelectOnDown = items[(i + 1) % items.Count];
            items[i].Navigation = nav;
        }
    }

    // --- screen effects ------------------------------------------------------------------------------------------

    public static Canvas_Manager ScreenEffects(Transform parent, Camera camera)
    {
        // One order below the HUD, so the vignette darkens the world but not the counters; its
        // picture lets the pointer through.
        var vignetteCanvas = UiKit.Canvas("Vignette", HudBuilder.HudOrder - 1, parent);
        var edge = UiKit.Stretched("Edge", vignetteCanvas.Transform);
        var edgeImage = UiKit.Picture(edge, "vignette");
        edgeImage.RaycastTarget = false;
        var vignette = vignetteCanvas.GameObject.AddComponent<VignetteEffect>();
        vignette.vignetteImage = edgeImage;
        vignette.baseColor = Color.Transparent;
        edgeImage.Color = vignette.baseColor;
        vignette.vignetteSettings = VignetteEffect.LoadSettings();

        var coverCanvas = UiKit.Canvas("Covers", HudBuilder.CoverOrder, parent);
        var manager = coverCanvas.GameObject.AddComponent<Canvas_Manager>();
        // Canvas_Manager shakes this camera; without one it ignores shake requests.
        manager.virtualCamera = camera;

        // The level card sits under the scene cover so a scene change covers it too.
        var cardCover = Cover(coverCanvas.Transform, "LevelCover");
        // Created after its own cover and before the scene cover, which places the card between
        // the two.
        var card = UiKit.Element("LevelCard", coverCanvas.Transform, Centre, Centre, Vector2.Zero, new Vector2(760, 240));
        var cardImage = UiKit.Picture(card, "panel", sliced: true);
        var level = coverCanvas.GameObject.AddComponent<LevelOverlayTransition>();
        level.overlayTrans = cardCover;
        level.background = cardImage;
        level.worldText = UiKit.Label(UiKit.Element("World", card.Transform, Centre, Centre, new Vector2(0, 36), new Vector2(720, 60)), "", TextSize.Heading, UiKit.Gold);
        level.floorText = UiKit.Label(UiKit.Element("Floor", card.Transform, Centre, Centre, new Vector2(0, -44), new Vector2(720, 44)), "", TextSize.Small, UiKit.Bone);
        // The level card starts hidden: texts and card are switched off, while its cover stays
        // active and is moved out above the screen. The scene cover gets no such move and so
        // begins over the screen.
        level.worldText.GameObject.SetActive(false);
        level.floorText.GameObject.SetActive(false);
        card.GameObject.SetActive(false);
        cardCover.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, cardCover.outPositionY);
        manager.levelOverlay = level;
        manager.worldText = level.worldText;
        manager.floorText = level.floorText;

        // Every scene opens under this cover, which slides away after a second.
        manager.overlayTransition = Cover(coverCanvas.Transform, "SceneCover");
        manager.overlayTransition.hidesRoomFromEnemies = true;
        // While it covers the screen a scene is loading or settling: it says so, with a flickering lantern.
        LoadingSign.Build(manager.overlayTransition.Transform);
        return manager;
    }

    /// <summary>
    /// Builds a full-screen sheet with a coloured strip along its lower edge. The caller decides
    /// where it starts; here it is left in the covering position.
    /// </summary>
    private static OverlayTransition Cover(Transform parent, string name)
    {
        var rt = UiKit.Stretched(name, parent);
        rt.SizeDelta = new Vector2(0, 40); // a little taller than the screen: no seam at the edges while it slides
        UiKit.Fill(rt, UiKit.Night).RaycastTarget = false;
        var edge = UiKit.Element("Edge", rt.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 12));
        // Stretches the strip across the cover's whole width, so its own width of 0 means "as wide
        // as the cover". Its pivot is at its top, so its 12 units hang below the cover's edge.
        edge.AnchorMin = new Vector2(0, 0);
        edge.AnchorMax = new Vector2(1, 0);
        UiKit.Fill(edge, new Color(0x9a, 0x6a, 0x2a)).RaycastTarget = false;
        var cover = rt.GameObject.AddComponent<OverlayTransition>();
        cover.inPositionY = 0f;
        // The distance must clear the cover's extra height of 40 and the strip of 12: at the
        // reference height, moving up by that height plus 80 leaves at least 28 between the strip
        // and the top of the screen.
        cover.outPositionY = UiKit.ReferenceResolution.Y + 80f;
        return cover;
    }
}
