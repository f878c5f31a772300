namespace GloamKnights.Ads.Network;

/// <summary>A full-screen ad that pays when watched to its end.</summary>
public sealed class WortiseRewarded : WortiseAdObject
{
    public WortiseRewarded(string adUnitId) : base(adUnitId, NetworkAdKind.Rewarded) { }

    public event Action<WortiseAdError>? OnFailedToShow { add => FailedToShow += value; remove => FailedToShow -= value; }
    /// <summary>The ad ended: <see cref="WortiseReward.success"/> says whether it was watched through.</summary>
    public event Action<WortiseReward>? OnCompleted { add => Completed += value; remove => Completed -= value; }
    public void LoadAd() => Load(AdUnitId);
    public void ShowAd() => Present();
}
