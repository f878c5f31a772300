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
            if (!File.Exists(script)) Log.Error($"Input script {script} does not exist; playing with the devices");
            else InputScriptPlayer.Load(script, module);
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
