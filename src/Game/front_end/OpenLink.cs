using Engine;
using Engine.Platform;
using GloamKnights.Hud;

namespace GloamKnights.FrontEnd;

/// <summary>A button that opens one web page in the system browser. Where no browser can be started (no opener
/// installed, or it fails) a pop-up shows the address so the player can type it.</summary>
public class OpenLink : Behaviour
{
    public const string NoBrowserTitle = "NAVEGADOR NO DISPONIBLE";
    public const string NoBrowserMessage = "Escribe esta dirección en tu navegador:\n{0}";

    public string url = "";

    // The opener reports from a worker thread; the pop-up opens on the game's next frame.
    private volatile string? unopened;
    private readonly Action<string> noteUnopened;

    public OpenLink() => noteUnopened = address => unopened = address;

    public void OpenURL() => Browser.Open(url, noteUnopened);

    public override void Update()
    {
        if (unopened is not { } address) return;
        unopened = null;
        PopUpManager.ShowSimplePopUp(NoBrowserTitle, string.Format(NoBrowserMessage, address), "Ok", "Deny");
    }
}
