/*
 * Follows an NPC from its spawn roll to its post or patrol, through follow commands, to the
 * engagement range after a hit. The tests set up a route or role, wait for the spawn to finish,
 * and then step time while reading the AI's public state, such as State, curWayPoint,
 * startPosition and jokeCount. Several outcomes depend on intervals between calls, so the length
 * of each Advance is part of what is tested. The patrol tests record curWayPoint as it changes
 * instead of checking positions at fixed times.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Npc;

/// <summary>Spawning, standing watch, patrols, following on command and the engagement range after a hit.</summary>
public class NpcLifecycleTests
{
    /// <summary>
    /// The comparison is strict: a roll equal to the chance keeps the NPC. So a chance of 1 keeps
    /// it at a roll of 1, while a chance of 0 keeps it only at a roll of exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.0001f, 0f, false)]
    [InlineData(0.9999f, 1f, true)]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.7f, 0.5f, false)]
    public void The_spawn_roll_removes_the_NPC_only_when_the_drawn_value_exceeds_the_chance(float roll, float chance, bool keeps) =>
        Assert.Equal(keeps, AI.SpawnRollKeeps(roll, chance));

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void An_NPC_rolled_away_at_scene_start_leaves_the_registry_before_its_object_goes(float chance, bool kept)
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(new Vector3(0, 0, 10), setup: new NpcSetup(NpcRole.Guard) { SpawnChance = chance }), withPlayer: false);
        // The roll takes effect within the first frame. By its end a removed NPC must be gone from
        // the registry as well as destroyed, or others could still pick it as a target.
        w.Frame();
        Assert.Equal(kept, w.Registry.Npcs.Contains(ai));
        Assert.Equal(kept, !ai.GameObject.IsDestroyed);
        // A kept NPC must also go on to finish its spawn, not merely survive the roll.
        if (kept) w.UntilSpawned(ai);
    }

    [Fact]
    public void A_single_waypoint_is_reached_and_then_watched_from()
    {
        AI ai = null!;
        var w = new NpcWorld(x =>
        {
            var route = NpcSoldier.Route(null, "Route", new Vector3(0, 0, 8));
            ai = x.Npc(Vector3.Zero, setup: new NpcSetup(NpcRole.Guard) { Route = route, WalkOnPatrol = false });
        }, withPlayer: false);
        w.UntilSpawned(ai);
        Assert.Equal(NpcState.Patrolling, ai.State);
        Assert.True(w.RunUntil(() => ai.State == NpcState.StandingWatch, 10f));
        // On arrival the waypoint replaces the original start position as the place the NPC
        // guards, so it doesn't walk back to where it was placed.
        Assert.Equal(new Vector3(0, 0, 8), ai.startPosition);
        // Arrival means coming within pickNextDestDist, not standing on the exact point, and
        // height is left out of the distance.
        Assert.InRange(Flat(ai.Transform.Position - new Vector3(0, 0, 8)), 0f, ai.pickNextDestDist);
        w.Advance(3f);
        Assert.Equal(NpcState.StandingWatch, ai.State);
        Assert.Equal(0, NpcWorld.AnimState(ai));
    }

    [Fact]
    public void Patrolling_once_visits_three_waypoints_in_order_and_watches_at_the_last()
    {
        AI ai = null!;
        WaypointGroup route = null!;
        var w = new NpcWorld(x =>
        {
            route = NpcSoldier.Route(null, "Route", new(0, 0, 6), new(6, 0, 6), new(6, 0, 12));
            ai = x.Npc(Vector3.Zero, setup: new NpcSetup(NpcRole.Guard) { Route = route, PatrolOnce = true, WalkOnPatrol = false });
        }, withPlayer: false);
        var visited = new List<int>();
        Assert.True(w.RunUntil(() =>
        {
            // Runs on every step, so an index is added only when it differs from the last one. A
            // negative index means no waypoint of this route is current and is skipped.
            int i = route.IndexOf(ai.curWayPoint);
            if (i >= 0 && (visited.Count == 0 || visited[^1] != i)) visited.Add(i);
            return ai.State == NpcState.StandingWatch;
        }, 20f));
        Assert.Equal(new[] { 0, 1, 2 }, visited);
        Assert.Equal(route.At(2)!.Position, ai.startPosition);
        w.Advance(3f);
        Assert.InRange(Flat(ai.Transform.Position - route.At(2)!.Position), 0f, ai.pickNextDestDist);
    }

    /// <summary>
    /// The last two columns are animation states: 1 is walking, 2 is running. A spawned NPC runs
    /// its first leg and then walks even though it was set up to run; the other two rows keep one
    /// pace throughout.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2, 1)]
    [InlineData(false, true, 1, 1)]
    [InlineData(false, false, 2, 2)]
    public void A_spawned_NPC_runs_its_first_leg_and_walks_after_reaching_a_waypoint(bool spawned, bool walkOnPatrol, int firstLeg, int secondLeg)
    {
        AI ai = null!;
        WaypointGroup route = null!;
        var w = new NpcWorld(x =>
        {
            route = NpcSoldier.Route(null, "Route", new(0, 0, 10), new(0, 0, 24));
            ai = x.Npc(Vector3.Zero, setup: new NpcSetup(NpcRole.Guard) { Route = route, WalkOnPatrol = walkOnPatrol });
        }, withPlayer: false);
        // Marks the NPC as coming from a spawner, and has to happen before the spawn is waited
        // for.
        if (spawned) ai.BeginSpawn();
        w.UntilSpawned(ai);
        w.Advance(1f);
        Assert.Equal(firstLeg, NpcWorld.AnimState(ai));
        // curWayPoint moving on to the second point is the sign that the first was reached. The
        // second that follows gives the new pace time to show.
        Assert.True(w.RunUntil(() => ai.curWayPoint == route.At(1), 15f));
        w.Advance(1f);
        Assert.Equal(secondLeg, NpcWorld.AnimState(ai));
        // In the spawned row walkOnPatrol started as false, so this shows that reaching the
        // waypoint changed the setting itself.
        Assert.Equal(spawned || walkOnPatrol, ai.walkOnPatrol);
    }

    [Fact]
    public void After_reaching_a_waypoint_the_NPC_heads_for_it_one_more_pass_before_the_next()
    {
        AI ai = null!;
        WaypointGroup route = null!;
        var w = new NpcWorld(x =>
        {
            route = NpcSoldier.Route(null, "Route", new(0, 0, 6), new(8, 0, 6));
            ai = x.Npc(Vector3.Zero, setup: new NpcSetup(NpcRole.Guard) { Route = route });
        }, withPlayer: false);
        Assert.True(w.RunUntil(() => ai.curWayPoint == route.At(1), 20f));
        var first = route.At(0)!.Position;
        // curWayPoint already names the second point while the agent is still sent to the first.
        // Code that reads both must allow for this lag, which is over within the 0.35 seconds
        // waited below.
        Assert.Equal(first.X, ai.agent!.Destination.X, 3);
        Assert.Equal(first.Z, ai.agent.Destination.Z, 3);
        w.Advance(0.35f);
        var second = route.At(1)!.Position;
        Assert.Equal(second.X, ai.agent.Destination.X, 3);
        Assert.Equal(second.Z, ai.agent.Destination.Z, 3);
    }

    [Fact]
    public void Patrol_goes_back_and_forth_along_three_waypoints()
    {
        AI ai = null!;
        WaypointGroup route = null!;
        var w = new NpcWorld(x =>
        {
            route = NpcSoldier.Route(null, "Route", new(0, 0, 4), new(6, 0, 4), new(12, 0, 4));
            ai = x.Npc(new Vector3(0, 0, -4), setup: new NpcSetup(NpcRole.Guard) { Route = route, WalkOnPatrol = false });
        }, withPlayer: false);
        var visited = new List<int>();
        Assert.True(w.RunUntil(() =>
        {
            int i = route.IndexOf(ai.curWayPoint);
            if (i >= 0 && (visited.Count == 0 || visited[^1] != i)) visited.Add(i);
            return visited.Count >= 6;
        }, 40f));
        // Six entries are enough to see the direction reverse at both ends, with no end point
        // visited twice in a row.
        Assert.Equal(new[] { 0, 1, 2, 1, 0, 1 }, visited);
    }

    [Fact]
    public void A_use_press_toggles_following_and_a_second_press_within_half_a_second_is_ignored()
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(new Vector3(0, 0, -7), setup: new NpcSetup(NpcRole.Follower)));
        w.UntilSpawned(ai);
        w.Advance(1f);

        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        w.Advance(0.2f);
        // Only 0.2 seconds after the first press, so following doesn't change, yet the press still
        // counts towards the joke.
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
        Assert.Equal(2, ai.jokeCount);
        w.Advance(0.6f);
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        // Telling the NPC to stay makes the spot where it stands its new post.
        Assert.Equal(ai.Transform.Position, ai.startPosition);

        var said = NpcCaptions.Of(w.Engine).shown;
        // Three presses but two captions: the ignored press says nothing.
        Assert.Equal(2, said.Count);
        Assert.Contains(said[0], NpcVoices.Follow.Select(l => "Corporal Reyes: " + l));
        Assert.Contains(said[1], NpcVoices.Stay.Select(l => "Corporal Reyes: " + l));
    }

    /// <summary>
    /// At 0.1 seconds apart, 33 presses bring the count to 33 and the 34th plays the joke and
    /// returns it to zero. At 0.6 seconds apart the presses are too slow to build up, so even 40 of
    /// them do nothing.
    /// </summary>
    [Theory]
    [InlineData(33, 0.1f, false)]
    [InlineData(34, 0.1f, true)]
    [InlineData(40, 0.6f, false)]
    public void The_joke_plays_on_the_press_after_33_rapid_ones(int presses, float gap, bool joke)
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(new Vector3(0, 0, -7), setup: new NpcSetup(NpcRole.Follower)));
        w.UntilSpawned(ai);
        for (int i = 0; i < presses; i++)
        {
            ai.CommandNPC();
            w.Advance(gap);
        }
        var jokes = NpcCaptions.Of(w.Engine).shown.Count(s => NpcVoices.Jokes.Any(j => s.EndsWith(j)));
        Assert.Equal(joke ? 1 : 0, jokes);
        // The count is checked only for rapid presses that earned no joke, where it must equal the
        // number of presses.
        if (joke) Assert.Equal(0, ai.jokeCount);
        else if (gap < 0.5f) Assert.Equal(presses, ai.jokeCount);
    }

    [Fact]
    public void A_slow_press_resets_the_joke_count_without_counting_itself()
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(new Vector3(0, 0, -7), setup: new NpcSetup(NpcRole.Follower)));
        w.UntilSpawned(ai);
        ai.CommandNPC();
        w.Advance(0.1f);
        ai.CommandNPC();
        Assert.Equal(2, ai.jokeCount);
        w.Advance(0.7f);
        ai.CommandNPC();
        // The count goes 1, 2, then 0 on the press that comes 0.7 seconds later, and 1 on the next
        // quick one. The slow press clears the count and is not itself the first of a new run.
        Assert.Equal(0, ai.jokeCount);
        w.Advance(0.1f);
        ai.CommandNPC();
        Assert.Equal(1, ai.jokeCount);
    }

    [Fact]
    public void After_a_hit_the_engagement_range_is_six_times_the_attack_range_for_six_seconds()
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero), withPlayer: false);
        w.UntilSpawned(ai);
        w.Advance(0.5f);
        Assert.Equal(ai.attackRange, ai.attackRangeAmt);
        // No attacker is named, so the longer range must come from being hit and not from having
        // found an enemy.
        ai.GetComponent<NpcDamage>()!.ApplyDamage(new KitDamage(5f, ai.Transform.Position, VectorMath.Forward));
        float hit = w.Now;
        w.Advance(0.4f);
        Assert.Equal(6f * ai.attackRange, ai.attackRangeAmt);
        Assert.True(w.RunUntil(() => ai.attackRangeAmt == ai.attackRange, 8f));
        // The range is not expected to drop back at exactly six seconds; up to 0.4 seconds of
        // delay is allowed, the same time the test gives it to rise after the hit.
        Assert.InRange(w.Now - hit, 6f, 6.4f);
    }

    /// <summary>
    /// Length in the ground plane only, ignoring height.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
