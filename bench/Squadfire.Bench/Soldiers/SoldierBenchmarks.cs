using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Bench.Soldiers;

/// <summary>
/// A fire fight for the soldier benchmarks: an 80 m yard with rows of crates and a few walls, half the soldiers
/// enemies at one end and half allies at the other, and the player behind the allies. Nobody dies (health is topped
/// up every frame), so every timed frame has soldiers seeing, deciding, moving between cover and firing.
/// </summary>
public static class SoldierWorlds
{
    public sealed record Fight(GameEngine Engine, List<SoldierParts> Soldiers, PlayerVitals Vitals);

    public static Fight Build(int soldiers)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 3, Log = new Logger { Echo = false } });
        var list = new List<SoldierParts>();
        PlayerVitals vitals = null!;
        engine.Catalogue.Register("Fight", _ =>
        {
            Block(engine, new Vector3(0f, -0.5f, 0f), new Vector3(90f, 1f, 90f), "Dirt");
            var rng = new Random(5);
            for (int row = -1; row <= 1; row++)
            for (int i = 0; i < 9; i++)
                Block(engine, new Vector3(-32f + i * 8f + rng.NextSingle() * 2f, 0.6f, row * 9f + rng.NextSingle() * 2f), new Vector3(1.6f, 1.2f, 1f), "Metal");
            Block(engine, new Vector3(-20f, 1.5f, 0f), new Vector3(0.4f, 3f, 8f), "Metal");
            Block(engine, new Vector3(20f, 1.5f, 0f), new Vector3(0.4f, 3f, 8f), "Metal");

            var player = new GameObject(engine, "FPS Player") { Tag = "Player", Layer = Layers.Player };
            player.Transform.Position = new Vector3(0f, 0f, -24f);
            var mover = player.AddComponent<CharacterMover>();
            mover.Center = new Vector3(0f, 0.9f, 0f);
            mover.Height = 1.8f;
            mover.Radius = 0.4f;
            vitals = player.AddComponent<PlayerVitals>();
            player.AddComponent<PlayerDamageHandler>();

            for (int i = 0; i < soldiers; i++)
            {
                bool enemy = i % 2 == 0;
                int k = i / 2, perSide = Math.Max(1, soldiers / 2);
                float x = -34f + 68f * (k + 0.5f) / perSide;
                var spec = (enemy ? SoldierSpec.Enemy(k) : SoldierSpec.Ally((k % 2) + 1) with { Name = "Ally " + k }) with
                {
                    Position = new Vector3(x, 0f, enemy ? 17f : -17f),
                    Yaw = enemy ? 180f : 0f,
                    Health = 1e9f,
                };
                list.Add(SoldierBuilder.Build(spec, engine: engine));
            }
            var nav = new GameObject(engine, "Navigation").AddComponent<NavSurface>();
            nav.LayerMask = ~(1 << Layers.Enemy) & ~(1 << Layers.Player);
            nav.AgentRadius = 0.4f;
        });
        engine.Scenes.LoadSceneNow("Fight");
        var fight = new Fight(engine, list, vitals);
        // Into the thick of it: everyone has seen someone, taken cover and fired.
        for (int i = 0; i < 600; i++) Frame(fight);
        return fight;
    }

    private static void Block(GameEngine engine, Vector3 center, Vector3 size, string tag)
    {
        var go = new GameObject(engine, "Block") { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>One frame of the fight.</summary>
    public static void Frame(Fight f)
    {
        f.Vitals.hitPoints = 100f;
        f.Engine.Frame(1f / 60f);
    }
}

/// <summary>
/// The real mission frame: a level of a mission scene loaded as the menu starts it (player rig, play screen, the
/// level's soldiers), with enemies and allies of the game's own make added until <c>soldiers</c> fight. Nobody dies:
/// the player's hit points and every soldier's health are topped up each frame.
/// </summary>
public static class MissionFightWorlds
{
    public sealed record MissionFight(GameEngine Engine, List<SoldierHealth> Soldiers, PlayerVitals Vitals);

    public static MissionFight Build(int soldiers, int map = 1, int level = 0)
    {
        var catalogue = new SceneCatalogue();
        GameScenes.Register(catalogue);
        var store = new MemoryStore();
        var engine = new GameEngine(new EngineOptions { Seed = 3, Log = new Logger { Echo = false }, Store = store, Catalogue = catalogue });
        engine.Platform.Override = NetworkReachability.NotReachable;
        MenuMenuScript.Instance = null;
        var scene = MissionLaunch.Prepare(store, map, level, out var error) ?? throw new InvalidOperationException(error);
        engine.Scenes.LoadSceneNow(scene);
        engine.Frame(1f / 60f);
        var vitals = engine.FindObjectOfType<PlayerVitals>() ?? throw new InvalidOperationException("the mission has no player");
        var nav = engine.GetSystem<NavigationSystem>()?.DefaultSurface ?? throw new InvalidOperationException("the mission has no navigation surface");

        var present = engine.FindObjectsOfType<TacticalSoldier>();
        var enemyAnchors = present.Where(x => x.side == SoldierSide.Enemy).Select(x => x.Transform.Position).DefaultIfEmpty(vitals.Transform.Position + new Vector3(0f, 0f, 20f)).ToList();
        var rng = new Random(9);
        int enemies = present.Count(x => x.side == SoldierSide.Enemy), allies = present.Length - enemies;
        for (int tries = 0; enemies + allies < soldiers && tries < soldiers * 50; tries++)
        {
            bool enemy = enemies <= allies;
            var anchor = enemy ? enemyAnchors[rng.Next(enemyAnchors.Count)] : vitals.Transform.Position;
            var at = anchor + new Vector3(rng.NextSingle() * 16f - 8f, 0f, rng.NextSingle() * 8f - (enemy ? 0f : 8f));
            if (!nav.SamplePosition(at, 2f, out var hit)) continue;
            var spot = new Spot(hit.Position, enemy ? 180f : 0f);
            // Through templates, as reinforcements come: parts that start switched off stay off until they are needed.
            var kind = (EnemyKind)(1 + enemies % 3);
            var template = enemy
                ? new ObjectTemplate("Bench Enemy", () => MissionSoldiers.Enemy(kind, spot, 1, [DropKind.Coin, DropKind.Ammo]).Root)
                : new ObjectTemplate("Bench Ally", () => MissionSoldiers.Ally().Root);
            engine.Instantiate(template, spot.Position);
            if (enemy) enemies++;
            else allies++;
        }
        engine.Frame(1f / 60f);
        var fight = new MissionFight(engine, engine.FindObjectsOfType<SoldierHealth>().ToList(), vitals);
        for (int i = 0; i < 600; i++) Frame(fight);
        return fight;
    }

    /// <summary>One mission frame.</summary>
    public static void Frame(MissionFight f)
    {
        f.Vitals.hitPoints = 100f;
        foreach (var s in f.Soldiers) s.health = 1e9f;
        f.Engine.Frame(1f / 60f);
    }
}

/// <summary>
/// Quick cases "soldiers-8" and "soldiers-64" (the pack alone: one frame of the bare fight) and
/// "mission-soldiers-8" and "mission-soldiers-64" (the mission frame). Aims: 8 soldiers at most 1 ms a frame, and 64 at
/// most 6 times the 8.
/// </summary>
public sealed class SoldierQuick : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        foreach (int n in new[] { 8, 64 })
        {
            yield return new QuickCase($"soldiers-{n}", $"{n} soldiers fighting (half enemies, half allies), one frame", () =>
            {
                var fight = SoldierWorlds.Build(n);
                return () => SoldierWorlds.Frame(fight);
            });
        }
        foreach (int n in new[] { 8, 64 })
        {
            yield return new QuickCase($"mission-soldiers-{n}", $"a mission frame (map 1, level 1) with {n} soldiers fighting", () =>
            {
                var fight = MissionFightWorlds.Build(n);
                return () => MissionFightWorlds.Frame(fight);
            });
        }
    }
}

[MemoryDiagnoser]
public class SoldierBenchmarks
{
    private SoldierWorlds.Fight _fight = null!;

    [Params(8, 64)]
    public int Soldiers;

    [GlobalSetup(Target = nameof(FightFrame))]
    public void Setup() => _fight = SoldierWorlds.Build(Soldiers);

    private MissionFightWorlds.MissionFight _mission = null!;

    [GlobalSetup(Target = nameof(MissionFrame))]
    public void SetupMission() => _mission = MissionFightWorlds.Build(Soldiers);

    [Benchmark]
    public void FightFrame() => SoldierWorlds.Frame(_fight);

    [Benchmark]
    public void MissionFrame() => MissionFightWorlds.Frame(_mission);
}
