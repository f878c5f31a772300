using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Input;
using GloamKnights.Boot;
using GloamKnights.Player;

namespace Game.Tests.Player;

/// <summary>
/// The room's own code — the knight, his input, the touch layer, hearts, the level's tile areas — makes no garbage
/// once settled. The physics library's step allocates a little by itself (its solver), so the bodies are taken
/// out of the world for the measurement: what remains is only ours and must be exactly nothing.
/// </summary>
public sealed class PlayerAllocationTests : IDisposable
{
    private const int Frames = 120;
    private readonly TestGame game = new("player-alloc");
    private HeadlessHost host => game.Host;

    public PlayerAllocationTests()
    {
        host.LoadScene("Ingame", SceneCatalog.Scenes.First(s => s.Name == "Ingame").Build);
        host.Step(2 * Frames);
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody2D>()) body.Simulated = false;
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Standing_and_striking_in_the_room_allocates_nothing_per_frame()
    {
        var devices = new InjectedDevices(host.Runtime);
        var player = GameObject.FindObjectOfType<Player_Controller>()!;
        bool struck = false;
        Action<int> play = frame =>
        {
            struck |= player.isAttacking;
            // Strike every half second.
            if (frame % 30 == 0) devices.MouseDown();
            if (frame % 30 == 2) devices.MouseUp();
        };
        // One round first, so every animation state, sound and effect has been met once.
        AllocatedOver(play);

        Assert.Equal(0, AllocatedOver(play));
        Assert.True(struck, "the knight never struck");
    }

    private long AllocatedOver(Action<int> beforeFrame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            beforeFrame(i);
            host.Step();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
