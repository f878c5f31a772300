using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Puts its object under the physics world's control: colliders on this object and its children move with it,
/// and after every fixed step the body's pose is written back to the transform. Moving the transform by code
/// teleports the body at the next step.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private float gravityScale = 1f;
    private RigidbodyConstraints2D constraints;
    private bool simulated = true;
    private RigidbodySleepMode2D sleepMode = RigidbodySleepMode2D.StartAwake;
    private CollisionDetectionMode2D collisionDetection = CollisionDetectionMode2D.Discrete;
    // Values held while there is no native body (object inactive or not yet awake).
    private Vector2 velocity;
    private float angularVelocity;

    // Native state; owned by the physics world, dropped on copies.
    internal Body? body;
    internal PhysicsWorld2D? world;
    internal int listIndex = -1;
    internal List<Collider2D> colliders = new();
    internal int syncedVersion = -1;
    internal Vector2 writtenPosition;
    internal float writtenRadians;
    internal Vector2 preStepVelocity;
    internal Vector2 frozenPosition;
    internal bool hasMove;
    internal Vector2 moveTarget;
    internal bool hasMoveRotation;
    internal float moveRadians;
    internal bool massDirty;

    /// <summary>Dynamic bodies feel gravity and contacts, kinematic ones move only by velocity or MovePosition, static ones never move.</summary>
    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body is null) return;
            body.BodyType = ToNative(value);
            ApplyMass();
            body.Awake = true;
        }
    }

    /// <summary>Linear velocity in units per second. Frozen axes read and stay 0.</summary>
    public Vector2 Velocity
    {
        get => body?.LinearVelocity ?? velocity;
        set
        {
            if (float.IsNaN(value.X) || float.IsNaN(value.Y)) { Log.Warning($"Velocity of '{Name}' set to NaN; ignored"); return; }
            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) value.X = 0;
            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) value.Y = 0;
            velocity = value;
            if (body is not null) body.LinearVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => body is null ? angularVelocity : MathHelper.ToDegrees(body.AngularVelocity);
        set
        {
            if ((constraints & RigidbodyConstraints2D.FreezeRotation) != 0) value = 0;
            angularVelocity = value;
            if (body is not null) body.AngularVelocity = MathHelper.ToRadians(value);
        }
    }

    /// <summary>Multiplies the world's gravity for this body (0 = floats).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (body is not null) body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Mass in kilograms, spread over the colliders by their area (default 1).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0)) { Log.Warning($"Mass of '{Name}' must be above 0 (got {value}); kept {mass}"); return; }
            mass = value;
            ApplyMass();
        }
    }

    /// <summary>Linear damping: how quickly the body slows down by itself.</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(0, value); if (body is not null) body.LinearDamping = drag; }
    }

    /// <summary>Angular damping (default 0.05).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(0, value); if (body is not null) body.AngularDamping = angularDrag; }
    }

    /// <summary>Axes the body may not move or turn on. Setting <see cref="RigidbodyConstraints2D.None"/> frees them again.</summary>
    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is null) return;
            bool fixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            if (body.FixedRotation != fixedRotation) body.FixedRotation = fixedRotation;
            if (fixedRotation) body.AngularVelocity = 0;
            var v = body.LinearVelocity;
            if ((value & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((value & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            body.LinearVelocity = v;
            body.Awake = true;
        }
    }

    /// <summary>When false the body and its colliders leave the simulation (no contacts, no queries) but keep their settings.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (body is not null) body.Enabled = value;
        }
    }

    /// <summary>Whether the body may sleep at rest. Bodies that must feel triggers while standing still should never sleep.</summary>
    public RigidbodySleepMode2D SleepMode
    {
        get => sleepMode;
        set { sleepMode = value; if (body is not null) body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep; }
    }

    /// <summary>Discrete (default) moves the body step by step; Continuous also sweeps each step's move against the
    /// static level, so a fast body (the knight falling or rolling) cannot pass through a thin wall or a one-way
    /// surface. Other moving bodies are never swept against: a crowd touching a continuous body costs no more than
    /// it would touching a discrete one.</summary>
    public CollisionDetectionMode2D CollisionDetection
    {
        get => collisionDetection;
        set => collisionDetection = value;
    }

    /// <summary>World position of the body. Setting it teleports the body and its transform at once.</summary>
    public Vector2 Position
    {
        get => body?.Position ?? Transform.Position;
        set
        {
            Transform.Position = value;
            if (body is null) return;
            body.SetTransform(value, body.Rotation);
            body.Awake = true;
            writtenPosition = value;
            syncedVersion = Transform.Version;
        }
    }

    /// <summary>World rotation of the body in degrees. Setting it turns the body and its transform at once.</summary>
    public float Rotation
    {
        get => body is null ? Transform.Rotation : MathHelper.ToDegrees(body.Rotation);
        set
        {
            Transform.Rotation = value;
            if (body is null) return;
            float r = MathHelper.ToRadians(value);
            body.SetTransform(body.Position, r);
            body.Awake = true;
            writtenRadians = r;
            syncedVersion = Transform.Version;
        }
    }

    /// <summary>Centre of mass in world units.</summary>
    public Vector2 WorldCenterOfMass => body?.WorldCenter ?? Transform.Position;

    /// <summary>True while the body is simulated every step (not asleep).</summary>
    public bool IsAwake => body is not null && body.Awake;

    /// <summary>True while the body rests asleep.</summary>
    public bool IsSleeping => body is not null && !body.Awake;

    /// <summary>Wakes the body.</summary>
    public void WakeUp() { if (body is not null) body.Awake = true; }

    /// <summary>Puts the body to sleep until something touches or wakes it.</summary>
    public void Sleep() { if (body is not null) body.Awake = false; }

    /// <summary>Pushes the body: a force over the next step, or an instant impulse. Frozen axes ignore it.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) force.X = 0;
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) force.Y = 0;
        if (body is null)
        {
            if (mode == ForceMode2D.Impulse && bodyType == RigidbodyType2D.Dynamic) velocity += force / mass;
            return;
        }
        if (body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force);
        else body.ApplyForce(force, body.WorldCenter);
    }

    /// <summary>Pushes the body at a world point, which may also turn it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body.ApplyLinearImpulse(force, position);
        else body.ApplyForce(force, position);
    }

    /// <summary>Turns the body: torque over the next step, or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (body is null || (constraints & RigidbodyConstraints2D.FreezeRotation) != 0) return;
        if (mode == ForceMode2D.Impulse) body.ApplyAngularImpulse(torque);
        else body.ApplyTorque(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next step, sweeping through what lies between
    /// (pushes dynamic bodies, reports contacts). Its velocity is left as it was.</summary>
    public void MovePosition(Vector2 position)
    {
        hasMove = true;
        moveTarget = position;
        if (body is not null) body.Awake = true;
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        hasMoveRotation = true;
        moveRadians = MathHelper.ToRadians(degrees);
        if (body is not null) body.Awake = true;
    }

    /// <summary>True when any collider of this body touched <paramref name="other"/> in the last step.</summary>
    public bool IsTouching(Collider2D other)
    {
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].IsTouching(other)) return true;
        return false;
    }

    /// <summary>True when any collider of this body touched a collider on the mask's layers in the last step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers)
    {
        for (int i = 0; i < colliders.Count; i++) if (colliders[i].IsTouchingLayers(layerMask)) return true;
        return false;
    }

    /// <summary>Velocity of the body's material at a world point (includes spin).</summary>
    public Vector2 GetPointVelocity(Vector2 point) => body?.GetLinearVelocityFromWorldPoint(point) ?? velocity;

    /// <summary>The colliders moving with this body.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        world?.Flush();
        results.AddRange(colliders);
        return colliders.Count;
    }

    internal static nkast.Aether.Physics2D.Dynamics.BodyType ToNative(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    /// <summary>Copies every setting onto a freshly made native body.</summary>
    internal void ConfigureNative(Body b)
    {
        b.Tag = this;
        b.BodyType = ToNative(bodyType);
        b.LinearDamping = drag;
        b.AngularDamping = angularDrag;
        b.IgnoreGravity = gravityScale != 1f;
        b.FixedRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        b.SleepingAllowed = sleepMode != RigidbodySleepMode2D.NeverSleep;
        // The library's own continuous solve is never used: the world sweeps continuous bodies itself.
        b.IsBullet = false;
        b.IgnoreCCD = true;
        b.Enabled = simulated;
        if (bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = velocity;
            b.AngularVelocity = MathHelper.ToRadians(angularVelocity);
        }
        b.Awake = sleepMode != RigidbodySleepMode2D.StartAsleep;
    }

    /// <summary>Keeps the body's settings when the native body goes away, so a re-enabled body resumes them.</summary>
    internal void KeepNativeState()
    {
        if (body is null) return;
        velocity = body.LinearVelocity;
        angularVelocity = MathHelper.ToDegrees(body.AngularVelocity);
    }

    /// <summary>Scales the colliders' densities so the body weighs <see cref="Mass"/> whatever their area.</summary>
    internal void ApplyMass()
    {
        massDirty = false;
        if (body is null || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        float current = body.Mass;
        if (body.FixtureList.Count == 0 || current <= 0) { body.Mass = mass; return; }
        if (MathF.Abs(current - mass) <= mass * 1e-5f) return;
        float k = mass / current;
        for (int i = 0; i < body.FixtureList.Count; i++) body.FixtureList[i].Shape.Density *= k;
        body.ResetMassData();
    }

    public override void OnEnable()
    {
        if (!Runtime.HasCurrent) return;
        world ??= PhysicsWorld2D.For(Runtime.Current);
        world?.AddBody(this);
    }

    public override void OnDisable() => world?.RemoveBody(this);
    public override void OnDestroy() => world?.RemoveBody(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        if (body is not null) { velocity = body.LinearVelocity; angularVelocity = MathHelper.ToDegrees(body.AngularVelocity); }
        body = null;
        world = null;
        listIndex = -1;
        colliders = new List<Collider2D>();
        syncedVersion = -1;
        hasMove = false;
        hasMoveRotation = false;
        massDirty = false;
    }
}
