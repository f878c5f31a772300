using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Foundation;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Bosses;

/// <summary>
/// The health bar of the boss being fought, hung at the top of the screen: it slides in with the boss's name when a
/// boss wakes, jolts whenever the boss's hit points change, and slides out when the boss dies. The red fill changes
/// at once; a pale trail behind it drains a moment later, so the size of a hit reads at a glance.
/// </summary>
public class BossBar_Manager : Behaviour
{
    /// <summary>Shown below the experience row and the orb counter, far enough that its jolt (a swell and a turn)
    /// never reaches them.</summary>
    public const float HiddenY = 200f, ShownY = -184f;
    public const float SlideInSeconds = 7f / 12f, NamePopSeconds = 1f / 3f;
    public const float HideDelaySeconds = 2f / 3f, SlideOutSeconds = 2f / 3f;
    public const float JoltScale = 1.1f, JoltUpSeconds = 1f / 12f, JoltDownSeconds = 0.25f;
    public const float JoltDegrees = 2.5f, JoltTurnSeconds = 1f / 30f, JoltSettleSeconds = 0.2f;
    public const float TrailDelaySeconds = 0.45f, TrailDrainSeconds = 0.5f;

    private static BossBar_Manager? instance;
    /// <summary>
    /// The static reference would otherwise outlive the run and still point at that run's manager.
    /// </summary>
    static BossBar_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static BossBar_Manager? Instance => Singleton.Live(instance);

    public Boss_Script? boss;
    public UiText? bossName;
    public Image? bossBarFill;
    /// <summary>The pale fill that follows the red one down after a short pause.</summary>
    public Image? bossBarTrail;
    public RectTransform? bossBar;
    /// <summary>
    /// The bar's own copies of the hit points. UpdateBar reads these and not the boss, so they must
    /// be written before it runs.
    /// </summary>
    public float bossCurrentHP, bossMaxHP;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
    }

    public void SetBoss(Boss_Script newBoss)
    {
        boss = newBoss;
        if (bossName is not null) bossName.Value = newBoss.bossText;
        if (bossBarFill is not null) bossBarFill.FillAmount = 1f;
        if (bossBarTrail is not null) bossBarTrail.FillAmount = 1f;
        // Both copies start from maxHealth, matching the full fills above; the boss's
        // currentHealth is not consulted.
        bossCurrentHP = bossMaxHP = newBoss.maxHealth;
        ShowBossBar();
    }

    public void UnSetBoss()
    {
        boss = null;
        HideBossBar();
    }

    /// <summary>
    /// Runs for heals as well as hits; the new hit points must already be in the two fields.
    /// </summary>
    public void GetDamage()
    {
        HurtBossAnimation();
        UpdateBar();
    }

    /// <summary>
    /// With 150 of 200 left the red fill jumps to 0.75, while the trail stays at 1 for 0.45 s and
    /// then drains to 0.75 over 0.5 s. A maximum of zero gives an empty bar instead of a division
    /// by zero.
    /// </summary>
    public void UpdateBar()
    {
        float fill = bossMaxHP > 0 ? bossCurrentHP / bossMaxHP : 0f;
        if (bossBarFill is not null) bossBarFill.FillAmount = fill;
        var trail = bossBarTrail;
        if (trail is null) return;
        // A further hit drops the drain in progress and starts the pause again, so quick hits add
        // up to one drain from wherever the trail stands.
        Tween.Cancel(trail);
        // After a heal that reaches or passes the trail there is nothing to drain, so the trail
        // jumps up with the fill.
        if (fill >= trail.FillAmount) { trail.FillAmount = fill; return; }
        Tween.To(trail, () => trail.FillAmount, v => trail.FillAmount = v, fill, TrailDrainSeconds)
            .SetDelay(TrailDelaySeconds).SetEase(Ease.InQuad).SetIgnoreTimeScale();
    }

    /// <summary>Shown the fraction of health of the boss now on the bar (0 when none).</summary>
    public float Fill => bossBarFill?.FillAmount ?? 0f;

    public void ShowBossBar()
    {
        var bar = bossBar;
        if (bar is null) return;
        // A slide-out still pending would otherwise end by switching off the bar that is being
        // shown.
        Tween.Cancel(bar);
        bar.GameObject.SetActive(true);
        bar.AnchoredPosition = new Vector2(0, HiddenY);
        // The name stays at zero size until the slide completes, then pops up to full size.
        if (bossName is not null) bossName.Transform.LocalScale = Vector2.Zero;
        Tween.MoveAnchoredY(bar, ShownY, SlideInSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale().OnComplete(() =>
        {
            if (bossName is not null) Tween.ScaleUniform(bossName.Transform, 1f, NamePopSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        });
    }

    public void HideBossBar()
    {
        var bar = bossBar;
        if (bar is null) return;
        Tween.Cancel(bar);
        // Puts the bar at its resting place in case the slide-in was cut short. It waits there 2/3
        // s, leaves in another 2/3 s, and only then is switched off.
        bar.AnchoredPosition = new Vector2(0, ShownY);
        Tween.MoveAnchoredY(bar, HiddenY, SlideOutSeconds).SetDelay(HideDelaySeconds).SetEase(Ease.InBack).SetIgnoreTimeScale()
            .OnComplete(() => bar.GameObject.SetActive(false));
    }

    /// <summary>A short swell and shake of the whole bar.</summary>
    public void HurtBossAnimation()
    {
        var bar = bossBar;
        if (bar is null) return;
        var t = bar.Transform;
        // A hit during an earlier shake starts level again, so tilts do not carry over.
        t.LocalRotation = 0f;
        Tween.Sequence(t)
            .Append(() => Tween.ScaleUniform(t, JoltScale, JoltUpSeconds))
            .Append(() => Tween.ScaleUniform(t, 1f, JoltDownSeconds))
            .SetIgnoreTimeScale();
        // The shake has a different tween target from the swell, so the two run side by side: 3 ×
        // 1/30 + 0.2 = 0.3 s here against 1/3 s for the swell.
        Tween.Sequence(bar.GameObject)
            .Append(() => Tween.Rotate(t, -JoltDegrees, JoltTurnSeconds))
            .Append(() => Tween.Rotate(t, JoltDegrees, JoltTurnSeconds))
            .Append(() => Tween.Rotate(t, -JoltDegrees, JoltTurnSeconds))
            .Append(() => Tween.Rotate(t, 0f, JoltSettleSeconds))
            .SetIgnoreTimeScale();
    }

    // --- the bar's pieces -----------------------------------------------------------------------------------------

    public const string Sheet = "ui/bossbar";
    public static readonly Vector2 BarSize = new(560, 48);

    /// <summary>Builds the bar (hidden) at the top centre of <paramref name="canvas"/>.</summary>
    public static BossBar_Manager Build(Transform canvas)
    {
        var sheet = GloamKnights.Foundation.Content.ContentFolders.Sheet(Sheet);
        var bar = UiKit.Element("BossBar", canvas, new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, HiddenY), BarSize);
        // The manager sits on its own object beside the bar, so it stays active while the bar is
        // switched off.
        var manager = new GameObject("BossBarManager", canvas).AddComponent<BossBar_Manager>();
        manager.bossBar = bar;

        var back = UiKit.Stretched("Back", bar.Transform);
        Sliced(back.GameObject.AddComponent<Image>(), sheet?.Get("bossbar_back"));

        var inner = UiKit.Stretched("Fills", bar.Transform);
        // Shrinks the fills by 5 art pixels at each side and 3 at top and bottom, the same widths
        // as the slice border in Sliced, so they lie inside the frame.
        inner.SizeDelta = new Vector2(-10 * UiKit.Px, -6 * UiKit.Px);
        // Creation order is drawing order: the trail goes before the red fill, and the frame comes
        // after both.
        manager.bossBarTrail = Filled(UiKit.Stretched("Trail", inner.Transform), sheet?.Get("bossbar_trail"));
        manager.bossBarFill = Filled(UiKit.Stretched("Fill", inner.Transform), sheet?.Get("bossbar_fill"));

        var frame = UiKit.Stretched("Frame", bar.Transform);
        Sliced(frame.GameObject.AddComponent<Image>(), sheet?.Get("bossbar_frame"));

        var name = UiKit.Element("Name", bar.Transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -2 * UiKit.Px), new Vector2(BarSize.X, 40));
        manager.bossName = UiKit.Label(name, "", TextSize.Small, UiKit.Gold);
        bar.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// Keeps the sprite's 5 and 3 pixel borders unstretched at the bar's size, and lets the pointer
    /// pass through.
    /// </summary>
    private static void Sliced(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.SliceBorder = new Vector4(5, 3, 5, 3);
        image.SliceScale = UiKit.Px;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// A horizontal fill cuts the sprite off at FillAmount, so a shorter bar does not squash the
    /// art.
    /// </summary>
    private static Image Filled(RectTransform rt, Sprite? sprite)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }
}
