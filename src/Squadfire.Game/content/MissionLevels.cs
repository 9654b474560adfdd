using System.Numerics;

namespace Squadfire.Game;

/// <summary>A place and a facing (degrees about Y) on a map.</summary>
public readonly record struct Spot(Vector3 Position, float Yaw)
{
    public Spot(float x, float z, float yaw) : this(new Vector3(x, 0f, z), yaw) { }
}

/// <summary>What an enemy can leave behind; one of its drops is revealed where it falls.</summary>
public enum DropKind { Coin, Ammo, Health, Gun, ComboAmmo, ComboHealth }

/// <summary>The enemy soldiers a level can field; the number is also the reinforcement type (1-based).</summary>
public enum EnemyKind { Rifleman = 1, Gunner = 2, Marksman = 3 }

/// <summary>
/// One enemy placed in a level: where, which kind, which reinforcement its death calls in, its drops, and a delay in
/// seconds before it shows (0: there from the start).
/// </summary>
public sealed record EnemyPlan(Spot At, EnemyKind Kind, int EnemyNumberToBeOn, IReadOnlyList<DropKind> Drops, float Delay = 0f);

/// <summary>
/// The readable record of a level template: kills required, the enemies' rate of fire in shots a second, the ally's health (10 fills its bar),
/// the clock in whole seconds, the spawn points, the reinforcement points, the placed enemies and an optional
/// weapon crate that opens the gun offer.
/// </summary>
public sealed record LevelData(
    string Map, int Index, int TotalEnemies, float AIFireRate, float HelperHealth, int ClockSeconds,
    Spot PlayerSpawn, Spot HelperSpawn, IReadOnlyList<Vector3> EnemyPoints, IReadOnlyList<EnemyPlan> Enemies, Vector3? GunCrate = null)
{
    /// <summary>Most kills the level can give: every placed enemy and one reinforcement per point.</summary>
    public int MostKills => Enemies.Count + EnemyPoints.Count;
}

/// <summary>
/// The levels of the four maps. Each map has hand-made levels; the rest of its 25 are the hand-made layouts again
/// with more enemies to kill, quicker enemy fire and more time on the clock.
/// </summary>
public static class MissionLevels
{
    private static Vector3 P(float x, float z) => new(x, 0f, z);

    private static EnemyPlan E(float x, float z, float yaw, EnemyKind kind, int next, float delay, params DropKind[] drops) =>
        new(new Spot(x, z, yaw), kind, next, drops, delay);

    private const EnemyKind R = EnemyKind.Rifleman, G = EnemyKind.Gunner, M = EnemyKind.Marksman;
    private static readonly DropKind[] CoinAmmo = [DropKind.Coin, DropKind.Ammo];
    private static readonly DropKind[] FourDrops = [DropKind.Coin, DropKind.Ammo, DropKind.Health, DropKind.Gun];
    private static readonly DropKind[] Supplies = [DropKind.Ammo, DropKind.Health, DropKind.Coin];

    private static readonly Vector3[] HeadquarterPoints = [P(-8, 30), P(8, 30), P(0, 31), P(-18, 28), P(18, 28), P(-19, 21), P(19, 21)];
    private static readonly Vector3[] BasementPoints = [P(-6, 24.5f), P(6, 24.5f), P(0, 24.5f), P(-6.5f, 21.5f), P(6.5f, 20.5f)];
    private static readonly Vector3[] GunStrikePoints = [P(-10, 25), P(0, 25), P(10, 25), P(-17, 22), P(17, 22), P(-5, 25), P(5, 25)];
    private static readonly Vector3[] DockyardPoints = [P(-18, 25), P(-8, 25), P(8, 25), P(18, 25), P(0, 24.5f), P(-18, 18), P(18, 18)];

    private static readonly LevelData[] Headquarter =
    [
        new(Maps.Map1.Scene, 0, 3, 3f, 10f, 180, new Spot(0, -4, 0), new Spot(2.2f, -1.5f, 0), HeadquarterPoints.Take(2).ToArray(),
            [E(-6, 19, 180, R, 1, 0, CoinAmmo), E(4, 20, 190, R, 1, 0, CoinAmmo), E(12, 17, 210, R, 1, 0, FourDrops)]),
        new(Maps.Map1.Scene, 1, 5, 3.5f, 10f, 200, new Spot(-4, -5, 10), new Spot(-1.4f, -2.9f, 10), HeadquarterPoints.Take(4).ToArray(),
            [E(-13, 16, 160, R, 1, 0, CoinAmmo), E(-2, 18.5f, 180, G, 1, 0, Supplies), E(8, 18.5f, 200, R, 2, 0, FourDrops),
             E(15, 19, 220, R, 1, 6, CoinAmmo)], GunCrate: P(-14, 2)),
        new(Maps.Map1.Scene, 2, 8, 4f, 12f, 240, new Spot(0, -5, 0), new Spot(2.2f, -2.5f, 0), HeadquarterPoints,
            [E(-15, 20, 160, G, 1, 0, FourDrops), E(-6, 19, 180, R, 2, 0, CoinAmmo), E(2, 18.5f, 180, M, 1, 0, Supplies),
             E(9, 18.5f, 200, R, 1, 0, CoinAmmo), E(14, 16, 220, G, 3, 8, FourDrops)]),
    ];

    private static readonly LevelData[] Basement =
    [
        new(Maps.Map2.Scene, 0, 3, 3f, 10f, 150, new Spot(0, -4, 0), new Spot(2.2f, -1.5f, 0), BasementPoints.Take(2).ToArray(),
            [E(-2, 17, 180, R, 1, 0, CoinAmmo), E(5, 15, 200, R, 1, 0, CoinAmmo), E(-5.5f, 12.5f, 160, R, 1, 0, FourDrops)]),
        new(Maps.Map2.Scene, 1, 5, 3.5f, 10f, 170, new Spot(-3, -5, 5), new Spot(-0.6f, -2.7f, 5), BasementPoints.Take(3).ToArray(),
            [E(-2, 19, 180, G, 1, 0, Supplies), E(2.5f, 17, 180, R, 1, 0, CoinAmmo), E(-6, 16, 160, R, 2, 0, FourDrops),
             E(6, 12, 200, R, 1, 5, CoinAmmo)], GunCrate: P(6.5f, -3)),
        new(Maps.Map2.Scene, 2, 8, 4f, 12f, 210, new Spot(0, -5, 0), new Spot(2.2f, -2.5f, 0), BasementPoints,
            [E(-5, 20, 170, G, 1, 0, FourDrops), E(0, 21, 180, M, 1, 0, Supplies), E(5.5f, 19.5f, 190, R, 2, 0, CoinAmmo),
             E(-2, 14, 180, R, 1, 0, CoinAmmo), E(5, 10, 200, R, 3, 7, FourDrops)]),
    ];

    private static readonly LevelData[] GunStrike =
    [
        new(Maps.Map3.Scene, 0, 3, 3f, 10f, 180, new Spot(0, -4, 0), new Spot(2.2f, -1.5f, 0), GunStrikePoints.Take(2).ToArray(),
            [E(-5, 17, 180, R, 1, 0, CoinAmmo), E(5, 18, 190, R, 1, 0, CoinAmmo), E(-16, 16, 150, R, 1, 0, FourDrops)]),
        new(Maps.Map3.Scene, 1, 5, 3.5f, 10f, 200, new Spot(3, -5, -5), new Spot(5, -2.3f, -5), GunStrikePoints.Take(4).ToArray(),
            [E(-5, 17, 180, G, 1, 0, Supplies), E(5, 18, 180, R, 2, 0, CoinAmmo), E(16, 15, 210, R, 1, 0, FourDrops),
             E(-14, 12, 160, R, 1, 6, CoinAmmo)], GunCrate: P(-15, 0)),
        new(Maps.Map3.Scene, 2, 8, 4f, 12f, 240, new Spot(0, -5, 0), new Spot(2.2f, -2.5f, 0), GunStrikePoints,
            [E(-16, 16, 150, G, 1, 0, FourDrops), E(-5, 17, 180, R, 2, 0, CoinAmmo), E(5, 18, 180, M, 1, 0, Supplies),
             E(16, 15, 210, R, 1, 0, CoinAmmo), E(0, 12, 180, G, 3, 8, FourDrops)]),
    ];

    private static readonly LevelData[] Dockyard =
    [
        new(Maps.Map4.Scene, 0, 3, 3f, 10f, 180, new Spot(0, -4, 0), new Spot(2.2f, -1.5f, 0), DockyardPoints.Take(2).ToArray(),
            [E(-8, 11, 170, R, 1, 0, CoinAmmo), E(5, 10.5f, 190, R, 1, 0, CoinAmmo), E(13, 11.5f, 200, R, 1, 0, FourDrops)]),
        new(Maps.Map4.Scene, 1, 5, 3.5f, 10f, 200, new Spot(-3, -5, 5), new Spot(-0.6f, -2.7f, 5), DockyardPoints.Take(4).ToArray(),
            [E(-8, 16.5f, 180, G, 1, 0, Supplies), E(0.5f, 11, 180, R, 2, 0, CoinAmmo), E(17, 16, 210, R, 1, 0, FourDrops),
             E(-17, 12, 160, R, 1, 6, CoinAmmo)], GunCrate: P(15, 0)),
        new(Maps.Map4.Scene, 2, 8, 4f, 12f, 240, new Spot(0, -5, 0), new Spot(2.2f, -2.5f, 0), DockyardPoints,
            [E(-12, 11, 170, G, 1, 0, FourDrops), E(-4, 17.5f, 180, R, 2, 0, CoinAmmo), E(8, 17.5f, 180, M, 1, 0, Supplies),
             E(12.5f, 11.5f, 190, R, 1, 0, CoinAmmo), E(0, 10, 180, G, 3, 8, FourDrops)]),
    ];

    /// <summary>The hand-made levels of a map's scene, in order (empty for a scene that is not a map).</summary>
    public static IReadOnlyList<LevelData> HandMade(string scene) => scene switch
    {
        "HeadquarterM5" => Headquarter,
        "BasementM4" => Basement,
        "GunStrikeM2" => GunStrike,
        "DockyardM1" => Dockyard,
        _ => [],
    };

    private static IReadOnlyList<Vector3> PointsOf(string scene) => scene switch
    {
        "HeadquarterM5" => HeadquarterPoints,
        "BasementM4" => BasementPoints,
        "GunStrikeM2" => GunStrikePoints,
        _ => DockyardPoints,
    };

    /// <summary>All 25 levels of a map's scene: the hand-made ones, then their layouts again, harder each round.</summary>
    public static IReadOnlyList<LevelData> For(string scene)
    {
        var hand = HandMade(scene);
        if (hand.Count == 0) return [];
        var all = new List<LevelData>(Maps.LevelCount);
        for (int i = 0; i < Maps.LevelCount; i++)
        {
            if (i < hand.Count) { all.Add(hand[i]); continue; }
            // Later rounds reinforce from every point of the map, so the larger targets can be met.
            var b = hand[i % hand.Count] with { EnemyPoints = PointsOf(scene) };
            int round = i / hand.Count;
            all.Add(b with
            {
                Index = i,
                TotalEnemies = Math.Min(b.MostKills, hand[i % hand.Count].TotalEnemies + round),
                AIFireRate = MathF.Min(7f, b.AIFireRate + 0.35f * round),
                ClockSeconds = b.ClockSeconds + 20 * round,
            });
        }
        return all;
    }
}
