using System.Globalization;
using Engine;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Ads.Network;

/// <summary>
/// How the simulated ad network behaves: how often a load finds an ad, how long it takes, how often loading or
/// showing fails, how long its creatives run before they can be closed. Read from <c>data/ad_network.json</c>; the
/// command line's <c>--ad-network key=value,…</c> changes single values for a run (tests and soak runs).
/// </summary>
[DataFile(FilePath)]
public sealed class AdNetworkSettings : IValidatable
{
    public const string FilePath = "data/ad_network.json";

    /// <summary>Chance (0–1) that a load finds an ad to show; the rest report "no fill".</summary>
    public required float fillRate;
    /// <summary>Chance (0–1) that a load fails on a network error (on top of the no-fills).</summary>
    public float loadFailureRate = 0.03f;
    /// <summary>Chance (0–1) that a loaded ad fails when asked to show.</summary>
    public float showFailureRate = 0.02f;
    /// <summary>Load time range, real seconds (a uniform pick).</summary>
    public float minLatencySeconds = 0.4f, maxLatencySeconds = 2.5f;
    /// <summary>Time from <c>Initialize</c> to the initialised event, real seconds.</summary>
    public float initializeSeconds = 0.5f;
    /// <summary>Seconds a creative runs before it can be closed: a rewarded ad closed sooner pays nothing.</summary>
    public float interstitialSeconds = 5f, appOpenSeconds = 3f;
    public required float rewardedSeconds;
    /// <summary>Seconds after which a rewarded ad offers to close early (and lose the reward).</summary>
    public float rewardedCloseEarlySeconds = 2f;

    public void Validate(DataCheck check)
    {
        check.RequireRange(fillRate, 0, 1, "fillRate");
        check.RequireRange(loadFailureRate, 0, 1, "loadFailureRate");
        check.RequireRange(showFailureRate, 0, 1, "showFailureRate");
        check.RequireRange(minLatencySeconds, 0, 60, "minLatencySeconds");
        check.RequireRange(maxLatencySeconds, minLatencySeconds, 60, "maxLatencySeconds");
        check.RequireRange(initializeSeconds, 0, 60, "initializeSeconds");
        check.RequireRange(interstitialSeconds, 0, 120, "interstitialSeconds");
        check.RequireRange(rewardedSeconds, 0, 120, "rewardedSeconds");
        check.RequireRange(appOpenSeconds, 0, 120, "appOpenSeconds");
        check.RequireRange(rewardedCloseEarlySeconds, 0, 120, "rewardedCloseEarlySeconds");
    }

    /// <summary>What the network does when its data file cannot be used.</summary>
    public static AdNetworkSettings BuiltIn() => new() { fillRate = 0.9f, rewardedSeconds = 15f };

    /// <summary>The data file's values (the built-in defaults when it is missing or damaged, logged).</summary>
    public static AdNetworkSettings LoadDefault()
    {
        var problems = new ContentProblems();
        var loaded = DataFile.Load<AdNetworkSettings>(FilePath, problems);
        foreach (var p in problems.Items) Log.Warning($"Ad network settings: {p}");
        return loaded is not null && problems.Count == 0 ? loaded : BuiltIn();
    }

    /// <summary>Applies <c>key=value</c> pairs separated by commas (<c>fill=0.5,latency=0.1-2,load-fail=0,
    /// show-fail=0.1,rewarded-seconds=6</c>). A pair it does not understand is logged and skipped.</summary>
    public void ApplyOverrides(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        foreach (var pair in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = pair.IndexOf('=');
            string key = eq > 0 ? pair[..eq].Trim() : pair, value = eq > 0 ? pair[(eq + 1)..].Trim() : "";
            if (!Apply(key, value)) Log.Warning($"Ad network option '{pair}' is not understood; ignored");
        }
    }

    private bool Apply(string key, string value)
    {
        if (key == "latency")
        {
            int dash = value.IndexOf('-');
            string lo = dash > 0 ? value[..dash] : value, hi = dash > 0 ? value[(dash + 1)..] : value;
            if (!TrySeconds(lo, out float min) || !TrySeconds(hi, out float max) || max < min) return false;
            minLatencySeconds = min;
            maxLatencySeconds = max;
            return true;
        }
        switch (key)
        {
            case "fill": return Chance(value, ref fillRate);
            case "load-fail": return Chance(value, ref loadFailureRate);
            case "show-fail": return Chance(value, ref showFailureRate);
            case "init-seconds": return Seconds(value, ref initializeSeconds);
            case "interstitial-seconds": return Seconds(value, ref interstitialSeconds);
            case "rewarded-seconds": return Seconds(value, ref rewardedSeconds);
            case "app-open-seconds": return Seconds(value, ref appOpenSeconds);
            case "close-early-seconds": return Seconds(value, ref rewardedCloseEarlySeconds);
            default: return false;
        }
    }

    private static bool Chance(string text, ref float field)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || v < 0 || v > 1) return false;
        field = v;
        return true;
    }

    private static bool Seconds(string text, ref float field)
    {
        if (!TrySeconds(text, out float v)) return false;
        field = v;
        return true;
    }

    private static bool TrySeconds(string text, out float v) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && v >= 0 && v <= 120;

    public AdNetworkSettings Clone() => (AdNetworkSettings)MemberwiseClone();
}
