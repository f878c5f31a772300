namespace Engine.UI;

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
