using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// "DockyardM1": a container port under cloud. The gate and the truck park in the south, a yard of container stacks
/// in two blocks with alleys between the rows and a wide aisle under a gantry crane down the middle, the quay apron with
/// two ship-to-shore cranes, and the sea with a moored freighter in the north. Lanes run along both fences.
/// </summary>
public static class MapDockyard
{
    private const string Concrete = Surfaces.Concrete, Corrugated = Surfaces.CorrugatedMetal, Asphalt = Surfaces.Asphalt;

    // Container stacks: (x, z, yaw, tiers, paint). Rows along X (yaw 90) in the two blocks, with gaps to slip through.
    private static readonly MapPiece[] Yard =
    [
        // West block, rows at z 8, 15, 22, 29.
        new ContainerStack(-30f, 8f, 90f, 2, 0), new ContainerStack(-23.8f, 8f, 90f, 1, 1), new ContainerStack(-16f, 8f, 90f, 2, 2),
        new ContainerStack(-31f, 15f, 90f, 3, 3), new ContainerStack(-24.5f, 15f, 90f, 1, 4), new ContainerStack(-14.5f, 15f, 90f, 2, 5),
        new ContainerStack(-29.5f, 22f, 90f, 2, 6), new ContainerStack(-20f, 22f, 90f, 1, 7), new ContainerStack(-13.8f, 22f, 90f, 1, 1),
        new ContainerStack(-31f, 29f, 90f, 1, 2), new ContainerStack(-24.8f, 29f, 90f, 2, 3), new ContainerStack(-15f, 29f, 90f, 3, 0),
        // East block.
        new ContainerStack(14.5f, 8f, 90f, 1, 3), new ContainerStack(20.7f, 8f, 90f, 2, 5), new ContainerStack(30f, 8f, 90f, 1, 0),
        new ContainerStack(15f, 15f, 90f, 2, 1), new ContainerStack(24f, 15f, 90f, 3, 6), new ContainerStack(30.2f, 15f, 90f, 1, 2),
        new ContainerStack(13.8f, 22f, 90f, 1, 4), new ContainerStack(20f, 22f, 90f, 1, 0), new ContainerStack(29.5f, 22f, 90f, 2, 7),
        new ContainerStack(16f, 29f, 90f, 3, 5), new ContainerStack(25f, 29f, 90f, 1, 3), new ContainerStack(31.2f, 29f, 90f, 2, 1),
        // The centre line under the gantry, along Z.
        new ContainerStack(0f, 19f, 0f, 1, 2), new ContainerStack(0f, 25.3f, 0f, 2, 5),
        // Boxes on the apron waiting for the ship.
        new ContainerStack(-5f, 38f, 90f, 1, 6), new ContainerStack(7f, 39.5f, 90f, 1, 3), new ContainerStack(-27f, 38.5f, 0f, 2, 4),
    ];

    private static readonly MapPiece[] Works =
    [
        new Crane(0f, 22f, 0f, CraneKind.Gantry),
        new Crane(-18f, 39f, 0f, CraneKind.Quay),
        new Crane(17f, 39f, 0f, CraneKind.Quay),
        new Ship(0f, 53.5f, 96f),
        new Bollards(-36f, 36f, 43.2f, 8f),
        // The gatehouse and the truck park.
        new House(-27f, -9f, 8f, 6f, 180f, 3.2f, Concrete, Doors: [1.5f]),
        new House(27f, -10f, 6f, 5f, 180f, 3f, Corrugated, Hollow: false),
        new Truck(20f, -3f, 0f, 2, Trailer: true),
        new Truck(12f, -10f, 90f, 0),
        new Truck(-12f, 34f, 0f, 5, Trailer: true),
        new Truck(26f, 36.5f, 90f, 1),
        new Lamp(-10f, 3f, 8f, LampKind.Post, 14f, 90f), new Lamp(10f, 3f, 8f, LampKind.Post, 14f, -90f),
        new Lamp(-10f, 33f, 8f, LampKind.Post, 14f, 90f), new Lamp(10f, 33f, 8f, LampKind.Post, 14f, -90f),
        new Lamp(-36.6f, 20f, 3.4f, LampKind.Wall, 10f, 90f), new Lamp(36.6f, 20f, 3.4f, LampKind.Wall, 10f, -90f),
    ];

    // Cover on the ground between the stacks: crates, drums, barriers and sandbags by the gate.
    private static readonly MapPiece[] Cover =
    [
        new Barrier(-4f, 1f, 0f), new Barrier(4f, 1.5f, 0f), new Barrier(-19f, -4f, 90f), new Sandbags(0f, 5f, 0f, 5),
        new CrateStack(-8f, -3f, 0f, 3), new CrateStack(8.5f, -1f, 15f, 4), new Barrels(-15f, 2f, 3), new Barrels(30f, 2f, 4),
        new CrateStack(-7f, 12f, 8f, 5), new CrateStack(6f, 11f, -10f, 3), new Barrels(7f, 17.5f, 3), new CrateStack(-7.5f, 27f, 0f, 4),
        new CrateStack(8f, 30.5f, 20f, 2), new Barrels(-4f, 31f, 2), new Barrier(3f, 34f, 0f),
        new CrateStack(-22f, 11.5f, 0f, 2), new Barrels(-27f, 18.5f, 3), new CrateStack(-19f, 25.5f, 30f, 3), new Barrels(-34f, 25f, 2),
        new CrateStack(22f, 11.5f, 0f, 3), new Barrels(27f, 18.5f, 2), new CrateStack(19f, 25.5f, -20f, 2), new CrateStack(34f, 25f, 0f, 2),
        new Barrier(-32f, 34f, 0f), new Barrier(32f, 34.5f, 0f), new CrateStack(-1f, 41f, 0f, 3), new Barrels(14f, 41f, 3),
    ];

    private static readonly MapPiece[] Ground =
    [
        new Floor(-90f, -70f, 90f, 44f, Concrete),
        new Floor(-37.5f, -15.5f, 37.5f, -4f, Asphalt, 0.02f, 0.02f),
        new Water(-240f, 44.3f, 240f, 320f, -1.4f),
        // The quay wall, its kerb, and the edge nobody steps over.
        new WallRun(-90f, 44.15f, 90f, 44.15f, 2.2f, Concrete, 0.5f, Base: -2.2f),
        new WallRun(-90f, 43.75f, 90f, 43.75f, 0.25f, Concrete, 0.3f),
        new Edge(-38f, 44f, 38f, 44f),
        // Fences of corrugated sheet round the landward sides.
        new WallRun(-38f, -16f, -38f, 44f, 3.2f, Corrugated, 0.2f),
        new WallRun(38f, -16f, 38f, 44f, 3.2f, Corrugated, 0.2f),
        new WallRun(-38f, -16f, 38f, -16f, 3.2f, Corrugated, 0.2f),
    ];

    public static readonly MapLayout Layout = new(Maps.Map4.Scene, MapLooks.Dockyard, new Vector2(-38.5f, -16.5f), new Vector2(38.5f, 44.5f), 3.5f,
        [.. Ground, .. Yard, .. Works, .. Cover]) { Effects = MapEffects.MovingSea };
}
