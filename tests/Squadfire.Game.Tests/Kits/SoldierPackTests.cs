/*
 * Tests the soldier pack's parts by calling them directly: hit boxes take damage, guns are told to
 * fire, and the result is read from health, vitals or a recording component. Each test builds its
 * ground with TacticalWorld, whose constructor loads the scene and runs the callback, so the
 * soldiers exist when it returns. A short Advance then lets the components start before anything
 * is hit or fired. In the projectile tests the soldiers' own behaviour is switched off, so that
 * the shots come from the test alone.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Kits;

/// <summary>The pieces of the soldier pack one by one: health and death, hit boxes, the gun's rate, projectiles.</summary>
public sealed class SoldierPackTests
{
    /// <summary>
    /// Writes down the soldier's state at the moment of the call, not just that a call came, which
    /// is how the order of events is proved. Health must be set before the soldier dies, since
    /// DieFunction reads it.
    /// </summary>
    private sealed class DeathLog : Behaviour, IAgentDeathHandler
    {
        public readonly List<string> Calls = new();
        public SoldierHealth? Health;
        public void DieFunction() => Calls.Add("DieFunction dead=" + Health!.isDead + " action=" + GetComponent<TacticalSoldier>()!.action);
    }

    /// <summary>
    /// The rate is handed out even when Answers is false, so a gun that ignored the return value
    /// would pick up 2.5 and fail the case that expects 6.
    /// </summary>
    private sealed class FireRate : Behaviour, IAIFireRateSource
    {
        public float Rate;
        public bool Answers = true;
        public bool TryGetAIFireRate(out float shotsPerSecond)
        {
            shotsPerSecond = Rate;
            return Answers;
        }
    }

    /// <summary>
    /// Keeps both calls in one list, so their order is checked along with their number.
    /// </summary>
    private sealed class Hook : Behaviour, IProjectileHook
    {
        public readonly List<string> Calls = new();
        public void GetShooter(GameObject a) => Calls.Add("GetShooter " + a.Name);
        public void DoThis() => Calls.Add("DoThis");
    }

    [Fact]
    public void A_killing_hit_calls_the_games_death_handler_first_and_once()
    {
        // Filled in by the build callback, which runs inside the TacticalWorld constructor, so
        // both are set from the next statement on.
        SoldierParts s = null!;
        DeathLog log = null!;
        var w = new TacticalWorld(w =>
        {
            s = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 10f), 180f);
            log = s.Root.AddComponent<DeathLog>();
            log.Health = s.Health;
        }, withPlayer: false);
        var order = new List<string>();
        s.Health.Died += _ => order.Add("Died");
        w.Advance(0.1f);

        s.Torso.Damage(60f);
        Assert.Empty(log.Calls);
        // The first 60 leaves the soldier alive and this one kills. The two hits after it land on
        // a dead soldier and must not call the handler again.
        s.Torso.Damage(60f);
        s.Torso.Damage(60f);
        s.Head.Damage(60f);

        // The game hears of the death before the pack does anything with it (the soldier still acts as alive).
        Assert.Equal(["DieFunction dead=True action=Idle"], log.Calls);
        s.Health.Died += _ => order.Add("late");
        // A single entry shows two things: the later hits raised no second event, and a handler
        // added after the death is not called for it.
        Assert.Equal(["Died"], order);
        Assert.True(s.Health.isDead);
    }

    [Fact]
    public void Health_set_to_zero_from_outside_kills_on_the_next_frame()
    {
        SoldierParts s = null!;
        DeathLog log = null!;
        var w = new TacticalWorld(w =>
        {
            s = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 10f));
            log = s.Root.AddComponent<DeathLog>();
            log.Health = s.Health;
        }, withPlayer: false);
        w.Advance(0.1f);
        // The level sets the ally's health after start; any value works, and 0 or less is death.
        s.Health.health = 35f;
        w.Advance(0.1f);
        Assert.True(s.Health.IsAlive);
        // No Damage call goes with this assignment, so the death has to be noticed during the
        // single frame that follows.
        s.Health.health = 0f;
        w.Engine.Frame(1f / 60f);
        Assert.Single(log.Calls);
        Assert.Equal(SoldierAction.Dead, s.Soldier.action);
    }

    [Fact]
    public void The_dead_fall_and_lie_where_they_fell_until_the_game_removes_them()
    {
        SoldierParts s = null!;
        var w = new TacticalWorld(w => s = w.Soldier(SoldierSpec.Enemy(), new Vector3(3f, 0f, 12f), 180f));
        w.Advance(0.5f);
        s.Health.Damage(500f);
        // Counted after the killing hit and compared again 10.3 seconds later. The player stands
        // in this world, so a target is there throughout.
        int shots = s.Gun.shotsFired;
        w.Advance(0.3f);
        // The Y part of the figure's up vector is 1 when upright and 0 when flat. Above 0.5 means
        // tipped by less than 60 degrees, and below 0.15, asked for at the end, means more than
        // about 81.
        float midFall = Vector3.Transform(Vector3.UnitY, s.Figure.Transform.Rotation).Y;
        w.Advance(10f);

        Assert.False(s.Root.IsDestroyed);
        Assert.Equal(SoldierPose.Dead, s.Soldier.pose);
        Assert.False(s.Agent.Enabled);
        Assert.Equal(shots, s.Gun.shotsFired);
        // Tipped over on its back by the end of the fall, and further than halfway through it.
        var up = Vector3.Transform(Vector3.UnitY, s.Figure.Transform.Rotation);
        Assert.True(up.Y < 0.15f, $"body still upright: up {up}");
        Assert.True(midFall > 0.5f, $"fall already over after 0.3 s: up {midFall}");
        // The fall turns the figure beneath the root, while the root itself must stay exactly
        // where it was placed.
        Assert.Equal(new Vector3(3f, 0f, 12f), s.Root.Transform.Position);
        Assert.DoesNotContain(s.Soldier, w.Engine.GetSystem<SoldierRoster>()!.Soldiers);
    }

    [Fact]
    public void A_blast_reaching_several_hit_boxes_hurts_once_and_the_detection_box_never()
    {
        SoldierParts s = null!;
        var w = new TacticalWorld(w => s = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 10f)), withPlayer: false);
        w.Advance(0.1f);
        var centre = new Vector3(0.5f, 0.5f, 10f);
        // Four boxes get the same blast from the same centre, yet health ends at 70: one hit of 30
        // is taken from 100, without the head's multiplier even though the head comes first.
        foreach (var box in new[] { s.Head, s.Torso, s.Legs, s.DetectionBox })
            box.ApplyDamage(new KitDamage(30f, centre, Vector3.UnitZ, null, DamageKind.Explosion));
        Assert.Equal(70f, s.Health.health, 3);

        // Both ways of dealing damage are tried on the detection box, and 70 has to stay 70.
        s.DetectionBox.Damage(50f);
        s.DetectionBox.ApplyDamage(new KitDamage(50f, Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(70f, s.Health.health, 3);

        // Bullets on the head hurt more than on the legs.
        s.Head.Damage(10f);
        s.Legs.Damage(10f);
        // The legs take three quarters of a hit, 7.5 of 10, while the head's share is read from
        // the builder's constant.
        Assert.Equal(70f - 10f * SoldierBuilder.HeadMultiplier - 7.5f, s.Health.health, 3);
    }

    [Fact]
    public void Hit_boxes_carry_what_the_game_reads_and_the_detection_box_lets_bullets_through()
    {
        SoldierParts s = null!;
        // Built without the player, whose capsule would otherwise stand around the origin of the
        // rays cast below.
        var w = new TacticalWorld(w => s = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 10f), 180f), withPlayer: false);
        w.Advance(0.1f);
        foreach (var box in new[] { s.Head, s.Torso, s.Legs, s.DetectionBox })
        {
            Assert.Equal("HitBox", box.GameObject.Tag);
            Assert.Same(s.Health, box.myScript);
        }
        Assert.True(s.Head.isHeadshot);
        Assert.False(s.Torso.isHeadshot);
        Assert.Equal("ColliderToDetect", s.DetectionBox.GameObject.Name);
        Assert.NotNull(s.DetectionBox.GetComponent<BoxCollider>());

        // A gun ray (triggers ignored, as the kit's weapon fires) reaches a real hit box; a crosshair ray finds the detection box.
        var world = PhysicsWorld.Of(w.Engine);
        Assert.True(world.Raycast(new Vector3(0f, 1.3f, 0f), Vector3.UnitZ, out var gunHit, 50f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.NotNull(gunHit.Collider.GetComponent<HitBox>());
        Assert.False(gunHit.Collider.GetComponent<HitBox>()!.IsDetectionBox);
        // The same ray without the Ignore argument also meets triggers, and the detection box has
        // to be the first thing it reaches.
        Assert.True(world.Raycast(new Vector3(0f, 1.3f, 0f), Vector3.UnitZ, out var sightHit, 50f));
        Assert.Equal("ColliderToDetect", sightHit.Collider.GameObject.Name);
    }

    /// <summary>
    /// The level's rate of 2.5 counts when a source exists, answers, and gives a usable number;
    /// zero and NaN fall back to the soldier's own 6. The name "Helper" is exempt from the level's
    /// rate, and the match is case-sensitive: "helper" gets 2.5 like an enemy.
    /// </summary>
    public static TheoryData<string, bool, bool, float, float> RateCases => new()
    {
        // gun object name, a level source in the scene, it answers, its rate, expected rate
        { "Enemy Soldier", true, true, 2.5f, 2.5f },
        { "Helper", true, true, 2.5f, 6f },
        { "helper", true, true, 2.5f, 2.5f },
        { "Enemy Soldier", false, false, 0f, 6f },
        { "Enemy Soldier", true, false, 2.5f, 6f },
        { "Enemy Soldier", true, true, 0f, 6f },
        { "Enemy Soldier", true, true, float.NaN, 6f },
    };

    [Theory]
    [MemberData(nameof(RateCases))]
    public void A_gun_takes_the_levels_rate_of_fire_unless_it_is_the_allys(string name, bool source, bool answers, float rate, float expected)
    {
        SoldierParts s = null!;
        var w = new TacticalWorld(w =>
        {
            if (source)
            {
                // The source is in the scene before the soldier is built, and the gun's rate is
                // read only after the first frames have run.
                var src = new GameObject(w.Engine, "Scripts").AddComponent<FireRate>();
                src.Rate = rate;
                src.Answers = answers;
            }
            s = w.Soldier(SoldierSpec.Enemy() with { Name = name, RateOfFire = 6f }, new Vector3(0f, 0f, 10f));
        }, withPlayer: false);
        w.Advance(0.1f);
        Assert.Equal(expected, s.Gun.rateOfFire, 4);
    }

    /// <summary>
    /// A hit takes 7 from 100 and leaves 93. The second row is spared because the friendly tag
    /// equals the player's tag, the third because of the wall. The last row shows that a player
    /// without the Player tag is still hurt.
    /// </summary>
    public static TheoryData<string, string, bool, float> PlayerHitCases => new()
    {
        // player's tag, the projectile's friendly tag, wall between, expected hit points left
        { "Player", "Enemy", false, 93f },
        { "Player", "Player", false, 100f },
        { "Player", "Enemy", true, 100f },
        { "Untagged", "Enemy", false, 93f },
    };

    [Theory]
    [MemberData(nameof(PlayerHitCases))]
    public void A_projectile_hurts_the_players_vitals_only_when_not_friendly_and_never_through_a_wall(string playerTag, string friendlyTag, bool wall, float expected)
    {
        SoldierParts s = null!;
        Hook hook = null!;
        // The factory attaches the recording hook as it makes the bullet, so hook is usable once a
        // projectile has been made.
        var template = new ObjectTemplate("Bullet", () =>
        {
            var p = SoldierProjectile.Create(GameEngine.Current!);
            hook = p.GameObject.AddComponent<Hook>();
            return p.GameObject;
        });
        var w = new TacticalWorld(w =>
        {
            // The wall stands at z = 5, halfway between the player at 0 and the soldier at 10, and
            // is 3 high, so it covers the line of fire.
            if (wall) w.Block("Wall", new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.3f));
            s = w.Soldier(SoldierSpec.Enemy() with { Projectile = template, Damage = 7f, Inaccuracy = 0f }, new Vector3(0f, 0f, 10f), 180f);
            // Only the shot below: the soldier itself does not think.
            s.Soldier.Enabled = false;
        });
        // TacticalWorld creates the player with the tag "Player", so the case's tag is put on
        // afterwards.
        w.Player.Tag = playerTag;
        w.Advance(0.1f);
        s.Gun.friendlyTag = friendlyTag;
        // Puts the last shot ten seconds before time zero, so the gun's firing interval cannot
        // refuse the shot.
        s.Gun.lastShotTime = -10f;
        Assert.True(s.Gun.TryFire(w.Player.Transform.Position + new Vector3(0f, 1f, 0f)));
        w.Advance(0.5f);

        Assert.Equal(expected, w.Vitals.hitPoints, 3);
        // GetShooter is expected for every launched projectile, DoThis only where the player lost
        // hit points.
        var expectedCalls = expected < 100f ? new[] { "GetShooter Enemy Soldier", "DoThis" } : new[] { "GetShooter Enemy Soldier" };
        Assert.Equal(expectedCalls, hook.Calls);
    }

    /// <summary>
    /// One hit of 20 leaves 80 of 100 across sides, in both directions, and a shooter of the
    /// target's own side leaves 100.
    /// </summary>
    [Theory]
    [InlineData(SoldierSide.Enemy, SoldierSide.Player, 80f)]
    [InlineData(SoldierSide.Enemy, SoldierSide.Enemy, 100f)]
    [InlineData(SoldierSide.Player, SoldierSide.Enemy, 80f)]
    public void A_projectile_hurts_soldiers_of_the_other_side_only(SoldierSide shooterSide, SoldierSide targetSide, float expected)
    {
        SoldierParts shooter = null!, target = null!;
        var w = new TacticalWorld(w =>
        {
            var spec = shooterSide == SoldierSide.Enemy ? SoldierSpec.Enemy() : SoldierSpec.Ally();
            shooter = w.Soldier(spec with { Damage = 20f, Inaccuracy = 0f }, new Vector3(0f, 0f, 0f));
            var tspec = targetSide == SoldierSide.Enemy ? SoldierSpec.Enemy() : SoldierSpec.Ally();
            target = w.Soldier(tspec with { Health = 100f }, new Vector3(0f, 0f, 12f), 180f);
            shooter.Soldier.Enabled = false;
            // The target is stilled as well, so it neither walks out of the line nor shoots back.
            target.Soldier.Enabled = false;
        }, withPlayer: false);
        w.Advance(0.1f);
        Assert.True(shooter.Gun.TryFire(target.Root.Transform.Position + new Vector3(0f, 1.2f, 0f)));
        w.Advance(0.5f);
        Assert.Equal(expected, target.Health.health, 3);
    }

    [Fact]
    public void Spent_projectiles_are_launched_again_rather_than_made_anew()
    {
        SoldierParts s = null!;
        var w = new TacticalWorld(w =>
        {
            s = w.Soldier(SoldierSpec.Enemy() with { Inaccuracy = 0f }, new Vector3(0f, 0f, 10f), 180f);
            s.Soldier.Enabled = false;
        }, withPlayer: false);
        w.Advance(0.1f);
        // The 0.3 seconds after each shot let the projectile finish before the next launch. Shots
        // fired faster than that could need a second one in flight.
        for (int i = 0; i < 5; i++)
        {
            s.Gun.lastShotTime = -10f;
            Assert.True(s.Gun.TryFire(new Vector3(0f, 0f, 0f)));
            w.Advance(0.3f);
        }
        // Inactive objects are counted too, so spent projectiles lying switched off cannot hide
        // from the count. Five shots and one object prove the reuse.
        int bullets = w.Engine.FindObjectsOfType<SoldierProjectile>(includeInactive: true).Length;
        Assert.Equal(1, bullets);
        Assert.Equal(5, s.Gun.shotsFired);
    }
}
