using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Dev;

/// <summary>
/// The developer's showcase scene ("Demo"): a brick wall and grass-topped ground drawn as tile layers, a knight
/// walking to and fro with a frame animation, flickering lanterns with rising embers (a particle effect), the camera shaking every few seconds, a title in
/// Spanish, a button that shakes the camera hard, a slider for the shake's strength and a name field whose greeting
/// pops in with a tween (<see cref="DemoControls"/>). It exercises the drawing stack end to end and is what the
/// end-to-end test photographs.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The title shown across the top (every accented letter the game's texts use).</summary>
    public const string Title = "¡Hola, caballero! ¿Listo para la noche? Año, acción, pingüino.";
    public const string ButtonLabel = "Sacudir";

    /// <summary>Title and panel colours (the end-to-end test looks for them).</summary>
    public static readonly Color TitleColor = new(0xf5, 0xdc, 0x86);
    public static readonly Color PanelColor = new(0x14, 0x0f, 0x1c, 0xd0);

    // --- layout, world units -----------------------------------------------------------------------------------
    private const int GroundTopRow = -4;
    private const int WallLeft = -14, WallRight = 14, WallBottom = -7, WallTop = 7;
    private const float KnightStartX = -6f;

    public static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(33, 26, 46);
        cameraObject.AddComponent<DemoShaker>();

        var sheets = SpriteSheetCache.Of(Runtime.Current);
        if (sheets.Get("dev/demo_tiles") is { } tiles) BuildTiles(tiles);

        var knight = new GameObject("Knight");
        knight.Transform.Position = new Vector2(KnightStartX, GroundTopRow + 1);
        knight.AddComponent<SpriteRenderer>().SortingOrder = 10;
        knight.AddComponent<Animator>().ControllerName = "dev/demo_knight";
        knight.AddComponent<DemoWalker>();

        BuildInterface(camera);

        // A banner repainted in code every few tenths of a second: pixels written at run time reach the screen.
        var banner = new GameObject("Banner");
        banner.Transform.Position = new Vector2(-1.5f, 1.5f);
        banner.AddComponent<SpriteRenderer>().SortingOrder = 4;
        banner.AddComponent<DemoBanner>();

        if (sheets.Get("props/lantern") is { } lanterns)
        {
            var frames = lanterns.GetSequence("lantern");
            foreach (float x in new[] { -8f, 0f, 8f })
            {
                var lantern = new GameObject("Lantern");
                lantern.Transform.Position = new Vector2(x, 2f);
                var r = lantern.AddComponent<SpriteRenderer>();
                r.SortingOrder = 5;
                var flicker = lantern.AddComponent<DemoFlipbook>();
                flicker.Frames = frames;
                flicker.FrameSeconds = 0.2f + 0.05f * x / 8f;
                AddEmbers(lantern);
            }
        }
    }

    private static void BuildInterface(Camera camera)
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(1280, 720);

        // Title panel across the top.
        var panel = new GameObject("TitlePanel", canvas.Transform);
        var panelRect = RectTransform.Of(panel);
        panelRect.AnchorMin = new Vector2(0f, 1f);
        panelRect.AnchorMax = new Vector2(1f, 1f);
        panelRect.Pivot = new Vector2(0.5f, 1f);
        panelRect.SizeDelta = new Vector2(0f, 64f);
        panel.AddComponent<Image>().Color = PanelColor;

        var title = new GameObject("Title", panel.Transform);
        RectTransform.Of(title).Stretch();
        var text = title.AddComponent<UiText>();
        text.Value = Title;
        text.FontScale = 3;
        text.Color = TitleColor;
        text.HorizontalAlignment = HorizontalAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Middle;

        // A button in the bottom-left corner that shakes the camera.
        var buttonObject = new GameObject("ShakeButton", canvas.Transform);
        var buttonRect = RectTransform.Of(buttonObject);
        buttonRect.AnchorMin = buttonRect.AnchorMax = buttonRect.Pivot = Vector2.Zero;
        buttonRect.AnchoredPosition = new Vector2(24f, 24f);
        buttonRect.SizeDelta = new Vector2(200f, 56f);
        buttonObject.AddComponent<Image>().Color = new Color(0x25, 0x3f, 0x70);
        var button = buttonObject.AddComponent<Button>();
        var shaker = camera.GetComponent<DemoShaker>();
        button.OnClick.AddListener(() => shaker?.Kick());
        var label = new GameObject("Label", buttonObject.Transform);
        RectTransform.Of(label).Stretch();
        var labelText = label.AddComponent<UiText>();
        labelText.Value = ButtonLabel;
        labelText.FontScale = 3;
        labelText.HorizontalAlignment = HorizontalAlignment.Center;
        labelText.VerticalAlignment = VerticalAlignment.Middle;

        DemoControls.Build(canvas, shaker);
    }

    /// <summary>A few sparks rising from a lantern's flame and fading out (palette orange_light to red).</summary>
    private static void AddEmbers(GameObject lantern)
    {
        var embers = lantern.AddComponent<ParticleSystem>();
        embers.SortingOrder = 6;
        embers.MaxParticles = 16;
        embers.BurstCount = 1;
        embers.RatePerSecond = 3f;
        embers.DurationSeconds = 1f;
        embers.Loop = true;
        embers.EmitRadius = 0.1f;
        embers.LifetimeMinSeconds = 0.8f;
        embers.LifetimeMaxSeconds = 1.4f;
        embers.SpeedMin = 0.2f;
        embers.SpeedMax = 0.6f;
        embers.SpreadDegrees = 50f;
        embers.Gravity = new Vector2(0f, 0.4f);
        embers.StartColor = new Color(0xef, 0x8a, 0x48);
        embers.EndColor = new Color(0x8a, 0x24, 0x33, 0);
        embers.Play();
    }

    private static void BuildTiles(SpriteSheet sheet)
    {
        var wall = new GameObject("Wall").AddComponent<TileLayer>();
        wall.SortingLayerName = "Background";
        wall.TileSet.Add(sheet.Get("brick"));
        wall.TileSet.Add(sheet.Get("window"));
        int w = WallRight - WallLeft, h = WallTop - WallBottom;
        var ids = new int[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                ids[y * w + x] = (x % 7 == 3 && y % 5 == 3) ? 1 : 0;
        wall.SetTilesBlock(new Rectangle(WallLeft, WallBottom, w, h), ids);
        wall.Color = new Color(150, 140, 170);

        var ground = new GameObject("Ground").AddComponent<TileLayer>();
        ground.TileSet.Add(sheet.Get("ground_top"));
        ground.TileSet.Add(sheet.Get("ground_fill"));
        for (int x = WallLeft; x < WallRight; x++)
        {
            ground.SetTile(x, GroundTopRow, 0);
            for (int y = WallBottom; y < GroundTopRow; y++) ground.SetTile(x, y, 1);
        }
        // A floating ledge, its right end mirrored so the grass edge reads as a cap.
        for (int x = 3; x < 8; x++) ground.SetTile(x, 0, 0, x == 7 ? TileFlags.FlipX : TileFlags.None);
    }
}

/// <summary>Walks left and right between two turning points, facing the way it goes and hopping as it turns; its
/// animator's "Speed" picks the idle or walk clip. Holding the down arrow (or the pad's east button) makes it stand still.</summary>
internal sealed class DemoWalker : Behaviour
{
    // --- tuning --------------------------------------------------------------------------------------------------
    public float SpeedUnitsPerSecond = 2.5f;
    public float TurnLeftX = -9f, TurnRightX = 9f;
    public float PauseSeconds = 0.8f;

    private Animator? animator;
    private readonly InputAction hold = new("Hold", InputActionType.Button);
    private float direction = 1f;
    private float pauseLeft;

    public override void Awake()
    {
        animator = GetComponent<Animator>();
        hold.AddBinding("<Keyboard>/downArrow");
        hold.AddBinding("<Gamepad>/buttonEast");
    }

    public override void OnEnable() => hold.Enable();
    public override void OnDisable() => hold.Disable();

    public override void Update()
    {
        float dt = Time.DeltaTime;

        // Timers
        if (pauseLeft > 0) pauseLeft -= dt;

        // Movement: walk, and at a turning point stop a moment and face back.
        bool walking = pauseLeft <= 0 && !hold.IsPressed();
        if (walking)
        {
            var p = Transform.Position;
            p.X += direction * SpeedUnitsPerSecond * dt;
            if ((direction > 0 && p.X >= TurnRightX) || (direction < 0 && p.X <= TurnLeftX))
            {
                p.X = Math.Clamp(p.X, TurnLeftX, TurnRightX);
                direction = -direction;
                pauseLeft = PauseSeconds;
                animator?.SetTrigger("Hop");
            }
            Transform.Position = p;
        }
        Transform.LocalScale = new Vector2(direction, 1f);

        // Presentation
        animator?.SetFloat("Speed", walking ? SpeedUnitsPerSecond : 0f);
    }
}

/// <summary>Loops a list of frames on the object's sprite renderer.</summary>
internal sealed class DemoFlipbook : Behaviour
{
    public List<Sprite> Frames = new();
    public float FrameSeconds = 0.2f;
    private SpriteRenderer? sprite;
    private float clock;

    public override void Awake() => sprite = GetComponent<SpriteRenderer>();

    public override void Update()
    {
        if (sprite is null || Frames.Count == 0 || FrameSeconds <= 0) return;
        clock += Time.DeltaTime;
        sprite.Sprite = Frames[(int)(clock / FrameSeconds) % Frames.Count];
    }
}

/// <summary>Shakes the camera for a moment every few seconds, easing the shake out; <see cref="Kick"/> adds a
/// strong one at once. <see cref="Strength"/> (0 to 1, the demo's slider) scales both; 0.5 is the normal shake.</summary>
internal sealed class DemoShaker : Behaviour
{
    public float EverySeconds = 3f, ShakeSeconds = 0.6f, StrongestGain = 1.2f;
    public float KickGain = 4f, KickSeconds = 0.8f;
    public float Strength = 0.5f;
    private Camera? cam;
    private float clock;
    private float kickLeft;

    public override void Awake() => cam = GetComponent<Camera>();

    /// <summary>A strong shake that fades over <see cref="KickSeconds"/>.</summary>
    public void Kick() => kickLeft = KickSeconds;

    public override void Update()
    {
        if (cam is null) return;
        float dt = Time.DeltaTime;
        clock += dt;
        kickLeft = MathF.Max(0f, kickLeft - dt);
        float t = clock % EverySeconds;
        float routine = t < ShakeSeconds ? StrongestGain * (1f - t / ShakeSeconds) : 0f;
        float kick = KickGain * kickLeft / KickSeconds;
        cam.AmplitudeGain = 2f * Strength * MathF.Max(routine, kick);
        cam.FrequencyGain = 2f;
    }
}

/// <summary>A small banner whose picture is painted in code and repainted with the next colour of its cycle every
/// <see cref="PeriodSeconds"/>, through the texture's pixels and <see cref="Texture.Apply"/>.</summary>
internal sealed class DemoBanner : Behaviour
{
    /// <summary>The cycle (the palette's purple_light, red, gold_deep and skin_light; the end-to-end test looks for
    /// them).</summary>
    public static readonly Color[] Cycle = { new(0xab, 0x78, 0xc2), new(0x8a, 0x24, 0x33), new(0x5e, 0x3d, 0x1c), new(0xee, 0xbd, 0x97) };
    public const float PeriodSeconds = 0.4f;
    private static readonly Color Outline = new(0x14, 0x0f, 0x1c);

    private Texture texture = null!;
    private int shown = -1;
    private float clock;

    public override void Awake()
    {
        texture = new Texture(12, 16, "banner");
        var sprite = new Sprite(texture, new Rectangle(0, 0, 12, 16), new Vector2(0.5f, 1f));
        if (GetComponent<SpriteRenderer>() is { } r) r.Sprite = sprite;
        Paint(0);
    }

    public override void Update()
    {
        clock += Time.DeltaTime;
        int index = (int)(clock / PeriodSeconds) % Cycle.Length;
        if (index != shown) Paint(index);
    }

    private void Paint(int index)
    {
        shown = index;
        var fill = Cycle[index];
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                // A pennant: straight top, a notch cut into the bottom middle, an outline all round.
                int notch = Math.Max(0, 4 - Math.Abs(2 * x - 11) / 2);
                bool inside = y < texture.Height - notch;
                bool edge = x == 0 || x == texture.Width - 1 || y == 0 || y == texture.Height - notch - 1;
                texture.SetPixel(x, y, !inside ? Color.Transparent : edge ? Outline : fill);
            }
        texture.Apply();
    }
}
