using Engine;
using Engine.Input;
using GloamKnights.Player;

namespace GloamKnights.Progression;

/// <summary>
/// The player's interact and cancel actions as a selector strip hears them: subscribed while its manager is enabled,
/// interact handed on at once, cancel kept for the manager's LateUpdate. Escape is also the pause key, so a selector
/// closes after the frame's input: the pause toggle still sees pausing forbidden and the same press opens no menu.
/// </summary>
public sealed class SelectorActions
{
    private readonly string owner;
    private readonly Action<InputAction.CallbackContext> onInteract, onCancel;
    private bool subscribed, cancelPressed;

    /// <param name="owner">Names the selector in log lines.</param>
    public SelectorActions(string owner, Action interact)
    {
        this.owner = owner;
        onInteract = _ => interact();
        onCancel = _ => cancelPressed = true;
    }

    public void Subscribe()
    {
        if (subscribed || Player_Input.ControllerConfig is not { } config) return;
        try
        {
            config.Player.Interact.Started += onInteract;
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
            config.UI.Cancel.Started -= onCancel;
        }
        catch (Exception e) { Log.Warning($"{owner}: " + e.Message); }
        subscribed = false;
    }

    /// <summary>True once after cancel was pressed.</summary>
    public bool TakeCancel()
    {
        bool pressed = cancelPressed;
        cancelPressed = false;
        return pressed;
    }
}
