using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>How a control shows its state.</summary>
public enum Transition { None, ColorTint, SpriteSwap }

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints for each state, multiplied with the target graphic's colour.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;
    /// <summary>Scales the tint (values over 1 brighten).</summary>
    public float ColorMultiplier;

    /// <summary>Clear steps between states; the selected tint is warm so keyboard focus is always visible, and
    /// disabled controls are greyed.</summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(225, 225, 225),
        Pressed = new Color(170, 170, 170),
        Selected = new Color(255, 228, 150),
        Disabled = new Color(128, 128, 128, 170),
        ColorMultiplier = 1f,
    };
}

/// <summary>Sprites shown in each state by <see cref="Transition.SpriteSwap"/> (null keeps the normal sprite).</summary>
public struct SpriteState
{
    public Sprite? Highlighted;
    public Sprite? Pressed;
    public Sprite? Selected;
    public Sprite? Disabled;
}

public enum NavigationMode { None, Horizontal, Vertical, Automatic, Explicit }

/// <summary>Where keyboard and gamepad moves go from a control: found by position (automatic, or only along one
/// axis) or named explicitly.</summary>
public struct Navigation
{
    public NavigationMode Mode;
    public Selectable? SelectOnUp;
    public Selectable? SelectOnDown;
    public Selectable? SelectOnLeft;
    public Selectable? SelectOnRight;

    public static Navigation Default => new() { Mode = NavigationMode.Automatic };
}

/// <summary>
/// A control that can be hovered, pressed, selected and navigated to: the base of buttons, sliders, toggles and text
/// fields. It shows its state on its target graphic (colour tint or sprite swap) and is greyed when not
/// interactable (by itself or by a <see cref="CanvasGroup"/> above it).
/// </summary>
public class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private bool interactable = true;
    private bool pointerInside, pointerDown;

    /// <summary>Takes input; off greys it and ignores clicks and submit.</summary>
    public bool Interactable { get => interactable; set { interactable = value; UpdateLook(); } }

    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;
    public SpriteState SpriteState { get; set; }
    public Navigation Navigation { get; set; } = Navigation.Default;

    /// <summary>The graphic that shows the state (by default the first graphic on this object).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Draw a frame around the control while it is selected.</summary>
    public bool ShowFocusFrame { get; set; } = true;
    public Color FocusFrameColor { get; set; } = new(255, 214, 92);
    /// <summary>Frame thickness in canvas units.</summary>
    public float FocusFrameThickness { get; set; } = 2f;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public override void Awake()
    {
        RectTransform.Of(GameObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    public override void OnEnable()
    {
        UiRegistry.Current.AddSelectable(this);
        UpdateLook();
    }

    public override void OnDisable()
    {
        UiRegistry.Current.RemoveSelectable(this);
        pointerInside = pointerDown = false;
    }

    public override void LateUpdate() => UpdateLook();

    /// <summary>Interactable here and allowed by every group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        CanvasGroup.Evaluate(GameObject, out bool groups, out _);
        return groups;
    }

    /// <summary>True while this control is the selected object of the current event system.</summary>
    public bool IsSelected => EventSystem.Current?.CurrentSelectedGameObject == GameObject;

    public bool IsPointerInside => pointerInside;
    public bool IsPressed => pointerDown && pointerInside;

    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPressed) return SelectionState.Pressed;
            if (IsSelected) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Makes this the selected control.</summary>
    public void Select()
    {
        var es = EventSystem.Current;
        if (es is null) { Log.Warning($"'{Name}' cannot be selected: no event system is running"); return; }
        es.SetSelectedGameObject(GameObject);
    }

    /// <summary>Applies the look of the current state to the target graphic.</summary>
    public void UpdateLook()
    {
        var g = TargetGraphic;
        if (g is null || GameObject is null) return;
        var state = CurrentState;
        switch (Transition)
        {
            case Transition.ColorTint:
            {
                var cb = Colors;
                var c = state switch
                {
                    SelectionState.Highlighted => cb.Highlighted,
                    SelectionState.Pressed => cb.Pressed,
                    SelectionState.Selected => cb.Selected,
                    SelectionState.Disabled => cb.Disabled,
                    _ => cb.Normal,
                };
                float m = cb.ColorMultiplier <= 0 ? 1f : cb.ColorMultiplier;
                g.StateTint = m == 1f ? c : new Color(Math.Min(255, (int)(c.R * m)), Math.Min(255, (int)(c.G * m)), Math.Min(255, (int)(c.B * m)), c.A);
                break;
            }
            case Transition.SpriteSwap when g is Image img:
            {
                var ss = SpriteState;
                img.OverrideSprite = state switch
                {
                    SelectionState.Highlighted => ss.Highlighted,
                    SelectionState.Pressed => ss.Pressed,
                    SelectionState.Selected => ss.Selected,
                    SelectionState.Disabled => ss.Disabled,
                    _ => null,
                };
                g.StateTint = Color.White;
                break;
            }
            default:
                g.StateTint = Color.White;
                break;
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) { pointerInside = true; UpdateLook(); }
    public virtual void OnPointerExit(PointerEventData e) { pointerInside = false; UpdateLook(); }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (IsInteractable()) Select();
        pointerDown = true;
        if (!e.IsMouse) pointerInside = true;
        UpdateLook();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pointerDown = false;
        if (!e.IsMouse) pointerInside = false;
        UpdateLook();
    }

    public virtual void OnSelect() => UpdateLook();
    public virtual void OnDeselect() => UpdateLook();

    /// <summary>Moves the selection to the neighbour in the move's direction.</summary>
    public virtual void OnMove(AxisEventData e)
    {
        var next = FindSelectable(e.MoveDirection);
        if (next is not null) { next.Select(); e.Use(); }
    }

    /// <summary>The control a move in <paramref name="dir"/> selects: the explicit neighbour, or the nearest
    /// interactable control in that direction (the same canvas first).</summary>
    public Selectable? FindSelectable(MoveDirection dir)
    {
        var nav = Navigation;
        switch (nav.Mode)
        {
            case NavigationMode.None: return null;
            case NavigationMode.Explicit:
                // A hidden or disabled neighbour is passed over to its own neighbour the same way (a ring of
                // buttons where some come and go), as far as the chain goes.
                var target = ExplicitNeighbour(nav, dir);
                for (int hops = 0; target is not null && target != this && !target.IsInteractable() && hops < 16; hops++)
                    target = target.Navigation.Mode == NavigationMode.Explicit ? ExplicitNeighbour(target.Navigation, dir) : null;
                return target is not null && target != this && target.IsInteractable() ? target : null;
            case NavigationMode.Horizontal when dir is MoveDirection.Up or MoveDirection.Down: return null;
            case NavigationMode.Vertical when dir is MoveDirection.Left or MoveDirection.Right: return null;
        }
        var d = dir switch
        {
            MoveDirection.Up => new Vector2(0, -1),
            MoveDirection.Down => new Vector2(0, 1),
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        if (d == Vector2.Zero) return null;
        var myCanvas = RectTransform.Canvas;
        return FindBest(d, myCanvas, true) ?? FindBest(d, myCanvas, false);
    }

    private static Selectable? ExplicitNeighbour(Navigation nav, MoveDirection dir) => dir switch
    {
        MoveDirection.Up => nav.SelectOnUp,
        MoveDirection.Down => nav.SelectOnDown,
        MoveDirection.Left => nav.SelectOnLeft,
        MoveDirection.Right => nav.SelectOnRight,
        _ => null,
    };

    private Selectable? FindBest(Vector2 d, Canvas? myCanvas, bool sameCanvas)
    {
        var r = RectTransform.ScreenRect;
        var from = r.Center + new Vector2(d.X * r.Width / 2, d.Y * r.Height / 2);
        Selectable? best = null;
        float bestScore = 0;
        var all = UiRegistry.Current.Selectables;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (s == this || s.Navigation.Mode == NavigationMode.None || !s.IsInteractable()) continue;
            var canvas = s.RectTransform.Canvas;
            if (canvas is null || (canvas == myCanvas) != sameCanvas) continue;
            var v = s.RectTransform.ScreenRect.Center - from;
            float dot = Vector2.Dot(d, v);
            if (dot <= 0) continue;
            float score = dot / MathF.Max(v.LengthSquared(), 1e-4f);
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }
}
