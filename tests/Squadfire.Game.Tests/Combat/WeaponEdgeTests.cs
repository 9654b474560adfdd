/*
 * Tests the weapon inventory at its limits: first and last slots, stored numbers outside the list,
 * a shortened weapon table, the wait after loading, a paused clock and the last grenade. Each test
 * builds a fixture with chosen slots and grenades, runs past the start-up wait unless that wait is
 * what it measures, gives real button or axis input, and lets time run before reading the slot in
 * hand. Many also check that nothing is left behind, such as a second active weapon or an input
 * kept for later.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>The weapon inventory at its edges: where a wrong bound or a flag left set would be felt by the player.</summary>
public class WeaponEdgeTests
{
    /// <summary>
    /// The highest index in the list, which holds 16 weapons.
    /// </summary>
    private const int Grenade = 15;

    /// <summary>
    /// Applies the fixture's own preset first and then the grenade total, so the number given here
    /// is the one that stands.
    /// </summary>
    private static CombatFixture Owning(int selected, int[] slots, int grenades = 3) =>
        new(s =>
        {
            CombatFixture.Owning(selected, slots)(s);
            s.SetInt("Total_Grenades", grenades);
        });

    [Fact]
    public void The_held_weapon_follows_the_camera_wherever_the_player_goes()
    {
        var f = Owning(2, [0, 2]);
        f.RunPast(2.5f);
        // Two far-apart places on opposite sides of the origin, so weapons left behind at the
        // start or at the first stop are caught.
        foreach (var to in new[] { new Vector3(12f, 0f, -7f), new Vector3(-30f, 0f, 40f) })
        {
            f.Rig.Body.Transform.Position = to;
            f.Advance(1f);
            var camera = f.Rig.MainCamera.Transform.Position;
            Assert.True(Vector3.Distance(camera, f.Rig.WeaponRoot.Transform.Position) < 0.05f,
                $"the weapons are at {f.Rig.WeaponRoot.Transform.Position}, the camera at {camera}");
            // Height is left out, because the camera sits above the body's position and would
            // otherwise add to the distance.
            Assert.True(Vector3.Distance(new Vector3(to.X, 0f, to.Z), new Vector3(camera.X, 0f, camera.Z)) < 1f, "the camera did not follow the player");
        }
    }

    /// <summary>Holds the grenade button until the grenade is out, releases it and lets the throw and the way back finish.</summary>
    private static void ThrowOffhand(CombatFixture f)
    {
        f.Hold(InputNames.Grenade, true);
        f.Advance(0.5f);
        // Without this check, a hold too short to bring the grenade out would look like a failed
        // throw later on.
        Assert.Equal(f.Weapons.grenadeWeapon, f.Weapons.currentWeapon);
        f.Hold(InputNames.Grenade, false);
        f.Advance(2f);
    }

    /// <summary>
    /// One throw would not show a flag left set. The second throw and the drop both depend on the
    /// state the first one leaves, and the gun from before must be back in hand each time.
    /// </summary>
    [Fact]
    public void After_an_offhand_throw_the_next_throw_and_a_drop_still_work()
    {
        var f = Owning(2, [0, 2, 5]);
        f.RunPast(2.5f);

        var grenade = f.Weapons.GrenadeWeaponComponent!;
        int ammo = grenade.ammo;
        ThrowOffhand(f);
        Assert.Equal(2, f.Weapons.currentWeapon);
        Assert.False(f.Weapons.offhandThrowActive);
        Assert.False(f.Weapons.pullGrenadeState);
        Assert.Equal(ammo - 1, grenade.ammo);
        ThrowOffhand(f);
        Assert.Equal(ammo - 2, grenade.ammo);
        Assert.Equal(2, f.Weapons.currentWeapon);

        f.Press(InputNames.Drop);
        Assert.False(f.Weapons.Slot(2).haveWeapon);
    }

    [Fact]
    public void The_last_grenade_can_be_thrown()
    {
        var f = Owning(2, [0, 2], grenades: 1);
        f.RunPast(2.5f);
        // Sets the count in the weapon as well as the stored total, so exactly one grenade is left
        // when the button is held.
        f.Weapons.GrenadeWeaponComponent!.ammo = 1;

        ThrowOffhand(f);

        Assert.Single(f.Engine.FindObjectsOfType<GrenadeProjectile>());
    }

    /// <summary>
    /// After slot 2 goes, the pistol in slot 1 is preferred to slot 0 if it is owned. If it is not,
    /// slot 0 comes up and slot 1 must stay unowned, so the drop gives no free gun.
    /// </summary>
    [Theory]
    // owned slots; the backup pistol (slot 1) is handed out only when it is owned
    [InlineData(new[] { 0, 2 }, 0)]
    [InlineData(new[] { 0, 1, 2 }, 1)]
    public void Dropping_the_last_counted_gun_hands_out_the_backup_pistol_only_when_owned(int[] owned, int next)
    {
        var f = Owning(2, owned);
        f.RunPast(2.5f);
        f.Press(InputNames.Drop);
        f.Advance(1f);
        Assert.Equal(next, f.Weapons.currentWeapon);
        Assert.Equal(owned.Contains(1), f.Weapons.Slot(1).haveWeapon);
    }

    [Fact]
    public void A_dropped_gun_s_sound_stops_with_the_drop()
    {
        var f = Owning(2, [0, 2, 5]);
        f.RunPast(2.5f);
        var sound = f.Weapons.aSources[1];
        sound.PlayOneShot(SoundSynth.Library.Get("explosion"));
        f.Frame();
        // Confirms that the sound outlasts a frame, so the silence after the drop comes from the
        // drop and not from the clip ending.
        Assert.True(sound.IsPlaying);

        f.Press(InputNames.Drop);

        Assert.False(sound.IsPlaying);
    }

    /// <summary>
    /// In the 1.95 row the half second afterwards runs well past the two-second mark, so the row
    /// also shows that an early key is thrown away and not held until the wait is over.
    /// </summary>
    [Theory]
    // seconds since the scene loaded when the key is pressed, and whether it switches
    [InlineData(1.5f, false)]
    [InlineData(1.95f, false)]
    [InlineData(2.2f, true)]
    public void Weapon_keys_wait_two_seconds_after_the_scene_loads(float at, bool switches)
    {
        var f = Owning(2, [0, 2, 5]);
        f.RunPast(at);
        f.Press(InputNames.SelectWeapon(5));
        f.Advance(0.5f);
        Assert.Equal(switches ? 5 : 2, f.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("next")]
    [InlineData("previous")]
    [InlineData("wheel")]
    [InlineData("holster")]
    public void While_paused_no_weapon_input_switches(string input)
    {
        var f = Owning(2, [0, 2, 5]);
        f.RunPast(3f);
        f.Engine.Time.TimeScale = 0f;
        switch (input)
        {
            case "key": f.Press(InputNames.SelectWeapon(5)); break;
            case "next": f.Press(InputNames.NextWeapon); break;
            case "previous": f.Press(InputNames.PreviousWeapon); break;
            case "holster": f.Press(InputNames.Holster); break;
            default:
                f.Axis(InputNames.ScrollWheel, 1f);
                f.Frame();
                f.Axis(InputNames.ScrollWheel, 0f);
                f.Frame();
                break;
        }
        // Gives a switch 30 frames in which to start, though game time stands still.
        for (int i = 0; i < 30; i++) f.Frame();
        Assert.Equal(2, f.Weapons.currentWeapon);

        // With time running again the slot must still be 2: a press made during the pause may not
        // take effect once it ends.
        f.Engine.Time.TimeScale = 1f;
        f.Advance(0.5f);
        Assert.Equal(2, f.Weapons.currentWeapon);
    }

    [Fact]
    public void Number_key_9_chooses_slot_9()
    {
        var f = Owning(2, [0, 2, 9]);
        f.RunPast(3f);
        f.Press(InputNames.SelectWeapon(9));
        f.Advance(0.5f);
        Assert.Equal(9, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// Key 7 is queued before key 3, so the result follows the slot number and not the order of the
    /// presses. The check for one active weapon rules out 7 being brought up alongside 3.
    /// </summary>
    [Fact]
    public void Two_number_keys_in_one_frame_choose_the_lower_one_only()
    {
        var f = Owning(2, [0, 2, 3, 7]);
        f.RunPast(3f);
        f.Engine.Input.PressButtonOnce(InputNames.SelectWeapon(7), "test");
        f.Engine.Input.PressButtonOnce(InputNames.SelectWeapon(3), "test");
        f.Frame();
        f.Frame();
        f.Advance(1f);
        Assert.Equal(3, f.Weapons.currentWeapon);
        Assert.True(f.Weapons.weaponOrder[3].ActiveSelf);
        Assert.Single(f.Weapons.weaponOrder, w => w.ActiveSelf);
    }

    [Fact]
    public void A_number_key_past_a_short_weapon_list_does_nothing()
    {
        // The first four weapons plus the last one make a list with indexes 0 to 4, so keys 5, 7
        // and 9 all point past its end.
        var table = Weapons.Table.Take(4).Append(Weapons.Table[^1]).ToList();
        var f = new CombatFixture(CombatFixture.Owning(2, 0, 2, 3), table: table);
        f.RunPast(3f);
        foreach (int key in new[] { 5, 7, 9 })
        {
            f.Press(InputNames.SelectWeapon(key));
            f.Advance(0.5f);
            Assert.Equal(2, f.Weapons.currentWeapon);
        }
        // A valid key still works afterwards, so the earlier ones were ignored without leaving the
        // inventory stuck.
        f.Press(InputNames.SelectWeapon(3));
        f.Advance(0.5f);
        Assert.Equal(3, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// Each row needs a scan to reach the far end of its range. Next from 15 with 14 owned has to
    /// go round through 0 to 13 and stop at 14, and previous from 0 has to wrap and pass 15 to find
    /// 14.
    /// </summary>
    [Theory]
    // owned, shown, input, shown after it: the ends of the list
    [InlineData(new[] { 14 }, Grenade, "next", 14)]
    [InlineData(new[] { 13 }, 14, "next", 13)]
    [InlineData(new[] { 0, 14 }, 0, "previous", 14)]
    public void Cycling_reaches_the_slots_at_the_ends_of_the_list(int[] owned, int start, string input, int expected)
    {
        var f = Owning(2, owned);
        f.RunPast(2.5f);
        f.Show(start);
        f.Press(input == "next" ? InputNames.NextWeapon : InputNames.PreviousWeapon);
        f.Advance(0.5f);
        Assert.Equal(expected, f.Weapons.currentWeapon);
    }

    [Fact]
    public void Previous_from_the_first_slot_wraps_to_the_last_one_when_it_can_be_cycled_to()
    {
        var f = Owning(2, [0, 2]);
        f.RunPast(2.5f);
        f.Show(0);
        // Makes the last slot a valid stop. A wrap that began one slot too low would miss it.
        f.Weapons.Slot(Grenade).cycleSelect = true;
        f.Press(InputNames.PreviousWeapon);
        f.Advance(0.5f);
        Assert.Equal(Grenade, f.Weapons.currentWeapon);
    }

    /// <summary>
    /// 16 is the first index past the end and -1 the last one before the start. The two extreme
    /// values would show up any arithmetic done on the number before it is checked.
    /// </summary>
    [Theory]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_stored_weapon_outside_the_list_starts_with_slot_0(int stored)
    {
        var f = Owning(stored, [0, 2]);
        // Pins the list length that the rows rely on: in a longer list 16 would be a valid slot.
        Assert.Equal(16, f.Weapons.weaponOrder.Count);
        f.Frame();
        f.RunPast(2.5f);
        Assert.Equal(0, f.Weapons.currentWeapon);
        Assert.Single(f.Weapons.weaponOrder, w => w.ActiveSelf);
    }
}
