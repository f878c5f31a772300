using Engine;
using Engine.Input;

namespace GloamKnights.Boot;

/// <summary>
/// The command line's input replay and recording: <c>--input-script FILE</c> plays a recorded input file through the
/// device layer (the real devices are not read meanwhile), <c>--record FILE</c> writes this run's input in the same
/// format, with the run's seed and frame time (<see cref="RunSettings"/>). A missing script or an unwritable
/// recording is logged and the run goes on with the devices.
/// </summary>
public static class InputHooks
{
    private static InputRecorder? recorder;

    /// <summary>Reads the <c>--input-script</c> file once, before the run, into <see cref="BootOptions.ScriptText"/>.
    /// False with the reason when the file exists but cannot be read or is not a script (too big, endless, a giant
    /// line); a missing file is left for <see cref="Apply"/> to log, and the run plays with the devices.</summary>
    internal static bool ReadScript(BootOptions options, out string? problem)
    {
        problem = null;
        if (options.InputScript is not { } path || !File.Exists(path)) return true;
        try
        {
            options.ScriptText = InputScript.ReadText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
    }

    internal static void Apply(Runtime runtime, BootOptions options)
    {
        if (options.InputScript is null && options.RecordPath is null) return;
        if (runtime.Input is not InputModule module)
        {
            Log.Error("There is no input module to replay or record input with; playing with the devices");
            return;
        }
        if (options.InputScript is { } script)
        {
            if (options.ScriptText is not { } text) Log.Error($"Input script {script} does not exist; playing with the devices");
            else
            {
                var player = new InputScriptPlayer(InputScript.Parse(text, script));
                player.Start(module);
                Log.Info($"Input: playing {script} ({player.Script.Lines.Count} events, last frame {player.Script.LastFrame})");
            }
        }
        if (options.RecordPath is { } record)
        {
            recorder = InputRecorder.Start(record, module);
            recorder?.WriteComment(RunSettings.Format(options.Seed, options.FixedDeltaSeconds));
        }
    }

    /// <summary>Ends a recording with its closing line (at the end of the run).</summary>
    internal static void Finish()
    {
        recorder?.Stop();
        recorder = null;
    }
}
