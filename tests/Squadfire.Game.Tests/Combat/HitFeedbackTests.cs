/*
 * Fires real shots and one grenade at a soldier and reads what the HUD's hit marker reports. Build
 * sets up the player, a passive soldier 8 m ahead and a metal wall at 30 m, and gives the gun a
 * separate aim object in place of the camera. Range.ShootAt points that object and fires one exact
 * round. Each test then steps a frame before reading the marker's counts, kind, colour or caption.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Combat;

/// <summary>The crosshair's hit marker, headshot marker and kill confirmation, from real shots of the player's gun.</summary>
public class HitFeedbackTests
{
    private const int Carbine = 2;

    private sealed class Range
    {
        public required CombatFixture F;
        public required SoldierParts Soldier;
        public required GameObject Aim;
        public HitMarker Marker => F.Hud!.HitMarker;
        public WeaponBehaviour Gun => F.Weapons.CurrentWeaponComponent!;

        /// <summary>Fires one exact shot of the carbine at a world point.</summary>
        public void ShootAt(Vector3 point)
        {
            // Only the aim object turns, not the player's view. Zero spread sends the round
            // exactly at the point, and a start time of -10 makes the last shot look long past, so
            // the rate of fire cannot refuse this one.
            Aim.Transform.LookAt(point);
            Gun.spread = 0f;
            Gun.shootStartTime = -10f;
            Gun.Fire();
        }
    }

    // A soldier that stands still and does not shoot, 8 m in front of the player, and a wall far behind it.
    private static Range Build(float soldierHealth = 100f)
    {
        // Filled in by the build callback below, which runs while the fixture is being made.
        SoldierParts? soldier = null;
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine), hud: true, build: _ =>
        {
            soldier = SoldierBuilder.Build(SoldierSpec.Enemy() with { Position = new Vector3(0f, 0f, 8f), Yaw = 180f, Health = soldierHealth });
            var wall = new GameObject("Wall") { Tag = "Metal" };
            wall.Transform.Position = new Vector3(0f, 2f, 30f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 4f, 1f);
        });
        f.RunPast(2.5f);
        // Turns off the soldier's behaviour and gun but leaves its colliders and health, so it can
        // still be hit and killed.
        soldier!.Soldier.Enabled = false;
        soldier.Gun.Enabled = false;
        var aim = new GameObject(f.Engine, "Aim");
        aim.Transform.Position = f.Rig.MainCamera.Transform.Position;
        // From here the gun takes its line of fire from the aim object. A gun switched to later
        // would not have this setting.
        f.Weapons.CurrentWeaponComponent!.mainCamTransform = aim.Transform;
        return new Range { F = f, Soldier = soldier, Aim = aim };
    }

    /// <summary>
    /// The collider centres are the targets, so a round lands well inside the part and not on its
    /// edge.
    /// </summary>
    private static Vector3 HeadOf(SoldierParts s) => s.Head.GetComponent<SphereCollider>()!.Bounds.Center;
    private static Vector3 ChestOf(SoldierParts s) => s.Torso.GetComponent<BoxCollider>()!.Bounds.Center;

    [Theory]
    [InlineData("chest", 100f, HitKind.Hit, "")]
    [InlineData("head", 100f, HitKind.Headshot, "HEADSHOT")]
    [InlineData("chest", 10f, HitKind.Kill, "KILL")]
    [InlineData("head", 10f, HitKind.HeadshotKill, "HEADSHOT KILL")]
    public void A_shot_that_lands_shows_the_marker_of_what_it_did(string where, float health, HitKind expected, string caption)
    {
        // The health decides between hit and kill: one round leaves a soldier with 100 alive and
        // kills one with 10.
        var r = Build(health);
        r.ShootAt(where == "head" ? HeadOf(r.Soldier) : ChestOf(r.Soldier));
        r.F.Frame();

        Assert.Equal(1, r.Marker.Hits);
        Assert.Equal(expected, r.Marker.LastKind);
        Assert.True(r.Marker.Showing);
        var caption_ = r.Marker.Caption!;
        // A plain hit has no caption, so the caption object must be inactive and not merely empty.
        Assert.Equal(caption.Length > 0, caption_.GameObject.ActiveSelf);
        if (caption.Length > 0) Assert.Equal(caption, caption_.Value);
        var tick = r.Marker.Ticks[0].Color;
        // White for a hit, yellow for a headshot, red for either kill. Red is 1 in each, so green
        // tells them apart: 1, 0.8 and 0.2.
        var want = expected switch { HitKind.Hit => new Color(1f, 1f, 1f), HitKind.Headshot => new Color(1f, 0.8f, 0.15f), _ => new Color(1f, 0.2f, 0.15f) };
        Assert.Equal(want.R, tick.R, 2);
        Assert.Equal(want.G, tick.G, 2);

        // The marker goes after its moment, the caption a little later.
        r.F.Advance(0.6f);
        Assert.False(r.Marker.Showing);
        r.F.Advance(1f);
        Assert.False(caption_.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_miss_shows_nothing_even_when_it_hits_a_wall()
    {
        var r = Build();
        // Three metres to the side clears the soldier, and the round goes on to the wall.
        r.ShootAt(ChestOf(r.Soldier) + new Vector3(3f, 0f, 0f));
        r.F.Frame();
        Assert.Equal(0, r.Marker.Hits);
        Assert.False(r.Marker.Showing);
        // The metal impact shows that the shot was fired and did land, so the empty marker is not
        // just the result of no shot.
        Assert.NotNull(r.F.Engine.Find("Impact Metal"));
    }

    [Fact]
    public void A_kill_is_confirmed_once_and_later_shots_at_the_body_are_plain_hits()
    {
        var r = Build(10f);
        r.ShootAt(ChestOf(r.Soldier));
        r.F.Frame();
        Assert.Equal(1, r.Marker.Kills);
        r.ShootAt(ChestOf(r.Soldier));
        r.F.Frame();
        // The second round strikes a body that is already dead and must not raise the kill count.
        Assert.Equal(1, r.Marker.Kills);
    }

    [Fact]
    public void The_pellets_of_one_shot_make_one_mark()
    {
        var r = Build();
        // With zero spread, eight pellets land on the same body in one shot. The marker must count
        // the shot and not the pellets.
        r.Gun.projectileCount = 8;
        r.ShootAt(ChestOf(r.Soldier));
        r.F.Frame();
        Assert.Equal(1, r.Marker.Hits);
    }

    [Fact]
    public void A_grenade_that_kills_reports_to_the_marker_as_a_kill()
    {
        var r = Build(50f);
        var player = r.F.Rig.Vitals.GameObject;
        // The player is passed to Spawn along with the grenade, which ties the kill to the
        // player's marker. The grenade lies half a metre beside the soldier.
        var g = GrenadeProjectile.Spawn(r.F.Engine, r.Soldier.Root.Transform.Position + new Vector3(0.5f, 0.3f, 0f), Vector3.Zero, new GrenadeSettings(), player);
        r.F.Frame();
        g.Explode();
        r.F.Frame();
        Assert.True(r.Soldier.Health.isDead);
        Assert.Equal(HitKind.Kill, r.Marker.LastKind);
        Assert.Equal(1, r.Marker.Kills);
    }
}
