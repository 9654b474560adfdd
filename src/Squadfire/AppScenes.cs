using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Samples;

namespace Squadfire;

/// <summary>The one place where the app's scenes enter the catalogue; build index 0 is the scene a run starts with.</summary>
public static class AppScenes
{
    /// <summary>Registers every scene of the app, in build order; runs once at start-up, before the command line is checked.</summary>
    public static void Register(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // The game's own scenes come first: build index 0 is the consent and splash scene, 1 the menu.
        GameScenes.Register(catalogue);
        catalogue.Register(FiringRangeScene.Name, FiringRangeScene.Build);
        catalogue.Register(NpcRangeScene.Name, NpcRangeScene.Build);
        catalogue.Register(EffectsShowcaseScene.Name, EffectsShowcaseScene.Build);
        // Engine showcases, for looking at the renderer and the physics on their own.
        catalogue.Register("Showcase", ShowcaseScene.Build);
        catalogue.Register("PhysicsShowcase", PhysicsShowcase.Build);
        catalogue.Register(LightingShowcase.Name, LightingShowcase.Build);
    }
}
