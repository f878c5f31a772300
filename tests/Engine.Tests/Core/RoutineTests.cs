/*
 * Checks when coroutines resume and what ends them, by running a headless engine one fixed-length
 * frame at a time. Setup builds a host and an owner component, a test starts routines on that
 * owner, and host.Step drives the frames. Timing tests pass a wait to Record, whose list gets one
 * frame number at the start and a second on resumption, so one entry means still waiting and two
 * means finished. Time and Log are static, so the time scale is set after Setup and a log handler
 * is taken off again.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Frames last 0.1 seconds by default, and the expected frame counts in the tests rest on that
    /// value. The owner is created inside the scene builder and one frame is run, so routines begin
    /// on an object already live in a loaded scene.
    /// </summary>
    private static (HeadlessHost host, Host owner) Setup(float frame = 0.1f)
    {
        var host = new HeadlessHost(frameSeconds: frame);
        Host? owner = null;
        host.LoadScene("s", _ => owner = new GameObject("owner").AddComponent<Host>());
        host.Step();
        return (host, owner!);
    }

    /// <summary>
    /// The first entry is made inside StartCoroutine, before any further Step; the second is made
    /// only when the wait is over.
    /// </summary>
    private static IEnumerator Record(List<int> frames, object? wait)
    {
        frames.Add(Time.FrameCount);
        yield return wait;
        frames.Add(Time.FrameCount);
    }

    /// <summary>
    /// The counts follow from the 0.1-second frame: 0.25 seconds is not yet reached at 0.1 or 0.2,
    /// so it ends on the third frame, and 0.3 ends there as well. A zero-second wait still gives up
    /// one frame, as null does.
    /// </summary>
    public static IEnumerable<object?[]> Waits() => new[]
    {
        new object?[] { "null", 1 },
        new object?[] { "seconds 0.25", 3 },
        new object?[] { "seconds 0", 1 },
        new object?[] { "realtime 0.3", 3 },
        new object?[] { "fixed", 1 },
        new object?[] { "end of frame", 1 }, // started between frames: the next frame's end
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_the_expected_frame(string kind, int framesLater)
    {
        var (host, owner) = Setup();
        // The last arm takes "end of frame" and also any misspelt kind, so a new row in Waits
        // needs its own arm here.
        object? wait = kind switch
        {
            "null" => null,
            "seconds 0.25" => new WaitForSeconds(0.25f),
            "seconds 0" => new WaitForSeconds(0f),
            "realtime 0.3" => new WaitForSecondsRealtime(0.3f),
            "fixed" => WaitForFixedUpdate.Instance,
            _ => WaitForEndOfFrame.Instance,
        };
        var frames = new List<int>();
        owner.StartCoroutine(Record(frames, wait));
        int start = Time.FrameCount;

        // Five frames outlast the longest wait of three, so a slightly late resumption shows up as
        // a wrong number and not as a missing one.
        host.Step(5);

        Assert.Equal(new[] { start, start + framesLater }, frames);
    }

    /// <summary>
    /// At zero scale ten frames bring 1 second of real time but no scaled time, so only the real
    /// wait ends. Once the scale is 1 again the scaled wait still has its full 0.2 seconds to go,
    /// which two frames cover.
    /// </summary>
    [Fact]
    public void Realtime_waits_run_while_time_scale_is_zero_and_scaled_waits_do_not()
    {
        var (host, owner) = Setup();
        var scaled = new List<int>();
        var real = new List<int>();
        Time.TimeScale = 0;
        owner.StartCoroutine(Record(scaled, new WaitForSeconds(0.2f)));
        owner.StartCoroutine(Record(real, new WaitForSecondsRealtime(0.2f)));

        host.Step(10);

        Assert.Single(scaled);
        Assert.Equal(2, real.Count);
        Time.TimeScale = 1;
        host.Step(2);
        Assert.Equal(2, scaled.Count);
    }

    /// <summary>
    /// A zero time scale runs no fixed steps, and this wait resumes only from one, so the list
    /// keeps its single starting entry.
    /// </summary>
    [Fact]
    public void Fixed_step_waits_never_resume_while_time_is_frozen()
    {
        var (host, owner) = Setup();
        var frames = new List<int>();
        Time.TimeScale = 0;
        owner.StartCoroutine(Record(frames, WaitForFixedUpdate.Instance));
        host.Step(5);
        Assert.Single(frames);
    }

    /// <summary>
    /// Opposite conditions go to opposite waits, so both routines must resume in the same frame.
    /// The flag changes between frames, and the next Step holds the first check that can see it.
    /// </summary>
    [Fact]
    public void Wait_until_and_while_check_once_per_frame()
    {
        var (host, owner) = Setup();
        bool open = false;
        var until = new List<int>();
        var during = new List<int>();
        owner.StartCoroutine(Record(until, new WaitUntil(() => open)));
        owner.StartCoroutine(Record(during, new WaitWhile(() => !open)));
        host.Step(3);
        Assert.Single(until);
        open = true;
        host.Step();
        Assert.Equal(2, until.Count);
        Assert.Equal(until, during);
    }

    /// <summary>
    /// Yielding the enumerator itself runs it as part of Outer; yielding the handle from
    /// StartCoroutine waits for a separate routine. Both must give the same order, with Outer going
    /// on only after "inner end".
    /// </summary>
    [Fact]
    public void Nested_routines_run_inline_and_a_yielded_coroutine_is_awaited()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner start"); yield return null; log.Add("inner end"); }
        IEnumerator Outer()
        {
            log.Add("outer start");
            yield return Inner();
            log.Add("after nested");
            yield return owner.StartCoroutine(Inner());
            log.Add("after awaited");
        }
        owner.StartCoroutine(Outer());
        host.Step(5);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "after nested", "inner start", "inner end", "after awaited" }, log);
    }

    /// <summary>
    /// Forever ticks once when started and once per frame, so two frames bring the count to 3. Each
    /// part notes the count once the routine should be over and demands that later frames leave it
    /// alone.
    /// </summary>
    [Fact]
    public void Routines_stop_when_stopped_disabled_or_destroyed()
    {
        var (host, owner) = Setup();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }

        var handle = owner.StartCoroutine(Forever());
        host.Step(2);
        owner.StopCoroutine(handle);
        int afterStop = ticks;
        host.Step(2);
        Assert.Equal(afterStop, ticks);
        Assert.True(handle.IsDone);

        owner.StartCoroutine(Forever());
        owner.Enabled = false;
        int afterDisable = ticks;
        host.Step(2);
        Assert.Equal(afterDisable, ticks);

        owner.Enabled = true;
        owner.StartCoroutine(Forever());
        EngineObject.Destroy(owner.GameObject);
        // The count is read only after these frames, so the check does not depend on the frame in
        // which the destruction takes effect.
        host.Step(3);
        int afterDestroy = ticks;
        host.Step(2);
        Assert.Equal(afterDestroy, ticks);
    }

    /// <summary>
    /// Bad fails at its first resumption, when Good is already running. Good must still reach 4
    /// ticks: one at its start and one in each of three frames.
    /// </summary>
    [Fact]
    public void An_exception_ends_only_that_routine_and_names_the_object()
    {
        var (host, owner) = Setup();
        int ticks = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("broken routine"); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        var errors = new List<string>();
        void OnLine(LogLine l) { if (l.Level == LogLevel.Error) errors.Add(l.Text); }
        // LineLogged is a static event, so without the removal in the finally block this handler
        // would go on collecting lines during later tests.
        Log.LineLogged += OnLine;
        try
        {
            var bad = owner.StartCoroutine(Bad());
            owner.StartCoroutine(Good());
            host.Step(3);
            Assert.True(bad.IsDone);
        }
        finally { Log.LineLogged -= OnLine; }
        Assert.Equal(4, ticks);
        Assert.Contains(errors, e => e.Contains("'owner'") && e.Contains("broken routine"));
    }

    /// <summary>
    /// One wait object serves both routines, so a deadline kept in the object itself would be moved
    /// by the second start. If early starts at frame f it must resume at f+3, and late, started at
    /// f+2, at f+5; the eight frames cover both.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cached_wait_shared_by_routines_started_at_different_times_keeps_each_ones_deadline(bool realtime)
    {
        var (host, owner) = Setup();
        YieldInstruction shared = realtime ? new WaitForSecondsRealtime(0.3f) : new WaitForSeconds(0.3f);
        var early = new List<int>();
        var late = new List<int>();
        owner.StartCoroutine(Record(early, shared));
        host.Step(2);
        owner.StartCoroutine(Record(late, shared));

        host.Step(6);

        Assert.Equal(early[0] + 3, early[1]);
        Assert.Equal(late[0] + 3, late[1]);
    }

    /// <summary>
    /// Switching the owner off ends its routines while this one is still executing. The running
    /// step is not interrupted, so "after" is logged and the iterator then finishes by itself.
    /// </summary>
    private static IEnumerator SwitchOwnerOffThenEnd(GameObject owner, List<string> log)
    {
        yield return null;
        log.Add("before");
        owner.SetActive(false);
        log.Add("after");
    }

    [Fact]
    public void A_routine_that_switches_its_own_object_off_in_its_last_step_ends_cleanly()
    {
        var (host, owner) = Setup();
        var log = new List<string>();
        owner.StartCoroutine(SwitchOwnerOffThenEnd(owner.GameObject, log));
        host.Step(3);
        Assert.Equal(new[] { "before", "after" }, log);
        Assert.False(owner.GameObject.ActiveSelf);
    }
}
