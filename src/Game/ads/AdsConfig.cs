using Engine;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Ads;

/// <summary>The build's advertising values: the network's application key and ad units, the pacing the scene
/// starts with, the studio's privacy page and where the server lists its house ads.</summary>
[DataFile(FilePath)]
public sealed class AdsConfig : IValidatable
{
    public const string FilePath = "data/ads.json";

    public required string appId;
    public string interstitialId = "gk-interstitial", rewardedId = "gk-rewarded", appOpenId = "gk-app-open";
    /// <summary>One interstitial request in this many is honoured until the remote table says otherwise.</summary>
    public int interstitialFrequency = 3;
    /// <summary>Chance (0–1) that a request is served by a house ad until the remote table says otherwise.</summary>
    public float houseAdFrequency = 0.01f;
    public required string privacyPolicyUrl;
    /// <summary>The server's list of house ads, under the game's folder of the game-data host.</summary>
    public string houseAdList = "HouseAds.csv";
    /// <summary>Seconds an app-open ad may take to load before the game goes on without it.</summary>
    public float appOpenWaitSeconds = 3f;

    public void Validate(DataCheck check)
    {
        check.RequireText(appId, "appId");
        check.RequireRange(interstitialFrequency, 0, 1000, "interstitialFrequency");
        check.RequireRange(houseAdFrequency, 0, 1, "houseAdFrequency");
        check.RequireRange(appOpenWaitSeconds, 0, 60, "appOpenWaitSeconds");
        check.Require(Uri.TryCreate(privacyPolicyUrl, UriKind.Absolute, out var u) && u.Scheme is "https" or "http", "privacyPolicyUrl", "needs an http or https address");
    }

    public static AdsConfig LoadDefault()
    {
        var problems = new ContentProblems();
        var loaded = DataFile.Load<AdsConfig>(FilePath, problems);
        foreach (var p in problems.Items) Log.Warning($"Ads settings: {p}");
        return loaded is not null && problems.Count == 0 ? loaded : new AdsConfig { appId = "gk-desktop", privacyPolicyUrl = "https://gloamknights.example/privacidad" };
    }
}
