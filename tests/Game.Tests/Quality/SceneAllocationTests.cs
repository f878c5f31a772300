using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.Storage;
using Game.Tests.Enemies;
using Game.Tests.SkinEditor;
using GloamKnights.Boot;
using GloamKnights.Player;
using GloamKnights.SkinEditor;
using Keys = Microsoft.Xna.Framework.Input.Keys;

namespace Game.Tests.Quality;

/// <summary>
/// The real scenes, once settled, run frame after frame without creating garbage of ours: a collection mid-fight
/// shows as a hitch. (Measured over a quiet scene the physics library's part is about 120 bytes a frame in
/// the room and 430 in the arena; with swept collision on it is about 2 KB in the arena.) Each scene is built exactly as a run builds it, from the scene list.
/// </summary>
public sealed class SceneAllocationTests : IDisposable
{
    // What the physics library itself allocates per frame in a scene with bodies: its contact solver creates a
    // small closure object each time it solves an island, taken or not. Swept (continuous) collision costs far
    // more inside the library, so the measurement sweeps discretely; everything of ours must fit in these.
    private const long RoomSolverBytesPerFrame = 256;
    private const long ArenaSolverBytesPerFrame = 1024;
    private const int Frames = 120;

    private readonly string folder = Path.Combine(Path.GetTempPath(), "gk-alloc-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public SceneAllocationTests()
    {
        EnemyRoom.ForgetEarlierRooms();
        Log.ToConsole = false;
        DataFolder.Configure("GloamKnightsTests", folder);
        PlayerPrefs.Initialize(null);
        host = new HeadlessHost(1f / 60f, 11);
    }

    public void Dispose()
    {
        EditorSceneCleanup.Close(host);
        try { Directory.Delete(folder, true); } catch (DirectoryNotFoundException) { }
    }

    private void LoadAndSettle(string name)
    {
        var build = SceneCatalog.Scenes.FirstOrDefault(s => s.Name == name).Build;
        Assert.True(build is not null, $"no scene {name} in the scene list");
        host.LoadScene(name, build);
        host.Step(Frames);
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody2D>())
            body.CollisionDetection = CollisionDetectionMode2D.Discrete;
        // A second round lets what fills on first use (pools, caches, first sounds) fill before the measurement.
        host.Step(Frames);
    }

    private long AllocatedOver(int frames, Action<int>? beforeFrame = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            beforeFrame?.Invoke(i);
            host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("Ingame", RoomSolverBytesPerFrame)]
    [InlineData("Arena", ArenaSolverBytesPerFrame)]
    public void A_settled_game_scene_with_the_player_idle_allocates_no_more_than_the_physics_solver(string scene, long solverBytes)
    {
        LoadAndSettle(scene);

        Assert.InRange(AllocatedOver(Frames) / Frames, 0, solverBytes);
    }

    [Fact]
    public void The_skin_editor_left_alone_allocates_nothing_per_frame()
    {
        LoadAndSettle("SkinEditor");

        Assert.Equal(0, AllocatedOver(Frames));
    }

    [Fact]
    public void Running_and_striking_in_the_game_scene_allocates_no_more_than_the_physics_solver()
    {
        LoadAndSettle("Ingame");
        var devices = new InjectedDevices(host.Runtime);
        var player = GameObject.FindObjectOfType<Player_Controller>()!;
        float startX = player.Transform.Position.X, farthest = 0f;
        Action<int> runAndStrike = frame =>
        {
            farthest = MathF.Max(farthest, MathF.Abs(player.Transform.Position.X - startX));
            // Run right, then back left, striking every half second.
            if (frame == 0) devices.Press(Keys.D);
            if (frame == Frames / 2) { devices.Release(Keys.D); devices.Press(Keys.A); }
            if (frame % 30 == 0) devices.MouseDown();
            if (frame % 30 == 2) devices.MouseUp();
        };
        // One round first, so every animation state, sound and effect has been met once.
        AllocatedOver(Frames, runAndStrike);
        devices.Release(Keys.A);
        host.Step(30);
        // Running right then left for as long may bring the knight back where he started: what counts is that he ran.
        Assert.True(farthest > 1f, $"the knight did not run (at most {farthest} units from {startX})");

        long allocated = AllocatedOver(Frames, runAndStrike);
        devices.Release(Keys.A);

        Assert.InRange(allocated / Frames, 0, RoomSolverBytesPerFrame);
    }
}
