/*
 * Checks how a weapon leaves the player's hands, by the drop button or by death. A test lets the
 * start-up wait pass, sets its input or weapon, then drops or kills and reads the inventory flags
 * and the single thrown copy found in the world. Death is brought about by emptying the hit
 * points, and the game acts on it in the next frame, so a Frame has to follow Kill before anything
 * is checked.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

public class WeaponDropTests
{
    /// <summary>
    /// Turns the impulses in the rows into speeds: an impulse of 8 on a mass of 3 gives about 2.67
    /// along the facing.
    /// </summary>
    private const float DropMass = 3f;

    private static void Kill(CombatFixture f) => f.Rig.Vitals.hitPoints = 0f;

    /// <summary>The thrown copy's speed along the player's facing, right after the throw.</summary>
    private static float ThrowSpeed(CombatFixture f)
    {
        // Fails when there is no copy or more than one, so a double drop cannot pass unnoticed.
        var copy = Assert.Single(f.DroppedCopies());
        var rb = copy.GetComponent<Rigidbody>()!;
        return Vector3.Dot(rb.Velocity, f.Rig.Player.Transform.Forward);
    }

    /// <summary>
    /// Alive, the throw is 4 standing, 8 going forward and 2 going back. Dead, it is 2, raised to 4
    /// by forward input, and backward input takes nothing more off.
    /// </summary>
    [Theory]
    // dead, forward input, impulse along the facing
    [InlineData(false, 1f, 8f)]
    [InlineData(false, -1f, 2f)]
    [InlineData(false, 0f, 4f)]
    [InlineData(true, 1f, 4f)]
    [InlineData(true, 0f, 2f)]
    [InlineData(true, -1f, 2f)]
    public void Drop_ThrowForceFollowsTheForwardInput(bool dead, float forward, float force)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2, 3));
        f.RunPast(2.5f);
        f.Axis(InputNames.MoveY, forward);
        // The body takes in the stick during this frame, so the drop in the next one already sees
        // the forward input.
        f.Frame();
        if (dead) Kill(f);
        else f.Engine.Input.PressButtonOnce(InputNames.Drop, "test");
        f.Frame();
        Assert.False(f.Weapons.Slot(2).haveWeapon);
        // Compared to one decimal place, so 2.67 is matched as 2.7 and small physics differences
        // do not matter.
        Assert.Equal(force / DropMass, ThrowSpeed(f), 1);
        // A dead body keeps reporting the stick but no longer walks on it.
        Assert.Equal(forward, f.Rig.Body.inputY);
        Assert.Equal(!dead && forward != 0f, f.Rig.Body.moving);
    }

    [Theory]
    // slot shown when the player dies, owned slots
    [InlineData(2, new[] { 0, 2, 3 })]
    [InlineData(1, new[] { 0, 1 })]
    [InlineData(0, new[] { 0, 2 })]
    public void Death_DropsTheShownWeaponOnceAndShowsSlotZero(int shown, int[] owned)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, owned));
        f.RunPast(2.5f);
        f.Show(shown);
        var dying = f.Weapons.Slot(shown);
        // Slot 1 cannot normally be dropped. Death has to lift that rule, which the check after
        // the kill confirms for the same weapon.
        Assert.Equal(shown != 1, dying.droppable);

        Kill(f);
        f.Frame();
        Assert.True(f.Weapons.deadDropped);
        Assert.True(dying.droppable);
        Assert.False(dying.haveWeapon);
        Assert.False(f.Weapons.dropWeapon);

        // Leaves time for the change to slot 0 to finish, and for a second drop to show itself if
        // death were handled twice.
        f.Advance(2f);
        Assert.Equal(0, f.Weapons.currentWeapon);
        Assert.True(f.Weapons.weaponOrder[0].ActiveSelf);
        // Slot 0 is dropped only when it was the one in hand.
        Assert.Equal(shown != 0, f.Weapons.Slot(0).haveWeapon);
        var copy = Assert.Single(f.DroppedCopies());
        Assert.Equal("Dropped " + dying.GunName, copy.Name);
    }

    [Fact]
    public void Death_PutsOutTheMuzzleFlashOfTheWeaponInHand()
    {
        var f = new CombatFixture(CombatFixture.Owning(5, 0));
        f.RunPast(2.5f);
        var pistol = f.Weapons.Slot(0);
        pistol.spread = 0f;
        pistol.Fire();
        // Proves that the flash is lit before the kill. Otherwise the last check would pass with a
        // flash that never came on.
        Assert.True(pistol.muzzleFlash!.Enabled);
        Kill(f);
        f.Frame();
        Assert.True(f.Weapons.deadDropped);
        Assert.False(pistol.muzzleFlash.Enabled);
    }
}
