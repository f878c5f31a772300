/*
 * Button and Stick reduce a widget's path to a bare control name and queue its value on the
 * current on-screen device; an empty path is ignored.
 */
using Engine.Input;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>Writes on-screen widget values into the input system's on-screen device, when there is one.</summary>
internal static class OnScreenControlFeed
{
    private const string Prefix = "<OnScreen>/";

    /// <summary>
    /// The prefix is optional and matched ignoring case; "leftStick" passes through unchanged.
    /// </summary>
    private static string Control(string path) => path.StartsWith(Prefix, StringComparison.OrdinalIgnoreCase) ? path[Prefix.Length..] : path;

    public static void Stick(string path, Vector2 v)
    {
        if (string.IsNullOrEmpty(path)) return;
        OnScreenDevice.Current?.QueueStick(Control(path), v);
    }

    public static void Button(string path, bool down)
    {
        if (string.IsNullOrEmpty(path)) return;
        var device = OnScreenDevice.Current;
        if (device is null) return;
        var c = device.GetControl(Control(path));
        // An unknown name is logged with the caller's full path, and nothing is queued.
        if (c is null) { Log.Warning($"The on-screen device has no control \"{path}\""); return; }
        device.QueueButton(c, down);
    }
}
