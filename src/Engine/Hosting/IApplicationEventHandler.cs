namespace Engine.Hosting;

/// <summary>
/// A component that hears the application go to the background and come back. On the desktop the game goes to the
/// background when its window loses the focus (another window in front, minimised) and comes back when it regains
/// it; nothing is paused by the engine itself, the game decides what to do.
/// </summary>
public interface IApplicationEventHandler
{
    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    void OnApplicationFocus(bool hasFocus);

    /// <summary>The application went to the background (true) or returned to the foreground (false).</summary>
    void OnApplicationPause(bool paused);
}
