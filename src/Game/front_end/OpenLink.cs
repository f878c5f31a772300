using Engine;
using Engine.Platform;

namespace GloamKnights.FrontEnd;

/// <summary>A button that opens one web page in the system browser.</summary>
public class OpenLink : Behaviour
{
    public string url = "";
    public void OpenURL() => Browser.Open(url);
}
