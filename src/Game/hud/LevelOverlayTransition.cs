/*
 * Plays the level card's entrance and exit as two coroutines started through Run, which keeps at
 * most one of them going. Each sequence starts a tween and then waits a set time before its next
 * step, so waits and tween lengths have to be changed together. A missing reference is skipped
 * while its wait still runs. The strings on the two lines have to be set from elsewhere; only
 * visibility and colour are handled here.
 */
using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>
/// The level card a door shows: the cover slides in, then the card, the world name and the floor name fade in one
/// after another; leaving fades them out in reverse and uncovers. Real time throughout (the door stops the game).
/// </summary>
public class LevelOverlayTransition : Behaviour
{
    public OverlayTransition? overlayTrans;
    public Image? background;
    public UiText? worldText, floorText;

    private Coroutine? running;

    public void FadeIn() => Run(ShowCard());
    public void FadeOut() => Run(HideCard());

    private void Run(IEnumerator steps)
    {
        // Stopping the coroutine does not cancel its tweens, so ShowCard first cancels them
        // through the Set helpers, while HideCard fades from whatever opacity the lines have
        // reached.
        if (running is not null) StopCoroutine(running);
        running = StartCoroutine(steps);
    }

    private IEnumerator ShowCard()
    {
        SetBackground(Color.Transparent, shown: false);
        SetLine(worldText, 0f, shown: false);
        SetLine(floorText, 0f, shown: false);
        overlayTrans?.FadeOut();
        yield return new WaitForSecondsRealtime(1f);

        SetBackground(Color.Transparent, shown: true);
        // Half of this 1/6 s tint has passed when the 1/12 s wait ends, so the world name starts
        // over a card still brightening. The floor name starts at about 1.42 s and is full at
        // about 1.83 s.
        TintBackground(Color.White, 1f / 6f);
        yield return new WaitForSecondsRealtime(1f / 12f);

        SetLine(worldText, 0f, shown: true);
        FadeLine(worldText, 1f, 1f / 3f);
        yield return new WaitForSecondsRealtime(1f / 3f);

        SetLine(floorText, 0f, shown: true);
        FadeLine(floorText, 1f, 5f / 12f);
        running = null;
    }

    private IEnumerator HideCard()
    {
        FadeLine(floorText, 0f, 1f / 3f);
        yield return new WaitForSecondsRealtime(1f / 3f);

        Show(floorText, false);
        FadeLine(worldText, 0f, 1f / 3f);
        yield return new WaitForSecondsRealtime(1f / 3f);

        Show(worldText, false);
        TintBackground(Color.Transparent, 1f / 6f);
        yield return new WaitForSecondsRealtime(1f / 12f);

        if (background is not null) background.GameObject.SetActive(false);
        // The cover holds for a second before it slides, so the wait below ends about as the slide
        // begins, 1.75 s after the start.
        overlayTrans?.FadeIn();
        yield return new WaitForSecondsRealtime(1f);

        SetBackground(Color.Transparent, shown: false);
        SetLine(worldText, 0f, shown: false);
        SetLine(floorText, 0f, shown: false);
        running = null;
    }

    private void SetBackground(Color c, bool shown)
    {
        if (background is null) return;
        Tween.Cancel(background);
        background.Color = c;
        background.GameObject.SetActive(shown);
    }

    private void TintBackground(Color to, float seconds)
    {
        var bg = background;
        if (bg is null) return;
        Tween.To(bg, () => bg.Color, c => bg.Color = c, to, seconds).SetIgnoreTimeScale();
    }

    private static void Show(UiText? line, bool shown) => line?.GameObject.SetActive(shown);

    private static void SetLine(UiText? line, float alpha, bool shown)
    {
        if (line is null) return;
        // A fade still running would write its own alpha over the one set here.
        Tween.Cancel(line);
        line.Color = WithAlpha(line.Color, alpha);
        line.GameObject.SetActive(shown);
    }

    private static void FadeLine(UiText? line, float alpha, float seconds)
    {
        if (line is null) return;
        Tween.To(line, () => line.Color.A / 255f, a => line.Color = WithAlpha(line.Color, a), alpha, seconds).SetIgnoreTimeScale();
    }

    /// <summary>
    /// Keeps red, green and blue and replaces only the alpha: 1/3 becomes 85. The clamp keeps the
    /// result within a byte.
    /// </summary>
    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, (byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255));

    /// <summary>The opacity of a name line (0–1).</summary>
    public static float Opacity(UiText? line) => line is null ? 0f : line.Color.A / 255f;
}
