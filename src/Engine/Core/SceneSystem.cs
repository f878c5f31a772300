namespace Engine;

/// <summary>Scenes by name and build index, loading at the end of the frame, the persistent scene for objects that
/// survive loads, and the scene-loaded event.</summary>
public sealed class SceneSystem
{
    private readonly record struct Entry(string Name, Action<Scene> Build, Func<Task>? Prepare);

    private readonly List<Entry> build = new();
    private string? pendingLoad;
    // Background loads in the order they were asked for; only the first one advances.
    private readonly List<SceneLoadOperation> pendingOperations = new();
    private readonly Runtime runtime;

    internal SceneSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        ActiveScene = new Scene("Untitled", -1);
    }

    /// <summary>Where objects marked to survive loads live.</summary>
    public Scene Persistent { get; }

    /// <summary>The scene new objects join.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? SceneLoaded;

    public int SceneCountInBuild => build.Count;

    /// <summary>Adds a scene to the build list (its index is its order). <paramref name="prepare"/> may load
    /// files off the main loop before activation.</summary>
    public void Register(string name, Action<Scene> builder, Func<Task>? prepare = null)
    {
        int existing = build.FindIndex(e => e.Name == name);
        var entry = new Entry(name, builder, prepare);
        if (existing >= 0) build[existing] = entry; else build.Add(entry);
    }

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < build.Count ? build[buildIndex].Name : null;
    public bool Exists(string name) => build.Exists(e => e.Name == name);

    /// <summary>Loads a scene at the end of this frame, replacing the current one.</summary>
    public void Load(string name)
    {
        if (!Exists(name)) { Log.Error($"Scene '{name}' is not in the build"); return; }
        pendingLoad = name;
    }

    public void Load(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name is null) { Log.Error($"Scene index {buildIndex} is not in the build"); return; }
        Load(name);
    }

    /// <summary>Starts a background load; the scene replaces the current one once prepared and allowed. Loads asked
    /// for while another is under way follow it in order.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        int index = build.FindIndex(e => e.Name == name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build");
            op.IsDone = true;
            return op;
        }
        op.preparation = build[index].Prepare?.Invoke();
        pendingOperations.Add(op);
        return op;
    }

    public SceneLoadOperation LoadAsync(int buildIndex) => LoadAsync(NameOf(buildIndex) ?? $"#{buildIndex}");

    /// <summary>Loads a scene immediately (tests and start-up).</summary>
    public void LoadNow(string name)
    {
        int index = build.FindIndex(e => e.Name == name);
        if (index < 0) { Log.Error($"Scene '{name}' is not in the build"); return; }
        Activate(index);
    }

    internal void MoveToPersistent(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"DontDestroyOnLoad only works for root objects; moving the root of '{go.Name}'");
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Walks the active scene, then the persistent one.</summary>
    internal void Walk<TVisitor>(ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        if (ActiveScene.Walk(ref visitor)) Persistent.Walk(ref visitor);
    }

    /// <summary>Advances a background load; called once per frame before the end-of-frame load.</summary>
    internal void TickBackgroundLoad()
    {
        if (pendingOperations.Count == 0) return;
        var op = pendingOperations[0];
        op.framesPreparing++;
        bool prepared = op.preparation is null || op.preparation.IsCompleted;
        if (op.preparation is { IsFaulted: true } && !op.faultReported)
        {
            op.faultReported = true;
            Log.Error($"Preparing scene '{op.SceneName}' failed: {op.preparation.Exception?.GetBaseException().Message}");
        }
        // Progress climbs over a few frames so bars move even when preparation is instant.
        float target = prepared ? 0.9f : MathF.Min(0.85f, op.Progress + 0.05f);
        op.Progress = MathF.Min(target, op.framesPreparing * 0.3f);
        // A plain load asked for this frame goes first; the background one activates on a later frame.
        if (op.Progress >= 0.9f && op.AllowSceneActivation && pendingLoad is null) pendingLoad = op.SceneName;
    }

    internal void ApplyPendingLoad()
    {
        if (pendingLoad is null) return;
        // The load itself lives in its own method: its lambda's closure would otherwise be allocated every frame.
        LoadPending(pendingLoad);
    }

    private void LoadPending(string name)
    {
        pendingLoad = null;
        var op = pendingOperations.Count > 0 && pendingOperations[0].SceneName == name ? pendingOperations[0] : null;
        if (op is not null) pendingOperations.RemoveAt(0);
        Activate(build.FindIndex(e => e.Name == name));
        if (op is not null)
        {
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    /// <summary>Destroys the objects of the active and the persistent scene (the run is ending).</summary>
    internal void UnloadAll()
    {
        pendingLoad = null;
        pendingOperations.Clear();
        UnloadObjects(ActiveScene);
        UnloadObjects(Persistent);
        ActiveScene.IsLoaded = false;
    }

    /// <summary>Destroys every object of a scene being replaced, including those its objects create while they are
    /// destroyed (a drop spawned in an OnDestroy would otherwise keep running in a scene nobody can see).</summary>
    private void UnloadObjects(Scene scene)
    {
        for (int pass = 0; pass < 8 && scene.RootCount > 0; pass++)
        {
            var roots = scene.RootObjects.ToArray();
            foreach (var go in roots) runtime.Lifecycle.DestroyNow(go);
        }
        if (scene.RootCount > 0)
            Log.Warning($"Scene '{scene.Name}' kept creating objects while it was unloaded; {scene.RootCount} left behind");
    }

    private void Activate(int index)
    {
        var entry = build[index];
        var old = ActiveScene;
        UnloadObjects(old);
        old.IsLoaded = false;
        ActiveScene = new Scene(entry.Name, index);
        runtime.Lifecycle.BeginConstruction();
        try { entry.Build(ActiveScene); }
        catch (Exception e) { Log.Error($"Building scene '{entry.Name}' failed: {e}"); }
        finally { runtime.Lifecycle.EndConstruction(); }
        runtime.RaiseSceneActivated(ActiveScene);
        try { SceneLoaded?.Invoke(ActiveScene); }
        catch (Exception e) { Log.Error($"A scene-loaded handler failed: {e}"); }
        if (SettleMemoryAfterLoad) settleInFrames = 2;
    }

    /// <summary>Collect once a scene has been built (games set it; tests leave it off to stay quick): a collection
    /// then promotes what the build made, so the small collections of play later find only garbage and stay short. It
    /// runs at the start of the scene's second frame, once the first (the loading cover or the fade) is on screen,
    /// so the new scene shows as soon as it can and the pause hides behind the cover.</summary>
    public bool SettleMemoryAfterLoad { get; set; }

    private int settleInFrames;

    /// <summary>True while a loaded scene still waits for its collection.</summary>
    public bool SettleDue => settleInFrames > 0;

    internal void SettleWhenDue()
    {
        if (settleInFrames == 0 || --settleInFrames > 0) return;
        runtime.SettleMemory();
    }
}
