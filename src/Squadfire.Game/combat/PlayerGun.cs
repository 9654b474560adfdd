using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// One of the player's weapons with the game's play-screen parts: fire buttons by gun type, the grenade's controls
/// and its count kept in the store across missions ("Total_Grenades", one spent per throw whichever way it was
/// thrown), and bullet hits on soldiers (detection boxes take nothing, a headshot counts once per head).
/// </summary>
public sealed class PlayerGun : WeaponBehaviour
{
    /// <summary>A grenade counts the stored grenades; off (the firing range), it throws what its hand holds and writes nothing.</summary>
    public bool useStoredGrenades = true;

    // The throw button took this grenade off the stored count already; the throw itself must not take another.
    private bool _paid;

    /// <summary>Scene start: a grenade's hand holds the stored grenades, before the kit clamps to its maximum.</summary>
    protected override void Start()
    {
        if (isGrenade && useStoredGrenades) ShowStoredGrenades();
        base.Start();
    }

    /// <summary>Shown: the fire button of the gun's type; a grenade takes the switch controls' place with its own.</summary>
    protected override void OnShown()
    {
        if (TypeOfGun == GunType.Sniper)
        {
            FireButton?.SetActive(false);
            FireAndZoomButton?.SetActive(true);
            isSniper = true;
        }
        else
        {
            FireButton?.SetActive(true);
            FireAndZoomButton?.SetActive(false);
            isSniper = false;
        }
        if (!isGrenade) return;
        SwitchButton?.SetActive(false);
        SetThrowInteractable(true);
        if (!useStoredGrenades) return;
        ShowStoredGrenades();
        // Brought out with nothing to throw: it shows its 0, then the hand goes back to the gun.
        if (ammo < 1 && inventory is { OffhandThrowActive: true }) Invoke(nameof(ChangeGrenade), 1f);
    }

    /// <summary>Hidden: a grenade hands the screen back to the switch controls.</summary>
    protected override void OnHidden()
    {
        if (!isGrenade) return;
        CancelInvoke(nameof(ChangeGrenade));
        CancelInvoke(nameof(OffFire));
        fireOnRelease = false;
        if (_paid)
        {
            // Paid for on the throw button but put away unthrown: the grenade goes back to the stock.
            Store.AddSafeInt(Keys.TotalGrenades, 1);
            _paid = false;
            ShowStoredGrenades();
        }
        FireButton?.SetActive(false);
        SwitchButton?.SetActive(true);
    }

    /// <summary>The grenade's throw button: spends one stored grenade and arms the throw for the fire release.</summary>
    public void DoFireOfGrenade()
    {
        if (!useStoredGrenades)
        {
            fireOnRelease = true;
            Invoke(nameof(OffFire), 1f);
            SetThrowInteractable(false);
            return;
        }
        if (_paid || Store.GetInt(Keys.TotalGrenades) < 1) return;
        Store.AddSafeInt(Keys.TotalGrenades, -1);
        _paid = true;
        if (GrenadeCount != null) GrenadeCount.Value = Stored();
        fireOnRelease = true;
        Invoke(nameof(OffFire), 1f);
        SetThrowInteractable(false);
    }

    /// <summary>Timer target, 1 s after the throw button: disarms and hides the throw button.</summary>
    public void OffFire()
    {
        fireOnRelease = false;
        FireButton?.SetActive(false);
    }

    /// <summary>Puts the grenade away without throwing: back to the weapon held before it.</summary>
    public void ChangeGrenade()
    {
        if (inventory is not PlayerWeapons weapons) return;
        weapons.OffGrenade();
        weapons.pullGrenadeState = false;
    }

    /// <summary>A grenade throw takes one stored grenade (unless the throw button already did); with none stored nothing leaves the hand.</summary>
    protected override void Throw()
    {
        if (!isGrenade || !useStoredGrenades)
        {
            base.Throw();
            return;
        }
        if (!_paid)
        {
            if (Store.GetInt(Keys.TotalGrenades) < 1)
            {
                CancelWeaponPull(false);
                ShowStoredGrenades();
                return;
            }
            Store.AddSafeInt(Keys.TotalGrenades, -1);
        }
        _paid = false;
        if (ammo < 1) ammo = 1;
        base.Throw();
        ShowStoredGrenades();
    }

    /// <summary>
    /// A bullet on a soldier's hit box: the detection box takes nothing; a living enemy's head counts one headshot
    /// (then it is an ordinary head) and shows the headshot effect; the hit box takes the weapon's damage.
    /// </summary>
    protected override IKitDamageable? DamageHit(GameObject target, in KitDamage damage)
    {
        var box = target.GetComponent<HitBox>();
        if (box == null) return base.DamageHit(target, damage);
        if (box.IsDetectionBox) return null;
        var health = box.myScript;
        if (box.isHeadshot && health is { IsAlive: true } && !health.CompareTag("Helper"))
        {
            box.isHeadshot = false;
            if (box.HeadshotEffect != null) Instantiate(box.HeadshotEffect, damage.Point, Transform.Rotation);
            if (GameStatManager.instance is { } mission) mission.TotalNumberOfHeadshots++;
        }
        box.ApplyDamage(damage with { Amount = damageAmt });
        return box;
    }

    private string Stored() => Store.GetInt(Keys.TotalGrenades).ToString(CultureInfo.InvariantCulture);

    private void ShowStoredGrenades()
    {
        ammo = Math.Max(0, Store.GetInt(Keys.TotalGrenades));
        if (GrenadeCount != null) GrenadeCount.Value = Stored();
    }

    private void SetThrowInteractable(bool on)
    {
        var button = FireButton?.GetComponent<Selectable>();
        if (button != null) button.Interactable = on;
    }
}
