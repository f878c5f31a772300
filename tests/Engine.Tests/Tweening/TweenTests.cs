/*
 * Checks the easing curves and the tweens that run on them. EasingTests calls Easing.Evaluate
 * directly; the other two classes create a HeadlessHost, start tweens through the static Tween
 * methods and move time on with host.Step, mostly in frames of 0.1 s. Tween calls take no host, so
 * a test builds its host before its first tween. Expected values follow from elapsed time divided
 * by duration, put through the curve and scaled between start and end. TweenControlTests covers
 * the handle's pause, resume and complete, delays in real time and callbacks that throw.
 */
using Engine.Hosting;
using Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Engine.Tests.Tweening;

/// <summary>
/// Tests the curves as plain functions of progress, without a host or any time passing.
/// </summary>
public class EasingTests
{
    /// <summary>
    /// Values follow from the usual formulas, compared to 5 decimals. InOutQuad at 0.25 is 2 *
    /// 0.25² = 0.125, and at 0.75 it is 1 - 2 * 0.25² = 0.875. InBack at 0.5 is 0.25 * (2.70158 *
    /// 0.5 - 1.70158) = -0.0876975, and OutBack mirrors it to 1.0876975.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    public void Curves_at_known_points(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    /// <summary>
    /// Rows come from the enum itself, so a newly added Ease is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> AllEases => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_exactly_0_and_ends_at_exactly_1(Ease ease)
    {
        // Compared without tolerance, because tweens are expected to land on their end value
        // exactly.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Progress outside 0 to 1 is clamped, so a frame that runs past the end can't push the
        // value beyond it.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 2f));
    }

    [Fact]
    public void Back_curves_overshoot_and_dip_by_the_standard_amount()
    {
        // Samples 0.001 to 0.999 and leaves out both ends, which are fixed at 0 and 1.
        var outBack = Enumerable.Range(1, 999).Select(i => Easing.Evaluate(Ease.OutBack, i / 1000f)).ToArray();
        var inBack = Enumerable.Range(1, 999).Select(i => Easing.Evaluate(Ease.InBack, i / 1000f)).ToArray();
        // With overshoot 1.70158 the curves pass 10 % beyond their ends.
        Assert.Equal(1.1f, outBack.Max(), 2);
        Assert.Equal(-0.1f, inBack.Min(), 2);
        // OutBack comes down to 1 from above, so the last sample is still over it.
        Assert.True(outBack[^1] > 1f, "ease-out-back is still above 1 just before the end");
    }
}

/// <summary>
/// Tests tweens frame by frame on a host of their own, from start to completion, cancelling or the
/// loss of their target.
/// </summary>
public class TweenTests
{
    /// <summary>
    /// One Step advances time by this many seconds; the tests count their frames from it.
    /// </summary>
    private static HeadlessHost Host(float frame = 0.1f) => new(frame);

    private static Transform NewObject(string name = "o") => new GameObject(name).Transform;

    [Fact]
    public void Float_tween_follows_its_curve_and_ends_exactly_once()
    {
        var host = Host();
        float value = 2f;
        int completed = 0;
        Tween.To(null, () => value, v => value = v, 4f, 0.5f).OnComplete(() => completed++);
        // Progress 0.1 / 0.5 = 0.2 on the way from 2 to 4 gives 2.4, so a tween is linear unless
        // an ease is set. After four frames it is 2 + 2 * 0.8 = 3.6.
        host.Step(); // 0.1 of 0.5
        Assert.Equal(2.4f, value, 4);
        host.Step(3);
        Assert.Equal(3.6f, value, 4);
        host.Step();
        Assert.Equal(4f, value);
        Assert.Equal(1, completed);
        // Further frames prove that the completion callback isn't repeated.
        host.Step(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Delay_waits_and_the_start_value_is_read_when_it_starts()
    {
        var host = Host();
        var t = NewObject();
        // Two frames use up 0.2 s of the delay and the third ends it without any movement. The
        // start is read at that point, so half of the 0.2 s tween gives 5 + (10 - 5) / 2 = 7.5.
        // Reading it at creation would start from 0. Y keeps its 1 because the tween writes X
        // alone.
        Tween.MoveLocalX(t, 10f, 0.2f).SetDelay(0.3f);
        host.Step(2);
        t.LocalPosition = new Vector2(5, 1); // moved by someone else during the delay
        host.Step(); // the delay ends exactly here
        Assert.Equal(5f, t.LocalPosition.X, 4);
        host.Step();
        Assert.Equal(7.5f, t.LocalPosition.X, 4);
        Assert.Equal(1f, t.LocalPosition.Y);
        host.Step();
        Assert.Equal(new Vector2(10, 1), t.LocalPosition);
    }

    [Fact]
    public void Real_time_tweens_run_while_time_is_stopped()
    {
        var host = Host();
        float scaled = 0, real = 0;
        bool realDone = false;
        Tween.Value(null, 0f, 1f, 0.3f, v => scaled = v);
        Tween.Value(null, 0f, 1f, 0.3f, v => real = v).SetIgnoreTimeScale().OnComplete(() => realDone = true);
        bool called = false;
        Tween.DelayedCall(null, 0.2f, () => called = true).SetIgnoreTimeScale();
        // Set after the tweens exist, so ignoring the time scale has to work per tween while they
        // run. Three frames still bring 0.3 s of real time.
        Time.TimeScale = 0;
        host.Step(3);
        Assert.Equal(0f, scaled);
        Assert.Equal(1f, real);
        Assert.True(realDone);
        Assert.True(called);
    }

    [Fact]
    public void Anchored_moves_slide_an_interface_element_on_one_axis_or_both()
    {
        var host = Host(0.05f);
        var bar = Engine.UI.RectTransform.Of(new GameObject("bar"));
        bar.AnchoredPosition = new Vector2(10, 200);
        var panel = Engine.UI.RectTransform.Of(new GameObject("panel"));
        var seen = new List<float>();
        // The way from 200 to -80 is 280 long and OutBack passes its end by about 10 %, so the
        // lowest y is near -108. The limit of -85 leaves room for the coarse frames.
        Tween.MoveAnchoredY(bar, -80f, 0.5f).SetEase(Ease.OutBack).OnUpdate(_ => seen.Add(bar.AnchoredPosition.Y));
        Tween.MoveAnchored(panel, new Vector2(30, 40), 0.25f);
        // 12 frames are 0.6 s, enough for both tweens to finish.
        host.Step(12);
        Assert.Equal(new Vector2(10, -80), bar.AnchoredPosition);   // x untouched, y settled exactly
        Assert.True(seen.Min() < -85f, string.Join(" ", seen));      // past the end on the way (the overshoot)
        Assert.Equal(new Vector2(30, 40), panel.AnchoredPosition);

        Tween.MoveAnchoredX(bar, 50f, 1f);
        host.Step(2);
        // The count is 1 because the y tween has already ended and left the list.
        Assert.Equal(1, Tween.Cancel(bar));                           // cancelled through its element like any target
        // After 0.1 s of 1 s, x is about 10 + 40 * 0.1 = 14: it has started but is far from its
        // end.
        Assert.InRange(bar.AnchoredPosition.X, 10.1f, 49f);
        Assert.Equal(-80f, bar.AnchoredPosition.Y);
    }

    [Fact]
    public void Back_out_tween_overshoots_its_target_then_settles_on_it()
    {
        var host = Host(0.05f);
        var t = NewObject();
        var seen = new List<float>();
        // OnUpdate records what each frame left in the transform, since the overshoot can't be
        // seen in the final value.
        Tween.MoveLocalY(t, 1f, 0.5f).SetEase(Ease.OutBack).OnUpdate(_ => seen.Add(t.LocalPosition.Y));
        host.Step(10);
        Assert.True(seen.Max() > 1.05f, string.Join(" ", seen));
        Assert.Equal(1f, t.LocalPosition.Y);
    }

    [Fact]
    public void Cancel_stops_only_the_targets_tweens()
    {
        var host = Host();
        var a = NewObject("a");
        var b = NewObject("b");
        int aDone = 0, bDone = 0;
        Tween.MoveX(a, 10, 0.5f).OnComplete(() => aDone++);
        Tween.ScaleUniform(a, 2, 0.5f);
        Tween.MoveX(b, 10, 0.5f).OnComplete(() => bDone++);
        host.Step(2);
        // Both the move and the scale on a are counted.
        Assert.Equal(2, Tween.Cancel(a)); // the transform stands for its object
        float stoppedAt = a.Position.X;
        host.Step(5);
        Assert.Equal(stoppedAt, a.Position.X);
        Assert.False(Tween.IsTweening(a.GameObject));
        // Cancelling doesn't run OnComplete, so a stays at 0, while b goes on to its end.
        Assert.Equal((0, 1), (aDone, bDone));
        Assert.Equal(10f, b.Position.X);
    }

    [Fact]
    public void Cancel_can_complete_and_cancel_all_stops_everything()
    {
        var host = Host();
        var done = new List<string>();
        var target = new object();
        Tween.DelayedCall(target, 1, () => done.Add("a"));
        Tween.DelayedCall(null, 1, () => done.Add("b"));
        // The callback runs inside Cancel itself: the list is checked before any frame passes.
        Tween.Cancel(target, callOnComplete: true);
        Assert.Equal(new[] { "a" }, done);
        Tween.CancelAll();
        // 20 frames are 2 s, twice the delay, so a surviving call would have added b by now.
        host.Step(20);
        Assert.Equal(new[] { "a" }, done);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_are_dropped_without_completing()
    {
        var host = Host();
        var t = NewObject();
        bool done = false;
        Tween.Move(t, new Vector2(3, 3), 0.5f).OnComplete(() => done = true);
        host.Step();
        EngineObject.Destroy(t.GameObject);
        host.Step(10);
        Assert.False(done);
        // The tween must leave the module too, and not just fall silent. The host runs no other
        // tween, so the count is 0.
        Assert.Equal(0, TweenModule.Of(host.Runtime)!.Count);
    }

    [Fact]
    public void Sequence_plays_steps_in_order_with_pauses_and_calls()
    {
        var host = Host();
        var t = NewObject();
        var log = new List<string>();
        bool done = false;
        // A step given as a function creates its tween when its turn comes. A ready tween, like
        // the y move, exists at once and is held back by the sequence. The x move takes frames 1
        // and 2, its callback runs in frame 2 itself, the 0.3 s pause ends in frame 5 and the y
        // move in frame 7.
        Tween.Sequence(t)
            .Append(() => Tween.MoveLocalX(t, 1f, 0.2f))
            .AppendCallback(() => log.Add($"x {t.LocalPosition.X} @{Time.FrameCount}"))
            .AppendInterval(0.3f)
            .AppendCallback(() => log.Add($"pause @{Time.FrameCount}"))
            .Append(Tween.MoveLocalY(t, 2f, 0.2f))
            .OnComplete(() => done = true);
        host.Step(3);
        Assert.Equal(0f, t.LocalPosition.Y); // the appended tween waits for its turn
        host.Step(10);
        Assert.Equal(new[] { "x 1 @2", "pause @5" }, log);
        Assert.Equal(new Vector2(1, 2), t.LocalPosition);
        Assert.True(done);
    }

    [Fact]
    public void Cancelling_a_sequence_stops_its_running_and_waiting_steps()
    {
        var host = Host();
        var t = NewObject();
        // Lasts one frame, so it would finish during the first Step if the sequence didn't hold
        // it.
        var later = Tween.MoveLocalY(t, 5f, 0.1f);
        var seq = Tween.Sequence().Append(() => Tween.MoveLocalX(t, 5f, 1f)).Append(later);
        host.Step(2);
        seq.Cancel();
        // Read after Cancel, so x must stay where the cancelling left it.
        float x = t.LocalPosition.X;
        host.Step(20);
        Assert.Equal(x, t.LocalPosition.X);
        Assert.Equal(0f, t.LocalPosition.Y);
        // Cancelling reaches a step that was handed over but had not started.
        Assert.False(later.IsActive);
    }

    [Fact]
    public void Chains_through_completion_start_the_next_tween()
    {
        var host = Host();
        var t = NewObject();
        // The second tween starts inside the first one's callback and makes no progress in that
        // frame, so the scale still reads 1.1 after one Step.
        Tween.ScaleUniform(t, 1.1f, 0.1f).OnComplete(() => Tween.ScaleUniform(t, 1f, 0.2f));
        host.Step();
        Assert.Equal(1.1f, t.LocalScale.X, 4);
        host.Step(3);
        Assert.Equal(1f, t.LocalScale.X, 4);
    }

    [Fact]
    public void Yoyo_loops_go_back_and_forth()
    {
        var host = Host();
        float v = 0;
        int done = 0;
        // A pass takes two frames. Six frames make three passes, up to 1, back to 0 and up again,
        // so the two loops come on top of the first pass and the value ends at 1.
        Tween.Value(null, 0f, 1f, 0.2f, x => v = x).SetLoops(2, yoyo: true).OnComplete(() => done++);
        host.Step(2);
        Assert.Equal(1f, v);
        host.Step();
        Assert.Equal(0.5f, v, 4);
        host.Step(3);
        Assert.Equal(1f, v);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_finished_tweens_handle_does_not_touch_the_tween_that_reuses_it()
    {
        var host = Host();
        float a = 0, b = 0;
        var first = Tween.Value(null, 0f, 1f, 0.1f, x => a = x);
        host.Step();
        Assert.False(first.IsActive);
        var second = Tween.Value(null, 0f, 1f, 0.5f, x => b = x);
        // These calls go through a handle whose tween has ended. If they reached the second tween,
        // it would be cancelled or delayed by 10 s; instead b stands at 0.1 / 0.5 = 0.2.
        first.Cancel();
        first.SetDelay(10);
        host.Step();
        Assert.True(second.IsActive);
        Assert.Equal(0.2f, b, 4);
    }

    [Fact]
    public void Colour_tween_blends_channels()
    {
        var host = Host();
        var c = new Color(0, 0, 0, 0);
        Tween.To(null, () => c, x => c = x, new Color(255, 255, 255, 255), 0.2f);
        host.Step();
        // Half of 255 is 127.5, so either rounding is accepted.
        Assert.InRange(c.A, 127, 128);
        host.Step();
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void Steady_state_tweening_does_not_allocate()
    {
        var host = Host(1f / 60f);
        var module = TweenModule.Of(host.Runtime)!;
        for (int i = 0; i < 100; i++)
        {
            var t = NewObject();
            // 50 s is far more than the 1.6 s advanced below, so no tween ends while memory is
            // measured.
            Tween.MoveLocal(t, new Vector2(i, i), 50f).SetEase(Ease.OutBack);
            Tween.Rotate(t, 90, 50f).SetIgnoreTimeScale();
        }
        // The first pass does the one-time work of starting the tweens and must stay outside the
        // measurement.
        module.Advance(0.016f, 0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Calls the module directly, so allocations made by the rest of a host frame don't count.
        // The counter covers this thread only, which keeps tests running in parallel out of it.
        for (int i = 0; i < 100; i++) module.Advance(0.016f, 0.016f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class TweenControlTests
{
    [Fact]
    public void Real_time_delay_counts_while_time_is_stopped()
    {
        var host = new HeadlessHost(0.1f);
        var log = new List<string>();
        // Two frames of real time use up the delay, so OnStart runs in frame 2 and the 0.1 s tween
        // ends in frame 3. The frame count rises although scaled time stands still.
        Tween.Value(null, 0f, 1f, 0.1f, _ => { }).SetDelay(0.2f).SetIgnoreTimeScale()
            .OnStart(() => log.Add($"start @{Time.FrameCount}")).OnComplete(() => log.Add($"done @{Time.FrameCount}"));
        Time.TimeScale = 0;
        host.Step(4);
        Assert.Equal(new[] { "start @2", "done @3" }, log);
    }

    [Fact]
    public void Paused_tweens_hold_and_resume_where_they_were()
    {
        var host = new HeadlessHost(0.1f);
        float v = 0;
        var h = Tween.Value(null, 0f, 1f, 0.4f, x => v = x);
        host.Step();
        h.Pause();
        // The 0.5 s spent paused would finish the 0.4 s tween if it counted. After Resume one
        // frame leads from 0.25 to 0.5.
        host.Step(5);
        Assert.Equal(0.25f, v, 4);
        h.Resume();
        host.Step();
        Assert.Equal(0.5f, v, 4);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_calls_back_once()
    {
        var host = new HeadlessHost(0.1f);
        var t = new GameObject("o").Transform;
        int done = 0;
        var h = Tween.Move(t, new Vector2(4, 2), 10f).SetDelay(5).OnComplete(() => done++);
        // Called during the 5 s delay, before the tween has moved anything. It still sets the end
        // value, and the frames after it must not call back again.
        h.Complete();
        host.Step(3);
        Assert.Equal(new Vector2(4, 2), t.Position);
        Assert.Equal(1, done);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void A_failing_callback_is_reported_and_other_tweens_go_on()
    {
        var host = new HeadlessHost(0.1f);
        float v = 0;
        var lines = new List<string>();
        Log.LineLogged += Capture;
        try
        {
            Tween.Value(null, 0f, 1f, 0.2f, _ => throw new InvalidOperationException("bad setter"));
            Tween.Value(null, 0f, 1f, 0.2f, x => v = x);
            // Three frames go past the 0.2 s duration. The throwing tween was added first, yet the
            // second must still reach 1 and both must be gone.
            host.Step(3);
        }
        finally { Log.LineLogged -= Capture; }
        Assert.Equal(1f, v);
        Assert.Contains(lines, l => l.Contains("bad setter"));
        Assert.Equal(0, TweenModule.Of(host.Runtime)!.Count);

        // A named local function lets -= find the handler that += added. The event outlives the
        // test, so the finally block has to remove it even after a failure.
        void Capture(LogLine line) => lines.Add(line.Text);
    }
}
