/*
 * Lets bodies fall, collide, stack, spin and pass through triggers, and compares where they end up
 * with simple mechanics. Each test builds its scene with PhysicsFixture, keeps the objects it
 * needs in captured variables, advances the engine and then reads transforms, velocities or the
 * events noted by an EventRecorder. The captured variables are filled while the scene loads, so
 * they can be used once Scene has returned. Tolerances leave room for a solver that moves in steps
 * and lets resting bodies sink in or shift slightly.
 */
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Engine.Tests.Physics;

public class PhysicsSimulationTests
{
    [Fact]
    public void An_impulse_moves_a_body_as_far_as_ballistics_says()
    {
        Rigidbody rb = null!;
        var engine = PhysicsFixture.Scene(_ => rb = PhysicsFixture.DynamicBox(new Vector3(0, 100, 0), mass: 2f).GetComponent<Rigidbody>()!);
        // Let it fall for a moment first: the simulation's gravity runs one step behind a body's creation.
        engine.Advance(0.2f);
        // Time, position and speed are noted together after the fall, so the prediction starts
        // from the body's real state and not from rest.
        float t0 = engine.Time.FixedTime;
        var p0 = rb.Transform.Position;
        var v0 = rb.Velocity;

        rb.AddForce(new Vector3(3, 20, 0), ForceMode.Impulse); // 2 kg: 1.5 m/s sideways, 10 m/s up
        engine.Advance(1f);

        // Measured from the physics clock and not taken as 1 s, since whole fixed steps need not
        // add up to exactly the time advanced.
        float t = engine.Time.FixedTime - t0;
        var p = rb.Transform.Position;
        // Position under constant gravity: start + speed × time - half of g × time². The impulse
        // of 20 on 2 kg adds 10 m/s to whatever falling speed the body already had.
        float expectedY = p0.Y + (v0.Y + 10f) * t - 0.5f * 9.81f * t * t;
        // Within 2% of the 5 m climb: the integrator is step-wise, not exact.
        Assert.Equal(expectedY, p.Y, 0.1f);
        Assert.Equal(1.5f * t, p.X, 0.02f);
        Assert.Equal(v0.Y + 10f - 9.81f * t, rb.Velocity.Y, 0.05f);
    }

    [Fact]
    public void A_dropped_box_lands_on_the_floor_and_both_hear_about_it()
    {
        GameObject crate = null!, floor = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            floor = PhysicsFixture.Floor();
            crate = PhysicsFixture.DynamicBox(new Vector3(0, 2, 0));
            crate.AddComponent<EventRecorder>();
            floor.AddComponent<EventRecorder>();
        });

        // The crate's underside starts 1.5 m above the floor, a fall of about 0.55 s, which leaves
        // well over a second for it to settle.
        engine.Advance(2f);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
        var crateEvents = crate.GetComponent<EventRecorder>()!;
        // The crate goes on touching the floor after landing, so a count of one shows that a
        // lasting contact is not reported as a new one.
        Assert.Equal(1, crateEvents.Count("collision enter Floor"));
        var hit = crateEvents.Collisions.Single();
        Assert.Same(floor.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(floor, hit.GameObject);
        // The floor has no Rigidbody, so the crate's report names a collider and an object but no
        // body.
        Assert.Null(hit.Rigidbody);
        Assert.NotEmpty(hit.Contacts);
        foreach (var c in hit.Contacts)
        {
            Assert.True(c.Normal.Y > 0.9f, $"the crate's contact normal should point up, toward the crate: {c.Normal}");
            Assert.Equal(0f, c.Point.Y, 0.1f);
        }
        var floorEvents = floor.GetComponent<EventRecorder>()!;
        Assert.Equal(1, floorEvents.Count("collision enter Crate"));
        // Each side gets the contact from its own point of view: the normal points toward the
        // receiver, so the floor sees it pointing down where the crate saw it pointing up.
        Assert.True(floorEvents.Collisions.Single().Contacts.All(c => c.Normal.Y < -0.9f));
    }

    /// <summary>
    /// The first row is the control, in which nothing is ignored and the crate has to land. The
    /// other two rows each switch off the contact in a different way.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void Ignored_pairs_and_layers_do_not_collide(bool ignorePair, bool ignoreLayers, bool expectResting)
    {
        GameObject crate = null!, floor = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            floor = PhysicsFixture.Floor();
            floor.Layer = Layers.Ground;
            crate = PhysicsFixture.DynamicBox(new Vector3(0, 1, 0));
            crate.Layer = Layers.Weapon;
            crate.AddComponent<EventRecorder>();
        });
        var physics = engine.Physics();
        // Both settings are made before the first step, while the crate is still half a metre
        // above the floor, so no contact can have begun.
        if (ignorePair) physics.IgnoreCollision(crate.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        if (ignoreLayers) physics.IgnoreLayerCollision(Layers.Weapon, Layers.Ground);

        engine.Advance(1.5f);

        var events = crate.GetComponent<EventRecorder>()!.Events;
        if (expectResting)
        {
            Assert.Equal(0.5f, crate.Transform.Position.Y, 0.05f);
            Assert.Contains("collision enter Floor", events);
        }
        else
        {
            // Free fall for 1.5 s covers about 11 m, so a crate that really passed through is far
            // below -3. No collision event may be recorded either.
            Assert.True(crate.Transform.Position.Y < -3f, $"the crate should have fallen through, it is at {crate.Transform.Position.Y}");
            Assert.Empty(events);
        }
        // Queries still see an ignored floor.
        Assert.True(physics.Raycast(new Vector3(5, 5, 5), -Vector3.UnitY, out _, 10f));
    }

    [Fact]
    public void Triggers_report_enter_and_exit_once_per_crossing()
    {
        GameObject zone = null!, walker = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            zone = PhysicsFixture.Box(Vector3.Zero, new Vector3(2, 2, 2), "Zone", trigger: true);
            zone.AddComponent<EventRecorder>();
            walker = new GameObject("Walker");
            walker.Transform.Position = new Vector3(-5, 0, 0);
            walker.AddComponent<SphereCollider>().Radius = 0.3f;
            // A kinematic body takes no part in gravity, so the walker stays on the line where the
            // test puts it.
            walker.AddComponent<Rigidbody>().IsKinematic = true;
            walker.AddComponent<EventRecorder>();
        });

        // Moves the walker in 60 equal steps with a frame after each, so the physics world sees
        // the positions in between. Ten metres in 60 steps is about 0.17 m a step, while the zone
        // is 2 m wide, so the walker cannot jump over it. The last step lands exactly on toX.
        void Walk(float toX)
        {
            float fromX = walker.Transform.Position.X;
            for (int i = 1; i <= 60; i++)
            {
                walker.Transform.Position = new Vector3(fromX + (toX - fromX) * i / 60f, 0, 0);
                engine.Frame(1f / 30);
            }
        }

        // The walk begins and ends well outside the zone, which its 0.3 m sphere touches only
        // between x = -1.3 and 1.3. One crossing therefore gives one enter and one exit on both
        // sides.
        Walk(5f);
        Assert.Equal(new[] { "trigger enter Walker", "trigger exit Walker" }, zone.GetComponent<EventRecorder>()!.Events);
        Assert.Equal(new[] { "trigger enter Zone", "trigger exit Zone" }, walker.GetComponent<EventRecorder>()!.Events);

        Walk(-5f);
        var events = zone.GetComponent<EventRecorder>()!;
        // The recorder is not emptied between walks, so the way back raises each count from one to
        // two.
        Assert.Equal(2, events.Count("trigger enter Walker"));
        Assert.Equal(2, events.Count("trigger exit Walker"));
        // A trigger never blocks: the walker was never pushed off its line.
        Assert.Equal(0f, walker.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void A_static_collider_and_a_trigger_do_not_report_each_other()
    {
        GameObject zone = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor();
            // The zone reaches from y = -1 to 1 and so overlaps the floor from the start, but
            // neither of them has a Rigidbody.
            zone = PhysicsFixture.Box(Vector3.Zero, new Vector3(2, 2, 2), "Zone", trigger: true);
            zone.AddComponent<EventRecorder>();
        });

        engine.Advance(0.5f);

        Assert.Empty(zone.GetComponent<EventRecorder>()!.Events);
    }

    [Fact]
    public void Boxes_stack_and_come_to_rest()
    {
        var crates = new List<GameObject>();
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor();
            // The centres start at 0.6, 1.7 and 2.8, which leaves a gap of 0.1 m under each crate.
            // They are added from the bottom up, so the index also gives the place in the stack.
            for (int i = 0; i < 3; i++) crates.Add(PhysicsFixture.DynamicBox(new Vector3(0, 0.6f + i * 1.1f, 0), name: $"Crate{i}"));
        });

        engine.Advance(4f);

        for (int i = 0; i < 3; i++)
        {
            // Settled crates have their centres at 0.5, 1.5 and 2.5. The X check below catches a
            // stack that leans or slides.
            Assert.Equal(0.5f + i, crates[i].Transform.Position.Y, 0.08f);
            Assert.Equal(0f, crates[i].Transform.Position.X, 0.05f);
        }
    }

    [Fact]
    public void Colliders_on_children_move_with_their_rigid_body()
    {
        GameObject body = null!, arm = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            body = new GameObject("Body");
            body.Transform.Position = new Vector3(0, 50, 0);
            body.AddComponent<Rigidbody>().UseGravity = false;
            arm = PhysicsFixture.Box(new Vector3(2, 50, 0), Vector3.One, "Arm");
            // The arm was placed in world space first and has to stay there when it gets its
            // parent, since the ray below looks for it at x = 2, y = 50.
            arm.Transform.SetParent(body.Transform);
        });
        var rb = body.GetComponent<Rigidbody>()!;
        var physics = engine.Physics();
        // The collider sits on the child and the Rigidbody on the parent, so the body has to be
        // found by going up the hierarchy.
        Assert.Same(rb, arm.GetComponent<Collider>()!.AttachedRigidbody);

        rb.Velocity = new Vector3(0, 0, 1);
        engine.Advance(1f);

        Assert.Equal(body.Transform.Position.Z, arm.Transform.Position.Z, 0.001f);
        // Aimed from 5 m behind the body's present Z, so it hits only if the collision shape moved
        // along with the transforms.
        Assert.True(physics.Raycast(new Vector3(2, 50, body.Transform.Position.Z - 5), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(arm, hit.GameObject);
        // A hit names two different things: GameObject is the child that holds the collider, while
        // Transform belongs to the rigid body it is attached to.
        Assert.Same(body.Transform, hit.Transform);
        Assert.Same(rb, hit.Rigidbody);
    }

    [Fact]
    public void A_relative_torque_impulse_spins_a_body_about_its_own_axis()
    {
        Rigidbody rb = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            rb = PhysicsFixture.DynamicBox(new Vector3(0, 50, 0)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            // Without drag, the spin measured after the impulse is not slowed by it.
            rb.AngularDrag = 0f;
            rb.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        });
        engine.Frame(1f / 60);

        rb.AddRelativeTorque(new Vector3(1, 0, 0), ForceMode.Impulse);
        engine.Frame(1f / 60);

        // The body's own X axis points along world -Z after a quarter turn to the right; a unit cube of 1 kg has
        // inertia 1/6, so the spin is 6 rad/s about it.
        var w = rb.AngularVelocity;
        Assert.Equal(-6f, w.Z, 0.3f);
        Assert.Equal(0f, w.X, 0.1f);
        Assert.Equal(0f, w.Y, 0.1f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_hit_off_centre()
    {
        Rigidbody rb = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            rb = PhysicsFixture.DynamicBox(new Vector3(0, 50, 0)).GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.FreezeRotation = true;
        });
        engine.Frame(1f / 60);

        // The push acts half a metre to the side of the centre and half a metre above it, so a
        // free body would start to turn.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), new Vector3(0.5f, 50.5f, 0), ForceMode.Impulse);
        engine.Advance(0.5f);

        Assert.True(VectorMath.Angle(Quaternion.Identity, rb.Transform.Rotation) < 0.01f);
        // An impulse of 5 on 1 kg gives 5 m/s, about 2.5 m in half a second. This shows that
        // freezing the rotation does not hold back the movement.
        Assert.True(rb.Transform.Position.Z > 2f);
    }
}
