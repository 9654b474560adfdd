using System.Numerics;

namespace Squadfire.Game;

/// <summary>A place and a facing (degrees about Y) on a map.</summary>
public readonly record struct Spot(Vector3 Position, float Yaw)
{
    public Spot(float x, float z, float yaw) : this(new Vector3(x, 0f, z), yaw) { }

    /// <summary>A spot on a floor above the ground (a roof, a landing).</summary>
    public Spot(float x, float y, float z, float yaw) : this(new Vector3(x, y, z), yaw) { }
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
/// One soldier of the NPC brain placed in a level: its role, where it stands (and faces), its patrol route (none: it
/// stands watch), the seconds before a delayed one is sent in, and for enemies the reinforcement its death calls in
/// and its drops.
/// </summary>
public sealed record NpcPlan(NpcRole Role, Spot At, IReadOnlyList<Vector3>? Route = null, float Delay = 0f)
{
    public int EnemyNumberToBeOn { get; init; } = 1;
    public IReadOnlyList<DropKind> Drops { get; init; } = [DropKind.Coin, DropKind.Ammo];

    /// <summary>True for the enemies (guards and hunters): they count towards the level's kills.</summary>
    public bool Counts => Role != NpcRole.Follower;
}

/// <summary>An item lying in a level from the start (ammunition where the guns alone would not last).</summary>
public sealed record PickupPlan(Vector3 At, DropKind Kind);

/// <summary>Where the player and the ally start a level.</summary>
public readonly record struct Start(Spot Player, Spot Ally);

/// <summary>
/// The readable record of a level template: kills required, the enemies' rate of fire in shots a second, the ally's
/// health (0 to 10, the health bar's scale), the clock in whole seconds, the spawn points, the reinforcement points,
/// the placed enemies, the NPC brain's soldiers, items lying about, and an optional weapon crate that opens the gun
/// offer.
/// </summary>
public sealed record LevelData(
    string Map, int Index, int TotalEnemies, float AIFireRate, float HelperHealth, int ClockSeconds,
    Spot PlayerSpawn, Spot HelperSpawn, IReadOnlyList<Vector3> EnemyPoints, IReadOnlyList<EnemyPlan> Enemies, Vector3? GunCrate = null)
{
    public IReadOnlyList<NpcPlan> Npcs { get; init; } = [];
    public IReadOnlyList<PickupPlan> Pickups { get; init; } = [];

    /// <summary>Rounds the level hands the player's gun (the tutorial's 60); null when the player brings their own guns.</summary>
    public int? RoundsGiven { get; init; }

    /// <summary>Enemies of the NPC brain that count towards the kills.</summary>
    public int NpcEnemies => Npcs.Count(n => n.Counts);

    /// <summary>Most kills the level can give: every placed enemy and one reinforcement per point.</summary>
    public int MostKills => Enemies.Count + NpcEnemies + EnemyPoints.Count;
}

/// <summary>The 25 levels of each map, in the map's own file (content/Levels*.cs).</summary>
public static class MissionLevels
{
    /// <summary>All 25 levels of a map's scene, index by index (empty for a scene that is not a map).</summary>
    public static IReadOnlyList<LevelData> For(string scene) => scene switch
    {
        "HeadquarterM5" => LevelsHeadquarter.All,
        "BasementM4" => LevelsBasement.All,
        "GunStrikeM2" => LevelsGunStrike.All,
        "DockyardM1" => LevelsDockyard.All,
        _ => [],
    };
}
