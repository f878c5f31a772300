using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using GloamKnights.Foundation.Content;
using GloamKnights.Player;
using GloamKnights.Scenes;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>One frame of the game scene with the knight running back and forth in the practice room: the player's
/// rules, its input, its presentation, the hearts, the experience bar and the touch layer. Steady state must not
/// allocate.</summary>
[MemoryDiagnoser]
public class PlayerBench
{
    private HeadlessHost host = null!;
    private Player_Input input = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        ContentRoot.SetOverride(ContentRoot.FindRepositoryContent());
        host = new HeadlessHost();
        host.LoadScene(IngameScene.Name, IngameScene.Build);
        input = Player_Input.Instance!;
        host.Step(120);
    }

    [Benchmark]
    public void Frame()
    {
        // Turn every second so the run, the turn and the cape all keep changing.
        input.moveInput = new Vector2((frame++ / 60 & 1) == 0 ? 1 : -1, 0);
        host.Step();
    }
}
