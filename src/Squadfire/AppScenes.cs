using Squadfire.Engine;
using Squadfire.Showcase;

namespace Squadfire;

/// <summary>The one place where the app's scenes enter the catalogue; build index 0 is the scene a run starts with.</summary>
public static class AppScenes
{
    /// <summary>Registers every scene of the app, in build order; runs once at start-up, before the command line is checked.</summary>
    public static void Register(SceneCatalogue catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // Stands in as the first scene until the game's own scenes are registered here.
        catalogue.Register("Showcase", ShowcaseScene.Build);
    }
}
