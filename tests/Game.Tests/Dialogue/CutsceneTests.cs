/*
 * Plays cutscenes on a simulated clock and checks what shows, how loud the music is and when the
 * next scene loads. Build assembles a CutsceneManager by hand inside a HudHost scene, and the
 * timing tests then advance the host by seconds and look at the state between steps. The other
 * tests cover the call that opens the outro, where CutsceneCaller loads a scene and
 * CutsceneChooser picks the object to show, and the story content read by CutsceneList.
 */
using Engine;
using Engine.Audio;
using Game.Tests.Hud;
using GloamKnights.Dialogue;
using GloamKnights.Dialogue.Cutscenes;
using UiText = Engine.UI.Text;

namespace Game.Tests.Dialogue;

public class CutsceneTests
{
    /// <summary>
    /// Returns a manager with the given number of steps, captioned "Paso 0", "Paso 1" and so on.
    /// The registered "next" scene only adds its name to loaded, so the list tells both whether and
    /// how often the cutscene moved on.
    /// </summary>
    private static CutsceneManager Build(HudHost h, int steps, List<string> loaded)
    {
        CutsceneManager? manager = null;
        h.Runtime.Scenes.Register("next", _ => loaded.Add("next"));
        h.Scene(() =>
        {
            var go = new GameObject("Cutscene");
            // Kept inactive until the fields are filled, so that the manager finds its texts,
            // groups, music and steps in place when it is activated.
            go.SetActive(false);
            manager = go.AddComponent<CutsceneManager>();
            manager.typewriter = go.AddComponent<TypewritterEffect_Script>();
            manager.cutsceneText = new GameObject("Caption", go.Transform).AddComponent<UiText>();
            manager.imageCanvasGroup = new GameObject("Picture", go.Transform).AddComponent<Engine.UI.CanvasGroup>();
            manager.textCanvasGroup = manager.cutsceneText.GameObject.AddComponent<Engine.UI.CanvasGroup>();
            manager.cutsceneMusic = go.AddComponent<AudioSource>();
            manager.cutsceneMusic.Volume = 0.8f;
            manager.fadeDuration = 1f;
            manager.nextSceneIndex = "next";
            manager.steps = Enumerable.Range(0, steps).Select(i => new CusceneStep { text = "Paso " + i }).ToArray();
            go.SetActive(true);
        });
        return manager!;
    }

    [Fact]
    public void A_one_step_cutscene_types_fades_its_music_over_the_last_step_and_loads_the_next_scene()
    {
        using var h = new HudHost(0.02f);
        var loaded = new List<string>();
        var m = Build(h, 1, loaded);
        h.StepSeconds(0.5f);                            // 0.25 s wait, then "Paso 0" types in 0.12 s
        Assert.Equal("Paso 0", m.cutsceneText!.Value);
        Assert.Equal(1f, m.textCanvasGroup!.Alpha);
        Assert.Equal(0.8f, m.cutsceneMusic!.Volume, 3);
        h.StepSeconds(1.4f);                            // the hold is over; the fades and the music fade run
        // The music fades from 0.8 over twice fadeDuration, 2 s. At a steady rate that is 0.4 a
        // second, so the range allows about 0.05 to 0.6 s of fading.
        Assert.InRange(m.cutsceneMusic.Volume, 0.55f, 0.78f);
        Assert.Empty(loaded);
        h.StepSeconds(1.2f);                            // fade out (1 s), then the closing wait (1 s)
        Assert.Empty(loaded);
        Assert.True(m.cutsceneMusic.Volume > 0f);       // twice as long as the fade: still sounding near the end
        // Brings the total to 3.4 s. The load must fall between 3.1 and 3.4 s and happen once.
        h.StepSeconds(0.3f);
        Assert.Single(loaded);
    }

    [Fact]
    public void A_cutscene_without_steps_waits_a_quarter_second_and_its_fade_then_goes_on()
    {
        using var h = new HudHost(0.02f);
        var loaded = new List<string>();
        Build(h, 0, loaded);
        // The quarter-second wait and the 1 s fade end at 1.25 s, so the checks at 1.2 s and 1.3 s
        // bracket the load.
        h.StepSeconds(1.2f);
        Assert.Empty(loaded);
        h.StepSeconds(0.1f);
        Assert.Single(loaded);
    }

    [Fact]
    public void The_outro_call_runs_the_game_at_normal_speed_and_the_chooser_shows_only_the_asked_cutscene()
    {
        using var h = new HudHost();
        GameObject? intro = null, outro = null;
        h.Runtime.Scenes.Register(CutsceneCaller.CutsceneScene, _ =>
        {
            intro = new GameObject("Intro");
            outro = new GameObject("Outro");
            var chooser = new GameObject("Chooser");
            // Inactive until its list is set, because the choice between the two objects is made
            // from that list.
            chooser.SetActive(false);
            chooser.AddComponent<CutsceneChooser>().cutscenes = new[]
            {
                new CutsceneChooser.Cutscene { cutType = CutsceneType.Intro, cutscene = intro },
                new CutsceneChooser.Cutscene { cutType = CutsceneType.Outro, cutscene = outro },
            };
            chooser.SetActive(true);
        });
        h.Scene(() => { });
        // Time stands still, as in a paused game. The call itself must set the scale back to 1,
        // before the next frame, or the cutscene's timed waits would not advance.
        Time.TimeScale = 0f;
        CutsceneCaller.ShowOutroCutscene();
        Assert.Equal(1f, Time.TimeScale);
        // The scene callback fills intro and outro, so they can be read only after the step that
        // loads the scene.
        h.Step();
        Assert.False(intro!.ActiveSelf);
        Assert.True(outro!.ActiveSelf);
        // Showing the outro must not mark the intro as already shown.
        Assert.False(CutsceneCaller.HasShownIntroCutscene);
    }

    [Fact]
    public void Each_story_cutscene_tells_its_story_in_at_least_five_painted_steps_with_captions()
    {
        var list = CutsceneList.Load();
        Assert.NotNull(list);
        foreach (var type in new[] { CutsceneType.Intro, CutsceneType.Outro })
        {
            var c = list!.Of(type);
            Assert.NotNull(c);
            Assert.True(c!.Steps.Count >= 5, $"{type} has {c.Steps.Count} steps");
            Assert.All(c.Steps, s => Assert.False(string.IsNullOrWhiteSpace(s.Text)));
            // Equal counts mean that no two steps of a cutscene share a picture.
            Assert.Equal(c.Steps.Count, c.Steps.Select(s => s.Image).Distinct().Count());
        }
        Assert.Equal("Ingame", list!.Of(CutsceneType.Intro)!.NextScene);
    }
}
