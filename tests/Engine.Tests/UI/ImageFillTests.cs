/*
 * Checks how a filled UI image is cut down when it is drawn, by rendering a canvas into a
 * recording draw target and comparing the recorded rectangles with worked values. Each test takes
 * a fresh scene from Setup, sets the fill properties, draws the overlay and reads the recorded
 * calls. Elements are placed with y up while recorded rectangles have y down, so expected values
 * are in the flipped space. The discarded using variable disposes the scene when the test ends.
 */
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace Engine.Tests.UI;

public class ImageFillTests
{
    // A 100 × 100 flat image whose screen rectangle is x 100..200, y 100..200 (y down).
    private static (UiScene ui, Canvas canvas, Image image) Setup()
    {
        var ui = new UiScene();
        var c = ui.Canvas();
        // The centre is given with y up, so 720 - 150 puts it 150 below the top edge of the
        // screen.
        var go = UiScene.Element("img", c.Transform, 150, 720 - 150, 100, 100);
        var img = go.AddComponent<Image>();
        img.Type = ImageType.Filled;
        return (ui, c, img);
    }

    /// <summary>
    /// Builds the union of the recorded destinations from their extreme edges. Min and Max throw on
    /// an empty list, so at least one call must have been recorded.
    /// </summary>
    private static RectangleF Bounds(RecordingDraw2D d)
    {
        float l = d.Calls.Min(c => c.dest.Left), t = d.Calls.Min(c => c.dest.Top);
        return new RectangleF(l, t, d.Calls.Max(c => c.dest.Right) - l, d.Calls.Max(c => c.dest.Bottom) - t);
    }

    /// <summary>
    /// Origin 0 keeps the left or bottom end, origin 1 the right or top one. For 0.3 from the right
    /// the strip starts at 200 - 30 = 170; for 0.25 from the bottom it starts at 200 - 25 = 175.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 100, 100, 30, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 170, 100, 30, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 100, 175, 100, 25)]
    [InlineData(FillMethod.Vertical, 1, 0.25f, 100, 100, 100, 25)]
    [InlineData(FillMethod.Horizontal, 0, 1f, 100, 100, 100, 100)]
    public void LinearFillCoversTheFilledPart(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var (ui, c, img) = Setup();
        using var _ = ui;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        Assert.Single(d.Calls);
        Assert.Equal(new RectangleF(x, y, w, h), d.Calls[0].dest);
    }

    [Theory]
    // amount, origin, clockwise, expected bounds (screen, y down), expected area fraction
    [InlineData(0.25f, 2, true, 150, 100, 50, 50, 0.25f)]    // from 12 o'clock clockwise: top-right quarter
    [InlineData(0.25f, 2, false, 100, 100, 50, 50, 0.25f)]   // counter-clockwise: top-left quarter
    [InlineData(0.5f, 0, true, 100, 100, 50, 100, 0.5f)]     // from 6 o'clock clockwise: the left half
    [InlineData(0.5f, 1, true, 100, 150, 100, 50, 0.5f)]     // from 3 o'clock clockwise: the bottom half
    [InlineData(1f, 0, true, 100, 100, 100, 100, 1f)]
    public void RadialFillSweepsFromItsOrigin(float amount, int origin, bool clockwise, float x, float y, float w, float h, float areaFraction)
    {
        var (ui, c, img) = Setup();
        using var _ = ui;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        var b = Bounds(d);
        // The sweep is drawn in cells, so its edges are approximate: the size may fall 2 short but
        // exceed by only 1, and a quarter's area may lie between 2400 and 2600.
        Assert.InRange(b.X, x - 1, x + 1);
        Assert.InRange(b.Y, y - 1, y + 1);
        Assert.InRange(b.Width, w - 2, w + 1);
        Assert.InRange(b.Height, h - 2, h + 1);
        Assert.InRange(d.Area(), 10000 * areaFraction * 0.96f, 10000 * areaFraction * 1.04f);
        // Each row of cells is drawn in at most two runs.
        Assert.True(d.Calls.Count <= 2 * Image.RadialCells);
    }

    [Fact]
    public void EmptyFillDrawsNothingAndAmountsAreClamped()
    {
        var (ui, c, img) = Setup();
        using var _ = ui;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = -3;
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        Assert.Empty(d.Calls);
        img.FillAmount = 7;
        Assert.Equal(1f, img.FillAmount);
    }

    [Fact]
    public void SpriteFillCutsTheSourceRectangleToo()
    {
        var (ui, c, img) = Setup();
        using var _ = ui;
        var tex = new Texture(20, 10);
        img.Sprite = new Sprite(tex, new Rectangle(0, 0, 20, 10), new Vector2(0.5f, 0.5f));
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = 1;
        img.FillAmount = 0.5f;
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        // Half from the right keeps source columns 10 to 20 and screen x 150 to 200, so the
        // picture is cut and not squeezed.
        Assert.Equal(new Rectangle(10, 0, 10, 10), d.Calls.Single().source);
        Assert.Equal(new RectangleF(150, 100, 50, 100), d.Calls[0].dest);
    }

    [Fact]
    public void GroupOpacityMultipliesAndZeroHidesTheSubtree()
    {
        var (ui, c, img) = Setup();
        using var _ = ui;
        img.Type = ImageType.Simple;
        // The group sits on the canvas object, so its opacity has to reach the image from an
        // ancestor.
        var group = c.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var d = new RecordingDraw2D();
        c.DrawOverlay(d);
        // 255 * 0.5 is 127.5, and 128 is expected, so truncating the product would fail here.
        Assert.Equal(128, d.Calls.Single().color.A);
        group.Alpha = 0;
        d.Calls.Clear();
        c.DrawOverlay(d);
        Assert.Empty(d.Calls);
    }
}
