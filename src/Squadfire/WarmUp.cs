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
    /// Starts the first uses of the JSON reader (its tables take tens of milliseconds to build), of the advert and
    /// analytics settings' serializers, which the start reads right after the store, and of the local time zone (read
    /// from its file by the first log line). Called first thing in a run.
    /// </summary>
    public static Task Runtime() => Task.Run(() =>
    {
        _ = DateTime.Now;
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
    /// screen before it) the backdrop's textures, the interface icons and the gun shop's pictures, on a few worker
    /// threads in the order the menu's build asks for them. Each is cached behind a lock, so the scene build takes
    /// what is ready and waits for what is being made. <paramref name="firstScene"/> is the scene the run starts in,
    /// null for a level started directly. Called once a run is certain; the returned task ends when all is made.
    /// </summary>
    public static Task Scenes(string? firstScene)
    {
        // The sounds are the longest single job, so they go first.
        var jobs = new List<Action> { () => _ = SoundSynth.Library };
        if (firstScene is Maps.MenuScene or Maps.ConsentScene)
        {
            foreach (var (surface, variant) in MenuSurfaces) jobs.Add(() => Materials.Get(surface, null, variant));
            foreach (var name in Icons.Names) jobs.Add(() => Icons.Get(name));
            // The shop lists every gun, the grenade aside; the pictures are drawn one at a time under their own lock.
            jobs.Add(() =>
            {
                for (int i = 0; i < Weapons.GrenadeSlot; i++) WeaponsBuild.Picture(Weapons.Table[i]);
            });
        }
        return RunInOrder(jobs);
    }

    /// <summary>Runs the jobs on a few worker threads (half the cores, at most four), each taking the next job in the list.</summary>
    private static Task RunInOrder(IReadOnlyList<Action> jobs)
    {
        int next = -1;
        int workers = Math.Min(jobs.Count, Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
        return Task.WhenAll(Enumerable.Range(0, workers).Select(_ => Task.Run(() =>
        {
            for (int i = Interlocked.Increment(ref next); i < jobs.Count; i = Interlocked.Increment(ref next)) jobs[i]();
        })));
    }
}
