using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>How a weapon's model is put together from boxes and cylinders (metres, along the gun's forward axis).</summary>
public readonly record struct GunLook(float BodyLength, float BarrelLength, float StockLength, bool Scope, bool Magazine, Color Body, Color Trim);

/// <summary>
/// One row of the weapons table: the tuning of a gun the player can carry. <see cref="Kick"/> is how many degrees one
/// shot throws the view up (half that aimed), <see cref="KickRecovery"/> the seconds it takes to settle back.
/// </summary>
public sealed record WeaponStats(
    string Name, GunType Type, GunSound Sound, float Damage, float FireRate, int Clip, int SpareAmmo, int MaxAmmo,
    float Spread, float Recoil, float ReloadTime, float ZoomFov, GunLook Look,
    bool SemiAuto = false, int Pellets = 1, bool Silent = false, int RoundsPerReload = 0, bool IsPistol = false, bool IsGrenade = false,
    float Kick = 0f, float KickRecovery = 0.2f);

/// <summary>
/// The guns of a mission, by slot: 0 and 1 pistols (1 the backup), 2 to 14 main guns (assault and sniper), and the
/// grenade last (its ownership is the scene's, never the shop's).
/// </summary>
public static class Weapons
{
    private static readonly Color Black = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Steel = new(0.35f, 0.36f, 0.38f);
    private static readonly Color Olive = new(0.33f, 0.36f, 0.22f);
    private static readonly Color Tan = new(0.62f, 0.52f, 0.36f);
    private static readonly Color Wood = new(0.45f, 0.27f, 0.14f);
    private static readonly Color Arctic = new(0.78f, 0.8f, 0.8f);

    public static readonly IReadOnlyList<WeaponStats> Table = new WeaponStats[]
    {
        new("P9 Compact", GunType.Assault, GunSound.Pistol, 22f, 0.22f, 12, 48, 96, 1.2f, 1.4f, 1.2f, 55f,
            new(0.18f, 0.06f, 0f, false, false, Black, Steel), SemiAuto: true, IsPistol: true, Kick: 2.2f, KickRecovery: 0.25f),
        new("M45 Service", GunType.Assault, GunSound.Pistol, 30f, 0.3f, 8, 40, 80, 1.0f, 2.2f, 1.4f, 55f,
            new(0.2f, 0.08f, 0f, false, false, Steel, Black), SemiAuto: true, IsPistol: true, Kick: 3.2f, KickRecovery: 0.3f),
        new("AR-7 Carbine", GunType.Assault, GunSound.Rifle, 26f, 0.1f, 30, 120, 240, 1.6f, 0.8f, 1.7f, 45f,
            new(0.34f, 0.22f, 0.2f, false, true, Black, Steel), Kick: 1.6f, KickRecovery: 0.2f),
        new("K-74 Rifle", GunType.Assault, GunSound.Rifle, 32f, 0.12f, 30, 90, 210, 2.0f, 1.1f, 2.0f, 45f,
            new(0.36f, 0.26f, 0.22f, false, true, Wood, Black), Kick: 2.1f, KickRecovery: 0.22f),
        new("Viper SMG", GunType.Assault, GunSound.Pistol, 17f, 0.065f, 35, 140, 280, 2.6f, 0.5f, 1.5f, 50f,
            new(0.26f, 0.1f, 0.12f, false, true, Black, Olive), Kick: 1.1f, KickRecovery: 0.15f),
        new("Scar Heavy", GunType.Assault, GunSound.Rifle, 40f, 0.15f, 20, 80, 160, 1.8f, 1.6f, 2.2f, 42f,
            new(0.38f, 0.24f, 0.22f, false, true, Tan, Black), Kick: 2.7f, KickRecovery: 0.25f),
        new("Longbow S1", GunType.Sniper, GunSound.Sniper, 95f, 1.1f, 5, 25, 50, 0.2f, 4.5f, 2.6f, 18f,
            new(0.42f, 0.42f, 0.26f, true, true, Olive, Black), SemiAuto: true, Kick: 6.5f, KickRecovery: 0.5f),
        new("Bullpup X", GunType.Assault, GunSound.Rifle, 28f, 0.085f, 30, 120, 240, 1.5f, 0.7f, 1.9f, 40f,
            new(0.4f, 0.14f, 0f, true, true, Olive, Black), Kick: 1.4f, KickRecovery: 0.18f),
        new("Ranger DMR", GunType.Sniper, GunSound.Sniper, 60f, 0.35f, 10, 40, 80, 0.5f, 2.4f, 2.3f, 25f,
            new(0.4f, 0.34f, 0.24f, true, true, Black, Tan), SemiAuto: true, Kick: 4.2f, KickRecovery: 0.38f),
        new("Storm LMG", GunType.Assault, GunSound.Rifle, 30f, 0.08f, 100, 200, 300, 3.2f, 0.9f, 4.0f, 45f,
            new(0.44f, 0.3f, 0.24f, false, true, Steel, Black), Kick: 1.9f, KickRecovery: 0.2f),
        new("Falcon .50", GunType.Sniper, GunSound.Sniper, 160f, 1.6f, 5, 15, 30, 0.1f, 7f, 3.2f, 14f,
            new(0.46f, 0.5f, 0.28f, true, true, Tan, Black), SemiAuto: true, Kick: 8.5f, KickRecovery: 0.65f),
        new("Breacher 12", GunType.Assault, GunSound.Shotgun, 14f, 0.8f, 8, 32, 64, 6f, 3.5f, 3.2f, 50f,
            new(0.3f, 0.34f, 0.24f, false, false, Black, Wood), SemiAuto: true, Pellets: 8, RoundsPerReload: 1, Kick: 7.5f, KickRecovery: 0.45f),
        new("Raptor AR", GunType.Assault, GunSound.Rifle, 34f, 0.095f, 30, 120, 240, 1.3f, 0.9f, 1.8f, 38f,
            new(0.36f, 0.24f, 0.22f, true, true, Arctic, Black), Kick: 1.7f, KickRecovery: 0.2f),
        new("Ghost SD", GunType.Assault, GunSound.Pistol, 24f, 0.09f, 30, 120, 240, 1.4f, 0.5f, 1.8f, 42f,
            new(0.32f, 0.34f, 0.18f, false, true, Black, Black), Silent: true, Kick: 1.1f, KickRecovery: 0.15f),
        new("Titan Sniper", GunType.Sniper, GunSound.Sniper, 120f, 1.3f, 6, 24, 48, 0.15f, 5.5f, 2.9f, 12f,
            new(0.44f, 0.46f, 0.28f, true, true, Arctic, Steel), SemiAuto: true, Kick: 7.5f, KickRecovery: 0.55f),
        new("Frag Grenade", GunType.Assault, GunSound.Shotgun, 0f, 0.5f, 1, 3, 9, 0f, 0f, 0.5f, 65f,
            new(0f, 0f, 0f, false, false, Olive, Black), IsGrenade: true),
    };

    /// <summary>Slot of the backup pistol.</summary>
    public const int BackupSlot = 1;

    /// <summary>Slot of the grenade (the last).</summary>
    public static int GrenadeSlot => Table.Count - 1;
}
