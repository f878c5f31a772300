using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>A 16-frame sheet of 1×1 pictures "f0".."f15" (and "s_0".."s_11"), graphs parsed against it, and an object that records
/// the animation events it receives.</summary>
internal static class AnimationFixtures
{
    public static SpriteSheet Sheet { get; } = MakeSheet();

    private static SpriteSheet MakeSheet()
    {
        var frames = string.Join(",", Enumerable.Range(0, 16).Select(i => $"{{\"name\":\"f{i}\",\"x\":{i},\"y\":0,\"w\":1,\"h\":1}}"));
        // A sequence "s_0".."s_11" over the same pixels, listed out of number order.
        var seq = string.Join(",", Enumerable.Range(0, 12).Reverse().Select(i => $"{{\"name\":\"s_{i}\",\"x\":{i},\"y\":0,\"w\":1,\"h\":1}}"));
        return SpriteSheet.Parse($"{{\"image\":\"t.png\",\"frames\":[{frames},{seq}]}}", "fixture", new Texture(16, 1, "fixture"));
    }

    public static AnimatorController Graph(string json, List<string>? problems = null)
        => AnimatorControllerLoader.Parse(json, "test", name => name == "fixture" ? Sheet : null, problems);

    /// <summary>Loads a scene with one object carrying a sprite renderer, a recorder and an animator playing the graph.</summary>
    public static (HeadlessHost Host, Animator Animator, Recorder Recorder) Scene(string json, float frameSeconds = 0.05f,
        Action<Animator>? setup = null)
    {
        var host = new HeadlessHost(frameSeconds);
        var graph = Graph(json);
        Animator? animator = null;
        Recorder? recorder = null;
        host.LoadScene("anim", _ =>
        {
            var go = new GameObject("hero");
            go.AddComponent<SpriteRenderer>();
            recorder = go.AddComponent<Recorder>();
            animator = go.AddComponent<Animator>();
            animator.Controller = graph;
            setup?.Invoke(animator);
        });
        return (host, animator!, recorder!);
    }

    public static string Frame(Animator a) => a.GetComponent<SpriteRenderer>()!.Sprite?.Name ?? "none";
}

/// <summary>Receives animation events and writes what it got, with the frame number.</summary>
public sealed class Recorder : Behaviour
{
    public readonly List<string> Calls = new();
    public Action? OnPing;

    public void Ping() { Calls.Add("Ping"); OnPing?.Invoke(); }
    public void Hit(int n) => Calls.Add($"Hit {n}");
    public void Wait(float s) => Calls.Add($"Wait {s}");
    public void Say(string s) => Calls.Add($"Say {s}");
    public void Mark(string s) => Calls.Add($"{s}@{Time.FrameCount}");
    public void Boom() => throw new InvalidOperationException("boom");
}

/// <summary>A second receiver on the same object.</summary>
public sealed class Echo : Behaviour
{
    public readonly List<string> Calls = new();
    public void Ping() => Calls.Add("Echo");
    public void Boom() => Calls.Add("after boom");
}
