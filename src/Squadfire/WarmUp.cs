using System.Text.Json;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.AdsSdk;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire;

/// <summary>
/// Start-up work done on worker threads ahead of the main thread, which would otherwise do it in turn: what the main
/// thread does first (the command line, the data folder, opening the window) then overlaps it.
/// </summary>
public static class WarmUp
{
    /// <summary>
    /// Starts the first uses of the JSON reader (its tables take tens of milliseconds to build) and of the advert and
    /// analytics settings' serializers, which the start reads right after the store. Called first thing in a run.
    /// </summary>
    public static Task Runtime() => Task.Run(() =>
    {
        using (JsonDocument.Parse("{\"warm\": [1, \"up\"]}")) { }
        _ = new AdNetworkSettings().ToJson();
        _ = new AnalyticsSettings().ToJson();
    });

    /// <summary>
    /// The library surfaces (and texture variants) the menu's backdrop is built from: the sand ground, the two brick
    /// walls, the crates, the sandbags and the barrel.
    /// </summary>
    public static readonly IReadOnlyList<(string Surface, int Variant)> MenuSurfaces =
    [
        (Surfaces.Sand, 0), (Surfaces.Brick, 0), (Surfaces.Brick, 1), (Surfaces.Wood, 1), (Surfaces.Fabric, 0), (Surfaces.CorrugatedMetal, 2),
    ];

    /// <summary>
    /// Starts making what the first scenes need: the standard sounds for any scene; for the menu (or the consent
    /// screen before it) the backdrop's textures, the interface icons and the gun shop's pictures. Each is cached
    /// behind a lock, so the scene build takes what is ready and waits for what is being made.
    /// <paramref name="firstScene"/> is the scene the run starts in, null for a level started directly. Called once a
    /// run is certain; the returned task ends when all of it is made.
    /// </summary>
    public static Task Scenes(string? firstScene)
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
