/*
 * Drives the weapon shop of the menu through its own buttons and checks what the player sees, what
 * the store holds and how the gun on show moves. A test writes its starting coins and owned guns
 * into the store before the menu loads, opens the shop, and waits for the loading overlay to go
 * before touching the list. Clicks go by object path; some tests call the menu script directly,
 * for input no button can give or for two presses in one frame. List buttons are named from 1,
 * while gun indices, store keys and the script's own numbers start at 0, so button "10" is gun 9.
 */
using System.Globalization;
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

[Collection(GameWorldCollection.Name)]
public sealed class GunShopTests
{
    /// <summary>
    /// Both prefixes end in a slash, so a test appends just the button's name: List + "4" is the
    /// tile of gun 3.
    /// </summary>
    private const string List = "MainCanvas/WeaponSelection/Content/GunList/";
    private const string Details = "MainCanvas/WeaponSelection/Content/Details/";

    /// <summary>The menu after the first start, with the tutorial and the daily reward out of the way.</summary>
    private static GameWorld Menu(Action<IKeyValueStore>? preset = null) =>
        MenuFixture.Menu(s =>
        {
            // The settled state is written first, so a test's preset can override any of it, as
            // the tutorial hint test does with TutorialForWeapon.
            MenuFixture.Settled(s);
            preset?.Invoke(s);
        });

    /// <summary>Opens the shop and waits out its "LOADING AD" overlay.</summary>
    private static MenuMenuScript OpenShop(GameWorld w)
    {
        w.Click("WeaponsAndUpgradesButton");
        // The overlay has to be gone before a test goes on: until then no gun is on show and the
        // list takes no press. The assertion makes a longer overlay fail here and not in some
        // later check.
        w.Advance(3.2f);
        Assert.False(w.IsActive("WeaponLoadingPanel"));
        return w.Get<MenuMenuScript>();
    }

    /// <summary>
    /// Single throws when no gun or more than one is active, so each call also checks that exactly
    /// one gun is on show. Call it only after the overlay has gone.
    /// </summary>
    private static GunPreview Shown(GameWorld w) => w.Get<MenuMenuScript>().Guns.Single(g => g.ActiveSelf).GetComponent<GunPreview>()!;

    /// <summary>
    /// Counts the voices playing from the source named "SFX". Without an audio system the count is
    /// 0, so a test that expects one more voice then fails.
    /// </summary>
    private static int Voices(GameWorld w) => w.Engine.GetSystem<AudioSystem>()?.Voices.Count(v => v.Source?.Name == "SFX") ?? 0;

    [Fact]
    public void Every_gun_but_the_grenade_is_in_the_list_with_its_picture_name_price_and_state()
    {
        using var w = Menu();
        var m = OpenShop(w);
        // The tiles follow the weapon table from entry 0, so the one entry left out, the grenade,
        // has to be the last. A weapon added after it would break the match between tile i and
        // Table[i] below.
        Assert.Equal(Weapons.Table.Count - 1, m.Guns.Count);
        Assert.Equal(m.Guns.Count, m.GunButtons.Count);
        for (int i = 0; i < m.GunButtons.Count; i++)
        {
            var tile = m.GunButtons[i];
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), tile.Name);
            Assert.NotNull(tile.Transform.Find("Picture")!.GameObject.GetComponent<Image>()!.Texture);
            Assert.Equal(Weapons.Table[i].Name.ToUpperInvariant(), tile.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value);
            // With nothing bought in the store, guns 0 and 2 count as owned: no lock and no price.
            // Only gun 2 is also marked as equipped.
            bool owned = i is 0 or 2;
            Assert.Equal(!owned, m.GunLocks[i].ActiveSelf);
            Assert.Equal(!owned, tile.Transform.Find("Price")!.GameObject.ActiveSelf);
            Assert.Equal(i == 2, tile.Transform.Find("Equipped")!.GameObject.ActiveSelf);
            Assert.Equal(i, m.Guns[i].GetComponent<GunPreview>()!.GunNumber);
        }
        Assert.Equal("12,000", m.GunButtons[9].Transform.Find("Price/Value")!.GameObject.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// The culture is passed in, so the comma does not depend on the machine's settings. 999 is the
    /// largest price without a separator, and 0 gives an empty text instead of "0".
    /// </summary>
    [Theory]
    [InlineData(12000, "12,000")]
    [InlineData(1500, "1,500")]
    [InlineData(999, "999")]
    [InlineData(0, "")]
    public void Prices_group_thousands_and_a_price_of_0_shows_nothing(int price, string text) =>
        Assert.Equal(text, GunPreview.Price(price, CultureInfo.GetCultureInfo("en-US")));

    // The Storm LMG (gun 9, list button "10") costs 12,000.
    [Theory]
    [InlineData(12000, true, 0)]
    [InlineData(11999, false, 11999)]
    [InlineData(50000, true, 38000)]
    public void Buying_takes_the_price_when_the_coins_suffice_and_opens_the_coin_shop_when_one_is_missing(int coins, bool bought, int left)
    {
        // The rows sit on both sides of the price: exactly 12,000 buys and leaves 0, one coin less
        // buys nothing and keeps all 11,999, and 50,000 leaves 38,000.
        using var w = Menu(s => s.SetInt("Score_Coins", coins));
        var m = OpenShop(w);
        w.Click(List + "10");
        Assert.Equal(9, m.num);
        Assert.Equal("12,000", Shown(w).PriceText!.Value);
        w.Click(Details + "BuyButton/BuyGunButton");

        Assert.Equal(bought ? 1 : 0, w.Store.GetInt("GunBought9"));
        Assert.Equal(left, w.Store.GetInt("Score_Coins"));
        // The coin shop opens only on a refused purchase. After a successful one the lock goes,
        // the buy button gives way to the select button, and the effect object exists in the
        // scene.
        Assert.Equal(!bought, w.IsActive("ShopPanel"));
        Assert.Equal(!bought, m.GunLocks[9].ActiveSelf);
        Assert.Equal(!bought, w.IsActive(Details + "BuyButton"));
        Assert.Equal(bought, w.IsActive(Details + "SelectButton"));
        Assert.Equal(bought, w.Engine.EnumerateObjects().Any(g => g.Name == "GunBoughtEffect"));
    }

    [Fact]
    public void A_gun_already_owned_is_never_charged_for_and_two_presses_in_a_frame_charge_once()
    {
        using var w = Menu(s => s.SetInt("Score_Coins", 30000));
        var m = OpenShop(w);
        // The shop opens on gun 2, which is owned, so this call has to leave the coins alone.
        m.BuyGun();
        Assert.Equal(30000, w.Store.GetInt("Score_Coins"));

        w.Click(List + "4");
        // No frame runs between the two calls, so hiding the buy button cannot be what stops the
        // second one. Gun 3 costs 3,000: 30,000 becomes 27,000, and a double charge would leave
        // 24,000.
        m.BuyGun();
        m.BuyGun();
        Assert.Equal(27000, w.Store.GetInt("Score_Coins"));
        Assert.Equal(1, w.Store.GetInt("GunBought3"));
    }

    [Fact]
    public void The_first_click_after_start_shows_its_gun_and_a_repeated_click_changes_nothing_but_the_hint()
    {
        using var w = Menu(s => s.SetInt("TutorialForWeapon", 0));
        var m = OpenShop(w);
        Assert.True(w.IsActive("WeaponSelectionHand"));
        // 40 matches no gun in the list, so the first press differs from prev whichever gun it
        // names, even the one already on show.
        Assert.Equal(40, m.prev);

        // Gun 2 is on show already; the first press still counts as a new gun.
        int voices = Voices(w);
        w.Click(List + "3");
        Assert.Equal(voices + 1, Voices(w));
        Assert.Equal(2, m.prev);
        Assert.Equal(1, w.Store.GetInt("TutorialForWeapon"));
        Assert.False(w.IsActive("WeaponSelectionHand"));

        // The wait lets the effects of the first press settle, and the voices are then counted
        // afresh, so the second click is measured alone.
        w.Advance(1f);
        voices = Voices(w);
        // The snapshot holds the active flag of each object in the engine, in order. An object
        // created, removed or switched by the repeated click changes the array and fails the
        // comparison.
        var before = w.Engine.EnumerateObjects().Select(g => g.ActiveSelf).ToArray();
        w.Click(List + "3");
        Assert.Equal(voices, Voices(w));
        Assert.Equal(before, w.Engine.EnumerateObjects().Select(g => g.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData("0")]
    [InlineData("16")]
    [InlineData("-1")]
    [InlineData("Back")]
    [InlineData("")]
    [InlineData(null)]
    public void A_button_name_outside_the_list_does_nothing(string? name)
    {
        using var w = Menu();
        var m = OpenShop(w);
        // The name goes straight to the script, as the list has no such buttons. "0" would give
        // index -1 and "16" index 15, both just outside the guns; the rest are not numbers at all.
        m.GunClicked(name);
        Assert.Equal(2, m.num);
        Assert.Same(m.Guns[2], m.Guns.Single(g => g.ActiveSelf));
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-3)]
    [InlineData(15)]
    public void A_stored_gun_outside_the_list_shows_nothing_and_breaks_nothing(int stored)
    {
        using var w = Menu(s => s.SetInt("Selected_Weapon", stored));
        var m = OpenShop(w);
        // 15 is the first index past the last gun. With no gun on show there is nothing to buy or
        // select, so both buttons stay hidden, and a press on a valid tile brings the shop back to
        // normal.
        Assert.DoesNotContain(m.Guns, g => g.ActiveSelf);
        Assert.False(w.IsActive(Details + "BuyButton"));
        Assert.False(w.IsActive(Details + "SelectButton"));
        w.Click(List + "5");
        Assert.True(m.Guns[4].ActiveSelf);
    }

    // Gun 0 is stored as 0, which the mission reads as "no choice" and replaces by gun 2.
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(1, 0, 2)]
    [InlineData(4, 3, 3)]
    public void Select_stores_the_index_shown_and_opens_the_map_screen(int button, int stored, int equipped)
    {
        using var w = Menu(s =>
        {
            // Gun 3 is bought so that its select button is there to press. It is also the stored
            // choice, so the first two rows must really overwrite a value, and the third selects
            // the gun already equipped.
            s.SetInt("GunBought3", 1);
            s.SetInt("Selected_Weapon", 3);
        });
        var m = OpenShop(w);
        w.Click(List + button.ToString(CultureInfo.InvariantCulture));
        w.Click(Details + "SelectButton");
        Assert.Equal(stored, w.Store.GetInt("Selected_Weapon"));
        Assert.Equal(stored, m.SelectedGun);
        Assert.True(w.IsActive("ModeSelection"));
        Assert.False(w.IsActive("WeaponSelection"));

        w.Click("ModeBackButton");
        w.Click("WeaponsAndUpgradesButton");
        w.Advance(3.2f);
        // The shop is left and entered again so that it reads the store anew. Button "1" stores 0,
        // yet gun 2 comes up as equipped.
        Assert.Equal(equipped, m.num);
        Assert.Equal("EQUIPPED", Shown(w).SelectText!.Value);
        Assert.True(m.GunButtons[equipped].Transform.Find("Equipped")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_visit_to_the_shop_shows_a_gun_after_its_loading_overlay()
    {
        using var w = Menu();
        var m = OpenShop(w);
        Assert.Single(m.Guns, g => g.ActiveSelf);
        w.Click("WeaponBackButton");
        // This asks for ActiveInHierarchy, which is false as soon as a parent is hidden. During
        // the next overlay the guns' own flags must be off as well.
        Assert.DoesNotContain(m.Guns, g => g.ActiveInHierarchy);

        w.Click("WeaponsAndUpgradesButton");
        Assert.True(w.IsActive("WeaponLoadingPanel"));
        Assert.DoesNotContain(m.Guns, g => g.ActiveSelf);
        w.Advance(3.2f);
        Assert.Same(m.Guns[2], m.Guns.Single(g => g.ActiveInHierarchy));
        Assert.True(m.GlowOfGuns!.ActiveInHierarchy);
    }

    [Fact]
    public void While_the_overlay_waits_no_control_of_the_shop_takes_a_press()
    {
        using var w = Menu(s => s.SetInt("Score_Coins", 99999));
        var m = w.Get<MenuMenuScript>();
        m.MenuButtonsWork("WeaponsAndUpgrades");
        w.Advance(0.5f);
        // The menu script opens the shop here without OpenShop's wait, so the check falls half a
        // second into the overlay. The click helper throws on a control that takes no press, and
        // the same tile works once 3.5 seconds have passed.
        Assert.False(w.Object(List + "4").GetComponent<Button>()!.IsInteractable());
        Assert.Throws<InvalidOperationException>(() => w.Click(List + "4"));
        w.Advance(3f);
        Assert.True(w.Object(List + "4").GetComponent<Button>()!.IsInteractable());
    }

    [Fact]
    public void Without_a_video_service_the_video_button_stays_hidden_and_with_one_it_unlocks_the_gun_asked_for()
    {
        using var w = Menu();
        var m = OpenShop(w);
        w.Click(List + "5");
        Assert.False(w.IsActive(Details + "WatchUnlock"));

        int asked = 0;
        // Setting the callback stands for a video service being there. The button shows only when
        // a gun is next put on show, hence the click on another tile.
        m.GunVideoOffer = () => asked++;
        w.Click(List + "6");
        Assert.True(w.IsActive(Details + "WatchUnlock"));
        w.Click(Details + "WatchUnlock");
        Assert.Equal(1, asked);

        // Another gun is on show when the reward arrives: the one asked for is unlocked.
        w.Click(List + "8");
        // The reward belongs to gun 5, for which the video was asked, and not to gun 7 now on
        // show. It costs no coins, and gun 7 keeps its buy button because it is still locked.
        m.WatchGunUnlock();
        Assert.Equal(1, w.Store.GetInt("GunBought5"));
        Assert.Equal(0, w.Store.GetInt("GunBought7"));
        Assert.Equal(0, w.Store.GetInt("Score_Coins"));
        Assert.False(m.GunLocks[5].ActiveSelf);
        Assert.True(w.IsActive(Details + "BuyButton"));
    }

    [Theory]
    [InlineData(4f, -1)]
    [InlineData(-4f, 1)]
    public void After_a_drag_is_released_the_gun_keeps_turning_at_half_a_degree_a_frame_in_the_drag_direction(float move, int direction)
    {
        using var w = Menu();
        OpenShop(w);
        var p = Shown(w);
        // The first drag frame only starts the drag and adds no speed. The next two each move by
        // 4, which takes the speed above 1 and sets the direction opposite to the sign of the
        // move.
        p.OnDragFrame(true, 0f);
        Assert.Equal(0f, p.f_difX);
        p.OnDragFrame(false, move);
        p.OnDragFrame(false, move);
        Assert.Equal(direction, p.i_direction);
        Assert.True(p.f_difX > 1f);
        p.OnReleasedOver();

        w.Advance(4f);
        // The speed decays towards a floor of 0.5 and does not reach zero, so four seconds after
        // the release the gun still turns. The next frame's change in yaw must equal that speed in
        // degrees, with its sign.
        Assert.InRange(p.f_difX, 0.5f, 0.55f);
        float before = Yaw(p);
        w.Engine.Frame(1f / 60);
        Assert.Equal(direction * p.f_difX, Mathf.DeltaAngle(before, Yaw(p)), 2);
        Assert.False(p.Anim!.GetBool("isRotating"));
        Assert.False(p.flag1);
    }

    [Fact]
    public void Dragging_across_the_stage_spins_the_gun_and_lifts_it_until_the_pointer_is_still()
    {
        using var w = Menu();
        OpenShop(w);
        var p = Shown(w);
        var events = w.Engine.RequireSystem<EventSystem>();
        var centre = w.Object("GunDragSurface").GetComponent<RectTransform>()!.Rect.Center;
        const int id = EventSystem.ScriptPointerIdBase + 9;
        float start = Yaw(p);
        events.InjectPointer(id, centre, true);
        w.Engine.Frame(1f / 60);
        for (int i = 1; i <= 10; i++)
        {
            // The pointer moves 12 units to the right in each of ten frames, with a frame run
            // after each step so that the drag surface sees a steady motion. Moving right turns
            // the gun towards negative yaw.
            events.InjectPointer(id, centre + new Vector2(i * 12f, 0f), true);
            w.Engine.Frame(1f / 60);
        }
        Assert.True(p.Anim!.GetBool("isRotating"));
        Assert.Equal(-1, p.i_direction);
        Assert.True(Mathf.DeltaAngle(start, Yaw(p)) < -10f, $"turned {Mathf.DeltaAngle(start, Yaw(p))}");
        events.InjectPointer(id, centre + new Vector2(120f, 0f), false);
        w.Advance(0.5f);
        Assert.False(p.Anim.GetBool("isRotating"));
    }

    [Fact]
    public void The_stat_bars_ease_to_the_shown_guns_values()
    {
        using var w = Menu();
        OpenShop(w);
        w.Click(List + "11");
        // The bars move over several frames, so they are compared only after three seconds, and to
        // two decimals.
        w.Advance(3f);
        var p = Shown(w);
        Assert.Equal(p.DamageValue, p.DamageBar!.FillAmount, 2);
        Assert.Equal(p.ClipSize, p.ClipBar!.FillAmount, 2);
        Assert.Equal(p.Accuracy, p.AccuracyBar!.FillAmount, 2);
        // The Falcon .50 hits hardest of all the guns.
        Assert.Equal(1f, p.DamageValue);
    }

    [Fact]
    public void The_gun_selected_in_the_shop_is_the_one_held_in_the_next_mission()
    {
        // The gun must be owned beforehand, or the shop would offer to buy it and not to select
        // it.
        using var w = Menu(s => s.SetInt("GunBought7", 1));
        OpenShop(w);
        w.Click(List + "8");
        w.Click(Details + "SelectButton");
        Assert.Equal(7, w.Store.GetInt("Selected_Weapon"));

        // The range is the app's scene with the player rig and every gun; the mission scenes build theirs the same way.
        w.Engine.Scenes.Catalogue.Register(FiringRangeScene.Name, FiringRangeScene.Build);
        w.Load(FiringRangeScene.Name);
        w.Advance(3f);
        var weapons = w.Get<PlayerWeapons>();
        Assert.Equal(7, weapons.currentWeapon);
        Assert.True(weapons.weaponOrder[7].ActiveSelf);
    }

    /// <summary>
    /// Yaw in degrees, which may wrap round a full turn. Compare two values with Mathf.DeltaAngle,
    /// as a plain difference jumps by 360 at the wrap.
    /// </summary>
    private static float Yaw(GunPreview p) => VectorMath.ToEuler(p.Transform.LocalRotation).Y;
}
