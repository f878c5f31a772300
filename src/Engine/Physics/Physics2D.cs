using Microsoft.Xna.Framework;

namespace Engine.Physics;

/// <summary>
/// Static access to the current runtime's physics world: gravity, the collision matrix, switching contacts off,
/// and queries (overlaps and ray casts) filtered by layer mask. Queries test exact shapes, not just boxes.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;
    /// <summary>The "Ignore Raycast" layer's bit.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>Every layer but "Ignore Raycast": the default mask of queries.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>The current runtime's physics world (created on first use if the runtime has none).</summary>
    public static PhysicsWorld2D World
    {
        get
        {
            var rt = Runtime.Current;
            var w = PhysicsWorld2D.For(rt);
            if (w is not null) return w;
            Log.Warning("Physics used on a runtime without a physics world; creating one");
            return PhysicsWorld2D.Install(rt);
        }
    }

    /// <summary>World gravity (default (0, -9.81)).</summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Whether queries report triggers (default true).</summary>
    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    /// <summary>Whether a ray cast starting inside a collider reports it at distance 0 (default true).</summary>
    public static bool QueriesStartInColliders { get => World.QueriesStartInColliders; set => World.QueriesStartInColliders = value; }

    /// <summary>Turns contacts between two colliders off, or back on with <paramref name="ignore"/> false.</summary>
    public static void IgnoreCollision(Collider2D a, Collider2D b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>True when contacts between the two colliders are off.</summary>
    public static bool GetIgnoreCollision(Collider2D a, Collider2D b) => World.GetIgnoreCollision(a, b);

    /// <summary>Turns contacts between two layers off (or back on) in the collision matrix.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>True when the collision matrix keeps the two layers apart.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !World.LayersCollide(layerA, layerB);

    /// <summary>Pushes transforms moved by code into the physics world now (queries otherwise see them after the next step).</summary>
    public static void SyncTransforms() => World.SyncTransforms();

    // --- ray casts ------------------------------------------------------------------------------------------

    /// <summary>The first collider along a ray, or a false hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
        => World.Raycast(origin, direction, distance, layerMask, null);

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        World.Raycast(origin, direction, distance, layerMask, results);
        return results.Count;
    }

    /// <summary>Every collider along a ray, nearest first (allocates; prefer the list form in per-frame code).</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<RaycastHit2D>();
        World.Raycast(origin, direction, distance, layerMask, list);
        return list.ToArray();
    }

    // --- point --------------------------------------------------------------------------------------------

    /// <summary>A collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        World.Overlap(QueryKindPublic.Point, point, Vector2.Zero, 0, 0, layerMask, null, null, out var first);
        return first;
    }

    /// <summary>Every collider containing the point (allocates).</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        OverlapPointAll(point, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider containing the point, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
        => World.Overlap(QueryKindPublic.Point, point, Vector2.Zero, 0, 0, layerMask, results, null, out _);

    /// <summary>Colliders containing the point, into a caller's array (no allocation); returns how many were written.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => World.Overlap(QueryKindPublic.Point, point, Vector2.Zero, 0, 0, layerMask, null, results, out _);

    // --- circle -------------------------------------------------------------------------------------------

    /// <summary>A collider overlapping the circle, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        World.Overlap(QueryKindPublic.Circle, center, Vector2.Zero, radius, 0, layerMask, null, null, out var first);
        return first;
    }

    /// <summary>Every collider overlapping the circle (allocates).</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircleAll(center, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider overlapping the circle, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
        => World.Overlap(QueryKindPublic.Circle, center, Vector2.Zero, radius, 0, layerMask, results, null, out _);

    /// <summary>Colliders overlapping the circle, into a caller's array (no allocation); returns how many were written.</summary>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => World.Overlap(QueryKindPublic.Circle, center, Vector2.Zero, radius, 0, layerMask, null, results, out _);

    // --- box ----------------------------------------------------------------------------------------------

    /// <summary>A collider overlapping the box (centre, full size, turned by <paramref name="angle"/> degrees), or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle = 0f, int layerMask = DefaultRaycastLayers)
    {
        World.Overlap(QueryKindPublic.Box, center, size, 0, angle, layerMask, null, null, out var first);
        return first;
    }

    /// <summary>Every collider overlapping the box (allocates).</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 center, Vector2 size, float angle = 0f, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        OverlapBoxAll(center, size, angle, list, layerMask);
        return list.ToArray();
    }

    /// <summary>Every collider overlapping the box, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapBoxAll(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = DefaultRaycastLayers)
        => World.Overlap(QueryKindPublic.Box, center, size, 0, angle, layerMask, results, null, out _);

    /// <summary>Colliders overlapping the box, into a caller's array (no allocation); returns how many were written.</summary>
    public static int OverlapBoxNonAlloc(Vector2 center, Vector2 size, float angle, Collider2D[] results, int layerMask = DefaultRaycastLayers)
        => World.Overlap(QueryKindPublic.Box, center, size, 0, angle, layerMask, null, results, out _);
}
