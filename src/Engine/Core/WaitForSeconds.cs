namespace Engine;

/// <summary>Waits a number of seconds of scaled game time (frozen while the time scale is 0).</summary>
public sealed class WaitForSeconds : TimedWait
{
    public WaitForSeconds(float seconds) : base(seconds) { }
    protected override double Now => Time.TimeAsDouble;
}
