using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// The range's own rules: every gun is handed out once the inventory has started, the grenade key throws even with no
/// grenades in the player's saved stock (the range never writes progress), and the pause input freezes time.
/// </summary>
public sealed class FiringRangeSetup : Behaviour
{
    public PlayerWeapons? weapons;
    public InputMapper? input;
    public GameObject? pausedText;

    private bool _grenadeWasHeld;

    protected override void Start()
    {
        weapons?.GiveAllWeaponsAndAmmo();
        pausedText?.SetActive(false);
    }

    /// <summary>Every frame: the pause input toggles the time scale; a grenade press throws when the inventory would not.</summary>
    protected override void Update()
    {
        if (input == null) return;
        bool grenadePress = input.grenadeHold && !_grenadeWasHeld;
        _grenadeWasHeld = input.grenadeHold;
        if (grenadePress && CanThrowWithoutStock()) weapons!.OnGrenade();
        if (!input.pausePress) return;
        bool pause = Time.TimeScale > 0f;
        Time.TimeScale = pause ? 0f : 1f;
        pausedText?.SetActive(pause);
    }

    // The inventory's own throw needs a stored grenade count; the range lets the key do what the grenade button does.
    private bool CanThrowWithoutStock()
    {
        var w = weapons;
        if (w == null || Store.GetInt("Total_Grenades") >= 1) return false;
        if (Time.TimeSinceLevelLoad <= 2f || !(Time.TimeScale > 0f) || w.switching || w.offhandThrowActive || w.pullGrenadeState) return false;
        return w.currentWeapon != w.grenadeWeapon && w.GrenadeWeaponComponent is { ammo: > 0 };
    }
}
