using Engine;
using Engine.Hosting;
using Engine.Storage;
using Game.Tests.Enemies;
using Game.Tests.SkinEditor;

namespace Game.Tests;

/// <summary>A data folder of the test's own under the system's temporary folder: the game's files (and, when asked,
/// fresh stored settings) go there, and it goes when the test ends.</summary>
public sealed class TestDataFolder : IDisposable
{
    public TestDataFolder(string name, bool freshSettings = false)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gk-" + name + "-" + Guid.NewGuid().ToString("N"));
        DataFolder.Configure("GloamKnightsTests", Path);
        if (freshSettings) PlayerPrefs.Initialize(null);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (DirectoryNotFoundException) { }
        catch (IOException) { }
    }
}

/// <summary>A headless game at its own 60 frames a second over a data folder and stored settings of its own, with the
/// rooms of earlier tests forgotten; closing it also closes the run-long services its scenes leave behind.</summary>
public sealed class TestGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;
    public const int Seed = 11;

    public TestGame(string name, int seed = Seed)
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        Data = new TestDataFolder(name, freshSettings: true);
        Host = new HeadlessHost(FrameSeconds, seed);
    }

    public TestDataFolder Data { get; }
    public HeadlessHost Host { get; }

    public void Dispose()
    {
        EditorSceneCleanup.Close(Host);
        Data.Dispose();
    }
}
