namespace Engine;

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
