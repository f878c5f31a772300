using System.Diagnostics;
using System.Formats.Nrbf;
using System.IO.Compression;

namespace EndToEnd.Tests;

/// <summary>
/// The real game killed with SIGKILL at random moments while it stores skins: in the skin save check scene (a skin
/// file written every frame) and in the title while it downloads sixty listed skins and the house ads from the
/// studio server. After the kills, the next start leaves no temporary file anywhere in the data folder and every
/// stored skin file reads whole. <c>GK_KILL_PROBE_KILLS</c> sets the kills of each kind (a dozen by default).
/// </summary>
public class KillProbeTests
{
    private static int Kills => int.TryParse(Environment.GetEnvironmentVariable("GK_KILL_PROBE_KILLS"), out int n) && n > 0 ? n : 12;

    private static Process Start(params string[] args)
    {
        var game = GameRunner.FindGame() ?? throw new InvalidOperationException("the game is not built");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string[] Temporaries(string data) =>
        Directory.GetFiles(data, "*.tmp~", new EnumerationOptions { AttributesToSkip = 0, RecurseSubdirectories = true });

    [Fact]
    public void Kills_during_skin_saves_and_downloads_leave_no_temporary_file_after_the_next_start_and_every_skin_reads()
    {
        var root = GameRunner.TempDir("gk-e2e-kills");
        var data = Path.Combine(root, "game");
        var rng = new Random(2501);
        try
        {
            using var studio = new StudioProcess(root);
            // Sixty listed skins: the five workers are still storing them when the kills come.
            var included = Path.Combine(studio.DataDir, "skins", "included");
            var picture = File.ReadAllBytes(Path.Combine(included, "LOBO.png"));
            var list = new List<string>();
            for (int i = 0; i < 60; i++)
            {
                File.WriteAllBytes(Path.Combine(included, $"KILL{i:00}.png"), picture);
                list.Add($"KILL{i:00},{i}");
            }
            File.WriteAllText(Path.Combine(included, "list.txt"), string.Join("\n", list) + "\n");
            Directory.CreateDirectory(data);
            int leftBehind = 0;

            for (int kill = 0; kill < 2 * Kills; kill++)
            {
                bool saving = kill % 2 == 0;
                using var p = saving
                    ? Start("--headless", "--data-dir", data, "--scene", "SaveStress", "--frames", "10000000")
                    : Start("--headless", "--data-dir", data, "--scene", "MainMenu", "--studio-url", studio.Url, "--frames", "10000000");
                var watch = Stopwatch.StartNew();
                // Kill once the game is at work: its log is open and, for a save run, a first skin is written.
                while (watch.Elapsed < TimeSpan.FromSeconds(30) && !File.Exists(Path.Combine(data, "log.txt"))) Thread.Sleep(5);
                Thread.Sleep(saving ? rng.Next(300, 900) : rng.Next(400, 2500));
                p.Kill();
                p.WaitForExit();
                leftBehind += Temporaries(data).Length;
                // A skin's file is either whole or absent after any kill.
                foreach (var skin in Directory.GetFiles(data, "*.GKSkin")) ReadSkin(skin);
            }

            using (var last = Start("--headless", "--data-dir", data, "--scene", "SaveStress", "--frames", "3")) Assert.True(last.WaitForExit(60_000));

            Assert.Empty(Temporaries(data));
            var skins = Directory.GetFiles(data, "*.GKSkin");
            Assert.NotEmpty(skins);
            foreach (var skin in skins) Assert.Equal(144, ReadSkin(skin));
            Console.WriteLine($"Kill probe: {2 * Kills} kills, {leftBehind} temporary files seen between them, {skins.Length} skins, all readable");
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>The number of pixels of a skin file, read with the standard decoder (throws when it is damaged).</summary>
    private static int ReadSkin(string path)
    {
        using var gzip = new GZipStream(File.OpenRead(path), CompressionMode.Decompress);
        var record = (ClassRecord)NrbfDecoder.Decode(gzip);
        return ((SZArrayRecord<SerializationRecord>)record.GetArrayRecord("pixels")!).Length;
    }
}
