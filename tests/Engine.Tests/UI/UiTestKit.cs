using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

/// <summary>Records what a canvas draws, for tests that check drawn rectangles.</summary>
internal sealed class RecordingDraw2D : IDraw2D
{
    public readonly List<(RectangleF dest, Color color, Rectangle source, Texture? texture, float rotation)> Calls = new();
    public Vector2 ScreenSize { get; set; } = new(Screen.Width, Screen.Height);

    public void DrawTexture(Texture texture, Rectangle source, RectangleF destination, Color tint, float rotation = 0, Vector2 origin = default, bool flipX = false, bool flipY = false)
        => Calls.Add((destination, tint, source, texture, rotation));

    public void FillRectangle(RectangleF destination, Color color, float rotation = 0, Vector2 origin = default)
        => Calls.Add((destination, color, Rectangle.Empty, null, rotation));

    public void SetClip(RectangleF? clip) { }

    public float Area() => Calls.Sum(c => c.dest.Width * c.dest.Height);
}

/// <summary>A headless scene with a 1280 × 720 window, one event system driven by a <see cref="VirtualUiInput"/>
/// and helpers to build widgets.</summary>
internal sealed class UiScene : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly VirtualUiInput Input = new();
    public EventSystem Events = null!;

    public UiScene(int width = 1280, int height = 720)
    {
        Screen.Set(width, height, new Rectangle(0, 0, width, height), false);
        Host = new HeadlessHost();
        Host.LoadScene("ui", _ =>
        {
            var es = new GameObject("EventSystem");
            Events = es.AddComponent<EventSystem>();
            Events.Input = Input;
        });
    }

    public void Dispose() => Screen.Set(1280, 720, new Rectangle(0, 0, 1280, 720), false);

    /// <summary>Steps one frame, then clears one-frame inputs.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            Input.EndFrame();
        }
    }

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        return c;
    }

    /// <summary>An element with its centre at (x, y) from the parent's bottom-left (canvas units, y up).</summary>
    public static GameObject Element(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return go;
    }

    public static Button Button(string name, Transform parent, float x, float y, float w = 100, float h = 40)
    {
        var go = Element(name, parent, x, y, w, h);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public static UiText Label(Transform parent, string value, float w, float h)
    {
        var go = Element("Label", parent, w / 2, h / 2, w, h);
        var t = go.AddComponent<UiText>();
        t.Value = value;
        return t;
    }

    /// <summary>Screen point (y down) of canvas point (x, y) at scale 1 in a 720-high window.</summary>
    public static Vector2 ScreenPoint(float x, float y) => new(x, Screen.Height - y);

    /// <summary>Clicks (press one frame, release the next) at a canvas point.</summary>
    public void Click(float x, float y)
    {
        Input.MousePosition = ScreenPoint(x, y);
        Input.MouseLeftPressed = true;
        Step();
        Input.MouseLeftPressed = false;
        Step();
    }

    public void Tap(int id, float x, float y)
    {
        Input.MousePresent = false;
        Input.SetTouch(id, ScreenPoint(x, y));
        Step();
        Input.ReleaseTouch(id);
        Step();
    }

    public void Navigate(Vector2 dir)
    {
        Input.Navigate = dir;
        Step();
        Input.Navigate = Vector2.Zero;
        Step();
    }

    public void Submit()
    {
        Input.SubmitPressed = true;
        Step();
    }
}
