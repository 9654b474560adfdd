using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// "HeadquarterM5": the enemy's command post at dusk. A walled courtyard with a flag, a helipad, lorries and sandbag
/// posts; the two-storey headquarters block with its offices and radio mast across the north, the long barracks down
/// the west side, an annex on the east whose roof is reached by an outside stair, a garage by the south gate where the
/// player comes in, and the city's blocks beyond the wall.
/// </summary>
public static class MapHeadquarter
{
    private const string Concrete = Surfaces.Concrete, Plaster = Surfaces.Plaster, Corrugated = Surfaces.CorrugatedMetal, Asphalt = Surfaces.Asphalt;

    /// <summary>Height of the annex roof's walking surface.</summary>
    public const float AnnexRoof = 3.76f;

    /// <summary>Length of the stair up to it: 16 steps of 0.4 m.</summary>
    private const float StairRun = 16 * 0.4f;

    private static readonly MapPiece[] Ground =
    [
        new Floor(-110f, -90f, 110f, 130f, Asphalt),
        new Floor(-20f, 8f, 18f, 34f, Concrete, 0.03f, 0.03f),
        new WallRun(-36f, -14f, 36f, -14f, 3.4f, Concrete, 0.6f, Doors: [36f], DoorWidth: 6f, DoorHeight: 3.4f),
        new WallRun(-36f, 54f, 36f, 54f, 3.4f, Concrete, 0.6f),
        new WallRun(-36f, -14.3f, -36f, 54.3f, 3.4f, Concrete, 0.6f),
        new WallRun(36f, -14.3f, 36f, 54.3f, 3.4f, Concrete, 0.6f),
        new Edge(-3f, -14.4f, 3f, -14.4f, 3.4f),
        new Barrier(-1.2f, -15.5f, 0f), new Barrier(1.2f, -15.5f, 0f),
    ];

    private static readonly MapPiece[] Buildings =
    [
        // The headquarters: offices either side of a middle hall on the ground floor.
        new House(0f, 45f, 32f, 12f, 0f, 7.2f, Concrete, Doors: [-9f, 0f, 9f], Storeys: 2),
        new WallRun(-5.5f, 39.2f, -5.5f, 50.8f, 3.4f, Plaster, 0.2f, Doors: [5.8f]),
        new WallRun(5.5f, 39.2f, 5.5f, 50.8f, 3.4f, Plaster, 0.2f, Doors: [5.8f]),
        new Desk(-12f, 43.5f, 0f), new Desk(-9f, 47.5f, 180f), new Desk(-14.6f, 49.6f, 90f, Cabinet: true), new Desk(-13.9f, 49.6f, 90f, Cabinet: true),
        new Desk(12f, 43.5f, 0f), new Desk(9f, 47.5f, 180f), new Desk(14.6f, 49.6f, -90f, Cabinet: true),
        new Desk(0f, 48f, 180f), new Desk(-3f, 50.3f, 0f, Cabinet: true), new Desk(3f, 50.3f, 0f, Cabinet: true),
        new Mast(10f, 47f, 9f, 7.36f),
        new Lamp(-4.5f, 38.7f, 3.2f, LampKind.Wall, 12f, 180f), new Lamp(4.5f, 38.7f, 3.2f, LampKind.Wall, 12f, 180f),
        // The barracks down the west side, doors on the courtyard.
        new House(-29f, 22f, 26f, 8f, -90f, 3.4f, Concrete, Doors: [-7f, 7f]),
        new Shelf(-31.6f, 12f, 90f), new Shelf(-31.6f, 17f, 90f), new Shelf(-31.6f, 27f, 90f), new Shelf(-31.6f, 32f, 90f),
        new CrateStack(-27f, 22f, 0f, 3),
        // The annex: its roof, walled round and reached by the stair, looks over the courtyard.
        new House(28f, 16f, 18f, 10f, 90f, AnnexRoof - 0.16f, Concrete, Doors: [-4f, 4f], Parapet: false),
        new Stair(23f - StairRun, 23f, 90f, AnnexRoof, 1.6f, Concrete),
        new WallRun(23.15f, 24.85f, 32.85f, 24.85f, 0.9f, Concrete, 0.3f, Base: AnnexRoof),
        new WallRun(23.15f, 7.15f, 32.85f, 7.15f, 0.9f, Concrete, 0.3f, Base: AnnexRoof),
        new WallRun(32.85f, 7.15f, 32.85f, 24.85f, 0.9f, Concrete, 0.3f, Base: AnnexRoof),
        new WallRun(23.15f, 7.15f, 23.15f, 22.1f, 0.9f, Concrete, 0.3f, Base: AnnexRoof),
        new WallRun(23.15f, 23.9f, 23.15f, 24.85f, 0.9f, Concrete, 0.3f, Base: AnnexRoof),
        new Desk(30f, 12f, -90f), new Desk(30f, 19f, -90f), new Desk(32.5f, 16f, -90f, Cabinet: true),
        // The garage and the gatehouse by the gate, towers in the south corners.
        new House(24f, -4f, 12f, 8f, 180f, 4.4f, Corrugated, Doors: [0f]),
        new Truck(24f, -3f, 90f, 2),
        new House(-8f, -10f, 4f, 4f, 0f, 3f, Concrete, Hollow: false),
        new Tower(-31f, -9.5f, 7f), new Tower(31.5f, -11f, 7f),
        // The city beyond the wall.
        new House(-56f, 30f, 20f, 14f, 0f, 14f, Concrete, Hollow: false, Storeys: 4),
        new House(-54f, -10f, 16f, 16f, 0f, 9f, Plaster, Hollow: false, Storeys: 3),
        new House(55f, 12f, 16f, 18f, 0f, 11f, Concrete, Hollow: false, Storeys: 3),
        new House(52f, 44f, 18f, 12f, 0f, 16f, Plaster, Hollow: false, Storeys: 5),
        new House(-10f, 76f, 36f, 12f, 0f, 12f, Concrete, Hollow: false, Storeys: 4),
        new House(30f, 74f, 16f, 12f, 0f, 18f, Concrete, Hollow: false, Storeys: 6),
    ];

    private static readonly MapPiece[] Courtyard =
    [
        new FlagPole(0f, 30f, 12f),
        new Helipad(-11f, 27f),
        new Truck(12f, 24f, 20f, 2), new Truck(-9f, 8f, 90f, 2), new Truck(14f, 5f, 0f, 4, Trailer: true),
        new Sandbags(-3f, 16f, 0f, 6), new Sandbags(5.5f, 14.5f, 90f, 4), new Sandbags(-1f, 35f, 0f, 5), new Sandbags(-19.5f, 24f, 90f, 5),
        new Barrier(-4f, 6f, 0f), new Barrier(5f, 7f, 0f), new Barrier(-2.6f, -7f, 0f), new Barrier(2.6f, -6.6f, 0f), new Barrier(0f, 36.8f, 0f), new Barrier(17f, 30f, 90f), new Barrier(-16f, 36f, 20f),
        new CrateStack(8f, 13f, 0f, 3), new CrateStack(-15f, 15f, 0f, 4), new CrateStack(16f, 34f, 10f, 3), new CrateStack(-6f, -4f, 0f, 2),
        new Barrels(-18f, 4f, 3), new Barrels(19f, 35f, 2), new Barrels(8f, -8f, 3), new Barrels(-28f, 40f, 3),
        new CrateStack(30f, 38f, 0f, 4), new CrateStack(-31f, 3f, 0f, 3),
        new Lamp(-20f, 36.5f, 7f, LampKind.Post, 16f, 90f), new Lamp(20f, 36.5f, 7f, LampKind.Post, 16f, -90f),
        new Lamp(-20f, 4f, 7f, LampKind.Post, 16f, 90f), new Lamp(19f, 6f, 7f, LampKind.Post, 16f, -90f),
    ];

    public static readonly MapLayout Layout = new(Maps.Map1.Scene, MapLooks.Headquarter, new Vector2(-36.5f, -14.5f), new Vector2(36.5f, 54.5f), 6f,
        [.. Ground, .. Buildings, .. Courtyard]);
}
