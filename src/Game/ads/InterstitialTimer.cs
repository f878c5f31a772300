using Engine;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Ads;

/// <summary>A time gate between interstitials: open once a random 60–80 s (real time) have passed since the
/// last time it opened.</summary>
public class InterstitialTimer : Behaviour
{
    private static InterstitialTimer? instance;
    public static InterstitialTimer? Instance => Singleton.Live(instance);
    static InterstitialTimer() => Singleton.ClearWhenRunEnds(() => instance = null);

    public Vector2 secondsRange = new(60f, 80f);
    /// <summary>Real seconds since the application started when the gate last opened.</summary>
    public float startTime;

    /// <summary>The clock the gate reads (tests move it).</summary>
    public Func<float> now = () => Time.RealtimeSinceStartup;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        startTime = now();
    }

    public bool ItsTimeToShowInterstitial()
    {
        float current = now();
        float elapsed = current - startTime;
        float threshold = GameRandom.Range(secondsRange.X, secondsRange.Y);
        Log.Info("Elapsed Time: " + elapsed + " Threshold: " + threshold);
        if (threshold > elapsed) return false;
        Log.Info("TIMER PASSED");
        startTime = current;
        return true;
    }
}
