using System.Collections;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Platform;
using GloamKnights.Ads.Network;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.Ads;

/// <summary>
/// The game's advertising service. Lives for the whole run: once the device is online it initialises the ad
/// network and keeps one interstitial, one rewarded and one app-open ad loaded. Requests may be served by a house
/// ad instead (a remotely set chance, and whenever the network has failed); when interstitials pay more than
/// rewarded videos, most rewarded requests are served by an interstitial that still pays. Game time stands still
/// and the loading banner shows while an ad is awaited. The network reports on its own threads; everything that
/// touches the game runs at the end of the frame in which the report arrived.
/// </summary>
public class AdsManagement : Behaviour, IApplicationEventHandler
{
    public const float InterstitialForRewardedChance = 0.9f;
    public const string TestInterstitial = "test-interstitial", TestRewarded = "test-rewarded", TestAppOpen = "test-app-open";
    public const string NoAdTitle = "SIN ANUNCIOS", NoAdMessage = "No hay ningun anuncio disponible ahora mismo. Prueba mas tarde!";
    public const string AdTypeInterstitial = "Interstitial", AdTypeRewarded = "Rewarded", AdTypeAppOpen = "AppOpen";

    /// <summary>Region codes where the network's consent form may be needed.</summary>
    public static readonly HashSet<string> ConsentRegions = new(StringComparer.Ordinal)
    {
        "BE", "EL", "LT", "PT", "BG", "ES", "LU", "RO", "CZ", "FR", "HU", "SI", "DK", "HR", "MT", "SK",
        "DE", "IT", "NL", "FI", "EE", "CY", "AT", "SE", "IE", "LV", "PL", "UK", "CH", "NO", "IS", "LI",
    };

    private static AdsManagement? instance;
    static AdsManagement() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static AdsManagement? Instance => Singleton.Live(instance);

    /// <summary>A network ad is up (or the consent form was asked for): going to the background then earns no
    /// app-open ad on return. Cleared when the game comes back to the foreground.</summary>
    public static bool IsAdShowingNow
    {
        get => RunState.Current.isAdShowingNow;
        set => RunState.Current.isAdShowingNow = value;
    }

    public Action? rewardVideoWatchedCallback, rewardVideoEndCallback, interstitialClosedCallback, appOpenClosedCallback;
    public LoadingAdBanner? loadingCanvas;
    public FakeAdsManager? fakeAdsManager;
    public int interstitialFrequency = 3;
    public float myAdFrequency = 0.01f;
    public string wAppId = "", wInterstitialId = "", wRewardedId = "", wAppOpenId = "";
    public string privacyPolicyUrl = "";
    /// <summary>Real seconds an app-open request waits for a load in progress before the game goes on.</summary>
    public float appOpenWaitSeconds = 3f;
    /// <summary>The player allows network ads (the options switch); house ads play either way.</summary>
    public bool networkAdsAllowed = true;
    public WortiseInterstitialAd? worInterstitial;
    public WortiseRewardedAd? worRewardBasedVideo;
    public WortiseAppOpenAd? worAppOpenAd;
    public bool hasCheckedInternetInterstitial, hasCheckedInternetFake;
    public int counterForServerFreq;
    public bool hasBeenPaused;

    private Runtime? runtime;
    private AdsOnline online = null!;
    private Coroutine? adWait;
    private bool waiting;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        runtime = Runtime.Current;
        online = AdsOnline.Of(runtime);
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) WortiseSdk.OnInitialized -= OnNetworkInitialized;
    }

    /// <summary>Makes the service unless it already lives.</summary>
    public static AdsManagement EnsureService() => AdsBuilder.EnsureService();

    /// <summary>Test ad units are used while the remote setting "TestAds-Android" is "1".</summary>
    public bool testMode => online.RemoteValue("TestAds-Android") == "1";

    /// <summary>True while an ad is awaited or on screen (the pause menu waits meanwhile).</summary>
    public bool IsShowingAd =>
        waiting
        || (loadingCanvas is not null && loadingCanvas.GameObject.ActiveSelf)
        || (fakeAdsManager is not null && fakeAdsManager.IsBusy)
        || NetworkScreenShowing;

    private bool NetworkScreenShowing => runtime is not null && SimulatedAdNetwork.Of(runtime).ScreenIfBuilt is { IsShowing: true };

    /// <summary>The network is initialised and the adapters exist.</summary>
    public bool IsNetworkReady { get; private set; }

    // --- start-up ------------------------------------------------------------------------------------------------

    public override void Start()
    {
        if (instance != this) return;
        WortiseAdSettings.IsChildDirected = false;
        WortiseAdSettings.MaxAdContentRating = WortiseAdContentRating.T;
        StartCoroutine(InitializeWhenOnline());
    }

    private IEnumerator InitializeWhenOnline()
    {
        Log.Info("Waiting for internet connection");
        while (!online.IsConnected()) yield return null;
        WortiseSdk.OnInitialized += OnNetworkInitialized;
        WortiseSdk.Initialize(wAppId);
        worInterstitial = new WortiseInterstitialAd();
        worRewardBasedVideo = new WortiseRewardedAd();
        worAppOpenAd = new WortiseAppOpenAd();
    }

    private void OnNetworkInitialized() => OnLoop(() =>
    {
        WortiseSdk.OnInitialized -= OnNetworkInitialized;
        if (IsFromEU())
        {
            IsAdShowingNow = true;
            WortiseConsentManager.RequestIfRequired();
        }
        Log.Info("Wortise Ads initialization complete.");
        IsNetworkReady = true;
        if (networkAdsAllowed) RequestAllWortiseAds();
    });

    /// <summary>The options switch: with network ads off nothing more is loaded and house ads serve every request.</summary>
    public void AllowNetworkAds(bool allowed)
    {
        bool was = networkAdsAllowed;
        networkAdsAllowed = allowed;
        if (allowed && !was && IsNetworkReady) RequestAllWortiseAds();
    }

    /// <summary>The device's region is one where the network may need consent.</summary>
    public static bool IsFromEU() => ConsentRegions.Contains((Locale.RegionCode ?? "").ToUpperInvariant());

    // --- loading -------------------------------------------------------------------------------------------------

    public void RequestAllWortiseAds()
    {
        RequestInterstitial();
        RequestRewarded();
        RequestAppOpen();
    }

    private void RequestInterstitial()
    {
        if (worInterstitial is null) return;
        if (testMode) Log.Info("Requesting test WORTISE interstitial");
        worInterstitial.OnAdFailedToLoad = null;
        worInterstitial.OnAdFailedToShow = () => OnLoop(() => OnShowFailed(NetworkAdKind.Interstitial));
        worInterstitial.OnAdClosed = () => OnLoop(OnInterstitialClosed);
        worInterstitial.LoadAd(testMode ? TestInterstitial : wInterstitialId);
    }

    private void RequestRewarded()
    {
        if (worRewardBasedVideo is null) return;
        if (testMode) Log.Info("Requesting test WORTISE rewarded");
        worRewardBasedVideo.OnAdFailedToLoad = null;
        worRewardBasedVideo.OnAdFailedToShow = () => OnLoop(() => OnShowFailed(NetworkAdKind.Rewarded));
        worRewardBasedVideo.OnAdClosed = () => OnLoop(OnRewardedClosed);
        worRewardBasedVideo.OnUserEarnedReward = () => OnLoop(OnRewardEarned);
        worRewardBasedVideo.LoadAd(testMode ? TestRewarded : wRewardedId);
    }

    private void RequestAppOpen()
    {
        if (worAppOpenAd is null) return;
        if (testMode) Log.Info("Requesting test WORTISE app open");
        worAppOpenAd.OnAdFailedToLoad = null;
        worAppOpenAd.OnAdFailedToShow = () => OnLoop(() => OnShowFailed(NetworkAdKind.AppOpen));
        worAppOpenAd.OnAdClosed = () => OnLoop(OnAppOpenClosed);
        worAppOpenAd.LoadAd(testMode ? TestAppOpen : wAppOpenId);
    }

    /// <summary>Hands a network report (from any thread) to the end of the current frame of the game's loop.</summary>
    private void OnLoop(Action action)
    {
        var rt = runtime;
        if (rt is null || rt.IsShutDown) return;
        rt.ExecuteInEndOfFrame(() =>
        {
            if (this) action();
        });
    }

    // --- requests ------------------------------------------------------------------------------------------------

    /// <summary>Shows a rewarded ad. <paramref name="rewardAction"/> runs only when the reward is earned,
    /// <paramref name="endAction"/> when the ad sequence is over (after the reward). Offline, or when the player
    /// cancels the wait, neither runs.</summary>
    public static void ShowRewardedAd(Action? rewardAction, Action? endAction) => Instance?.ShowRewardedVideo(rewardAction, endAction);

    /// <summary>Asks for an interstitial; callers go on at once. <paramref name="closeAction"/> runs only if one is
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
        if (!online.IsConnected())
        {
            // The player asked for something: say why nothing comes.
            Log.Info("Rewarded ad refused: no internet connection");
            PopUpManager.ShowNotInternetPopUp();
            return;
        }
        if (IsBusy("rewarded")) return;
        if (IsInterBetterThanRewarded() && GameRandom.Value < InterstitialForRewardedChance)
        {
            ShowInterstitial(() =>
            {
                rewardAction?.Invoke();
                endAction?.Invoke();
            });
            return;
        }

        CoverGame(showBanner: true);
        Action completion = () =>
        {
            endAction?.Invoke();
            UncoverGame();
        };
        ConsultHouseAdFrequency();
        if (GameRandom.Value < myAdFrequency && AreFakeAdsAvailable)
        {
            StopAdWait();
            fakeAdsManager!.PlayRewardedAd(completion, rewardAction);
            return;
        }
        if (!networkAdsAllowed)
        {
            if (AreFakeAdsAvailable)
            {
                StopAdWait();
                fakeAdsManager!.PlayRewardedAd(completion, rewardAction);
                return;
            }
            UncoverGame();
            Log.Info("Rewarded ad refused: network ads are off and no house ad is cached");
            PopUpManager.ShowSimplePopUp(NoAdTitle, NoAdMessage, "Ok", "Deny");
            return;
        }
        StartAdWait(RewardedWait(rewardAction, completion));
    }

    public void ShowInterstitial_Ad(Action? closeAction)
    {
        if (!Enabled || !online.IsConnected()) return;
        if (!hasCheckedInternetInterstitial)
        {
            hasCheckedInternetInterstitial = true;
            if (online.RemoteValue("InterstitialInterval") is { } interval && int.TryParse(interval, NumberStyles.Integer, CultureInfo.InvariantCulture, out int frequency))
                interstitialFrequency = frequency;
        }
        counterForServerFreq++;
        if (counterForServerFreq < interstitialFrequency) return;
        counterForServerFreq = 0;
        if (IsBusy("interstitial")) return;
        ShowInterstitial(closeAction);
    }

    /// <summary>An ad already covers the game: a second one is not stacked on it.</summary>
    private bool IsBusy(string kind)
    {
        bool onScreen = (fakeAdsManager is not null && fakeAdsManager.IsBusy) || NetworkScreenShowing;
        if (onScreen) Log.Info($"An ad is on screen; the {kind} request waits for nothing and is dropped");
        return onScreen;
    }

    private void ShowInterstitial(Action? closeAction)
    {
        CoverGame(showBanner: true);
        Action completion = () =>
        {
            closeAction?.Invoke();
            UncoverGame();
        };
        ConsultHouseAdFrequency();
        if (GameRandom.Value < myAdFrequency && AreFakeAdsAvailable)
        {
            StopAdWait();
            fakeAdsManager!.PlayInterstitialAd(completion);
            return;
        }
        if (!networkAdsAllowed)
        {
            if (AreFakeAdsAvailable) fakeAdsManager!.PlayInterstitialAd(completion);
            else UncoverGame();
            return;
        }
        StartAdWait(InterstitialWait(completion));
    }

    private IEnumerator InterstitialWait(Action completion)
    {
        var ad = worInterstitial;
        if (ad is null || ad.failed)
        {
            Log.Info("Interstitial WORTISE video failed, fallback to FAKE");
            if (AreFakeAdsAvailable)
            {
                EndWait();
                fakeAdsManager!.PlayInterstitialAd(completion);
                yield break;
            }
            // The banner stays (with its cancel from the tenth second) while a fresh load is tried.
            RequestInterstitial();
        }
        while (worInterstitial is not { ready: true }) yield return null;
        Log.Info("Interstitial WORTISE video is loaded");
        interstitialClosedCallback = completion;
        EndWait();
        worInterstitial.Show();
    }

    private IEnumerator RewardedWait(Action? rewardAction, Action completion)
    {
        var ad = worRewardBasedVideo;
        if (ad is null || ad.failed)
        {
            Log.Info("Rewarded WORTISE video failed, fallback to FAKE");
            if (AreFakeAdsAvailable)
            {
                EndWait();
                fakeAdsManager!.PlayRewardedAd(completion, rewardAction);
                yield break;
            }
            RequestRewarded();
        }
        while (worRewardBasedVideo is not { ready: true }) yield return null;
        Log.Info("Rewarded WORTISE video is loaded");
        rewardVideoWatchedCallback = rewardAction;
        rewardVideoEndCallback = completion;
        EndWait();
        worRewardBasedVideo.Show();
    }

    /// <summary>Shows the app-open ad if a fresh one is loaded; <paramref name="closeAction"/> runs when the game goes
    /// on (at once when there is none). Offline or disabled: nothing runs.</summary>
    public void ShowAppOpenAd(Action? closeAction)
    {
        if (!Enabled || !online.IsConnected()) return;
        if (!networkAdsAllowed)
        {
            closeAction?.Invoke();
            return;
        }
        CoverGame(showBanner: false);
        Action completion = () =>
        {
            closeAction?.Invoke();
            UncoverGame();
        };
        StopAdWait();
        var ad = worAppOpenAd;
        if (ad is null)
        {
            completion();
            return;
        }
        if (ad._expireTime <= ad.now())
        {
            Log.Info("AppOpen WORTISE video expired on: " + ad._expireTime.ToString(CultureInfo.CurrentCulture) + ", can't show it");
            RequestAppOpen();
            completion();
            return;
        }
        if (ad.failed)
        {
            Log.Info("AppOpen WORTISE video failed");
            RequestAppOpen();
            completion();
            return;
        }
        StartAdWait(AppOpenWait(completion));
    }

    private IEnumerator AppOpenWait(Action completion)
    {
        // No banner covers this wait, so it must not hold the game: a load that fails or takes too long lets it go.
        float waited = 0f;
        while (worAppOpenAd is { ready: false, failed: false } && waited < appOpenWaitSeconds)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }
        EndWait();
        if (worAppOpenAd is not { ready: true })
        {
            Log.Info("AppOpen WORTISE video did not load in time");
            completion();
            yield break;
        }
        Log.Info("App Open WORTISE video is loaded");
        appOpenClosedCallback = completion;
        if (!worAppOpenAd.CanShow)
        {
            Log.Info("AppOpen WORTISE video is no longer available; the game goes on");
            EndAppOpen();
            yield break;
        }
        worAppOpenAd.Show();
        StartCoroutine(WatchAppOpen(completion));
    }

    /// <summary>Nothing but this ad holds the game (no banner, no cancel): if it is not on screen a while after the
    /// show and the network has said nothing, the game goes on without it.</summary>
    private IEnumerator WatchAppOpen(Action completion)
    {
        float offScreen = 0f;
        while (ReferenceEquals(appOpenClosedCallback, completion))
        {
            yield return null;
            offScreen = NetworkScreenShowing ? 0f : offScreen + Time.UnscaledDeltaTime;
            if (offScreen < appOpenWaitSeconds) continue;
            Log.Warning("AppOpen WORTISE video never came on screen; the game goes on");
            EndAppOpen();
        }
    }

    /// <summary>Runs the app-open completion once (whichever of close, show failure or the watch comes first).</summary>
    private void EndAppOpen()
    {
        var closed = appOpenClosedCallback;
        appOpenClosedCallback = null;
        closed?.Invoke();
    }

    /// <summary>A house ad could not be played: the request goes to the network after all.</summary>
    public void ServeWithoutHouseAd(bool rewarded, Action? end, Action? reward)
    {
        if (!networkAdsAllowed)
        {
            end?.Invoke();
            return;
        }
        StartAdWait(rewarded ? RewardedWait(reward, end ?? UncoverGame) : InterstitialWait(end ?? UncoverGame));
    }

    /// <summary>The app-open adapter exists, has not failed and is ready.</summary>
    public bool IsAppOpenAdAvailable() => worAppOpenAd is { failed: false, ready: true };

    /// <summary>The next return to the foreground shows no app-open ad.</summary>
    public void SkipAppOpenAd() => IsAdShowingNow = true;

    /// <summary>Opens the studio's privacy page in the browser.</summary>
    public void PrivacyPolicy() => Browser.Open(privacyPolicyUrl);

    // --- house ads and the eCPM rule -----------------------------------------------------------------------------

    private bool AreFakeAdsAvailable => fakeAdsManager is not null && fakeAdsManager.AreFakeAdsAvailable();

    private void ConsultHouseAdFrequency()
    {
        if (hasCheckedInternetFake) return;
        hasCheckedInternetFake = true;
        if (online.RemoteValue("FakeAdFrequency") is { } percent && int.TryParse(percent, NumberStyles.Integer, CultureInfo.InvariantCulture, out int p))
            myAdFrequency = p / 100f;
    }

    /// <summary>True when the remote tables rate an interstitial strictly above a rewarded video (the player's
    /// country first, each kind falling back to its global value).</summary>
    public bool IsInterBetterThanRewarded()
    {
        string? country = online.RemoteValue("country");
        string? inter = Ecpm("interstitial", country), rewarded = Ecpm("rewarded", country);
        if (inter is null || rewarded is null) return false;
        bool better = double.TryParse(inter, NumberStyles.Float, CultureInfo.InvariantCulture, out double i)
                      && double.TryParse(rewarded, NumberStyles.Float, CultureInfo.InvariantCulture, out double r)
                      && i > r;
        Log.Info("Interstitial ECPM: " + inter + ", Rewarded ECPM: " + rewarded + ", Interstitial is better: " + (better ? "True" : "False"));
        return better;
    }

    private string? Ecpm(string kind, string? country)
    {
        if (!string.IsNullOrEmpty(country) && online.RemoteValue(kind + "_" + country + "_ecpm") is { } local) return local;
        return online.RemoteValue(kind + "_ecpm");
    }

    // --- waits, cover and the network's reports ------------------------------------------------------------------

    /// <summary>Starts the one wait for an ad, stopping any earlier one (whose completion then never runs).</summary>
    private void StartAdWait(IEnumerator wait)
    {
        StopAdWait();
        // The routine runs to its first wait at once and may already have ended.
        waiting = true;
        var started = StartCoroutine(wait);
        if (waiting) adWait = started;
    }

    private void EndWait()
    {
        waiting = false;
        adWait = null;
    }

    /// <summary>Stops a pending wait for an ad: its completion does not run.</summary>
    public void StopAdWait()
    {
        if (adWait is not null) StopCoroutine(adWait);
        EndWait();
    }

    private void CoverGame(bool showBanner)
    {
        if (showBanner) loadingCanvas?.Show();
        Time.TimeScale = 0f;
    }

    private void UncoverGame()
    {
        loadingCanvas?.Hide();
        Time.TimeScale = 1f;
    }

    private void OnInterstitialClosed()
    {
        var closed = interstitialClosedCallback;
        interstitialClosedCallback = null;
        closed?.Invoke();
        RequestInterstitial();
        online.AdWatched(AdTypeInterstitial);
    }

    private void OnRewardEarned()
    {
        // Taken before it runs: a network that reports the reward twice still pays once.
        var reward = rewardVideoWatchedCallback;
        rewardVideoWatchedCallback = null;
        reward?.Invoke();
    }

    private void OnRewardedClosed()
    {
        RequestRewarded();
        var end = rewardVideoEndCallback;
        rewardVideoEndCallback = null;
        rewardVideoWatchedCallback = null;
        end?.Invoke();
        online.AdWatched(AdTypeRewarded);
    }

    private void OnAppOpenClosed()
    {
        EndAppOpen();
        RequestAppOpen();
        online.AdWatched(AdTypeAppOpen);
    }

    /// <summary>A shown ad could not be shown after all: the request is served as if the network had failed
    /// (a house ad, or a fresh load behind the banner).</summary>
    private void OnShowFailed(NetworkAdKind kind)
    {
        if (kind == NetworkAdKind.AppOpen)
        {
            // Nothing stands in for an app-open ad: the game goes on and a fresh one is loaded for next time.
            RequestAppOpen();
            EndAppOpen();
            return;
        }
        if (kind == NetworkAdKind.Interstitial && interstitialClosedCallback is { } closed)
        {
            interstitialClosedCallback = null;
            StartAdWait(InterstitialWait(closed));
        }
        else if (kind == NetworkAdKind.Rewarded && rewardVideoEndCallback is { } end)
        {
            var reward = rewardVideoWatchedCallback;
            rewardVideoEndCallback = null;
            rewardVideoWatchedCallback = null;
            StartAdWait(RewardedWait(reward, end));
        }
    }

    // --- background and foreground -------------------------------------------------------------------------------

    public void OnApplicationFocus(bool hasFocus) { }

    public void OnApplicationPause(bool paused)
    {
        if (!FakeLoadingScreen.hasPassedLoadingScreen) return;
        if (paused)
        {
            if (IsAdShowingNow) return;
            Log.Info("App backgrounded!");
            hasBeenPaused = true;
            return;
        }
        IsAdShowingNow = false;
        if (!hasBeenPaused) return;
        Log.Info("App foregrounded, loading app open ad.");
        ShowAppOpenAd(() => { });
        hasBeenPaused = false;
    }

    /// <summary>Run-long flags that the game reads as statics, kept per runtime.</summary>
    private sealed class RunState
    {
        public bool isAdShowingNow;

        public static RunState Current
        {
            get
            {
                var rt = Runtime.Current;
                var state = rt.GetService<RunState>();
                if (state is null) rt.SetService(state = new RunState());
                return state;
            }
        }
    }
}

/// <summary>A scene button's way to keep the next return from showing an app-open ad.</summary>
public class AppOpenSkipper : Behaviour
{
    public void SkipAppOpen()
    {
        if (AdsManagement.Instance is { } ads) ads.SkipAppOpenAd();
    }
}
