/*
 * Measures that a settled world allocates no managed memory per frame even when its objects query
 * physics and receive stay callbacks. Twenty boxes rest on a tile floor, each with a component
 * that probes in Update and counts stays in the collision callback. The test waits until the
 * bodies sleep, runs ten more steps, then compares the thread's allocation counter before and
 * after one hundred steps.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class SteadyStatePhysicsTests
{
    /// <summary>What actors do every frame and every step: ground and strike probes, wall rays, touching tests, and
    /// reading the contacts they are told about.</summary>
    private sealed class Prober : Behaviour, ICollisionListener2D
    {
        public Collider2D Floor = null!;
        /// <summary>
        /// These buffers are created once and reused, since a new array or list per frame would
        /// show up in the allocation count.
        /// </summary>
        private readonly Collider2D[] hits = new Collider2D[8];
        private readonly List<Collider2D> boxHits = new();
        private readonly List<ContactPoint2D> points = new();
        public int Stays, Found;

        public override void Update()
        {
            var p = Transform.Position;
            boxHits.Clear();
            Found = Physics2D.OverlapCircleNonAlloc(p, 0.5f, hits)
                + Physics2D.OverlapBoxAll(p + new Vector2(0, -0.5f), new Vector2(0.65f, 0.2f), 0f, boxHits)
                + (Physics2D.Raycast(p, Vector2.UnitX, 0.9f).Collider is null ? 0 : 1)
                + (Physics2D.OverlapPoint(p) is null ? 0 : 1)
                + (Physics2D.OverlapBox(p + new Vector2(0, -0.5f), new Vector2(0.65f, 0.2f)) is null ? 0 : 1)
                + (Physics2D.OverlapCircle(p + new Vector2(0.5f, 0), 0.5f) is null ? 0 : 1)
                + (GetComponent<Collider2D>()!.IsTouching(Floor) ? 1 : 0);
        }

        public void OnCollisionStay2D(Collision2D collision)
        {
            points.Clear();
            collision.GetContacts(points);
            if (collision.Collider.CompareTag("Untagged") && points.Count > 0) Stays++;
        }
    }

    [Fact]
    public void Resting_bodies_with_probes_and_stay_callbacks_allocate_nothing_per_frame()
    {
        var host = Host();
        var floor = new GameObject("floor").AddComponent<TileCollider2D>();
        var cells = new bool[40, 1];
        for (int x = 0; x < 40; x++) cells[x, 0] = true;
        floor.SetCells(cells, new Vector2(-20, -1));
        var probers = new List<Prober>();
        for (int i = 0; i < 20; i++)
        {
            // The boxes stand at x = -19, -17 and so on up to 19, inside the floor's -20 to 20.
            // The 1.2 gap between them keeps each one's probes off its neighbours.
            var rb = DynamicBox("actor " + i, new Vector2(-19 + 2 * i, 0.5f), new Vector2(0.8f, 0.8f));
            var prober = rb.GameObject.AddComponent<Prober>();
            prober.Floor = floor;
            probers.Add(prober);
        }
        // Let them settle and fall asleep: a sleeping world is where bare physics allocates nothing either.
        Assert.True(host.StepUntil(() => probers.TrueForAll(p => p.GetComponent<Rigidbody2D>()!.IsSleeping), 600));
        host.Step(10);

        int staysBefore = probers[0].Stays;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(100);
        // The counter is read before the assertions, so whatever they allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The floor is the actor's only contact, so one stay per step is expected, even while it
        // sleeps.
        Assert.Equal(staysBefore + 100, probers[0].Stays);
        Assert.True(probers[0].Found >= 4, $"the probes see the actor and the floor ({probers[0].Found})");
        Assert.Equal(0, allocated);
    }
}
