using Engine;
using Engine.Rendering;
using Engine.UI;
using GloamKnights.Foundation;
using Microsoft.Xna.Framework;

namespace GloamKnights.SkinEditor;

/// <summary>
/// Holds the skin being painted and carries out the four tools on it. Cells are (x, y) with (0, 0) the bottom-left
/// pixel. Every change records the action that reverses it on <see cref="UndoRedo"/>; a change that leaves every
/// pixel as it was records nothing.
/// </summary>
public class SkinEditorManager : Behaviour
{
    public enum Mode { Paint = 0, Remove = 1, Fill = 2, PickColor = 3 }

    public const int GridSize = 12;

    private static SkinEditorManager? slot;
    public static SkinEditorManager? instance => Singleton.Live(slot);

    /// <summary>A stored skin to open; kept for the rest of the run so later visits open it again.</summary>
    public static SkinData? skinDataToLoad;
    static SkinEditorManager() => Singleton.ClearWhenRunEnds(() =>
    {
        slot = null;
        skinDataToLoad = null;
    });

    public InputField? skinNameInput;
    public Sprite? defaultSkinToEdit;
    public SpriteRenderer? skinRenderer;
    public Button? removeBtn, paintBtn, fillBtn, pickColorBtn;
    /// <summary>The editor's panels: while any is shown, pointer input on the grid is ignored.</summary>
    public GameObject[] menus = Array.Empty<GameObject>();
    public Mode mode;

    /// <summary>Runs after every change the player makes with a tool and every picked colour (not for undo and redo,
    /// which have their own sound); the editor's sounds listen here.</summary>
    public event Action<Mode>? Changed;

    public override void Awake() => Singleton.Claim(ref slot, this, ManagerLifetime.LastWins);

    public override void Start()
    {
        mode = Mode.Paint;
        UpdateButtonState();
        LoadSkin(skinDataToLoad is null);
    }

    public void SetMode(int modeIndex)
    {
        if (modeIndex < 0 || modeIndex > (int)Mode.PickColor) { Log.Warning($"No editor tool {modeIndex}"); return; }
        mode = (Mode)modeIndex;
        UpdateButtonState();
    }

    /// <summary>Greys the active tool's button.</summary>
    public void UpdateButtonState()
    {
        if (paintBtn is not null) paintBtn.Interactable = mode != Mode.Paint;
        if (removeBtn is not null) removeBtn.Interactable = mode != Mode.Remove;
        if (fillBtn is not null) fillBtn.Interactable = mode != Mode.Fill;
        if (pickColorBtn is not null) pickColorBtn.Interactable = mode != Mode.PickColor;
    }

    /// <summary>Shows a fresh copy of the blank skin (true) or of the stored skin to load (false): the editor always
    /// paints on its own texture.</summary>
    public void LoadSkin(bool defaultSk)
    {
        if (skinRenderer is null) { Log.Warning("The skin editor has no renderer to show the skin on"); return; }
        var source = defaultSk ? defaultSkinToEdit : TransformSkinData();
        if (source is null) { Log.Warning("The skin editor has no blank skin to edit"); return; }
        skinRenderer.Sprite = source.Copy(copyTexture: true);
    }

    /// <summary>A sprite built from <see cref="skinDataToLoad"/> on the blank skin (whose name goes into the name
    /// field), or the blank skin itself when there is none or it does not fit.</summary>
    public Sprite? TransformSkinData()
    {
        if (skinDataToLoad is null || defaultSkinToEdit is null) return defaultSkinToEdit;
        var colors = GetColorsFromSkinData();
        var sprite = SkinExporter.ConvertToSprite(defaultSkinToEdit, colors, skinDataToLoad.name);
        if (skinNameInput is not null) skinNameInput.Text = skinDataToLoad.name;
        return sprite;
    }

    /// <summary>The stored skin's pixels as colours (bottom row first), or the blank skin's.</summary>
    public Color[] GetColorsFromSkinData()
    {
        var blank = defaultSkinToEdit?.Texture;
        int expected = blank is null ? GridSize * GridSize : blank.Width * blank.Height;
        if (skinDataToLoad is { } data && data.pixels.Length == expected) return SkinExporter.TransformSerialColors(data.pixels);
        if (skinDataToLoad is not null)
            Log.Warning($"Skin '{skinDataToLoad.name}' holds {skinDataToLoad.pixels.Length} pixels, not {expected}; the blank skin opens instead");
        return blank?.GetPixelsBottomUp() ?? new Color[expected];
    }

    public bool AreAnyMenusActive()
    {
        foreach (var m in menus)
            if (m && m.ActiveSelf) return true;
        return false;
    }

    /// <summary>Applies the current tool at a cell with the picker's colour, unless a panel is shown.</summary>
    public void PointerClick(float x, float y)
    {
        if (AreAnyMenusActive()) return;
        DoAction(new Vector2(x, y), ColorPicker.selectedColor, mode, isUndoing: false, isSourceUndoRedo: false);
    }

    /// <summary>One tool step at <paramref name="pos"/>; records the step's reversal (on the redo stack while undoing,
    /// else on the undo stack, emptying the redo stack first unless the step itself came from undo or redo).</summary>
    public void DoAction(Vector2 pos, Color colour, Mode actionMode, bool isUndoing, bool isSourceUndoRedo)
    {
        var old = GetColorPixel(pos.X, pos.Y);
        switch (actionMode)
        {
            case Mode.Remove:
                colour = SkinColors.Clear;
                break;
            case Mode.Fill:
                if (SkinColors.AreEqual(old, colour)) return;
                var region = GetSurroundingPixels(pos, old);
                if (region.Count > 0) DoFill(region, old, colour, isUndoing, isSourceUndoRedo);
                return;
            case Mode.PickColor:
                if (old.A == 0) return;
                ColorPicker.instance?.SelectColor(old);
                Changed?.Invoke(Mode.PickColor);
                return;
        }
        if (!Paint(pos, colour)) return;
        if (!isSourceUndoRedo) Changed?.Invoke(actionMode);
        Record(() => DoAction(pos, old, Mode.Paint, !isUndoing, isSourceUndoRedo: true), isUndoing, isSourceUndoRedo);
    }

    /// <summary>Sets one pixel and uploads the texture; false when it already had that colour.</summary>
    public bool Paint(Vector2 pos, Color colour)
    {
        var texture = Texture;
        int x = (int)pos.X, y = (int)pos.Y;
        if (texture is null || x < 0 || y < 0 || x >= texture.Width || y >= texture.Height) return false;
        if (SkinColors.AreEqual(GetColorPixel(pos.X, pos.Y), colour)) return false;
        texture.SetPixel(x, texture.Height - 1 - y, colour);
        texture.Apply();
        return true;
    }

    /// <summary>The pixel at a cell; every fully transparent pixel reads as (0, 0, 0, 0).</summary>
    public Color GetColorPixel(float x, float y)
    {
        var texture = Texture;
        if (texture is null) return SkinColors.Clear;
        int px = (int)x, py = (int)y;
        var c = texture.GetPixel(px, texture.Height - 1 - py);
        return c.A == 0 ? SkinColors.Clear : c;
    }

    /// <summary>The 4-connected region of pixels equal to <paramref name="target"/> around the start cell, in
    /// depth-first order (right, left, up, down); empty when the start cell is off the grid or differs.</summary>
    public List<Point> GetSurroundingPixels(Vector2 pos, Color target)
    {
        var region = new List<Point>();
        var seen = new bool[GridSize * GridSize];
        Visit((int)pos.X, (int)pos.Y, target, region, seen);
        return region;
    }

    private void Visit(int x, int y, Color target, List<Point> region, bool[] seen)
    {
        if ((uint)x >= GridSize || (uint)y >= GridSize) return;
        if (seen[y * GridSize + x] || !SkinColors.AreEqual(GetColorPixel(x, y), target)) return;
        seen[y * GridSize + x] = true;
        region.Add(new Point(x, y));
        Visit(x + 1, y, target, region, seen);
        Visit(x - 1, y, target, region, seen);
        Visit(x, y + 1, target, region, seen);
        Visit(x, y - 1, target, region, seen);
    }

    /// <summary>Paints a region and records its reversal (the same cells back to the old colour), always.</summary>
    public void DoFill(List<Point> list, Color oldColor, Color newColor, bool isUndo, bool isSourceUndo)
    {
        foreach (var p in list) Paint(new Vector2(p.X, p.Y), newColor);
        if (!isSourceUndo) Changed?.Invoke(Mode.Fill);
        Record(() => DoFill(list, newColor, oldColor, !isUndo, isSourceUndo: true), isUndo, isSourceUndo);
    }

    private static void Record(Action reversal, bool isUndoing, bool isSourceUndoRedo)
    {
        var stacks = UndoRedo.instance;
        if (stacks is null) return;
        if (isUndoing) { stacks.AddRedoAction(reversal); return; }
        if (!isSourceUndoRedo) stacks.ClearRedoActions();
        stacks.AddUndoAction(reversal);
    }

    private Texture? Texture => skinRenderer?.Sprite?.Texture;

    /// <summary>The sprite the editor shows (what save and export store).</summary>
    public Sprite? CurrentSprite => skinRenderer?.Sprite;
}
