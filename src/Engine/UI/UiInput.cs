using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>Editing keys a text field reads by state.</summary>
public enum UiKey { Backspace, Delete, Left, Right, Home, End, Enter }

/// <summary>One touch as the interface sees it.</summary>
public readonly record struct UiTouch(int Id, Vector2 Position, bool Pressed);

/// <summary>
/// What the event system reads each frame: pointers (window pixels, top-left origin, y down; the event system
/// moves them into the letterboxed viewport the canvases cover), navigation,
/// submit and cancel, and text typing. The engine's input module supplies one from its "UI" action map; tests and
/// replays drive a <see cref="VirtualUiInput"/>.
/// </summary>
public interface IUiInput
{
    /// <summary>False when no mouse exists (its pointer is then ignored).</summary>
    bool MousePresent { get; }
    Vector2 MousePosition { get; }
    bool MouseLeftPressed { get; }
    /// <summary>Wheel movement this frame (y up = away from the player).</summary>
    Vector2 ScrollDelta { get; }
    int TouchCount { get; }
    UiTouch GetTouch(int index);
    /// <summary>Navigation direction, each axis −1…1 (y up). A direction pressed and let go within one frame still
    /// reads here for that frame.</summary>
    Vector2 Navigate { get; }
    /// <summary>A navigation direction was newly pressed this frame (also when the same key is tapped on two frames in
    /// a row, which a held value alone cannot tell from holding it).</summary>
    bool NavigatePressed => false;
    /// <summary>Submit went down this frame.</summary>
    bool SubmitPressed { get; }
    /// <summary>Cancel went down this frame.</summary>
    bool CancelPressed { get; }
    /// <summary>Characters typed this frame (from the window's text input; may hold ñ, á, ¿). Control characters
    /// are filtered by the reader.</summary>
    string TypedText { get; }
    bool IsKeyDown(UiKey key);
}

/// <summary>An <see cref="IUiInput"/> whose state is set by code: tests, input replays, tools.</summary>
public sealed class VirtualUiInput : IUiInput
{
    private readonly List<UiTouch> touches = new();
    private readonly bool[] keys = new bool[Enum.GetValues<UiKey>().Length];

    public bool MousePresent { get; set; } = true;
    public Vector2 MousePosition { get; set; }
    public bool MouseLeftPressed { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public int TouchCount => touches.Count;
    public UiTouch GetTouch(int index) => touches[index];
    public Vector2 Navigate { get; set; }
    public bool NavigatePressed { get; set; }
    public bool SubmitPressed { get; set; }
    public bool CancelPressed { get; set; }
    public string TypedText { get; set; } = "";
    public bool IsKeyDown(UiKey key) => keys[(int)key];
    public void SetKey(UiKey key, bool down) => keys[(int)key] = down;

    /// <summary>Puts a touch down or moves it.</summary>
    public void SetTouch(int id, Vector2 position, bool pressed = true)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) { touches[i] = new UiTouch(id, position, pressed); return; }
        touches.Add(new UiTouch(id, position, pressed));
    }

    /// <summary>Lifts a touch (it is reported released for one frame, then forgotten).</summary>
    public void ReleaseTouch(int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) touches[i] = touches[i] with { Pressed = false };
    }

    /// <summary>Forgets touches that were released (call after the frame that reported them).</summary>
    public void ForgetReleasedTouches()
    {
        for (int i = touches.Count - 1; i >= 0; i--) if (!touches[i].Pressed) touches.RemoveAt(i);
    }

    /// <summary>Clears the one-frame inputs (submit, cancel, typing, wheel).</summary>
    public void EndFrame()
    {
        SubmitPressed = CancelPressed = NavigatePressed = false;
        TypedText = "";
        ScrollDelta = Vector2.Zero;
        ForgetReleasedTouches();
    }
}
