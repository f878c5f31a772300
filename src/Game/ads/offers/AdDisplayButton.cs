using Engine;

namespace GloamKnights.Ads;

/// <summary>Marks a button as ad-backed (the ad mark shown, the plain one hidden).</summary>
public class AdDisplayButton : Behaviour
{
    public GameObject? adDisplay, noAdsDisplay;

    public override void OnEnable()
    {
        adDisplay?.SetActive(true);
        noAdsDisplay?.SetActive(false);
    }

    public bool ShowAd() => true;
}
