using Engine;
using GloamKnights.Ads.Network;

namespace GloamKnights.Ads;

/// <summary>
/// One ad kind of the network behind two flags and a few completion hooks, the same for every kind. The network
/// reports on its own threads: the adapter only records the flags (safe to read from the loop) and forwards to the
/// hooks, which the ad service hands to the end of the frame.
/// </summary>
public abstract class InterstitialAd
{
    public Action? OnAdFailedToLoad, OnAdClosed, OnAdFailedToShow;
    /// <summary>The ad unit last loaded.</summary>
    public string adID = "";
    private volatile bool isReady, hasFailed;

    /// <summary>An ad is loaded and may be shown.</summary>
    public bool ready { get => isReady; protected set => isReady = value; }
    /// <summary>The last load or show failed.</summary>
    public bool failed { get => hasFailed; protected set => hasFailed = value; }

    public abstract void LoadAd(string ad_id);
    public abstract void Show();

    /// <summary>A <see cref="Show"/> now would put the ad on screen (it is ready and the network has it).</summary>
    public abstract bool CanShow { get; }

    public bool IsLoaded() => ready;
    public bool Failed() => failed;

    /// <summary>Clears the flags for a new load of <paramref name="ad_id"/>.</summary>
    protected void BeginLoad(string ad_id)
    {
        ready = false;
        failed = false;
        adID = ad_id;
    }

    protected void Loaded(string log)
    {
        Log.Info(log);
        ready = true;
    }

    protected void LoadFailed(string log)
    {
        Log.Info(log);
        ready = false;
        failed = true;
        OnAdFailedToLoad?.Invoke();
    }

    protected void ShowFailed()
    {
        Log.Info("Failed to show ad!");
        ready = false;
        failed = true;
        OnAdFailedToShow?.Invoke();
    }

    protected void Closed()
    {
        Log.Info("Ad closed!");
        OnAdClosed?.Invoke();
    }

    /// <summary>Marks the service before the network covers the game.</summary>
    protected static void MarkShowing() => AdsManagement.IsAdShowingNow = true;
}

/// <summary>An adapter whose ad can pay a reward.</summary>
public abstract class RewardedAd : InterstitialAd
{
    public Action? OnUserEarnedReward;
}

/// <summary>The network's interstitials.</summary>
public sealed class WortiseInterstitialAd : InterstitialAd
{
    public WortiseInterstitial? interstitialAd;

    public override void LoadAd(string ad_id)
    {
        BeginLoad(ad_id);
        // A fresh object per load; reports of a dropped one are ignored.
        var ad = new WortiseInterstitial(ad_id);
        interstitialAd = ad;
        ad.OnLoaded += () => { if (ad == interstitialAd) Loaded("Interstitial Ad loaded!"); };
        ad.OnFailedToLoad += _ => { if (ad == interstitialAd) LoadFailed("Failed to load interstitial ad!"); };
        ad.OnFailedToShow += _ => { if (ad == interstitialAd) ShowFailed(); };
        ad.OnDismissed += () => { if (ad == interstitialAd) Closed(); };
        ad.LoadAd();
    }

    public override bool CanShow => ready && interstitialAd is { IsAvailable: true };

    public override void Show()
    {
        if (!CanShow) return;
        MarkShowing();
        interstitialAd!.ShowAd();
    }
}

/// <summary>The network's rewarded videos.</summary>
public sealed class WortiseRewardedAd : RewardedAd
{
    public WortiseRewarded? rewardedAd;

    public override void LoadAd(string ad_id)
    {
        BeginLoad(ad_id);
        var ad = new WortiseRewarded(ad_id);
        rewardedAd = ad;
        ad.OnLoaded += () => { if (ad == rewardedAd) Loaded("Rewarded Ad loaded!"); };
        ad.OnFailedToLoad += _ => { if (ad == rewardedAd) LoadFailed("Failed to load rewarded ad!"); };
        ad.OnFailedToShow += _ => { if (ad == rewardedAd) ShowFailed(); };
        ad.OnDismissed += () => { if (ad == rewardedAd) Closed(); };
        ad.OnCompleted += reward =>
        {
            if (ad != rewardedAd) return;
            if (!reward.success)
            {
                Log.Info("Ad did NOT reward player!");
                return;
            }
            Log.Info("Ad rewarded player!");
            OnUserEarnedReward?.Invoke();
        };
        ad.LoadAd();
    }

    public override bool CanShow => ready && rewardedAd is { IsAvailable: true };

    public override void Show()
    {
        if (!CanShow) return;
        MarkShowing();
        rewardedAd!.ShowAd();
    }
}

/// <summary>The network's app-open ads, valid for four hours after loading.</summary>
public sealed class WortiseAppOpenAd : InterstitialAd
{
    public static readonly TimeSpan ValidFor = TimeSpan.FromHours(4);

    public WortiseAppOpen? appOpenAd;
    private long expireTicks = DateTime.MinValue.Ticks;

    /// <summary>Until when the loaded ad may be shown (the minimum value: none is valid).</summary>
    public DateTime _expireTime
    {
        get => new(Interlocked.Read(ref expireTicks), DateTimeKind.Local);
        set => Interlocked.Exchange(ref expireTicks, value.Ticks);
    }

    /// <summary>The clock the expiry is read against (tests move it).</summary>
    public Func<DateTime> now = () => DateTime.Now;

    public override void LoadAd(string ad_id)
    {
        BeginLoad(ad_id);
        var ad = new WortiseAppOpen(ad_id);
        appOpenAd = ad;
        ad.OnLoaded += () =>
        {
            if (ad != appOpenAd) return;
            _expireTime = now() + ValidFor;
            Loaded("appopen Ad loaded!");
        };
        ad.OnFailedToLoad += _ =>
        {
            if (ad != appOpenAd) return;
            _expireTime = DateTime.MinValue;
            LoadFailed("Failed to load appopen ad!");
        };
        ad.OnDismissed += () =>
        {
            if (ad != appOpenAd) return;
            _expireTime = DateTime.MinValue;
            Closed();
        };
        // The loading screen and a return from the background wait on this ad: a show that fails must say so, or
        // they would wait for a dismissal that never comes.
        ad.OnFailedToShow += _ =>
        {
            if (ad != appOpenAd) return;
            _expireTime = DateTime.MinValue;
            ShowFailed();
        };
        ad.LoadAd(ad_id);
    }

    public override bool CanShow => ready && appOpenAd is { IsAvailable: true };

    public override void Show()
    {
        if (!CanShow) return;
        MarkShowing();
        appOpenAd!.TryToShowAd();
    }
}
