namespace GloamKnights.Ads.Network;

/// <summary>The kinds of ad the network serves.</summary>
public enum NetworkAdKind { Interstitial, Rewarded, AppOpen }
