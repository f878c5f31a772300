using System.Collections;
using Engine;
using Engine.UI;
using GloamKnights.Ads;
using GloamKnights.Hud.Audio;
using GloamKnights.Foundation;

namespace GloamKnights.Hud;

/// <summary>
/// The game scene's pause menu, and the owner of the ways out of the game scene (restart, main menu, skin editor),
/// each behind the cover, a 2 s real-time wait and an interstitial request. Other features set
/// <see cref="cantPause"/> while they run (doors, the death menu, selectors, dialogues).
/// </summary>
public class Menu_Manager : Behaviour
{
    public const float LeaveSeconds = 2f;
    public const float MusicFadeSeconds = 2f;
    public const string GameScene = GameScenes.Ingame, SkinEditorScene = GameScenes.SkinEditor;
    public const int MainMenuIndex = 0;

    private static Menu_Manager? instance;
    static Menu_Manager() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static Menu_Manager? Instance => Singleton.Live(instance);

    public bool isMenuActive;
    /// <summary>Pausing is forbidden, in both directions, while set.</summary>
    public bool cantPause;
    public GameObject? menu;
    /// <summary>A scene change has begun: every further request is ignored.</summary>
    public bool isInUse;
    public Button? buttonToSelect;

    public override void Awake() => Singleton.Claim(ref instance, this, ManagerLifetime.FirstWins);

    // Hiding at start also gives every newly loaded game scene normal speed, unless the test ad asked for on the
    // way here is still up: it gives the time back when it closes.
    public override void Start()
    {
        HideMenu();
        if (AdShowing) Time.TimeScale = 0f;
    }

    private static bool AdShowing => AdsManagement.Instance?.IsShowingAd == true;

    /// <summary>The pause toggle ("Pause" action, touch pause button).</summary>
    public void PauseFunction()
    {
        // Over another panel (an ad, a pop-up, the death panel…) the toggle would stop or start the game behind it.
        if (isInUse || cantPause || InputPanels.AnyUp) return;
        if (isMenuActive) HideMenu();
        else
        {
            ShowMenu();
            SelectDefaultButton();
        }
    }

    /// <summary>A key bound to "Pause". Enter is also the interface's submit key: it opens the menu only when no
    /// menu is up, and once one is, it presses that menu's focused button and nothing else.</summary>
    public void PauseKey(bool isSubmitKey)
    {
        if (isSubmitKey && isMenuActive) return;
        PauseFunction();
    }

    public void ShowMenu()
    {
        if (!isMenuActive) Log.Info("Pause menu opened");
        menu?.SetActive(true);
        isMenuActive = true;
        Time.TimeScale = 0f;
    }

    public void HideMenu()
    {
        if (menu is not null && menu.ActiveSelf)
        {
            var es = EventSystem.Current;
            if (es?.CurrentSelectedGameObject is { } sel && sel.Transform.IsChildOf(menu.Transform)) es.SetSelectedGameObject(null);
            menu.SetActive(false);
        }
        if (isMenuActive) Log.Info("Pause menu closed");
        isMenuActive = false;
        Time.TimeScale = 1f;
    }

    public void Continue()
    {
        if (!isInUse) HideMenu();
    }

    public void Reiniciar() => Leave(SceneRequest.Restart);
    public void Salir() => Leave(SceneRequest.MainMenu);
    public void GoToSkinEditor() => Leave(SceneRequest.SkinEditor);

    public void SelectDefaultButton()
    {
        if (buttonToSelect is not null) EventSystem.Current?.SetSelectedGameObject(buttonToSelect.GameObject);
    }

    private enum SceneRequest { Restart, MainMenu, SkinEditor }

    private void Leave(SceneRequest request)
    {
        if (isInUse) return;
        string? target = request switch
        {
            SceneRequest.Restart => GameScene,
            SceneRequest.SkinEditor => SkinEditorScene,
            _ => Runtime.Current.Scenes.NameOf(MainMenuIndex),
        };
        if (target is null || !Runtime.Current.Scenes.Exists(target))
        {
            Log.Warning($"Cannot leave the game for scene '{target}': it is not in this build");
            return;
        }
        StartCoroutine(LeaveSequence(request, target));
        var music = Audio_Manager.Instance;
        if (music is not null) music.StartCoroutine(music.TransitionBackgroundMusic(music.silenceMusic, MusicFadeSeconds));
    }

    private IEnumerator LeaveSequence(SceneRequest request, string scene)
    {
        isInUse = true;
        Log.Info($"Leaving the game scene for '{scene}'");
        Canvas_Manager.Instance?.overlayTransition?.FadeOut();
        yield return new WaitForSecondsRealtime(LeaveSeconds);
        // A restart keeps the time scale: the new game scene's menu sets normal speed at its start.
        if (request != SceneRequest.Restart) Time.TimeScale = 1f;
        AdsManagement.ShowInterstitialAd();
        SceneManager.LoadScene(scene);
    }
}
