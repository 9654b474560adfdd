/*
 * Walks the main menu's tutorial through a real menu world: PLAY, then Map4, then Level1. At each
 * step the button to press is moved out of its panel into a layer of the tutorial canvas, and
 * pressing it puts it back and does its normal work. The completion flag is stored with the last
 * press, so leaving earlier starts the walk again. FirstVisit seeds a store in which the daily
 * reward does not cover the menu, and tests that need another start use MenuFixture directly.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

[Collection(GameWorldCollection.Name)]
public sealed class TutorialTests
{
    // A first start with the first daily reward already taken, so the menu is in view.
    private static GameWorld FirstVisit(Action<IKeyValueStore>? preset = null) => MenuFixture.Menu(s =>
    {
        // The order matters: the first-install values go in first, the reward keys override them,
        // and the preset comes last so that a test can override both.
        Keys.ApplyFirstInstall(s);
        s.SetInt("FirstDay", 1);
        s.SetInt("Day", 1);
        s.SetString("LastRewarded", MenuFixture.Ticks(MenuFixture.Clock));
        preset?.Invoke(s);
    });

    private static TutorialForMainMenu Tutorial(GameWorld w) => w.Get<TutorialForMainMenu>();

    [Fact]
    public void The_tutorial_walks_from_play_to_the_first_map_and_its_first_level_and_is_stored_at_the_end()
    {
        using var w = FirstVisit();
        var t = Tutorial(w);
        var m = w.Get<MenuMenuScript>();
        // Parent and place are noted before the tile is lifted, since lifting changes both and the
        // end of the test needs them for comparison.
        var levelHome = (t.level1!.Transform.Parent, t.level1.Transform.GetSiblingIndex());
        w.Advance(0.5f);

        Assert.True(w.IsActive("TutorialLayer1"));
        Assert.Same(t.canvasTutorialLayer1!.Transform, t.play1!.Transform.Parent);
        Assert.True(t.play1.Transform.GetChild(0).GameObject.ActiveSelf);
        // The full path proves that the press lands on the button inside the layer and not on one
        // in the menu panel.
        w.Click("TutorialCanvas/TutorialLayer1/CampaignButton");
        Assert.Same(m.MainMenu!.Transform, t.play1.Transform.Parent);
        // Back in its own place, after the menu's shade, title, subtitle and progress box.
        Assert.Equal(4, t.play1.Transform.GetSiblingIndex());
        Assert.False(t.play1.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(w.IsActive("ModeSelection"));
        // Pressing PLAY alone stores nothing for this step; the flag is 1 only after the last
        // press below.
        Assert.Equal(0, w.Store.GetInt("PlayBtn"));

        w.Advance(0.3f);
        Assert.True(w.IsActive("TutorialLayer2"));
        Assert.False(w.IsActive("TutorialLayer1"));
        w.Click("TutorialCanvas/TutorialLayer2/Map4");
        Assert.Same(m.ModeSelection!.Transform, t.mode1!.Transform.Parent);
        Assert.True(w.IsActive("LevelSelection"));

        w.Advance(0.3f);
        Assert.True(w.IsActive("TutorialLayer3"));
        // The page's redraw hid every child 3; the level step's pointer is back on.
        Assert.True(t.level1.Transform.GetChild(3).GameObject.ActiveSelf);
        w.Click("TutorialCanvas/TutorialLayer3/Level1");
        Assert.Same(levelHome.Parent, t.level1.Transform.Parent);
        Assert.Equal(levelHome.Item2, t.level1.Transform.GetSiblingIndex());
        // The level tile's pointer is child 3, while PLAY's pointer is child 0.
        Assert.False(t.level1.Transform.GetChild(3).GameObject.ActiveSelf);
        foreach (var flag in new[] { "Level", "PlayBtn", "Mode", "TutorialForMainMenu" }) Assert.Equal(1, w.Store.GetInt(flag));
        Assert.Equal(0, w.Store.GetInt("Selected_Level_Map5"));
        Assert.True(w.IsActive("LoaindPanel"));
        Assert.False(w.IsActive("TutorialLayer3"));
    }

    [Fact]
    public void A_lifted_button_keeps_its_place_on_the_screen()
    {
        // The settled menu serves as the reference: the same button at rest, read after the same
        // half second as the lifted one.
        using var plain = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
        });
        plain.Advance(0.5f);
        var rest = plain.Object("CampaignButton").GetComponent<RectTransform>()!.Rect;

        using var w = FirstVisit();
        w.Advance(0.5f);
        var lifted = Tutorial(w).play1!.GetComponent<RectTransform>()!.Rect;
        // Moving a button to another parent could shift or stretch it, so position and width are
        // compared to one decimal place.
        Assert.Equal(rest.X, lifted.X, 1);
        Assert.Equal(rest.Y, lifted.Y, 1);
        Assert.Equal(rest.Width, lifted.Width, 1);
    }

    [Fact]
    public void Leaving_before_the_first_level_starts_the_tutorial_again_at_play_on_the_next_visit()
    {
        using var w = FirstVisit();
        w.Click("TutorialCanvas/TutorialLayer1/CampaignButton");
        w.Advance(0.3f);
        w.Click("TutorialCanvas/TutorialLayer2/Map4");
        // Two of the three steps are done when the menu loads again. The store lives on across the
        // load, so a step saved too early would show up here.
        w.Load(Maps.MenuScene);
        w.Advance(0.3f);
        // The component is looked up after the load, so that the checks run on the new menu's
        // tutorial.
        var t = Tutorial(w);
        Assert.True(w.IsActive("TutorialLayer1"));
        Assert.Same(t.canvasTutorialLayer1!.Transform, t.play1!.Transform.Parent);
        Assert.Equal(0, w.Store.GetInt("TutorialForMainMenu"));
    }

    [Fact]
    public void Once_done_nothing_of_the_tutorial_shows()
    {
        using var w = FirstVisit(s => s.SetInt("TutorialForMainMenu", 1));
        var t = Tutorial(w);
        Assert.False(t.Enabled);
        Assert.False(w.IsActive("TutorialLayer1"));
        Assert.Same(w.Object("MainMenu").Transform, t.play1!.Transform.Parent);
        // The same path as in the tutorial, now by short names, must open no later layer.
        w.Click("CampaignButton");
        w.Click("Map4");
        Assert.False(w.IsActive("TutorialLayer2"));
        Assert.False(w.IsActive("TutorialLayer3"));
    }

    [Fact]
    public void On_a_fresh_install_the_daily_reward_comes_first_and_the_lifted_play_button_waits_under_it()
    {
        using var w = MenuFixture.Menu();
        // The first frame lifted PLAY and opened the daily reward over the menu.
        Assert.True(w.IsActive("DailyRewardPanel"));
        Assert.False(w.IsActive("TutorialLayer1"));
        w.Click("MainCanvas/DailyRewardPanel/Box/Day1");
        // A single frame after the reward is taken must be enough to bring back the menu and the
        // layer.
        w.Engine.Frame(1f / 60);
        Assert.True(w.IsActive("MainMenu"));
        Assert.True(w.IsActive("TutorialLayer1"));
        // The selection has to land on the lifted button too, not just the picture.
        Assert.Equal("CampaignButton", w.Engine.RequireSystem<EventSystem>().SelectedObject?.Name);
    }

    /// <summary>
    /// While Settings or Quit is open, the first layer must be off, and it must be back one frame
    /// after the panel closes.
    /// </summary>
    [Theory]
    [InlineData("SettingsButton", "Settings")]
    [InlineData("QuitButton", "Quit")]
    public void The_lifted_button_hides_while_its_panel_is_closed(string open, string panel)
    {
        using var w = FirstVisit();
        var m = w.Get<MenuMenuScript>();
        // Under the layer's dim the menu's buttons take no press; the menu's operations still switch panels.
        m.MenuButtonsWork(open == "SettingsButton" ? "Settings" : "Quit");
        w.Engine.Frame(1f / 60);
        Assert.True(w.IsActive(panel));
        Assert.False(w.IsActive("TutorialLayer1"));
        // Both calls run in both rows. The quit row closes with QuitNo, while the settings row
        // repeats its own operation and closes with Back.
        m.MenuButtonsWork(open == "SettingsButton" ? "Settings" : "QuitNo");
        m.SettingsButtonWork("Back");
        w.Engine.Frame(1f / 60);
        Assert.True(w.IsActive("TutorialLayer1"));
    }
}
