/*
 * Checks how the AI turns orders into movement: destinations, pace and animation, turning,
 * waypoint order, model yaw and footsteps. Most tests freeze an NPC so that no routine of its own
 * competes, and then call one method or start one routine by hand and step time. stepInterval
 * links several of them: SetSpeed sets it, a negative value means standing still, and both the
 * model yaw and the footstep routine follow it.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;

namespace Squadfire.Game.Tests.Npc;

/// <summary>Travel orders, walk and run, turning in place, the waypoint order and the model's yaw.</summary>
public class NpcLocomotionTests
{
    /// <summary>
    /// Builds a world without a player and with one frozen NPC at the origin. walkSpeed is set in
    /// the tune callback, while the NPC is being placed.
    /// </summary>
    private static (NpcWorld World, AI Ai) Frozen(float walkSpeed = 1.5f)
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f, tune: a => a.walkSpeed = walkSpeed), withPlayer: false);
        w.Freeze(ai);
        return (w, ai);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_travel_order_during_a_shot_is_dropped(bool shooting, bool moves)
    {
        var (w, ai) = Frozen();
        // An unfinished attack means a shot is in progress. The order must then be dropped
        // altogether, leaving the agent's destination unchanged as well as its position.
        ai.attackFinished = !shooting;
        // At running speed the NPC can pass z = 3 within the 1.5 seconds allowed.
        ai.speedAmt = ai.runSpeed;
        ai.TravelToPoint(new Vector3(0, 0, 12));
        w.Advance(1.5f);
        Assert.Equal(moves, ai.Transform.Position.Z > 3f);
        Assert.Equal(moves, ai.agent!.Destination.Z > 11f);
    }

    /// <summary>
    /// The limit belongs to walking: 1.5 walks and 1.51 runs. Standing still results from either
    /// zero speed or no path, so a speed of 6 without a path still gives state 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, 1)]
    [InlineData(1.51f, true, 2)]
    [InlineData(0.5f, true, 1)]
    [InlineData(6f, true, 2)]
    [InlineData(0f, true, 0)]
    [InlineData(6f, false, 0)]
    public void Walking_speed_or_less_walks_and_anything_faster_runs(float speed, bool path, int animState)
    {
        var (w, ai) = Frozen(walkSpeed: 1.5f);
        if (path) ai.agent!.SetDestination(new Vector3(0, 0, 20));
        else ai.agent!.ResetPath();
        ai.SetSpeed(speed);
        w.Frame();
        Assert.Equal(animState, NpcWorld.AnimState(ai));
        // A negative interval stands for no footsteps at all.
        float step = animState switch { 1 => ai.walkStepTime, 2 => ai.runStepTime, _ => -1f };
        Assert.Equal(step, ai.stepInterval);
    }

    /// <summary>
    /// The first two points lie at yaws of 90 and 180 degrees, yet the NPC stays at 20 because one
    /// of their offsets is zero. The third has both offsets and lies at 45 degrees, so the turn
    /// proceeds.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(0f, -5f, false)]
    [InlineData(5f, 5f, true)]
    public void A_point_on_the_NPCs_x_or_z_line_ends_a_turn_at_once(float x, float z, bool turns)
    {
        var (w, ai) = Frozen();
        ai.Transform.Rotation = VectorMath.Euler(0f, 20f, 0f);
        var here = ai.Transform.Position;
        ai.StartRoutine(ai.RotateTowards(here + new Vector3(x, 0, z), 10f, 2f, false));
        w.Advance(0.5f);
        float yaw = ai.Transform.EulerAngles.Y;
        if (turns) Assert.InRange(yaw, 40f, 46f);
        else Assert.Equal(20f, yaw, 2);
        w.Advance(2f);
        Assert.False(ai.turning);
    }

    [Fact]
    public void A_turn_stops_when_a_move_is_commanded()
    {
        var (w, ai) = Frozen();
        // The point lies 135 degrees away from the NPC's facing, far enough for the turn to be
        // still running after 0.2 seconds.
        ai.StartRoutine(ai.RotateTowards(ai.Transform.Position + new Vector3(-5, 0, -5), 2f, 2f, false));
        w.Advance(0.2f);
        Assert.True(ai.turning);
        float yaw = ai.Transform.EulerAngles.Y;
        ai.GoToPosition(new Vector3(10, 0, 0), true);
        w.Frame();
        w.Frame();
        Assert.False(ai.turning);
        // The cancel request must be cleared once the turn has ended, or it would still be set
        // when the next turn begins.
        Assert.False(ai.cancelRotate);
        w.Advance(0.3f);
        Assert.Equal(yaw, ai.Transform.EulerAngles.Y, 1);
    }

    [Theory]
    [InlineData(2, new[] { 0, 1, 0, 1, 0 })]
    [InlineData(3, new[] { 0, 1, 2, 1, 0, 1, 2 })]
    [InlineData(4, new[] { 0, 1, 2, 3, 2, 1, 0, 1 })]
    public void Waypoints_are_visited_back_and_forth(int count, int[] order)
    {
        // The direction is kept by the caller and passed by reference, so the same variable has to
        // be used for the whole patrol. With three points, the step from index 2 flips it and
        // returns 1.
        bool backwards = false;
        var seen = new List<int> { 0 };
        while (seen.Count < order.Length) seen.Add(AI.NextWaypointIndex(seen[^1], count, ref backwards));
        Assert.Equal(order, seen);
    }

    [Fact]
    public void The_model_swings_to_its_moving_yaw_in_a_sixth_of_a_second_and_back()
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f, tune: a => { a.idleYaw = 0f; a.movingYaw = 30f; }), withPlayer: false);
        w.Freeze(ai);
        ai.StartRoutine(ai.UpdateModelYaw());
        var model = ai.objectWithAnims!;

        // A positive interval is what tells the yaw routine that the NPC is moving. Five frames
        // bring it to 15 degrees and ten to the full 30; the extra frame after that checks that it
        // doesn't overshoot.
        ai.stepInterval = 0.5f;
        for (int i = 0; i < 5; i++) w.Frame();
        Assert.Equal(15f, ai.yawAmt, 2);
        for (int i = 0; i < 5; i++) w.Frame();
        Assert.Equal(30f, ai.yawAmt, 2);
        Assert.Equal(30f, model.LocalEulerAngles.Y, 1);
        w.Frame();
        Assert.Equal(30f, ai.yawAmt, 2);

        ai.stepInterval = -1f;
        for (int i = 0; i < 10; i++) w.Frame();
        Assert.Equal(0f, ai.yawAmt, 2);
    }

    [Fact]
    public void Footsteps_play_while_moving_and_the_routine_idles_without_clips()
    {
        AI ai = null!, silent = null!;
        var w = new NpcWorld(x =>
        {
            ai = x.Npc(Vector3.Zero, 0f);
            // With an empty clip list the routine has nothing to pick from, so it must idle
            // instead of failing, even with a positive interval.
            silent = x.Npc(new Vector3(4, 0, 0), 0f, tune: a => a.footSteps = []);
        }, withPlayer: false);
        w.Freeze(ai);
        silent.StopAllRoutines();
        var audio = w.Engine.GetSystem<AudioSystem>()!;
        ai.StartRoutine(ai.PlayFootSteps());
        silent.StartRoutine(silent.PlayFootSteps());

        ai.stepInterval = -1f;
        silent.stepInterval = 0.2f;
        w.Advance(1f);
        Assert.DoesNotContain(audio.Voices, v => v.Source == ai.footstepsFx || v.Source == silent.footstepsFx);

        // The routine has been idling for a second and must notice the new interval on the very
        // next frame.
        ai.stepInterval = 0.2f;
        w.Frame();
        Assert.Contains(audio.Voices, v => v.Source == ai.footstepsFx);
    }
}
