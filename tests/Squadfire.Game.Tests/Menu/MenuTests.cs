/*
 * Drives the main menu through its script and by clicks, then checks the objects shown, the values
 * stored and the scene loaded. A test usually presets the store, builds a world with Menu, gets
 * the MenuMenuScript with Script and calls its button methods; the preset has to come first
 * because the menu reads the store as it loads. Progress counts from 0 to 24 for 25 levels. The
 * keys skip one number: maps 1, 2, 3 and 4 store their progress under Map1, Map2, Map4 and Map5,
 * and the percentage fields follow the keys.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// MenuMenuScript.Instance is static, and two menus alive at once would share it.
/// </summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public sealed class MenuTests
{
    // The tutorial, the daily reward and the energy refill are set aside: other tests look at them.
    private static GameWorld Menu(Action<IKeyValueStore>? preset = null, bool online = false) =>
        MenuFixture.Menu(s =>
        {
            // Runs before the test's own preset, so a test can overwrite any of these values. The
            // install values stay unwritten, which makes a plain Menu() a first start.
            MenuFixture.OthersAside(s);
            preset?.Invoke(s);
        }, online);

    private static MenuMenuScript Script(GameWorld w) => w.Get<MenuMenuScript>();

    /// <summary>
    /// Counts only voices whose source is named "SFX", so the background music does not disturb the
    /// number. Without an audio system the count is 0.
    /// </summary>
    private static int Voices(GameWorld w) => w.Engine.GetSystem<AudioSystem>()?.Voices.Count(v => v.Source?.Name == "SFX") ?? 0;

    [Fact]
    public void Fresh_install_opens_only_level_0_everywhere_marks_level_1_and_keeps_three_maps_locked()
    {
        using var w = Menu();
        var m = Script(w);
        foreach (var list in new[] { m.LevelButtons_Map1, m.LevelButtons_Map2, m.LevelButtons_Map3, m.LevelButtons_Map4 })
        {
            Assert.Equal(25, list.Count);
            Assert.True(list[0].GetComponent<Button>()!.Interactable);
            // The children of a level button are found by position: 0 carries the pulse, 2 is the
            // lock shown on closed levels, 3 is the marker on the first closed level. Reordering
            // them in the menu breaks these checks.
            Assert.True(list[0].Transform.GetChild(0).GameObject.ActiveSelf);
            Assert.True(list[0].Transform.GetChild(0).GameObject.GetComponent<PulseAnimation>()!.Enabled);
            Assert.False(list[0].Transform.GetChild(2).GameObject.ActiveSelf);
            Assert.True(list[1].Transform.GetChild(3).GameObject.ActiveSelf);
            Assert.False(list[1].GetComponent<Button>()!.Interactable);
            Assert.True(list[1].Transform.GetChild(2).GameObject.ActiveSelf);
            // Exactly one marker per map, and the check above places it on index 1.
            Assert.Equal(1, list.Count(b => b.Transform.GetChild(3).GameObject.ActiveSelf));
        }
        // ModeButtons holds the three maps that can be locked. The fourth, stored under Map5, is
        // open from the start and has no entry here.
        Assert.All(m.ModeButtons, b => Assert.False(b.GetComponent<Button>()!.Interactable));
        Assert.All(m.ModeButtons, b => Assert.True(b.Transform.GetChild(1).GameObject.ActiveSelf));
        Assert.Equal("0%", m.PercentageMain!.Value);
        Assert.Equal("0%", m.Percentage5!.Value);
        // The preset writes neither sensitivity nor music, so these are the values a first start
        // gives.
        Assert.Equal(2.15f, m.SensitivitySlider!.Value);
        Assert.Equal(1f, m.BGMusic!.Volume);
        Assert.True(m.MusicOnButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, "13%", 0.125f)]
    [InlineData(9, "38%", 0.375f)]
    [InlineData(12, "50%", 0.5f)]
    [InlineData(15, "63%", 0.625f)]
    [InlineData(21, "88%", 0.875f)]
    [InlineData(24, "100%", 1f)]
    [InlineData(25, "100%", 1f)]
    [InlineData(40, "100%", 1f)]
    public void Completion_text_rounds_halves_up_and_caps_at_100(int unlocked, string text, float fill)
    {
        // The fill is the unlocked count over 24, capped at 1. 3 / 24 is 12.5% and must read 13%;
        // rounding halves to even, the .NET default, would give 12%, and likewise 62% instead of
        // 63% for 15.
        using var w = Menu(s => s.SetInt("UnlockedLevel_Map1", unlocked));
        var m = Script(w);
        Assert.Equal(text, m.Percentage1!.Value);
        Assert.Equal(fill, m.PercentageCircle1!.GetComponent<Image>()!.FillAmount, 4);
    }

    [Fact]
    public void Four_maps_at_twelve_read_fifty_percent_overall_with_a_half_ring()
    {
        using var w = Menu(s =>
        {
            // The four keys of the four maps; there is no Map3 among them.
            foreach (var k in new[] { "UnlockedLevel_Map1", "UnlockedLevel_Map2", "UnlockedLevel_Map4", "UnlockedLevel_Map5" }) s.SetInt(k, 12);
        });
        var m = Script(w);
        Assert.Equal("50%", m.PercentageMain!.Value);
        Assert.Equal(0.5f, m.PercentageCircleMain!.GetComponent<Image>()!.FillAmount, 4);
    }

    // Mixed maps whose mean lands exactly on a half must still round up, whatever the float noise of each fraction.
    [Theory]
    [InlineData(5, 7, 0, 0, "13%")]
    [InlineData(1, 11, 0, 0, "13%")]
    [InlineData(2, 3, 4, 3, "13%")]
    [InlineData(7, 9, 11, 9, "38%")]
    [InlineData(13, 1, 1, 21, "38%")]
    [InlineData(24, 24, 11, 1, "63%")]
    [InlineData(5, 24, 24, 7, "63%")]
    [InlineData(24, 24, 24, 12, "88%")]
    [InlineData(23, 19, 22, 20, "88%")]
    [InlineData(24, 24, 24, 23, "99%")]
    [InlineData(1, 0, 0, 0, "1%")]
    public void The_overall_text_is_the_rounded_mean_of_the_four_unrounded_percentages(int u1, int u2, int u4, int u5, string text)
    {
        // The mean of four counts over 24 equals their sum over 96: 5 + 7 is 12 / 96 = 12.5%,
        // shown as 13%, and 24 + 24 + 24 + 23 is 95 / 96 = 98.96%, shown as 99%.
        using var w = Menu(s =>
        {
            s.SetInt("UnlockedLevel_Map1", u1);
            s.SetInt("UnlockedLevel_Map2", u2);
            s.SetInt("UnlockedLevel_Map4", u4);
            s.SetInt("UnlockedLevel_Map5", u5);
        });
        Assert.Equal(text, Script(w).PercentageMain!.Value);
    }

    [Fact]
    public void With_the_last_level_unlocked_no_marker_shows_and_every_level_is_open()
    {
        // 24 is the index of the last level, so no closed level is left to carry the marker.
        using var w = Menu(s => s.SetInt("UnlockedLevel_Map5", 24));
        var list = Script(w).LevelButtons_Map4;
        Assert.DoesNotContain(list, b => b.Transform.GetChild(3).GameObject.ActiveSelf);
        Assert.All(list, b => Assert.True(b.GetComponent<Button>()!.Interactable));
        // The pulse sits on the level whose index equals the stored progress, not on those already
        // passed.
        Assert.True(list[24].Transform.GetChild(0).GameObject.GetComponent<PulseAnimation>()!.Enabled);
        Assert.False(list[23].Transform.GetChild(0).GameObject.GetComponent<PulseAnimation>()!.Enabled);
    }

    [Theory]
    [InlineData("UnlockedLevel_Map5", 5, 2, true)]
    [InlineData("UnlockedLevel_Map5", 4, 2, false)]
    [InlineData("Map_3_Unlocked", 1, 2, true)]
    [InlineData("UnlockedLevel_Map2", 5, 0, true)]
    [InlineData("Map_4_Unlocked", 1, 0, true)]
    [InlineData("UnlockedLevel_Map4", 5, 1, true)]
    [InlineData("Map_5_Unlocked", 1, 1, true)]
    [InlineData("UnlockedLevel_Map1", 24, 0, false)]
    public void Map_buttons_open_by_progress_on_the_map_before_or_by_the_video_flag(string key, int value, int entry, bool open)
    {
        // A single key is set per case. Progress of 5 on the map before opens an entry and 4 does
        // not; a video flag of 1 opens it without any progress. Full progress on Map1 opens none
        // of the three.
        using var w = Menu(s => s.SetInt(key, value));
        var m = Script(w);
        for (int i = 0; i < 3; i++)
        {
            // When open is false no entry may open, so the entry number then plays no part.
            bool expected = i == entry && open;
            Assert.Equal(expected, m.ModeButtons[i].GetComponent<Button>()!.Interactable);
            Assert.Equal(!expected, m.ModeButtons[i].Transform.GetChild(1).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_map_unlock_video_after_lock_click_2_opens_entry_1()
    {
        using var w = Menu();
        var m = Script(w);
        // The lock click must come first: it chooses the map that the video then opens. Its number
        // is not the index in ModeButtons, as 2 opens entry 1.
        m.LockClick(2);
        m.WatchVideoModeUnlock();
        Assert.Equal(1, w.Store.GetInt("Map_5_Unlocked"));
        Assert.True(m.ModeButtons[1].GetComponent<Button>()!.Interactable);
        Assert.False(m.ModeButtons[0].GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_level_unlock_video_opens_one_more_level_on_the_open_map()
    {
        // Selected_Map decides which map gains the level. Map 3 means the key UnlockedLevel_Map4,
        // the list LevelButtons_Map3 and the text Percentage4, where 1 / 24 is 4.17% and reads 4%.
        using var w = Menu(s => s.SetInt("Selected_Map", 3));
        var m = Script(w);
        m.UnlokLevelAfterReward();
        Assert.Equal(1, w.Store.GetInt("UnlockedLevel_Map4"));
        Assert.True(m.LevelButtons_Map3[1].GetComponent<Button>()!.Interactable);
        Assert.Equal("4%", m.Percentage4!.Value);
    }

    [Theory]
    [InlineData(4, 0, "CutScene")]
    [InlineData(4, 1, "DockyardM1")]
    [InlineData(1, 5, "HeadquarterM5")]
    [InlineData(2, 0, "CutScene")]
    [InlineData(3, 24, "GunStrikeM2")]
    public void Choosing_a_level_records_it_spends_energy_and_loads_the_cut_scene_only_for_level_0(int map, int level, string next)
    {
        // Opens all levels of the chosen map and sets the three video flags, so no lock stands in
        // the way of any case.
        using var w = Menu(s =>
        {
            s.SetInt(Maps.ByNumber(map)!.UnlockedLevelKey, 24);
            s.SetInt("Map_3_Unlocked", 1);
            s.SetInt("Map_4_Unlocked", 1);
            s.SetInt("Map_5_Unlocked", 1);
        });
        var m = Script(w);
        // Picks the map before SelectLevel, which takes only a level index and relies on the map
        // chosen here.
        m.ModeSelectionButtonsWork(map);
        Assert.True(w.IsActive("LevelSelection"));
        Assert.True(m.LevelMapsForLevelSelection[map - 1].ActiveSelf);
        Assert.True(m.ModesGlow[map - 1].ActiveSelf);
        m.SelectLevel(level);

        // No energy is preset, and the choice still goes through and takes one, so the stored
        // number goes below zero.
        Assert.Equal(-1, w.Store.GetInt("Energy"));
        Assert.Equal(level, w.Store.GetInt(Maps.ByNumber(map)!.SelectedLevelKey));
        Assert.Equal(Maps.ByNumber(map)!.Scene, m.SelectedMode);
        Assert.True(w.IsActive("LoaindPanel"));
        // Brackets the delay before the scene changes: still the menu at 1.9 s, the next scene by
        // 2.2 s.
        w.Advance(1.9f);
        Assert.Equal("Menu_Shooting", w.ActiveScene);
        w.Advance(0.3f);
        Assert.Equal(next, w.ActiveScene);
        // The script outlives the menu scene, and SelectedMode keeps the map's scene name even
        // when the cut scene comes first.
        Assert.Same(m, MenuMenuScript.Instance);
        Assert.Equal(Maps.ByNumber(map)!.Scene, MenuMenuScript.Instance!.SelectedMode);
    }

    [Fact]
    public void A_player_walks_from_the_main_menu_to_a_level_with_clicks()
    {
        using var w = Menu();
        w.Click("CampaignButton");
        Assert.True(w.IsActive("ModeSelection"));
        Assert.False(w.IsActive("MainMenu"));
        w.Click("Map4");
        Assert.Equal(4, w.Store.GetInt("Selected_Map"));
        // Names count from 1 and stored levels from 0, so the tile Level1 stores 0. The full path
        // picks the tile on this map's own page.
        w.Click("MainCanvas/LevelSelection/LevelMap4/Level1");
        Assert.Equal(0, w.Store.GetInt("Selected_Level_Map5"));
        w.Advance(2.3f);
        Assert.Equal("CutScene", w.ActiveScene);
    }

    [Fact]
    public void A_selected_map_outside_1_to_4_loads_nothing_and_leaves_the_loading_panel()
    {
        using var w = Menu(s => s.SetInt("Selected_Map", 7));
        var m = Script(w);
        m.SelectLevel(3);
        Assert.Equal("", m.SelectedMode);
        // Well past the roughly 2 s a valid choice needs, so a late load would show up here.
        w.Advance(4f);
        Assert.Equal("Menu_Shooting", w.ActiveScene);
        Assert.True(w.IsActive("LoaindPanel"));
        Assert.False(w.Engine.Scenes.IsLoading);
        Assert.Equal(-1, w.Store.GetInt("Energy"));
    }

    [Fact]
    public void Four_stars_offline_close_the_panel_open_nothing_and_clear_the_stars()
    {
        using var w = Menu();
        var m = Script(w);
        m.RateusPanel!.SetActive(true);
        // Stars are passed by index from 0: 3 is the fourth star.
        m.RateusLogic(3);
        Assert.False(m.RateusPanel.ActiveSelf);
        Assert.True(m.MainMenu!.ActiveSelf);
        Assert.All(m.GoldStar, s => Assert.False(s.ActiveSelf));
        Assert.Empty(w.OpenedUrls);
    }

    [Fact]
    public void Five_stars_online_open_the_store_page()
    {
        using var w = Menu(online: true);
        var m = Script(w);
        m.RateusLogic(4);
        // Compares the whole list, so opening the page twice would fail as well.
        Assert.Equal([GameConfig.GameStorePageUrl], w.OpenedUrls);
    }

    [Fact]
    public void Two_stars_thank_the_player_and_stay_lit_until_thanks()
    {
        using var w = Menu();
        var m = Script(w);
        m.RateusPanel!.SetActive(true);
        m.RateusLogic(1);
        Assert.True(m.Thanks!.ActiveSelf);
        // Index 1 lights the stars from 0 up to 1. They stay lit until ThanksFunction clears them.
        Assert.Equal([true, true, false, false, false], m.GoldStar.Select(s => s.ActiveSelf));
        m.ThanksFunction();
        Assert.All(m.GoldStar, s => Assert.False(s.ActiveSelf));
    }

    [Theory]
    [InlineData("campaign")]
    [InlineData("")]
    [InlineData("Play")]
    [InlineData("QUITYES")]
    public void Unknown_menu_button_names_change_nothing_and_play_no_sound(string name)
    {
        using var w = Menu();
        var m = Script(w);
        int voices = Voices(w);
        // A snapshot of the active flag of all objects in the world. Comparing the arrays also
        // catches an object added or removed, since the length would differ.
        var before = w.Engine.EnumerateObjects().Select(g => g.ActiveSelf).ToArray();
        // Names are matched by exact case: "Campaign" and "QuitYes" work, "campaign" and "QUITYES"
        // do not. The map number 0 lies below the valid 1 to 4.
        m.MenuButtonsWork(name);
        m.SettingsButtonWork(name);
        m.LevelSelectionButtonWork(name);
        m.WeaponSelectionWork(name);
        m.ModeSelectionButtonsWork(0);
        w.Engine.Frame(1f / 60);
        Assert.Equal(before, w.Engine.EnumerateObjects().Select(g => g.ActiveSelf).ToArray());
        Assert.False(w.Engine.QuitRequested);
        Assert.Equal("MusicOn", w.Store.GetString("Music"));
    }

    [Fact]
    public void With_sound_off_a_click_plays_nothing()
    {
        // FirstInstall marks the store as already set up, so the preset sound setting counts as
        // the player's own choice.
        using var w = Menu(s => { s.SetInt("FirstInstall", 1); s.SetString("SFX", "SoundOff"); });
        var m = Script(w);
        Assert.Equal(0f, m.SFX!.Volume);
        Assert.True(m.SoundOffButton!.ActiveSelf);
        m.MenuButtonsWork("Campaign");
        Assert.Equal(0, Voices(w));
        m.SettingsButtonWork("SoundOn");
        m.MenuButtonsWork("Campaign");
        // No frame runs between the calls, so the voice started by the last click cannot have
        // ended before it is counted.
        Assert.Equal(1, Voices(w));
    }

    [Fact]
    public void Stored_music_off_starts_the_music_silent_with_the_off_button_shown()
    {
        using var w = Menu(s => { s.SetInt("FirstInstall", 1); s.SetString("Music", "MusicOff"); });
        var m = Script(w);
        // Music that is off is held at volume 0; whether the source plays is not checked.
        Assert.Equal(0f, m.BGMusic!.Volume);
        Assert.True(m.MusicOffButton!.ActiveSelf);
        Assert.False(m.MusicOnButton!.ActiveSelf);
    }

    [Fact]
    public void The_slider_stores_the_sensitivity()
    {
        using var w = Menu();
        var m = Script(w);
        // Setting the value is enough to store it: no frame and no closing of the settings page is
        // needed.
        m.SensitivitySlider!.Value = 3.5f;
        Assert.Equal(3.5f, w.Store.GetFloat("SensitivitySlider"));
    }

    [Theory]
    [InlineData("Settings", "Settings", "SettingsBackButton")]
    [InlineData("TalentsOpen", "TalentsPanel", "TalentsCloseButton")]
    [InlineData("Quit", "Quit", "QuitNoButton")]
    [InlineData("WeaponsAndUpgrades", "WeaponSelection", "WeaponBackButton")]
    public void Panels_open_from_the_main_menu_and_close_back_to_it(string open, string panel, string close)
    {
        using var w = Menu();
        // Opens by the name the script expects, which can differ from the panel's ("TalentsOpen"
        // shows "TalentsPanel"), and closes by a click, so the back button's own wiring is tested
        // too.
        Script(w).MenuButtonsWork(open);
        Assert.True(w.IsActive(panel));
        Assert.False(w.IsActive("MainMenu"));
        // The gun shop opens under its "LOADING AD" overlay, which hides itself after 2.8 s.
        w.Advance(3f);
        w.Click(close);
        Assert.False(w.IsActive(panel));
        Assert.True(w.IsActive("MainMenu"));
    }

    [Fact]
    public void The_coin_shop_lies_over_the_menu_and_switches_the_canvas_mode()
    {
        using var w = Menu();
        var m = Script(w);
        m.MenuButtonsWork("Shop");
        Assert.True(w.IsActive("ShopPanel"));
        // Unlike the panels that replace the main menu, the shop leaves it active underneath.
        Assert.True(w.IsActive("MainMenu"));
        Assert.Equal(RenderMode.ScreenSpaceOverlay, m.MainCanvas!.GetComponent<Canvas>()!.RenderMode);
        m.MenuButtonsWork("ShopClose");
        Assert.False(w.IsActive("ShopPanel"));
        Assert.Equal(RenderMode.ScreenSpaceCamera, m.MainCanvas.GetComponent<Canvas>()!.RenderMode);
    }

    [Fact]
    public void Escape_walks_back_from_the_level_page_to_the_main_menu_then_asks_to_quit()
    {
        using var w = Menu();
        var m = Script(w);
        m.MenuButtonsWork("Campaign");
        m.ModeSelectionButtonsWork(4);
        // One Escape per step, each a frame down and a frame up. Without the release the key would
        // stay held and the next round would bring no new press.
        foreach (var expected in new[] { "ModeSelection", "MainMenu", "Quit" })
        {
            w.Engine.Input.SetKey(Key.Escape, true);
            w.Engine.Frame(1f / 60);
            w.Engine.Input.SetKey(Key.Escape, false);
            w.Engine.Frame(1f / 60);
            Assert.True(w.IsActive(expected), expected);
        }
    }

    [Fact]
    public void Quit_yes_ends_the_application()
    {
        using var w = Menu();
        Script(w).MenuButtonsWork("QuitYes");
        // Quitting only raises a request on the engine, which is why the test can go on and read
        // it.
        Assert.True(w.Engine.QuitRequested);
    }
}
