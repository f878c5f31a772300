using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// A shape attached to a game object that takes part in contacts and queries. It moves with the nearest enabled
/// <see cref="Rigidbody2D"/> on its object or an ancestor; without one it is static. Shapes follow the object's
/// world scale. Contact callbacks go to every enabled behaviour on this object (and on the body's object when the
/// body sits on a parent).
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int nextId;

    private bool isTrigger;
    private bool oneWay;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    // Native state; rebuilt by the physics world, dropped on copies.
    internal int id = ++nextId;
    internal List<Fixture> fixtures = new();
    internal Body? body;
    internal Body? ownBody;
    internal Rigidbody2D? attached;
    internal PhysicsWorld2D? world;
    internal bool dirty;
    internal int listIndex = -1;
    internal int syncedVersion = -1;
    internal int builtLayer;
    internal Vector2 builtScale;
    internal Vector2 builtRelPosition;
    internal float builtRelRotation;
    internal object? lastRecord;
    // Its proxies in the world's tree of level shapes, and the layer it is counted on as moving (-1: not counted).
    internal List<int> levelProxies = new();
    internal int countedMovingLayer = -1;

    // Which contact callbacks the receivers (this object and the body's) listen for; rescanned when their components change.
    private byte listenerBits;
    private int listenerCount = -1, listenerBodyCount = -1;
    private Component? listenerLast, listenerBodyLast;
    private Rigidbody2D? listenerBody;
    private int listenerStep = -1;

    private protected Collider2D() { }

    /// <summary>True when some behaviour on this object (or on <paramref name="rb"/>'s) overrides the trigger or
    /// collision callbacks.</summary>
    internal bool HasListeners(Rigidbody2D? rb, byte kind, int step)
    {
        if (step >= 0 && step == listenerStep && ReferenceEquals(rb, listenerBody)) return (listenerBits & kind) != 0;
        listenerStep = step;
        var go = GameObject;
        if (go is null) return false;
        var own = go.components;
        var bodyGo = rb is null || rb.GameObject == go ? null : rb.GameObject;
        var other = bodyGo?.components;
        int n = own.Count, m = other?.Count ?? -1;
        var last = n > 0 ? own[n - 1] : null;
        var bodyLast = m > 0 ? other![m - 1] : null;
        if (n != listenerCount || m != listenerBodyCount || !ReferenceEquals(rb, listenerBody)
            || !ReferenceEquals(last, listenerLast) || !ReferenceEquals(bodyLast, listenerBodyLast))
        {
            listenerBits = (byte)(ContactListeners.Scan(go) | ContactListeners.Scan(bodyGo));
            listenerCount = n;
            listenerBodyCount = m;
            listenerLast = last;
            listenerBodyLast = bodyLast;
            listenerBody = rb;
        }
        return (listenerBits & kind) != 0;
    }

    /// <summary>A trigger reports overlaps but does not push.</summary>
    public bool IsTrigger { get => isTrigger; set { if (isTrigger == value) return; isTrigger = value; MarkDirty(); } }

    /// <summary>A one-way collider lets bodies pass from below and holds them from above (along the object's up).</summary>
    public bool OneWay { get => oneWay; set { if (oneWay == value) return; oneWay = value; MarkDirty(); } }

    /// <summary>Shape centre relative to the object, in the object's local units.</summary>
    public Vector2 Offset { get => offset; set { if (offset == value) return; offset = value; MarkDirty(); } }

    /// <summary>Surface friction, 0 = ice (default 0.4). Mixed with the other surface's as sqrt(a × b).</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, value);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Friction = friction;
            RemixTouchingContacts();
        }
    }

    /// <summary>Bounciness, 0 = no bounce, 1 = keeps its speed. The larger of the two surfaces wins.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < fixtures.Count; i++) fixtures[i].Restitution = bounciness;
            RemixTouchingContacts();
        }
    }

    // Aether mixes a contact's material when the contact starts; refresh contacts that already exist.
    private void RemixTouchingContacts()
    {
        if (body is null) return;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (c.FixtureA?.Tag != this && c.FixtureB?.Tag != this) continue;
            c.ResetFriction();
            c.ResetRestitution();
        }
    }

    /// <summary>The body this collider moves with, or null when static.</summary>
    public Rigidbody2D? AttachedRigidbody { get { world?.Flush(); return attached; } }

    /// <summary>World-space box around the shape; empty (at the object) while the collider is disabled.</summary>
    public Bounds2D Bounds
    {
        get
        {
            world?.Flush();
            if (fixtures.Count == 0 || body is null) { var p = GameObject is null ? Vector2.Zero : Transform.Position; return new Bounds2D(p, p); }
            body.GetTransform(out var xf);
            var b = ShapeAabb(fixtures[0], ref xf);
            for (int i = 1; i < fixtures.Count; i++) b = b.Encapsulate(ShapeAabb(fixtures[i], ref xf));
            return b;
        }
    }

    /// <summary>True when the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        world?.Flush();
        for (int i = 0; i < fixtures.Count; i++)
            if (fixtures[i].TestPoint(ref point)) return true;
        return false;
    }

    /// <summary>True when this collider and <paramref name="other"/> touched (triggers: overlapped) in the last step.</summary>
    public bool IsTouching(Collider2D other) => world is not null && other is not null && world.AreTouching(this, other);

    /// <summary>True when this collider touched any collider on the layers of <paramref name="layerMask"/> in the last step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => world is not null && world.TouchingOnLayers(this, layerMask, null) > 0;

    /// <summary>The colliders this one touched in the last step, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<Collider2D> results)
    {
        results.Clear();
        return world is null ? 0 : world.TouchingOnLayers(this, Physics2D.AllLayers, results);
    }

    private static Bounds2D ShapeAabb(Fixture f, ref nkast.Aether.Physics2D.Common.Transform xf)
    {
        f.Shape.ComputeAABB(out AABB aabb, ref xf, 0);
        // Polygons carry a thin collision skin; report the shape as drawn (rounded edges count as drawn).
        float skin = f.Shape.ShapeType == ShapeType.Polygon && f.Shape.Radius == nkast.Aether.Physics2D.Settings.PolygonRadius
            ? f.Shape.Radius : 0f;
        return new Bounds2D(aabb.LowerBound + new Vector2(skin), aabb.UpperBound - new Vector2(skin));
    }

    /// <summary>Adds this collider's shapes, in its object's local units, to <paramref name="builder"/>.</summary>
    private protected abstract void BuildShapes(ShapeBuilder builder);

    internal void Build(ShapeBuilder builder) => BuildShapes(builder);

    /// <summary>Whether a fixture of this collider behaves as one-way.</summary>
    internal virtual bool IsOneWayFixture(Fixture f) => oneWay;

    /// <summary>True when some fixture of this collider may be one-way (checked before the exact test).</summary>
    internal virtual bool HasOneWay => oneWay;

    /// <summary>Asks the physics world to rebuild the shape before the next step or query.</summary>
    protected void MarkDirty()
    {
        if (world is not null) { world.MarkDirty(this); return; }
        if (!awoken || destroyed || !Runtime.HasCurrent) return;
        var w = PhysicsWorld2D.For(Runtime.Current);
        if (w is null) return;
        world = w;
        w.MarkDirty(this);
    }

    public override void OnEnable() => MarkDirty();
    public override void OnDisable() => MarkDirty();
    public override void OnDestroy() => MarkDirty();

    protected internal override void OnCloned()
    {
        base.OnCloned();
        id = ++nextId;
        fixtures = new List<Fixture>();
        body = null;
        ownBody = null;
        attached = null;
        world = null;
        dirty = false;
        listIndex = -1;
        syncedVersion = -1;
        listenerCount = listenerBodyCount = -1;
        listenerLast = listenerBodyLast = null;
        listenerBody = null;
        listenerStep = -1;
        lastRecord = null;
        levelProxies = new List<int>();
        countedMovingLayer = -1;
    }
}
