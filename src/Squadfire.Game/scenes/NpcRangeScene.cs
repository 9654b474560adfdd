/*
 * Lays out the whole training yard in one pass on the running engine: solid blocks, navigation
 * surface, player rig with its HUD, soldiers, and the two parts that act later. Those are a
 * spawner that waits out HunterDelay and a trigger box in the gateway that holds the rally point
 * for followers. Positions are plain world coordinates that depend on each other, with the floor
 * at height 0 and the player starting south of the gate, so moving a wall can mean moving a route,
 * a soldier or the trigger too.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// A training yard for the NPC soldiers: two guards on patrol routes and one standing watch behind cover, a hunter
/// sent in after half a minute, and a friendly corporal who follows or stays when the player uses him. Walking into
/// the yard's gate sends the followers to the sandbags.
/// </summary>
public static class NpcRangeScene
{
    /// <summary>The scene's catalogue name.</summary>
    public const string Name = "NpcRange";

    /// <summary>Seconds after the start at which the hunter is sent in.</summary>
    public const float HunterDelay = 30f;

    /// <summary>Builds the yard into a scene (the scene builder).</summary>
    public static void Build(Scene scene)
    {
        var engine = GameEngine.Current!;
        Environments.Lighting(engine, SkyLooks.Noon, new Color(0.42f, 0.42f, 0.44f), new Color(0.78f, 0.76f, 0.7f), 0.008f,
            new Vector3(50f, -35f, 0f), new Color(1f, 0.96f, 0.88f), 1.1f);

        // Centred at -0.5 and 1 thick, the ground has its top at height 0. Everything standing on
        // it is therefore centred at half its own height, such as 1.5 for a wall 3 high.
        Block(engine, "Ground", new Vector3(0f, -0.5f, 8f), new Vector3(70f, 1f, 80f), Environments.Sand, "Dirt");
        Block(engine, "North Wall", new Vector3(0f, 1.5f, 36f), new Vector3(50f, 3f, 1f), Environments.Plaster, "Dirt");
        Block(engine, "West Wall", new Vector3(-25f, 1.5f, 12f), new Vector3(1f, 3f, 48f), Environments.Plaster, "Dirt");
        Block(engine, "East Wall", new Vector3(25f, 1.5f, 12f), new Vector3(1f, 3f, 48f), Environments.Plaster, "Dirt");
        // The left piece spans x -25 to -3 and the right one 3 to 25, which leaves a gateway 6
        // wide between them.
        Block(engine, "Gate Left", new Vector3(-14f, 1.5f, -2f), new Vector3(22f, 3f, 1f), Environments.Plaster, "Dirt");
        Block(engine, "Gate Right", new Vector3(14f, 1.5f, -2f), new Vector3(22f, 3f, 1f), Environments.Plaster, "Dirt");
        Block(engine, "Bunker", new Vector3(8f, 1.25f, 18f), new Vector3(5f, 2.5f, 4f), Environments.Concrete, "Metal");
        Block(engine, "Shed", new Vector3(-10f, 1.5f, 22f), new Vector3(6f, 3f, 5f), Environments.Wood, "Dirt");
        Block(engine, "Container", new Vector3(14f, 1.3f, 6f), new Vector3(2.4f, 2.6f, 6f), Environments.Metal(new Color(0.2f, 0.36f, 0.5f)), "Metal");
        Block(engine, "Low Wall", new Vector3(-3f, 0.5f, 10f), new Vector3(6f, 1f, 0.6f), Environments.Brick, "Dirt");
        Block(engine, "Sandbags", new Vector3(0f, 0.45f, 3f), new Vector3(5f, 0.9f, 0.8f), new Material("Sandbag") { Color = new Color(0.6f, 0.54f, 0.4f) }, "Dirt");
        Block(engine, "Crates", new Vector3(-16f, 0.6f, 8f), new Vector3(2.4f, 1.2f, 1.2f), Environments.Wood, "Dirt");

        var nav = new GameObject(engine, "Navigation").AddComponent<NavSurface>();
        nav.AgentRadius = 0.35f;
        // Clears one bit per excluded layer, so soldiers and the player, who move about, do not
        // count as part of the yard's surface.
        nav.LayerMask = LayerMask.Everything & ~(1 << Layers.Npc) & ~(1 << Layers.Player) & ~(1 << Layers.IgnoreRaycast);

        var rig = PlayerRig.Build(new Vector3(0f, 0f, -12f), 0f);
        var hud = CombatHud.Build(rig);
        TouchControlSystem.Of(engine).CaptureMouseOnClick = true;
        var help = new Color(1f, 1f, 1f, 0.8f);
        // The 30 s is typed into the text and not read from HunterDelay, so a change to one needs
        // the same change to the other.
        Ui.Text(hud.Canvas, "Help", "Guards patrol the yard: they hear your shots and lose you if you hide for 6 s. A hunter comes after 30 s.",
            UiPlace.Anchored(UiAnchor.Top, new(0, 22), new(1200, 30)), 20f, color: help).RaycastTarget = false;
        Ui.Text(hud.Canvas, "Help 2", "F on Corporal Reyes: follow / stay  -  click the view for mouse look, WASD move, C crouch, Z prone, LMB fire",
            UiPlace.Anchored(UiAnchor.Top, new(0, 52), new(1200, 30)), 20f, color: help).RaycastTarget = false;
        var setup = new GameObject(engine, "Range Setup").AddComponent<FiringRangeSetup>();
        setup.weapons = rig.Weapons;
        setup.input = rig.Input;
        setup.pausedText = Ui.Text(hud.Canvas, "Paused", "PAUSED", UiPlace.Centered(600, 120, 0, -200), 80f).GameObject;

        NpcSoldier.Manager(engine);
        var routes = new GameObject(engine, "Routes").Transform;
        // Each route starts at the spot where its guard is built below, and the guard's starting
        // angle already faces the second point. The west route runs round the shed, whose east
        // side is at x -7, passing it at x -6.
        var east = NpcSoldier.Route(routes, "East Route", new(18f, 0f, 12f), new(18f, 0f, 28f), new(4f, 0f, 30f));
        var west = NpcSoldier.Route(routes, "West Route", new(-18f, 0f, 30f), new(-18f, 0f, 14f), new(-6f, 0f, 14f), new(-6f, 0f, 28f));
        NpcSoldier.Build(null, new Vector3(18f, 0f, 12f), 0f, new NpcSetup(NpcRole.Guard) { Name = "Guard East", Route = east });
        NpcSoldier.Build(null, new Vector3(-18f, 0f, 30f), 180f, new NpcSetup(NpcRole.Guard) { Name = "Guard West", Route = west });
        // Faces away from the gate: a player who sneaks up from behind is not seen.
        NpcSoldier.Build(null, new Vector3(8f, 0f, 22f), 0f, new NpcSetup(NpcRole.Guard) { Name = "Sentry" });
        // Just ahead of the player, facing them: F (use) tells him to follow or to stay.
        NpcSoldier.Build(null, new Vector3(0.05f, 0f, -10.3f), 180f, new NpcSetup(NpcRole.Follower));

        var spawner = new GameObject(engine, "Hunter Spawner").AddComponent<NpcSpawner>();
        // Raised to BodyCentre, unlike the soldiers above, whose positions are given at floor
        // height. The point lies inside the far north-east corner, well away from the player's
        // start.
        spawner.Transform.Position = new Vector3(20f, NpcSoldier.BodyCentre, 32f);
        spawner.npcTemplate = NpcSoldier.Template("Hunter", new NpcSetup(NpcRole.Hunter));
        spawner.spawnDelay = HunterDelay;
        spawner.spawnCount = 1;

        var gate = new GameObject(engine, "Gate Zone");
        gate.Transform.Position = new Vector3(0f, 1f, -2f);
        var zoneBox = gate.AddComponent<BoxCollider>();
        // As wide as the gateway, so nobody can walk through beside it. It covers z -2.75 to
        // -1.25, a quarter unit beyond both faces of the gate walls, and as a trigger it does not
        // block the way.
        zoneBox.Size = new Vector3(6f, 2f, 1.5f);
        zoneBox.IsTrigger = true;
        var zone = gate.AddComponent<NpcMoveZone>();
        var rally = new GameObject(engine, "Rally Point");
        // Just inside the yard, 1.1 units short of the sandbags' near face at z 2.6, so the
        // sandbags stand between the followers and the yard.
        rally.Transform.Position = new Vector3(1f, 0f, 1.5f);
        zone.movePosition = rally.Transform;
    }

    /// <summary>
    /// Builds one solid box around its centre. The same size goes to the mesh and the collider, so
    /// what is seen and what blocks movement match without scaling the transform.
    /// </summary>
    private static void Block(GameEngine engine, string name, Vector3 centre, Vector3 size, Material material, string tag)
    {
        var go = new GameObject(engine, name) { Tag = tag };
        go.Transform.Position = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(size);
        r.Material = material;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
