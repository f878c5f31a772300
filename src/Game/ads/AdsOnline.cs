using Engine;
using GloamKnights.Online;

namespace GloamKnights.Ads;

/// <summary>
/// What the ads ask of the online services: whether the device is online, the remote settings table, the house
/// ads the studio's server offers, and the analytics event of a watched ad. One per runtime, so a test can stand
/// in for the network without touching the services.
/// </summary>
public sealed class AdsOnline
{
    /// <summary>The connectivity flag every ad request is gated on.</summary>
    public Func<bool> IsConnected = () => InternetChecker.IsConnected;

    /// <summary>A remote setting by key; null while the table has not loaded or when the key is absent.</summary>
    public Func<string, string?> RemoteValue = key => RequestAdInfo.TryGetRemote(key, out var value) ? value : null;

    /// <summary>The remote table has finished loading.</summary>
    public Func<bool> RemoteTableLoaded = () => RequestAdInfo.Instance is { initialized: true };

    /// <summary>Reports a closed network ad ("Interstitial", "Rewarded", "AppOpen") to analytics.</summary>
    public Action<string> AdWatched = adType => VelkoraAnalytics.Instance.PlayerWatchedAd(adType);

    /// <summary>Base address of the studio's game-data host (no trailing slash); empty when there is none.</summary>
    public Func<string> DataHost = () => OnlineSettings.Current.DataHost;

    /// <summary>The game's tag on the studio's server.</summary>
    public Func<string> GameTag = () => RequestAdInfo.Instance?.GameTag is { Length: > 0 } tag ? tag : OnlineSettings.Current.GameTag;

    /// <summary>Tells the remote table which house ads the server offers now.</summary>
    public Action<IEnumerable<string>> CurrentHouseAds = ids =>
    {
        if (RequestAdInfo.Instance is not { } table) return;
        foreach (var id in ids) if (!table.adKeys.Contains(id)) table.adKeys.Add(id);
    };

    public static AdsOnline Of(Runtime runtime)
    {
        var online = runtime.GetService<AdsOnline>();
        if (online is null)
        {
            online = new AdsOnline();
            runtime.SetService(online);
        }
        return online;
    }

    public static AdsOnline Current => Of(Runtime.Current);
}
