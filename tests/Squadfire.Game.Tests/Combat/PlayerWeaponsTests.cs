/*
 * Checks how PlayerWeapons chooses, switches, loads, drops and silences guns. Each test seeds the
 * store with a chosen slot and owned slots through CombatFixture.Owning, starts the world and
 * drives it by input names or direct calls. Time since the start matters: in the first two seconds
 * switches happen at once and number keys are ignored, later a switch takes a moment. Most tests
 * therefore run past 2.5 s first and wait after each action before reading currentWeapon.
 */
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

public class PlayerWeaponsTests
{
    /// <summary>
    /// The stored choice is shown only if it is owned, otherwise slot 0 is. A stored 0 is rewritten
    /// as 2 even when slot 2 is not owned and slot 0 appears. Other choices stay as stored, such as
    /// 5 without ownership or 99, which is beyond the table.
    /// </summary>
    [Theory]
    // stored choice, owned slots, slot shown, "Selected_Weapon" afterwards
    [InlineData(0, new[] { 0, 2 }, 2, 2)]
    [InlineData(0, new[] { 0 }, 0, 2)]
    [InlineData(5, new[] { 0, 2 }, 0, 5)]
    [InlineData(3, new[] { 0, 3 }, 3, 3)]
    [InlineData(99, new[] { 0, 2 }, 0, 99)]
    public void Start_ShowsTheStoredGunWhenOwnedElseSlotZero(int selected, int[] owned, int shown, int storedAfter)
    {
        var f = new CombatFixture(CombatFixture.Owning(selected, owned));
        f.Frame();
        Assert.Equal(shown, f.Weapons.currentWeapon);
        Assert.Equal(storedAfter, f.Engine.Store.GetInt("Selected_Weapon"));
        Assert.True(f.Weapons.weaponOrder[shown].ActiveSelf);
        // Exactly one weapon object may be active, so the starting choice must also leave the
        // others hidden.
        Assert.Single(f.Weapons.weaponOrder, w => w.ActiveSelf);
        Assert.Same(f.Weapons.Slot(shown), f.Rig.Vitals.CurrentWeapon);
    }

    [Fact]
    public void Start_LastSlotKeepsSceneOwnershipAndBackupIsNotCounted()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 1, 2, 3));
        f.Frame();
        var last = f.Weapons.weaponOrder.Count - 1;
        // The last slot, the grenade, is not in the owned list above, yet it counts as owned.
        Assert.True(f.Weapons.Slot(last).haveWeapon);
        Assert.False(f.Weapons.Slot(1).droppable);
        // Slots 2 and 3; the backup pistol and the grenade do not add to the total.
        Assert.Equal(2, f.Weapons.totalWeapons);
        Assert.Equal(last, f.Weapons.grenadeWeapon);
        // Each slot's weaponNumber must equal its place in weaponOrder.
        for (int i = 0; i <= last; i++) Assert.Equal(i, f.Weapons.Slot(i).weaponNumber);
    }

    [Fact]
    public void PickupGunWork_ShowsTheGunAndLoadsItHalfASecondLater()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(2.5f);
        f.Weapons.PickupGunWork(4);
        Assert.True(f.Weapons.Slot(4).haveWeapon);
        f.Advance(0.25f);
        Assert.Equal(4, f.Weapons.currentWeapon);
        var w = f.Weapons.Slot(4);
        // A quarter of a second after the pickup the gun is already in hand, but its magazine has
        // not been filled.
        Assert.NotEqual(60, w.bulletsLeft);
        f.Advance(0.3f);
        // At 0.55 s the delayed loading has run: 60 in the magazine, a clip size of 30, no spare
        // rounds and a spare limit of 60.
        Assert.Equal((60, 30, 0, 60), (w.bulletsLeft, w.bulletsPerClip, w.ammo, w.maxAmmo));
    }

    // A switch sound long enough that every play within a test is still a live voice when counted.
    private static readonly AudioClip LongSwitchSound = new("switch (test)", new float[8000 * 10], 1, 8000);

    /// <summary>
    /// Counts live voices of the test clip on the weapons' own source, so changesnd has to be
    /// replaced before the first switch that should be counted. The clip lasts 10 s, as 80000
    /// samples at 8000 a second.
    /// </summary>
    private static int SwitchSounds(CombatFixture f) =>
        f.Engine.GetSystem<AudioSystem>()!.Voices.Count(v => v.Source == f.Weapons.aSource && v.Clip == LongSwitchSound);

    [Fact]
    public void FirstTwoSeconds_SwitchAtOnceIgnoreInputAndStayQuietForOneSecond()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2, 3));
        f.Weapons.changesnd = LongSwitchSound;
        var camAnim = (KitAnimator)f.Rig.MainCamera.GetComponent<IKitAnimator>()!;
        f.Frame();
        // Selection by input is ignored this early, while the direct call just below does switch.
        f.Press(InputNames.SelectWeapon(3));
        Assert.Equal(2, f.Weapons.currentWeapon);

        f.Weapons.PickupGunWork2(3);
        Assert.Equal(3, f.Weapons.currentWeapon);
        // In the first second the switch is silent and does not set off the camera's switch
        // animation.
        Assert.Equal(0, camAnim.TriggerCount("CamSwitch"));
        f.RunPast(0.9f);
        f.Weapons.PickupGunWork2(2);
        Assert.Equal(0, SwitchSounds(f));

        // Between one and two seconds a switch is still immediate, but it now plays the sound and
        // the camera animation.
        f.RunPast(1.2f);
        f.Weapons.PickupGunWork2(3);
        Assert.Equal(3, f.Weapons.currentWeapon);
        Assert.Equal(1, camAnim.TriggerCount("CamSwitch"));
        Assert.Equal(1, SwitchSounds(f));
        f.Weapons.PickupGunWork2(2);
        Assert.Equal(2, SwitchSounds(f));

        f.RunPast(2.1f);
        f.Weapons.PickupGunWork2(3);
        // After two seconds the old gun is still current right after the call, and the new one
        // follows within a quarter of a second.
        Assert.Equal(2, f.Weapons.currentWeapon);
        f.Advance(0.25f);
        Assert.Equal(3, f.Weapons.currentWeapon);
    }

    [Theory]
    // how the grenade comes out: the next-grenade input (shown 1 s, then back) or an off-hand throw (out and back)
    [InlineData("display")]
    [InlineData("offhand")]
    public void GrenadeSwitches_PlayNoSwitchSoundEitherWay(string how)
    {
        var f = new CombatFixture(s => { CombatFixture.Owning(2, 0, 2)(s); s.SetInt("Total_Grenades", 3); });
        f.Weapons.changesnd = LongSwitchSound;
        f.RunPast(2.5f);
        if (how == "display") f.Press(InputNames.SelectGrenade);
        else f.Hold(InputNames.Grenade, true);
        // Half a second is enough for either route to have the grenade in the hand.
        f.Advance(0.5f);
        Assert.Equal(f.Weapons.grenadeWeapon, f.Weapons.currentWeapon);
        f.Hold(InputNames.Grenade, false);
        // Covers the end of the one-second display, or the throw after release, together with the
        // switch back to slot 2.
        f.Advance(1.5f);
        Assert.Equal(2, f.Weapons.currentWeapon);
        Assert.Equal(0, SwitchSounds(f));

        f.Advance(1f);
        // An ordinary switch must sound once. This shows that the zero above comes from the
        // grenade and not from a counter that hears nothing.
        f.Weapons.PickupGunWork2(0);
        Assert.Equal(1, SwitchSounds(f));
    }

    [Fact]
    public void PickupGunWork2_ShowsTheSlotWithoutGrantingOrLoadingIt()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(2.5f);
        var w = f.Weapons.Slot(5);
        int left = w.bulletsLeft, spare = w.ammo;
        f.Weapons.PickupGunWork2(5);
        // The plain switch must not schedule SetAmmo, the delayed loading that PickupGunWork uses.
        Assert.False(f.Weapons.IsInvoking(nameof(PlayerWeapons.SetAmmo)));
        // Longer than the half second that loading would take, so a wrongly scheduled load would
        // show in the rounds below.
        f.Advance(0.7f);
        Assert.Equal(5, f.Weapons.currentWeapon);
        Assert.True(f.Weapons.weaponOrder[5].ActiveSelf);
        Assert.False(w.haveWeapon);
        Assert.Equal((left, spare), (w.bulletsLeft, w.ammo));
    }

    [Fact]
    public void NumberKeys_AfterTwoSecondsChooseTheSlotOwnedOrNot()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(3f);
        // Slot 5 is not owned, yet the key shows it: number keys do not check ownership.
        f.Press(InputNames.SelectWeapon(5));
        f.Advance(0.3f);
        Assert.Equal(5, f.Weapons.currentWeapon);
        f.Advance(1f);
        f.Press(InputNames.Holster);
        f.Advance(0.3f);
        // The holster input leads to slot 0.
        Assert.Equal(0, f.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 2 }, new[] { 1, 0, 1 })]
    [InlineData(new[] { 0, 2 }, new[] { 0, 0, 0 })]
    public void PistolButton_AlternatesBetweenOwnedPistols(int[] owned, int[] afterEachPress)
    {
        // The stored choice, slot 5, is not owned, so both rows begin with slot 0. With slots 0
        // and 1 owned the presses give 1, 0, 1; with slot 0 alone the gun stays.
        var f = new CombatFixture(CombatFixture.Owning(5, owned));
        f.RunPast(2.5f);
        Assert.Equal(0, f.Weapons.currentWeapon);
        foreach (var expected in afterEachPress)
        {
            f.Weapons.PistolWeaponBtnFunction();
            // Each press gets a full second so that the switch is finished before the next one.
            f.Advance(1f);
            Assert.Equal(expected, f.Weapons.currentWeapon);
        }
    }

    [Theory]
    // owned, shown at start, after one press, after another
    [InlineData(new[] { 0, 2, 5, 9 }, 2, 5, 9)]
    [InlineData(new[] { 0, 1, 2, 14 }, 14, 2, 14)]
    public void MainGunButton_CyclesTheMainGunsOnly(int[] owned, int start, int first, int second)
    {
        var f = new CombatFixture(CombatFixture.Owning(start, owned));
        f.RunPast(2.5f);
        // Owning 2, 5 and 9, the presses go from 2 to 5 to 9. Owning 2 and 14, they go from 14
        // round to 2 and back to 14, and the pistols in slots 0 and 1 are passed over.
        f.Weapons.MainWeaponBtnFunction();
        f.Advance(1f);
        Assert.Equal(first, f.Weapons.currentWeapon);
        f.Weapons.MainWeaponBtnFunction();
        f.Advance(1f);
        Assert.Equal(second, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// The search goes upwards from the dropped slot, wraps round and skips slot 1, the backup.
    /// Dropping 2 leads to 4, dropping 6 wraps to 0, and without slot 0 it goes past 1 to 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 4 }, 2, 4)]
    [InlineData(new[] { 0, 1, 3, 6 }, 6, 0)]
    [InlineData(new[] { 1, 3, 6 }, 6, 3)]
    public void Drop_ThenTheNextOwnedWeaponIsShownNeverTheBackup(int[] owned, int start, int next)
    {
        var f = new CombatFixture(CombatFixture.Owning(start, owned));
        f.RunPast(2.5f);
        Assert.Equal(start, f.Weapons.currentWeapon);
        f.Press(InputNames.Drop);
        // Ownership ends with the key press itself, while the next weapon needs time to appear.
        Assert.False(f.Weapons.Slot(start).haveWeapon);
        f.Advance(1.2f);
        Assert.Equal(next, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.dropWeapon);
        // The dropped gun must also be left in the world as an object of its own.
        Assert.Contains(f.Engine.EnumerateObjects(), o => o.Name.StartsWith("Dropped "));
    }

    [Fact]
    public void Drop_OfTheLastCountedGunFallsBackToTheBackupPistol()
    {
        // Slot 2 is the only gun here that counts towards the total, so dropping it leaves none.
        // The backup in slot 1 then comes out, although slot 0 is owned too.
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 1, 2));
        f.RunPast(2.5f);
        f.Press(InputNames.Drop);
        f.Advance(1f);
        Assert.Equal(1, f.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void GrenadeHold_NeedsAStoredGrenade(int storedGrenades, bool throws)
    {
        var f = new CombatFixture(s => { CombatFixture.Owning(2, 0, 2)(s); s.SetInt("Total_Grenades", storedGrenades); });
        f.RunPast(2.5f);
        // The grenade weapon has ammunition in both rows, so in the row with none stored only the
        // store can be what stops the throw.
        Assert.True(f.Weapons.GrenadeWeaponComponent!.ammo > 0);
        f.Engine.Input.SetButton(InputNames.Grenade, true, "test");
        f.Frame();
        f.Frame();
        Assert.Equal(throws, f.Weapons.offhandThrowActive);
        f.Advance(0.5f);
        Assert.Equal(throws ? f.Weapons.grenadeWeapon : 2, f.Weapons.currentWeapon);
        // The refused case ends here, as there is no throw to release.
        if (!throws) return;
        // Letting go completes the throw. Afterwards slot 2 is back in hand and exactly one
        // projectile exists.
        f.Engine.Input.SetButton(InputNames.Grenade, false, "test");
        f.Advance(1.5f);
        Assert.Equal(2, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.offhandThrowActive);
        Assert.Single(f.Engine.FindObjectsOfType<GrenadeProjectile>());
    }

    [Fact]
    public void WeaponSound_PausesWhileTimeIsStoppedAndGoesOnAfter()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.Frame();
        var source = f.Weapons.aSources[1];
        source.PlayOneShot(SoundSynth.Library.Get("explosion"));
        f.Frame();
        Assert.True(source.IsPlaying);
        // Stopping the time scale stands for a paused game. The next frame must notice it and
        // pause the source.
        f.Engine.Time.TimeScale = 0f;
        f.Frame();
        Assert.True(f.Weapons.audioPaused);
        Assert.False(source.IsPlaying);
        f.Engine.Time.TimeScale = 1f;
        f.Frame();
        Assert.False(f.Weapons.audioPaused);
        // The sound is not played again by the test, so a playing source means that the paused
        // clip went on.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Reselecting_TheShownGunKeepsItInPlace()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(2.5f);
        var before = f.Weapons.weaponOrder[2].Transform.LocalPosition;
        Assert.Equal(-0.3f, before.Y, 3);
        // Choosing the gun already in hand must not shift it. The height is compared because a
        // switch that moved it without restoring it would leave it off its place at -0.3.
        f.Weapons.PickupGunWork2(2);
        f.Advance(0.5f);
        Assert.Equal(before.Y, f.Weapons.weaponOrder[2].Transform.LocalPosition.Y, 3);

        // A real switch away and back must also end at the same height, for both guns.
        f.Show(5);
        Assert.Equal(-0.3f, f.Weapons.weaponOrder[5].Transform.LocalPosition.Y, 3);
        f.Show(2);
        Assert.Equal(-0.3f, f.Weapons.weaponOrder[2].Transform.LocalPosition.Y, 3);
    }
}
