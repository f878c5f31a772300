using System.Collections;
using Engine;
using Engine.Net;
using GloamKnights.Foundation;

namespace GloamKnights.Online;

/// <summary>
/// Keeps <see cref="IsConnected"/>, the one flag every online feature reads before it tries the network: a HEAD
/// request to the probe page every <see cref="ProbeIntervalSeconds"/> of real time, for the whole run. The flag is
/// false until the first probe has answered.
/// </summary>
public class InternetChecker : Behaviour
{
    public const float ProbeIntervalSeconds = 10f;

    public static InternetChecker? instance;
    static InternetChecker() => Singleton.ClearWhenRunEnds(() => instance = null);
    private bool connected;
    private WaitForSecondsRealtime? pause;

    /// <summary>The result of the last probe; false while no checker lives.</summary>
    public static bool IsConnected => Singleton.Live(instance) is { } live && live.connected;

    /// <summary>Makes the checker unless it already lives.</summary>
    public static InternetChecker EnsureService() =>
        Singleton.Live(instance) ?? new GameObject("InternetChecker").AddComponent<InternetChecker>();

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads);

    public override void Start() => StartCoroutine(ProbeLoop());

    private IEnumerator ProbeLoop()
    {
        pause ??= new WaitForSecondsRealtime(ProbeIntervalSeconds);
        while (true)
        {
            var settings = OnlineSettings.Current;
            var probe = WebRequest.Head(settings.ProbeAddress);
            probe.Timeout = settings.RequestTimeoutSeconds;
            probe.LogsFailure = false;
            yield return probe.Send();
            connected = probe.Success;
            if (connected) Log.Info("Internet connection is available.");
            else Log.Info("<color=red>No internet connection available.</color>");
            yield return pause;
        }
    }
}
