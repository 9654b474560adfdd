/*
 * Lets the autoplay bot play real missions frame by frame and checks its result, its turning
 * steps, its escape from a grenade and the release of its inputs. Once installed on the engine,
 * the bot acts through the engine's input as frames run, and its Result stays null until the level
 * is over. The loops carry a time or frame limit, so a bot that gets stuck fails an assertion
 * instead of hanging the run.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The autoplay bot through the real mission scenes, headless on the manual clock.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class AutoPlayTests
{
    // An early level, and one with the NPC brain's guard, sentry and hunter and a later wave, of each map.
    [Theory]
    [InlineData(4, 1)]
    [InlineData(3, 9)]
    [InlineData(2, 1)]
    [InlineData(1, 9)]
    public void The_bot_clears_a_level_of_each_map_within_its_clock(int map, int level)
    {
        using var m = new MissionWorld(map, level);
        var bot = AutoPlayer.Install(m.Engine, 1);
        var record = m.Controller.CurrentLevel!;
        // Inputs come and go between frames, so these remember whether each was seen at least
        // once.
        bool aimed = false, fired = false;
        // The limit lies 30 seconds past the level's own clock, so running out of time is reported
        // by the bot first.
        while (bot.Result == null && m.Engine.Time.Time < record.ClockSeconds + 30f)
        {
            m.Frame();
            // It plays through the player's own inputs.
            aimed |= m.Engine.Input.GetAxis(InputNames.LookX) != 0f;
            fired |= m.Engine.Input.GetButton(InputNames.Fire);
        }

        var r = bot.Result;
        Assert.NotNull(r);
        Assert.True(r.Cleared, $"{AutoPlayReport.Describe(r)}");
        Assert.True(m.Controller.Completed);
        // The lower bound rules out a level that ends the moment it starts.
        Assert.InRange(r.TimeUsed, 1f, record.ClockSeconds);
        Assert.True(r.Kills >= record.TotalEnemies);
        // One grenade can hit several soldiers, so hits may exceed shots: 10 shots and 2 grenades
        // allow up to 26.
        Assert.True(r.Shots > 0 && r.Hits > 0 && r.Hits <= r.Shots + r.GrenadesThrown * 8, AutoPlayReport.Describe(r));
        Assert.Equal(m.Controller.Score, r.Coins);
        Assert.True(aimed && fired);
    }

    /// <summary>
    /// These rows turn half the remaining angle, capped at maxStep, then divided by sensitivity.
    /// From 350 to 10 is +20, so 10; 100 away is cut from 50 to 6, and 6 / 2 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 30f, 1f, 5f, 0f)]
    [InlineData(0f, 0f, 100f, 0f, 6f, 2f, 3f, 0f)]
    [InlineData(350f, 0f, 10f, 0f, 30f, 1f, 10f, 0f)]
    [InlineData(10f, 0f, 350f, 0f, 30f, 1f, -10f, 0f)]
    [InlineData(0f, 5f, 0f, -15f, 30f, 4f, 0f, -2.5f)]
    [InlineData(0f, 0f, 0f, 0f, 30f, 4f, 0f, 0f)]
    public void A_look_step_turns_the_short_way_most_of_the_way_and_never_faster_than_a_hand(
        float yaw, float pitch, float wantYaw, float wantPitch, float maxStep, float sensitivity, float expectX, float expectY)
    {
        var step = AutoPlayer.LookStep(yaw, pitch, wantYaw, wantPitch, maxStep, sensitivity);
        Assert.Equal(expectX, step.X, 3);
        Assert.Equal(expectY, step.Y, 3);
        // Multiplying by the sensitivity turns the input back into an angle, and the cap holds for
        // both axes taken together.
        Assert.True(step.Length() * sensitivity <= maxStep + 1e-3f);
    }

    [Fact]
    public void The_bot_gets_clear_of_a_live_grenade_at_its_feet_before_it_goes_off()
    {
        using var m = MissionWorld.Still(4, 1);
        var bot = AutoPlayer.Install(m.Engine, 1);
        m.Frame();
        var settings = new GrenadeSettings();
        var at = m.Vitals.Transform.Position + new Vector3(0.4f, 0.3f, 0.4f);
        var grenade = GrenadeProjectile.Spawn(m.Engine, at, Vector3.Zero, settings);
        float hp = m.Vitals.hitPoints;

        for (int i = 0; i < 60 * 4 && !grenade.exploded; i++) m.Frame();

        // Tells a real explosion from a loop that ran out after 240 frames.
        Assert.True(grenade.exploded);
        var away = m.Vitals.Transform.Position - at;
        // Distance is measured along the ground from the spawn point, leaving height out.
        Assert.True(new Vector2(away.X, away.Z).Length() >= settings.blastRadius, $"only {away.Length():0.0} m from the blast");
        Assert.Equal(hp, m.Vitals.hitPoints);
        Assert.Null(bot.Result);
    }

    [Fact]
    public void The_bot_lets_go_of_every_input_once_the_level_is_over()
    {
        using var m = new MissionWorld(4, 0);
        var bot = AutoPlayer.Install(m.Engine, 1);
        while (bot.Result == null && m.Engine.Time.Time < 120f) m.Frame();
        Assert.NotNull(bot.Result);
        // The bot gets two frames after the result to let go before the inputs are read.
        m.Frame();
        m.Frame();
        Assert.False(m.Engine.Input.GetButton(InputNames.Fire));
        Assert.False(m.Engine.Input.GetButton(InputNames.Test));
        Assert.Equal(0f, m.Engine.Input.GetAxis(InputNames.MoveY));
        Assert.Equal(0f, m.Engine.Input.GetAxis(InputNames.LookX));
    }
}
