using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;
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
/// Quick cases "soldiers-8" and "soldiers-64": one frame of the fight. Aims: 8 soldiers at most 1 ms a frame, and
/// 64 at most 6 times the 8.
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
    }
}

[MemoryDiagnoser]
public class SoldierBenchmarks
{
    private SoldierWorlds.Fight _fight = null!;

    [Params(8, 64)]
    public int Soldiers;

    [GlobalSetup]
    public void Setup() => _fight = SoldierWorlds.Build(Soldiers);

    [Benchmark]
    public void FightFrame() => SoldierWorlds.Frame(_fight);
}
