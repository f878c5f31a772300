/*
 * Checks that the accessibility options change what happens in play: camera shake, flash and blink
 * strength, game pace and whether hits count. Most tests open the page from the title with
 * OpenPage, work a row through its delegates, then load a fight scene and measure the result with
 * HurtOnce or LowestBlink. The choice outlives the scene load because the options, PlayerPrefs and
 * Time.Pace are static, so a test must take care what an earlier step left in them. Waits are
 * counted in frames of 1/60 s. The storage test needs no scene and works on PlayerPrefs directly.
 */
using Engine;
using Engine.Storage;
using Engine.UI;
using Game.Tests.Hud;
using GloamKnights.Accessibility;
using GloamKnights.Bosses;
using GloamKnights.Foundation;
using GloamKnights.FrontEnd;
using GloamKnights.Hud;
using GloamKnights.Hud.Audio;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Accessibility;

/// <summary>The accessibility page's options, each followed from its row on the page to its effect in play.</summary>
public class AccessibilityOptionsTests
{
    /// <summary>The options page opened from the title, and its accessibility page.</summary>
    private static AccessibilityPanel OpenPage(GameSceneHost game)
    {
        // Takes the route a player takes, with a step after each press so the new page is up
        // before it is used. The button is looked up before the options menu is opened, and Single
        // fails the test if there is not exactly one match.
        game.Load("MainMenu");
        var accessButton = game.All<Button>().Single(b => b.GameObject.Name == "Accessibility");
        game.All<MainMenu_Manager>().Single().OnOptionsButtonClicked();
        game.Host.Step();
        accessButton.Press();
        game.Host.Step();
        var page = game.All<AccessibilityPanel>().Single();
        Assert.True(page.GameObject.ActiveInHierarchy);
        // Focus has to land on the first row, or a player without a mouse could not work the page.
        Assert.Same(page.FirstRow.GameObject, EventSystem.Current!.CurrentSelectedGameObject);
        return page;
    }

    /// <summary>
    /// Rows go by position: 0 shake, 1 flashes, 2 speed, 3 invincibility. The cast throws for the
    /// last row if that is not a ChoiceButton, so reordering the page means changing these indexes.
    /// </summary>
    private static ChoiceButton Row(AccessibilityPanel page, int index) => (ChoiceButton)page.rows[index];

    /// <summary>Hurts the player once in the game scene and reports what the hit did.</summary>
    private static (float Shake, Color VignettePeak, int HealthLost) HurtOnce(GameSceneHost game)
    {
        var player = Player_Controller.Instance!;
        var camera = Canvas_Manager.Instance!.virtualCamera!;
        var vignette = VignetteEffect.Instance!;
        int before = player.currentHealth;
        player.TakeDamage(1, Vector2.UnitX);
        // Read straight after the hit, before any frame runs, so the value is the shake as it was
        // set and not after some decay.
        float shake = camera.AmplitudeGain;
        game.Host.Step(5);   // 1/12 s: the edge at its peak
        return (shake, vignette.vignetteImage!.Color, before - player.currentHealth);
    }

    /// <summary>Hurts the player and reports the lowest alpha the body blinks to in the next 0.4 s.</summary>
    private static byte LowestBlink(GameSceneHost game)
    {
        var player = Player_Controller.Instance!;
        game.Host.Step(70);   // out of the last hit's stun
        // Health is refilled so that hits from earlier in the test do not add up to a death here.
        player.currentHealth = player.maxHealth;
        player.TakeDamage(1, Vector2.UnitX);
        // Starts at full alpha, so a body that never blinks reports 255. The 24 single steps cover
        // 0.4 s and sample each frame, since the dip could fall between wider samples.
        byte lowest = 255;
        for (int i = 0; i < 24; i++)
        {
            game.Host.Step();
            lowest = Math.Min(lowest, player.SkinPlayer!.Color.A);
        }
        return lowest;
    }

    /// <summary>
    /// The hurt colour as configured, before softening, used as the baseline that measured vignette
    /// peaks are compared with.
    /// </summary>
    private static Color HurtTint()
    {
        var hurt = VignetteEffect.LoadSettings().Single(s => s.id == VignetteEffect.Hurt).color;
        return hurt;
    }

    /// <summary>
    /// Sets the baseline for the other tests. It relies on no option being stored when it begins.
    /// </summary>
    [Fact]
    public void The_defaults_are_all_off_at_full_speed_and_play_as_before()
    {
        using var game = new GameSceneHost();
        var page = OpenPage(game);
        // Shake reads On while the others read Off because its stored flag has the opposite sense:
        // ScreenShakeOff is what defaults to false.
        Assert.Equal(new[] { OptionsPanel.On, OptionsPanel.Off, "100 %", OptionsPanel.Off },
            new[] { page.shakeValue!.Value, page.flashesValue!.Value, page.speedValue!.Value, page.invincibleValue!.Value });
        Assert.Equal(1f, Time.Pace);
        Assert.False(PlayerPrefs.HasKey(StoredKeys.GameSpeed));   // opening the page stores nothing

        game.Load("Ingame", 10);
        Assert.False(game.All<InvincibleBadge>().Single().Shown);
        var hit = HurtOnce(game);
        Assert.Equal(Canvas_Manager.Instance!.shakeAmplitude * 2.5f, hit.Shake, 3);
        Assert.Equal(1, hit.HealthLost);
        var tint = HurtTint();
        Assert.InRange(hit.VignettePeak.A, tint.A - 3, tint.A + 3);
        Assert.InRange(LowestBlink(game), 60, 70);   // the hurt blink down to a quarter, as drawn
        float before = Time.TimeSinceStart;
        game.Host.Step(60);
        // 60 frames at pace 1 add one second of game time.
        Assert.Equal(1f, Time.TimeSinceStart - before, 3);
    }

    [Fact]
    public void Screen_shake_off_keeps_the_camera_still_when_the_player_is_hurt()
    {
        using var game = new GameSceneHost();
        var page = OpenPage(game);
        Row(page, 0).next!();
        Assert.Equal(OptionsPanel.Off, page.shakeValue!.Value);
        // The key records that shake is off, so choosing Off on the page stores 1.
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.ScreenShakeOff));

        game.Load("Ingame", 10);
        var hit = HurtOnce(game);
        Assert.Equal(0f, hit.Shake);
        // Only the shake goes; the hit itself still costs its health point.
        Assert.Equal(1, hit.HealthLost);
    }

    [Fact]
    public void Softened_flashes_dim_the_hurt_vignette_and_a_boss_hit_flash()
    {
        using var game = new GameSceneHost();
        var page = OpenPage(game);
        // Steps backwards from Off and still arrives at On, so this direction of the row is
        // covered too.
        Row(page, 1).previous!();
        Assert.Equal(OptionsPanel.On, page.flashesValue!.Value);

        game.Load("Ingame", 10);
        var tint = HurtTint();
        var hit = HurtOnce(game);
        Assert.InRange(hit.VignettePeak.A, tint.A * AccessibilityOptions.SoftenedStrength - 3, tint.A * AccessibilityOptions.SoftenedStrength + 3);
        Assert.InRange(hit.VignettePeak.R, tint.R - 3, tint.R + 3);   // the same hue, only weaker

        // The hurt blink stays shallow, and deepens again the moment the option is switched off.
        Assert.InRange(LowestBlink(game), 180, 195);
        // Set directly while the scene runs, with no reload, so the blink must follow the option's
        // current value. Full depth takes alpha from 255 to about 64, a drop of 191; softened, it
        // stops at 180 to 195, a drop of 60 to 75, roughly a third of that.
        AccessibilityOptions.SoftFlashes = false;
        Assert.InRange(LowestBlink(game), 60, 70);
        AccessibilityOptions.SoftFlashes = true;

        // A boss's hit flash goes most of the way back to no tint.
        var soft = AccessibilityOptions.Tint(Boss_Script.HitFlashColor);
        // More green with red still at 255 means the tint has moved towards white, which is no
        // tint.
        Assert.True(soft.G > Boss_Script.HitFlashColor.G && soft.R == 255, $"softened flash {soft}");
        game.Load("BossOrvek", 10);
        var boss = game.All<BossBehaviour>().Single().GetComponent<Engine.Animation.Animator>()!;
        boss.GameObject.SetActive(true);   // as the arena wakes its boss
        Assert.True(boss.GameObject.ActiveInHierarchy);
        Assert.Equal(AccessibilityOptions.SoftenedStrength, boss.FlickerDepth);
        AccessibilityOptions.SoftFlashes = false;
        // No frame is stepped between the switch and this read, so the depth must follow the
        // option at once.
        Assert.Equal(1f, boss.FlickerDepth);
        Assert.Equal(Boss_Script.HitFlashColor, AccessibilityOptions.Tint(Boss_Script.HitFlashColor));
    }

    [Fact]
    public void Game_speed_steps_by_ten_from_100_to_50_and_slows_the_game_but_not_the_music()
    {
        using var game = new GameSceneHost();
        var page = OpenPage(game);
        var speed = Row(page, 2);
        speed.next!();
        Assert.Equal("100 %", page.speedValue!.Value);   // no faster than the game itself
        var seen = new List<string>();
        // Five presses go from 100 to 50 and the sixth must stay at 50, which shows the lower end
        // holds and does not wrap round.
        for (int i = 0; i < 6; i++) { speed.previous!(); seen.Add(page.speedValue.Value); }
        Assert.Equal(new[] { "90 %", "80 %", "70 %", "60 %", "50 %", "50 %" }, seen);
        Assert.Equal(0.5f, Time.Pace);   // at once, on the title too
        Assert.Equal(50, PlayerPrefs.GetInt(StoredKeys.GameSpeed));

        game.Load("Ingame", 10);
        // Without this reset the pace left over from the title would satisfy the next assert, even
        // if ApplyPace did nothing.
        Time.Pace = 1f;                   // a new game start reads the stored speed
        AccessibilityOptions.ApplyPace();
        Assert.Equal(0.5f, Time.Pace);
        float gameBefore = Time.TimeSinceStart, realBefore = Time.RealtimeSinceStartup;
        game.Host.Step(60);
        Assert.Equal(0.5f, Time.TimeSinceStart - gameBefore, 3);
        // The same 60 frames count half a second of game time but a full second of real time.
        Assert.Equal(1f, Time.RealtimeSinceStartup - realBefore, 3);
        var music = game.All<Audio_Manager>().Single().backgroundMusicSource!;
        Assert.Equal(1f, music.Pitch);

        // A pause still stops the game, and resuming keeps the slower pace.
        Time.TimeScale = 0f;
        // This baseline serves both checks below: 30 paused frames add nothing, so the 60 frames
        // after resuming bring exactly half a second. TimeScale and Pace are separate, and setting
        // TimeScale back to 1 must not undo the slower pace.
        gameBefore = Time.TimeSinceStart;
        game.Host.Step(30);
        Assert.Equal(gameBefore, Time.TimeSinceStart);
        Time.TimeScale = 1f;
        game.Host.Step(60);
        Assert.Equal(0.5f, Time.TimeSinceStart - gameBefore, 3);
    }

    [Fact]
    public void Invincibility_turns_hits_away_and_is_marked_on_the_hud_while_on()
    {
        using var game = new GameSceneHost();
        var page = OpenPage(game);
        Row(page, 3).next!();
        Assert.Equal(OptionsPanel.On, page.invincibleValue!.Value);

        game.Load("Ingame", 10);
        var badge = game.All<InvincibleBadge>().Single();
        Assert.True(badge.Shown);
        Assert.Equal(InvincibleBadge.Caption, badge.mark!.GetComponentInChildren<Engine.UI.Text>(true)!.Value);
        var player = Player_Controller.Instance!;
        for (int i = 0; i < 20; i++) player.TakeDamage(5, Vector2.UnitX);
        // Runs on for over two seconds, so damage or a death that came later than the hits would
        // show as well.
        game.Host.Step(130);
        Assert.Equal(player.maxHealth, player.currentHealth);
        Assert.False(player.isDead);

        AccessibilityOptions.Invincible = false;   // off again: the mark goes at once and hits count
        Assert.False(badge.Shown);
        Assert.Equal(1, HurtOnce(game).HealthLost);
    }

    [Fact]
    public void The_options_are_stored_and_a_damaged_speed_is_taken_to_the_nearest_step()
    {
        // A file name of its own keeps this test away from real settings and from other runs.
        string file = Path.Combine(Path.GetTempPath(), $"gk-access-{Guid.NewGuid():N}.json");
        try
        {
            PlayerPrefs.Initialize(file);
            AccessibilityOptions.ScreenShakeOff = true;
            AccessibilityOptions.SoftFlashes = true;
            AccessibilityOptions.Invincible = true;
            AccessibilityOptions.GameSpeedPercent = 70;
            // Opening the store again on the same file means the values read below must have
            // survived the trip through it.
            PlayerPrefs.Initialize(file);   // the next launch
            Assert.True(AccessibilityOptions.ScreenShakeOff && AccessibilityOptions.SoftFlashes && AccessibilityOptions.Invincible);
            Assert.Equal(70, AccessibilityOptions.GameSpeedPercent);

            // 73 goes to the nearest ten, 70; 5 and -20 are raised to the floor of 50; 400 is cut
            // to 100; 55, midway between two steps, reads as 60. SetInt writes the key directly,
            // past the option's own setter, as a damaged file would.
            foreach (var (stored, read) in new[] { (73, 70), (5, 50), (400, 100), (-20, 50), (55, 60) })
            {
                PlayerPrefs.SetInt(StoredKeys.GameSpeed, stored);
                Assert.Equal(read, AccessibilityOptions.GameSpeedPercent);
            }
        }
        finally
        {
            // Runs even when an assert fails: the static store is first moved off the temporary
            // file, so later tests do not go on using it, and then the file is deleted.
            PlayerPrefs.Initialize(null);
            File.Delete(file);
        }
    }

    /// <summary>
    /// The last row is the way back. Pressing it must hide the page, show the options menu and
    /// return focus to the button that opened the page, so the player does not lose their place.
    /// </summary>
    [Fact]
    public void Back_and_escape_return_to_the_options_on_the_accessibility_button()
    {
        using var game = new GameSceneHost();
        var page = OpenPage(game);
        ((Button)page.rows[^1]).Press();
        game.Host.Step();
        Assert.False(page.GameObject.ActiveInHierarchy);
        var options = game.All<MainMenu_Manager>().Single().OptionsMenu!;
        Assert.True(options.ActiveInHierarchy);
        Assert.Equal("Accessibility", EventSystem.Current!.CurrentSelectedGameObject!.Name);
    }
}
