using Engine;
using Engine.Hosting;
using Engine.Storage;
using GloamKnights.Ads;
using GloamKnights.Ads.Network;
using GloamKnights.Hud.Audio;

namespace Game.Tests.Hud;

/// <summary>A headless runtime with in-memory stored settings whose run-long services are removed at the end, so
/// the next test starts without them.</summary>
internal sealed class HudHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Logged = new();
    private readonly Action<LogLine> listen;

    public HudHost(float frameSeconds = 1f / 60f)
    {
        Host = new HeadlessHost(frameSeconds);
        PlayerPrefs.Initialize(null);
        listen = l => { lock (Logged) Logged.Add(l.Text); };
        Log.LineLogged += listen;
        AdNetwork = SureAdNetwork(Runtime);
        // No connectivity checker runs here: the ads see the device online unless a test says otherwise.
        AdsOnline.Of(Runtime).IsConnected = () => true;
    }

    /// <summary>This runtime's simulated ad network, made sure: every load fills at once and nothing fails.</summary>
    public readonly AdNetworkSettings AdNetwork;

    public static AdNetworkSettings SureAdNetwork(Runtime runtime)
    {
        var settings = new AdNetworkSettings
        {
            fillRate = 1f, loadFailureRate = 0f, showFailureRate = 0f, minLatencySeconds = 0f, maxLatencySeconds = 0f,
            initializeSeconds = 0f, rewardedSeconds = 5f, interstitialSeconds = 3f, appOpenSeconds = 2f, rewardedCloseEarlySeconds = 1f,
        };
        SimulatedAdNetwork.Of(runtime).Settings = settings;
        return settings;
    }

    /// <summary>The network's creative screen once it has been made.</summary>
    public NetworkAdScreen? AdScreen => SimulatedAdNetwork.Of(Runtime).ScreenIfBuilt;

    /// <summary>Steps frames until <paramref name="condition"/> holds: the network reports on its own threads, so
    /// this also gives them real time (at most <paramref name="timeoutSeconds"/>).</summary>
    public void StepUntil(Func<bool> condition, float timeoutSeconds = 10f, string what = "the condition")
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > timeoutSeconds) throw new TimeoutException($"{what} did not happen within {timeoutSeconds} s");
            Host.Step();
            Thread.Sleep(1);
        }
    }

    public Runtime Runtime => Host.Runtime;

    /// <summary>Loads a scene built by <paramref name="build"/> now.</summary>
    public void Scene(Action build, string name = "test") => Host.LoadScene(name, _ => build());

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float s) => Host.StepSeconds(s);

    public bool LoggedLine(string text)
    {
        lock (Logged) return Logged.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.LineLogged -= listen;
        foreach (var survivor in new Component?[] { Volume_Manager.Instance, PlayerSoundBank.Instance, AdsManagement.Instance })
            if (survivor is not null) EngineObject.Destroy(survivor.GameObject);
        // The scene's own managers go with an empty scene, so the next test's claim their slots afresh.
        Time.TimeScale = 1f;
        Host.LoadScene("empty", _ => { });
        Host.Step();
    }
}
