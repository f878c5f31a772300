using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Enemies.Waves;

/// <summary>
/// What the wave arena shows while a wave is on: the wave's number and how many of its enemies are left at the top of
/// the screen, and a red arrow at the screen's edge for each of them out of view, pointing the way to it.
/// </summary>
public sealed class WaveArenaHud : Behaviour
{
    public const int MaxArrows = 24;
    /// <summary>Canvas units the arrows keep from the screen's edge.</summary>
    public const float EdgeMargin = 28f;
    public const string ArrowLeft = "wave_arrow_left", ArrowRight = "wave_arrow_right", ArrowUp = "wave_arrow_up", ArrowDown = "wave_arrow_down";

    public EnemySpawner_Manager? spawner;
    public Canvas? canvas;
    public GameObject? counter;
    public UiText? counterText;
    public readonly List<Image> arrows = new();

    private Sprite? left, right, up, down;
    private int shownWave = -1, shownLeft = -1;

    /// <summary>How many arrows are showing (for tests and the bots).</summary>
    public int ArrowsShown { get; private set; }

    public override void Awake()
    {
        left = UiKit.Sprite(ArrowLeft);
        right = UiKit.Sprite(ArrowRight);
        up = UiKit.Sprite(ArrowUp);
        down = UiKit.Sprite(ArrowDown);
    }

    public override void LateUpdate()
    {
        int wave = spawner is not null ? spawner.WaveOnNumber : 0;
        int alive = wave > 0 ? CountAlive() : 0;
        ShowCounter(wave, alive);
        ArrowsShown = wave > 0 ? PlaceArrows() : 0;
        for (int i = ArrowsShown; i < arrows.Count; i++)
            if (arrows[i].GameObject.ActiveSelf) arrows[i].GameObject.SetActive(false);
    }

    private int CountAlive()
    {
        var list = spawner!.waveEnemies;
        for (int i = list.Count - 1; i >= 0; i--)
            if (!list[i] || list[i].isDead) list.RemoveAt(i);
        return list.Count;
    }

    private void ShowCounter(int wave, int alive)
    {
        if (counter is not null && counter.ActiveSelf != (wave > 0)) counter.SetActive(wave > 0);
        if (wave == 0 || counterText is null || (wave == shownWave && alive == shownLeft)) return;
        shownWave = wave;
        shownLeft = alive;
        counterText.Value = alive > 0 ? "Oleada " + wave + " · quedan " + alive : "Oleada " + wave;
    }

    /// <summary>Puts an arrow at the edge for each living wave enemy out of view; returns how many.</summary>
    private int PlaceArrows()
    {
        var cam = Camera.Main;
        if (cam is null || canvas is null) return 0;
        var viewport = Screen.Viewport;
        float scale = canvas.ScaleFactor;
        var size = canvas.CanvasSize;
        int shown = 0;
        foreach (var enemy in spawner!.waveEnemies)
        {
            if (shown >= arrows.Count) break;
            if (!enemy.GameObject.ActiveInHierarchy) continue;
            var screen = cam.WorldToScreen(enemy.Transform.Position + new Vector2(0, 0.5f));
            // Canvas units from the bottom-left corner.
            var at = new Vector2((screen.X - viewport.X) / scale, size.Y - (screen.Y - viewport.Y) / scale);
            bool outX = at.X < 0 || at.X > size.X, outY = at.Y < 0 || at.Y > size.Y;
            if (!outX && !outY) continue;
            var arrow = arrows[shown++];
            arrow.Sprite = outX ? (at.X < 0 ? left : right) : (at.Y < 0 ? down : up);
            var rt = RectTransform.Of(arrow.GameObject);
            rt.AnchoredPosition = new Vector2(Math.Clamp(at.X, EdgeMargin, size.X - EdgeMargin), Math.Clamp(at.Y, EdgeMargin, size.Y - EdgeMargin));
            if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
        }
        return shown;
    }

    /// <summary>Builds the counter and the arrows on the arena's canvas.</summary>
    public static WaveArenaHud Build(EnemySpawner_Manager spawner, Canvas canvas)
    {
        var hud = canvas.GameObject.AddComponent<WaveArenaHud>();
        hud.spawner = spawner;
        hud.canvas = canvas;
        var counter = UiKit.Element("WaveCounter", canvas.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -16), new Vector2(420, 52));
        UiKit.Picture(counter, "panel_dark", sliced: true).RaycastTarget = false;
        var line = UiKit.Element("Text", counter.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40));
        hud.counterText = UiKit.Label(line, "", TextSize.Body, UiKit.Gold);
        hud.counter = counter.GameObject;
        counter.GameObject.SetActive(false);
        var arrowSize = UiKit.ArtSize(ArrowRight);
        for (int i = 0; i < MaxArrows; i++)
        {
            var rt = UiKit.Element("EnemyArrow", canvas.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, arrowSize);
            var image = UiKit.Picture(rt, ArrowRight);
            image.RaycastTarget = false;
            hud.arrows.Add(image);
            rt.GameObject.SetActive(false);
        }
        return hud;
    }
}
