using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Ads;

/// <summary>The advertising service: rewarded, interstitial and app-open ads.</summary>
public class AdsManagement : Behaviour
{
    private static AdsManagement? instance;
    public static AdsManagement? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads);

    /// <summary>Shows a rewarded ad; the reward runs only when earned, the end action when the sequence is over.</summary>
    public static void ShowRewardedAd(Action? rewardAction, Action? endAction) { }

    /// <summary>Shows an interstitial when one is due; callers continue at once.</summary>
    public static void ShowInterstitialAd(Action? closeAction = null) { }
}
