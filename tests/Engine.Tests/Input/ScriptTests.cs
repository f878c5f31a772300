/*
 * Checks that input can be recorded to a text script and played back frame for frame. Mover is a
 * small object whose state depends on input, time and random numbers; LiveRun drives it by hand
 * while an InputRecorder writes the run, and Replay plays that file into a fresh host and records
 * it again. The other tests use InputScript, InputScriptPlayer or InputRecorder directly, for
 * frame numbers, bad lines, quoting and shutting out other sources. A HeadlessHost is created
 * before InputSystem.Module or Keyboard.Current is used, as both are reached statically.
 */
using Engine.Hosting;
using Engine.Input;
using Microsoft.Xna.Framework;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Engine.Tests.Input;

/// <summary>Moves its object from a "Move" action and hops a random height on "Jump": enough state for a replay to
/// have to get everything right.</summary>
internal sealed class Mover : Behaviour
{
    public InputActionMap Map = null!;
    public Vector2 Velocity;
    public int Jumps;
    public string Typed = "";

    /// <summary>
    /// Builds the map that OnEnable then enables, so it has to run first. Velocity keeps the last
    /// performed value until Canceled, so Update goes on moving the object in frames without input
    /// events; a full push is 3 units a second.
    /// </summary>
    public override void Awake()
    {
        Map = new InputActionMap("Player");
        var move = Map.AddAction("Move", InputActionType.Value, "<Gamepad>/leftStick", "Vector2");
        move.AddCompositeBinding("2DVector").With("up", "<Keyboard>/w").With("down", "<Keyboard>/s")
            .With("left", "<Keyboard>/a").With("right", "<Keyboard>/d");
        move.AddBinding("<OnScreen>/leftStick");
        var jump = Map.AddAction("Jump", InputActionType.Button, "<Keyboard>/space");
        jump.AddBinding("<Gamepad>/buttonSouth");
        jump.AddBinding("<Touchscreen>/primaryTouch/press");
        move.Performed += c => Velocity = c.ReadValue<Vector2>() * 3f;
        move.Canceled += _ => Velocity = Vector2.Zero;
        // The height comes from GameRandom, so a jump that is missing or added during a replay
        // shifts the later heights and shows in the final Y.
        jump.Started += _ => { Jumps++; Transform.Position += new Vector2(0, GameRandom.Range(0.5f, 2f)); };
    }

    public override void OnEnable() { Map.Enable(); Keyboard.Current!.TextInput += OnText; }
    public override void OnDisable() { Map.Disable(); Keyboard.Current!.TextInput -= OnText; }
    private void OnText(char c) => Typed += c;
    public override void Update() => Transform.Position += Velocity * Time.DeltaTime;
}

public class ScriptTests
{
    private static string TempFile(string name) => Path.Combine(Path.GetTempPath(), "gk-input-" + Guid.NewGuid().ToString("N") + "-" + name);

    private static Mover BuildScene(HeadlessHost host)
    {
        Mover? mover = null;
        host.LoadScene("replay", _ => mover = new GameObject("hero").AddComponent<Mover>());
        return mover!;
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, so even a last-bit difference in
    /// position makes two snapshots differ.
    /// </summary>
    private static string Snapshot(Mover m) =>
        $"{m.Transform.Position.X:R} {m.Transform.Position.Y:R} jumps={m.Jumps} typed={m.Typed}";

    /// <summary>A live run driven by hand at chosen frames, recorded to a file.</summary>
    private static string LiveRun(string recording)
    {
        var host = new HeadlessHost(1f / 60f, seed: 77);
        var input = new InjectedDevices(host.Runtime);
        var mover = BuildScene(host);
        var recorder = InputRecorder.Start(recording)!;
        Gamepad? pad = null;
        for (int frame = 1; frame <= 120; frame++)
        {
            // Input queued in a case is processed by the Step below, in the same frame. Three
            // inputs start Jump: space at 20, buttonSouth at 45 and the touch at 50, hence the
            // expected jumps=3. The pad exists from 30 to 80, so cases using it must stay within
            // those frames.
            switch (frame)
            {
                case 5: input.Press(Keys.D); break;
                case 12: input.Press(Keys.W); break;
                case 20: input.Release(Keys.D); input.Tap(Keys.Space); break;
                case 25: input.Release(Keys.W); input.Type("¿ñá?"); break;
                case 30: pad = input.AddGamepad(GamepadFamily.PlayStation, "DualSense \"Edge\""); break;
                case 31: input.Stick(pad!, GamepadStick.Left, new Vector2(-0.71234f, 0.3333f)); break;
                case 45: input.Press(pad!, GamepadButton.South); break;
                case 46: input.Release(pad!, GamepadButton.South); input.Stick(pad!, GamepadStick.Left, Vector2.Zero); break;
                case 50: input.TouchDown(4, new Vector2(200.5f, 300)); break;
                case 52: input.TouchUp(4, new Vector2(201, 300)); break;
                case 60: input.OnScreen.QueueStick("leftStick", new Vector2(0.4f, -0.9f)); break;
                case 80: input.OnScreen.QueueStick("leftStick", Vector2.Zero); input.RemoveGamepad(pad!); break;
                case 90: input.MoveMouse(new Vector2(320, 240)); input.MouseDown(); input.MouseUp(); input.Scroll(-1); break;
            }
            host.Step();
        }
        recorder.Stop();
        return Snapshot(mover);
    }

    private static (string state, string rerecorded) Replay(string recording)
    {
        // Seed and frame time must equal those in LiveRun, or the same input would give other hop
        // heights and distances.
        var host = new HeadlessHost(1f / 60f, seed: 77);
        var mover = BuildScene(host);
        string again = TempFile("again.txt");
        var player = InputScriptPlayer.Load(recording);
        var recorder = InputRecorder.Start(again)!;
        // The 1000 steps are only a limit, so that a script that never finishes fails the test
        // instead of hanging it; the live run took 120.
        Assert.True(host.StepUntil(() => player.IsFinished, 1000));
        recorder.Stop();
        string text = File.ReadAllText(again);
        File.Delete(again);
        return (Snapshot(mover), text);
    }

    [Fact]
    public void A_recorded_run_replayed_twice_ends_in_the_same_state()
    {
        string recording = TempFile("run.txt");
        try
        {
            string live = LiveRun(recording);
            var (first, rerecorded) = Replay(recording);
            var (second, _) = Replay(recording);

            Assert.Equal(live, first);
            Assert.Equal(first, second);
            Assert.Contains("jumps=3 typed=¿ñá?", live);
            // The replay's own recording is the same event for event.
            Assert.Equal(File.ReadAllText(recording), rerecorded);
        }
        finally { File.Delete(recording); }
    }

    [Fact]
    public void Hand_written_script_with_relative_frames_presses_at_the_right_frame()
    {
        var host = new HeadlessHost();
        var jump = new InputAction("Jump", InputActionType.Button, "<Keyboard>/space");
        var journal = new PhaseJournal(jump);
        jump.Enable();
        // A plain number is an absolute frame and a + counts on from the line before: 3, then 3 +
        // 2 = 5, then 5 + 1 = 6. The tap goes down and up within frame 6, hence three journal
        // lines there.
        var script = InputScript.Parse("""
            # jump twice
            3 key down space
            +2 key up space     # frame 5
            +1 key tap SPACE
            10 end
            """);
        var player = new InputScriptPlayer(script);
        player.Start(InputSystem.Module!);
        int finishedAt = 0;
        player.Finished += _ => finishedAt = Time.FrameCount;

        host.Step(12);

        Assert.Equal(new[] { "Started 1 @3", "Performed 1 @3", "Canceled 0 @5", "Started 1 @6", "Performed 1 @6", "Canceled 0 @6" }, journal.Lines);
        Assert.Equal(10, finishedAt);
    }

    /// <summary>
    /// The bad line stands between two good ones, so two parsed lines show that parsing went on
    /// after it. In the +2147483647 row, adding to frame 1 would exceed the int range; it is
    /// reported instead of wrapping to a negative frame.
    /// </summary>
    [Theory]
    [InlineData("x key down space", "not a frame number")]
    [InlineData("+2147483647 key tap e", "not a frame number")]
    [InlineData("5 keys down space", "unknown device")]
    [InlineData("5 key press space", "down, up or tap")]
    [InlineData("5 mouse move 10", "mouse move <x> <y>")]
    [InlineData("5 mouse move 10 abc", "not a number")]
    [InlineData("5 pad one down buttonSouth", "not a pad slot")]
    [InlineData("5 text \"open", "not closed")]
    [InlineData("5 touch down 1 2", "touch down <id> <x> <y>")]
    public void Unreadable_script_lines_are_reported_with_their_number_and_skipped(string bad, string logged)
    {
        var lines = new List<string>();
        void Collect(LogLine l) => lines.Add(l.Text);
        // The event is static, so the handler is removed in finally even if Parse throws;
        // otherwise it would go on collecting lines logged by later tests.
        Log.LineLogged += Collect;
        InputScript script;
        try { script = InputScript.Parse("1 key down a\n" + bad + "\n9 key up a", "s.txt"); }
        finally { Log.LineLogged -= Collect; }

        Assert.Equal(2, script.Lines.Count);
        Assert.Contains(lines, l => l.Contains("line 2") && l.Contains(logged));
    }

    /// <summary>
    /// Parse accepts control names it can't resolve; the player skips those lines when their frame
    /// comes and still plays the one for frame 2.
    /// </summary>
    [Fact]
    public void Script_lines_naming_unknown_controls_are_skipped_at_play_time()
    {
        var host = new HeadlessHost();
        var player = new InputScriptPlayer(InputScript.Parse("1 key down nokey\n1 pad 0 down buttonNowhere\n2 key down space"));
        player.Start(InputSystem.Module!);
        host.Step(2);
        Assert.True(Keyboard.Current!.IsKeyDown(Keys.Space));
        Assert.Single(Gamepad.All); // pad 0 was connected for the line that named it
    }

    /// <summary>
    /// The quote, backslash, tab and spaces would end or split the argument unless Quote protects
    /// them and Parse undoes that exactly.
    /// </summary>
    [Fact]
    public void Quoted_text_survives_format_and_parse()
    {
        string text = "dijo \"¡hola!\" \\ \t fin";
        var parsed = InputScript.Parse("7 text " + InputScript.Quote(text));
        Assert.Equal(text, parsed.Lines[0].Args[0]);
        Assert.Equal(7, parsed.Lines[0].Frame);
    }

    [Fact]
    public void Recorder_to_an_unwritable_path_reports_and_returns_null()
    {
        _ = new HeadlessHost();
        // An ordinary file standing where a folder is needed makes the path impossible to create,
        // whatever rights the user has.
        string blocker = TempFile("file");
        File.WriteAllText(blocker, "");
        try { Assert.Null(InputRecorder.Start(Path.Combine(blocker, "inside.txt"))); }
        finally { File.Delete(blocker); }
    }

    private sealed class HoldingSource : IInputDeviceSource
    {
        public int Updates;
        public void Update(InputModule m) => Updates++;
    }

    [Fact]
    public void A_playing_script_keeps_the_other_sources_out_until_it_ends()
    {
        var host = new HeadlessHost();
        var real = new HoldingSource();
        InputSystem.Module!.AddSource(real);
        var player = new InputScriptPlayer(InputScript.Parse("2 key down a\n3 end"));
        player.Start(InputSystem.Module!);

        host.Step(3);   // frames 1-3: the script's; it ends in frame 3
        // Frame 3, in which the script ends, is still closed to the other source; the two steps
        // after it give one update each.
        Assert.Equal(0, real.Updates);
        host.Step(2);
        Assert.Equal(2, real.Updates);
    }

    /// <summary>
    /// A missing file gives a player with nothing to play, not null or an exception, so a loop
    /// waiting for IsFinished still ends.
    /// </summary>
    [Fact]
    public void Missing_script_plays_nothing_and_finishes()
    {
        var host = new HeadlessHost();
        var player = InputScriptPlayer.Load(TempFile("absent.txt"));
        host.Step();
        Assert.True(player.IsFinished);
    }
}
