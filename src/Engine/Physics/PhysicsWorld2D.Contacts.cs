/*
 * Turns the physics library's native contacts into enter, stay and exit callbacks on game
 * behaviours. CollectContacts walks the native contact list, folds the contacts of each collider
 * pair into one ContactRecord, and then sorts the records into queued events. DispatchContacts
 * delivers that queue through Deliver and DeliverTo, and afterwards returns ended records to the
 * pool. Each collect needs its dispatch before the next one, because collecting clears events
 * still waiting. The stepIndex stamp on a record tells whether its pair touched in the current
 * step, which the touching queries rely on too.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    private enum ContactPhase : byte { Enter, Stay, Exit }

    private readonly struct ContactEvent
    {
        public ContactEvent(ContactRecord record, ContactPhase phase) { Record = record; Phase = phase; }
        public readonly ContactRecord Record;
        public readonly ContactPhase Phase;
    }

    /// <summary>One touching pair of colliders, kept from its first step to its last. Colliders with several
    /// shapes (capsules, tile colliders) make one record however many native contacts they have.</summary>
    private sealed class ContactRecord
    {
        public long Key;
        public Collider2D A = null!, B = null!;
        /// <summary>
        /// Taken once in Init, so Stay and Exit go to the bodies the pair began with, even if a
        /// collider's attached body changes meanwhile.
        /// </summary>
        public Rigidbody2D? BodyA, BodyB;
        public bool Trigger;
        public bool IsNew;
        public bool ToA, ToB;
        /// <summary>
        /// Step in which the pair last touched; -1 means not yet stamped, -2 means already removed
        /// from the dictionary.
        /// </summary>
        public int LastStep;
        public readonly Collision2D ViewA = new(), ViewB = new();

        /// <summary>
        /// Wires the views crosswise: ViewA is what A's side receives, so its Collider is b. Point
        /// counts are left alone, being zero in a new record and after Clear.
        /// </summary>
        public void Init(long key, Collider2D a, Collider2D b, bool trigger)
        {
            Key = key;
            A = a;
            B = b;
            BodyA = a.attached;
            BodyB = b.attached;
            Trigger = trigger;
            IsNew = true;
            LastStep = -1;
            ViewA.Collider = b;
            ViewA.OtherCollider = a;
            ViewB.Collider = a;
            ViewB.OtherCollider = b;
        }

        /// <summary>
        /// Drops the references so that a pooled record does not keep colliders and bodies alive.
        /// Key needs no reset, since CollectContacts has set it to -1 by then.
        /// </summary>
        public void Clear()
        {
            A = B = null!;
            BodyA = BodyB = null;
            ViewA.Collider = ViewA.OtherCollider = null!;
            ViewB.Collider = ViewB.OtherCollider = null!;
            ViewA.pointCount = ViewB.pointCount = 0;
        }
    }

    private readonly Dictionary<long, ContactRecord> records = new();
    /// <summary>
    /// Holds pairs in the order they first touched, which is also the order of the events.
    /// </summary>
    private readonly List<ContactRecord> activeRecords = new();
    private readonly Stack<ContactRecord> recordPool = new();
    private readonly List<ContactEvent> events = new();
    /// <summary>
    /// Ended records wait here until dispatch is over, because Exit events still read them.
    /// </summary>
    private readonly List<ContactRecord> finished = new();
    private int stepIndex;

    /// <summary>True when the two colliders touched (or overlapped, for triggers) in the last step.</summary>
    internal bool AreTouching(Collider2D a, Collider2D b)
        => records.TryGetValue(PairKey(a, b), out var r) && r.LastStep == stepIndex;

    /// <summary>Counts (and lists, when given a list) the colliders touching <paramref name="c"/> on the mask's layers.</summary>
    internal int TouchingOnLayers(Collider2D c, int layerMask, List<Collider2D>? results)
    {
        int count = 0;
        for (int i = 0; i < activeRecords.Count; i++)
        {
            var rec = activeRecords[i];
            if (rec.LastStep != stepIndex) continue;
            var other = ReferenceEquals(rec.A, c) ? rec.B : ReferenceEquals(rec.B, c) ? rec.A : null;
            if (other is null || other.GameObject is null) continue;
            int layer = other.GameObject.Layer;
            // The unsigned cast also rejects negative layers. Without the range test C# would wrap
            // the shift, so layer 33 would be tested as layer 1.
            if ((uint)layer >= 32 || (layerMask & (1 << layer)) == 0) continue;
            count++;
            results?.Add(other);
        }
        return count;
    }

    private void CollectContacts()
    {
        stepIndex++;
        var head = world.ContactList;
        for (Contact c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA;
            var fb = c.FixtureB;
            if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) continue;
            bool trigger = a.IsTrigger || b.IsTrigger;
            // Disabled solid contacts are one-way surfaces letting a body through: no collision.
            if (!trigger && !c.Enabled) continue;
            bool swapped = a.id > b.id;
            if (swapped) (a, b) = (b, a);
            // The lower id fills the high half, so ids 7 and 3 give 0x0000000300000007 in either
            // order. The uint cast stops a sign extension from overwriting the high half.
            // AreTouching looks pairs up through PairKey, which has to yield the same value.
            long key = ((long)a.id << 32) | (uint)b.id;

            // Most colliders touch one thing at a time: try the pair each side saw last before the dictionary.
            var rec = a.lastRecord is ContactRecord ra && ra.Key == key ? ra
                : b.lastRecord is ContactRecord rb && rb.Key == key ? rb
                : records.GetValueOrDefault(key);
            if (rec is null)
            {
                rec = RentRecord(key, a, b, trigger);
            }
            else if (rec.Trigger != trigger)
            {
                // The pair changed kind (a collider became or stopped being a trigger): end the old contact, start anew.
                records.Remove(key);
                rec.Key = -1;
                // -2 matches no step number, so the sorting pass below ends this record; it stands
                // earlier in activeRecords than its replacement, so Exit is queued before the new
                // Enter.
                rec.LastStep = -2;
                rec = RentRecord(key, a, b, trigger);
            }
            a.lastRecord = rec;
            b.lastRecord = rec;

            // True only for the pair's first native contact in this step; later ones must not wipe
            // the points already gathered.
            if (rec.LastStep != stepIndex)
            {
                rec.LastStep = stepIndex;
                byte kind = trigger ? ContactListeners.Trigger : ContactListeners.Collision;
                rec.ToA = a.HasListeners(rec.BodyA, kind, stepIndex);
                rec.ToB = b.HasListeners(rec.BodyB, kind, stepIndex);
                // Only a pair somebody listens to needs its views refreshed.
                if (rec.ToA || rec.ToB) ResetViews(rec);
            }
            // Nobody reads the contact points of a pair nobody listens to.
            if (!trigger && (rec.ToA || rec.ToB)) AddPoints(rec, c, swapped);
        }

        // Sort the records into this step's events, in the order the pairs first touched.
        events.Clear();
        int write = 0;
        for (int i = 0; i < activeRecords.Count; i++)
        {
            var rec = activeRecords[i];
            if (rec.LastStep == stepIndex)
            {
                if (rec.ToA || rec.ToB) events.Add(new ContactEvent(rec, rec.IsNew ? ContactPhase.Enter : ContactPhase.Stay));
                // Cleared even when nobody listens, so a listener that appears later gets Stay,
                // not Enter.
                rec.IsNew = false;
                activeRecords[write++] = rec;
                continue;
            }
            if (rec.LastStep != -2) records.Remove(rec.Key);
            // A collider may still cache this record in lastRecord; -1 keeps that shortcut from
            // matching a pooled record when the same pair touches again.
            rec.Key = -1;
            // A pair that began and ended inside one step was never announced; drop it quietly.
            if (!rec.IsNew)
            {
                byte kind = rec.Trigger ? ContactListeners.Trigger : ContactListeners.Collision;
                rec.ToA = rec.A.HasListeners(rec.BodyA, kind, -1);
                rec.ToB = rec.B.HasListeners(rec.BodyB, kind, -1);
                rec.ViewA.pointCount = rec.ViewB.pointCount = 0;
                if (rec.ToA || rec.ToB) events.Add(new ContactEvent(rec, ContactPhase.Exit));
            }
            finished.Add(rec);
        }
        activeRecords.RemoveRange(write, activeRecords.Count - write);
    }

    private static void ResetViews(ContactRecord rec)
    {
        // A side without a body counts as standing still. If A moves at (0, -5) and B has no body,
        // ViewA gets (0, 5) and ViewB (0, -5).
        var va = rec.BodyA?.preStepVelocity ?? Vector2.Zero;
        var vb = rec.BodyB?.preStepVelocity ?? Vector2.Zero;
        rec.ViewA.RelativeVelocity = vb - va;
        rec.ViewB.RelativeVelocity = va - vb;
        rec.ViewA.pointCount = 0;
        rec.ViewB.pointCount = 0;
        rec.ViewA.Normal = Vector2.Zero;
        rec.ViewB.Normal = Vector2.Zero;
    }

    private ContactRecord RentRecord(long key, Collider2D a, Collider2D b, bool trigger)
    {
        var rec = recordPool.Count > 0 ? recordPool.Pop() : new ContactRecord();
        rec.Init(key, a, b, trigger);
        records.Add(key, rec);
        activeRecords.Add(rec);
        return rec;
    }

    private static void AddPoints(ContactRecord rec, Contact c, bool swapped)
    {
        c.GetWorldManifold(out Vector2 normal, out FixedArray2<Vector2> points);
        // Aether's normal points from its fixture A to B; each side is told the normal pointing at itself.
        var towardA = swapped ? normal : -normal;
        // The first native contact with points sets the pair's overall Normal; later ones keep
        // their own normal in their points only.
        if (rec.ViewA.pointCount == 0)
        {
            rec.ViewA.Normal = towardA;
            rec.ViewB.Normal = -towardA;
        }
        int n = c.Manifold.PointCount;
        for (int i = 0; i < n; i++)
        {
            int k = rec.ViewA.pointCount;
            // Three native contacts of two points each fill the four slots, and the last two
            // points are dropped.
            if (k >= Collision2D.MaxPoints) break;
            rec.ViewA.points[k] = new ContactPoint2D(points[i], towardA);
            rec.ViewB.points[k] = new ContactPoint2D(points[i], -towardA);
            rec.ViewA.pointCount = rec.ViewB.pointCount = k + 1;
        }
    }

    private void DispatchContacts()
    {
        // Records can finish without any event when nobody listens, and they still have to go back
        // to the pool.
        if (events.Count == 0 && finished.Count == 0) return;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var rec = e.Record;
                if (rec.ToA) Deliver(rec.A, rec.BodyA, e.Phase, rec.Trigger, rec.B, rec.ViewA);
                if (rec.ToB) Deliver(rec.B, rec.BodyB, e.Phase, rec.Trigger, rec.A, rec.ViewB);
            }
        }
        finally
        {
            events.Clear();
            for (int i = 0; i < finished.Count; i++)
            {
                finished[i].Clear();
                recordPool.Push(finished[i]);
            }
            finished.Clear();
        }
    }

    private static void Deliver(Collider2D receiver, Rigidbody2D? rb, ContactPhase phase, bool trigger, Collider2D other, Collision2D view)
    {
        var go = receiver.GameObject;
        DeliverTo(go, phase, trigger, other, view);
        // A collider whose body sits on another object reports to that object as well; when both
        // are the same object, it is told once.
        if (rb is not null && rb.GameObject != go) DeliverTo(rb.GameObject, phase, trigger, other, view);
    }

    private static void DeliverTo(GameObject go, ContactPhase phase, bool trigger, Collider2D other, Collision2D view)
    {
        // Tested at delivery, since an earlier callback in the same dispatch may have destroyed
        // the object.
        if (go is null || go.destroyed) return;
        var comps = go.components;
        // Components added by a callback join from the next step; removal happens only at the end of the frame.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    if (b is not ITriggerListener2D t) continue;
                    switch (phase)
                    {
                        case ContactPhase.Enter: t.OnTriggerEnter2D(other); break;
                        case ContactPhase.Stay: t.OnTriggerStay2D(other); break;
                        default: t.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    if (b is not ICollisionListener2D c) continue;
                    switch (phase)
                    {
                        case ContactPhase.Enter: c.OnCollisionEnter2D(view); break;
                        case ContactPhase.Stay: c.OnCollisionStay2D(view); break;
                        default: c.OnCollisionExit2D(view); break;
                    }
                }
            }
            catch (Exception ex)
            {
                // One failing callback is logged, and the remaining behaviours still get theirs.
                Log.Error($"Contact callback of {b.GetType().Name} on '{b.Name}' failed: {ex}");
            }
        }
    }
}
