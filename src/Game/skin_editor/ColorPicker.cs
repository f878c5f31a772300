using Engine;
using Engine.UI;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>
/// The painting colour, chosen on the 8 × 8 palette picture by a click or tap, by the keyboard or pad (see
/// <see cref="PaletteCursor"/>), or by the pick-colour tool. A marker sits on the chosen cell.
/// </summary>
public class ColorPicker : Behaviour, IPointerClickHandler
{
    private static ColorPicker? slot;
    static ColorPicker() => Singleton.ClearWhenRunEnds(() => slot = null);
    public static ColorPicker? instance => Singleton.Live(slot);

    public Image? palleteImg;
    public RectTransform? palleteRect;
    public RectTransform? selector;
    /// <summary>Markers at the palette's bottom-left and top-right corners, children of the palette.</summary>
    public RectTransform? leftDown;
    public RectTransform? rightUp;
    public Color selected = Color.White;

    /// <summary>The cell the marker shows (the palette cursor moves from here).</summary>
    public Point SelectedCell { get; private set; }

    /// <summary>The live picker's colour; opaque white when the scene has none.</summary>
    public static Color selectedColor => instance?.selected ?? Color.White;

    public override void Start()
    {
        Singleton.Claim(ref slot, this, ManagerLifetime.LastWins);
        var ld = Corner(leftDown);
        var ru = Corner(rightUp);
        SelectColor(ld.X + 0.1f, ru.Y - 0.1f);
    }

    public void OnPointerClick(PointerEventData e) => OnClickColor(e);

    /// <summary>A click or tap on the palette, turned into a point of the palette's own space.</summary>
    public void OnClickColor(PointerEventData e)
    {
        if (palleteRect is null || !palleteRect.ScreenToLocal(e.Position, out var local)) return;
        SelectColor(local.X, local.Y);
    }

    /// <summary>Chooses the cell under a point of the palette's space; points past an edge choose the edge cell.</summary>
    public void SelectColor(float x, float y)
    {
        var ld = Corner(leftDown);
        var ru = Corner(rightUp);
        int cx = CellAlong(x, ld.X, ru.X), cy = CellAlong(y, ld.Y, ru.Y);
        if (Atlas is { } atlas) selected = AtlasReader.GetColorFromAtlas(atlas, cx, cy);
        MoveSelector(cx, cy);
    }

    /// <summary>Makes <paramref name="color"/> the selection, even when the palette lacks it (the marker then goes to
    /// cell (0, 0)).</summary>
    public void SelectColor(Color color)
    {
        selected = color;
        var cell = Atlas is { } atlas ? AtlasReader.GetColorIndexFromAtlas(atlas, color) : new Point(-1, -1);
        MoveSelector(Math.Clamp(cell.X, 0, AtlasReader.ATLAS_SIZE), Math.Clamp(cell.Y, 0, AtlasReader.ATLAS_SIZE));
    }

    /// <summary>Chooses cell (x, y) directly (keyboard and pad).</summary>
    public void SelectCell(int x, int y)
    {
        x = Math.Clamp(x, 0, AtlasReader.ATLAS_SIZE - 1);
        y = Math.Clamp(y, 0, AtlasReader.ATLAS_SIZE - 1);
        if (Atlas is { } atlas) selected = AtlasReader.GetColorFromAtlas(atlas, x, y);
        MoveSelector(x, y);
    }

    /// <summary>Puts the marker in the middle of cell (cx, cy).</summary>
    public void MoveSelector(float cx, float cy)
    {
        SelectedCell = new Point((int)cx, (int)cy);
        if (selector is null || palleteRect is null) return;
        float half = palleteRect.Size.X * 0.125f * 0.5f;
        var ld = Corner(leftDown);
        var ru = Corner(rightUp);
        var local = new Vector2(
            ld.X + Math.Clamp(cx * 0.125f, 0f, 1f) * (ru.X - ld.X) + half,
            ld.Y + Math.Clamp(cy * 0.125f, 0f, 1f) * (ru.Y - ld.Y) + half);
        PlaceInPalette(selector, local);
    }

    private Engine.Rendering.Texture? Atlas => palleteImg?.Sprite?.Texture;

    private static int CellAlong(float v, float min, float max)
    {
        float t = max == min ? 0f : Math.Clamp((v - min) / (max - min), 0f, 1f);
        return Math.Min((int)MathF.Floor(t * AtlasReader.ATLAS_SIZE), AtlasReader.ATLAS_SIZE - 1);
    }

    /// <summary>A marker's pivot in the palette's own space (pivot at the origin).</summary>
    private Vector2 Corner(RectTransform? marker)
    {
        if (marker is null || palleteRect is null) return Vector2.Zero;
        var r = palleteRect.Rect;
        return new Vector2(r.X + r.Width * marker.AnchorMin.X, r.Y + r.Height * marker.AnchorMin.Y) + marker.AnchoredPosition;
    }

    private void PlaceInPalette(RectTransform child, Vector2 local)
    {
        var r = palleteRect!.Rect;
        child.AnchoredPosition = local - new Vector2(r.X + r.Width * child.AnchorMin.X, r.Y + r.Height * child.AnchorMin.Y);
    }
}
