using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game;
using Squadfire.Kits.Shooter;

namespace Squadfire.Bench.Npc;

/// <summary>
/// One map of NPC guards: a walled yard with scattered cover and the player shut in a room in the middle, firing now
/// and then. Half the guards patrol four-waypoint loops; the others stand watch near the room and, with every shot
/// they hear, run to the room and search round it until they give up. Nobody can see the player, so nobody stops to
/// shoot: every brain keeps perceiving, deciding and moving.
/// </summary>
public static class NpcBenchWorld
{
    public static GameEngine Build(int brains)
    {
        var engine = new GameEngine(new EngineOptions { Seed = 7, Log = new Logger { Echo = false } });
        engine.Store.SetInt("GunBought2", 1);
        engine.Store.SetInt("Selected_Weapon", 2);
        engine.Catalogue.Register("NpcBench", _ =>
        {
            var e = GameEngine.Current!;
            Solid(e, new Vector3(0, -0.5f, 0), new Vector3(140, 1, 140));
            var random = new Random(3);
            for (int i = 0; i < 40; i++)
            {
                var at = new Vector3(random.Next(-55, 55), 1f, random.Next(-55, 55));
                if (MathF.Abs(at.X) < 10f && MathF.Abs(at.Z) < 10f) continue;
                Solid(e, at, new Vector3(random.Next(2, 7), 2f, random.Next(1, 4)));
            }
            // The player's room: four walls taller than any eye.
            Solid(e, new Vector3(0, 2, 3), new Vector3(6.5f, 4, 0.5f));
            Solid(e, new Vector3(0, 2, -3), new Vector3(6.5f, 4, 0.5f));
            Solid(e, new Vector3(3, 2, 0), new Vector3(0.5f, 4, 6.5f));
            Solid(e, new Vector3(-3, 2, 0), new Vector3(0.5f, 4, 6.5f));
            var nav = new GameObject(e, "Navigation").AddComponent<NavSurface>();
            nav.AgentRadius = 0.35f;
            nav.LayerMask = LayerMask.Everything & ~(1 << Layers.Npc) & ~(1 << Layers.Player) & ~(1 << Layers.IgnoreRaycast);
            NpcSoldier.Manager(e);
            var rig = PlayerRig.Build(Vector3.Zero, 0f);
            rig.Vitals.maxHitPoints = rig.Vitals.hitPoints = float.MaxValue;
            new GameObject(e, "Shooter").AddComponent<PlayerShots>().weapons = rig.Weapons;

            int side = (int)MathF.Ceiling(MathF.Sqrt(brains));
            for (int i = 0; i < brains; i++)
            {
                float x = -48f + 96f * ((i % side) + 0.5f) / side, z = -48f + 96f * ((i / side) + 0.5f) / side;
                var feet = new Vector3(x, 0f, z);
                if (i % 2 == 0)
                {
                    var route = NpcSoldier.Route(null, $"Route {i}", feet + new Vector3(-4, 0, -4), feet + new Vector3(4, 0, -4),
                        feet + new Vector3(4, 0, 4), feet + new Vector3(-4, 0, 4));
                    NpcSoldier.Build(null, feet, 0f, new NpcSetup(NpcRole.Guard) { Name = $"Patrol {i}", Route = route });
                }
                else
                {
                    // Watchers stand within earshot of the room.
                    var post = Vector3.Normalize(feet + new Vector3(0.1f, 0, 0.1f)) * (8f + (i % 5) * 4f);
                    NpcSoldier.Build(null, post, 0f, new NpcSetup(NpcRole.Guard) { Name = $"Watch {i}" });
                }
            }
        });
        engine.Scenes.LoadSceneNow("NpcBench");
        engine.Advance(3f);
        return engine;
    }

    private static void Solid(GameEngine engine, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(engine, "Block");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Makes the player's gun sound off every few seconds, as a shot would.</summary>
    public sealed class PlayerShots : Behaviour
    {
        public PlayerWeapons? weapons;
        public float every = 4f;
        private float _next;

        protected override void Update()
        {
            if (Time.Time < _next || weapons?.CurrentWeaponComponent is not { } gun) return;
            gun.shootStartTime = Time.Time;
            _next = Time.Time + every;
        }
    }
}

/// <summary>Quick cases "npc-0", "npc-8", "npc-32", "npc-64": one headless frame of the map with that many brains.</summary>
public sealed class NpcQuick : IQuickBenchmark
{
    public IEnumerable<QuickCase> Cases()
    {
        foreach (int n in new[] { 0, 8, 32, 64 })
            yield return new QuickCase($"npc-{n}", $"{n} NPC brains patrolling and searching, one frame", () =>
            {
                var engine = NpcBenchWorld.Build(n);
                return () => engine.Frame(1f / 60f);
            });
    }
}
