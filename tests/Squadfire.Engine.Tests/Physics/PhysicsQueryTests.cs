/*
 * Checks rays, sphere casts, overlap tests and collider bounds against distances worked out from
 * the shapes. Most ray tests share ThreeInARow, which sets three colliders along +Z and lets a
 * test change the middle one's layer or trigger flag; the rest build their own scene. Most tests
 * query straight after loading, without running a frame, so colliders have to be known to the
 * physics world by then, and later changes to transforms or Enabled have to show up in the next
 * query.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>A box at z = 5, a sphere at z = 10 and an upright capsule at z = 15, each half a metre deep toward the ray.</summary>
    private static GameEngine ThreeInARow(int middleLayer = 0, bool middleTrigger = false) => PhysicsFixture.Scene(_ =>
    {
        PhysicsFixture.Box(new Vector3(0, 0, 5), Vector3.One, "Near");
        var sphere = new GameObject("Middle") { Layer = middleLayer };
        sphere.Transform.Position = new Vector3(0, 0, 10);
        var s = sphere.AddComponent<SphereCollider>();
        s.Radius = 0.5f;
        s.IsTrigger = middleTrigger;
        var capsule = new GameObject("Far");
        capsule.Transform.Position = new Vector3(0, 0, 15);
        capsule.AddComponent<CapsuleCollider>().Radius = 0.5f;
    });

    [Fact]
    public void RaycastAll_reports_every_collider_on_the_ray_with_its_distance()
    {
        var engine = ThreeInARow();

        var hits = engine.Physics().RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f);

        // Looking hits up by name avoids relying on their order, and ToDictionary throws if the
        // same collider is reported twice.
        var byName = hits.ToDictionary(h => h.GameObject.Name);
        Assert.Equal(3, hits.Length);
        Assert.Equal(4.5f, byName["Near"].Distance, 0.01f);
        Assert.Equal(9.5f, byName["Middle"].Distance, 0.01f);
        Assert.Equal(14.5f, byName["Far"].Distance, 0.01f);
        foreach (var h in hits)
        {
            // The ray starts at the origin and runs along +Z, so the distance and the hit point's
            // Z are the same number. The normals point back at the ray.
            Assert.Equal(h.Distance, h.Point.Z, 0.01f);
            Assert.Equal(-1f, h.Normal.Z, 0.01f);
        }
    }

    [Fact]
    public void Raycast_reports_the_nearest_hit_and_respects_the_distance_limit()
    {
        var engine = ThreeInARow();
        var physics = engine.Physics();

        Assert.True(physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.GameObject.Name);
        // The near face is at z = 4.5 and the ray starts at -3, so the distance is 7.5.
        Assert.Equal(7.5f, hit.Distance, 0.01f);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);

        // A limit of 7 stops half a metre short of the first face. From the same start the three
        // faces lie at 7.5, 12.5 and 17.5, so the limit of 13 below takes in two of them.
        Assert.False(physics.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out _, 7f));
        Assert.Equal(2, physics.RaycastAll(new Vector3(0, 0, -3), Vector3.UnitZ, 13f).Length);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_report_it()
    {
        var engine = ThreeInARow();

        // The start is the centre of the near box, so the first thing reported must be the sphere
        // behind it.
        Assert.True(engine.Physics().Raycast(new Vector3(0, 0, 5), Vector3.UnitZ, out var hit));

        Assert.Equal("Middle", hit.GameObject.Name);
    }

    [Theory]
    [InlineData(LayerMask.DefaultRaycastLayers, "Near,Middle,Far")]
    [InlineData(~(1 << Layers.Enemy), "Near,Far")]
    [InlineData(1 << Layers.Enemy, "Middle")]
    [InlineData(0, "")]
    public void Layer_masks_choose_which_layers_a_ray_sees(int mask, string expected)
    {
        // Only the middle sphere is moved to the Enemy layer, so each mask shows whether that one
        // bit is let through: all but Enemy drops it, Enemy alone leaves just it, and a mask of 0
        // sees nothing.
        var engine = ThreeInARow(middleLayer: Layers.Enemy);

        // RaycastAll is not relied on to sort its hits, so they are put in order of distance
        // before the names are joined.
        var names = engine.Physics().RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, mask)
            .OrderBy(h => h.Distance).Select(h => h.GameObject.Name);

        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void The_ignore_raycast_layer_is_skipped_unless_asked_for()
    {
        var engine = ThreeInARow(middleLayer: Layers.IgnoreRaycast);
        var physics = engine.Physics();

        // With no mask given the sphere is left out; passing LayerMask.Everything brings it back.
        Assert.Equal(2, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f).Length);
        Assert.Equal(3, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything).Length);
    }

    /// <summary>
    /// Two of the three colliders are solid, so 2 means the trigger was skipped and 3 that it was
    /// reported. UseGlobal follows the world's QueriesHitTriggers, while Ignore and Collide are
    /// each paired with the opposite global setting to show that they override it.
    /// </summary>
    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, 3)]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, 2)]
    [InlineData(QueryTriggerInteraction.Ignore, true, 2)]
    [InlineData(QueryTriggerInteraction.Collide, false, 3)]
    public void Triggers_are_reported_as_asked(QueryTriggerInteraction triggers, bool globalHitsTriggers, int expected)
    {
        var engine = ThreeInARow(middleTrigger: true);
        var physics = engine.Physics();
        physics.QueriesHitTriggers = globalHitsTriggers;

        Assert.Equal(expected, physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.Everything, triggers).Length);
    }

    [Fact]
    public void Layer_names_make_masks_and_can_be_renamed()
    {
        // Names are turned into bits and combined, here bits 20 and 11. A name that no layer has
        // adds no bit, so it gives 0 and not an error.
        Assert.Equal((1 << 20) | (1 << 11), LayerMask.GetMask("Player", "Ground"));
        Assert.Equal(0, LayerMask.GetMask("No Such Layer"));
        Assert.Equal(9, LayerMask.NameToLayer("Enemy"));

        // Layer names are shared by the whole process, so the finally block resets this one even
        // when a check fails, and other tests do not see it.
        Layers.SetName(27, "Test Props");
        try
        {
            Assert.Equal(1 << 27, LayerMask.GetMask("Test Props"));
            Assert.Equal("Test Props", Layers.LayerToName(27));
        }
        finally
        {
            Layers.SetName(27, "");
        }
    }

    [Fact]
    public void Sphere_cast_finds_what_a_thin_ray_misses_and_skips_what_it_starts_in()
    {
        var engine = PhysicsFixture.Scene(_ =>
        {
            // The post covers x from 0.4 to 0.8. A ray along x = 0 passes it by 0.4 m, but a
            // sphere of radius 0.5 m touches it.
            PhysicsFixture.Box(new Vector3(0.6f, 0, 5), new Vector3(0.4f, 1, 1), "Post");
            PhysicsFixture.Box(Vector3.Zero, new Vector3(2, 2, 0.2f), "AroundStart");
        });
        var physics = engine.Physics();

        // Starts at z = 1, already past the thin box around the origin, so a miss here is about
        // the post alone.
        Assert.False(physics.Raycast(new Vector3(0, 0, 1), Vector3.UnitZ, out _, 10f));
        Assert.True(physics.SphereCast(new Vector3(0, 0, 0), 0.5f, Vector3.UnitZ, out var hit, 10f));

        Assert.Equal("Post", hit.GameObject.Name);
        // The sphere meets the post's near edge (x = 0.4, z = 4.5) when its centre is sqrt(0.5² - 0.4²) = 0.3 short of it.
        Assert.Equal(4.2f, hit.Distance, 0.02f);
        // From the edge to the sphere's centre is (-0.4, 0, -0.3), which scaled to length 1 gives
        // a Z of -0.6.
        Assert.True(hit.Normal.Z < -0.5f);
    }

    [Fact]
    public void Overlap_sphere_lists_touching_colliders_once_each()
    {
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Box(new Vector3(1, 0, 0), Vector3.One, "Touching");
            PhysicsFixture.Box(new Vector3(3, 0, 0), Vector3.One, "Away");
            PhysicsFixture.Box(new Vector3(-1, 0, 0), Vector3.One, "Enemy", layer: Layers.Enemy);
        });
        var physics = engine.Physics();

        // The boxes at x = 1 and x = -1 have faces 0.5 m from the origin, within the 0.8 m radius,
        // while the far box begins at 2.5 m. The names are sorted because the order of the result
        // is not part of the check.
        var names = physics.OverlapSphere(Vector3.Zero, 0.8f).Select(c => c.Name).OrderBy(n => n).ToArray();

        Assert.Equal(new[] { "Enemy", "Touching" }, names);
        Assert.Equal(new[] { "Touching" }, physics.OverlapSphere(Vector3.Zero, 0.8f, ~(1 << Layers.Enemy)).Select(c => c.Name));
        // The point x = 2 lies in the gap between boxes ending at 1.5 and starting at 2.5, so a
        // radius must exceed 0.5 to touch either.
        Assert.True(physics.CheckSphere(new Vector3(2, 0, 0), 0.6f));
        Assert.False(physics.CheckSphere(new Vector3(2, 0, 0), 0.4f));
    }

    [Fact]
    public void Static_colliders_follow_a_moved_parent_in_the_same_frame()
    {
        GameObject parent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            parent = new GameObject("Door Frame");
            var child = PhysicsFixture.Box(new Vector3(0, 0, 5), Vector3.One, "Door");
            child.Transform.SetParent(parent.Transform);
        });
        var physics = engine.Physics();
        // This first query makes sure the door was found at its old place, so that the checks
        // after the move would notice a stale position.
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));

        // No frame is run after this. The next query must pick up the parent's new transform by
        // itself, for the old place as well as the new one.
        parent.Transform.Position = new Vector3(10, 0, 0);

        Assert.False(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 10f));
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, out var hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 0.01f);

        parent.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        // Turned a quarter to the right, the child's +Z offset now points along +X.
        Assert.True(physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitX, out hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void Collider_bounds_follow_scale_and_rotation()
    {
        BoxCollider box = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            box = PhysicsFixture.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 1)).GetComponent<BoxCollider>()!;
            box.Center = new Vector3(0, 0.5f, 0);
            box.Transform.LocalScale = new Vector3(2, 2, 2);
            box.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        });

        // The size (2, 1, 1) doubled is (4, 2, 2), and the quarter turn swaps X and Z to give (2,
        // 2, 4). The centre offset is scaled too, so Y is 2 + 0.5 × 2 = 3.
        var b = box.Bounds;

        Assert.Equal(1f, b.Center.X, 3);
        Assert.Equal(3f, b.Center.Y, 3);
        Assert.Equal(new Vector3(2f, 2f, 4f).X, b.Size.X, 3);
        Assert.Equal(2f, b.Size.Y, 3);
        Assert.Equal(4f, b.Size.Z, 3);
        // The physics shape is scaled too: a ray along X meets the 2 m-wide face 1 m from the centre.
        Assert.True(engine.Physics().Raycast(new Vector3(-5, 3, 3), Vector3.UnitX, out var hit, 20f));
        // The centre is at x = 1 and the half width is 1, so the face is at x = 0, 5 m from the
        // start at -5.
        Assert.Equal(5f, hit.Distance, 0.02f);
    }

    [Fact]
    public void Disabled_and_destroyed_colliders_leave_the_queries()
    {
        GameObject near = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            near = PhysicsFixture.Box(new Vector3(0, 0, 5), Vector3.One, "Near");
            PhysicsFixture.Box(new Vector3(0, 0, 10), Vector3.One, "Far");
        });
        var physics = engine.Physics();

        // Enabled takes effect in the very next query, with no frame between, both when switched
        // off and when switched back on.
        near.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Far", hit.GameObject.Name);

        near.GetComponent<BoxCollider>()!.Enabled = true;
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Near", hit.GameObject.Name);

        engine.Destroy(near);
        // For a destroyed object the test runs one frame before it looks again, unlike the Enabled
        // changes above.
        engine.Frame(1f / 60);
        Assert.True(physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal("Far", hit.GameObject.Name);
    }
}
