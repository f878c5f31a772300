/*
 * Answers point, circle and box overlaps and ray casts against the physics world. A query first
 * copies its settings into the q or r fields, then walks a tree of bounding boxes whose callbacks
 * read those fields, test the exact shape and record hits. A callback's return value steers the
 * walk: overlaps return whether to go on, rays return how much of the ray is still of interest.
 * Both kinds share the filter in Passes and report a collider once even when several of its
 * fixtures are hit. Because the state lives in fields, one query must finish before the next
 * begins.
 */
using Microsoft.Xna.Framework;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Must keep the same order as QueryKindPublic, since Overlap casts one to the other by value.
    /// </summary>
    private enum QueryKind : byte { Point, Circle, Box }

    /// <summary>
    /// Caps the cast so that an infinite distance still gives a finite end point.
    /// </summary>
    private const float LongestRay = 100000f;

    /// <summary>
    /// Both delegates are created once in the constructor, so running a query allocates none.
    /// </summary>
    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly BroadPhaseRayCastCallback broadRayCallback;

    // State of the query being run (queries never nest: the callbacks run no game code).
    private QueryKind qKind;
    private Vector2 qCenter, qHalf;
    private float qRadius, qCos = 1, qSin;
    private int qMask;
    private bool qTriggers;
    private List<Collider2D>? qList;
    private Collider2D[]? qArray;
    private int qCount;
    private bool qFirstOnly;
    private Collider2D? qFirst;

    private bool rAll, rInsideTest;
    private Vector2 rOrigin, rInsideNormal;
    private Collider2D? rBest;
    private Vector2 rPoint, rNormal;
    private float rFraction;
    private List<RaycastHit2D>? rList;
    /// <summary>
    /// The clamped cast distance, which RayHit multiplies by a fraction to get a hit's distance.
    /// </summary>
    private float rLength;

    /// <summary>Runs an overlap query; fills <paramref name="list"/> or <paramref name="array"/>, or finds the first hit.</summary>
    internal int Overlap(QueryKindPublic kind, Vector2 center, Vector2 size, float radius, float degrees, int layerMask,
        List<Collider2D>? list, Collider2D[]? array, out Collider2D? first)
    {
        // Builds pending colliders first so the query meets their current shapes. A transform that
        // was merely moved waits for Step or SyncTransforms.
        Flush();
        list?.Clear();
        qKind = (QueryKind)kind;
        qCenter = center;
        qRadius = MathF.Abs(radius);
        // Size is the full width and height, and its sign is dropped: (4, -2) gives half extents
        // (2, 1).
        qHalf = new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f;
        float r = MathHelper.ToRadians(degrees);
        qCos = MathF.Cos(r);
        qSin = MathF.Sin(r);
        qMask = layerMask;
        qTriggers = QueriesHitTriggers;
        qList = list;
        qArray = array;
        qCount = 0;
        // With nowhere to store results, the query stops at the first hit found, which need not be
        // the nearest.
        qFirstOnly = list is null && array is null;
        qFirst = null;

        AABB aabb;
        switch (qKind)
        {
            case QueryKind.Point:
                aabb = new AABB(center - new Vector2(1e-4f), center + new Vector2(1e-4f));
                break;
            case QueryKind.Circle:
                aabb = new AABB(center - new Vector2(qRadius), center + new Vector2(qRadius));
                break;
            default:
                // Half extents of the upright box enclosing the turned one: half size (2, 1) at 90
                // degrees gives (1, 2). This only picks candidates; BoxOverlaps then tests the
                // turned box itself.
                var ext = new Vector2(MathF.Abs(qCos) * qHalf.X + MathF.Abs(qSin) * qHalf.Y, MathF.Abs(qSin) * qHalf.X + MathF.Abs(qCos) * qHalf.Y);
                aabb = new AABB(center - ext, center + ext);
                break;
        }
        if (OnlyLevelOn(layerMask)) levelTree.Query(levelQueryCallback, ref aabb);
        else world.QueryAABB(queryCallback, ref aabb);

        first = qFirst;
        int count = qFirstOnly ? (qFirst is null ? 0 : 1) : qCount;
        // Dropping the references keeps the world from holding the caller's list, array or
        // collider after the query.
        qList = null;
        qArray = null;
        qFirst = null;
        return count;
    }

    private bool Passes(Fixture f, out Collider2D c)
    {
        c = (f.Tag as Collider2D)!;
        if (c is null) return false;
        if (c.IsTrigger && !qTriggers) return false;
        int layer = c.GameObject.Layer;
        // The range check must come first: C# takes shift counts modulo 32, so layer 32 would
        // otherwise pass as layer 0.
        return (uint)layer < 32 && (qMask & (1 << layer)) != 0;
    }

    private bool QueryFixture(Fixture f)
    {
        if (!Passes(f, out var c)) return true;
        if (qFirstOnly && qFirst is not null) return false;
        // Checked before the shape test, so further fixtures of a collider already reported cost
        // no geometry work.
        if (!qFirstOnly && Contains(c)) return true;

        f.Body.GetTransform(out var xf);
        bool hit = qKind switch
        {
            QueryKind.Point => f.TestPoint(ref qCenter),
            QueryKind.Circle => ShapeMath.CircleOverlaps(f.Shape, ref xf, qCenter, qRadius),
            _ => ShapeMath.BoxOverlaps(f.Shape, ref xf, qCenter, qHalf, qCos, qSin),
        };
        if (!hit) return true;

        if (qFirstOnly) { qFirst = c; return false; }
        if (qList is not null) { qList.Add(c); qCount++; return true; }
        // Returns false once the last slot is filled, ending the walk early. An empty array falls
        // through to the final return and gets nothing.
        if (qArray is not null && qCount < qArray.Length) { qArray[qCount++] = c; return qCount < qArray.Length; }
        return false;
    }

    private bool Contains(Collider2D c)
    {
        if (qList is not null)
        {
            for (int i = 0; i < qList.Count; i++) if (ReferenceEquals(qList[i], c)) return true;
            return false;
        }
        // Scans only up to qCount, because later slots may still hold the caller's old entries.
        if (qArray is not null)
            for (int i = 0; i < qCount; i++) if (ReferenceEquals(qArray[i], c)) return true;
        return false;
    }

    /// <summary>Casts a ray; returns the first hit, or fills <paramref name="all"/> with every hit by distance.</summary>
    internal RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D>? all)
    {
        Flush();
        all?.Clear();
        // The list is already cleared here, so an unusable direction leaves it empty. NaN needs
        // its own test because comparing it with a number is false.
        if (direction.LengthSquared() < 1e-12f || float.IsNaN(direction.X) || float.IsNaN(direction.Y)) return default;
        direction.Normalize();
        if (float.IsNaN(distance) || distance < 0) distance = 0;
        if (distance > LongestRay) distance = LongestRay;

        if (distance <= 0)
        {
            // A ray of no length only meets what it starts in.
            if (!QueriesStartInColliders) return default;
            if (all is null)
            {
                Overlap(QueryKindPublic.Point, origin, Vector2.Zero, 0, 0, layerMask, null, null, out var inside);
                return inside is null ? default : new RaycastHit2D(inside, origin, -direction, 0f, 0f);
            }
            // Overlap fills a list of colliders while the caller wants hits, so a reused list sits
            // in between.
            var scratch = insideScratch;
            Overlap(QueryKindPublic.Point, origin, Vector2.Zero, 0, 0, layerMask, scratch, null, out _);
            for (int i = 0; i < scratch.Count; i++) all.Add(new RaycastHit2D(scratch[i], origin, -direction, 0f, 0f));
            scratch.Clear();
            return all.Count > 0 ? all[0] : default;
        }

        // One walk of the broad phase along the ray: fixtures are filtered by layer before any shape test, and a
        // ray that starts inside a collider meets it at once (fraction 0), found in the same walk.
        rAll = all is not null;
        rList = all;
        rBest = null;
        rFraction = 1f;
        rLength = distance;
        rOrigin = origin;
        rInsideNormal = -direction;
        rInsideTest = QueriesStartInColliders;
        // Passes reads these two, so a ray must set them or it would filter by the previous
        // overlap's settings.
        qMask = layerMask;
        qTriggers = QueriesHitTriggers;
        // Direction has unit length here, so a fraction times the distance is a true world
        // distance.
        var input = new RayCastInput { Point1 = origin, Point2 = origin + direction * distance, MaxFraction = 1f };
        if (OnlyLevelOn(layerMask)) levelTree.RayCast(levelRayCallback, ref input);
        else world.ContactManager.BroadPhase.RayCast(broadRayCallback, ref input);
        rList = null;

        if (all is not null)
        {
            // Insertion sort: short lists, no allocation.
            for (int i = 1; i < all.Count; i++)
            {
                var h = all[i];
                int j = i - 1;
                // The strict comparison leaves hits at equal distance in the order they were
                // found.
                while (j >= 0 && all[j].Distance > h.Distance) { all[j + 1] = all[j]; j--; }
                all[j + 1] = h;
            }
            return all.Count > 0 ? all[0] : default;
        }
        var best = rBest;
        rBest = null;
        return best is null ? default : new RaycastHit2D(best, rPoint, rNormal, rFraction * distance, rFraction);
    }

    private readonly List<Collider2D> insideScratch = new();

    private float BroadPhaseRay(ref RayCastInput input, int proxyId)
    {
        var proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        return RayFixture(proxy.Fixture, proxy.ChildIndex, ref input);
    }

    private float RayFixture(Fixture f, int child, ref RayCastInput input)
    {
        // Returning the current maximum leaves the ray as it was, as though this fixture were not
        // there.
        if (!Passes(f, out var c)) return input.MaxFraction;
        if (rInsideTest && f.TestPoint(ref rOrigin)) return RayHit(c, rOrigin, rInsideNormal, 0f, input.MaxFraction);
        if (!f.RayCast(out var output, ref input, child)) return input.MaxFraction;
        float fraction = output.Fraction;
        return RayHit(c, (1f - fraction) * input.Point1 + fraction * input.Point2, output.Normal, fraction, input.MaxFraction);
    }

    // Records a hit; the return value is the broad phase's new ray length (all hits: keep the whole ray).
    private float RayHit(Collider2D c, Vector2 point, Vector2 normal, float fraction, float maxFraction)
    {
        if (rAll)
        {
            var list = rList!;
            for (int i = 0; i < list.Count; i++)
            {
                if (!ReferenceEquals(list[i].Collider, c)) continue;
                // Keeps the collider's nearest fixture: with a ray of length 10, a hit at 0.4
                // replaces one at 0.6, and the distance drops from 6 to 4.
                if (list[i].Fraction > fraction) list[i] = new RaycastHit2D(c, point, normal, fraction * rLength, fraction);
                return maxFraction;
            }
            list.Add(new RaycastHit2D(c, point, normal, fraction * rLength, fraction));
            return maxFraction;
        }
        // The null test lets a hit at exactly fraction 1, the ray's very end, count as the first
        // one.
        if (fraction < rFraction || rBest is null)
        {
            rBest = c;
            rPoint = point;
            rNormal = normal;
            rFraction = fraction;
        }
        // Shortens the ray to this hit, so the walk can skip whatever lies beyond it; fraction 0
        // ends the walk.
        return fraction;
    }
}

/// <summary>Query shapes (internal plumbing between <see cref="Physics2D"/> and the world).</summary>
internal enum QueryKindPublic : byte { Point, Circle, Box }
