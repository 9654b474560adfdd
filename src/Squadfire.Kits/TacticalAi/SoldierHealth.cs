using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Kits.TacticalAi;

/// <summary>
/// A soldier's health. <see cref="health"/> may be set at any time (the level sets the ally's after start); damage
/// that brings it to 0 kills the soldier: the game's <see cref="IAgentDeathHandler"/> on the same object is called
/// first, then <see cref="Died"/> is raised and the soldier falls. The body stays where it fell; the game removes it.
/// </summary>
public class SoldierHealth : Behaviour, IKitDamageable
{
    /// <summary>Health left; 0 or less is dead.</summary>
    public float health = 100f;

    /// <summary>Every hit's damage is multiplied by this (a soldier whose health runs on a smaller scale takes hits to match).</summary>
    public float damageTakenScale = 1f;

    /// <summary>Which side the soldier fights on; bullets of the same side do it no harm.</summary>
    public SoldierSide side = SoldierSide.Enemy;

    /// <summary>True once the soldier has been killed; it never comes back.</summary>
    public bool isDead;

    /// <summary>Who hit it last (null when unknown) and when (scaled game time; -10 before any hit).</summary>
    public GameObject? lastAttacker;
    public float lastHitTime = -10f;
    public Vector3 lastHitDirection;

    /// <summary>Raised after each hit that did damage (in the pass that applied it), before any death.</summary>
    public event Action<SoldierHealth, KitDamage>? Damaged;

    /// <summary>Raised once at death, after the game's death handler has run.</summary>
    public event Action<SoldierHealth>? Died;

    private int _blastFrame = -1;
    private Vector3 _blastPoint;

    /// <summary>Health above 0 and not killed.</summary>
    public bool IsAlive => !isDead && health > 0f;

    /// <summary>Takes an amount of damage from an unknown source (any pass).</summary>
    public void Damage(float damage) => ApplyDamage(new KitDamage(damage, Transform.Position, Vector3.Zero));

    /// <summary>Takes one hit (any pass). A blast that reaches several hit boxes of this soldier counts once.</summary>
    public void ApplyDamage(in KitDamage damage)
    {
        if (isDead || !(damage.Amount > 0f) || IsDestroyed) return;
        if (damage.Kind == DamageKind.Explosion)
        {
            if (_blastFrame == Time.FrameCount && Vector3.DistanceSquared(_blastPoint, damage.Point) < 1e-4f) return;
            _blastFrame = Time.FrameCount;
            _blastPoint = damage.Point;
        }
        health -= damage.Amount * damageTakenScale;
        lastAttacker = damage.Attacker;
        lastHitTime = Time.Time;
        lastHitDirection = damage.Direction;
        Damaged?.Invoke(this, damage);
        if (health <= 0f) Kill();
    }

    /// <summary>
    /// Kills the soldier now (any pass): the death handler on this object first, then <see cref="Died"/>. Also runs
    /// when <see cref="health"/> was set to 0 or less from outside (checked every frame).
    /// </summary>
    public void Kill()
    {
        if (isDead) return;
        isDead = true;
        if (health > 0f) health = 0f;
        foreach (var handler in GetComponents<IAgentDeathHandler>()) handler.DieFunction();
        Died?.Invoke(this);
    }

    /// <summary>Every frame: a health set to 0 from outside kills too.</summary>
    protected override void Update()
    {
        if (!isDead && health <= 0f) Kill();
    }
}
