using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// "GunStrikeM2": a walled compound under the noon sun. Low flat-roofed houses stand in a west and an east quarter with
/// alleys between them, a market square with a well, stalls and palms in the middle, a two-storey house at the head of
/// the square, towers in the corners of the wall and the gate in the south, where the player comes in.
/// </summary>
public static class MapGunStrike
{
    private const string Plaster = Surfaces.Plaster, Sand = Surfaces.Sand, Concrete = Surfaces.Concrete;

    private static readonly MapPiece[] Walls =
    [
        new Floor(-110f, -90f, 110f, 130f, Sand),
        new Floor(-10f, 8f, 10f, 30f, Concrete, 0.03f, 0.03f),
        new WallRun(-34f, -14f, 34f, -14f, 3.6f, Plaster, 0.8f, Doors: [34f], DoorWidth: 4.2f, DoorHeight: 3.2f),
        new WallRun(-34f, 50f, 34f, 50f, 3.6f, Plaster, 0.8f),
        new WallRun(-34f, -14.4f, -34f, 50.4f, 3.6f, Plaster, 0.8f),
        new WallRun(34f, -14.4f, 34f, 50.4f, 3.6f, Plaster, 0.8f),
        new Edge(-2.2f, -14.6f, 2.2f, -14.6f, 3.2f),
        new House(-31.6f, -11.6f, 4f, 4f, 0f, 6f, Plaster, Hollow: false),
        new House(31.6f, -11.6f, 4f, 4f, 0f, 6f, Plaster, Hollow: false),
        new House(-31.6f, 47.6f, 4f, 4f, 0f, 6f, Plaster, Hollow: false),
        new House(31.6f, 47.6f, 4f, 4f, 0f, 6f, Plaster, Hollow: false),
    ];

    // The two quarters: houses with their doors on the alleys (yaw 0 faces the door south, -90 east, 90 west, 180 north).
    private static readonly MapPiece[] Houses =
    [
        new House(-26f, -6f, 8f, 6f, -90f, 3.2f, Plaster),
        new House(-17f, -7f, 6f, 6f, 0f, 3f, Plaster, Hollow: false),
        new House(-28f, 6f, 10f, 7f, 0f, 3.4f, Plaster),
        new House(-17f, 5f, 6f, 7f, -90f, 3f, Plaster, BackDoor: true),
        new House(-27f, 18f, 8f, 8f, -90f, 3.2f, Plaster),
        new House(-16f, 19f, 6f, 7f, 0f, 3f, Plaster, Hollow: false),
        new House(-27f, 30f, 10f, 7f, 0f, 3.4f, Plaster, BackDoor: true),
        new House(-16f, 31f, 6f, 6f, -90f, 3f, Plaster),
        new House(-26f, 42f, 12f, 8f, 0f, 3.2f, Plaster, Doors: [-3f, 3f]),
        new House(-14f, 43f, 6f, 6f, 0f, 3f, Plaster, Hollow: false),
        new House(25f, -6f, 8f, 6f, 90f, 3.2f, Plaster),
        new House(16f, -7f, 6f, 6f, 0f, 3f, Plaster, Hollow: false),
        new House(27f, 6f, 10f, 7f, 0f, 3.4f, Plaster),
        new House(16f, 5f, 6f, 7f, 90f, 3f, Plaster, BackDoor: true),
        new House(26f, 18f, 8f, 8f, 90f, 3.2f, Plaster),
        new House(16f, 19f, 6f, 7f, 0f, 3f, Plaster, Hollow: false),
        new House(27f, 30f, 10f, 7f, 0f, 3.4f, Plaster),
        new House(16f, 31f, 6f, 6f, 90f, 3f, Plaster),
        new House(25f, 42f, 12f, 8f, 0f, 3.2f, Plaster, Doors: [-3f, 3f]),
        new House(13f, 43f, 6f, 6f, 0f, 3f, Plaster, Hollow: false),
        // The headman's house at the head of the square.
        new House(0f, 42f, 14f, 8f, 0f, 6.2f, Plaster, Doors: [-3f, 3f], Storeys: 2),
    ];

    private static readonly MapPiece[] Square =
    [
        new Well(0f, 19f),
        new Stall(-6f, 11f, 0f, 0), new Stall(6f, 11f, 0f, 1), new Stall(-6f, 27f, 180f, 2), new Stall(6f, 27f, 180f, 3),
        new Palm(-9f, 21f, 7f), new Palm(8.5f, 15f, 6.5f), new Palm(-8f, 33.5f, 6f), new Palm(9f, 35f, 7.5f),
        new Palm(-44f, 10f, 8f), new Palm(46f, 30f, 9f), new Palm(-48f, 42f, 7.5f), new Palm(40f, -24f, 8f), new Palm(-20f, 62f, 9f),
        new WaterTank(21f, -12f, 4f), new WaterTank(-9f, 47.5f, 4.5f),
        // Signs over the headman's doors and the east quarter's shop.
        new LedSign(-3f, 2.85f, 37.9f, 0f), new LedSign(3f, 2.85f, 37.9f, 0f), new LedSign(27f, 2.85f, 2.4f, 0f),
    ];

    // Low mud walls, sandbags and goods to fight from.
    private static readonly MapPiece[] Cover =
    [
        new WallRun(-10f, 1f, -4f, 1f, 1.1f, Plaster, 0.5f), new WallRun(4f, 2.5f, 10f, 2.5f, 1.1f, Plaster, 0.5f),
        new Sandbags(0f, -3f, 0f, 6), new CrateStack(-8f, -7f, 0f, 4), new Barrels(9f, -2f, 3), new Truck(6f, -9f, 90f, 3),
        new CrateStack(-3f, 14f, 12f, 2), new Barrels(3f, 23.5f, 2), new Sandbags(-2f, 31f, 0f, 5), new CrateStack(4f, 33f, 0f, 3),
        new WallRun(-21.5f, 11.5f, -21.5f, 14.5f, 1.1f, Plaster, 0.5f), new WallRun(21.5f, 11f, 21.5f, 14f, 1.1f, Plaster, 0.5f),
        new CrateStack(-21f, 25f, 0f, 3), new Barrels(21f, 24.5f, 3), new CrateStack(-30f, 36f, 20f, 2), new CrateStack(30f, 36f, -20f, 2),
        new Barrels(-31.5f, 12f, 2), new CrateStack(31f, 12f, 0f, 3), new Sandbags(-12f, 37f, 90f, 4), new Sandbags(11f, 37f, 90f, 4),
        new WallRun(-20f, -12.5f, -20f, -10.5f, 1.1f, Plaster, 0.5f), new Barrels(-11f, 24f, 2), new Barrels(11.5f, 25f, 2),
    ];

    public static readonly MapLayout Layout = new(Maps.Map3.Scene, MapLooks.GunStrike, new Vector2(-34.5f, -14.5f), new Vector2(34.5f, 50.5f), 3.5f,
        [.. Walls, .. Houses, .. Square, .. Cover]);
}
