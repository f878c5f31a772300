/*
 * Replays the opening loading screen for different launch counts by storing the number of earlier
 * launches before the screen is built. Open builds it in a scene called "title" over a service
 * from AdsTests.Build, and the tests step real time and read the bar at chosen moments. The first
 * two launches only fill the bar; from a stored count of 2 the outcome depends on the app-open ad
 * and the connection. Whatever the ad does, hasPassedLoadingScreen must become true in the end.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Ads;
using GloamKnights.Foundation;

namespace Game.Tests.Ads;

/// <summary>The opening loading screen across launches: the quick fill, the long load with its app-open ad, offline.</summary>
public class LoadingScreenTests
{
    /// <summary>
    /// May be called twice in one test: the static passed flag outlives the scene, so the second
    /// screen is built but stays hidden.
    /// </summary>
    private static FakeLoadingScreen Open(HudHost h, AdsTests.Rig r)
    {
        FakeLoadingScreen? screen = null;
        h.Scene(() => screen = FakeLoadingScreen.Build(), "title");
        h.Step();
        return screen!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_first_two_launches_fill_the_bar_in_a_second_without_an_ad(int earlierLaunches)
    {
        using var h = new HudHost();
        PlayerPrefs.SetInt(StoredKeys.OpenCount, earlierLaunches);
        var r = AdsTests.Build(h);
        AdsTests.WaitForNetworkAds(h, r);
        var screen = Open(h, r);
        Assert.True(screen.loadingScreen!.ActiveSelf);
        Assert.True(FakeLoadingScreen.IsShowingUnpassed);
        h.StepSeconds(0.5f);
        // The bar fills in about a second, so half a second puts it near 0.5.
        Assert.InRange(screen.Bar, 0.3f, 0.7f);
        h.StepSeconds(0.6f);
        Assert.True(FakeLoadingScreen.hasPassedLoadingScreen);
        Assert.False(screen.loadingScreen.ActiveSelf);
        Assert.Equal(earlierLaunches + 1, FakeLoadingScreen.GetOpenCount());
        Assert.False(h.AdScreen is { IsShowing: true });

        // The opening scene again in the same run: no loading screen.
        var again = Open(h, r);
        Assert.False(again.loadingScreen!.ActiveSelf);
        // Reopening the scene in the same run isn't a new launch and must not raise the stored
        // count.
        Assert.Equal(earlierLaunches + 1, FakeLoadingScreen.GetOpenCount());
    }

    [Fact]
    public void The_third_launch_stops_the_bar_at_four_tenths_for_a_ready_app_open_ad_and_fills_it_when_the_ad_closes()
    {
        using var h = new HudHost();
        PlayerPrefs.SetInt(StoredKeys.OpenCount, 2);
        var r = AdsTests.Build(h);
        AdsTests.WaitForNetworkAds(h, r);
        var screen = Open(h, r);
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the app-open ad");
        // The bar holds at 0.40 for as long as the ad is up; closing the ad is what lets it go on.
        Assert.Equal(0.40f, screen.Bar, 3);
        Assert.False(FakeLoadingScreen.hasPassedLoadingScreen);
        h.StepSeconds(h.AdNetwork.appOpenSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => FakeLoadingScreen.hasPassedLoadingScreen, what: "the end of the loading screen");
        Assert.Equal(1f, screen.Bar, 3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(3, FakeLoadingScreen.GetOpenCount());
    }

    [Fact]
    public void The_third_launch_whose_app_open_ad_fails_to_show_still_fills_the_bar_and_enters_the_game()
    {
        using var h = new HudHost();
        h.AdNetwork.showFailureRate = 1f;
        PlayerPrefs.SetInt(StoredKeys.OpenCount, 2);
        var r = AdsTests.Build(h);
        AdsTests.WaitForNetworkAds(h, r);
        var screen = Open(h, r);
        h.StepSeconds(2.5f);
        // Proves that the ad had loaded, so what is tested is a failed showing and not a failed
        // load.
        Assert.True(h.LoggedLine("App Open WORTISE video is loaded"));
        h.StepUntil(() => FakeLoadingScreen.hasPassedLoadingScreen, timeoutSeconds: 3, what: "the end of the loading screen");
        Assert.Equal(1f, screen.Bar, 3);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_third_launch_offline_reaches_two_tenths_and_then_fills_within_a_second()
    {
        using var h = new HudHost();
        PlayerPrefs.SetInt(StoredKeys.OpenCount, 2);
        var r = AdsTests.Build(h, rig => rig.Online = false);
        var screen = Open(h, r);
        // Just over one second brings the bar to 0.2, and the next 1.1 seconds cover the fill of
        // the rest.
        h.StepSeconds(1.02f);
        Assert.InRange(screen.Bar, 0.19f, 0.25f);
        h.StepSeconds(1.1f);
        Assert.True(FakeLoadingScreen.hasPassedLoadingScreen);
    }

    [Fact]
    public void The_third_launch_with_no_app_open_ad_ever_ready_ticks_for_five_seconds_to_seven_tenths_then_fills()
    {
        using var h = new HudHost();
        h.AdNetwork.fillRate = 0f;
        PlayerPrefs.SetInt(StoredKeys.OpenCount, 2);
        var r = AdsTests.Build(h);
        var screen = Open(h, r);
        // Just short of the five seconds of waiting, the bar nears 0.7. The 1.4 seconds below
        // bring the total to 6.3, enough for the wait and the last fill.
        h.StepSeconds(4.9f);
        Assert.False(FakeLoadingScreen.hasPassedLoadingScreen);
        Assert.InRange(screen.Bar, 0.6f, 0.71f);
        h.StepSeconds(1.4f);
        Assert.True(FakeLoadingScreen.hasPassedLoadingScreen);
        Assert.False(h.AdScreen is { IsShowing: true });
    }
}
