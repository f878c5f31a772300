using Engine;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Ads.Network;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Ads;

/// <summary>
/// Puts the advertising together: the run-long ad service with its loading banner, house-ad player and caches,
/// the interstitial time gate, and the loading screen of the opening scene.
/// </summary>
public static class AdsBuilder
{
    /// <summary>Canvas orders: the loading screen over the game's menus, the banner over that, house ads and the
    /// network's creatives over everything.</summary>
    public const int LoadingScreenOrder = 60, LoadingBannerOrder = 70, HouseAdOrder = 80, NetworkAdOrder = 90;

    public const string ServiceObjectName = "Ads";

    /// <summary>Makes the ad service unless it already lives (whichever scene a run starts in makes it).</summary>
    public static AdsManagement EnsureService()
    {
        if (AdsManagement.Instance is { } live) return live;
        var config = AdsConfig.LoadDefault();
        var root = new GameObject(ServiceObjectName);
        AdsManagement ads;
        using (Runtime.Current.Construct())
        {
            ads = root.AddComponent<AdsManagement>();
            ads.wAppId = config.appId;
            ads.wInterstitialId = config.interstitialId;
            ads.wRewardedId = config.rewardedId;
            ads.wAppOpenId = config.appOpenId;
            ads.interstitialFrequency = config.interstitialFrequency;
            ads.myAdFrequency = config.houseAdFrequency;
            ads.privacyPolicyUrl = config.privacyPolicyUrl;
            ads.appOpenWaitSeconds = config.appOpenWaitSeconds;
            ads.networkAdsAllowed = NetworkAdsSwitch.NetworkAdsAllowed;
            root.AddComponent<InterstitialTimer>();
            var icons = root.AddComponent<RequestMyIcons>();
            var videos = root.AddComponent<RequestMyAds>();
            videos.iconDownloader = icons;
            var catalogue = root.AddComponent<HouseAdCatalogue>();
            catalogue.listFile = config.houseAdList;
            ads.loadingCanvas = LoadingAdBanner.Build(root.Transform);
            ads.fakeAdsManager = FakeAdsManager.Build(root.Transform, videos);
            ads.fakeAdsManager.unplayable = ads.ServeWithoutHouseAd;
            catalogue.videos = videos;
        }
        return ads;
    }

    /// <summary>Every load of the opening scene (build index 0) gets the loading screen and the run-long ad
    /// service; the screen itself runs only the first time in a run.</summary>
    public static void UseLoadingScreen(Runtime runtime) => runtime.Scenes.SceneLoaded += scene =>
    {
        if (scene.BuildIndex != 0) return;
        EnsureService();
        FakeLoadingScreen.Build();
    };

    /// <summary>A bar that only shows progress (0–1), not a control.</summary>
    public static Slider ProgressBar(Transform parent, Vector2 position, Vector2 size)
    {
        var track = UiKit.Element("Bar", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        var back = UiKit.Picture(track, "bar_back", sliced: true);
        back.RaycastTarget = false;
        var fillArea = UiKit.Element("Fill", track.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(size.X - 16, UiKit.ArtSize("bar_fill").Y));
        var fill = UiKit.Picture(fillArea, "bar_fill");
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.ShowFocusFrame = false;
        slider.Transition = Transition.None;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.OnValueChanged.AddListener(v => fill.FillAmount = v);
        slider.SetValueWithoutNotify(0f);
        fill.FillAmount = 0f;
        return slider;
    }
}

/// <summary>
/// The player's choice to see no network ads (house ads, the studio's own trailers, still play), kept in the stored
/// settings. With network ads off the network loads nothing, and every request that would show one is served by a
/// house ad when one is cached (a rewarded offer with none says so).
/// </summary>
public static class NetworkAdsSwitch
{
    public const string Caption = "ANUNCIOS DE TERCEROS";

    public static bool NetworkAdsAllowed => PlayerPrefs.GetInt(Foundation.StoredKeys.NetworkAdsOff, 0) != 1;

    public static void Set(bool allowed)
    {
        PlayerPrefs.SetInt(Foundation.StoredKeys.NetworkAdsOff, allowed ? 0 : 1);
        PlayerPrefs.Save();
        AdsManagement.Instance?.AllowNetworkAds(allowed);
        Log.Info(allowed ? "Network ads switched on" : "Network ads switched off by the player");
    }
}
