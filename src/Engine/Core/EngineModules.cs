namespace Engine;

/// <summary>Wires the default engine modules into a new runtime. Each subsystem adds its line here.</summary>
internal static class EngineModules
{
    public static void CreateDefaults(Runtime runtime)
    {
        runtime.Input = new Input.InputModule(runtime);
        Physics.PhysicsWorld2D.Install(runtime);
        Rendering.RenderModule.InstallIfDevice(runtime);
        Storage.PlayerPrefs.AttachTo(runtime);
        runtime.Animation = new Animation.AnimationModule(runtime);
        runtime.Tweens = new Tweening.TweenModule(runtime);
        Net.WebRequest.AttachTo(runtime);
        Audio.AudioSystem.Install(runtime);
        Hosting.ApplicationEventsModule.Install(runtime);
    }
}
