namespace GloamKnights.Ads.Network;

/// <summary>
/// One ad object of the network for one ad unit: load it, wait for its loaded or failed event, show it once.
/// Every event is raised on a network thread.
/// </summary>
public abstract class WortiseAdObject
{
    private const int Empty = 0, Loading = 1, Loaded = 2, Showing = 3, Finished = 4;
    private readonly SimulatedAdNetwork network;
    private readonly NetworkAdKind kind;
    private volatile int state;

    protected WortiseAdObject(string adUnitId, NetworkAdKind kind)
    {
        AdUnitId = adUnitId;
        this.kind = kind;
        network = SimulatedAdNetwork.Current;
    }

    public string AdUnitId { get; private set; }

    public event Action? OnLoaded;
    public event Action<WortiseAdError>? OnFailedToLoad;
    public event Action? OnDismissed;
    protected Action<WortiseAdError>? FailedToShow;
    protected Action<WortiseReward>? Completed;

    /// <summary>Loaded and not shown yet.</summary>
    public bool IsAvailable => state == Loaded;

    protected void Load(string adUnitId)
    {
        if (state is Loading or Showing) return;
        AdUnitId = adUnitId;
        state = Loading;
        var (filled, error, seconds) = network.RollLoad();
        network.After(seconds, () =>
        {
            if (filled)
            {
                state = Loaded;
                OnLoaded?.Invoke();
            }
            else
            {
                state = Empty;
                OnFailedToLoad?.Invoke(new WortiseAdError(error ?? "no fill"));
            }
        });
    }

    /// <summary>Puts the creative on screen (called on the loop). Ends in the dismissed event, after the
    /// completed event for a rewarded ad; a failed show reports that instead.</summary>
    protected void Present()
    {
        if (state != Loaded) return;
        if (network.RollShowFailure())
        {
            state = Finished;
            network.After(0.05f, () => FailedToShow?.Invoke(new WortiseAdError("the ad could not be shown")));
            return;
        }
        state = Showing;
        network.Screen.Show(kind, network.Settings, watched =>
        {
            state = Finished;
            network.After(0f, () =>
            {
                Completed?.Invoke(new WortiseReward(watched, "reward", 1));
                OnDismissed?.Invoke();
            });
        });
    }
}
