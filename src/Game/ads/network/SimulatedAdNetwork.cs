using Engine;

namespace GloamKnights.Ads.Network;

/// <summary>
/// The ad network as the game meets it on a desktop, where the phone network's kit does not exist: it fills loads
/// with the chances of <see cref="AdNetworkSettings"/>, takes its time, and reports on worker threads the way the
/// real kit does, so the game has to hand every report to its own loop. Its creatives are the team's full-screen
/// pictures on <see cref="NetworkAdScreen"/>. One per runtime.
/// </summary>
public sealed class SimulatedAdNetwork
{
    private readonly Runtime runtime;
    private readonly Random random;
    private NetworkAdScreen? screen;
    private volatile bool initialized;

    private SimulatedAdNetwork(Runtime runtime)
    {
        this.runtime = runtime;
        // Drawn on the loop from the game's seeded source, so a seeded run fills and fails the same way.
        random = new Random(GameRandom.Range(0, int.MaxValue));
        Settings = AdNetworkSettings.LoadDefault();
    }

    /// <summary>The network of <paramref name="runtime"/>, made on first use.</summary>
    public static SimulatedAdNetwork Of(Runtime runtime)
    {
        var network = runtime.GetService<SimulatedAdNetwork>();
        if (network is null)
        {
            network = new SimulatedAdNetwork(runtime);
            runtime.SetService(network);
        }
        return network;
    }

    public static SimulatedAdNetwork Current => Of(Runtime.Current);

    public AdNetworkSettings Settings { get; set; }

    /// <summary>The network has answered its initialisation.</summary>
    public bool IsInitialized => initialized;

    /// <summary>Application key the game initialised with.</summary>
    public string? AppKey { get; private set; }

    /// <summary>Loads answered, shows made, for the log and the tests' figures.</summary>
    public int LoadsRequested { get; private set; }

    internal event Action? Initialized;

    internal void Initialize(string appKey)
    {
        AppKey = appKey;
        After(Settings.initializeSeconds, () =>
        {
            initialized = true;
            Initialized?.Invoke();
        });
    }

    /// <summary>What one load will come to, decided on the loop when it is asked for.</summary>
    internal (bool filled, string? error, float seconds) RollLoad()
    {
        LoadsRequested++;
        var s = Settings;
        float seconds = s.minLatencySeconds + (float)random.NextDouble() * (s.maxLatencySeconds - s.minLatencySeconds);
        if (!initialized) return (false, "the network is not initialised", 0f);
        if (random.NextDouble() < s.loadFailureRate) return (false, "network error", seconds);
        if (random.NextDouble() >= s.fillRate) return (false, "no fill", seconds);
        return (true, null, seconds);
    }

    internal bool RollShowFailure() => random.NextDouble() < Settings.showFailureRate;

    /// <summary>Runs <paramref name="report"/> on a worker thread after <paramref name="seconds"/> of real time, as the
    /// network's own threads do. Nothing is reported to a runtime that has shut down.</summary>
    internal void After(float seconds, Action report)
    {
        int ms = (int)MathF.Round(seconds * 1000f);
        Task.Run(async () =>
        {
            if (ms > 0) await Task.Delay(ms).ConfigureAwait(false);
            if (runtime.IsShutDown) return;
            try { report(); }
            catch (Exception e) { Log.Error($"Ad network report failed: {e.Message}"); }
        });
    }

    /// <summary>The creative screen (made on the loop on first use; it survives scene loads).</summary>
    internal NetworkAdScreen Screen => ScreenIfBuilt ?? (screen = NetworkAdScreen.Build(this));

    /// <summary>The creative screen if it has been made (and still lives).</summary>
    public NetworkAdScreen? ScreenIfBuilt => screen ? screen : null;
}

/// <summary>Error handed to the failure events.</summary>
public sealed record WortiseAdError(string Message);

/// <summary>What a rewarded ad reports when it ends: whether the reward was earned, its label and amount.</summary>
public sealed record WortiseReward(bool success, string label, int amount);

/// <summary>Content ratings the network can be told to stay within.</summary>
public enum WortiseAdContentRating { G, MA, PG, T }

/// <summary>Audience settings of the network.</summary>
public static class WortiseAdSettings
{
    public static bool IsChildDirected { get; set; }
    public static WortiseAdContentRating MaxAdContentRating { get; set; } = WortiseAdContentRating.T;
}

/// <summary>The network's entry point.</summary>
public static class WortiseSdk
{
    /// <summary>Raised (on a network thread) when the network is ready.</summary>
    public static event Action? OnInitialized
    {
        add => SimulatedAdNetwork.Current.Initialized += value;
        remove => SimulatedAdNetwork.Current.Initialized -= value;
    }

    public static bool IsInitialized => SimulatedAdNetwork.Current.IsInitialized;

    public static void Initialize(string appKey) => SimulatedAdNetwork.Current.Initialize(appKey);
}

/// <summary>The network's consent form. This network serves no personalised ads, so it never needs to ask; the
/// request is logged.</summary>
public static class WortiseConsentManager
{
    public static void RequestIfRequired() => Log.Info("Ad network: no consent form is needed (no personalised ads)");
}
