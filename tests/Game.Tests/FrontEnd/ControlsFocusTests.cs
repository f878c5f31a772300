using Engine.Input;
using Engine.UI;
using Game.Tests.Hud;
using GloamKnights.FrontEnd;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.FrontEnd;

/// <summary>The controls page reached from the title with real key presses.</summary>
public sealed class ControlsFocusTests : IDisposable
{
    private readonly GameSceneHost game = new();
    public void Dispose() => game.Dispose();

    /// <summary>The key that ends the wait may still be held for a few frames (a real press is longer than one).</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(20)]
    public void After_a_rebind_the_focus_stays_on_the_rebound_cell(int heldFrames)
    {
        game.Load("MainMenu");
        var keys = new InjectedDevices(game.Host.Runtime);
        game.All<MainMenu_Manager>().Single().OnOptionsButtonClicked();
        game.Host.Step();
        game.All<Button>().Single(b => b.GameObject.Name == "Controls").Press();
        game.Host.Step();
        var page = game.All<ControlsPanel>().Single();
        var cell = page.cells[0].Cell.GameObject;
        Assert.Same(cell, EventSystem.Current!.CurrentSelectedGameObject);

        keys.Tap(Keys.Enter);
        game.Host.Step(2);
        Assert.True(page.IsListening);
        if (heldFrames == 0) keys.Tap(Keys.W);
        else { keys.Press(Keys.W); game.Host.Step(heldFrames); keys.Release(Keys.W); }
        game.Host.Step(4);
        Assert.False(page.IsListening);
        Assert.Equal("W", page.cells[0].Label.Value);
        Assert.Same(cell, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.Equal(SelectionState.Selected, page.cells[0].Cell.CurrentState);

        keys.Tap(Keys.Down);                     // the menu answers the keys again
        game.Host.Step(2);
        Assert.Equal("ABAJO Keyboard", EventSystem.Current!.CurrentSelectedGameObject?.Name);
    }
}
