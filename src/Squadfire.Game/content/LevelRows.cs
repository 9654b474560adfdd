using System.Numerics;

namespace Squadfire.Game;

/// <summary>
/// Shorthand for the level tables: one line per enemy (R rifleman, G gunner, M marksman at a post, with the
/// reinforcement its death calls in, its drops and a delay), the NPC brain's soldiers, items and the level row itself.
/// </summary>
internal static class LevelRows
{
    public static readonly DropKind[] CoinAmmo = [DropKind.Coin, DropKind.Ammo];
    public static readonly DropKind[] Supplies = [DropKind.Ammo, DropKind.Health, DropKind.Coin];
    public static readonly DropKind[] FourDrops = [DropKind.Coin, DropKind.Ammo, DropKind.Health, DropKind.Gun];
    public static readonly DropKind[] AmmoHealth = [DropKind.Ammo, DropKind.Health];

    public static Vector3 P(float x, float z) => new(x, 0f, z);
    public static Vector3 P(float x, float y, float z) => new(x, y, z);

    public static EnemyPlan R(Spot at, int next = 1, DropKind[]? drops = null, float delay = 0f) => new(at, EnemyKind.Rifleman, next, drops ?? CoinAmmo, delay);
    public static EnemyPlan G(Spot at, int next = 1, DropKind[]? drops = null, float delay = 0f) => new(at, EnemyKind.Gunner, next, drops ?? Supplies, delay);
    public static EnemyPlan M(Spot at, int next = 1, DropKind[]? drops = null, float delay = 0f) => new(at, EnemyKind.Marksman, next, drops ?? FourDrops, delay);

    /// <summary>An NPC guard walking a route (from its first waypoint).</summary>
    public static NpcPlan Guard(Vector3[] route, int next = 1) => new(NpcRole.Guard, new Spot(route[0], 0f), route) { EnemyNumberToBeOn = next };

    /// <summary>An NPC guard standing watch at a post.</summary>
    public static NpcPlan Sentry(Spot at, int next = 1) => new(NpcRole.Guard, at) { EnemyNumberToBeOn = next, Drops = Supplies };

    /// <summary>An NPC hunter sent in after <paramref name="delay"/> seconds; it knows where the player is.</summary>
    public static NpcPlan Hunter(Spot at, float delay, int next = 1) => new(NpcRole.Hunter, at, Delay: delay) { EnemyNumberToBeOn = next, Drops = FourDrops };

    /// <summary>Corporal Reyes, the friendly soldier who follows or stays on the use control.</summary>
    public static NpcPlan Corporal(Spot at) => new(NpcRole.Follower, at);

    public static PickupPlan Ammo(float x, float z, float y = 0f) => new(new Vector3(x, y, z), DropKind.Ammo);
    public static PickupPlan Health(float x, float z, float y = 0f) => new(new Vector3(x, y, z), DropKind.Health);

    /// <summary>One level row.</summary>
    public static LevelData L(string map, int index, int total, float fire, float ally, int clock, Start start,
        EnemyPlan[] enemies, Vector3[] points, NpcPlan[]? npcs = null, PickupPlan[]? pickups = null, Vector3? crate = null) =>
        new(map, index, total, fire, ally, clock, start.Player, start.Ally, points, enemies, crate)
        {
            Npcs = npcs ?? [],
            Pickups = pickups ?? [],
        };
}
