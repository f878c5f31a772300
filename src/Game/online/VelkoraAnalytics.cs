using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using Engine.Net;
using Engine.Storage;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>
/// Reports a few player events to the studio's analytics backend: a welcome when a new anonymous player id is made,
/// the entry into the game once the remote table has loaded, and every network ad watched. Each event is one
/// compact JSON object sent by POST to "/Interact/" + its name; a failed send is logged and dropped (no queue).
/// </summary>
public class VelkoraAnalytics : Behaviour
{
    public const string ObjectName = "VelkoraAnalytics";
    public const string InteractPath = "/Interact/";
    public const string WelcomeEvent = "Welcome", EnteredGameEvent = "PlayerEnteredGame", WatchedAdEvent = "PlayerWatchedAd";

    private static VelkoraAnalytics? instance;
    static VelkoraAnalytics() => Singleton.ClearWhenRunEnds(() => instance = null);

    /// <summary>Anonymous player id: 32 lower-case hexadecimal digits.</summary>
    public string playerID = "";

    /// <summary>The backend address events are posted under.</summary>
    public string BASE_URL => OnlineSettings.Current.AnalyticsHost + InteractPath;
    public string gameName => RequestAdInfo.Instance?.GameTag is { Length: > 0 } tag ? tag : OnlineSettings.Current.GameTag;
    public string platform => "Android";

    /// <summary>Sends that finished (either way); tests and the benchmark wait on it.</summary>
    public int SendsFinished { get; private set; }

    // The backend counts a player from the welcome on: every other event waits until the welcome's answer (or its
    // failure) is in, so two requests in flight side by side can never reach it the wrong way round.
    private bool welcomeUnderWay;

    /// <summary>The live instance; made (on a persistent object) when none lives.</summary>
    public static VelkoraAnalytics Instance => Singleton.Live(instance) ?? new GameObject(ObjectName).AddComponent<VelkoraAnalytics>();

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        playerID = PlayerPrefs.GetString(StoredKeys.PlayerId, "");
        if (playerID.Length > 0) return;
        playerID = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(StoredKeys.PlayerId, playerID);
        PlayerPrefs.Save();
        SendFirstTimePlayer();
    }

    public void SendFirstTimePlayer()
    {
        welcomeUnderWay = true;
        StartSend(WelcomeEvent, new Welcome(playerID));
    }

    public void PlayerEnteredGame() => StartSend(EnteredGameEvent, new EnteredGame(playerID, gameName, platform));

    /// <summary>A network ad has closed; <paramref name="adType"/> is "Interstitial", "Rewarded" or "AppOpen".</summary>
    public void PlayerWatchedAd(string adType) => StartSend(WatchedAdEvent, new WatchedAd(playerID, gameName, platform, adType));

    private void StartSend(string eventName, object body) => StartCoroutine(SendPostRequest(eventName, body));

    /// <summary>Posts one event as compact JSON; logs the answer or the error once.</summary>
    public IEnumerator SendPostRequest(string eventName, object body)
    {
        bool isWelcome = eventName == WelcomeEvent;
        while (welcomeUnderWay && !isWelcome) yield return null;
        var request = WebRequest.Post(BASE_URL + eventName, Serialize(body), "application/json");
        var settings = OnlineSettings.Current;
        request.Timeout = settings.RequestTimeoutSeconds;
        request.MaxBodyBytes = 64 * 1024;
        request.LogsFailure = false;
        yield return request.Send();
        // Only the backend's acknowledgement counts: a portal's page or a damaged answer under a 200 recorded nothing.
        if (request.Success && IsAcknowledgement(request.Text)) Log.Info("Success (" + eventName + "): " + OutsideText.ForLog(request.Text));
        else if (request.Success) Log.Warning("Error (" + eventName + "): the answer is not the backend's acknowledgement: " + OutsideText.ForLog(request.Text));
        else Log.Warning("Error (" + eventName + "): " + OutsideText.ForLog(request.Error));
        if (isWelcome) welcomeUnderWay = false;
        SendsFinished++;
    }

    /// <summary>The backend's answer to a recorded event: a JSON object whose "ok" is true.</summary>
    public static bool IsAcknowledgement(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("ok", out var ok) && ok.ValueKind == JsonValueKind.True;
        }
        catch (JsonException) { return false; }
    }

    /// <summary>An event body as compact JSON, members in their declared order.</summary>
    public static string Serialize(object body) => body switch
    {
        Welcome w => JsonSerializer.Serialize(w, EventJson.Default.Welcome),
        EnteredGame e => JsonSerializer.Serialize(e, EventJson.Default.EnteredGame),
        WatchedAd a => JsonSerializer.Serialize(a, EventJson.Default.WatchedAd),
        _ => JsonSerializer.Serialize(body, body.GetType()),
    };

    public sealed record Welcome(string playerID);
    public sealed record EnteredGame(string playerID, string gameName, string platform);
    public sealed record WatchedAd(string playerID, string gameName, string platform, string adType);
}

/// <summary>The analytics event bodies' JSON shape, made at build time: compact, names as declared.</summary>
[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(VelkoraAnalytics.Welcome))]
[JsonSerializable(typeof(VelkoraAnalytics.EnteredGame))]
[JsonSerializable(typeof(VelkoraAnalytics.WatchedAd))]
internal partial class EventJson : JsonSerializerContext { }
