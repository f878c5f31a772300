/*
 * Drives the pause menu, the death menu and the stations frame by frame on a headless runtime and
 * checks their effect on game time, menu flags, scene loads and ads. The menu tests start from
 * Build, which registers a small game scene, loads it and waits until its cover is out of the way;
 * after that they call the menus' own methods and step the clock. Loads are counted in the Rig, so
 * 1 means the first scene is still running and 2 means it was left and loaded again. The station
 * tests set up little scenes of their own.
 */
using Engine;
using Engine.Rendering;
using GloamKnights.Ads;
using GloamKnights.Hud.Audio;
using GloamKnights.Hud;
using GloamKnights.Progression;

namespace Game.Tests.Hud;

/// <summary>The death and pause menus on a scene with the real builders (no player: the revive is checked by its
/// countdown and the scene loads).</summary>
public class MenuTests
{
    /// <summary>
    /// The scene builder writes these fields again on each load, so after a restart r.Pause,
    /// r.Canvas and the others name the new scene's objects. Keep a local copy to go on looking at
    /// an old one.
    /// </summary>
    private sealed class Rig
    {
        public Menu_Manager Pause = null!;
        public DeathMenu_Manager Death = null!;
        public Canvas_Manager Canvas = null!;
        public AdsManagement Ads = null!;
        public int Loads;
    }

    private static Rig Build(HudHost h)
    {
        var rig = new Rig();
        // Runs for the first load and again for each load a menu causes, so it has to be
        // registered under the scene's name; calling it once would leave a restart nothing to
        // load.
        void Scene()
        {
            AudioServices.Ensure();
            rig.Ads = AdsManagement.EnsureService();
            var cam = new GameObject("Camera").AddComponent<Camera>();
            var menus = new GameObject("Menus");
            rig.Canvas = MenuBuilders.ScreenEffects(menus.Transform, cam);
            rig.Pause = MenuBuilders.PauseMenu(menus.Transform);
            rig.Death = MenuBuilders.DeathMenu(menus.Transform);
            rig.Loads++;
        }
        h.Runtime.Scenes.Register("Ingame", _ => Scene());
        h.Runtime.Scenes.LoadNow("Ingame");
        h.Step();
        h.StepSeconds(2.2f);   // the scene opens under its cover, where no key pauses
        return rig;
    }

    /// <summary>
    /// The lock is tried in both directions: set while the menu is open it keeps it open, set while
    /// it is closed it keeps it closed.
    /// </summary>
    [Fact]
    public void Pause_toggles_the_menu_and_game_time_but_not_while_pausing_is_forbidden()
    {
        using var h = new HudHost();
        var r = Build(h);
        r.Pause.PauseFunction();
        Assert.True(r.Pause.isMenuActive);
        Assert.Equal(0f, Time.TimeScale);
        r.Pause.cantPause = true;         // a door, the death menu or a selector took it
        r.Pause.PauseFunction();
        Assert.True(r.Pause.isMenuActive);
        r.Pause.cantPause = false;
        r.Pause.PauseFunction();
        Assert.False(r.Pause.isMenuActive);
        Assert.Equal(1f, Time.TimeScale);
        r.Pause.cantPause = true;
        r.Pause.PauseFunction();
        Assert.False(r.Pause.isMenuActive);
    }

    [Fact]
    public void Restart_from_the_open_pause_menu_runs_on_real_time_once_and_the_new_scene_runs_at_normal_speed()
    {
        using var h = new HudHost();
        var r = Build(h);
        r.Pause.PauseFunction();
        r.Pause.Reiniciar();
        r.Pause.Reiniciar();              // pressed twice: one sequence
        Assert.True(r.Pause.isInUse);
        r.Pause.PauseFunction();          // ignored once leaving
        Assert.True(r.Pause.isMenuActive);
        h.StepSeconds(0.5f);
        // Taken before the load, which replaces r.Canvas. TimeScale is 0 here, so a cover moved by
        // game time would still sit at outPositionY.
        var cover = r.Canvas.overlayTransition!;
        Assert.True(cover.CurrentY < cover.outPositionY, "the cover slides in although the game is stopped");
        h.StepSeconds(1.4f);
        // At 1.9 s after the press the old scene is still running and at 2.1 s the new one is
        // built, so the load falls between the two.
        Assert.Equal(1, r.Loads);
        h.StepSeconds(0.2f);
        Assert.Equal(2, r.Loads);
        h.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Menu_Manager.Instance!.isMenuActive);
        // Leaving counts once towards the next interstitial, although Reiniciar was called twice.
        Assert.Equal(1, r.Ads.counterForServerFreq);
    }

    [Fact]
    public void An_interstitial_shown_on_the_way_out_keeps_the_new_scene_stopped_and_pause_waits_for_it()
    {
        using var h = new HudHost();
        var r = Build(h);
        // With a frequency of 1 the first departure already brings up an interstitial, so one
        // Reiniciar is enough.
        r.Ads.interstitialFrequency = 1;
        r.Pause.Reiniciar();
        h.StepSeconds(2.1f);
        Assert.Equal(2, r.Loads);
        h.Step(2);
        Assert.True(r.Ads.IsShowingAd);
        Assert.Equal(0f, Time.TimeScale);
        // IsShowingAd can be true before the network's screen is up, so pausing is tried now and
        // again once that screen shows. Closing the pause menu sets TimeScale to 1, which would
        // start the game under the ad.
        Menu_Manager.Instance!.PauseFunction();
        Assert.False(Menu_Manager.Instance.isMenuActive);
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the interstitial");
        Menu_Manager.Instance.PauseFunction();
        Assert.False(Menu_Manager.Instance.isMenuActive);
        // The simulated interstitial lasts 3 s; stepping 3.1 s lets it run its full length before
        // it is closed.
        h.StepSeconds(h.AdNetwork.interstitialSeconds + 0.1f);
        h.AdScreen!.Close();
        h.StepUntil(() => Time.TimeScale == 1f, what: "the end of the interstitial");
        Assert.False(r.Ads.IsShowingAd);
    }

    [Fact]
    public void Leaving_for_a_scene_not_in_the_build_is_refused_and_the_game_goes_on()
    {
        using var h = new HudHost();
        var r = Build(h);
        r.Pause.GoToSkinEditor();   // no skin editor scene in this build
        // A refused departure has to leave isInUse false: a menu that counts as leaving ignores
        // further presses, and Salir below would do nothing.
        Assert.False(r.Pause.isInUse);
        Assert.True(h.LoggedLine("Cannot leave the game for scene 'SkinEditor'"));
        r.Pause.Salir();            // scene 0 of this build is the game scene itself
        Assert.True(r.Pause.isInUse);
        h.StepSeconds(2.1f);
        Assert.Equal(2, r.Loads);
    }

    [Fact]
    public void The_death_menu_locks_pausing_counts_down_and_restarts_by_itself()
    {
        // Frames of 0.05 s, 20 to a second, walk through the long countdown. Times can be off by a
        // frame or so, which the ranges below allow for.
        using var h = new HudHost(0.05f);
        var r = Build(h);
        r.Death.ShowMenu();
        h.Step();
        Assert.True(r.Pause.cantPause);
        r.Pause.PauseFunction();
        Assert.False(r.Pause.isMenuActive);
        Assert.True(r.Death.deathMenuOverlay!.GameObject.ActiveSelf);
        h.StepSeconds(DeathMenu_Manager.SlideSeconds + 0.1f);
        Assert.True(r.Death.IsCountingDown);
        Assert.Equal(DeathMenu_Manager.ShownY, r.Death.deathMenuOverlay.AnchoredPosition.Y, 1);
        h.StepSeconds(4f);
        // About 4.1 s into the countdown (0.1 s after the slide, then 4 s) the bar stands near
        // half; another 4.1 s carries it past the end.
        Assert.InRange(r.Death.fillBar!.FillAmount, 0.45f, 0.55f);
        h.StepSeconds(4.1f);
        Assert.False(r.Death.IsCountingDown);
        Assert.Equal(1, r.Loads);
        // The end of the countdown does not load at once: Loads is still 1 just after it and
        // reaches 2 within these 2.1 s.
        h.StepSeconds(2.1f);
        Assert.Equal(2, r.Loads);
    }

    [Fact]
    public void A_revive_accepted_with_a_tenth_of_a_second_left_stops_the_countdown_and_gives_pausing_back()
    {
        using var h = new HudHost(0.05f);
        var r = Build(h);
        r.Death.ShowMenu();
        // Stops two frames of 0.05 s before the end. TimeLeft may reach 0.2 in the check below, so
        // a frame of rounding does not fail the test.
        h.StepSeconds(DeathMenu_Manager.SlideSeconds + DeathMenu_Manager.CountdownSeconds - 0.1f);
        Assert.True(r.Death.IsCountingDown);
        Assert.InRange(r.Death.TimeLeft, 0.01f, 0.2f);
        r.Death.RevivirJugador();
        Assert.True(r.Ads.IsShowingAd);
        h.StepUntil(() => h.AdScreen is { IsShowing: true }, what: "the rewarded ad");
        h.StepSeconds(h.AdNetwork.rewardedSeconds + 0.1f);   // game time stands still meanwhile
        // More than 5 s of ad have passed with about 0.1 s left to count, so a countdown on real
        // time would have run out by now.
        Assert.True(r.Death.IsCountingDown);
        h.AdScreen!.Close();
        h.StepUntil(() => Time.TimeScale == 1f, what: "the end of the ad");
        h.Step(2);
        Assert.False(r.Death.IsCountingDown);
        // The restart in the countdown test loads within 2.1 s, so 3 s without a second load show
        // that none was under way.
        h.StepSeconds(3f);
        Assert.Equal(1, r.Loads);
        Assert.False(r.Death.deathMenuOverlay!.GameObject.ActiveSelf);
        Assert.False(r.Pause.cantPause);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_station_hides_its_marks_and_ignores_interaction_while_its_menu_is_open()
    {
        using var h = new HudHost();
        SkinHudActivator_Script? station = null;
        Skin_Manager? skins = null;
        h.Scene(() =>
        {
            skins = new GameObject("skins").AddComponent<Skin_Manager>();
            var go = new GameObject("station");
            station = go.AddComponent<SkinHudActivator_Script>();
            station.visualArrow = new GameObject("arrow", go.Transform);
            station.menuTitle = new GameObject("title", go.Transform);
        });
        h.Step();
        Assert.True(station!.visualArrow!.ActiveSelf);
        // This flag is what the station takes as its menu being open. It reaches the arrow and
        // title only with the next frame, hence a Step after each change.
        skins!.isChangingSkin = true;
        h.Step();
        Assert.False(station.visualArrow.ActiveSelf);
        Assert.False(station.menuTitle!.ActiveSelf);
        Assert.Equal(GloamKnights.Player.InteractableScriptType.Open, station.GetInteractTypeOne());
        Assert.Equal(GloamKnights.Player.InteractableScriptType.None, station.GetInteractTypeTwo());
        skins.isChangingSkin = false;
        h.Step();
        Assert.True(station.visualArrow.ActiveSelf);
    }
}

public class StationTests
{
    /// <summary>
    /// Replaces only the two members a kind of station supplies, so the calls below go through
    /// HudActivator's own checks and opens counts what gets past them.
    /// </summary>
    private sealed class CountingStation : HudActivator
    {
        public bool open;
        public int opens;
        public override bool IsOpened() => open;
        public override void Open() => opens++;
    }

    [Fact]
    public void A_station_opens_only_with_the_player_in_its_area_and_its_menu_closed()
    {
        using var h = new HudHost();
        CountingStation? station = null;
        h.Scene(() => station = new GameObject("station").AddComponent<CountingStation>());
        // Three states in turn: out of the area (0 opens), in the area with the menu closed (1),
        // in the area with it open, where neither Interact nor InteractTwo adds another (still 1).
        // No player is passed, so readiness comes from isReadyToOpen alone.
        station!.Interact(null!);
        Assert.Equal(0, station.opens);
        station.isReadyToOpen = true;
        station.Interact(null!);
        station.open = true;
        station.Interact(null!);
        station.InteractTwo(null!);
        Assert.Equal(1, station.opens);
    }

    [Theory]
    [InlineData(StationTemplates.Missions, typeof(MissionsHudActivator_Script))]
    [InlineData(StationTemplates.Pets, typeof(PetHudActivator_Script))]
    [InlineData(StationTemplates.Skins, typeof(SkinHudActivator_Script))]
    public void Each_station_template_builds_its_board_arrow_and_trigger_area(string template, Type kind)
    {
        using var h = new HudHost();
        GameObject? go = null;
        h.Scene(() =>
        {
            GloamKnights.Foundation.Content.TemplateCatalog.RegisterAll(Runtime.Current.Templates);
            go = Runtime.Current.Templates.Instantiate(template, Microsoft.Xna.Framework.Vector2.Zero);
        });
        h.Step();
        var station = go!.GetComponent<HudActivator>()!;
        // IsType wants the exact class, so a template that built another kind of HudActivator
        // fails here even though GetComponent finds it by the base type.
        Assert.IsType(kind, station);
        Assert.NotNull(station.visualArrow);
        Assert.NotNull(go!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Sprite);
        Assert.True(go.GetComponent<Engine.Physics.BoxCollider2D>()!.IsTrigger);
        Assert.True(station.visualArrow!.ActiveSelf); // no selector in the scene: nothing is open
    }
}
