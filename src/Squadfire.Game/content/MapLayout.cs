using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// One piece of a map, placed in metres on the map's ground (X right, Z forward, yaw in degrees about Y). The map
/// builder turns each kind into meshes and colliders; pieces of one kind share meshes and materials, so repeats draw
/// together.
/// </summary>
public abstract record MapPiece;

/// <summary>A slab whose top is at <paramref name="Top"/> over the rectangle (X1, Z1) to (X2, Z2).</summary>
public sealed record Floor(float X1, float Z1, float X2, float Z2, string Surface, float Top = 0f, float Thickness = 0.5f) : MapPiece;

/// <summary>A ceiling slab whose underside is at <paramref name="Height"/>.</summary>
public sealed record Ceiling(float X1, float Z1, float X2, float Z2, float Height, string Surface) : MapPiece;

/// <summary>Open water with its surface at <paramref name="Level"/>; it has no floor, so nobody walks on it.</summary>
public sealed record Water(float X1, float Z1, float X2, float Z2, float Level) : MapPiece;

/// <summary>
/// A straight wall from (X1, Z1) to (X2, Z2), <paramref name="Height"/> tall from <paramref name="Base"/>, with doorways
/// whose centres lie <paramref name="Doors"/> metres along it from its start.
/// </summary>
public sealed record WallRun(float X1, float Z1, float X2, float Z2, float Height, string Surface, float Thickness = 0.4f,
    float[]? Doors = null, float DoorWidth = 1.6f, float DoorHeight = 2.3f, float Base = 0f) : MapPiece;

/// <summary>Shipping containers stacked <paramref name="Tiers"/> high; <paramref name="Paint"/> picks the bottom one's colour.</summary>
public sealed record ContainerStack(float X, float Z, float Yaw, int Tiers, int Paint) : MapPiece;

/// <summary>A stack of wooden crates, 1 to 6.</summary>
public sealed record CrateStack(float X, float Z, float Yaw, int Count) : MapPiece;

/// <summary>A square pillar from the floor to <paramref name="Height"/>.</summary>
public sealed record Pillar(float X, float Z, float Height, float Size, string Surface) : MapPiece;

/// <summary>A flight of steps of at most 0.25 m by 0.4 m whose foot is at (X, Z), climbing <paramref name="Rise"/> metres towards its yaw.</summary>
public sealed record Stair(float X, float Z, float Yaw, float Rise, float Width, string Surface) : MapPiece;

/// <summary>The cranes of a harbour.</summary>
public enum CraneKind
{
    /// <summary>A portal frame on four legs straddling a row of containers, with its spreader hanging.</summary>
    Gantry,
    /// <summary>A ship-to-shore crane on the quay edge, its boom reaching out over the water along its yaw.</summary>
    Quay,
}

public sealed record Crane(float X, float Z, float Yaw, CraneKind Kind) : MapPiece;

/// <summary>
/// A house: four walls, a flat roof with a parapet, doorways in the front wall (local -Z) at <paramref name="Doors"/>
/// metres from its middle (one in the middle when null), windows on every side. A hollow house can be walked into; a
/// solid one is one block with a shut door. Width runs along local X, depth along local Z.
/// </summary>
public sealed record House(float X, float Z, float Width, float Depth, float Yaw, float Height, string Surface,
    float[]? Doors = null, bool Hollow = true, int Storeys = 1, bool BackDoor = false, bool Parapet = true) : MapPiece;

/// <summary>An invisible wall at a map's edge (the quay, a gate) that keeps everyone in.</summary>
public sealed record Edge(float X1, float Z1, float X2, float Z2, float Height = 3f) : MapPiece;

/// <summary>
/// A block of rooms drawn as a grid of characters, the first row farthest (largest Z), each cell
/// <paramref name="Cell"/> metres square, the top-left cell's corner at (X0, Z0). '#' is wall, '=' a doorway through a
/// wall, '.' floor, 'P' a pillar, 'S' a shelf, 'C' crates, 'B' barrels, 'X' a low wall to fight from, 'L' floor under a
/// ceiling lamp. Runs of wall cells are built as one wall each.
/// </summary>
public sealed record GridBlock(IReadOnlyList<string> Rows, float Cell, float X0, float Z0, float Height, string WallSurface) : MapPiece;

/// <summary>A concrete road barrier.</summary>
public sealed record Barrier(float X, float Z, float Yaw) : MapPiece;

/// <summary>A sandbag wall of <paramref name="Count"/> bags along its yaw, two layers high.</summary>
public sealed record Sandbags(float X, float Z, float Yaw, int Count) : MapPiece;

/// <summary>A group of oil drums.</summary>
public sealed record Barrels(float X, float Z, int Count) : MapPiece;

/// <summary>Where a lamp hangs or stands.</summary>
public enum LampKind
{
    /// <summary>A tall street lamp on a post.</summary>
    Post,
    /// <summary>A dim caged bulb under a ceiling.</summary>
    Ceiling,
    /// <summary>A flood light on a wall.</summary>
    Wall,
}

/// <summary>A lamp with a point light of <paramref name="Range"/> metres.</summary>
public sealed record Lamp(float X, float Z, float Height, LampKind Kind, float Range = 8f, float Yaw = 0f) : MapPiece;

/// <summary>A pipe run between two points in the air (under a ceiling or along a wall).</summary>
public sealed record Pipe(Vector3 From, Vector3 To, float Radius, int Paint) : MapPiece;

/// <summary>Mooring bollards along a quay, from (X1, Z) to (X2, Z) every <paramref name="Step"/> metres.</summary>
public sealed record Bollards(float X1, float X2, float Z, float Step) : MapPiece;

/// <summary>A lorry or a container trailer.</summary>
public sealed record Truck(float X, float Z, float Yaw, int Paint, bool Trailer = false) : MapPiece;

/// <summary>A watch tower on four legs with a platform and a roof.</summary>
public sealed record Tower(float X, float Z, float Height) : MapPiece;

/// <summary>A palm tree.</summary>
public sealed record Palm(float X, float Z, float Height) : MapPiece;

/// <summary>A market stall: four posts and a cloth awning over a counter.</summary>
public sealed record Stall(float X, float Z, float Yaw, int Paint) : MapPiece;

/// <summary>A round stone well with a low ring wall.</summary>
public sealed record Well(float X, float Z) : MapPiece;

/// <summary>A tall steel shelf of boxes, 2.4 m long.</summary>
public sealed record Shelf(float X, float Z, float Yaw) : MapPiece;

/// <summary>An office desk with a chair, or a filing cabinet.</summary>
public sealed record Desk(float X, float Z, float Yaw, bool Cabinet = false) : MapPiece;

/// <summary>A moored ship along the quay: hull, deck house and a row of containers on deck.</summary>
public sealed record Ship(float X, float Z, float Length) : MapPiece;

/// <summary>A water tank on legs (desert roofs and yards).</summary>
public sealed record WaterTank(float X, float Z, float Height) : MapPiece;

/// <summary>A flag on a pole.</summary>
public sealed record FlagPole(float X, float Z, float Height) : MapPiece;

/// <summary>A radio mast with its guy-free lattice, on the ground or a roof (<paramref name="Base"/>).</summary>
public sealed record Mast(float X, float Z, float Height, float Base = 0f) : MapPiece;

/// <summary>A helicopter landing pad: a painted disc with its letter.</summary>
public sealed record Helipad(float X, float Z) : MapPiece;

/// <summary>An LED sign running a chevron, centred at (X, Y, Z) and facing along its yaw's back (a sign at yaw 0 faces -Z).</summary>
public sealed record LedSign(float X, float Y, float Z, float Yaw) : MapPiece;

/// <summary>The small moving effects a map's scene carries.</summary>
[Flags]
public enum MapEffects
{
    None = 0,
    /// <summary>Lamps whose fittings follow their light, some of them flickering.</summary>
    FlickeringLamps = 1,
    /// <summary>The sea drifting towards the quay.</summary>
    MovingSea = 2,
}

/// <summary>
/// A map's layout: its name, its look, the ground the navigation surface covers (the playable rectangle and the
/// height it reaches), and its pieces in the order they are built.
/// </summary>
public sealed record MapLayout(string Scene, MapLook Look, Vector2 Min, Vector2 Max, float NavTop, IReadOnlyList<MapPiece> Pieces)
{
    public MapEffects Effects { get; init; }

    /// <summary>Centre of the playable rectangle.</summary>
    public Vector2 Centre => (Min + Max) / 2f;
}

/// <summary>The layouts of the four maps.</summary>
public static class MapLayouts
{
    /// <summary>The layout of a map's scene ("DockyardM1", ...), or null for a scene that is no map.</summary>
    public static MapLayout? For(string scene) => scene switch
    {
        "HeadquarterM5" => MapHeadquarter.Layout,
        "BasementM4" => MapBasement.Layout,
        "GunStrikeM2" => MapGunStrike.Layout,
        "DockyardM1" => MapDockyard.Layout,
        _ => null,
    };
}
