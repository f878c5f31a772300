/*
 * Checks that running and drawing a settled UI allocates no managed memory. Both tests build their
 * widgets, run 120 warm-up frames and then compare GC.GetAllocatedBytesForCurrentThread before and
 * after 600 more. Each frame is a Step followed by a DrawOverlay into NullDraw, so input, layout
 * and drawing are all inside the measurement. The counter covers the calling thread alone, and
 * whatever a frame does there, test code included, counts towards the total.
 */
using Engine.Rendering;
using Engine.Tests.Text;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework;
using UiText = Engine.UI.Text;

namespace Engine.Tests.UI;

public class SteadyStateUiTests
{
    /// <summary>
    /// Counts calls in a plain int. A recorder that stored calls in a list would allocate as the
    /// list grew and spoil the measurement.
    /// </summary>
    private sealed class NullDraw : IDraw2D
    {
        public int Calls;
        public Vector2 ScreenSize => new(1280, 720);
        public void DrawTexture(Texture t, Rectangle s, RectangleF d, Color c, float r = 0, Vector2 o = default, bool fx = false, bool fy = false) => Calls++;
        public void FillRectangle(RectangleF d, Color c, float r = 0, Vector2 o = default) => Calls++;
        public void SetClip(RectangleF? clip) { }
    }

    [Fact]
    public void AMenuBeingHoveredNavigatedAndDrawnAllocatesNothing()
    {
        using var ui = new UiScene();
        // The labels below get no font of their own, so the default has to be set.
        BitmapFont.Default = FontFiles.Font;
        var c = ui.Canvas();
        var buttons = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            var b = UiScene.Button("b" + i, c.Transform, 300, 600 - i * 60, 200, 40);
            var label = UiScene.Label(b.Transform, "Opción " + i, 200, 40);
            label.HorizontalAlignment = HorizontalAlignment.Center;
            label.VerticalAlignment = VerticalAlignment.Middle;
            buttons.Add(b);
        }
        var bar = UiScene.Element("bar", c.Transform, 900, 600, 200, 200).AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.6f;
        var view = UiScene.Element("view", c.Transform, 900, 250, 200, 200);
        view.AddComponent<Image>();
        var content = RectTransform.Of(new GameObject("content", view.Transform));
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(60, 60);
        grid.FitContent = true;
        for (int i = 0; i < 12; i++) UiScene.Button("cell" + i, content.Transform, 0, 0);
        view.AddComponent<ScrollRect>().Content = content;
        var draw = new NullDraw();
        buttons[0].Select();

        // Called directly and never turned into a delegate, so the captured variables need no heap
        // closure. The pointer pattern repeats after 280 frames (40 columns, 7 rows), and the
        // direction flips every 20.
        void Frame(int i)
        {
            ui.Input.MousePosition = new Vector2(200 + (i % 40) * 5, 100 + (i % 7) * 60);
            ui.Input.Navigate = (i / 20) % 2 == 0 ? new Vector2(0, -1) : new Vector2(0, 1);
            ui.Step();
            c.DrawOverlay(draw);
        }

        // Lets one-time costs such as first-use caches and buffers happen before counting starts.
        for (int i = 0; i < 120; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Restarts at 0 and runs past 280, so it also visits pointer positions the 120 warm-up
        // frames never reached.
        for (int i = 0; i < 600; i++) Frame(i);
        // Taken before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: a canvas that drew nothing would also allocate nothing.
        Assert.True(draw.Calls > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AFocusedFieldBlinkingItsCaretAllocatesNothing()
    {
        using var ui = new UiScene();
        BitmapFont.Default = FontFiles.Font;
        var c = ui.Canvas();
        var go = UiScene.Element("field", c.Transform, 300, 300, 200, 30);
        go.AddComponent<Image>();
        var label = new GameObject("text", go.Transform).AddComponent<UiText>();
        label.RectTransform.Stretch();
        var field = go.AddComponent<InputField>();
        field.TextComponent = label;
        field.Text = "Ñandú";
        ui.Step();
        field.ActivateInputField();
        var draw = new NullDraw();

        // The caret switches its image on and off twice a second: a switch must not allocate.
        for (int i = 0; i < 120; i++) { ui.Step(); c.DrawOverlay(draw); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // At 60 frames a second this is ten seconds, so the caret switches many times inside the
        // measured stretch.
        for (int i = 0; i < 600; i++) { ui.Step(); c.DrawOverlay(draw); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the field was still being edited, since the result says nothing about the
        // caret if focus was lost on the way.
        Assert.True(field.IsFocused);
        Assert.Equal(0, allocated);
    }
}
