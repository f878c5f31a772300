namespace Engine.UI;

/// <summary>
/// A touch button: while a pointer holds it down, the on-screen device control <see cref="ControlPath"/> is pressed
/// (so actions bound to <c>&lt;OnScreen&gt;/buttonSouth</c> see it); <see cref="OnPressed"/> and
/// <see cref="OnReleased"/> run on the edges. Works with touches and the mouse; several fingers may hold it.
/// </summary>
public sealed class OnScreenButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private int holders;

    /// <summary>Control of the on-screen device fed (<c>buttonSouth</c>, <c>button3</c>, …); empty feeds nothing.</summary>
    public string ControlPath { get; set; } = "buttonSouth";

    public EventList OnPressed { get; private set; } = new();
    public EventList OnReleased { get; private set; } = new();

    protected internal override void OnCloned()
    {
        OnPressed = new EventList();
        OnReleased = new EventList();
        holders = 0;
    }

    public bool IsPressed => holders > 0;

    public override void Awake() => RectTransform.Of(GameObject);

    public void OnPointerDown(PointerEventData e)
    {
        if (++holders != 1) return;
        OnScreenControlFeed.Button(ControlPath, true);
        OnPressed.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (holders == 0 || --holders != 0) return;
        OnScreenControlFeed.Button(ControlPath, false);
        OnReleased.Invoke();
    }

    public override void OnDisable()
    {
        if (holders == 0) return;
        holders = 0;
        OnScreenControlFeed.Button(ControlPath, false);
        OnReleased.Invoke();
    }
}
