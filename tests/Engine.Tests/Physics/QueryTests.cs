/*
 * Checks the static Physics2D queries (circle, box and point overlaps, and ray casts) against
 * small scenes whose answers can be worked out by hand. A test calls Host() first, builds
 * colliders with the kit's box helpers or the circle helper here, then queries and compares names,
 * counts or distances. Layer masks, the trigger and start-inside switches, and changes between
 * simulation steps are covered as well. The two switches are static on Physics2D, so they are
 * changed only after Host() and after the assertions that need the other setting.
 */
using Engine.Physics;
using Microsoft.Xna.Framework;
using static Engine.Tests.Physics.PhysicsTestKit;

namespace Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer indices, not masks: a query needs 1 &lt;&lt; Ground (256) or 1 &lt;&lt; Enemies (512),
    /// and the two are combined with |.
    /// </summary>
    private const int Ground = 8, Enemies = 9;

    /// <summary>
    /// Returns the object it was given, so a creation call can be wrapped in place and its result
    /// still used.
    /// </summary>
    private static GameObject OnLayer(GameObject go, int layer) { go.Layer = layer; return go; }

    /// <summary>
    /// Adds a collider but no rigidbody, and sets the position before the collider is attached.
    /// </summary>
    private static GameObject StaticCircle(string name, Vector2 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// Both shapes touch the query circle, so the mask alone decides the result. The box reaches x
    /// = 1, the circle's centre; the enemy's centre is 0.5 away, less than 0.3 + 0.5. The last row
    /// uses a layer that holds nothing.
    /// </summary>
    [Theory]
    [InlineData(1 << Ground, "ground")]
    [InlineData(1 << Enemies, "enemy")]
    [InlineData((1 << Ground) | (1 << Enemies), "enemy,ground")]
    [InlineData(1 << 3, "")]
    public void Circle_overlap_reports_only_colliders_on_the_mask(int mask, string expected)
    {
        Host();
        OnLayer(StaticBox("ground", new Vector2(0, 0), new Vector2(2, 2)), Ground);
        OnLayer(StaticCircle("enemy", new Vector2(1.5f, 0), 0.5f), Enemies);

        var results = new List<Collider2D>();
        int n = Physics2D.OverlapCircleAll(new Vector2(1, 0), 0.3f, results, mask);

        // Names are sorted because the order in which overlaps are reported is not part of what is
        // tested.
        Assert.Equal(expected, string.Join(",", results.Select(r => r.Name).OrderBy(s => s)));
        Assert.Equal(results.Count, n);
    }

    /// <summary>
    /// The box reaches 1 on both axes, so the corner is at (1, 1). From (1.35, 1.35) it is 0.35 ×
    /// √2 ≈ 0.495 away, beyond the radius 0.45; from (1.25, 1.25) it is about 0.354, within it. The
    /// last two rows measure from the flat top: gaps of 0.4 against 0.5, and 0.6 against 0.55.
    /// </summary>
    [Theory]
    // Circle near the box's corner: inside the box's bounding box test area, outside the shape.
    [InlineData(1.35f, 1.35f, 0.45f, false)]
    [InlineData(1.25f, 1.25f, 0.45f, true)]
    [InlineData(0f, 1.4f, 0.5f, true)]
    [InlineData(0f, 1.6f, 0.55f, false)]
    public void Circle_overlap_tests_the_exact_shape_after_the_broad_phase(float x, float y, float radius, bool hits)
    {
        Host();
        StaticBox("box", Vector2.Zero, new Vector2(2, 2));
        Assert.Equal(hits, Physics2D.OverlapCircle(new Vector2(x, y), radius) is not null);
    }

    /// <summary>
    /// The angle is in degrees, counter-clockwise with y up. The ball's centre is about 1.7 from
    /// the origin, inside the bar's half length of 2, so it is hit at 45°. At 0° the bar reaches
    /// only y = 0.1 while the ball starts at y = 0.9.
    /// </summary>
    [Theory]
    // A 4 × 0.2 bar through the origin and a ball off along the diagonal. At -45° the bar's bounding box covers the
    // ball although the bar points away from it.
    [InlineData(45f, true)]
    [InlineData(-45f, false)]
    [InlineData(0f, false)]
    public void Box_overlap_respects_the_box_angle(float barAngle, bool hits)
    {
        Host();
        StaticCircle("ball", new Vector2(1.2f, 1.2f), 0.3f);
        Assert.Equal(hits, Physics2D.OverlapBox(Vector2.Zero, new Vector2(4, 0.2f), barAngle) is not null);
    }

    [Fact]
    public void Point_overlap_is_exact_for_circles_and_respects_triggers_setting()
    {
        Host();
        StaticCircle("ball", Vector2.Zero, 1f);
        StaticBox("zone", new Vector2(5, 0), new Vector2(2, 2), trigger: true);

        // The distance from the centre is about 0.85 here and about 1.13 for the next point,
        // either side of the radius 1.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.6f, 0.6f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.8f, 0.8f))); // inside the bounding box, outside the circle
        Assert.Equal("zone", Physics2D.OverlapPoint(new Vector2(5, 0))?.Name);

        // The same point found the zone just above, so only the switch can explain the misses that
        // follow, in the single query and the list query alike.
        Physics2D.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 0)));
        Assert.Equal(0, Physics2D.OverlapPointAll(new Vector2(5, 0), new List<Collider2D>()));
    }

    [Fact]
    public void Non_allocating_overlap_fills_at_most_the_array_and_reports_each_collider_once()
    {
        Host();
        // The boxes sit at x = 0 to 2, half a unit apart, so the radius 10 circle covers them all
        // and the capsule too: 5 + 1 = 6 colliders.
        for (int i = 0; i < 5; i++) StaticBox("b" + i, new Vector2(i * 0.5f, 0), new Vector2(1, 1));
        var capsule = new GameObject("capsule");
        capsule.AddComponent<CapsuleCollider2D>().Size = new Vector2(1, 3); // three shapes, one collider

        var three = new Collider2D[3];
        // The return value is the number of slots written, capped by the array length, not the
        // number of colliders in range.
        Assert.Equal(3, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 10f, three));
        Assert.Equal(3, three.Distinct().Count());

        var all = new Collider2D[10];
        Assert.Equal(6, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 10f, all));
        // Only the first six slots are compared; the four left over hold null, which Distinct
        // would count as one more value.
        Assert.Equal(6, all.Take(6).Distinct().Count());
    }

    [Fact]
    public void Ray_cast_returns_the_first_hit_with_distance_point_normal_and_fraction()
    {
        Host();
        OnLayer(StaticBox("near", new Vector2(5, 0), new Vector2(1, 1)), Enemies);
        OnLayer(StaticBox("far", new Vector2(10, 0), new Vector2(1, 1)), Ground);

        // The direction has length 2 on purpose: distance must come out in world units, not in
        // multiples of the vector. The near box's face is at 5 - 0.5 = 4.5, and the fraction is
        // that over the maximum length, 4.5 / 20 = 0.225.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0), 20f);
        Assert.True(hit);
        Assert.Equal("near", hit.Collider!.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(4.5f / 20f, hit.Fraction, 4);
        Assert.Equal(new Vector2(4.5f, 0), hit.Point);
        Assert.Equal(-Vector2.UnitX, hit.Normal);

        // The mask lets the ray pass through the nearer box and stop at the far one's face, 10 -
        // 0.5 = 9.5.
        var masked = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f, 1 << Ground);
        Assert.Equal("far", masked.Collider!.Name);
        Assert.Equal(9.5f, masked.Distance, 3);

        // A length of 4 ends short of the face at 4.5. A miss converts to false and carries a null
        // Collider, which callers must check before using it.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 20f));
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitY).Collider);

        var all = new List<RaycastHit2D>();
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, all, 20f));
        // The list is compared in order, so hits must come nearest first.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_hits_it_at_zero_unless_switched_off()
    {
        Host();
        StaticBox("inside", Vector2.Zero, new Vector2(2, 2));
        StaticBox("beyond", new Vector2(5, 0), new Vector2(1, 1));

        // The origin is the centre of the first box, so the hit is reported at distance 0 rather
        // than at the wall the ray would leave by.
        var hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f);
        Assert.Equal("inside", hit.Collider!.Name);
        Assert.Equal(0f, hit.Distance);

        // With the switch off the surrounding box is passed over altogether, and the ray goes on
        // to the next one.
        Physics2D.QueriesStartInColliders = false;
        Assert.Equal("beyond", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 20f).Collider!.Name);
    }

    [Fact]
    public void Queries_see_bodies_where_the_last_step_left_them_and_colliders_added_this_frame()
    {
        var host = Host();
        // Without gravity the box keeps y = 10, so later positions depend on the velocity alone.
        var box = DynamicBox("box", new Vector2(0, 10), new Vector2(1, 1), gravityScale: 0);
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(0, 10))?.Name); // before any step

        box.Velocity = new Vector2(10, 0);
        // Ten steps at 10 units per second cover 2 units, which means 0.02 seconds a step.
        host.Step(10); // 2 units
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 10)));
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(2, 10))?.Name);

        // No step follows, so disabling the collider must take effect on the very next query.
        box.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 10)));
    }

    /// <summary>Queries on layers where nothing moves walk the level's shapes alone; they still see a level shape
    /// moved by code, mirrored into place, rebuilt, or gone, and a body that comes onto such a layer makes the
    /// query see bodies again.</summary>
    [Fact]
    public void Queries_on_level_only_layers_see_the_level_as_it_is_now_and_bodies_as_soon_as_one_comes_onto_the_layer()
    {
        var host = Host();
        const int mask = 1 << Ground;
        // The wall spans x 4.5 to 5.5 and y -2 to 2, so a ray along the x axis with length 10
        // meets it.
        var wall = OnLayer(StaticBox("wall", new Vector2(5, 0), new Vector2(1, 4)), Ground);
        host.Step();
        Assert.Equal("wall", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask).Collider?.Name);

        // Moved by code: found where it is, not where it was.
        wall.Transform.Position = new Vector2(-5, 0);
        host.Step();
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask).Collider);
        Assert.Equal("wall", Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 10, mask).Collider?.Name);
        Assert.NotNull(Physics2D.OverlapCircle(new Vector2(-5, 1), 0.2f, mask));

        // A body on the layer: the same queries find it too.
        var crate = DynamicBox("crate", new Vector2(3, 0), Vector2.One, gravityScale: 0);
        // The crate is not on the Ground layer yet, so the masked ray must still miss it; changing
        // the layer below is what brings it in.
        host.Step();
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask).Collider);
        crate.GameObject.Layer = Ground;
        host.Step();
        Assert.Equal("crate", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask).Collider?.Name);
        Assert.Equal("crate", Physics2D.OverlapCircle(new Vector2(3, 0), 0.2f, mask)?.Name);

        // Gone: the crate and the wall leave no trace behind.
        EngineObject.Destroy(crate.GameObject);
        EngineObject.Destroy(wall);
        host.Step();
        Assert.Null(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 10, mask).Collider);
        Assert.Null(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX, 10, mask).Collider);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-5, 1), 0.2f, mask));
    }
}
