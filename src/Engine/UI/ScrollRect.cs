using Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Engine.UI;

/// <summary>
/// A scrolling view: its <see cref="Content"/> moves inside the <see cref="Viewport"/> when dragged (mouse or touch),
/// with the mouse wheel, and to keep the selected control in view during keyboard or gamepad navigation. The content
/// stays within the viewport's edges; it glides after a flick when <see cref="Inertia"/> is on. The viewport clips
/// its children (a <see cref="RectMask"/> is added when it has none). Runs on real time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private bool dragging;
    private Vector2 velocity;
    private Vector2 lastPosition;
    private GameObject? lastSelected;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area; null uses this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 24f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Scroll so the selected control is visible when the selection moves inside the content.</summary>
    public bool FollowSelection { get; set; } = true;

    /// <summary>Run with <see cref="NormalizedPosition"/> when the content moves.</summary>
    public EventList<Vector2> OnValueChanged { get; private set; } = new();

    protected internal override void OnCloned() => OnValueChanged = new EventList<Vector2>();

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(GameObject);

    public override void Awake()
    {
        RectTransform.Of(GameObject);
        if (ViewRect.GetComponent<RectMask>() is null) ViewRect.GameObject.AddComponent<RectMask>();
    }

    /// <summary>Scroll position, 0–1 per axis: x 0 = left edge shown, y 1 = top edge shown.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var (view, content) = Rects();
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            float x = hx <= 0 ? 0 : Math.Clamp((view.X - content.X) / hx, 0, 1);
            float y = hy <= 0 ? 1 : Math.Clamp((view.Y - content.Y) / hy, 0, 1);
            return new Vector2(x, y);
        }
        set
        {
            if (Content is null) return;
            var (view, content) = Rects();
            float hx = content.Width - view.Width, hy = content.Height - view.Height;
            var shift = Vector2.Zero;
            if (Horizontal && hx > 0) shift.X = (view.X - Math.Clamp(value.X, 0, 1) * hx) - content.X;
            if (Vertical && hy > 0) shift.Y = (view.Y - Math.Clamp(value.Y, 0, 1) * hy) - content.Y;
            Move(shift);
            velocity = Vector2.Zero;
        }
    }

    /// <summary>Viewport and content rectangles in canvas units (y up).</summary>
    private (RectangleF view, RectangleF content) Rects() => (ViewRect.CanvasRect, Content!.CanvasRect);

    private void Move(Vector2 canvasDelta)
    {
        if (Content is null || canvasDelta == Vector2.Zero) return;
        // Canvas units to the content's parent space (scale of the hierarchy in between).
        var parent = Content.ParentRect;
        var m = parent?.LocalToCanvas ?? UiMatrix.Identity;
        float sx = MathF.Sqrt(m.A * m.A + m.B * m.B), sy = MathF.Sqrt(m.C * m.C + m.D * m.D);
        Content.AnchoredPosition += new Vector2(sx == 0 ? 0 : canvasDelta.X / sx, sy == 0 ? 0 : canvasDelta.Y / sy);
    }

    /// <summary>Moves the content back inside the viewport's edges; returns the correction applied.</summary>
    private Vector2 Clamp()
    {
        if (Content is null) return Vector2.Zero;
        var (view, content) = Rects();
        var shift = Vector2.Zero;
        if (content.Width <= view.Width) shift.X = view.X - content.X;               // short content sits at the left
        else if (content.X > view.X) shift.X = view.X - content.X;
        else if (content.Right < view.Right) shift.X = view.Right - content.Right;
        if (content.Height <= view.Height) shift.Y = view.Bottom - content.Bottom;   // and at the top
        else if (content.Bottom < view.Bottom) shift.Y = view.Bottom - content.Bottom;
        else if (content.Y > view.Y) shift.Y = view.Y - content.Y;
        if (!Horizontal) shift.X = 0;
        if (!Vertical) shift.Y = 0;
        if (MathF.Abs(shift.X) < 1e-4f) shift.X = 0;
        if (MathF.Abs(shift.Y) < 1e-4f) shift.Y = 0;
        Move(shift);
        return shift;
    }

    private Vector2 PointerInCanvas(Vector2 screen)
    {
        var canvas = ViewRect.Canvas;
        if (canvas is null) return screen;
        float s = canvas.ScaleFactor;
        return new Vector2(screen.X / s, (canvas.ScreenSize.Y - screen.Y) / s);
    }

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartContent = Content.CanvasRect.Center;
        dragStartPointer = PointerInCanvas(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null) return;
        var want = dragStartContent + (PointerInCanvas(e.Position) - dragStartPointer);
        var delta = want - Content.CanvasRect.Center;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        Move(delta);
        Clamp();
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        var d = e.ScrollDelta;
        if (!Vertical && Horizontal) d = new Vector2(d.Y, 0);
        // Wheel away from the player shows what is above: the content moves down.
        Move(new Vector2(Horizontal ? -d.X * ScrollSensitivity : 0, Vertical ? -d.Y * ScrollSensitivity : 0));
        velocity = Vector2.Zero;
        Clamp();
    }

    public override void LateUpdate()
    {
        if (Content is null) return;
        float dt = Time.UnscaledDeltaTime;
        var before = Content.CanvasRect.Center;
        if (dragging)
        {
            if (dt > 0) velocity = Vector2.Lerp(velocity, (before - lastPosition) / dt, 0.5f);
        }
        else if (Inertia && velocity != Vector2.Zero && dt > 0)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            if (velocity.Length() < 1f) velocity = Vector2.Zero;
            Move(velocity * dt);
            var corrected = Clamp();
            if (corrected.X != 0) velocity.X = 0;
            if (corrected.Y != 0) velocity.Y = 0;
        }
        else Clamp();

        if (FollowSelection) KeepSelectionVisible();
        var after = Content.CanvasRect.Center;
        if (after != lastPosition) OnValueChanged.Invoke(NormalizedPosition);
        lastPosition = after;
    }

    private void KeepSelectionVisible()
    {
        var sel = EventSystem.Current?.CurrentSelectedGameObject;
        if (sel == lastSelected) return;
        lastSelected = sel;
        if (sel is null || Content is null || !sel.Transform.IsChildOf(Content.Transform) || sel == Content.GameObject) return;
        var item = RectTransform.Of(sel).CanvasRect;
        var view = ViewRect.CanvasRect;
        var shift = Vector2.Zero;
        if (Vertical)
        {
            if (item.Bottom > view.Bottom) shift.Y = view.Bottom - item.Bottom;
            else if (item.Y < view.Y) shift.Y = view.Y - item.Y;
        }
        if (Horizontal)
        {
            if (item.X < view.X) shift.X = view.X - item.X;
            else if (item.Right > view.Right) shift.X = view.Right - item.Right;
        }
        Move(shift);
        velocity = Vector2.Zero;
        Clamp();
    }
}
