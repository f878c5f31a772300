namespace Engine;

/// <summary>Wires the default engine modules into a new runtime. Each subsystem adds its line here.</summary>
internal static class EngineModules
{
    public static void CreateDefaults(Runtime runtime)
    {
        Storage.PlayerPrefs.AttachTo(runtime);
        Audio.AudioSystem.Install(runtime);
    }
}
