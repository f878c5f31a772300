/*
 * Gives the HUD's screen services their callable shape, with the managers reached through a static
 * Instance and a pop-up request passed as one PopUpParameters value. Each manager offers itself to
 * Singleton.Claim in Awake, so Instance can be null before that and callers need a null check.
 * OverlayTransition has no Instance; whoever uses it holds a reference.
 */
using Engine;
using Engine.Rendering;
using GloamKnights.Foundation;

namespace GloamKnights.Hud;

/// <summary>Camera shake, level card texts, backgrounds and overlays.</summary>
public class Canvas_Manager : Behaviour
{
    private static Canvas_Manager? instance;
    public static Canvas_Manager? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    public void SacudirCamara(float magnitude, float shakeDuration) { }
}

/// <summary>Full-screen colour pulses ("Hurt", "Heal").</summary>
public class VignetteEffect : Behaviour
{
    private static VignetteEffect? instance;
    public static VignetteEffect? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    public void HurtEffect() => StartAnimation("Hurt");
    public void HealEffect() => StartAnimation("Heal");
    public void StartAnimation(string id) { }
}

/// <summary>The death panel with the revive offer.</summary>
public class DeathMenu_Manager : Behaviour
{
    private static DeathMenu_Manager? instance;
    public static DeathMenu_Manager? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    public void ShowMenu() { }
}

/// <summary>The pause menu.</summary>
public class Menu_Manager : Behaviour
{
    private static Menu_Manager? instance;
    public static Menu_Manager? Instance => Singleton.Live(instance);
    public bool cantPause;
    public bool isInUse;
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    public void PauseFunction() { }
    /// <summary>
    /// Reloads whichever scene is active by its own name, so this method needs no scene constant.
    /// </summary>
    public void Reiniciar() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    public void HideMenu() { }
}

/// <summary>What a pop-up charges for.</summary>
public enum PopupCurrency { Money, Gems }

/// <summary>Notices, confirmations and the not-enough-money offer.</summary>
public class PopUpManager : Behaviour
{
    private static PopUpManager? instance;
    public static PopUpManager? Instance => Singleton.Live(instance);
    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);
    public void ShowSimplePopUp(string title, string message) { }
    public void ShowPopUp(PopUpParameters parameters) { }
    public static void ShowSimplePopUp(string title, string msg, string btnTxt, string sfxName) { }
    public void ShowNotEnoughMoneyPopUp(PopupCurrency currency) { }
}

/// <summary>What a pop-up shows and does.</summary>
public struct PopUpParameters
{
    public string title;
    public string message;
    public string buttonText;
    public string sfxName;
    /// <summary>
    /// Runs before the pop-up hides, because ShowPopUp adds this listener first and Hide after it;
    /// null is skipped.
    /// </summary>
    public Action buttonAction;
    public Action closeButtonAction;
    /// <summary>
    /// The main button closes the pop-up when this is set or when there is no close button: false
    /// together with showCloseButton false still closes, since nothing else could dismiss the box.
    /// </summary>
    public bool closeOnOk;
    public bool showCloseButton;
    /// <summary>
    /// Only picks the advertisement look; the ad itself has to be started by buttonAction.
    /// </summary>
    public bool okButtonIsAd;
}

/// <summary>The full-screen cover slid in and out at scene changes.</summary>
public class OverlayTransition : Behaviour
{
    /// <summary>
    /// The names take the scene's view: fading out brings the cover over the screen, fading in
    /// takes it away.
    /// </summary>
    public void FadeOut() { }
    public void FadeIn() { }
}
