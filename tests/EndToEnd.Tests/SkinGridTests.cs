using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>The skin grid list in a real window, browsed with real key presses sent by xdotool: the skins the studio
/// publishes are downloaded while the knight walks to the skin board and join the list (which then has three rows,
/// two in view); Down twice reaches the third row, the list scrolls with the scroll bar following, Right moves along
/// it, Return shows that skin in the selector and a second Return buys it.</summary>
public class SkinGridTests
{
    private static readonly string[] PublishedSkins = { "CALABAZA", "LOBO", "PIRATA", "VAMPIRO" };
    private static readonly (byte R, byte G, byte B) Gold = (0xf5, 0xdc, 0x86);

    [SkippableFact]
    public void Real_keys_walk_the_grid_to_a_downloaded_skin_in_its_third_row_and_the_view_and_scroll_bar_follow()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        Skip.IfNot(RealKeys.Xdotool(out _, "version") == 0, "xdotool is not installed");
        var root = GameRunner.TempDir("gk-e2e-grid");
        var data = Path.Combine(root, "game");
        try
        {
            using var studio = new StudioProcess(root);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{ \"format\": 1, \"entries\": { \"PlayerCoins\": { \"type\": \"int\", \"value\": 1000 } } }");
            // The walk to the skin board and the press that opens the selector are scripted; everything in the list
            // is real window input.
            string script = Path.Combine(data, "walk.txt");
            File.WriteAllText(script, "20 key down d\n75 key up d\n110 key tap e\n");
            var shots = Enumerable.Range(0, 40).Select(i => 200 + i * 25).ToArray();
            string Shot(int frame) => Path.Combine(data, $"grid_{frame:0000}.png");
            var args = new List<string>
            {
                "--data-dir", data, "--scene", "Ingame", "--room", "w1_aldea", "--frames", "1200", "--fixed-dt", "0.0166667",
                "--seed", "5", "--input-script", script, "--studio-url", studio.Url,
            };
            foreach (var f in shots) { args.Add("--screenshot"); args.Add($"{f}:{Shot(f)}"); }
            var game = Task.Run(() => GameRunner.Run(args, TimeSpan.FromSeconds(120)));

            Assert.Equal(0, RealKeys.Xdotool(out string ids, "search", "--sync", "--onlyvisible", "--name", "Gloam Knights"));
            string window = ids.Split('\n')[0].Trim();
            string log = Path.Combine(data, "log.txt");
            // The selector is open once the scripted press has come; the list opens with a real click on LISTA.
            Assert.True(WaitFor(() => PublishedSkins.All(c => Read(log).Contains("Skin " + c + " saved!")) && Frames(data, shots) >= 1, 60),
                "the published skins were not downloaded: " + Read(log));
            Thread.Sleep(800);
            RealKeys.Xdotool(out _, "windowfocus", "--sync", window);
            RealKeys.Xdotool(out _, "mousemove", "--window", window, "270", "545");
            Thread.Sleep(200);
            RealKeys.Xdotool(out _, "mousedown", "1");
            Thread.Sleep(150);
            RealKeys.Xdotool(out _, "mouseup", "1");
            Assert.True(WaitFor(() => Read(log).Contains("Skin list opened with 10 skins"), 20), "the list did not open with ten skins: " + Read(log));
            // A picture of the list as it opened, before any key.
            int openedAt = Frames(data, shots);
            Assert.True(WaitFor(() => Frames(data, shots) > openedAt, 10), "no picture of the open list");
            foreach (var key in new[] { "Down", "Down", "Right" })
            {
                RealKeys.Xdotool(out _, "key", "--delay", "120", key);
                Thread.Sleep(250);
            }
            Thread.Sleep(400);
            // A picture of the list on its third row, before Return closes it.
            int scrolledAt = Frames(data, shots);
            Assert.True(WaitFor(() => Frames(data, shots) > scrolledAt, 10), "no picture of the scrolled list");
            RealKeys.Xdotool(out _, "key", "Return");
            Thread.Sleep(600);
            RealKeys.Xdotool(out _, "key", "Return");
            Assert.True(WaitFor(() => Read(log).Contains("Skin unlocked: "), 20), "the second Return bought nothing: " + Read(log));
            var run = game.Result;
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

            // The skin bought is the tenth of the list, one of the downloaded ones.
            string text = Read(log);
            var bought = text[(text.IndexOf("Skin unlocked: ", StringComparison.Ordinal) + "Skin unlocked: ".Length)..].Split('\n')[0].Trim();
            Assert.Contains(bought, PublishedSkins);

            // With the list open on its first rows the bar's thumb fills the top of the track; on the third row, the bottom.
            var top = new Picture(Shot(shots[Math.Min(openedAt, shots.Length - 1)]));
            var third = new Picture(Shot(shots[Math.Min(scrolledAt, shots.Length - 1)]));
            GameRunner.Keep(Shot(shots[Math.Min(openedAt, shots.Length - 1)]), "grid_top.png");
            GameRunner.Keep(Shot(shots[Math.Min(scrolledAt, shots.Length - 1)]), "grid_third_row.png");
            var thumbTop = Thumb(top);
            var thumbThird = Thumb(third);
            Assert.True(thumbTop is not null && thumbThird is not null, "no scroll bar thumb beside the list");
            Assert.True(thumbThird!.Value.Top > thumbTop!.Value.Top + 40, $"the thumb did not move down: {thumbTop} then {thumbThird}");
        }
        finally
        {
            if (Environment.GetEnvironmentVariable("GK_KEEP") is null) try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    // The scroll bar's gold thumb: the rows it covers in the strip down the list's right edge.
    private static (int Top, int Bottom)? Thumb(Picture p)
    {
        int top = -1, bottom = -1;
        for (int y = 60; y < Math.Min(p.Height, 700); y++)
            for (int x = p.Width - 80; x < p.Width; x++)
                if (p[x, y] == Gold)
                {
                    if (top < 0) top = y;
                    bottom = y;
                    break;
                }
        return top < 0 ? null : (top, bottom);
    }

    // Screenshots taken so far (the game writes them as it passes their frames).
    private static int Frames(string data, int[] shots) => shots.Count(f => File.Exists(Path.Combine(data, $"grid_{f:0000}.png")));

    private static string Read(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(s).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
