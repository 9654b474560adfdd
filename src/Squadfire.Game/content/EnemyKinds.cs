namespace Squadfire.Game;

/// <summary>How an enemy of one kind is made: its health, the damage of each bullet, its scatter in degrees, how far it sees.</summary>
public sealed record EnemyStats(string Name, float Health, float Damage, float Inaccuracy, float SightRange);

/// <summary>
/// The enemy soldiers' table, and the sums the level rules make with it: how many rounds of the player's starting guns
/// a level's enemies take, one shot in two hitting the body.
/// </summary>
public static class EnemyKinds
{
    public static readonly EnemyStats Rifleman = new("Enemy Rifleman", 100f, 4f, 3.5f, 45f);
    public static readonly EnemyStats Gunner = new("Enemy Gunner", 170f, 3f, 5f, 45f);
    public static readonly EnemyStats Marksman = new("Enemy Marksman", 80f, 9f, 1.4f, 60f);

    /// <summary>Hit points of the NPC brain's guards and hunters.</summary>
    public const float NpcHealth = 100f;

    /// <summary>Rounds a fresh player carries into a level: the starting rifle's and pistol's magazines and spares.</summary>
    public static int FreshRounds => Rounds(Weapons.Table[2]) + Rounds(Weapons.Table[0]);

    /// <summary>Rounds one ammunition item adds to the gun in hand.</summary>
    public const int AmmoPickupRounds = 10;

    public static EnemyStats Of(EnemyKind kind) => kind switch
    {
        EnemyKind.Gunner => Gunner,
        EnemyKind.Marksman => Marksman,
        _ => Rifleman,
    };

    /// <summary>
    /// Rounds of the starting rifle the level's kills take, one in two hitting: the placed enemies and the NPC brain's
    /// enemies first, then riflemen from the reinforcement points for the rest of the target.
    /// </summary>
    public static int RoundsNeeded(LevelData d)
    {
        float damage = Weapons.Table[2].Damage;
        var healths = d.Enemies.Select(e => Of(e.Kind).Health).Concat(Enumerable.Repeat(NpcHealth, d.NpcEnemies))
            .Concat(Enumerable.Repeat(Rifleman.Health, Math.Max(0, d.TotalEnemies - d.Enemies.Count - d.NpcEnemies)));
        return healths.Take(Math.Max(d.TotalEnemies, d.Enemies.Count + d.NpcEnemies)).Sum(h => 2 * (int)MathF.Ceiling(h / damage));
    }

    /// <summary>Rounds the level lets the player have: what it hands over (or a fresh player's guns) and its ammunition items.</summary>
    public static int RoundsAvailable(LevelData d) =>
        (d.RoundsGiven ?? FreshRounds) + AmmoPickupRounds * d.Pickups.Count(p => p.Kind == DropKind.Ammo);

    private static int Rounds(WeaponStats w) => w.Clip + w.SpareAmmo;
}
