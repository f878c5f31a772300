/*
 * Checks which control gets a mouse or touch press, and how buttons change state and run their
 * listeners. Each test builds its own scene and uses the Click and Tap helpers, or sets the raw
 * input fields and steps the scene after each change. Helper positions are in canvas units with y
 * up; raw mouse positions are window points with y down, which ScreenPoint supplies. Results are
 * click counts, listener logs and selection states.
 */
using Engine.UI;
using Microsoft.Xna.Framework;

namespace Engine.Tests.UI;

public class PointerTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void OverlappingButtonsClickOnlyTheTopOne(bool separateCanvases, bool touch)
    {
        using var ui = new UiScene();
        var log = new List<string>();
        Button bottom, top;
        if (separateCanvases)
        {
            // The higher sort order wins even though its canvas was made first.
            var high = ui.Canvas("high", sortOrder: 5);
            var low = ui.Canvas("low", sortOrder: 0);
            top = UiScene.Button("top", high.Transform, 300, 300);
            bottom = UiScene.Button("bottom", low.Transform, 300, 300);
        }
        else
        {
            var c = ui.Canvas();
            bottom = UiScene.Button("bottom", c.Transform, 300, 300);
            top = UiScene.Button("top", c.Transform, 320, 300);   // later sibling draws over the earlier one
        }
        bottom.OnClick.AddListener(() => log.Add("bottom"));
        top.OnClick.AddListener(() => log.Add("top"));
        ui.Step();

        // The point 310 is 10 from both centres when they share a canvas, so it lies on both
        // buttons and only the drawing order decides.
        if (touch) ui.Tap(3, 310, 300); else ui.Click(310, 300);
        Assert.Equal(new[] { "top" }, log);

        // Where only the bottom one lies, it gets the click.
        if (!separateCanvases)
        {
            // The point 255 is 45 left of the bottom button's centre but 65 left of the top one's,
            // so it hits only the bottom one. The check depends on the helper's default button
            // width.
            if (touch) ui.Tap(4, 255, 300); else ui.Click(255, 300);
            Assert.Equal(new[] { "top", "bottom" }, log);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void GroupThatDoesNotBlockRaycastsLetsClicksThrough(bool blocks, bool reachesButton)
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        int clicks = 0;
        UiScene.Button("under", c.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        // The cover spans the whole 1280 × 720 canvas and is a later sibling, so it lies in front
        // of the button.
        var cover = UiScene.Element("cover", c.Transform, 640, 360, 1280, 720);
        cover.AddComponent<Image>();
        var group = cover.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;
        // The cover is invisible in both cases, so opacity does not decide the outcome: with
        // BlocksRaycasts on, even an unseen group stops the click.
        group.Alpha = 0;
        ui.Step();

        ui.Click(300, 300);
        Assert.Equal(reachesButton ? 1 : 0, clicks);
        ui.Tap(1, 300, 300);
        // One mouse click and one tap have been made by now, so 2 means that both kinds of pointer
        // got through.
        Assert.Equal(reachesButton ? 2 : 0, clicks);
    }

    [Fact]
    public void NonInteractableGroupGreysItsButtonsAndSwallowsTheirClicks()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        int clicks = 0;
        var b = UiScene.Button("b", c.Transform, 300, 300);
        b.OnClick.AddListener(() => clicks++);
        // The button's own Interactable stays untouched; the disabled state comes from the group
        // on the canvas above it.
        var group = c.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Step();

        ui.Click(300, 300);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Disabled, b.CurrentState);
        Assert.Equal(ColorBlock.Default.Disabled, b.TargetGraphic!.StateTint);

        group.Interactable = true;
        ui.Click(300, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ReleasingAwayFromThePressedButtonDoesNotClick()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        int clicks = 0;
        UiScene.Button("b", c.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        ui.Input.MousePosition = UiScene.ScreenPoint(300, 300);
        ui.Input.MouseLeftPressed = true;
        ui.Step();
        // The pointer leaves while the button is held and is released over empty space. Each
        // change gets its own step, so press, drag and release are seen as separate frames.
        ui.Input.MousePosition = UiScene.ScreenPoint(600, 600);
        ui.Step();
        ui.Input.MouseLeftPressed = false;
        ui.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void HoverAndPressChangeTheLook()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var b = UiScene.Button("b", c.Transform, 300, 300);
        ui.Input.MousePosition = UiScene.ScreenPoint(300, 300);
        ui.Step();
        Assert.Equal(SelectionState.Highlighted, b.CurrentState);
        Assert.Equal(ColorBlock.Default.Highlighted, b.TargetGraphic!.StateTint);
        ui.Input.MouseLeftPressed = true;
        ui.Step();
        Assert.Equal(SelectionState.Pressed, b.CurrentState);
        ui.Input.MouseLeftPressed = false;
        // The pointer moves away in the same step as the release, so hovering no longer applies
        // and the selection left by the press shows.
        ui.Input.MousePosition = UiScene.ScreenPoint(900, 300);
        ui.Step();
        Assert.Equal(SelectionState.Selected, b.CurrentState);   // clicked controls keep the selection
        ui.Click(900, 600);                                        // clicking empty space drops it
        Assert.Equal(SelectionState.Normal, b.CurrentState);
        Assert.Null(ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void ClicksWorkWhileTheGameIsPaused()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        int clicks = 0;
        UiScene.Button("b", c.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        // The helper's press and release must work without scaled time moving on.
        Time.TimeScale = 0;
        ui.Click(300, 300);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ListenerListsCanBeClearedAndRefilledAndRunInOrder()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var b = UiScene.Button("b", c.Transform, 300, 300);
        var log = new List<string>();
        b.OnClick.AddListener(() => log.Add("old"));
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(() => log.Add("action"));
        // An exception in one listener may neither escape from the click nor stop the later ones,
        // so "close" must still be logged.
        b.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        b.OnClick.AddListener(() => log.Add("close"));
        ui.Step();
        ui.Click(300, 300);
        Assert.Equal(new[] { "action", "close" }, log);

        b.Interactable = false;
        ui.Click(300, 300);
        // Pressing from code obeys Interactable just as a pointer click does, so the log stays at
        // two entries.
        b.Press();
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void CopiedButtonStartsWithItsOwnEmptyListenerList()
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        var b = UiScene.Button("template", c.Transform, 300, 300);
        int original = 0, copy = 0;
        b.OnClick.AddListener(() => original++);
        // The listener is added to the original before copying. If the copy took it along or
        // shared the list, the counts would not be one each.
        var clone = EngineObject.Instantiate(b.GameObject, Vector2.Zero, 0, c.Transform).GetComponent<Button>()!;
        clone.OnClick.AddListener(() => copy++);
        clone.Press();
        b.Press();
        Assert.Equal((1, 1), (original, copy));
    }

    [Fact]
    public void LetterboxedViewportShiftsPointersIntoTheCanvas()
    {
        using var ui = new UiScene();
        // The 1280 wide viewport is centred in a 1600 wide window, leaving (1600 - 1280) / 2 = 160
        // on each side. It is set before the canvas is made, and the canvas takes the viewport's
        // size, not the window's.
        Screen.Set(1600, 720, new Rectangle(160, 0, 1280, 720), false);   // bars left and right
        var c = ui.Canvas();
        int clicks = 0;
        UiScene.Button("b", c.Transform, 300, 300).OnClick.AddListener(() => clicks++);
        Assert.Equal(new Vector2(1280, 720), c.CanvasSize);
        ui.Input.MousePosition = new Vector2(160 + 300, 720 - 300);
        ui.Input.MouseLeftPressed = true;
        ui.Step();
        ui.Input.MouseLeftPressed = false;
        ui.Step();
        Assert.Equal(1, clicks);
        // Window x 300 is canvas x 300 - 160 = 140, which is 160 left of the button's centre.
        ui.Click(300, 300);                       // the same window point without the bar offset misses
        Assert.Equal(1, clicks);
    }
}
