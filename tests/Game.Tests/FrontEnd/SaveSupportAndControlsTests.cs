/*
 * Covers the support pop-up's count of level entries, the erasing of saved data and the rebinding
 * of controls. Scenes are small stubs that create just the objects under test, and the host
 * advances time. A restart is imitated by initialising the settings store again from the same file
 * and creating a fresh configuration, so only what was written can carry over.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Foundation;
using GloamKnights.FrontEnd;
using GloamKnights.Hud;
using GloamKnights.Player;
using GloamKnights.SkinEditor;

namespace Game.Tests.FrontEnd;

public class SaveSupportAndControlsTests
{
    [Fact]
    public void The_support_pop_up_opens_two_real_seconds_after_the_fourth_level_entry_of_a_run_only()
    {
        using var h = new HudHost();
        PopUpManager? popUps = null;
        h.Runtime.Scenes.Register("title", _ => RunServices.Ensure());
        // Each entry to the level builds a new pop-up and replaces the captured one, so the
        // assertions after a load look at the current scene's pop-up.
        h.Runtime.Scenes.Register("level", _ => popUps = MenuBuilders.PopUp(new GameObject("Menus").Transform));
        h.Runtime.Scenes.LoadNow("title");
        h.Step();
        for (int entry = 1; entry <= 3; entry++)
        {
            h.Runtime.Scenes.LoadNow("level");
            // Three seconds is longer than the two-second delay, so a hidden pop-up here means
            // that none was due, not that one was still waiting.
            h.StepSeconds(3f);
            Assert.False(popUps!.IsShowing);
        }
        h.Runtime.Scenes.LoadNow("level");
        Time.TimeScale = 0f;                      // paused: the wait is in real time
        // 1.9 s is just short of the delay and the next 0.2 s reaches 2.1 s, so the two checks
        // enclose the two-second mark. With the time scale at zero, a wait in game time would
        // never finish.
        h.StepSeconds(1.9f);
        Assert.False(popUps!.IsShowing);
        h.StepSeconds(0.2f);
        Assert.True(popUps.IsShowing);
        Assert.Equal(SupportDevs.PopUpTitle, popUps.title!.Value);
        // The time scale is global and outlasts the scene, so it is restored before the fifth
        // entry is tested at normal speed.
        Time.TimeScale = 1f;
        popUps.Hide();
        h.Runtime.Scenes.LoadNow("level");
        h.StepSeconds(3f);
        Assert.False(popUps.IsShowing);
    }

    [Fact]
    public void Erasing_deletes_every_setting_and_every_skin_file_and_leaves_other_files()
    {
        using var h = new HudHost();
        using var data = new TestDataFolder("erase");
        string folder = data.Path;
        Directory.CreateDirectory(folder);
        // Two files carry the skin extension and one does not; the log line checked at the end
        // must therefore report 2.
        File.WriteAllText(Path.Combine(folder, "mine" + SkinExporter.Extension), "x");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "z");
        File.WriteAllText(Path.Combine(folder, "other" + SkinExporter.Extension), "y");
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 500);
        PlayerPrefs.SetInt(StoredKeys.HasShownIntroCutscene, 1);

        // Takes no path, so it finds the files through the data folder that the test has set up.
        DeleteFilesButton.EraseEverything();

        Assert.False(PlayerPrefs.HasKey(StoredKeys.PlayerCoins));
        Assert.False(PlayerPrefs.HasKey(StoredKeys.HasShownIntroCutscene));
        Assert.False(File.Exists(Path.Combine(folder, "mine" + SkinExporter.Extension)));
        Assert.False(File.Exists(Path.Combine(folder, "other" + SkinExporter.Extension)));
        Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        Assert.True(h.LoggedLine("Save data erased: every stored setting and 2 skin file(s)"));
    }

    [Fact]
    public void Cancelling_the_erase_warning_deletes_nothing()
    {
        using var h = new HudHost();
        PopUpManager? popUps = null;
        DeleteFilesButton? erase = null;
        h.Scene(() =>
        {
            popUps = MenuBuilders.PopUp(new GameObject("Menus").Transform);
            erase = new GameObject("Erase").AddComponent<DeleteFilesButton>();
        });
        h.Step();
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, 7);
        // Opens the warning without erasing anything; closing the pop-up must leave the coin count
        // as it was.
        erase!.DeleteFiles();
        Assert.Equal(DeleteFilesButton.WarningTitle, popUps!.title!.Value);
        popUps.closeButton!.Press();
        Assert.False(popUps.IsShowing);
        Assert.Equal(7, PlayerPrefs.GetInt(StoredKeys.PlayerCoins));
    }

    /// <summary>
    /// First throws when no slot matches, so a wrong action or part name fails the test here
    /// instead of giving an empty result.
    /// </summary>
    private static ControlBindings.Slot Slot(string action, string part = "") => ControlBindings.Slots.First(s => s.Action == action && s.Part == part);

    [Fact]
    public void A_rebinding_survives_a_restart_and_takes_the_key_from_the_action_that_had_it()
    {
        using var h = new HudHost();
        string file = Path.Combine(Path.GetTempPath(), "gk-keys-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            PlayerPrefs.Initialize(file);
            var config = new PlayerControllerConfig();
            // Rebind returns the captions of the actions that lost the key. E belongs to Interact
            // by default, so giving it to Jump reports INTERACTUAR and leaves Interact unbound.
            var lost = ControlBindings.Rebind(config.asset, Slot("Jump"), ControlBindings.Scheme.Keyboard, "<Keyboard>/e");
            Assert.Equal(new[] { "INTERACTUAR" }, lost);
            Assert.Equal("E", ControlBindings.Describe(config.asset, Slot("Jump"), ControlBindings.Scheme.Keyboard));
            Assert.Equal(ControlBindings.Unbound, ControlBindings.Describe(config.asset, Slot("Interact"), ControlBindings.Scheme.Keyboard));
            ControlBindings.Rebind(config.asset, Slot("Hit"), ControlBindings.Scheme.Gamepad, "<Gamepad>/rightShoulder");

            PlayerPrefs.Initialize(file);                  // the next launch
            // A fresh configuration holds no rebinding made on the earlier object, so the E found
            // on Jump must come from the file.
            var next = new PlayerControllerConfig();
            Assert.Equal("E", ControlBindings.Describe(next.asset, Slot("Jump"), ControlBindings.Scheme.Keyboard));
            Assert.Equal(ControlBindings.Unbound, ControlBindings.Describe(next.asset, Slot("Interact"), ControlBindings.Scheme.Keyboard));
            // Every pad family's binding of the action follows.
            Assert.All(ControlBindings.BindingsOf(next.asset, Slot("Hit"), ControlBindings.Scheme.Gamepad), b => Assert.EndsWith("/rightShoulder", b.Path));
            // Assert.All also passes on an empty list, so the count is what proves that four pad
            // bindings were really checked.
            Assert.Equal(4, ControlBindings.BindingsOf(next.asset, Slot("Hit"), ControlBindings.Scheme.Gamepad).Count);

            ControlBindings.ResetToDefaults(next.asset);
            Assert.Equal("ESPACIO", ControlBindings.Describe(next.asset, Slot("Jump"), ControlBindings.Scheme.Keyboard));
            Assert.Equal("E", ControlBindings.Describe(next.asset, Slot("Interact"), ControlBindings.Scheme.Keyboard));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// The rows fail at different depths: text that is not JSON, valid JSON naming binding index 99
    /// and a map called Nowhere, and a real binding whose value lacks the device form of a path
    /// such as &lt;Keyboard&gt;/e.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"Player/Jump#99\": \"<Keyboard>/k\", \"Nowhere/Jump#0\": \"<Keyboard>/k\"}")]
    [InlineData("{\"Player/Jump#0\": \"space bar\"}")]
    public void A_damaged_stored_binding_falls_back_to_the_defaults_with_a_log_line(string stored)
    {
        using var h = new HudHost();
        // Stored before the configuration is created, since a new configuration picks up the saved
        // bindings.
        PlayerPrefs.SetString(StoredKeys.ControlBindings, stored);
        var config = new PlayerControllerConfig();
        Assert.Equal("ESPACIO", ControlBindings.Describe(config.asset, Slot("Jump"), ControlBindings.Scheme.Keyboard));
        Assert.True(h.LoggedLine("control binding"));
        Assert.Equal(stored, PlayerPrefs.GetString(StoredKeys.ControlBindings)); // nothing stored is destroyed
    }
}
