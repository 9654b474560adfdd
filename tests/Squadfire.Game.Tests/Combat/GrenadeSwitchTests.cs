/*
 * Checks how the player moves between gun and grenade: the next-grenade input, which shows a
 * grenade briefly and returns to the gun, and the off-hand throw, which starts from holding the
 * grenade button. Both begin with slot 2 in hand after start-up has passed. The tests follow
 * currentWeapon, grenadeWeapon and the state flags of PlayerWeapons over time, and sometimes set
 * those flags by hand to create a blocking situation.
 */
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

public class GrenadeSwitchTests
{
    /// <summary>
    /// Slot 2 is the chosen gun, and slots 0 and 2 are owned besides the extra ones passed in. The
    /// grenade count is written to the store before the world starts.
    /// </summary>
    private static CombatFixture WithGrenades(int stored = 3, IReadOnlyList<WeaponStats>? table = null, params int[] alsoOwned) =>
        new(s =>
        {
            CombatFixture.Owning(2, alsoOwned.Concat(new[] { 0, 2 }).ToArray())(s);
            s.SetInt("Total_Grenades", stored);
        }, table: table);

    [Fact]
    public void NextGrenade_ShowsItForOneSecondAndBlocksAnotherForTwo()
    {
        var f = WithGrenades();
        f.RunPast(2.5f);
        int grenade = f.Weapons.grenadeWeapon;
        f.Press(InputNames.SelectGrenade);
        Assert.True(f.Weapons.displayingGrenade);
        // The slot to return to is remembered when the grenade comes out.
        Assert.Equal(2, f.Weapons.prevWepToGrenIndex);
        // The later times are measured from this moment, so the checks do not depend on how long
        // the start took.
        float t0 = f.Weapons.grenDisplayTime;

        f.RunUntil(t0 + 0.9f);
        Assert.Equal(grenade, f.Weapons.currentWeapon);
        // The display lasts one second, but the switch back needs time as well, so the gun is
        // looked for at 1.35 s.
        f.RunUntil(t0 + 1.35f);
        Assert.Equal(2, f.Weapons.currentWeapon);
        // Back from a grenade: the gun is ready sooner and the switch counts as half a second old.
        var gun = f.Weapons.Slot(2);
        Assert.Equal(gun.readyTime * gun.offhandReadyFactor, gun.readyTimeAmt, 4);
        // The return happens about 1.2 s after the display began, and moving it back by 0.5 s
        // gives about 0.7, the middle of this range.
        Assert.InRange(f.Weapons.switchTime, t0 + 0.65f, t0 + 0.75f);

        f.RunUntil(t0 + 1.7f);
        Assert.False(f.Weapons.switching);
        // At 1.7 s the gun is back and no switch is running, so only the two-second block can
        // refuse this press. The unchanged display time below shows that it did.
        f.Press(InputNames.SelectGrenade);
        f.RunUntil(t0 + 1.95f);
        Assert.Equal(2, f.Weapons.currentWeapon);
        Assert.Equal(t0, f.Weapons.grenDisplayTime);

        f.RunUntil(t0 + 2.05f);
        Assert.False(f.Weapons.displayingGrenade);
        // Past two seconds the same press is accepted.
        f.Press(InputNames.SelectGrenade);
        f.Advance(0.3f);
        Assert.Equal(grenade, f.Weapons.currentWeapon);
    }

    [Fact]
    public void NextGrenade_WithoutAmmunitionIsRefused()
    {
        var f = WithGrenades();
        f.RunPast(2.5f);
        // The store still holds three grenades, so the refusal comes from the weapon's own
        // ammunition.
        f.Weapons.GrenadeWeaponComponent!.ammo = 0;
        f.Press(InputNames.SelectGrenade);
        f.Advance(0.5f);
        Assert.False(f.Weapons.displayingGrenade);
        Assert.Equal(2, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// The last entry of the table is the grenade. A renamed copy behind it gives two grenades, in
    /// slots 15 and 16.
    /// </summary>
    private static readonly IReadOnlyList<WeaponStats> TwoGrenades =
        Weapons.Table.Append(Weapons.Table[^1] with { Name = "Smoke Grenade" }).ToList();

    [Theory]
    // first grenade (slot 15, read from the shop) owned, ammunition of both, grenade shown after each of two inputs (-1: none)
    [InlineData(true, 3, 3, 16, 15)]
    [InlineData(true, 3, 0, 15, 15)]
    [InlineData(false, 3, 3, 16, 16)]
    [InlineData(true, 0, 0, -1, -1)]
    public void NextGrenade_StepsThroughTheGrenadesThatCanBeThrownAndWraps(bool firstOwned, int firstAmmo, int secondAmmo, int afterFirst, int afterSecond)
    {
        // Only slot 15 depends on the owned list. Slot 16, as the last slot, is usable either way,
        // which is why the row with the first grenade not owned gives 16 twice.
        var f = WithGrenades(table: TwoGrenades, alsoOwned: firstOwned ? new[] { 15 } : Array.Empty<int>());
        f.RunPast(2.5f);
        Assert.Equal(new[] { 15, 16 }, f.Weapons.grenadeOrder.Select(g => f.Weapons.weaponOrder.IndexOf(g)));
        Assert.Equal(firstOwned, f.Weapons.Slot(15).haveWeapon);
        f.Weapons.Slot(15).ammo = firstAmmo;
        f.Weapons.Slot(16).ammo = secondAmmo;
        // With both loaded, the steps go from 15 to 16 and wrap to 15. With 16 empty, the search
        // passes it and comes round to 15 again. With neither loaded, slot 2 stays in hand.
        foreach (var expected in new[] { afterFirst, afterSecond })
        {
            f.Press(InputNames.SelectGrenade);
            f.Advance(0.5f);
            Assert.Equal(expected >= 0 ? expected : 2, f.Weapons.currentWeapon);
            if (expected >= 0) Assert.Equal(expected, f.Weapons.grenadeWeapon);
            // Makes 2.5 s since the press, so the gun is back and the two-second block is over
            // before the next round.
            f.Advance(2f);
            Assert.Equal(2, f.Weapons.currentWeapon);
        }
    }

    [Theory]
    [InlineData("nothing in the way", true)]
    [InlineData("camera orbiting", false)]
    [InlineData("next grenade shown", false)]
    [InlineData("grenade in hand", false)]
    [InlineData("already pulled", false)]
    [InlineData("grenade out of ammunition", false)]
    [InlineData("no stored grenades", false)]
    public void OffhandThrow_StartsOnlyWhenNothingBlocksIt(string situation, bool starts)
    {
        // The stored count must be set before the world is built. The other situations are set up
        // on the running world.
        var f = WithGrenades(stored: situation == "no stored grenades" ? 0 : 3);
        f.RunPast(2.5f);
        var w = f.Weapons;
        int grenade = w.grenadeWeapon;
        switch (situation)
        {
            case "camera orbiting":
                f.Camera.allowThirdPerson = false;
                f.Camera.rotating = true;
                break;
            case "next grenade shown":
                w.displayingGrenade = true;
                // Dated 5 s ahead, so the display cannot run out while the test is looking.
                w.grenDisplayTime = f.Engine.Time.Time + 5f;
                break;
            case "grenade in hand":
                f.Show(grenade);
                break;
            case "already pulled":
                w.pullGrenadeState = true;
                break;
            case "grenade out of ammunition":
                w.GrenadeWeaponComponent!.ammo = 0;
                break;
        }
        // Read after the situation is set up, because with the grenade already in hand the slot
        // that must not change is the grenade's.
        int before = w.currentWeapon;
        f.Hold(InputNames.Grenade, true);
        f.Frame();
        f.Frame();
        Assert.Equal(starts, w.offhandThrowActive);
        // In the already-pulled case the test raised this flag itself, so it stays true. That no
        // new throw began shows only in offhandThrowActive.
        Assert.Equal(starts || situation == "already pulled", w.pullGrenadeState);
        f.Advance(0.3f);
        Assert.Equal(starts ? grenade : before, w.currentWeapon);
        if (starts) Assert.Equal(2, w.prevWepToGrenIndex);
    }
}
