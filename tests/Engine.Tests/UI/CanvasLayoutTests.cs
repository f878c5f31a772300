/*
 * Checks where canvas elements end up for given window sizes, anchors, transforms and grid
 * settings. Each test opens a UiScene, takes a canvas from it, sets up RectTransforms and compares
 * the resulting rectangles with numbers worked out by hand. Canvas space has y pointing up, while
 * screen rectangles count y down from the top of the window.
 */
using Engine.Rendering;
using Engine.UI;
using Microsoft.Xna.Framework;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio, 1024 / 720 = 1.4222. In between they
    /// blend as powers: ratios 2 and 1 at 0.5 give the square root of 2, not 1.5. Integer scaling
    /// rounds 1.5 down to 1 and doesn't go below 1, even at 600 / 1280.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0f, false, 1f)]
    [InlineData(1920, 1080, 0f, false, 1.5f)]
    [InlineData(640, 360, 0f, false, 0.5f)]
    [InlineData(1280, 1024, 0f, false, 1f)]
    [InlineData(1280, 1024, 1f, false, 1.4222f)]
    [InlineData(2560, 720, 0.5f, false, 1.4142f)]
    [InlineData(1920, 1080, 0f, true, 1f)]
    [InlineData(2560, 1440, 0f, true, 2f)]
    [InlineData(600, 300, 0f, true, 1f)]
    public void ScalesWithTheWindow(int w, int h, float match, bool integer, float expected)
    {
        using var ui = new UiScene(w, h);
        var c = ui.Canvas();
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        c.ReferenceResolution = new Vector2(1280, 720);
        c.MatchWidthOrHeight = match;
        c.IntegerScale = integer;
        Assert.Equal(expected, c.ScaleFactor, 3);
        Assert.Equal(new Vector2(w, h) / c.ScaleFactor, c.CanvasSize);
    }

    [Theory]
    [InlineData(1280, 720, 1170, 10, 100, 40)]
    [InlineData(1920, 1080, 1755, 15, 150, 60)]
    [InlineData(640, 360, 585, 5, 50, 20)]
    public void CornerAnchoredElementFollowsTheWindowCorner(int w, int h, float x, float y, float rw, float rh)
    {
        using var ui = new UiScene(w, h);
        var c = ui.Canvas();
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        var go = new GameObject("corner", c.Transform);
        var rt = RectTransform.Of(go);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        // Negative on both axes, so 10 units left and down from the top right corner. At 1280 by
        // 720 x is 1280 - 10 - 100 = 1170; at scale 1.5 all four numbers grow by half.
        rt.AnchoredPosition = new Vector2(-10, -10);
        rt.SizeDelta = new Vector2(100, 40);
        var r = rt.ScreenRect;
        Assert.Equal(new[] { x, y, rw, rh }, new[] { r.X, r.Y, r.Width, r.Height }, new ToleranceComparer(0.01f));
    }

    [Fact]
    public void StretchedChildFollowsAnchorsPivotScaleAndRotation()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var panel = UiScene.Element("panel", c.Transform, 640, 360, 400, 200);   // 440..840 × 260..460 (y up)
        var child = new GameObject("child", panel.Transform);
        var rt = RectTransform.Of(child);
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(0.5f, 1);
        // The anchors span the panel's left half, 200 by 200, and SizeDelta is added to that span,
        // which leaves 180 by 180.
        rt.SizeDelta = new Vector2(-20, -20);          // 10 in from each edge
        Assert.Equal(new Vector2(180, 180), rt.Size);
        var r = rt.CanvasRect;
        Assert.Equal(new[] { 450f, 270f, 180f, 180f }, new[] { r.X, r.Y, r.Width, r.Height }, new ToleranceComparer(0.01f));

        panel.Transform.LocalScale = new Vector2(2, 2);  // about the panel's centre (640, 360)
        // Distances from the centre double: 640 - 2 * 190 = 260 and 360 - 2 * 90 = 180.
        r = rt.CanvasRect;
        Assert.Equal(new[] { 260f, 180f, 360f, 360f }, new[] { r.X, r.Y, r.Width, r.Height }, new ToleranceComparer(0.01f));

        panel.Transform.LocalScale = Vector2.One;
        panel.Transform.LocalRotation = 90;             // a quarter turn counter-clockwise about the centre
        var p = RectTransform.Of(panel);
        Assert.True(p.ContainsScreenPoint(UiScene.ScreenPoint(640, 550)));   // 190 above the centre: inside once turned
        Assert.False(p.ContainsScreenPoint(UiScene.ScreenPoint(820, 360)));  // 180 to the right: outside once turned
    }

    [Fact]
    public void GridPlacesCellsRowByRowAndFitsItsHeight()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var content = UiScene.Element("content", c.Transform, 640, 360, 330, 10);
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        grid.FitContent = true;
        var items = Enumerable.Range(0, 7).Select(i => UiScene.Element("item" + i, content.Transform, 0, 0, 1, 1)).ToList();
        // Sizes and positions are read only after this pass has run the grid. The width 330 less
        // 10 padding is 320, exactly three cells of 100 and two gaps of 10, so seven items fill
        // three rows.
        c.UpdateLayout();
        Assert.Equal(3, grid.ColumnCount);
        Assert.Equal(5 + 3 * 50 + 2 * 5 + 5, RectTransform.Of(content).Size.Y);
        var top = RectTransform.Of(content).CanvasRect;
        var r4 = RectTransform.Of(items[4]).CanvasRect;  // row 1, column 1
        Assert.Equal(top.X + 5 + 110, r4.X, 2);
        // Y points up, so Bottom, the larger y, is the upper edge. Padding 5, one row step of 55
        // and the cell height 50 lead down to the cell's lower edge.
        Assert.Equal(top.Bottom - 5 - 55 - 50, r4.Y, 2);
        Assert.Equal(new Vector2(100, 50), RectTransform.Of(items[6]).Size);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so the
        /// hash is constant.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}
