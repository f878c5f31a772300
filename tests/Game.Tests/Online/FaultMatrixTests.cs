using Engine;
using Engine.Net;
using Engine.Storage;
using GloamKnights.Ads;
using GloamKnights.Ads.Network;
using GloamKnights.Boot;
using GloamKnights.FrontEnd;
using GloamKnights.Foundation;
using GloamKnights.Online;
using GloamKnights.SkinEditor;
using StudioServer;

namespace Game.Tests.Online;

/// <summary>
/// Every online path of the game against every fault of the studio server, one at a time, in the game's own title
/// scene and level headless: nothing throws, nothing stored is lost, no failure is logged as a success, and the title
/// always reaches the level.
/// </summary>
public sealed class FaultMatrixTests : OnlineTest
{
    public FaultMatrixTests(StudioFixture studio) : base(studio)
    {
        Directory.CreateDirectory(dataFolder);
        settings.SkinsIncludedFolder = "/skins/included/";
        settings.SkinsNotIncludedFolder = "/skins/extra/";
        settings.CoinCodesFile = "/codes/coins.txt";
        settings.HouseAdMaxBytes = 512 * 1024;
        settings.HouseAdTimeoutSeconds = 1f;
        studio.App.SlowSeconds = 2;
    }

    /// <summary>The game's online paths: the server paths each uses, and the log lines that say it worked (none of
    /// which may appear while its answers are broken).</summary>
    public static readonly IReadOnlyDictionary<string, (string[] Paths, string[] Successes)> OnlinePaths = new Dictionary<string, (string[], string[])>
    {
        ["connectivity"] = (new[] { "/probe" }, new[] { "Internet connection is available." }),
        ["remote table"] = (new[] { "/gloamknights/AdData.csv" }, new[] { "Successfully got ecpm info" }),
        ["eCPM tables"] = (new[] { "/ruduvod/*" }, new[] { "Successfully got ecpm info", "Successfully got country ecpm info" }),
        ["country"] = (new[] { "/api/json" }, new[] { "Successfully got country ecpm info" }),
        ["skin list"] = (new[] { "/skins/included/list.txt" }, new[] { "Skin list loaded", "saved!" }),
        ["skin pictures"] = (SamplePictures, new[] { "saved!" }),
        ["coin codes"] = (new[] { "/codes/coins.txt" }, new[] { "Coin codes loaded" }),
        ["analytics"] = (new[] { "/Interact/*" }, new[] { "Success (" }),
        ["house-ad list"] = (new[] { "/gloamknights/HouseAds.csv" }, new[] { "no longer exists on server", "descargado" }),
        ["house-ad files"] = (new[] { "/houseads/*" }, new[] { "descargado" }),
    };

    private static string[] SamplePictures => new[] { "LOBO", "CALABAZA", "PIRATA", "VAMPIRO" }.Select(c => $"/skins/included/{c}.png").ToArray();

    public static readonly FaultMode[] Modes =
        { FaultMode.Refuse, FaultMode.Status500, FaultMode.Garbage, FaultMode.Slow, FaultMode.Huge, FaultMode.Cut, FaultMode.WrongType };

    public static TheoryData<string, FaultMode> Cells()
    {
        var cells = new TheoryData<string, FaultMode>();
        foreach (var path in OnlinePaths.Keys)
            foreach (var mode in Modes) cells.Add(path, mode);
        return cells;
    }

    /// <summary>Answers that are broken for a body but still an answer: the probe only asks whether the server answers
    /// at all, and a web page label on the backend's real acknowledgement is still the acknowledgement.</summary>
    private static bool StillWorks(string path, FaultMode mode) =>
        (path == "connectivity" && mode is FaultMode.Garbage or FaultMode.Huge or FaultMode.Cut or FaultMode.WrongType)
        || (path == "analytics" && mode == FaultMode.WrongType);

    [Theory]
    [MemberData(nameof(Cells))]
    public void Every_online_path_under_every_server_fault_strands_nothing_and_loses_nothing(string path, FaultMode mode)
    {
        var run = new MatrixRun(this, host, studio, settings, log, dataFolder);
        run.StoreEarlierProgress();
        foreach (var p in OnlinePaths[path].Paths) studio.App.Faults.Set(p, mode);

        run.StartTitle();
        Assert.True(RunUntil(run.OnlineSettled, 15), $"the online work did not settle: {run.Pending()}");
        run.PressStart();
        Assert.True(RunUntil(() => run.InLevel, 15), "the title did not reach the level");
        RunFor(0.3);

        run.AssertNothingThrown();
        run.AssertEarlierProgressKept();
        run.AssertEveryStoredSkinReadable();
        if (!StillWorks(path, mode))
            foreach (var success in OnlinePaths[path].Successes)
                Assert.False(Logged(success), $"'{success}' was logged while {path} answered {mode}");
    }

    [Fact]
    public void With_a_sound_server_every_path_works_so_the_matrix_checks_something()
    {
        var run = new MatrixRun(this, host, studio, settings, log, dataFolder);
        run.StoreEarlierProgress();
        run.StartTitle();
        Assert.True(RunUntil(run.OnlineSettled, 15), $"the online work did not settle: {run.Pending()}");
        run.PressStart();
        Assert.True(RunUntil(() => run.InLevel, 15));

        foreach (var (path, (_, successes)) in OnlinePaths)
            foreach (var success in successes)
                Assert.True(Logged(success), $"{path}: '{success}' never logged");
        run.AssertNothingThrown();
        run.AssertEarlierProgressKept();
        run.AssertEveryStoredSkinReadable();
    }

    [Fact]
    public void While_the_start_waits_for_a_slow_server_the_cover_says_what_it_waits_for()
    {
        studio.App.SlowSeconds = 5;
        studio.App.Faults.Set("/skins/included/list.txt", FaultMode.Slow);
        studio.App.Faults.Set("/codes/coins.txt", FaultMode.Slow);
        var run = new MatrixRun(this, host, studio, settings, log, dataFolder);
        run.StoreEarlierProgress();
        run.StartTitle();
        Assert.True(RunUntil(() => FakeLoadingScreen.hasPassedLoadingScreen && InternetChecker.IsConnected));
        run.PressStart();
        var sign = GameObject.FindObjectOfType<GloamKnights.Hud.LoadingSign>()!;

        Assert.True(RunUntil(() => sign.caption!.Value == "Descargando aspectos y códigos..."), $"the sign said '{sign.caption!.Value}'");
        Assert.True(RunUntil(() => run.InLevel, 15), "the title did not reach the level");
    }

    internal bool HasLogged(string text) => Logged(text);
}

/// <summary>One headless launch of the game for the matrix (and its bench): earlier progress on disk, the title
/// scene with the loading screen, the services and the ads the start-up attaches, then the level.</summary>
internal sealed class MatrixRun
{
    public const int Coins = 345;
    private readonly FaultMatrixTests test;
    private readonly Engine.Hosting.HeadlessHost host;
    private readonly List<LogLine> log;
    private readonly string dataFolder;

    public MatrixRun(FaultMatrixTests test, Engine.Hosting.HeadlessHost host, StudioFixture studio, OnlineSettings settings, List<LogLine> log, string dataFolder)
    {
        this.test = test;
        this.host = host;
        this.log = log;
        this.dataFolder = dataFolder;
        _ = studio;
        _ = settings;
        var network = SimulatedAdNetwork.Of(host.Runtime).Settings;
        network.minLatencySeconds = network.maxLatencySeconds = 0f;
        network.initializeSeconds = 0f;
    }

    /// <summary>Coins, a skin downloaded on an earlier launch, a cached house ad, an intro already seen.</summary>
    public void StoreEarlierProgress()
    {
        PlayerPrefs.SetInt(StoredKeys.PlayerCoins, Coins);
        PlayerPrefs.SetInt(StoredKeys.HasShownIntroCutscene, 1);
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkin("VAMPIRO"), 1);
        PlayerPrefs.SetInt(StoredKeys.DownloadedSkinPrice("VAMPIRO"), 50);
        SkinExporter.ExportToInternal(SkinDownloader.BlankSkin(), "VAMPIRO");
        File.WriteAllBytes(Path.Combine(dataFolder, "gk_arena.gif"), HouseAdDownloadTests.Trailer(2));
        File.WriteAllBytes(Path.Combine(dataFolder, "gk_arena.png"), HouseAdDownloadTests.Icon());
        PlayerPrefs.SetString(StoredKeys.Trailer(0), "gk_arena,gk_arena.gif,https://gloamknights.example/arena,GLOAM KNIGHTS: ARENA");
        PlayerPrefs.SetString(StoredKeys.Icon(0), "gk_arena,gk_arena.png,JUGAR GRATIS");
        // An ad the server no longer lists: a sound list drops it, a broken one must not.
        File.WriteAllBytes(Path.Combine(dataFolder, "gk_viejo.gif"), HouseAdDownloadTests.Trailer(2));
        File.WriteAllBytes(Path.Combine(dataFolder, "gk_viejo.png"), HouseAdDownloadTests.Icon());
        PlayerPrefs.SetString(StoredKeys.Trailer(1), "gk_viejo,gk_viejo.gif,https://gloamknights.example/viejo,VIEJO");
        PlayerPrefs.SetString(StoredKeys.Icon(1), "gk_viejo,gk_viejo.png,JUGAR");
        PlayerPrefs.Save();
    }

    public void StartTitle()
    {
        AdsBuilder.UseLoadingScreen(host.Runtime);
        SceneCatalog.RegisterAll(host.Runtime.Scenes);
        OnlineServices.AttachTo(host.Runtime);
        host.Runtime.Scenes.LoadNow(MainMenuScene.Name);
    }

    private static SkinDownloader? Downloader => SkinDownloader.Instance;

    /// <summary>What the online start-up still waits for (for a failure message).</summary>
    public string Pending()
    {
        var parts = new List<string>();
        if (!FakeLoadingScreen.hasPassedLoadingScreen) parts.Add("loading screen");
        if (!test.HasLogged("Internet connection is available.") && !test.HasLogged("No internet connection available")) parts.Add("probe");
        if (InternetChecker.IsConnected && VelkoraAnalytics.Instance.SendsFinished == 0) parts.Add("welcome");
        // Offline the downloader waits for a connection for good; the title does not wait for it then.
        if (InternetChecker.IsConnected && Downloader is { } d && (!d.hasFinishedDownloading || d.RunningWorkers > 0)) parts.Add("skins " + d.WaitingFor);
        if (InternetChecker.IsConnected && RequestAdInfo.Instance is { initialized: false } && !test.HasLogged("Failed to get info")) parts.Add("remote table");
        if (WebRequest.InFlight > 0) parts.Add($"{WebRequest.InFlight} requests");
        return string.Join(", ", parts);
    }

    private int quietFrames;

    /// <summary>The loading screen has passed and every online path has answered or failed (quiet for a while, so a
    /// routine between two requests is not taken for done).</summary>
    public bool OnlineSettled()
    {
        quietFrames = Pending().Length == 0 ? quietFrames + 1 : 0;
        return quietFrames >= 20;
    }

    public void PressStart() => UnityLikeFind<MainMenu_Manager>()!.OnStartButtonClicked();

    public bool InLevel => host.Runtime.Scenes.ActiveScene.Name == "Ingame";

    private T? UnityLikeFind<T>() where T : Behaviour => GameObject.FindObjectOfType<T>();

    public void AssertNothingThrown()
    {
        lock (log)
        {
            var thrown = log.Where(l => l.Text.Contains("Exception", StringComparison.Ordinal) || l.Text.Contains("   at ", StringComparison.Ordinal)).Select(l => l.Text).ToList();
            Assert.True(thrown.Count == 0, "thrown: " + string.Join("\n", thrown.Take(3)));
        }
    }

    public void AssertEarlierProgressKept()
    {
        Assert.Equal(Coins, PlayerPrefs.GetInt(StoredKeys.PlayerCoins, 0));
        Assert.Equal(1, PlayerPrefs.GetInt(StoredKeys.DownloadedSkin("VAMPIRO"), 0));
        Assert.NotNull(SkinExporter.ImportFromInternal("VAMPIRO"));
        Assert.True(File.Exists(Path.Combine(dataFolder, "gk_arena.gif")), "the cached house ad's trailer was lost");
        Assert.StartsWith("gk_arena,", Enumerable.Range(0, 4).Select(n => PlayerPrefs.GetString(StoredKeys.Trailer(n), "")).FirstOrDefault(r => r.StartsWith("gk_arena,")) ?? "lost");
        Assert.Empty(Directory.GetFiles(dataFolder, "*" + AtomicFile.TemporarySuffix, new EnumerationOptions { AttributesToSkip = 0 }));
    }

    /// <summary>Every skin marked downloaded has a file that reads back whole.</summary>
    public void AssertEveryStoredSkinReadable()
    {
        foreach (var code in new[] { "LOBO", "CALABAZA", "PIRATA", "VAMPIRO", "ESTRELLA" })
            if (PlayerPrefs.GetInt(StoredKeys.DownloadedSkin(code), 0) == 1)
                Assert.True(SkinExporter.ImportFromInternal(code) is { pixels.Length: 144 }, $"skin {code} is marked downloaded but does not read");
    }
}
