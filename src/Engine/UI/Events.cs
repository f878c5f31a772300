using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>Which way a navigation move goes.</summary>
public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>One pointer (the mouse or a touch) as the event system tracks it. The same object is reused for the
/// pointer's whole life, so handlers must not keep it.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, the touch id for touches.</summary>
    public int PointerId { get; internal set; }
    /// <summary>Canvas screen pixels: from the game viewport's top-left, y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Mouse wheel movement this frame.</summary>
    public Vector2 ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer that handles enter and exit.</summary>
    public GameObject? PointerEnter { get; internal set; }
    /// <summary>The object that received the press (and will be clicked if the release is over it).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object being dragged.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer now.</summary>
    public GameObject? CurrentRaycast { get; internal set; }
    /// <summary>The topmost graphic's object under the pointer when the press began.</summary>
    public GameObject? PressRaycast { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Wait for the pointer to move a few pixels before a drag begins (sliders start at once).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>Set by a handler to stop the event going further.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    /// <summary>True for the mouse.</summary>
    public bool IsMouse => PointerId < 0;
}

/// <summary>A navigation move (arrow keys, stick, d-pad) sent to the selected control.</summary>
public sealed class AxisEventData
{
    public MoveDirection MoveDirection { get; internal set; }
    public Vector2 MoveVector { get; internal set; }
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void Reset() => Used = false;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Called on the drag target when a press begins, before any drag; may switch the threshold off.</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
/// <summary>Called every frame on the selected object (text fields read typing here). Returning true keeps this
/// frame's navigation, submit and cancel from being sent (the control used the keys itself).</summary>
public interface IUpdateSelectedHandler { bool OnUpdateSelected(IUiInput input); }
public interface IMoveHandler { void OnMove(AxisEventData e); }
public interface ISubmitHandler { void OnSubmit(); }
public interface ICancelHandler { void OnCancel(); }

/// <summary>Finds and calls handlers: the first object from a starting object upwards that has an enabled
/// component implementing the handler receives it (every such component on that object).</summary>
public static class ExecuteEvents
{
    /// <summary>The first object from <paramref name="start"/> up the hierarchy with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && IsLive(comps[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => !c.destroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Calls <paramref name="call"/> on every enabled T of <paramref name="go"/>; returns whether any ran.
    /// A failing handler is logged and the rest still run.</summary>
    public static bool Execute<T, TArg>(GameObject? go, TArg arg, Action<T, TArg> call) where T : class
    {
        if (go is null || !go.ActiveInHierarchy) return false;
        bool any = false;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            any = true;
            try { call(handler, arg); }
            catch (Exception e) { Log.Error($"{typeof(T).Name} on '{go.Name}' failed: {e}"); }
            if (i >= comps.Count) break; // a handler removed components
        }
        return any;
    }

    /// <summary>Sends to the first handler object up from <paramref name="start"/>; returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T, TArg>(GameObject? start, TArg arg, Action<T, TArg> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        if (target is not null) Execute(target, arg, call);
        return target;
    }

    // Cached delegates so sending events allocates nothing.
    internal static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    internal static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    internal static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    internal static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    internal static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    internal static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    internal static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    internal static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    internal static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    internal static readonly Action<IScrollHandler, PointerEventData> Scroll = static (h, e) => h.OnScroll(e);
    internal static readonly Action<ISelectHandler, int> Select = static (h, _) => h.OnSelect();
    internal static readonly Action<IDeselectHandler, int> Deselect = static (h, _) => h.OnDeselect();
    internal static readonly Action<IMoveHandler, AxisEventData> Move = static (h, e) => h.OnMove(e);
    internal static readonly Action<ISubmitHandler, int> Submit = static (h, _) => h.OnSubmit();
    internal static readonly Action<ICancelHandler, int> Cancel = static (h, _) => h.OnCancel();
}
