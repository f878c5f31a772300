/*
 * Checks the timing of the typewriter text effect by running it in a headless host with a fixed
 * frame length and counting game time until it stops. Tests call Build for an effect and a label,
 * start typing with Run, then either measure with SecondsToType or step the host and read the
 * label. The effect advances with host steps, so nothing is typed between them.
 */
using Engine;
using Game.Tests.Hud;
using GloamKnights.Dialogue;
using UiText = Engine.UI.Text;

namespace Game.Tests.Dialogue;

public class TypewriterTests
{
    private static (TypewritterEffect_Script Typer, UiText Label) Build(HudHost h)
    {
        // Both are filled inside the scene callback; the step afterwards gives the new components
        // a first frame before a test calls Run.
        TypewritterEffect_Script? typer = null;
        UiText? label = null;
        h.Scene(() =>
        {
            var go = new GameObject("Box");
            typer = go.AddComponent<TypewritterEffect_Script>();
            label = new GameObject("Label", go.Transform).AddComponent<UiText>();
        });
        h.Step();
        return (typer!, label!);
    }

    /// <summary>Game seconds until the text is typed, or -1 when it is still typing after <paramref name="limit"/>.</summary>
    private static float SecondsToType(HudHost h, TypewritterEffect_Script typer, float frame, float limit = 10f)
    {
        float t = 0f;
        while (typer.IsRunning)
        {
            // Returning -1 falls outside the ranges the tests accept, so a run that hangs fails
            // instead of looping forever.
            if (t > limit) return -1f;
            h.Step();
            t += frame;
        }
        return t;
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void Plain_text_types_at_fifty_characters_a_second_whatever_the_frame_rate(float frame)
    {
        using var h = new HudHost(frame);
        var (typer, label) = Build(h);
        typer.Run(new string('a', 100), label);
        Assert.True(typer.IsRunning);
        Assert.InRange(SecondsToType(h, typer, frame), 1.95f, 2.05f);
        Assert.Equal(100, label.Value.Length);
    }

    /// <summary>
    /// At 0.02 s a character the expected times split up as 12 × 0.02 + 0.6 = 0.84 for a sentence
    /// pause and 9 × 0.02 + 0.3 = 0.48 for a clause pause.
    /// </summary>
    [Theory]
    [InlineData("", 0f)]                 // nothing to type: finished as soon as it starts
    [InlineData("?!.", 0.06f)]           // only marks: the last character never pauses
    [InlineData("Hola. Adiós.", 0.84f)]  // 12 characters and one sentence pause (a full stop before a space)
    [InlineData("Sí, claro", 0.48f)]     // 9 characters and one clause pause
    [InlineData("¿Qué?! Ya", 0.78f)]     // a run of marks pauses once, for its last mark
    public void Punctuation_pauses_once_after_a_run_of_marks_and_never_at_the_end(string text, float seconds)
    {
        using var h = new HudHost(1f / 100f);
        var (typer, label) = Build(h);
        typer.Run(text, label);
        if (text.Length == 0)
        {
            Assert.False(typer.IsRunning);
            Assert.Equal("", label.Value);
            return;
        }
        Assert.InRange(SecondsToType(h, typer, 1f / 100f), seconds - 0.03f, seconds + 0.03f);
        Assert.Equal(text, label.Value);
    }

    [Fact]
    public void At_rate_zero_or_with_game_time_stopped_nothing_is_typed_and_stop_ends_the_run()
    {
        using var h = new HudHost();
        var (typer, label) = Build(h);
        typer.tipewritterSpeed = 0;
        typer.Run("Nunca", label);
        h.StepSeconds(1f);
        Assert.True(typer.IsRunning);
        Assert.Equal("", label.Value);

        typer.Stop();
        Assert.False(typer.IsRunning);
        typer.tipewritterSpeed = TypewritterEffect_Script.DefaultSpeed;
        // With the time scale at zero the frames still step but the text must not advance; back at
        // 1, five characters need about 0.1 s, well inside the half second given.
        Time.TimeScale = 0f;
        typer.Run("Pausa", label);
        h.StepSeconds(1f);
        Assert.Equal("", label.Value);
        Time.TimeScale = 1f;
        h.StepSeconds(0.5f);
        Assert.Equal("Pausa", label.Value);
    }

    /// <summary>
    /// 100 characters at twice fifty a second take about 1 s, half the plain time.
    /// </summary>
    [Fact]
    public void Holding_skip_doubles_the_rate_from_the_next_frame()
    {
        using var h = new HudHost(1f / 100f);
        var (typer, label) = Build(h);
        typer.tipewritterBool = true;
        typer.Run(new string('a', 100), label);
        Assert.InRange(SecondsToType(h, typer, 1f / 100f), 0.97f, 1.03f);
    }
}
