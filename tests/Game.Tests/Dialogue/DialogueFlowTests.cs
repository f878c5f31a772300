/*
 * Drives the dialogue box through a simulated HUD host, where nothing moves until the test steps
 * time forward. Each test builds the scene, starts a dialogue, then alternates input with steps
 * and reads the label, the answer buttons and the open state. Input arrives in three ways: the
 * mobile interact call, the keyboard handler with its delay between presses, and direct presses on
 * answer buttons. The steps between inputs matter, because typing, answers and closing take frames
 * to happen.
 */
using Engine;
using Engine.UI;
using Game.Tests.Hud;
using GloamKnights.Dialogue;

namespace Game.Tests.Dialogue;

/// <summary>The dialogue box built as the level builds it, played with dialogues made in the test.</summary>
public class DialogueFlowTests
{
    /// <summary>
    /// The box is built inside the host's scene callback, after the event system that holds the
    /// selected answer. The two steps that follow let the new components start before a test talks
    /// to them.
    /// </summary>
    private static Dialogue_UI_Script Build(HudHost h)
    {
        Dialogue_UI_Script? ui = null;
        h.Scene(() =>
        {
            UiKitEventSystem();
            ui = DialogueBoxBuilder.Build();
        });
        h.Step(2);
        ui!.typewritterEffect!.tipewritterSpeed = 1000; // lines type in a frame or two
        return ui;
    }

    private static void UiKitEventSystem() => GloamKnights.Hud.UiKit.EventSystem();

    /// <summary>
    /// Without answers the responses are null, not an empty array, so a plain dialogue looks like
    /// one that never had any set.
    /// </summary>
    private static DialogueObject_Script Talk(string name, string[] lines, params Response_Script[] responses) =>
        new() { name = name, dialogue = lines, responses = responses.Length == 0 ? null : responses };

    /// <summary>
    /// An answer without a next dialogue ends the conversation when it is picked.
    /// </summary>
    private static Response_Script Answer(string text, DialogueObject_Script? next = null) => new() { responseText = text, dialogueObject = next };

    /// <summary>
    /// Reads the buttons shown at this moment. Picking an answer replaces or removes them, so a
    /// test has to call this again after each press instead of keeping the old list.
    /// </summary>
    private static List<Button> Buttons(Dialogue_UI_Script ui) =>
        ui.responseHandler!.tempResponseButtons.Select(b => b.GetComponent<Button>()!).ToList();

    [Fact]
    public void Lines_advance_only_on_interact_after_typing_and_the_last_line_closes_and_releases_the_player()
    {
        using var h = new HudHost();
        var ui = Build(h);
        ui.StartDialogue(Talk("a", new[] { "Primera línea.", "Segunda." }));
        Assert.True(ui.IsOpen);
        ui.InteractMobile();                       // while typing: does not skip the line
        h.Step(5);
        Assert.Equal("Primera línea.", ui.textLabel!.Value);
        ui.InteractMobile();
        h.Step(5);
        Assert.Equal("Segunda.", ui.textLabel.Value);
        Assert.True(ui.IsOpen);
        ui.InteractMobile();
        h.Step(2);
        Assert.False(ui.IsOpen);
        Assert.False(ui.dialogueBox!.ActiveSelf);
        Assert.Equal("", ui.textLabel.Value);
    }

    [Fact]
    public void A_follow_up_chain_keeps_the_box_open_and_a_response_with_no_actions_or_follow_up_closes_it()
    {
        using var h = new HudHost();
        var ui = Build(h);
        var end = Talk("end", new[] { "Adiós." });
        // Offers both outcomes side by side: one answer leads on to another dialogue, the other
        // leads nowhere. The test picks the second.
        var again = Talk("again", new[] { "¿Seguro?" }, Answer("Sí", end), Answer("No"));
        ui.StartDialogue(Talk("start", new[] { "¿Hablamos?" }, Answer("Claro", again)));
        h.Step(5);
        var first = Buttons(ui);
        Assert.Single(first);
        Assert.Same(first[0].GameObject, EventSystem.Current!.CurrentSelectedGameObject); // no advance press needed

        first[0].Press();
        h.Step(5);
        Assert.True(ui.IsOpen);
        Assert.Equal("¿Seguro?", ui.textLabel!.Value);
        var second = Buttons(ui);
        Assert.Equal(new[] { "Sí", "No" }, second.Select(b => b.GetComponentInChildren<Engine.UI.Text>()!.Value));

        second[1].Press();                         // no follow-up, no actions: the conversation ends
        h.Step(3);
        Assert.False(ui.IsOpen);
        Assert.Empty(ui.responseHandler!.tempResponseButtons);
        // One more interact after closing checks that no waiting step of the old conversation
        // reacts and opens the box again.
        ui.InteractMobile();
        h.Step(3);
        Assert.False(ui.IsOpen);                   // the abandoned sequence does not come back
    }

    [Fact]
    public void Response_events_fire_for_the_first_set_only()
    {
        using var h = new HudHost();
        var ui = Build(h);
        int fired = 0;
        var events = new EventList();
        events.AddListener(() => fired++);
        var loop = Talk("loop", new[] { "Otra vez." });
        // Set after construction because the answer has to point back to its own dialogue. The
        // same answer text therefore comes up twice, and only the round it belongs to can tell the
        // two presses apart.
        loop.responses = new[] { Answer("Repite", loop) };
        // The event carries the same name as the answer's text. It fires on the first press, and
        // the second press of an identical answer must leave the count at 1.
        ui.AddResponseEvents(new[] { new ResponseEvent_Script { name = "Repite", onPickedResponse = events } });
        ui.StartDialogue(loop);
        h.Step(5);
        Buttons(ui)[0].Press();
        h.Step(5);
        Buttons(ui)[0].Press();
        h.Step(5);
        Assert.Equal(1, fired);
        Assert.True(ui.IsOpen);
    }

    [Fact]
    public void A_dialogue_without_lines_closes_at_once_and_one_with_only_responses_offers_them()
    {
        using var h = new HudHost();
        var ui = Build(h);
        ui.StartDialogue(Talk("empty", Array.Empty<string>()));
        h.Step();
        Assert.False(ui.IsOpen);

        // With no lines there is nothing to type or advance, so the answers must appear without
        // any interact.
        ui.StartDialogue(Talk("ask", Array.Empty<string>(), Answer("Vale")));
        h.Step(2);
        Assert.Single(Buttons(ui));
        Buttons(ui)[0].Press();
        h.Step(2);
        Assert.False(ui.IsOpen);
    }

    [Fact]
    public void Interact_picks_the_focused_answer_with_a_press_of_its_own()
    {
        // Each step lasts 0.05 s here, which lets the tests place presses inside or outside the
        // input delay by counting steps.
        using var h = new HudHost(0.05f);
        var ui = Build(h);
        var yes = Talk("yes", new[] { "¡Bien!" });
        var no = Talk("no", new[] { "Otra vez será." });
        ui.StartDialogue(Talk("ask", new[] { "Hola.", "¿Vienes?" }, Answer("Sí", yes), Answer("No", no)));
        h.StepSeconds(0.5f);
        ui.OnInteractStarted(default);            // to the last line: its answers come when it is typed
        h.Step();
        // This press comes 0.05 s after the accepted one. Were it to count, it could pick the
        // focused first answer before the player has read the choices.
        ui.OnInteractStarted(default);            // held back by the input delay: nothing is picked yet
        h.StepSeconds(0.5f);
        var answers = Buttons(ui);
        Assert.Equal(2, answers.Count);
        Assert.True(ui.IsOpen);

        // The focus is moved by hand so that the result shows which answer was used: picking the
        // first one would print the other line.
        EventSystem.Current!.SetSelectedGameObject(answers[1].GameObject);   // Down to "No"
        ui.OnInteractStarted(default);
        h.StepSeconds(0.3f);
        Assert.Empty(ui.responseHandler!.tempResponseButtons);
        Assert.Equal("Otra vez será.", ui.textLabel!.Value);
        Assert.True(ui.IsOpen);
    }

    [Fact]
    public void Keyboard_presses_closer_than_the_input_delay_are_ignored_and_starting_again_does_not_restart()
    {
        using var h = new HudHost(0.05f);
        var ui = Build(h);
        ui.StartDialogue(Talk("a", new[] { "Uno.", "Dos.", "Tres." }));
        h.StepSeconds(0.5f);
        // The label must still show the first dialogue's line, so the second dialogue is neither
        // started nor mixed in.
        ui.StartDialogue(Talk("b", new[] { "Otro." }));   // already running: only keeps the box open
        Assert.Equal("Uno.", ui.textLabel!.Value);
        ui.OnInteractStarted(default);
        h.Step(3);
        Assert.Equal("Dos.", ui.textLabel.Value);
        ui.OnInteractStarted(default);                    // 0.15 s after the last accepted press
        h.Step(3);
        Assert.Equal("Dos.", ui.textLabel.Value);
        // Together with the six steps before it, this puts the next press 0.6 s after the last
        // accepted one. The press at 0.15 s was ignored and this one counts, so the delay lies
        // between those two times.
        h.StepSeconds(0.3f);
        ui.OnInteractStarted(default);
        h.Step(3);
        Assert.Equal("Tres.", ui.textLabel.Value);
    }

    [Fact]
    public void The_open_box_forbids_pausing_and_gives_the_lock_back_only_if_it_took_it()
    {
        using var h = new HudHost();
        GloamKnights.Hud.Menu_Manager? pause = null;
        Dialogue_UI_Script? ui = null;
        h.Scene(() =>
        {
            UiKitEventSystem();
            pause = GloamKnights.Hud.MenuBuilders.PauseMenu(new GameObject("Menus").Transform);
            ui = DialogueBoxBuilder.Build();
        });
        h.Step(2);
        ui!.StartDialogue(Talk("a", new[] { "Hola." }));
        // The box holds the pause lock while open, so this call must leave the menu closed.
        pause!.PauseFunction();                    // Enter on a response is also the pause key
        Assert.False(pause.isMenuActive);
        ui.CloseDialogueBox();
        Assert.False(pause.cantPause);

        // The lock is already held when the box opens, so closing must leave it on. Releasing it
        // regardless would allow pausing while its other holder still needs it forbidden.
        pause.cantPause = true;                    // a door holds it
        ui.StartDialogue(Talk("b", new[] { "Otra." }));
        ui.CloseDialogueBox();
        Assert.True(pause.cantPause);
    }
}
