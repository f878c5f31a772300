using System.Globalization;
using Engine;
using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>The news badge: shown to a new player when the studio publishes news, opened at once for a player who
/// has run the check before.</summary>
public class NewsCheckNewVer : DoSomethingWithVersion
{
    public GameObject? notification;
    public GameObject? openNewsButton;

    public static bool hasOpenedForFirstTime => PlayerPrefs.GetInt(StoredKeys.FirstOpenNews, 0) == 1;

    public override string GetBundleVersion() => PlayerPrefs.GetInt(StoredKeys.NewsVersion, -1).ToString(CultureInfo.InvariantCulture);

    public override void OnVersionResult((VersionResult result, int remote) version)
    {
        if (version.result != VersionResult.LessThanInternet)
        {
            Log.Info("News version is up to date");
            notification?.SetActive(false);
        }
        else if (hasOpenedForFirstTime)
        {
            Log.Info("There's a new version for news");
            Log.Info("Is a player who updated, so display news");
            OpenNews();
        }
        else
        {
            Log.Info("There's a new version for news");
            Log.Info("Is a new player, so do not display news");
            notification?.SetActive(true);
        }
        PlayerPrefs.SetInt(StoredKeys.FirstOpenNews, 1);
    }

    /// <summary>Hides the badge, shows the news button and records the current remote version as seen.</summary>
    public void OpenNews()
    {
        notification?.SetActive(false);
        openNewsButton?.SetActive(true);
        UpdatePrefWithNewVerNum();
    }

    public void UpdatePrefWithNewVerNum() =>
        StartCoroutine(RequestVersion(v => PlayerPrefs.SetInt(StoredKeys.NewsVersion, v.Item2)));
}
