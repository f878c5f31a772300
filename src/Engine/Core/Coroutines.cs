using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on. The scheduler asks <see cref="KeepWaiting"/> once per frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must stay suspended.</summary>
    public abstract bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of scaled game time (frozen while the time scale is 0).</summary>
/// <remarks>One instance may be cached and yielded by many routines at once: each routine keeps its own deadline.</remarks>
public sealed class WaitForSeconds : YieldInstruction
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
    public float Seconds => seconds;
    /// <summary>For code that polls the instruction itself: the wait starts at the first poll.</summary>
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(until)) until = Time.TimeAsDouble + seconds;
            return Time.TimeAsDouble < until - 1e-7;
        }
    }
}

/// <summary>Waits a number of seconds of real time (runs while the game is paused).</summary>
/// <remarks>One instance may be cached and yielded by many routines at once: each routine keeps its own deadline.</remarks>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private readonly float seconds;
    private double until = double.NaN;
    public WaitForSecondsRealtime(float seconds) { this.seconds = seconds; }
    public float Seconds => seconds;
    /// <summary>For code that polls the instruction itself: the wait starts at the first poll.</summary>
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(until)) until = Time.RealtimeAsDouble + seconds;
            return Time.RealtimeAsDouble < until - 1e-7;
        }
    }
}

/// <summary>Waits until the condition is true (checked once per frame).</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
    public override bool KeepWaiting => !condition();
}

/// <summary>Waits while the condition is true (checked once per frame).</summary>
public sealed class WaitWhile : YieldInstruction
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) { this.condition = condition; }
    public override bool KeepWaiting => condition();
}

/// <summary>Resumes right after the next physics step (never while the time scale is 0).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
    public override bool KeepWaiting => false;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
    public override bool KeepWaiting => false;
}

internal enum WaitClock : byte { None, Scaled, Real }

/// <summary>A running time-sliced routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    private readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal int suspendedFrame;
    // A timed wait's deadline lives on the routine, not on the yielded instruction, which may be shared.
    internal WaitClock waitClock;
    internal double resumeAt;
    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    /// <summary>The behaviour that started the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        waitingOn = null;
    }

    /// <summary>Advances the routine to its next wait. Nested enumerators run inline.</summary>
    internal void Step()
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on '{Owner.Name}' failed: {e}");
                Finish();
                Owner.routines.Remove(this);
                return;
            }
            // The step itself may have stopped the routine (its owner switched off, or stopped it): nothing is left to run.
            if (IsDone) return;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested && yielded is not Coroutine)
            {
                stack.Push(nested);
                continue;
            }
            switch (yielded)
            {
                case WaitForSeconds w: waitClock = WaitClock.Scaled; resumeAt = Time.TimeAsDouble + w.Seconds; break;
                case WaitForSecondsRealtime w: waitClock = WaitClock.Real; resumeAt = Time.RealtimeAsDouble + w.Seconds; break;
                default: waitClock = WaitClock.None; break;
            }
            waitingOn = yielded;
            suspendedFrame = Time.FrameCount;
            return;
        }
        if (!IsDone)
        {
            Finish();
            Owner.routines.Remove(this);
        }
    }
}

/// <summary>Resumes routines at the three points of the frame: after each fixed step, after the updates and
/// after drawing.</summary>
internal sealed class CoroutineScheduler
{
    private List<Coroutine> frameWaits = new(), frameSpare = new();
    private List<Coroutine> fixedWaits = new(), fixedSpare = new();
    private List<Coroutine> endWaits = new(), endSpare = new();

    public int Count => frameWaits.Count + fixedWaits.Count + endWaits.Count;

    public void Start(Coroutine c)
    {
        c.Step();
        Park(c);
    }

    private void Park(Coroutine c)
    {
        if (c.IsDone) return;
        switch (c.waitingOn)
        {
            case WaitForFixedUpdate: fixedWaits.Add(c); break;
            case WaitForEndOfFrame: endWaits.Add(c); break;
            default: frameWaits.Add(c); break;
        }
    }

    public void ResumeAfterFixedStep() => Resume(ref fixedWaits, ref fixedSpare, requireLaterFrame: false);

    public void ResumeFrame() => Resume(ref frameWaits, ref frameSpare, requireLaterFrame: true);

    public void ResumeEndOfFrame() => Resume(ref endWaits, ref endSpare, requireLaterFrame: false);

    private void Resume(ref List<Coroutine> list, ref List<Coroutine> spare, bool requireLaterFrame)
    {
        if (list.Count == 0) return;
        var current = list;
        list = spare;
        spare = current;
        int frame = Time.FrameCount;
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.IsDone) continue;
            if (!c.Owner.IsActiveAndEnabled) { c.Finish(); c.Owner.routines.Remove(c); continue; }
            bool ready;
            if (requireLaterFrame && c.suspendedFrame >= frame) ready = false;
            else
            {
                try { ready = IsReady(c); }
                catch (Exception e)
                {
                    Log.Error($"Routine wait on '{c.Owner.Name}' failed: {e}");
                    c.Finish();
                    c.Owner.routines.Remove(c);
                    continue;
                }
            }
            if (!ready) { list.Add(c); continue; }
            c.Step();
            Park(c);
        }
        current.Clear();
    }

    private static bool IsReady(Coroutine c) => c.waitClock switch
    {
        WaitClock.Scaled => Time.TimeAsDouble >= c.resumeAt - 1e-7,
        WaitClock.Real => Time.RealtimeAsDouble >= c.resumeAt - 1e-7,
        _ => c.waitingOn is not YieldInstruction y || !y.KeepWaiting,
    };

    public void Clear()
    {
        frameWaits.Clear(); fixedWaits.Clear(); endWaits.Clear();
    }
}
