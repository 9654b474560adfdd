/*
 * Pins how the NPC components react to one another: hits, retaliation, death, shooting, spawning,
 * move orders and the use control. A typical test builds an NpcWorld, places its NPCs in the
 * callback, and then steps simulated time with Frame, Advance or RunUntil. Where a test sets
 * targets or hit points by hand, it usually freezes the NPC first and makes the call under test
 * directly, so that the NPC's own routines don't alter the state being checked. NpcDamage sits at
 * the centre: hit boxes, shots and direct calls feed it, and it drives the AI's retaliation
 * fields, the linked SoldierHealth and the clean-up after death.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Npc;

/// <summary>The kit's NPC pieces: factions, damage and retaliation, death, the attack, spawner, move zone and use control.</summary>
public class NpcKitTests
{
    /// <summary>
    /// Factions 1 to 3 are tried in every pairing: equal numbers give false, different ones give
    /// true. The last two rows put 0 and 7 on the attacking side against a valid faction and still
    /// expect false, so a plain "own differs from other" check would not pass.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(0, 2, false)]
    [InlineData(7, 1, false)]
    public void Factions_target_the_other_sides_and_unknown_factions_target_no_NPC(int own, int other, bool targets) =>
        Assert.Equal(targets, NpcFactions.Targets(own, other));

    /// <summary>
    /// Selects which object the hit names as its attacker. Unknown maps to a null attacker further
    /// down.
    /// </summary>
    public enum From { Player, OtherFaction, SameFaction, Unknown }

    /// <summary>
    /// The hit does 5 points, so the rows pin that an NPC going from 60 to 55 turns while one going
    /// from 70 to 65 does not. The other rows stay at 60 and vary one thing at a time, so each
    /// failure points at the kind of damage or at the attacker.
    /// </summary>
    [Theory]
    [InlineData(From.Player, 60f, DamageKind.Bullet, true)]
    [InlineData(From.Player, 70f, DamageKind.Bullet, false)]
    [InlineData(From.Player, 60f, DamageKind.Explosion, false)]
    [InlineData(From.Player, 60f, DamageKind.Melee, true)]
    [InlineData(From.OtherFaction, 60f, DamageKind.Bullet, true)]
    [InlineData(From.SameFaction, 60f, DamageKind.Bullet, false)]
    [InlineData(From.Unknown, 60f, DamageKind.Bullet, false)]
    public void A_hit_turns_a_hurt_NPC_against_a_known_attacker_unless_it_was_a_blast(From from, float hitPointsBefore, DamageKind kind, bool turns)
    {
        AI victim = null!, enemy = null!, ally = null!;
        var w = new NpcWorld(x =>
        {
            victim = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Guard));
            // A Follower and a Guard stand on opposing sides and two Guards share one, which is
            // what makes these two usable as the OtherFaction and SameFaction attackers.
            enemy = x.Npc(new Vector3(8, 0, 0), 0f, new NpcSetup(NpcRole.Follower));
            ally = x.Npc(new Vector3(-8, 0, 0), 0f, new NpcSetup(NpcRole.Guard) { Name = "Ally" });
        }, player: new Vector3(0, 0, -20));
        w.Freeze(victim);
        var damage = victim.GetComponent<NpcDamage>()!;
        damage.hitPoints = hitPointsBefore;
        var attacker = from switch { From.Player => w.Rig!.Player, From.OtherFaction => enemy.GameObject, From.SameFaction => ally.GameObject, _ => null };

        damage.ApplyDamage(new KitDamage(5f, victim.Transform.Position, VectorMath.Forward, attacker, kind));
        // The time stamp is expected in every row, including those that don't turn the NPC, so it
        // has to be checked before the early return.
        Assert.Equal(w.Now, victim.attackedTime);
        Assert.Equal(turns, victim.damaged);
        // Rows that don't turn stop here. That also keeps the null attacker of the Unknown row
        // away from the dereference below.
        if (!turns) return;
        Assert.Equal(attacker!.Transform, victim.target);
        Assert.Equal(from == From.Player, victim.playerAttacked);
        // An NPC attacker must fill both target and TargetAIComponent. A player attacker sets only
        // target and leaves the component null.
        Assert.Equal(from == From.OtherFaction ? enemy : null, victim.TargetAIComponent);
    }

    [Fact]
    public void An_NPC_already_turned_or_hunting_keeps_its_target()
    {
        AI hunter = null!, guard = null!, enemy = null!;
        var w = new NpcWorld(x =>
        {
            // The hunter gets no target from this test, so the final assertion relies on its role
            // having already aimed it at the player.
            hunter = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Hunter));
            guard = x.Npc(new Vector3(4, 0, 0), 0f, new NpcSetup(NpcRole.Guard));
            enemy = x.Npc(new Vector3(8, 0, 0), 0f, new NpcSetup(NpcRole.Follower));
        }, player: new Vector3(0, 0, -20));
        w.Freeze(hunter);
        guard.StopAllRoutines();
        // Recreates by hand the state an earlier hit by the player would leave: turned, with the
        // player as target.
        guard.damaged = true;
        guard.target = w.PlayerTransform;
        foreach (var ai in new[] { hunter, guard })
        {
            var d = ai.GetComponent<NpcDamage>()!;
            // 50 is below the 60 at which a hit from the other faction turns a guard, so low
            // health alone can't explain why the target stays.
            d.hitPoints = 50f;
            d.ApplyDamage(new KitDamage(5f, ai.Transform.Position, VectorMath.Forward, enemy.GameObject));
            Assert.Equal(w.PlayerTransform, ai.target);
        }
    }

    /// <summary>
    /// Only the first row meets both conditions: 10 times 32 is 320. Dropping either one leaves the
    /// plain 10. In the last row 150 already exceeds the 120 hit points the victim is given.
    /// </summary>
    [Theory]
    [InlineData(true, true, 10f, 320f)]
    [InlineData(false, true, 10f, 10f)]
    [InlineData(true, false, 10f, 10f)]
    [InlineData(true, true, 150f, 150f)]
    public void A_melee_hit_by_the_player_from_behind_does_32_times_its_damage_unless_it_kills_anyway(bool behind, bool melee, float amount, float taken)
    {
        AI victim = null!;
        var w = new NpcWorld(x => victim = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Guard) { HitPoints = 1000f }), player: new Vector3(0, 0, -2),
            store: s => { s.SetInt("GunBought2", 1); s.SetInt("Selected_Weapon", 2); });
        var weapon = w.Weapon();
        w.Freeze(victim);
        // The weapon's melee flag and the kind of the hit below both follow the same parameter, so
        // the two never disagree within a row.
        weapon.isMelee = melee;
        victim.playerIsBehind = behind;
        var damage = victim.GetComponent<NpcDamage>()!;
        // Picks out the last row, the only one that starts at 120. The others start at 1000, which
        // leaves room for the full 320 to show (1000 down to 680).
        damage.hitPoints = behind && amount >= 150f ? 120f : 1000f;
        float before = damage.hitPoints;

        damage.ApplyDamage(new KitDamage(amount, victim.Transform.Position, VectorMath.Forward, w.Rig!.Player, melee ? DamageKind.Melee : DamageKind.Bullet));
        // Hit points stop at zero, so the loss can't exceed what was there: for the last row the
        // expected loss is min(120, 150) = 120.
        Assert.Equal(MathF.Min(before, taken), before - damage.hitPoints, 3);
    }

    [Fact]
    public void Death_raises_the_event_once_stops_the_brain_and_removes_the_body_later()
    {
        AI guard = null!, watcher = null!;
        var w = new NpcWorld(x =>
        {
            guard = x.Npc(new Vector3(0, 0, 8), 180f);
            watcher = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Follower));
        }, withPlayer: false);
        w.Freeze(watcher);
        var damage = guard.GetComponent<NpcDamage>()!;
        int deaths = 0;
        damage.deathEvent.AddListener(() => deaths++);
        // The frozen watcher won't acquire anyone itself, so the guard is handed to it as target,
        // with the component and eye height that go with it.
        watcher.TargetAIComponent = guard;
        watcher.target = guard.Transform;
        watcher.targetEyeHeight = guard.eyeHeight;

        // A default guard has 100 hit points, so the third hit of 40 kills it and the remaining
        // three land on a dead NPC. The listener must still have run only once.
        for (int i = 0; i < 6; i++) damage.ApplyDamage(new KitDamage(40f, guard.Transform.Position, VectorMath.Forward));
        Assert.Equal(1, deaths);
        Assert.True(damage.dead);
        Assert.DoesNotContain(guard, w.Registry.Npcs);
        Assert.False(guard.Enabled);
        Assert.Equal(NpcState.Dead, guard.State);
        Assert.False(guard.agent!.Enabled);
        Assert.All(guard.GetComponentsInChildren<Collider>(true), c => Assert.False(c.Enabled));
        // The link made the soldier pack's health agree, so the mission's death handling ran through it.
        Assert.True(guard.GetComponent<SoldierHealth>()!.isDead);

        // The check is called directly because the watcher is frozen. It does more than look: a
        // target that has died is cleared.
        watcher.CanSeeTarget();
        Assert.Null(watcher.target);

        var at = guard.Transform.Position;
        // With the agent disabled the body must not drift while it waits. The two advances add up
        // to bodyStayTime plus two seconds, comfortably past the moment of removal.
        w.Advance(2f);
        Assert.Equal(at, guard.Transform.Position);
        w.Advance(damage.bodyStayTime);
        Assert.True(guard.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_bullet_on_an_enemys_hit_box_reaches_its_damage_rules_and_the_head_hurts_more()
    {
        AI guard = null!;
        var w = new NpcWorld(x => guard = x.Npc(Vector3.Zero, 0f), withPlayer: false);
        w.UntilSpawned(guard);
        var boxes = guard.GetComponentsInChildren<HitBox>();
        // Single also asserts that the soldier has exactly one headshot box, and below it exactly
        // one body box.
        var head = boxes.Single(b => b.isHeadshot);
        var torso = boxes.Single(b => b.Name == "HitBox Body");
        Assert.All(boxes, b => Assert.Equal(HitBox.HitBoxTag, b.Tag));
        Assert.Contains(boxes, b => b.IsDetectionBox);

        // The body box passes damage on unscaled, 100 to 90. The head box then multiplies the same
        // 10 points by HeadMultiplier, which is read from the builder so the expectation follows
        // any tuning.
        torso.ApplyDamage(new KitDamage(10f, torso.Transform.Position, VectorMath.Forward));
        Assert.Equal(90f, guard.GetComponent<NpcDamage>()!.hitPoints, 3);
        head.ApplyDamage(new KitDamage(10f, head.Transform.Position, VectorMath.Forward));
        Assert.Equal(90f - 10f * SoldierBuilder.HeadMultiplier, guard.GetComponent<NpcDamage>()!.hitPoints, 3);
        // NpcDamage and SoldierHealth are two separate counters that have to agree after every
        // hit. No time passes between the hits and the checks, so the attack stamp equals the
        // current time.
        Assert.Equal(guard.GetComponent<NpcDamage>()!.hitPoints, guard.GetComponent<SoldierHealth>()!.health, 3);
        Assert.Equal(w.Now, guard.attackedTime);
    }

    [Fact]
    public void The_friendly_soldier_has_no_hit_boxes_the_crosshair_would_treat_as_an_enemy()
    {
        AI friend = null!;
        var w = new NpcWorld(x => friend = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Follower)), withPlayer: false);
        w.Frame();
        Assert.Empty(friend.GetComponentsInChildren<HitBox>());
        Assert.Null(friend.GetComponent<SoldierHealth>());
        Assert.NotEqual("Enemy", friend.Tag);
        Assert.NotEqual("Helper", friend.Tag);
        // Having no hit boxes must not mean having no body: ordinary colliders have to remain on
        // the friendly soldier.
        Assert.NotEmpty(friend.GetComponentsInChildren<Collider>());
    }

    [Fact]
    public void NPC_shots_take_the_players_hit_points_through_the_vitals()
    {
        AI guard = null!;
        // Zero inaccuracy takes the random spread out of the result, so a hit within five seconds
        // can be expected.
        var w = new NpcWorld(x => guard = x.Npc(Vector3.Zero, 0f, tune: a => a.GetComponent<NpcAttack>()!.inaccuracy = 0f),
            player: new Vector3(0.5f, 0, 8), playerYaw: 180f);
        Assert.True(w.RunUntil(() => w.Vitals.hitPoints < 100f, 5f));
        Assert.Equal(w.Now, w.Vitals.lastDamageTime, 2);
        // The loss must be a whole multiple of one shot's damage, whether one or several shots
        // have landed by the time the loop stops. Any scaling on the way through the vitals would
        // leave a remainder.
        Assert.Equal(0, (100f - w.Vitals.hitPoints) % guard.attackComponent!.damage, 3);
    }

    [Fact]
    public void NPC_shots_at_another_NPC_hurt_it_and_name_the_shooter()
    {
        AI guard = null!, friend = null!;
        var w = new NpcWorld(x =>
        {
            guard = x.Npc(Vector3.Zero, 0f, tune: a => a.GetComponent<NpcAttack>()!.inaccuracy = 0f);
            friend = x.Npc(new Vector3(0.5f, 0, 9), 180f, new NpcSetup(NpcRole.Follower) { HitPoints = 1000f });
        }, withPlayer: false);
        var hits = new List<KitDamage>();
        // Listening to Hit gives the test the damage record itself. Its Attacker is what
        // retaliation depends on, so it must be the shooter's GameObject.
        friend.GetComponent<NpcDamage>()!.Hit += (_, d) => hits.Add(d);
        Assert.True(w.RunUntil(() => hits.Count > 0, 6f));
        Assert.Equal(guard.GameObject, hits[0].Attacker);
        Assert.Equal(DamageKind.Bullet, hits[0].Kind);
    }

    [Fact]
    public void A_burst_stops_when_its_target_stops_being_valid()
    {
        AI guard = null!, friend = null!;
        var w = new NpcWorld(x =>
        {
            // Ten rounds keep the burst from ending by itself before the target is taken away.
            guard = x.Npc(Vector3.Zero, 0f, tune: a => a.GetComponent<NpcAttack>()!.burstSize = 10);
            friend = x.Npc(new Vector3(0.5f, 0, 9), 180f, new NpcSetup(NpcRole.Follower) { HitPoints = 1000f });
        }, withPlayer: false);
        w.Freeze(guard);
        var attack = guard.attackComponent!;
        guard.TargetAIComponent = friend;
        guard.target = friend.Transform;
        guard.targetEyeHeight = friend.eyeHeight;
        attack.Fire();
        Assert.Equal(1, attack.shotsFired);
        // Fire shoots once immediately, then once per burstRate. Two and a half intervals add two
        // shots, making three, and the half interval keeps the check clear of a shot's exact
        // moment.
        w.Advance(attack.burstRate * 2.5f);
        Assert.Equal(3, attack.shotsFired);
        // Disabling the friend makes the target invalid in mid-burst. Seven rounds are still due,
        // so a count that stays at three shows that the burst rechecks its target.
        friend.Enabled = false;
        w.Advance(1f);
        Assert.Equal(3, attack.shotsFired);
    }

    [Fact]
    public void An_empty_magazine_reloads_before_the_next_burst()
    {
        AI guard = null!;
        var w = new NpcWorld(x => guard = x.Npc(Vector3.Zero, 0f), player: new Vector3(0.5f, 0, 8));
        w.Freeze(guard);
        var attack = guard.attackComponent!;
        // Two rounds are fewer than the burst wants, so it runs dry part way and starts the reload
        // by itself.
        attack.bulletsLeft = 2;
        guard.target = w.PlayerTransform;
        attack.Fire();
        w.Advance(1f);
        Assert.Equal(2, attack.shotsFired);
        Assert.True(attack.reloading);
        // A second order during the reload must be ignored, neither firing nor being queued.
        attack.Fire();
        Assert.Equal(2, attack.shotsFired);
        // The reload is already under way, so waiting one full reloadTime is sure to pass its end.
        w.Advance(attack.reloadTime);
        Assert.False(attack.reloading);
        Assert.Equal(attack.bulletsPerClip, attack.bulletsLeft);
    }

    [Fact]
    public void A_spawner_marks_its_NPCs_spawned_starts_their_spawn_and_orders_them_to_its_point()
    {
        NpcSpawner spawner = null!;
        var w = new NpcWorld(x =>
        {
            spawner = new GameObject("Spawner").AddComponent<NpcSpawner>();
            spawner.Transform.Position = new Vector3(10, NpcSoldier.BodyCentre, 10);
            spawner.npcTemplate = NpcSoldier.Template("Reinforcement", new NpcSetup(NpcRole.Guard));
            spawner.spawnDelay = 0.5f;
            spawner.spawnInterval = 0.5f;
            spawner.spawnCount = 3;
            // The cap is lower than spawnCount so that the two limits can be told apart. Three
            // NPCs could be made at 0.5, 1.0 and 1.5 seconds, yet after three seconds only two
            // exist.
            spawner.maxAlive = 2;
            spawner.goToPoint = new GameObject("Rally").Transform;
            spawner.goToPoint.Position = new Vector3(0, 0, 0);
        }, withPlayer: false);
        w.Advance(3f);
        Assert.Equal(2, spawner.spawnedCount);
        // Copied to a list first, so the test keeps its own references whatever the spawner does
        // with alive once one of them dies.
        var made = spawner.alive.Cast<AI>().ToList();
        Assert.All(made, ai =>
        {
            Assert.True(ai.spawned);
            Assert.True(ai.spawnTime > 0f);
            Assert.True(ai.orderedMove);
            Assert.Equal(Vector3.Zero, ai.startPosition);
            Assert.Contains(ai, w.Registry.Npcs);
        });
        // One death frees a place under maxAlive and the third NPC appears. The further three
        // seconds show that spawnCount limits the total made, not the number alive.
        made[0].GetComponent<NpcDamage>()!.Die();
        w.Advance(1f);
        Assert.Equal(3, spawner.spawnedCount);
        w.Advance(3f);
        Assert.Equal(3, spawner.spawnedCount);
    }

    [Fact]
    public void Walking_into_a_move_zone_sends_the_followers_to_its_point()
    {
        AI friend = null!, stayer = null!;
        NpcMoveZone zone = null!;
        var w = new NpcWorld(x =>
        {
            friend = x.Npc(new Vector3(2, 0, -10), 0f, new NpcSetup(NpcRole.Follower));
            stayer = x.Npc(new Vector3(-2, 0, -10), 0f, new NpcSetup(NpcRole.Follower) { Name = "Stayer" });
            var go = new GameObject("Zone");
            go.Transform.Position = new Vector3(0, 1, 0);
            var box = go.AddComponent<BoxCollider>();
            // Centred on the zone, the box covers x from -2 to 2 and z from -0.5 to 0.5. The
            // player starts outside at z = -4 and is then put at its centre.
            box.Size = new Vector3(4, 2, 1);
            box.IsTrigger = true;
            zone = go.AddComponent<NpcMoveZone>();
            zone.movePosition = new GameObject("Point").Transform;
            zone.movePosition.Position = new Vector3(0, 0, 6);
        }, player: new Vector3(0, 0, -4));
        w.UntilSpawned(friend);
        // Only the friend is set to follow. The stayer has the same role but no such order, so it
        // shows that the zone moves followers and not the whole faction.
        friend.followPlayer = true;
        // The test never sets a layer, so this one must come from the zone itself; it keeps
        // raycasts from stopping at the trigger.
        Assert.Equal(Layers.IgnoreRaycast, zone.GameObject.Layer);

        w.PutPlayer(new Vector3(0, 0, 0));
        Assert.True(w.RunUntil(() => zone.timesTriggered > 0, 1f));
        Assert.True(friend.orderedMove);
        Assert.Equal(new Vector3(0, 0, 6), friend.startPosition);
        Assert.False(stayer.orderedMove);
        Assert.True(w.RunUntil(() => Vector3.Distance(friend.Transform.Position, friend.startPosition) <= friend.pickNextDestDist, 10f));
    }

    [Fact]
    public void The_use_control_on_the_friendly_soldier_toggles_following()
    {
        AI friend = null!, guard = null!;
        var w = new NpcWorld(x =>
        {
            friend = x.Npc(new Vector3(0, 0, -8.2f), 180f, new NpcSetup(NpcRole.Follower));
            guard = x.Npc(new Vector3(20, 0, 20), 0f);
        }, player: new Vector3(0, 0, -10));
        w.UntilSpawned(friend);
        w.Advance(1f);
        // The friend stands 1.8 units from the player. One press followed by two frames must count
        // as a single use, or following would toggle straight back.
        w.Engine.Input.PressButtonOnce(InputNames.Use, "test");
        w.Frame();
        w.Frame();
        Assert.True(friend.followPlayer);
        Assert.Equal(1, friend.GetComponent<NpcUseControl>()!.uses);

        // CommandNPC ignores a press within half a second of the last one, so the second press
        // waits longer than that.
        w.Advance(1f);
        w.Engine.Input.PressButtonOnce(InputNames.Use, "test");
        w.Frame();
        w.Frame();
        Assert.False(friend.followPlayer);
    }

    [Fact]
    public void Sight_sees_the_default_weapon_ground_NPC_and_player_layers_with_NPCs_on_13_and_the_player_on_20()
    {
        AI guard = null!;
        var w = new NpcWorld(x => guard = x.Npc(Vector3.Zero, 0f));
        w.Frame();
        // Turns the mask back into layer numbers by testing each of its 32 bits.
        var layers = Enumerable.Range(0, 32).Where(l => (guard.searchMask & (1 << l)) != 0);
        Assert.Equal(new[] { 0, 10, 11, 13, 20 }, layers);
        // The literals pin the constants to the same numbers as the mask. Renumbering a layer
        // without updating the mask would leave NPCs blind to it.
        Assert.Equal(13, Layers.Npc);
        Assert.Equal(20, Layers.Player);
        Assert.Equal(Layers.Player, w.Body.capsule!.GameObject.Layer);
        Assert.Equal(Layers.Player, w.Body.leanCol!.GameObject.Layer);
        Assert.All(guard.GetComponentsInChildren<Collider>(), c => Assert.Equal(Layers.Npc, c.GameObject.Layer));
    }

    [Fact]
    public void A_placed_NPC_finds_the_players_weapons_at_its_first_enable()
    {
        AI guard = null!;
        var w = new NpcWorld(x => guard = x.Npc(Vector3.Zero, 0f));
        // No frame is stepped before these checks, so the references must already be in place when
        // the world has been built.
        Assert.Same(w.Rig!.Weapons, guard.PlayerWeaponsComponent);
        Assert.Same(w.Rig.WeaponRoot, w.Rig.CameraControl.weaponObj);
        Assert.Same(w.Body, guard.FPSWalker);
    }

    [Fact]
    public void An_NPC_off_the_navigation_surface_says_so_and_stays_idle()
    {
        AI lost = null!;
        // Forty units up, there is no surface to stand on. The NPC must log the message and never
        // complete its spawn, which is why spawnTime stays at zero.
        var w = new NpcWorld(x => lost = x.Npc(new Vector3(0, 40, 0), 0f), withPlayer: false);
        w.Advance(1f);
        Assert.Equal(NpcState.Idle, lost.State);
        Assert.Contains(w.Log.Recent, l => l.Message.Contains("NPC can't find Navmesh"));
        Assert.Equal(0f, lost.spawnTime);
    }
}
