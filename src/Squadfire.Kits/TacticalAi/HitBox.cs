using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Kits.TacticalAi;

/// <summary>
/// A damage collider on a soldier's body part, tagged "HitBox". Bullets and blasts reach the soldier's health through
/// it, bullets scaled by <see cref="damageMultiplier"/>. The detection box of a soldier is also a hit box, on an object named
/// "ColliderToDetect": it lets the crosshair find the soldier but takes no damage.
/// </summary>
public class HitBox : Behaviour, IKitDamageable
{
    /// <summary>Object name of the detection box.</summary>
    public const string DetectionName = "ColliderToDetect";

    /// <summary>Tag of every hit box.</summary>
    public const string HitBoxTag = "HitBox";

    /// <summary>The soldier's health (may be null: then the box takes nothing).</summary>
    public SoldierHealth? myScript;

    /// <summary>The head; the game counts a headshot once and clears it.</summary>
    public bool isHeadshot;

    /// <summary>Effect the game shows on a headshot (may be null).</summary>
    public ObjectTemplate? HeadshotEffect;

    /// <summary>Damage taken is multiplied by this (the head takes more).</summary>
    public float damageMultiplier = 1f;

    /// <summary>True for the detection box, which takes no damage.</summary>
    public bool IsDetectionBox => GameObject.Name == DetectionName;

    /// <summary>Takes an amount of damage (any pass); the detection box ignores it.</summary>
    public void Damage(float damage) => ApplyDamage(new KitDamage(damage, Transform.Position, Vector3.Zero));

    /// <summary>Takes one hit (any pass); the detection box ignores it.</summary>
    public void ApplyDamage(in KitDamage damage)
    {
        if (IsDetectionBox || myScript == null || myScript.IsDestroyed) return;
        // A blast hurts the whole body alike, whichever box it reached first.
        float k = damage.Kind == DamageKind.Explosion ? 1f : damageMultiplier;
        myScript.ApplyDamage(damage with { Amount = damage.Amount * k });
    }
}
