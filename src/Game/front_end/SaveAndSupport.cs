using System.Collections;
using System.Text.Json.Serialization;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.Storage;
using GloamKnights.Foundation;
using GloamKnights.Foundation.Content;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.SkinEditor;

namespace GloamKnights.FrontEnd;

/// <summary>The options' erase button: a warning first, then every stored setting and every skin file goes and the
/// game returns to the title as on a first start.</summary>
public class DeleteFilesButton : Behaviour
{
    public const string WarningTitle = "ADVERTENCIA", WarningMessage = "¿Estás seguro de que deseas eliminar todos los archivos de guardado?";
    public const string DoneTitle = "DATOS BORRADOS", DoneMessage = "Los datos han sido eliminados correctamente";

    private static readonly Action Nothing = () => { };

    public void DeleteFiles()
    {
        var popUps = PopUpManager.Instance;
        if (popUps is null)
        {
            Log.Warning("There is no pop-up to confirm the erase with; nothing is erased");
            return;
        }
        // The confirmation replaces the warning in the same pop-up, so the main button does not close it.
        popUps.ShowPopUp(new PopUpParameters(WarningTitle, WarningMessage, "SI", "Deny", ReallyDelete, Nothing,
            closeOnOk: false, showCloseButton: true, okButtonIsAd: false));
    }

    public void ReallyDelete()
    {
        EraseEverything();
        PopUpManager.Instance?.ShowPopUp(new PopUpParameters(DoneTitle, DoneMessage, "Ok", "", () => SceneManager.LoadScene(GameScenes.Title), Nothing,
            closeOnOk: true, showCloseButton: false, okButtonIsAd: false));
    }

    /// <summary>Deletes every stored setting and every skin file. A skin file that cannot be deleted is logged and the
    /// rest still go. What the run keeps in memory from them goes back to its defaults too.</summary>
    public static void EraseEverything()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        // A skin file that cannot be deleted is logged by the exporter and the others still go.
        int deleted = 0;
        try { deleted = SkinExporter.DeleteAllInternalSkins().Count; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"The skin files cannot be listed for erasing: {e.Message}"); }
        Log.Info($"Save data erased: every stored setting and {deleted} skin file(s)");
        if (Volume_Manager.Instance?.mixer is { } mixer)
        {
            mixer.SetFloat(AudioMixer.MusicVolume, 0f);
            mixer.SetFloat(AudioMixer.SfxVolume, 0f);
        }
        if (VsyncManager.Instance is { } vsync)
        {
            vsync.vsyncOn = true;
            vsync.frameCap = 0;
            vsync.ApplyVsync();
        }
        ControlBindings.ReloadFromSettings();
    }
}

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
    static SupportDevs() => Singleton.ClearWhenRunEnds(() => instance = null);
    public static SupportDevs? Instance => Singleton.Live(instance);

    public int timesToShowPopUp = 4;
    public bool hasShownOnThisSession;
    public string soundtrackUrl = "", appStoreUrl = "", playStoreUrl = "";

    private Action<Scene>? onSceneLoaded;
    private static readonly Action Nothing = () => { };

    public override void Awake()
    {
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
        try { if (onSceneLoaded is not null && Runtime.HasCurrent) Runtime.Current.Scenes.SceneLoaded -= onSceneLoaded; }
        catch (Exception) { /* nothing to undo */ }
    }

    /// <summary>One more entry into the level: the fourth of the run opens the pop-up two seconds later.</summary>
    public void TimeToSuppotDevs()
    {
        if (hasShownOnThisSession) return;
        bool last = timesToShowPopUp == 1;
        timesToShowPopUp--;
        if (!last) return;
        hasShownOnThisSession = true;
        StartCoroutine(OpenLater());
    }

    private IEnumerator OpenLater()
    {
        yield return new WaitForSecondsRealtime(DelaySeconds);
        OpenPopUp();
    }

    public void OpenPopUp()
    {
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

/// <summary>A button that asks for support on demand.</summary>
public class SupportButton : Behaviour
{
    public void OpenPopUp()
    {
        if (SupportDevs.Instance is { } support) support.OpenPopUp();
        else Log.Warning("There is no support prompt in this run");
    }
}

/// <summary>A button that opens one web page in the system browser.</summary>
public class OpenLink : Behaviour
{
    public string url = "";
    public void OpenURL() => Browser.Open(url);
}

/// <summary>A button that opens the studio's page for the platform the game runs on: the phone edition's store
/// pages, the studio's site elsewhere.</summary>
public class OpenLinkByPlatform : Behaviour
{
    public string iosLink = "", androidLink = "", pcLink = "";

    public override void Awake()
    {
        var links = StudioLinks.Current;
        if (iosLink.Length == 0) iosLink = links.AppStoreUrl;
        if (androidLink.Length == 0) androidLink = links.PlayStoreUrl;
        if (pcLink.Length == 0) pcLink = links.WebsiteUrl;
    }

    public void OpenURL() => Browser.Open(GamePlatform.IsMobile() ? androidLink : pcLink);
}

/// <summary>The studio's pages that the menus link to (<c>data/links.json</c>); the defaults when the file cannot
/// be used.</summary>
[DataFile(FilePath)]
public sealed class StudioLinks : IValidatable
{
    public const string FilePath = "data/links.json";

    [JsonRequired] public string SupportUrl = "https://gloamknights.example.com/soporte";
    [JsonRequired] public string WebsiteUrl = "https://gloamknights.example.com/";
    [JsonRequired] public string SoundtrackUrl = "https://gloamknights.example.com/soundtrack";
    [JsonRequired] public string AppStoreUrl = "https://gloamknights.example.com/ios";
    [JsonRequired] public string PlayStoreUrl = "https://gloamknights.example.com/android";

    /// <summary>The links of a runtime: the data file on first use (defaults when it cannot be read).</summary>
    public static StudioLinks Of(Runtime runtime)
    {
        var links = runtime.GetService<StudioLinks>();
        if (links is null)
        {
            links = DataFile.Load<StudioLinks>(FilePath) ?? new StudioLinks();
            runtime.SetService(links);
        }
        return links;
    }

    public static StudioLinks Current => Of(Runtime.Current);

    public void Validate(DataCheck check)
    {
        foreach (var (field, value) in new[]
        {
            ("supportUrl", SupportUrl), ("websiteUrl", WebsiteUrl), ("soundtrackUrl", SoundtrackUrl), ("appStoreUrl", AppStoreUrl), ("playStoreUrl", PlayStoreUrl),
        })
            check.Require(Online.OnlineSettings.IsWebAddress(value), field, "must be an http or https address");
    }
}
