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

    /// <summary>
    /// The library surfaces (and texture variants) the menu's backdrop is built from: the sand ground, the two brick
    /// walls, the crates, the sandbags and the barrel.
    /// </summary>
    public static readonly IReadOnlyList<(string Surface, int Variant)> MenuSurfaces =
    [
        (Surfaces.Sand, 0), (Surfaces.Brick, 0), (Surfaces.Brick, 1), (Surfaces.Wood, 1), (Surfaces.Fabric, 0), (Surfaces.CorrugatedMetal, 2),
    ];

    /// <summary>
    /// Starts making, on worker threads, what the first scenes need and can be made off the main thread, so it
    /// overlaps the window and font start-up instead of following it: the standard sounds for any scene; for the
    /// menu (or the consent screen before it) the backdrop's textures, the interface icons and the gun shop's
    /// pictures. Each is cached behind a lock, so the scene build takes what is ready and waits for what is being
    /// made. <paramref name="firstScene"/> is the scene the run starts in, null for a level started directly.
    /// Called once a run is certain; the returned task ends when all of it is made.
    /// </summary>
    public static Task StartWarmUp(string? firstScene)
    {
        var work = new List<Task> { Task.Run(() => _ = SoundSynth.Library) };
        if (firstScene is Maps.MenuScene or Maps.ConsentScene)
        {
            // Painted in the order the backdrop asks for them, under the library's one lock.
            work.Add(Task.Run(() =>
            {
                foreach (var (surface, variant) in MenuSurfaces) Materials.Get(surface, null, variant);
            }));
            work.Add(Task.Run(() =>
            {
                foreach (var name in Icons.Names) Icons.Get(name);
            }));
            work.Add(Task.Run(() =>
            {
                // The shop lists every gun, the grenade aside.
                for (int i = 0; i < Weapons.GrenadeSlot; i++) WeaponsBuild.Picture(Weapons.Table[i]);
            }));
        }
        return Task.WhenAll(work);
    }
}