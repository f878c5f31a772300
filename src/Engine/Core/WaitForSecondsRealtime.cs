namespace Engine;

/// <summary>Waits a number of seconds of real time (runs while the game is paused).</summary>
public sealed class WaitForSecondsRealtime : TimedWait
{
    public WaitForSecondsRealtime(float seconds) : base(seconds) { }
    protected override double Now => Time.RealtimeAsDouble;
}
