/*
 * Builds reproducible levels and inputs for ray casts, physics steps and path queries, and times
 * them in two ways. PhysicsWorlds creates an engine, loads a scene of boxes, and hands back the
 * physics world, engine or navigation grid that a benchmark needs, with fixed random seeds so that
 * each run gets the same layout. The BenchmarkDotNet classes keep those results in fields filled
 * by their setup methods; the quick cases hold them in closures. Either way the level is built
 * first and only the query or step is timed.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;

namespace Squadfire.Bench.Physics;

/// <summary>Levels for the physics and navigation benchmarks, the same for BenchmarkDotNet and the quick runner.</summary>
public static class PhysicsWorlds
{
    public static GameEngine NewEngine() =>
        new(new EngineOptions { Seed = 1, Log = new Logger { Echo = false } });

    /// <summary>
    /// Registers the build action as a scene and loads it at once, so the objects exist on return.
    /// The action has to run inside the load because Box creates its objects without naming an
    /// engine.
    /// </summary>
    private static GameEngine Scene(Action build)
    {
        var engine = NewEngine();
        engine.Catalogue.Register("Bench", _ => build());
        engine.Scenes.LoadSceneNow("Bench");
        return engine;
    }

    private static void Box(Vector3 position, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("Box");
        go.Transform.Position = position;
        if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>A 200 m square level of static boxes (props, walls and crates of 0.5 to 4 m) on a floor.</summary>
    public static (GameEngine engine, PhysicsWorld physics) StaticBoxLevel(int boxes)
    {
        // One generator feeds sizes, positions and angles in turn, so adding, removing or
        // reordering a draw changes the whole level and makes timings incomparable with earlier
        // ones.
        var rng = new Random(7);
        var engine = Scene(() =>
        {
            Box(new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            // Starts at 1 because the floor counts as a box: 2,000 means the floor and 1,999
            // props.
            for (int i = 1; i < boxes; i++)
            {
                var size = new Vector3(0.5f + 3.5f * rng.NextSingle(), 0.5f + 3f * rng.NextSingle(), 0.5f + 3.5f * rng.NextSingle());
                // The floor's top is at y = 0, so half the height as centre rests each box on it.
                // The range of -98 to 98 keeps centres 2 m from the floor's edge.
                var at = new Vector3(rng.NextSingle() * 196 - 98, size.Y / 2, rng.NextSingle() * 196 - 98);
                Box(at, size, VectorMath.Euler(0, rng.NextSingle() * 360, 0));
            }
        });
        var physics = PhysicsWorld.Of(engine);
        // Brings the physics world up to date with the placed objects before the first query; the
        // case that turns AutoSyncTransforms off depends on this having been done here.
        physics.SyncTransforms();
        return (engine, physics);
    }

    /// <summary>Rays of up to 60 m from eye height in random directions, slightly down or up, as sight and bullet rays are.</summary>
    public static (Vector3 origin, Vector3 direction)[] Rays(int count)
    {
        var rng = new Random(11);
        var rays = new (Vector3, Vector3)[count];
        for (int i = 0; i < count; i++)
        {
            var origin = new Vector3(rng.NextSingle() * 190 - 95, 1.6f, rng.NextSingle() * 190 - 95);
            float yaw = rng.NextSingle() * MathF.Tau;
            // Before normalizing, the horizontal part has length 1 and y lies between -0.1 and
            // 0.1, so a ray tilts by less than 6 degrees either way.
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(yaw), rng.NextSingle() * 0.2f - 0.1f, MathF.Cos(yaw)));
            rays[i] = (origin, dir);
        }
        return rays;
    }

    /// <summary>Dynamic boxes in a grid on a floor, stepped until they rest.</summary>
    public static GameEngine RestingBodies(int bodies, bool allowSleeping)
    {
        var engine = Scene(() =>
        {
            Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
            int side = (int)MathF.Ceiling(MathF.Sqrt(bodies));
            for (int i = 0; i < bodies; i++)
            {
                var go = new GameObject("Crate");
                // Integer division centres the grid: 200 bodies give side 15 and side / 2 = 7, so
                // x runs from -14 to 14 in steps of 2 m.
                go.Transform.Position = new Vector3((i % side - side / 2) * 2f, 0.55f, (i / side - side / 2) * 2f);
                go.AddComponent<BoxCollider>();
                go.AddComponent<Rigidbody>();
            }
        });
        // Set before the simulated second below, so that the boxes settle under the chosen rule
        // and, where sleeping is allowed, have time to fall asleep before a step is timed.
        PhysicsWorld.Of(engine).AllowSleeping = allowSleeping;
        engine.Advance(1f);
        return engine;
    }

    /// <summary>A square level of the given size with scattered walls and blocks, and its navigation grid.</summary>
    public static NavGrid PathLevel(float size, out TimeSpan buildTime)
    {
        var rng = new Random(3);
        var engine = Scene(() =>
        {
            Box(new Vector3(0, -0.5f, 0), new Vector3(size, 1, size));
            // One obstacle per 40 square metres keeps the density equal across sizes: 62 at 50 m,
            // 250 at 100 m and 1,000 at 200 m. Larger levels therefore differ in extent, not in
            // clutter.
            int obstacles = (int)(size * size / 40f);
            for (int i = 0; i < obstacles; i++)
            {
                // About one obstacle in three is a thin wall 3 to 8 m long; the others are blocks
                // 1 to 3 m wide. Turns in steps of 45 degrees give diagonal edges as well as
                // straight ones.
                bool wall = rng.Next(3) == 0;
                var s = wall ? new Vector3(0.4f, 2.5f, 3 + 5 * rng.NextSingle()) : new Vector3(1 + 2 * rng.NextSingle(), 1.5f, 1 + 2 * rng.NextSingle());
                var at = new Vector3((rng.NextSingle() - 0.5f) * (size - 6), s.Y / 2, (rng.NextSingle() - 0.5f) * (size - 6));
                Box(at, s, VectorMath.Euler(0, rng.Next(4) * 45f, 0));
            }
        });
        // Started after the scene has loaded, so buildTime covers the grid and not the creation of
        // the boxes.
        var watch = Stopwatch.StartNew();
        var grid = NavGrid.Build(PhysicsWorld.Of(engine), new NavBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f });
        buildTime = watch.Elapsed;
        return grid;
    }

    /// <summary>Start and end points far apart across the level (corner region to opposite corner region).</summary>
    public static (Vector3 from, Vector3 to)[] PathQueries(NavGrid grid, int count)
    {
        var rng = new Random(5);
        var area = grid.Area;
        var list = new List<(Vector3, Vector3)>();
        // Pairs with an end that has no walkable point within 1 m are dropped and drawn again. The
        // loop ends only at the full count, so the grid needs walkable ground in the corner
        // regions.
        while (list.Count < count)
        {
            // Takes a random point between two fractions of the area on each axis: on an axis from
            // -50 to 50, 0.05 to 0.25 gives -45 to -25.
            Vector3 Pick(float u0, float u1, float v0, float v1) =>
                new(area.Min.X + area.Size.X * (u0 + (u1 - u0) * rng.NextSingle()), 0f, area.Min.Z + area.Size.Z * (v0 + (v1 - v0) * rng.NextSingle()));
            // Chooses the diagonal: low x to high x, or high x to low x. In both cases z goes from
            // the low end to the high end.
            bool flip = rng.Next(2) == 0;
            var a = flip ? Pick(0.05f, 0.25f, 0.05f, 0.25f) : Pick(0.75f, 0.95f, 0.05f, 0.25f);
            var b = flip ? Pick(0.75f, 0.95f, 0.75f, 0.95f) : Pick(0.05f, 0.25f, 0.75f, 0.95f);
            if (grid.SamplePosition(a, 1f, out var ha) && grid.SamplePosition(b, 1f, out var hb)) list.Add((ha.Position, hb.Position));
        }
        return list.ToArray();
    }
}

/// <summary>1,000 closest-hit ray casts against a level of 2,000 static boxes.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private PhysicsWorld _physics = null!;
    private (Vector3 origin, Vector3 direction)[] _rays = null!;

    [GlobalSetup]
    public void Setup()
    {
        (_, _physics) = PhysicsWorlds.StaticBoxLevel(2_000);
        _rays = PhysicsWorlds.Rays(1_000);
    }

    [Benchmark]
    public int Raycast1000()
    {
        int hits = 0;
        // One benchmark operation is the whole set of rays, so divide by 1,000 for the cost of a
        // ray. Returning the count keeps the results in use.
        foreach (var (o, d) in _rays) if (_physics.Raycast(o, d, out _, 60f)) hits++;
        return hits;
    }
}

/// <summary>One physics step with 200 dynamic boxes resting on a floor, awake or allowed to sleep.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    private PhysicsWorld _physics = null!;

    [Params(false, true)]
    public bool AllowSleeping;

    [GlobalSetup]
    public void Setup() => _physics = PhysicsWorld.Of(PhysicsWorlds.RestingBodies(200, AllowSleeping));

    /// <summary>
    /// Steps the physics world directly instead of running an engine frame, so scripts and other
    /// systems stay out of the figure.
    /// </summary>
    [Benchmark]
    public void Step() => _physics.Simulate(1f / 60f);
}

/// <summary>A path query across a level with obstacles, for level sizes of 50, 100 and 200 m.</summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    private NavGrid _grid = null!;
    private (Vector3 from, Vector3 to)[] _queries = null!;
    /// <summary>
    /// Reused by each query, so the benchmark does not allocate a new path object per call.
    /// </summary>
    private readonly NavPath _path = new();
    private int _next;

    [Params(50, 100, 200)]
    public int LevelSize;

    [GlobalSetup]
    public void Setup()
    {
        _grid = PhysicsWorlds.PathLevel(LevelSize, out _);
        _queries = PhysicsWorlds.PathQueries(_grid, 256);
    }

    [Benchmark]
    public bool Path()
    {
        // The mask cycles through the 256 queries and works only because that count is a power of
        // two: 255 is followed by 0. It also stays in range after the counter overflows to a
        // negative number. Change the count in Setup and the mask together.
        var (a, b) = _queries[_next++ & 255];
        return _grid.CalculatePath(a, b, _path);
    }
}

/// <summary>The same work for the quick runner (median and 95th percentile per iteration).</summary>
public sealed class PhysicsQuickBenchmarks : IQuickBenchmark
{
    /// <summary>
    /// Each lambda builds its own level when invoked, so listing the cases costs nothing and a
    /// switch changed for one case does not reach another.
    /// </summary>
    public IEnumerable<QuickCase> Cases()
    {
        yield return new QuickCase("physics-rays-1000", "1,000 ray casts against 2,000 static boxes", () =>
        {
            var (_, physics) = PhysicsWorlds.StaticBoxLevel(2_000);
            var rays = PhysicsWorlds.Rays(1_000);
            return () => { foreach (var (o, d) in rays) physics.Raycast(o, d, out _, 60f); };
        });
        yield return new QuickCase("physics-rays-1000-tree", "the same through the physics engine's tree alone (our static box index off)", () =>
        {
            var (_, physics) = PhysicsWorlds.StaticBoxLevel(2_000);
            physics.StaticBoxRays = false;
            var rays = PhysicsWorlds.Rays(1_000);
            return () => { foreach (var (o, d) in rays) physics.Raycast(o, d, out _, 60f); };
        });
        yield return new QuickCase("physics-rays-1000-nosync", "the same with AutoSyncTransforms off (no per-query move scan)", () =>
        {
            var (_, physics) = PhysicsWorlds.StaticBoxLevel(2_000);
            physics.AutoSyncTransforms = false;
            var rays = PhysicsWorlds.Rays(1_000);
            return () => { foreach (var (o, d) in rays) physics.Raycast(o, d, out _, 60f); };
        });
        yield return new QuickCase("physics-raysall-1000", "1,000 all-hit ray casts against 2,000 static boxes", () =>
        {
            var (_, physics) = PhysicsWorlds.StaticBoxLevel(2_000);
            var rays = PhysicsWorlds.Rays(1_000);
            // Shared by the rays of all iterations, so no new list is created per cast.
            var hits = new List<RaycastHit>();
            return () => { foreach (var (o, d) in rays) physics.RaycastAll(o, d, hits, 60f); };
        });
        yield return new QuickCase("physics-step-200", "one step, 200 boxes resting on a floor (kept awake)", () =>
        {
            var physics = PhysicsWorld.Of(PhysicsWorlds.RestingBodies(200, allowSleeping: false));
            return () => physics.Simulate(1f / 60f);
        });
        yield return new QuickCase("physics-step-200-sleeping", "one step, 200 boxes resting on a floor (asleep)", () =>
        {
            var physics = PhysicsWorld.Of(PhysicsWorlds.RestingBodies(200, allowSleeping: true));
            return () => physics.Simulate(1f / 60f);
        });
        foreach (int size in new[] { 50, 100, 200 })
        {
            yield return new QuickCase($"nav-path-{size}m", $"one path query corner to corner across a {size} m level with obstacles", () =>
            {
                var grid = PhysicsWorlds.PathLevel(size, out var build);
                Console.WriteLine($"  (nav grid {size} m: {grid.NodeCount} cells, built in {build.TotalMilliseconds:F0} ms)");
                var queries = PhysicsWorlds.PathQueries(grid, 256);
                var path = new NavPath();
                int next = 0;
                return () => { var (a, b) = queries[next++ & 255]; grid.CalculatePath(a, b, path); };
            });
        }
    }
}
