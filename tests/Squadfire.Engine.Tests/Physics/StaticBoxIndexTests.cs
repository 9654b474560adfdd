/*
 * Checks the ray query that returns one closest hit against the query that returns all hits, which
 * serves as the reference answer. A seeded random level and seeded rays feed a shared comparison
 * of distance, collider, normal and point. Two smaller scenes use hand-placed boxes, so their
 * expected distances can be worked out on paper: one starts a ray inside a box, the other edits
 * boxes between rays on the same physics world.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Physics;

/// <summary>The closest-hit ray over static boxes, answered by our own tree, against the physics engine's all-hits ray.</summary>
public class StaticBoxIndexTests
{
    private const int MaskedLayer = 9;

    /// <summary>Rotated and scaled static boxes, triggers, spheres, a capsule, a body and boxes on a masked layer.</summary>
    private static GameEngine MixedLevel(int balls) => PhysicsFixture.Scene(_ =>
    {
        var rng = new Random(21);
        PhysicsFixture.Floor(80f);
        for (int i = 0; i < 300; i++)
        {
            var size = new Vector3(0.3f + 3f * rng.NextSingle(), 0.3f + 3f * rng.NextSingle(), 0.3f + 3f * rng.NextSingle());
            // The position is the box's centre, so half the height plus up to 1 puts the lower
            // face between 0 and 1 before the rotation below tilts it.
            var go = PhysicsFixture.Box(new Vector3(rng.NextSingle() * 70 - 35, size.Y / 2 + rng.NextSingle(), rng.NextSingle() * 70 - 35), size,
                $"Box {i}", layer: i % 10 == 0 ? MaskedLayer : 0, trigger: i % 17 == 0);
            go.Transform.Rotation = VectorMath.Euler(rng.NextSingle() * 40 - 20, rng.NextSingle() * 360, rng.NextSingle() * 40 - 20);
            // An uneven scale on top of a rotation makes the collider's real size differ from the
            // size given above, so a tree that ignored scale would disagree with the reference.
            if (i % 13 == 0) go.Transform.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        }
        for (int i = 0; i < balls; i++)
        {
            var s = new GameObject($"Ball {i}");
            s.Transform.Position = new Vector3(rng.NextSingle() * 70 - 35, 1f, rng.NextSingle() * 70 - 35);
            s.AddComponent<SphereCollider>().Radius = 0.4f + rng.NextSingle();
        }
        var c = new GameObject("Pillar");
        c.Transform.Position = new Vector3(3, 1, 3);
        c.AddComponent<CapsuleCollider>().Radius = 0.6f;
        PhysicsFixture.DynamicBox(new Vector3(-3, 0.5f, -3), 1f, "Crate");
    });

    /// <summary>
    /// Origins spread slightly wider than the boxes (38 against 35) and start at heights from 0.2
    /// to 3.2. The vertical part is kept within 0.4 before normalising, so most rays run fairly
    /// flat through the level instead of leaving it at once.
    /// </summary>
    private static (Vector3 Origin, Vector3 Direction)[] Rays(int count, int seed)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, count).Select(_ =>
        {
            var o = new Vector3(rng.NextSingle() * 76 - 38, 0.2f + rng.NextSingle() * 3f, rng.NextSingle() * 76 - 38);
            var d = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 0.8f - 0.4f, rng.NextSingle() * 2 - 1));
            return (o, d);
        }).ToArray();
    }

    /// <summary>
    /// Takes the smallest distance among all hits as the truth. Both queries must get the same
    /// length, mask and trigger setting, or the comparison means nothing.
    /// </summary>
    private static void AssertSameAsAllHits(PhysicsWorld physics, (Vector3 Origin, Vector3 Direction)[] rays, int mask, QueryTriggerInteraction triggers)
    {
        foreach (var (o, d) in rays)
        {
            bool hit = physics.Raycast(o, d, out var closest, 50f, mask, triggers);
            var all = physics.RaycastAll(o, d, 50f, mask, triggers).OrderBy(h => h.Distance).ToList();
            Assert.True(hit == all.Count > 0, $"ray from {o} along {d}: closest says {hit}, all-hits found {all.Count}");
            if (!hit) continue;
            var nearest = all[0];
            Assert.True(MathF.Abs(nearest.Distance - closest.Distance) < 2e-3f, $"ray from {o}: {closest.Collider.Name} at {closest.Distance} against {nearest.Collider.Name} at {nearest.Distance}");
            // With hits at 10.000 and 10.001 the gap is below the tolerance, so collider and
            // normal are not compared; the distance has already been checked above.
            if (all.Count > 1 && all[1].Distance - nearest.Distance < 2e-3f) continue; // a tie: either may be reported
            Assert.Same(nearest.Collider, closest.Collider);
            Assert.True(Vector3.Distance(nearest.Normal, closest.Normal) < 1e-2f, $"ray from {o} on {closest.Collider.Name}: normal {closest.Normal} against {nearest.Normal}");
            // The reported point must agree with the reported distance along the ray, which works
            // as a length because the directions are normalised.
            Assert.True(Vector3.Distance(o + d * closest.Distance, closest.Point) < 1e-3f);
        }
    }

    [Theory]
    [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, 30)]
    [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Collide, 30)]
    [InlineData(~(1 << MaskedLayer), QueryTriggerInteraction.Ignore, 30)]
    [InlineData(LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Collide, 150)] // too many other shapes to test one by one
    public void The_closest_hit_is_the_nearest_of_all_hits_with_its_normal(int mask, QueryTriggerInteraction triggers, int balls)
    {
        var engine = MixedLevel(balls);
        var physics = engine.Physics();
        engine.Frames(2);
        AssertSameAsAllHits(physics, Rays(600, 5), mask, triggers);
        // Without this the comparison could pass while the boxes were answered some other way. The
        // bound sits below the 254 plain solid boxes of the level.
        Assert.True(physics.IndexedStaticBoxes > 200, $"only {physics.IndexedStaticBoxes} boxes were indexed");
    }

    /// <summary>
    /// The ray starts at the centre of a box reaching 2 units each way and must pass out through
    /// its wall unreported. The next box has its near face at 8 - 0.5 = 7.5.
    /// </summary>
    [Fact]
    public void A_ray_starting_inside_a_static_box_does_not_report_it()
    {
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Box(Vector3.Zero, new Vector3(4, 4, 4), "Room");
            PhysicsFixture.Box(new Vector3(0, 0, 8), Vector3.One, "Beyond");
        });
        Assert.True(engine.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f));
        Assert.Equal("Beyond", hit.GameObject.Name);
        Assert.Equal(7.5f, hit.Distance, 3);
    }

    [Fact]
    public void Moving_removing_and_turning_static_boxes_into_triggers_shows_in_the_next_ray()
    {
        GameObject wall = null!, back = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            wall = PhysicsFixture.Box(new Vector3(0, 1, 5), new Vector3(4, 2, 0.5f), "Wall");
            back = PhysicsFixture.Box(new Vector3(0, 1, 12), new Vector3(4, 2, 0.5f), "Back");
        });
        var physics = engine.Physics();
        // Casts from the origin side at the boxes' mid-height and folds name and distance into one
        // string, so a single comparison covers both. Half the 0.5 depth comes off the centre: a
        // wall at 5 is hit at 4.75.
        string Hit() => physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var h, 50f, triggers: QueryTriggerInteraction.Ignore) ? $"{h.GameObject.Name} {h.Distance:0.00}" : "nothing";

        Assert.Equal("Wall 4.75", Hit());
        // No frame runs between the move and the ray, so the query itself has to notice the new
        // position. The wall goes farther first, then nearer than where it began, so stale bounds
        // would show in either direction.
        wall.Transform.Position = new Vector3(0, 1, 7);
        Assert.Equal("Wall 6.75", Hit());
        wall.Transform.Position = new Vector3(0, 1, 3);
        Assert.Equal("Wall 2.75", Hit());
        wall.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The trigger change is given a frame before it is checked, unlike the moves above and the
        // disabling below.
        engine.Frames(1);
        Assert.Equal("Back 11.75", Hit());
        back.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal("nothing", Hit());
        // Enabled again before the destroy, so the final miss depends on the removal and not on
        // the collider still being off.
        back.GetComponent<BoxCollider>()!.Enabled = true;
        engine.Destroy(back);
        engine.Frames(1);
        Assert.Equal("nothing", Hit());
        // Added after the scene was built and already queried, so the index must also accept late
        // boxes without a frame in between.
        PhysicsFixture.Box(new Vector3(0, 1, 20), new Vector3(4, 2, 0.5f), "New");
        Assert.Equal("New 19.75", Hit());
    }
}
