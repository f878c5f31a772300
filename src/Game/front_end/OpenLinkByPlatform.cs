using Engine;
using Engine.Platform;
using GloamKnights.Foundation;

namespace GloamKnights.FrontEnd;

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
