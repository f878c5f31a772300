/*
 * Guards the frame loop and the object searches against heap allocation per frame. Each test
 * builds a scene, steps it until one-time costs are paid, then compares the thread's allocated
 * byte count before and after more steps. The behaviours do the work under test inside their own
 * callbacks, so the measured code is what Step itself runs.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Busy : Behaviour
    {
        public int Ticks;
        /// <summary>
        /// One shared instance, because creating a wait on each round would itself allocate and
        /// fail the test.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.05f);
        public override void Start() => StartCoroutine(Loop());
        public override void Update() => Ticks++;
        public override void FixedUpdate() => Ticks++;
        public override void LateUpdate() => Ticks++;
        /// <summary>
        /// Cycles through the four kinds of wait, so resuming from each of them is part of the
        /// measured frames.
        /// </summary>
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
        // Start calls, new routines and first-time compilation allocate, so they must happen
        // before the first reading.
        host.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Reused by each search: Clear keeps the capacity, so refilling it with the same 20
        /// enemies needs no new array.
        /// </summary>
        private readonly List<GameObject> enemies = new();
        public GameObject? Room;
        public int Seen;
        public override void Update()
        {
            // What doors and the wave arena do every frame: count the living enemies.
            enemies.Clear();
            GameObject.FindGameObjectsWithTag("Enemigo", enemies);
            Seen = enemies.Count;
            // A wrong answer overwrites the count with -1, which the final check for 20 then
            // catches. GameObject.Find is expected to give null for a path here, while the room's
            // own Transform.Find must reach the child.
            if (GameObject.FindWithTag("Player") is null || GameObject.Find("room/enemy 3") is not null) Seen = -1;
            if (GameObject.FindObjectOfType<Counter>() != this) Seen = -1;
            if (Room is not null && Room.Transform.Find("enemy 3") is null) Seen = -1;
        }
    }

    [Fact]
    public void Searching_by_tag_name_and_type_every_frame_allocates_nothing()
    {
        var host = new HeadlessHost();
        Counter? counter = null;
        host.LoadScene("s", _ =>
        {
            counter = new GameObject("doors").AddComponent<Counter>();
            new GameObject("player") { Tag = "Player" };
            var room = new GameObject("room");
            counter.Room = room;
            for (int i = 0; i < 20; i++) new GameObject("enemy " + i, room.Transform) { Tag = "Enemigo" };
            var off = new GameObject("room off");
            // Carries the tag but sits under an inactive parent, so a count of 21 would mean that
            // inactive objects are being found.
            new GameObject("sleeping enemy", off.Transform) { Tag = "Enemigo" };
            off.SetActive(false);
        });
        host.Step(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, counter!.Seen);
        Assert.Equal(0, allocated);
    }
}
