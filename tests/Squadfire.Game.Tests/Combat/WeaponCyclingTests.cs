/*
 * Puts weapon switching through one input at a time and checks which slot ends up in hand. Showing
 * builds a fixture with a given set of owned slots and one of them shown, Give or a direct call
 * supplies the input, and a half-second Advance lets the switch finish before currentWeapon is
 * read. The later tests cover timing: how long a weapon key is refused after a switch or sprint
 * change, and what a switch does to a reload that is still running.
 */
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

public class WeaponCyclingTests
{
    /// <summary>
    /// Rows may start from this slot without listing it among the owned ones, which shows how a
    /// scan behaves when it begins outside the owned set.
    /// </summary>
    private const int Grenade = 15;

    /// <summary>
    /// Gives each test its starting state. The assertion at the end stops a test whose start slot
    /// never came up, since its result would then say nothing about the input.
    /// </summary>
    private static CombatFixture Showing(int start, int[] owned)
    {
        var f = new CombatFixture(CombatFixture.Owning(2, owned));
        // Weapon keys are refused for the first two seconds after the scene loads, so the clock
        // has to be past that before any input counts.
        f.RunPast(2.5f);
        f.Show(start);
        Assert.Equal(start, f.Weapons.currentWeapon);
        return f;
    }

    /// <summary>One cycle input for one frame, as the player gives it.</summary>
    private static void Give(CombatFixture f, string input)
    {
        switch (input)
        {
            case "wheel up":
            case "wheel down":
                // The wheel is an axis, not a button: it holds a value for one frame and is set
                // back to zero for the next, so one call stands for one notch.
                f.Axis(InputNames.ScrollWheel, input == "wheel up" ? 1f : -1f);
                f.Frame();
                f.Axis(InputNames.ScrollWheel, 0f);
                f.Frame();
                break;
            default:
                // An unknown name throws, so a misspelt row fails instead of passing as an input
                // that changed nothing.
                f.Press(input switch
                {
                    "next" => InputNames.NextWeapon,
                    "previous" => InputNames.PreviousWeapon,
                    "dpad right" => InputNames.DpadRight,
                    "dpad left" => InputNames.DpadLeft,
                    _ => throw new ArgumentOutOfRangeException(nameof(input), input, null),
                });
                break;
        }
    }

    /// <summary>
    /// With 0, 2 and 5 owned, next from 2 passes 3 and 4 and stops at 5, and next from 5 runs off
    /// the end and comes round to 0. With a single owned slot the scan comes back to where it
    /// began.
    /// </summary>
    [Theory]
    // owned, shown, input, shown after it
    [InlineData(new[] { 0, 2, 5 }, 2, "next", 5)]
    [InlineData(new[] { 0, 2, 5 }, 5, "next", 0)]
    [InlineData(new[] { 0, 2, 5 }, Grenade, "next", 0)]
    [InlineData(new[] { 0, 2, 5 }, 2, "previous", 0)]
    [InlineData(new[] { 0, 2, 5 }, 0, "previous", 5)]
    [InlineData(new[] { 0, 2, 5 }, Grenade, "previous", 5)]
    [InlineData(new[] { 0, 1, 2 }, 0, "dpad right", 1)]
    [InlineData(new[] { 0, 1, 2 }, 2, "dpad left", 1)]
    [InlineData(new[] { 0, 2, 5 }, 2, "wheel up", 5)]
    [InlineData(new[] { 0, 2, 5 }, 2, "wheel down", 0)]
    [InlineData(new[] { 0 }, 0, "next", 0)]
    [InlineData(new[] { 0 }, 0, "previous", 0)]
    // The next scan passes over slots that are not owned or not cycle-selectable (the grenade).
    [InlineData(new[] { 0, 3, 14 }, 3, "next", 14)]
    [InlineData(new[] { 0, 3, 14 }, 14, "next", 0)]
    public void Cycling_ChoosesTheNeighbourOwnedSlotAndWrapsAround(int[] owned, int start, string input, int expected)
    {
        var f = Showing(start, owned);
        Give(f, input);
        f.Advance(0.5f);
        Assert.Equal(expected, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// The expected slot 2 in the wheel rows means no change. The button rows run under the same
    /// orbit flag and must still switch, so the block is shown to cover the wheel alone.
    /// </summary>
    [Theory]
    [InlineData("wheel up", 2)]
    [InlineData("wheel down", 2)]
    [InlineData("next", 5)]
    [InlineData("previous", 0)]
    public void Cycling_WheelIsIgnoredWhileTheCameraOrbits(string input, int expected)
    {
        var f = Showing(2, new[] { 0, 2, 5 });
        // The orbit flag stays as set once the toggle input no longer drives it.
        f.Camera.allowThirdPerson = false;
        f.Camera.rotating = true;
        Give(f, input);
        f.Advance(0.5f);
        Assert.Equal(expected, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// The wrap passes over slots 0 and 1: from 5 with 0, 2 and 5 owned it lands on 2, not 0. Slot
    /// 1 is reached by scanning up from 0, and when nothing higher is owned the current gun stays,
    /// as with 0 and 1 owned at slot 1.
    /// </summary>
    [Theory]
    // owned, shown, shown after one press of the main-gun button
    [InlineData(new[] { 0, 1, 2 }, 0, 1)]
    [InlineData(new[] { 0, 2, 5 }, 0, 2)]
    [InlineData(new[] { 0, 2, 5 }, 5, 2)]
    [InlineData(new[] { 0, 2, 5 }, Grenade, 2)]
    [InlineData(new[] { 0, 1, 5 }, 1, 5)]
    [InlineData(new[] { 0, 1 }, 1, 1)]
    [InlineData(new[] { 0, 2 }, 2, 2)]
    public void MainGunButton_ScansUpFromTheCurrentSlotThenWrapsToTheMainGuns(int[] owned, int start, int expected)
    {
        var f = Showing(start, owned);
        f.Weapons.MainWeaponBtnFunction();
        f.Advance(0.5f);
        Assert.Equal(expected, f.Weapons.currentWeapon);
    }

    [Fact]
    public void MainGunButton_NeverChoosesTheLastSlotEvenWhenItCouldCycle()
    {
        var f = Showing(14, new[] { 0, 2, 14 });
        // With the flag on, slot 15 is the next one up from 14 and could be cycled to, so landing
        // on 2 shows that the scan's upper bound keeps it out, not the flag.
        f.Weapons.Slot(Grenade).cycleSelect = true;
        f.Weapons.MainWeaponBtnFunction();
        f.Advance(0.5f);
        Assert.Equal(2, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// Each pair of rows brackets a limit: between 0.8 and 0.95 s after a switch, and between 0.38
    /// and 0.5 s after a sprint change.
    /// </summary>
    [Theory]
    // what was changed last, seconds after it, whether a weapon key is taken
    [InlineData("switch", 0.8f, false)]
    [InlineData("switch", 0.95f, true)]
    [InlineData("sprint", 0.38f, false)]
    [InlineData("sprint", 0.5f, true)]
    public void WeaponKeys_WaitForTheLastSwitchAndSprintChange(string gate, float after, bool taken)
    {
        var f = Showing(2, new[] { 0, 2, 5 });
        float mark = f.Engine.Time.Time;
        if (gate == "switch") f.Weapons.PickupGunWork2(5);
        else ((IWeaponInventory)f.Weapons).NoteSprintSwitch(mark);
        // The slot that stays in hand if the key is refused: 5 after the switch made above,
        // otherwise the starting 2. A key that is taken holsters to slot 0.
        int before = gate == "switch" ? 5 : 2;
        // Stops one frame short because Press runs the frame that reads the key. For 0.95 the
        // clock goes to about 0.933 and the key is read at about 0.95.
        f.RunUntil(mark + after - 1f / 60f);
        f.Press(InputNames.Holster);
        f.Advance(0.5f);
        Assert.Equal(taken ? 0 : before, f.Weapons.currentWeapon);
    }

    [Fact]
    public void SprintChange_StillLetsTheNextGrenadeInputThrough()
    {
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2));
        f.RunPast(2.5f);
        ((IWeaponInventory)f.Weapons).NoteSprintSwitch(f.Engine.Time.Time);
        f.Press(InputNames.SelectGrenade);
        // The sprint wait is still on at this point, so the grenade came out in spite of it and
        // not because the wait had ended.
        Assert.True(f.Weapons.sprintSwitching);
        Assert.True(f.Weapons.displayingGrenade);
    }

    [Theory]
    // slot (11 loads shell by shell, 2 by the magazine), whether the switch resets the reload
    [InlineData(11, true)]
    [InlineData(2, false)]
    public void Switch_CancelsAReloadInProgress(int slot, bool shellByShell)
    {
        var f = Showing(slot, new[] { 0, slot });
        var gun = f.Weapons.Slot(slot);
        var anim = (KitAnimator)gun.WeaponAnimatorComponent!;
        gun.bulletsLeft = 2;
        gun.StartReload();
        Assert.True(f.Rig.Sights.reloading);
        // The time for one round is a share of reloadTime held between a quarter and the whole. A
        // ratio of 0.125, for example, is raised to 0.25.
        float shell = gun.reloadTime * Math.Clamp((float)gun.bulletsToReload / gun.bulletsPerClip, 0.25f, 1f);
        // Just before a round goes in, so one would land during the 0.2 s the outgoing gun stays in hand.
        f.Advance(shellByShell ? shell * 2f - 0.1f : 0.3f);
        int loaded = gun.bulletsLeft;
        Assert.Equal(shellByShell, gun.bulletsReloaded > 0);
        // A magazine reload keeps its count; a stand-in value shows it is left alone.
        if (!shellByShell) gun.bulletsReloaded = 5;

        // The trigger count adds up over the animator's life, so the test compares it with its
        // value just before the switch.
        int neutralBefore = anim.TriggerCount("Neutral");
        f.Weapons.PickupGunWork2(0);
        Assert.False(f.Rig.Sights.reloading);
        Assert.Equal(shellByShell ? 0 : 5, gun.bulletsReloaded);
        Assert.Equal(shellByShell ? 1 : 0, anim.TriggerCount("Neutral") - neutralBefore);
        // For the shell loader this carries the clock from 0.1 s before the next round was due to
        // 0.05 s after it, while the old gun is still active. An unchanged count shows that the
        // reload was cancelled and not merely hidden.
        f.Advance(0.15f);
        Assert.True(f.Weapons.weaponOrder[slot].ActiveSelf);
        Assert.Equal(loaded, gun.bulletsLeft);
        f.Advance(1f);
        Assert.Equal(0, f.Weapons.currentWeapon);
        Assert.Equal(loaded, gun.bulletsLeft);
    }
}
