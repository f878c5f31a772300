using System.Collections;
using Engine;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>
/// The remote settings table: once per run it reads the game's settings file ("/" + <see cref="GameTag"/> +
/// "/AdData.csv") and the two eCPM reports from the game-data host into one string table. <see cref="RequestValue"/>
/// is the game's lookup of every remote value; nothing is available before <see cref="initialized"/>. When loading
/// ends it reports the player's entry to analytics.
/// </summary>
public class RequestAdInfo : Behaviour
{
    public const string EcpmPath = "/ruduvod/cpm_report.csv";
    public const string CountryEcpmPath = "/ruduvod/country_cpm_report.csv";
    public const string Platform = "ANDROID";
    public const int EcpmDigits = 5;

    public static RequestAdInfo? instance;
    static RequestAdInfo() => Singleton.ClearWhenRunEnds(() => instance = null);

    /// <summary>This game's identifier on the studio's servers (also the game name sent to analytics).</summary>
    public string GameTag = "";
    public Dictionary<string, string> adInfo = new(StringComparer.Ordinal);
    /// <summary>House-ad ids the server currently offers.</summary>
    public List<string> adKeys = new();
    /// <summary>The loading sequence has finished (successfully or partly).</summary>
    public bool initialized;

    public static RequestAdInfo? Instance => Singleton.Live(instance);

    /// <summary>Adds the table to <paramref name="host"/> (the ad service's object) unless one already lives.</summary>
    public static RequestAdInfo EnsureService(GameObject host, OnlineSettings settings)
    {
        if (Instance is { } live) return live;
        bool wasActive = host.ActiveSelf;
        host.SetActive(false); // the tag is in place before it wakes
        var table = host.AddComponent<RequestAdInfo>();
        table.GameTag = settings.GameTag;
        host.SetActive(wasActive);
        return table;
    }

    public override void Awake()
    {
        // The ad service's object is kept by its own claim; a second table on another object only removes itself.
        if (Instance is { } live && !ReferenceEquals(live, this)) { Destroy(this); return; }
        instance = this;
        DontDestroyOnLoad(Transform.Root.GameObject);
        if (GameTag.Length == 0) GameTag = OnlineSettings.Current.GameTag;
        StartCoroutine(Load());
    }

    /// <summary>Gives the remote value of <paramref name="key"/>; false while the table has not loaded or the key is
    /// absent.</summary>
    public bool RequestValue(string key, out string value)
    {
        value = "";
        if (!initialized || !adInfo.TryGetValue(key, out var found)) return false;
        value = found;
        return true;
    }

    /// <summary>The same lookup on the live table; false without one.</summary>
    public static bool TryGetRemote(string key, out string value)
    {
        value = "";
        return Instance is { } table && table.RequestValue(key, out value);
    }

    /// <summary>True when the server offers the house ad <paramref name="key"/>.</summary>
    public bool HasAdKey(string key) => initialized && adKeys.Contains(key);

    private IEnumerator Load()
    {
        var host = OnlineSettings.Current.DataHost;
        var fetch = new RequestServerInfo();

        yield return fetch.RequestInfoFromWeb(host + "/" + Uri.EscapeDataString(GameTag) + "/AdData.csv", AnswerKind.Text);
        if (!fetch.success || !RequestServerInfo.TryDecodeText(fetch.data, out var settingsText))
        {
            Log.Warning("Failed to get info");
            yield break;
        }
        AddSettings(settingsText);

        yield return fetch.RequestInfoFromWeb(host + EcpmPath, AnswerKind.Text);
        if (fetch.success && RequestServerInfo.TryDecodeText(fetch.data, out var ecpmText))
        {
            Log.Info("Successfully got ecpm info");
            AddEcpm(ecpmText);
        }
        else Log.Warning("Failed to get ecpm info");

        yield return RequestUserCountry.RequestCountry();
        var (known, country) = RequestUserCountry.GetCountryCode();
        if (known)
        {
            adInfo.TryAdd("country", country);
            yield return fetch.RequestInfoFromWeb(host + CountryEcpmPath, AnswerKind.Text);
            if (fetch.success && RequestServerInfo.TryDecodeText(fetch.data, out var countryText))
            {
                Log.Info("Successfully got country ecpm info");
                AddCountryEcpm(countryText, country);
            }
            else Log.Warning("Failed to get ecpm info");
        }

        initialized = true;
        VelkoraAnalytics.Instance.PlayerEnteredGame();
    }

    /// <summary>Settings lines: key = field 0, value = field 1; shorter lines are skipped, a repeated key keeps its
    /// first value.</summary>
    public void AddSettings(string text)
    {
        foreach (var line in TextLines.Split(text))
        {
            var f = TextLines.Fields(line);
            if (f.Count >= 2 && f[0].Length > 0) adInfo.TryAdd(f[0], f[1]);
        }
    }

    /// <summary>eCPM lines of this game on Android: format + "_ecpm" = the eCPM's first five characters.</summary>
    public void AddEcpm(string text)
    {
        foreach (var line in TextLines.Split(text))
        {
            var f = TextLines.Fields(line);
            if (f.Count < 6 || f[0] != GameTag || f[1] != Platform) continue;
            adInfo.TryAdd(f[2] + "_ecpm", FirstDigits(f[3]));
        }
    }

    /// <summary>Country eCPM lines of this game on Android in <paramref name="country"/>: format + "_" + country +
    /// "_ecpm".</summary>
    public void AddCountryEcpm(string text, string country)
    {
        foreach (var line in TextLines.Split(text))
        {
            var f = TextLines.Fields(line);
            if (f.Count < 7 || f[0] != GameTag || f[1] != Platform || f[2] != country) continue;
            adInfo.TryAdd(f[3] + "_" + f[2] + "_ecpm", FirstDigits(f[4]));
        }
    }

    private static string FirstDigits(string value) => value.Length <= EcpmDigits ? value : value[..EcpmDigits];
}
