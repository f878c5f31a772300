namespace Engine;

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
