/*
 * Times one engine frame under three loads: updating objects, waiting routines and repeating
 * timers. Each setup builds its engine through EngineWorlds outside the timing, and the benchmark
 * then steps that same engine again and again, so its state carries over from frame to frame.
 */
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;

namespace Squadfire.Bench;

/// <summary>One headless engine frame with objects whose behaviours update.</summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private GameEngine _engine = null!;

    [Params(1_000, 10_000)]
    public int Objects;

    [GlobalSetup]
    public void Setup() => _engine = EngineWorlds.UpdatingObjects(Objects);

    [Benchmark]
    public void Frame() => _engine.Frame(EngineWorlds.FrameTime);
}

/// <summary>One frame with 1,000 running routines.</summary>
[MemoryDiagnoser]
public class EngineRoutineBenchmarks
{
    private GameEngine _engine = null!;

    /// <summary>
    /// False resumes all the routines every frame; true resumes about 67 of the 1,000.
    /// </summary>
    [Params(false, true)]
    public bool WaitSeconds;

    [GlobalSetup]
    public void Setup() => _engine = EngineWorlds.WaitingRoutines(1_000, WaitSeconds);

    [Benchmark]
    public void Frame() => _engine.Frame(EngineWorlds.FrameTime);
}

/// <summary>One frame with 1,000 pending repeating timers.</summary>
[MemoryDiagnoser]
public class EngineTimerBenchmarks
{
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup() => _engine = EngineWorlds.PendingTimers(1_000);

    [Benchmark]
    public void Frame() => _engine.Frame(EngineWorlds.FrameTime);
}
