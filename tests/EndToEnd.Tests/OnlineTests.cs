namespace EndToEnd.Tests;

/// <summary>The game against the real studio server in its own process, and the same game with the server gone.</summary>
public class OnlineTests
{
    private static readonly string[] PublishedSkins = { "CALABAZA", "LOBO", "PIRATA", "VAMPIRO" };

    private static GameRun Play(string data, string studioUrl, int frames) => GameRunner.Run(new[]
    {
        "--data-dir", data, "--scene", "Ingame", "--frames", frames.ToString(), "--studio-url", studioUrl,
    });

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
                Assert.Equal(1, counts.GetValueOrDefault("Welcome"));
                Assert.Equal(1, counts.GetValueOrDefault("PlayerEnteredGame"));

                // A later launch keeps its player: an entry, no second welcome, and nothing fetched again.
                File.Delete(Path.Combine(data, "log.txt"));
                var second = Play(data, url, 240);
                Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Errors}");
                counts = studio.EventCounts();
                Assert.Equal(1, counts.GetValueOrDefault("Welcome"));
                Assert.Equal(2, counts.GetValueOrDefault("PlayerEnteredGame"));
                Assert.DoesNotContain("saved!", File.ReadAllText(Path.Combine(data, "log.txt")));
            }

            // The server is stopped: the game plays offline and says so in its log.
            File.Delete(Path.Combine(data, "log.txt"));
            var offline = Play(data, url, 180);
            Assert.True(offline.ExitCode == 0, $"exit {offline.ExitCode}: {offline.Errors}");
            var offlineLog = File.ReadAllText(Path.Combine(data, "log.txt"));
            Assert.Contains("No internet connection available.", offlineLog);
            Assert.DoesNotContain("[error]", offlineLog);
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
            GameRunner.Keep(shot, "online_title_waiting.png");
            var log = File.ReadAllText(Path.Combine(data, "log.txt"));
            int codes = log.IndexOf("Coin codes loaded", StringComparison.Ordinal);
            int level = log.IndexOf("Scene 'Ingame' loaded", StringComparison.Ordinal);
            Assert.True(codes > 0, "the coin codes never loaded");
            Assert.True(level > codes, "the level loaded before the downloader had finished its start-up");
            Assert.DoesNotContain("have not finished after", log);
            Assert.Equal(4, Directory.GetFiles(data, "*.GKSkin").Length);
            Assert.DoesNotContain("[error]", log);
        }
        finally { Directory.Delete(root, true); }
    }
}
