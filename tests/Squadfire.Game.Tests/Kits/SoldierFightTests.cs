/*
 * Puts soldiers, walls and crates into a small world and steps it frame by frame, so perception,
 * movement and shooting run together as they do in play. Most tests build the scene in the world's
 * callback, wait with a time limit until something happens, then check positions, actions and shot
 * counts. The player is a passive target that tests move by writing its position, and enemies have
 * to notice the change through their own senses. Where only the bullet matters, the soldier's
 * behaviour is switched off and its gun is fired directly.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Kits;

/// <summary>Soldiers in a small scene on the manual clock: noticing, firing, cover, chasing, the ally's fight.</summary>
public sealed class SoldierFightTests
{
    [Fact]
    public void An_enemy_that_sees_the_player_turns_and_fires_bursts_that_hurt()
    {
        // Assigned inside the scene callback and read only once the world has been built.
        SoldierParts enemy = null!;
        // Facing away a little: it must turn to the player before it fires.
        var w = new TacticalWorld(w => enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(2f, 0f, 15f), 210f));
        var shotTimes = new List<float>();
        int last = 0;
        Assert.True(w.RunUntil(() =>
        {
            // The stop condition also does the recording: each time it sees the shot count change
            // it notes the time, so the gaps can be measured afterwards.
            if (enemy.Gun.shotsFired != last) { last = enemy.Gun.shotsFired; shotTimes.Add(w.Engine.Time.Time); }
            return w.Vitals.hitPoints < 90f;
        }, 30f), $"player at {w.Vitals.hitPoints} hit points after {enemy.Gun.shotsFired} shots");

        Assert.Equal(SoldierAction.Fire, enemy.Soldier.action);
        Assert.Same(w.Player, enemy.Soldier.target);
        var toPlayer = Vector3.Normalize(w.Player.Transform.Position - enemy.Root.Transform.Position);
        // A dot product above 0.95 means facing within about 18 degrees of the player.
        Assert.True(Vector3.Dot(enemy.Root.Transform.Forward, toPlayer) > 0.95f);
        // Bursts: the gaps between shots are mostly the gun's interval, with a few long pauses.
        var gaps = shotTimes.Zip(shotTimes.Skip(1), (a, b) => b - a).ToList();
        Assert.Contains(gaps, g => g > 0.5f);
        Assert.True(gaps.Count(g => g < 0.3f) > gaps.Count / 2, string.Join(", ", gaps.Select(g => g.ToString("F2"))));
        // Not every shot hits: the aim scatters.
        Assert.True(enemy.Gun.shotsFired * enemy.Gun.damage > 100f - w.Vitals.hitPoints);
    }

    [Fact]
    public void A_soldier_never_fires_while_a_wall_stands_between_it_and_its_target()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w =>
        {
            // Covers x from -5 to 5 at z = 6, which hides a player at the origin from an enemy at
            // z = 16.
            w.Block("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(10f, 3f, 0.4f));
            enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 16f), 180f);
        });
        var world = PhysicsWorld.Of(w.Engine);
        int shots = 0;
        // The player steps out beside the wall and back behind it, again and again.
        for (int i = 0; i < 40 * 60; i++)
        {
            // Moves the player every 300 frames, or 5 seconds: behind the wall in even spells,
            // starting with the first, and out at x = 9, past the wall's end, in odd ones.
            if (i % 300 == 0) w.Player.Transform.Position = (i / 300) % 2 == 1 ? new Vector3(9f, 0f, 3f) : Vector3.Zero;
            w.Engine.Frame(1f / 60f);
            // The line of fire is only checked in the frame a shot appears, while the muzzle and
            // the player are still where they were for it.
            if (enemy.Gun.shotsFired == shots) continue;
            shots = enemy.Gun.shotsFired;
            var from = enemy.Gun.MuzzlePosition;
            var to = w.Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
            // The ray stops 0.5 short so that the player's own body does not count as an obstacle,
            // and the Enemy layer is left out so that the shooter does not block itself.
            bool blocked = world.Raycast(from, Vector3.Normalize(to - from), out var hit, Vector3.Distance(from, to) - 0.5f,
                LayerMask.DefaultRaycastLayers & ~(1 << Layers.Enemy), QueryTriggerInteraction.Ignore);
            Assert.False(blocked, $"shot {shots} at {w.Engine.Time.Time:F2} s fired into {(blocked ? hit.Collider.GameObject.Name : "")}");
        }
        // Without this the test would also pass for an enemy that never fires.
        Assert.True(shots > 0, "the enemy never fired at the player standing in the open");
    }

    [Fact]
    public void An_enemy_takes_cover_behind_a_crate_and_fires_from_it()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w =>
        {
            // The crate is 1.2 high and its far face is at z = 12.5, so a soldier shielded from
            // the origin must stand beyond that.
            w.Block("Crate", new Vector3(2f, 0.6f, 12f), new Vector3(1.6f, 1.2f, 1f));
            enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(4f, 0f, 17f), 180f);
        });
        Assert.True(w.RunUntil(() => enemy.Soldier.inCover, 8f), $"not in cover: {enemy.Soldier.action} at {enemy.Root.Transform.Position}");
        // Behind the crate as seen from the player.
        Assert.True(enemy.Root.Transform.Position.Z > 12.5f && MathF.Abs(enemy.Root.Transform.Position.X - 2f) < 1.6f, $"{enemy.Root.Transform.Position}");

        var poses = new HashSet<SoldierPose>();
        // Counted from the moment cover is reached, so shots fired on the way there do not help
        // the test pass.
        int shots = enemy.Gun.shotsFired;
        for (int i = 0; i < 8 * 60; i++)
        {
            w.Engine.Frame(1f / 60f);
            poses.Add(enemy.Soldier.pose);
        }
        Assert.True(enemy.Gun.shotsFired > shots + 3);
        // It ducks between bursts and stands up to fire over the crate.
        Assert.Contains(SoldierPose.Crouch, poses);
        Assert.Contains(SoldierPose.Fire, poses);
        Assert.True(enemy.Soldier.inCover);
    }

    [Fact]
    public void A_flanked_soldier_moves_to_cover_that_shields_it_again()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w =>
        {
            w.Block("Crate A", new Vector3(2f, 0.6f, 12f), new Vector3(1.6f, 1.2f, 1f));
            // Long in z where crate A is long in x, so it gives shelter from a player out along
            // +X.
            w.Block("Crate B", new Vector3(8f, 0.6f, 14f), new Vector3(1f, 1.2f, 1.6f));
            enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(4f, 0f, 17f), 180f);
        });
        Assert.True(w.RunUntil(() => enemy.Soldier.inCover, 8f));
        var first = enemy.Root.Transform.Position;
        // The player walks round to the side where the first crate no longer helps.
        w.Player.Transform.Position = new Vector3(16f, 0f, 15f);
        w.Advance(1f);
        // inCover may still be true at the old crate, so the distance condition is what proves a
        // move.
        Assert.True(w.RunUntil(() => enemy.Soldier.inCover && Vector3.Distance(enemy.Root.Transform.Position, first) > 1f, 12f),
            $"{enemy.Soldier.action} at {enemy.Root.Transform.Position}, first cover {first}");
        // Its spot puts a crate between it and the player's new place.
        var cover = w.Engine.GetSystem<CoverMap>()!;
        // The soldier holds an index into the cover map; the position behind it must be within 0.8
        // of where it really stands.
        var spot = cover.Spot(enemy.Soldier.coverIndex);
        Assert.True(Vector3.Distance(spot, enemy.Root.Transform.Position) < 0.8f);
        var eye = w.Player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var low = spot + new Vector3(0f, CoverMap.CrouchHeight, 0f);
        // Looks from the player's eye height to crouching height at the spot. Soldiers and the
        // player are masked out, so the first thing hit has to be scenery, and its name must be
        // that of a crate.
        Assert.True(PhysicsWorld.Of(w.Engine).Raycast(eye, Vector3.Normalize(low - eye), out var hit, Vector3.Distance(eye, low), ~(1 << Layers.Enemy) & ~(1 << Layers.Player)));
        Assert.StartsWith("Crate", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void A_target_that_hides_is_watched_then_chased_to_where_it_was_last_seen()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w =>
        {
            w.Block("Wall", new Vector3(0f, 1.5f, 6f), new Vector3(10f, 3f, 0.4f));
            enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 16f), 160f);
        }, playerAt: new Vector3(8f, 0f, 3f));
        Assert.True(w.RunUntil(() => enemy.Soldier.targetVisible && enemy.Gun.shotsFired > 0, 6f));
        // From x = 8, in view past the wall's end at x = 5, the player jumps to a place behind the
        // wall.
        w.Player.Transform.Position = new Vector3(-1f, 0f, 1f);
        var actions = new List<SoldierAction>();
        for (int i = 0; i < 12 * 60; i++)
        {
            w.Engine.Frame(1f / 60f);
            // Stores an action only when it differs from the last one, which turns 12 seconds of
            // frames into a short sequence of decisions.
            if (actions.Count == 0 || actions[^1] != enemy.Soldier.action) actions.Add(enemy.Soldier.action);
            if (enemy.Soldier.targetVisible && actions.Contains(SoldierAction.Chase)) break;
        }
        // IndexOf gives the first occurrence, or -1 if there is none. Requiring hold >= 0 and
        // chase > hold therefore proves both that each happened and that they came in that order.
        int hold = actions.IndexOf(SoldierAction.HoldAim), chase = actions.IndexOf(SoldierAction.Chase);
        Assert.True(hold >= 0 && chase > hold, string.Join(" > ", actions));
        // The chase brought it round the wall's end, where it sees the player again.
        Assert.True(enemy.Soldier.targetVisible, string.Join(" > ", actions) + $" at {enemy.Root.Transform.Position}");
        Assert.True(enemy.Root.Transform.Position.Z < 10f);
    }

    [Fact]
    public void A_target_lost_for_good_is_searched_for_and_then_given_up()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w => enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 12f), 180f));
        Assert.True(w.RunUntil(() => enemy.Soldier.targetVisible, 3f));
        // Gone from the fight (out of the scene's reach) without dying.
        w.Player.Transform.Position = new Vector3(0f, -50f, 0f);
        var actions = new List<SoldierAction>();
        // Thirty seconds leave room for the whole course: holding aim or chasing, searching, and
        // finally going idle with the target cleared.
        for (int i = 0; i < 30 * 60; i++)
        {
            w.Engine.Frame(1f / 60f);
            if (actions.Count == 0 || actions[^1] != enemy.Soldier.action) actions.Add(enemy.Soldier.action);
        }
        Assert.Contains(SoldierAction.Search, actions);
        Assert.Equal(SoldierAction.Idle, enemy.Soldier.action);
        Assert.Null(enemy.Soldier.target);
    }

    [Fact]
    public void Shot_from_behind_a_soldier_turns_on_its_attacker()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w => enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 12f), 0f));
        // A second without a target shows that a soldier facing +Z does not notice the player
        // behind it, so the later reaction must come from the hit.
        w.Advance(1f);
        Assert.Null(enemy.Soldier.target);
        // The player is passed as the source of the damage, which is how the soldier can learn
        // whom to turn on.
        enemy.Torso.ApplyDamage(new Squadfire.Kits.Shooter.KitDamage(10f, enemy.Root.Transform.Position, Vector3.UnitZ, w.Player));
        Assert.True(w.RunUntil(() => enemy.Gun.shotsFired > 0, 5f), $"{enemy.Soldier.action}");
        Assert.Same(w.Player, enemy.Soldier.target);
    }

    [Fact]
    public void The_ally_fights_the_enemies_and_follows_the_player_when_none_are_left()
    {
        SoldierParts ally = null!, enemy = null!;
        var w = new TacticalWorld(w =>
        {
            // The large health keeps the ally alive through the fight, so the test depends on
            // whether it wins and not on how many hits it takes.
            ally = w.Soldier(SoldierSpec.Ally() with { Health = 1000f }, new Vector3(2f, 0f, 2f), 0f);
            enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(4f, 0f, 22f), 180f);
        });
        Assert.True(w.RunUntil(() => !enemy.Health.IsAlive, 60f), $"enemy at {enemy.Health.health}, ally {ally.Soldier.action}");
        Assert.True(ally.Health.IsAlive);

        // With nothing left to fight it comes back to the player's side.
        w.Player.Transform.Position = new Vector3(-12f, 0f, -10f);
        Assert.True(w.RunUntil(() => Vector3.Distance(ally.Root.Transform.Position, w.Player.Transform.Position) < 5f, 20f),
            $"ally {ally.Soldier.action} at {ally.Root.Transform.Position}");
    }

    [Fact]
    public void The_allys_bullets_never_hurt_the_player_standing_in_the_line_of_fire()
    {
        SoldierParts ally = null!;
        var w = new TacticalWorld(w =>
        {
            // The ally stands 4 behind the player and aims at a point 10 in front at a height of
            // 1.2, so with no scatter each bullet's path runs through the player.
            ally = w.Soldier(SoldierSpec.Ally() with { Inaccuracy = 0f }, new Vector3(0f, 0f, -4f), 0f);
            ally.Soldier.Enabled = false;
        });
        w.Advance(0.1f);
        for (int i = 0; i < 5; i++)
        {
            // Clears the firing interval before each shot; TryFire could otherwise refuse, and the
            // assertion on it would fail.
            ally.Gun.lastShotTime = -10f;
            Assert.True(ally.Gun.TryFire(new Vector3(0f, 1.2f, 10f)));
            w.Advance(0.2f);
        }
        Assert.Equal(100f, w.Vitals.hitPoints);
    }

    [Fact]
    public void A_reinforcement_spawned_mid_fight_joins_in()
    {
        var w = new TacticalWorld();
        w.Advance(1f);
        // Spawned after the world has run for a second, so the soldier has to enter the roster and
        // find its target without being part of the scene's start.
        var late = w.Spawn(SoldierSpec.Enemy(2), new Vector3(-3f, 0f, 14f), 180f);
        Assert.True(w.RunUntil(() => late.Gun.shotsFired > 0, 8f), $"{late.Soldier.action}");
        Assert.Contains(late.Soldier, w.Engine.GetSystem<SoldierRoster>()!.Soldiers);
    }

    [Fact]
    public void A_soldier_facing_away_hears_the_players_shots_and_turns_on_them()
    {
        SoldierParts enemy = null!;
        var w = new TacticalWorld(w => enemy = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 15f), 0f));
        // Three quiet seconds prove that the soldier cannot see the player, which leaves the sound
        // as the only cause of what follows.
        w.Advance(3f);
        Assert.Null(enemy.Soldier.target);

        var gun = new GameObject(w.Engine, "Gun").AddComponent<Squadfire.Kits.Shooter.WeaponBehaviour>();
        w.Vitals.CurrentWeapon = gun;
        // No bullet is fired: stamping the current weapon with the present time is enough to make
        // it count as shooting. The weapon must be the player's current one for the soldier to
        // connect the noise with the player.
        gun.shootStartTime = w.Engine.Time.Time;
        Assert.True(w.RunUntil(() => enemy.Gun.shotsFired > 0, 6f), $"{enemy.Soldier.action}");
        Assert.Same(w.Player, enemy.Soldier.target);
    }

    [Fact]
    public void A_soldier_that_cannot_see_the_fight_joins_it_when_a_comrade_nearby_is_in_it()
    {
        SoldierParts lookout = null!, behind = null!;
        var w = new TacticalWorld(w =>
        {
            // The second soldier stands behind a wall, out of the player's sight and facing away.
            w.Block("Wall", new Vector3(8f, 1.5f, 14f), new Vector3(0.4f, 3f, 8f));
            lookout = w.Soldier(SoldierSpec.Enemy(), new Vector3(0f, 0f, 15f), 180f);
            behind = w.Soldier(SoldierSpec.Enemy(1), new Vector3(11f, 0f, 16f), 90f);
        });
        // The comrade must have the target in sight first, since the hidden soldier has no view of
        // its own to start from.
        Assert.True(w.RunUntil(() => lookout.Soldier.targetVisible, 3f));
        var start = behind.Root.Transform.Position;
        Assert.True(w.RunUntil(() => behind.Gun.shotsFired > 0, 15f), $"{behind.Soldier.action} at {behind.Root.Transform.Position}");
        // Having moved more than 2 shows that it left its place behind the wall to get its shot.
        Assert.True(Vector3.Distance(start, behind.Root.Transform.Position) > 2f);
    }
}
