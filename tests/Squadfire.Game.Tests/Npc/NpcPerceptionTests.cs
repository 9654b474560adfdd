/*
 * Tests what an NPC sees and hears and whom the registry proposes as its target. The usual path is
 * to build an NpcWorld, let the NPC finish its spawn and stop its routines with Freeze, write the
 * brain's fields by hand, and make one call to CanSeeTarget or FindClosestTarget. Both calls leave
 * their answer in fields of the brain, which the assertions then read. The order matters: fields
 * written before Freeze could be changed by the frames it runs. Yaw 0 faces +Z and yaw 180 faces
 * -Z, which decides who stands in front and who behind.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Npc;

/// <summary>
/// The sight test, hearing, the back rule and the registry's proposals. Each test lets the NPC finish its spawn, stops
/// its routines and then runs one sight test on a set-up it controls.
/// </summary>
public class NpcPerceptionTests
{
    /// <summary>
    /// NpcWorld runs this on the store before it loads the scene, so the player's inventory finds
    /// weapon 2 bought and selected when it starts.
    /// </summary>
    private static readonly Action<IKeyValueStore> OwnsRifle = s => { s.SetInt("GunBought2", 1); s.SetInt("Selected_Weapon", 2); };

    [Fact]
    public void For_a_second_after_its_spawn_the_NPC_neither_sees_nor_hears()
    {
        // The build callback fills this in while the NpcWorld constructor runs, so the null is
        // gone by the time the constructor returns.
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(new Vector3(0, 0, 0), 180f), player: new Vector3(0, 0, -8), store: OwnsRifle);
        var gun = w.Weapon();
        // Freeze would not do here, because it also runs through the second of grace that this
        // test is about.
        w.UntilSpawned(ai);
        ai.StopAllRoutines();
        ai.target = w.PlayerTransform;
        ai.targetEyeHeight = w.Body.CapsuleHeight * 0.25f;
        // The shot is stamped with the current time and the player stands 8 m in front, so only
        // the grace period keeps the NPC from noticing.
        gun.shootStartTime = w.Now;

        ai.CanSeeTarget();
        Assert.False(ai.targetVisible);
        Assert.False(ai.heardPlayer);

        // With 1.05 s gone the grace is over. The shot is stamped afresh so that it does not count
        // as too old to hear.
        w.Advance(1.05f);
        gun.shootStartTime = w.Now;
        ai.CanSeeTarget();
        Assert.True(ai.heardPlayer);
        ai.heardPlayer = false;
        // A shot time far in the past rules out hearing, so this last call tests sight alone.
        gun.shootStartTime = -10f;
        ai.CanSeeTarget();
        Assert.True(ai.targetVisible);
    }

    [Fact]
    public void A_ray_that_hits_nothing_counts_as_a_clear_view()
    {
        AI watcher = null!, other = null!;
        var w = new NpcWorld(x =>
        {
            watcher = x.Npc(Vector3.Zero, setup: new NpcSetup(NpcRole.Guard));
            other = x.Npc(new Vector3(0, 0, 12), 180f, new NpcSetup(NpcRole.Follower));
            // A wall on a layer the sight ray does not look at.
            NpcWorld.Wall(new Vector3(0, 1.5f, 6), new Vector3(6, 3, 0.5f), Layers.Enemy);
        }, withPlayer: false);
        w.Freeze(watcher);
        // The target's own colliders leave the sight ray's layers, and the wall is on a layer the
        // ray skips too, so nothing is left for the ray to hit.
        foreach (var c in other.GetComponentsInChildren<Collider>()) c.GameObject.Layer = Layers.IgnoreRaycast;
        watcher.TargetAIComponent = other;
        watcher.target = other.Transform;
        watcher.targetEyeHeight = other.eyeHeight;

        watcher.CanSeeTarget();
        // The empty hit list shows that the clear view came from a ray without hits and not from
        // one that struck the target.
        Assert.Empty(watcher.hits);
        Assert.True(watcher.targetVisible);
    }

    [Fact]
    public void A_hunter_is_pinned_on_the_player_and_neither_hears_nor_minds_its_back()
    {
        AI hunter = null!;
        var w = new NpcWorld(x => hunter = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Hunter)), player: new Vector3(0, 0, -8), store: OwnsRifle);
        var gun = w.Weapon();
        w.Freeze(hunter);
        // Facing +Z with the player at z -8 puts the player straight behind, and the target is
        // cleared so that the call itself has to find it.
        hunter.Transform.Rotation = Quaternion.Identity;
        hunter.target = null;
        gun.shootStartTime = w.Now;

        hunter.CanSeeTarget();
        Assert.Equal(w.PlayerTransform, hunter.target);
        Assert.False(hunter.heardPlayer);
        Assert.False(hunter.playerIsBehind);
        Assert.True(hunter.targetVisible);
    }

    /// <summary>
    /// The states in which the player can stand behind the NPC: Calm sets nothing, and each other
    /// value sets just one cause for alarm in the switch below.
    /// </summary>
    public enum Behind { Calm, Sprinting, HitRecently, Remembering, Heard }

    [Theory]
    [InlineData(Behind.Calm, false)]
    [InlineData(Behind.Sprinting, true)]
    [InlineData(Behind.HitRecently, true)]
    [InlineData(Behind.Remembering, true)]
    [InlineData(Behind.Heard, true)]
    public void A_calm_NPC_does_not_see_the_player_behind_it_unless_alerted(Behind how, bool seen)
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f), player: new Vector3(1, 0, -8));
        w.Freeze(ai);
        ai.Transform.Rotation = Quaternion.Identity;
        ai.target = w.PlayerTransform;
        ai.targetEyeHeight = w.Body.CapsuleHeight * 0.25f;
        // Clearing the timeout removes any memory left from the frames before, so that the Calm
        // case is really calm.
        ai.timeout = 0f;
        switch (how)
        {
            case Behind.Sprinting: w.Body.sprintActive = true; break;
            // A hit 3 seconds ago still counts as recent.
            case Behind.HitRecently: ai.attackedTime = w.Now - 3f; break;
            // A timeout 2 seconds ahead means the NPC still remembers its target.
            case Behind.Remembering: ai.timeout = w.Now + 2f; break;
            case Behind.Heard: ai.heardPlayer = true; break;
        }

        ai.CanSeeTarget();
        Assert.Equal(seen, ai.targetVisible);
        // The two flags must be opposites: an unseen player is reported as behind, and an alerted
        // NPC drops that mark.
        Assert.Equal(!seen, ai.playerIsBehind);
    }

    /// <summary>
    /// The first row is the shot that is heard, and each later row changes one value of it: a
    /// silent gun, a shot 2.2 s old, a drop only 1.5 s ago, or a distance of 34 m.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 10f, 10f, true)]
    [InlineData(true, 0.5f, 10f, 10f, false)]
    [InlineData(false, 2.2f, 10f, 10f, false)]
    [InlineData(false, 0.5f, 1.5f, 10f, false)]
    [InlineData(false, 0.5f, 10f, 34f, false)]
    public void A_shot_is_heard_within_range_for_two_seconds_unless_silent_or_masked_by_a_drop(
        bool silent, float secondsSinceShot, float secondsSinceDrop, float distance, bool heard)
    {
        AI ai = null!;
        var w = new NpcWorld(x =>
        {
            ai = x.Npc(Vector3.Zero, 0f);
            // The wall stands between the two, 2 m behind the NPC, so the player has to be noticed
            // by ear and not by eye.
            NpcWorld.Wall(new Vector3(0, 1.5f, -2), new Vector3(8, 3, 0.5f));
        }, player: new Vector3(0, 0, -distance), store: OwnsRifle);
        var gun = w.Weapon();
        w.Freeze(ai);
        gun.silentShots = silent;
        gun.shootStartTime = w.Now - secondsSinceShot;
        w.Body.dropTime = w.Now - secondsSinceDrop;

        ai.CanSeeTarget();
        Assert.Equal(heard, ai.heardPlayer);
        if (heard)
        {
            Assert.Equal(w.PlayerTransform, ai.target);
            // Hearing a shot sets the timeout 6 seconds ahead; the narrow range allows for float
            // rounding.
            Assert.InRange(ai.timeout, w.Now + 5.99f, w.Now + 6.01f);
        }
    }

    /// <summary>
    /// The rows close in on the limits: a crouching player is proposed at 11 m but not at 13, a
    /// prone one at 8.5 m but not at 9.5. Once heard, either is proposed at 25 m, as a standing
    /// player is.
    /// </summary>
    [Theory]
    [InlineData("stand", false, 25f, true)]
    [InlineData("crouch", false, 11f, true)]
    [InlineData("crouch", false, 13f, false)]
    [InlineData("prone", false, 8.5f, true)]
    [InlineData("prone", false, 9.5f, false)]
    [InlineData("crouch", true, 25f, true)]
    [InlineData("prone", true, 25f, true)]
    public void The_registry_proposes_a_crouching_or_prone_player_only_nearer(string stance, bool heard, float distance, bool proposed)
    {
        AI ai = null!;
        var w = new NpcWorld(x => ai = x.Npc(Vector3.Zero, 0f), player: new Vector3(0, 0, distance));
        w.Freeze(ai);
        w.Body.crouched = stance == "crouch";
        w.Body.prone = stance == "prone";
        ai.heardPlayer = heard;
        ai.target = null;

        // The registry returns nothing here; it writes its choice into the brain, which is why the
        // target was cleared first.
        w.Registry.FindClosestTarget(ai.GameObject, ai, ai.Transform.Position, ai.attackRange, ai.factionNum);
        Assert.Equal(proposed, ai.target == w.PlayerTransform);
    }

    [Fact]
    public void The_registry_proposes_the_nearest_hostile_NPC_when_it_is_nearer_than_the_player()
    {
        // Seen from the guard, the friend is 3 m away, Near 6 m, Far 14 m and the player 20 m. The
        // friend is closest but shares the guard's faction, so Near has to win.
        AI guard = null!, near = null!, far = null!, friend = null!;
        var w = new NpcWorld(x =>
        {
            guard = x.Npc(Vector3.Zero, 0f);
            far = x.Npc(new Vector3(0, 0, 14), 0f, new NpcSetup(NpcRole.Follower) { Name = "Far" });
            near = x.Npc(new Vector3(6, 0, 0), 0f, new NpcSetup(NpcRole.Follower) { Name = "Near" });
            friend = x.Npc(new Vector3(-3, 0, 0), 0f, new NpcSetup(NpcRole.Guard) { Name = "Friend" });
        }, player: new Vector3(0, 0, 20));
        w.Freeze(guard);
        guard.target = null;

        w.Registry.FindClosestTarget(guard.GameObject, guard, guard.Transform.Position, guard.attackRange, guard.factionNum);
        Assert.Equal(near.Transform, guard.target);
        Assert.Same(near, guard.TargetAIComponent);
        // The proposal also records where the target was, at the height of its eyes and not at its
        // feet.
        Assert.Equal(near.Transform.Position + VectorMath.Up * near.eyeHeight, guard.lastVisibleTargetPosition);

        // At 3 m the player is now nearer than Near at 6 m. The player has no NPC brain, so the
        // brain kept from the earlier target must be cleared along with the switch.
        w.PutPlayer(new Vector3(0, 0, 3));
        w.Registry.FindClosestTarget(guard.GameObject, guard, guard.Transform.Position, guard.attackRange, guard.factionNum);
        Assert.Equal(w.PlayerTransform, guard.target);
        Assert.Null(guard.TargetAIComponent);
    }

    /// <summary>
    /// Two hits of 20 make 40 points of damage and are forgiven; the third makes 60 and turns the
    /// NPC on the player. With ignoreFriendlyFire set, the same three hits change nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 2, false)]
    [InlineData(false, 3, true)]
    [InlineData(true, 3, false)]
    public void A_friendly_NPC_ignores_the_player_until_a_hit_finds_it_below_two_thirds(bool ignoreFriendlyFire, int hits, bool turns)
    {
        AI friend = null!;
        var w = new NpcWorld(x => friend = x.Npc(Vector3.Zero, 180f, new NpcSetup(NpcRole.Follower), a => a.ignoreFriendlyFire = ignoreFriendlyFire),
            player: new Vector3(0, 0, -8));
        w.Freeze(friend);
        // Both the registry and the sight test run once before any damage, with the player 8 m in
        // front, to show that neither makes the player a target.
        w.Registry.FindClosestTarget(friend.GameObject, friend, friend.Transform.Position, friend.attackRange, friend.factionNum);
        friend.CanSeeTarget();
        Assert.Null(friend.target);

        var damage = friend.GetComponent<NpcDamage>()!;
        for (int i = 0; i < hits; i++)
            damage.ApplyDamage(new KitDamage(20f, friend.Transform.Position, VectorMath.Forward, w.Rig!.Player, DamageKind.Bullet));
        Assert.Equal(turns, friend.playerAttacked);
        Assert.Equal(turns, friend.target == w.PlayerTransform);
        if (!turns) return;
        friend.CanSeeTarget();
        Assert.True(friend.targetVisible);
    }

    /// <summary>
    /// The enemy stands 12 m ahead on the Z axis. A player at (0, 0, 5) is on that line and blocks
    /// it, while one at (4, 0, 5) leaves it open.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_friendly_NPC_does_not_see_its_target_through_the_player(bool playerBetween, bool seen)
    {
        AI friend = null!, enemy = null!;
        var w = new NpcWorld(x =>
        {
            friend = x.Npc(Vector3.Zero, 0f, new NpcSetup(NpcRole.Follower));
            enemy = x.Npc(new Vector3(0, 0, 12), 180f, new NpcSetup(NpcRole.Guard));
        }, player: playerBetween ? new Vector3(0, 0, 5) : new Vector3(4, 0, 5));
        w.Freeze(friend);
        friend.TargetAIComponent = enemy;
        friend.target = enemy.Transform;
        friend.targetEyeHeight = enemy.eyeHeight;

        friend.CanSeeTarget();
        Assert.Equal(seen, friend.targetVisible);
        Assert.Equal(!seen, friend.sightBlocked);
    }

    /// <summary>
    /// The target is 12 m away behind a wall at 6 m, so a listenRange of 30 covers it and one of 10
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(true, 30f, true)]
    [InlineData(false, 30f, false)]
    [InlineData(true, 10f, false)]
    public void An_NPC_hears_a_target_firing_behind_cover_within_earshot(bool targetFired, float listenRange, bool heard)
    {
        AI guard = null!, friend = null!;
        var w = new NpcWorld(x =>
        {
            guard = x.Npc(Vector3.Zero, 0f, tune: a => a.listenRange = listenRange);
            friend = x.Npc(new Vector3(0, 0, 12), 180f, new NpcSetup(NpcRole.Follower));
            NpcWorld.Wall(new Vector3(0, 1.5f, 6), new Vector3(6, 3, 0.5f));
        }, withPlayer: false);
        w.Freeze(guard);
        guard.TargetAIComponent = friend;
        guard.target = friend.Transform;
        guard.targetEyeHeight = friend.eyeHeight;
        // An attackTime 1.5 s ahead of the clock marks the target as firing; one that passed a
        // second ago does not.
        friend.attackTime = targetFired ? w.Now + 1.5f : w.Now - 1f;

        guard.CanSeeTarget();
        Assert.False(guard.targetVisible);
        Assert.True(guard.sightBlocked);
        Assert.Equal(heard, guard.heardTarget);
    }

    [Fact]
    public void A_target_whose_brain_is_switched_off_is_dropped_at_the_next_test()
    {
        AI guard = null!, friend = null!;
        var w = new NpcWorld(x =>
        {
            guard = x.Npc(Vector3.Zero, 0f);
            friend = x.Npc(new Vector3(0, 0, 8), 180f, new NpcSetup(NpcRole.Follower));
        }, withPlayer: false);
        w.Freeze(guard);
        guard.TargetAIComponent = friend;
        guard.target = friend.Transform;
        // Set to true beforehand, so that the last assertion proves the flag was reset with the
        // target.
        guard.heardTarget = true;
        // Only the brain component is disabled; the target's object stays in the scene, so the
        // brain's own state must cause the drop.
        friend.Enabled = false;

        guard.CanSeeTarget();
        Assert.Null(guard.target);
        Assert.Null(guard.TargetAIComponent);
        Assert.False(guard.heardTarget);
    }
}
