/*
 * Checks what a player gets for watching a rewarded video from the game's windows, and how a text
 * of options changes the simulated ad network. The window tests create their components in the
 * scene action given to AdsTests.Build, request an ad, step past its rewarded time, close it and
 * wait for the window to hide. Payment and messages are then read from the wallet and the shared
 * pop-up. The last test works on a settings object alone and needs the host only for its log.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Ads;
using GloamKnights.Ads.Network;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace Game.Tests.Ads;

/// <summary>The rewarded offers on their windows, and the network's settings from the command line.</summary>
public class OfferTests
{
    [Fact]
    public void A_watched_video_pays_the_windows_coins_says_so_and_hides_the_window_when_the_ad_ends()
    {
        using var h = new HudHost();
        CoinHud_Script? wallet = null;
        RewardedMoney? offer = null;
        RewardedTicket? ticket = null;
        var r = AdsTests.Build(h, null, () =>
        {
            wallet = new GameObject("wallet").AddComponent<CoinHud_Script>();
            offer = new GameObject("offer").AddComponent<RewardedMoney>();
            offer.quantity = 50;
            ticket = new GameObject("ticket").AddComponent<RewardedTicket>();
            ticket.quantity = 70;
        });
        AdsTests.WaitForNetworkAds(h, r);
        // Hidden first, so that the check after the request shows the offer turning its own window
        // on.
        offer!.GameObject.SetActive(false);
        offer.ShowRewardedAd();
        Assert.True(offer.GameObject.ActiveSelf);
        h.StepUntil(() => h.AdScreen is { IsShowing: true });
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen!.Close();
        // The window hides some steps after the ad closes, so the test waits for that before
        // reading the wallet.
        h.StepUntil(() => !offer.GameObject.ActiveSelf, what: "the end of the offer");
        Assert.Equal(50, wallet!.Coins);
        Assert.Equal("FELICIDADES!", r.PopUps.title!.Value);
        Assert.Equal("Ganaste 50 MONEDAS!", r.PopUps.message!.Value);

        // A ticket pays nothing itself.
        r.PopUps.button!.Press();
        // The first video used up the loaded ad, so a new one has to be ready before the ticket
        // can ask for its own.
        h.StepUntil(() => r.Ads.worRewardBasedVideo is { ready: true });
        ticket!.ShowRewardedAd();
        h.StepUntil(() => h.AdScreen is { IsShowing: true });
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen.Close();
        h.StepUntil(() => !ticket.GameObject.ActiveSelf);
        // Still 50: had the ticket paid its quantity of 70, the wallet would hold 120.
        Assert.Equal(50, wallet.Coins);
    }

    [Fact]
    public void Offline_the_offer_pays_nothing_and_its_window_stays_open()
    {
        using var h = new HudHost();
        RewardedMoney? offer = null;
        // Online is switched off before the ads are built, so no ad is waited for; the request
        // must end in the connection message and leave the window open for another try.
        var r = AdsTests.Build(h, rig => rig.Online = false, () => offer = new GameObject("offer").AddComponent<RewardedMoney>());
        offer!.ShowRewardedAd();
        h.StepSeconds(1f);
        Assert.True(offer.GameObject.ActiveSelf);
        Assert.Equal("ERROR DE CONEXIÓN!", r.PopUps.title!.Value);
    }

    [Fact]
    public void The_permission_window_runs_its_scene_actions_for_a_watched_video_and_closes()
    {
        using var h = new HudHost();
        AdPermissionWindow? window = null;
        var r = AdsTests.Build(h, null, () => window = new GameObject("window").AddComponent<AdPermissionWindow>());
        AdsTests.WaitForNetworkAds(h, r);
        int watched = 0;
        // The listener stands in for actions wired up in a scene; it must run once per watched
        // video, before the window is found closed.
        window!.rewardVideoWatchedEvent.AddListener(() => watched++);
        window.WatchRewardedVideo();
        h.StepUntil(() => h.AdScreen is { IsShowing: true });
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => !window.GameObject.ActiveSelf);
        Assert.Equal(1, watched);
    }

    /// <summary>
    /// Each row expects all four values, so options that were not named must keep their built-in
    /// ones: fill 0.9, latency 0.4 to 2.5, reward time 15. A single latency number sets both ends,
    /// as "latency=1" gives 1 and 1. A fill above 1 and a reversed range such as "3-1" change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("fill=0.5", 0.5f, 0.4f, 2.5f, 15f)]
    [InlineData("latency=0.1-3,rewarded-seconds=6", 0.9f, 0.1f, 3f, 6f)]
    [InlineData("latency=1", 0.9f, 1f, 1f, 15f)]
    [InlineData("fill=2,latency=3-1,rewarded-seconds=x,nonsense", 0.9f, 0.4f, 2.5f, 15f)]   // each bad pair is logged and skipped
    public void The_command_line_changes_single_network_values(string text, float fill, float minLatency, float maxLatency, float rewarded)
    {
        using var h = new HudHost();
        var s = AdNetworkSettings.BuiltIn();
        s.ApplyOverrides(text);
        Assert.Equal((fill, minLatency, maxLatency, rewarded), (s.fillRate, s.minLatencySeconds, s.maxLatencySeconds, s.rewardedSeconds));
        // Compares in both directions: the line must be logged for the row with the unknown word
        // and must be absent for the others.
        Assert.Equal(text.Contains("nonsense"), h.LoggedLine("Ad network option 'nonsense' is not understood"));
    }
}
