/*
 * Exercises the skin editor scene end to end: its tools, undo and redo, the colour picker, and
 * mouse, touch, keyboard and gamepad input. The constructor loads the scene afresh for each test
 * and Dispose closes it. Some tests call the editor directly through Paint or DoAction; others
 * inject device input and step the host so that a frame handles it. Both routes are judged mainly
 * by the pixels of the current sprite's texture and by the undo and redo stacks. Grid cells count
 * y upward from the bottom, while texture rows and screen pixels count downward.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using GloamKnights.SkinEditor;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;
using Mode = GloamKnights.SkinEditor.SkinEditorManager.Mode;

namespace Game.Tests.SkinEditor;

/// <summary>The editor scene as the player gets it, driven headless at 1280 × 720.</summary>
public sealed class SkinEditorTests : IDisposable
{
    private static readonly Color Red = new(0x8a, 0x24, 0x33);
    private static readonly Color Blue = new(0x3b, 0x6f, 0xa8);
    /// <summary>The palette's top-left colour, where the picker starts ("outline").</summary>
    private static readonly Color Outline = new(0x14, 0x0f, 0x1c);

    private readonly HeadlessHost host = new();
    private readonly TestDataFolder data = new("editor");
    private readonly InjectedDevices devices;

    public SkinEditorTests()
    {
        // The devices need the host's runtime, which a field initializer could not reach. The data
        // folder is already configured by then, so the scene loads against the test's own folder.
        devices = new InjectedDevices(host.Runtime);
        host.LoadScene(SkinEditorScene.Name, SkinEditorScene.Build);
        host.Step(2);
    }

    public void Dispose()
    {
        // The scene is closed before its data folder is deleted.
        EditorSceneCleanup.Close(host);
        data.Dispose();
    }

    /// <summary>
    /// These read the static instances on every use, so they work only once the scene has loaded.
    /// </summary>
    private static SkinEditorManager Editor => SkinEditorManager.instance!;
    private static UndoRedo Stacks => UndoRedo.instance!;
    private static Color Pixel(int x, int y) => Editor.GetColorPixel(x, y);

    /// <summary>Screen pixel at the middle of a grid cell: the grid spans x 70…670 and y 60…660 (y down).</summary>
    private static Vector2 CellOnScreen(int x, int y) => new(70 + (x + 0.5f) * 50, 660 - (y + 0.5f) * 50);

    /// <summary>
    /// The press and the release each get a frame of their own, so two calls with the same key
    /// count as two separate presses.
    /// </summary>
    private void Key(Keys key)
    {
        devices.Press(key);
        host.Step();
        devices.Release(key);
        host.Step();
    }

    /// <summary>
    /// Goes straight to the editor with a grid cell and a colour, bypassing the pointer, the
    /// selected brush and the current mode.
    /// </summary>
    private void Paint(int x, int y, Color c) => Editor.DoAction(new Vector2(x, y), c, Mode.Paint, false, false);

    [Fact]
    public void The_editor_plays_the_menu_theme()
    {
        var music = GloamKnights.Hud.Audio.Audio_Manager.Instance!.backgroundMusicSource!;
        Assert.Equal(GloamKnights.Foundation.Content.MusicLibrary.MenuTheme, music.Clip?.Name);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_editor_opens_on_a_transparent_copy_of_the_blank_skin_with_the_brush_greyed()
    {
        Assert.Equal(Mode.Paint, Editor.mode);
        Assert.False(Editor.paintBtn!.Interactable);
        Assert.True(Editor.removeBtn!.Interactable && Editor.fillBtn!.Interactable && Editor.pickColorBtn!.Interactable);
        // Edits must land on a copy: painting on the default skin's own texture would change the
        // blank that the editor starts from.
        Assert.NotSame(Editor.defaultSkinToEdit!.Texture, Editor.CurrentSprite!.Texture);
        Assert.Equal((12, 12), (Editor.CurrentSprite.Texture.Width, Editor.CurrentSprite.Texture.Height));
        Assert.All(Editor.CurrentSprite.Texture.GetPixels(), p => Assert.Equal(0, p.A));
        Assert.False(Stacks.undoButton!.Interactable || Stacks.redoButton!.Interactable);

        // The button of the current tool is the one that is greyed. Mode number 2 greys fill and
        // frees the brush.
        Editor.SetMode(2);
        Assert.True(Editor.paintBtn.Interactable);
        Assert.False(Editor.fillBtn.Interactable);
    }

    [Fact]
    public void Painting_a_cell_twice_records_one_undo_and_erasing_a_clear_pixel_records_nothing()
    {
        // The second paint finds the pixel already red, so it must not add an undo step that would
        // appear to do nothing.
        Paint(3, 4, Red);
        Paint(3, 4, Red);
        Assert.Single(Stacks.undoActions);
        // Pixel (0, 0) is the texture's bottom-left: stored in the last row.
        Assert.Equal(Red, Editor.CurrentSprite!.Texture.GetPixel(3, 11 - 4));

        // A transparent pixel with colour channels left over still reads as clear.
        Editor.CurrentSprite.Texture.SetPixel(5, 11 - 5, new Color(200, 10, 10, 0));
        // The stored pixel is (200, 10, 10, 0). Erasing it records nothing because alpha 0 alone
        // makes it clear, and reading it back gives the one clear colour.
        Editor.DoAction(new Vector2(5, 5), Red, Mode.Remove, false, false);
        Assert.Single(Stacks.undoActions);
        Assert.Equal(SkinColors.Clear, Pixel(5, 5));
    }

    [Fact]
    public void A_fill_covers_every_connected_clear_pixel_whatever_its_channels_and_stops_at_diagonals()
    {
        var texture = Editor.CurrentSprite!.Texture;
        // A red wall down column 6; clear pixels on both sides keep stray colour channels.
        for (int y = 0; y < 12; y++) Paint(6, y, Red);
        // Cell (2, 2) lies inside the region to be filled and must turn blue. Cell (9, 9) lies
        // behind the wall and must still read as clear.
        texture.SetPixel(2, 11 - 2, new Color(50, 60, 70, 0));
        texture.SetPixel(9, 11 - 9, new Color(1, 2, 3, 0));
        // Drops the twelve undo steps of the wall, so that the count below sees only the fill.
        Stacks.ClearActions();

        Editor.DoAction(new Vector2(0, 0), Blue, Mode.Fill, false, false);

        // The wall splits the grid into 72 blue cells on the left, 12 red ones in column 6 and 60
        // clear ones on the right.
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 12; x++)
                Assert.Equal(x < 6 ? Blue : x == 6 ? Red : SkinColors.Clear, Pixel(x, y));
        Assert.Single(Stacks.undoActions);

        // Diagonal neighbours do not join a region.
        Stacks.undoActions.Pop()();
        // Running the popped undo step has cleared the left side again. These three cells and the
        // wall at (6, 6) now close off (5, 6) on its four sides, while its diagonal neighbours (4,
        // 5) and (4, 7) stay clear.
        Paint(5, 5, Red); Paint(5, 7, Red); Paint(4, 6, Red);
        var region = Editor.GetSurroundingPixels(new Vector2(5, 6), SkinColors.Clear);
        Assert.Equal(new[] { new Point(5, 6) }, region);
        // The order matters too: the walk goes right as far as it can first. A breadth-first walk
        // would reach (0, 1) before (2, 0).
        var depthFirst = Editor.GetSurroundingPixels(new Vector2(0, 0), SkinColors.Clear);
        Assert.Equal(new[] { new Point(0, 0), new Point(1, 0), new Point(2, 0) }, depthFirst.Take(3));
    }

    [Theory]
    [InlineData(-1, 3)]
    [InlineData(12, 3)]
    [InlineData(3, 12)]
    public void Tools_off_the_grid_change_and_record_nothing(int x, int y)
    {
        // Valid cells run from 0 to 11 on both axes, so -1 and 12 are the nearest misses. They
        // must be ignored without an exception, a changed pixel or an undo step.
        Editor.DoAction(new Vector2(x, y), Red, Mode.Paint, false, false);
        Editor.DoAction(new Vector2(x, y), Red, Mode.Fill, false, false);
        Assert.Empty(Stacks.undoActions);
        Assert.All(Editor.CurrentSprite!.Texture.GetPixels(), p => Assert.Equal(0, p.A));
    }

    [Fact]
    public void A_fill_on_its_own_colour_does_nothing_and_undoing_a_fill_restores_the_region()
    {
        // The region already has the fill colour, so there is nothing to change and nothing to
        // undo.
        Editor.DoAction(new Vector2(1, 1), SkinColors.Clear, Mode.Fill, false, false);
        Assert.Empty(Stacks.undoActions);

        // The red cell is not part of the clear region, so the fill flows round it to (11, 11).
        // One undo then clears the other 143 cells and leaves the red one alone.
        Paint(0, 0, Red);
        Editor.DoAction(new Vector2(4, 4), Blue, Mode.Fill, false, false);
        Assert.Equal(Blue, Pixel(11, 11));
        Stacks.Undo();
        Assert.Equal(SkinColors.Clear, Pixel(11, 11));
        Assert.Equal(Red, Pixel(0, 0));
        Stacks.Redo();
        Assert.Equal(Blue, Pixel(11, 11));
    }

    [Fact]
    public void Paint_paint_undo_undo_redo_redo_restores_both_pixels_and_keeps_the_buttons_true()
    {
        Stacks.Undo();
        Stacks.Redo(); // empty stacks: nothing happens

        Paint(1, 1, Red);
        Paint(2, 2, Blue);
        // Steps come back newest first: blue at (2, 2) goes before red at (1, 1).
        Stacks.Undo();
        Assert.Equal(SkinColors.Clear, Pixel(2, 2));
        Assert.Equal(Red, Pixel(1, 1));
        Stacks.Undo();
        Assert.Equal(SkinColors.Clear, Pixel(1, 1));
        Assert.False(Stacks.undoButton!.Interactable);
        Assert.True(Stacks.redoButton!.Interactable);

        // Redo replays in the order of painting, so red returns first, and each redo puts its step
        // back on the undo stack. That is why two undo steps are counted at the end.
        Stacks.Redo();
        Assert.Equal(Red, Pixel(1, 1));
        Assert.Equal(SkinColors.Clear, Pixel(2, 2));
        Assert.True(Stacks.undoButton.Interactable);
        Assert.Single(Stacks.redoActions); // a redo does not clear the redo stack
        Stacks.Redo();
        Assert.Equal(Blue, Pixel(2, 2));
        Assert.False(Stacks.redoButton.Interactable);
        Assert.Equal(2, Stacks.undoActions.Count);
    }

    [Fact]
    public void A_new_paint_by_the_pointer_after_an_undo_clears_the_redo_stack()
    {
        Paint(1, 1, Red);
        Stacks.Undo();
        Assert.Single(Stacks.redoActions);
        // The undone steps belong to a picture that this new paint has replaced, so they must no
        // longer be available to redo.
        Editor.PointerClick(4, 4);
        Assert.Empty(Stacks.redoActions);
        Assert.False(Stacks.redoButton!.Interactable);
    }

    [Fact]
    public void The_picker_starts_top_left_and_picks_from_the_grid_exactly_or_not_at_all()
    {
        var picker = ColorPicker.instance!;
        Assert.Equal(Outline, ColorPicker.selectedColor);
        // Palette rows count upward from the bottom, so the top-left cell of the 8 × 8 palette is
        // (0, 7).
        Assert.Equal(new Point(0, 7), picker.SelectedCell);

        // Picking a clear pixel changes nothing.
        Editor.DoAction(new Vector2(0, 0), default, Mode.PickColor, false, false);
        Assert.Equal(Outline, ColorPicker.selectedColor);

        // A colour the palette lacks becomes the brush exactly, with the marker on cell (0, 0).
        var odd = new Color(1, 2, 3, 255);
        Paint(0, 0, odd);
        Editor.DoAction(new Vector2(0, 0), default, Mode.PickColor, false, false);
        Assert.Equal(odd, ColorPicker.selectedColor);
        // Here the marker and the brush disagree: (0, 0) is only a fallback position, and the
        // click below must paint the picked colour, not that cell's.
        Assert.Equal(new Point(0, 0), picker.SelectedCell);
        Editor.PointerClick(5, 5);
        Assert.Equal(odd, Pixel(5, 5));

        // A palette colour moves the marker to its cell.
        Paint(1, 1, Red);
        Editor.DoAction(new Vector2(1, 1), default, Mode.PickColor, false, false);
        // The expected cell is looked up in the palette texture itself, so the test does not
        // depend on where this red is placed.
        Assert.Equal(AtlasReader.GetColorIndexFromAtlas(picker.palleteImg!.Sprite!.Texture, Red), picker.SelectedCell);
    }

    [Fact]
    public void The_palette_edges_choose_the_last_column_and_row_and_the_marker_sits_in_the_cell()
    {
        var picker = ColorPicker.instance!;
        var r = picker.palleteRect!.Rect;
        // At the far edges the position is the full width or height, and 8/8 of the palette would
        // give index 8. The result has to be held to 7.
        picker.SelectColor(r.Right, r.Bottom + r.Height); // the right and top edges themselves
        Assert.Equal(new Point(7, 7), picker.SelectedCell);
        picker.SelectColor(r.X - 50, r.Y - 50);           // beyond the bottom-left corner
        Assert.Equal(new Point(0, 0), picker.SelectedCell);
        Assert.Equal(new Color(0, 0, 0), ColorPicker.selectedColor); // "black" starts the bottom row

        // The marker's middle is the cell's middle.
        picker.SelectCell(3, 5);
        // One cell size serves both axes, so the palette is taken to be square. Cell (3, 5) has
        // its middle 3.5 cells from the left and 5.5 from the bottom.
        var cell = r.Width / 8;
        var expected = new Vector2(r.X + 3.5f * cell, r.Y + 5.5f * cell);
        var selectorPivot = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f) + picker.selector!.AnchoredPosition;
        Assert.Equal(expected, selectorPivot);
    }

    [Fact]
    public void Clicking_the_palette_on_screen_chooses_the_cell_under_the_pointer()
    {
        var picker = ColorPicker.instance!;
        // The screen rectangle counts y downward, so the height is added first and 1.5 cells are
        // taken off to reach the middle of row 1.
        var screen = picker.palleteRect!.ScreenRect;
        // One cell right of the left edge, one cell up from the bottom.
        var at = new Vector2(screen.X + screen.Width * 1.5f / 8, screen.Y + screen.Height - screen.Height * 1.5f / 8);
        devices.Click(at);
        host.Step(2);
        Assert.Equal(new Point(1, 1), picker.SelectedCell);
    }

    [Fact]
    public void A_press_paints_at_once_and_a_drag_paints_only_after_moving_more_than_a_pixel()
    {
        devices.MoveMouse(CellOnScreen(2, 3));
        devices.MouseDown();
        host.Step();
        Assert.Equal(Outline, Pixel(2, 3));

        // Wiping the pixel directly leaves the undo stack alone. If the editor sampled this cell
        // again, the brush colour would reappear.
        Editor.CurrentSprite!.Texture.SetPixel(2, 11 - 3, Color.Transparent);
        devices.MoveMouse(CellOnScreen(2, 3) + new Vector2(1, 0));
        host.Step();
        Assert.Equal(SkinColors.Clear, Pixel(2, 3)); // within one pixel: no sample

        // The jump to column 7 is one sample, so the whole gesture leaves two undo steps: the
        // press and this move.
        devices.MoveMouse(CellOnScreen(7, 3));
        host.Step();
        Assert.Equal(Outline, Pixel(7, 3));
        devices.MouseUp();
        host.Step();
        Assert.Equal(2, Stacks.undoActions.Count);
    }

    [Fact]
    public void The_pointer_off_the_grid_or_over_a_shown_panel_paints_nothing()
    {
        // The grid starts at x 70, so x 40 is just left of it at mid height.
        devices.MoveMouse(new Vector2(40, 360));
        devices.MouseDown();
        host.Step();
        devices.MouseUp();
        host.Step();
        Assert.Empty(Stacks.undoActions);

        var panel = new GameObject("Panel");
        Editor.menus = new[] { panel };
        devices.MoveMouse(CellOnScreen(4, 4));
        devices.MouseDown();
        host.Step();
        devices.MouseUp();
        host.Step();
        Assert.Empty(Stacks.undoActions);
        // With the panel hidden, the same press at the same spot paints, which shows that the
        // panel was what blocked it before.
        panel.SetActive(false);
        devices.MouseDown();
        host.Step();
        Assert.Single(Stacks.undoActions);
    }

    [Fact]
    public void A_press_that_starts_on_the_panel_never_paints_while_dragged_onto_the_grid()
    {
        var palette = ColorPicker.instance!.palleteRect!.ScreenRect;
        devices.MoveMouse(new Vector2(palette.X + 10, palette.Y + 10));
        devices.MouseDown();
        host.Step();
        // Drags across all twelve columns with a frame at each, so any one of them could expose a
        // stray paint.
        for (int x = 11; x >= 0; x--)
        {
            devices.MoveMouse(CellOnScreen(x, 6));
            host.Step();
        }
        devices.MouseUp();
        host.Step();

        // A touch lands and moves in the same frames as its position.
        devices.TouchDown(2, new Vector2(palette.X + 10, palette.Y + 10));
        host.Step();
        devices.TouchMove(2, CellOnScreen(4, 4));
        host.Step();
        devices.TouchUp(2, CellOnScreen(4, 4));
        host.Step();
        // One check covers both gestures, the mouse drag and the touch drag.
        Assert.Empty(Stacks.undoActions);
    }

    [Fact]
    public void A_touch_paints_like_the_mouse()
    {
        // No move comes first: the touch brings its own position, and the cell must be painted
        // from that.
        devices.TouchDown(1, CellOnScreen(9, 9));
        host.Step();
        devices.TouchUp(1, CellOnScreen(9, 9));
        host.Step();
        Assert.Equal(Outline, Pixel(9, 9));
    }

    [Fact]
    public void The_keyboard_moves_a_cursor_over_the_grid_and_enter_paints_there()
    {
        Key(Keys.Right); // nothing selected yet: the grid takes the selection
        var cursor = GameObject.FindObjectOfType<GridCursor>()!;
        Assert.True(cursor.IsSelected);
        // Read after the selecting key press, so the checks are relative and do not depend on the
        // cell where the cursor starts.
        var start = cursor.Cell;
        Key(Keys.Right);
        Key(Keys.Up);
        Assert.Equal(new Point(start.X + 1, start.Y + 1), cursor.Cell);
        Key(Keys.Enter);
        Assert.Equal(Outline, Pixel(cursor.Cell.X, cursor.Cell.Y));
    }

    [Fact]
    public void A_pad_moves_the_grid_cursor_with_the_d_pad_and_paints_with_the_south_button()
    {
        var pad = devices.AddGamepad();
        // The new pad gets a frame before its first button press.
        host.Step();
        void Press(GamepadButton b)
        {
            devices.Press(pad, b);
            host.Step();
            devices.Release(pad, b);
            host.Step();
        }
        Press(GamepadButton.DpadLeft); // takes the selection
        var cursor = GameObject.FindObjectOfType<GridCursor>()!;
        var start = cursor.Cell;
        Press(GamepadButton.DpadLeft);
        Press(GamepadButton.DpadDown);
        Assert.Equal(new Point(start.X - 1, start.Y - 1), cursor.Cell);
        Press(GamepadButton.South);
        Assert.Equal(Outline, Pixel(start.X - 1, start.Y - 1));
        // Moving the cursor records nothing; only the South button adds a step.
        Assert.Single(Stacks.undoActions);
    }

    [Fact]
    public void Moving_past_the_grid_edge_leaves_for_the_panel_and_the_palette_takes_arrows_as_cells()
    {
        Key(Keys.Right);
        var cursor = GameObject.FindObjectOfType<GridCursor>()!;
        while (cursor.Cell.X < 11) Key(Keys.Right);
        // The cursor is now in column 11, the last one, so one more step right has no cell to go
        // to and gives up the selection.
        Key(Keys.Right);
        Assert.False(cursor.IsSelected);

        var palette = GameObject.FindObjectOfType<PaletteCursor>()!;
        palette.Select();
        var picker = ColorPicker.instance!;
        // The marker starts at (0, 7), goes right to (1, 7) and down to (1, 6). The brush must
        // follow it.
        Key(Keys.Right);
        Key(Keys.Down);
        Assert.Equal(new Point(1, 6), picker.SelectedCell);
        Assert.Equal(AtlasReader.GetColorFromAtlas(picker.palleteImg!.Sprite!.Texture, 1, 6), ColorPicker.selectedColor);
    }

    /// <summary>
    /// Each unequal pair differs by 1 in a single channel, so any tolerance would fail, as would
    /// treating alpha 0 and alpha 1 as the same.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 30, 255, 10, 20, 30, 255, true)]
    [InlineData(10, 20, 30, 255, 11, 20, 30, 255, false)]
    [InlineData(10, 20, 30, 255, 10, 20, 30, 254, false)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 0, true)]
    [InlineData(0, 0, 0, 0, 0, 0, 0, 1, false)]
    public void Colours_are_equal_only_when_every_channel_matches_at_eight_bits(int r1, int g1, int b1, int a1, int r2, int g2, int b2, int a2, bool equal)
        => Assert.Equal(equal, SkinColors.AreEqual(new Color(r1, g1, b1, a1), new Color(r2, g2, b2, a2)));

    [Fact]
    public void Without_a_picker_the_brush_is_opaque_white()
    {
        // The selected colour is static and is still read when no picker exists, so it needs a
        // fallback. The click then proves that painting works with it.
        EngineObject.Destroy(ColorPicker.instance!.GameObject);
        host.Step();
        Assert.Equal(Color.White, ColorPicker.selectedColor);
        Editor.PointerClick(0, 0);
        Assert.Equal(Color.White, Pixel(0, 0));
    }
}
