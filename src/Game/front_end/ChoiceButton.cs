using Engine.UI;

namespace GloamKnights.FrontEnd;

/// <summary>A menu row holding one value of a list: left and right (or a click, which goes forward) change it; up
/// and down navigate as usual.</summary>
public class ChoiceButton : Selectable, IPointerClickHandler, ISubmitHandler
{
    public Action? previous, next;

    public override void OnMove(AxisEventData e)
    {
        if (!IsInteractable()) { base.OnMove(e); return; }
        switch (e.MoveDirection)
        {
            case MoveDirection.Left: previous?.Invoke(); e.Use(); return;
            case MoveDirection.Right: next?.Invoke(); e.Use(); return;
            default: base.OnMove(e); return;
        }
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) next?.Invoke();
    }

    public void OnSubmit()
    {
        if (IsInteractable()) next?.Invoke();
    }
}
