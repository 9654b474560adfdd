/*
 * Covers menu behaviour that depends on focus, layout and feedback: where the keyboard focus goes
 * when a button is swapped, what a locked card or tab does when pressed, and whether one element
 * covers another. Most tests open a screen, let a short time pass so that it settles, then compare
 * rectangles or active flags. Locked items must answer with a shake and leave the chosen map and
 * screen as they were.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>What a new player ran into in the menu: focus on the audio switches, locked cards, the level grid, thanks, dialogs.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MenuFixesTests
{
    private static GameWorld Menu(Action<IKeyValueStore>? preset = null) => MenuFixture.Menu(s =>
    {
        MenuFixture.Settled(s);
        preset?.Invoke(s);
    });

    private static EventSystem Events(GameWorld w) => w.Engine.RequireSystem<EventSystem>();

    private static Rect RectOf(GameWorld w, string path) => w.Object(path).GetComponent<RectTransform>()!.Rect;

    /// <summary>
    /// Holds Enter for one frame and releases it for the next. Without the second frame a following
    /// call would look like the same key still held down, and not like a new press.
    /// </summary>
    private static void Submit(GameWorld w)
    {
        w.Engine.Input.SetKey(Key.Enter, true);
        w.Engine.Frame(1f / 60);
        w.Engine.Input.SetKey(Key.Enter, false);
        w.Engine.Frame(1f / 60);
    }

    [Theory]
    [InlineData("MusicOnButton", "MusicOffButton")]
    [InlineData("SoundOnButton", "SoundOffButton")]
    public void Toggling_a_switch_with_the_keyboard_moves_the_focus_to_the_button_shown_in_its_place(string on, string off)
    {
        using var w = Menu();
        w.Click("SettingsButton");
        w.Advance(0.3f);
        Events(w).SetSelected(w.Object(on));
        Submit(w);
        Assert.False(w.IsActive(on));
        // The pressed button hides itself, so the focus has to pass to the one that replaces it.
        // The second Enter relies on this: nothing here sets the selection again.
        Assert.Equal(off, Events(w).SelectedObject?.Name);
        Submit(w);
        Assert.True(w.IsActive(on));
        Assert.Equal(on, Events(w).SelectedObject?.Name);
    }

    /// <summary>
    /// The text in each row is the map name the hint must contain, that of the map whose progress
    /// opens this one.
    /// </summary>
    [Theory]
    [InlineData(3, "DOCKYARD")]
    [InlineData(2, "GUN STRIKE")]
    [InlineData(1, "BASEMENT")]
    public void A_locked_card_leaves_its_name_readable_says_what_opens_it_and_shakes_when_pressed(int map, string before)
    {
        using var w = Menu();
        var m = w.Get<MenuMenuScript>();
        w.Click("CampaignButton");
        w.Advance(0.5f);
        string card = "MainCanvas/ModeSelection/Map" + map;
        var name = RectOf(w, card + "/Art/Name");
        foreach (var veil in new[] { "/Lock/PictureVeil", "/Lock/InfoVeil" })
        {
            Assert.False(RectOf(w, card + veil).Overlaps(name), $"{veil} covers the map's name");
            // Only the info veil has to cover the centre of the blurb; the second half of the
            // condition exempts the picture veil. Neither veil may touch the name.
            Assert.True(RectOf(w, card + veil).Contains(RectOf(w, card + "/Art/Blurb").Center) || veil.EndsWith("PictureVeil", StringComparison.Ordinal));
        }
        Assert.Contains(before, w.Object(card + "/Lock/InfoVeil/LockHint").GetComponent<Text>()!.Value);

        w.Click(card + "/Lock");
        // The press is registered under the map's number, but the map screen stays open and the
        // shake ends by itself within a second.
        Assert.Equal(map, m.ButtonName);
        Assert.True(w.Object(card).GetComponent<Shake>()!.IsPlaying);
        Assert.True(w.IsActive("ModeSelection"));
        w.Advance(1f);
        Assert.False(w.Object(card).GetComponent<Shake>()!.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(23)]
    public void The_highest_open_level_reads_as_next_to_play_and_the_first_locked_one_carries_its_marker_inside(int unlocked)
    {
        // UnlockedLevel_Map5 holds the progress of map 4, whose page is opened below. With 6
        // stored, level 6 is the next to play and level 7 is the first locked one.
        using var w = Menu(s => s.SetInt("UnlockedLevel_Map5", unlocked));
        var m = w.Get<MenuMenuScript>();
        m.MenuButtonsWork("Campaign");
        m.ModeSelectionButtonsWork(4);
        w.Advance(0.5f);
        var list = m.LevelButtons_Map4;
        for (int i = 0; i < list.Count; i++)
            Assert.Equal(i == unlocked, list[i].Transform.Find("Open/NextToPlay")!.GameObject.ActiveInHierarchy);
        // The list must reach at least one level past the highest value tested, so 23 needs a
        // button at index 24.
        var next = list[unlocked + 1];
        var marker = next.Transform.GetChild(3).GetComponent<RectTransform>()!;
        Assert.True(marker.GameObject.ActiveSelf);
        var tile = next.GetComponent<RectTransform>()!.Rect;
        // Both corners are moved one unit inwards before the check, so a marker that lies exactly
        // on the tile's edge still counts as inside.
        Assert.True(tile.Contains(marker.Rect.Min + Vector2.One) && tile.Contains(marker.Rect.Max - Vector2.One), "the marker hangs outside its level");
    }

    [Fact]
    public void The_map_tabs_switch_to_open_maps_and_shake_on_locked_ones()
    {
        // This opens map 3 only. Map 4 is open anyway, so tab 1 serves as the locked case.
        using var w = Menu(s => s.SetInt("Map_3_Unlocked", 1));
        var m = w.Get<MenuMenuScript>();
        m.MenuButtonsWork("Campaign");
        m.ModeSelectionButtonsWork(4);
        w.Advance(0.5f);
        Assert.False(w.IsActive("MainCanvas/LevelSelection/MapTab3/Lock"));
        Assert.True(w.IsActive("MainCanvas/LevelSelection/MapTab1/Lock"));

        w.Click("MapTab3");
        Assert.Equal(3, w.Store.GetInt("Selected_Map"));
        Assert.True(m.LevelMapsForLevelSelection[2].ActiveSelf);
        Assert.False(m.LevelMapsForLevelSelection[3].ActiveSelf);
        Assert.True(m.ModesGlow[2].ActiveSelf);

        // Pressing the locked tab must leave both the stored map and the visible page at 3, the
        // result of the press before it.
        w.Click("MapTab1");
        Assert.Equal(3, w.Store.GetInt("Selected_Map"));
        Assert.True(m.LevelMapsForLevelSelection[2].ActiveSelf);
        Assert.True(w.Object("MapTab1").GetComponent<Shake>()!.IsPlaying);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_thanks_sit_under_the_stars_which_stay_in_view(int star)
    {
        using var w = Menu();
        w.Click("RateUsButton");
        w.Advance(0.3f);
        // Star buttons are named from 1 and the gold stars are indexed from 0: star 2 presses
        // "Star3" and lights gold stars 0 to 2.
        w.Click($"MainCanvas/RateusPanel/Box/Star{star + 1}");
        w.Advance(0.3f);
        Assert.True(w.IsActive("Thanks"));
        var m = w.Get<MenuMenuScript>();
        var strip = RectOf(w, "MainCanvas/Thanks/Box");
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i <= star, m.GoldStar[i].ActiveSelf);
            // All five stars are checked, lit or not, because the strip must leave the whole row
            // free.
            Assert.False(RectOf(w, $"MainCanvas/RateusPanel/Box/Star{i + 1}").Overlaps(strip), $"star {i + 1} is under the thanks");
        }
        // The panel around the strip must not be drawn, or it would lie over the stars although
        // the strip itself keeps clear of them.
        Assert.False(w.Object("Thanks").GetComponent<Image>()!.IsVisible);
        w.Click("ThanksOkButton");
        Assert.False(w.IsActive("Thanks"));
        Assert.False(w.IsActive("RateusPanel"));
    }

    /// <summary>
    /// Each row names a panel, the menu button that opens it and its close button. The paths below
    /// assume that each panel has a Box with a TitleStrip inside, so a new dialog added here needs
    /// the same structure.
    /// </summary>
    [Theory]
    [InlineData("ShopPanel", "ShopButton", "ShopCloseButton")]
    [InlineData("TalentsPanel", "TalentsOpenButton", "TalentsCloseButton")]
    [InlineData("DailyRewardPanel", "DailyRewardButton", "DailyRewardCloseButton")]
    public void The_coin_shop_talents_and_daily_reward_share_one_dialog_look_and_close_back(string panel, string open, string close)
    {
        using var w = Menu();
        w.Click(open);
        w.Advance(0.3f);
        Assert.True(w.IsActive(panel));
        var box = w.Object($"MainCanvas/{panel}/Box").GetComponent<Image>()!;
        Assert.Equal(MenuKit.PanelBg, box.Color);
        Assert.Equal(MenuKit.Accent, w.Object($"MainCanvas/{panel}/Box/TitleStrip/Title").GetComponent<Text>()!.Color);
        // The close button in the title strip's corner, the same on every dialog.
        var closeButton = w.Object($"MainCanvas/{panel}/Box/{close}").GetComponent<RectTransform>()!;
        // Anchor, offset and size are compared as one tuple, so a dialog that differs in any of
        // them fails. The negative x moves the button in from the box's right edge.
        Assert.Equal((UiAnchor.TopRight, new Vector2(-18f, 15f), new Vector2(80f, 80f)), (closeButton.AnchorMin, closeButton.AnchoredPosition, closeButton.SizeDelta));
        w.Click(close);
        Assert.False(w.IsActive(panel));
        // Closing must leave the main menu on screen, not just hide the panel.
        Assert.True(w.IsActive("MainMenu"));
    }
}
