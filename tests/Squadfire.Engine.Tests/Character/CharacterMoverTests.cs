/*
 * Checks how CharacterMover carries a capsule through a physics scene: walls, steps, slopes,
 * falling, changes of height, and what other physics queries see of it. Stage builds a floor, the
 * test's own obstacles and the mover, and Walk drives it the way a game would, with one Move and
 * one engine frame per tick. Expected positions follow from the box sizes and the 0.4 radius. Step
 * and slope limits are not set here, so those tests depend on the mover's defaults.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Engine.Tests.Physics;

namespace Squadfire.Engine.Tests.Character;

public class CharacterMoverTests
{
    /// <summary>
    /// Used both to turn velocity into a displacement and as the frame length. The two must agree,
    /// or speeds and the Velocity test would be off.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A floor with its top at y = 0, a mover standing on it at the origin, and whatever else the test adds.</summary>
    private static (GameEngine engine, CharacterMover mover) Stage(Action? extra = null, Vector3? start = null)
    {
        // Filled in by the scene callback below, which has to have run before the mover is
        // returned.
        CharacterMover mover = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor();
            extra?.Invoke();
            var body = new GameObject("Player") { Layer = Layers.Player };
            body.Transform.Position = start ?? Vector3.Zero;
            mover = body.AddComponent<CharacterMover>();
            mover.Radius = 0.4f;
            mover.Height = 1.8f;
            // Half the height, so the bottom of the capsule is at the object's position and a Y of
            // 0 means feet on the floor.
            mover.Center = new Vector3(0, 0.9f, 0);
        });
        engine.Frame(Dt);
        return (engine, mover);
    }

    /// <summary>Moves by a horizontal velocity with gravity for some seconds, one Move per frame.</summary>
    private static void Walk(GameEngine engine, CharacterMover mover, Vector3 velocity, float seconds)
    {
        float fall = 0f;
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            // On the ground a steady 1 m/s downward keeps the mover pressed to the floor so that
            // it stays grounded. In the air the speed builds up instead: from zero it is about
            // -0.16 m/s after one frame and -0.33 after two.
            fall = mover.IsGrounded ? -1f : fall - 9.81f * Dt;
            // Move takes a distance for this call, not a speed, hence the factor Dt.
            mover.Move(new Vector3(velocity.X, fall, velocity.Z) * Dt);
            engine.Frame(Dt);
        }
    }

    [Fact]
    public void Stops_at_a_wall_without_passing_through()
    {
        var (engine, mover) = Stage(() => PhysicsFixture.Box(new Vector3(0, 1, 3), new Vector3(10, 2, 1), "Wall"));

        Walk(engine, mover, new Vector3(0, 0, 4), 2f);

        // The wall's near face is at z = 2.5; the capsule's surface stops a skin width short of it.
        float z = mover.Transform.Position.Z;
        Assert.InRange(z, 2.5f - 0.4f - 0.05f, 2.5f - 0.4f);
        // Flags can hold several directions at once, and here the floor is touched as well, so a
        // single bit is tested and not the whole value.
        Assert.True((mover.Flags & CollisionFlags.Sides) != 0);
        Assert.True(mover.IsGrounded);
    }

    [Fact]
    public void A_single_big_move_into_a_wall_is_stopped_too()
    {
        var (_, mover) = Stage(() => PhysicsFixture.Box(new Vector3(0, 1, 3), new Vector3(10, 2, 0.2f), "Thin Wall"));

        // One call that would end far behind a wall 0.2 thick. Looking for overlap only at the end
        // position would miss it, so the path in between has to be checked.
        mover.Move(new Vector3(0, 0, 50));

        Assert.InRange(mover.Transform.Position.Z, 2.9f - 0.4f - 0.05f, 2.9f - 0.4f);
    }

    [Fact]
    public void Slides_along_a_wall_when_moving_into_it_at_an_angle()
    {
        var (engine, mover) = Stage(() => PhysicsFixture.Box(new Vector3(0, 1, 1.5f), new Vector3(20, 2, 1), "Wall"));

        Walk(engine, mover, new Vector3(3, 0, 3), 1f);

        var p = mover.Transform.Position;
        Assert.InRange(p.Z, 1f - 0.4f - 0.05f, 1f - 0.4f);
        // Pressing into the wall costs no sideways speed: almost the full 3 m along X.
        Assert.InRange(p.X, 2.8f, 3.05f);
    }

    [Fact]
    public void Falls_lands_and_reports_grounded()
    {
        var (engine, mover) = Stage(start: new Vector3(0, 3, 0));
        Assert.False(mover.IsGrounded);

        // A free fall from 3 m takes about 0.8 s, which leaves time to settle before the checks.
        Walk(engine, mover, Vector3.Zero, 1.5f);

        Assert.True(mover.IsGrounded);
        Assert.True((mover.Flags & CollisionFlags.Below) != 0);
        Assert.InRange(mover.Transform.Position.Y, 0f, 0.05f);
        Assert.Equal(Vector3.UnitY, mover.GroundNormal);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, bool climbs)
    {
        // The box is centred at half its height so that it rests on the floor with its top at
        // stepHeight and its front face at z = 2. The default step offset has to lie between the
        // two tested heights.
        var (engine, mover) = Stage(() => PhysicsFixture.Box(new Vector3(0, stepHeight / 2, 4), new Vector3(10, stepHeight, 4), "Step"));

        Walk(engine, mover, new Vector3(0, 0, 3), 2f);

        var p = mover.Transform.Position;
        if (climbs)
        {
            Assert.True(p.Z > 3f, $"the mover should be on the step, it is at {p}");
            Assert.Equal(stepHeight, p.Y, 0.05f);
            Assert.True(mover.IsGrounded);
        }
        else
        {
            // A blocked capsule has its centre one radius before the face, near z = 1.6; 0.39
            // instead of 0.4 leaves a little tolerance.
            Assert.True(p.Z < 2f - 0.39f, $"the mover should stand before the step, it is at {p}");
            Assert.Equal(0f, p.Y, 0.05f);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_limit_and_not_steeper_ones(float degrees, bool walksUp)
    {
        var (engine, mover) = Stage(() =>
        {
            // A long ramp rising toward +Z whose foot is at z = 1.
            var ramp = PhysicsFixture.Box(Vector3.Zero, new Vector3(6, 0.2f, 12), "Ramp");
            // A negative pitch tips the forward end upward. Moving the centre half the length, 6
            // m, along that direction from z = 1 then puts the lower end on the floor at z = 1.
            ramp.Transform.Rotation = VectorMath.Euler(-degrees, 0, 0);
            var up = ramp.Transform.Forward;
            ramp.Transform.Position = new Vector3(0, 0, 1) + up * 6f;
        });

        Walk(engine, mover, new Vector3(0, 0, 2), 3f);

        // Walking asks for 6 m, about 5 m of it past the foot, which at 30 degrees would be up to
        // 2.9 m high. The 1.5 bound allows for speed lost on the climb.
        float y = mover.Transform.Position.Y;
        if (walksUp) Assert.True(y > 1.5f, $"the mover should be well up the ramp, it is at {mover.Transform.Position}");
        else Assert.True(y < 0.5f, $"the mover should not climb the steep ramp, it is at {mover.Transform.Position}");
    }

    [Fact]
    public void Slides_down_a_slope_that_is_too_steep_to_stand_on()
    {
        var (engine, mover) = Stage(() =>
        {
            var ramp = PhysicsFixture.Box(new Vector3(0, 3, 5), new Vector3(6, 0.2f, 12), "Steep");
            ramp.Transform.Rotation = VectorMath.Euler(-60, 0, 0);
        }, start: new Vector3(0, 6, 5.5f));

        // No horizontal velocity is given, so any movement toward -Z has to come from the mover
        // turning its fall into a slide.
        Walk(engine, mover, Vector3.Zero, 3f);

        // It ends at the foot of the slope, on the floor, having slid down toward -Z.
        var p = mover.Transform.Position;
        Assert.True(p.Y < 0.5f, $"the mover should have slid to the floor, it is at {p}");
        // The ramp's upper face meets the floor near z = 3.15, so a mover that started at z = 5.5
        // and is now below 3.5 has come down the whole slope.
        Assert.True(p.Z < 3.5f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Standing_up_is_refused_under_a_low_ceiling(bool ceiling, bool expectStand)
    {
        // The ceiling's underside is at 1.5, between the crouched height of 1.0 and the standing
        // height of 1.8, so crouching fits and standing up does not.
        var (_, mover) = Stage(ceiling ? () => PhysicsFixture.Box(new Vector3(0, 1.6f, 0), new Vector3(4, 0.2f, 4), "Ceiling") : null);
        Assert.True(mover.SetHeight(1.0f));
        Assert.Equal(0.5f, mover.Center.Y, 0.001f);

        bool stood = mover.SetHeight(1.8f);

        // A refusal returns false and leaves the crouched height and centre as they were.
        Assert.Equal(expectStand, stood);
        Assert.Equal(expectStand ? 1.8f : 1.0f, mover.Height, 0.001f);
        // The feet stay on the floor either way.
        Assert.Equal(mover.Height / 2, mover.Center.Y, 0.001f);
    }

    [Fact]
    public void Ignored_colliders_do_not_block_the_mover()
    {
        GameObject npc = null!;
        var (engine, mover) = Stage(() => npc = PhysicsFixture.Box(new Vector3(0, 1, 2), new Vector3(1, 2, 1), "Npc"));
        // The mover is itself a collider, so it can be passed as one of the ignored pair.
        engine.Physics().IgnoreCollision(mover, npc.GetComponent<Collider>()!);

        Walk(engine, mover, new Vector3(0, 0, 4), 1f);

        // The box spans z = 1.5 to 2.5. If it blocked, the mover would stop near 1.1 and not get
        // close to the 4 m it was told to walk.
        Assert.True(mover.Transform.Position.Z > 3.5f);
    }

    [Fact]
    public void The_mover_is_a_collider_that_rays_and_triggers_see()
    {
        GameObject zone = null!;
        var (engine, mover) = Stage(() =>
        {
            zone = PhysicsFixture.Box(new Vector3(0, 1, 3), new Vector3(2, 2, 2), "Zone", trigger: true);
            zone.AddComponent<EventRecorder>();
        });

        // The mask holds only the Player layer that Stage gives the mover, so neither the floor
        // nor the zone can be the hit.
        Assert.True(engine.Physics().Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out var hit, 10f, LayerMask.GetMask("Player")));
        Assert.Same(mover, hit.Collider);
        Walk(engine, mover, new Vector3(0, 0, 3), 1.2f);

        // The zone spans z = 2 to 4 and the walk ends near 3.6, still inside. Exactly one enter is
        // expected, with no repeat and no exit.
        Assert.Equal(new[] { "trigger enter Player" }, zone.GetComponent<EventRecorder>()!.Events);
    }

    [Fact]
    public void Velocity_is_the_distance_moved_over_the_frame_time()
    {
        var (engine, mover) = Stage();

        Walk(engine, mover, new Vector3(2, 0, 0), 0.5f);

        Assert.Equal(2f, mover.Velocity.X, 0.05f);
        // Walk pushes down at 1 m/s all the time, yet Y stays near 0, because Velocity reflects
        // the distance really covered and not the distance asked for.
        Assert.Equal(0f, mover.Velocity.Y, 0.05f);
    }
}
