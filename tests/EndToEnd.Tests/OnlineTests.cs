/*
 * Runs the game against a studio server process and judges it from outside: by exit code, log.txt,
 * settings.json, stored skin files, screenshots and the server's event counts. Each test makes its
 * own temporary root, keeps the game's data in a "game" folder under it, and deletes the root in a
 * finally block. Launches within one test share that folder, so a later one finds the player,
 * coins and skins an earlier one left. Where a check must see only the newest launch's lines,
 * log.txt is deleted first.
 */
namespace EndToEnd.Tests;

/// <summary>The game against the real studio server in its own process, and the same game with the server gone.</summary>
public class OnlineTests
{
    /// <summary>
    /// Must stay in sorted order: StoredSkins sorts what it finds and Assert.Equal compares the two
    /// arrays element by element.
    /// </summary>
    private static readonly string[] PublishedSkins = { "CALABAZA", "LOBO", "PIRATA", "VAMPIRO" };

    private static GameRun Play(string data, string studioUrl, int frames) => GameRunner.Run(new[]
    {
        "--data-dir", data, "--scene", "Ingame", "--frames", frames.ToString(), "--studio-url", studioUrl,
    });

    /// <summary>
    /// The sort makes the result independent of the order in which the file system lists the
    /// folder. LOBO.GKSkin becomes LOBO.
    /// </summary>
    private static string[] StoredSkins(string data) =>
        Directory.GetFiles(data, "*.GKSkin").Select(Path.GetFileNameWithoutExtension).Order().ToArray()!;

    [SkippableFact]
    public void The_game_downloads_the_published_skins_and_reports_its_player_once_and_plays_on_when_the_server_is_gone()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no display");
        var root = GameRunner.TempDir("gk-e2e-online");
        var data = Path.Combine(root, "game");
        try
        {
            // Declared outside the using block because the offline launch below needs the same
            // address after the server has been disposed.
            string url;
            using (var studio = new StudioProcess(root))
            {
                url = studio.Url;
                var first = Play(data, url, 300);
                Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Errors}");
                var log = File.ReadAllText(Path.Combine(data, "log.txt"));
                Assert.Contains("Internet connection is available.", log);
                Assert.Equal(PublishedSkins, StoredSkins(data));
                Assert.Contains("Skin LOBO saved!", log);
                Assert.Contains("Success (PlayerEnteredGame)", log);
                Assert.DoesNotContain("[error]", log);
                var counts = studio.EventCounts();
                // An event that was not counted reads as 0, so its absence fails the comparison
                // instead of throwing on a missing key.
                Assert.Equal(1, counts.GetValueOrDefault("Welcome"));
                Assert.Equal(1, counts.GetValueOrDefault("PlayerEnteredGame"));

                // A later launch keeps its player: an entry, no second welcome, and nothing fetched again.
                File.Delete(Path.Combine(data, "log.txt"));
                var second = Play(data, url, 240);
                Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Errors}");
                counts = studio.EventCounts();
                Assert.Equal(1, counts.GetValueOrDefault("Welcome"));
                // The server's counts run on across launches: one entry from the first plus one
                // from this makes 2, while Welcome stays at 1.
                Assert.Equal(2, counts.GetValueOrDefault("PlayerEnteredGame"));
                // The first launch logged "Skin LOBO saved!", so this check depends on the log
                // having been deleted before the second launch.
                Assert.DoesNotContain("saved!", File.ReadAllText(Path.Combine(data, "log.txt")));
            }

            // The server is stopped: the game plays offline and says so in its log.
            File.Delete(Path.Combine(data, "log.txt"));
            var offline = Play(data, url, 180);
            Assert.True(offline.ExitCode == 0, $"exit {offline.ExitCode}: {offline.Errors}");
            var offlineLog = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("No internet connection available.", offlineLog);
            Assert.DoesNotContain("[error]", offlineLog);
            // The skins downloaded earlier must survive a launch that cannot reach the server.
            Assert.Equal(PublishedSkins, StoredSkins(data));
        }
        finally { Directory.Delete(root, true); }
    }

    [SkippableFact]
    public void The_title_start_waits_for_the_skin_downloads_before_the_level_loads()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no display");
        var root = GameRunner.TempDir("gk-e2e-online-title");
        var data = Path.Combine(root, "game");
        try
        {
            // The skin list takes 6 s: longer than the title's fades, so the loading screen has to wait for it.
            using var studio = new StudioProcess(root, "--fault", "/skins/included/list.txt=slow", "--slow-seconds", "6");
            // The folder has to exist before the launch here, since WriteAllText creates the
            // settings file but not its directory.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"), "{\"format\":1,\"entries\":{\"HasShownIntroCutscene\":{\"type\":\"int\",\"value\":1}}}");
            var script = Path.Combine(root, "start.txt");
            File.WriteAllText(script, "200 key tap enter\n");
            var shot = Path.Combine(root, "loading.png");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--frames", "780", "--studio-url", studio.Url, "--input-script", script, "--screenshot", "420:" + shot,
            });
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            // This picture, taken 220 frames after the Enter tap, is only kept for viewing. The
            // order of the log lines below decides the test.
            GameRunner.Keep(shot, "online_title_waiting.png");
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            int codes = log.IndexOf("Coin codes loaded", StringComparison.Ordinal);
            int level = log.IndexOf("Scene 'Ingame' loaded", StringComparison.Ordinal);
            Assert.True(codes > 0, "the coin codes never loaded");
            // IndexOf gives -1 for a missing line, so with codes above 0 this also fails when the
            // level never loaded.
            Assert.True(level > codes, "the level loaded before the downloader had finished its start-up");
            Assert.DoesNotContain("have not finished after", log);
            Assert.Equal(4, Directory.GetFiles(data, "*.GKSkin").Length);
            Assert.DoesNotContain("[error]", log);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Turns each click into three script lines: (160, 270, 600) gives a move at frame 160, button
    /// down at 161 and up at 163. The pointer arrives a frame before the press. Every line ends in
    /// a newline, so the result can be joined directly to other script text.
    /// </summary>
    private static string Clicks(params (int Frame, int X, int Y)[] clicks) => string.Concat(clicks.Select(c =>
        $"{c.Frame} mouse move {c.X} {c.Y}\n{c.Frame + 1} mouse down leftButton\n{c.Frame + 3} mouse up leftButton\n"));

    // Where the village's skin selector and its code box put their buttons in a 1280 × 720 window.
    private const int CodeButtonX = 270, CodeButtonY = 600, CodeFieldX = 640, CodeFieldY = 290, RedeemX = 640, RedeemY = 403;
    private const int NextSkinX = 893, NextSkinY = 570, BuyX = 520, BuyY = 655;
    /// <summary>
    /// Walks right from frame 20 to 75 and opens the board at 110. Clicks appended to it start at
    /// 160, which leaves the selector time to appear.
    /// </summary>
    private const string ToTheSkinBoard = "20 key down d\n75 key up d\n110 key tap e\n";

    [SkippableFact]
    public void A_coin_code_typed_in_the_skin_selector_pays_once_and_a_published_skin_is_bought_from_the_catalogue()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no display");
        var root = GameRunner.TempDir("gk-e2e-online-code");
        var data = Path.Combine(root, "game");
        try
        {
            using var studio = new StudioProcess(root);
            Directory.CreateDirectory(data);
            // 1000 coins; the developer switch grants a rewarded ad's reward at once, so the code box does not wait
            // for the simulated ad network.
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{\"format\":1,\"entries\":{\"PlayerCoins\":{\"type\":\"int\",\"value\":1000},\"SOLRBTC\":{\"type\":\"int\",\"value\":1}}}");
            // Plays one visit to the village and fails the test unless the game exits with 0. The
            // name prefixes the script and the pictures (code.txt, code_280.png), so each visit
            // needs its own. Data folder and server are captured from the test, which carries the
            // wallet from one visit to the next.
            GameRun Village(string name, string script, int frames, params int[] shots)
            {
                var file = Path.Combine(root, name + ".txt");
                File.WriteAllText(file, script);
                var args = new List<string>
                {
                    "--data-dir", data, "--scene", "Ingame", "--room", "w1_aldea", "--frames", frames.ToString(), "--fixed-dt", "0.0166667",
                    "--seed", "5", "--studio-url", studio.Url, "--input-script", file,
                };
                foreach (var f in shots) { args.Add("--screenshot"); args.Add($"{f}:{Path.Combine(root, $"{name}_{f}.png")}"); }
                var run = GameRunner.Run(args);
                Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
                foreach (var f in shots) GameRunner.Keep(Path.Combine(root, $"{name}_{f}.png"), $"online_{name}_{f}.png");
                return run;
            }
            // Reads the balance from the settings file on disk, so it is meant to be called after
            // a visit has ended. It returns the number as text, hence the string comparisons.
            string Coins() => System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")))
                .RootElement.GetProperty("entries").GetProperty("PlayerCoins").GetProperty("value").ToString();

            // The code typed twice: 250 coins the first time, "Ya usaste este codigo!" the second.
            Village("code", ToTheSkinBoard +
                Clicks((160, CodeButtonX, CodeButtonY), (200, CodeFieldX, CodeFieldY)) + "210 text \"gloam250\"\n" +
                Clicks((230, RedeemX, RedeemY)) + "300 key tap enter\n" +
                Clicks((330, CodeButtonX, CodeButtonY), (360, RedeemX, RedeemY)) + "420 key tap enter\n", 440, 280, 400);
            // 1000 + 250 = 1250. Had the second redemption paid too, the balance would be 1500.
            Assert.Equal("1250", Coins());
            var paid = new Picture(Path.Combine(root, "code_280.png"));
            var refused = new Picture(Path.Combine(root, "code_400.png"));
            // Find returns null when no pixel matches, and null > 200 is false, so a missing title
            // fails with the message.
            Assert.True(paid.Find(Gold.R, Gold.G, Gold.B, top: 200, bottom: 260)?.Count > 200, "no pop-up title after the first redemption");
            // Both answers show a gold title, so the picture proves only that a pop-up came; the
            // balance above tells payment from refusal.
            Assert.True(refused.Find(Gold.R, Gold.G, Gold.B, top: 200, bottom: 260)?.Count > 200, "no pop-up title after the second redemption");

            // The next visit's catalogue holds the published skins after the six built in: the seventh is one of them.
            File.Delete(Path.Combine(data, "log.txt"));
            // Six clicks, at frames 160, 175 and so on to 235, step from the first skin to the
            // seventh. The picture at 260 shows the selection before the buy click at 270.
            Village("buy", ToTheSkinBoard + Clicks(Enumerable.Range(0, 6).Select(i => (160 + i * 15, NextSkinX, NextSkinY)).ToArray())
                + Clicks((270, BuyX, BuyY)), 300, 260);
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            // Which published skin comes seventh is not assumed: the log names it, and its price
            // is looked up. None found gives null, and two would throw.
            var bought = Prices.Keys.SingleOrDefault(code => log.Contains("Skin unlocked: " + code, StringComparison.Ordinal));
            Assert.True(bought is not null, "no published skin was bought");
            // Buying PIRATA, for example, must leave 1250 - 350 = 900.
            Assert.Equal((1250 - Prices[bought!]).ToString(), Coins());
            Assert.DoesNotContain("[error]", log);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Find matches colours exactly, so this has to equal the drawn title colour to the last digit.
    /// </summary>
    private static readonly (byte R, byte G, byte B) Gold = (0xf5, 0xdc, 0x86);
    /// <summary>
    /// The keys are the codes the log prints on unlocking. Each price is below the 1250 coins in
    /// hand, so whichever skin comes seventh can be afforded.
    /// </summary>
    private static readonly Dictionary<string, int> Prices = new() { ["LOBO"] = 0, ["CALABAZA"] = 200, ["PIRATA"] = 350, ["VAMPIRO"] = 600 };
}
