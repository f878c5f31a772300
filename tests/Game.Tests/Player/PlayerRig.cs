using Engine;
using Engine.Audio;
using Engine.Hosting;
using Engine.Physics;
using GloamKnights.Foundation;
using GloamKnights.Player;
using Microsoft.Xna.Framework;

namespace Game.Tests.Player;

/// <summary>
/// A headless host for one test. The game's managers keep their instance in static slots, and a host left behind by
/// the previous test would still hold live ones, so the previous host's scene is emptied first.
/// </summary>
internal static class FreshHost
{
    private static HeadlessHost? last;

    public static HeadlessHost Create()
    {
        CloseLast();
        return last = new HeadlessHost();
    }

    /// <summary>Empties the latest host's scene so none of its single instances (a held touch stick, a live
    /// player) reach tests that run after it.</summary>
    public static void CloseLast()
    {
        if (last is null) return;
        last.Runtime.Scenes.Register("teardown", _ => { });
        last.Runtime.Scenes.LoadNow("teardown");
        last = null;
    }
}

/// <summary>Base of the player tests: closes the test's host when the test ends.</summary>
public abstract class PlayerTest : IDisposable
{
    public virtual void Dispose() => FreshHost.CloseLast();
}

/// <summary>A bare player on a floor (or hanging in the air), built in code so rule tests need no content.</summary>
internal sealed class PlayerRig
{
    public const int ClipCount = 7;

    public HeadlessHost Host { get; }
    public Player_Controller Player { get; private set; } = null!;
    public Player_Input Input { get; private set; } = null!;
    public Rigidbody2D Body { get; private set; } = null!;

    private PlayerRig(HeadlessHost host) => Host = host;

    /// <summary>Builds the rig. Airborne: the player floats far above the floor with gravity off.</summary>
    public static PlayerRig Create(bool airborne = false, Action<Player_Controller>? configure = null)
    {
        var rig = new PlayerRig(FreshHost.Create());
        rig.Host.LoadScene("rig", _ =>
        {
            GameLayers.Name();
            var floor = new GameObject("Floor") { Layer = GameLayers.GroundLayer };
            floor.Transform.Position = new Vector2(0, -0.5f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(40, 1);

            var go = new GameObject("Player") { Tag = "Player", Layer = GameLayers.PlayerLayer, };
            go.Transform.Position = airborne ? new Vector2(0, 20) : Vector2.Zero;
            go.SetActive(false);
            var body = go.AddComponent<Rigidbody2D>();
            body.Constraints = RigidbodyConstraints2D.FreezeRotation;
            if (airborne) body.GravityScale = 0;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f, 0.85f);
            box.Offset = new Vector2(0, 0.425f);
            var pc = go.AddComponent<Player_Controller>();
            pc.groundLayer = LayerMask.GetMask(GameLayers.Ground);
            pc.groundCheck = new GameObject("GroundCheck", go.Transform).Transform;
            for (int i = 0; i < ClipCount; i++) pc.audioClips.Add(AudioClip.Silence($"clip{i}", 0.05f));
            configure?.Invoke(pc);
            var input = go.AddComponent<Player_Input>();
            input.playerController = pc;
            go.SetActive(true);
            rig.Player = pc;
            rig.Input = input;
            rig.Body = body;
        });
        rig.Host.Step(2);
        return rig;
    }

    public void Step(int frames = 1) => Host.Step(frames);
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);
}
