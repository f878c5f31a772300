namespace Engine.Hosting;

/// <summary>
/// Delivers focus changes to the <see cref="IApplicationEventHandler"/> components of active objects, at the start
/// of the frame after the change (inside the frame loop, like every other callback). Losing the focus calls
/// <c>OnApplicationFocus(false)</c> then <c>OnApplicationPause(true)</c>; regaining it <c>OnApplicationPause(false)</c>
/// then <c>OnApplicationFocus(true)</c>. A focus lost and regained between two frames is no change.
/// </summary>
public sealed class ApplicationEventsModule
{
    private bool deliveredFocus = true;

    /// <summary>Hooks the delivery into a runtime's frame (once).</summary>
    public static void Install(Runtime runtime)
    {
        if (runtime.GetService<ApplicationEventsModule>() is not null) return;
        var module = new ApplicationEventsModule();
        runtime.SetService(module);
        runtime.FrameStarted += module.Deliver;
    }

    private void Deliver()
    {
        bool focused = Application.Focused;
        if (focused == deliveredFocus) return;
        deliveredFocus = focused;
        Log.Info(focused ? "Application in the foreground" : "Application in the background");

        // Rare (a focus change), so the search may allocate its list.
        foreach (var handler in GameObject.FindObjectsOfType<IApplicationEventHandler>())
        {
            if (handler is Behaviour { IsActiveAndEnabled: false }) continue;
            if (focused)
            {
                Call(handler, h => h.OnApplicationPause(false));
                Call(handler, h => h.OnApplicationFocus(true));
            }
            else
            {
                Call(handler, h => h.OnApplicationFocus(false));
                Call(handler, h => h.OnApplicationPause(true));
            }
        }
    }

    private static void Call(IApplicationEventHandler handler, Action<IApplicationEventHandler> call)
    {
        try { call(handler); }
        catch (Exception e)
        {
            string name = handler is Component c ? c.GameObject?.Name ?? "?" : handler.GetType().Name;
            Log.Error($"Application event handler on '{name}' failed: {e}");
        }
    }
}
