/*
 * Checks the NPC brains that the real mission scenes build: their number and roles against the
 * level records, their reach over the navigation surface, and the bookkeeping of a hunter's death.
 * Each test opens its own MissionWorld for a map and level, advances it so the soldiers can spawn,
 * and then reads the result through engine queries. Those queries ask for inactive objects as
 * well, because a hunter stays inactive until its delay has run. Record supplies the expected
 * values, and RunUntil steps frames while a test waits for the hunter.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Npc;

/// <summary>The NPC brain's soldiers in the maps' levels, through the real mission scenes.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class NpcMissionTests
{
    /// <summary>The first level of every map with a hunter.</summary>
    private const int HunterLevel = 9;

    /// <summary>
    /// The level number is used directly as an index into the list for the map's scene, so an
    /// unknown map or a level past the end throws instead of returning an empty record.
    /// </summary>
    private static LevelData Record(int map, int level) => MissionLevels.For(Maps.ByNumber(map)!.Scene)[level];

    [Theory]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 6)]
    [InlineData(3, HunterLevel)]
    [InlineData(4, 24)]
    public void Levels_field_the_guards_hunters_and_friendly_corporal_their_records_place(int map, int level)
    {
        using var m = new MissionWorld(map, level);
        m.Advance(0.5f);
        var d = Record(map, level);
        // Passing true brings in inactive objects; without it a hunter that has not been sent in
        // would be missing and the count would fall short of the record.
        var all = m.Engine.FindObjectsOfType<AI>(true);
        Assert.Equal(d.Npcs.Count, all.Length);
        // A record without NPCs is done once the counts agree, since the checks below need a
        // friend and a registry.
        if (all.Length == 0) return;
        Assert.NotNull(m.Engine.Find(NpcRegistry.ObjectName));
        // Single demands exactly one brain of the player's faction and returns it, so a second
        // friendly soldier fails here.
        var friend = Assert.Single(all, a => a.factionNum == NpcFactions.Player);
        Assert.True(friend.followOnUse);
        Assert.NotEqual("Helper", friend.Tag);
        Assert.Null(friend.GetComponent<Helper>());
        Assert.All(all.Where(a => a != friend), a =>
        {
            Assert.Equal("Enemy", a.Tag);
            Assert.NotNull(a.GetComponent<DieScript>());
            // One hit box is enough, but it must carry the hit box tag and point at this soldier's
            // own health, or shots would not reach it.
            Assert.Contains(a.GetComponentsInChildren<HitBox>(true), b => b.myScript == a.GetComponent<SoldierHealth>() && b.CompareTag(HitBox.HitBoxTag));
        });
        Assert.Equal(d.Npcs.Count(n => n.Route != null), all.Count(a => a.waypointGroup != null));
        Assert.Equal(d.Npcs.Count(n => n.Role == NpcRole.Hunter), all.Count(a => a.huntPlayer));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_placed_soldier_stands_on_the_navigation_surface_and_can_reach_the_player(int map)
    {
        using var m = new MissionWorld(map, HunterLevel);
        m.Advance(0.5f);
        var hunter = m.Engine.FindObjectsOfType<AI>(true).Single(a => a.huntPlayer);
        // The hunter is switched on by hand, so its spawn need not wait for the delay in its
        // record; the second that follows gives the spawn time to finish.
        hunter.GameObject.SetActive(true);
        m.Advance(1f);
        var player = m.Engine.FindWithTag("Player")!.Transform.Position;
        foreach (var ai in m.Engine.FindObjectsOfType<AI>(true))
        {
            Assert.True(ai.spawnTime > 0f, $"{ai.Name} on map {map} did not finish its spawn");
            // One path object serves each query for this soldier, so its status has to be read
            // right after the call that filled it.
            var path = new NavPath();
            Assert.True(ai.agent!.CalculatePath(player, path) && path.Status == PathStatus.Complete, $"{ai.Name} on map {map} cannot reach the player");
            if (ai.waypointGroup is { } route)
                foreach (var w in route.wayPoints)
                    Assert.True(ai.agent.CalculatePath(w.Position, path) && path.Status == PathStatus.Complete, $"{ai.Name}'s {w.Name} on map {map} is off its reach");
        }
        Assert.DoesNotContain(m.World.Log.Recent, l => l.Message.Contains(AI.NoNavmeshMessage));
    }

    [Fact]
    public void A_hunters_death_calls_its_death_script_once_and_counts_one_kill()
    {
        using var m = new MissionWorld(4, HunterLevel);
        // The huge hit points keep the player alive while the hunter is awaited.
        m.Vitals.maxHitPoints = m.Vitals.hitPoints = 1_000_000f;
        // Nobody else shoots, so the only death counted is the hunter's.
        foreach (var g in m.Engine.FindObjectsOfType<SoldierGun>(true)) g.Enabled = false;
        foreach (var a in m.Engine.FindObjectsOfType<NpcAttack>(true)) a.Enabled = false;
        m.Advance(0.5f);
        var hunter = m.Engine.FindObjectsOfType<AI>(true).Single(a => a.huntPlayer);
        Assert.False(hunter.GameObject.ActiveSelf);
        // The waiting time comes from the level's own record, with 3 seconds on top for the spawn
        // and the change to the hunting state.
        float delay = Record(4, HunterLevel).Npcs.Single(n => n.Role == NpcRole.Hunter).Delay;
        Assert.True(RunUntil(m, () => hunter.GameObject.ActiveSelf && hunter.State == NpcState.Hunting, delay + 3f),
            "the hunter was never sent in");

        var die = hunter.GetComponent<DieScript>()!;
        int killsBefore = m.Counter.KilledEnemies;
        int soldiersBefore = m.Engine.FindObjectsOfType<TacticalSoldier>().Length;
        var player = m.Engine.FindWithTag("Player")!;
        var body = hunter.GetComponentsInChildren<HitBox>().First(b => !b.IsDetectionBox && !b.isHeadshot);
        // Three hits of 80 and then both direct kill calls land without a frame between them, so
        // the hunter gets several chances to die; the kill count may still rise by only one.
        for (int i = 0; i < 3; i++)
            body.ApplyDamage(new KitDamage(80f, body.Transform.Position, VectorMath.Forward, player, DamageKind.Bullet));
        hunter.GetComponent<NpcDamage>()!.Die();
        hunter.GetComponent<SoldierHealth>()!.Kill();
        m.Frame();

        Assert.Equal(killsBefore + 1, m.Counter.KilledEnemies);
        Assert.False(die.flag);
        Assert.True(hunter.GetComponent<NpcDamage>()!.dead);
        Assert.DoesNotContain(hunter, NpcRegistry.Of(m.Engine)!.Npcs);
        // One death, one reinforcement from the level's points.
        Assert.Equal(soldiersBefore + 1, m.Engine.FindObjectsOfType<TacticalSoldier>().Length);
        // Time runs past the removal of the body, and the kills are counted again to catch a
        // second count that arrives late.
        m.Advance(MissionSoldiers.BodySeconds + 0.5f);
        Assert.True(hunter.GameObject.IsDestroyed);
        Assert.Equal(killsBefore + 1, m.Counter.KilledEnemies);
    }

    private static bool RunUntil(MissionWorld m, Func<bool> condition, float maxSeconds)
    {
        // The limit is in game time, so it does not depend on how fast the machine runs. The
        // condition is tested before the clock, so one that already holds returns true without
        // running a frame.
        float end = m.Engine.Time.Time + maxSeconds;
        while (!condition())
        {
            if (m.Engine.Time.Time > end) return false;
            m.Frame();
        }
        return true;
    }
}
