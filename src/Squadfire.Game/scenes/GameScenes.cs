using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The game's scenes in build order: consent and splash at 0, the menu at 1, then the cut scene and the four maps.</summary>
public static class GameScenes
{
    /// <summary>Registers the seven scenes; called once by the app before any scene loads.</summary>
    public static void Register(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        catalogue.Register(Maps.ConsentScene, ConsentScene.Build);
        catalogue.Register(Maps.MenuScene, MenuScene.Build);
        catalogue.Register(Maps.CutScene, CutSceneScene.Build);
        catalogue.Register(Maps.Map1.Scene, MissionScenes.BuildHeadquarter);
        catalogue.Register(Maps.Map2.Scene, MissionScenes.BuildBasement);
        catalogue.Register(Maps.Map3.Scene, MissionScenes.BuildGunStrike);
        catalogue.Register(Maps.Map4.Scene, MissionScenes.BuildDockyard);
    }
}
