using Engine.Hosting;
using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Tests.Input;

/// <summary>Records every phase an action delivers, with the value and the frame.</summary>
internal sealed class PhaseJournal
{
    /// <summary>
    /// Lines stand in callback order, since one handler writes for all three events.
    /// </summary>
    public readonly List<string> Lines = new();

    /// <summary>
    /// The vector flag has to match the action's value type, because it decides whether a callback
    /// is read as Vector2 or as float. The handlers are never detached, so a journal belongs to one
    /// action for good.
    /// </summary>
    public PhaseJournal(InputAction action, bool vector = false)
    {
        void Note(InputAction.CallbackContext c)
        {
            // At most three decimals in the invariant culture, so 1 reads "1" and a half reads
            // "0.5" whatever the machine's regional settings.
            string v = vector ? Fmt(c.ReadValue<Vector2>()) : c.ReadValue<float>().ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
            Lines.Add($"{c.Phase} {v} @{Engine.Time.FrameCount}");
        }
        action.Started += Note;
        action.Performed += Note;
        action.Canceled += Note;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point from becoming a comma, which would blur with
    /// the separator between X and Y.
    /// </summary>
    public static string Fmt(Vector2 v) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X:0.###},{v.Y:0.###})");
}

public class ActionPhaseTests
{
    /// <summary>
    /// The devices feed the runtime of this host, so both halves of the pair must come from the
    /// same call.
    /// </summary>
    private static (HeadlessHost host, InjectedDevices input) Setup()
    {
        var host = new HeadlessHost();
        return (host, new InjectedDevices(host.Runtime));
    }

    /// <summary>
    /// Frame 1 is the press, frame 2 only holds and frame 3 releases. Holding adds no line, and the
    /// pressed-this-frame flag drops in frame 2 while IsPressed stays true.
    /// </summary>
    [Fact]
    public void Button_starts_and_performs_on_press_and_cancels_on_release()
    {
        var (host, input) = Setup();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var journal = new PhaseJournal(jump);
        jump.Enable();

        input.Press(Keys.Space);
        host.Step();
        Assert.True(jump.IsPressed());
        Assert.True(jump.WasPressedThisFrame());
        host.Step();
        Assert.False(jump.WasPressedThisFrame());
        Assert.True(jump.IsPressed());
        input.Release(Keys.Space);
        host.Step();

        Assert.Equal(new[] { "Started 1 @1", "Performed 1 @1", "Canceled 0 @3" }, journal.Lines);
        Assert.True(jump.WasReleasedThisFrame());
        Assert.False(jump.IsPressed());
        Assert.Equal(InputActionPhase.Waiting, jump.Phase);
    }

    [Fact]
    public void Value_action_starts_performs_on_every_change_and_cancels_at_rest()
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        var move = new InputAction("Move", InputActionType.Value, "<Gamepad>/leftStick", "Vector2");
        var journal = new PhaseJournal(move, vector: true);
        move.Enable();

        input.Stick(pad, GamepadStick.Left, new Vector2(1, 0));
        host.Step();
        input.Stick(pad, GamepadStick.Left, new Vector2(0, -1));
        host.Step();
        host.Step(); // no change, no callback
        input.Stick(pad, GamepadStick.Left, Vector2.Zero);
        host.Step();

        Assert.Equal(new[]
        {
            "Started (1,0) @1", "Performed (1,0) @1",
            "Performed (0,-1) @2",
            "Canceled (0,0) @4",
        }, journal.Lines);
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void Press_and_release_inside_one_frame_still_count()
    {
        var (host, input) = Setup();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var move = new InputAction("Move", InputActionType.Value, expectedControlType: "Vector2");
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        var jumps = new PhaseJournal(jump);
        var moves = new PhaseJournal(move, vector: true);
        jump.Enable();
        move.Enable();
        // An idle frame with nothing pressed comes first, so the taps fall in frame 2.
        host.Step();

        input.Tap(Keys.Space);
        input.Tap(Keys.D);
        host.Step();

        Assert.Equal(new[] { "Started 1 @2", "Performed 1 @2", "Canceled 0 @2" }, jumps.Lines);
        Assert.Equal(new[] { "Started (1,0) @2", "Performed (1,0) @2", "Canceled (0,0) @2" }, moves.Lines);
        Assert.True(jump.WasPressedThisFrame());
        Assert.True(jump.WasReleasedThisFrame());
        Assert.False(jump.IsPressed());
    }

    /// <summary>
    /// W and D together make (1,1); mode 1 divides that by its length, 1.414, leaving 0.707 on each
    /// axis, while mode 2 passes it on unchanged.
    /// </summary>
    [Theory]
    [InlineData("1", Keys.W, Keys.D, 0.707f, 0.707f)]      // digital normalised: a diagonal has length 1
    [InlineData("2", Keys.W, Keys.D, 1f, 1f)]              // digital: a diagonal is (1, 1)
    [InlineData("1", Keys.A, Keys.D, 0f, 0f)]              // opposite keys cancel
    [InlineData("1", Keys.W, Keys.S, 0f, 0f)]
    [InlineData("1", Keys.S, Keys.A, -0.707f, -0.707f)]
    [InlineData("1", Keys.Up, Keys.Right, 0.707f, 0.707f)] // a second key on the same part
    public void Four_key_composite_combines_keys(string mode, Keys first, Keys second, float x, float y)
    {
        var (host, input) = Setup();
        var move = new InputAction("Move", InputActionType.Value, expectedControlType: "Vector2");
        // The mode travels as a parameter inside the path text. A part may be bound more than
        // once: w and upArrow both feed "up".
        move.AddCompositeBinding($"2DVector(mode={mode})", "WASD")
            .With("up", "<Keyboard>/w").With("up", "<Keyboard>/upArrow")
            .With("down", "<Keyboard>/s").With("left", "<Keyboard>/a")
            .With("right", "<Keyboard>/d").With("right", "<Keyboard>/rightArrow");
        move.Enable();

        input.Press(first);
        input.Press(second);
        host.Step();

        var v = move.ReadValue<Vector2>();
        // Compared to three decimals, because the expected 0.707 is itself rounded.
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    /// <summary>
    /// With both keys down, left and right add up to zero, which the action takes as rest and
    /// cancels, though neither key was let go. Releasing D leaves A alone, and the action starts
    /// afresh at (-1,0).
    /// </summary>
    [Fact]
    public void Pressing_the_opposite_key_cancels_and_letting_go_resumes()
    {
        var (host, input) = Setup();
        var move = new InputAction("Move", InputActionType.Value, expectedControlType: "Vector2");
        move.AddCompositeBinding("2DVector").With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        var journal = new PhaseJournal(move, vector: true);
        move.Enable();

        input.Press(Keys.D); host.Step();
        input.Press(Keys.A); host.Step();
        input.Release(Keys.D); host.Step();

        Assert.Equal(new[]
        {
            "Started (1,0) @1", "Performed (1,0) @1",
            "Canceled (0,0) @2",
            "Started (-1,0) @3", "Performed (-1,0) @3",
        }, journal.Lines);
    }

    /// <summary>
    /// whichSideWins matters only while both keys are down; the last row holds the positive key
    /// alone and reads 1 under setting 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, 0f)]    // neither side wins: both held read 0
    [InlineData(1, true, false, 1f)]    // positive wins
    [InlineData(2, true, false, -1f)]   // negative wins
    [InlineData(0, false, true, 1f)]
    public void One_dimensional_axis(int sideWins, bool both, bool positiveOnly, float expected)
    {
        var (host, input) = Setup();
        var axis = new InputAction("Zoom", InputActionType.Value, expectedControlType: "Axis");
        axis.AddCompositeBinding($"1DAxis(whichSideWins={sideWins})").With("negative", "<Keyboard>/q").With("positive", "<Keyboard>/e");
        axis.Enable();

        // E is pressed in every row and Q in all but the last, where both is false and
        // positiveOnly is true, so false || !true gives false.
        if (both || !positiveOnly) input.Press(Keys.Q);
        input.Press(Keys.E);
        host.Step();

        Assert.Equal(expected, axis.ReadValue<float>());
    }

    /// <summary>
    /// The button key goes down first and must not count alone. The press is dated to the frame in
    /// which the modifier completes the pair.
    /// </summary>
    [Fact]
    public void Modifier_composite_needs_both_keys()
    {
        var (host, input) = Setup();
        var undo = new InputAction("Undo", InputActionType.Button);
        undo.AddCompositeBinding("OneModifier").With("modifier", "<Keyboard>/leftCtrl").With("button", "<Keyboard>/z");
        undo.Enable();

        input.Press(Keys.Z); host.Step();
        Assert.False(undo.IsPressed());
        input.Press(Keys.LeftControl); host.Step();
        Assert.True(undo.WasPressedThisFrame());
    }

    /// <summary>
    /// Both actions listen to the same key, but only the Player map is enabled, so Submit must stay
    /// silent throughout.
    /// </summary>
    [Fact]
    public void Disabled_map_gets_nothing_and_disabling_mid_press_cancels()
    {
        var (host, input) = Setup();
        var asset = new InputActionAsset("Controls");
        var player = asset.AddActionMap("Player");
        var ui = asset.AddActionMap("UI");
        var jump = player.AddAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var submit = ui.AddAction("Submit", InputActionType.Button, "<Keyboard>/space");
        var jumps = new PhaseJournal(jump);
        var submits = new PhaseJournal(submit);
        player.Enable();

        input.Press(Keys.Space); host.Step();
        player.Disable();
        input.Release(Keys.Space); host.Step();
        input.Tap(Keys.Space); host.Step();

        Assert.Equal(new[] { "Started 1 @1", "Performed 1 @1", "Canceled 0 @1" }, jumps.Lines);
        Assert.Empty(submits.Lines);
        Assert.False(ui.Enabled);
        Assert.False(jump.WasPressedThisFrame());
    }

    /// <summary>
    /// Input is handled per frame and not by scaled time. If it stopped at a zero time scale, a
    /// game paused that way could not be resumed with a key.
    /// </summary>
    [Fact]
    public void Input_reaches_handlers_while_time_is_stopped()
    {
        var (host, input) = Setup();
        Engine.Time.TimeScale = 0;
        var pause = new InputAction("Pause", InputActionType.Button, "<Keyboard>/escape");
        int started = 0;
        pause.Started += _ => started++;
        pause.Enable();

        input.Tap(Keys.Escape);
        host.Step();

        Assert.Equal(1, started);
        Assert.Equal(0f, Engine.Time.DeltaTime);
    }

    /// <summary>
    /// The stick moves in frame 1, before the action exists, and does not move again. The action
    /// must therefore read the control's current value in frame 2 and not wait for a change.
    /// </summary>
    [Fact]
    public void Value_action_enabled_while_a_control_is_held_starts_at_the_next_poll()
    {
        var (host, input) = Setup();
        var pad = input.AddGamepad();
        input.Stick(pad, GamepadStick.Left, new Vector2(0, 1));
        host.Step();
        var move = new InputAction("Move", InputActionType.Value, "<Gamepad>/leftStick", "Vector2");
        var journal = new PhaseJournal(move, vector: true);
        move.Enable();
        host.Step();

        Assert.Equal(new[] { "Started (0,1) @2", "Performed (0,1) @2" }, journal.Lines);
    }

    /// <summary>
    /// A pass-through action sends no Started or Canceled here and does not merge values: two mouse
    /// moves and a touch in one frame give three lines, in the order of injection, each with the
    /// value of the control that changed.
    /// </summary>
    [Fact]
    public void Pass_through_performs_on_every_change_with_the_changing_control()
    {
        var (host, input) = Setup();
        var point = new InputAction("Point", InputActionType.PassThrough, expectedControlType: "Vector2");
        point.AddBinding("<Mouse>/position");
        // The star matches touch controls by wildcard, so the test need not know which of them the
        // finger with id 7 is given.
        point.AddBinding("<Touchscreen>/touch*/position");
        var journal = new PhaseJournal(point, vector: true);
        point.Enable();

        input.MoveMouse(new Vector2(10, 20));
        input.TouchDown(7, new Vector2(300, 400));
        input.MoveMouse(new Vector2(11, 20));
        host.Step();

        Assert.Equal(new[] { "Performed (10,20) @1", "Performed (300,400) @1", "Performed (11,20) @1" }, journal.Lines);
    }

    /// <summary>
    /// The throwing handler is added first, so the second is reached only if handlers are called
    /// one by one with the exception caught in between. A plain multicast call would stop at the
    /// throw.
    /// </summary>
    [Fact]
    public void A_failing_handler_does_not_stop_the_others()
    {
        var (host, input) = Setup();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        int reached = 0;
        jump.Started += _ => throw new InvalidOperationException("boom");
        jump.Started += _ => reached++;
        jump.Enable();
        var errors = new List<string>();
        Log.LineLogged += Collect;
        try
        {
            input.Press(Keys.Space);
            host.Step();
        }
        finally { Log.LineLogged -= Collect; }

        Assert.Equal(1, reached);
        Assert.Contains(errors, e => e.Contains("Jump") && e.Contains("boom"));
        // Keeps errors only. As a local function it can be subscribed above the place where it is
        // declared.
        void Collect(LogLine l) { if (l.Level == LogLevel.Error) errors.Add(l.Text); }
    }

    /// <summary>
    /// Disable runs inside the Started callback, before Performed is due. The action cancels right
    /// there and Performed must then be skipped, which leaves Started and Canceled as the whole
    /// sequence.
    /// </summary>
    [Fact]
    public void A_handler_may_disable_its_own_action()
    {
        var (host, input) = Setup();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var phases = new List<InputActionPhase>();
        jump.Started += c => { phases.Add(c.Phase); jump.Disable(); };
        jump.Performed += c => phases.Add(c.Phase);
        jump.Canceled += c => phases.Add(c.Phase);
        jump.Enable();

        input.Press(Keys.Space);
        host.Step();

        Assert.Equal(new[] { InputActionPhase.Started, InputActionPhase.Canceled }, phases);
        Assert.Equal(InputActionPhase.Disabled, jump.Phase);
    }
}
