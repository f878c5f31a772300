using System.Formats.Nrbf;
using System.IO.Compression;

namespace EndToEnd.Tests;

/// <summary>The skin editor in a real window, played by the mouse from a script: paint a row, fill the background,
/// paint one pixel and undo it, name the skin, save it and export it; then the saved file and the exported picture
/// are read back and checked pixel by pixel. Save and export each confirm through the pop-up.</summary>
public class SkinEditorTests
{
    private static readonly (byte R, byte G, byte B) Red = (0x8a, 0x24, 0x33);
    private static readonly (byte R, byte G, byte B) Blue = (0x3b, 0x6f, 0xa8);

    [SkippableFact]
    public void A_skin_painted_with_the_mouse_is_saved_and_exported_as_painted()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        var temp = GameRunner.TempDir("gk-e2e-skin");
        try
        {
            string data = Path.Combine(temp, "data"), pictures = Path.Combine(temp, "pictures");
            string painted = Path.Combine(temp, "skin_editor_painted.png"), exported = Path.Combine(temp, "skin_editor_exported.png"),
                saved = Path.Combine(temp, "skin_editor_saved.png");
            var script = Path.Combine(GameRunner.RepositoryRoot, "tests", "EndToEnd.Tests", "skin_editor_script.txt");
            var run = GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "SkinEditor", "--frames", "420", "--fixed-dt", "0.0166667", "--fast",
                "--input-script", script, "--screenshot", $"226:{painted}", "--screenshot", $"390:{exported}",
                "--screenshot", $"418:{saved}",
            }, environment: new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = pictures });
            Assert.False(run.TimedOut, "the game did not quit after its frames");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(painted, "skin_editor_painted.png");
            GameRunner.Keep(exported, "skin_editor_exported.png");
            GameRunner.Keep(saved, "skin_editor_saved.png");

            // The file: name upper-cased, 144 pixels bottom row first, the red row at (1..3, 1), the rest blue; the
            // gold pixel painted at (10, 10) was undone back to blue.
            var file = Path.Combine(data, "DRAGON.GKSkin");
            Assert.True(File.Exists(file), "no DRAGON.GKSkin in the data folder:\n" + run.All);
            var (name, pixels) = ReadSkin(file);
            Assert.Equal("DRAGON", name);
            Assert.Equal(144, pixels.Length);
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++)
                    Assert.Equal(y == 1 && x is >= 1 and <= 3 ? Red : Blue, pixels[y * 12 + x]);

            // The picture: 720 × 720, each skin pixel a 60 × 60 block, rows from the top.
            var picture = new Picture(Path.Combine(pictures, "Gloam Knights", "DRAGON.png"));
            Assert.Equal((720, 720), (picture.Width, picture.Height));
            Assert.Equal(Red, picture[60, 719 - 60]);
            Assert.Equal(Red, picture[239, 719 - 119]);
            Assert.Equal(Blue, picture[240, 719 - 60]);
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++)
                    Assert.Equal(pixels[y * 12 + x], picture[x * 60 + 30, 719 - (y * 60 + 30)]);

            // On screen (the grid spans x 70…670, y 60…660) the gold pixel shows before the undo and not after.
            var before = new Picture(painted);
            var after = new Picture(saved);
            Assert.Equal(Red, before[195, 585]);
            Assert.Equal(((byte)0xf5, (byte)0xdc, (byte)0x86), before[595, 135]);
            for (int y = 0; y < 12; y++)
                for (int x = 0; x < 12; x++)
                    Assert.Equal(pixels[y * 12 + x], after[70 + x * 50 + 25, 660 - (y * 50 + 25)]);
        }
        finally { try { Directory.Delete(temp, true); } catch (IOException) { } }
    }

    /// <summary>Real X pointer events (xdotool): press on the top-left cell, move right across nine cells and down
    /// five, release. Every cell the pointer crossed while held is painted, not only the first.</summary>
    [SkippableFact]
    public void A_drag_with_the_real_pointer_paints_every_cell_it_crosses()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        Skip.IfNot(Xdotool("version") == 0, "xdotool is not installed");
        var data = GameRunner.TempDir("gk-e2e-drag");
        try
        {
            string shot = Path.Combine(data, "drag.png");
            // Paced in real time (no --fast): the pointer is moved by the clock of this test.
            var game = Task.Run(() => GameRunner.Run(new[]
            {
                "--data-dir", data, "--scene", "SkinEditor", "--frames", "540", "--fixed-dt", "0.0166667",
                "--screenshot", $"535:{shot}",
            }));
            Assert.Equal(0, Xdotool("search", "--sync", "--onlyvisible", "--name", "Gloam Knights"));
            Thread.Sleep(2600);   // the editor opens under the scene cover, which slides away in two seconds

            // The grid spans x 70…670, y 60…660 in the 1280 × 720 window at the desktop's top-left corner.
            static (int X, int Y) Cell(int col, int rowFromTop) => (95 + col * 50, 85 + rowFromTop * 50);
            var path = new List<(int, int)>();
            for (int c = 0; c <= 9; c++) path.Add((c, 0));
            for (int r = 1; r <= 5; r++) path.Add((9, r));
            var (sx, sy) = Cell(0, 0);
            Xdotool("mousemove", $"{sx}", $"{sy}");
            Thread.Sleep(150);
            Xdotool("mousedown", "1");
            foreach (var (c, r) in path.Skip(1))
            {
                Thread.Sleep(60);
                var (x, y) = Cell(c, r);
                Xdotool("mousemove", $"{x}", $"{y}");
            }
            Thread.Sleep(150);
            Xdotool("mouseup", "1");
            Xdotool("mousemove", "1000", "700");

            var run = game.Result;
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
            GameRunner.Keep(shot, "skin_editor_drag.png");
            var picture = new Picture(shot);
            var ink = picture[sx, sy];
            foreach (var (c, r) in path)
            {
                var (x, y) = Cell(c, r);
                Assert.True(picture[x, y] == ink, $"cell {c} of row {r} from the top was not painted by the drag");
            }
            // Cells off the path keep the checkerboard.
            foreach (var (c, r) in new[] { (0, 1), (5, 3), (10, 0), (9, 6) })
            {
                var (x, y) = Cell(c, r);
                Assert.True(picture[x, y] != ink, $"cell {c} of row {r} from the top was painted off the path");
            }
        }
        finally { Directory.Delete(data, true); }
    }

    private static int Xdotool(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = System.Diagnostics.Process.Start(psi)!;
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(20_000)) { p.Kill(); return -1; }
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>Reads a skin file with the standard decoder: its name and its pixels as bytes.</summary>
    private static (string Name, (byte R, byte G, byte B)[] Pixels) ReadSkin(string path)
    {
        using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        var root = (ClassRecord)NrbfDecoder.Decode(gzip);
        Assert.Equal("SkinData", root.TypeName.FullName);
        var array = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("pixels")!;
        var items = array.GetArray();
        var pixels = new (byte, byte, byte)[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var c = (ClassRecord)items[i]!;
            Assert.Equal(1f, c.GetSingle("a"));
            pixels[i] = (Byte(c.GetSingle("r")), Byte(c.GetSingle("g")), Byte(c.GetSingle("b")));
        }
        return (root.GetString("name")!, pixels);
    }

    private static byte Byte(float channel) => (byte)MathF.Round(channel * 255f);
}
