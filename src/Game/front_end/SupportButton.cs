using Engine;

namespace GloamKnights.FrontEnd;

/// <summary>A button that asks for support on demand.</summary>
public class SupportButton : Behaviour
{
    public void OpenPopUp()
    {
        if (SupportDevs.Instance is { } support) support.OpenPopUp();
        else Log.Warning("There is no support prompt in this run");
    }
}
