using Engine;
using Engine.Audio;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Player;

namespace GloamKnights.Hud;

/// <summary>The experience bar (filling toward the next level) and the count of levels gained beside it.</summary>
public class XPHud_Script : Behaviour
{
    private static XPHud_Script? instance;
    static XPHud_Script() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static XPHud_Script? Instance => Singleton.Live(instance);

    /// <summary>Experience points one level takes.</summary>
    public const float PointsPerLevel = 10f;
    public const float MinPitch = 0.75f, MaxPitch = 1.25f;

    public Image? Fill;
    public Text? XPText;
    public AudioSource? XpSound;
    public float smoothTime = 0.3f;
    public float currentVelocity;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    public override void Start() => XpSound ??= GetComponent<AudioSource>();

    public override void Update()
    {
        var player = Player_Controller.Instance;
        if (player is null || Fill is null || !Fill) return;
        Fill.FillAmount = SmoothDamp(Fill.FillAmount, player.xp / PointsPerLevel, ref currentVelocity, smoothTime, Time.DeltaTime);
    }

    /// <summary>Plays the experience sound at a random pitch and shows the levels gained.</summary>
    public void UpdateXP()
    {
        if (XpSound is not null && XpSound)
        {
            XpSound.Pitch = GameRandom.Range(MinPitch, MaxPitch);
            XpSound.Play();
        }
        var player = Player_Controller.Instance;
        if (player is not null && XPText is not null && XPText) XPText.Value = LevelText(player.xpLevel);
    }

    // Level counts shown so far, so a gain does not build a new string each time the same number comes back.
    private static readonly Dictionary<int, string> levelTexts = new();

    private static string LevelText(int level)
    {
        if (!levelTexts.TryGetValue(level, out var text)) levelTexts[level] = text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }

    /// <summary>Critically damped approach of <paramref name="current"/> to <paramref name="target"/>, no speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // Never overshoot the target.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / deltaTime;
        }
        return result;
    }
}
