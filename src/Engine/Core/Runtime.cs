namespace Engine;

/// <summary>Input: polls devices and delivers action phases (frame step 1).</summary>
public interface IInputModule { void Poll(float realDelta); }

/// <summary>Physics: one step of the world, then contact callbacks (inside frame step 2).</summary>
public interface IPhysicsModule { void Step(float fixedDelta); }

/// <summary>Animation state machines advance by scaled time (frame step 5).</summary>
public interface IAnimationModule { void Advance(float scaledDelta); }

/// <summary>Tweens advance on scaled or real time (frame step 6).</summary>
public interface ITweenModule { void Advance(float scaledDelta, float realDelta); }

/// <summary>Draws cameras then canvases (frame step 8); absent when headless.</summary>
public interface IRenderModule { void Draw(); }

/// <summary>
/// The running game: clocks, scenes, templates, lifecycle, routines and the engine modules, stepped one frame
/// at a time in a fixed order. One runtime is current at a time; creating one makes it current.
/// </summary>
public sealed class Runtime
{
    private static Runtime? current;
    private readonly List<Action> endOfFrameActions = new();
    private readonly List<Action> endOfFrameRunning = new();

    /// <summary>The runtime the static helpers (<see cref="Time"/>, <see cref="SceneManager"/>, …) talk to.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime has been created");

    public static bool HasCurrent => current is not null;

    /// <summary>Creates a bare runtime (no modules; hosts add them with <c>Hosting.EngineModules</c>) and makes it
    /// current. A runtime that was current before is shut down first, so a new run (each test's host) never meets
    /// the objects, and the single-instance slots they hold, of an old one.</summary>
    public Runtime()
    {
        current?.Shutdown();
        current = this;
        Clock = new GameClock();
        Lifecycle = new Lifecycle();
        Coroutines = new CoroutineScheduler();
        Scenes = new SceneSystem(this);
        Templates = new TemplateRegistry();
    }

    public GameClock Clock { get; }
    internal Lifecycle Lifecycle { get; }
    internal CoroutineScheduler Coroutines { get; }
    public SceneSystem Scenes { get; }
    public TemplateRegistry Templates { get; }

    public IInputModule? Input { get; set; }
    public IPhysicsModule? Physics { get; set; }
    public IAnimationModule? Animation { get; set; }
    public ITweenModule? Tweens { get; set; }
    public IRenderModule? Renderer { get; set; }

    /// <summary>Engine services that hang off the runtime by type (audio, gallery, …).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>True while a frame is being stepped (between its first and last phase).</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised at the start of every frame, before input (completions of background work land here).</summary>
    public event Action? FrameStarted;

    /// <summary>Raised before drawing, every frame (systems that follow transforms, e.g. cameras).</summary>
    public event Action? BeforeDraw;

    /// <summary>Raised after a scene is built and active, before the public scene-loaded event.</summary>
    public event Action<Scene>? SceneActivated;
    internal void RaiseSceneActivated(Scene s) => SceneActivated?.Invoke(s);

    /// <summary>Asks the engine host to quit after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>Runs an action on the main loop after this frame has been drawn. Safe to call from any thread (the ad
    /// network and other asynchronous callbacks hand their work to the loop this way); an action posted from another
    /// thread after this frame's end-of-frame step runs at the end of the next frame.</summary>
    public void ExecuteInEndOfFrame(Action action)
    {
        if (action is null) return;
        lock (endOfFrameActions) endOfFrameActions.Add(action);
    }

    internal void Destroy(EngineObject obj, float delay) => Lifecycle.RequestDestroy(obj, delay);

    /// <summary>Builds objects inside a construction scope: their components wake when it ends.</summary>
    public ConstructionScope Construct() { Lifecycle.BeginConstruction(); return new ConstructionScope(Lifecycle); }

    /// <summary>Raised each time a runtime has shut down, its objects gone. A game empties the static slots it keeps
    /// for the length of a run here, so the next run (the next test's host) meets none of the old one's.</summary>
    public static event Action<Runtime>? RunEnded;

    /// <summary>True once <see cref="Shutdown"/> has run.</summary>
    public bool IsShutDown { get; private set; }

    /// <summary>Ends the run: every object of every scene, those that survive loads included, is destroyed
    /// (disable and destroy callbacks run) so nothing of this run stays alive behind a reference.</summary>
    /// <summary>A full, compacting collection now: after loading, when a pause is hidden anyway.</summary>
    public void SettleMemory()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
    }

    public void Shutdown()
    {
        if (IsShutDown) return;
        IsShutDown = true;
        var previous = current;
        current = this;
        try { Scenes.UnloadAll(); }
        catch (Exception e) { Failed("shutdown", e); }
        // The ended run stays current until another takes over, so late static calls still find a (now empty) runtime.
        finally { if (previous is not null) current = previous; }
        try { RunEnded?.Invoke(this); }
        catch (Exception e) { Failed("shutdown", e); }
    }

    /// <summary>Steps one frame of <paramref name="realDelta"/> seconds through every phase in order.</summary>
    public void Frame(float realDelta)
    {
        current = this;
        InFrame = true;
        Scenes.SettleWhenDue();
        Clock.BeginFrame(realDelta);
        FrameStarted?.Invoke();

        // 1. Input
        if (Input is not null)
        {
            try { Input.Poll(Clock.UnscaledDeltaTime); }
            catch (Exception e) { Failed("input", e); }
        }

        // 2. Fixed steps: fixed updates, physics, contacts, routines waiting for the step. Behaviours that woke
        // before this frame start first, so no fixed update or contact callback reaches one that has not started.
        Lifecycle.RunStarts();
        int steps = 0;
        while (Clock.TakeFixedStep())
        {
            Clock.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            if (Physics is not null)
            {
                try { Physics.Step(Clock.FixedDeltaTime); }
                catch (Exception e) { Failed("physics", e); }
            }
            Clock.InFixedStep = false;
            Coroutines.ResumeAfterFixedStep();
            if (++steps >= Clock.MaxFixedStepsPerFrame) { Clock.DropExtraSteps(); break; }
        }

        // 3. Start, then per-frame updates
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();

        // 4. Routines waiting for a frame, seconds or a condition
        Coroutines.ResumeFrame();

        // 5. Animation, 6. tweens
        if (Animation is not null)
        {
            try { Animation.Advance(Clock.DeltaTime); }
            catch (Exception e) { Failed("animation", e); }
        }
        if (Tweens is not null)
        {
            try { Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime); }
            catch (Exception e) { Failed("tweens", e); }
        }

        // 7. Late update
        Lifecycle.RunLateUpdates();

        // 8. Draw
        BeforeDraw?.Invoke();
        if (Renderer is not null)
        {
            try { Renderer.Draw(); }
            catch (Exception e) { Failed("drawing", e); }
        }

        // 9. End of frame
        Coroutines.ResumeEndOfFrame();
        RunEndOfFrameActions();

        // 10. Deferred destroys and scene loads
        Lifecycle.TickDelayedDestroys();
        Lifecycle.ApplyDestroys();
        Scenes.TickBackgroundLoad();
        Scenes.ApplyPendingLoad();
        InFrame = false;
    }

    private void RunEndOfFrameActions()
    {
        lock (endOfFrameActions)
        {
            if (endOfFrameActions.Count == 0) return;
            endOfFrameRunning.AddRange(endOfFrameActions);
            endOfFrameActions.Clear();
        }
        foreach (var a in endOfFrameRunning)
        {
            try { a(); }
            catch (Exception e) { Failed("end-of-frame action", e); }
        }
        endOfFrameRunning.Clear();
    }

    // Per-phase guards are written out in Frame (no closures: the frame loop must not allocate).
    private static void Failed(string what, Exception e) => Log.Error($"Engine {what} failed: {e}");
}

/// <summary>Ends a construction scope; see <see cref="Runtime.Construct"/>.</summary>
public readonly struct ConstructionScope : IDisposable
{
    private readonly Lifecycle lifecycle;
    internal ConstructionScope(Lifecycle l) { lifecycle = l; }
    public void Dispose() => lifecycle.EndConstruction();
}
