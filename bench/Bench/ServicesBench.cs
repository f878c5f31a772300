using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Storage;

namespace Bench;

/// <summary>Cost of the stored-settings and web-request frame hooks when idle, of settings reads and writes, and of a
/// crash-safe save of a typical settings table.</summary>
[MemoryDiagnoser]
public class ServicesBench
{
    private HeadlessHost host = null!;
    private SettingsStore store = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "bench-services-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost();
        PlayerPrefs.Initialize(null);
        store = new SettingsStore(Path.Combine(folder, "settings.json"));
        for (int i = 0; i < 100; i++)
        {
            store.SetInt("int" + i, i);
            store.SetString("text" + i, "07/03/2025@0,1,Elimina a 100 enemigos,100,80@37@0");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>An empty frame: includes both idle frame-start hooks.</summary>
    [Benchmark]
    public void EmptyFrame() => host.Step();

    /// <summary>A counter written and read back every frame (same value after the first: no dirty flag).</summary>
    [Benchmark]
    public int SetAndGetInt()
    {
        store.SetInt("PlayerCoins", 120);
        return store.GetInt("PlayerCoins");
    }

    /// <summary>Writing 200 entries crash-safely (temporary file, flush to disk, rename).</summary>
    [Benchmark]
    public bool SaveTwoHundredEntries()
    {
        store.SetInt("PlayerCoins", store.GetInt("PlayerCoins") + 1);
        return store.Save();
    }
}
