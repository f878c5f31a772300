using System.Globalization;
using Engine;
using Engine.Input;

namespace GloamKnights.Boot;

/// <summary>
/// What a recording needs besides its input to be replayed exactly: the random seed and the fixed frame time, kept
/// in a comment line near its top (<c># run seed=7 fixed-dt=0.0166667</c>). A replay without <c>--seed</c> or
/// <c>--fixed-dt</c> takes them from there, so a shared recording plays back as it was played; what the command
/// line gives wins.
/// </summary>
internal static class RunSettings
{
    private const string Marker = "run ";
    private const int HeaderLines = 20;

    /// <summary>The comment text (without the leading <c>#</c>) for a run's settings.</summary>
    public static string Format(int? seed, float? fixedDeltaSeconds)
    {
        var parts = new List<string>(2);
        if (seed is int s) parts.Add("seed=" + s.ToString(CultureInfo.InvariantCulture));
        if (fixedDeltaSeconds is float dt) parts.Add("fixed-dt=" + dt.ToString("R", CultureInfo.InvariantCulture));
        return Marker + string.Join(' ', parts);
    }

    /// <summary>The settings in the first lines of a script; fields that are absent or unreadable are null (an
    /// unreadable one is logged).</summary>
    public static (int? Seed, float? FixedDeltaSeconds) Read(IEnumerable<string> lines, string source)
    {
        int? seed = null;
        float? dt = null;
        foreach (var raw in lines.Take(HeaderLines))
        {
            var line = raw.Trim();
            if (!line.StartsWith('#')) continue;
            var body = line[1..].TrimStart();
            if (!body.StartsWith(Marker, StringComparison.Ordinal)) continue;
            foreach (var field in body[Marker.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = field.IndexOf('=');
                string key = eq > 0 ? field[..eq] : field, value = eq > 0 ? field[(eq + 1)..] : "";
                if (key == "seed" && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) seed = s;
                else if (key == "fixed-dt" && BootOptions.TryFrameSeconds(value, out float f)) dt = f;
                else Log.Warning($"{source}: run setting '{field}' is not understood; ignored");
            }
            break;
        }
        return (seed, dt);
    }

    private static string? ReadQuietly(string script)
    {
        if (!File.Exists(script)) return null;
        try { return InputScript.ReadText(script); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            Log.Warning($"Cannot read the run settings of {script}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Fills in what a replay or a recording needs: a replay takes the recorded seed and frame time the command line
    /// leaves open; a recording without a seed gets one, so the run it records can be replayed.
    /// </summary>
    public static void Complete(BootOptions options)
    {
        if (options.InputScript is { } script && (options.ScriptText ?? ReadQuietly(script)) is { } text)
        {
            (int? seed, float? dt) recorded = Read(text.Split('\n', HeaderLines + 1).Take(HeaderLines), script);
            if (options.Seed is null && recorded.seed is int s)
            {
                options.Seed = s;
                Log.Info($"Replaying with the recorded seed {s}");
            }
            if (options.FixedDeltaSeconds is null && recorded.dt is float dt)
            {
                options.FixedDeltaSeconds = dt;
                Log.Info($"Replaying with the recorded frame time {dt.ToString("R", CultureInfo.InvariantCulture)} s");
            }
        }
        if (options.RecordPath is null) return;
        if (options.Seed is null)
        {
            options.Seed = Random.Shared.Next();
            Log.Info($"Recording with seed {options.Seed}");
        }
        if (options.FixedDeltaSeconds is null)
            Log.Warning("Recording without --fixed-dt: a replay gets the same input at the same frames, but frame times " +
                        "follow the clock, so it can drift; record with --fixed-dt to reproduce the run exactly");
    }
}
