/*
 * Checks when, and on which thread, actions given to ExecuteInEndOfFrame run. One test posts from
 * a behaviour's Update and compares frame numbers; the other posts from tasks while the test
 * thread keeps stepping the host. Both read the recorded entries only after the last step.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class EndOfFrameTests
{
    private sealed class Poster : Behaviour
    {
        public readonly List<string> Journal = new();
        public bool Post;
        public override void Update()
        {
            if (!Post) return;
            // Cleared before posting, so the second of the two measured steps posts nothing new.
            Post = false;
            int frame = Time.FrameCount;
            Runtime.Current.ExecuteInEndOfFrame(() =>
            {
                Journal.Add($"action@{Time.FrameCount}");
                Runtime.Current.ExecuteInEndOfFrame(() => Journal.Add($"chained@{Time.FrameCount}"));
            });
        }
        public override void LateUpdate() => Journal.Add($"late@{Time.FrameCount}");
    }

    [Fact]
    public void Actions_run_after_the_late_update_of_their_frame_and_actions_they_post_run_a_frame_later()
    {
        var host = new HeadlessHost();
        Poster? poster = null;
        host.LoadScene("s", _ => poster = new GameObject("poster").AddComponent<Poster>());
        host.Step();
        // Drops the entry of the warm-up step, which leaves frames 2 and 3 to be compared.
        poster!.Journal.Clear();
        poster.Post = true;

        host.Step(2);

        Assert.Equal(new[] { "late@2", "action@2", "late@3", "chained@3" }, poster.Journal);
    }

    [Fact]
    public void An_action_posted_from_another_thread_runs_on_the_main_loop()
    {
        var host = new HeadlessHost();
        host.LoadScene("s", _ => { });
        int mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var posters = Enumerable.Range(0, 4).Select(_ => Task.Run(() =>
        {
            for (int i = 0; i < 250; i++) host.Runtime.ExecuteInEndOfFrame(() => ranOn.Add(Environment.CurrentManagedThreadId));
        })).ToArray();
        while (!Task.WhenAll(posters).IsCompleted) host.Step();
        // The last tasks may post after the loop's final step has run its actions, so one more
        // step picks up the rest: 4 tasks of 250 make 1000.
        host.Step();

        Assert.Equal(1000, ranOn.Count);
        Assert.All(ranOn, id => Assert.Equal(mainThread, id));
    }
}
