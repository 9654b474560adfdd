/*
 * Runs a mission world with a chosen number of stored grenades and checks that store, HUD and
 * weapons agree. Input goes in through screen buttons, keys, named buttons or an injected pointer,
 * and some tests call the weapon code directly. Time is then advanced, and results are read from
 * the key-value store, the HUD objects and PlayerWeapons. The waits are part of the tests: they
 * must outlast a weapon switch, a throw or the return to the gun before the next check is made.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game.Tests.Combat;

/// <summary>The stored grenade count, the grenade's controls, the fire buttons by gun type, the weapon panel and the scope, in a real mission.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class GrenadeStockTests
{
    /// <summary>
    /// Writes the grenade count first and then runs the optional extra setup, which can therefore
    /// add keys or overwrite the count.
    /// </summary>
    private static MissionWorld Mission(int grenades, Action<IKeyValueStore>? more = null)
    {
        return MissionWorld.Still(1, 1, s =>
        {
            s.SetInt(Keys.TotalGrenades, grenades);
            more?.Invoke(s);
        });
    }

    private static PlayerWeapons Weapons(MissionWorld m) => m.Engine.Find("FPS Weapons")!.GetComponent<PlayerWeapons>()!;
    private static PlayerGun Grenade(MissionWorld m) => (PlayerGun)Weapons(m).GrenadeWeaponComponent!;
    /// <summary>
    /// Counts the projectiles that exist now, not the throws made so far, so it has to be read soon
    /// after a throw.
    /// </summary>
    private static int Thrown(MissionWorld m) => m.Engine.FindObjectsOfType<GrenadeProjectile>().Length;

    /// <summary>
    /// Performs one complete throw by the named route and ends with 1.5 s for the grenade to leave
    /// and the gun to return. An unknown name matches no case and does nothing.
    /// </summary>
    private static void Throw(MissionWorld m, string how)
    {
        var input = m.Engine.Input;
        switch (how)
        {
            case "button":
                m.World.Click("GRENADE");
                m.Advance(1.5f);
                break;
            case "G key":
                // G is held for 0.6 s so that the grenade is in the hand before the release.
                input.SetKey(Key.G, true);
                m.Advance(0.6f);
                input.SetKey(Key.G, false);
                m.Advance(1.5f);
                break;
            case "throw button":
                input.SetKey(Key.G, true);
                m.Advance(0.6f);
                // The same route also runs with an empty store, where THROW may not be on screen,
                // so it is clicked only when active.
                if (m.World.IsActive("THROW")) m.World.Click("THROW");
                input.SetKey(Key.G, false);
                m.Advance(1.5f);
                break;
            case "grenade in hand":
                input.PressButtonOnce(InputNames.SelectGrenade, "test");
                m.Advance(0.7f);
                input.SetButton(InputNames.Fire, true, "test");
                // Fire is held for two frames so that the press is seen before the release.
                m.Frame();
                m.Frame();
                input.SetButton(InputNames.Fire, false, "test");
                m.Advance(1.5f);
                break;
        }
    }

    [Theory]
    [InlineData("button")]
    [InlineData("G key")]
    [InlineData("throw button")]
    [InlineData("grenade in hand")]
    public void Every_throw_takes_exactly_one_stored_grenade(string how)
    {
        using var m = Mission(3);
        Throw(m, how);
        Assert.Equal(1, Thrown(m));
        // The stored number, the label and the projectile count are checked together: 3 stored
        // becomes 2 with one projectile in the world. A throw that updated only one of them would
        // fail.
        Assert.Equal(2, m.Store.GetInt(Keys.TotalGrenades));
        Assert.Equal("2", m.Controller.GrenadeCount!.Value);
        Assert.NotEqual(Weapons(m).grenadeWeapon, Weapons(m).currentWeapon);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("G key")]
    [InlineData("throw button")]
    [InlineData("grenade in hand")]
    public void With_no_grenade_stored_nothing_leaves_the_hand(string how)
    {
        using var m = Mission(0);
        Throw(m, how);
        // One more second gives a late throw the chance to show itself before the zero is checked.
        m.Advance(1f);
        Assert.Equal(0, Thrown(m));
        Assert.Equal(0, m.Store.GetInt(Keys.TotalGrenades));
        Assert.NotEqual(Weapons(m).grenadeWeapon, Weapons(m).currentWeapon);
    }

    [Fact]
    public void The_throw_button_spends_one_grenade_at_once_then_locks_and_hides_a_second_later()
    {
        using var m = Mission(3);
        m.Engine.Input.SetKey(Key.G, true);
        m.Advance(0.6f);
        var grenade = Grenade(m);
        var throwButton = m.World.Object("THROW");
        Assert.True(throwButton.ActiveSelf);
        Assert.False(m.World.Object("Switch Buttons").ActiveSelf);
        // Called directly, with no frame before the checks, to show that the stock, the label and
        // the button lock change within the call itself.
        grenade.DoFireOfGrenade();
        Assert.Equal(2, m.Store.GetInt(Keys.TotalGrenades));
        Assert.Equal("2", m.Controller.GrenadeCount!.Value);
        Assert.False(throwButton.GetComponent<Button>()!.Interactable);
        Assert.True(grenade.fireOnRelease);
        // Just over one second, to pass the moment when the button hides and fireOnRelease is
        // cleared.
        m.Advance(1.1f);
        Assert.False(throwButton.ActiveSelf);
        Assert.False(grenade.fireOnRelease);
        m.Engine.Input.SetKey(Key.G, false);
        m.Advance(1.5f);
        // Letting go of G after the button throw must not spend another grenade, so the stock is
        // still 2 and not 1.
        Assert.Equal(2, m.Store.GetInt(Keys.TotalGrenades));
        Assert.True(m.World.Object("Switch Buttons").ActiveSelf);
    }

    [Fact]
    public void A_grenade_brought_out_with_none_stored_shows_0_and_goes_back_by_itself()
    {
        using var m = Mission(0);
        // Remembers the starting gun, because the test ends by checking that this same slot comes
        // back without any input.
        int gun = Weapons(m).currentWeapon;
        m.World.Click("GRENADE");
        // Half a second is long enough for the grenade to be in the hand and short enough that it
        // has not been put away.
        m.Advance(0.5f);
        Assert.Equal(Weapons(m).grenadeWeapon, Weapons(m).currentWeapon);
        Assert.Equal(0, Grenade(m).ammo);
        Assert.Equal("0", m.Controller.GrenadeCount!.Value);
        // Pressing THROW with an empty store must create no projectile, even though the grenade is
        // on show.
        m.World.Click("THROW");
        Assert.Equal(0, Thrown(m));
        m.Advance(1.5f);
        Assert.Equal(gun, Weapons(m).currentWeapon);
    }

    [Fact]
    public void Fire_buttons_follow_the_gun_type_and_the_panel_reads_rounds_over_spare()
    {
        using var m = Mission(3, s => s.SetInt(Keys.GunBought(7), 1));
        var w = Weapons(m);
        var fire = m.World.Object("FIRE");
        var snipe = m.World.Object("FIRE ZOOM");
        // The sniper slot is found by gun type, so the test does not depend on its place in the
        // table. First throws if the table holds no sniper gun.
        var sniperSlot = Enumerable.Range(0, w.weaponOrder.Count).First(i => w.Slot(i).TypeOfGun == GunType.Sniper);
        w.PickupGunWork(sniperSlot);
        // Lets the switch and the delayed loading by PickupGunWork finish.
        m.Advance(1f);
        Assert.True(w.Slot(sniperSlot).isSniper);
        Assert.False(fire.ActiveSelf);
        Assert.True(snipe.ActiveSelf);

        w.PickupGunWork(2);
        m.Advance(1f);
        Assert.False(w.Slot(2).isSniper);
        Assert.True(fire.ActiveSelf);
        Assert.False(snipe.ActiveSelf);
        var gun = w.Slot(2);
        // Set after the one-second wait, since the delayed loading of the picked-up gun would
        // overwrite these numbers. One frame then refreshes the panel to 30/60.
        gun.bulletsLeft = 30;
        gun.ammo = 60;
        m.Frame();
        Assert.Equal("30/60", m.World.Object("Ammo").GetComponent<Text>()!.Value);

        // The grenade reads the same way: in the hand over the stored grenades.
        m.Engine.Input.SetKey(Key.G, true);
        // G is held while the panel is read, because releasing it would start the throw and change
        // the numbers.
        m.Advance(0.3f);
        var grenade = Grenade(m);
        Assert.Equal(w.grenadeWeapon, w.currentWeapon);
        Assert.Equal(grenade.bulletsLeft + "/3", m.World.Object("Ammo").GetComponent<Text>()!.Value);
        m.Engine.Input.SetKey(Key.G, false);
    }

    [Fact]
    public void The_scope_follows_the_zoom_only_with_a_sniper_gun()
    {
        using var m = Mission(3);
        var w = Weapons(m);
        var scope = m.World.Object("SniperScope");
        var weaponCamera = m.Engine.Find("Weapon Camera")!.GetComponent<Camera>()!;
        var sniperSlot = Enumerable.Range(0, w.weaponOrder.Count).First(i => w.Slot(i).TypeOfGun == GunType.Sniper);
        w.PickupGunWork(sniperSlot);
        m.Advance(1f);
        m.Engine.Input.SetButton(InputNames.Zoom, true, "test");
        m.Advance(0.3f);
        Assert.True(scope.ActiveSelf);
        // While the scope covers the view, the camera that draws the weapon must be off.
        Assert.False(weaponCamera.Enabled);

        // Another gun while zooming: the scope is left as it was.
        w.PickupGunWork(2);
        m.Advance(1f);
        Assert.True(scope.ActiveSelf);
        // Releasing the zoom with slot 2 in hand must not touch the scope either. It stays up
        // until a sniper gun is back.
        m.Engine.Input.SetButton(InputNames.Zoom, false, "test");
        m.Advance(0.3f);
        Assert.True(scope.ActiveSelf);

        w.PickupGunWork(sniperSlot);
        m.Advance(1f);
        // With the sniper gun in hand again and the zoom released, the scope state is brought up
        // to date: scope off, weapon camera on.
        Assert.False(scope.ActiveSelf);
        Assert.True(weaponCamera.Enabled);
    }

    [Fact]
    public void The_fire_and_zoom_button_scopes_while_held_and_fires_once_on_release()
    {
        using var m = Mission(3);
        var w = Weapons(m);
        var sniperSlot = Enumerable.Range(0, w.weaponOrder.Count).First(i => w.Slot(i).TypeOfGun == GunType.Sniper);
        w.PickupGunWork(sniperSlot);
        m.Advance(1.5f);
        var gun = w.Slot(sniperSlot);
        int before = gun.bulletsLeft;
        var events = m.Engine.RequireSystem<EventSystem>();
        var point = m.World.Object("FIRE ZOOM").GetComponent<RectTransform>()!.Rect.Center;
        // Puts a finger down at the centre of the button. The release below must use the same
        // pointer id, or the button would still count as held.
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 3, point, true);
        m.Advance(0.8f);
        Assert.True(m.World.Object("FIRE ZOOM").GetComponent<FireAndZoomButton>()!.IsHeld);
        Assert.True(m.Engine.Input.GetButton(InputNames.Zoom));
        Assert.True(m.World.Get<InputMapper>().zoomHold);
        Assert.True(m.Vitals.zoomed);
        // Holding only aims, so the magazine must be unchanged after 0.8 s.
        Assert.Equal(before, gun.bulletsLeft);
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 3, point, false);
        m.Advance(0.5f);
        // Exactly one round goes on release. Half a second leaves time for a wrong second shot to
        // show up in the count.
        Assert.Equal(before - 1, gun.bulletsLeft);
        Assert.False(m.Vitals.zoomed);
    }
}
