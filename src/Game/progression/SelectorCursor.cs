using Engine;
using Engine.Input;
using Engine.UI;
using GloamKnights.Player;

namespace GloamKnights.Progression;

/// <summary>
/// The cursor of a selector strip, one piece for the skin and the pet selectors: Left and Right (a full push of the
/// move input, with a repeat guard) browse, the interact key uses the item shown, cancel closes. The buttons are
/// reached with Up and Down or the pointer, never with Left and Right. A browse key tapped within a single frame
/// still browses once: the move action's press is kept until the selector reads it. Cancel waits for the manager's
/// LateUpdate: Escape is also the pause key, and the pause toggle must still see the selector open for that press.
/// </summary>
public sealed class SelectorCursor
{
    /// <summary>Seconds between two browse or use steps.</summary>
    public const float RepeatSeconds = 0.2f;
    /// <summary>Guard at creation: the press that opens the level's first selector must not act in it.</summary>
    public const float StartGuardSeconds = 0.5f;

    private readonly string owner;
    private readonly Action previous, next, use;
    private readonly Action<InputAction.CallbackContext> onInteract, onCancel, onMove;
    private bool subscribed, cancelPressed, interactPressed;
    // Browse presses not yet acted on (negative: back), each one step once the repeat guard allows.
    private int tappedSteps;
    private const int MaxPendingSteps = 4;

    /// <summary>Counts down between steps; the next step waits until it is below 0.</summary>
    public float Cooldown = StartGuardSeconds;

    /// <param name="owner">Names the selector in log lines.</param>
    public SelectorCursor(string owner, Action previous, Action next, Action use)
    {
        this.owner = owner;
        this.previous = previous;
        this.next = next;
        this.use = use;
        onInteract = _ => interactPressed = true;
        onCancel = _ => cancelPressed = true;
        onMove = c => NoteMove(c.ReadValue<Microsoft.Xna.Framework.Vector2>().X);
    }

    public void Subscribe()
    {
        if (subscribed || Player_Input.ControllerConfig is not { } config) return;
        try
        {
            config.Player.Interact.Started += onInteract;
            config.Player.Movement.Performed += onMove;
            config.UI.Cancel.Started += onCancel;
            subscribed = true;
        }
        catch (Exception e) { Log.Warning($"{owner}: the interact action cannot be reached: " + e.Message); }
    }

    public void Unsubscribe()
    {
        if (!subscribed || Player_Input.ControllerConfig is not { } config) return;
        try
        {
            config.Player.Interact.Started -= onInteract;
            config.Player.Movement.Performed -= onMove;
            config.UI.Cancel.Started -= onCancel;
        }
        catch (Exception e) { Log.Warning($"{owner}: " + e.Message); }
        subscribed = false;
    }

    /// <summary>The selector has just opened: the press that opened it neither browses nor uses.</summary>
    public void Open()
    {
        Cooldown = RepeatSeconds;
        tappedSteps = 0;
        interactPressed = cancelPressed = false;
    }

    private void NoteMove(float x)
    {
        if (x == -1f) tappedSteps = Math.Max(-MaxPendingSteps, Math.Min(tappedSteps, 0) - 1);
        else if (x == 1f) tappedSteps = Math.Min(MaxPendingSteps, Math.Max(tappedSteps, 0) + 1);
    }

    /// <summary>One frame of the open selector: browse by the held (or just tapped) move input, then use on an
    /// interact press. <paramref name="takesInput"/> false (closed, or a panel of its own on top) drops the presses.</summary>
    public void Tick(bool takesInput, float deltaTime, float moveX)
    {
        bool interact = interactPressed;
        interactPressed = false;
        if (!takesInput)
        {
            tappedSteps = 0;
            return;
        }
        Cooldown -= deltaTime;
        if (Cooldown >= 0) return;
        // A held push and its own press are one step; presses beyond it (taps) wait their turn.
        int step = Math.Sign(tappedSteps);
        if (step != 0) tappedSteps -= step;
        else step = moveX == -1f ? -1 : moveX == 1f ? 1 : 0;
        if (step != 0)
        {
            (step < 0 ? previous : next)();
            Cooldown = RepeatSeconds;
        }
        else if (interact)
        {
            use();
            Cooldown = RepeatSeconds;
        }
    }

    /// <summary>The focus on a button that has just been hidden moves to the one shown in its place.</summary>
    public static void KeepFocusOnShownButton(GameObject? hidden, GameObject? shown)
    {
        var es = EventSystem.Current;
        if (es is null || hidden is null || shown is null || es.CurrentSelectedGameObject != hidden) return;
        es.SetSelectedGameObject(shown);
    }

    /// <summary>True once after cancel was pressed.</summary>
    public bool TakeCancel()
    {
        bool pressed = cancelPressed;
        cancelPressed = false;
        return pressed;
    }
}
