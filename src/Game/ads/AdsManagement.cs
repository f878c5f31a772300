using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Ads;

/// <summary>
/// The advertising service, here backed by the simulated ad network (a full-screen test ad, <see cref="TestAdScreen"/>).
/// The game is stopped while an ad is up. Rewarded ads pay only when watched to the end; interstitial requests are
/// honoured once every <see cref="interstitialFrequency"/> requests. Lives for the whole run.
/// </summary>
public class AdsManagement : Behaviour
{
    public const int DefaultInterstitialFrequency = 3;

    private static AdsManagement? instance;
    static AdsManagement() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static AdsManagement? Instance => Singleton.Live(instance);

    /// <summary>An interstitial request is honoured once every this many requests (0 and 1: every request).</summary>
    public int interstitialFrequency = DefaultInterstitialFrequency;
    /// <summary>Interstitial requests since the last honoured one.</summary>
    public int counterForServerFreq;
    public TestAdScreen? adScreen;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        adScreen ??= TestAdScreen.Build(Transform);
    }

    /// <summary>Makes the service unless it already lives (the title scene makes it in a normal run).</summary>
    public static AdsManagement EnsureService()
        => Instance ?? new GameObject("Ads").AddComponent<AdsManagement>();

    /// <summary>True while an ad is on screen.</summary>
    public bool IsShowingAd => adScreen is not null && adScreen.IsShowing;

    /// <summary>Shows a rewarded ad. <paramref name="rewardAction"/> runs only when the reward is earned,
    /// <paramref name="endAction"/> when the ad is over (after the reward). Nothing happens without the service.</summary>
    public static void ShowRewardedAd(Action? rewardAction, Action? endAction) => Instance?.ShowRewardedVideo(rewardAction, endAction);

    /// <summary>Asks for an interstitial; callers continue at once. <paramref name="closeAction"/> runs only if one is
    /// actually shown, when it closes.</summary>
    public static void ShowInterstitialAd(Action? closeAction = null) => Instance?.ShowInterstitial_Ad(closeAction);

    public void ShowRewardedVideo(Action? rewardAction, Action? endAction)
    {
        if (GodMode.IsGodmodeOn())
        {
            rewardAction?.Invoke();
            endAction?.Invoke();
            return;
        }
        if (adScreen is null || IsShowingAd) return;
        Time.TimeScale = 0f;
        adScreen.Show(rewarded: true, watched =>
        {
            // Handled after the frame, the way a network's callbacks reach the game.
            this.ExecuteInEndOfFrame(() =>
            {
                if (watched) rewardAction?.Invoke();
                endAction?.Invoke();
                Time.TimeScale = 1f;
            });
        });
    }

    public void ShowInterstitial_Ad(Action? closeAction)
    {
        if (!Enabled) return;
        counterForServerFreq++;
        if (counterForServerFreq < interstitialFrequency) return;
        counterForServerFreq = 0;
        if (adScreen is null || IsShowingAd) return;
        Time.TimeScale = 0f;
        adScreen.Show(rewarded: false, _ => this.ExecuteInEndOfFrame(() =>
        {
            closeAction?.Invoke();
            Time.TimeScale = 1f;
        }));
    }
}
