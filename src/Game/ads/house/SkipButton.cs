using System.Collections;
using Engine;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads;

/// <summary>The house ad's skip control: while the countdown runs (real time, the game is stopped) a dark plate shows
/// the seconds left over a bar that empties; then the plate goes and the button takes its place, reading SALTAR, or
/// CERRAR once the trailer has been watched to its end.</summary>
public class SkipButton : Behaviour
{
    public const string Caption = "SALTAR", WatchedCaption = "CERRAR", CountingFormat = "SALTAR EN {0}";

    /// <summary>The countdown's plate (shown only while it counts).</summary>
    public Image? bg;
    /// <summary>The countdown bar: full at the start, empty when the button comes.</summary>
    public Image? clock;
    public UiText? secondsText, caption;
    public Button? skipButton;

    private Coroutine? timer;
    private bool watched;
    private int shownSeconds = -1;

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    public bool CanSkip => skipButton is not null && skipButton.GameObject.ActiveSelf;

    public void SetSkipButton(float seconds, Action action)
    {
        GameObject.SetActive(true);
        if (timer is not null) StopCoroutine(timer);
        watched = false;
        shownSeconds = -1;
        bg?.GameObject.SetActive(true);
        if (caption is not null) caption.Value = Caption;
        if (skipButton is not null)
        {
            skipButton.GameObject.SetActive(false);
            skipButton.OnClick.RemoveAllListeners();
            skipButton.OnClick.AddListener(() =>
            {
                action();
                GameObject.SetActive(false);
            });
        }
        timer = StartCoroutine(Count(seconds));
    }

    /// <summary>The trailer has played to its end: the button closes the ad rather than skipping it.</summary>
    public void MarkWatched()
    {
        watched = true;
        if (caption is not null) caption.Value = WatchedCaption;
    }

    private IEnumerator Count(float seconds)
    {
        Remaining = seconds;
        while (Remaining >= 0f)
        {
            if (clock is not null) clock.FillAmount = seconds > 0 ? Remaining / seconds : 0f;
            int left = (int)MathF.Ceiling(MathF.Max(Remaining, 0f));
            if (left != shownSeconds && secondsText is not null)
            {
                shownSeconds = left;
                secondsText.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, CountingFormat, left);
            }
            yield return null;
            Remaining -= Time.UnscaledDeltaTime;
        }
        timer = null;
        bg?.GameObject.SetActive(false);
        if (caption is not null) caption.Value = watched ? WatchedCaption : Caption;
        if (skipButton is not null)
        {
            skipButton.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(skipButton.GameObject);
        }
    }

    public static SkipButton Build(Transform parent)
    {
        var rt = UiKit.Element("Skip", parent, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(260, 72));
        var skip = rt.GameObject.AddComponent<SkipButton>();
        var plate = UiKit.Stretched("Countdown", rt.Transform);
        skip.bg = UiKit.Picture(plate, "panel_dark", sliced: true);
        skip.bg.RaycastTarget = false;
        skip.secondsText = UiKit.Label(UiKit.Element("Seconds", plate.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(236, 32)), "", TextSize.Small, UiKit.Bone);
        var back = UiKit.Element("Bar", plate.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(220, 20));
        UiKit.Picture(back, "bar_back", sliced: true).RaycastTarget = false;
        var fillRect = UiKit.Element("Fill", back.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220 - 16, UiKit.ArtSize("bar_fill").Y));
        skip.clock = UiKit.Picture(fillRect, "bar_fill");
        skip.clock.Type = ImageType.Filled;
        skip.clock.FillMethod = FillMethod.Horizontal;
        skip.clock.RaycastTarget = false;
        skip.skipButton = UiKit.Button("Button", rt.Transform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(160, 56), "button", Caption, out var label);
        skip.caption = label;
        skip.skipButton.GameObject.SetActive(false);
        return skip;
    }
}
