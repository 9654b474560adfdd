/*
 * Sets one AI soldier against a player that the test can move, and checks when it runs, turns,
 * winds up, fires, searches and speaks. The NpcWorld constructor takes a callback that builds the
 * NPC and any walls or route; RunUntil then steps the clock, evaluates its condition along the way
 * and reports whether it came true within the limit. Some conditions always return false, which
 * turns RunUntil into a sampler over a fixed span. Events are noticed only at a step, so the time
 * bounds allow for a few Frame lengths.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Npc;

/// <summary>The engagement loop and the shot cycle, with the routines running on the manual clock.</summary>
public class NpcCombatTests
{
    private const float Frame = NpcWorld.Step;

    [Theory]
    [InlineData(NpcRole.Guard)]
    [InlineData(NpcRole.Hunter)]
    public void A_target_beyond_shooting_range_is_run_at_and_fired_on_only_within_it(NpcRole role)
    {
        // Assigned by the callback while the world is being built, so it is set before any
        // condition reads it.
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f, new NpcSetup(role)), player: new Vector3(0.5f, 0, 22), playerYaw: 180f);
        bool ranFar = false;
        float distanceAtFirstShot = -1f;
        Assert.True(w.RunUntil(() =>
        {
            float d = Vector3.Distance(ai.Transform.Position, w.PlayerTransform.Position);
            // Running counts only when clearly outside the range; the half metre keeps a sample at
            // the very edge from passing as a far run.
            if (d > ai.shootRange + 0.5f && NpcWorld.AnimState(ai) == 2) ranFar = true;
            if (ai.attackComponent!.burstsStarted == 0) return false;
            distanceAtFirstShot = d;
            return true;
        }, 12f));
        Assert.True(ranFar);
        Assert.InRange(distanceAtFirstShot, 0f, ai.shootRange);
    }

    [Fact]
    public void A_target_off_the_facing_is_turned_to_before_the_first_shot()
    {
        AI ai = null!;
        // About 10 degrees off; never exactly on the NPC's x or z line, where a turn ends at once.
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f), player: new Vector3(1.8f, 0, 10), playerYaw: 180f);
        float angleAtWindUp = -1f;
        bool sawOffAngle = false;
        Assert.True(w.RunUntil(() =>
        {
            if (ai.targetVisible && Angle(ai) >= ai.shootAngle) sawOffAngle = true;
            // attackFinished turning false marks the start of a wind-up, so the angle is taken
            // there and not at the later shot.
            if (ai.attackFinished) return false;
            angleAtWindUp = Angle(ai);
            return true;
        }, 6f));
        // Without this the test would also pass for an NPC that already faced its target when it
        // first saw it.
        Assert.True(sawOffAngle);
        Assert.InRange(angleAtWindUp, 0f, ai.shootAngle);
    }

    [Fact]
    public void The_first_fire_comes_after_the_wind_up_and_the_next_ones_every_one_to_one_and_three_quarter_seconds()
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f), player: new Vector3(0.5f, 0, 10), playerYaw: 180f);
        // Enough hit points to outlive 14 s of fire; a dead player would end the series early.
        w.Vitals.maxHitPoints = w.Vitals.hitPoints = 100000f;
        var windUps = new List<float>();
        bool wasFinished = true;
        w.RunUntil(() =>
        {
            // Records only the change from finished to unfinished, one entry per shot cycle, so
            // entry i pairs with fire i.
            if (wasFinished && !ai.attackFinished) windUps.Add(w.Now);
            wasFinished = ai.attackFinished;
            return false;
        }, 14f);
        var fires = ai.attackComponent!.fireTimes;
        Assert.True(fires.Count >= 6, $"only {fires.Count} fire requests");
        // Runs over the fires and not the wind-ups, because the last wind-up may not have fired
        // yet when the time is up.
        for (int i = 0; i < fires.Count; i++) Assert.InRange(fires[i] - windUps[i], ai.delayShootTime - Frame, ai.delayShootTime + 2 * Frame);
        // The gap is two shoot delays plus 0.3 s, with up to 0.75 s more. A delay of 0.35 s gives
        // 1.0 to 1.75 s. The gap between the first two fires is left out.
        for (int i = 2; i < fires.Count; i++) Assert.InRange(fires[i] - fires[i - 1], 2 * ai.delayShootTime + 0.3f - Frame, 2 * ai.delayShootTime + 0.75f + 0.3f + 3 * Frame);
    }

    [Fact]
    public void After_a_shot_the_NPC_does_not_resume_its_patrol_for_two_seconds()
    {
        AI ai = null!;
        var w = new NpcWorld(x =>
        {
            var route = NpcSoldier.Route(null, "Route", new(0, 0, 6), new(-12, 0, 6));
            ai = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Guard) { Route = route });
        }, player: new Vector3(0.5f, 0, 12), playerYaw: 180f);
        Assert.True(w.RunUntil(() => ai.attackComponent!.burstsStarted > 0, 6f));
        w.PutPlayer(new Vector3(0.5f, 0, 50));
        Assert.True(w.RunUntil(() => ai.State == NpcState.Patrolling, 3f));
        var stoppedAt = ai.Transform.Position;
        // The state already says Patrolling while the NPC still stands; attackTime holds the
        // moment from which it may walk again.
        float resume = ai.attackTime;
        Assert.True(w.Now < resume);
        // The condition never comes true, so this just runs the clock to 0.05 s before the pause
        // ends.
        w.RunUntil(() => false, resume - w.Now - 0.05f);
        Assert.True(Vector3.Distance(stoppedAt, ai.Transform.Position) < 0.05f, "moved before the pause ended");
        w.Advance(1f);
        Assert.True(Vector3.Distance(stoppedAt, ai.Transform.Position) > 0.3f, "never resumed its patrol");
    }

    [Fact]
    public void A_target_that_hides_is_searched_for_six_seconds_and_then_given_up()
    {
        AI ai = null!;
        var w = new NpcWorld(x =>
        {
            ai = x.Npc(Vector3.Zero, 0f);
            Room(x, new Vector3(24, 0, 12));
        }, player: new Vector3(0.5f, 0, 12), playerYaw: 180f);
        Assert.True(w.RunUntil(() => ai.targetVisible && ai.alertTaunt, 4f));
        // Moves the player at once into the closed room, so sight is lost between two steps.
        w.PutPlayer(new Vector3(24, 0, 12));
        float hidden = w.Now;
        Assert.True(w.RunUntil(() => !ai.alertTaunt, 10f));
        // The memory ran out: the last sighting (before the player hid) plus 6 s, at the next pass.
        float lastSighting = ai.timeout - 6f;
        Assert.True(lastSighting <= hidden + 1e-3f, $"seen at {lastSighting} after hiding at {hidden}");
        // The give-up is noticed only at the NPC's next pass, so it may come up to 0.3 s and two
        // frames after the timeout, but no more than one frame before it.
        Assert.InRange(w.Now - ai.timeout, -Frame, 0.3f + 2 * Frame);
        Assert.False(ai.heardPlayer);
        // Back to its post at a walk.
        Assert.True(w.RunUntil(() => NpcWorld.AnimState(ai) == 1, 3f));
        Assert.True(w.RunUntil(() => Vector3.Distance(ai.Transform.Position, ai.startPosition) <= ai.pickNextDestDist, 30f));
    }

    [Fact]
    public void A_hunter_never_gives_up_and_holds_its_fire_while_it_cannot_see()
    {
        AI hunter = null!;
        var w = new NpcWorld(x =>
        {
            hunter = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Hunter));
            Room(x, new Vector3(0, 0, 24));
        }, player: new Vector3(0.5f, 0, 24));
        // The starting distance is measured only once the hunter has spawned, so the approach
        // below is compared with a valid position.
        w.UntilSpawned(hunter);
        float start = Vector3.Distance(hunter.Transform.Position, w.PlayerTransform.Position);
        w.Advance(20f);
        Assert.Equal(NpcState.Hunting, hunter.State);
        Assert.Equal(w.PlayerTransform, hunter.target);
        Assert.Equal(0, hunter.attackComponent!.burstsStarted);
        // The room's near wall stands 21 m from the hunter's start, so closing in by more than 10
        // m is possible without ever seeing the player.
        Assert.True(Vector3.Distance(hunter.Transform.Position, w.PlayerTransform.Position) < start - 10f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_alert_comes_before_any_taunt_and_taunts_keep_their_delay(bool withAlerts)
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f, tune: a =>
        {
            // A chance of 1 takes the luck out, so only the delay decides when the next taunt
            // comes.
            a.tauntChance = 1f;
            a.tauntDelay = 2f;
            // With no alert lines to play, the first caption must already be a taunt.
            if (!withAlerts) a.alertSnds = [];
        }), player: new Vector3(0.5f, 0, 8), playerYaw: 180f);
        w.Vitals.maxHitPoints = w.Vitals.hitPoints = 100000f;
        var captions = NpcCaptions.Of(w.Engine);
        var times = new List<float>();
        // Gives each new caption the time of the step that first saw it. Two captions in the same
        // step would share a time and fail the gap check below.
        w.RunUntil(() =>
        {
            while (times.Count < captions.shown.Count) times.Add(w.Now);
            return false;
        }, 12f);
        Assert.True(captions.shown.Count >= 3, string.Join(" | ", captions.shown));
        // Compares the end only, as a caption may carry other text before the spoken line.
        bool IsAlert(string s) => NpcVoices.GuardAlerts.Any(a => s.EndsWith(a));
        Assert.Equal(withAlerts, IsAlert(captions.shown[0]));
        Assert.All(captions.shown.Skip(withAlerts ? 1 : 0), s => Assert.False(IsAlert(s)));
        for (int i = 1; i < times.Count; i++) Assert.True(times[i] - times[i - 1] > ai.tauntDelay, $"lines {times[i - 1]} and {times[i]}");
    }

    // Angle between the NPC's facing and the flat line from its eye to the target's last known aim point.
    private static float Angle(AI ai)
    {
        // Height is dropped from the line to the target, so an aim point above or below the eye
        // adds nothing: 1.8 m aside at 10 m ahead is about 10 degrees.
        var eye = ai.Transform.Position + VectorMath.Up * ai.eyeHeight;
        var to = ai.lastVisibleTargetPosition - eye;
        return VectorMath.Angle(ai.Transform.Forward, new Vector3(to.X, 0f, to.Z));
    }

    // Four walls round a point, taller than any eye: whoever stands inside can neither see out nor be seen.
    private static void Room(NpcWorld w, Vector3 centre)
    {
        // Each wall is centred 3 m from the point and 6.5 m long, reaching 3.25 m to both sides,
        // exactly to the outer faces of its neighbours, so the corners are closed. Centred at 2 m
        // and 4 m high, it spans heights 0 to 4 m above the given point. There is no door.
        NpcWorld.Wall(centre + new Vector3(0, 2, 3), new Vector3(6.5f, 4, 0.5f));
        NpcWorld.Wall(centre + new Vector3(0, 2, -3), new Vector3(6.5f, 4, 0.5f));
        NpcWorld.Wall(centre + new Vector3(3, 2, 0), new Vector3(0.5f, 4, 6.5f));
        NpcWorld.Wall(centre + new Vector3(-3, 2, 0), new Vector3(0.5f, 4, 6.5f));
    }
}
