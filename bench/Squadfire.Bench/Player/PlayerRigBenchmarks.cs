/*
 * Builds a scene with a floor, the player rig and its combat screen, and measures an engine frame
 * with the player idle or active. Build returns the engine after three simulated seconds, so
 * start-up work is over before timing. For the active case, ActiveFrame wraps that engine in a
 * delegate that writes scripted input and then runs the frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Bench.Player;

/// <summary>A floor with the player rig (every gun of the table) and its play screen; the frame cost is mostly the rig's.</summary>
public static class PlayerRigWorlds
{
    public static (GameEngine engine, PlayerRig rig) Build()
    {
        var engine = new GameEngine(new EngineOptions { Seed = 1, Log = new Logger { Echo = false } });
        // Stored before the scene loads, because the rig is built during the load.
        engine.Store.SetInt("GunBought0", 1);
        engine.Store.SetInt("GunBought2", 1);
        engine.Store.SetInt("GunBought6", 1);
        // Assigned by the scene builder, so it is null until LoadSceneNow has run it.
        PlayerRig? rig = null;
        engine.Catalogue.Register("Bench", _ =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            rig = PlayerRig.Build(Vector3.Zero, 0f);
            CombatHud.Build(rig);
        });
        engine.Scenes.LoadSceneNow("Bench");
        engine.Advance(3f);
        return (engine, rig!);
    }

    /// <summary>One frame with the player walking in a circle, turning and firing.</summary>
    public static Action ActiveFrame(GameEngine engine)
    {
        int frame = 0;
        return () =>
        {
            frame++;
            // The stick direction turns by 0.01 radians a frame, a full circle in about 628 frames
            // or 10.5 s of game time.
            float a = frame * 0.01f;
            engine.Input.SetAxis(InputNames.MoveX, MathF.Sin(a), "bench");
            engine.Input.SetAxis(InputNames.MoveY, MathF.Cos(a), "bench");
            engine.Input.SetAxis(InputNames.LookX, 0.5f, "bench");
            engine.Input.SetButton(InputNames.Test, true, "bench");
            // Alternates one second of fire with one second of release: held for frames 1 to 59,
            // released for 60 to 119, held again from 120.
            engine.Input.SetButton(InputNames.Fire, frame % 120 < 60, "bench");
            engine.Frame(1f / 60f);
        };
    }
}

/// <summary>Quick cases: "player-rig-idle" and "player-rig-active" (walk, look, fire); aim: under 0.1 ms per frame.</summary>
public sealed class PlayerRigQuick : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        yield return new QuickCase("player-rig-idle", "player rig standing still, one frame", () =>
        {
            var (engine, _) = PlayerRigWorlds.Build();
            return () => engine.Frame(1f / 60f);
        });
        yield return new QuickCase("player-rig-active", "player rig walking, turning and firing, one frame", () =>
        {
            var (engine, _) = PlayerRigWorlds.Build();
            return PlayerRigWorlds.ActiveFrame(engine);
        });
    }
}

[MemoryDiagnoser]
public class PlayerRigBenchmarks
{
    private GameEngine _idle = null!;
    private Action _active = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Two separate engines, so the input set by the active benchmark does not move the idle
        // player.
        _idle = PlayerRigWorlds.Build().engine;
        _active = PlayerRigWorlds.ActiveFrame(PlayerRigWorlds.Build().engine);
    }

    [Benchmark]
    public void IdleFrame() => _idle.Frame(1f / 60f);

    [Benchmark]
    public void ActiveFrame() => _active();
}
