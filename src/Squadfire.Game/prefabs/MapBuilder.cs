using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// Puts a map's layout into the scene being built: its light and sky, every piece under a root named after the scene,
/// baked shading on floors and long walls, and the navigation surface over the playable ground.
/// </summary>
public static class MapBuilder
{
    /// <summary>Builds the map; returns its root and the navigation surface.</summary>
    public static (GameObject Root, NavSurface Nav) Build(GameEngine engine, MapLayout layout)
    {
        var root = new GameObject(engine, layout.Scene);
        Environments.Lighting(engine, layout.Look);
        var kit = new MapKit(root.Transform, layout.Look);
        foreach (var piece in layout.Pieces) MapPieces.Build(kit, piece);
        Environments.BakeShading(root.Transform, kit.Receivers.Contains);
        if (layout.Effects.HasFlag(MapEffects.FlickeringLamps)) SceneEffects.FlickeringLamps(kit.Group("Lamps"));
        if (layout.Effects.HasFlag(MapEffects.MovingSea)) SceneEffects.ScrollingWater(kit.Group("Water"));
        return (root, Navigation(engine, layout));
    }

    /// <summary>The walkable surface over the layout's rectangle, up to its top (roofs and landings included).</summary>
    public static NavSurface Navigation(GameEngine engine, MapLayout layout)
    {
        var nav = new GameObject(engine, "Navigation").AddComponent<NavSurface>();
        nav.AgentRadius = 0.4f;
        nav.AgentHeight = 1.8f;
        nav.CellSize = 0.5f;
        // A stair climbs a third of a metre a cell; where its foot meets the floor the cells can differ a little more.
        nav.StepHeight = 0.45f;
        // Soldiers' hit boxes and bodies and the player's capsule are not floors or walls.
        nav.LayerMask = LayerMask.Everything & ~(1 << Layers.Enemy) & ~(1 << Layers.Npc) & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        nav.Area = Bounds.FromMinMax(new Vector3(layout.Min.X, -1f, layout.Min.Y), new Vector3(layout.Max.X, layout.NavTop, layout.Max.Y));
        return nav;
    }
}
