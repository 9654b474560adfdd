using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Game;

/// <summary>
/// The one grant routine of every pickup, keyed by the item's name: "Ammo", "Coin", "Gun", "Health", "Combo_Ammo"
/// and "Combo_Health"; any other name (or none) gives nothing beyond the pickup sound.
/// </summary>
public static class PickupWork
{
    public const string Ammo = "Ammo", Coin = "Coin", Gun = "Gun", Health = "Health", ComboAmmo = "Combo_Ammo", ComboHealth = "Combo_Health";

    /// <summary>Rounds an ammunition pickup adds to the current weapon.</summary>
    public const int AmmoRounds = 10;

    /// <summary>Hit points a health pickup restores.</summary>
    public const float HealAmount = 15f;

    /// <summary>Grants one item: the pickup sound at the item, then the item's effect (any pass after the scene has started).</summary>
    public static void Grant(Component item, ObjectTemplate? sound, string? name)
    {
        var engine = item.Engine;
        if (sound != null) engine.Instantiate(sound, item.Transform.Position, item.Transform.Rotation);
        switch (name)
        {
            case Ammo:
                var weapon = Weapons(engine)?.CurrentWeaponComponent;
                if (weapon != null) weapon.bulletsLeft += AmmoRounds;
                break;
            case Coin:
                if (GameStatManager.instance is { } mission) mission.TotalNumberOfCoinsPickedUp++;
                break;
            case Gun:
            case ComboAmmo:
                GiveGun(engine);
                break;
            case Health:
                Heal(engine);
                break;
            case ComboHealth:
                GiveGun(engine);
                Heal(engine);
                break;
        }
    }

    private static PlayerWeapons? Weapons(GameEngine engine) => engine.Find("FPS Weapons")?.GetComponent<PlayerWeapons>();

    /// <summary>A random main gun, 3, 4 or 5 with equal chance.</summary>
    private static void GiveGun(GameEngine engine)
    {
        int gun = engine.Random.Range(3, 6);
        var weapons = Weapons(engine);
        if (weapons == null || gun >= weapons.weaponOrder.Count)
        {
            engine.Log.Warning($"A gun pickup found no gun {gun} to give");
            return;
        }
        weapons.PickupGunWork(gun);
    }

    // The healing glow of the controller (it does not lock the health button), and 15 hit points kept within 0 to 100.
    private static void Heal(GameEngine engine)
    {
        engine.Find("Scripts")?.GetComponent<GameStatManager>()?.HealthParticleOn();
        var vitals = engine.Find("FPS Player")?.GetComponent<PlayerVitals>();
        // A fallen player stays down: a heal does not raise the dead.
        if (vitals == null || vitals.IsDead) return;
        vitals.hitPoints = Math.Clamp(vitals.hitPoints + HealAmount, 0f, 100f);
    }
}
