namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window: a fixed frame time, no drawing, injected devices. Tests and tools build a
/// scene, step frames or seconds and inspect what happened. Creating a host ends the previous one (its objects are
/// destroyed), so one test never sees another's objects through static references.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameSeconds = 1f / 60f, int? seed = 1234)
    {
        FrameSeconds = frameSeconds;
        Runtime = EngineModules.CreateRuntime();
        if (seed is int s) GameRandom.Seed(s);
    }

    public Runtime Runtime { get; }

    /// <summary>Ends the run: every object is destroyed. Creating the next host does the same for this one.</summary>
    public void Dispose() => Runtime.Shutdown();

    /// <summary>Real seconds each stepped frame lasts.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it at once.</summary>
    public Scene LoadScene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadNow(name);
        return Runtime.Scenes.ActiveScene;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="FrameSeconds"/>.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameSeconds);
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until a condition holds or <paramref name="maxFrames"/> pass; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Runtime.Frame(FrameSeconds);
        }
        return condition();
    }
}
