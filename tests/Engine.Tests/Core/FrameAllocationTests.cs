using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Ticks;
        private static readonly WaitForSeconds Pause = new(0.05f);
        public override void Start() => StartCoroutine(Loop());
        public override void Update() => Ticks++;
        public override void FixedUpdate() => Ticks++;
        public override void LateUpdate() => Ticks++;
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
                yield return WaitForFixedUpdate.Instance;
                yield return WaitForEndOfFrame.Instance;
            }
        }
    }

    [Fact]
    public void A_steady_headless_frame_allocates_nothing()
    {
        var host = new HeadlessHost();
        host.LoadScene("s", _ =>
        {
            for (int i = 0; i < 50; i++) new GameObject("busy " + i).AddComponent<Busy>();
        });
        host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
