using Engine;
using Engine.Hosting;
using GloamKnights.Foundation;

namespace GloamKnights.FrontEnd;

/// <summary>
/// Lowers the rendering resolution once on a phone that stays under 50 frames a second for two seconds in a row. On
/// any other machine it removes itself at start.
/// </summary>
public class MobileOptimizerManager : Behaviour
{
    public const float SlowFrameRate = 50f;

    public static MobileOptimizerManager? instance;
    static MobileOptimizerManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public float factor = 0.65f;
    public float timer = 2f;
    public float t;
    public bool hasOptimized;
    public bool runsOnPhone = DeviceKind.IsPhone;

    public override void Start()
    {
        if (instance && !ReferenceEquals(instance, this))
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        if (!runsOnPhone)
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
        hasOptimized = false;
        t = timer;
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public override void Update() => Step(Time.UnscaledDeltaTime);

    /// <summary>One frame of the watch, with that frame's real duration.</summary>
    public void Step(float frameSeconds)
    {
        if (hasOptimized || frameSeconds <= 0f) return;
        if (1f / frameSeconds < SlowFrameRate) t -= frameSeconds;
        else t = timer;
        if (t > 0f) return;
        hasOptimized = true;
        var (w, h) = Lowered(Display.Current.Width, Display.Current.Height, factor);
        Log.Info($"The game is slow on this phone; rendering at {w} x {h}");
        Display.SetResolution(w, h, Screen.FullScreen);
    }

    /// <summary>A resolution scaled by <paramref name="factor"/>, each side rounded half to even.</summary>
    public static (int Width, int Height) Lowered(int width, int height, float factor)
        => ((int)Math.Round(width * (double)factor, MidpointRounding.ToEven), (int)Math.Round(height * (double)factor, MidpointRounding.ToEven));
}
