using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>
/// The full-screen cover that slides over the screen when a scene is left and away when one opens. Real time, so it
/// also moves while the game is stopped. Every time its object is shown it uncovers (after a second), so each scene
/// opens covered.
/// </summary>
public class OverlayTransition : Behaviour
{
    public const float HoldSeconds = 1f;

    public float outPositionY = 760f;
    public float inPositionY;
    public float duration = 1f;
    /// <summary>The scene's opening cover: while it is held over the room, enemies stay idle (the player cannot see
    /// them coming).</summary>
    public bool hidesRoomFromEnemies;

    private Coroutine? waiting;

    private RectTransform? Rect => GetComponent<RectTransform>();

    public override void OnEnable() => FadeIn();

    public override void OnDisable() => OpeningCover.Report(this, false);

    /// <summary>Covers the screen.</summary>
    public void FadeOut()
    {
        var rt = Rect;
        if (rt is null) return;
        Stop();
        SetY(rt, outPositionY);
        Slide(rt, inPositionY);
    }

    /// <summary>Uncovers the screen after a second.</summary>
    public void FadeIn()
    {
        var rt = Rect;
        if (rt is null) return;
        Stop();
        SetY(rt, inPositionY);
        if (hidesRoomFromEnemies) OpeningCover.Report(this, true);
        waiting = StartCoroutine(UncoverLater(rt));
    }

    /// <summary>Where the cover is now (its y).</summary>
    public float CurrentY => Rect?.AnchoredPosition.Y ?? 0f;

    private IEnumerator UncoverLater(RectTransform rt)
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        waiting = null;
        // The room shows from here on: the game's enemies may act.
        OpeningCover.Report(this, false);
        Slide(rt, outPositionY);
    }

    private void Slide(RectTransform rt, float y)
        => Tween.To(rt, () => rt.AnchoredPosition.Y, v => SetY(rt, v), y, duration).SetEase(Ease.OutQuad).SetIgnoreTimeScale();

    private void Stop()
    {
        if (waiting is not null) StopCoroutine(waiting);
        waiting = null;
        if (Rect is { } rt) Tween.Cancel(rt);
    }

    private static void SetY(RectTransform rt, float y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
}
