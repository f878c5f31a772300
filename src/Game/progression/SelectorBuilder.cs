/*
 * Builds the two browsing menus in code and wires them to their managers. Skins and Pets each
 * create a canvas, put the manager on it, let BuildStrip make the shared strip, then copy parts of
 * the returned Strip into the manager's fields and attach the manager's methods to the buttons.
 * Skins also calls BuildList and BuildCodeBox, which fill further fields of the same manager.
 * Nothing is remembered here between calls: afterwards the manager holds the references, and the
 * strip and panels are left inactive.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.Player.Equipment;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Progression;

/// <summary>
/// The skin and pet selectors: a strip along the bottom of the screen (the camera zooms onto the knight above it)
/// with the browse arrows, the name and price, and the buy and use buttons; the skin selector adds the grid list,
/// the code box and the way to the editor.
/// </summary>
public static class SelectorBuilder
{
    /// <summary>
    /// Animator controller name given to the card of both strips, so changing it affects both
    /// selectors.
    /// </summary>
    public const string Graph = "ui/selector";
    public const string UseCaption = "USAR", BuyCaption = "COMPRAR", ListCaption = "LISTA", CodeCaption = "CÓDIGO", EditorCaption = "EDITOR";
    public const string ListTitle = "SKINS", CodeTitle = "CANJEAR CÓDIGO", CodeHint = "Escribe un código", RedeemCaption = "CANJEAR", Loading = "Descargando skin...";
    public const float SoundVolume = 0.7f;
    /// <summary>
    /// Base size for both selectors; Pets adds 92 to the height, giving 980 by 288.
    /// </summary>
    public static readonly Vector2 StripSize = new(980, 196);
    /// <summary>
    /// Serves as anchor and as pivot. As a pivot it makes a position mean the element's middle:
    /// Card, at y -58 and 96 tall, spans 10 to 106 below the strip's top.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Carries the finished parts from BuildStrip to Skins or Pets. The null! initialisers silence
    /// the compiler's null checks, so BuildStrip must assign each field before it returns; a new
    /// field left out there would only show up as a null at run time.
    /// </summary>
    private sealed class Strip
    {
        public RectTransform Root = null!;
        public Animator Animator = null!;
        public UiText Name = null!, Cost = null!;
        public Image CostIcon = null!;
        public Button Previous = null!, Next = null!, Use = null!, Buy = null!, Close = null!;
        public AudioSource Sound = null!;
    }

    /// <summary>
    /// Makes the parts both selectors share and attaches no click listeners, since the two managers
    /// have different methods. The currency is a picture name, used both to size the price icon and
    /// to draw it. Name and price hang under the card that has the animator, while the arrows and
    /// buttons hang directly under the root.
    /// </summary>
    private static Strip BuildStrip(Transform canvas, string name, string currency)
    {
        var s = new Strip();
        // Anchor and pivot are both at the bottom centre, so the strip rests 16 above the screen's
        // lower edge and the extra height Pets sets later extends it upward only.
        s.Root = UiKit.Element(name, canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), StripSize);
        UiKit.Picture(s.Root, "panel_dark", sliced: true);
        var card = UiKit.Element("Card", s.Root.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -58), new Vector2(420, 96));
        s.Animator = card.GameObject.AddComponent<Animator>();
        s.Animator.ControllerName = Graph;
        s.Name = UiKit.Label(UiKit.Element("Name", card.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -24), new Vector2(420, 48)), "", TextSize.Body, UiKit.Gold);
        var cost = UiKit.Element("Cost", card.Transform, new Vector2(0.5f, 0), Centre, new Vector2(0, 20), new Vector2(220, 40));
        s.CostIcon = UiKit.Picture(UiKit.Element("Icon", cost.Transform, new Vector2(0, 0.5f), Centre, new Vector2(18, 0), UiKit.ArtSize(currency)), currency);
        s.CostIcon.RaycastTarget = false;
        s.Cost = UiKit.Label(UiKit.Element("Price", cost.Transform, Centre, Centre, new Vector2(20, 2), new Vector2(170, 40)), "", TextSize.Small, UiKit.White, HorizontalAlignment.Left);

        s.Previous = ArrowButton(s.Root.Transform, "Previous", "arrow_left", new Vector2(0.5f, 1), new Vector2(-250, -62));
        s.Next = ArrowButton(s.Root.Transform, "Next", "arrow_right", new Vector2(0.5f, 1), new Vector2(250, -62));
        s.Buy = UiKit.Button("Buy", s.Root.Transform, new Vector2(0.5f, 0), new Vector2(-120, 46), new Vector2(220, 60), "button", BuyCaption, out _);
        s.Use = UiKit.Button("Use", s.Root.Transform, new Vector2(0.5f, 0), new Vector2(120, 46), new Vector2(220, 60), "button", UseCaption, out _);
        s.Close = CloseButton(s.Root.Transform);
        s.Sound = s.Root.GameObject.AddComponent<AudioSource>();
        s.Sound.PlayOnAwake = false;
        s.Sound.Volume = SoundVolume;
        // Routed to the mixer's effects group, so that group's level applies on top of
        // SoundVolume.
        s.Sound.OutputAudioMixerGroup = AudioSystem.Current.Mixer.FindGroup(AudioMixer.EffectsGroup);
        return s;
    }

    /// <summary>
    /// Builds a browse arrow 56 by 72 from the progression sheet. The white fill leaves the
    /// sprite's own colours untinted. If the sheet cannot be found the sprite is null, but the
    /// button is still created and can be wired.
    /// </summary>
    private static Button ArrowButton(Transform parent, string name, string sprite, Vector2 anchor, Vector2 at)
    {
        var rt = UiKit.Element(name, parent, anchor, Centre, at, new Vector2(7 * 8, 9 * 8));
        var image = UiKit.Fill(rt, Color.White);
        image.Sprite = ProgressionArt.Get(sprite);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// Places the button's centre 8 in and 8 down from the parent's top right corner. Callers add
    /// the listener themselves, because the strip, the list and the code box each close something
    /// different.
    /// </summary>
    private static Button CloseButton(Transform parent)
    {
        var close = UiKit.Element("Close", parent, new Vector2(1, 1), Centre, new Vector2(-8, -8), new Vector2(9 * UiKit.Px * 1.5f, 9 * UiKit.Px * 1.5f));
        return UiKit.PictureButton(close, "close");
    }

    /// <summary>The strip's buttons as one ring walked with Up and Down (hidden ones are passed over): Left and
    /// Right belong to browsing.</summary>
    private static void Ring(params Selectable[] items)
    {
        // Adding items.Length before the remainder keeps the index from going negative at the
        // first item. With the five skin buttons, Up from index 0 gives (0 + 5 - 1) % 5 = 4, the
        // last one, and Down from 4 gives (4 + 1) % 5 = 0. The argument order is therefore the
        // walking order.
        for (int i = 0; i < items.Length; i++)
            items[i].Navigation = new Navigation
            {
                Mode = NavigationMode.Explicit,
                SelectOnUp = items[(i + items.Length - 1) % items.Length],
                SelectOnDown = items[(i + 1) % items.Length],
            };
    }

    // --- skins ---------------------------------------------------------------------------------------------------

    public static Skin_Manager Skins(Transform parent, Camera camera)
    {
        // The manager goes on the canvas object rather than on the strip, so hiding the strip at
        // the end leaves the manager's own object active.
        var canvas = UiKit.Canvas("SkinSelector", HudBuilder.MenuOrder, parent);
        var manager = canvas.GameObject.AddComponent<Skin_Manager>();
        var strip = BuildStrip(canvas.Transform, "SkinSelectorHUD", "coin");
        manager.skinSelectorHUD = strip.Root.GameObject;
        manager.animator = strip.Animator;
        manager.skinNameUI = strip.Name;
        manager.skinCostUI = strip.Cost;
        manager.useSkinButton = strip.Use.GameObject;
        manager.unlockSkinButton = strip.Buy.GameObject;
        manager.audioSource = strip.Sound;
        // Position is the only label these clips have: Deny is 0 and Right is 1, the same order as
        // in Pets. Reordering them changes which sound an index plays.
        manager.audioClips = new[] { GameClips.Sound("Deny"), GameClips.Sound("Right") };
        manager.virtualCamera = camera;
        // Read once, during the build, so the camera must already have its follow target; a target
        // set on the camera later does not reach this field.
        manager.cameraFollowPoint = camera.FollowTarget;
        manager.skins = BuiltInSkins();
        // Stays null when the sheet cannot be found; the build carries on regardless.
        manager.defaultEditorSkin = ContentFolders.Sheet(SkinEditorScene.BlankSkinSheet)?.Get("blank_skin");
        manager.firstButton = strip.Use;

        strip.Previous.OnClick.AddListener(manager.PreviousSkin);
        strip.Next.OnClick.AddListener(manager.NextSkin);
        strip.Use.OnClick.AddListener(manager.UseSkin);
        strip.Buy.OnClick.AddListener(manager.UnlockSkin);
        strip.Close.OnClick.AddListener(manager.CloseUI);

        var list = UiKit.Button("List", strip.Root.Transform, new Vector2(0, 1), new Vector2(110, 36), new Vector2(180, 48), "button", ListCaption, out var l1);
        var code = UiKit.Button("Code", strip.Root.Transform, new Vector2(0, 1), new Vector2(110, -20), new Vector2(180, 48), "button", CodeCaption, out var l2);
        var editor = UiKit.Button("Editor", strip.Root.Transform, new Vector2(1, 1), new Vector2(-120, 36), new Vector2(180, 48), "button", EditorCaption, out var l3);
        foreach (var label in new[] { l1, l2, l3 }) UiKit.Size(label, TextSize.Small);
        // These positions replace the ones passed at creation. List and Code stack at the left, 56
        // apart, which leaves a gap of 8 between buttons 48 tall. Editor sits at the right at -68,
        // midway between -40 and -96.
        list.RectTransform.AnchoredPosition = new Vector2(120, -40);
        code.RectTransform.AnchoredPosition = new Vector2(120, -96);
        editor.RectTransform.AnchoredPosition = new Vector2(-120, -68);
        list.OnClick.AddListener(manager.OpenSkinListPanel);
        code.OnClick.AddListener(manager.OpenCodeAskPanel);
        editor.OnClick.AddListener(manager.AskToGoToSkinEditor);
        // The arrows and the close button are left out of the ring, so Up and Down do not reach
        // them.
        Ring(strip.Buy, strip.Use, editor, list, code);

        // Both panels are children of the canvas, not of the strip, so they are shown and hidden
        // independently of it. They are created after the strip, which places them later among the
        // canvas's children.
        BuildList(canvas.Transform, manager);
        BuildCodeBox(canvas.Transform, manager);
        strip.Root.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>The built-in skins of <c>data/skins.json</c> with their pictures, in the selector's order.</summary>
    public static Skin_Manager.Skin[] BuiltInSkins()
    {
        // An unusable catalogue gives an empty array rather than null, so the selector is still
        // built, with no built-in skins. A missing sheet costs only the picture: that skin keeps
        // its name and price with a null sprite.
        var catalogue = SkinCatalogue.Load();
        if (catalogue is null) return Array.Empty<Skin_Manager.Skin>();
        return catalogue.Skins.Select(e => new Skin_Manager.Skin
        {
            sprite = ContentFolders.Sheet(SheetName(e.SheetPath))?.Get(e.Sprite),
            name = e.Name,
            price = e.Price,
        }).ToArray();
    }

    /// <summary>"sprites/skins.json" → "skins": the sheet cache names sheets from inside the sprites folder.</summary>
    private static string SheetName(string path)
    {
        // Each end is cut only when present, and case matters. "sprites/ui/a.json" becomes "ui/a",
        // keeping the subfolder, while a bare "skins" passes unchanged. The + 1 also removes the
        // slash after the folder name.
        var name = path.StartsWith(ContentFolders.Sprites + "/", StringComparison.Ordinal) ? path[(ContentFolders.Sprites.Length + 1)..] : path;
        // The 5 is the length of ".json"; the two must change together.
        return name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : name;
    }

    /// <summary>
    /// Nests a full-screen backdrop, a frame, a clipping viewport and a container for the cells,
    /// then gives the scroll parts to the SkinGridView and the panel, container and view to the
    /// manager. The cells are made once here and reused, so the number of skins does not affect how
    /// many objects exist.
    /// </summary>
    private static void BuildList(Transform canvas, Skin_Manager manager)
    {
        var panel = UiKit.Stretched("SkinList", canvas);
        UiKit.Fill(panel, new Color(0x14, 0x0f, 0x1c, 0xd0));
        var frame = UiKit.Element("Frame", panel.Transform, Centre, Centre, Vector2.Zero, new Vector2(1256, 700));
        UiKit.Picture(frame, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", frame.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -36), new Vector2(600, 48)), ListTitle, TextSize.Body, UiKit.Gold);
        var viewport = UiKit.Element("Viewport", frame.Transform, new Vector2(0.5f, 0.5f), Centre, new Vector2(0, -24), new Vector2(1200, 600));
        viewport.GameObject.AddComponent<RectMask>();
        // Fully transparent: it draws nothing but gives the viewport a graphic the pointer can
        // hit, also in the gaps between cells.
        UiKit.Fill(viewport, new Color(0, 0, 0, 0));
        // Anchored and pivoted at the top, so extra height extends it downward and the first row
        // stays in place. It starts one row tall.
        var content = UiKit.Element("Container", viewport.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1200, Skin_Manager.ListRowHeight));
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        var close = CloseButton(frame.Transform);
        close.OnClick.AddListener(manager.CloseSkinListPanel);

        // Only the rows in view have cells: a pool for every row that can show at once and one more.
        var view = panel.GameObject.AddComponent<SkinGridView>();
        view.scroll = scroll;
        view.content = content;
        view.viewport = viewport;
        view.exitUp = close;
        // Captures the manager, not its array, so allSkins may be filled or replaced after the
        // build and each call reads the current one. The index must be within that array when
        // called.
        view.skinAt = i => (manager.allSkins[i].sprite, manager.allSkins[i].name);
        // Rounding up counts a partly visible row, and the extra one covers a scroll position that
        // cuts rows at both edges. If rows were 250 tall, 600 / 250 = 2.4 would round to 3 and
        // give 4 rows; scrolled by 225, the view does touch four.
        int rowsInView = (int)MathF.Ceiling(viewport.SizeDelta.Y / Skin_Manager.ListRowHeight) + 1;
        for (int i = 0; i < rowsInView * Skin_Manager.ListColumns; i++)
        {
            var cell = ListCell(content.Transform);
            cell.grid = view;
            view.cells.Add(cell);
        }
        // The scroll bar: a thin track down the viewport's right edge with a thumb as tall as the share in view.
        var track = UiKit.Element("ScrollBar", frame.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, -24), new Vector2(12, 600));
        // The bar is display only: neither track nor thumb takes the pointer. The frame is 56
        // wider than the viewport, leaving 28 on each side, and the bar fills 6 to 18 from the
        // frame's right edge, so it never covers a cell.
        UiKit.Fill(track, new Color(0x2a, 0x22, 0x36, 0xff)).RaycastTarget = false;
        var thumb = UiKit.Element("Thumb", track.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(12, 600));
        UiKit.Fill(thumb, UiKit.Gold).RaycastTarget = false;
        view.barTrack = track;
        view.barThumb = thumb;

        manager.listPanel = panel.GameObject;
        manager.container = content;
        manager.gridView = view;
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes one blank, inactive pool cell. The caller must still set its grid and add it to the
    /// view's list; picture and name are empty until a skin is assigned to it.
    /// </summary>
    private static SkinListButton ListCell(Transform container)
    {
        var rt = RectTransform.Of(new GameObject("SkinCell", container));
        // Anchor and pivot share the top left corner, so a cell's position is simply its offset
        // from the container's corner.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(SkinGridView.CellSize, SkinGridView.CellSize);
        var back = UiKit.Picture(rt, "panel", sliced: true);
        var button = rt.GameObject.AddComponent<Button>();
        // The grid moves the focus itself (the cells of skins out of view do not exist to be found).
        button.Navigation = new Navigation { Mode = NavigationMode.None };
        button.TargetGraphic = back;
        var cell = rt.GameObject.AddComponent<SkinListButton>();
        var picture = UiKit.Element("Picture", rt.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(12 * 16, 12 * 16));
        cell.skinImage = UiKit.Fill(picture, Color.White);
        // The picture covers much of the cell, so it must let the pointer through to the button
        // behind it.
        cell.skinImage.RaycastTarget = false;
        cell.skinName = UiKit.Label(UiKit.Element("Name", rt.Transform, new Vector2(0.5f, 0), Centre, new Vector2(0, 34), new Vector2(260, 36)), "", TextSize.Small, UiKit.White);
        // Bound to the cell rather than to a skin, so the listener stays valid when the cell is
        // reused for another skin.
        button.OnClick.AddListener(cell.SelectSkin);
        rt.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Builds the code box and its loading cover, both hidden, and hands them with the input field
    /// to the manager, which handles the request.
    /// </summary>
    private static void BuildCodeBox(Transform canvas, Skin_Manager manager)
    {
        var panel = UiKit.Stretched("SkinCode", canvas);
        UiKit.Fill(panel, new Color(0x14, 0x0f, 0x1c, 0xb0));
        var frame = UiKit.Element("Frame", panel.Transform, Centre, Centre, new Vector2(0, 60), new Vector2(720, 340));
        UiKit.Picture(frame, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Element("Title", frame.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -48), new Vector2(640, 48)), CodeTitle, TextSize.Body, UiKit.Gold);

        var fieldRt = UiKit.Element("Field", frame.Transform, Centre, Centre, new Vector2(0, 10), new Vector2(560, 64));
        UiKit.Picture(fieldRt, "bar_back", sliced: true);
        var field = fieldRt.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 32;
        var textRt = UiKit.Stretched("Text", fieldRt.Transform);
        // On a stretched element SizeDelta is added to the parent's size, so the text is 560 - 32
        // = 528 wide. The placeholder uses the same value so that hint and typed text line up.
        textRt.SizeDelta = new Vector2(-32, 0);
        field.TextComponent = UiKit.Label(textRt, "", TextSize.Small, UiKit.White, HorizontalAlignment.Left);
        var hintRt = UiKit.Stretched("Placeholder", fieldRt.Transform);
        hintRt.SizeDelta = new Vector2(-32, 0);
        field.Placeholder = UiKit.Label(hintRt, CodeHint, TextSize.Small, new Color(0x6f, 0x66, 0x85), HorizontalAlignment.Left);
        field.CaretColor = UiKit.Gold;

        var redeem = UiKit.Button("Redeem", frame.Transform, new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(320, 72), "button_ad", RedeemCaption, out var label);
        // Shifts the caption right to make room for the mark, which covers 16 to 60 from the
        // button's left edge.
        label.RectTransform.AnchoredPosition = new Vector2(24, UiKit.Px / 2);
        var mark = UiKit.Picture(UiKit.Element("AdMark", redeem.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 2), new Vector2(11 * 4, 12 * 4)), "ad_icon");
        // The mark lies on top of the button; without this, a click on it would not reach Redeem.
        mark.RaycastTarget = false;
        redeem.OnClick.AddListener(manager.RequestSkinCode);
        // Submitting from the keyboard takes the same path as the button. The text argument is
        // dropped because the manager is given the field itself below.
        field.OnSubmitText.AddListener(_ => manager.RequestSkinCode());
        var close = CloseButton(frame.Transform);
        close.OnClick.AddListener(manager.CloseCodeAskPanel);

        // Created last inside the panel so that it covers the frame and its buttons. As a child of
        // the panel, it also disappears when the box is hidden.
        var loading = UiKit.Stretched("Loading", panel.Transform);
        UiKit.Fill(loading, new Color(0x14, 0x0f, 0x1c, 0xe0));
        UiKit.Label(UiKit.Element("Text", loading.Transform, Centre, Centre, Vector2.Zero, new Vector2(700, 60)), Loading, TextSize.Small, UiKit.Bone);
        loading.GameObject.SetActive(false);

        manager.skinCodePanel = panel.GameObject;
        // Both fields refer to one object here, so deactivating either hides the whole box.
        manager.skinCodeHUD = panel.GameObject;
        manager.skinCodeInput = field;
        manager.loadingPanel = loading.GameObject;
        panel.GameObject.SetActive(false);
    }

    // --- pets ------------------------------------------------------------------------------------------------------

    public static PetManager Pets(Transform parent, Camera camera)
    {
        // Follows the same steps as Skins, with gems as the currency and without the list, code
        // box and editor button; it adds a description and a picture instead.
        var canvas = UiKit.Canvas("PetSelector", HudBuilder.MenuOrder, parent);
        var manager = canvas.GameObject.AddComponent<PetManager>();
        var strip = BuildStrip(canvas.Transform, "PetSelectorHUD", "gem");
        manager.petSelectorHUD = strip.Root.GameObject;
        manager.animator = strip.Animator;
        manager.petNameUI = strip.Name;
        manager.petCostUI = strip.Cost;
        manager.usePetButton = strip.Use.GameObject;
        manager.unlockPetButton = strip.Buy.GameObject;
        manager.audioSource = strip.Sound;
        manager.audioClips = new[] { GameClips.Sound("Deny"), GameClips.Sound("Right") };
        manager.virtualCamera = camera;
        manager.cameraFollowPoint = camera.FollowTarget;
        // Each entry wraps the catalogue's own PetBase object, not a copy, and keeps the
        // catalogue's order.
        manager.pets = EquipmentCatalog.Pets.Select(p => new PetManager.Pet { petBase = p }).ToArray();

        // The card grows two lines for the pet's description and a picture of it on the left.
        strip.Root.SizeDelta = StripSize + new Vector2(0, 92);
        // Centred 150 below the strip's top and 80 tall, it spans 110 to 190, starting 4 below the
        // card, which ends at 106.
        var info = UiKit.Label(UiKit.Element("Info", strip.Root.Transform, new Vector2(0.5f, 1), Centre, new Vector2(0, -150), new Vector2(680, 80)), "", TextSize.Small, UiKit.Bone);
        info.Wrap = true;
        manager.petInfoUI = info;
        var icon = UiKit.Element("Picture", strip.Root.Transform, new Vector2(0, 1), Centre, new Vector2(110, -74), new Vector2(96, 96));
        manager.petIconUI = UiKit.Fill(icon, Color.White);
        // Keeps pictures that are not square from being distorted by the 96 by 96 box.
        manager.petIconUI.PreserveAspect = true;
        manager.petIconUI.RaycastTarget = false;
        manager.firstButton = strip.Use;

        strip.Previous.OnClick.AddListener(manager.PreviousPet);
        strip.Next.OnClick.AddListener(manager.NextPet);
        strip.Use.OnClick.AddListener(manager.UsePet);
        strip.Buy.OnClick.AddListener(manager.UnlockPet);
        strip.Close.OnClick.AddListener(manager.CloseUI);
        // With only two entries, Up and Down both lead to the other button.
        Ring(strip.Buy, strip.Use);
        strip.Root.GameObject.SetActive(false);
        return manager;
    }
}
