/*
 * Runs the ad service frame by frame against a simulated network. Build connects a Rig of switches
 * to the host's runtime, creates the service and the pop-up inside a scene and steps one frame;
 * WaitForNetworkAds then steps until the first three ads are ready. A typical test makes a
 * request, steps until the ad screen shows, steps past the ad's length, closes it and steps until
 * the callbacks arrive. Time.TimeScale tells who holds the game: 0 while an ad or its loading
 * banner does, 1 once it is given back. The other ad tests start from the same two helpers.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Ads;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;

namespace Game.Tests.Ads;

/// <summary>The ad service on the simulated network: requests, waits, the banner, pacing, the eCPM rule and the
/// return from the background. The network reports on worker threads, as the real one does.</summary>
public class AdsTests
{
    /// <summary>
    /// The hooks set in Build read these fields at the moment they are called, so a test can change
    /// Online or Remote halfway and the service sees it at its next question.
    /// </summary>
    internal sealed class Rig
    {
        public AdsManagement Ads = null!;
        public PopUpManager PopUps = null!;
        public readonly Dictionary<string, string> Remote = new();
        public bool Online = true;
        public readonly List<string> Watched = new();
    }

    /// <summary>
    /// Network settings that must govern the first loads, such as fillRate, are set on the host
    /// before this call, because the service may start loading in the frame stepped here.
    /// </summary>
    internal static Rig Build(HudHost h, Action<Rig>? before = null, Action? inScene = null)
    {
        var rig = new Rig();
        var online = AdsOnline.Of(h.Runtime);
        online.IsConnected = () => rig.Online;
        // A key missing from Remote comes back as null, which is how a test leaves a remote value
        // unset.
        online.RemoteValue = key => rig.Remote.TryGetValue(key, out var v) ? v : null;
        online.AdWatched = type => rig.Watched.Add(type);
        // Runs before the scene so that the service starts with these values. Ads and PopUps are
        // still null here, so the action may only touch the switches.
        before?.Invoke(rig);
        h.Scene(() =>
        {
            AudioServices.Ensure();
            rig.Ads = AdsManagement.EnsureService();
            rig.PopUps = MenuBuilders.PopUp(new GameObject("Menus").Transform);
            inScene?.Invoke();
        });
        h.Step();
        return rig;
    }

    /// <summary>
    /// The patterns also accept a null ad object, since none exists until the network has started.
    /// A test whose loads are made to fail can't use this wait and looks for failed instead.
    /// </summary>
    internal static void WaitForNetworkAds(HudHost h, Rig r) =>
        h.StepUntil(() => r.Ads.worRewardBasedVideo is { ready: true } && r.Ads.worInterstitial is { ready: true } && r.Ads.worAppOpenAd is { ready: true }, what: "the first loads");

    [Fact]
    public void A_reward_reported_on_a_network_thread_is_paid_once_on_the_game_loop_before_the_end_action()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        // The test thread steps the frames, so its id is the game loop's. The callback checks
        // InFrame as well: a reward paid on this thread but between frames would still read
        // "reward elsewhere".
        int loopThread = Environment.CurrentManagedThreadId;
        var order = new List<string>();
        AdsManagement.ShowRewardedAd(
            () => order.Add(Environment.CurrentManagedThreadId == loopThread && h.Runtime.InFrame ? "reward on loop" : "reward elsewhere"),
            () => order.Add("end"));
        // Time stops within the request itself; no frame has been stepped yet.
        Assert.Equal(0f, Time.TimeScale);
        h.StepUntil(() => h.AdScreen is { IsShowing: true });
        // The extra tenth carries the ad past its reward point, so that closing it counts as
        // watched.
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => order.Count == 2, what: "the reward and the end");
        Assert.Equal(new[] { "reward on loop", "end" }, order);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(new[] { AdsManagement.AdTypeRewarded }, r.Watched);

        // A network that reports the reward again pays nothing more.
        r.Ads.worRewardBasedVideo!.OnUserEarnedReward!();
        // The repeated report gets the reload and two more frames to reach the game loop; a second
        // payment would make the count 3.
        h.StepUntil(() => r.Ads.worRewardBasedVideo is { ready: true });
        h.Step(2);
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void A_rewarded_ad_closed_early_ends_without_the_reward()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        int rewards = 0, ends = 0;
        AdsManagement.ShowRewardedAd(() => rewards++, () => ends++);
        h.StepUntil(() => h.AdScreen is { IsShowing: true });
        // Waits only until the early-close button appears, which is before the reward is earned.
        h.StepSeconds(h.AdNetwork.rewardedCloseEarlySeconds + 0.1f);
        Assert.True(h.AdScreen!.closeEarlyButton!.GameObject.ActiveSelf);
        h.AdScreen.closeEarlyButton.Press();
        // The end action still runs without a reward, so callers can rely on it to resume their
        // own flow.
        h.StepUntil(() => ends == 1, what: "the end action");
        Assert.Equal(0, rewards);
        Assert.True(h.LoggedLine("Ad did NOT reward player!"));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Two_requests_in_one_frame_show_one_ad_and_only_the_first_request_completes()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        var ran = new List<string>();
        AdsManagement.ShowRewardedAd(() => ran.Add("reward 1"), () => ran.Add("end 1"));
        // No frame is stepped between the two requests, so the first must already hold the service
        // when the second arrives. The second loses both its reward and its end action.
        AdsManagement.ShowRewardedAd(() => ran.Add("reward 2"), () => ran.Add("end 2"));
        h.StepUntil(() => h.AdScreen is { IsShowing: true });
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => ran.Count == 2);
        // The wait above stops at two entries; these frames let a late third one show itself.
        h.Step(3);
        Assert.Equal(new[] { "reward 1", "end 1" }, ran);   // the second came while the first was on screen
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_ad_that_never_loads_keeps_the_banner_counting_and_its_cancel_from_the_tenth_second_gives_time_back()
    {
        using var h = new HudHost();
        // With a fill rate of 0 the loads fail, so the banner has nothing to give way to. It is
        // set before Build because loading starts there.
        h.AdNetwork.fillRate = 0f;
        var r = Build(h);
        h.StepUntil(() => r.Ads.worRewardBasedVideo is { failed: true }, what: "the failed load");
        int ran = 0;
        AdsManagement.ShowRewardedAd(() => ran++, () => ran++);
        var banner = r.Ads.loadingCanvas!;
        Assert.True(banner.IsShowing);
        Assert.Equal("LOADING AD...\n0", banner.loadingText!.Value);
        Assert.True(h.LoggedLine("Rewarded WORTISE video failed, fallback to FAKE"));
        // The banner shows whole seconds: at 9.5 it reads 9 and has no cancel button, and one
        // second later, at 10.5, it reads 10 and the button is there.
        h.StepSeconds(9.5f);
        Assert.Equal("LOADING AD...\n9", banner.loadingText.Value);
        Assert.False(banner.cancelButton!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        h.StepSeconds(1f);
        Assert.Equal("LOADING AD...\n10", banner.loadingText.Value);
        Assert.True(banner.cancelButton.ActiveSelf);
        bool cancelled = false;
        LoadingAdBanner.OnAdCancelled = () => cancelled = true;
        banner.cancelButton.GetComponent<Engine.UI.Button>()!.Press();
        Assert.True(cancelled);
        // The static handler is cleared by the press, so it can't be called again by a later
        // banner.
        Assert.Null(LoadingAdBanner.OnAdCancelled);
        Assert.False(banner.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Ads.IsShowingAd);
        // Two more seconds pass to show that a cancelled request stays dead: neither its reward
        // nor its end action runs later.
        h.StepSeconds(2f);
        Assert.Equal(0, ran);
    }

    [Fact]
    public void Offline_a_rewarded_request_shows_no_ad_runs_nothing_and_says_there_is_no_connection()
    {
        using var h = new HudHost();
        var r = Build(h, rig => rig.Online = false);
        int ran = 0;
        AdsManagement.ShowRewardedAd(() => ran++, () => ran++);
        // Checked straight after the call: the offline answer is given at once and time is never
        // left stopped.
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(r.Ads.IsShowingAd);
        Assert.True(r.PopUps.IsShowing);
        Assert.Equal("ERROR DE CONEXIÓN!", r.PopUps.title!.Value);
        h.StepSeconds(1f);
        Assert.Equal(0, ran);
        Assert.Null(r.Ads.worRewardBasedVideo);   // the network waits for a connection before it starts
    }

    [Fact]
    public void Interstitials_are_paced_one_request_in_three_and_offline_requests_do_not_count()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        r.Ads.interstitialFrequency = 3;
        var shown = new List<int>();
        // With a frequency of 3 the count goes: request 1 makes one, 2 is offline, 3 makes two, 4
        // makes three and shows; 5 and 6 pass by and 7 shows.
        for (int i = 1; i <= 7; i++)
        {
            if (i == 2) r.Online = false;
            if (i == 3) r.Online = true;
            int request = i;
            AdsManagement.ShowInterstitialAd(() => shown.Add(request));
            // A request that is passed over leaves the service idle and doesn't run its action,
            // which is why only 4 and 7 end up in the list.
            if (!r.Ads.IsShowingAd) continue;
            h.StepUntil(() => h.AdScreen is { IsShowing: true });
            h.StepSeconds(h.AdNetwork.interstitialSeconds + 0.1f);
            h.AdScreen!.Close();
            // Waits for the next interstitial too, so that a later request is decided by the
            // pacing alone and not by a missing ad.
            h.StepUntil(() => !r.Ads.IsShowingAd && r.Ads.worInterstitial is { ready: true });
        }
        Assert.Equal(new[] { 4, 7 }, shown);   // the second request was offline and is not counted
        Assert.Equal(2, r.Watched.Count(w => w == AdsManagement.AdTypeInterstitial));
    }

    [Theory]
    // interstitial, rewarded, country-interstitial, country-rewarded, country → interstitial is better
    [InlineData("2.5", "1.2", null, null, null, true)]
    [InlineData("1.2", "1.2", null, null, null, false)]       // equal values never substitute
    [InlineData("1.0", "2.0", "3.0", null, "ES", true)]       // the country's interstitial against the global rewarded
    [InlineData("3.0", "1.0", null, "4.0", "ES", false)]
    [InlineData("1.0", "2.0", "9.0", null, null, false)]      // no country known: global values only
    [InlineData("abc", "1.0", null, null, null, false)]
    [InlineData(null, "1.0", null, null, null, false)]
    public void The_ecpm_rule_compares_the_countrys_value_else_the_global_one_strictly(string? inter, string? rewarded, string? countryInter, string? countryRewarded, string? country, bool expected)
    {
        using var h = new HudHost();
        // A null row value leaves its key out. The country is a key of its own, so the fifth row
        // stores 9.0 for ES with nothing to select it, and 1.0 against 2.0 gives false. Text that
        // isn't a number, like a missing value, never makes the interstitial better.
        var r = Build(h, rig =>
        {
            if (inter is not null) rig.Remote["interstitial_ecpm"] = inter;
            if (rewarded is not null) rig.Remote["rewarded_ecpm"] = rewarded;
            if (countryInter is not null) rig.Remote["interstitial_ES_ecpm"] = countryInter;
            if (countryRewarded is not null) rig.Remote["rewarded_ES_ecpm"] = countryRewarded;
            if (country is not null) rig.Remote["country"] = country;
        });
        Assert.Equal(expected, r.Ads.IsInterBetterThanRewarded());
    }

    [Fact]
    public void When_interstitials_pay_more_a_rewarded_request_can_be_served_by_an_interstitial_that_still_pays()
    {
        using var h = new HudHost();
        var r = Build(h, rig => { rig.Remote["interstitial_ecpm"] = "2.5"; rig.Remote["rewarded_ecpm"] = "1.2"; });
        WaitForNetworkAds(h, r);
        // The substitution is drawn at random even when interstitials pay more, so the seed keeps
        // the draws repeatable and the check below accepts 7 to 10 of them.
        GameRandom.Seed(1);
        int interstitials = 0, rewards = 0;
        for (int i = 0; i < 10; i++)
        {
            AdsManagement.ShowRewardedAd(() => rewards++, null);
            h.StepUntil(() => h.AdScreen is { IsShowing: true });
            if (h.AdScreen!.Kind == GloamKnights.Ads.Network.NetworkAdKind.Interstitial) interstitials++;
            // The rewarded length is waited out whichever kind came up, so each of the ten rounds
            // must pay its reward.
            h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
            h.AdScreen.Close();
            // Both kinds must be loaded again, otherwise the next round's choice would depend on
            // which one happened to be ready.
            h.StepUntil(() => !r.Ads.IsShowingAd && r.Ads.worInterstitial is { ready: true } && r.Ads.worRewardBasedVideo is { ready: true });
        }
        Assert.Equal(10, rewards);
        Assert.InRange(interstitials, 7, 10);
    }

    [Fact]
    public void Coming_back_from_the_background_shows_an_app_open_ad_once_but_not_after_an_ad()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        // No loading screen is built in this test, so the static flag it would set on finishing is
        // set by hand.
        FakeLoadingScreen.hasPassedLoadingScreen = true;
        r.Ads.OnApplicationPause(true);
        r.Ads.OnApplicationPause(false);
        Assert.True(h.LoggedLine("App foregrounded, loading app open ad."));
        h.StepUntil(() => h.AdScreen is { IsShowing: true, Kind: GloamKnights.Ads.Network.NetworkAdKind.AppOpen });
        Assert.Equal(0f, Time.TimeScale);
        // The ad was already loaded, so no loading banner is needed.
        Assert.False(r.Ads.loadingCanvas!.IsShowing);
        // Going out while the ad is up earns nothing on return.
        r.Ads.OnApplicationPause(true);
        r.Ads.OnApplicationPause(false);
        h.StepSeconds(h.AdNetwork.appOpenSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => Time.TimeScale == 1f);
        h.StepUntil(() => r.Ads.worAppOpenAd is { ready: true });
        // The pause made during the ad must not be remembered, or closing the ad would count as
        // one more return and bring up another.
        Assert.False(r.Ads.hasBeenPaused);
        Assert.False(h.AdScreen.IsShowing);
        Assert.Contains(AdsManagement.AdTypeAppOpen, r.Watched);
    }

    [Fact]
    public void An_app_open_ad_that_fails_to_show_on_a_return_from_the_background_gives_the_game_back()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        // Loading has already succeeded, so only the showing fails. No ad screen will ever close
        // to end the request; the failure itself has to restore time.
        h.AdNetwork.showFailureRate = 1f;
        FakeLoadingScreen.hasPassedLoadingScreen = true;
        r.Ads.OnApplicationPause(true);
        r.Ads.OnApplicationPause(false);
        h.StepUntil(() => Time.TimeScale == 1f, what: "the game given back");
        Assert.True(h.LoggedLine("Failed to show ad!"));
        Assert.False(r.Ads.IsShowingAd);
        // The ad that failed is spent, and a new load must follow without being asked for.
        h.StepUntil(() => r.Ads.worAppOpenAd is { ready: true }, what: "a fresh app-open ad");
    }

    [Fact]
    public void An_app_open_ad_loaded_more_than_four_hours_ago_is_not_shown_and_the_close_action_runs_at_once()
    {
        using var h = new HudHost();
        var r = Build(h);
        WaitForNetworkAds(h, r);
        var ad = r.Ads.worAppOpenAd!;
        // The ad's clock is moved to one second past its stored expiry, which spares a real wait.
        var later = ad._expireTime + TimeSpan.FromSeconds(1);
        ad.now = () => later;
        bool closed = false;
        r.Ads.ShowAppOpenAd(() => closed = true);
        // No frame is stepped after the request: a refused ad runs the close action inside the
        // call, so the caller is never left waiting.
        Assert.True(closed);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(h.LoggedLine("can't show it"));
    }

    [Fact]
    public void An_app_open_request_while_its_load_fails_lets_the_game_go_on()
    {
        using var h = new HudHost();
        h.AdNetwork.fillRate = 0f;
        // A fixed delay of 0.3 seconds keeps the load under way when the request is made.
        h.AdNetwork.minLatencySeconds = h.AdNetwork.maxLatencySeconds = 0.3f;
        var r = Build(h);
        h.StepUntil(() => r.Ads.worAppOpenAd is not null);
        // Still loading: a fresh expiry but neither ready nor failed yet.
        r.Ads.worAppOpenAd!._expireTime = DateTime.Now.AddHours(1);
        bool closed = false;
        r.Ads.ShowAppOpenAd(() => closed = true);
        // The request waits on the load, and the load's failure has to release it through the
        // close action.
        h.StepUntil(() => closed, what: "the close action");
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(59f, 60f, 60f, false)]
    [InlineData(61f, 60f, 60f, true)]
    [InlineData(59f, 60f, 80f, false)]
    [InlineData(81f, 60f, 80f, true)]
    public void The_interstitial_gate_opens_after_its_random_60_to_80_seconds(float elapsed, float min, float max, bool open)
    {
        using var h = new HudHost();
        InterstitialTimer? timer = null;
        float now = 100f;
        h.Scene(() =>
        {
            var go = new GameObject("timer");
            timer = go.AddComponent<InterstitialTimer>();
        });
        timer!.now = () => now;
        timer.startTime = 100f;
        // Equal bounds pin the random wait to 60. With 60 to 80, only 59 and 81 are tested, as
        // they give the same answer whatever is drawn.
        timer.secondsRange = new Microsoft.Xna.Framework.Vector2(min, max);
        now = 100f + elapsed;
        Assert.Equal(open, timer.ItsTimeToShowInterstitial());
        // Opening the gate restarts the wait from now: 61 elapsed seconds move the start from 100
        // to 161. A closed gate leaves it at 100, so asking too early costs nothing.
        Assert.Equal(open ? now : 100f, timer.startTime);
        Assert.True(h.LoggedLine("Elapsed Time: "));
    }

    [Fact]
    public void With_network_ads_switched_off_nothing_loads_and_a_rewarded_offer_says_there_is_no_ad()
    {
        using var h = new HudHost();
        // Stored before Build so that the service starts with network ads already off.
        PlayerPrefs.SetInt(GloamKnights.Foundation.StoredKeys.NetworkAdsOff, 1);
        var r = Build(h);
        // The network still becomes ready with ads switched off; readiness says nothing about an
        // ad being loaded.
        h.StepUntil(() => r.Ads.IsNetworkReady);
        h.Step(3);
        Assert.False(r.Ads.worRewardBasedVideo!.ready);
        int ran = 0;
        AdsManagement.ShowRewardedAd(() => ran++, () => ran++);
        Assert.Equal(AdsManagement.NoAdTitle, r.PopUps.title!.Value);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, ran);
        // Switching back on is enough to start a load; no new request is made.
        NetworkAdsSwitch.Set(true);
        h.StepUntil(() => r.Ads.worRewardBasedVideo is { ready: true }, what: "a load once switched back on");
    }
}
