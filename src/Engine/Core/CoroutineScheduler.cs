/*
 * Keeps suspended routines in three lists, one per resume point, and steps each when its wait is
 * over. Start runs a routine at once up to its first wait, then Park files it by what it yielded;
 * a Resume pass does the same for the routines that are ready. Step must come before Park, since
 * it sets the wait that Park reads.
 */
namespace Engine;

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
        // Swapping first sends routines parked during this pass to the other list, so the loop
        // cannot step them twice.
        list = spare;
        spare = current;
        int frame = Time.FrameCount;
        for (int i = 0; i < current.Count; i++)
        {
            var c = current[i];
            if (c.IsDone) continue;
            if (!c.Owner.IsActiveAndEnabled) { c.Finish(); c.Owner.routines.Remove(c); continue; }
            bool ready;
            // A routine suspended in frame 10 is first checked in frame 11, so yielding null waits
            // one frame.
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
            // Goes back on the same list without Park, its wait and deadline unchanged.
            if (!ready) { list.Add(c); continue; }
            c.Step();
            Park(c);
        }
        current.Clear();
    }

    /// <summary>
    /// Timed waits compare the routine's own deadline; null or any value that is not a
    /// YieldInstruction is ready at once.
    /// </summary>
    private static bool IsReady(Coroutine c) => c.waitClock switch
    {
        WaitClock.Scaled => TimedWait.Reached(Time.TimeAsDouble, c.resumeAt),
        WaitClock.Real => TimedWait.Reached(Time.RealtimeAsDouble, c.resumeAt),
        _ => c.waitingOn is not YieldInstruction y || !y.KeepWaiting,
    };

    public void Clear()
    {
        frameWaits.Clear(); fixedWaits.Clear(); endWaits.Clear();
    }
}
