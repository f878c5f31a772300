namespace EndToEnd.Tests;

/// <summary>The menus under real key presses in a real window: the death panel, the pause menu, the skin selector
/// and a dialogue's answers, each key tapped quicker than a frame as a real keyboard can.</summary>
public class MenuKeysTests
{
    [SkippableFact]
    public void Enter_on_the_death_panel_presses_REVIVIR_and_the_run_restarts_without_the_pause_menu()
    {
        Skip.IfNot(RealKeys.Available, "no DISPLAY or no xdotool");
        var data = GameRunner.TempDir("gk-e2e-deathkeys");
        try
        {
            using var game = new RealKeys(data, new[] { "--scene", "HudCheck", "--frames", "1000" });
            game.WaitFor("DisablePaused called");          // the death panel slides down
            RealKeys.Pause(1.2);                           // REVIVIR has the focus
            game.Tap("Return");                            // offline: the ad cannot come, a pop-up says so
            game.WaitFor("Rewarded ad refused: no internet connection");
            RealKeys.Pause(0.6);
            game.Tap("Return");                            // "Ok"
            game.WaitFor("The death panel restarts the run");   // the countdown runs out and the screen fades out
            game.Tap("Return");
            RealKeys.Pause(0.3);
            game.Tap("Escape", "Return");
            game.WaitFor("Scene 'Ingame' loaded");
            game.End();
            string log = game.Log;
            Assert.Equal(1, RealKeys.Count(log, "Given rewarded stuff aaa"));
            Assert.DoesNotContain("Pause menu opened", log);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void Down_tapped_twice_in_the_pause_menu_moves_the_focus_twice()
    {
        Skip.IfNot(RealKeys.Available, "no DISPLAY or no xdotool");
        var data = GameRunner.TempDir("gk-e2e-pausekeys");
        try
        {
            using var game = new RealKeys(data, new[] { "--scene", "Ingame", "--frames", "900" });
            game.WaitFor("Scene 'Ingame' loaded");
            game.TapUntil("Escape", "Pause menu opened");  // once the scene's cover has lifted
            RealKeys.Pause(0.3);
            game.Tap("Down");                              // CONTINUAR → REINICIAR → MENÚ PRINCIPAL
            RealKeys.Pause(0.15);
            game.Tap("Down");
            RealKeys.Pause(0.3);
            game.Tap("Return");
            game.WaitFor("Leaving the game scene for");
            game.End();
            string log = game.Log;
            Assert.DoesNotContain("Leaving the game scene for 'Ingame'", log);
            Assert.DoesNotContain("Leaving the game scene for 'SkinEditor'", log);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void In_the_skin_selector_Right_browses_and_Enter_still_presses_USAR()
    {
        Skip.IfNot(RealKeys.Available, "no DISPLAY or no xdotool");
        var data = GameRunner.TempDir("gk-e2e-selectorkeys");
        try
        {
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{ \"format\": 1, \"entries\": { \"PlayerCoins\": { \"type\": \"int\", \"value\": 1000 } } }");
            // The walk from the village's door to the skin board is a recorded input; the menu keys are real.
            string walk = Path.Combine(data, "walk.txt");
            File.WriteAllText(walk, "20 key down d\n75 key up d\n");
            using var game = new RealKeys(data, new[] { "--scene", "Ingame", "--room", "w1_aldea", "--frames", "900", "--input-script", walk });
            game.WaitFor("Scene 'Ingame' loaded");
            RealKeys.Pause(4);                             // the walk is over and the cover has lifted
            game.Tap("e");                                 // the skin selector opens on the worn skin
            RealKeys.Pause(0.8);
            game.Tap("Right");                             // Brasa, 150 coins; the focus stays on USAR
            RealKeys.Pause(0.5);
            game.Tap("Return");                            // USAR buys it
            game.WaitFor("Skin unlocked: skin_brasa");
            RealKeys.Pause(0.5);
            game.Tap("Return");                            // USAR again: worn, the selector closes
            RealKeys.Pause(1);
            game.End();
            string log = game.Log;
            Assert.DoesNotContain("Sound not found", log);
            string settings = File.ReadAllText(Path.Combine(data, "settings.json"));
            Assert.Contains("\"value\": \"Brasa\"", settings);
            Assert.Contains("\"value\": 850", settings);
        }
        finally { Directory.Delete(data, true); }
    }

    [SkippableFact]
    public void E_picks_the_focused_answer_of_a_dialogue()
    {
        Skip.IfNot(RealKeys.Available, "no DISPLAY or no xdotool");
        var data = GameRunner.TempDir("gk-e2e-dialoguekeys");
        try
        {
            // The guide stands a few steps right of the level's start: the walk is recorded, the talk is real keys.
            string walk = Path.Combine(data, "walk.txt");
            File.WriteAllText(walk, "20 key down d\n64 key up d\n");
            using var game = new RealKeys(data, new[] { "--scene", "Ingame", "--frames", "1200", "--input-script", walk });
            game.WaitFor("Scene 'Ingame' loaded");
            RealKeys.Pause(4);                             // the walk is over and the cover has lifted
            game.Tap("e");
            game.WaitFor("Dialogue 'anciana_saludo' started");
            RealKeys.Pause(3.5);                           // the first line is typed
            game.Tap("e");
            game.WaitFor("Started Dialogue Called");
            RealKeys.Pause(3.5);                           // the second line, then the two answers
            game.Tap("Down");                              // "Claro que sí."
            RealKeys.Pause(0.4);
            game.Tap("e");
            game.WaitFor("Dialogue 'anciana_suerte' started", seconds: 5);
            game.End();
            Assert.DoesNotContain("Dialogue 'anciana_lecciones' started", game.Log);
        }
        finally { Directory.Delete(data, true); }
    }
}
