using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>What the player can reach with the pointer, the keyboard and the gamepad: dialogs over the top bar, the level grid.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MenuFocusTests
{
    private static GameWorld Menu(Action<IKeyValueStore>? preset = null) =>
        MenuFixture.Menu(s =>
        {
            MenuFixture.OthersAside(s);
            preset?.Invoke(s);
        });

    private static EventSystem Events(GameWorld w) => w.Engine.RequireSystem<EventSystem>();

    private static void Press(GameWorld w, Key key)
    {
        w.Engine.Input.SetKey(key, true);
        w.Engine.Frame(1f / 60);
        w.Engine.Input.SetKey(key, false);
        w.Engine.Frame(1f / 60);
    }

    private static void Tap(GameWorld w, Vector2 at)
    {
        var events = Events(w);
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 3, at, true);
        w.Engine.Frame(1f / 60);
        events.InjectPointer(EventSystem.ScriptPointerIdBase + 3, at, false);
        w.Engine.Frame(1f / 60);
    }

    private static void Open(GameWorld w, string how)
    {
        foreach (var step in how.Split(' '))
        {
            if (step.StartsWith('+')) w.Object(step[1..]).SetActive(true);
            else w.Click(step);
            w.Advance(0.3f);
        }
    }

    // Each dialog opened the way a player opens it (a "+" shows it as the game's code does).
    [Theory]
    [InlineData("RateusPanel", "RateUsButton")]
    [InlineData("Thanks", "RateUsButton Star2")]
    [InlineData("Quit", "QuitButton")]
    [InlineData("ShopPanel", "ShopButton")]
    [InlineData("TalentsPanel", "TalentsOpenButton")]
    [InlineData("DailyRewardPanel", "DailyRewardButton")]
    [InlineData("Congratulation", "+Congratulation")]
    public void A_dialog_covers_the_top_bar_and_its_coins_button_takes_no_press_or_focus(string dialog, string how)
    {
        using var w = Menu();
        Open(w, how);
        var panel = w.Object(dialog);
        Assert.True(panel.ActiveInHierarchy);
        var coins = w.Object("ShopButton").GetComponent<Button>()!;
        int coinClicks = 0;
        coins.OnClick.AddListener(() => coinClicks++);
        bool shopWasOpen = w.IsActive("ShopPanel");

        // Focus wanders only among the dialog's own controls.
        Assert.True(Events(w).SelectedObject?.Transform.IsChildOf(panel.Transform), $"{dialog} opened without focus");
        foreach (var key in new[] { Key.Up, Key.Up, Key.Right, Key.Right, Key.Left, Key.Left, Key.Down, Key.Up })
        {
            Press(w, key);
            var selected = Events(w).SelectedObject;
            Assert.True(selected != null && selected.Transform.IsChildOf(panel.Transform), $"{key} in {dialog} moved to {selected?.Name}");
        }

        foreach (var part in new[] { "ShopButton", "Coins", "HealthKits", "Grenades", "EnergyBar" })
        {
            var centre = w.Object(part).GetComponent<RectTransform>()!.Rect.Center;
            var hit = Events(w).Raycast(centre);
            Assert.True(hit != null && hit.Transform.IsChildOf(panel.Transform), $"{part} is drawn over {dialog}: {hit?.Name}");
        }
        Tap(w, coins.RectTransform.Rect.Center);
        Assert.Equal(0, coinClicks);
        Assert.Equal(shopWasOpen, w.IsActive("ShopPanel"));
        Assert.True(panel.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("Campaign")]
    [InlineData("Settings")]
    [InlineData("WeaponsAndUpgrades")]
    public void On_the_pages_the_top_bar_stays_on_top_and_clickable(string open)
    {
        using var w = Menu();
        w.Get<MenuMenuScript>().MenuButtonsWork(open);
        w.Advance(3f);
        var coins = w.Object("ShopButton").GetComponent<Button>()!;
        Assert.Same(coins.GameObject, EventSystem.FindHandler<IPointerClickHandler>(Events(w).Raycast(coins.RectTransform.Rect.Center)));
        w.Click("ShopButton");
        Assert.True(w.IsActive("ShopPanel"));
    }

    // The Dockyard page, whose open levels come from "UnlockedLevel_Map5"; levels are laid out five to a row.
    [Theory]
    [InlineData(0, "Level1", Key.Right, "Level1")] // the rest of the row is locked: no jump to the far COINS button
    [InlineData(0, "Level1", Key.Down, "Level1")]
    [InlineData(0, "Level1", Key.Up, "MapTab1")] // the map tabs in the header above the grid
    [InlineData(0, "Level1", Key.Left, "LevelBackButton")]
    [InlineData(0, "LevelBackButton", Key.Down, "Level1")]
    [InlineData(6, "Level1", Key.Right, "Level2")]
    [InlineData(6, "Level2", Key.Down, "Level7")]
    [InlineData(6, "Level7", Key.Up, "Level2")]
    [InlineData(6, "Level6", Key.Right, "Level7")]
    [InlineData(6, "Level7", Key.Right, "Level7")] // level 8 is locked
    [InlineData(6, "Level5", Key.Right, "MapTab4")] // the end of the row: only then the header
    [InlineData(24, "Level13", Key.Right, "Level14")]
    [InlineData(24, "Level13", Key.Down, "Level18")]
    [InlineData(24, "Level13", Key.Up, "Level8")]
    [InlineData(24, "Level25", Key.Left, "Level24")]
    [InlineData(24, "Level21", Key.Up, "Level16")]
    public void Arrows_move_through_the_level_grid_row_by_row_and_column_by_column(int unlocked, string from, Key key, string expected)
    {
        using var w = Menu(s => s.SetInt("UnlockedLevel_Map5", unlocked));
        var m = w.Get<MenuMenuScript>();
        m.MenuButtonsWork("Campaign");
        m.ModeSelectionButtonsWork(4);
        w.Advance(0.3f);
        Assert.Equal("Level" + (unlocked + 1), Events(w).SelectedObject?.Name);
        var start = from.StartsWith("Level", StringComparison.Ordinal) && char.IsDigit(from[^1])
            ? w.Object("MainCanvas/LevelSelection/LevelMap4/" + from)
            : w.Object(from);
        Events(w).SetSelected(start);
        Press(w, key);
        Assert.Equal(expected, Events(w).SelectedObject?.Name);
    }

    // The page opens with focus on the level that pulses, the next one to play; a level opened meanwhile moves it.
    [Theory]
    [InlineData(0, "Level1")]
    [InlineData(6, "Level7")]
    [InlineData(24, "Level25")]
    [InlineData(40, "Level25")]
    [InlineData(-3, "Level1")]
    public void A_level_page_opens_with_focus_on_the_next_level_to_play(int unlocked, string focused)
    {
        using var w = Menu(s => s.SetInt("UnlockedLevel_Map5", unlocked));
        var m = w.Get<MenuMenuScript>();
        m.MenuButtonsWork("Campaign");
        m.ModeSelectionButtonsWork(4);
        w.Advance(0.3f);
        var selected = Events(w).SelectedObject;
        if (unlocked < 0)
        {
            // Nothing open: no level takes focus.
            Assert.False(selected?.GetComponent<Button>()?.IsInteractable() == true && selected.Name.StartsWith("Level", StringComparison.Ordinal));
            return;
        }
        Assert.Equal(focused, selected?.Name);
        Assert.True(selected!.Transform.IsChildOf(w.Object("MainCanvas/LevelSelection/LevelMap4").Transform));

        // Cleared one more: back to the maps and in again, focus is on the new next level.
        if (unlocked is > 0 and < 24)
        {
            w.Store.SetInt("UnlockedLevel_Map5", unlocked + 1);
            m.UnlockLevels();
            m.LevelSelectionButtonWork("Back");
            m.ModeSelectionButtonsWork(4);
            w.Advance(0.3f);
            Assert.Equal("Level" + (unlocked + 2), Events(w).SelectedObject?.Name);
        }
    }
}
