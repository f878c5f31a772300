using System.Diagnostics;
using Engine.Rendering;
using Texture = Engine.Rendering.Texture;

namespace Bench;

/// <summary>
/// "quick-draws": what one drawn frame of each scene costs the GPU (draw calls, texture switches, quads, distinct
/// textures drawn), with the interface drawn in the order its elements were made and grouped by texture, and whether
/// the two last frames are the same picture. Needs DISPLAY. Each scene runs the real game in its own process (MonoGame
/// opens one window a process), seeded and at a fixed time step.
/// </summary>
public static class DrawCallTable
{
    public static readonly string[] Scenes = { "0", "Ingame", "SkinEditor" };
    private const int Frames = 240;

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("quick-draws needs a DISPLAY"); return; }
        Console.WriteLine("scene | interface | draw calls | batches | quads | textures");
        var shots = Path.Combine(Path.GetTempPath(), "gk-draws-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        try
        {
            foreach (var scene in Scenes)
            {
                var pictures = new List<Texture>();
                foreach (bool grouped in new[] { false, true })
                {
                    var shot = Path.Combine(shots, $"{scene}-{(grouped ? "grouped" : "in-order")}.png");
                    Console.WriteLine($"{scene} | {(grouped ? "grouped" : "in order")} | {Child(scene, grouped, shot)}");
                    if (ImageCodec.TryLoad(shot) is { } picture) pictures.Add(picture);
                }
                Console.WriteLine($"{scene}: {Compare(pictures)}");
            }
        }
        finally { Directory.Delete(shots, true); }
    }

    private static string Compare(List<Texture> pictures)
    {
        if (pictures.Count != 2) return "a screenshot is missing";
        if (pictures[0].Width != pictures[1].Width || pictures[0].Height != pictures[1].Height) return "screenshots differ in size";
        var a = pictures[0].GetPixels();
        var b = pictures[1].GetPixels();
        int differ = 0;
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) differ++;
        return differ == 0 ? "the same picture" : $"{differ} pixels differ";
    }

    private static string Child(string scene, bool grouped, string screenshot)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(DrawCallTable).Assembly.Location);
        foreach (var a in new[] { "quick-draws-scene", scene, grouped ? "grouped" : "in-order", screenshot }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("draws:", StringComparison.Ordinal));
        return line is null ? $"failed (exit {p.ExitCode})" : line["draws:".Length..].Trim();
    }

    /// <summary>In the child: runs the game in <paramref name="scene"/> for a while, prints the last frame's counts and
    /// saves it to <paramref name="screenshot"/>.</summary>
    public static void RunScene(string scene, bool grouped, string screenshot)
    {
        var data = Path.Combine(Path.GetTempPath(), "gk-draws-" + Guid.NewGuid().ToString("N"));
        RenderModule.GroupOverlaysByTexture = grouped;
        try
        {
            int code = GloamKnights.Boot.GameBoot.Run(new[] { "--scene", scene, "--frames", Frames.ToString(), "--fixed-dt", "0.016667", "--seed", "1", "--data-dir", data,
                "--screenshot", $"{Frames}:{screenshot}" });
            if (code != 0 || RenderModule.Current is not { } renderer) { Console.WriteLine($"game exited with {code}"); return; }
            var s = renderer.LastFrame;
            Console.WriteLine($"draws: {s.DrawCalls} | {s.Batches} | {s.Quads} | {s.Textures}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
