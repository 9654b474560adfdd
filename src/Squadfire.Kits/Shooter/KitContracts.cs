using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>What the kit asks of an animation controller; the kit's own <see cref="KitAnimator"/> is one, an engine animator can be another.</summary>
public interface IKitAnimator
{
    /// <summary>Starts the named state at once (any pass).</summary>
    void SetTrigger(string name);

    /// <summary>Playback speed of the current state.</summary>
    float Speed { get; set; }

    /// <summary>How far the current state of a layer has played, 0 at its start and 1 at its end (read in any pass).</summary>
    float GetNormalizedTime(int layer);
}

/// <summary>The player's weapon inventory as the kit's weapons see it; the game's inventory implements it.</summary>
public interface IWeaponInventory
{
    /// <summary>Slot of the current grenade weapon.</summary>
    int GrenadeWeaponSlot { get; }

    /// <summary>An off-hand grenade throw is in progress.</summary>
    bool OffhandThrowActive { get; }

    /// <summary>The weapon shown now, or null.</summary>
    WeaponBehaviour? CurrentWeaponBehaviour { get; }

    /// <summary>Called by a weapon (Update) when its sprint animation state changes.</summary>
    void NoteSprintSwitch(float time);

    /// <summary>Called by a grenade weapon (Update) when the grenade has left the hand during an off-hand throw.</summary>
    void NoteGrenadeThrown();

    /// <summary>Called by the cinematic camera mover; handled by the inventory on its next Update.</summary>
    void NoteCameraToggle();
}

/// <summary>The camera controller as the kit sees it; the game's camera controller implements it.</summary>
public interface ICameraRig
{
    /// <summary>The player object the camera follows.</summary>
    GameObject? PlayerObject { get; }

    /// <summary>Third person is on.</summary>
    bool ThirdPersonOn { get; }

    /// <summary>The camera-toggle input is held for a free orbit.</summary>
    bool IsRotating { get; }

    /// <summary>Set by the cinematic camera mover when it moves the player (any pass).</summary>
    float MovingTime { get; set; }

    /// <summary>Set by water zones while the view is under water.</summary>
    bool ViewUnderwater { get; set; }

    /// <summary>View angle offset written by the camera's animation clips.</summary>
    Vector3 AnimatedAngles { get; set; }
}

/// <summary>How a hit was dealt; retaliation and melee rules depend on it.</summary>
public enum DamageKind
{
    Bullet = 0,
    Explosion = 1,
    Melee = 2,
}

/// <summary>One hit: how much, where, which way, who dealt it (null when unknown) and how.</summary>
public readonly record struct KitDamage(float Amount, Vector3 Point, Vector3 Direction, GameObject? Attacker = null, DamageKind Kind = DamageKind.Bullet);

/// <summary>
/// A hit the player landed on something that takes damage, reported to the player's vitals right after the damage was
/// applied: the object hurt (the damage receiver's), the collider part struck, where and how.
/// </summary>
public readonly record struct KitHit(GameObject Target, GameObject Part, Vector3 Point, Vector3 Direction, float Amount, DamageKind Kind);

/// <summary>Anything a bullet or a blast can hurt (targets, soldiers, crates).</summary>
public interface IKitDamageable
{
    /// <summary>Applies one hit (called in Update, from a weapon's hit processing or a blast).</summary>
    void ApplyDamage(in KitDamage damage);
}
