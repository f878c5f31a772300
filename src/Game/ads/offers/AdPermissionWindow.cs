using Engine;

namespace GloamKnights.Ads;

/// <summary>A window that asks whether to watch an ad; a watched video runs the scene's actions.</summary>
public class AdPermissionWindow : Behaviour
{
    public EventList rewardVideoWatchedEvent = new();

    public void WatchRewardedVideo() =>
        AdsManagement.ShowRewardedAd(() => rewardVideoWatchedEvent.Invoke(), () => GameObject.SetActive(false));
}
