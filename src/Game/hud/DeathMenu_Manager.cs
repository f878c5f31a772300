using System.Collections;
using Engine;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace GloamKnights.Hud;

/// <summary>
/// The panel that offers one revive for a rewarded ad after the player's first death. It slides down, then a bar
/// empties over 8 s; an accepted ad revives the player, an empty bar (or the restart button) restarts the run. All
/// on game time, so the countdown stands still while the ad is up. Pausing is locked while the panel is shown.
/// </summary>
public class DeathMenu_Manager : Behaviour
{
    public const float ParkedY = 1350f, ShownY = -160f;
    public const float SlideSeconds = 5f / 6f, ButtonSeconds = 0.5f;
    public const float CountdownSeconds = 8f;
    public const float ReviveDelaySeconds = 1.5f, RestartDelaySeconds = 2f;
    public const string GameScene = GameScenes.Ingame;

    private static DeathMenu_Manager? instance;
    static DeathMenu_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static DeathMenu_Manager? Instance => Singleton.Live(instance);

    public RectTransform? deathMenuOverlay;
    public Button? buttonToSelect;
    public Image? fillBar;

    private Coroutine? countdown;
    private bool restarting;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    /// <summary>Seconds left on the countdown while it runs.</summary>
    public float TimeLeft { get; private set; }

    public bool IsCountingDown => countdown is not null;

    /// <summary>The panel has the player's keys: from its opening until it has closed after a revive, and on a
    /// restart until the scene reloads (the screen fades out with nothing left to press).</summary>
    public bool HoldsInput { get; private set; }

    public void ShowMenu() => StartCoroutine(Opening());
    public void HideMenu() => StartCoroutine(Closing());

    /// <summary>The revive button: asks for a rewarded ad whose reward revives the player.</summary>
    public void RevivirJugador()
    {
        Log.Info("Given rewarded stuff aaa");
        AdsManagement.ShowRewardedAd(() => StartCoroutine(Revive()), () => { });
    }

    /// <summary>The restart button.</summary>
    public void ReiniciarPartida() => StartCoroutine(Restart());

    public void DisablePause()
    {
        var menu = Menu_Manager.Instance;
        if (menu is null || menu.cantPause) return;
        Log.Info("DisablePaused called");
        SelectDefaultButton();
        menu.cantPause = true;
    }

    public void EnablePause()
    {
        var menu = Menu_Manager.Instance;
        if (menu is null || !menu.cantPause) return;
        menu.HideMenu();
        Log.Info("EnablePaused called");
        menu.cantPause = false;
    }

    public void SelectDefaultButton()
    {
        if (buttonToSelect is not null) EventSystem.Current?.SetSelectedGameObject(buttonToSelect.GameObject);
    }

    private IEnumerator Opening()
    {
        HoldsInput = true;
        DisablePause();
        SetButtonsLive(true);
        if (deathMenuOverlay is not null)
        {
            Tween.Cancel(deathMenuOverlay);
            deathMenuOverlay.AnchoredPosition = new Vector2(0, ParkedY);
            deathMenuOverlay.GameObject.SetActive(true);
            SlideTo(ShownY, Ease.OutBack);
        }
        if (buttonToSelect is not null) buttonToSelect.Transform.LocalScale = Vector2.Zero;
        yield return new WaitForSeconds(SlideSeconds);
        if (buttonToSelect is not null) Tween.ScaleUniform(buttonToSelect.Transform, 1f, ButtonSeconds).SetEase(Ease.OutBack);
        // Keyboard and gamepad land on the revive button once it is there.
        SelectDefaultButton();
        countdown = StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        if (fillBar is not null) fillBar.FillAmount = 1f;
        TimeLeft = CountdownSeconds;
        while (TimeLeft > 0f)
        {
            TimeLeft -= Time.DeltaTime;
            if (fillBar is not null) fillBar.FillAmount = TimeLeft / CountdownSeconds;
            yield return null;
        }
        countdown = null;
        StartCoroutine(Restart());
    }

    private IEnumerator Revive()
    {
        if (countdown is not null) { StopCoroutine(countdown); countdown = null; }
        EventSystem.Current?.SetSelectedGameObject(null);
        StartCoroutine(Closing());
        yield return new WaitForSeconds(ReviveDelaySeconds);

        // Full health, the shield and equipment it died with; the revive counts as used a second later.
        Player_Controller.Instance?.Revive();
    }

    private IEnumerator Restart()
    {
        // The button and an emptying bar can both ask; one restart is enough.
        if (restarting) yield break;
        restarting = true;
        Log.Info("The death panel restarts the run");
        if (countdown is not null) { StopCoroutine(countdown); countdown = null; }
        EventSystem.Current?.SetSelectedGameObject(null);
        StartCoroutine(Closing());
        Canvas_Manager.Instance?.overlayTransition?.FadeOut();
        yield return new WaitForSeconds(RestartDelaySeconds);
        AdsManagement.ShowInterstitialAd();
        SceneManager.LoadScene(GameScene);
    }

    /// <summary>The panel's buttons answer only while it offers its choice: once it closes (revive or restart) a
    /// press on its way out would ask for a second ad.</summary>
    private void SetButtonsLive(bool live)
    {
        if (deathMenuOverlay is null) return;
        var group = deathMenuOverlay.GetComponent<CanvasGroup>() ?? deathMenuOverlay.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = live;
    }

    private IEnumerator Closing()
    {
        SetButtonsLive(false);
        if (buttonToSelect is not null) Tween.ScaleUniform(buttonToSelect.Transform, 0f, ButtonSeconds).SetEase(Ease.InBack);
        yield return new WaitForSeconds(ButtonSeconds);
        SlideTo(ParkedY, Ease.InBack);
        yield return new WaitForSeconds(SlideSeconds);
        if (deathMenuOverlay is not null)
        {
            deathMenuOverlay.AnchoredPosition = new Vector2(0, ParkedY);
            deathMenuOverlay.GameObject.SetActive(false);
        }
        if (restarting) yield break;
        HoldsInput = false;
        EnablePause();
    }

    private void SlideTo(float y, Ease ease)
    {
        var rt = deathMenuOverlay;
        if (rt is null) return;
        Tween.To(rt, () => rt.AnchoredPosition.Y, v => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v), y, SlideSeconds).SetEase(ease);
    }
}
