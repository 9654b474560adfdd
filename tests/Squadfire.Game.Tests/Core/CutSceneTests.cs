/*
 * Follows the way from the menu through the cut scene into a map, and from a mission back to the
 * menu. CutSceneFor picks a mode in the menu scene and loads the cut scene, which starts loading
 * the map named by that mode in the background. The tests then skip early, skip late or let the
 * fly-over end, and compare the active scene at each point.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these worlds do not run in
/// parallel with those of other classes in it.
/// </summary>
[Collection(Squadfire.Game.Tests.Flow.GameWorldCollection.Name)]
public sealed class CutSceneTests
{
    private static GameWorld CutSceneFor(string mode)
    {
        var w = new GameWorld();
        w.Load(Maps.MenuScene);
        // Has to be set while the menu scene is loaded and before the cut scene is, because the
        // mode decides which map the cut scene opens.
        w.Get<MenuMenuScript>().SelectedMode = mode;
        w.Load(Maps.CutScene);
        return w;
    }

    [Fact]
    public void The_map_waits_at_the_held_back_progress_until_load_game_play()
    {
        using var w = CutSceneFor("BasementM4");
        Assert.Equal(1, w.Store.GetInt("CutScene"));
        w.Advance(2.5f);
        var manager = w.Get<CutSceneManager>();
        Assert.NotNull(manager.asyncOperation);
        Assert.Equal("BasementM4", manager.asyncOperation!.SceneName);
        // The bar stops at 0.9: the map is ready but held back, and the scene changes when the
        // skip button lets it through.
        Assert.Equal(0.9f, manager.LoadingBarInner!.GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal(Maps.CutScene, w.ActiveScene);

        w.Click("SkipButton");
        Assert.Equal("BasementM4", w.ActiveScene);
    }

    [Fact]
    public void The_fly_over_hands_over_to_the_map_at_its_end()
    {
        using var w = CutSceneFor("HeadquarterM5");
        // Stops half a second before the end and then steps half a second beyond it, so both an
        // early and a missing hand-over fail.
        w.Advance(CutSceneScene.Length - 0.5f);
        Assert.Equal(Maps.CutScene, w.ActiveScene);
        w.Advance(1f);
        Assert.Equal("HeadquarterM5", w.ActiveScene);
        Assert.True(w.IsActive("HeadquarterM5"));
    }

    [Fact]
    public void A_skip_before_the_load_has_begun_still_opens_the_map()
    {
        using var w = CutSceneFor("GunStrikeM2");
        // Clicked before any time has passed, when no load is under way. The skip has to be
        // remembered, with the loading image shown meanwhile, until the map can open.
        w.Click("SkipButton");
        Assert.True(w.IsActive("LoadingImage"));
        w.Advance(2.5f);
        Assert.Equal("GunStrikeM2", w.ActiveScene);
    }

    [Fact]
    public void A_mode_naming_no_map_loads_nothing()
    {
        using var w = CutSceneFor("Showcase");
        // Runs past the end of the fly-over, so neither the background load nor the hand-over at
        // the end may try to open a map.
        w.Advance(CutSceneScene.Length + 2f);
        Assert.Equal(Maps.CutScene, w.ActiveScene);
        Assert.Null(w.Get<CutSceneManager>().asyncOperation);
    }

    [Fact]
    public void The_sky_is_one_of_the_looks()
    {
        using var w = CutSceneFor("DockyardM1");
        var sky = RenderSettings.Of(w.Engine).Skybox;
        var active = w.Engine.RequireSystem<RenderSystem>().ActiveSettings.Skybox;
        // Identifies a look by its top and horizon colours together, taken from the settings the
        // renderer is using.
        Assert.Contains(SkyLooks.All, look => look.TopColor == active.TopColor && look.HorizonColor == active.HorizonColor);
    }

    [Fact]
    public void A_mission_scene_pauses_with_escape_and_its_menu_button_goes_back_to_the_menu()
    {
        using var w = new GameWorld();
        w.Load("GunStrikeM2");
        Assert.True(w.IsActive("GunStrikeM2"));
        Assert.True(w.IsActive("Scripts"));
        w.Engine.Input.SetKey(Key.Escape, true);
        w.Engine.Frame(1f / 60);
        // Released for the next frame, so the game sees one press. The panel must still be open
        // after the release.
        w.Engine.Input.SetKey(Key.Escape, false);
        w.Engine.Frame(1f / 60);
        Assert.True(w.IsActive("PausePanel"));
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        w.Click("Mission Panels/PausePanel/Window/MenuButton");
        w.Advance(2.5f);
        Assert.Equal(Maps.MenuScene, w.ActiveScene);
    }
}
