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
