namespace Engine;

/// <summary>A wait of a number of seconds on one of the two clocks (<see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>).</summary>
/// <remarks>One instance may be cached and yielded by many routines at once: each routine keeps its own deadline.</remarks>
public abstract class TimedWait : YieldInstruction
{
    /// <summary>A deadline counts as reached this close before it, so sums of frame times that fall a hair short
    /// still end a wait in the frame it is due.</summary>
    public const double Tolerance = 1e-7;

    private double until = double.NaN;

    protected TimedWait(float seconds) { Seconds = seconds; }

    public float Seconds { get; }

    /// <summary>The clock the wait runs on.</summary>
    protected abstract double Now { get; }

    /// <summary>True once <paramref name="now"/> has reached <paramref name="deadline"/> (within <see cref="Tolerance"/>).</summary>
    public static bool Reached(double now, double deadline) => now >= deadline - Tolerance;

    /// <summary>For code that polls the instruction itself: the wait starts at the first poll.</summary>
    public override bool KeepWaiting
    {
        get
        {
            if (double.IsNaN(until)) until = Now + Seconds;
            return !Reached(Now, until);
        }
    }
}
