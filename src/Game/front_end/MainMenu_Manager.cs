using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using GloamKnights.Dialogue.Cutscenes;
using GloamKnights.Hud;
using GloamKnights.Online;
using GloamKnights.Foundation;

namespace GloamKnights.FrontEnd;

/// <summary>
/// The title screen: start, options, achievements and quit. Starting covers the screen, fades the menu music out,
/// shows the loading panel, waits for the skin downloads (or for them to be impossible), then plays the intro the
/// first time and otherwise loads the level. Once a start has begun every other button is ignored.
/// </summary>
public class MainMenu_Manager : Behaviour
{
    public const string GameScene = GameScenes.Ingame;
    public const float CoverSeconds = 1f, LoadingFadeSeconds = 1f, ActivationDelaySeconds = 1f;
    /// <summary>Longest wait for the skin downloads before the game goes on without them (real seconds).</summary>
    public const float MaxDownloadWaitSeconds = 20f;
    public const float ActivationProgress = 0.9f;

    public AudioSource? menuMusic;
    public float fadeDuration = 2f;
    public GameObject? MainMenu, OptionsMenu;
    public Selectable? firstSelectedButton, firstSelectedOption;
    /// <summary>Opens the options; it gets the focus back when they close.</summary>
    public Selectable? optionsButton;
    public OverlayTransition? overlayTransition;
    public CanvasGroup? loadingScreen;
    /// <summary>The loading panel's line saying what the start waits for.</summary>
    public Engine.UI.Text? loadingStatus;
    /// <summary>Opens the achievements list (set by whoever builds the list into the scene).</summary>
    public Action? openAchievements;

    /// <summary>The start has begun: the menu no longer answers.</summary>
    public bool isStarting;

    public override void Start()
    {
        Time.TimeScale = 1f;
        menuMusic ??= GetComponent<AudioSource>();
        Select(firstSelectedButton);
    }

    public void OnStartButtonClicked()
    {
        if (isStarting) return;
        isStarting = true;
        if (OptionsMenu is not null && OptionsMenu.ActiveSelf) CloseOptions();
        EventSystem.Current?.SetSelectedGameObject(null);
        StartCoroutine(StartFade());
        StartCoroutine(FadeOutMusic());
    }

    public void OnOptionsButtonClicked()
    {
        if (isStarting) return;
        OptionsMenu?.SetActive(true);
        MainMenu?.SetActive(false);
        Select(firstSelectedOption);
        Log.Info("Botón de opciones presionado");
    }

    public void CloseOptions()
    {
        MainMenu?.SetActive(true);
        OptionsMenu?.SetActive(false);
        if (!isStarting) Select(optionsButton is not null && optionsButton ? optionsButton : firstSelectedButton);
        Log.Info("Botón de opciones cerrado");
    }

    public void OnAchievementsButtonClicked()
    {
        if (isStarting) return;
        Log.Info("Botón de logros presionado");
        openAchievements?.Invoke();
    }

    public void OnQuitButtonClicked()
    {
        if (isStarting) return;
        Log.Info("Juego Cerrado");
        Runtime.Current.Quit();
    }

    /// <summary>True when the skin downloads are done or cannot happen (offline, or no downloader).</summary>
    public static bool CheckIfSkinsDownloaded()
    {
        if (!InternetChecker.IsConnected) return true;
        var downloader = SkinDownloader.instance;
        return downloader is null || !downloader || downloader.hasFinishedDownloading;
    }

    private IEnumerator StartFade()
    {
        overlayTransition?.FadeOut();
        yield return new WaitForSeconds(CoverSeconds);
        if (loadingScreen is not null)
        {
            loadingScreen.GameObject.SetActive(true);
            loadingScreen.Alpha = 0f;
            var group = loadingScreen;
            Tween.To(group, () => group.Alpha, a => group.Alpha = a, 1f, LoadingFadeSeconds);
        }
        yield return new WaitForSeconds(LoadingFadeSeconds);

        // A server that never answers must not hold the player at the loading screen for good: the downloads'
        // lists are fetched side by side, so one time limit (and a little) is the longest wait.
        float waited = 0f, longest = MathF.Min(MaxDownloadWaitSeconds, OnlineSettings.Current.RequestTimeoutSeconds + 1f);
        while (!CheckIfSkinsDownloaded())
        {
            if (waited >= longest)
            {
                Log.Warning($"The skin downloads have not finished after {longest:0.#} s; the game starts without waiting for them");
                break;
            }
            ShowLoadingStatus(SkinDownloader.instance?.WaitingFor ?? "");
            waited += Time.UnscaledDeltaTime;
            yield return null;
        }
        ShowLoadingStatus("");

        if (CutsceneCaller.HasShownIntroCutscene) StartCoroutine(LoadIngameScene());
        else CutsceneCaller.ShowIntroCutscene();
    }

    private LoadingSign? coverSign;

    /// <summary>Says what the start waits for on the loading panel and on the cover's sign over it (the sign's own
    /// "Cargando..." comes back once nothing is awaited).</summary>
    private void ShowLoadingStatus(string text)
    {
        if (loadingStatus is not null && !ReferenceEquals(loadingStatus.Value, text)) loadingStatus.Value = text;
        coverSign ??= overlayTransition?.GetComponentInChildren<LoadingSign>(includeInactive: true);
        string sign = text.Length > 0 ? text : LoadingSign.Caption;
        if (coverSign?.caption is { } caption && !ReferenceEquals(caption.Value, sign)) caption.Value = sign;
    }

    private IEnumerator LoadIngameScene()
    {
        var load = SceneManager.LoadSceneAsync(GameScene);
        load.AllowSceneActivation = false;
        yield return new WaitForSeconds(ActivationDelaySeconds);
        while (true)
        {
            if (load.IsDone)
            {
                Log.Info("Ingame Scene Loaded");
                yield break;
            }
            if (load.Progress >= ActivationProgress) load.AllowSceneActivation = true;
            yield return null;
        }
    }

    private IEnumerator FadeOutMusic()
    {
        var music = menuMusic;
        if (music is null) yield break;
        float start = music.Volume;
        float t = 0f;
        while (t < fadeDuration)
        {
            t += Time.DeltaTime;
            if (music) music.Volume = start * (1f - Math.Clamp(t / fadeDuration, 0f, 1f));
            yield return null;
        }
        if (music) music.Volume = 0f;
    }

    private static void Select(Selectable? target)
    {
        if (target is not null && target) EventSystem.Current?.SetSelectedGameObject(target.GameObject);
    }
}
