/*
 * Tests walking end to end: each scene is built from physics boxes, a NavSurface supplies paths
 * over them, and NavAgents follow those paths while the engine is stepped at a fixed rate. Helpers
 * build the levels, create agents with known speeds and record their tracks, which are then
 * checked against the walls by physics queries and not by the navigation data itself. The expected
 * distances follow from the 0.5 m agent radius and the box sizes, so changing either means working
 * the limits out again.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Engine.Tests.Physics;

namespace Squadfire.Engine.Tests.Navigation;

public class NavigationTests
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Walls get a layer of their own so that the track check can ask about them alone; floors,
    /// ramps and platforms stay out of its mask.
    /// </summary>
    private const int WallLayer = 12;

    private static GameObject Wall(Vector3 center, Vector3 size, string name = "Wall") =>
        PhysicsFixture.Box(center, size, name, WallLayer);

    /// <summary>A 30 m floor with an L of walls: one along X at z = 0 from x = -6 to 4, one along Z at x = 4 from z = 0 to 6.</summary>
    private static void LShapedLevel()
    {
        PhysicsFixture.Floor(30f);
        Wall(new Vector3(-1, 1, 0), new Vector3(10, 2, 0.4f));
        Wall(new Vector3(4, 1, 3), new Vector3(0.4f, 2, 6));
    }

    /// <summary>A closed square room of walls around (8, 0, 8), 4 m inside.</summary>
    private static void ClosedRoom()
    {
        // The wall centres lie 2 m from the room's centre. Each wall is 4.4 m long and so reaches
        // the outer faces at 5.8 and 10.2, which closes the corners and leaves no gap for a path.
        Wall(new Vector3(6, 1, 8), new Vector3(0.4f, 2, 4.4f), "West");
        Wall(new Vector3(10, 1, 8), new Vector3(0.4f, 2, 4.4f), "East");
        Wall(new Vector3(8, 1, 6), new Vector3(4.4f, 2, 0.4f), "South");
        Wall(new Vector3(8, 1, 10), new Vector3(4.4f, 2, 0.4f), "North");
    }

    private static NavAgent Agent(Vector3 position, string name = "Agent")
    {
        var go = new GameObject(name);
        // Placed before the component is added, so the agent is created with its object already in
        // position.
        go.Transform.Position = position;
        var agent = go.AddComponent<NavAgent>();
        // Set here so that the run times in the tests can be worked out: 4 m/s is reached in about
        // 0.2 s at this acceleration.
        agent.Speed = 4f;
        agent.Acceleration = 20f;
        agent.AngularSpeed = 360f;
        return agent;
    }

    private static void Surface() => new GameObject("Navigation").AddComponent<NavSurface>();

    /// <summary>Runs frames, recording the agent's positions.</summary>
    private static List<Vector3> Run(GameEngine engine, NavAgent agent, float seconds)
    {
        // The starting position goes in first, so the track has one more entry than there were
        // frames and the very first step is checked too.
        var track = new List<Vector3> { agent.Transform.Position };
        // The cast truncates, so rounding may drop a frame. Run times are chosen with slack and
        // must not depend on an exact count.
        for (int i = 0; i < (int)(seconds / Dt); i++)
        {
            engine.Frame(Dt);
            track.Add(agent.Transform.Position);
        }
        return track;
    }

    private static void AssertNeverInsideWalls(GameEngine engine, List<Vector3> track)
    {
        var physics = engine.Physics();
        // Physics queries take a bit mask, not a layer number, hence the shift.
        int walls = 1 << WallLayer;
        for (int i = 1; i < track.Count; i++)
        {
            // Raised 1 m from the agent's feet to the middle of the 2 m walls, clear of the floor.
            var a = track[i - 1] + Vector3.UnitY;
            var b = track[i] + Vector3.UnitY;
            Assert.False(physics.CheckSphere(b, 0.1f, walls), $"the agent stood in a wall at {track[i]}");
            // The sphere only tests where a frame ended; the line catches a step that jumped right
            // over a 0.4 m wall. Steps without movement are skipped, as they give the line no
            // direction.
            if (Vector3.Distance(a, b) > 1e-4f)
                Assert.False(physics.Linecast(a, b, walls), $"the agent crossed a wall between {track[i - 1]} and {track[i]}");
        }
    }

    [Fact]
    public void An_agent_walks_around_an_L_shaped_wall_to_its_destination()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            LShapedLevel();
            Surface();
            agent = Agent(new Vector3(2, 0, 2));
        });
        // The straight line passes through the corner of the L at (4, 0, 0). The shorter way leads
        // round the wall's end at (4, 0, 6) and is at least 4.5 + 8.2 = 12.7 m, which is why more
        // than 10 m is expected below.
        var destination = new Vector3(6, 0, -2);

        Assert.True(agent.SetDestination(destination));
        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        Assert.True(agent.RemainingDistance > 10f, "the way round the wall is much longer than the straight 5.7 m");
        var track = Run(engine, agent, 12f);

        Assert.True(Vector3.Distance(agent.Transform.Position, destination) < 0.15f, $"the agent ended at {agent.Transform.Position}");
        // Arriving clears the path and zeroes the remaining distance, so callers can use HasPath
        // to tell that a walk is over.
        Assert.False(agent.HasPath);
        Assert.Equal(0f, agent.RemainingDistance);
        AssertNeverInsideWalls(engine, track);
    }

    [Fact]
    public void Paths_are_straightened_where_the_way_is_clear()
    {
        NavSurface surface = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            LShapedLevel();
            surface = new GameObject("Navigation").AddComponent<NavSurface>();
        });
        engine.Frame(Dt);
        var path = new NavPath();

        Assert.True(surface.CalculatePath(new Vector3(-10, 0, -10), new Vector3(10, 0, -5), path));
        // Only the start and the end remain, as nothing stands between them south of the wall.
        Assert.Equal(2, path.Corners.Count);
        Assert.Equal(new Vector3(10, 0, -5), path.Corners[^1]);

        // The same NavPath is passed again: a query replaces the earlier corners and status and
        // does not add to them.
        Assert.True(surface.CalculatePath(new Vector3(2, 0, 2), new Vector3(6, 0, -2), path));
        Assert.Equal(PathStatus.Complete, path.Status);
        // Round one end of the L: a corner or two at the wall's end, not a staircase of grid cells.
        Assert.InRange(path.Corners.Count, 3, 5);
    }

    [Fact]
    public void An_unreachable_destination_takes_the_agent_to_the_nearest_reachable_point()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            ClosedRoom();
            Surface();
            agent = Agent(new Vector3(-5, 0, -5));
        });
        var inside = new Vector3(8, 0, 8);

        // A partial path still counts as success. Callers have to look at PathStatus to learn that
        // the goal itself can't be reached, because Destination keeps the point that was asked
        // for.
        Assert.True(agent.SetDestination(inside));

        Assert.True(agent.HasPath);
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        Assert.Equal(inside, agent.Destination);
        var track = Run(engine, agent, 10f);

        // The room's outer faces are 2.2 m from its centre and the agent keeps its 0.5 m radius off them.
        float left = Vector3.Distance(agent.Transform.Position, inside);
        // The nearest possible stop is 2.2 + 0.5 = 2.7 m from the centre. The range allows 0.1 m
        // less for tolerance and 0.6 m more for where the nearest reachable point falls.
        Assert.InRange(left, 2.6f, 3.3f);
        Assert.False(agent.HasPath);
        // The status outlives the path, so it is still possible to tell after the walk that it
        // ended short of the goal.
        Assert.Equal(PathStatus.Partial, agent.PathStatus);
        AssertNeverInsideWalls(engine, track);
    }

    [Fact]
    public void A_disabled_agent_does_not_move_until_enabled_again()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            Surface();
            agent = Agent(Vector3.Zero);
        });
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Run(engine, agent, 0.5f);
        var stoppedAt = agent.Transform.Position;
        // Proves the agent was really walking; otherwise standing still while disabled would show
        // nothing.
        Assert.True(stoppedAt.X > 0.3f);

        agent.Enabled = false;
        Run(engine, agent, 2f);
        // Compared exactly: a disabled agent may not even coast to a halt.
        Assert.Equal(stoppedAt, agent.Transform.Position);

        agent.Enabled = true;
        // The destination is given again, so this test makes no promise that a path survives being
        // disabled.
        Assert.True(agent.SetDestination(new Vector3(8, 0, 0)));
        Run(engine, agent, 4f);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(8, 0, 0)) < 0.15f);
    }

    [Fact]
    public void A_stopped_agent_halts_and_resumes_its_path()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            Surface();
            agent = Agent(Vector3.Zero);
        });
        agent.SetDestination(new Vector3(0, 0, 10));
        Run(engine, agent, 0.5f);

        agent.IsStopped = true;
        // Time to brake before the position is taken. From 4 m/s at 20 m/s² that needs about 0.2
        // s, so half a second is enough.
        Run(engine, agent, 0.5f);
        var held = agent.Transform.Position;
        Run(engine, agent, 1f);

        Assert.Equal(held, agent.Transform.Position);
        // Stopping only pauses: the path is kept, and clearing IsStopped below continues it
        // without a new SetDestination.
        Assert.True(agent.HasPath);
        agent.IsStopped = false;
        Run(engine, agent, 4f);
        Assert.Equal(10f, agent.Transform.Position.Z, 0.15f);
    }

    [Fact]
    public void Stopping_distance_keeps_the_agent_short_of_the_end_with_its_path()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            Surface();
            agent = Agent(Vector3.Zero);
            agent.StoppingDistance = 2f;
        });
        agent.SetDestination(new Vector3(0, 0, 10));

        Run(engine, agent, 5f);

        // The ideal stop is at 10 - 2 = 8 m; the range lets braking carry the agent up to 0.3 m
        // further.
        Assert.InRange(agent.Transform.Position.Z, 7.7f, 8.1f);
        // Halting at the stopping distance is not arrival, so the path stays, unlike in a walk
        // that reaches its end.
        Assert.True(agent.HasPath);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
    }

    [Fact]
    public void Agents_climb_a_ramp_to_a_higher_floor()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            // A platform 1.5 m up between z = 6 and z = 12, reached by a 20 degree ramp from its -Z side.
            PhysicsFixture.Box(new Vector3(0, 0.75f, 9), new Vector3(6, 1.5f, 6), "Platform");
            // The slope fixes the ramp's size: 1.5 / tan 20° is about 4.12 m along the ground, and
            // the sloping side is then about 4.39 m long.
            float run = 1.5f / MathF.Tan(20f * Mathf.Deg2Rad);
            float length = MathF.Sqrt(run * run + 1.5f * 1.5f);
            var ramp = PhysicsFixture.Box(Vector3.Zero, new Vector3(3, 0.2f, length), "Ramp");
            // Positive pitch tips +Z downwards, so a negative angle lifts the end that meets the
            // platform.
            ramp.Transform.Rotation = VectorMath.Euler(-20, 0, 0);
            // The centre sits halfway up and halfway along the run, at z = 6 - 2.06 = 3.94.
            // Lowering it by half the 0.2 m thickness brings the top face, not the middle of the
            // box, level with the platform's edge.
            ramp.Transform.Position = new Vector3(0, 0.75f - 0.1f, 6 - run / 2);
            Surface();
            agent = Agent(new Vector3(0, 0, -6));
        });
        var top = new Vector3(0, 1.5f, 10);

        Assert.True(agent.SetDestination(top));
        Assert.Equal(PathStatus.Complete, agent.PathStatus);
        Run(engine, agent, 10f);

        Assert.True(Vector3.Distance(agent.Transform.Position, top) < 0.2f, $"the agent ended at {agent.Transform.Position}");
    }

    [Theory]
    [InlineData(0.03f)]
    [InlineData(0.3f)]
    public void A_thin_slab_lying_on_the_floor_is_one_walkable_layer_joined_both_ways_to_the_floor_round_it(float thickness)
    {
        NavSurface nav = null!;
        PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            PhysicsFixture.Box(new Vector3(0, thickness / 2f, 5), new Vector3(6, thickness, 6), "Paving");
            nav = new GameObject("Navigation").AddComponent<NavSurface>();
        });
        // The start lies on the slab's top face. Both directions are asked for because a step up
        // and a step down are separate conditions, and one could work without the other.
        var onSlab = new Vector3(0, thickness, 5);
        var outside = new Vector3(0, 0, -8);
        var path = new NavPath();

        Assert.True(nav.CalculatePath(onSlab, outside, path));
        Assert.Equal(PathStatus.Complete, path.Status);
        Assert.True(nav.CalculatePath(outside, onSlab, path));
        Assert.Equal(PathStatus.Complete, path.Status);
        // Checks which layer the path ends on: for the 0.3 m slab the last corner must lie between
        // 0.25 and 0.35 m, not on the floor at 0.
        Assert.True(Math.Abs(path.Corners[^1].Y - thickness) < 0.05f, $"the path ends at {path.Corners[^1]}, under the slab");
    }

    [Fact]
    public void Agents_going_to_the_same_point_keep_their_bodies_apart()
    {
        NavAgent a = null!, b = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            Surface();
            a = Agent(new Vector3(-3, 0, 0), "A");
            b = Agent(new Vector3(3, 0, 0), "B");
        });
        a.SetDestination(new Vector3(0, 0, 5));
        b.SetDestination(new Vector3(0, 0, 5));

        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            engine.Frame(Dt);
            // Sampled only after frame 200, about 3.4 s in. Each agent has 5.8 m to go, roughly
            // 1.5 s of walking, so by then both are crowding the same point, where they are most
            // likely to overlap.
            if (i > 200) closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        Assert.True(closest > 0.8f, $"the agents overlapped: {closest:0.00} m apart with 0.5 m radii");
    }

    [Theory]
    [InlineData(0f, false)]   // exactly head-on
    [InlineData(0.3f, false)] // nearly head-on
    [InlineData(0f, true)]    // one walks through where the other stands
    public void Agents_crossing_paths_walk_round_each_other(float sideOffset, bool oneStands)
    {
        NavAgent a = null!, b = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            Surface();
            a = Agent(new Vector3(-5, 0, 0), "A");
            // The offset shifts B's whole lane along Z, goal included, so the two still walk
            // parallel lines. With 0 neither side is the obvious one to pass on, which is the
            // hardest case to resolve.
            b = Agent(new Vector3(oneStands ? 0 : 5, 0, sideOffset), "B");
        });
        var goalA = new Vector3(5, 0, 0);
        var goalB = new Vector3(-5, 0, sideOffset);
        a.SetDestination(goalA);
        if (!oneStands) b.SetDestination(goalB);

        float closest = float.MaxValue;
        for (int i = 0; i < 360; i++)
        {
            engine.Frame(Dt);
            // Measured on every frame, as the closest moment comes while passing and not at the
            // end.
            closest = MathF.Min(closest, Vector3.Distance(a.Transform.Position, b.Transform.Position));
        }

        // Bodies of 0.5 m radius: a brush is tolerated, walking through is not.
        Assert.True(closest > 0.95f, $"the agents' bodies overlapped: centres {closest:0.00} m apart");
        Assert.True(Vector3.Distance(a.Transform.Position, goalA) < 0.3f, $"A did not get past B: at {a.Transform.Position}");
        if (!oneStands) Assert.True(Vector3.Distance(b.Transform.Position, goalB) < 0.3f, $"B did not get past A: at {b.Transform.Position}");
    }

    [Fact]
    public void Two_columns_crossing_each_other_keep_their_bodies_apart_and_all_arrive()
    {
        // Twelve a side, 24 m apart: the columns meet far from where they start, across many neighbour cells.
        var west = new List<NavAgent>();
        var east = new List<NavAgent>();
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(40f);
            Surface();
            // Agents stand 1.6 m apart in a column, leaving 0.6 m between bodies that are 1 m
            // wide. The east column is shifted by 0.8 m, half a spacing, so each agent heads for a
            // gap too narrow for it and the columns have to give way.
            for (int i = 0; i < 12; i++)
            {
                west.Add(Agent(new Vector3(-12, 0, i * 1.6f - 9f), $"W{i}"));
                east.Add(Agent(new Vector3(12, 0, i * 1.6f - 8.2f), $"E{i}"));
            }
        });
        foreach (var a in west) a.SetDestination(a.Transform.Position + new Vector3(24, 0, 0));
        foreach (var a in east) a.SetDestination(a.Transform.Position - new Vector3(24, 0, 0));
        var all = west.Concat(east).ToList();
        var goals = all.Select(a => a.Destination).ToList();

        float closest = float.MaxValue;
        // Twenty seconds for a 24 m walk that takes about six when nothing is in the way, which
        // leaves time for the jam in the middle to clear.
        for (int f = 0; f < 60 * 20; f++)
        {
            engine.Frame(Dt);
            // Compares each pair once, 24 * 23 / 2 = 276 per frame, so neighbours in the same
            // column are checked as well as oncoming agents.
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                    closest = MathF.Min(closest, Vector3.Distance(all[i].Transform.Position, all[j].Transform.Position));
        }

        Assert.True(closest > 0.8f, $"two bodies of 0.5 m overlapped: centres {closest:0.00} m apart");
        for (int i = 0; i < all.Count; i++)
            Assert.True(Vector3.Distance(all[i].Transform.Position, goals[i]) < 0.5f, $"{all[i].Name} did not get through: at {all[i].Transform.Position}, going to {goals[i]}");
    }

    [Fact]
    public void Surface_queries_sample_points_and_trace_lines()
    {
        NavSurface surface = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            LShapedLevel();
            surface = new GameObject("Navigation").AddComponent<NavSurface>();
        });
        engine.Frame(Dt);

        // The point is 1.2 m above the floor and within the 2 m search range, so it drops straight
        // down and Distance reports that height. From 8 m up the same range finds nothing.
        Assert.True(surface.SamplePosition(new Vector3(3, 1.2f, -3), 2f, out var hit));
        Assert.Equal(new Vector3(3, 0, -3), hit.Position);
        Assert.Equal(1.2f, hit.Distance, 0.01f);
        Assert.False(surface.SamplePosition(new Vector3(3, 8, -3), 2f, out _));
        // Unwalkable ground reaches 0.2 + 0.5 = 0.7 m either side of the wall's centre line, so a
        // tolerance of 0.2 m can't reach the edge from here.
        Assert.False(surface.IsOnSurface(new Vector3(0, 0, 0), 0.2f), "the wall and a radius around it are not walkable");
        Assert.True(surface.IsOnSurface(new Vector3(0, 0, -3)));

        // True means the line was blocked. It stops where the agent's centre would, at about -0.2
        // - 0.5 = -0.7, and not at the wall's face.
        Assert.True(surface.Raycast(new Vector3(0, 0, -3), new Vector3(0, 0, 3), out var blocked));
        Assert.InRange(blocked.Position.Z, -0.9f, -0.5f);
        Assert.False(surface.Raycast(new Vector3(-10, 0, -3), new Vector3(10, 0, -3), out var clear));
        // A clear line returns false but still fills in the hit, with the full length as its
        // distance.
        Assert.Equal(20f, clear.Distance, 0.01f);
    }

    [Fact]
    public void An_agent_off_the_surface_says_so_and_warp_puts_it_back()
    {
        NavAgent agent = null!;
        var engine = PhysicsFixture.Scene(_ =>
        {
            PhysicsFixture.Floor(30f);
            Surface();
            agent = Agent(new Vector3(0, 20, 0));
        });

        Assert.False(agent.IsOnNavMesh);
        // With no surface under the agent there is no start for a path, so the request is refused
        // and leaves no path behind.
        Assert.False(agent.SetDestination(new Vector3(5, 0, 5)));
        Assert.False(agent.HasPath);

        Assert.True(agent.Warp(new Vector3(2, 0.5f, 2)));
        // Warp puts the agent on the surface below the given point, so the height of 0.5 becomes
        // 0. From there the destination refused earlier is accepted.
        Assert.Equal(new Vector3(2, 0, 2), agent.Transform.Position);
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(5, 0, 5)));
    }
}
