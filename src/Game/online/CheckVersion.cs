using System.Collections;
using Engine;
using Engine.Platform;
using GloamKnights.Ads;
using GloamKnights.Foundation;
using GloamKnights.Hud;

namespace GloamKnights.Online;

/// <summary>The forced update: an installed build older than the published one shows a pop-up that only leads to
/// the store page.</summary>
public class CheckVersion : DoSomethingWithVersion
{
    /// <summary>The installed build's version; empty takes the build value of the online settings.</summary>
    public string bundleVer = "";
    /// <summary>The game's store page; empty takes the online settings' store link.</summary>
    public string androidLink = "";
    public string iosLink = "";

    public override string GetBundleVersion() => bundleVer.Length > 0 ? bundleVer : OnlineSettings.Current.BundleVersion;

    public const string UpdateTitle = "VERSION ANTIGUA!";

    public override void OnVersionResult((VersionResult result, int remote) version)
    {
        if (version.result != VersionResult.LessThanInternet || GamePlatform.IsDesktop()) return;
        Log.Warning("Version mismatch, installed version is less than the one in the server.");
        StartCoroutine(KeepUpdatePopUpShown());
    }

    /// <summary>The update pop-up must be seen and must stay: it waits for the loading screen to pass (pop-ups are
    /// dropped while it is up), and comes back whenever another pop-up has taken its place.</summary>
    private IEnumerator KeepUpdatePopUpShown()
    {
        var recheck = new WaitForSecondsRealtime(0.25f);
        while (true)
        {
            while (FakeLoadingScreen.IsShowingUnpassed) yield return null;
            if (PopUpManager.Instance is { } popUps && !(popUps.IsShowing && popUps.title?.Value == UpdateTitle))
                popUps.ShowPopUp(new PopUpParameters(UpdateTitle, "Por favor actualiza la aplicación para poder seguir jugando.",
                    "Actualizar", "Forbidden", GoToPlaystore, () => { }, closeOnOk: false, showCloseButton: false, okButtonIsAd: false));
            yield return recheck;
        }
    }

    public void GoToPlaystore() => Browser.Open(androidLink.Length > 0 ? androidLink : OnlineSettings.Current.StoreLink);
}
