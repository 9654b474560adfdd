/*
 * Builds headless engines under a known load and offers them as quick benchmark cases. The public
 * builders go through Engine, which registers and loads a scene and runs one frame, so they hand
 * back a world that has already started. Routines and timers are added after that frame, on a
 * single behaviour found in the loaded scene. EngineQuickBenchmarks wraps each world in a case
 * whose action advances it by one fixed frame.
 */
using System.Collections;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Bench;

/// <summary>Headless engines filled with the load the engine benchmarks measure.</summary>
public static class EngineWorlds
{
    /// <summary>
    /// A fixed step keeps the load per frame independent of the machine's speed: a quarter second
    /// is 15 frames, half a second 30.
    /// </summary>
    public const float FrameTime = 1f / 60f;

    private static GameEngine Engine(string scene, Action<Scene> build)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, Log = new Logger { Echo = false } });
        engine.Catalogue.Register(scene, build);
        engine.Scenes.LoadSceneNow(scene);
        engine.Frame(FrameTime); // Start runs here, not in the timed frames
        return engine;
    }

    /// <summary><paramref name="count"/> objects, each with a behaviour whose Update moves it.</summary>
    public static GameEngine UpdatingObjects(int count) => Engine("Updating", _ =>
    {
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("Mover");
            // Lays the objects out in rows of 100: number 250 stands at x 50, z 2.
            go.Transform.LocalPosition = new Vector3(i % 100, 0, i / 100);
            go.AddComponent<Mover>();
        }
    });

    /// <summary>1,000 updating objects plus four engine systems hooked into every pass (physics, events, audio, animation stand-ins).</summary>
    public static GameEngine WithSystems()
    {
        var engine = UpdatingObjects(1_000);
        // The type arguments serve only to make four distinct system types out of one class.
        engine.AddSystem(new NullSystem<int>());
        engine.AddSystem(new NullSystem<long>());
        engine.AddSystem(new NullSystem<float>());
        engine.AddSystem(new NullSystem<double>());
        return engine;
    }

    /// <summary>
    /// Its passes only count, so what a frame gains is mainly the engine's cost of calling them.
    /// </summary>
    public sealed class NullSystem<T> : EngineSystem
    {
        public int Calls;

        public override void BeginFrame() => Calls++;
        public override void FixedStep(float dt) => Calls++;
        public override void AfterUpdate() => Calls++;
        public override void AfterLateUpdate() => Calls++;
        public override void EndFrame() => Calls++;
    }

    /// <summary><paramref name="count"/> routines looping on a one-frame wait, or on a quarter-second wait when <paramref name="seconds"/>.</summary>
    public static GameEngine WaitingRoutines(int count, bool seconds)
    {
        var engine = Engine("Routines", _ => new GameObject("Runner").AddComponent<Runner>());
        var runner = engine.FindObjectOfType<Runner>()!;
        // The offsets spread 1,000 routines over the quarter second, the last at 0.24975 s, so
        // they resume in small groups instead of all in one frame.
        for (int i = 0; i < count; i++)
            runner.StartRoutine(seconds ? runner.EveryQuarterSecond(i * 0.00025f) : runner.EveryFrame());
        return engine;
    }

    /// <summary><paramref name="count"/> repeating timers of half a second, spread so some fire every frame.</summary>
    public static GameEngine PendingTimers(int count)
    {
        var engine = Engine("Timers", _ => new GameObject("Ticker").AddComponent<Ticker>());
        var ticker = engine.FindObjectOfType<Ticker>()!;
        // The first delays cover the half-second period evenly: timer 500 of 1,000 starts at 0.25
        // s. The product is a float, so the division keeps its fraction.
        for (int i = 0; i < count; i++)
            ticker.InvokeRepeating(nameof(Ticker.Tick), 0.5f * i / count, 0.5f);
        return engine;
    }

    public sealed class Mover : Behaviour
    {
        private float _phase;

        protected override void Update()
        {
            // Only the height follows the sine; x and z keep the grid position given at build
            // time.
            _phase += Time.DeltaTime;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X, MathF.Sin(_phase), p.Z);
        }
    }

    public sealed class Runner : Behaviour
    {
        public int Resumes;

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }

        /// <summary>
        /// Waits out its offset once, then loops without end. The same wait object is yielded each
        /// time round, so the routine itself creates no new one per loop.
        /// </summary>
        public IEnumerator EveryQuarterSecond(float offset)
        {
            yield return new WaitForSeconds(offset);
            var wait = new WaitForSeconds(0.25f);
            while (true)
            {
                Resumes++;
                yield return wait;
            }
        }
    }

    public sealed class Ticker : Behaviour
    {
        public int Ticks;

        /// <summary>
        /// Started by name through InvokeRepeating, so it has no direct caller.
        /// </summary>
        public void Tick() => Ticks++;
    }
}

/// <summary>The engine's own quick cases: frame cost under objects, routines and timers.</summary>
public sealed class EngineQuickBenchmarks : IQuickBenchmark
{
    /// <summary>
    /// The worlds are passed as functions, so listing the cases builds no engine.
    /// </summary>
    public IEnumerable<QuickCase> Cases()
    {
        // Gives the fixed cost of a frame, against which the loaded cases can be read.
        yield return Frame("engine-frame-empty", "a frame with no objects", () => EngineWorlds.UpdatingObjects(0));
        yield return Frame("engine-frame-1k", "1,000 objects with an updating behaviour", () => EngineWorlds.UpdatingObjects(1_000));
        yield return Frame("engine-frame-10k", "10,000 objects with an updating behaviour (aim: under 2 ms)", () => EngineWorlds.UpdatingObjects(10_000));
        yield return Frame("engine-frame-1k-systems", "1,000 updating objects and four engine systems", EngineWorlds.WithSystems);
        yield return Frame("engine-routines-1k-frame", "1,000 routines waiting a frame", () => EngineWorlds.WaitingRoutines(1_000, seconds: false));
        yield return Frame("engine-routines-1k-seconds", "1,000 routines waiting WaitForSeconds(0.25)", () => EngineWorlds.WaitingRoutines(1_000, seconds: true));
        yield return Frame("engine-timers-1k", "1,000 pending repeating timers (about 33 fire a frame)", () => EngineWorlds.PendingTimers(1_000));
    }

    /// <summary>
    /// The outer function builds the world and the inner one runs a single frame, which lets a
    /// caller keep the building out of its timing. Repeated calls of the inner one advance the same
    /// engine.
    /// </summary>
    private static QuickCase Frame(string name, string description, Func<GameEngine> world) =>
        new(name, description, () =>
        {
            var engine = world();
            return () => engine.Frame(EngineWorlds.FrameTime);
        });
}
