/*
 * Checks the animator through small JSON graphs, reading back state names, normalized times,
 * sprite names and recorded events. Most tests call Scene from the fixtures, which loads one
 * object with a renderer, a recorder and an animator. They then move time in one of two ways:
 * Advance gives the animator an exact number of seconds, while host.Step runs whole frames of the
 * host's length, 0.05 s unless a test picks another. Tests that read the log subscribe to the
 * static Log.LineLogged event and unsubscribe in a finally block, so a failed assertion does not
 * leave a handler behind.
 */
using Engine.Animation;
using Engine.Rendering;
using static Engine.Tests.Animation.AnimationFixtures;

namespace Engine.Tests.Animation;

/// <summary>
/// Covers what makes a state change: conditions, exit times, triggers, transitions from any state
/// and timed blends. Where the moment matters the tests use Advance, since a whole frame of 0.05 s
/// would step over the limits being checked.
/// </summary>
public class AnimatorTransitionTests
{
    /// <summary>
    /// The order of Idle's transitions is part of the test. WeaponType 2 satisfies both "equals 2"
    /// and "notEquals 0", and reaches Weapon2 only because that transition is listed first; 3 falls
    /// through to Armed. Guard defaults to true so that its "false" condition is not met until a
    /// test clears it, while the other parameters rest at zero or false and keep Idle in place.
    /// </summary>
    private const string ConditionGraph = """
    {
      "sheet": "fixture",
      "parameters": [
        {"name":"Speed","type":"float"}, {"name":"WeaponType","type":"int"},
        {"name":"IsDead","type":"bool"}, {"name":"Guard","type":"bool","default":true}
      ],
      "states": [
        {"name":"Idle","clip":{"frames":["f0"]},"transitions":[
          {"to":"Run","conditions":[{"parameter":"Speed","mode":"greater","value":0.1}]},
          {"to":"Crouch","conditions":[{"parameter":"Speed","mode":"less","value":-0.5}]},
          {"to":"Weapon2","conditions":[{"parameter":"WeaponType","mode":"equals","value":2}]},
          {"to":"Armed","conditions":[{"parameter":"WeaponType","mode":"notEquals","value":0}]},
          {"to":"Dead","conditions":[{"parameter":"IsDead","mode":"true"}]},
          {"to":"Unguarded","conditions":[{"parameter":"Guard","mode":"false"}]}
        ]},
        {"name":"Run","clip":{"frames":["f1"]}}, {"name":"Crouch","clip":{"frames":["f2"]}},
        {"name":"Weapon2","clip":{"frames":["f3"]}}, {"name":"Armed","clip":{"frames":["f4"]}},
        {"name":"Dead","clip":{"frames":["f5"]}}, {"name":"Unguarded","clip":{"frames":["f6"]}}
      ]
    }
    """;

    /// <summary>
    /// The values sit on and just past each limit, so 0.1 stays while 0.11 moves on. The last case
    /// satisfies Run, Weapon2 and Armed at once, and only list order decides between them.
    /// </summary>
    [Theory]
    [InlineData("", "Idle")]
    [InlineData("Speed=0.1", "Idle")]        // greater is strict
    [InlineData("Speed=0.11", "Run")]
    [InlineData("Speed=-0.5", "Idle")]       // less is strict
    [InlineData("Speed=-0.51", "Crouch")]
    [InlineData("WeaponType=2", "Weapon2")]
    [InlineData("WeaponType=3", "Armed")]
    [InlineData("IsDead=true", "Dead")]
    [InlineData("Guard=false", "Unguarded")]
    [InlineData("Speed=1 WeaponType=2", "Run")] // the first transition in the list wins
    public void Conditions_pick_the_state(string settings, string expected)
    {
        var (host, animator, _) = Scene(ConditionGraph);
        // Removing empty entries lets the empty string stand for no settings at all, which checks
        // the defaults.
        foreach (var s in settings.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, value) = (s.Split('=')[0], s.Split('=')[1]);
            switch (name)
            {
                // The invariant culture keeps "0.11" readable on a machine whose decimal sign is a
                // comma.
                case "Speed": animator.SetFloat(name, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                case "WeaponType": animator.SetInteger(name, int.Parse(value)); break;
                default: animator.SetBool(name, bool.Parse(value)); break;
            }
        }
        // One frame is enough because these transitions have neither a duration nor an exit time,
        // and the destinations have no way out that could hide the result.
        host.Step();
        Assert.Equal(expected, animator.GetCurrentStateInfo().Name);
        Assert.True(animator.GetCurrentStateInfo().IsName(expected));
    }

    /// <summary>
    /// Setting "Nope" twice must log one line, and setting the float Speed as an integer must log
    /// another, which gives the count of two. Speed still reading 0 shows that the mistyped write
    /// was dropped, not converted.
    /// </summary>
    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_with_one_warning()
    {
        var (_, animator, _) = Scene(ConditionGraph);
        var lines = new List<string>();
        Log.LineLogged += Capture;
        try
        {
            animator.SetFloat("Nope", 1); animator.SetFloat("Nope", 2);
            animator.SetInteger("Speed", 3);
            Assert.Equal(0f, animator.GetFloat("Speed"));
        }
        finally { Log.LineLogged -= Capture; }
        // Only lines that name these two parameters are counted, so unrelated log output does not
        // disturb the result.
        Assert.Equal(2, lines.Count(l => l.Contains("Nope") || l.Contains("'Speed'")));

        void Capture(LogLine line) => lines.Add(line.Text);
    }

    /// <summary>
    /// Attack has four frames at 10 fps, so it lasts 0.4 s and does not loop. Recover has one frame
    /// at 1 fps and loops every second, which makes its normalized time equal to the seconds
    /// played.
    /// </summary>
    private const string ExitGraph = """
    {
      "sheet": "fixture",
      "parameters": [{"name":"Go","type":"bool"}],
      "states": [
        {"name":"Attack","clip":{"fps":10,"loop":false,"frames":["f0","f1","f2","f3"]},
         "transitions":[{"to":"Recover","exitTime":1}]},
        {"name":"Recover","clip":{"fps":1,"frames":["f4"]},
         "transitions":[{"to":"Attack","exitTime":0.5,"conditions":[{"parameter":"Go","mode":"true"}]}]}
      ]
    }
    """;

    /// <summary>
    /// At 0.39 s the 0.4 s clip stands at 0.975 and must hold; at 0.40 s it reaches 1 and the
    /// transition is taken.
    /// </summary>
    [Theory]
    [InlineData(0.39f, "Attack")]
    [InlineData(0.40f, "Recover")]
    public void Exit_time_one_waits_for_the_end_of_the_clip(float seconds, string expected)
    {
        var (_, animator, _) = Scene(ExitGraph);
        animator.Advance(seconds);
        Assert.Equal(expected, animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Exit_time_below_one_on_a_loop_is_met_once_per_loop()
    {
        var (_, animator, _) = Scene(ExitGraph);
        // Play skips Attack, so Recover starts from zero and the totals noted below count from
        // here.
        animator.Play("Recover");
        animator.Advance(0.6f);           // past 0.5 with Go false: this loop's chance is gone
        animator.SetBool("Go", true);
        // Go is now true and 1.1 is more than 0.5, yet the state must hold: the exit point is
        // compared within the current loop, where the clip stands at 0.1. The next chance comes at
        // 1.5.
        animator.Advance(0.5f);           // 1.1
        Assert.Equal("Recover", animator.GetCurrentStateInfo().Name);
        animator.Advance(0.39f);          // 1.49
        Assert.Equal("Recover", animator.GetCurrentStateInfo().Name);
        animator.Advance(0.01f);          // 1.5
        Assert.Equal("Attack", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Non_looping_clip_holds_its_last_frame_while_time_runs_on()
    {
        // Three frames at 10 fps last 0.3 s. After 1.15 s in total the normalized time is about
        // 3.83 while the picture stays on f2: the sprite is held at the end, but the time is not
        // clamped.
        var (_, animator, _) = Scene("""
            {"sheet":"fixture","states":[{"name":"Once","clip":{"fps":10,"loop":false,"frames":["f0","f1","f2"]}}]}
            """);
        // The first sprite is already on the renderer before any time has been advanced.
        Assert.Equal("f0", Frame(animator));
        animator.Advance(0.15f);
        Assert.Equal("f1", Frame(animator));
        animator.Advance(1f);
        Assert.Equal("f2", Frame(animator));
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime > 3f);
    }

    /// <summary>
    /// Attack, Hurt and Dead each last 0.2 s. Dead has no transitions of its own and may not
    /// re-enter itself, while Hurt may, and the tests compare the two. The Attack condition gives
    /// no mode, which for a trigger means that it is set.
    /// </summary>
    private const string AnyStateGraph = """
    {
      "sheet": "fixture",
      "parameters": [{"name":"IsDead","type":"bool"}, {"name":"Hurt","type":"trigger"}, {"name":"Attack","type":"trigger"}],
      "states": [
        {"name":"Idle","clip":{"frames":["f0"]},"transitions":[{"to":"Attack","conditions":[{"parameter":"Attack"}]}]},
        {"name":"Attack","clip":{"fps":10,"loop":false,"frames":["f1","f2"]},"transitions":[{"to":"Idle","exitTime":1}]},
        {"name":"Hurt","clip":{"fps":10,"loop":false,"frames":["f3","f4"]},"transitions":[{"to":"Idle","exitTime":1}]},
        {"name":"Dead","clip":{"fps":10,"loop":false,"frames":["f5","f6"]}}
      ],
      "anyState": [
        {"to":"Dead","conditions":[{"parameter":"IsDead","mode":"true"}]},
        {"to":"Hurt","canTransitionToSelf":true,"conditions":[{"parameter":"Hurt","mode":"trigger"}]}
      ]
    }
    """;

    /// <summary>
    /// Attack and Hurt have their own way out only after 0.2 s, so a change within 0.01 s can come
    /// only from the any-state list.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Attack")]
    [InlineData("Hurt")]
    public void Any_state_transition_leaves_every_state(string from)
    {
        var (_, animator, _) = Scene(AnyStateGraph);
        animator.Play(from);
        animator.SetBool("IsDead", true);
        animator.Advance(0.01f);
        Assert.Equal("Dead", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Any_state_does_not_restart_its_own_destination_unless_allowed()
    {
        var (_, animator, _) = Scene(AnyStateGraph);
        animator.SetBool("IsDead", true);
        animator.Advance(0.01f);
        // IsDead is still true here, so the any-state condition is met again on this call. Playing
        // on for 0.1 s of a 0.2 s clip gives a normalized time of about 0.5, whereas a restart
        // would bring it back near zero.
        animator.Advance(0.1f);
        Assert.Equal("Dead", animator.GetCurrentStateInfo().Name);
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime >= 0.49f, "the death clip kept playing");

        var (_, hurt, _) = Scene(AnyStateGraph);
        hurt.SetTrigger("Hurt");
        hurt.Advance(0.01f);
        hurt.Advance(0.1f);
        // The clip is about half played when the second trigger arrives. A normalized time under
        // 0.1, or 0.02 s, is then possible only if Hurt began again.
        hurt.SetTrigger("Hurt");
        hurt.Advance(0.01f);
        Assert.Equal("Hurt", hurt.GetCurrentStateInfo().Name);
        Assert.True(hurt.GetCurrentStateInfo().NormalizedTime < 0.1f, "a second hurt restarts the clip");
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it()
    {
        var (host, animator, _) = Scene(AnyStateGraph);
        var entered = new List<string>();
        // The handler is attached after the scene has loaded, so the initial entry into Idle is
        // not in the list.
        animator.StateEntered += (_, s) => entered.Add(s);
        animator.SetTrigger("Attack");
        // Attack ends well before the 0.6 s are over, which leaves several frames in Idle. A
        // trigger still set would start Attack again there and lengthen the list.
        host.Step(12); // 0.6 s: attack (0.2 s) and back to idle, where it must stay
        Assert.Equal(new[] { "Attack", "Idle" }, entered);
        Assert.False(animator.IsTriggerSet("Attack"));
    }

    [Fact]
    public void A_trigger_waits_for_a_state_that_uses_it_and_reset_clears_it()
    {
        var (_, animator, _) = Scene(AnyStateGraph);
        animator.Play("Hurt");
        animator.SetTrigger("Attack");          // Hurt has no transition on Attack
        // This is half of Hurt's 0.2 s. The trigger must survive updates in a state that has no
        // use for it.
        animator.Advance(0.1f);
        Assert.True(animator.IsTriggerSet("Attack"));
        // The step ends just as Hurt does, leaving no time over for Idle to act on the trigger, so
        // both states can be observed one after the other.
        animator.Advance(0.1f);                 // Hurt ends → Idle
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
        animator.Advance(0.01f);                // Idle takes the waiting trigger
        Assert.Equal("Attack", animator.GetCurrentStateInfo().Name);

        animator.Play("Hurt");
        animator.SetTrigger("Attack");
        animator.ResetTrigger("Attack");
        // 0.25 s covers Hurt and part of Idle, and the extra step gives Idle one more chance.
        // Staying there shows that the reset removed the waiting trigger.
        animator.Advance(0.25f);
        animator.Advance(0.01f);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void Timed_transition_blends_then_hands_over()
    {
        var (_, animator, _) = Scene("""
            {"sheet":"fixture","parameters":[{"name":"Go","type":"trigger"}],
             "states":[
               {"name":"A","clip":{"frames":["f0"]},"transitions":[{"to":"B","duration":0.2,"conditions":[{"parameter":"Go"}]}]},
               {"name":"B","clip":{"frames":["f1"]}}]}
            """);
        // The blend lasts 0.2 s. Counted from here, the steps end at 0.01, 0.10, 0.12 and 0.22 s:
        // blend started, still on A's picture, past the middle, finished. Until the end A remains
        // the current state and B is only the next one, even once B's picture is shown.
        animator.SetTrigger("Go");
        animator.Advance(0.01f);
        Assert.True(animator.IsInTransition);
        Assert.Equal("A", animator.GetCurrentStateInfo().Name);
        Assert.Equal("B", animator.GetNextStateInfo().Name);
        animator.Advance(0.09f);
        Assert.Equal("f0", Frame(animator));
        animator.Advance(0.02f);   // past half way the picture is the destination's
        Assert.Equal("f1", Frame(animator));
        animator.Advance(0.1f);
        Assert.False(animator.IsInTransition);
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
    }
}

/// <summary>
/// Covers how fast an animator's time runs and what belongs to each instance: its clock,
/// parameters, renderer and curve offsets.
/// </summary>
public class AnimatorPlaybackTests
{
    /// <summary>
    /// Ten frames at 10 fps make a clip of one second, so normalized time equals the seconds
    /// played. The state's own speed of 2 doubles the rate, and the tests below count on that
    /// factor.
    /// </summary>
    private const string SpeedGraph = """
    {"sheet":"fixture","parameters":[{"name":"AnimSpeed","type":"float","default":1}],
     "states":[{"name":"Walk","speed":2,"speedParameter":"AnimSpeed","clip":{"fps":10,"frames":["f0","f1","f2","f3","f4","f5","f6","f7","f8","f9"]}}]}
    """;

    /// <summary>
    /// Each result is 0.2 s × 2 × parameter × animator speed, so 0.5 with 2 gives 0.4 again. A
    /// negative product holds the clip at zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.4f)]
    [InlineData(0.5f, 1f, 0.2f)]
    [InlineData(0.5f, 2f, 0.4f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 1f, 0f)]     // clips never play backwards
    public void State_speed_times_parameter_times_animator_speed(float parameter, float animatorSpeed, float expectedNormalized)
    {
        var (host, animator, _) = Scene(SpeedGraph, frameSeconds: 0.05f);
        animator.SetFloat("AnimSpeed", parameter);
        animator.Speed = animatorSpeed;
        host.Step(4); // 0.2 s
        Assert.Equal(expectedNormalized, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Unscaled_animators_run_while_time_is_stopped()
    {
        var (host, scaled, _) = Scene(SpeedGraph);
        Animator? unscaled = null;
        var go = new GameObject("menu");
        go.AddComponent<SpriteRenderer>();
        unscaled = go.AddComponent<Animator>();
        // Both animators play the same graph object, so the differing times show that playback
        // position is kept per animator.
        unscaled.Controller = scaled.Controller;
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // With scaled time stopped, four frames still give the unscaled animator 0.2 s, doubled to
        // 0.4 by the state, which is frame f4. The scaled one serves as the comparison.
        Time.TimeScale = 0;
        host.Step(4);
        Assert.Equal(0f, scaled.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal(0.4f, unscaled.GetCurrentStateInfo().NormalizedTime, 3);
        Assert.Equal("f4", Frame(unscaled));
    }

    [Fact]
    public void Disabled_animators_do_not_advance_and_restart_when_enabled_again()
    {
        var (host, animator, _) = Scene(SpeedGraph);
        // Two frames are 0.1 s, doubled to 0.2. The two frames run while disabled must add
        // nothing, and enabling again returns to zero.
        host.Step(2);
        animator.Enabled = false;
        host.Step(2);
        Assert.Equal(0.2f, animator.GetCurrentStateInfo().NormalizedTime, 3);
        animator.Enabled = true;
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);

        // From the restart at zero, two more frames reach 0.2 again, and this time the value must
        // survive being switched off and on.
        animator.KeepStateOnDisable = true;
        host.Step(2);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal(0.2f, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Copies_have_their_own_parameters_and_renderer()
    {
        var (host, animator, _) = Scene(SpeedGraph);
        // The original is frozen before it is copied, and then only the copy is set moving. Shared
        // parameters would start the original too, and a shared renderer would take it off f0.
        animator.SetFloat("AnimSpeed", 0);
        var copy = EngineObject.Instantiate(animator.GameObject, Microsoft.Xna.Framework.Vector2.Zero, 0, null).GetComponent<Animator>()!;
        copy.SetFloat("AnimSpeed", 1);
        host.Step(4);
        Assert.Equal(0f, animator.GetFloat("AnimSpeed"));
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        Assert.Equal("f0", Frame(animator));
        // Four full frames would bring the copy to 0.4; the loose limit asks only that it has
        // clearly moved.
        Assert.True(copy.GetCurrentStateInfo().NormalizedTime > 0.1f);
        Assert.NotEqual("f0", Frame(copy));
    }

    [Fact]
    public void Curves_offset_the_object_from_where_game_code_puts_it_and_go_away_after()
    {
        var (_, animator, _) = Scene("""
            {"sheet":"fixture","parameters":[{"name":"Stop","type":"trigger"}],
             "states":[
               {"name":"Bob","clip":{"frames":["f0"],"length":1,
                  "curves":[{"property":"offsetY","keys":[[0,0],[0.5,1],[1,0]]},{"property":"alpha","keys":[[0,1],[1,0]]},
                            {"property":"scale","keys":[[0,1],[1,3]]}]},
                "transitions":[{"to":"Still","conditions":[{"parameter":"Stop"}]}]},
               {"name":"Still","clip":{"frames":["f1"]}}]}
            """);
        var t = animator.Transform;
        t.LocalPosition = new Microsoft.Xna.Framework.Vector2(5, 2);
        // The offset curve rises from 0 to 1 over the first half second, so at 0.25 s it adds 0.5
        // to the base of 2.
        animator.Advance(0.25f);
        Assert.Equal(2.5f, t.LocalPosition.Y, 4);
        t.LocalPosition += new Microsoft.Xna.Framework.Vector2(0, 10);   // game code moves it meanwhile
        // The move by 10 lifts the base to 12, and the offset at 0.5 s is 1, giving 13. An
        // animator that wrote back a remembered base of 2 would give 3 and lose the game's move.
        // Scale is half way from 1 to 3, and alpha is half of 255, which may round to 127 or 128.
        animator.Advance(0.25f);
        Assert.Equal(13f, t.LocalPosition.Y, 4);
        Assert.Equal(2f, t.LocalScale.X, 4);
        Assert.InRange(animator.GetComponent<SpriteRenderer>()!.Color.A, 127, 128);
        animator.SetTrigger("Stop");
        // Still has no curves, so the offset, scale and alpha are withdrawn. The position is left
        // at 12, not the starting 2, because the game's own move is kept.
        animator.Advance(0.01f);
        Assert.Equal(new Microsoft.Xna.Framework.Vector2(5, 12), t.LocalPosition);
        Assert.Equal(Microsoft.Xna.Framework.Vector2.One, t.LocalScale);
        Assert.Equal(255, animator.GetComponent<SpriteRenderer>()!.Color.A);
    }
}

/// <summary>
/// Checks when events fire and in what order, and who receives them. The recorder's Mark adds the
/// frame number to its entry, which lets a test pin an event to one step.
/// </summary>
public class AnimationEventTests
{
    /// <summary>
    /// The events are deliberately out of time order. A frame number stands for that frame's start,
    /// so frame 1 is 0.1 s and the firing order is start, frame1, t025, end. The last one lies
    /// exactly on the clip's 0.4 s length, where a non-looping clip must still fire it.
    /// </summary>
    private const string EventGraph = """
    {"sheet":"fixture",
     "states":[{"name":"Swing","clip":{"fps":10,"loop":false,"frames":["f0","f1","f2","f3"],
        "events":[{"frame":1,"function":"Mark","string":"frame1"},{"time":0.25,"function":"Mark","string":"t025"},
                  {"frame":0,"function":"Mark","string":"start"},{"time":0.4,"function":"Mark","string":"end"}]}}]}
    """;

    [Fact]
    public void Events_fire_in_the_frame_their_time_is_reached()
    {
        var (host, _, recorder) = Scene(EventGraph, frameSeconds: 0.05f);
        host.Step(10);
        // 0.05 s per frame: start on the first step, 0.1 on frame 2, 0.25 on frame 5, the clip end on frame 8.
        Assert.Equal(new[] { "start@1", "frame1@2", "t025@5", "end@8" }, recorder.Calls);
    }

    [Fact]
    public void A_slow_frame_fires_every_crossed_event_once_in_order()
    {
        var (host, _, recorder) = Scene(EventGraph, frameSeconds: 0.1f);
        Time.TimeScale = 5; // one 0.1 s frame is half a second of animation
        // The first step covers 0.5 s and passes the whole clip, so the four events share frame 1.
        // The second step shows that none of them fires again.
        host.Step(2);
        Assert.Equal(new[] { "start@1", "frame1@1", "t025@1", "end@1" }, recorder.Calls);
    }

    [Fact]
    public void Looping_clip_fires_across_wraps_in_order()
    {
        var (host, animator, recorder) = Scene("""
            {"sheet":"fixture","states":[{"name":"Loop","clip":{"fps":10,"frames":["f0","f1","f2","f3"],
               "events":[{"time":0,"function":"Say","string":"A"},{"time":0.1,"function":"Say","string":"B"},{"time":0.3,"function":"Say","string":"C"}]}}]}
            """, frameSeconds: 0.05f);
        host.Step();
        Assert.Equal(new[] { "Say A" }, recorder.Calls);
        recorder.Calls.Clear();
        // The clip loops every 0.4 s. Between 0.05 and 1.05 s this crosses B at 0.1, C at 0.3, A
        // at 0.4, B at 0.5, C at 0.7, A at 0.8 and B at 0.9; the next C, at 1.1, is out of reach.
        Time.TimeScale = 20; // the next 0.05 s frame is a full second of animation: 0.05 → 1.05
        host.Step();
        Assert.Equal(new[] { "Say B", "Say C", "Say A", "Say B", "Say C", "Say A", "Say B" }, recorder.Calls);
        Assert.Equal(1.05f / 0.4f, animator.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Events_pass_their_argument_to_every_component_with_the_operation()
    {
        // The events share time 0 and fire in listed order. Ping takes no argument, so its int is
        // dropped, and both components receive it. Echo is added after the recorder, so its Boom
        // runs only if the recorder's exception is caught for each receiver.
        var (host, animator, recorder) = Scene("""
            {"sheet":"fixture","states":[{"name":"S","clip":{"fps":10,"loop":false,"frames":["f0","f1"],
               "events":[{"time":0,"function":"Hit","int":3},{"time":0,"function":"Wait","float":0.5},
                         {"time":0,"function":"Say","string":"hola"},{"time":0,"function":"Ping","int":9},
                         {"time":0,"function":"Boom"},{"time":0,"function":"Missing"}]}}]}
            """, setup: a => a.GameObject.AddComponent<Echo>());
        var echo = animator.GetComponent<Echo>()!;
        var lines = new List<string>();
        Log.LineLogged += Capture;
        try { host.Step(); }
        finally { Log.LineLogged -= Capture; }

        Assert.Equal(new[] { "Hit 3", "Wait 0.5", "Say hola", "Ping" }, recorder.Calls);
        // A failing receiver is reported and the next one still runs.
        Assert.Equal(new[] { "Echo", "after boom" }, echo.Calls);
        // 'Boom' is the event's function and "boom" the exception's message; the log line must
        // carry both.
        Assert.Contains(lines, l => l.Contains("'Boom'") && l.Contains("boom"));
        Assert.Contains(lines, l => l.Contains("'Missing'") && l.Contains("no receiver"));

        void Capture(LogLine line) => lines.Add(line.Text);
    }

    [Fact]
    public void An_event_that_changes_state_stops_the_old_clip_events()
    {
        // A single step of 0.1 s crosses both events of A. Ping switches to B between them, so
        // "late" must be dropped although its time was passed, and the rest of the update must not
        // put A's picture back over f2.
        var (host, animator, recorder) = Scene("""
            {"sheet":"fixture","states":[
               {"name":"A","clip":{"fps":10,"loop":false,"frames":["f0","f1"],
                 "events":[{"time":0.05,"function":"Ping"},{"time":0.06,"function":"Say","string":"late"}]}},
               {"name":"B","clip":{"frames":["f2"]}}]}
            """, frameSeconds: 0.1f);
        recorder.OnPing = () => animator.Play("B");
        host.Step();
        Assert.Equal(new[] { "Ping" }, recorder.Calls);
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
        Assert.Equal("f2", Frame(animator));
    }
}

/// <summary>
/// Separates two kinds of bad input: a faulty element is left out and reported in the problem list,
/// while a graph with no usable state throws.
/// </summary>
public class AnimationGraphLoadingTests
{
    /// <summary>
    /// Each graph breaks one thing and keeps state A valid, so the graph must still load with at
    /// least one state. The second value is a piece of the expected report, which ties these cases
    /// to the loader's wording.
    /// </summary>
    [Theory]
    [InlineData("""{"parameters":[{"name":"X","type":"bool"}],"states":[{"name":"A","transitions":[{"to":"A","conditions":[{"parameter":"X","mode":"greater","value":1}]}]}]}""", "does not apply")]
    [InlineData("""{"parameters":[{"name":"T","type":"trigger"}],"states":[{"name":"A","transitions":[{"to":"A","conditions":[{"parameter":"T","mode":"false"}]}]}]}""", "only 'trigger'")]
    [InlineData("""{"states":[{"name":"A","transitions":[{"to":"A","conditions":[{"parameter":"Nope"}]}]}]}""", "no parameter 'Nope'")]
    [InlineData("""{"states":[{"name":"A","transitions":[{"to":"Z","exitTime":1}]}]}""", "names no state")]
    [InlineData("""{"states":[{"name":"A","transitions":[{"to":"A"}]}]}""", "neither conditions nor an exit time")]
    [InlineData("""{"parameters":[{"name":"F","type":"float"}],"states":[{"name":"A","transitions":[{"to":"A","conditions":[{"parameter":"F","mode":"greater"}]}]}]}""", "'value'")]
    [InlineData("""{"sheet":"fixture","states":[{"name":"A","clip":{"frames":["nope"]}}]}""", "no frame 'nope'")]
    [InlineData("""{"sheet":"other","states":[{"name":"A","clip":{"frames":["f0"]}}]}""", "could not be loaded")]
    [InlineData("""{"states":[{"name":"A","clip":"missing"}]}""", "no clip 'missing'")]
    [InlineData("""{"states":[{"name":"A"},{"name":"A"}]}""", "defined twice")]
    [InlineData("""{"parameters":[{"name":"P","type":"vector"}],"states":[{"name":"A"}]}""", "not float, int, bool or trigger")]
    [InlineData("""{"sheet":"fixture","states":[{"name":"A","clip":{"frames":["f0"],"events":[{"frame":5,"function":"X"}]}}]}""", "not a frame of the clip")]
    [InlineData("""{"states":[{"name":"A","clip":{"curves":[{"property":"colour","keys":[[0,1]]}]}}]}""", "property 'colour'")]
    public void Bad_elements_are_reported_and_left_out(string json, string expected)
    {
        var problems = new List<string>();
        var graph = Graph(json, problems);
        Assert.Contains(problems, p => p.Contains(expected));
        Assert.NotEmpty(graph.States);
    }

    /// <summary>
    /// The cases are text that is not JSON, a root that is not an object, an empty state list, and
    /// a list whose only state has no name.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"states":[]}""")]
    [InlineData("""{"states":[{"nombre":"A"}]}""")]
    public void Unusable_graphs_throw(string json)
        => Assert.Throws<AnimationGraphException>(() => Graph(json));

    [Fact]
    public void Sequences_named_clips_and_frame_durations_load()
    {
        // At 4 fps a frame without its own duration lasts 0.25 s, and with the explicit 0.5 s the
        // shared clip lasts 0.75 s. The fixture sheet lists the "s_" frames from 11 down to 0, so
        // neither sheet order nor text order would put s_10 at index 10: they would give s_1 and
        // s_8.
        var graph = Graph("""
            {"sheet":"fixture","defaultState":"B",
             "clips":{"shared":{"fps":4,"frames":["f0",{"sprite":"f1","duration":0.5}]}},
             "states":[{"name":"A","clip":"shared"},{"name":"B","clip":"shared"},{"name":"C","clip":{"sequence":"s","fps":16}}]}
            """);
        Assert.Equal(1, graph.DefaultState);
        // States that name the same clip share one object, so a change to it would show in both.
        Assert.Same(graph.States[0].Clip, graph.States[1].Clip);
        Assert.Equal(0.75f, graph.States[0].Length, 5);
        Assert.Equal(new[] { 0.25f, 0.5f }, graph.States[0].Clip!.Durations);
        Assert.Equal(12, graph.States[2].Clip!.Sprites.Length);
        Assert.Equal("s_10", graph.States[2].Clip!.Sprites[10]!.Name); // number order, not text order
    }

    [Fact]
    public void Cache_loads_graphs_and_sheets_from_their_folders_once()
    {
        var dir = Directory.CreateTempSubdirectory("anim-");
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sprites"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "animations"));
            // A real two-pixel picture is written because here the sheet is loaded from disk, not
            // taken from the fixture.
            var png = ImageCodec.EncodePng(new Texture(2, 1));
            File.WriteAllBytes(Path.Combine(dir.FullName, "sprites", "duo.png"), png);
            File.WriteAllText(Path.Combine(dir.FullName, "sprites", "duo.json"),
                """{"image":"duo.png","frames":[{"name":"a","x":0,"y":0,"w":1,"h":1},{"name":"b","x":1,"y":0,"w":1,"h":1}]}""");
            File.WriteAllText(Path.Combine(dir.FullName, "animations", "duo.json"),
                """{"sheet":"duo","states":[{"name":"S","clip":{"frames":["a","b"]}}]}""");

            var host = new Engine.Hosting.HeadlessHost();
            // Both folders are set before the first Get, since loading the graph also looks up its
            // sheet "duo" in the sprite folder.
            SpriteSheetCache.Of(host.Runtime).Folder = Path.Combine(dir.FullName, "sprites");
            var cache = AnimatorControllerCache.Of(host.Runtime);
            cache.Folder = Path.Combine(dir.FullName, "animations");
            var g = cache.Get("duo");
            Assert.NotNull(g);
            // The same object on the second request shows that it came from the cache; a name with
            // no file gives null, not an exception.
            Assert.Same(g, cache.Get("duo"));
            Assert.Equal("b", g!.States[0].Clip!.Sprites[1]!.Name);
            Assert.Null(cache.Get("absent"));
            Assert.Equal(new[] { "duo" }, cache.ListAvailable());

            Animator? animator = null;
            host.LoadScene("s", _ =>
            {
                var go = new GameObject("x");
                go.AddComponent<SpriteRenderer>();
                animator = go.AddComponent<Animator>();
                animator.ControllerName = "duo";
            });
            // Setting only the name must lead to the graph already cached above, and its first
            // sprite must be showing once the scene has loaded.
            Assert.Same(g, animator!.Controller);
            Assert.Equal("a", Frame(animator));
        }
        finally { dir.Delete(true); }
    }
}

/// <summary>
/// Covers state changes asked for by code, together with animators that have no renderer yet, stand
/// still or are given an unknown state name.
/// </summary>
public class AnimatorBlendTests
{
    /// <summary>
    /// Both clips loop every 0.2 s and neither state has transitions, so only Play or CrossFade can
    /// leave A.
    /// </summary>
    private const string TwoStates = """
    {"sheet":"fixture","states":[
       {"name":"A","clip":{"fps":10,"frames":["f0","f1"],"events":[{"time":0.15,"function":"Say","string":"A"}]}},
       {"name":"B","clip":{"fps":10,"frames":["f2","f3"],"events":[{"time":0.05,"function":"Say","string":"B"}]}}]}
    """;

    [Fact]
    public void During_a_blend_both_states_play_and_fire_their_events()
    {
        var (_, animator, recorder) = Scene(TwoStates);
        animator.Advance(0.1f);
        animator.CrossFade("B", 0.2f);
        Assert.True(animator.IsInTransition);
        // A moves from 0.1 to 0.16 s and passes its event at 0.15, while B moves from 0 to 0.06 s
        // and passes its own at 0.05. The next step brings the blend to 0.21 s, past its 0.2 s,
        // and B takes over.
        animator.Advance(0.06f);
        Assert.Equal(new[] { "Say A", "Say B" }, recorder.Calls);
        Assert.Equal("A", animator.GetCurrentStateInfo().Name);
        animator.Advance(0.15f);
        Assert.Equal("B", animator.GetCurrentStateInfo().Name);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void A_renderer_added_after_the_animator_is_driven_too()
    {
        var host = new Engine.Hosting.HeadlessHost(0.05f);
        Animator? animator = null;
        host.LoadScene("late", _ =>
        {
            animator = new GameObject("late").AddComponent<Animator>();
            animator.Controller = Graph(TwoStates);
        });
        // The renderer arrives after the scene has loaded, so an animator that looked for it only
        // once at the start would leave it empty. Three frames are 0.15 s, inside f1's span from
        // 0.1 to 0.2 s.
        var renderer = animator!.GameObject.AddComponent<SpriteRenderer>();
        host.Step(3);
        Assert.Equal("f1", renderer.Sprite?.Name);
    }

    [Fact]
    public void A_state_held_at_speed_zero_fires_nothing()
    {
        var (host, animator, recorder) = Scene(TwoStates);
        animator.Speed = 0;
        // At normal speed these 20 frames would be a full second, or five loops of the clip, so an
        // empty list is a real result. The first picture must be shown all the same.
        host.Step(20);
        Assert.Empty(recorder.Calls);
        Assert.Equal("f0", Frame(animator));
    }

    [Fact]
    public void Unknown_states_are_reported_and_change_nothing()
    {
        var (_, animator, _) = Scene(TwoStates);
        var lines = new List<string>();
        Log.LineLogged += Capture;
        try
        {
            animator.Play("Nowhere");
            animator.CrossFade("Nowhere", 0.2f);
        }
        finally { Log.LineLogged -= Capture; }
        Assert.Equal("A", animator.GetCurrentStateInfo().Name);
        // Play and CrossFade must each report the name, unlike unknown parameters, where a
        // repeated call adds no second line.
        Assert.Equal(2, lines.Count(l => l.Contains("'Nowhere'")));

        void Capture(LogLine line) => lines.Add(line.Text);
    }
}
