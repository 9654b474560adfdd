/*
 * Drives the first-person guns, the camera and the grenade key in a running engine and reads back
 * scene objects, particle systems and stored values. The gun tests build a CombatFixture that owns
 * the slot under test, let it run, then press buttons or fire and step frames before looking,
 * since the results appear as the engine runs. The last test builds its own engine around the
 * firing range scene, because the grenade key and the untouched store belong to that scene.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>What the range play-test fixed: the sniper scope, the weapon camera in third person, impact effects and the range's grenade key.</summary>
public class RangePlayTests
{
    private const int Carbine = 2, Longbow = 6;

    [Theory]
    [InlineData(Longbow, true)]
    [InlineData(Carbine, false)]
    public void ZoomInput_ShowsTheScopeOnlyForSniperGuns(int slot, bool sniper)
    {
        var f = new CombatFixture(CombatFixture.Owning(slot, 0, slot), hud: true);
        f.RunPast(2.5f);
        // The right gun must be out before Zoom is pressed, otherwise the scope result would be
        // about another gun.
        Assert.Equal(slot, f.Weapons.currentWeapon);

        f.Engine.Input.SetButton(InputNames.Zoom, true, "test");
        f.Frame();
        f.Frame();
        Assert.Equal(sniper, f.Hud!.SniperScope.ActiveSelf);
        // The scope and the weapon camera swap places: a sniper gun shows the scope with the
        // camera off, while the Carbine keeps the camera on and shows no scope.
        Assert.Equal(!sniper, f.Rig.WeaponCamera.Enabled);

        f.Engine.Input.SetButton(InputNames.Zoom, false, "test");
        f.Frame();
        f.Frame();
        Assert.False(f.Hud.SniperScope.ActiveSelf);
        Assert.True(f.Rig.WeaponCamera.Enabled);
    }

    [Fact]
    public void ThirdPerson_KeepsTheWeaponCameraOffWhileASniperGunIsHeld()
    {
        var f = new CombatFixture(CombatFixture.Owning(Longbow, 0, Longbow), hud: true);
        f.RunPast(2.5f);
        f.Press(InputNames.ToggleCamera);
        f.Advance(0.5f);
        Assert.True(f.Camera.thirdPersonActive);
        Assert.True(f.Rig.Model.model!.ActiveSelf);
        // With the Longbow in hand and no zoom pressed, third person by itself must keep this
        // camera off.
        Assert.False(f.Rig.WeaponCamera.Enabled);
    }

    [Theory]
    [InlineData("Metal", KitEffect.Sparks)]
    [InlineData("Dirt", KitEffect.Dust)]
    [InlineData("Untagged", KitEffect.Puff)]
    public void BulletHit_LeavesAMarkAndTheSurfacesEffect(string tag, KitEffect effect)
    {
        var f = new CombatFixture(CombatFixture.Owning(Carbine, 0, Carbine), build: _ =>
        {
            var wall = new GameObject("Wall") { Tag = tag };
            wall.Transform.Position = new Vector3(0f, 1.6f, 6f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);
        });
        f.RunPast(2.5f);
        var gun = f.Weapons.CurrentWeaponComponent!;
        // With no spread the bullet flies straight at the wall, so the mark's place does not
        // depend on chance.
        gun.spread = 0f;
        gun.Fire();
        f.Frame();

        var mark = f.Engine.Find("Impact " + tag);
        Assert.NotNull(mark);
        // Just off the wall's face (z 5.75), on the shooter's side.
        Assert.InRange(mark!.Transform.Position.Z, 5.73f, 5.749f);
        var systems = f.Engine.FindObjectsOfType<ParticleSystem>();
        Assert.Contains(systems, p => p.GameObject.Name == "Effect " + effect && p.ParticleCount > 0);
        // Firing also gives off muzzle smoke and glow, so those two are let through; any other
        // live effect would mean the wrong surface was chosen.
        Assert.DoesNotContain(systems, p => p.GameObject.Name.StartsWith("Effect ") && p.GameObject.Name != "Effect " + effect
            && p.GameObject.Name != "Effect " + KitEffect.MuzzleSmoke && p.GameObject.Name != "Effect " + KitEffect.MuzzleGlow && p.ParticleCount > 0);
        var smoke = systems.Single(p => p.GameObject.Name == "Effect " + KitEffect.MuzzleSmoke);
        Assert.Equal(Layers.Weapon, smoke.GameObject.Layer);
    }

    [Fact]
    public void RangeGrenadeKey_ThrowsWithoutAStoredStockAndWritesNothing()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
        engine.Catalogue.Register("Range", FiringRangeScene.Build);
        engine.Scenes.LoadSceneNow("Range");
        while (engine.Time.TimeSinceLevelLoad <= 2.5f) engine.Frame(1f / 60f);
        var weapons = engine.FindObjectOfType<PlayerWeapons>()!;
        int before = weapons.GrenadeWeaponComponent!.ammo;

        engine.Input.SetKey(Key.G, true);
        engine.Advance(0.5f);
        // Checked while G is still down: the grenade must be out before the release that throws
        // it.
        Assert.Equal(weapons.grenadeWeapon, weapons.currentWeapon);
        engine.Input.SetKey(Key.G, false);
        engine.Advance(1.5f);

        Assert.Single(engine.FindObjectsOfType<GrenadeProjectile>());
        // The throw is paid from the weapon's own ammo, one grenade for one throw, and the stored
        // total is not created by it.
        Assert.Equal(before - 1, weapons.GrenadeWeaponComponent.ammo);
        Assert.NotEqual(weapons.grenadeWeapon, weapons.currentWeapon);
        Assert.False(engine.Store.HasKey("Total_Grenades"));
    }
}
