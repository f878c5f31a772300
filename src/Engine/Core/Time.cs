namespace Engine;

/// <summary>The two clocks of a run. Scaled time is real time × <see cref="TimeScale"/>; real time runs while
/// the game is paused. Owned by the runtime; read through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    /// <summary>Physics and fixed-update step, seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame the game accepts; a stall longer than this is cut so bodies do not tunnel.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Most fixed steps taken in one frame (time beyond is dropped).</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    private float timeScale = 1f;
    /// <summary>0 freezes scaled time, fixed steps and physics.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private float pace = 1f;
    /// <summary>How fast the whole game runs against real time, 0.5–1 (a player's assist): it slows scaled time,
    /// fixed steps and physics on top of <see cref="TimeScale"/>, which the game keeps setting as it always does.
    /// Real time, and so the music, keeps its speed.</summary>
    public float Pace
    {
        get => pace;
        set => pace = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPace, 1f);
    }
    public const float MinPace = 0.5f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public double FixedTime { get; private set; }
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    internal float accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameTime);
        DeltaTime = UnscaledDeltaTime * timeScale * pace;
        Time += DeltaTime;
        RealtimeSinceStartup += UnscaledDeltaTime;
        FrameCount++;
        accumulator += DeltaTime;
    }

    internal bool TakeFixedStep()
    {
        if (accumulator + 1e-6f < FixedDeltaTime) return false;
        accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        return true;
    }

    internal void DropExtraSteps()
    {
        if (accumulator > FixedDeltaTime) accumulator %= FixedDeltaTime;
    }
}

/// <summary>Static view of the running game's clocks.</summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled seconds of this frame; inside a fixed-step callback, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime * (Clock.TimeScale > 0 ? 1 : 0) : Clock.DeltaTime;
    /// <summary>Real seconds of this frame (capped).</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    /// <summary>The game's pace against real time (see <see cref="GameClock.Pace"/>).</summary>
    public static float Pace { get => Clock.Pace; set => Clock.Pace = value; }
    /// <summary>Scaled seconds since the run started.</summary>
    public static float TimeSinceStart => (float)Clock.Time;
    public static double TimeAsDouble => Clock.Time;
    /// <summary>Real seconds since the run started.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static double RealtimeAsDouble => Clock.RealtimeSinceStartup;
    public static int FrameCount => Clock.FrameCount;
}
