namespace EndToEnd.Tests;

/// <summary>The game scenes in a real window: the room's art reaches every edge of the window, with no black bars
/// and no flat band of empty sky around it.</summary>
public class RoomViewTests
{
    [SkippableTheory]
    [InlineData("Ingame")]
    [InlineData("DevRoom")]
    [InlineData("Arena")]
    public void The_room_fills_the_window_to_every_edge(string scene)
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var data = GameRunner.TempDir("gk-e2e-room");
        try
        {
            var shot = Path.Combine(data, "room.png");
            // Three seconds after the opening cover lifts (the arena's goblin waits for it, then strikes the knight
            // once; the hurt vignette has faded by then).
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", scene, "--frames", "240", "--fixed-dt", "0.0166667", "--fast", "--seed", "3",
                "--screenshot", $"240:{shot}",
            });
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(shot, $"room_{scene}.png");
            var p = new Picture(shot);

            // A strip a few pixels deep along each edge: level art (several colours), never the black of an empty window.
            AssertArt(p, "top", 0, p.Width, 0, 4);
            AssertArt(p, "bottom", 0, p.Width, p.Height - 4, p.Height);
            AssertArt(p, "left", 0, 4, 0, p.Height);
            AssertArt(p, "right", p.Width - 4, p.Width, 0, p.Height);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>A 16:9 window resized by the player to another shape shows more or less of the room, edge to edge,
    /// never bars.</summary>
    [SkippableTheory]
    [InlineData(1024, 768)]
    [InlineData(1280, 540)]
    public void A_window_resized_to_another_shape_is_filled_by_the_room(int width, int height)
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        Skip.IfNot(Xdotool(out _, "version") == 0, "xdotool is not installed");
        var data = GameRunner.TempDir("gk-e2e-shape");
        try
        {
            var shot = Path.Combine(data, "shape.png");
            // Paced: the window is resized from outside while the game runs.
            var game = Task.Run(() => GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Ingame", "--frames", "150", "--fixed-dt", "0.0166667", "--seed", "3",
                "--screenshot", $"145:{shot}",
            }));
            Assert.Equal(0, Xdotool(out string id, "search", "--sync", "--onlyvisible", "--name", "Gloam Knights"));
            Xdotool(out _, "windowsize", id.Split('\n')[0].Trim(), $"{width}", $"{height}");
            var run = game.Result;
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(shot, $"room_{width}x{height}.png");
            var p = new Picture(shot);
            Assert.Equal((width, height), (p.Width, p.Height));
            AssertArt(p, "top", 0, p.Width, 0, 4);
            AssertArt(p, "bottom", 0, p.Width, p.Height - 4, p.Height);
            AssertArt(p, "left", 0, 4, 0, p.Height);
            AssertArt(p, "right", p.Width - 4, p.Width, 0, p.Height);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Full screen (F11) from a small window without a window manager: the window itself becomes the desktop's
    /// size (borderless), not only the picture behind it, and the room fills it.</summary>
    [SkippableFact]
    public void Full_screen_is_a_borderless_window_at_the_desktops_size()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        Skip.IfNot(Xdotool(out _, "version") == 0, "xdotool is not installed");
        var data = GameRunner.TempDir("gk-e2e-fullscreen");
        try
        {
            string script = Path.Combine(data, "f11.txt"), shot = Path.Combine(data, "full.png");
            File.WriteAllText(script, "10 key down f11\n12 key up f11\n");
            // Paced: the window is looked at from outside while the game runs.
            var game = Task.Run(() => GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "Ingame", "--frames", "180", "--fixed-dt", "0.0166667", "--window", "800x600",
                "--input-script", script, "--screenshot", $"170:{shot}",
            }));
            Assert.Equal(0, Xdotool(out string id, "search", "--sync", "--onlyvisible", "--name", "Gloam Knights"));
            Xdotool(out string root, "getdisplaygeometry");
            Thread.Sleep(1500);
            Xdotool(out string geometry, "getwindowgeometry", id.Split('\n')[0].Trim());
            var run = game.Result;
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            var size = root.Trim().Split(' ');
            Assert.Contains($"Geometry: {size[0]}x{size[1]}", geometry);
            Assert.Contains("Position: 0,0", geometry);
            GameRunner.Keep(shot, "room_full_screen.png");
            var p = new Picture(shot);
            Assert.Equal((int.Parse(size[0]), int.Parse(size[1])), (p.Width, p.Height));
            AssertArt(p, "bottom", 0, p.Width, p.Height - 4, p.Height);
            AssertArt(p, "right", p.Width - 4, p.Width, 0, p.Height);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static int Xdotool(out string output, params string[] args)
    {
        output = "";
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(20_000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    private static void AssertArt(Picture p, string edge, int left, int right, int top, int bottom)
    {
        int black = 0;
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = top; y < bottom; y++)
            for (int x = left; x < right; x++)
            {
                var c = p[x, y];
                if (c == (0, 0, 0)) black++;
                colours.Add(c);
            }
        Assert.True(black == 0, $"{black} black pixels along the {edge} edge");
        Assert.True(colours.Count >= 4, $"the {edge} edge is a flat band of {colours.Count} colour(s)");
    }
}
