using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Enemies;

/// <summary>
/// Red arrows at the screen's edge, one for each enemy out of view, pointing the way to it. The wave arena shows
/// them for the wave's enemies, a refusing door for the enemies it waits on. Each frame: <see cref="Begin"/>, one
/// <see cref="Point"/> per enemy, then <see cref="End"/>.
/// </summary>
public sealed class EnemyArrows
{
    /// <summary>Canvas units the arrows keep from the screen's edge.</summary>
    public const float EdgeMargin = 28f;
    public const string ArrowLeft = "wave_arrow_left", ArrowRight = "wave_arrow_right", ArrowUp = "wave_arrow_up", ArrowDown = "wave_arrow_down";

    public readonly List<Image> Images = new();
    private readonly Canvas canvas;
    private readonly Sprite? left, right, up, down;
    private Camera? camera;
    private Vector2 size;
    private float scale;
    private Rectangle viewport;

    /// <summary>How many arrows are showing.</summary>
    public int Shown { get; private set; }

    private EnemyArrows(Canvas canvas)
    {
        this.canvas = canvas;
        left = UiKit.Sprite(ArrowLeft);
        right = UiKit.Sprite(ArrowRight);
        up = UiKit.Sprite(ArrowUp);
        down = UiKit.Sprite(ArrowDown);
    }

    /// <summary>Builds <paramref name="count"/> hidden arrows on <paramref name="canvas"/>.</summary>
    public static EnemyArrows Build(Canvas canvas, int count)
    {
        var arrows = new EnemyArrows(canvas);
        var arrowSize = UiKit.ArtSize(ArrowRight);
        for (int i = 0; i < count; i++)
        {
            var rt = UiKit.Element("EnemyArrow", canvas.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, arrowSize);
            var image = UiKit.Picture(rt, ArrowRight);
            image.RaycastTarget = false;
            arrows.Images.Add(image);
            rt.GameObject.SetActive(false);
        }
        return arrows;
    }

    public void Begin()
    {
        Shown = 0;
        camera = Camera.Main;
        viewport = Screen.Viewport;
        scale = canvas.ScaleFactor;
        size = canvas.CanvasSize;
    }

    /// <summary>Shows an arrow toward an enemy standing at <paramref name="feet"/> when it is out of view.</summary>
    public void Point(Vector2 feet)
    {
        if (camera is null || Shown >= Images.Count) return;
        var screen = camera.WorldToScreen(feet + new Vector2(0, 0.5f));
        // Canvas units from the bottom-left corner.
        var at = new Vector2((screen.X - viewport.X) / scale, size.Y - (screen.Y - viewport.Y) / scale);
        bool outX = at.X < 0 || at.X > size.X, outY = at.Y < 0 || at.Y > size.Y;
        if (!outX && !outY) return;
        var arrow = Images[Shown++];
        arrow.Sprite = outX ? (at.X < 0 ? left : right) : (at.Y < 0 ? down : up);
        var rt = RectTransform.Of(arrow.GameObject);
        rt.AnchoredPosition = new Vector2(Math.Clamp(at.X, EdgeMargin, size.X - EdgeMargin), Math.Clamp(at.Y, EdgeMargin, size.Y - EdgeMargin));
        if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
    }

    /// <summary>Hides the arrows this frame did not use.</summary>
    public void End()
    {
        for (int i = Shown; i < Images.Count; i++)
            if (Images[i].GameObject.ActiveSelf) Images[i].GameObject.SetActive(false);
    }

    public void HideAll()
    {
        Shown = 0;
        End();
    }
}
