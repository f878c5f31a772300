namespace GloamKnights.FrontEnd;

/// <summary>
/// The kind of device the game runs on. The game plays as its phone edition everywhere; only the screen settings
/// (resolution drop, frame pacing, full screen) follow the machine itself.
/// </summary>
public static class DeviceKind
{
    public static bool IsPhone => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();
}
