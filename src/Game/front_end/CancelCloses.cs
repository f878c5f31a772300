using Engine;
using Engine.UI;

namespace GloamKnights.FrontEnd;

/// <summary>Escape (or the pad's east button) on any control of this panel runs <see cref="close"/>.</summary>
public class CancelCloses : Behaviour, ICancelHandler
{
    public Action? close;
    public void OnCancel() => close?.Invoke();
}
