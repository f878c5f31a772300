using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Scenes;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Hud;

/// <summary>The pause menu driven by the keyboard alone, in the game scene as the game builds it.</summary>
public class PauseKeyboardTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly InjectedDevices keys;

    public PauseKeyboardTests()
    {
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 5);
        PlayerPrefs.Initialize(null);
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        keys = new InjectedDevices(host.Runtime);
        host.StepSeconds(2.5f);   // the scene opens under its cover
    }

    public void Dispose() => host.Dispose();

    private void Tap(Keys key) { keys.Press(key); host.Step(); keys.Release(key); host.Step(); }

    [Fact]
    public void Enter_picks_the_selected_pause_button_and_Escape_closes_the_menu()
    {
        var menu = Menu_Manager.Instance!;
        Tap(Keys.Escape);
        Assert.True(menu.isMenuActive);
        Tap(Keys.Escape);
        Assert.False(menu.isMenuActive);

        // Enter opens the menu too, but once it is open Enter belongs to the selected button.
        Tap(Keys.Enter);
        Assert.True(menu.isMenuActive);
        Tap(Keys.Down);                 // CONTINUAR → REINICIAR
        Tap(Keys.Enter);
        Assert.True(menu.isInUse);      // the restart has begun
    }

    /// <summary>While the scene's cover (with its loading sign) is over the screen no key pauses: the menu would
    /// stop the game under a screen with nothing to press.</summary>
    [Fact]
    public void No_key_pauses_under_the_scene_cover()
    {
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        var menu = Menu_Manager.Instance!;
        host.StepSeconds(0.5f);                    // the opening cover is still over the room
        Tap(Keys.Escape);
        Tap(Keys.Enter);
        Assert.False(menu.isMenuActive);
        host.StepSeconds(2.5f);                    // it has slid away
        Tap(Keys.Escape);
        Assert.True(menu.isMenuActive);
    }

    /// <summary>A quick tap (down and up between two frames) and two taps on consecutive frames each move the focus.</summary>
    [Fact]
    public void Arrow_taps_shorter_than_a_frame_each_move_the_focus()
    {
        var menu = Menu_Manager.Instance!;
        Tap(Keys.Escape);
        Assert.True(menu.isMenuActive);
        var es = Engine.UI.EventSystem.Current!;
        Assert.Equal(MenuBuilders.ContinueCaption, es.CurrentSelectedGameObject!.Name);

        keys.Tap(Keys.Down);            // down and up in one frame
        host.Step();
        Assert.Equal(MenuBuilders.RestartCaption, es.CurrentSelectedGameObject!.Name);
        keys.Tap(Keys.Down);
        host.Step();
        keys.Tap(Keys.Down);            // the next frame: a new press, not a held key
        host.Step();
        Assert.Equal(MenuBuilders.SkinEditorCaption, es.CurrentSelectedGameObject!.Name);
        keys.Tap(Keys.Up);
        host.Step();
        Assert.Equal(MenuBuilders.MainMenuCaption, es.CurrentSelectedGameObject!.Name);
        keys.Tap(Keys.Up);              // two taps within one frame: two moves
        keys.Tap(Keys.Up);
        host.Step();
        Assert.Equal(MenuBuilders.ContinueCaption, es.CurrentSelectedGameObject!.Name);
    }
}
