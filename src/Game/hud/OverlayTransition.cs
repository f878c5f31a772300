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
    private bool parked;

    private RectTransform? Rect => GetComponent<RectTransform>();

    /// <summary>Out of sight above the screen: at least a whole canvas height up, so a taller canvas (a squarer
    /// window) never shows the parked cover's lower edge across the top of the HUD.</summary>
    private float ParkedY(RectTransform rt) => MathF.Max(outPositionY, (rt.Canvas?.CanvasSize.Y ?? 0f) + 40f);

    // The window may change shape while the cover is parked: it stays out of sight.
    public override void LateUpdate()
    {
        if (parked && Rect is { } rt) SetY(rt, ParkedY(rt));
    }

    public override void OnEnable() => FadeIn();

    public override void OnDisable() => OpeningCover.Report(this, false);

    /// <summary>Covers the screen.</summary>
    public void FadeOut()
    {
        var rt = Rect;
        if (rt is null) return;
        Stop();
        SetY(rt, ParkedY(rt));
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

    /// <summary>Some of the cover is over the screen (a scene opening or being left): the screen shows nothing to
    /// act on.</summary>
    public bool IsCovering => IsActiveAndEnabled && !parked;

    /// <summary>Where the cover is now (its y).</summary>
    public float CurrentY => Rect?.AnchoredPosition.Y ?? 0f;

    private IEnumerator UncoverLater(RectTransform rt)
    {
        yield return new WaitForSecondsRealtime(HoldSeconds);
        waiting = null;
        // The room shows from here on: the game's enemies may act.
        OpeningCover.Report(this, false);
        Slide(rt, ParkedY(rt));
        yield return new WaitForSecondsRealtime(duration);
        parked = true;
    }

    private void Slide(RectTransform rt, float y)
        => Tween.To(rt, () => rt.AnchoredPosition.Y, v => SetY(rt, v), y, duration).SetEase(Ease.OutQuad).SetIgnoreTimeScale();

    private void Stop()
    {
        parked = false;
        if (waiting is not null) StopCoroutine(waiting);
        waiting = null;
        if (Rect is { } rt) Tween.Cancel(rt);
    }

    private static void SetY(RectTransform rt, float y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
}
