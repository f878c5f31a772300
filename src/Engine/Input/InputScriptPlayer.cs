namespace Engine.Input;

/// <summary>
/// Plays an input script (see <see cref="InputScript"/>) through the real device layer: at the input step of each
/// frame it queues the lines of that frame on the devices, exactly as if a person had pressed them, so actions,
/// handlers and the recorder see the same thing as in a live run. Replaying a recording with the same seed and fixed
/// frame time reproduces the run.
/// <para>Start-up use (the <c>--input-script &lt;path&gt;</c> option): <c>InputScriptPlayer.Load(path)</c> once the
/// runtime exists, before the first frame.</para>
/// </summary>
public sealed class InputScriptPlayer : IInputDeviceSource
{
    private int next;
    private bool finished;
    private InputModule? module;

    public InputScriptPlayer(InputScript script) { Script = script; }

    public InputScript Script { get; }

    /// <summary>True once every line has been fed and the end frame (if any) has been reached.</summary>
    public bool IsFinished => finished;

    /// <summary>Raised once, in the input step of the last frame of the script.</summary>
    public event Action<InputScriptPlayer>? Finished;

    /// <summary>Ask the runtime to quit when the script has finished (for unattended runs).</summary>
    public bool QuitWhenFinished { get; set; }

    /// <summary>While playing, the module's other sources (the real devices) are not read, so a stray mouse cannot
    /// disturb a replay. On by default; the player gives the devices back when it finishes or stops.</summary>
    public bool Exclusive
    {
        get => exclusive;
        set
        {
            exclusive = value;
            if (module is null || finished) return;
            if (value) module.ExclusiveSource = this;
            else if (module.ExclusiveSource == this) module.ExclusiveSource = null;
        }
    }

    private bool exclusive = true;

    /// <summary>
    /// Reads the script at <paramref name="path"/> and starts playing it into the current runtime's input module from
    /// the next frame. A missing or damaged file is logged; the player then has nothing (or only the readable lines)
    /// to play and the game runs on.
    /// </summary>
    public static InputScriptPlayer Load(string path, InputModule? module = null)
    {
        var player = new InputScriptPlayer(InputScript.Load(path));
        var m = module ?? InputSystem.Module;
        if (m is null) Log.Error("Input: no input module to play the script into");
        else player.Start(m);
        Log.Info($"Input: playing {path} ({player.Script.Lines.Count} events, last frame {player.Script.LastFrame})");
        return player;
    }

    /// <summary>Starts feeding <paramref name="into"/>.</summary>
    public void Start(InputModule into)
    {
        module = into;
        into.AddSource(this);
        if (Exclusive) into.ExclusiveSource = this;
    }

    /// <summary>Stops playing; lines not yet fed are dropped.</summary>
    public void Stop()
    {
        if (module is null) return;
        module.RemoveSource(this);
        if (module.ExclusiveSource == this) module.ExclusiveSource = null;
        module = null;
    }

    void IInputDeviceSource.Update(InputModule m)
    {
        if (finished) return;
        int frame = m.EventFrame;
        var lines = Script.Lines;
        while (next < lines.Count && lines[next].Frame <= frame)
        {
            var line = lines[next++];
            if (line.Frame < frame && next == 1) Log.Warning($"Input: the script started at frame {frame}; earlier lines are applied now");
            try { InputScript.Apply(line, m); }
            catch (Exception e) { Log.Warning($"Input script line {line.LineNumber} failed: {e.Message}"); }
        }
        if (next < lines.Count || frame < Script.LastFrame) return;
        finished = true;
        if (m.ExclusiveSource == this) m.ExclusiveSource = null;
        try { Finished?.Invoke(this); }
        catch (Exception e) { Log.Error($"Input: script finished handler failed: {e}"); }
        if (QuitWhenFinished && Runtime.HasCurrent) Runtime.Current.Quit();
    }
}
