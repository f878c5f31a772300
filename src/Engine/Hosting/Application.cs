using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>The running application as the game sees it: window focus, typed text and screenshots. Headless runs
/// stay focused and never type.</summary>
public static class Application
{
    /// <summary>True while the game's window has the focus (always true headless).</summary>
    public static bool Focused { get; private set; } = true;

    /// <summary>Raised with the new value when the window gains (true) or loses (false) the focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Printable characters typed into the window (carries ñ, á, ¿ …), in the order typed.</summary>
    public static event Action<char>? TextInput;

    /// <summary>True when no window or graphics device is open.</summary>
    public static bool IsHeadless => RenderDevice.Current is null;

    /// <summary>Called by the window host when the focus changes.</summary>
    public static void SetFocused(bool focused)
    {
        if (Focused == focused) return;
        Focused = focused;
        try { FocusChanged?.Invoke(focused); }
        catch (Exception e) { Log.Error($"A focus handler failed: {e}"); }
    }

    /// <summary>Called by the window host (or a test) for each typed character.</summary>
    public static void RaiseTextInput(char c)
    {
        try { TextInput?.Invoke(c); }
        catch (Exception e) { Log.Error($"A text input handler failed: {e}"); }
    }
}

/// <summary>Saves what the window shows as PNG files.</summary>
public static class ScreenCapture
{
    private static readonly Queue<string> pending = new();

    /// <summary>Saves the back buffer to <paramref name="path"/> once the current frame has been drawn. Headless there
    /// is nothing to capture: the request is logged and dropped.</summary>
    public static void CaptureScreenshot(string path)
    {
        if (RenderDevice.Current is null)
        {
            Log.Warning($"No window to capture for screenshot {path}");
            return;
        }
        lock (pending) pending.Enqueue(path);
    }

    internal static bool TryTake(out string path)
    {
        lock (pending)
        {
            if (pending.Count > 0) { path = pending.Dequeue(); return true; }
        }
        path = "";
        return false;
    }
}
