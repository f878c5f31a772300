/*
 * Checks scene loading, unloading and frame timing by driving a HeadlessHost frame by frame. Most
 * tests register named scenes with a build callback, start one with LoadNow, ask for a change
 * through the static SceneManager, then call Step so that the change takes effect. Time,
 * SceneManager and Runtime.Current are static, so a test creates its own host before it touches
 * them. The small private behaviours count or record callbacks; some keep static state, which a
 * test resets before relying on it.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class SceneTests
{
    private sealed class Farewell : Behaviour
    {
        /// <summary>
        /// A count rather than a flag, so a second OnDestroy on the same object would show up as 2.
        /// </summary>
        public int Destroyed;
        public override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void A_new_runtime_takes_the_previous_runtimes_objects_with_it()
    {
        var first = new HeadlessHost();
        Farewell? survivor = null, local = null;
        first.LoadScene("old", _ =>
        {
            survivor = new GameObject("manager").AddComponent<Farewell>();
            // The manager is marked to outlive scene changes and "level" is not, so the test
            // covers both kinds of object when the runtime ends.
            EngineObject.DontDestroyOnLoad(survivor.GameObject);
            local = new GameObject("level").AddComponent<Farewell>();
        });
        first.Step();

        // Building a second host is the whole action under test. No frame is stepped afterwards,
        // so both objects must already be destroyed when the constructor returns.
        _ = new HeadlessHost();

        // A static slot still holding the old manager now reads as empty, and each object said goodbye once.
        Assert.False(survivor!);
        Assert.False(local!);
        // The C# references are still non-null here; it is the conversion to bool that reports a
        // destroyed object as empty. That is why the counters can still be read.
        Assert.Equal((1, 1), (survivor!.Destroyed, local!.Destroyed));
    }

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        var host = new HeadlessHost();
        var loaded = new List<string>();
        // Subscribed before LoadNow, so the first scene is recorded as well.
        host.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        GameObject? survivor = null, local = null;
        host.Runtime.Scenes.Register("title", _ =>
        {
            survivor = new GameObject("music");
            EngineObject.DontDestroyOnLoad(survivor);
            local = new GameObject("menu");
        });
        host.Runtime.Scenes.Register("Ingame", _ => new GameObject("player"));
        host.Runtime.Scenes.LoadNow("title");

        // This queues the change without making it: the menu object is still alive on the next
        // line and goes during Step.
        SceneManager.LoadScene("Ingame");
        Assert.True(local!.IsAlive);
        host.Step();

        Assert.Equal("Ingame", SceneManager.ActiveScene.Name);
        // The build index follows the order of registration: "title" is 0 and "Ingame" is 1.
        // LoadScene(0) further down relies on the same numbering.
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.False(local.IsAlive);
        Assert.True(survivor!.IsAlive);
        Assert.NotNull(GameObject.Find("player"));
        Assert.Equal(new[] { "title", "Ingame" }, loaded);

        SceneManager.LoadScene(0);
        host.Step();
        Assert.Equal("title", SceneManager.ActiveScene.Name);
        Assert.True(survivor.IsAlive);
    }

    [Fact]
    public void Background_load_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var host = new HeadlessHost();
        var release = new TaskCompletionSource();
        host.Runtime.Scenes.Register("title", _ => new GameObject("menu"));
        // The preparation waits on the test's own task, so the test decides when the background
        // part ends.
        host.Runtime.Scenes.Register("Ingame", _ => new GameObject("player"), prepare: () => release.Task);
        host.Runtime.Scenes.LoadNow("title");

        var op = SceneManager.LoadSceneAsync("Ingame");
        op.AllowSceneActivation = false;
        host.Step(10);
        Assert.True(op.Progress < 0.9f, $"progress {op.Progress} before preparation finished");

        // With preparation finished but activation refused, the operation parks at exactly 0.9 and
        // the old scene stays active, however many frames pass.
        release.SetResult();
        host.Step(10);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("title", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Ingame", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Background_loads_asked_for_one_after_another_activate_in_order_and_all_complete()
    {
        var host = new HeadlessHost();
        var loaded = new List<string>();
        host.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        foreach (var name in new[] { "title", "Cutscene", "Ingame" }) host.Runtime.Scenes.Register(name, _ => { });
        host.Runtime.Scenes.LoadNow("title");

        var first = SceneManager.LoadSceneAsync("Cutscene");
        var second = SceneManager.LoadSceneAsync("Ingame");
        // Both loads get ample frames; what matters is the order in the list, not how many frames
        // each one takes.
        host.Step(20);

        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(new[] { "title", "Cutscene", "Ingame" }, loaded);
    }

    [Fact]
    public void A_plain_load_in_the_frame_a_background_load_is_ready_is_not_lost()
    {
        var host = new HeadlessHost();
        var loaded = new List<string>();
        host.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        foreach (var name in new[] { "title", "SkinEditor", "Ingame" }) host.Runtime.Scenes.Register(name, _ => { });
        host.Runtime.Scenes.LoadNow("title");
        var op = SceneManager.LoadSceneAsync("Ingame");
        op.AllowSceneActivation = false;
        // These frames bring the background load to its ready state while activation is still held
        // back.
        host.Step(10);

        op.AllowSceneActivation = true;
        // Both changes are now due at the same time. The plain load goes first and the background
        // load follows, and two frames are enough for both.
        SceneManager.LoadScene("SkinEditor");
        host.Step(2);

        Assert.Equal(new[] { "title", "SkinEditor", "Ingame" }, loaded);
        Assert.True(op.IsDone);
    }

    [Fact]
    public void A_routine_can_wait_for_a_scene_load_and_an_unknown_scene_is_refused()
    {
        var host = new HeadlessHost();
        // The loader owns the routine, so it has to survive the change to "b"; otherwise the wait
        // would have no owner left to resume on.
        host.Runtime.Scenes.Register("a", _ => { var g = new GameObject("loader"); EngineObject.DontDestroyOnLoad(g); g.AddComponent<Host>(); });
        host.Runtime.Scenes.Register("b", _ => { });
        host.Runtime.Scenes.LoadNow("a");
        var owner = GameObject.Find("loader")!.GetComponent<Host>()!;
        string? after = null;
        // Reading the active scene right after the yield shows that "b" was already active when
        // the routine resumed.
        IEnumerator Go() { yield return SceneManager.LoadSceneAsync("b"); after = SceneManager.ActiveScene.Name; }
        owner.StartCoroutine(Go());
        host.Step(8);
        Assert.Equal("b", after);

        // An unknown name must neither throw out of the frame nor unload the current scene.
        SceneManager.LoadScene("nowhere");
        host.Step();
        Assert.Equal("b", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Real_frame_time_is_capped_and_time_scale_zero_stops_fixed_steps()
    {
        // A one-second frame is cut to 0.1 s. Five fixed steps fit into that, which matches a step
        // of 0.02 s, so two frames give ten.
        var host = new HeadlessHost(frameSeconds: 1f);
        int steps = 0;
        host.LoadScene("s", _ => new GameObject("c").AddComponent<CountsSteps>().OnStep = () => steps++);
        host.Step();
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        Assert.Equal(5, steps);
        host.Step();
        Assert.Equal(10, steps);
        // At scale zero the scaled delta is 0, so no time builds up for fixed steps and the count
        // stays at 10.
        Time.TimeScale = 0;
        host.Step(3);
        Assert.Equal(10, steps);
        Assert.Equal(0f, Time.DeltaTime);
    }

    private sealed class CountsSteps : Behaviour
    {
        public Action? OnStep;
        public override void FixedUpdate() => OnStep?.Invoke();
    }

    /// <summary>
    /// Creates an object from inside its own destruction, while the scene is being torn down. The
    /// counter is static because the test holds no reference to the dropped object.
    /// </summary>
    private sealed class DropsOnDestroy : Behaviour
    {
        public static int Updates;
        public override void OnDestroy() => new GameObject("drop").AddComponent<Ticks>();
    }

    private sealed class Ticks : Behaviour
    {
        public override void Update() => DropsOnDestroy.Updates++;
    }

    [Fact]
    public void Objects_made_while_a_scene_unloads_go_with_it()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Ingame", _ => new GameObject("vase").AddComponent<DropsOnDestroy>());
        host.Runtime.Scenes.Register("title", _ => { });
        host.Runtime.Scenes.LoadNow("Ingame");
        host.Step();

        SceneManager.LoadScene("title");
        host.Step();
        // Cleared after the switch, so the assertion counts updates from the frames that follow
        // the unload.
        DropsOnDestroy.Updates = 0;
        host.Step(5);

        Assert.Equal(0, DropsOnDestroy.Updates);
        Assert.Null(GameObject.Find("drop"));
        // "title" builds nothing, so a root counted here would be a leftover of the old scene.
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.RootCount);
    }

    private sealed class Manager : Behaviour
    {
        public static Manager? Instance;
        public static readonly List<string> Destroyed = new();
        /// <summary>
        /// The test through bool lets a new manager take the slot when the previous one has been
        /// destroyed, even though the static reference is not null.
        /// </summary>
        public override void Awake() { if (!Instance) Instance = this; }
        public override void OnDestroy() => Destroyed.Add(Name);
    }

    [Fact]
    public void A_new_host_ends_the_previous_run_so_its_single_instances_read_as_empty()
    {
        // Static state outlives a single test, so both slots are emptied before the first host
        // runs.
        Manager.Instance = null;
        Manager.Destroyed.Clear();
        var first = new HeadlessHost();
        first.LoadScene("rig", _ =>
        {
            // Created first, so its Awake claims Instance; the one on "music" finds the slot
            // taken.
            new GameObject("player").AddComponent<Manager>();
            var music = new GameObject("music");
            music.AddComponent<Manager>();
            EngineObject.DontDestroyOnLoad(music);
        });
        var old = Manager.Instance;
        Assert.True((bool)old);

        var second = new HeadlessHost();
        Assert.True(first.Runtime.IsShutDown);
        Assert.False((bool)old);
        // The scene's own object is destroyed before the one kept across loads.
        Assert.Equal(new[] { "player", "music" }, Manager.Destroyed);
        Assert.Same(second.Runtime, Runtime.Current);

        second.LoadScene("Arena", _ => new GameObject("new player").AddComponent<Manager>());
        Assert.Equal("new player", Manager.Instance!.Name);
        // Disposing a host ends its run just as starting a new one does, so the slot reads as
        // empty again.
        second.Dispose();
        Assert.False((bool)Manager.Instance);
    }

    /// <summary>The collection after a load waits until the scene's first frame has been drawn, so the new scene is
    /// on screen first and the pause falls behind it; every later load does the same.</summary>
    [Fact]
    public void The_collection_after_a_load_runs_at_the_start_of_the_scenes_second_frame()
    {
        var host = new HeadlessHost();
        host.Runtime.Scenes.SettleMemoryAfterLoad = true;
        // The counter covers the whole process, so the test compares against this starting value
        // instead of expecting a fixed number.
        int full = GC.CollectionCount(GC.MaxGeneration);
        host.LoadScene("first", _ => new GameObject("thing"));
        Assert.Equal(full, GC.CollectionCount(GC.MaxGeneration));
        Assert.True(host.Runtime.Scenes.SettleDue);
        host.Step();
        Assert.True(host.Runtime.Scenes.SettleDue, "collected before the first frame was drawn");
        host.Step();
        Assert.False(host.Runtime.Scenes.SettleDue);
        Assert.True(GC.CollectionCount(GC.MaxGeneration) > full, "no collection after the scene's first frame");
        // Further frames must not make another collection due without a new load.
        host.Step(3);
        Assert.False(host.Runtime.Scenes.SettleDue);
    }
}
