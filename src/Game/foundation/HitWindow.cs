using System.Collections;
using Engine;

namespace GloamKnights.Foundation;

/// <summary>
/// The stretch after a damaging hit in which further hits are ignored, shared by the player, the enemies and the
/// bosses; they differ only in its length and in how it ends (<see cref="HitWindowEnd"/>). The time runs on the game
/// clock: <see cref="Timing"/> is the owner's routine that ends it in the frame a timed wait of the same length would.
/// </summary>
public sealed class HitWindow
{
    private double timeUpAt = double.NaN;

    public HitWindow(HitWindowEnd end) => End = end;

    public HitWindowEnd End { get; }

    /// <summary>Further hits are ignored while this is set (the owners' <c>isKnockbacked</c>).</summary>
    public bool IsOpen { get; set; }

    /// <summary>For windows that end on landing: the time is up and the next landing closes the window.</summary>
    public bool ReadyToLand { get; set; }

    /// <summary>The window's time is counting.</summary>
    public bool Timed => !double.IsNaN(timeUpAt);

    /// <summary>Opens the window with its time still to start (see <see cref="StartTime"/>).</summary>
    public void Open() => IsOpen = true;

    /// <summary>Opens the window for <paramref name="seconds"/> from <paramref name="now"/> (game clock).</summary>
    public void Open(double now, float seconds)
    {
        IsOpen = true;
        StartTime(now, seconds);
    }

    /// <summary>Starts (or starts again) the window's time.</summary>
    public void StartTime(double now, float seconds) => timeUpAt = now + seconds;

    /// <summary>Ends the window's time if it is up at <paramref name="now"/>.</summary>
    public void Advance(double now)
    {
        if (double.IsNaN(timeUpAt) || !TimedWait.Reached(now, timeUpAt)) return;
        timeUpAt = double.NaN;
        if (End == HitWindowEnd.OnLandingAfterTime) ReadyToLand = true;
        else IsOpen = false;
    }

    /// <summary>The owner stands on safe ground this frame.</summary>
    public void Landed()
    {
        switch (End)
        {
            case HitWindowEnd.AfterTimeOrLanding:
                IsOpen = false;
                timeUpAt = double.NaN;
                break;
            case HitWindowEnd.OnLandingAfterTime when IsOpen && ReadyToLand:
                IsOpen = false;
                ReadyToLand = false;
                break;
        }
    }

    /// <summary>The routine that runs the window's time: started (or yielded) by its owner after opening it.</summary>
    public IEnumerator Timing()
    {
        while (Timed)
        {
            yield return null;
            Advance(Time.TimeAsDouble);
        }
    }
}
