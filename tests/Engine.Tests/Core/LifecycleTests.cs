using Engine;
using Engine.Hosting;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Frame_runs_fixed_then_start_then_update_then_late_in_that_order()
    {
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var journal = new List<string>();
        // The journal is assigned after AddComponent returns and still receives Awake@0, so this
        // relies on components in a scene builder waking later than the line that adds them.
        host.LoadScene("s", _ => new GameObject("a").AddComponent<Probe>().Journal = journal);

        host.Step(2);

        Assert.Equal(new[]
        {
            "p.Awake@0", "p.OnEnable@0",
            // Behaviours that woke before the frame start before its fixed steps.
            "p.Start@1", "p.FixedUpdate@1", "p.Update@1", "p.LateUpdate@1",
            "p.FixedUpdate@2", "p.Update@2", "p.LateUpdate@2",
        }, journal);
    }

    [Fact]
    public void Objects_created_during_update_start_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Spawner? spawner = null;
        host.LoadScene("s", _ => spawner = new GameObject("spawner").AddComponent<Spawner>());
        // Set before the first step, because the spawner hands this list to its child during frame
        // 1.
        spawner!.Journal = journal;

        host.Step(3);

        // The child wakes within frame 1, when the spawner's Construct scope closes, but gets no
        // Start or Update until frame 2. Fixed and late entries are filtered out because they are
        // not the subject here.
        Assert.Equal(new[] { "child.Awake@1", "child.OnEnable@1", "child.Start@2", "child.Update@2", "child.Update@3" },
            journal.Where(j => !j.Contains("LateUpdate") && !j.Contains("Fixed")));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Journal = new();
        /// <summary>
        /// Limits the spawner to one child, though Update runs in all three frames.
        /// </summary>
        private bool done;
        public override void Update()
        {
            if (done) return;
            done = true;
            // Set the fields before the component wakes, as templates do.
            using (Runtime.Current.Construct())
            {
                // Awake and OnEnable already write to the journal, so both fields must be set
                // before the scope closes. Otherwise those entries would go to the probe's own
                // default list under the id "p".
                var p = new GameObject("child").AddComponent<Probe>();
                p.Id = "child";
                p.Journal = Journal;
            }
        }
    }

    [Fact]
    public void Template_components_wake_after_the_whole_tree_is_built()
    {
        var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        string? seen = null;
        var t = host.Runtime.Templates.Register("pair", root =>
        {
            // Added before the kid exists on purpose: if the component woke at once, its search
            // would report "missing".
            root.AddComponent<LooksForSibling>().OnAwake = s => seen = s;
            new GameObject("kid", root.Transform).AddComponent<Host>();
        });

        EngineObject.Instantiate(t, new Vector2(3, 4));

        Assert.Equal("found kid", seen);
    }

    private sealed class LooksForSibling : Behaviour
    {
        public Action<string>? OnAwake;
        /// <summary>
        /// The lookup runs inside Awake, so its result shows how much of the tree was there at that
        /// moment.
        /// </summary>
        public override void Awake() => OnAwake?.Invoke(GetComponentInChildren<Host>() is { } h ? "found " + h.Name : "missing");
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_old_references_read_as_empty()
    {
        var host = new HeadlessHost();
        GameObject? go = null;
        Probe? probe = null;
        host.LoadScene("s", _ => { go = new GameObject("victim"); probe = go.AddComponent<Probe>(); });
        // Gets Start and frame 1 out of the way, so the destruction falls in frame 2.
        host.Step();

        // The call only marks the object. It stays alive and converts to true until the next step
        // reaches its deferred destroys.
        EngineObject.Destroy(go);
        Assert.True(go!.IsAlive);
        Assert.True((bool)go);
        Assert.True(go.IsBeingDestroyed);

        host.Step();

        Assert.False(go.IsAlive);
        Assert.False((bool)probe!);
        // The C# object outlives its engine object, so the journal can still be read. OnDestroy
        // being the last entry places OnDisable before it.
        Assert.Contains("p.OnDisable@2", probe!.Journal);
        Assert.Equal("p.OnDestroy@2", probe.Journal[^1]);
        Assert.Null(GameObject.Find("victim"));
        // A plain null reference converts to false just as a destroyed object does, so callers can
        // use one test for both.
        EngineObject? nothing = null;
        Assert.False((bool)nothing);
    }

    [Fact]
    public void Delayed_destroy_counts_scaled_time()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        GameObject? go = null;
        host.LoadScene("s", _ => go = new GameObject("x"));
        // Three frames of 0.1 s reach 0.3, short of 0.35. Ten frames at time scale 0 add nothing,
        // and one more at scale 1 reaches 0.4 and removes the object.
        EngineObject.Destroy(go, 0.35f);

        host.Step(3);
        Assert.True(go!.IsAlive);
        Time.TimeScale = 0;
        host.Step(10);
        Assert.True(go.IsAlive);
        Time.TimeScale = 1;
        host.Step(1);
        Assert.False(go.IsAlive);
    }

    /// <summary>
    /// Asks for the destroy from inside Update, once, then drops the reference so that later frames
    /// do not ask again.
    /// </summary>
    private sealed class DestroysLater : Behaviour
    {
        public GameObject? Target;
        public override void Update()
        {
            if (Target is null) return;
            Destroy(Target, 0.2f);
            Target = null;
        }
    }

    [Fact]
    public void A_delayed_destroy_asked_for_during_a_frame_counts_from_that_frame()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        DestroysLater? asker = null;
        GameObject? target = null;
        host.LoadScene("s", _ => { asker = new GameObject("asker").AddComponent<DestroysLater>(); target = new GameObject("fx"); });
        // Runs a frame with no target, so the delay is counted from a frame later than the load.
        host.Step();
        asker!.Target = target;

        host.Step(2); // the frame of the call and 0.1 s after it
        Assert.True(target!.IsAlive);
        host.Step();  // 0.2 s after the call
        Assert.False(target.IsAlive);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_a_second_start()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        GameObject? parent = null;
        host.LoadScene("s", _ =>
        {
            parent = new GameObject("parent");
            var child = new GameObject("child", parent.Transform).AddComponent<Probe>();
            child.Journal = journal;
        });
        host.Step();
        parent!.SetActive(false);
        host.Step();
        parent.SetActive(true);
        host.Step();

        // Cuts off the frame number, then drops Update, FixedUpdate and LateUpdate together, since
        // all three names end in "Update". What remains shows a second OnEnable but no second
        // Start.
        var calls = journal.Select(j => j[..j.IndexOf('@')]).Where(j => !j.EndsWith("Update")).ToList();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnEnable" }, calls);
        // Three steps give two updates, because the parent was inactive during the middle one. The
        // "@" in the prefix ends the name there.
        Assert.Equal(2, journal.Count(j => j.StartsWith("p.Update@")));
    }

    [Fact]
    public void Inactive_objects_do_not_wake_until_activated()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        GameObject? go = null;
        host.LoadScene("s", _ =>
        {
            go = new GameObject("sleeper");
            // Must come before AddComponent and before the builder ends, so that the probe has no
            // active moment in which to wake.
            go.SetActive(false);
            go.AddComponent<Probe>().Journal = journal;
        });
        host.Step(2);
        Assert.Empty(journal);

        // Activation wakes the probe at once, while the frame count is still 2; Start then waits
        // for the step to frame 3.
        go!.SetActive(true);
        host.Step();

        Assert.Equal(new[] { "p.Awake@2", "p.OnEnable@2", "p.Start@3", "p.FixedUpdate@3", "p.Update@3", "p.LateUpdate@3" }, journal);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.LoadScene("s", _ =>
        {
            // Created ahead of the good object, so the failing behaviour is already in place when
            // the other one is added.
            new GameObject("bad").AddComponent<Throws>();
            new GameObject("good").AddComponent<Probe>().Journal = journal;
        });
        var errors = new List<string>();
        void OnLine(LogLine l) { if (l.Level == LogLevel.Error) errors.Add(l.Text); }
        // The log event is static, so the handler is removed in the finally block even if the step
        // throws. Left attached, it would go on collecting lines from other tests.
        Log.LineLogged += OnLine;
        try { host.Step(); }
        finally { Log.LineLogged -= OnLine; }

        Assert.Contains(journal, j => j.StartsWith("p.Update"));
        // The logged line must name the object as well as the error, which lets a reader tell
        // which behaviour failed.
        Assert.Contains(errors, e => e.Contains("'bad'") && e.Contains("boom"));
    }

    private sealed class Throws : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_with_tag_ignores_inactive_objects()
    {
        var host = new HeadlessHost();
        GameObject? active = null;
        host.LoadScene("s", _ =>
        {
            var hidden = new GameObject("hidden") { Tag = "Enemigo" };
            // Covers both ways of being inactive: this object is switched off itself, while
            // child-of-off is inactive only through its parent.
            hidden.SetActive(false);
            var parent = new GameObject("off");
            new GameObject("child-of-off", parent.Transform) { Tag = "Enemigo" };
            parent.SetActive(false);
            active = new GameObject("live") { Tag = "Enemigo" };
        });

        Assert.Same(active, GameObject.FindWithTag("Enemigo"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Enemigo"));
        active!.SetActive(false);
        Assert.Null(GameObject.FindWithTag("Enemigo"));
    }

    [Fact]
    public void Transform_hierarchy_composes_position_rotation_and_flip()
    {
        var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector2(10, 0);
        parent.Transform.Rotation = 90;
        var child = new GameObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector2(1, 0);

        // The parent's 90 degree turn maps the local offset (1, 0) to (0, 1), and adding (10, 0)
        // gives (10, 1).
        AssertNear(new Vector2(10, 1), child.Transform.Position);
        parent.Transform.Rotation = 0;
        // With the rotation back at 0, the negative x scale mirrors the offset to (-1, 0), so the
        // child lands at (9, 0).
        parent.Transform.LocalScale = new Vector2(-1, 1);
        AssertNear(new Vector2(9, 0), child.Transform.Position);

        // Setting a world position solves for the local one through the flip: (7 - 10) / -1 = 3 on
        // x, and y stays 2.
        child.Transform.Position = new Vector2(7, 2);
        AssertNear(new Vector2(3, 2), child.Transform.LocalPosition);

        // Detaching keeps the world position, and the child joins the active scene's root objects.
        child.Transform.SetParent(null);
        AssertNear(new Vector2(7, 2), child.Transform.Position);
        Assert.Contains(child, host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>
    /// Each segment names a direct child of the one before, starting below the canvas. So
    /// "hud/fill" fails because fill sits under bar, and a path that ends in a slash finds nothing.
    /// </summary>
    [Theory]
    [InlineData("hud", "hud")]
    [InlineData("hud/bar/fill", "fill")]
    [InlineData("hud/fill", null)]
    [InlineData("hud/bar/", null)]
    [InlineData("nothing", null)]
    public void Find_follows_a_path_of_child_names(string path, string? expected)
    {
        var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        var canvas = new GameObject("canvas");
        var hud = new GameObject("hud", canvas.Transform);
        var bar = new GameObject("bar", hud.Transform);
        new GameObject("fill", bar.Transform);

        Assert.Equal(expected, canvas.Transform.Find(path)?.GameObject.Name);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, because rotation and scaling in floats need not
    /// give exact coordinates.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Cloning_an_inactive_object_copies_fields_and_points_internal_references_at_the_copy()
    {
        var host = new HeadlessHost();
        Holder? original = null;
        host.LoadScene("s", _ =>
        {
            var go = new GameObject("rock") { Tag = "Vase", Layer = 3 };
            original = go.AddComponent<Holder>();
            original.Damage = 2;
            // Self points inside the cloned tree and must become the copy's own component, while
            // Outside points beyond it and must stay the same object.
            original.Self = original;
            original.Outside = new GameObject("elsewhere");
            original.Items.Add(1);
            // Switched off before the builder ends, so the original does not wake and its count
            // stays at 0.
            go.SetActive(false);
        });

        var copy = EngineObject.Instantiate(original!.GameObject, new Vector2(5, 6));
        var held = copy.GetComponent<Holder>()!;
        copy.SetActive(true);
        // Changes only the copy's list. The original must still hold just 1, which fails if the
        // two share a list instance.
        held.Items.Add(2);

        Assert.False(copy.ActiveSelf == false);
        Assert.Equal(("Vase", 3, 2), (copy.Tag, copy.Layer, held.Damage));
        Assert.Same(held, held.Self);
        Assert.Same(original.Outside, held.Outside);
        Assert.Equal(new[] { 1 }, original.Items);
        Assert.Equal(new Vector2(5, 6), copy.Transform.Position);
        // Activation wakes the copy exactly once; cloning itself must not add a second call.
        Assert.Equal(1, held.Awakes);
        Assert.Equal(0, original.Awakes);
    }

    private sealed class Holder : Behaviour
    {
        public int Damage;
        public Holder? Self;
        public GameObject? Outside;
        public List<int> Items = new();
        public int Awakes;
        public override void Awake() => Awakes++;
    }

    [Fact]
    public void Copies_get_their_own_sets_dictionaries_queues_and_stacks()
    {
        var host = new HeadlessHost();
        Keeper? original = null;
        host.LoadScene("s", _ =>
        {
            original = new GameObject("trap rock").AddComponent<Keeper>();
            // The set contains its own owner, so a clone has to swap that element for the copy and
            // still find it by hash.
            original.Hit.Add(original);
            // Stored as "Coin" but read back as "coin" and "COIN", so the copied dictionary must
            // keep the case-insensitive comparer.
            original.Counts["Coin"] = 2;
            original.Steps.Enqueue("a"); original.Steps.Enqueue("b");
            original.Undo.Push(1); original.Undo.Push(2);
            original.GameObject.SetActive(false);
        });

        var copy = EngineObject.Instantiate(original!.GameObject, Vector2.Zero).GetComponent<Keeper>()!;
        // A second clone shows that copies are independent of each other too: changing the first
        // must leave this one's set with a single element.
        var second = EngineObject.Instantiate(original.GameObject, Vector2.Zero).GetComponent<Keeper>()!;
        copy.Hit.Add(second);
        copy.Counts["coin"] = 5;
        copy.Steps.Enqueue("c");
        copy.Undo.Push(3);

        Assert.Equal(new Keeper[] { original }, original.Hit);
        Assert.Contains(copy, copy.Hit);
        Assert.DoesNotContain(original, copy.Hit);
        Assert.Equal(2, original.Counts["coin"]);
        Assert.Equal(5, copy.Counts["COIN"]);
        Assert.Equal(new[] { "a", "b" }, original.Steps);
        Assert.Equal(new[] { "a", "b", "c" }, copy.Steps);
        // A stack enumerates from the top, so 2 comes before 1. A copy refilled by pushing in that
        // order would come out reversed, which the next check would catch.
        Assert.Equal(new[] { 2, 1 }, original.Undo);
        Assert.Equal(new[] { 3, 2, 1 }, copy.Undo);
        Assert.Single(second.Hit);
    }

    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// Readonly, like Undo, so cloning has to give the copy its own collection for such fields
        /// as well.
        /// </summary>
        public readonly HashSet<Behaviour> Hit = new();
        public Dictionary<string, int> Counts = new(StringComparer.OrdinalIgnoreCase);
        public Queue<string> Steps = new();
        public readonly Stack<int> Undo = new();
    }

    [Fact]
    public void Template_overrides_set_fields_and_report_unknown_keys()
    {
        var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        host.Runtime.Templates.Register("enemy", root => root.AddComponent<Tunable>());
        var warnings = new List<string>();
        void OnLine(LogLine l) { if (l.Level == LogLevel.Warning) warnings.Add(l.Text); }
        Log.LineLogged += OnLine;
        GameObject? go;
        try
        {
            // The values differ in type from their fields: the double 2.5 goes into a float and
            // the long 7 into an int. A key may also carry the component's name, as
            // "Tunable.maxHealth" does.
            go = host.Runtime.Templates.Instantiate("enemy", new Vector2(1, 2), new Dictionary<string, object?>
            {
                ["cantBeOmega"] = true, ["speed"] = 2.5, ["Tunable.maxHealth"] = 7L, ["nonsense"] = 1, ["speedBad"] = "x",
            });
        }
        finally { Log.LineLogged -= OnLine; }

        var t = go!.GetComponent<Tunable>()!;
        Assert.Equal((true, 2.5f, 7), (t.cantBeOmega, t.speed, t.maxHealth));
        Assert.Contains(warnings, w => w.Contains("'nonsense'"));
        // An unregistered template name gives null and does not throw.
        Assert.Null(host.Runtime.Templates.Instantiate("missing", Vector2.Zero));
    }

    /// <summary>
    /// The defaults differ from the overrides used above, so a value that was not applied shows up
    /// in the comparison.
    /// </summary>
    private sealed class Tunable : Behaviour
    {
        public bool cantBeOmega;
        public float speed = 1;
        public int maxHealth = 5;
    }
}

/// <summary>
/// Checks that a behaviour whose destruction is requested in its own Awake never gets Start. The
/// two cases destroy either the component alone or its whole object, and a child behaviour shows
/// how far each request reaches.
/// </summary>
public class DestroyedBeforeStartTests
{
    private sealed class LosesInAwake : Behaviour
    {
        /// <summary>
        /// Static, so the count can be read without an instance; for the same reason the test
        /// resets it before each case.
        /// </summary>
        public static int Starts;
        public bool destroyObject;
        public override void Awake()
        {
            if (destroyObject) Destroy(GameObject); else Destroy(this);
        }
        public override void Start() => Starts++;
    }

    private sealed class Counts : Behaviour
    {
        public static int Starts;
        public override void Start() => Starts++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_behaviour_asked_to_go_before_its_first_frame_never_starts(bool destroyObject)
    {
        var host = new HeadlessHost();
        LosesInAwake.Starts = 0;
        Counts.Starts = 0;
        host.LoadScene("s", _ =>
        {
            var loser = new GameObject("loser");
            // Holds back Awake until destroyObject is set and the child is attached. Without the
            // scope, Awake could run with the flag still false and no child in place.
            using (Runtime.Current.Construct())
            {
                loser.AddComponent<LosesInAwake>().destroyObject = destroyObject;
                // A child of a doomed object goes with it, so it does not start either.
                var child = new GameObject("child");
                child.Transform.SetParent(loser.Transform);
                child.AddComponent<Counts>();
            }
        });

        host.Step(2);

        Assert.Equal(0, LosesInAwake.Starts);
        // Destroying just the component leaves the object and its child alive, so the child starts
        // once. Destroying the object takes the child along before its first frame, which gives 0.
        Assert.Equal(destroyObject ? 0 : 1, Counts.Starts);
    }
}
