/*
 * Assembles the editor scene in one call to Build, which creates the camera, the services object,
 * the painting grid, the canvas with its panel, and the shared pop-up and screen cover. The
 * components learn of each other through the public fields that Build and its helpers assign, and
 * the buttons act through callbacks that capture the manager, the undo stacks, the options and the
 * sounds. So the services come first, then the grid, then the interface that refers to both. The
 * edited skin is not put on screen here: the manager's Start copies it onto the grid's renderer,
 * and needs the blank skin and the renderer assigned by then.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;
using GloamKnights.Foundation;

namespace GloamKnights.SkinEditor;

/// <summary>
/// The skin editor scene ("SkinEditor"): the 12 × 12 grid on the left over a checkerboard that shows transparent
/// pixels, and on the right the palette, the four tools, undo and redo, the name and load fields and the save,
/// export, load and back buttons. Everything works with the mouse, touch, and keyboard or pad focus.
/// </summary>
public static class SkinEditorScene
{
    public const string Name = GameScenes.SkinEditor;
    public const string PaletteAtlas = "sprites/ui/palette_atlas.png";
    /// <summary>
    /// Sheet names are relative to the sheet cache's folder and carry no extension, while the
    /// palette path above is resolved from the content root and needs both folder and extension.
    /// </summary>
    public const string BlankSkinSheet = "ui/blank_skin";
    public const string EditorSheet = "ui/skin_editor";

    // --- layout: world units for the grid, canvas units (720 tall) for the interface --------------------------------
    public const float CameraSize = 6f;
    /// <summary>World size of the grid (each skin pixel is GridWorldSize / 12 units wide).</summary>
    public const float GridWorldSize = 10f;
    /// <summary>Bottom-middle of the grid in the world.</summary>
    public static readonly Vector2 GridOrigin = new(-4.5f, -5f);
    /// <summary>
    /// Where the panel's contents begin. The panel itself starts 20 units earlier, at 40, and its
    /// contents are inset by 20, so 40 + 20 = 60.
    /// </summary>
    private const float PanelLeft = 60f; // from the middle of the screen
    private const float PaletteSize = 256f;
    private const TextSize LabelSize = TextSize.Small;

    public static readonly Color Background = new(0x21, 0x1a, 0x2e);
    /// <summary>
    /// Alpha 0xe0 is 224 of 255, so about an eighth of what lies behind the panel shows through.
    /// </summary>
    private static readonly Color PanelColor = new(0x14, 0x0f, 0x1c, 0xe0);
    private static readonly Color ButtonColor = new(0x32, 0x29, 0x4a);
    private static readonly Color FieldColor = new(0x0f, 0x15, 0x2c);
    private static readonly Color TextColor = new(0xf4, 0xee, 0xe2);
    private static readonly Color TitleColor = new(0xf5, 0xdc, 0x86);

    // --- texts -----------------------------------------------------------------------------------------------------
    public const string Title = "EDITOR DE SKINS";
    /// <summary>
    /// The button labels also become the names of the button objects, because TextButton passes the
    /// label to Box as the name.
    /// </summary>
    public const string PaintLabel = "PINCEL", RemoveLabel = "GOMA", FillLabel = "RELLENO", PickLabel = "CUENTAGOTAS";
    public const string UndoLabel = "DESHACER", RedoLabel = "REHACER";
    public const string NameLabel = "NOMBRE", SaveLabel = "GUARDAR", ExportLabel = "EXPORTAR IMAGEN";
    public const string LoadPlaceholder = "SKIN A CARGAR", LoadLabel = "CARGAR", BackLabel = "VOLVER AL MENÚ";

    public static void Build(Scene scene)
    {
        var rt = Runtime.Current;
        var sheets = SpriteSheetCache.Of(rt);
        // Must precede the first Get. A folder that is already set is kept.
        sheets.Folder ??= ContentRoot.Resolve("sprites");
        // May be null when the sheet is missing. The uses below allow for it: the tools lose their
        // icons, and the checkerboard and the cell marker are left out.
        var editorSheet = sheets.Get(EditorSheet);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // With 6 as the half height, the view is 12 world units tall and the grid, from y −5 to 5,
        // leaves one unit free above and below. On the 720-tall canvas one world unit is then 60
        // canvas units, so the grid's right edge at x = 0.5 lands 30 units right of the middle,
        // just short of the panel at 40. Changing this size or the grid's means checking that gap
        // again.
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Background;

        var services = new GameObject("SkinEditor");
        var manager = services.AddComponent<SkinEditorManager>();
        var undoRedo = services.AddComponent<UndoRedo>();
        var options = services.AddComponent<SkinEditorOptions>();
        var sounds = services.AddComponent<EditorSounds>();
        // Besides being the skin shown by default, this texture's pixel count is what a stored
        // skin must match to be opened. The fallback covers both a missing sheet and a sheet
        // without that sprite.
        manager.defaultSkinToEdit = sheets.Get(BlankSkinSheet)?.Get("blank_skin") ?? BlankSkin();

        var grid = BuildGrid(manager, editorSheet);

        // Created before the first selection is set below, which is skipped if there is no current
        // event system.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // With the match set to height, only the 720 decides the scale: a 1080-pixel-tall screen
        // gives 1.5. The panel's right edge is 620 units from the middle, so the screen must be at
        // least 1240 units wide to show all of it.
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 1f; // the camera also fits the height, so the panel stays beside the grid
        canvas.PixelArtUnits = UiKit.Px;

        var gridFocus = new GameObject("GridFocus", canvas.Transform);
        var focusRect = RectTransform.Of(gridFocus);
        // GridCursor writes the grid's lower-left screen corner, in canvas units, straight into
        // the anchored position, which is right only with anchors and pivot at the canvas's
        // bottom-left.
        focusRect.AnchorMin = focusRect.AnchorMax = focusRect.Pivot = Vector2.Zero;
        var cursor = gridFocus.AddComponent<GridCursor>();
        cursor.grid = grid;
        cursor.marker = BuildCellMarker(editorSheet);
        // Arrow keys and the pad start on the grid, without a first click.
        if (EventSystem.Current is { } es) es.FirstSelectedGameObject = gridFocus;

        // Anchored at the bottom middle, the panel covers x 40 to 620 from the centre and y 20 to
        // 700. The positions passed for its children count from its own bottom-left corner.
        var panel = Box("Panel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(PanelLeft - 20f, 20f), new Vector2(580f, 680f), PanelColor);
        Label("Title", panel.Transform, new Vector2(20f, 626f), new Vector2(540f, 40f), Title, TitleColor, TextSize.Body, HorizontalAlignment.Center);

        // The returned picker is not needed here: the manager reads the colour from the picker's
        // static members.
        BuildPalette(panel.Transform, new Vector2(20f, 350f));

        // Four rows of 58 with a step of 66 run from y 350 to 606, level with the palette beside
        // them (350 + 256 = 606).
        var toolX = 296f;
        // The numbers passed to SetMode are the values of the manager's Mode enum and must follow
        // it if it changes. Storing the buttons lets the manager disable the one whose tool is
        // active.
        manager.paintBtn = ToolButton(panel.Transform, new Vector2(toolX, 548f), PaintLabel, editorSheet?.Get("icon_paint"), () => manager.SetMode(0), sounds);
        manager.removeBtn = ToolButton(panel.Transform, new Vector2(toolX, 482f), RemoveLabel, editorSheet?.Get("icon_erase"), () => manager.SetMode(1), sounds);
        manager.fillBtn = ToolButton(panel.Transform, new Vector2(toolX, 416f), FillLabel, editorSheet?.Get("icon_fill"), () => manager.SetMode(2), sounds);
        manager.pickColorBtn = ToolButton(panel.Transform, new Vector2(toolX, 350f), PickLabel, editorSheet?.Get("icon_pick"), () => manager.SetMode(3), sounds);

        // The sound is played here because the manager raises no Changed event for a step that
        // comes from undo or redo.
        undoRedo.undoButton = IconButton(panel.Transform, new Vector2(20f, 286f), new Vector2(266f, 52f), UndoLabel, editorSheet?.Get("icon_undo"), () => { sounds.PlayUndo(); undoRedo.Undo(); });
        undoRedo.redoButton = IconButton(panel.Transform, new Vector2(296f, 286f), new Vector2(264f, 52f), RedoLabel, editorSheet?.Get("icon_redo"), () => { sounds.PlayUndo(); undoRedo.Redo(); });

        Label("NameLabel", panel.Transform, new Vector2(20f, 222f), new Vector2(112f, 52f), NameLabel, TextColor, LabelSize, HorizontalAlignment.Left);
        // The placeholder shows the name that is really used: saving or exporting with an empty
        // field fills it with this text.
        manager.skinNameInput = Field(panel.Transform, new Vector2(140f, 222f), new Vector2(244f, 52f), SkinEditorOptions.DefaultSkinName);
        TextButton(panel.Transform, new Vector2(394f, 222f), new Vector2(166f, 52f), SaveLabel, () => { sounds.PlayButton(); options.SaveSkin(); });
        TextButton(panel.Transform, new Vector2(20f, 158f), new Vector2(540f, 52f), ExportLabel, () => { sounds.PlayButton(); options.ExportSkinToImage(); });
        options.loadSkinName = Field(panel.Transform, new Vector2(20f, 94f), new Vector2(364f, 52f), LoadPlaceholder);
        TextButton(panel.Transform, new Vector2(394f, 94f), new Vector2(166f, 52f), LoadLabel, () => { sounds.PlayButton(); options.LoadSkin(); });
        TextButton(panel.Transform, new Vector2(20f, 20f), new Vector2(540f, 60f), BackLabel, () => { sounds.PlayButton(); options.GoBackToMenu(); });

        // The game's shared pop-up and scene cover; the pop-up counts as a panel that stops painting.
        Hud.Audio.AudioServices.Ensure();
        Hud.HudBuilder.BuildMusic(Foundation.Content.MusicLibrary.MenuTheme);
        var shared = new GameObject("Menus");
        options.overlayTransition = MenuBuilders.ScreenEffects(shared.Transform, camera).overlayTransition;
        var popUps = MenuBuilders.PopUp(shared.Transform);
        // The manager checks this list in PointerClick, which GridCursor's submit also goes
        // through, so an open pop-up blocks painting by keyboard and pad too. Without a pop-up
        // object the list stays empty.
        if (popUps.popUp is { } popUp) manager.menus = new[] { popUp };
    }

    /// <summary>A fully transparent 12 × 12 skin, for when the blank skin's picture is missing.</summary>
    private static Sprite BlankSkin()
    {
        Log.Warning($"The blank skin {BlankSkinSheet} is missing; the editor starts from a transparent skin made in code");
        var texture = new Texture(SkinEditorManager.GridSize, SkinEditorManager.GridSize, "blank_skin");
        texture.Apply();
        // The bottom-middle pivot must match the grid's collider and corner markers. At 12 × 12
        // the texture makes the manager expect stored skins of 144 pixels.
        return new Sprite(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0f), Sprite.DefaultPixelsPerUnit, "blank_skin");
    }

    /// <summary>
    /// Creates the grid object at GridOrigin and, besides returning its collider, gives the manager
    /// the renderer it paints on. That renderer has no sprite until the manager loads a skin.
    /// </summary>
    private static SpriteEditorCollider BuildGrid(SkinEditorManager manager, SpriteSheet? sheet)
    {
        var go = new GameObject("Grid");
        go.Transform.Position = GridOrigin;
        go.Transform.LocalScale = new Vector2(GridWorldSize);
        var renderer = go.AddComponent<SpriteRenderer>();
        // Drawing order: checkerboard 0, skin 1, cell cursor 2.
        renderer.SortingOrder = 1;
        manager.skinRenderer = renderer;
        // The blank skin's pivot is its bottom middle: the grid spans x −0.5…0.5 and y 0…1 of its own space.
        var box = go.AddComponent<BoxCollider2D>();
        box.Offset = new Vector2(0f, 0.5f);
        var collider = go.AddComponent<SpriteEditorCollider>();
        // The two corners are children of the scaled grid, so they land at world (−9.5, −5) and
        // (0.5, 5). GridCursor divides the span between them by the grid size to get a cell, here
        // 10 / 12 ≈ 0.83 units.
        collider.leftDown = Marker("LeftDown", go.Transform, new Vector2(-0.5f, 0f));
        collider.rightUp = Marker("RightUp", go.Transform, new Vector2(0.5f, 1f));

        if (sheet?.Get("checker") is { } checker)
        {
            var back = new GameObject("Checkerboard", go.Transform);
            // Dividing by the sprite's own size makes it one local unit square whatever its
            // picture measures, and the parent's scale then stretches it to the grid. No position
            // is set, so its pivot has to be the bottom middle to line up with the skin.
            back.Transform.LocalScale = new Vector2(1f / checker.WorldSize.X, 1f / checker.WorldSize.Y);
            var r = back.AddComponent<SpriteRenderer>();
            r.Sprite = checker;
            r.SortingOrder = 0;
        }
        return collider;
    }

    private static Transform Marker(string name, Transform parent, Vector2 local)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// Builds the frame GridCursor moves over the chosen cell, or returns null without its sprite,
    /// in which case the cursor works unseen. It has no parent, so its scale is in world units: a
    /// sprite 2 units wide would get 0.83 / 2 ≈ 0.42.
    /// </summary>
    private static SpriteRenderer? BuildCellMarker(SpriteSheet? sheet)
    {
        if (sheet?.Get("cursor") is not { } sprite) return null;
        var go = new GameObject("CellCursor");
        float cell = GridWorldSize / SkinEditorManager.GridSize;
        go.Transform.LocalScale = new Vector2(cell / sprite.WorldSize.X, cell / sprite.WorldSize.Y);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = 2;
        // Hidden until GridCursor's LateUpdate, which from then on shows it while the grid is
        // selected.
        r.Enabled = false;
        return r;
    }

    private static ColorPicker BuildPalette(Transform parent, Vector2 at)
    {
        var go = new GameObject("Palette", parent);
        var rect = Place(go, at, new Vector2(PaletteSize, PaletteSize));
        var image = go.AddComponent<Image>();
        // A failed load leaves the image without a sprite, yet the picker and its cursor are still
        // built and wired.
        var atlas = ImageCodec.TryLoad(ContentRoot.Resolve(PaletteAtlas));
        if (atlas is null) Log.Error($"The palette {PaletteAtlas} cannot be read; the editor paints in white");
        else image.Sprite = new Sprite(atlas, new Rectangle(0, 0, atlas.Width, atlas.Height), new Vector2(0.5f, 0.5f), 1f, "palette");

        var picker = go.AddComponent<ColorPicker>();
        picker.palleteImg = image;
        picker.palleteRect = rect;
        picker.leftDown = CornerMarker("LeftDown", go.Transform, Vector2.Zero);
        picker.rightUp = CornerMarker("RightUp", go.Transform, Vector2.One);

        var selector = new GameObject("Selector", go.Transform);
        var selectorRect = RectTransform.Of(selector);
        var frame = selector.AddComponent<Image>();
        frame.Sprite = SpriteSheetCache.Of(Runtime.Current).Get(EditorSheet)?.Get("cursor");
        // At one art pixel the cursor's open middle is exactly one palette cell.
        selectorRect.SizeDelta = frame.Sprite is { } cursorSprite
            ? new Vector2(cursorSprite.Rect.Width, cursorSprite.Rect.Height) * UiKit.Px
            : new Vector2(PaletteSize / AtlasReader.ATLAS_SIZE + 6f);
        // Lets the pointer reach the palette underneath the selector.
        frame.RaycastTarget = false;
        // Without its sprite the selector would be a plain block, so it is made about half
        // transparent to keep the chosen colour visible.
        if (frame.Sprite is null) frame.Color = new Color(255, 255, 255, 120);
        picker.selector = selectorRect;

        go.AddComponent<PaletteCursor>().picker = picker;
        return picker;
    }

    /// <summary>
    /// An empty rectangle pinned to one corner of its parent: anchor (0, 0) is the bottom-left and
    /// (1, 1) the top-right, so it follows when the parent is resized.
    /// </summary>
    private static RectTransform CornerMarker(string name, Transform parent, Vector2 anchor)
    {
        var rect = RectTransform.Of(new GameObject(name, parent));
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static Button ToolButton(Transform parent, Vector2 at, string label, Sprite? icon, Action onClick, EditorSounds sounds)
        => IconButton(parent, at, new Vector2(264f, 58f), label, icon, () => { sounds.PlayButton(); onClick(); });

    private static Button IconButton(Transform parent, Vector2 at, Vector2 size, string label, Sprite? icon, Action onClick)
    {
        // Keeps a 60-unit strip for the icon even when there is none, so labels in a column stay
        // aligned. The icon is centred in it, at 30.
        var button = TextButton(parent, at, size, label, onClick, textLeft: 60f);
        if (icon is not null)
        {
            var iconObject = new GameObject("Icon", button.Transform);
            var iconRect = RectTransform.Of(iconObject);
            iconRect.AnchorMin = iconRect.AnchorMax = new Vector2(0f, 0.5f);
            iconRect.AnchoredPosition = new Vector2(30f, 0f);
            // Sized from the picture's own pixels, so icons keep the interface's pixel scale and
            // are not stretched to the button.
            iconRect.SizeDelta = new Vector2(icon.Rect.Width, icon.Rect.Height) * UiKit.Px;
            var image = iconObject.AddComponent<Image>();
            image.Sprite = icon;
            image.RaycastTarget = false;
        }
        return button;
    }

    private static Button TextButton(Transform parent, Vector2 at, Vector2 size, string label, Action onClick, float textLeft = 0f)
    {
        var go = Box(label, parent, Vector2.Zero, at, size, ButtonColor);
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        var text = Label("Label", go.Transform, Vector2.Zero, size, label, TextColor, LabelSize, textLeft > 0 ? HorizontalAlignment.Left : HorizontalAlignment.Center);
        var textRect = RectTransform.Of(text.GameObject);
        textRect.Stretch();
        // The label is narrowed by the reserved strip and moved by half of it: with 60 on a button
        // 266 wide, it is 206 wide and shifted 30 to the right.
        textRect.SizeDelta = new Vector2(-textLeft, 0f);
        textRect.AnchoredPosition = new Vector2(textLeft / 2f, 0f);
        return button;
    }

    private static InputField Field(Transform parent, Vector2 at, Vector2 size, string placeholder)
    {
        var go = Box("Field", parent, Vector2.Zero, at, size, FieldColor);
        var field = go.AddComponent<InputField>();
        // The name and load fields share this limit, so a name typed for saving can also be typed
        // in full for loading.
        field.CharacterLimit = 16;
        var text = Label("Text", go.Transform, Vector2.Zero, size, "", TextColor, LabelSize, HorizontalAlignment.Left);
        Inset(text);
        var hint = Label("Placeholder", go.Transform, Vector2.Zero, size, placeholder, new Color(0x6f, 0x66, 0x85), LabelSize, HorizontalAlignment.Left);
        Inset(hint);
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    private static void Inset(UiText text)
    {
        var r = RectTransform.Of(text.GameObject);
        r.Stretch();
        // With stretched anchors a negative size is a margin: text in a 244-wide field is 224
        // wide.
        r.SizeDelta = new Vector2(-20f, 0f);
        text.RaycastTarget = false;
    }

    private static GameObject Box(string name, Transform parent, Vector2 anchor, Vector2 at, Vector2 size, Color color)
    {
        var go = new GameObject(name, parent);
        var rect = RectTransform.Of(go);
        rect.AnchorMin = rect.AnchorMax = anchor;
        // With the pivot at the corner, the position given is the box's bottom-left, measured from
        // the chosen anchor point of the parent.
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        go.AddComponent<Image>().Color = color;
        return go;
    }

    /// <summary>
    /// Like Box but without an image, and tied to the parent's bottom-left corner.
    /// </summary>
    private static RectTransform Place(GameObject go, Vector2 at, Vector2 size)
    {
        var rect = RectTransform.Of(go);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = at;
        rect.SizeDelta = size;
        return rect;
    }

    private static UiText Label(string name, Transform parent, Vector2 at, Vector2 size, string value, Color color, TextSize textSize, HorizontalAlignment align)
    {
        var go = new GameObject(name, parent);
        Place(go, at, size);
        var text = go.AddComponent<UiText>();
        text.Value = value;
        text.Color = color;
        UiKit.Size(text, textSize);
        text.HorizontalAlignment = align;
        text.VerticalAlignment = VerticalAlignment.Middle;
        // Text ignores the pointer, so a click on a label reaches the button or field behind it.
        text.RaycastTarget = false;
        return text;
    }
}
