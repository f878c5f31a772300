/*
 * Records the order of phases within a frame by having modules and behaviours write to one shared
 * list. Spies wrap the host's input, animation and tween modules, while Actor and Victim note
 * their own callbacks and routines. One test looks at a settled frame that also destroys an
 * object; the other looks at the very first frame. Each must clear the list before it builds its
 * scene, since the list is static and outlives a test.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Core;

/// <summary>The whole frame contract in one journal: input, fixed updates, physics and its contacts, fixed-step
/// routines, Start, Update, frame routines, animation, tweens, late update, end-of-frame routines and actions, then
/// deferred destroys.</summary>
public class FrameOrderTests
{
    /// <summary>
    /// Static so that the spies and the nested behaviours can write to it without being handed a
    /// reference. xUnit runs the tests of one class one after another, so their entries do not mix.
    /// </summary>
    private static readonly List<string> journal = new();

    /// <summary>
    /// Notes its phase and then forwards to the module it replaced, so the real work still happens.
    /// The cast picks the interface that matches the call, and a null inner module leaves only the
    /// note.
    /// </summary>
    private sealed class Spy(string what, object? inner) : IInputModule, IAnimationModule, ITweenModule
    {
        public void Poll(float realDelta) { journal.Add(what); ((IInputModule?)inner)?.Poll(realDelta); }
        public void Advance(float scaledDelta) { journal.Add(what); ((IAnimationModule?)inner)?.Advance(scaledDelta); }
        public void Advance(float scaledDelta, float realDelta) { journal.Add(what); ((ITweenModule?)inner)?.Advance(scaledDelta, realDelta); }
    }

    private sealed class Actor : Behaviour, ITriggerListener2D
    {
        public GameObject? Victim;
        public override void Start()
        {
            journal.Add("Start");
            StartCoroutine(Waits(WaitForFixedUpdate.Instance, "fixed routine"));
            StartCoroutine(Waits(null, "frame routine"));
            StartCoroutine(Waits(WaitForEndOfFrame.Instance, "end routine"));
        }
        public override void FixedUpdate() => journal.Add("FixedUpdate");
        public override void Update()
        {
            journal.Add("Update");
            // Does nothing until the test sets a victim, then posts and destroys once, because the
            // field is cleared below.
            if (Victim is null) return;
            Runtime.Current.ExecuteInEndOfFrame(() => journal.Add("end action"));
            Destroy(Victim);
            Victim = null;
        }
        public override void LateUpdate() => journal.Add("LateUpdate");
        public void OnTriggerEnter2D(Collider2D other) => journal.Add("TriggerEnter");
        private static IEnumerator Waits(object? wait, string name)
        {
            // Yields before it notes anything, so starting the routine writes no entry and each
            // entry marks a resume.
            while (true) { yield return wait; journal.Add(name); }
        }
    }

    private sealed class Victim : Behaviour
    {
        public override void OnDestroy() => journal.Add("OnDestroy");
    }

    [Fact]
    public void One_frame_runs_every_phase_in_the_documented_order()
    {
        journal.Clear();
        var host = new HeadlessHost(frameSeconds: 0.02f);
        var rt = host.Runtime;
        rt.Input = new Spy("input", rt.Input);
        rt.Animation = new Spy("animation", rt.Animation);
        rt.Tweens = new Spy("tweens", rt.Tweens);
        Actor? actor = null;
        host.LoadScene("s", _ =>
        {
            var go = new GameObject("actor");
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
            // Without gravity the actor stays inside the zone, so the trigger is entered once and
            // not again in the measured frame.
            go.AddComponent<Rigidbody2D>().GravityScale = 0;
            actor = go.AddComponent<Actor>();
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(2, 2);
            box.IsTrigger = true;
        });
        // These steps put Start and the first trigger contact in the past, which is why neither is
        // in the expected list.
        host.Step(2);
        actor!.Victim = new GameObject("victim");
        actor.Victim.AddComponent<Victim>();
        // Leaves only the entries of the single step that follows.
        journal.Clear();

        host.Step();

        Assert.Equal(new[]
        {
            "input", "FixedUpdate", "fixed routine", "Update", "frame routine", "animation", "tweens", "LateUpdate",
            "end routine", "end action", "OnDestroy",
        }, journal);
    }

    [Fact]
    public void Behaviours_start_before_the_first_fixed_step_so_no_contact_reaches_one_that_has_not_started()
    {
        journal.Clear();
        // No spies are installed in this test, so the list holds just the actor's own entries.
        var host = new HeadlessHost(frameSeconds: 0.02f);
        host.LoadScene("s", _ =>
        {
            var go = new GameObject("actor");
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
            go.AddComponent<Rigidbody2D>().GravityScale = 0;
            go.AddComponent<Actor>();
            var zone = new GameObject("zone");
            zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        });

        host.Step();

        // The routine that waits a frame, started in Start, resumes on the next frame.
        Assert.Equal(new[] { "Start", "FixedUpdate", "TriggerEnter", "fixed routine", "Update", "LateUpdate", "end routine" }, journal);
    }
}
