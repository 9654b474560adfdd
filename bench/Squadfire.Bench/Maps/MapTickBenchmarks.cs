using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Bench.Maps;

/// <summary>
/// The heaviest level of a map (the one that fields the most soldiers at once), headless, as it is played: the real
/// scene, every placed enemy and NPC soldier shown at once (delayed ones too), the ally and the corporal, and the
/// autoplay bot fighting them. Nobody dies, so the fight goes on for as long as it is timed.
/// </summary>
public static class MapWorlds
{
    /// <summary>The level of a map with the most soldiers placed, the later one on a tie.</summary>
    public static int HeaviestLevel(string scene)
    {
        var levels = MissionLevels.For(scene);
        return levels.Select(l => (l.Index, n: l.Enemies.Count + l.Npcs.Count)).OrderBy(x => x.n).ThenBy(x => x.Index).Last().Index;
    }

    public static (GameEngine Engine, int Level, Action Frame) Build(MapInfo map)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        var engine = new GameEngine(new EngineOptions { Seed = 5, Catalogue = catalogue, Log = new Logger { Echo = false } });
        MenuMenuScript.Instance = null;
        int level = HeaviestLevel(map.Scene);
        var scene = MissionLaunch.Prepare(engine.Store, map.Number, level, out _)!;
        AutoPlayer.Install(engine, 5);
        engine.Scenes.LoadSceneNow(scene);
        engine.Frame(1f / 60f);
        // Everyone the level can field, at once.
        foreach (var later in engine.FindObjectsOfType<TurnOnEnemyAfterSomeTime>(true)) later.EnemyObject?.SetActive(true);
        var vitals = engine.FindObjectOfType<PlayerVitals>()!;
        void KeepAlive()
        {
            vitals.hitPoints = 100f;
            foreach (var h in engine.FindObjectsOfType<SoldierHealth>()) h.health = MathF.Max(h.health, 1e6f);
            foreach (var n in engine.FindObjectsOfType<NpcDamage>()) n.hitPoints = MathF.Max(n.hitPoints, 1e6f);
        }
        KeepAlive();
        for (int i = 0; i < 180; i++)
        {
            engine.Frame(1f / 60f);
            vitals.hitPoints = 100f;
        }
        return (engine, level, () =>
        {
            vitals.hitPoints = 100f;
            engine.Frame(1f / 60f);
        });
    }
}

/// <summary>Quick cases "map-dockyard" ... "map-headquarter": one frame of each map's heaviest level in play.</summary>
public sealed class MapTickQuick : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        foreach (var map in new[] { Squadfire.Game.Maps.Map4, Squadfire.Game.Maps.Map3, Squadfire.Game.Maps.Map2, Squadfire.Game.Maps.Map1 })
        {
            string name = "map-" + map.Scene[..^2].ToLowerInvariant();
            int level = MapWorlds.HeaviestLevel(map.Scene);
            var d = MissionLevels.For(map.Scene)[level];
            yield return new QuickCase(name, $"{map.Scene} level {level}: {d.Enemies.Count} enemies and {d.Npcs.Count} NPC soldiers placed, the ally, the bot fighting",
                () => MapWorlds.Build(map).Frame);
        }
    }
}
