using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// On a soldier: every hit sprays the scene's blood effect where it landed, in the blood colour of the settings, with
/// bigger drops when the viewer is far off; a bullet also leaves a splash on the limb it struck (it moves with the
/// limb) and, when a wall or the ground is close behind, a splash there. The player's own hits reach the crosshair's
/// hit marker through the player's vitals.
/// </summary>
public sealed class EnemyHitFeedback : Behaviour
{
    /// <summary>Metres behind a wound a wall still catches blood.</summary>
    public float SplashReach = 2.5f;

    private const int BodyLayers = 1 << SoldierBuilder.HitBoxLayer;
    private const int WallLayers = LayerMask.DefaultRaycastLayers & ~(1 << SoldierBuilder.HitBoxLayer) & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);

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

    /// <summary>The blood colour in use: the scene's blood effect's, else the stored setting's.</summary>
    public static Color Colour(GameEngine engine)
    {
        if (Effect(engine) is { } ps) return ps.StartColor.Max;
        var colours = MissionHud.BloodColours;
        return colours[Math.Clamp(engine.Store.GetInt(Keys.BloodColor), 0, colours.Count - 1)].Colour;
    }

    // The mission's blood effect, when the mission controller is this engine's (engines side by side in tests).
    private static ParticleSystem? Effect(GameEngine engine)
    {
        var c = GameStatManager.instance;
        var blood = c != null && !c.IsDestroyed && c.Engine == engine ? c.BloodParticle : null;
        return blood != null && !blood.IsDestroyed ? blood.GetComponent<ParticleSystem>() : null;
    }

    private void OnDamaged(SoldierHealth health, KitDamage damage)
    {
        var colour = Colour(Engine);
        var dir = damage.Direction.LengthSquared() > 1e-6f ? Vector3.Normalize(damage.Direction) : -VectorMath.Up;
        var back = -dir;
        bool blast = damage.Kind == DamageKind.Explosion;
        float seen = KitEffects.ViewerDistance(Engine, damage.Point);
        if (Effect(Engine) is { } ps)
        {
            ps.Transform.Position = damage.Point;
            ps.Transform.Rotation = VectorMath.LookRotation(back);
            ps.Emit(blast ? 24 : 10);
        }
        // The near spray is a speck from afar: past the first distance band bigger drops go with it.
        if (KitEffects.BandFor(seen) > 0) KitEffects.Blood(Engine, damage.Point, back, seen, colour, blast ? 16 : 8);
        if (blast) return;

        var world = PhysicsWorld.Of(Engine);
        if (world.Raycast(damage.Point - dir * 0.3f, dir, out var onBody, 0.6f, BodyLayers, QueryTriggerInteraction.Ignore)
            && onBody.Collider.GameObject.GetComponent<HitBox>()?.myScript == health)
            ImpactMarks.PlaceBlood(Engine, onBody.Point, onBody.Normal, colour, onBody.Collider, 0.8f);
        if (world.Raycast(damage.Point, dir, out var behind, SplashReach, WallLayers, QueryTriggerInteraction.Ignore))
            ImpactMarks.PlaceBlood(Engine, behind.Point, behind.Normal, colour, behind.Collider, 1.3f);
    }
}
