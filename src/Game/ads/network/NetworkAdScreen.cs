using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using GloamKnights.Hud;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Ads.Network;

/// <summary>
/// Where the simulated network shows its creatives: one of the team's full-screen ad pictures with its title and
/// line, a countdown, and a close button once the countdown is over. A rewarded ad offers to close early (no
/// reward) after a short while. Runs on real time (the game is stopped while an ad is up), takes keyboard,
/// gamepad, mouse and touch, and lives for the whole run.
/// </summary>
public class NetworkAdScreen : Behaviour
{
    public const string Sheet = "ui/ad_creatives";
    public const string CloseCaption = "CERRAR", CloseEarlyCaption = "SALIR SIN PREMIO", ContinueCaption = "IR AL JUEGO";
    public const string RewardedHint = "Mira el anuncio hasta el final para recibir tu recompensa";
    public const string RewardEarnedHint = "Recompensa conseguida!";
    public const string AdBadge = "ANUNCIO";

    /// <summary>The team's creatives: picture frame, title and line (advertised games of other studios).</summary>
    public static readonly (string frame, string title, string line)[] Creatives =
    {
        ("creative_castillo", "TORRES DE CRISTAL", "Construye tu castillo y defiéndelo de los dragones!"),
        ("creative_granja", "GRANJA DE LA LUNA", "Siembra, cosecha y cuida a tus animales de noche."),
        ("creative_pesca", "PESCA ABISAL", "Baja más hondo que nadie. ¿Qué muerde ahí abajo?"),
    };

    public GameObject? screen;
    public Image? picture;
    public UiText? titleText, lineText, countdownText, hintText;
    public Button? closeButton, closeEarlyButton;
    public UiText? closeLabel;
    /// <summary>The plates behind the countdown and the reward line, shown only while they have something to say.</summary>
    public GameObject? countdownPlate, hintPlate;

    private Action<bool>? finished;
    private Coroutine? running;
    private bool watched;
    private int lastCreative = -1;

    /// <summary>True while a creative is on screen.</summary>
    public bool IsShowing => screen is not null && screen.ActiveSelf;

    /// <summary>The kind on screen now.</summary>
    public NetworkAdKind Kind { get; private set; }

    /// <summary>Shows a creative of <paramref name="kind"/>; <paramref name="onFinished"/> gets whether it was
    /// watched through when the player closes it.</summary>
    public void Show(NetworkAdKind kind, AdNetworkSettings settings, Action<bool> onFinished)
    {
        if (running is not null) StopCoroutine(running);
        finished = onFinished;
        watched = false;
        Kind = kind;
        PickCreative();
        screen?.SetActive(true);
        closeButton?.GameObject.SetActive(false);
        closeEarlyButton?.GameObject.SetActive(false);
        if (hintText is not null) hintText.Value = kind == NetworkAdKind.Rewarded ? RewardedHint : "";
        hintPlate?.SetActive(kind == NetworkAdKind.Rewarded);
        countdownPlate?.SetActive(true);
        if (closeLabel is not null) closeLabel.Value = kind == NetworkAdKind.AppOpen ? ContinueCaption : CloseCaption;
        EventSystem.Current?.SetSelectedGameObject(null);
        float seconds = kind switch
        {
            NetworkAdKind.Rewarded => settings.rewardedSeconds,
            NetworkAdKind.AppOpen => settings.appOpenSeconds,
            _ => settings.interstitialSeconds,
        };
        running = StartCoroutine(Countdown(seconds, kind == NetworkAdKind.Rewarded ? settings.rewardedCloseEarlySeconds : float.MaxValue));
    }

    private void PickCreative()
    {
        int i = Creatives.Length <= 1 ? 0 : GameRandom.Range(0, Creatives.Length - 1);
        if (i >= lastCreative && Creatives.Length > 1) i++;   // never the same picture twice running
        lastCreative = i;
        var (frame, title, line) = Creatives[i];
        if (picture is not null) picture.Sprite = Foundation.Content.ContentFolders.Sheet(Sheet)?.Get(frame);
        if (titleText is not null) titleText.Value = title;
        if (lineText is not null) lineText.Value = line;
    }

    private IEnumerator Countdown(float seconds, float closeEarlyAfter)
    {
        float left = seconds;
        while (left > 0f)
        {
            if (countdownText is not null) countdownText.Value = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            if (seconds - left >= closeEarlyAfter && closeEarlyButton is { } early && !early.GameObject.ActiveSelf)
                early.GameObject.SetActive(true);
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        watched = true;
        running = null;
        if (countdownText is not null) countdownText.Value = "";
        countdownPlate?.SetActive(false);
        if (Kind == NetworkAdKind.Rewarded && hintText is not null) hintText.Value = RewardEarnedHint;
        closeEarlyButton?.GameObject.SetActive(false);
        if (closeButton is not null)
        {
            closeButton.GameObject.SetActive(true);
            EventSystem.Current?.SetSelectedGameObject(closeButton.GameObject);
        }
    }

    /// <summary>The close button (after the countdown).</summary>
    public void Close() => End();

    /// <summary>The early close of a rewarded ad: it ends without the reward.</summary>
    public void CloseEarly() => End();

    private void End()
    {
        if (!IsShowing) return;
        if (running is not null) { StopCoroutine(running); running = null; }
        screen!.SetActive(false);
        EventSystem.Current?.SetSelectedGameObject(null);
        var done = finished;
        finished = null;
        done?.Invoke(watched);
    }

    /// <summary>Builds the screen on a persistent canvas (hidden).</summary>
    public static NetworkAdScreen Build(SimulatedAdNetwork network)
    {
        _ = network;
        var canvas = UiKit.Canvas("Ad Network", AdsBuilder.NetworkAdOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        var ad = canvas.GameObject.AddComponent<NetworkAdScreen>();
        var screen = UiKit.Stretched("Screen", canvas.Transform);
        UiKit.Fill(screen, UiKit.Outline);
        ad.screen = screen.GameObject;

        var pictureRt = UiKit.Stretched("Picture", screen.Transform);
        ad.picture = pictureRt.GameObject.AddComponent<Image>();
        ad.picture.PreserveAspect = true;
        ad.picture.RaycastTarget = false;

        // The title and its line on a dark band over the lower part of the picture.
        var band = UiKit.Element("Band", screen.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(1280, 150));
        UiKit.Fill(band, new Color(0x14, 0x0f, 0x1c, 0xf0)).RaycastTarget = false;
        ad.titleText = UiKit.Label(UiKit.Element("Title", band.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(1240, 56)), "", TextSize.Heading, UiKit.Gold);
        ad.lineText = UiKit.Label(UiKit.Element("Line", band.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(1240, 40)), "", TextSize.Small, UiKit.White);

        var badge = UiKit.Element("Badge", screen.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -16), new Vector2(176, 44));
        UiKit.Picture(badge, "panel_dark", sliced: true);
        UiKit.Label(UiKit.Stretched("Text", badge.Transform), AdBadge, TextSize.Small, UiKit.Bone);

        var clock = UiKit.Element("Countdown", screen.Transform, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-16, -16), new Vector2(80, 64));
        UiKit.Picture(clock, "panel_dark", sliced: true);
        ad.countdownText = UiKit.Label(UiKit.Stretched("Seconds", clock.Transform), "", TextSize.Body, UiKit.Gold);
        ad.countdownPlate = clock.GameObject;

        // The reward line on a plate of its own: over the bright picture a bare line is hard to read.
        var hint = UiKit.Element("Hint", screen.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(1160, 52));
        UiKit.Picture(hint, "panel_dark", sliced: true).RaycastTarget = false;
        ad.hintText = UiKit.Label(UiKit.Element("Text", hint.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 2), new Vector2(1120, 36)), "", TextSize.Small, UiKit.White);
        ad.hintPlate = hint.GameObject;

        ad.closeButton = UiKit.Button("Close", screen.Transform, new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(300, 64), "button", CloseCaption, out var closeLabel);
        ad.closeLabel = closeLabel;
        ad.closeButton.OnClick.AddListener(ad.Close);
        ad.closeEarlyButton = UiKit.Button("CloseEarly", screen.Transform, new Vector2(1, 1), new Vector2(-250, -48), new Vector2(300, 52), "button_red", CloseEarlyCaption, out var earlyLabel);
        UiKit.Size(earlyLabel, TextSize.Small);
        ad.closeEarlyButton.OnClick.AddListener(ad.CloseEarly);
        screen.GameObject.SetActive(false);
        return ad;
    }
}
