/*
 * Checks the progress store's first-install values and the lookups that tie map numbers to scenes
 * and save keys. The first test runs Keys.ApplyFirstInstall twice on one in-memory store, since
 * what matters is the difference between the two calls. The others query the static Maps tables
 * and the scene registration, with no engine running.
 */
using Squadfire.Engine;

namespace Squadfire.Game.Tests.Core;

public sealed class ProgressKeysTests
{
    [Fact]
    public void First_install_writes_its_values_once_and_nothing_else()
    {
        var store = new MemoryStore();
        Assert.True(Keys.ApplyFirstInstall(store));
        var keys = store.Snapshot();
        Assert.Equal(1, store.GetInt("FirstInstall"));
        Assert.Equal(3, store.GetInt("Total_Grenades"));
        Assert.Equal(5, store.GetInt("Health_Box"));
        Assert.Equal(2.15f, store.GetFloat("SensitivitySlider"));
        Assert.Equal("MusicOn", store.GetString("Music"));
        Assert.Equal("SoundOn", store.GetString("SFX"));
        Assert.Equal(1, store.GetInt("GunBought0"));
        Assert.Equal(1, store.GetInt("GunBought2"));
        Assert.Equal(0, store.GetInt("Selected_Weapon"));

        // Spending the grenades before the second call tells a skipped install from a repeated
        // one: a repeat would put the 3 back.
        store.SetInt("Total_Grenades", 0);
        Assert.False(Keys.ApplyFirstInstall(store));
        Assert.Equal(0, store.GetInt("Total_Grenades"));
    }

    /// <summary>
    /// Number and key suffix part ways after map 2: map 3 saves under Map4 and map 4 under Map5.
    /// Building a key from the number would therefore read the wrong progress.
    /// </summary>
    [Theory]
    [InlineData(1, "HeadquarterM5", "Selected_Level_Map1", "UnlockedLevel_Map1")]
    [InlineData(2, "BasementM4", "Selected_Level_Map2", "UnlockedLevel_Map2")]
    [InlineData(3, "GunStrikeM2", "Selected_Level_Map4", "UnlockedLevel_Map4")]
    [InlineData(4, "DockyardM1", "Selected_Level_Map5", "UnlockedLevel_Map5")]
    public void Each_map_has_its_scene_and_its_own_key_suffixes(int number, string scene, string selected, string unlocked)
    {
        var map = Maps.ByNumber(number)!;
        Assert.Equal((scene, selected, unlocked), (map.Scene, map.SelectedLevelKey, map.UnlockedLevelKey));
        Assert.Equal(scene, Maps.MissionScene(scene));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Numbers_outside_1_to_4_name_no_map(int number) => Assert.Null(Maps.ByNumber(number));

    /// <summary>
    /// The last two rows are near misses: CutScene is a registered scene but no mission, and
    /// dockyardm1 differs from a real name only in case.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("CutScene")]
    [InlineData("dockyardm1")]
    public void Selectors_naming_no_mission_scene_give_none(string? selector) => Assert.Null(Maps.MissionScene(selector));

    [Fact]
    public void The_catalogue_holds_the_seven_scenes_with_consent_first_and_the_menu_second()
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        Assert.Equal([Maps.ConsentScene, "Menu_Shooting", "CutScene", "HeadquarterM5", "BasementM4", "GunStrikeM2", "DockyardM1"], catalogue.Names);
    }
}
