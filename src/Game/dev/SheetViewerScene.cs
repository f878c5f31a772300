/*
 * Lays out still sprites and playing animation states in world space once, when Build runs, and
 * leaves a few behaviours to run each frame. Layout moves a cursor right and down from the top
 * left corner, and gives each cell a sprite object and a text on one shared canvas. WorldLabel
 * projects those texts from world points to the screen, so they follow the art while
 * ViewerScroller moves the camera. Animated cells also get a ViewerStateStarter, which replays
 * their state, and a ViewerStateLabel, which rewrites their text. The camera and canvas must be
 * set up before Layout is used, because cell widths depend on both. The jukebox shares just the
 * canvas.
 */
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud.Audio;
using GloamKnights.Boot;
using GloamKnights.Foundation.Content;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dev;

/// <summary>
/// The art check scene ("SheetViewer"): every frame of every sprite sheet in the content folder, with its name, then
/// every state of every animation graph playing, labelled with the graph and the state it is in now, all at the
/// game's zoom. Arrow keys (or WASD) scroll; hold Shift to scroll faster. The scene also plays the game's music, one
/// track after another on request (N and M step back and forward), starting with the menu theme.
/// </summary>
public static class SheetViewerScene
{
    public const string Name = "SheetViewer";

    // --- layout, world units -----------------------------------------------------------------------------------
    private const float OrthographicSize = 6.2f;
    private const float Left = -10.5f, Top = 5.2f, RowWidth = 21f;
    private const float CellGap = 0.5f, RowGap = 0.7f, SectionGap = 0.3f;
    private const float LabelDrop = 0.15f;       // frame names hang this far below their frame
    private const float LabelCanvasScale = 1f;   // screen pixels per font pixel

    public static void Build(Scene scene)
    {
        ContentFolders.Use(Runtime.Current);
        var sheets = SpriteSheetCache.Of(Runtime.Current);
        var graphs = AnimatorControllerCache.Of(Runtime.Current);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        // Set before the layout starts, since Layout reads the camera's pixels per unit to turn
        // text widths into world widths.
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = new Color(33, 26, 46);   // the palette's "night"
        cameraObject.AddComponent<ViewerScroller>();

        var canvasObject = new GameObject("Labels");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // Layout measures with the constant while WorldLabel reads the canvas's own factor, so the
        // two must stay equal or the reserved widths will not match the drawn text.
        canvas.ScaleFactor = LabelCanvasScale;

        var layout = new Layout(camera, canvas.Transform);
        foreach (var name in sheets.ListAvailable())
        {
            var sheet = sheets.Get(name);
            // A sheet that fails to load leaves an orange line in the list, and the loop goes on
            // with the next one.
            if (sheet is null) { layout.Header($"{name}: could not be loaded", new Color(239, 138, 72)); continue; }
            layout.Header($"{name}  ({sheet.Count} frames, {sheet.Texture.Width}x{sheet.Texture.Height} px)", new Color(245, 220, 134));
            foreach (var sprite in sheet.Sprites) layout.Frame(sprite);
            layout.EndSection();
        }

        var graphNames = graphs.ListAvailable();
        if (graphNames.Count > 0) layout.Header("Animation graphs", new Color(245, 220, 134));
        foreach (var name in graphNames)
        {
            var graph = graphs.Get(name);
            if (graph is null) { layout.Header($"{name}: could not be loaded", new Color(239, 138, 72)); continue; }
            // States of different graphs share rows; the graph name in each label tells them
            // apart.
            foreach (var state in graph.States) layout.Animated(name, graph, state);
        }
        // Closes the last row. Cell labels get their world point when their row ends, so without
        // this call the last ones would stay at the world origin.
        layout.EndSection();

        BuildJukebox(canvas.Transform);
    }

    private static void BuildJukebox(Transform labels)
    {
        AudioServices.Ensure();
        var go = new GameObject("Jukebox");
        go.AddComponent<Audio_Manager>();
        // This text has no WorldLabel, so it keeps its place on the screen while the art scrolls.
        var labelObject = new GameObject("Label Jukebox", labels);
        var rt = RectTransform.Of(labelObject);
        // Anchors and pivot are all the top right corner, so the offset below puts the text's own
        // corner 8 units in from the right and 6 down.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1f, 1f);
        rt.AnchoredPosition = new Vector2(-8, -6);
        rt.SizeDelta = new Vector2(400, 20);
        var text = labelObject.AddComponent<UiText>();
        text.Color = new Color(245, 220, 134);
        text.HorizontalAlignment = HorizontalAlignment.Right;
        text.VerticalAlignment = VerticalAlignment.Top;
        text.RaycastTarget = false;
        go.AddComponent<ViewerJukebox>().Label = text;
    }

    /// <summary>Places cells left to right in rows, top to bottom.</summary>
    private sealed class Layout
    {
        private readonly Camera camera;
        private readonly Transform labels;
        /// <summary>
        /// The cursor is the top left corner of the next cell, and y falls as rows are added. The
        /// row height is that of the tallest cell placed so far in the open row.
        /// </summary>
        private float x = Left, y = Top, rowHeight;
        /// <summary>
        /// Cells in the open row; zero means there is no row to close.
        /// </summary>
        private int count;
        // Labels of the row being filled: they all hang under the row's tallest cell.
        private readonly List<(WorldLabel Label, float X)> rowLabels = new();

        public Layout(Camera camera, Transform labels) { this.camera = camera; this.labels = labels; }

        /// <summary>
        /// World units covered by one canvas unit: at 50 screen pixels per world unit and scale 1
        /// it is 1 / 50 = 0.02, so a text 100 units wide takes 2 world units. The floor of 1
        /// prevents a division by zero.
        /// </summary>
        private float UnitsPerCanvasUnit => LabelCanvasScale / MathF.Max(1f, camera.ScreenPixelsPerUnit);

        public void Header(string text, Color color)
        {
            // Any open row is closed first, so that y is already below its cells when the heading
            // takes its place.
            EndRow();
            var label = Label(text, color, HorizontalAlignment.Left);
            label.World = new Vector2(Left, y);
            y -= LineHeightUnits() + 0.2f;
        }

        public void Frame(Sprite sprite)
        {
            var size = sprite.WorldSize;
            var label = Label(sprite.Name, new Color(157, 148, 173), HorizontalAlignment.Center);
            // A cell is as wide as the wider of sprite and name, so that neighbouring names do not
            // run into each other.
            float width = MathF.Max(size.X, label.WidthUnits(UnitsPerCanvasUnit));
            var cell = Place(width, size.Y);

            var go = new GameObject($"Frame {sprite.Name}");
            // The object's position is the sprite's pivot, so the pivot's share of the size is
            // added to the sprite's lower left corner. A 1 x 2 sprite with pivot (0.5, 0) in a
            // cell 1.8 wide at (0, 5) goes to x = 0 + 0.4 + 0.5 = 0.9 and y = 5 - 2 + 0 = 3.
            go.Transform.Position = new Vector2(cell.X + (width - size.X) / 2 + sprite.Pivot.X * size.X, cell.Y - size.Y + sprite.Pivot.Y * size.Y);
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            // Just the label's x is known here; its height waits for the row's tallest cell, in
            // EndRow.
            rowLabels.Add((label, cell.X + width / 2));
        }

        public void Animated(string graphName, AnimatorController graph, AnimatorState state)
        {
            // Room is kept for the clip's largest frame, not its first, so that the cell fits the
            // state as it plays.
            var size = LargestFrame(state);
            var label = Label($"{graphName}: {state.Name}", new Color(157, 148, 173), HorizontalAlignment.Center);
            // The spare unit leaves room for the text to grow, as ViewerStateLabel may later write
            // a longer state name into it.
            float width = MathF.Max(size.X, label.WidthUnits(UnitsPerCanvasUnit) + 1f);
            var cell = Place(width, size.Y);

            // Placed by the pivot of the state's first frame, as the frames above are.
            var first = FirstFrame(state);
            // A state without any frame is placed by its bottom centre.
            var pivot = first?.Pivot ?? new Vector2(0.5f, 0f);
            var go = new GameObject($"Animated {graphName} {state.Name}");
            go.Transform.Position = new Vector2(cell.X + (width - size.X) / 2 + pivot.X * size.X, cell.Y - size.Y + pivot.Y * size.Y);
            go.AddComponent<SpriteRenderer>();
            var animator = go.AddComponent<Animator>();
            animator.Controller = graph;
            go.AddComponent<ViewerStateStarter>().State = state.Name;
            var follow = go.AddComponent<ViewerStateLabel>();
            follow.Label = label;
            follow.GraphName = graphName;
            rowLabels.Add((label, cell.X + width / 2));
        }

        private static Sprite? FirstFrame(AnimatorState state)
        {
            if (state.Clip is null) return null;
            foreach (var s in state.Clip.Sprites) if (s is not null) return s;
            return null;
        }

        /// <summary>
        /// Takes the largest width and the largest height separately, so frames of 2 x 1 and 1 x 3
        /// give 2 x 3. Starting from 1 x 1 gives a state without a clip, or with tiny frames, a
        /// cell of at least one unit.
        /// </summary>
        private static Vector2 LargestFrame(AnimatorState state)
        {
            var size = new Vector2(1, 1);
            if (state.Clip is null) return size;
            foreach (var s in state.Clip.Sprites)
                if (s is not null) size = Vector2.Max(size, s.WorldSize);
            return size;
        }

        /// <summary>Top-left corner of the next cell of this size.</summary>
        private Vector2 Place(float width, float height)
        {
            // Rows end at -10.5 + 21 = 10.5, so at x = 9 a cell 2 wide starts a new row. The count
            // test lets a cell wider than a whole row stand alone in one.
            if (count > 0 && x + width > Left + RowWidth) EndRow();
            // Read after the possible EndRow, which moves both coordinates.
            var corner = new Vector2(x, y);
            x += width + CellGap;
            rowHeight = MathF.Max(rowHeight, height);
            count++;
            return corner;
        }

        /// <summary>
        /// Gives the row's labels one common height and moves the cursor to the next row. With y =
        /// 5.2 and a tallest cell of 2, the labels go to 3.05 and the next row starts at 2.5. An
        /// empty row changes nothing, so headings and section ends can call this freely.
        /// </summary>
        private void EndRow()
        {
            if (count == 0) return;
            foreach (var (label, lx) in rowLabels) label.World = new Vector2(lx, y - rowHeight - LabelDrop);
            rowLabels.Clear();
            y -= rowHeight + RowGap;
            x = Left; rowHeight = 0; count = 0;
        }

        public void EndSection()
        {
            EndRow();
            y -= SectionGap;
        }

        /// <summary>
        /// Without a default font a line counts as 8 canvas units high.
        /// </summary>
        private float LineHeightUnits() => (BitmapFont.Default?.LineHeight ?? 8) * UnitsPerCanvasUnit;

        private WorldLabel Label(string text, Color color, HorizontalAlignment align)
        {
            var go = new GameObject($"Label {text}", labels);
            var rt = RectTransform.Of(go);
            // Anchored to the canvas's lower left corner, the origin WorldLabel counts from when
            // it writes the position.
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            // The pivot is at the top, so text hangs below its world point: headings start at the
            // point, cell names are centred on it.
            rt.Pivot = new Vector2(align == HorizontalAlignment.Left ? 0f : 0.5f, 1f);
            rt.SizeDelta = new Vector2(600, 40);
            var t = go.AddComponent<UiText>();
            t.Value = text;
            t.Color = color;
            t.HorizontalAlignment = align;
            t.VerticalAlignment = VerticalAlignment.Top;
            t.RaycastTarget = false;
            var label = go.AddComponent<WorldLabel>();
            label.Text = t;
            return label;
        }
    }
}

/// <summary>Keeps an interface text under a world point of the main camera.</summary>
internal sealed class WorldLabel : Behaviour
{
    public Vector2 World;
    public UiText? Text;

    /// <summary>Width of the text in world units, given world units per canvas unit.</summary>
    public float WidthUnits(float unitsPerCanvasUnit) => (Text?.PreferredSize.X ?? 0) * unitsPerCanvasUnit;

    /// <summary>
    /// Runs in LateUpdate so that it sees the camera where ViewerScroller's Update left it in the
    /// same frame.
    /// </summary>
    public override void LateUpdate()
    {
        var camera = Camera.Main;
        if (camera is null || Text is null) return;
        var canvas = Text.RectTransform.Canvas;
        float scale = canvas?.ScaleFactor ?? 1f;
        var screen = camera.WorldToScreen(World);
        // Screen y counts down from the top and canvas y up from the bottom, hence the flip. At
        // height 720 and scale 1, screen point (100.4, 200) becomes (100, 520); rounding keeps the
        // text on whole canvas units.
        Text.RectTransform.AnchoredPosition = new Vector2(MathF.Round(screen.X / scale), MathF.Round((Screen.Height - screen.Y) / scale));
    }
}

/// <summary>Plays one state of its animator, so each state of a graph shows side by side. When the graph leaves the
/// state by its own transitions, the state starts again after a short look at where it went.</summary>
internal sealed class ViewerStateStarter : Behaviour
{
    public string State = "";
    public float ReplaySeconds = 0.75f;
    private Animator? animator;
    private float awaySeconds;

    /// <summary>
    /// The state's name is set after this component is added, so it is read here and not in Awake.
    /// </summary>
    public override void Start()
    {
        animator = GetComponent<Animator>();
        animator?.Play(State);
    }

    public override void LateUpdate()
    {
        if (animator is null) return;
        // Time spent in a transition counts as away too, even while the current state still has
        // the right name. Coming back unaided clears the count.
        if (animator.GetCurrentStateInfo().IsName(State) && !animator.IsInTransition) { awaySeconds = 0; return; }
        awaySeconds += Time.UnscaledDeltaTime;
        if (awaySeconds >= ReplaySeconds) { awaySeconds = 0; animator.Play(State); }
    }
}

/// <summary>Shows "graph: state" for the state the animator is in now.</summary>
internal sealed class ViewerStateLabel : Behaviour
{
    public WorldLabel? Label;
    public string GraphName = "";
    private Animator? animator;
    /// <summary>
    /// The last state written; the text is touched again just when the state differs.
    /// </summary>
    private string shown = "";

    public override void Awake() => animator = GetComponent<Animator>();

    public override void LateUpdate()
    {
        if (animator is null || Label?.Text is null) return;
        var state = animator.GetCurrentStateInfo().Name;
        if (state == shown) return;
        shown = state;
        Label.Text.Value = $"{GraphName}: {state}";
    }
}

/// <summary>Scrolls the viewer's camera with the arrow keys or WASD (Shift for speed).</summary>
internal sealed class ViewerScroller : Behaviour
{
    public float UnitsPerSecond = 8f;
    public float FastFactor = 3f;

    private readonly InputAction up = new("Up"), down = new("Down"), left = new("Left"), right = new("Right"), fast = new("Fast");

    public override void Awake()
    {
        up.AddBinding("<Keyboard>/upArrow"); up.AddBinding("<Keyboard>/w");
        down.AddBinding("<Keyboard>/downArrow"); down.AddBinding("<Keyboard>/s");
        left.AddBinding("<Keyboard>/leftArrow"); left.AddBinding("<Keyboard>/a");
        right.AddBinding("<Keyboard>/rightArrow"); right.AddBinding("<Keyboard>/d");
        fast.AddBinding("<Keyboard>/leftShift"); fast.AddBinding("<Keyboard>/rightShift");
    }

    public override void OnEnable() { up.Enable(); down.Enable(); left.Enable(); right.Enable(); fast.Enable(); }
    public override void OnDisable() { up.Disable(); down.Disable(); left.Disable(); right.Disable(); fast.Disable(); }

    public override void Update()
    {
        // Opposite keys cancel out: left and right together give 0.
        var move = new Vector2((right.IsPressed() ? 1 : 0) - (left.IsPressed() ? 1 : 0), (up.IsPressed() ? 1 : 0) - (down.IsPressed() ? 1 : 0));
        if (move == Vector2.Zero) return;
        float speed = UnitsPerSecond * (fast.IsPressed() ? FastFactor : 1f);
        // Unscaled time keeps the scroll speed independent of the game's time scale.
        Transform.Position += move * speed * Time.UnscaledDeltaTime;
    }
}

/// <summary>Plays the game's music tracks one at a time, cross-fading to the next (M) or previous (N) track, and
/// names the one playing.</summary>
internal sealed class ViewerJukebox : Behaviour
{
    public const float FadeSeconds = 0.4f;
    public UiText? Label;

    private readonly InputAction next = new("Next track"), previous = new("Previous track");
    private IReadOnlyList<string> tracks = Array.Empty<string>();
    /// <summary>
    /// Stays -1 until Show picks a track, which makes Playing null.
    /// </summary>
    private int current = -1;

    /// <summary>The track playing now, or null.</summary>
    public string? Playing => current >= 0 && current < tracks.Count ? tracks[current] : null;

    public override void Awake()
    {
        next.AddBinding("<Keyboard>/m");
        previous.AddBinding("<Keyboard>/n");
    }

    public override void OnEnable() { next.Enable(); previous.Enable(); }
    public override void OnDisable() { next.Disable(); previous.Disable(); }

    public override void Start()
    {
        tracks = MusicLibrary.Names();
        int menu = -1;
        for (int i = 0; i < tracks.Count; i++) if (tracks[i] == MusicLibrary.MenuTheme) menu = i;
        // Falls back to the first track when the menu theme is not in the list. An empty list also
        // reaches Show, which then writes the notice.
        Show(Math.Max(menu, 0));
    }

    public override void Update()
    {
        if (tracks.Count == 0) return;
        // Both directions wrap: with 5 tracks, 4 goes on to 0, and 0 goes back to (0 - 1 + 5) % 5
        // = 4. Adding the count avoids a negative remainder.
        if (next.WasPressedThisFrame()) Show((current + 1) % tracks.Count);
        else if (previous.WasPressedThisFrame()) Show((current - 1 + tracks.Count) % tracks.Count);
    }

    private void Show(int index)
    {
        if (tracks.Count == 0)
        {
            if (Label is not null) Label.Value = "No music tracks";
            return;
        }
        // Set before the clip is fetched, so a track that cannot be played still counts as current
        // and the keys can step past it.
        current = index;
        var clip = MusicLibrary.Get(tracks[index]);
        Audio_Manager.Instance?.ChangeBackgroundMusicWithTransition(clip, FadeSeconds);
        if (Label is not null)
            Label.Value = clip is null ? $"Music: {tracks[index]} cannot be played" : $"Music: {tracks[index]} ({index + 1} of {tracks.Count}). N, M: change";
    }
}
