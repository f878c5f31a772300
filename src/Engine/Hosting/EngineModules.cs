namespace Engine.Hosting;

/// <summary>Wires the engine's modules (input, physics, rendering when a device exists, settings, animation, tweens,
/// web, audio, application events) into a runtime. Hosts make their runtimes here, so the core itself stands on its
/// own and names none of them. Each subsystem adds its line.</summary>
public static class EngineModules
{
    /// <summary>A new current runtime with every default module installed.</summary>
    public static Runtime CreateRuntime()
    {
        var runtime = new Runtime();
        CreateDefaults(runtime);
        return runtime;
    }

    private static void CreateDefaults(Runtime runtime)
    {
        runtime.Input = new Input.InputModule(runtime);
        Physics.PhysicsWorld2D.Install(runtime);
        Rendering.RenderModule.InstallIfDevice(runtime);
        Storage.PlayerPrefs.AttachTo(runtime);
        runtime.Animation = new Animation.AnimationModule(runtime);
        runtime.Tweens = new Tweening.TweenModule(runtime);
        Net.WebRequest.AttachTo(runtime);
        Audio.AudioSystem.Install(runtime);
        ApplicationEventsModule.Install(runtime);
    }
}
