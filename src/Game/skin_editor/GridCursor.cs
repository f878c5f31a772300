using Engine;
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>
/// Keyboard and pad painting: an interface control laid over the grid on screen. While it is selected the arrow
/// keys or the stick move a cell cursor over the grid and submit applies the current tool there; moving past an
/// edge leaves the grid for the nearest control that way. The pointer passes through it (it has no graphic).
/// </summary>
public class GridCursor : Selectable, ISubmitHandler
{
    public SpriteEditorCollider? grid;
    /// <summary>The world marker drawn on the cursor's cell while the grid is selected.</summary>
    public SpriteRenderer? marker;

    public Point Cell { get; private set; } = new(SpriteEditorCollider.GRID_SIZE / 2, SpriteEditorCollider.GRID_SIZE / 2);

    public override void Awake()
    {
        base.Awake();
        Transition = Transition.None;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        FollowGridOnScreen();
        if (marker is not null)
        {
            marker.Enabled = IsSelected;
            PlaceMarker();
        }
    }

    public override void OnMove(AxisEventData e)
    {
        var step = e.MoveDirection switch
        {
            MoveDirection.Left => new Point(-1, 0),
            MoveDirection.Right => new Point(1, 0),
            MoveDirection.Up => new Point(0, 1),
            MoveDirection.Down => new Point(0, -1),
            _ => Point.Zero,
        };
        var next = new Point(Cell.X + step.X, Cell.Y + step.Y);
        if ((uint)next.X < SpriteEditorCollider.GRID_SIZE && (uint)next.Y < SpriteEditorCollider.GRID_SIZE)
        {
            Cell = next;
            e.Use();
            return;
        }
        base.OnMove(e);
    }

    public void OnSubmit()
    {
        if (!IsInteractable()) return;
        SkinEditorManager.instance?.PointerClick(Cell.X, Cell.Y);
    }

    private void PlaceMarker()
    {
        if (marker is null || grid?.leftDown is null || grid.rightUp is null) return;
        Vector2 ld = grid.leftDown.Position, ru = grid.rightUp.Position;
        var cellSize = (ru - ld) / SpriteEditorCollider.GRID_SIZE;
        marker.Transform.Position = ld + new Vector2((Cell.X + 0.5f) * cellSize.X, (Cell.Y + 0.5f) * cellSize.Y);
    }

    /// <summary>Keeps this control's rectangle over the grid as the camera shows it, so navigation and the focus frame
    /// find it where the player sees it.</summary>
    private void FollowGridOnScreen()
    {
        var cam = Camera.Main;
        var canvas = RectTransform.Canvas;
        if (cam is null || canvas is null || grid?.leftDown is null || grid.rightUp is null) return;
        float s = canvas.ScaleFactor;
        float h = canvas.ScreenSize.Y;
        var a = cam.WorldToScreen(grid.leftDown.Position);
        var b = cam.WorldToScreen(grid.rightUp.Position);
        var min = new Vector2(MathF.Min(a.X, b.X) / s, (h - MathF.Max(a.Y, b.Y)) / s);
        var size = new Vector2(MathF.Abs(b.X - a.X) / s, MathF.Abs(b.Y - a.Y) / s);
        var rt = RectTransform;
        if (rt.AnchoredPosition != min) rt.AnchoredPosition = min;
        if (rt.SizeDelta != size) rt.SizeDelta = size;
    }
}

/// <summary>Keyboard and pad choice on the palette: while the palette is selected the arrows move the chosen cell;
/// moving past an edge leaves the palette.</summary>
public class PaletteCursor : Selectable
{
    public ColorPicker? picker;

    public override void Awake()
    {
        base.Awake();
        Transition = Transition.None;
    }

    public override void OnMove(AxisEventData e)
    {
        if (picker is null) { base.OnMove(e); return; }
        var cell = picker.SelectedCell;
        var next = e.MoveDirection switch
        {
            MoveDirection.Left => new Point(cell.X - 1, cell.Y),
            MoveDirection.Right => new Point(cell.X + 1, cell.Y),
            MoveDirection.Up => new Point(cell.X, cell.Y + 1),
            MoveDirection.Down => new Point(cell.X, cell.Y - 1),
            _ => cell,
        };
        if ((uint)next.X < AtlasReader.ATLAS_SIZE && (uint)next.Y < AtlasReader.ATLAS_SIZE)
        {
            picker.SelectCell(next.X, next.Y);
            e.Use();
            return;
        }
        base.OnMove(e);
    }
}
