using System.Collections;
using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.Storage;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.Online;

/// <summary>Compares an installed version number with the remote "CurrentVer" once it starts.</summary>
public abstract class DoSomethingWithVersion : Behaviour
{
    public enum VersionResult { LessThanInternet = 0, EqualToInternet = 1, GreaterThanInternet = 2 }

    public const string RemoteVersionKey = "CurrentVer";

    /// <summary>The installed version, as text.</summary>
    public abstract string GetBundleVersion();

    /// <summary>Receives the comparison and the remote version.</summary>
    public abstract void OnVersionResult((VersionResult result, int remote) version);

    public override void Start() => StartCoroutine(RequestVersion(OnVersionResult));

    /// <summary>Waits for the remote table and delivers (result, remote version) to <paramref name="callback"/>;
    /// ends quietly offline, and with a log line when the table has no usable version.</summary>
    public IEnumerator RequestVersion(Action<(VersionResult, int)> callback)
    {
        yield return new WaitForSeconds(1f);
        if (!InternetChecker.IsConnected) { Log.Info("No internet connection"); yield break; }
        while (RequestAdInfo.Instance is not { initialized: true }) yield return null;
        if (!RequestAdInfo.TryGetRemote(RemoteVersionKey, out var text)
            || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int remote))
        {
            Log.Info("No version info");
            yield break;
        }
        if (!int.TryParse(GetBundleVersion(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int installed))
        {
            Log.Warning($"The installed version '{GetBundleVersion()}' is not a number; no version check");
            yield break;
        }
        var result = installed < remote ? VersionResult.LessThanInternet
            : installed > remote ? VersionResult.GreaterThanInternet
            : VersionResult.EqualToInternet;
        callback((result, remote));
    }
}

/// <summary>The forced update: an installed build older than the published one shows a pop-up that only leads to
/// the store page.</summary>
public class CheckVersion : DoSomethingWithVersion
{
    /// <summary>The installed build's version; empty takes the build value of the online settings.</summary>
    public string bundleVer = "";
    /// <summary>The game's store page; empty takes the online settings' store link.</summary>
    public string androidLink = "";
    public string iosLink = "";

    public override string GetBundleVersion() => bundleVer.Length > 0 ? bundleVer : OnlineSettings.Current.BundleVersion;

    public const string UpdateTitle = "VERSION ANTIGUA!";

    public override void OnVersionResult((VersionResult result, int remote) version)
    {
        if (version.result != VersionResult.LessThanInternet || GamePlatform.IsDesktop()) return;
        Log.Warning("Version mismatch, installed version is less than the one in the server.");
        StartCoroutine(KeepUpdatePopUpShown());
    }

    /// <summary>The update pop-up must be seen and must stay: it waits for the loading screen to pass (pop-ups are
    /// dropped while it is up), and comes back whenever another pop-up has taken its place.</summary>
    private IEnumerator KeepUpdatePopUpShown()
    {
        var recheck = new WaitForSecondsRealtime(0.25f);
        while (true)
        {
            while (FakeLoadingScreen.IsShowingUnpassed) yield return null;
            if (PopUpManager.Instance is { } popUps && !(popUps.IsShowing && popUps.title?.Value == UpdateTitle))
                popUps.ShowPopUp(new PopUpParameters(UpdateTitle, "Por favor actualiza la aplicación para poder seguir jugando.",
                    "Actualizar", "Forbidden", GoToPlaystore, () => { }, closeOnOk: false, showCloseButton: false, okButtonIsAd: false));
            yield return recheck;
        }
    }

    public void GoToPlaystore() => Browser.Open(androidLink.Length > 0 ? androidLink : OnlineSettings.Current.StoreLink);
}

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

/// <summary>The studio's remote switch for the on-screen debug console ("ShowDebugConsole-Android" = "1").</summary>
public class ShowDebugUtility : Behaviour
{
    public const string RemoteKey = "ShowDebugConsole-Android";
    public static ShowDebugUtility? instance;
    static ShowDebugUtility() => Singleton.ClearWhenRunEnds(() => instance = null);
    public DebugConsole? debugUtility;

    public override void Awake() => instance = this;

    public override void Start() => StartCoroutine(Check());

    private IEnumerator Check()
    {
        if (!debugUtility) { Log.Warning("DEBUG CONSOLE DESTROYED"); yield break; }
        if (debugUtility!.Visible) yield break;
        yield return new WaitForSeconds(1f);
        if (!InternetChecker.IsConnected) { Log.Info("No internet connection"); yield break; }
        while (RequestAdInfo.Instance is not { initialized: true }) yield return null;
        yield return null;
        if (!RequestAdInfo.TryGetRemote(RemoteKey, out var value)) { Log.Info("No info about showing debug console"); yield break; }
        if (value != "1") yield break;
        Log.Info("Showing debug console");
        if (!debugUtility) { Log.Warning("DEBUG CONSOLE DESTROYED"); yield break; }
        debugUtility!.GameObject.SetActive(true);
        debugUtility.Show();
    }
}
