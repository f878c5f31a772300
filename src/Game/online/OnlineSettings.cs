using System.Globalization;
using System.Text.Json.Serialization;
using Engine;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Online;

/// <summary>
/// Addresses of the studio's services and the build values the online features report (<c>data/online.json</c>,
/// with command-line overrides). One per runtime: <see cref="Of"/>; the game's start-up applies the command line.
/// An empty service address follows <see cref="StudioUrl"/>, so one option points the whole game at one server.
/// </summary>
[DataFile(FilePath)]
public sealed class OnlineSettings : IValidatable
{
    public const string FilePath = "data/online.json";
    /// <summary>The studio server's port when nothing else is said (its own default too).</summary>
    public const int DefaultStudioPort = 5077;
    public const string DefaultStudioUrl = "http://127.0.0.1:5077";

    /// <summary>The game-data host: skin list, codes, pictures, the remote table, eCPM reports, house-ad files.</summary>
    [JsonRequired] public string StudioUrl = DefaultStudioUrl;
    /// <summary>The analytics backend's host (events go to its "/Interact/" path).</summary>
    public string AnalyticsUrl = "";
    /// <summary>The geolocation service's host (asked at "/api/json").</summary>
    public string GeolocationUrl = "";
    /// <summary>The page probed for connectivity; empty probes the studio server's "/probe".</summary>
    public string ProbeUrl = "";
    /// <summary>This game's identifier on the studio's servers.</summary>
    [JsonRequired] public string GameTag = "gloamknights";
    /// <summary>The installed build's version number (an integer in text).</summary>
    public string BundleVersion = "1";
    /// <summary>The game's store page, opened by the forced-update pop-up.</summary>
    public string StoreLink = "";
    public float RequestTimeoutSeconds = 10f;
    public long MaxBodyBytes = 32L * 1024 * 1024;
    /// <summary>Largest house-ad trailer or icon downloaded; a longer answer is cut off and nothing is stored.</summary>
    public long HouseAdMaxBytes = 4L * 1024 * 1024;
    /// <summary>Seconds a house-ad file may take to arrive (nothing waits for it).</summary>
    public float HouseAdTimeoutSeconds = 60f;
    public string SkinFormat = ".png";
    public string SkinsIncludedFolder = "/skins/included/";
    public string SkinsNotIncludedFolder = "/skins/extra/";
    public string SkinListFile = "list.txt";
    public string CoinCodesFile = "/codes/coins.txt";
    /// <summary>The promotional code the skin selector's code box pays once: a studio setting, so a new campaign
    /// needs no new build.</summary>
    public string PromoCode = "BONUSWORDS-KP";

    /// <summary>The game-data host without a trailing "/" (paths are joined to it).</summary>
    public string DataHost => Trim(StudioUrl);
    public string AnalyticsHost => Trim(AnalyticsUrl.Length > 0 ? AnalyticsUrl : StudioUrl);
    public string GeolocationHost => Trim(GeolocationUrl.Length > 0 ? GeolocationUrl : StudioUrl);
    public string ProbeAddress => ProbeUrl.Length > 0 ? ProbeUrl : Trim(StudioUrl) + "/probe";

    /// <summary>The settings of a runtime: the data file on first use (defaults when it cannot be read).</summary>
    public static OnlineSettings Of(Runtime runtime)
    {
        var settings = runtime.GetService<OnlineSettings>();
        if (settings is null)
        {
            settings = DataFile.Load<OnlineSettings>(FilePath) ?? new OnlineSettings();
            runtime.SetService(settings);
        }
        return settings;
    }

    /// <summary>The settings of the running game.</summary>
    public static OnlineSettings Current => Of(Runtime.Current);

    /// <summary>Makes these the settings of a runtime (start-up, tests).</summary>
    public void Use(Runtime runtime) => runtime.SetService(this);

    /// <summary>Takes the addresses the command line gives; null leaves a setting as it is. A value that is not an
    /// absolute http(s) address is logged and ignored.</summary>
    public void Override(string? studioUrl, string? analyticsUrl = null, string? geolocationUrl = null, string? probeUrl = null)
    {
        if (Checked(studioUrl, "--studio-url") is { } s) StudioUrl = s;
        if (Checked(analyticsUrl, "--analytics-url") is { } a) AnalyticsUrl = a;
        if (Checked(geolocationUrl, "--geolocation-url") is { } g) GeolocationUrl = g;
        if (Checked(probeUrl, "--probe-url") is { } p) ProbeUrl = p;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public void Validate(DataCheck check)
    {
        check.Require(IsWebAddress(StudioUrl), "studioUrl", "must be an http or https address");
        foreach (var (field, value) in new[] { ("analyticsUrl", AnalyticsUrl), ("geolocationUrl", GeolocationUrl), ("probeUrl", ProbeUrl), ("storeLink", StoreLink) })
            check.Require(value.Length == 0 || IsWebAddress(value), field, "must be empty or an http or https address");
        check.Require(int.TryParse(BundleVersion, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _), "bundleVersion", "must be a whole number");
        check.Require(RequestTimeoutSeconds > 0 && RequestTimeoutSeconds <= 120, "requestTimeoutSeconds", "must be above 0 and at most 120");
        check.Require(MaxBodyBytes >= 1024, "maxBodyBytes", "must be at least 1024");
        check.Require(HouseAdMaxBytes >= 1024, "houseAdMaxBytes", "must be at least 1024");
        check.Require(HouseAdTimeoutSeconds > 0 && HouseAdTimeoutSeconds <= 600, "houseAdTimeoutSeconds", "must be above 0 and at most 600");
        check.RequireText(GameTag, "gameTag");
    }

    private static string? Checked(string? value, string option)
    {
        if (value is null) return null;
        if (IsWebAddress(value)) return value;
        Log.Warning($"{option} '{value}' is not an http or https address; the setting is kept");
        return null;
    }

    private static string Trim(string url) => url.TrimEnd('/');
}
