using System.Diagnostics;
using System.Globalization;
using Engine;
using GloamKnights.Enemies;
using GloamKnights.Enemies.Waves;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>
/// "quick-window-piled [count]": the wave arena in a real window at 60 frames a second with its spawner stopped and
/// <c>count</c> goblins (400 by default) let out of its spawn points and piled on the knight, who stands (health
/// topped up). Prints the work of each frame (from its start to the end of its drawing; the wait for the next frame
/// left out) as median, p99 and max over 20 s, the frames missed (an interval over 1.5 frames) and the collections.
/// Needs DISPLAY; the game runs in a child process (one window a process).
/// </summary>
public static class WindowPiledTable
{
    private const int MeasuredFrames = 1200;

    public static void Run(int count)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { Console.WriteLine("quick-window-piled needs a DISPLAY"); return; }
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(WindowPiledTable).Assembly.Location);
        psi.ArgumentList.Add("quick-window-piled-child");
        psi.ArgumentList.Add(count.ToString(CultureInfo.InvariantCulture));
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        foreach (var line in output.Split('\n').Where(l => l.StartsWith("piled:", StringComparison.Ordinal))) Console.WriteLine(line["piled:".Length..].Trim());
    }

    /// <summary>In the child: the game in the wave arena, with the crowd let out once the scene runs.</summary>
    public static void Child(int count)
    {
        var data = Path.Combine(Path.GetTempPath(), "gk-window-piled-" + Guid.NewGuid().ToString("N"));
        // The loop's own thread sets the crowd up, reached from here once the game's run exists.
        var setUp = new Thread(() =>
        {
            while (!Runtime.HasCurrent || Runtime.Current.Scenes.ActiveScene.Name != "Waves") Thread.Sleep(20);
            Runtime.Current.ExecuteInEndOfFrame(() => new GameObject("PileBench").AddComponent<Pile>().count = count);
        }) { IsBackground = true };
        setUp.Start();
        try
        {
            GloamKnights.Boot.GameBoot.Run(new[] { "--scene", "Waves", "--frames", "100000", "--seed", "7", "--data-dir", data });
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private sealed class Pile : Behaviour
    {
        public int count;
        private readonly List<Vector2> gates = new();
        private int made, frame, settled = -1, measured;
        private readonly double[] work = new double[MeasuredFrames];
        private readonly double[] interval = new double[MeasuredFrames];
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private double frameStart, lastStart;
        private int gcs;
        private Action? endOfFrame;

        public override void Start()
        {
            foreach (var spawner in GameObject.FindObjectsOfType<EnemySpawner_Manager>())
            {
                spawner.Enabled = false;
                spawner.StopAllCoroutines();
                foreach (var point in spawner.spawnPoints)
                    if (point.spawnTransform is { } t) gates.Add(t.Position);
            }
            foreach (var e in GameObject.FindObjectsOfType<Enemy_Script>()) EngineObject.Destroy(e.GameObject);
            Runtime.Current.FrameStarted += () => { lastStart = frameStart; frameStart = clock.Elapsed.TotalMilliseconds; };
            endOfFrame = EndOfFrame;
        }

        public override void Update()
        {
            if (Player_Controller.Instance is { } knight) knight.currentHealth = knight.maxHealth;
            frame++;
            if (made < count && frame % 12 == 0)
                for (int g = 0; g < gates.Count && made < count; g++, made++)
                {
                    var e = Runtime.Current.Templates.Instantiate(EnemyTemplates.Unarmed, gates[g])!.GetComponent<Enemy_Script>()!;
                    e.maxDistanceToFollow = 200;
                    e.cantBeOmega = true;
                }
            if (made >= count && settled < 0) settled = frame;
            if (settled >= 0 && frame >= settled + 900 && measured < MeasuredFrames)
            {
                if (measured == 0) gcs = GC.CollectionCount(0);
                Runtime.Current.ExecuteInEndOfFrame(endOfFrame!);
            }
        }

        private void EndOfFrame()
        {
            work[measured] = clock.Elapsed.TotalMilliseconds - frameStart;
            interval[measured] = frameStart - lastStart;
            if (++measured < MeasuredFrames) return;
            int collections = GC.CollectionCount(0) - gcs;
            int missed = interval.Count(i => i > 1.5 * 1000.0 / 60.0);
            Array.Sort(work);
            int alive = GameObject.FindObjectsOfType<Enemy_Script>().Count;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"piled: {count} piled in the wave arena's window ({alive} alive) | work median {work[MeasuredFrames / 2]:0.00} ms, p99 {work[(int)(MeasuredFrames * 0.99)]:0.00} ms, max {work[^1]:0.00} ms | frames missed {missed} of {MeasuredFrames} | collections {collections}"));
            Runtime.Current.Quit();
        }
    }
}
