using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game.Tests.Npc;

/// <summary>
/// A flat yard with a navigation surface, the "NPC Manager" and (optionally) the player rig, on a manual clock.
/// NPCs and walls are added by the build callback, inside the scene builder, so their fields are set before they wake.
/// </summary>
public sealed class NpcWorld
{
    public GameEngine Engine { get; }
    public PlayerRig? Rig { get; private set; }
    public NpcRegistry Registry { get; private set; } = null!;
    public Logger Log { get; } = new() { Echo = false };

    public const float Step = 1f / 60f;

    public NpcWorld(Action<NpcWorld>? build = null, Vector3? player = null, float playerYaw = 0f, bool withPlayer = true, int seed = 1,
        Action<IKeyValueStore>? store = null)
    {
        Engine = new GameEngine(new EngineOptions { Seed = seed, ThrowOnComponentError = true, Log = Log });
        store?.Invoke(Engine.Store);
        Engine.Catalogue.Register("Yard", _ =>
        {
            var floor = new GameObject("Floor") { Tag = "Dirt" };
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
            var nav = new GameObject("Navigation").AddComponent<NavSurface>();
            nav.AgentRadius = 0.35f;
            nav.LayerMask = LayerMask.Everything & ~(1 << Layers.Npc) & ~(1 << Layers.Player) & ~(1 << Layers.IgnoreRaycast);
            Registry = NpcSoldier.Manager(GameEngine.Current!);
            if (withPlayer) Rig = PlayerRig.Build(player ?? new Vector3(0f, 0f, -10f), playerYaw);
            build?.Invoke(this);
        });
        Engine.Scenes.LoadSceneNow("Yard");
    }

    /// <summary>Places an NPC (inside the build callback); <paramref name="tune"/> sets its brain's fields before it wakes.</summary>
    public AI Npc(Vector3 feet, float yaw = 0f, NpcSetup? setup = null, Action<AI>? tune = null)
    {
        var ai = NpcSoldier.Build(null, feet, yaw, setup ?? new NpcSetup(NpcRole.Guard));
        tune?.Invoke(ai);
        return ai;
    }

    /// <summary>A solid wall (inside the build callback).</summary>
    public static GameObject Wall(Vector3 centre, Vector3 size, int layer = Layers.Default)
    {
        var go = new GameObject("Wall") { Layer = layer };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    public float Now => Engine.Time.Time;

    public void Frame() => Engine.Frame(Step);

    public void Advance(float seconds) => Engine.Advance(seconds, Step);

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        float end = Now + maxSeconds;
        while (!condition())
        {
            if (Now > end) return false;
            Frame();
        }
        return true;
    }

    /// <summary>Moves the player's body to a point on the floor, facing a yaw.</summary>
    public void PutPlayer(Vector3 feet, float yaw = 0f)
    {
        var p = Rig!.Player.Transform;
        p.Position = feet;
        p.Rotation = VectorMath.Euler(0f, yaw, 0f);
        PhysicsWorld.Of(Engine).SyncTransforms();
    }

    /// <summary>Runs until the NPC has finished its spawn (its perception starts 1 s later).</summary>
    public void UntilSpawned(AI ai)
    {
        Assert.True(RunUntil(() => ai.spawnTime > 0f, 2f), $"{ai.Name} never finished its spawn");
    }

    /// <summary>Runs until the NPC perceives (spawn done and its 1 s grace over), then stops all its routines so a test can drive it.</summary>
    public void Freeze(AI ai)
    {
        UntilSpawned(ai);
        Assert.True(RunUntil(() => Now >= ai.spawnTime + 1.05f, 2f));
        ai.StopAllRoutines();
    }

    /// <summary>The player's current weapon once the inventory has shown it.</summary>
    public WeaponBehaviour Weapon()
    {
        Assert.True(RunUntil(() => Rig!.Weapons.CurrentWeaponComponent != null, 4f), "the player never got a weapon");
        return Rig!.Weapons.CurrentWeaponComponent!;
    }

    public static int AnimState(AI ai) => ai.AnimatorComponent!.GetInteger(NpcAnimations.AnimState);

    public PlayerVitals Vitals => Rig!.Vitals;
    public PlayerBody Body => Rig!.Body;
    public Transform PlayerTransform => Rig!.Player.Transform;
}
