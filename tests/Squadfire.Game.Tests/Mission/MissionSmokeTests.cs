/*
 * Loads four maps, each at level 1, runs every one for three simulated seconds and checks that the
 * level object, some live enemies and an enemy counter text still at zero are there.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Mission;

[Collection(GameWorldCollection.Name)]
public sealed class MissionSmokeTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 1)]
    public void Each_map_builds_its_level_and_runs(int map, int level)
    {
        using var m = new MissionWorld(map, level);
        m.Advance(3f);
        Assert.NotNull(m.Controller.LevelObject);
        Assert.Equal(level, m.Controller.SelectedLevel);
        Assert.True(m.LiveEnemies().Count > 0);
        Assert.Equal("0/" + m.Counter.TotalEnemies, m.World.Object("EnemyCountText").GetComponent<Text>()!.Value);
    }
}
