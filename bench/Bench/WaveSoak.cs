using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Storage;
using GloamKnights.Boot;
using GloamKnights.Enemies;
using GloamKnights.Player;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Bench;

/// <summary>
/// "soak-waves [minutes]": the wave arena run headless for that many simulated minutes (30 by default) with a scripted
/// knight who runs at the nearest goblin and strikes (and hits one it cannot reach once a second), and whose health is
/// topped up so the run goes on. Prints the
/// memory (managed after a full collection, and the working set) at the start, the middle and the end, the waves
/// survived, the goblins alive and every error line the game logged. Flat memory and no errors are the target.
/// </summary>
public static class WaveSoak
{
    public static void Run(double minutes)
    {
        Log.ToConsole = false;
        var errors = new List<string>();
        int waves = 0;
        Log.LineLogged += l =>
        {
            if (l.Level == LogLevel.Error) lock (errors) errors.Add(l.Text);
            if (l.Text.StartsWith("Oleada superada", StringComparison.Ordinal)) waves++;
        };
        PlayerPrefs.Initialize(null);
        var host = new HeadlessHost(1f / 60f, 7);
        var scene = SceneCatalog.Scenes.First(s => s.Name == "Waves");
        host.LoadScene(scene.Name, scene.Build);
        var devices = new InjectedDevices(host.Runtime);
        int frames = (int)(minutes * 60 * 60);
        var process = Process.GetCurrentProcess();
        var watch = Stopwatch.StartNew();
        Keys held = Keys.None;

        void Report(string when)
        {
            process.Refresh();
            Console.WriteLine($"{when,-6} frame {Time.FrameCount,7}: managed {GC.GetTotalMemory(true) / 1048576.0,6:0.0} MB, working set {process.WorkingSet64 / 1048576.0,6:0.0} MB, " +
                              $"waves survived {waves}, goblins alive {GameObject.FindObjectsOfType<Enemy_Script>().Count}, errors {errors.Count}, {watch.Elapsed.TotalSeconds:0} s");
            var objects = GameObject.FindObjectsOfType<Behaviour>(includeInactive: true);
            Console.WriteLine($"       {objects.Count} objects; most: " + string.Join(", ", objects.GroupBy(t => t.GameObject.Name).OrderByDescending(g => g.Count()).Take(5).Select(g => $"{g.Key} ×{g.Count()}")));
        }

        host.Step(120);
        Report("start");
        for (int f = 0; f < frames; f++)
        {
            if (f % 10 == 0) Steer(devices, ref held, f);
            if (Player_Controller.Instance is { } knight) knight.currentHealth = knight.maxHealth;
            host.Step();
            if (f == frames / 2) Report("middle");
        }
        Report("end");
        foreach (var e in errors.Distinct().Take(20)) Console.WriteLine("  error: " + e);
    }

    // Runs at the nearest goblin, strikes when close, and keeps the knight standing.
    private static void Steer(InjectedDevices devices, ref Keys held, int frame)
    {
        var player = Player_Controller.Instance;
        if (player is null) return;
        if (player.currentHealth < player.maxHealth) player.currentHealth = player.maxHealth;
        Enemy_Script? nearest = null;
        float best = float.MaxValue;
        foreach (var e in GameObject.FindObjectsOfType<Enemy_Script>())
        {
            float d = Math.Abs(e.Transform.Position.X - player.Transform.Position.X);
            if (d < best) { best = d; nearest = e; }
        }
        Keys want = nearest is null || best < 1.2f ? Keys.None
            : nearest.Transform.Position.X > player.Transform.Position.X ? Keys.D : Keys.A;
        if (want != held)
        {
            if (held != Keys.None) devices.Release(held);
            if (want != Keys.None) devices.Press(want);
            held = want;
        }
        if (nearest is not null && best < 2f)
        {
            if (frame % 20 == 0) devices.MouseDown();
            else devices.MouseUp();
        }
        // Goblins on a ledge the knight cannot reach still fall: the script's own blow, through the damage contract,
        // so the waves keep coming for the whole run.
        if (nearest is not null && frame % 60 == 0 && nearest is GloamKnights.Foundation.IDamageable target && !target.IsDead)
            target.TakeDamage(1, player.Transform.Position);
    }
}
