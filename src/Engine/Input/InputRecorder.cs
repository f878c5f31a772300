namespace Engine.Input;

/// <summary>
/// Writes every input event of a run, with its frame, in the input script format (<see cref="InputScript"/>), so
/// the file can be played back with <see cref="InputScriptPlayer"/>. Lines are written as events are applied and
/// flushed once per frame; <see cref="Stop"/> writes the closing <c>end</c> line.
/// <para>Start-up use (the <c>--record &lt;path&gt;</c> option): <c>InputRecorder.Start(path)</c> once the runtime
/// exists, before the first frame; the recording stops by itself when the process exits.</para>
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly InputModule module;
    private StreamWriter? writer;
    private bool dirty;
    private readonly Runtime? runtime;

    private InputRecorder(InputModule module, StreamWriter writer, string path)
    {
        this.module = module;
        this.writer = writer;
        Path = path;
        runtime = Runtime.HasCurrent ? Runtime.Current : null;
    }

    /// <summary>Where the recording goes.</summary>
    public string Path { get; }

    /// <summary>Lines written so far (comments excluded).</summary>
    public int EventCount { get; private set; }

    public bool IsRecording => writer is not null;

    /// <summary>
    /// Starts recording the current runtime's input into <paramref name="path"/> (created or replaced). A path that
    /// cannot be written is logged and null is returned; the game runs on unrecorded.
    /// </summary>
    public static InputRecorder? Start(string path, InputModule? module = null)
    {
        var m = module ?? InputSystem.Module;
        if (m is null) { Log.Error("Input: no input module to record"); return null; }
        StreamWriter w;
        try
        {
            string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            w = new StreamWriter(path, false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Input: cannot record input to {path}: {e.Message}");
            return null;
        }
        var r = new InputRecorder(m, w, path);
        w.WriteLine("# input recording: frame device verb arguments");
        // Pads already connected are announced so a replay has them too.
        int frame = m.EventFrame;
        foreach (var pad in m.Gamepads)
            r.WriteLine($"{frame} pad {pad.Slot} connect {pad.Family} {InputScript.Quote(pad.DisplayName)}");
        m.EventProcessed += r.OnEvent;
        if (r.runtime is not null) r.runtime.FrameStarted += r.Flush;
        AppDomain.CurrentDomain.ProcessExit += r.OnExit;
        Log.Info($"Input: recording input to {path}");
        return r;
    }

    /// <summary>Writes a <c>#</c> comment line (a replay skips it): notes for people and the tools that start runs.</summary>
    public void WriteComment(string text)
    {
        if (writer is null) return;
        try
        {
            writer.WriteLine("# " + text.ReplaceLineEndings(" "));
            dirty = true;
        }
        catch (IOException ex)
        {
            Log.Error($"Input: recording to {Path} failed: {ex.Message}; recording stopped");
            Close();
        }
    }

    private void OnEvent(in InputEvent e)
    {
        if (writer is null) return;
        var line = InputScript.Format(e);
        if (line is not null) WriteLine(line);
    }

    private void WriteLine(string line)
    {
        try
        {
            writer!.WriteLine(line);
            EventCount++;
            dirty = true;
        }
        catch (IOException ex)
        {
            Log.Error($"Input: recording to {Path} failed: {ex.Message}; recording stopped");
            Close();
        }
    }

    private void Flush()
    {
        if (!dirty || writer is null) return;
        dirty = false;
        try { writer.Flush(); }
        catch (IOException ex) { Log.Error($"Input: recording to {Path} failed: {ex.Message}; recording stopped"); Close(); }
    }

    private void OnExit(object? sender, EventArgs e) => Stop();

    /// <summary>Writes the <c>end</c> line (the last frame stepped, so a replay runs as many frames) and closes the file.</summary>
    public void Stop()
    {
        if (writer is null) return;
        try { writer.WriteLine($"{Math.Max(0, module.EventFrame - 1)} end"); }
        catch (IOException) { }
        Close();
        Log.Info($"Input: recording saved to {Path} ({EventCount} events)");
    }

    private void Close()
    {
        module.EventProcessed -= OnEvent;
        if (runtime is not null) runtime.FrameStarted -= Flush;
        AppDomain.CurrentDomain.ProcessExit -= OnExit;
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }

    public void Dispose() => Stop();
}
