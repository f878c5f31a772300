namespace Engine.UI;

/// <summary>A control that runs its <see cref="OnClick"/> listeners when clicked or tapped, or submitted while
/// selected. Not interactable, it is greyed and ignores both.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Run in the order they were added. A copied button starts with an empty list.</summary>
    public EventList OnClick { get; private set; } = new();

    protected internal override void OnCloned() => OnClick = new EventList();

    /// <summary>Presses the button as a click would.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();

    public void OnSubmit() => Press();
}
