using GloamKnights.Foundation;

namespace Game.Tests.Foundation;

/// <summary>The one hit window of the player, the enemies and the bosses, with the clock driven by hand.</summary>
public class HitWindowTests
{
    // Each row: how it ends; whether it is still open after the time is up (in the air);
    // whether landing before the time is up closes it; whether landing after the time is up closes it.
    [Theory]
    [InlineData(HitWindowEnd.AfterTime, false, false, true)]
    [InlineData(HitWindowEnd.AfterTimeOrLanding, false, true, true)]
    [InlineData(HitWindowEnd.OnLandingAfterTime, true, false, true)]
    public void How_each_window_ends(HitWindowEnd end, bool openAfterTimeInTheAir, bool landingEarlyCloses, bool landingLateCloses)
    {
        var w = new HitWindow(end);
        w.Open(now: 10, seconds: 1);
        w.Advance(10.999);
        Assert.True(w.IsOpen);
        w.Advance(11);
        Assert.Equal(openAfterTimeInTheAir, w.IsOpen);

        w = new HitWindow(end);
        w.Open(10, 1);
        w.Landed();
        Assert.Equal(landingEarlyCloses, !w.IsOpen);

        w = new HitWindow(end);
        w.Open(10, 1);
        w.Advance(11.5);
        w.Landed();
        Assert.Equal(landingLateCloses, !w.IsOpen);
        Assert.False(w.ReadyToLand);
    }

    [Fact]
    public void A_window_opened_without_time_stays_open_until_its_time_starts_and_runs_out()
    {
        var w = new HitWindow(HitWindowEnd.OnLandingAfterTime);
        w.Open();
        w.Advance(100);
        w.Landed();
        Assert.True(w.IsOpen);
        Assert.False(w.Timed);
        w.StartTime(100.2, 0.5f);
        Assert.True(w.Timed);
        w.Advance(100.7);
        Assert.True(w.ReadyToLand);
        Assert.False(w.Timed);
        w.Landed();
        Assert.False(w.IsOpen);
    }

    [Fact]
    public void Opening_again_starts_the_time_again()
    {
        var w = new HitWindow(HitWindowEnd.AfterTime);
        w.Open(0, 1);
        w.Open(0.8, 1);
        w.Advance(1.2);
        Assert.True(w.IsOpen);
        w.Advance(1.8);
        Assert.False(w.IsOpen);
    }
}
