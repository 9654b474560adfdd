using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Bench.Mission;

/// <summary>
/// A real mission scene (Headquarter, level 1) headless, with its soldiers topped up to a count, half enemies in the
/// north of the yard and half on the player's side in the south (the level's ally among them), fighting: they see
/// each other, take cover and fire. Nobody dies, so the fight goes on.
/// </summary>
public static class MissionWorlds
{
    public static (GameEngine Engine, Action Frame) Build(int soldiers)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        var engine = new GameEngine(new EngineOptions { Seed = 5, Catalogue = catalogue, Log = new Logger { Echo = false } });
        MenuMenuScript.Instance = null;
        var scene = MissionLaunch.Prepare(engine.Store, 1, 0, out _)!;
        engine.Scenes.LoadSceneNow(scene);
        engine.Frame(1f / 60f);

        var nav = engine.FindObjectOfType<NavSurface>()!;
        var random = new Random(11);
        int Count(SoldierSide side) => engine.FindObjectsOfType<TacticalSoldier>().Count(s => s.side == side);
        int enemies = Count(SoldierSide.Enemy), allies = Count(SoldierSide.Player);
        for (int tries = 0; enemies + allies < soldiers && tries < 20000; tries++)
        {
            bool ally = allies < soldiers / 2;
            var p = ally
                ? new Vector3(random.NextSingle() * 40f - 20f, 0f, -9f + random.NextSingle() * 12f)
                : new Vector3(random.NextSingle() * 40f - 20f, 0f, 12f + random.NextSingle() * 20f);
            if (!nav.SamplePosition(p, 0.3f, out var hit)) continue;
            var kind = (EnemyKind)(1 + enemies % 3);
            var template = ally
                ? new ObjectTemplate("Bench Ally", () => SoldierBuilder.Build(SoldierSpec.Ally(1) with { Name = "Bench Ally", Position = hit.Position }).Root)
                : new ObjectTemplate("Bench Enemy", () => MissionSoldiers.Enemy(kind, new Spot(hit.Position, 180f), 1, [DropKind.Coin]).Root);
            engine.Instantiate(template);
            if (ally) allies++;
            else enemies++;
        }
        var all = engine.FindObjectsOfType<SoldierHealth>();
        foreach (var h in all) h.health = 1e9f;
        var vitals = engine.FindObjectOfType<PlayerVitals>()!;
        engine.Advance(3f);
        if (engine.FindObjectsOfType<TacticalSoldier>().Length != soldiers) throw new InvalidOperationException("could not place the soldiers");
        return (engine, () =>
        {
            vitals.hitPoints = 100f;
            engine.Frame(1f / 60f);
        });
    }
}

/// <summary>Quick cases "mission-8" and "mission-64": one mission frame with that many soldiers fighting (aim: 1 ms for 8, 64/8 at most 6).</summary>
public sealed class MissionFrameQuick : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        yield return new QuickCase("mission-8", "a mission frame, 8 soldiers fighting (enemies and the ally)", () => MissionWorlds.Build(8).Frame);
        yield return new QuickCase("mission-64", "a mission frame, 64 soldiers fighting", () => MissionWorlds.Build(64).Frame);
    }
}

[MemoryDiagnoser]
public class MissionFrameBenchmarks
{
    private Action _eight = null!, _sixtyFour = null!;

    [GlobalSetup]
    public void Setup()
    {
        _eight = MissionWorlds.Build(8).Frame;
        _sixtyFour = MissionWorlds.Build(64).Frame;
    }

    [Benchmark(Baseline = true)]
    public void EightSoldiers() => _eight();

    [Benchmark]
    public void SixtyFourSoldiers() => _sixtyFour();
}
