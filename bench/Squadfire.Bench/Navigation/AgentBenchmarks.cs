/*
 * Builds a headless engine with a floor, a navigation surface and a grid of agents, and hands back
 * a delegate that runs one frame of that crowd. The scene builder fills a list of agents while the
 * scene loads; the delegate walks that list, gives a random destination to agents without a path,
 * then steps the engine by 1/60 s. The quick cases and the BenchmarkDotNet class both time this
 * delegate, so building the world stays outside the measurement.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;

namespace Squadfire.Bench.Navigation;

/// <summary>A crowd of navigation agents crossing an open 60 m square to random points, re-targeted as they arrive.</summary>
public static class AgentWorlds
{
    public static Action Crowd(int agents, bool avoid, float side = 60f)
    {
        // Destinations keep 2 m inside the square: with side 60, half is 28, so x and z fall
        // between -28 and 28.
        float half = side / 2f - 2f;
        var engine = new GameEngine(new EngineOptions { Seed = 1, Log = new Logger { Echo = false } });
        var list = new List<NavAgent>();
        engine.Catalogue.Register("Bench", _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(side + 4f, 1f, side + 4f);
            new GameObject("Navigation").AddComponent<NavSurface>().CellSize = 1f;
            int rows = (int)MathF.Ceiling(MathF.Sqrt(agents));
            for (int i = 0; i < agents; i++)
            {
                var go = new GameObject("Agent");
                // The remainder gives the column and the integer quotient the row, 2.5 m apart;
                // with 400 agents rows is 20 and x runs from -25 to 22.5.
                go.Transform.Position = new Vector3((i % rows - rows / 2f) * 2.5f, 0f, (i / rows - rows / 2f) * 2.5f);
                var agent = go.AddComponent<NavAgent>();
                agent.AvoidOthers = avoid;
                list.Add(agent);
            }
        });
        engine.Scenes.LoadSceneNow("Bench");
        var rng = new Random(9);
        void Retarget()
        {
            foreach (var a in list)
                if (!a.HasPath) a.SetDestination(new Vector3((rng.NextSingle() * 2f - 1f) * half, 0f, (rng.NextSingle() * 2f - 1f) * half));
        }
        // Must follow the scene load, which fills the list. The simulated second after it gets the
        // crowd moving before timing starts.
        Retarget();
        engine.Advance(1f);
        return () =>
        {
            Retarget();
            engine.Frame(1f / 60f);
        };
    }
}

/// <summary>
/// Quick cases "nav-agents-N" (with avoidance) and "nav-agents-N-noavoid": one frame of the crowd in a 60 m square, so
/// more agents are also a denser crowd; "nav-agents-spread-N" keeps the density of 400 in 60 m (the square grows).
/// </summary>
public sealed class AgentQuickBenchmarks : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        foreach (int n in new[] { 100, 200, 400, 800 })
        {
            yield return new QuickCase($"nav-agents-{n}", $"one frame of {n} agents crossing a 60 m square, keeping clear of each other", () => AgentWorlds.Crowd(n, avoid: true));
            yield return new QuickCase($"nav-agents-{n}-noavoid", $"the same {n} agents with avoidance off (the rest of an agent's frame)", () => AgentWorlds.Crowd(n, avoid: false));
            // The area grows in step with n, at 9 square metres per agent: 100 agents get a 30 m
            // side, 400 get 60 m.
            float side = 60f * MathF.Sqrt(n / 400f);
            yield return new QuickCase($"nav-agents-spread-{n}", $"{n} agents in a {side:0} m square (the density of 400 in 60 m)", () => AgentWorlds.Crowd(n, avoid: true, side));
            yield return new QuickCase($"nav-agents-spread-{n}-noavoid", $"the same with avoidance off", () => AgentWorlds.Crowd(n, avoid: false, side));
        }
    }
}

[MemoryDiagnoser]
public class AgentBenchmarks
{
    private Action _frame = null!;

    [Params(200, 400)]
    public int Agents;

    [GlobalSetup]
    public void Setup() => _frame = AgentWorlds.Crowd(Agents, avoid: true);

    [Benchmark]
    public void CrowdFrame() => _frame();
}
