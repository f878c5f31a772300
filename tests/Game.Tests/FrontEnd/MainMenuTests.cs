/*
 * Builds the real title scene next to recording stubs for the level and the cutscene, then drives
 * the menu through its click handlers while simulated time passes. A shared builder registers the
 * three scenes, loads the title and hands back the menu with the list of scene names in load
 * order. The tests read that list, the stored intro flag, the selected object and the music
 * volume.
 */
using Engine;
using Engine.Storage;
using Game.Tests.Hud;
using GloamKnights.Dialogue.Cutscenes;
using GloamKnights.FrontEnd;

namespace Game.Tests.FrontEnd;

/// <summary>The title scene as the game builds it, with stand-ins for the scenes it leads to.</summary>
public class MainMenuTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Points at the menu of the first title load; after the title is loaded again the new menu
        /// has to be looked up in the scene.
        /// </summary>
        public MainMenu_Manager Menu = null!;
        public readonly List<string> Loaded = new();
    }

    private static Rig Build(HudHost h)
    {
        var rig = new Rig();
        // The name is added after the build returns, so an entry in the list also shows that the
        // title was built without throwing.
        h.Runtime.Scenes.Register(MainMenuScene.Name, s => { MainMenuScene.Build(s); rig.Loaded.Add(s.Name); });
        h.Runtime.Scenes.Register("Ingame", s => rig.Loaded.Add(s.Name));
        h.Runtime.Scenes.Register(CutsceneCaller.CutsceneScene, s => rig.Loaded.Add(s.Name));
        h.Runtime.Scenes.LoadNow(MainMenuScene.Name);
        h.Step();
        rig.Menu = GameObject.FindObjectOfType<MainMenu_Manager>()!;
        return rig;
    }

    [Fact]
    public void The_first_start_plays_the_intro_once_even_when_start_is_pressed_twice_and_later_starts_go_to_the_level()
    {
        using var h = new HudHost();
        var rig = Build(h);
        rig.Menu.OnStartButtonClicked();
        // The second press comes with no step in between; if it started another load, the cutscene
        // would appear twice in the exact list compared below.
        rig.Menu.OnStartButtonClicked();
        rig.Menu.OnOptionsButtonClicked();        // while starting: ignored
        Assert.False(rig.Menu.OptionsMenu!.ActiveSelf);
        Assert.True(rig.Menu.MainMenu!.ActiveSelf);
        h.StepSeconds(1.5f);
        Assert.True(rig.Menu.loadingScreen!.GameObject.ActiveSelf);
        h.StepSeconds(1f);                        // offline: the downloads are impossible, so nothing is awaited
        Assert.Equal(new[] { MainMenuScene.Name, CutsceneCaller.CutsceneScene }, rig.Loaded);
        Assert.True(CutsceneCaller.HasShownIntroCutscene);
        Assert.Equal(CutsceneType.Intro, CutsceneCaller.cutsceneType);

        h.Runtime.Scenes.LoadNow(MainMenuScene.Name);
        h.Step();
        GameObject.FindObjectOfType<MainMenu_Manager>()!.OnStartButtonClicked();
        h.StepSeconds(4f);
        Assert.Equal("Ingame", rig.Loaded[^1]);
        // Exactly one cutscene entry may exist after both starts, which shows that the second
        // start skipped the intro.
        Assert.Single(rig.Loaded, CutsceneCaller.CutsceneScene);
    }

    [Fact]
    public void The_intro_flag_is_stored_before_the_cutscene_and_survives_a_restart()
    {
        string file = Path.Combine(Path.GetTempPath(), "gk-intro-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var h = new HudHost())
            {
                // The file must be in place before start is pressed, because the flag is written
                // to whichever store is current at that moment.
                PlayerPrefs.Initialize(file);
                Build(h).Menu.OnStartButtonClicked();
                h.StepSeconds(3f);
                Assert.True(CutsceneCaller.HasShownIntroCutscene);
            }
            PlayerPrefs.Initialize(file);           // the next launch reads the same file
            Assert.True(CutsceneCaller.HasShownIntroCutscene);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Options_open_with_the_focus_on_their_first_control_give_it_back_to_OPCIONES_and_the_music_fades_on_start()
    {
        using var h = new HudHost();
        var rig = Build(h);
        rig.Menu.OnOptionsButtonClicked();
        Assert.True(rig.Menu.OptionsMenu!.ActiveSelf);
        Assert.False(rig.Menu.MainMenu!.ActiveSelf);
        Assert.Same(rig.Menu.firstSelectedOption!.GameObject, Engine.UI.EventSystem.Current!.CurrentSelectedGameObject);
        rig.Menu.CloseOptions();
        var opciones = rig.Menu.optionsButton!.GameObject;
        Assert.Equal(MainMenuScene.OptionsCaption, opciones.Name);
        Assert.Same(opciones, Engine.UI.EventSystem.Current!.CurrentSelectedGameObject);

        var music = rig.Menu.menuMusic!;
        float start = music.Volume;
        rig.Menu.OnStartButtonClicked();
        h.StepSeconds(1f);
        // The fade is linear: after 1 s of 2 s the volume is start × (1 − 1/2), and the band
        // allows 5% of the start volume either way for frame rounding.
        Assert.InRange(music.Volume, start * 0.45f, start * 0.55f);  // half way through the 2 s fade
        // Brings the total to 2.1 s, just past the end of the fade, so the volume must be exactly
        // zero.
        h.StepSeconds(1.1f);
        Assert.Equal(0f, music.Volume);
    }
}
