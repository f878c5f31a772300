using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Engine.Physics;

/// <summary>
/// The runtime's 2D physics: one world per runtime, stepped once per fixed step. A step pushes transforms that
/// code moved into their bodies, steps the world, writes body poses back into transforms and then delivers the
/// contact callbacks. Reach it through <see cref="Physics2D"/> or <c>Runtime.GetService&lt;PhysicsWorld2D&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld2D : IPhysicsModule
{
    private readonly AetherWorld world;
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<Collider2D> dirty = new();
    private readonly List<Rigidbody2D> massDirty = new();
    private readonly ShapeBuilder builder = new();
    private readonly uint[] layerCollides = new uint[LayerMask.LayerCount];
    private readonly HashSet<long> ignoredPairs = new();
    private readonly QueryReportFixtureDelegate wakeCallback;
    private bool flushing;
    private float stepDelta = 0.02f;

    /// <summary>Creates an empty world with gravity (0, -9.81).</summary>
    public PhysicsWorld2D()
    {
        world = new AetherWorld(new Vector2(0f, -9.81f));
        for (int i = 0; i < layerCollides.Length; i++) layerCollides[i] = uint.MaxValue;
        world.ContactManager.ContactFilter = ShouldCollide;
        world.ContactManager.PreSolve = PreSolve;
        world.ContactManager.EndContact = EndContact;
        wakeCallback = WakeFixture;
        queryCallback = QueryFixture;
        broadRayCallback = BroadPhaseRay;
        sweepCallback = SweepFixture;
        levelQueryCallback = LevelQueryProxy;
        levelRayCallback = LevelRayProxy;
    }

    /// <summary>Creates the world, installs it as the runtime's physics module and as a service.</summary>
    public static PhysicsWorld2D Install(Runtime runtime)
    {
        var w = new PhysicsWorld2D();
        runtime.Physics = w;
        runtime.SetService(w);
        return w;
    }

    /// <summary>The physics world of a runtime, or null when it runs without one.</summary>
    public static PhysicsWorld2D? For(Runtime runtime) => runtime.Physics as PhysicsWorld2D ?? runtime.GetService<PhysicsWorld2D>();

    /// <summary>The native world (benchmarks and diagnostics).</summary>
    internal AetherWorld Native => world;

    /// <summary>World gravity in units per second squared (default (0, -9.81)).</summary>
    public Vector2 Gravity
    {
        get => world.Gravity;
        set { world.Gravity = value; WakeAll(); }
    }

    /// <summary>Whether queries (overlaps and ray casts) report trigger colliders (default true).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray cast that starts inside a collider reports it at distance 0 (default true).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Number of simulated bodies (with a <see cref="Rigidbody2D"/>).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Native contacts: shape pairs whose broad-phase boxes overlap (touching or not).</summary>
    public int NativeContactCount => world.ContactCount;

    /// <summary>Collider pairs that touched in the last step.</summary>
    public int TouchingPairCount => activeRecords.Count;

    /// <summary>Number of live colliders.</summary>
    public int ColliderCount { get { Flush(); return colliders.Count; } }

    // --- the step -------------------------------------------------------------------------------------------

    /// <summary>Bytes allocated inside the physics library's steps so far: its contact solver makes a small closure
    /// for every island it solves, whatever the settings. Allocation guards and benchmarks subtract it to see what
    /// the engine's and the game's own code allocate.</summary>
    public long LibraryAllocatedBytes { get; private set; }

    /// <summary>One fixed step: sync transforms in, step, sync poses out, deliver contacts.</summary>
    public void Step(float fixedDelta)
    {
        if (!(fixedDelta > 0)) return;
        stepDelta = fixedDelta;
        Flush();

        for (int i = 0; i < bodies.Count; i++) PreStep(bodies[i], fixedDelta);
        for (int i = 0; i < colliders.Count; i++) CheckCollider(colliders[i]);
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].CollisionDetection == CollisionDetectionMode2D.Continuous) SweepAgainstLevel(bodies[i], fixedDelta);

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        world.Step(fixedDelta);
        LibraryAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        for (int i = 0; i < bodies.Count; i++) PostStep(bodies[i]);

        CollectContacts();
        DispatchContacts();
    }

    /// <summary>Pushes every transform that code moved into its body or static collider now, instead of at the next step.</summary>
    public void SyncTransforms()
    {
        Flush();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.Transform.Version != rb.syncedVersion) Teleport(rb);
        }
        for (int i = 0; i < colliders.Count; i++) CheckCollider(colliders[i]);
    }

    private void PreStep(Rigidbody2D rb, float dt)
    {
        var b = rb.body!;
        if (!b.Enabled) return;
        if (rb.Transform.Version != rb.syncedVersion) Teleport(rb);
        var v = b.LinearVelocity;
        rb.preStepVelocity = v;
        if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) return;

        if (rb.hasMove)
        {
            var p = b.Position;
            var delta = rb.moveTarget - p;
            // The solver moves a body at most MaxTranslation per step; a longer move is a teleport.
            if (delta.LengthSquared() >= nkast.Aether.Physics2D.Settings.MaxTranslationSquared * 0.98f)
            {
                var target = rb.moveTarget;
                b.SetTransform(ref target, b.Rotation);
                b.LinearVelocity = Vector2.Zero;
            }
            else b.LinearVelocity = delta / dt;
            b.Awake = true;
        }
        if (rb.hasMoveRotation)
        {
            b.AngularVelocity = MathHelper.WrapAngle(rb.moveRadians - b.Rotation) / dt;
            b.Awake = true;
        }

        float g = rb.GravityScale;
        if (g != 1f && g != 0f && b.Awake && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            b.ApplyForce(world.Gravity * (g * b.Mass), b.WorldCenter);

        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var fv = b.LinearVelocity;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) fv.X = 0;
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) fv.Y = 0;
            b.LinearVelocity = fv;
            rb.frozenPosition = b.Position;
        }
    }

    private void PostStep(Rigidbody2D rb)
    {
        var b = rb.body!;
        if (!b.Enabled) return;

        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0 && b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            var fixedP = p;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) { fixedP.X = rb.frozenPosition.X; v.X = 0; }
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) { fixedP.Y = rb.frozenPosition.Y; v.Y = 0; }
            if (fixedP != p) b.SetTransformIgnoreContacts(ref fixedP, b.Rotation);
            b.LinearVelocity = v;
        }
        if (rb.hasMove)
        {
            rb.hasMove = false;
            b.LinearVelocity = rb.preStepVelocity;
        }
        if (rb.hasMoveRotation)
        {
            rb.hasMoveRotation = false;
            b.AngularVelocity = 0;
        }

        var pos = b.Position;
        float rot = b.Rotation;
        if (pos == rb.writtenPosition && rot == rb.writtenRadians) return;
        var t = rb.Transform;
        if (pos != rb.writtenPosition) t.Position = pos;
        if (rot != rb.writtenRadians) t.Rotation = MathHelper.ToDegrees(rot);
        rb.writtenPosition = pos;
        rb.writtenRadians = rot;
        rb.syncedVersion = t.Version;
        var list = rb.colliders;
        for (int i = 0; i < list.Count; i++) list[i].syncedVersion = list[i].Transform.Version;
    }

    private static void Teleport(Rigidbody2D rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        float r = MathHelper.ToRadians(t.Rotation);
        var b = rb.body!;
        if (p != b.Position || r != b.Rotation)
        {
            b.SetTransform(ref p, r);
            b.Awake = true;
        }
        rb.writtenPosition = p;
        rb.writtenRadians = r;
        rb.syncedVersion = t.Version;
    }

    /// <summary>Notices colliders that code moved, rescaled or put on another layer since the last step.</summary>
    private void CheckCollider(Collider2D c)
    {
        var go = c.GameObject;
        if (go.Layer != c.builtLayer)
        {
            UnindexForQueries(c);
            c.builtLayer = go.Layer;
            IndexForQueries(c);
            Refilter(c);
        }
        var t = c.Transform;
        if (t.Version == c.syncedVersion) return;
        if (ShapeChanged(c))
        {
            if (TryMirror(c)) Reindex(c);
            else Rebuild(c);
            return;
        }
        if (c.ownBody is not null)
        {
            var p = t.Position;
            float r = MathHelper.ToRadians(t.Rotation);
            if (p != c.ownBody.Position || r != c.ownBody.Rotation)
            {
                WakeTouching(c.ownBody); // what rested on it at the old place
                c.ownBody.SetTransform(ref p, r);
                Reindex(c);
                WakeAround(c);            // what it now overlaps
            }
        }
        c.syncedVersion = t.Version;
    }

    /// <summary>
    /// A collider on its body's own object that only turned round (its x scale changed sign, as a walker's does every
    /// time it changes direction) is mirrored in place: its shapes' points flip across the body's vertical axis and
    /// their mass is recomputed, so no fixture is rebuilt and nothing is allocated. False when the change is anything
    /// else; the caller then rebuilds.
    /// </summary>
    private bool TryMirror(Collider2D c)
    {
        var rb = c.attached;
        if (rb is null || rb.GameObject != c.GameObject || c.body is null || c.fixtures.Count == 0) return false;
        var t = c.Transform;
        Vector2 now = t.LossyScale, built = c.builtScale;
        if (now.Y != built.Y || now.X != -built.X || now.X == 0) return false;
        var list = c.fixtures;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Shape is not (PolygonShape or CircleShape)) return false;

        for (int i = 0; i < list.Count; i++)
        {
            switch (list[i].Shape)
            {
                case PolygonShape polygon: MirrorPolygon(polygon); break;
                case CircleShape circle: circle.Position = new Vector2(-circle.Position.X, circle.Position.Y); break;
            }
        }
        rb.body!.ResetMassData(); // the centre of mass follows the mirrored shapes
        rb.body.Awake = true;
        MarkMassDirty(rb);        // and a set mass is applied again over the new data
        c.builtScale = now;
        c.syncedVersion = t.Version;
        return true;
    }

    private static void MirrorPolygon(PolygonShape polygon)
    {
        var v = polygon.Vertices;
        for (int i = 0; i < v.Count; i++) v[i] = new Vector2(-v[i].X, v[i].Y);
        v.Reverse(); // a mirror turns the winding round; reversing keeps it counter-clockwise
        var n = polygon.Normals;
        for (int i = 0; i < v.Count; i++)
        {
            var edge = v[i + 1 < v.Count ? i + 1 : 0] - v[i];
            var normal = new Vector2(edge.Y, -edge.X);
            normal.Normalize();
            n[i] = normal;
        }
        polygon.Density = polygon.Density; // recomputes the centroid and inertia of the mirrored points
    }

    private static bool ShapeChanged(Collider2D c)
    {
        var t = c.Transform;
        if (t.LossyScale != c.builtScale) return true;
        var rb = c.attached;
        if (rb is null || rb.GameObject == c.GameObject) return false;
        var rel = rb.Transform.InverseTransformPoint(t.Position);
        float relRot = t.Rotation - rb.Transform.Rotation;
        return Vector2.DistanceSquared(rel, c.builtRelPosition) > 1e-10f || MathF.Abs(relRot - c.builtRelRotation) > 1e-4f;
    }

    // --- bodies and colliders -------------------------------------------------------------------------------

    internal void AddBody(Rigidbody2D rb)
    {
        if (rb.body is not null) return;
        var t = rb.Transform;
        var b = world.CreateBody(t.Position, MathHelper.ToRadians(t.Rotation), Rigidbody2D.ToNative(rb.BodyType));
        rb.ConfigureNative(b);
        rb.body = b;
        rb.world = this;
        rb.writtenPosition = b.Position;
        rb.writtenRadians = b.Rotation;
        rb.syncedVersion = t.Version;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        // Colliders below this object now move with it (unless a nearer body claims them).
        var found = rb.GameObject.GetComponentsInChildren<Collider2D>();
        for (int i = 0; i < found.Count; i++) MarkDirty(found[i]);
        MarkMassDirty(rb);
    }

    internal void RemoveBody(Rigidbody2D rb)
    {
        if (rb.body is null) return;
        rb.KeepNativeState();
        for (int i = rb.colliders.Count - 1; i >= 0; i--)
        {
            var c = rb.colliders[i];
            RemoveFixtures(c);
            MarkDirty(c);
        }
        rb.colliders.Clear();
        world.Remove(rb.body);
        rb.body = null;
        int idx = rb.listIndex;
        if (idx >= 0 && idx < bodies.Count && bodies[idx] == rb)
        {
            var last = bodies[^1];
            bodies[idx] = last;
            last.listIndex = idx;
            bodies.RemoveAt(bodies.Count - 1);
        }
        rb.listIndex = -1;
    }

    internal void MarkDirty(Collider2D c)
    {
        c.world = this;
        if (c.dirty) return;
        c.dirty = true;
        dirty.Add(c);
    }

    private void MarkMassDirty(Rigidbody2D rb)
    {
        if (rb.massDirty) return;
        rb.massDirty = true;
        massDirty.Add(rb);
    }

    /// <summary>Builds the shapes of colliders that were added, enabled, disabled or changed.</summary>
    internal void Flush()
    {
        if (flushing || (dirty.Count == 0 && massDirty.Count == 0)) return;
        if (world.IsLocked) return;
        flushing = true;
        try
        {
            for (int i = 0; i < dirty.Count; i++)
            {
                var c = dirty[i];
                try { Rebuild(c); }
                catch (Exception e) { Log.Error($"Building the collider {c.GetType().Name} on '{c.Name}' failed: {e.Message}"); }
            }
            dirty.Clear();
            for (int i = 0; i < massDirty.Count; i++) massDirty[i].ApplyMass();
            massDirty.Clear();
        }
        finally { flushing = false; }
    }

    private void Rebuild(Collider2D c)
    {
        c.dirty = false;
        RemoveFixtures(c);
        bool live = c.awoken && !c.destroyed && c.GameObject is not null && c.IsActiveAndEnabled;
        if (!live)
        {
            UnregisterCollider(c);
            DestroyOwnBody(c);
            return;
        }

        var t = c.Transform;
        var rb = FindRigidbody(c);
        Body body;
        Vector2 framePosition;
        float frameRadians;
        if (rb is not null)
        {
            DestroyOwnBody(c);
            if (rb.Transform.Version != rb.syncedVersion) Teleport(rb);
            body = rb.body!;
            framePosition = body.Position;
            frameRadians = body.Rotation;
            rb.colliders.Add(c);
            MarkMassDirty(rb);
            c.builtRelPosition = rb.GameObject == c.GameObject ? Vector2.Zero : rb.Transform.InverseTransformPoint(t.Position);
            c.builtRelRotation = rb.GameObject == c.GameObject ? 0f : t.Rotation - rb.Transform.Rotation;
        }
        else
        {
            framePosition = t.Position;
            frameRadians = MathHelper.ToRadians(t.Rotation);
            if (c.ownBody is null)
            {
                c.ownBody = world.CreateBody(framePosition, frameRadians, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
                c.ownBody.Tag = c;
                // The library's own sweeps stay off (see the sweep against the level).
                c.ownBody.IgnoreCCD = true;
            }
            else c.ownBody.SetTransform(ref framePosition, frameRadians);
            body = c.ownBody;
            c.builtRelPosition = Vector2.Zero;
            c.builtRelRotation = 0f;
        }

        c.body = body;
        c.attached = rb;
        builder.Begin(c, body, framePosition, frameRadians);
        c.Build(builder);
        c.builtScale = t.LossyScale;
        c.builtLayer = t.GameObject.Layer;
        c.syncedVersion = t.Version;
        RegisterCollider(c);
        IndexForQueries(c);
        // Sensors and static shapes do not wake what they appear on; wake it so it feels the new shape.
        if (rb is null || c.IsTrigger) WakeAround(c);
    }

    private static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && rb.body is not null && !rb.destroyed) return rb;
        }
        return null;
    }

    private void RemoveFixtures(Collider2D c)
    {
        UnindexForQueries(c);
        var list = c.fixtures;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.Body is not null && f.Body.World is not null) f.Body.Remove(f);
        }
        list.Clear();
        var rb = c.attached;
        if (rb is not null)
        {
            rb.colliders.Remove(c);
            if (rb.body is not null) MarkMassDirty(rb);
        }
        c.attached = null;
        c.body = null;
    }

    private void DestroyOwnBody(Collider2D c)
    {
        if (c.ownBody is null) return;
        if (c.ownBody.World is not null) world.Remove(c.ownBody);
        c.ownBody = null;
    }

    private void RegisterCollider(Collider2D c)
    {
        if (c.listIndex >= 0) return;
        c.listIndex = colliders.Count;
        colliders.Add(c);
    }

    private void UnregisterCollider(Collider2D c)
    {
        int idx = c.listIndex;
        if (idx < 0) return;
        if (idx < colliders.Count && colliders[idx] == c)
        {
            var last = colliders[^1];
            colliders[idx] = last;
            last.listIndex = idx;
            colliders.RemoveAt(colliders.Count - 1);
        }
        c.listIndex = -1;
    }

    /// <summary>Wakes every body in contact with <paramref name="body"/>.</summary>
    private static void WakeTouching(Body body)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var other = edge.Other;
            if (other.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static && !other.Awake) other.Awake = true;
        }
    }

    private void WakeAround(Collider2D c)
    {
        for (int i = 0; i < c.fixtures.Count; i++)
        {
            var f = c.fixtures[i];
            if (f.ProxyCount == 0) continue;
            f.GetAABB(out AABB aabb, 0);
            world.QueryAABB(wakeCallback, ref aabb);
        }
    }

    private bool WakeFixture(Fixture f)
    {
        var b = f.Body;
        if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && !b.Awake) b.Awake = true;
        return true;
    }

    private void WakeAll()
    {
        for (int i = 0; i < bodies.Count; i++) bodies[i].body!.Awake = true;
    }

    // --- filtering ------------------------------------------------------------------------------------------

    /// <summary>Whether colliders on these two layers may touch at all (the collision matrix).</summary>
    public bool LayersCollide(int a, int b)
    {
        if ((uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount) return true;
        return (layerCollides[a] & (1u << b)) != 0;
    }

    /// <summary>Turns contacts between two layers off (or back on); pairs already touching end at the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerMask.LayerCount || (uint)layerB >= LayerMask.LayerCount)
        {
            Log.Warning($"IgnoreLayerCollision: layers must be 0-{LayerMask.LayerCount - 1} (got {layerA}, {layerB})");
            return;
        }
        if (ignore)
        {
            layerCollides[layerA] &= ~(1u << layerB);
            layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollides[layerA] |= 1u << layerB;
            layerCollides[layerB] |= 1u << layerA;
        }
        Flush();
        for (int i = 0; i < colliders.Count; i++)
        {
            int l = colliders[i].GameObject.Layer;
            if (l == layerA || l == layerB) Refilter(colliders[i]);
        }
    }

    /// <summary>Turns contacts between two particular colliders off (or back on).</summary>
    public void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b)) return;
        long key = PairKey(a, b);
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        Flush();
        Refilter(a);
        Refilter(b);
    }

    /// <summary>True when contacts between the two colliders were turned off with <see cref="IgnoreCollision"/>.</summary>
    public bool GetIgnoreCollision(Collider2D a, Collider2D b) => a is not null && b is not null && ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider2D a, Collider2D b)
    {
        int x = a.id, y = b.id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static void Refilter(Collider2D c)
    {
        // Aether re-tests a contact's filter only when asked; touching the category flags asks for it.
        if (c.body is not null)
        {
            WakeTouching(c.body);
            if (c.body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) c.body.Awake = true;
        }
        var list = c.fixtures;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.Body is null) continue;
            var cat = f.CollisionCategories;
            f.CollisionCategories = cat == Category.Cat2 ? Category.Cat3 : Category.Cat2;
            f.CollisionCategories = cat;
        }
    }

    private bool ShouldCollide(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return true;
        if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) return false;
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(PairKey(a, b))) return false;
        return true;
    }

    // --- one-way surfaces -----------------------------------------------------------------------------------

    // Whether each touching one-way contact holds its body, decided when it starts touching and kept until it
    // ends: a body that started below passes all the way through, one that landed stays up while the solver
    // pushes it out of the surface.
    private readonly Dictionary<nkast.Aether.Physics2D.Dynamics.Contacts.Contact, bool> oneWayDecisions = new();

    private void PreSolve(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact, ref Manifold oldManifold)
    {
        // Aether also calls this for contacts that have just stopped touching.
        if (!contact.IsTouching) return;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        // A trigger only notices what it overlaps: its contacts never push anything.
        if (IsTriggerFixture(fa) || IsTriggerFixture(fb)) { contact.Enabled = false; return; }
        Fixture platform, other;
        if (fa.Tag is Collider2D a && a.HasOneWay && a.IsOneWayFixture(fa)) { platform = fa; other = fb; }
        else if (fb.Tag is Collider2D b && b.HasOneWay && b.IsOneWayFixture(fb)) { platform = fb; other = fa; }
        else return;
        if (!oneWayDecisions.TryGetValue(contact, out bool holds))
        {
            holds = OneWayHolds(platform, other);
            oneWayDecisions[contact] = holds;
        }
        if (!holds) contact.Enabled = false;
    }

    internal static bool IsTriggerFixture(Fixture f) => f.Tag is Collider2D c && c.IsTrigger;

    private void EndContact(nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact)
    {
        if (oneWayDecisions.Count > 0) oneWayDecisions.Remove(contact);
    }

    /// <summary>A one-way surface holds a body that is at or above its top and not moving up through it.</summary>
    private bool OneWayHolds(Fixture platform, Fixture other)
    {
        var pb = platform.Body;
        var ob = other.Body;
        float angle = pb.Rotation;
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        float rising = Vector2.Dot(ob.LinearVelocity - pb.LinearVelocity, up);
        if (rising > 0.1f) return false;
        pb.GetTransform(out var pxf);
        ob.GetTransform(out var oxf);
        float top = ShapeMath.Extent(platform.Shape, ref pxf, up, true);
        float bottom = ShapeMath.Extent(other.Shape, ref oxf, up, false);
        float tolerance = 0.05f + MathF.Max(0f, -rising) * stepDelta;
        return bottom >= top - tolerance;
    }
}
