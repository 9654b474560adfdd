/*
 * Checks which maps and levels are open, and where the marker of the next locked level stands, for
 * given progress in the store. Progress is written before the menu loads, except where a test
 * changes it afterwards to see a page redrawn. A stored value n means that level buttons 0 to n
 * are open and button n + 1 carries the marker. The number in a store key is not always the map's
 * number: map 4 keeps its progress under UnlockedLevel_Map5, so go through Maps.ByNumber when in
 * doubt.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

/// <summary>The level map at its edges: the map thresholds, the marker after an unlock, and what each page shows.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class LevelMapEdgeTests
{
    /// <summary>
    /// The preset runs before the scene is loaded, so the first drawing of the maps and levels
    /// already reflects it.
    /// </summary>
    private static GameWorld Menu(Action<IKeyValueStore>? preset = null)
    {
        var w = new GameWorld(preset: s =>
        {
            MenuFixture.Settled(s);
            preset?.Invoke(s);
        });
        w.Load(Maps.MenuScene);
        return w;
    }

    /// <summary>The button list drawn for map <paramref name="map"/> (1 to 4); maps 1 and 2 use each other's list names.</summary>
    private static List<GameObject> LevelsOf(MenuMenuScript m, int map) => map switch
    {
        1 => m.LevelButtons_Map2,
        2 => m.LevelButtons_Map1,
        3 => m.LevelButtons_Map3,
        _ => m.LevelButtons_Map4,
    };

    /// <summary>
    /// Returns the indices of the levels whose fourth child, the marker, is switched on. Comparing
    /// the whole array catches a stale second marker as well as a missing one.
    /// </summary>
    private static int[] Markers(List<GameObject> levels) =>
        Enumerable.Range(0, levels.Count).Where(i => levels[i].Transform.GetChild(3).GameObject.ActiveSelf).ToArray();

    private static bool Open(GameObject level) => level.GetComponent<Button>()!.Interactable;

    /// <summary>
    /// Here entry is a zero-based index into ModeButtons, so entry 2 is map 3. Progress on map 4
    /// opens map 3, and so on down to map 1.
    /// </summary>
    [Theory]
    [InlineData("UnlockedLevel_Map5", 2)]
    [InlineData("UnlockedLevel_Map2", 0)]
    [InlineData("UnlockedLevel_Map4", 1)]
    public void Each_locked_map_opens_with_five_levels_done_on_the_map_before_it_and_not_with_four(string key, int entry)
    {
        foreach (var (done, opens) in new[] { (4, false), (5, true) })
        {
            using var w = Menu(s => s.SetInt(key, done));
            var modes = w.Get<MenuMenuScript>().ModeButtons;
            for (int i = 0; i < modes.Count; i++)
            {
                // With four levels done no button may be open, and with five only the one named.
                // The second child of each button is its lock, which must show exactly when the
                // button is closed.
                bool expected = opens && i == entry;
                Assert.True(expected == modes[i].GetComponent<Button>()!.Interactable, $"{key} = {done}: map button {i}");
                Assert.Equal(!expected, modes[i].Transform.GetChild(1).GameObject.ActiveSelf);
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void After_an_unlock_the_marker_moves_on_and_no_old_one_is_left(int map)
    {
        using var w = Menu(s => s.SetInt(Maps.ByNumber(map)!.UnlockedLevelKey, 2));
        var m = w.Get<MenuMenuScript>();
        m.ModeSelectionButtonsWork(map);
        var levels = LevelsOf(m, map);
        // A stored 2 leaves levels 0 to 2 open, so the marker starts on 3. The reward opens level
        // 3 and moves the marker to 4, which stays locked.
        Assert.Equal([3], Markers(levels));

        m.UnlokLevelAfterReward();

        Assert.Equal([4], Markers(levels));
        Assert.True(Open(levels[3]));
        Assert.False(Open(levels[4]));
        // The other pages keep their own single marker.
        foreach (var other in Maps.All.Where(o => o.Number != map))
            Assert.Equal([1], Markers(LevelsOf(m, other.Number)));
    }

    [Fact]
    public void Choosing_a_map_replaces_the_map_screen_by_that_map_s_page_alone()
    {
        using var w = Menu(s =>
        {
            // Map 4 is open from the start and needs no flag; the other three do, or their cards
            // would not react as open ones.
            foreach (var flag in new[] { "Map_3_Unlocked", "Map_4_Unlocked", "Map_5_Unlocked" }) s.SetInt(flag, 1);
        });
        var m = w.Get<MenuMenuScript>();
        w.Click("CampaignButton");
        Assert.True(w.IsActive("ModeSelection"));

        foreach (var map in new[] { 4, 2, 1, 3 })
        {
            w.Click("Map" + map);
            Assert.False(w.IsActive("ModeSelection"), $"the map screen still shows under map {map}'s page");
            Assert.True(w.IsActive("LevelSelection"));
            // Pages are indexed from 0 and maps from 1, so map 4 must show page 3 and no other.
            for (int i = 0; i < 4; i++)
                Assert.Equal(i == map - 1, m.LevelMapsForLevelSelection[i].ActiveSelf);
            Assert.Equal(map, w.Store.GetInt("Selected_Map"));
            m.LevelSelectionButtonWork("Back");
            Assert.True(w.IsActive("ModeSelection"));
            Assert.False(w.IsActive("LevelSelection"));
        }
    }

    [Fact]
    public void A_map_page_opens_with_its_levels_redrawn_from_the_store()
    {
        using var w = Menu();
        var m = w.Get<MenuMenuScript>();
        var levels = LevelsOf(m, 2);
        // Level 6 is closed at first, which shows that its opening below comes from the redraw and
        // not from the starting state.
        Assert.False(Open(levels[6]));

        // Progress made since the menu drew its pages (a won level, a reward) shows when the page opens.
        w.Store.SetInt("UnlockedLevel_Map2", 6);
        m.ModeSelectionButtonsWork(2);

        Assert.True(Open(levels[6]));
        Assert.False(Open(levels[7]));
        Assert.Equal([7], Markers(levels));
    }
}
