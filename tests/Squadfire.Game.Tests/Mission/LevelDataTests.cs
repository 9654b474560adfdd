using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The four maps loaded once, for the rules every level record of them must keep.</summary>
public sealed class LoadedMaps : IDisposable
{
    private readonly Dictionary<int, MissionWorld> _worlds = new();

    internal MissionWorld Of(int map)
    {
        if (!_worlds.TryGetValue(map, out var w)) _worlds[map] = w = new MissionWorld(map, 1);
        return w;
    }

    public void Dispose()
    {
        foreach (var w in _worlds.Values) w.Dispose();
    }
}

/// <summary>
/// The data rules of the 100 level records, checked against the maps they are played on: whole-second clocks, a target
/// that can be met by enemies that count, drops and reinforcement types the scene has, the ally's health on its bar's
/// scale, everyone standing on the navigation surface and every enemy able to walk to the player, and ammunition
/// lying about where the guns alone would not last.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class LevelDataTests : IClassFixture<LoadedMaps>
{
    private readonly LoadedMaps _maps;

    public LevelDataTests(LoadedMaps maps) => _maps = maps;

    public static TheoryData<int, int> AllLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var map in Maps.All)
            for (int i = 0; i < Maps.LevelCount; i++) data.Add(map.Number, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Every_level_record_keeps_the_data_rules(int map, int level)
    {
        var scene = Maps.ByNumber(map)!.Scene;
        var levels = MissionLevels.For(scene);
        Assert.Equal(Maps.LevelCount, levels.Count);
        var d = levels[level];
        Assert.Equal(level, d.Index);
        Assert.Equal(scene, d.Map);
        var w = _maps.Of(map);

        // The clock in whole seconds, as the scene's counter holds it.
        Assert.True(d.ClockSeconds > 0);
        Assert.Equal(d.ClockSeconds, w.Counter.TimeForLevels[level]);

        // A target that counts and can be met.
        Assert.True(d.Enemies.Count + d.NpcEnemies >= 1, "no enemy counts towards the target");
        Assert.InRange(d.TotalEnemies, 1, d.MostKills);

        // Drops and reinforcement types the scene knows.
        int types = w.World.Get<SpawnNewEnemyForPlayer>().EnemyToInstantite.Count;
        Assert.All(d.Enemies, e => Assert.NotEmpty(e.Drops));
        Assert.All(d.Enemies, e => Assert.InRange(e.EnemyNumberToBeOn, 1, types));
        Assert.All(d.Npcs.Where(n => n.Counts), n => Assert.NotEmpty(n.Drops));
        Assert.All(d.Npcs.Where(n => n.Counts), n => Assert.InRange(n.EnemyNumberToBeOn, 1, types));

        // The ally's health on the bar's scale, the enemies' fire a rate.
        Assert.InRange(d.HelperHealth, 0f, 10f);
        Assert.True(d.AIFireRate > 0f);

        // Everyone stands on the walkable surface, no two enemies on one spot, and every enemy can walk to the player.
        var nav = w.Engine.FindObjectOfType<NavSurface>()!;
        var spots = new List<(string What, Vector3 At)> { ("player", d.PlayerSpawn.Position), ("ally", d.HelperSpawn.Position) };
        spots.AddRange(d.Enemies.Select((e, i) => ($"enemy {i}", e.At.Position)));
        spots.AddRange(d.EnemyPoints.Select((p, i) => ($"point {i}", p)));
        spots.AddRange(d.Npcs.Select((n, i) => ($"NPC {i}", n.At.Position)));
        spots.AddRange(d.Npcs.SelectMany((n, i) => (n.Route ?? []).Select((p, k) => ($"NPC {i} waypoint {k}", p))));
        spots.AddRange(d.Pickups.Select((p, i) => ($"pickup {i}", p.At)));
        if (d.GunCrate is { } crate) spots.Add(("weapon crate", crate));
        foreach (var (what, at) in spots)
        {
            Assert.True(nav.SamplePosition(at, 0.6f, out var hit), $"{scene} level {level}: {what} at {at} is off the walkable surface");
            Assert.True(Vector3.Distance(hit.Position, at) < 0.6f, $"{scene} level {level}: {what} at {at} is off the walkable surface");
        }
        var enemies = d.Enemies.Select(e => e.At.Position).Concat(d.Npcs.Where(n => n.Counts).Select(n => n.At.Position)).ToList();
        for (int i = 0; i < enemies.Count; i++)
            for (int k = i + 1; k < enemies.Count; k++)
                Assert.True(Vector3.Distance(enemies[i], enemies[k]) > 0.9f, $"{scene} level {level}: two enemies on one spot at {enemies[i]}");
        var path = new NavPath();
        foreach (var (what, from) in spots.Where(s => s.What.StartsWith("enemy") || s.What.StartsWith("point") || s.What.StartsWith("NPC")))
            Assert.True(nav.CalculatePath(from, d.PlayerSpawn.Position, path) && path.Status == PathStatus.Complete,
                $"{scene} level {level}: {what} at {from} cannot reach the player's start");

        // Enough rounds to win with.
        Assert.True(EnemyKinds.RoundsAvailable(d) >= EnemyKinds.RoundsNeeded(d),
            $"{scene} level {level}: {EnemyKinds.RoundsNeeded(d)} rounds needed, {EnemyKinds.RoundsAvailable(d)} to be had");
    }

    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void Every_agent_a_mission_can_field_has_drops_and_calls_in_a_reinforcement_type_the_scene_has(int map)
    {
        var w = _maps.Of(map);
        var spawner = w.World.Get<SpawnNewEnemyForPlayer>();
        int types = spawner.EnemyToInstantite.Count;
        Assert.True(types >= 3);
        // The level's own agents (placed enemies, the NPC brain's soldiers, the ally), and one of each reinforcement.
        var agents = w.Engine.FindObjectsOfType<DieScript>(includeInactive: true).ToList();
        Assert.Contains(agents, d => d.CompareTag("Helper"));
        var copies = spawner.EnemyToInstantite.Select(t => w.Engine.Instantiate(t, new Vector3(0f, -50f, 0f))).ToList();
        try
        {
            agents.AddRange(copies.Select(c => c.GetComponent<DieScript>()!));
            Assert.All(agents, d =>
            {
                Assert.NotEmpty(d.Droppage);
                Assert.InRange(d.EnemyNumberToBeOn, 1, types);
            });
        }
        finally
        {
            foreach (var c in copies) w.Engine.Destroy(c);
        }
    }

    [Fact]
    public void The_tutorial_level_hands_over_60_rounds_and_everything_else_relies_on_the_players_guns()
    {
        Assert.Equal(60, MissionLevels.For(Maps.Map4.Scene)[0].RoundsGiven);
        Assert.All(Maps.All.SelectMany(m => MissionLevels.For(m.Scene)).Where(l => l.Map != Maps.Map4.Scene || l.Index > 0), l => Assert.Null(l.RoundsGiven));
    }

    [Fact]
    public void Difficulty_rises_through_each_map_and_from_map_to_map_in_the_order_they_open()
    {
        string[] order = [Maps.Map4.Scene, Maps.Map3.Scene, Maps.Map2.Scene, Maps.Map1.Scene];
        foreach (var scene in order)
        {
            var l = MissionLevels.For(scene);
            for (int i = 1; i < l.Count; i++)
            {
                Assert.True(l[i].TotalEnemies >= l[i - 1].TotalEnemies, $"{scene} level {i} needs fewer kills than level {i - 1}");
                Assert.True(l[i].AIFireRate > l[i - 1].AIFireRate, $"{scene} level {i} fires no faster than level {i - 1}");
                Assert.True(l[i].HelperHealth <= l[i - 1].HelperHealth, $"{scene} level {i} has a stronger ally than level {i - 1}");
                Assert.True(l[i].ClockSeconds >= l[i - 1].ClockSeconds, $"{scene} level {i} has a shorter clock than level {i - 1}");
            }
            Assert.True(l[^1].TotalEnemies > l[0].TotalEnemies);
        }
        for (int m = 1; m < order.Length; m++)
            for (int i = 0; i < Maps.LevelCount; i++)
            {
                var (easier, harder) = (MissionLevels.For(order[m - 1])[i], MissionLevels.For(order[m])[i]);
                Assert.True(harder.TotalEnemies >= easier.TotalEnemies && harder.AIFireRate > easier.AIFireRate && harder.ClockSeconds >= easier.ClockSeconds,
                    $"level {i} of {order[m]} is no harder than level {i} of {order[m - 1]}");
            }
    }
}
