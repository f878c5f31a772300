using Engine;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace GloamKnights.Progression;

/// <summary>
/// The skin grid list's view: rows of four cells in a scrolling container as tall as every row, but only the rows
/// in view have cells, a small pool rebound to other skins as the list scrolls, so two thousand skins open and
/// scroll as cheaply as eight. The keys and a pad move a focus through every skin (Left/Right along the list, Up/Down
/// a row), the list scrolls to keep it in view, and the bar at the side shows where the view is.
/// </summary>
public class SkinGridView : Behaviour
{
    public const float Padding = 10f, CellSize = 280f, CellSpacing = 20f;

    public ScrollRect? scroll;
    public RectTransform? content, viewport;
    /// <summary>The bar's track and the thumb inside it (anchored at the track's top).</summary>
    public RectTransform? barTrack, barThumb;
    /// <summary>The pool: enough cells for every row that can show at once, and one row more.</summary>
    public readonly List<SkinListButton> cells = new();
    public Func<int, (Engine.Rendering.Sprite? Sprite, string Name)>? skinAt;
    /// <summary>Where Up from the top row goes (the close button).</summary>
    public Selectable? exitUp;

    private int count;
    private int focus;
    private int boundFirstRow = -1, boundCount = -1;
    private float shownThumb = -1, shownThumbSize = -1;

    public static int Columns => Skin_Manager.ListColumns;
    public static float RowHeight => Skin_Manager.ListRowHeight;

    /// <summary>The skin the focus is on.</summary>
    public int Focus => focus;

    /// <summary>The first and last skin with a cell in view now.</summary>
    public (int First, int Last) InView
    {
        get
        {
            var (first, last) = RowsInView();
            return (first * Columns, Math.Min(count, (last + 1) * Columns) - 1);
        }
    }

    /// <summary>Shows <paramref name="skins"/> skins with the focus on <paramref name="focusOn"/>, scrolled to it.</summary>
    public void Show(int skins, int focusOn)
    {
        SetCount(skins);
        focus = Math.Clamp(focusOn, 0, Math.Max(0, count - 1));
        if (scroll is not null) scroll.NormalizedPosition = new Vector2(0, 1);
        ScrollToFocus();
        Bind();
        SelectFocus();
    }

    /// <summary>The catalogue grew (skins arriving while the list is open): the container and the cells follow.</summary>
    public void SetCount(int skins)
    {
        count = Math.Max(0, skins);
        if (content is not null)
        {
            int rows = (count + Columns - 1) / Columns;
            content.SizeDelta = new Vector2(content.SizeDelta.X, RowHeight * rows);
        }
        boundCount = -1;
    }

    /// <summary>Moves the focus one skin (Left/Right, on along the rows) or one row (Up/Down); false at an edge.</summary>
    public bool MoveFocus(MoveDirection direction)
    {
        if (count == 0) return false;
        if (direction == MoveDirection.Up && focus < Columns && exitUp is not null && exitUp.IsInteractable())
        {
            exitUp.Select();
            return true;
        }
        int next = direction switch
        {
            MoveDirection.Left => focus - 1,
            MoveDirection.Right => focus + 1,
            MoveDirection.Up => focus - Columns,
            // Down from a row above a shorter last row lands on that row's last skin.
            MoveDirection.Down => focus / Columns < (count - 1) / Columns ? Math.Min(focus + Columns, count - 1) : -1,
            _ => -1,
        };
        if (next < 0 || next >= count) return false;
        focus = next;
        ScrollToFocus();
        Bind();
        SelectFocus();
        return true;
    }

    public override void LateUpdate()
    {
        Bind();
        ShowBar();
    }

    // --- scrolling and binding -----------------------------------------------------------------------------------------

    private float Offset => content?.AnchoredPosition.Y ?? 0f;
    private float ViewHeight => viewport?.Rect.Height ?? RowHeight;

    private (int First, int Last) RowsInView()
    {
        float offset = MathF.Max(0f, Offset);
        int first = (int)(offset / RowHeight);
        int last = (int)((offset + ViewHeight - 1f) / RowHeight);
        return (first, last);
    }

    private void ScrollToFocus()
    {
        if (content is null) return;
        float top = focus / Columns * RowHeight, bottom = top + RowHeight;
        float offset = Offset;
        if (top < offset) offset = top;
        else if (bottom > offset + ViewHeight) offset = bottom - ViewHeight;
        float most = MathF.Max(0f, content.SizeDelta.Y - ViewHeight);
        content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Math.Clamp(offset, 0f, most));
    }

    // Rebinds the pool only when the rows in view or the catalogue changed: an idle open list costs nothing here.
    private void Bind()
    {
        if (skinAt is null) return;
        int firstRow = RowsInView().First;
        if (firstRow == boundFirstRow && count == boundCount) return;
        boundFirstRow = firstRow;
        boundCount = count;
        for (int k = 0; k < cells.Count; k++)
        {
            var cell = cells[k];
            int index = firstRow * Columns + k;
            if (index >= count)
            {
                cell.skinIndex = -1;
                cell.GameObject.SetActive(false);
                continue;
            }
            var (sprite, name) = skinAt(index);
            if (cell.skinIndex != index || !cell.GameObject.ActiveSelf) cell.SetSkin(sprite, name, index);
            var rt = RectTransform.Of(cell.GameObject);
            rt.AnchoredPosition = new Vector2(Padding + index % Columns * (CellSize + CellSpacing), -(Padding + index / Columns * RowHeight));
        }
        // Scrolled by the wheel or a drag past the focus: the focus stays on a skin in view.
        if (FocusedCell() is not null)
        {
            var (first, last) = InView;
            if (count > 0) focus = Math.Clamp(focus, first, Math.Max(first, last));
            SelectFocus();
        }
    }

    private SkinListButton? FocusedCell()
    {
        var selected = EventSystem.Current?.CurrentSelectedGameObject;
        if (selected is null) return null;
        for (int k = 0; k < cells.Count; k++) if (cells[k].GameObject == selected) return cells[k];
        return null;
    }

    private void SelectFocus()
    {
        for (int k = 0; k < cells.Count; k++)
        {
            if (cells[k].skinIndex != focus || !cells[k].GameObject.ActiveSelf) continue;
            if (EventSystem.Current is { } events && events.CurrentSelectedGameObject != cells[k].GameObject)
                events.SetSelectedGameObject(cells[k].GameObject);
            return;
        }
    }

    // The thumb's height is the share of the list in view, its place how far down the view is.
    private void ShowBar()
    {
        if (barTrack is null || barThumb is null || content is null) return;
        float track = barTrack.Rect.Height, total = MathF.Max(content.SizeDelta.Y, 1f), view = ViewHeight;
        float size = total <= view ? track : MathF.Max(24f, track * view / total);
        float most = MathF.Max(0f, total - view);
        float at = most <= 0 ? 0 : (track - size) * Math.Clamp(Offset / most, 0f, 1f);
        if (size == shownThumbSize && at == shownThumb) return;
        shownThumbSize = size;
        shownThumb = at;
        barThumb.SizeDelta = new Vector2(barThumb.SizeDelta.X, size);
        barThumb.AnchoredPosition = new Vector2(barThumb.AnchoredPosition.X, -at);
        barTrack.GameObject.SetActive(total > view);
    }
}
