using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Enemies;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.Scenes;
using GloamKnights.World;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Hud;

/// <summary>Keys over the panels that take the player's input, in the game scene as the game builds it (offline):
/// Enter presses the focused button and never toggles pause while a panel is up.</summary>
[Collection("Bosses")]
public class ModalInputTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly InjectedDevices keys;

    public ModalInputTests()
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        host = new HeadlessHost(1f / 60f, 9);
        PlayerPrefs.Initialize(null);
        LevelStart.RequestedRoom = "w1_arena_orvek";
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        keys = new InjectedDevices(host.Runtime);
        host.StepSeconds(2.5f);   // the scene opens under its cover
    }

    public void Dispose()
    {
        LevelStart.RequestedRoom = null;
        host.Dispose();
    }

    /// <summary>A key pressed and released within one frame, as a quick real tap arrives.</summary>
    private void Tap(Keys key) { keys.Tap(key); host.Step(); }

    private DeathMenu_Manager DieAndWaitForThePanel()
    {
        var player = Player_Controller.Instance!;
        player.TakeDamage(player.maxHealth * 4, player.Transform.Position);
        host.StepSeconds(Player_Controller.DeathSequenceSeconds + DeathMenu_Manager.SlideSeconds + 0.3f);
        var death = DeathMenu_Manager.Instance!;
        Assert.True(death.IsCountingDown);
        Assert.Same(death.buttonToSelect!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        return death;
    }

    [Fact]
    public void Enter_on_the_death_panel_presses_REVIVIR_and_never_opens_the_pause_menu_on_the_way_to_the_restart()
    {
        var death = DieAndWaitForThePanel();
        var menu = Menu_Manager.Instance!;
        var popUps = PopUpManager.Instance!;

        Tap(Keys.Enter);                          // REVIVIR: offline, the ad cannot come and the pop-up says why
        Assert.True(popUps.IsShowing);
        Assert.Equal("ERROR DE CONEXIÓN!", popUps.title!.Value);
        Assert.False(menu.isMenuActive);

        Tap(Keys.Enter);                          // "Ok" closes the pop-up …
        host.Step();
        Assert.False(popUps.IsShowing);
        Assert.False(menu.isMenuActive);
        // … and the death panel has the keys again.
        Assert.Same(death.buttonToSelect!.GameObject, EventSystem.Current!.CurrentSelectedGameObject);

        // The countdown runs out; Enter and Escape during the fade to the restart open nothing that stops it.
        host.StepSeconds(DeathMenu_Manager.CountdownSeconds);
        foreach (var key in new[] { Keys.Enter, Keys.Escape, Keys.Enter })
        {
            Tap(key);
            Assert.False(menu.isMenuActive, $"{key} opened the pause menu behind the fade");
            Assert.False(popUps.IsShowing, $"{key} pressed REVIVIR on the panel's way out");
            Assert.Equal(1f, Time.TimeScale);
            host.StepSeconds(0.3f);
        }
        host.StepSeconds(DeathMenu_Manager.RestartDelaySeconds);
        Assert.NotSame(menu, Menu_Manager.Instance);   // the game scene was loaded again
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Escape about 0.8 s after a watched revive ad has closed: the panel is still sliding away, pausing is
    /// still held by it, and the revive goes on.</summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.8f)]
    [InlineData(1.6f)]
    public void Escape_right_after_a_revive_ad_keeps_the_revive(float escapeAfter)
    {
        GloamKnights.Ads.AdsOnline.Of(host.Runtime).IsConnected = () => true;
        HudHost.SureAdNetwork(host.Runtime);
        var death = DieAndWaitForThePanel();
        var menu = Menu_Manager.Instance!;
        var network = GloamKnights.Ads.Network.SimulatedAdNetwork.Of(host.Runtime);
        Tap(Keys.Enter);                                   // REVIVIR
        StepUntil(() => network.ScreenIfBuilt is { IsShowing: true }, "the rewarded ad on screen");
        StepUntil(() => network.ScreenIfBuilt!.closeButton!.GameObject.ActiveSelf, "the ad's close button");
        host.Step();
        Tap(Keys.Enter);                                   // CERRAR: watched through
        StepUntil(() => !network.ScreenIfBuilt!.IsShowing && Time.TimeScale == 1f, "the ad closing");
        host.StepSeconds(escapeAfter);
        Tap(Keys.Escape);
        Assert.False(menu.isMenuActive && Time.TimeScale == 0f && death.deathMenuOverlay!.GameObject.ActiveSelf, "the pause menu opened over the closing death panel");
        host.StepSeconds(4f);
        if (menu.isMenuActive) Tap(Keys.Escape);           // after the revive the menu may open: close it
        host.StepSeconds(1f);
        Assert.Same(menu, Menu_Manager.Instance);          // no restart
        var player = Player_Controller.Instance!;
        Assert.False(player.isDead);
        Assert.Equal(player.maxHealth, player.currentHealth);
    }

    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > 20) throw new TimeoutException(what + " did not happen");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Escape_and_Enter_never_toggle_pause_while_a_pop_up_is_up()
    {
        var menu = Menu_Manager.Instance!;
        PopUpManager.ShowSimplePopUp("AVISO", "Un aviso.", "Ok", "");
        host.Step();
        Tap(Keys.Escape);
        Assert.False(menu.isMenuActive);
        Assert.Equal(1f, Time.TimeScale);
        Tap(Keys.Enter);                           // presses "Ok" only
        host.Step();
        Assert.False(PopUpManager.Instance!.IsShowing);
        Assert.False(menu.isMenuActive);
        Tap(Keys.Enter);                           // no panel left: Enter pauses as Escape does
        Assert.True(menu.isMenuActive);
    }

    /// <summary>Escape presses the close button of a pop-up that has one (running its action) without also pausing;
    /// a notice without one waits for its own button.</summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Escape_closes_a_pop_up_that_has_a_close_button_and_does_not_pause(bool showClose, bool staysOpen)
    {
        var menu = Menu_Manager.Instance!;
        var popUps = PopUpManager.Instance!;
        int ok = 0, closed = 0;
        popUps.ShowPopUp(new PopUpParameters("T", "M", "OK", "", () => ok++, () => closed++, closeOnOk: true, showCloseButton: showClose, okButtonIsAd: false));
        host.Step();
        Tap(Keys.Escape);
        host.Step();
        Assert.Equal(staysOpen, popUps.IsShowing);
        Assert.Equal((0, showClose ? 1 : 0), (ok, closed));
        Assert.False(menu.isMenuActive);
        Assert.Equal(1f, Time.TimeScale);
    }
}
