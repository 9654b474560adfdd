using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Kits;

/// <summary>
/// A small fight ground for the soldier pack: a floor, a navigation surface, walls and crates where a test puts them,
/// a stand-in player (capsule, vitals, damage handler) and soldiers from the pack's builder, on the manual clock.
/// </summary>
public sealed class TacticalWorld
{
    public GameEngine Engine { get; }
    public GameObject Player { get; private set; } = null!;
    public PlayerVitals Vitals { get; private set; } = null!;
    public PlayerDamageHandler DamageHandler { get; private set; } = null!;
    public NavSurface Surface { get; private set; } = null!;

    public TacticalWorld(Action<TacticalWorld>? build = null, Vector3? playerAt = null, float playerYaw = 0f, bool withPlayer = true, int seed = 7)
    {
        Engine = new GameEngine(new EngineOptions { Seed = seed, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
        Engine.Catalogue.Register("Fight", _ =>
        {
            Block("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), "Dirt");
            if (withPlayer) MakePlayer(playerAt ?? Vector3.Zero, playerYaw);
            build?.Invoke(this);
            var nav = new GameObject(Engine, "Navigation");
            Surface = nav.AddComponent<NavSurface>();
            Surface.LayerMask = ~(1 << Layers.Enemy) & ~(1 << Layers.Player);
            Surface.AgentRadius = 0.4f;
        });
        Engine.Scenes.LoadSceneNow("Fight");
    }

    private void MakePlayer(Vector3 at, float yaw)
    {
        Player = new GameObject(Engine, "FPS Player") { Tag = "Player", Layer = Layers.Player };
        Player.Transform.Position = at;
        Player.Transform.Rotation = VectorMath.Euler(0f, yaw, 0f);
        var mover = Player.AddComponent<CharacterMover>();
        mover.Center = new Vector3(0f, 0.9f, 0f);
        mover.Height = 1.8f;
        mover.Radius = 0.4f;
        Vitals = Player.AddComponent<PlayerVitals>();
        DamageHandler = Player.AddComponent<PlayerDamageHandler>();
    }

    /// <summary>A static box (a wall, a crate) with a tag.</summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, string tag = "Metal")
    {
        var go = new GameObject(Engine, name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A soldier from the pack's builder, facing <paramref name="yaw"/>.</summary>
    public SoldierParts Soldier(SoldierSpec spec, Vector3 at, float yaw = 0f) =>
        SoldierBuilder.Build(spec with { Position = at, Yaw = yaw }, engine: Engine);

    /// <summary>Spawns a soldier after the scene has started (a reinforcement).</summary>
    public SoldierParts Spawn(SoldierSpec spec, Vector3 at, float yaw = 0f)
    {
        var parts = Soldier(spec, at, yaw);
        Engine.Frame(1f / 60f);
        return parts;
    }

    public void Advance(float seconds) => Engine.Advance(seconds);

    /// <summary>Steps frames until a condition holds or the game-time limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (float t = 0f; t < maxSeconds; t += 1f / 60f)
        {
            if (condition()) return true;
            Engine.Frame(1f / 60f);
        }
        return condition();
    }
}
