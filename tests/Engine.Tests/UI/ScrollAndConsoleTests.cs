/*
 * Drives scroll lists, pixel text and the debug console through a headless UiScene, then checks
 * positions, clicks and recorded draw calls. A test sets fields on ui.Input and calls Step,
 * because input only takes effect when a frame runs. The scroll tests share the list built by
 * List, while the drawing tests hand a RecordingDraw2D to DrawOverlay and inspect its Calls.
 * Screen size, the default font and the log are static state, so each scene is disposed at the end
 * of its test to put the screen back to 1280 × 720.
 */
using Engine.Rendering;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    // A 200 × 200 viewport centred at (300, 300) holding a two-column grid of 20 buttons 90 × 40 (10 rows).
    private static (UiScene ui, ScrollRect scroll, RectTransform content, List<Button> items) List()
    {
        var ui = new UiScene();
        var c = ui.Canvas();
        var view = UiScene.Element("view", c.Transform, 300, 300, 200, 200);
        view.AddComponent<Image>().Color = Color.Transparent;
        var contentGo = new GameObject("content", view.Transform);
        var content = RectTransform.Of(contentGo);
        // Anchored along the viewport's top edge with a top pivot, so AnchoredPosition.Y is 0 at
        // the head of the list and grows as the content moves up.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var grid = contentGo.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(90, 40);
        grid.Spacing = new Vector2(10, 10);
        grid.Columns = 2;
        // The grid sets the content's height itself: 10 rows × 40 plus 9 gaps × 10 is 490, which
        // leaves 290 to scroll past the 200-high viewport.
        grid.FitContent = true;
        var items = new List<Button>();
        for (int i = 0; i < 20; i++) items.Add(UiScene.Button("item" + i, contentGo.Transform, 0, 0));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        // Without inertia the content stops where the pointer leaves it, so the tests can compare
        // exact offsets.
        scroll.Inertia = false;
        // Callers read sizes and screen positions as soon as they get the tuple, so one frame runs
        // first to lay out the grid.
        ui.Step();
        return (ui, scroll, content, items);
    }

    [Fact]
    public void DraggingTheListScrollsAndDoesNotClickTheButtonUnderTheFinger()
    {
        var (ui, scroll, content, items) = List();
        using var _ = ui;
        int clicks = 0;
        items[0].OnClick.AddListener(() => clicks++);
        Assert.Equal(490, content.Size.Y);
        Assert.Equal(1, scroll.NormalizedPosition.Y);

        // The viewport spans 200 to 400 both ways, so the first 90 × 40 cell has its centre at x
        // 200 + 45 and y 400 - 20.
        ui.Input.MousePosition = UiScene.ScreenPoint(245, 380);       // on item 0
        ui.Input.MouseLeftPressed = true;
        ui.Step();
        ui.Input.MousePosition = UiScene.ScreenPoint(245, 480);       // drag 100 up
        ui.Step();
        ui.Input.MouseLeftPressed = false;
        ui.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(100, content.AnchoredPosition.Y, 2);
        // NormalizedPosition.Y runs from 1 at the top to 0 at the end of the 290 range, so 100
        // scrolled gives about 0.655.
        Assert.Equal(1 - 100f / 290f, scroll.NormalizedPosition.Y, 3);

        // Dragging far past the end stops at the last row.
        ui.Input.MousePosition = UiScene.ScreenPoint(245, 300);
        ui.Input.MouseLeftPressed = true;
        ui.Step();
        // A 1000-unit drag on top of the 100 already scrolled would reach 1100, but the offset is
        // held at 290.
        ui.Input.MousePosition = UiScene.ScreenPoint(245, 1300);
        ui.Step();
        ui.Input.MouseLeftPressed = false;
        ui.Step();
        Assert.Equal(290, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void WheelScrollsAndAClickWithoutDraggingStillPresses()
    {
        var (ui, scroll, content, items) = List();
        using var _ = ui;
        int clicks = 0;
        items[2].OnClick.AddListener(() => clicks++);
        ui.Input.MousePosition = UiScene.ScreenPoint(300, 300);
        ui.Input.ScrollDelta = new Vector2(0, -2);                      // towards the player: further down the list
        ui.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        // Back to the top, because the click below aims at where item 2 sits in an unscrolled
        // list: 400 - 50 - 20 = 330.
        scroll.NormalizedPosition = new Vector2(0, 1);
        ui.Step();
        ui.Click(245, 330);                                              // item 2: second row, left
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerOutsideTheViewportMissesHiddenItems()
    {
        var (ui, _, _, items) = List();
        using var _ = ui;
        int clicks = 0;
        items[8].OnClick.AddListener(() => clicks++);                   // row 4: below the viewport's bottom edge
        ui.Step();
        // Row 4 has its centre at y 180, which is 20 under the viewport's bottom edge at 200. The
        // button is laid out there, yet a click must not reach it.
        ui.Click(245, 380 - 4 * 50);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void NavigatingDownTheListKeepsTheSelectionInView()
    {
        var (ui, scroll, content, items) = List();
        using var _ = ui;
        items[0].Select();
        // Navigate holds the direction for one frame and releases it for the next, so these are
        // five separate moves. Each goes down one row of two items, from item 0 to item 10.
        for (int i = 0; i < 5; i++) ui.Navigate(new Vector2(0, -1));
        Assert.Equal(items[10].GameObject, ui.Events.CurrentSelected);
        var item = items[10].RectTransform.CanvasRect;
        var view = scroll.ViewRect.CanvasRect;
        // Item 10 lies 250 to 290 below the top of the content, so the list must have scrolled by
        // at least 90 to show it whole. The 0.01 absorbs float rounding.
        Assert.True(item.Y >= view.Y - 0.01f && item.Bottom <= view.Bottom + 0.01f, $"item {item} outside {view}");
    }
}

public class TextDrawingTests
{
    /// <summary>
    /// The expected pixel is the canvas scale times FontScale, as a whole number: at 2560 × 1440
    /// the scale is 2, and 2 × 2 gives 4.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1, 1)]
    [InlineData(1920, 1080, 1, 2)]   // 1.5 canvas scale rounds to whole 2-pixel glyph pixels
    [InlineData(2560, 1440, 2, 4)]
    public void GlyphPixelsAreWholeScreenPixels(int w, int h, int fontScale, int pixel)
    {
        using var ui = new UiScene(w, h);
        var c = ui.Canvas();
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var t = UiScene.Label(c.Transform, "Hola", 200, 40);
        t.Font = FontFiles.Font;
        t.FontScale = fontScale;
        // Create the recorder after the scene: it copies Screen's size when constructed, and the
        // scene's constructor is what sets that size.
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        // One call per letter of "Hola".
        Assert.Equal(4, d.Calls.Count);
        Assert.All(d.Calls, call =>
        {
            Assert.Equal(call.source.Width * pixel, call.dest.Width);
            Assert.Equal(call.source.Height * pixel, call.dest.Height);
            Assert.Equal(MathF.Round(call.dest.X), call.dest.X);
        });
    }

    [Fact]
    public void WrappedLabelReportsItsLinesAndTintsWithItsColour()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var t = UiScene.Label(c.Transform, "No tienes conexión a internet!", 100, 60);
        t.Font = FontFiles.Font;
        t.Wrap = true;
        t.Color = new Color(200, 40, 40);
        Assert.Equal(2, t.LineCount);   // "No tienes conexión" / "a internet!"
        Assert.True(t.PreferredSize.X <= 100);
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        Assert.All(d.Calls, call => Assert.Equal(t.Color, call.color));
        // Label puts its centre at half its width, so the text box starts at x 0 and its right
        // edge is at 100.
        Assert.All(d.Calls, call => Assert.InRange(call.dest.Right, 0, 100.01f));
    }
}

public class DebugConsoleTests
{
    [Fact]
    public void ListsRecentLinesInLevelColoursAndToggles()
    {
        using var ui = new UiScene();
        BitmapFont.Default = FontFiles.Font;
        var console = new GameObject("console").AddComponent<DebugConsole>();
        console.Capacity = 3;
        console.Scale = 1;
        // Drops lines logged earlier, so the capacity check counts only the four below.
        console.Clear();
        Log.Info("uno");
        Log.Warning("dos");
        Log.Error("tres");
        Log.Info("cuatro");
        // Logged lines reach the console when a frame runs. Four arrive with room for three, so
        // "uno" is dropped and index 0 is the oldest line kept.
        ui.Step();
        Assert.Equal(3, console.LineCount);
        Assert.Equal("dos", console.GetLine(0).Text);
        Assert.Equal("cuatro", console.GetLine(2).Text);

        var d = new RecordingDraw2D();
        console.DrawOverlay(d);
        // The first call is not a log line and is skipped. The comparison relies on Distinct
        // giving colours in the order they first appear.
        var colours = d.Calls.Skip(1).Select(c => c.color).Distinct().ToList();
        // Drawn from the newest line at the bottom upwards.
        Assert.Equal(new[] { console.InfoColor, console.ErrorColor, console.WarningColor }, colours);

        console.Toggle();
        d.Calls.Clear();
        console.DrawOverlay(d);
        Assert.Empty(d.Calls);
        Assert.False(console.Visible);
        // Shown again first, so that the next check proves an inactive object hides the console,
        // not the earlier Toggle.
        console.Show();
        console.GameObject.SetActive(false);
        Assert.False(console.Visible);
        Assert.DoesNotContain(console, OverlayRegistry.Of(ui.Host.Runtime).Drawers);
    }

    [Fact]
    public void ToggleKeyFlipsIt()
    {
        using var ui = new UiScene();
        var devices = new Engine.Input.InjectedDevices(ui.Host.Runtime);
        var console = new GameObject("console").AddComponent<DebugConsole>();
        ui.Step();
        devices.Press(Microsoft.Xna.Framework.Input.Keys.F1);
        ui.Step(3);
        Assert.False(console.Shown);
        // The key goes up for a frame so that the next Press counts as a new one and flips the
        // console back.
        devices.Release(Microsoft.Xna.Framework.Input.Keys.F1);
        ui.Step();
        devices.Press(Microsoft.Xna.Framework.Input.Keys.F1);
        ui.Step();
        Assert.True(console.Shown);
    }

    [Fact]
    public async Task LinesFromOtherThreadsArriveOnTheNextFrame()
    {
        using var ui = new UiScene();
        var console = new GameObject("console").AddComponent<DebugConsole>();
        console.Clear();
        await Task.Run(() => Log.Warning("desde otro hilo"));
        // The line is already logged but not yet listed: the console takes it in during Step, not
        // on the logging thread.
        Assert.Equal(0, console.LineCount);
        ui.Step();
        Assert.Equal("desde otro hilo", console.GetLine(console.LineCount - 1).Text);
    }
}
