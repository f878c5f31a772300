using System.Collections;
using Engine;
using Engine.Text;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads;

/// <summary>
/// The simulated ad network's full-screen test ad: a countdown, then a close button. A rewarded ad pays only when
/// it was watched to the end and closed; skipping it early ends it without the reward. Runs on real time (the game
/// is stopped while an ad is up) and takes keyboard, gamepad, mouse and touch.
/// </summary>
public class TestAdScreen : Behaviour
{
    public const float RewardedSeconds = 5f, InterstitialSeconds = 3f;
    public const string Title = "ANUNCIO DE PRUEBA";
    public const string RewardedMessage = "Mira el anuncio hasta el final para recibir tu recompensa";
    public const string InterstitialMessage = "Gracias por jugar a GLOAM KNIGHTS!";
    public const string CloseCaption = "CERRAR", SkipCaption = "SALTAR";

    public GameObject? screen;
    public UiText? titleText, messageText, countdownText;
    public Button? closeButton, skipButton;

    private Action<bool>? finished;
    private Coroutine? countdown;
    private bool watched;

    /// <summary>True while an ad is on screen.</summary>
    public bool IsShowing => screen is not null && screen.ActiveSelf;

    /// <summary>Shows an ad; <paramref name="onFinished"/> gets whether it was watched to the end.</summary>
    public void Show(bool rewarded, Action<bool> onFinished)
    {
        if (countdown is not null) StopCoroutine(countdown);
        finished = onFinished;
        watched = false;
        if (messageText is not null) messageText.Value = rewarded ? RewardedMessage : InterstitialMessage;
        screen?.SetActive(true);
        closeButton?.GameObject.SetActive(false);
        skipButton?.GameObject.SetActive(rewarded);
        EventSystem.Current?.SetSelectedGameObject(null);
        countdown = StartCoroutine(Countdown(rewarded ? RewardedSeconds : InterstitialSeconds));
    }

    private IEnumerator Countdown(float seconds)
    {
        for (int left = (int)MathF.Ceiling(seconds); left > 0; left--)
        {
            if (countdownText is not null) countdownText.Value = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(1f);
        }
        watched = true;
        countdown = null;
        if (countdownText is not null) countdownText.Value = "";
        skipButton?.GameObject.SetActive(false);
        if (closeButton is not null)
        {
            closeButton.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(closeButton.GameObject);
        }
    }

    /// <summary>The close button (after the countdown).</summary>
    public void Close() => End();

    /// <summary>The skip button (before the countdown ends): no reward.</summary>
    public void Skip() => End();

    private void End()
    {
        if (!IsShowing) return;
        if (countdown is not null) { StopCoroutine(countdown); countdown = null; }
        screen!.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
        var done = finished;
        finished = null;
        done?.Invoke(watched);
    }

    /// <summary>Builds the ad's canvas under <paramref name="parent"/> (hidden).</summary>
    public static TestAdScreen Build(Transform parent)
    {
        var canvas = UiKit.Canvas("Test Ad", HudBuilder.AdOrder, parent);
        var ad = canvas.GameObject.AddComponent<TestAdScreen>();
        var screen = UiKit.Stretched("Screen", canvas.Transform);
        UiKit.Fill(screen, UiKit.Outline);
        ad.screen = screen.GameObject;
        var frame = UiKit.Element("Frame", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 480));
        UiKit.Picture(frame, "panel", sliced: true);
        UiKit.Picture(UiKit.Element("Mark", frame.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(11 * 8, 12 * 8)), "ad_icon");
        ad.titleText = UiKit.Label(UiKit.Element("Title", frame.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(860, 48)), Title, 4, UiKit.Gold);
        var message = UiKit.Element("Message", frame.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(820, 80));
        ad.messageText = UiKit.Label(message, "", 2, UiKit.White);
        ad.messageText.Wrap = true;
        ad.countdownText = UiKit.Label(UiKit.Element("Countdown", frame.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(200, 60)), "", 5, UiKit.Gold);
        ad.closeButton = UiKit.Button("Close", frame.Transform, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(260, 64), "button", CloseCaption, out _);
        ad.closeButton.OnClick.AddListener(ad.Close);
        ad.skipButton = UiKit.Button("Skip", frame.Transform, new Vector2(1, 1), new Vector2(-90, -50), new Vector2(150, 52), "button_red", SkipCaption, out var skipLabel);
        skipLabel.FontScale = 2;
        ad.skipButton.OnClick.AddListener(ad.Skip);
        screen.GameObject.SetActive(false);
        return ad;
    }
}
