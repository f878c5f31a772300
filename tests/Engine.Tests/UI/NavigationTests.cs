/*
 * Checks how directional, submit and cancel input moves and uses the selection among UI controls.
 * Most tests take the four-button layout from Menu, select a control or leave none selected, send
 * input through the scene helper and compare the event system's current selection. The key-repeat
 * test builds a longer column of its own, and the two focus-frame tests compare recorded draw
 * calls before and after selecting. Directions and positions both have y up.
 */
using Engine.UI;
using Microsoft.Xna.Framework;

namespace Engine.Tests.UI;

public class NavigationTests
{
    private static readonly Vector2 Up = new(0, 1), Down = new(0, -1), Left = new(-1, 0), Right = new(1, 0);

    // A column of three buttons and one to the right of the middle one.
    private static (UiScene ui, Button top, Button middle, Button bottom, Button side) Menu()
    {
        var ui = new UiScene();
        var c = ui.Canvas();
        var top = UiScene.Button("top", c.Transform, 300, 500);
        var middle = UiScene.Button("middle", c.Transform, 300, 400);
        var bottom = UiScene.Button("bottom", c.Transform, 300, 300);
        // The side button is 10 higher than the middle one, so moving right has to accept a target
        // that is not exactly level.
        var side = UiScene.Button("side", c.Transform, 600, 410);
        ui.Step();
        return (ui, top, middle, bottom, side);
    }

    [Fact]
    public void MovesBetweenButtonsByPositionAndSubmitsTheSelectedOne()
    {
        var (ui, top, middle, bottom, side) = Menu();
        using var _ = ui;
        Time.TimeScale = 0;   // menus work on a paused game
        var log = new List<string>();
        foreach (var b in new[] { top, middle, bottom, side }) { var n = b.Name; b.OnClick.AddListener(() => log.Add(n)); }

        ui.Navigate(Down);                       // nothing selected: the top-left control is taken first
        Assert.Equal(top.GameObject, ui.Events.CurrentSelected);
        ui.Navigate(Down);
        Assert.Equal(middle.GameObject, ui.Events.CurrentSelected);
        ui.Navigate(Down);
        ui.Navigate(Down);                       // nothing further down: stays
        Assert.Equal(bottom.GameObject, ui.Events.CurrentSelected);
        ui.Navigate(Up);
        ui.Navigate(Right);
        Assert.Equal(side.GameObject, ui.Events.CurrentSelected);
        Assert.Equal(SelectionState.Selected, side.CurrentState);
        // Submitting on side, moving left to middle and submitting again gives the log order
        // checked below.
        ui.Submit();
        ui.Navigate(Left);
        ui.Submit();
        Assert.Equal(new[] { "side", "middle" }, log);
    }

    [Fact]
    public void SkipsControlsThatAreNotInteractable()
    {
        var (ui, top, middle, bottom, _) = Menu();
        using var __ = ui;
        // Down from 500 must pass the disabled button at 400 and land on the one at 300.
        middle.Interactable = false;
        top.Select();
        ui.Navigate(Down);
        Assert.Equal(bottom.GameObject, ui.Events.CurrentSelected);
    }

    [Fact]
    public void ExplicitNavigationFollowsItsLinks()
    {
        var (ui, top, middle, bottom, _) = Menu();
        using var __ = ui;
        // The up link points to a button that lies below, which a search by position could not
        // return, so reaching it proves that the link was used.
        top.Navigation = new Navigation { Mode = NavigationMode.Explicit, SelectOnDown = bottom, SelectOnUp = bottom };
        top.Select();
        ui.Navigate(Up);
        Assert.Equal(bottom.GameObject, ui.Events.CurrentSelected);
    }

    [Fact]
    public void FirstSelectedIsUsedWhenNothingIsSelected()
    {
        var (ui, _, _, bottom, _) = Menu();
        using var __ = ui;
        ui.Events.FirstSelectedGameObject = bottom.GameObject;
        // With no selection, Submit makes the first-selected object current. The test checks the
        // selection only, not whether a click follows.
        ui.Submit();
        Assert.Equal(bottom.GameObject, ui.Events.CurrentSelected);
    }

    /// <summary>
    /// Frame n comes (n - 1) / 60 s after the press. The second repeat is due at 0.5 + 0.125 =
    /// 0.625 s, which lies between frame 38 (0.617 s) and frame 39 (0.633 s).
    /// </summary>
    [Theory]
    [InlineData(1, 1)]      // the press moves at once
    [InlineData(30, 1)]     // 0.483 s: still before the repeat delay
    [InlineData(31, 2)]     // 0.5 s: first repeat
    [InlineData(38, 2)]
    [InlineData(39, 3)]     // then every 1/8 s
    public void HeldNavigationRepeatsOnRealTime(int framesHeld, int moves)
    {
        using var ui = new UiScene();
        var c = ui.Canvas();
        // The buttons form one column, 60 apart and 40 high, so each move advances the index by
        // one and the number of moves is also the expected index.
        var buttons = Enumerable.Range(0, 8).Select(i => UiScene.Button("b" + i, c.Transform, 300, 700 - i * 60, 100, 40)).ToList();
        ui.Step();
        buttons[0].Select();
        // With scaled time stopped, repeats can only come from a timer that runs on real time.
        Time.TimeScale = 0;
        ui.Input.Navigate = Down;
        ui.Step(framesHeld);
        Assert.Equal(buttons[moves].GameObject, ui.Events.CurrentSelected);
    }

    [Fact]
    public void CancelGoesUpToTheFirstHandler()
    {
        var (ui, top, _, _, _) = Menu();
        using var __ = ui;
        // The handler sits on the button's parent, so cancel has to climb from the selected object
        // to find it.
        var handler = top.Transform.Parent!.GameObject.AddComponent<CancelCounter>();
        top.Select();
        ui.Input.CancelPressed = true;
        ui.Step();
        Assert.Equal(1, handler.Count);
    }

    [Fact]
    public void TheSelectedControlDrawsAFocusFrame()
    {
        var (ui, top, _, _, _) = Menu();
        using var __ = ui;
        var canvas = top.RectTransform.Canvas!;
        var d = new RecordingDraw2D();
        canvas.DrawOverlay(d);
        int unselected = d.Calls.Count;
        top.Select();
        d.Calls.Clear();
        canvas.DrawOverlay(d);
        Assert.Equal(unselected + 4, d.Calls.Count);
        // The frame is four rectangles drawn straight after the first call, which is the face of
        // top, the first button made. Drawing it later or in another order breaks this check.
        Assert.All(d.Calls.Skip(1).Take(4), c => Assert.Equal(top.FocusFrameColor, c.color));
    }

    [Fact]
    public void A_selected_control_scaled_to_nothing_draws_no_focus_frame()
    {
        var (ui, top, _, _, _) = Menu();
        using var __ = ui;
        var canvas = top.RectTransform.Canvas!;
        // The scale is set before the first drawing, so both counts are taken at zero size and
        // differ only by the selection.
        top.Transform.LocalScale = Vector2.Zero;
        var d = new RecordingDraw2D();
        canvas.DrawOverlay(d);
        int unselected = d.Calls.Count;
        top.Select();
        d.Calls.Clear();
        canvas.DrawOverlay(d);
        Assert.Equal(unselected, d.Calls.Count);
    }

    private sealed class CancelCounter : Behaviour, ICancelHandler
    {
        public int Count;
        public void OnCancel() => Count++;
    }
}
