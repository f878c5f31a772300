/*
 * Runs the base class's load-and-show cycle for one fixed interstitial ad unit.
 */
namespace GloamKnights.Ads.Network;

/// <summary>A full-screen ad between moments of play.</summary>
public sealed class WortiseInterstitial : WortiseAdObject
{
    public WortiseInterstitial(string adUnitId) : base(adUnitId, NetworkAdKind.Interstitial) { }

    public event Action<WortiseAdError>? OnFailedToShow { add => FailedToShow += value; remove => FailedToShow -= value; }
    public void LoadAd() => Load(AdUnitId);
    /// <summary>
    /// Does nothing unless an ad is loaded; a failed show uses it up too.
    /// </summary>
    public void ShowAd() => Present();
}
