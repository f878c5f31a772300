/*
 * Checks the finished product from outside, by starting programs and inspecting what they print or
 * leave on disk. One test reads the icon off the live game window and compares it with the PNG in
 * the repository, then looks at the log. The other publishes the game into a temporary folder, and
 * its later steps all work on that folder: list the files, run the executable, install the menu
 * entry. Both start their helper programs through Tool and delete their temporary folders in a
 * finally block.
 */
using System.Diagnostics;
using StbImageSharp;

namespace EndToEnd.Tests;

/// <summary>What a player gets: the window's icon, and a self-contained package that runs without the SDK.</summary>
public class PackageTests
{
    private static readonly int[] IconSizes = { 16, 32, 48, 64, 128, 256 };

    /// <summary>
    /// Returns the exit code with stdout followed by stderr, so a failed assertion can show both.
    /// Exit -1 stands for a program that could not be started or was killed when the wait ran out,
    /// which lets callers test for 0 alone.
    /// </summary>
    private static (int Exit, string Output) Tool(string file, IEnumerable<string> args, IDictionary<string, string?>? environment = null, int seconds = 60)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test's environment; a null value removes a variable from it, any
        // other value replaces it.
        if (environment is not null)
            foreach (var (k, v) in environment) { if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        try
        {
            using var p = Process.Start(psi)!;
            // Stderr is drained in the background while stdout is read. Reading them one after the
            // other could deadlock once the child fills the unread pipe.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(seconds * 1000)) { p.Kill(true); return (-1, output); }
            return (p.ExitCode, output + err.Result);
        }
        catch (System.ComponentModel.Win32Exception) { return (-1, $"{file} is not installed"); }
    }

    [SkippableFact]
    public void The_window_shows_the_knight_as_its_icon_and_the_log_names_the_graphics_driver()
    {
        Skip.IfNot(GameRunner.HasDisplay, "no DISPLAY to open a window on");
        // A missing tool gives -1 here, so the test is skipped instead of failing.
        Skip.IfNot(Tool("xdotool", new[] { "version" }).Exit == 0 && Tool("xprop", new[] { "-version" }).Exit == 0, "xdotool or xprop is not installed");
        var data = GameRunner.TempDir("gk-e2e-icon");
        try
        {
            // Runs in the background because the window can only be queried while the game is
            // open.
            var game = Task.Run(() => GameRunner.Run(new[] { "--data-dir", data, "--scene", "SheetViewer", "--frames", "240", "--fixed-dt", "0.0166667" }));
            // With --sync, xdotool waits until a matching window appears, so the game's start
            // needs no fixed pause.
            var search = Tool("xdotool", new[] { "search", "--sync", "--onlyvisible", "--name", "Gloam Knights" }, seconds: 30);
            Assert.True(search.Exit == 0, search.Output);
            // The first window id found is used. The format 32c prints the property as unsigned
            // 32-bit decimals, which the parsing below relies on.
            var property = Tool("xprop", new[] { "-id", search.Output.Split('\n')[0].Trim(), "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON" });
            var run = game.Result;
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");

            // _NET_WM_ICON(CARDINAL) = width, height, then one ARGB number a pixel.
            var numbers = property.Output[(property.Output.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
            Assert.True(numbers.Length > 2, property.Output);
            // The width the window reports picks the file: 64 is compared with the 64-pixel PNG.
            var shipped = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(GameRunner.RepositoryRoot, "content", "icons", $"gloamknights-{numbers[0]}.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((shipped.Width, shipped.Height), ((int)numbers[0], (int)numbers[1]));
            for (int i = 0; i < shipped.Width * shipped.Height; i++)
            {
                byte r = shipped.Data[i * 4], g = shipped.Data[i * 4 + 1], b = shipped.Data[i * 4 + 2], a = shipped.Data[i * 4 + 3];
                // The PNG's bytes come as R, G, B, A, the property's as one number: 77, 42, 8f
                // with alpha ff gives ff77428f.
                uint argb = (uint)a << 24 | (uint)r << 16 | (uint)g << 8 | b;
                // Offset 2 skips width and height. Pixels fully transparent on both sides match
                // whatever their hidden colour.
                Assert.True(argb == numbers[2 + i] || (a == 0 && numbers[2 + i] >> 24 == 0), $"icon pixel {i} is {numbers[2 + i]:x8}, the shipped icon {argb:x8}");
            }

            var log = File.ReadAllLines(Path.Combine(data, "log.txt"));
            // Single also fails when the line appears twice.
            var graphics = log.Single(l => l.Contains("[info] Graphics: "));
            Assert.Matches(@"Graphics: .+, OpenGL \d", graphics);
            Assert.Contains(log, l => l.Contains("[info] Sound device: "));
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>
    /// Needs no display, since the game runs headless, but does need dotnet on the machine to
    /// publish.
    /// </summary>
    [Fact]
    public void A_self_contained_package_has_no_symbols_or_docs_and_runs_without_the_sdk()
    {
        var package = GameRunner.TempDir("gk-e2e-package");
        var data = GameRunner.TempDir("gk-e2e-package-data");
        var desktop = GameRunner.TempDir("gk-e2e-package-menu");
        try
        {
            var publish = Tool("dotnet", new[] { "publish", Path.Combine(GameRunner.RepositoryRoot, "src", "Game"), "-c", "Release", "-r", "linux-x64", "--self-contained", "-o", package, "-nologo", "-v", "quiet" }, seconds: 600);
            Assert.True(publish.Exit == 0, publish.Output);

            // Paths relative to the package make the exact matches below mean its top folder.
            var files = Directory.GetFiles(package, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(package, f)).ToList();
            Assert.DoesNotContain(files, f => f.EndsWith(".pdb", StringComparison.Ordinal) || f.EndsWith(".xml", StringComparison.Ordinal));
            Assert.Contains("libcoreclr.so", files);   // the runtime is in the package
            Assert.Contains("GloamKnights", files);
            foreach (int size in IconSizes) Assert.Contains(Path.Combine("content", "icons", $"gloamknights-{size}.png"), files);
            var entry = File.ReadAllLines(Path.Combine(package, "gloamknights.desktop"));
            foreach (var key in new[] { "[Desktop Entry]", "Type=Application", "Name=Gloam Knights", "Exec=GloamKnights", "Icon=gloamknights", "Categories=Game;ActionGame;" })
                Assert.Contains(key, entry);

            // No dotnet on the way, no runtime folder to fall back on.
            var noSdk = new Dictionary<string, string?> { ["PATH"] = data, ["DOTNET_ROOT"] = Path.Combine(data, "none"), ["DOTNET_ROOT_X64"] = null };
            var version = Tool(Path.Combine(package, "GloamKnights"), new[] { "--version" }, noSdk);
            Assert.True(version.Exit == 0, version.Output);
            Assert.StartsWith("Gloam Knights ", version.Output);
            var play = Tool(Path.Combine(package, "GloamKnights"), new[] { "--headless", "--frames", "30", "--scene", "Ingame", "--data-dir", data }, noSdk);
            Assert.True(play.Exit == 0, play.Output);
            Assert.Contains(File.ReadAllLines(Path.Combine(data, "log.txt")), l => l.Contains("Headless run ended after 30 frames"));

            // The menu entry installs for one user, pointing at this folder.
            var install = Tool("sh", new[] { Path.Combine(package, "install-desktop-entry.sh") }, new Dictionary<string, string?> { ["XDG_DATA_HOME"] = desktop });
            Assert.True(install.Exit == 0, install.Output);
            var installed = File.ReadAllLines(Path.Combine(desktop, "applications", "gloamknights.desktop"));
            // The packaged entry has a bare Exec name; the installed one must hold the quoted full
            // path.
            Assert.Contains($"Exec=\"{Path.Combine(package, "GloamKnights")}\"", installed);
            Assert.Contains($"Path={package}", installed);
            // The size moves from file name to folder: gloamknights-64.png becomes
            // 64x64/apps/gloamknights.png.
            foreach (int size in IconSizes) Assert.True(File.Exists(Path.Combine(desktop, "icons", "hicolor", $"{size}x{size}", "apps", "gloamknights.png")));
        }
        finally
        {
            foreach (var d in new[] { package, data, desktop }) Directory.Delete(d, true);
        }
    }
}
