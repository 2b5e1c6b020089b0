// Ray casts, line casts and sphere overlaps: nearest hit, all hits in order, layer masks, triggers in
// or out, rays starting inside a collider, one-sided triangle meshes, disabled and moved colliders.
using System.Numerics;
using Latchwork.Engine;
using Latchwork.Engine.Tests.Behavior.Physics;
using P = Latchwork.Engine.Physics;

namespace Latchwork.Engine.Tests.Api;

/// <summary>
/// Checks the static physics queries against small scenes whose hit distances can be worked out by
/// hand. Most tests in this class open an EngineLoop, build the row of boxes from Corridor and cast
/// along +z from the origin, so a box is met at its centre's z minus 0.1, half its depth. Later
/// tests change colliders between queries, with a Tick or SyncTransforms after moves, to show that
/// results follow the current scene. PhysicsRayShapeTests covers a turned capsule and compares
/// Raycast with RaycastAll among many random shapes.
/// </summary>
public class PhysicsQueryTests
{
    /// <summary>
    /// These are layer indices, not masks. A query needs them shifted, as in 1 &lt;&lt; Walls.
    /// </summary>
    const int Walls = 8, Glass = 9;

    /// <summary>Three walls along +z at z = 2, 4, 6 (the middle one glass), and a trigger at z = 3.</summary>
    static (SceneObject near, SceneObject glass, SceneObject far, SceneObject trigger) Corridor()
    {
        var near = PhysicsFixture.Box(new Vector3(0, 0, 2), new Vector3(2, 2, 0.2f), body: false, name: "Near");
        var glass = PhysicsFixture.Box(new Vector3(0, 0, 4), new Vector3(2, 2, 0.2f), body: false, name: "Glass");
        var far = PhysicsFixture.Box(new Vector3(0, 0, 6), new Vector3(2, 2, 0.2f), body: false, name: "Far");
        // The trigger's centre is at z = 1, in front of the near wall, so a ray from the origin
        // meets it at 0.9, before Near at 1.9.
        var trigger = PhysicsFixture.Box(new Vector3(0, 0, 1), new Vector3(2, 2, 0.2f), body: false, name: "Trigger");
        trigger.GetComponent<BoxCollider>().isTrigger = true;
        // The trigger is left on layer 0, so a mask of Walls or Glass leaves it out whatever the
        // trigger setting is.
        near.layer = Walls; far.layer = Walls; glass.layer = Glass;
        return (near, glass, far, trigger);
    }

    /// <summary>
    /// The UseGlobal row gives Near whichever way the global switch stands, because its mask
    /// already excludes the trigger. A mask of 0 accepts no layer, so nothing is hit.
    /// </summary>
    public static IEnumerable<object[]> RayCases() => new[]
    {
        // mask, triggers, expected first hit, expected distance
        new object[] { P.AllLayers, QueryTriggerInteraction.Collide, "Trigger", 0.9f },
        new object[] { P.AllLayers, QueryTriggerInteraction.Ignore, "Near", 1.9f },
        new object[] { 1 << Glass, QueryTriggerInteraction.Ignore, "Glass", 3.9f },
        new object[] { 1 << Walls, QueryTriggerInteraction.UseGlobal, "Near", 1.9f },
        new object[] { 0, QueryTriggerInteraction.Collide, null, 0f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_reports_the_nearest_accepted_collider(int mask, QueryTriggerInteraction triggers, string expected, float distance)
    {
        using var loop = new EngineLoop();
        Corridor();
        // The direction has length 3 on purpose: distances must still come back in world units,
        // 1.9 for Near and not a third of that.
        bool hit = P.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var info, 100f, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, info.gameObject.name);
        Assert.Equal(distance, info.distance, 3);
        Assert.Equal(new Vector3(0, 0, distance), info.point);
        // The normal points back towards the ray's origin, out of the face that was hit.
        Assert.Equal(-1f, info.normal.Z, 3);
        Assert.Same(info.collider.transform, info.transform);
    }

    [Fact]
    public void Raycast_stops_at_its_length_and_global_trigger_switch_applies()
    {
        using var loop = new EngineLoop();
        Corridor();
        // The nearest face is the trigger's at 0.9, out of reach for a ray of 0.5.
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 0.5f));
        // Queries that pass no trigger argument follow this static switch, so the next ray goes
        // through the trigger and reaches Near.
        P.queriesHitTriggers = false;
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 10f));
        Assert.Equal("Near", hit.gameObject.name);
    }

    [Fact]
    public void RaycastAll_returns_every_hit_nearest_first()
    {
        using var loop = new EngineLoop();
        Corridor();
        var all = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Trigger", "Near", "Glass", "Far" }, all.Select(h => h.gameObject.name));
        // Length and mask each remove one box: Far's face at 5.9 lies beyond 5, and Glass at 3.9
        // is within reach but on another layer.
        var walls = P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 5f, 1 << Walls);
        Assert.Equal(new[] { "Near" }, walls.Select(h => h.gameObject.name));
    }

    [Fact]
    public void Linecast_sees_what_lies_between_two_points()
    {
        using var loop = new EngineLoop();
        Corridor();
        // The mask skips Glass at 3.9. Far's face is at 5.9, and distance counts from the line's
        // start at z = 3, giving 2.9.
        Assert.True(P.Linecast(new Vector3(0, 0, 3), new Vector3(0, 0, 7), out var hit, 1 << Walls));
        Assert.Equal("Far", hit.gameObject.name);
        Assert.Equal(2.9f, hit.distance, 3);
        // Near ends at z = 2.1 and Glass begins at 3.9, so this stretch is empty.
        Assert.False(P.Linecast(new Vector3(0, 0, 2.5f), new Vector3(0, 0, 3.5f)));   // nothing between
        Assert.False(P.Linecast(Vector3.One, Vector3.One));                           // no length
        Assert.True(P.Linecast(new Vector3(0, 0, 7), new Vector3(0, 0, 3), 1 << Glass)); // either direction
    }

    [Fact]
    public void OverlapSphere_filters_by_layer_and_trigger()
    {
        using var loop = new EngineLoop();
        Corridor();
        // The centre lies midway between the trigger, which ends at 1.1, and Near, which begins at
        // 1.9. Both are 0.4 away, so a radius of 0.6 touches both and 0.2 neither. The comparison
        // below also fixes the order of the results.
        var around = new Vector3(0, 0, 1.5f);
        Assert.Equal(new[] { "Near", "Trigger" }, P.OverlapSphere(around, 0.6f).Select(c => c.name));
        Assert.Equal(new[] { "Near" }, P.OverlapSphere(around, 0.6f, P.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.name));
        Assert.Equal(new[] { "Trigger" }, P.OverlapSphere(around, 0.6f, 1 << 0).Select(c => c.name));
        Assert.Empty(P.OverlapSphere(around, 0.2f));
        Assert.True(P.CheckSphere(new Vector3(0, 0, 4), 0.01f, 1 << Glass)); // fully inside counts
    }

    [Fact]
    public void A_ray_from_inside_a_collider_ignores_it()
    {
        using var loop = new EngineLoop();
        PhysicsFixture.Floor();
        var player = new SceneObject("Player");
        player.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        player.AddComponent<PhysicsBody>().useGravity = false;
        // The ray starts inside the player's capsule and has to leave it without a hit, then meet
        // the floor's top at y = 0, 0.1 below.
        Assert.True(P.Raycast(new Vector3(0, 0.1f, 0), -Vector3.UnitY, out var hit, 1f));
        Assert.Equal("Floor", hit.gameObject.name);
        Assert.Equal(0.1f, hit.distance, 3);
        Assert.Equal(1f, hit.normal.Y, 3);
    }

    [Fact]
    public void Triangle_meshes_are_hit_from_the_front_only()
    {
        using var loop = new EngineLoop();
        var o = new SceneObject("Ground");
        o.AddComponent<MeshCollider>().shape = "plane";
        Assert.True(P.Raycast(new Vector3(1, 2, 1), -Vector3.UnitY, out var hit));
        Assert.Equal(2f, hit.distance, 3);
        // The same spot cast from below meets the back of the plane's triangles, which does not
        // count as a hit.
        Assert.False(P.Raycast(new Vector3(1, -2, 1), Vector3.UnitY));
    }

    [Fact]
    public void Disabled_deactivated_and_moved_colliders_are_seen_as_they_are_now()
    {
        using var loop = new EngineLoop();
        var (near, glass, _, _) = Corridor();
        near.GetComponent<BoxCollider>().enabled = false;
        // The tick lets the loop run a frame between changing the collider and asking again.
        loop.Tick(0.02f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Glass", hit.gameObject.name);

        glass.SetActive(false);
        near.GetComponent<BoxCollider>().enabled = true;
        // With its centre at z = 3, Near's face is at 2.9. Glass is inactive now and must be
        // missing from the full list below as well.
        near.transform.position = new Vector3(0, 0, 3);
        loop.Tick(0.02f);
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, P.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.gameObject.name);
        Assert.Equal(2.9f, hit.distance, 3);
        Assert.Equal(new[] { "Near", "Far" }, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.AllLayers, QueryTriggerInteraction.Ignore).Select(h => h.gameObject.name));
    }

    [Fact]
    public void Static_colliders_changed_between_two_rays_of_one_frame_are_seen_as_they_are_now()
    {
        using var loop = new EngineLoop();
        var (near, glass, far, _) = Corridor();
        // Casts the same ray each time and ignores triggers, so the trigger at z = 1 never hides
        // the change under test.
        bool First(out RaycastHit h) => P.Raycast(Vector3.Zero, Vector3.UnitZ, out h, 100f, P.AllLayers, QueryTriggerInteraction.Ignore);
        Assert.True(First(out var hit));
        Assert.Equal("Near", hit.gameObject.name);

        near.layer = 2; // "Ignore Raycast", not in the mask
        // The mask has every bit set except bit 2, so Near drops out by its new layer alone, with
        // no tick or sync in between.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 2), QueryTriggerInteraction.Ignore));
        Assert.Equal("Glass", hit.gameObject.name);
        near.layer = Walls;

        // DestroyImmediate takes effect at once, so the very next ray must already pass through to
        // Glass.
        EngineObject.DestroyImmediate(near.GetComponent<BoxCollider>());
        Assert.True(First(out hit));
        Assert.Equal("Glass", hit.gameObject.name);

        // Moved onto the ray from beside it, and a collider added: both found where they are now.
        var side = PhysicsFixture.Box(new Vector3(5, 0, 3), new Vector3(2, 2, 0.2f), body: false, name: "Side");
        // Side spans x = 4 to 6 here and misses the ray at x = 0, so Glass stays first until Side
        // is moved. Moves are followed by SyncTransforms before the next ray, as no tick runs in
        // this test.
        P.SyncTransforms();
        Assert.Equal("Glass", First(out hit) ? hit.gameObject.name : null);
        side.transform.position = new Vector3(0, 0, 3);
        P.SyncTransforms();
        Assert.True(First(out hit));
        Assert.Equal("Side", hit.gameObject.name);
        Assert.Equal(2.9f, hit.distance, 3);
        glass.transform.position = new Vector3(0, 0, 2.5f); // moved along the ray, now the nearest
        // The box's face is now at 2.4, but the sphere of radius 0.5 around z = 2.5 reaches
        // forward to 2.0, so the hit must name the sphere and not the box on the same object.
        glass.AddComponent<SphereCollider>().radius = 0.5f;  // a second collider on the same object
        P.SyncTransforms();
        Assert.True(First(out hit));
        Assert.IsType<SphereCollider>(hit.collider);
        Assert.Equal(2f, hit.distance, 3);

        // Near has already lost its collider, so this removes the last solid ones. The trigger is
        // still there but ignored.
        foreach (var o in new[] { glass, far, side }) o.SetActive(false);
        P.SyncTransforms();
        Assert.False(First(out _));
    }
}

/// <summary>
/// Tests ray hits on shapes that are curved, rotated or scaled, where the distance does not simply
/// follow from a box face.
/// </summary>
public class PhysicsRayShapeTests
{
    /// <summary>
    /// The capsule reaches x = 2, and its end sphere is centred at 2 - 0.5 = 1.5. At x = 1.8 the
    /// ray is 0.3 off that centre, so the surface is at sqrt(0.25 - 0.09) = 0.4 and the distance
    /// from y = 5 is 4.6.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, true, 4.5f)]   // on the straight part of a capsule lying along x
    [InlineData(1.8f, 0f, true, 4.6f)]   // on its rounded end
    [InlineData(2.2f, 0f, false, 0f)]    // past its end
    [InlineData(0f, 0.6f, false, 0f)]    // beside it
    public void Rays_meet_a_turned_capsule_where_its_surface_is(float x, float z, bool hits, float distance)
    {
        using var loop = new EngineLoop();
        var o = new SceneObject("Log");
        var cap = o.AddComponent<CapsuleCollider>();
        cap.direction = 0; cap.height = 4f; cap.radius = 0.5f;
        Assert.Equal(hits, Latchwork.Engine.Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, out var hit));
        if (hits) Assert.Equal(distance, hit.distance, 3);
    }

    /// <summary>Static colliders go through one search structure and body colliders through another (scanned when
    /// few, through the simulation's tree when many): every mix must give the nearest of all hits.</summary>
    [Theory]
    [InlineData(0)]     // all static
    [InlineData(3)]     // some bodies among static colliders
    [InlineData(1)]     // all bodies, more than are scanned directly
    public void First_hit_agrees_with_the_nearest_of_all_hits_in_a_cluttered_room(int everyNthHasBody)
    {
        using var loop = new EngineLoop();
        // The fixed seed gives the same room and rays on each run, so a failure can be repeated.
        var rng = new Random(3);
        for (int i = 0; i < 120; i++)
        {
            var o = new SceneObject("P" + i);
            // The test for > 0 also keeps the remainder from dividing by zero in the all-static
            // case. With 3, the bodies fall on exactly the indices that get boxes below.
            if (everyNthHasBody > 0 && i % everyNthHasBody == 0) o.AddComponent<PhysicsBody>().useGravity = false;
            o.transform.position = new Vector3(rng.NextSingle() * 10 - 5, rng.NextSingle() * 3, rng.NextSingle() * 10 - 5);
            o.transform.eulerAngles = new Vector3(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360);
            // Each axis is scaled on its own between 0.5 and 1.5, so the colliders are stretched
            // unevenly as well as turned.
            o.transform.localScale = new Vector3(0.5f + rng.NextSingle(), 0.5f + rng.NextSingle(), 0.5f + rng.NextSingle());
            switch (i % 3)
            {
                // The offset centres make rotation and scale move the shape too, which a collider
                // centred on its object would not show.
                case 0: o.AddComponent<BoxCollider>().center = new Vector3(0.2f, 0, 0); break;
                case 1: o.AddComponent<SphereCollider>().center = new Vector3(0, 0.3f, 0); break;
                default: var c = o.AddComponent<CapsuleCollider>(); c.direction = i % 2 == 0 ? 2 : 1; c.radius = 0.3f; break;
            }
        }
        int compared = 0;
        for (int i = 0; i < 500; i++)
        {
            var origin = new Vector3(rng.NextSingle() * 12 - 6, rng.NextSingle() * 3, rng.NextSingle() * 12 - 6);
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            bool hit = Latchwork.Engine.Physics.Raycast(origin, dir, out var first, 20f);
            // Both queries use the same origin, length and default filters, so RaycastAll serves
            // as the reference for Raycast.
            var all = Latchwork.Engine.Physics.RaycastAll(origin, dir, 20f);
            Assert.Equal(all.Length > 0, hit);
            if (!hit) continue;
            compared++;
            // Distance and normal are compared, not the collider, with a little room for rounding.
            // A dot product above 0.99 allows about 8 degrees between the normals.
            Assert.InRange(first.distance, all[0].distance - 1e-3f, all[0].distance + 1e-3f);
            Assert.True(Vector3.Dot(all[0].normal, first.normal) > 0.99f, $"normals {all[0].normal} / {first.normal}");
        }
        // Rays that miss skip the comparison, so this makes sure that enough of the 500 really hit
        // something.
        Assert.True(compared > 100);
    }
}
