using Engine;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace GloamKnights.Hud;

/// <summary>What a pop-up charges for.</summary>
public enum PopupCurrency { Money = 0 }

/// <summary>
/// The game's one modal message box: title, message, a main button with a plain or an advertisement look and an
/// optional close button. A new pop-up replaces the one shown (there is no queue). It opens on real time, so it
/// also opens while the game is paused; only its buttons close it, and Escape (the interface's cancel) presses the
/// close button when there is one.
/// </summary>
public class PopUpManager : Behaviour, ICancelHandler
{
    public const float OpenSeconds = 0.25f;
    public const int RewardCoins = 100;
    public const string MoneyWord = "MONEDA";

    private static PopUpManager? instance;
    static PopUpManager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static PopUpManager? Instance => Singleton.Live(instance);

    public UiText? title, message;
    /// <summary>Every caption of the main button (one per look); each receives the caption.</summary>
    public List<UiText> buttonText = new();
    public Button? button, closeButton;
    public GameObject? popUp;
    public Transform? popUpRealPanel;
    public GameObject? normalButtonAppereance, adButtonAppereance;
    public Vector2 ogScale = Vector2.One;

    public override void Awake()
    {
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins)) return;
        if (popUpRealPanel is not null) ogScale = popUpRealPanel.LocalScale;
    }

    /// <summary>True while the pop-up is shown.</summary>
    public bool IsShowing => popUp is not null && popUp.ActiveSelf;

    public void ShowPopUp(PopUpParameters p)
    {
        if (FakeLoadingScreen.IsShowingUnpassed) return;
        // The hide listeners below close this pop-up only: one their action opened in its place (the no-connection
        // notice of a refused ad) stays on screen.
        int shown = ++shownCount;
        PlaySound(p.sfxName);

        if (title is not null) title.Value = p.title ?? "";
        if (message is not null) message.Value = p.message ?? "";
        foreach (var caption in buttonText) caption.Value = p.buttonText ?? "";
        normalButtonAppereance?.SetActive(!p.okButtonIsAd);
        adButtonAppereance?.SetActive(p.okButtonIsAd);

        if (button is not null)
        {
            button.OnClick.RemoveAllListeners();
            var action = p.buttonAction;
            button.OnClick.AddListener(() => action?.Invoke());
            if (!p.showCloseButton || p.closeOnOk) button.OnClick.AddListener(() => HideIfStillShown(shown));
        }
        if (closeButton is not null)
        {
            closeButton.GameObject.SetActive(p.showCloseButton);
            if (p.showCloseButton)
            {
                closeButton.OnClick.RemoveAllListeners();
                var close = p.closeButtonAction;
                closeButton.OnClick.AddListener(() => close?.Invoke());
                closeButton.OnClick.AddListener(() => HideIfStillShown(shown));
            }
        }

        // The button that had the focus under the pop-up gets it back when the pop-up closes, so the panel below
        // (the death panel, a selector) answers the keyboard again.
        var es = EventSystem.Current;
        if (es?.CurrentSelectedGameObject is { } below && popUp is not null && !below.Transform.IsChildOf(popUp.Transform)) focusBelow = below;
        popUp?.SetActive(true);
        if (button is not null) es?.SetSelectedGameObject(button.GameObject);
        if (popUpRealPanel is not null)
        {
            Tween.Cancel(popUpRealPanel);
            popUpRealPanel.LocalScale = Vector2.Zero;
            Tween.Scale(popUpRealPanel, ogScale, OpenSeconds).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        }
    }

    /// <summary>Hides the pop-up (its buttons do this).</summary>
    public void Hide()
    {
        if (popUp is null || !popUp.ActiveSelf) return;
        var es = EventSystem.Current;
        bool hadFocus = es?.CurrentSelectedGameObject is { } sel && sel.Transform.IsChildOf(popUp.Transform);
        popUp.SetActive(false);
        var below = focusBelow;
        focusBelow = null;
        if (es is null || !hadFocus) return;
        es.SetSelectedGameObject(below is not null && below.ActiveInHierarchy ? below : null);
    }

    private GameObject? focusBelow;
    private int shownCount;
    private bool cancelPressed;

    private void HideIfStillShown(int shown)
    {
        if (shown == shownCount) Hide();
    }

    // Escape reaches the pop-up through its focused button. Escape is also the pause key: the pop-up closes after
    // this frame's input, while pausing is still forbidden, so one press never closes it and pauses as well.
    public void OnCancel() => cancelPressed = IsShowing;

    public override void LateUpdate()
    {
        if (!cancelPressed) return;
        cancelPressed = false;
        if (IsShowing && closeButton is not null && closeButton.GameObject.ActiveSelf) closeButton.Press();
    }

    private static void PlaySound(string? name)
    {
        // No name is the callers' way of asking for no sound (the editor's questions, the support notice): nothing to
        // play and nothing missing to report.
        if (string.IsNullOrEmpty(name)) return;
        try { PlayerSoundBank.Instance?.PlaySFX(name ?? ""); }
        catch (Exception e)
        {
            Log.Warning("No se pudo reproducir el sonido en popup");
            Log.Warning(e.Message);
        }
    }

    private static readonly Action Nothing = () => { };

    /// <summary>A notice that closes on its only button.</summary>
    public static void ShowSimplePopUp(string title, string msg, string btnTxt, string sfxName)
        => Instance?.ShowPopUp(new PopUpParameters(title, msg, btnTxt, sfxName, Nothing, Nothing, closeOnOk: true, showCloseButton: false, okButtonIsAd: false));

    /// <summary>The balance is short: offers coins for a rewarded ad (with the developer switch on, only says so).</summary>
    public static void ShowNotEnoughMoneyPopUp(PopupCurrency currency)
    {
        _ = currency; // coins are the only currency offered for an ad
        var popUps = Instance;
        if (popUps is null) return;
        string title = MoneyWord + "S INSUFICIENTES!";
        string shortMessage = "No tienes suficientes " + MoneyWord + "S!";
        if (GodMode.IsGodmodeOn())
        {
            popUps.ShowPopUp(new PopUpParameters(title, shortMessage, "Ok", "Deny", Nothing, Nothing, closeOnOk: true, showCloseButton: false, okButtonIsAd: false));
            return;
        }
        string offer = shortMessage
            + string.Format(System.Globalization.CultureInfo.InvariantCulture, " Quieres ver un anuncio por {0} {1}", RewardCoins, MoneyWord)
            + (RewardCoins > 1 ? "S" : "") + "?";
        popUps.ShowPopUp(new PopUpParameters(title, offer, "VER ANUNCIO!", "Deny",
            buttonAction: () => AdsManagement.ShowRewardedAd(() => CoinHud_Script.Instance?.AddCoins(RewardCoins), () => Instance?.Hide()),
            closeButtonAction: Nothing, closeOnOk: true, showCloseButton: true, okButtonIsAd: true));
    }

    public static void ShowNotInternetPopUp()
        => ShowSimplePopUp("ERROR DE CONEXIÓN!", "No tienes conexión a internet!", "Ok", "Deny");
}
