using System.Collections;

namespace Engine;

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
