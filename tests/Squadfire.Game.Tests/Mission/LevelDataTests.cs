using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The hand-made levels fit their maps: everyone stands on walkable ground and the fight can be seen from the start.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class LevelDataTests
{
    public static TheoryData<int, int> HandMadeLevels()
    {
        var data = new TheoryData<int, int>();
        foreach (var map in Maps.All)
            for (int i = 0; i < MissionLevels.HandMade(map.Scene).Count; i++) data.Add(map.Number, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(HandMadeLevels))]
    public void Every_spawn_enemy_and_reinforcement_point_stands_on_the_navigation_surface_and_an_enemy_is_in_sight_at_the_start(int map, int level)
    {
        using var m = new MissionWorld(map, level);
        var d = m.Controller.CurrentLevel!;
        var nav = m.Engine.FindObjectOfType<NavSurface>()!;
        var spots = new List<(string What, Vector3 At)> { ("player", d.PlayerSpawn.Position), ("ally", d.HelperSpawn.Position) };
        spots.AddRange(d.EnemyPoints.Select((p, i) => ($"point {i}", p)));
        spots.AddRange(d.Enemies.Select((e, i) => ($"enemy {i}", e.At.Position)));
        if (d.GunCrate is { } crate) spots.Add(("crate", crate));
        foreach (var (what, at) in spots)
        {
            Assert.True(nav.SamplePosition(at, 0.6f, out var hit), $"{what} at {at} is off the walkable area");
            Assert.True(Vector3.Distance(hit.Position, at) < 0.6f, $"{what} at {at} is off the walkable area");
        }
        var world = PhysicsWorld.Of(m.Engine);
        var eye = d.PlayerSpawn.Position + new Vector3(0, 1.6f, 0);
        int mask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon) & ~(1 << Layers.Enemy);
        int seen = d.Enemies.Count(e => e.Delay <= 0f && !world.Linecast(eye, e.At.Position + new Vector3(0, 1.3f, 0), mask, QueryTriggerInteraction.Ignore));
        Assert.True(seen >= 1, "no enemy can be seen from the player's spawn");
        Assert.True(d.TotalEnemies <= d.MostKills);
    }

    [Fact]
    public void Every_map_has_25_levels_with_targets_that_can_be_met_and_whole_second_clocks()
    {
        foreach (var map in Maps.All)
        {
            var levels = MissionLevels.For(map.Scene);
            Assert.Equal(Maps.LevelCount, levels.Count);
            Assert.Equal(Enumerable.Range(0, 25), levels.Select(l => l.Index));
            Assert.All(levels, l => Assert.InRange(l.TotalEnemies, 1, l.MostKills));
            Assert.All(levels, l => Assert.True(l.ClockSeconds > 0 && l.AIFireRate > 0f && l.HelperHealth > 0f));
            Assert.All(levels, l => Assert.All(l.Enemies, e => Assert.InRange(e.EnemyNumberToBeOn, 1, 3)));
            Assert.All(levels, l => Assert.All(l.Enemies, e => Assert.NotEmpty(e.Drops)));
            Assert.True(levels[24].TotalEnemies > levels[0].TotalEnemies);
        }
    }
}
