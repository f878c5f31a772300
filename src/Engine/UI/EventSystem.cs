using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>
/// Routes pointer, navigation, submit and cancel input to the interface. Pointers (the mouse and every touch) hit
/// the topmost graphic under them (canvas sort order, then hierarchy order) and send enter/exit, down/up, click,
/// drag and scroll to the first handler up from it. Navigation moves the selection between controls; submit and
/// cancel go to the selected one. It runs on real time, so menus work while the game is paused (time scale 0).
/// The most recently enabled event system is <see cref="Current"/> and the only one that processes input.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool WasPressed;
        public bool Seen;
        public GameObject? DownTarget;
    }

    private readonly PointerState mouse = new();
    private readonly List<PointerState> touches = new();
    private readonly List<PointerState> spareTouches = new();
    private readonly AxisEventData axis = new();
    private GameObject? selected;
    private bool selecting;
    private MoveDirection heldDirection;
    private double nextRepeatAt;

    /// <summary>The event system that processes input now, or null.</summary>
    public static EventSystem? Current => Runtime.HasCurrent ? UiRegistry.Current.CurrentEventSystem : null;

    /// <summary>The input read; null uses the registry's default input (from the input module).</summary>
    public IUiInput? Input { get; set; }

    /// <summary>Selected when navigation or submit arrives and nothing usable is selected.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    /// <summary>Pointer movement in screen pixels before a press turns into a drag.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Held navigation repeats after this many real seconds …</summary>
    public float RepeatDelay { get; set; } = 0.5f;
    /// <summary>… this many times a second.</summary>
    public float RepeatRate { get; set; } = 8f;

    /// <summary>Stick or key deflection that counts as a move.</summary>
    public float MoveDeadZone { get; set; } = 0.5f;

    /// <summary>Send navigation, submit and cancel.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    public GameObject? CurrentSelectedGameObject => selected is not null && !selected.destroyed ? selected : null;

    /// <summary>The selected object (same as <see cref="CurrentSelectedGameObject"/>).</summary>
    public GameObject? CurrentSelected => CurrentSelectedGameObject;

    /// <summary>True while the pointer with <paramref name="pointerId"/> (-1 the mouse) is over a graphic that
    /// catches it.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (pointerId < 0) return mouse.Seen && mouse.Data.CurrentRaycast is not null;
        foreach (var t in touches) if (t.Data.PointerId == pointerId) return t.Data.CurrentRaycast is not null;
        return false;
    }

    public override void OnEnable() => UiRegistry.Current.AddEventSystem(this);

    /// <summary>Reads navigation, submit and cancel from a "UI" action map of the running input module (for every
    /// event system of this runtime).</summary>
    public static void UseInputActions(Engine.Input.InputActionMap uiMap)
    {
        var module = Engine.Input.InputSystem.Module;
        if (module is null) { Log.Warning("No input module is running; the interface keeps its current input"); return; }
        var reg = UiRegistry.Current;
        (reg.DefaultInput as IDisposable)?.Dispose();
        reg.DefaultInput = new InputSystemUiInput(module, uiMap);
    }

    public override void OnDisable()
    {
        UiRegistry.Current.RemoveEventSystem(this);
        ReleaseAll();
    }

    /// <summary>Selects an object (null clears): the old one is told it lost the selection, the new one that it
    /// has it. Calls made while a selection change is being announced are ignored.</summary>
    private int selectedAtFrame = -1;

    public void SetSelectedGameObject(GameObject? go)
    {
        if (selecting) { Log.Warning($"Selection of '{go?.Name}' ignored: the selection is already changing"); return; }
        if (go == CurrentSelectedGameObject) return;
        selecting = true;
        try
        {
            var old = CurrentSelectedGameObject;
            selected = go;
            selectedAtFrame = Runtime.HasCurrent ? Time.FrameCount : -1;
            if (old is not null) ExecuteEvents.Execute<IDeselectHandler, int>(old, 0, ExecuteEvents.Deselect);
            if (go is not null) ExecuteEvents.Execute<ISelectHandler, int>(go, 0, ExecuteEvents.Select);
        }
        finally { selecting = false; }
    }

    public override void Update()
    {
        if (Current != this) return;
        var reg = UiRegistry.Current;
        if (Input is null && reg.DefaultInput is null && Engine.Input.InputSystem.Module is { } module)
            // The engine's standard "UI" map until the game names its own.
            reg.DefaultInput = new InputSystemUiInput(module, Engine.Input.DefaultInputActions.CreateAsset().FindActionMap("UI"));
        var input = Input ?? reg.DefaultInput;
        if (input is null) return;
        Process(input);
    }

    /// <summary>One frame of input: the selected control's own keys, pointers, then navigation.</summary>
    public void Process(IUiInput input)
    {
        // Hit testing must see this frame's layout.
        var canvases = UiRegistry.Current.CanvasesTopFirst();
        for (int i = 0; i < canvases.Count; i++) canvases[i].UpdateLayout();

        bool used = false;
        var sel = CurrentSelectedGameObject;
        if (sel is not null && sel.ActiveInHierarchy)
        {
            var comps = sel.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IUpdateSelectedHandler h && comps[i] is Behaviour { IsActiveAndEnabled: true })
                {
                    try { used |= h.OnUpdateSelected(input); }
                    catch (Exception e) { Log.Error($"Updating the selected '{sel.Name}' failed: {e}"); }
                }
        }

        ProcessPointers(input);
        if (SendNavigationEvents && !used) ProcessNavigation(input);
    }

    // --- pointers ---------------------------------------------------------------------------------------------

    private void ProcessPointers(IUiInput input)
    {
        if (input.MousePresent)
        {
            mouse.Data.PointerId = -1;
            mouse.Data.ScrollDelta = input.ScrollDelta;
            ProcessPointer(mouse, ToViewport(input.MousePosition), input.MouseLeftPressed, false);
            mouse.Seen = true;
            if (input.ScrollDelta != Vector2.Zero && mouse.Data.CurrentRaycast is not null)
                ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(mouse.Data.CurrentRaycast, mouse.Data, ExecuteEvents.Scroll);
        }
        else if (mouse.Seen)
        {
            ProcessPointer(mouse, mouse.Data.Position, false, false);
            SetHover(mouse, null);
            mouse.Seen = false;
        }

        foreach (var t in touches) t.Seen = false;
        int n = input.TouchCount;
        for (int i = 0; i < n; i++)
        {
            var touch = input.GetTouch(i);
            var state = TouchState(touch.Id);
            ProcessPointer(state, ToViewport(touch.Position), touch.Pressed, true);
            state.Seen = true;
        }
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            var t = touches[i];
            if (t.Seen && t.WasPressed) continue;
            if (t.WasPressed) ProcessPointer(t, t.Data.Position, false, true); // lost without a release
            if (t.WasPressed) continue;
            touches.RemoveAt(i);
            spareTouches.Add(t);
        }
    }

    /// <summary>Window pixels to the viewport the canvases cover.</summary>
    private static Vector2 ToViewport(Vector2 window) => new(window.X - Screen.Viewport.X, window.Y - Screen.Viewport.Y);

    private PointerState TouchState(int id)
    {
        foreach (var t in touches) if (t.Data.PointerId == id) return t;
        PointerState s;
        if (spareTouches.Count > 0) { s = spareTouches[^1]; spareTouches.RemoveAt(spareTouches.Count - 1); }
        else s = new PointerState();
        s.Data.PointerId = id;
        s.WasPressed = false;
        s.DownTarget = null;
        s.Data.PointerEnter = s.Data.PointerPress = s.Data.PointerDrag = s.Data.PressRaycast = null;
        s.Data.Dragging = false;
        s.Data.Position = Vector2.Zero;
        touches.Add(s);
        return s;
    }

    /// <summary>The topmost object under a screen point that catches the pointer.</summary>
    public GameObject? Raycast(Vector2 screenPoint) => UiRegistry.Current.Raycast(screenPoint);

    private void ProcessPointer(PointerState s, Vector2 position, bool pressed, bool isTouch)
    {
        var d = s.Data;
        d.Delta = s.Seen || s.WasPressed ? position - d.Position : Vector2.Zero;
        d.Position = position;
        var hit = UiRegistry.Current.Raycast(position, mouse: !isTouch);
        d.CurrentRaycast = hit;
        bool pressedNow = pressed && !s.WasPressed;
        bool releasedNow = !pressed && s.WasPressed;

        // Touches hover only while they are down.
        if (!isTouch || pressed || releasedNow) SetHover(s, hit);

        if (pressedNow)
        {
            d.Reset();
            d.IsPressed = true;
            d.PressPosition = position;
            d.PressRaycast = hit;
            d.Dragging = false;
            d.UseDragThreshold = true;

            // Pressing anything but the selected control (or nothing) drops the selection, as on every desktop.
            var selectTarget = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
            if (selectTarget != CurrentSelectedGameObject) SetSelectedGameObject(null);

            s.DownTarget = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(hit, d, ExecuteEvents.Down);
            d.PointerPress = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit) ?? s.DownTarget;
            d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
            if (d.PointerDrag is not null)
                ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(d.PointerDrag, d, ExecuteEvents.InitDrag);
        }

        if (pressed && d.PointerDrag is not null)
        {
            if (!d.Dragging && (!d.UseDragThreshold || Vector2.Distance(position, d.PressPosition) >= DragThreshold))
            {
                d.Dragging = true;
                ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(d.PointerDrag, d, ExecuteEvents.BeginDrag);
                // Dragging something else than what was pressed (a list under a button) cancels the click.
                if (d.PointerPress is not null && d.PointerPress != d.PointerDrag)
                {
                    ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(s.DownTarget, d, ExecuteEvents.Up);
                    d.PointerPress = null;
                    s.DownTarget = null;
                }
            }
            if (d.Dragging && (d.Delta != Vector2.Zero || pressedNow))
                ExecuteEvents.Execute<IDragHandler, PointerEventData>(d.PointerDrag, d, ExecuteEvents.Drag);
        }

        if (releasedNow)
        {
            d.IsPressed = false;
            ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(s.DownTarget, d, ExecuteEvents.Up);
            var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
            if (d.PointerPress is not null && clickTarget == d.PointerPress)
                ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(d.PointerPress, d, ExecuteEvents.Click);
            if (d.Dragging && d.PointerDrag is not null)
                ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(d.PointerDrag, d, ExecuteEvents.EndDrag);
            d.Dragging = false;
            d.PointerPress = d.PointerDrag = null;
            s.DownTarget = null;
            if (isTouch) SetHover(s, null);
        }
        s.WasPressed = pressed;
    }

    private static void SetHover(PointerState s, GameObject? hit)
    {
        var d = s.Data;
        var target = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(hit);
        if (target == d.PointerEnter) return;
        var old = d.PointerEnter;
        d.PointerEnter = target;
        if (old is not null) ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(old, d, ExecuteEvents.Exit);
        if (target is not null) ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(target, d, ExecuteEvents.Enter);
    }

    private void ReleaseAll()
    {
        if (mouse.WasPressed) ProcessPointer(mouse, mouse.Data.Position, false, false);
        SetHover(mouse, null);
        foreach (var t in touches)
        {
            if (t.WasPressed) ProcessPointer(t, t.Data.Position, false, true);
            spareTouches.Add(t);
        }
        touches.Clear();
    }

    // --- navigation -------------------------------------------------------------------------------------------

    private void ProcessNavigation(IUiInput input)
    {
        var v = input.Navigate;
        var dir = DirectionOf(v);

        double now = Time.RealtimeAsDouble;
        bool send = false;
        if (dir == MoveDirection.None) heldDirection = MoveDirection.None;
        else if (dir != heldDirection || input.NavigatePressed)
        {
            heldDirection = dir;
            nextRepeatAt = now + RepeatDelay;
            send = true;
        }
        else if (now + 1e-6 >= nextRepeatAt)
        {
            nextRepeatAt = now + 1.0 / Math.Max(0.01f, RepeatRate);
            send = true;
        }

        var sel = UsableSelection();
        if (send) Move(sel, dir, v);
        // Further presses within the same frame each move once more, in order.
        int presses = input.NavigatePressCount;
        for (int i = 1; i < presses; i++)
        {
            var p = input.GetNavigatePress(i);
            Move(UsableSelection(), DirectionOf(p), p);
        }
        sel = UsableSelection();
        if (input.SubmitPressed)
        {
            if (sel is null) SelectFirst();
            // A control selected by game code reacting to this same press (a menu opened by Enter) waits for
            // the next one: one press does one thing.
            else if (selectedAtFrame != Time.FrameCount) ExecuteEvents.Execute<ISubmitHandler, int>(sel, 0, ExecuteEvents.Submit);
        }
        if (input.CancelPressed)
            ExecuteEvents.ExecuteHierarchy<ICancelHandler, int>(sel ?? FirstSelectedGameObject, 0, ExecuteEvents.Cancel);
    }

    private void Move(GameObject? sel, MoveDirection dir, Vector2 v)
    {
        if (dir == MoveDirection.None) return;
        if (sel is null) { SelectFirst(); return; }
        axis.Reset();
        axis.MoveDirection = dir;
        axis.MoveVector = v;
        ExecuteEvents.Execute<IMoveHandler, AxisEventData>(sel, axis, ExecuteEvents.Move);
    }

    private MoveDirection DirectionOf(Vector2 v)
    {
        if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)) < MoveDeadZone) return MoveDirection.None;
        return MathF.Abs(v.X) >= MathF.Abs(v.Y) ? (v.X > 0 ? MoveDirection.Right : MoveDirection.Left) : (v.Y > 0 ? MoveDirection.Up : MoveDirection.Down);
    }

    private GameObject? UsableSelection()
    {
        var sel = CurrentSelectedGameObject;
        return sel is not null && sel.ActiveInHierarchy ? sel : null;
    }

    /// <summary>Selects <see cref="FirstSelectedGameObject"/> when it is usable, otherwise the top-left
    /// interactable control of the topmost canvas that has one.</summary>
    public void SelectFirst()
    {
        var first = FirstSelectedGameObject;
        if (first is not null && !first.destroyed && first.ActiveInHierarchy &&
            (first.GetComponent<Selectable>()?.IsInteractable() ?? true))
        {
            SetSelectedGameObject(first);
            return;
        }
        var reg = UiRegistry.Current;
        var canvases = reg.CanvasesTopFirst();
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            Selectable? best = null;
            RectangleF bestRect = default;
            var all = reg.Selectables;
            for (int i = 0; i < all.Count; i++)
            {
                var s = all[i];
                if (!s.IsInteractable() || s.Navigation.Mode == NavigationMode.None || s.RectTransform.Canvas != canvases[ci]) continue;
                var r = s.RectTransform.ScreenRect;
                if (best is null || r.Y < bestRect.Y - 0.5f || (MathF.Abs(r.Y - bestRect.Y) <= 0.5f && r.X < bestRect.X))
                { best = s; bestRect = r; }
            }
            if (best is not null) { SetSelectedGameObject(best.GameObject); return; }
        }
    }
}
