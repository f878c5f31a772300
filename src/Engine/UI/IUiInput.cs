using Microsoft.Xna.Framework;

namespace Engine.UI;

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
    /// <summary>How many navigation presses came this frame (a quick player can tap twice within one).</summary>
    int NavigatePressCount => NavigatePressed ? 1 : 0;
    /// <summary>The direction of this frame's press number <paramref name="index"/> (0 is the one
    /// <see cref="Navigate"/> reports).</summary>
    Vector2 GetNavigatePress(int index) => Navigate;
    /// <summary>Submit went down this frame.</summary>
    bool SubmitPressed { get; }
    /// <summary>Cancel went down this frame.</summary>
    bool CancelPressed { get; }
    /// <summary>Characters typed this frame (from the window's text input; may hold ñ, á, ¿). Control characters
    /// are filtered by the reader.</summary>
    string TypedText { get; }
    bool IsKeyDown(UiKey key);
}
