using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Hosting;
using Engine.Storage;
using Engine.Text;
using GloamKnights.Foundation.Content;

namespace GloamKnights.Boot;

/// <summary>
/// The game's start-up: reads the command line, chooses the data folder and the log file, then runs the game in a
/// window (or headless) from the chosen scene. Exit codes: 0 done, 1 the game stopped on an error, 2 a bad command
/// line, 3 no window or OpenGL.
/// </summary>
public static class GameBoot
{
    public const string AppFolderName = "GloamKnights";
    public const string DataDirVariable = "GLOAMKNIGHTS_DATA_DIR";
    /// <summary>Names another cache folder (rendered music) than the platform's.</summary>
    public const string CacheDirVariable = "GLOAMKNIGHTS_CACHE_DIR";
    public const string WindowTitle = "Gloam Knights";

    public static int Run(string[] args)
    {
        StartupTimes.Mark("runtime up");
        BootOptions options;
        try { options = BootOptions.Parse(args); }
        catch (BootOptionsException e)
        {
            Console.Error.WriteLine($"GloamKnights: {e.Message}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(BootOptions.Usage);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"Gloam Knights {BuildInfo.Version} (commit {BuildInfo.Commit})");
            return 0;
        }
        if (options.CheckContent) return CheckContent();
        if (options.RenderMusicInto is { } musicFolder) return RenderMusic(musicFolder);
        string? scene = SceneCatalog.Resolve(options.Scene);
        if (scene is null)
        {
            var names = string.Join(", ", SceneCatalog.Scenes.Select(s => s.Name));
            Console.Error.WriteLine($"GloamKnights: there is no scene '{options.Scene}'. Scenes: {names}");
            return 2;
        }

        string dataDir;
        try
        {
            dataDir = DataFolder.Configure(AppFolderName, options.DataDir, DataDirVariable);
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"GloamKnights: cannot use the data folder: {e.Message}");
            return 2;
        }
        string logPath = RunLog.Open(dataDir);
        foreach (var warning in options.Warnings()) Log.Warning(warning);
        Log.Info($"Gloam Knights starting in scene '{scene}' ({(args.Length == 0 ? "no options" : string.Join(' ', args))})");
        // Coins, gems, volumes and unlocks live in the data folder (saved after changes and at exit); a damaged file
        // is set aside and logged.
        PlayerPrefs.InitializeInDataFolder();
        AtomicFile.RemoveStaleTemporariesIn(dataDir);
        if (!InputHooks.ReadScript(options, out string? scriptProblem))
        {
            Console.Error.WriteLine($"GloamKnights: cannot read the input script {options.InputScript}: {scriptProblem}");
            Log.Error($"Cannot read the input script {options.InputScript}: {scriptProblem}");
            return 2;
        }
        RunSettings.Complete(options);
        SkinEditor.SkinLibrarySetting.Configure(options.SkinLibrary);
        MusicLibrary.RenderCacheFolder = CacheFolder.Resolve(AppFolderName, CacheDirVariable);
        // Collections in play are small and short (see Start); a full one never runs in the background mid-fight.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        fontsAhead = Task.Run(() => (ContentFolders.ReadPixelFont(), ContentFolders.ReadSmallFont()));
        WarmUpMusic(scene);
        StartupTimes.Mark("options, log, settings");

        try
        {
            return options.Headless ? RunHeadless(options, scene) : RunWindowed(options, scene);
        }
        catch (GraphicsUnavailableException e)
        {
            Log.Error(e.Message);
            Console.Error.WriteLine($"GloamKnights: {e.Message}");
            return 3;
        }
        catch (Exception e)
        {
            // The whole story goes to the log; the console gets one line.
            Log.ToConsole = false;
            Log.Error($"The game stopped: {e}");
            Console.Error.WriteLine($"GloamKnights: the game stopped: {e.GetType().Name}: {e.Message} (details in {logPath})");
            return 1;
        }
        finally
        {
            InputHooks.Finish();
            Log.CloseFile();
            StartupTimes.Print();
        }
    }

    private static int RunWindowed(BootOptions options, string scene)
    {
        var host = new WindowHostOptions
        {
            Title = WindowTitle,
            FixedDeltaSeconds = options.FixedDeltaSeconds,
            Unpaced = options.Fast,
            MaxFrames = options.Frames,
        };
        if (options.WindowSize is var (width, height)) { host.Width = width; host.Height = height; }
        host.Icon = GameIcon.LoadWindowIcon();
        host.Screenshots.AddRange(options.Screenshots);
        // Before the window: the sound library reads where to play when the device first opens.
        bool recording = options.RecordAudioPath is { } wav && WaveRecorder.RecordThisProcess(wav);
        var played = new System.Diagnostics.Stopwatch();
        WindowHost.RunWindow(host, rt =>
        {
            StartupTimes.Mark("window");
            Log.Info($"Graphics: {Display.Renderer ?? "OpenGL (the driver does not say which)"}");
            var sound = AudioSystem.Current;
            sound.UseDevice();
            Log.Info($"Sound device: {(sound.IsSilent ? "none" : sound.BackendName)}");
            StartupTimes.Mark("sound device");
            played.Start();
            Start(rt, options, scene);
        });
        if (recording && !WaveRecorder.CheckRecording(options.RecordAudioPath!, played.Elapsed.TotalSeconds, out string problem))
        {
            Log.Error("The sound was not recorded: " + problem);
            Console.Error.WriteLine("GloamKnights: the sound was not recorded: " + problem);
            return 1;
        }
        return 0;
    }

    private static int RunHeadless(BootOptions options, string scene)
    {
        Log.Info("Graphics: none (headless run)");
        Log.Info("Sound device: none (headless run)");
        var host = new HeadlessHost(options.FixedDeltaSeconds ?? 1f / 60f, options.Seed);
        Start(host.Runtime, options, scene);
        int frames = options.Frames ?? 1;
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
        Log.Info($"Headless run ended after {Time.FrameCount} frames");
        return 0;
    }

    /// <summary>The whole content folder's check, on the console: 0 when it is clean, 1 when it has problems.</summary>
    private static int CheckContent()
    {
        var runtime = new HeadlessHost().Runtime;
        ContentStartup.Prepare(runtime);
        ContentFolders.Use(runtime);
        ContentCheck.Run(runtime, ContentProblems.Shared);
        return ContentProblems.Shared.Count == 0 ? 0 : 1;
    }

    /// <summary>Every music track rendered into <paramref name="folder"/>: 0 when all were, 1 otherwise.</summary>
    private static int RenderMusic(string folder)
    {
        var runtime = new HeadlessHost().Runtime;
        ContentStartup.Prepare(runtime);
        MusicLibrary.ShippedFolder = null;
        return MusicLibrary.RenderAll(folder) == 0 ? 0 : 1;
    }

    /// <summary>Renders (or reads back from the cache) the first scene's own track and the silence it fades to, then
    /// the sound effects, on a worker thread while the window and content start, so the scene does not wait for them
    /// (a scene that asks first simply waits for the same render). The other theme the next scene plays follows a little after the first
    /// frame is shown: before it, it would only compete with the start for the processor and memory.</summary>
    private static void WarmUpMusic(string scene) => Task.Run(async () =>
    {
        bool level = scene == GloamKnights.Scenes.IngameScene.Name || scene == "Arena";
        try
        {
            MusicLibrary.Preload(level ? MusicLibrary.FirstWorldTheme : MusicLibrary.MenuTheme, MusicLibrary.Silence);
            GameClips.MakeAhead();
            await firstFrameShown.Task.ConfigureAwait(false);
            await Task.Delay(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            MusicLibrary.Preload(level ? MusicLibrary.MenuTheme : MusicLibrary.FirstWorldTheme);
        }
        catch (Exception e) { Log.Warning($"Music warm-up failed: {e.Message}"); }
    });

    private static Task<(BitmapFont? Pixel, BitmapFont? Small)>? fontsAhead;

    private static readonly TaskCompletionSource firstFrameShown = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes <see cref="firstFrameShown"/> once the runtime's first frame has been drawn.</summary>
    private static void WhenFirstFrameShown(Runtime runtime)
    {
        bool seen = false;
        runtime.FrameStarted += () =>
        {
            if (seen) return;
            seen = true;
            runtime.ExecuteInEndOfFrame(() =>
            {
                StartupTimes.Mark("first frame");
                firstFrameShown.TrySetResult();
            });
        };
    }

    /// <summary>Makes a fresh runtime into the game: seed, scenes, input replay, then the first scene.</summary>
    internal static void Start(Runtime runtime, BootOptions options, string scene)
    {
        if (options.Seed is int seed) GameRandom.Seed(seed);
        Accessibility.AccessibilityOptions.ApplyPace();
        // The frame that loads a scene hitches anyway: collect there, so what the load built is promoted behind the
        // cover and the small collections of play find only garbage (each well under a millisecond).
        runtime.Scenes.SettleMemoryAfterLoad = true;
        ContentStartup.Prepare(runtime);
        StartupTimes.Mark("templates");
        // Both fonts were read on a worker while the window opened.
        if (fontsAhead is { } fonts)
        {
            var (pixel, small) = fonts.GetAwaiter().GetResult();
            ContentFolders.UseFontsReadAhead(pixel, small);
        }
        ContentFolders.Use(runtime);
        StartupTimes.Mark("content folders, font");
        Ads.Network.SimulatedAdNetwork.Of(runtime).Settings.ApplyOverrides(options.AdNetwork);
        // A player's launch opens on the loading screen; a run sent straight to a scene (development, tests) skips it.
        if (options.Scene is null) Ads.AdsBuilder.UseLoadingScreen(runtime);
        SceneCatalog.RegisterAll(runtime.Scenes);
        GloamKnights.World.LevelStart.RequestedRoom = options.Room;
        Online.OnlineSettings.Of(runtime).Override(options.StudioUrl, options.AnalyticsUrl, options.GeolocationUrl, options.ProbeUrl);
        runtime.Scenes.SceneLoaded += loaded => Log.Info($"Scene '{loaded.Name}' loaded");
        Online.OnlineServices.AttachTo(runtime);
        InputHooks.Apply(runtime, options);
        if (options.MemoryLogSeconds is float every) MemoryLog.Attach(runtime, every);
        StartupTimes.Mark("services");
        runtime.Scenes.LoadNow(scene);
        StartupTimes.Mark("scene loaded");
        WhenFirstFrameShown(runtime);
    }
}
