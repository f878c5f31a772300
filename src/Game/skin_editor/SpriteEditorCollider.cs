using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>
/// Turns the pointer (mouse or touch) into grid cells while it is held: a press acts at once on its cell, and a
/// drag acts again on every frame in which the pointer moved more than one screen pixel since the last sample.
/// The cell comes from a physics point query on the grid's box, so only a pointer over the grid paints.
/// </summary>
public class SpriteEditorCollider : Behaviour
{
    public const int GRID_SIZE = 12;

    public Transform? leftDown;
    public Transform? rightUp;
    public Vector2 touchPos;
    public BoxCollider2D? col;

    private readonly InputAction press = new("EditorPointerPress", InputActionType.PassThrough);
    private readonly InputAction point = new("EditorPointerPosition", InputActionType.PassThrough);
    private bool wasHeld;
    private bool pressStartedOverInterface;

    public override void Awake()
    {
        col = GetComponent<BoxCollider2D>();
        press.AddBinding("<Mouse>/leftButton");
        press.AddBinding("<Touchscreen>/primaryTouch/press");
        point.AddBinding("<Mouse>/position");
        point.AddBinding("<Touchscreen>/primaryTouch/position");
    }

    public override void OnEnable() { press.Enable(); point.Enable(); }
    public override void OnDisable() { press.Disable(); point.Disable(); wasHeld = false; }

    public override void Update()
    {
        bool held = press.ReadValue<float>() >= 0.5f;
        bool pressed = held && !wasHeld;
        wasHeld = held;
        if (!held) return;
        var screen = point.ReadValue<Vector2>();
        // A press that lands on a button or panel belongs to the interface for its whole drag.
        if (pressed) pressStartedOverInterface = UiRegistry.Current.Raycast(screen) is not null;
        if (pressStartedOverInterface) return;
        WhenPlayerTouches(screen, pressed);
    }

    /// <summary>One sample of a held pointer at <paramref name="screen"/> (pixels, y down).</summary>
    public void WhenPlayerTouches(Vector2 screen, bool pressed)
    {
        var (hit, cell) = GetPointerPos(screen);
        if (!hit) return;
        if (!pressed && Vector2.Distance(screen, touchPos) <= 1f)
        {
            touchPos = screen;
            return;
        }
        touchPos = screen;
        SkinEditorManager.instance?.PointerClick(cell.X, cell.Y);
    }

    /// <summary>The grid cell under a screen point, when the point is over this grid's box.</summary>
    public (bool hit, Vector2 cell) GetPointerPos(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null || col is null) return (false, Vector2.Zero);
        var world = cam.ScreenToWorld(screen);
        if (Physics2D.OverlapPoint(world, Physics2D.AllLayers) != col) return (false, Vector2.Zero);
        return (true, CellAt(world));
    }

    /// <summary>The cell of a world point between the corner markers, clamped to the grid.</summary>
    public Vector2 CellAt(Vector2 world)
    {
        if (leftDown is null || rightUp is null) return Vector2.Zero;
        Vector2 ld = leftDown.Position, ru = rightUp.Position;
        return new Vector2(Along(world.X, ld.X, ru.X), Along(world.Y, ld.Y, ru.Y));
    }

    private static float Along(float v, float min, float max)
    {
        float t = max == min ? 0f : Math.Clamp((v - min) / (max - min), 0f, 1f);
        return Math.Min(MathF.Floor(t * GRID_SIZE), GRID_SIZE - 1);
    }
}
