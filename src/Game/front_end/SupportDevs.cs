/*
 * Counts loads of the level scene and, on the fourth, opens a pop-up asking for support after a
 * short wait. Awake claims the single instance and makes the load handler, which OnEnable and
 * OnDisable attach and detach. OpenPopUp serves both the timed route and a direct call from a
 * support button, which leaves the count alone.
 */
using System.Collections;
using Engine;
using Engine.Platform;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.FrontEnd;

/// <summary>
/// Asks the player to support the game: once per run, two seconds after the fourth entry into the level, and
/// whenever a support button asks. Lives for the whole run; the count starts afresh with every run.
/// </summary>
public class SupportDevs : Behaviour
{
    public const string PopUpTitle = "Apoya a GLOAM KNIGHTS";
    public const string ThanksLine = "¡Gracias por jugar GLOAM KNIGHTS!";
    public const string RateLine = "¡Si te gusta el juego, por favor puntuanos 5 estrellas!", RateCaption = "Puntuar";
    public const string SoundtrackLine = "¡Si te gusta el juego, apoyanos comprando el SOUNDTRACK!", SoundtrackCaption = "Ir a la tienda";
    public const int LevelSceneIndex = 1;
    public const float DelaySeconds = 2f;

    private static SupportDevs? instance;
    /// <summary>
    /// The static field would otherwise carry one run's object into the next.
    /// </summary>
    static SupportDevs() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static SupportDevs? Instance => Singleton.Live(instance);

    public int timesToShowPopUp = 4;
    public bool hasShownOnThisSession;
    public string soundtrackUrl = "", appStoreUrl = "", playStoreUrl = "";

    private Action<Scene>? onSceneLoaded;
    private static readonly Action Nothing = () => { };

    public override void Awake()
    {
        // A copy that fails the claim leaves with no handler, so OnEnable attaches nothing and a
        // load is not counted twice.
        if (!Singleton.Claim(ref instance, this, ManagerLifetime.SurvivesSceneLoads)) return;
        var links = StudioLinks.Current;
        if (soundtrackUrl.Length == 0) soundtrackUrl = links.SoundtrackUrl;
        if (appStoreUrl.Length == 0) appStoreUrl = links.AppStoreUrl;
        if (playStoreUrl.Length == 0) playStoreUrl = links.PlayStoreUrl;
        onSceneLoaded = scene => { if (scene.BuildIndex == LevelSceneIndex) TimeToSuppotDevs(); };
    }

    public override void OnEnable()
    {
        if (onSceneLoaded is not null) Runtime.Current.Scenes.SceneLoaded += onSceneLoaded;
    }

    public override void OnDisable()
    {
        // Removal needs the very delegate that was added, hence the field; the runtime may already
        // be gone at shutdown.
        try { if (onSceneLoaded is not null && Runtime.HasCurrent) Runtime.Current.Scenes.SceneLoaded -= onSceneLoaded; }
        catch (Exception) { /* nothing to undo */ }
    }

    /// <summary>One more entry into the level: the fourth of the run opens the pop-up two seconds later.</summary>
    public void TimeToSuppotDevs()
    {
        if (hasShownOnThisSession) return;
        // Starting from 4, the calls see 4, 3, 2 and 1, so the fourth is the last. The flag is set
        // before the wait, so another entry during it starts no second timer.
        bool last = timesToShowPopUp == 1;
        timesToShowPopUp--;
        if (!last) return;
        hasShownOnThisSession = true;
        StartCoroutine(OpenLater());
    }

    private IEnumerator OpenLater()
    {
        // Real time, so a paused or slowed game does not stretch the wait.
        yield return new WaitForSecondsRealtime(DelaySeconds);
        OpenPopUp();
    }

    public void OpenPopUp()
    {
        // Looked up on opening, as the scene may have changed during the wait.
        var popUps = PopUpManager.Instance;
        if (popUps is null)
        {
            Log.Warning("This scene has no pop-up to ask for support with");
            return;
        }
        bool phone = GamePlatform.IsMobile();
        string message = ThanksLine + "\n" + (phone ? RateLine : SoundtrackLine);
        string url = phone ? playStoreUrl : soundtrackUrl;
        popUps.ShowPopUp(new PopUpParameters(PopUpTitle, message, phone ? RateCaption : SoundtrackCaption, "", () => Browser.Open(url), Nothing,
            closeOnOk: true, showCloseButton: true, okButtonIsAd: false));
    }
}
