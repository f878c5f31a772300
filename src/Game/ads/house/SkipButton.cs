/*
 * Counts down in real time before the player may leave a house ad. SetSkipButton arms the control
 * with a duration and an action and starts Count, which drains the clock frame by frame and then
 * reveals the button. A click runs the action and hides the whole control until SetSkipButton is
 * called again. Build creates the pieces with the button hidden, so CanSkip starts out false.
 */
using System.Collections;
using Engine;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;

namespace GloamKnights.Ads;

/// <summary>The house ad's skip control: a clock empties over the countdown (real time, the game is stopped), then
/// the button appears on a grey background.</summary>
public class SkipButton : Behaviour
{
    public static readonly Color CountingColor = new(0, 0, 0, 255), ReadyColor = new(128, 128, 128, 255);
    public const string Caption = "SALTAR";

    public Image? bg, clock;
    public Button? skipButton;

    private Coroutine? timer;

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    public bool CanSkip => skipButton is not null && skipButton.GameObject.ActiveSelf;

    public void SetSkipButton(float seconds, Action action)
    {
        GameObject.SetActive(true);
        // A countdown left from an earlier call would reveal the button too early, and both would
        // write Remaining.
        if (timer is not null) StopCoroutine(timer);
        if (bg is not null) bg.Color = CountingColor;
        if (skipButton is not null)
        {
            skipButton.GameObject.SetActive(false);
            // Otherwise a click would also run the action of the previous ad.
            skipButton.OnClick.RemoveAllListeners();
            skipButton.OnClick.AddListener(() =>
            {
                action();
                GameObject.SetActive(false);
            });
        }
        timer = StartCoroutine(Count(seconds));
    }

    private IEnumerator Count(float seconds)
    {
        Remaining = seconds;
        // Zero passes the test, so even a countdown of 0 seconds waits one frame; Remaining ends
        // below zero and is not clamped.
        while (Remaining >= 0f)
        {
            // With 30 seconds asked for and 7.5 left, the fill is 0.25; the check avoids dividing
            // by zero.
            if (clock is not null) clock.FillAmount = seconds > 0 ? Remaining / seconds : 0f;
            yield return null;
            Remaining -= Time.UnscaledDeltaTime;
        }
        // The countdown is over, so the next SetSkipButton has nothing to stop.
        timer = null;
        if (bg is not null) bg.Color = ReadyColor;
        if (skipButton is not null)
        {
            skipButton.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(skipButton.GameObject);
        }
    }

    public static SkipButton Build(Transform parent)
    {
        var rt = UiKit.Element("Skip", parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(230, 64));
        var skip = rt.GameObject.AddComponent<SkipButton>();
        skip.bg = UiKit.Fill(rt, CountingColor);
        var clockRt = UiKit.Element("Clock", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(44, 44));
        skip.clock = UiKit.Fill(clockRt, UiKit.Gold);
        skip.clock.Type = ImageType.Filled;
        skip.clock.FillMethod = FillMethod.Radial360;
        skip.clock.RaycastTarget = false;
        skip.skipButton = UiKit.Button("Button", rt.Transform, new Vector2(1, 0.5f), new Vector2(-86, 0), new Vector2(160, 52), "button", Caption, out _);
        skip.skipButton.GameObject.SetActive(false);
        return skip;
    }
}
