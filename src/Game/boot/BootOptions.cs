using System.Globalization;

namespace GloamKnights.Boot;

/// <summary>A command line the game cannot run with; the message says what is wrong and is shown as is.</summary>
public sealed class BootOptionsException : Exception
{
    public BootOptionsException(string message) : base(message) { }
}

/// <summary>What the command line asks of this run.</summary>
public sealed class BootOptions
{
    public string? DataDir { get; private set; }
    /// <summary>Scene to start in (name or build index); null starts at scene 0.</summary>
    public string? Scene { get; private set; }
    /// <summary>Room of the level to start in (the game scene only); null starts in the level's first room.</summary>
    public string? Room { get; private set; }
    public int? Frames { get; private set; }
    public List<(int Frame, string Path)> Screenshots { get; } = new();
    public int? Seed { get; internal set; }
    public float? FixedDeltaSeconds { get; internal set; }
    public string? InputScript { get; private set; }
    /// <summary>The input script's text, read once before the run (null until then, or when the file is missing).</summary>
    public string? ScriptText { get; internal set; }
    public string? RecordPath { get; private set; }
    /// <summary>WAV file the sound device writes to instead of the speakers (tests on machines without sound).</summary>
    public string? RecordAudioPath { get; private set; }
    /// <summary>Changes to the simulated ad network for this run (<c>fill=0.5,latency=0.1-2,…</c>).</summary>
    public string? AdNetwork { get; private set; }
    /// <summary>Library name written into skin files (see <c>SkinLibrarySetting</c>); null keeps the environment's or the default.</summary>
    public string? SkinLibrary { get; private set; }
    /// <summary>Starting size of the window's drawable area; null is 1280 × 720.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Address of the studio server (game data, and by default analytics, geolocation and the probe).</summary>
    public string? StudioUrl { get; private set; }
    public string? AnalyticsUrl { get; private set; }
    public string? GeolocationUrl { get; private set; }
    public string? ProbeUrl { get; private set; }
    /// <summary>Seconds between memory lines in the log (soak runs), or null for none.</summary>
    public float? MemoryLogSeconds { get; private set; }
    /// <summary>A window run that shows frames as fast as it can instead of at the game's pace.</summary>
    public bool Fast { get; private set; }
    /// <summary>Check the whole content folder, list its problems and quit (the build runs this).</summary>
    public bool CheckContent { get; private set; }
    /// <summary>Render every music track into this folder and quit (the build does it into its output).</summary>
    public string? RenderMusicInto { get; private set; }
    public bool ShowHelp { get; private set; }
    public bool ShowVersion { get; private set; }

    public const string Usage =
        "Usage: GloamKnights [options]\n" +
        "  --data-dir DIR           where settings, saves and log.txt live (default: the platform's data folder)\n" +
        "  --scene NAME             start in this scene (name or build index)\n" +
        "  --room NAME              start the level in this room (see content/levels/README.md)\n" +
        "  --frames N               quit after N frames\n" +
        "  --screenshot FRAME:PATH  save a PNG of the window after frame FRAME (repeatable)\n" +
        "  --seed N                 seed the game's random numbers\n" +
        "  --fixed-dt SECONDS       step every frame by this time instead of the clock (still at real-time pace)\n" +
        "  --memory-log SECONDS     log the process's memory every SECONDS of real time (soak runs)\n" +
        "  --fast                   with a window, run frames as fast as they can be made instead of at the game's pace\n" +
        "  --input-script FILE      play recorded input from FILE\n" +
        "  --record FILE            record the input of this run to FILE\n" +
        "  --record-audio FILE      write the game's sound to the WAV file FILE instead of the speakers\n" +
        "  --window WxH             open the window at this size (for example 1024x768); any shape is drawn edge to edge\n" +
        "  --ad-network KEY=V,...   change the simulated ad network (fill, latency, load-fail, show-fail, *-seconds)\n" +
        "  --skin-library NAME      library name written into skin files (default: the game's own; also GLOAMKNIGHTS_SKIN_LIBRARY)\n" +
        "  --headless               run without a window (needs --frames)\n" +
        "  --studio-url URL         the studio server for skins, codes, remote settings and analytics\n" +
        "  --analytics-url URL      another analytics backend; --geolocation-url, --probe-url likewise\n" +
        "  --check-content          check every file a run reads (data, levels and tilesets, pictures, animations, sounds,\n" +
        "                           music, fonts), list the problems and quit (1 if any)\n" +
        "  --render-music DIR       render every music track into DIR and quit (the build ships them; 1 on a problem)\n" +
        "  --version                show the game's version and commit, and quit\n" +
        "  --help                   show this text";

    /// <summary>Reads the command line. Throws <see cref="BootOptionsException"/> for unknown options and bad values.</summary>
    public static BootOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BootOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg, inline = "";
            bool hasInline = false;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            string Value()
            {
                if (hasInline) return inline.Length > 0 ? inline : throw new BootOptionsException($"Option {name} needs a value");
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new BootOptionsException($"Option {name} needs a value");
                return args[++i];
            }

            switch (name)
            {
                case "--data-dir": o.DataDir = FilePath(name, Value()); break;
                case "--scene": o.Scene = SceneName(Value()); break;
                case "--room": o.Room = Value(); break;
                case "--fast": o.Fast = true; break;
                case "--memory-log": o.MemoryLogSeconds = PositiveSeconds(name, Value()); break;
                case "--frames": o.Frames = PositiveInt(name, Value()); break;
                case "--screenshot": o.Screenshots.Add(Screenshot(Value())); break;
                case "--seed": o.Seed = AnyInt(name, Value()); break;
                case "--fixed-dt": o.FixedDeltaSeconds = Seconds(name, Value()); break;
                case "--input-script": o.InputScript = FilePath(name, Value()); break;
                case "--record": o.RecordPath = FilePath(name, Value()); break;
                case "--record-audio": o.RecordAudioPath = FilePath(name, Value()); break;
                case "--ad-network": o.AdNetwork = Value(); break;
                case "--skin-library": o.SkinLibrary = Value(); break;
                case "--window": o.WindowSize = ParseWindowSize(Value()); break;
                case "--headless": o.Headless = true; break;
                case "--studio-url": o.StudioUrl = WebAddress(name, Value()); break;
                case "--analytics-url": o.AnalyticsUrl = WebAddress(name, Value()); break;
                case "--geolocation-url": o.GeolocationUrl = WebAddress(name, Value()); break;
                case "--probe-url": o.ProbeUrl = WebAddress(name, Value()); break;
                case "--check-content": o.CheckContent = true; break;
                case "--render-music": o.RenderMusicInto = FilePath(name, Value()); break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--version": o.ShowVersion = true; break;
                default: throw new BootOptionsException($"Unknown option '{arg}'");
            }
        }
        if (o.Headless && o.Frames is null) throw new BootOptionsException("--headless needs --frames N (a run without a window has no way to be closed)");
        if (o.InputScript is not null && o.RecordPath is not null && Path.GetFullPath(o.InputScript) == Path.GetFullPath(o.RecordPath))
            throw new BootOptionsException("--input-script and --record name the same file");
        foreach (var (option, path) in new[] { ("--input-script", o.InputScript), ("--record", o.RecordPath), ("--record-audio", o.RecordAudioPath) })
            if (path is not null && Directory.Exists(path))
                throw new BootOptionsException($"{option} needs a file, and {path} is a folder");
        return o;
    }

    /// <summary>Warnings about options that are valid but will not do what they say in this run (shown at start).</summary>
    public IEnumerable<string> Warnings()
    {
        if (Frames is int frames)
            foreach (var (frame, path) in Screenshots)
                if (frame > frames)
                    yield return $"--screenshot {frame}:{path} is never taken: the run ends after --frames {frames}";
        if (Headless && Screenshots.Count > 0) yield return "Screenshots need a window; a headless run takes none";
        if (Headless && RecordAudioPath is not null) yield return "A headless run plays no sound; nothing is recorded";
    }

    /// <summary>A file or folder name: an empty one would quietly mean the current folder or the default.</summary>
    private static string FilePath(string option, string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new BootOptionsException($"Option {option} needs a file or folder name, not an empty text") : text;

    private static string WebAddress(string option, string text) =>
        Online.OnlineSettings.IsWebAddress(text) ? text
            : throw new BootOptionsException($"Option {option} needs an http or https address (for example http://127.0.0.1:5077), not '{text}'");
    private static float PositiveSeconds(string option, string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out float s) && s > 0 && float.IsFinite(s)
            ? s : throw new BootOptionsException($"Option {option} needs a number of seconds above 0, not '{text}'");

    private static string SceneName(string text) =>
        string.IsNullOrWhiteSpace(text) ? throw new BootOptionsException("Option --scene needs a scene name or build index, not an empty text") : text;

    private static int PositiveInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
            throw new BootOptionsException($"Option {option} needs a whole number above 0, not '{text}'");
        return n;
    }

    private static int AnyInt(string option, string text)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new BootOptionsException($"Option {option} needs a whole number, not '{text}'");
        return n;
    }

    private static float Seconds(string option, string text) =>
        TryFrameSeconds(text, out float s) ? s
            : throw new BootOptionsException($"Option {option} needs seconds from {MinFrameSeconds.ToString(CultureInfo.InvariantCulture)} to 1 (for example 0.016667 or 1e-3), not '{text}'");

    /// <summary>Shortest fixed frame time accepted: a tenth of a millisecond. Shorter steps would make a second of
    /// play take more than ten thousand frames, which is a typing mistake rather than a replay.</summary>
    public const float MinFrameSeconds = 1e-4f;

    /// <summary>Reads a fixed frame time: seconds from <see cref="MinFrameSeconds"/> to 1, '.' as the decimal point,
    /// an exponent allowed ("1e-3").</summary>
    internal static bool TryFrameSeconds(string text, out float seconds) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out seconds)
        && seconds >= MinFrameSeconds && seconds <= 1f;

    private static (int, int) ParseWindowSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 160 and <= 16384 && h is >= 120 and <= 16384)
            return (w, h);
        throw new BootOptionsException($"Option --window needs WIDTHxHEIGHT between 160x120 and 16384x16384 (for example 1024x768), not '{text}'");
    }

    private static (int, string) Screenshot(string text)
    {
        int colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
            throw new BootOptionsException($"Option --screenshot needs FRAME:PATH (for example 60:shot.png), not '{text}'");
        int frame = PositiveInt("--screenshot", text[..colon]);
        return (frame, text[(colon + 1)..]);
    }
}
