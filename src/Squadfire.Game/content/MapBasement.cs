using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// "BasementM4": low corridors beneath the city. The player comes down into a landing in the south; a corridor rings
/// the level, a pillared hall fills its middle, and four store rooms full of shelves open off the links between them.
/// Pipes run under the ceiling and a few dim caged lamps light the way. The grid is north up, 2 m a cell.
/// </summary>
public static class MapBasement
{
    public const float Height = 3.2f;

    public static readonly GridBlock Rooms = new(
    [
        "########################",
        "#L.........L.......B.L.#",
        "#....C.................#",
        "#..########..#######C..#",
        "#..#S.S.S.#..#.S.S.S#..#",
        "#..#......=..=......#..#",
        "#L.#S.S.S.#..#.S.S.S#.L#",
        "#..#..C...#..#......#..#",
        "#..###=####..####=###..#",
        "#..#......P....P...L#..#",
        "#..#.P....XX......P.#..#",
        "#......................#",
        "#...L....P....P........#",
        "#..#.P....XX......P.#..#",
        "#..#....L.....C.....#..#",
        "#..####=###..###=####..#",
        "#..#S.S.S.#..#.S.S.S#..#",
        "#B.#..C...=..=....C.#..#",
        "#..########..########.C#",
        "#...L..C.......L....B..#",
        "#......................#",
        "##########....##########",
        "########.C..B...########",
        "########....L...########",
        "########........########",
        "########################",
    ], 2f, -24f, 40f, Height, Surfaces.Brick);

    private static readonly MapPiece[] Shell =
    [
        new Floor(-26f, -14f, 26f, 42f, Surfaces.Concrete),
        new Ceiling(-26f, -14f, 26f, 42f, Height, Surfaces.Concrete),
        Rooms,
    ];

    // Pipes under the ceiling along the ring corridor and across the hall, in three paints.
    private static readonly MapPiece[] Pipes =
    [
        new Pipe(new Vector3(-21.4f, 2.75f, -3f), new Vector3(-21.4f, 2.75f, 37.8f), 0.16f, 4),
        new Pipe(new Vector3(-22.5f, 2.55f, -3f), new Vector3(-22.5f, 2.55f, 37.8f), 0.1f, 0),
        new Pipe(new Vector3(21.4f, 2.75f, -3f), new Vector3(21.4f, 2.75f, 37.8f), 0.16f, 4),
        new Pipe(new Vector3(22.5f, 2.5f, -3f), new Vector3(22.5f, 2.5f, 37.8f), 0.12f, 2),
        new Pipe(new Vector3(-22.6f, 2.8f, 37.3f), new Vector3(22.6f, 2.8f, 37.3f), 0.18f, 1),
        new Pipe(new Vector3(-22.6f, 2.5f, 38.4f), new Vector3(22.6f, 2.5f, 38.4f), 0.1f, 0),
        new Pipe(new Vector3(-22.6f, 2.8f, -3.6f), new Vector3(22.6f, 2.8f, -3.6f), 0.18f, 1),
        new Pipe(new Vector3(-22.6f, 2.55f, -0.4f), new Vector3(22.6f, 2.55f, -0.4f), 0.1f, 2),
        new Pipe(new Vector3(-15.5f, 2.85f, 17f), new Vector3(15.5f, 2.85f, 17f), 0.2f, 4),
        new Pipe(new Vector3(-1.4f, 2.7f, -10f), new Vector3(-1.4f, 2.7f, 37f), 0.14f, 5),
    ];

    public static readonly MapLayout Layout = new(Maps.Map2.Scene, MapLooks.Basement, new Vector2(-24f, -12f), new Vector2(24f, 40f), 3f,
        [.. Shell, .. Pipes]) { Effects = MapEffects.FlickeringLamps };
}
