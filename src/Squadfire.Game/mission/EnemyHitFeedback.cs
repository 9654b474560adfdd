using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// On a soldier: every hit sprays the scene's blood effect (in the blood colour of the settings) where it landed.
/// The player's own hits reach the crosshair's hit marker through the player's vitals.
/// </summary>
public sealed class EnemyHitFeedback : Behaviour
{
    private SoldierHealth? _health;

    protected override void Awake()
    {
        _health = GetComponent<SoldierHealth>();
        if (_health != null) _health.Damaged += OnDamaged;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.Damaged -= OnDamaged;
    }

    private void OnDamaged(SoldierHealth health, KitDamage damage)
    {
        var blood = GameStatManager.instance?.BloodParticle;
        var ps = blood != null && !blood.IsDestroyed ? blood.GetComponent<ParticleSystem>() : null;
        if (ps != null)
        {
            ps.Transform.Position = damage.Point;
            var back = damage.Direction.LengthSquared() > 1e-6f ? -damage.Direction : VectorMath.Up;
            ps.Transform.Rotation = VectorMath.LookRotation(back);
            ps.Emit(damage.Kind == DamageKind.Explosion ? 24 : 10);
        }
    }
}
