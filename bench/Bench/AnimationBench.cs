/*
 * Measures one step of the animation module and one step of the tween module separately, over the
 * same set of objects. Setup builds a sheet and an animator graph from JSON strings, loads a scene
 * with Count objects that share that graph, and keeps the two modules of the host's runtime. The
 * benchmarks call Advance on a module directly, so the rest of a host frame stays out of the
 * figures. Setup has to run first, because both module fields are null until then.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Bench;

/// <summary>Cost of frame steps 5 and 6: a crowd of animators (8-frame loops with an event per loop, a speed
/// parameter, a transition test per frame) and a crowd of tweens (eased transform moves and rotations).</summary>
[MemoryDiagnoser]
public class AnimationBench
{
    [Params(100, 1000)]
    public int Count;

    private AnimationModule animation = null!;
    private TweenModule tweens = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        var host = new HeadlessHost();
        // Yields eight frame entries, run_0 to run_7, each one pixel wide at x = 0 to 7, so they
        // exactly fill the 8 × 1 texture passed below.
        var frames = string.Join(",", Enumerable.Range(0, 8).Select(i => $"{{\"name\":\"run_{i}\",\"x\":{i},\"y\":0,\"w\":1,\"h\":1}}"));
        var sheet = SpriteSheet.Parse($"{{\"image\":\"b.png\",\"frames\":[{frames}]}}", "bench", new Texture(8, 1));
        // Run's clip lasts 8 / 12 s, so at speed 1 and 1/60 s a call it loops about every 40 calls
        // and reaches its event once a loop. Nothing here sets Attack, so the transition to Hit is
        // tested without being taken.
        var graph = AnimatorControllerLoader.Parse("""
            {"sheet":"bench","parameters":[{"name":"Speed","type":"float","default":1},{"name":"Attack","type":"trigger"}],
             "states":[
               {"name":"Run","speedParameter":"Speed","clip":{"fps":12,"sequence":"run","events":[{"frame":3,"function":"Step"}]},
                "transitions":[{"to":"Hit","conditions":[{"parameter":"Attack"}]}]},
               {"name":"Hit","clip":{"fps":12,"loop":false,"sequence":"run"},"transitions":[{"to":"Run","exitTime":1}]}]}
            """, "bench", _ => sheet);
        host.LoadScene("bench", _ =>
        {
            for (int i = 0; i < Count; i++)
            {
                var go = new GameObject("runner");
                go.AddComponent<SpriteRenderer>();
                go.AddComponent<StepCounter>();
                go.AddComponent<Animator>().Controller = graph;
                // A duration of 1e6 s is about 60 million calls at 1/60 s, so the tweens stay
                // alive and the crowd keeps its size while it is measured.
                Tween.MoveLocal(go.Transform, new Vector2(i, 1), 1e6f).SetEase(Ease.OutBack);
                Tween.Rotate(go.Transform, 90, 1e6f).SetIgnoreTimeScale();
            }
        });
        animation = AnimationModule.Of(host.Runtime)!;
        tweens = TweenModule.Of(host.Runtime)!;
    }

    [Benchmark]
    public void AnimatorsOneFrame() => animation.Advance(1f / 60f);

    [Benchmark]
    public void TweensOneFrame() => tweens.Advance(1f / 60f, 1f / 60f);

    /// <summary>
    /// Receives the clip's event: the method name Step has to match the "function" value in the
    /// graph's JSON.
    /// </summary>
    public sealed class StepCounter : Behaviour
    {
        public int Steps;
        public void Step() => Steps++;
    }
}
