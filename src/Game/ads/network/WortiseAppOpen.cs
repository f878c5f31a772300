namespace GloamKnights.Ads.Network;

/// <summary>A full-screen ad shown when the game opens or comes back.</summary>
public sealed class WortiseAppOpen : WortiseAdObject
{
    public WortiseAppOpen(string adUnitId) : base(adUnitId, NetworkAdKind.AppOpen) { }

    public event Action<WortiseAdError>? OnFailedToShow { add => FailedToShow += value; remove => FailedToShow -= value; }

    public void LoadAd(string adUnitId) => Load(adUnitId);
    public void TryToShowAd() => Present();
}
