using Engine;

namespace GloamKnights.Boot;

/// <summary>
/// Where the command line's input replay and recording reach the input system: <c>--input-script FILE</c> plays a
/// recorded input file instead of the devices, <c>--record FILE</c> writes this run's input to a file. The input
/// layer sets <see cref="Attach"/>; until it does, asking for either is reported and the run goes on with the devices.
/// </summary>
public static class InputHooks
{
    /// <summary>Wires replay (<c>script</c>) and/or recording (<c>record</c>) into a new runtime; either may be null.</summary>
    public static Action<Runtime, string?, string?>? Attach { get; set; }

    internal static void Apply(Runtime runtime, BootOptions options)
    {
        if (options.InputScript is null && options.RecordPath is null) return;
        if (options.InputScript is not null && !File.Exists(options.InputScript))
        {
            Log.Error($"Input script {options.InputScript} does not exist; playing with the devices");
            if (options.RecordPath is null) return;
        }
        string? script = options.InputScript is not null && File.Exists(options.InputScript) ? options.InputScript : null;
        if (Attach is null)
        {
            Log.Warning("Input replay and recording are not available in this build; playing with the devices");
            return;
        }
        try { Attach(runtime, script, options.RecordPath); }
        catch (Exception e) { Log.Error($"Setting up input replay or recording failed: {e.Message}"); }
    }
}
