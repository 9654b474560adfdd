/*
 * Follows the helper from its start through death to its replacement while a mission runs. Helpers
 * are found by their tag, and PlayerHelperScript holds the health bar, the helper's number and the
 * respawn count. After a death the body lies for a while and is destroyed, then a delay runs in
 * game time, and then one replacement appears. The bar is refreshed as frames run, so a test that
 * sets health must run a frame before reading it.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The ally in a real mission: its looks, its bar, the removal of its body and its return.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class AllyTests
{
    private static MissionWorld Mission(int map = 1)
    {
        var m = new MissionWorld(map, 1);
        // The fight is not what is watched here: the enemies stand still and hold their fire.
        foreach (var s in m.Engine.FindObjectsOfType<TacticalSoldier>().Where(s => !s.CompareTag("Helper"))) s.Enabled = false;
        // The gun is a component of its own, so it is switched off as well as the soldier. Those
        // tagged Helper keep running.
        foreach (var g in m.Engine.FindObjectsOfType<SoldierGun>().Where(g => !g.CompareTag("Helper"))) g.Enabled = false;
        m.Frame();
        return m;
    }

    private static PlayerHelperScript Script(MissionWorld m) => m.World.Get<PlayerHelperScript>();
    /// <summary>
    /// The list is a snapshot, so it has to be asked for again after a death or a respawn.
    /// </summary>
    private static List<GameObject> Allies(MissionWorld m) => m.Engine.FindGameObjectsWithTag("Helper").ToList();

    /// <summary>
    /// Full is 10: 2.5 gives a quarter, and 15 is held at 1 so that the bar cannot overflow.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(5f, 0.5f)]
    [InlineData(2.5f, 0.25f)]
    [InlineData(15f, 1f)]
    [InlineData(0f, 0f)]
    public void The_bar_is_the_allys_health_over_10(float health, float fill)
    {
        using var m = Mission();
        Allies(m).Single().GetComponent<SoldierHealth>()!.health = health;
        m.Frame();
        Assert.Equal(fill, Script(m).HelperHealthImage!.FillAmount, 3);
    }

    [Fact]
    public void The_ally_starts_with_the_levels_health_on_its_bar_and_takes_enemy_bullets_at_its_own_scale()
    {
        using var m = Mission();
        var health = Allies(m).Single().GetComponent<SoldierHealth>()!;
        float start = m.Controller.CurrentLevel!.HelperHealth;
        Assert.Equal(start, health.health);
        Assert.Equal(start / 10f, Script(m).HelperHealthImage!.FillAmount, 3);
        health.ApplyDamage(new KitDamage(4f, health.Transform.Position, System.Numerics.Vector3.UnitZ));
        // The scale is applied inside ApplyDamage: a hit of 4 takes off 4 times AllyDamageScale.
        Assert.Equal(start - 4f * MissionSoldiers.AllyDamageScale, health.health, 3);
    }

    /// <summary>
    /// The helper's number equals the map's, while the look tables count from zero, so map 4 reads
    /// entry 3.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_ally_wears_the_suit_and_head_of_its_number(int map)
    {
        using var m = Mission(map);
        var script = Script(m);
        Assert.Equal(map, script.HelperNo);
        var figure = Allies(m).Single().GetComponentInChildren<SoldierFigure>()!;
        var suit = AllyLooks.Suits[map - 1];
        var head = AllyLooks.Heads[map - 1];
        Assert.Equal(suit.Uniform, figure.Look.Uniform);
        Assert.Equal(suit.Vest, figure.Look.Vest);
        Assert.Equal(head.Skin, figure.Look.Skin);
        Assert.Equal(head.Helmet, figure.Look.Helmet);
    }

    [Fact]
    public void A_fallen_ally_is_removed_and_exactly_one_new_ally_comes_after_the_delay()
    {
        using var m = Mission();
        var script = Script(m);
        var first = Allies(m).Single();
        first.GetComponent<SoldierHealth>()!.Kill();
        m.Advance(1f);
        // One second after the kill the bar is already empty but the body must still be there.
        Assert.False(first.IsDestroyed);
        Assert.Equal(0f, script.HelperHealthImage!.FillAmount, 3);
        // The body lies for a few seconds; the wait for the next ally starts once it has gone.
        for (int i = 0; i < 60 * (MissionSoldiers.BodySeconds + 2f) && !first.IsDestroyed; i++) m.Frame();
        Assert.True(first.IsDestroyed);
        // One more frame lets the script notice that the body has gone.
        m.Frame();
        Assert.Empty(Allies(m));
        // The flag is false while a replacement is awaited and true again once it stands.
        Assert.False(script.flag);

        // The two waits bracket the delay: nothing 0.3 seconds before its end, one helper about
        // 0.3 seconds after.
        m.Advance(MissionPlayParts.AllyRespawnSeconds - 0.3f);
        Assert.Empty(Allies(m));
        m.Advance(0.6f);
        var ally = Assert.Single(Allies(m));
        Assert.Equal(1, script.Respawns);
        Assert.True(script.flag);
        // As the rest of the mission knows an ally: its tag, its marker, its gun's name, its drops.
        Assert.NotNull(ally.GetComponent<Helper>());
        Assert.Equal("Helper", ally.GetComponent<SoldierGun>()!.GameObject.Name);
        Assert.NotEmpty(ally.GetComponent<DieScript>()!.Droppage);
        // A replacement starts with 10, not with the level's HelperHealth, which is why its bar is
        // full.
        Assert.Equal(10f, ally.GetComponent<SoldierHealth>()!.health);
        // The margin of 1.5 leaves room for steps taken since it appeared.
        Assert.True(System.Numerics.Vector3.Distance(MissionPlayParts.AllyRespawnPoint, ally.Transform.Position) < 1.5f);
        Assert.Equal(AllyLooks.Suits[0].Uniform, ally.GetComponentInChildren<SoldierFigure>()!.Look.Uniform);
        Assert.Equal(1f, script.HelperHealthImage.FillAmount, 3);

        // A long run of frames would expose a second helper from a delay that was started twice.
        for (int i = 0; i < 600; i++) m.Frame();
        Assert.Single(Allies(m));
        Assert.Equal(1, script.Respawns);
    }

    [Fact]
    public void While_paused_the_respawn_delay_does_not_run_out()
    {
        using var m = Mission();
        var script = Script(m);
        // Destroying the object directly skips the time the body lies, and the two frames let the
        // script see the loss before the pause.
        m.Engine.Destroy(Allies(m).Single());
        m.Frame();
        m.Frame();
        m.Controller.Pause();
        // Three times the delay passes in the pause, so a wait on unpaused time would have spawned
        // a helper by now.
        m.Advance(3f * MissionPlayParts.AllyRespawnSeconds);
        Assert.Empty(Allies(m));
        Assert.Equal(0, script.Respawns);
        m.Controller.Resume();
        m.Advance(MissionPlayParts.AllyRespawnSeconds + 0.5f);
        Assert.Single(Allies(m));
        Assert.Equal(1, script.Respawns);
    }
}
