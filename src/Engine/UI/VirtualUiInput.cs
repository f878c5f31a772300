using Microsoft.Xna.Framework;

namespace Engine.UI;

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
