using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>Tuning of a thrown grenade.</summary>
public sealed class GrenadeSettings
{
    public float fuseTime = 2.5f;
    public float blastRadius = 7f;
    public float blastDamage = 150f;
    public float blastForce = 14f;
}

/// <summary>A light that fades out over <see cref="Seconds"/> and then removes its object (blast and flash lights).</summary>
public sealed class FadingLight : Behaviour
{
    public float Seconds = 0.3f;
    private Light? _light;
    private float _start, _intensity;

    protected override void Start()
    {
        _light = GetComponent<Light>();
        _start = Time.Time;
        _intensity = (_light?.Intensity ?? 0f) * KitFlashes.Strength(Engine);
    }

    /// <summary>Every frame: dims the light; at the end the object goes.</summary>
    protected override void Update()
    {
        float t = (Time.Time - _start) / MathF.Max(0.01f, Seconds);
        if (t >= 1f)
        {
            Destroy(GameObject);
            return;
        }
        if (_light != null) _light.Intensity = _intensity * (1f - t) * (1f - t);
    }
}

/// <summary>A thrown grenade: a bouncing body that explodes after its fuse with damage and a push that fall off with distance.</summary>
public sealed class GrenadeProjectile : Behaviour
{
    public GrenadeSettings settings = new();
    public float thrownTime;
    /// <summary>Who threw it (null when unknown).</summary>
    public GameObject? thrower;
    public bool exploded;

    /// <summary>Objects damaged by the blast (for tests and hit readouts).</summary>
    public readonly List<GameObject> damaged = new();

    // Scorch marks go on the level, not on the people and guns standing in it.
    private const int GroundMask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Player) & ~(1 << Layers.Weapon) & ~(1 << Layers.Enemy);

    // The nearest ground within a metre below the blast, the grenade's own body left out.
    private RaycastHit? GroundUnder(Vector3 center)
    {
        // One small list a blast; blasts are rare.
        var hits = new List<RaycastHit>(4);
        PhysicsWorld.Of(Engine).RaycastAll(center + VectorMath.Up * 0.2f, -VectorMath.Up, hits, 1.2f, GroundMask, QueryTriggerInteraction.Ignore);
        RaycastHit? best = null;
        foreach (var h in hits)
            if (h.Collider.GameObject != GameObject && (best == null || h.Distance < best.Value.Distance)) best = h;
        return best;
    }

    /// <summary>How far a blast's light reaches, in blast radii.</summary>
    public const float LightReach = 2.2f;

    /// <summary>Makes a live grenade at a point with a velocity (any pass).</summary>
    public static GrenadeProjectile Spawn(GameEngine engine, Vector3 position, Vector3 velocity, GrenadeSettings settings, GameObject? thrower = null)
    {
        var go = new GameObject(engine, "Grenade Projectile");
        go.Transform.Position = position;
        KitModel.Part(go.Transform, "Body", Mesh.Sphere(0.07f, 10), Vector3.Zero, new Color(0.22f, 0.3f, 0.18f));
        go.AddComponent<SphereCollider>().Radius = 0.07f;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.4f;
        rb.Bounciness = 0.3f;
        // A grenade thuds and stops near where it lands rather than rolling on like a ball.
        rb.Friction = 1f;
        rb.AngularDrag = 4f;
        rb.Drag = 0.1f;
        rb.Velocity = velocity;
        var g = go.AddComponent<GrenadeProjectile>();
        g.settings = settings;
        g.thrower = thrower;
        g.thrownTime = engine.Time.Time;
        return g;
    }

    protected override void Start() => Invoke(nameof(Explode), settings.fuseTime);

    /// <summary>Blows up now: damage and push within the blast radius, a flash and a sound, then the grenade is removed.</summary>
    public void Explode()
    {
        if (exploded) return;
        exploded = true;
        var center = Transform.Position;
        var seen = new HashSet<object>();
        var vitals = thrower?.GetComponentInChildren<PlayerVitals>();
        foreach (var col in PhysicsWorld.Of(Engine).OverlapSphere(center, settings.blastRadius))
        {
            if (col.GameObject == GameObject) continue;
            float d = Vector3.Distance(center, col.ClosestPointOnBounds(center));
            float falloff = 1f - Mathf.Clamp01(d / settings.blastRadius);
            var dir = (col.Transform.Position - center).Normalized();
            if (col.GameObject.GetComponentInParent<IKitDamageable>() is { } target && seen.Add(target))
            {
                float amount = settings.blastDamage * falloff;
                target.ApplyDamage(new KitDamage(amount, center, dir, thrower, DamageKind.Explosion));
                damaged.Add(col.GameObject);
                if (vitals != null && target is Component c) vitals.ReportHit(new KitHit(c.GameObject, col.GameObject, center, dir, amount, DamageKind.Explosion));
            }
            if (col.AttachedRigidbody is { IsKinematic: false } rb && seen.Add(rb))
                rb.AddForce((dir + VectorMath.Up * 0.5f) * settings.blastForce * falloff, ForceMode.Impulse);
        }
        // The fireball and the smoke rise from above the ground so the floor does not cut them flat; dust hugs the
        // ground under them; a short bright light goes with it.
        var lift = center + VectorMath.Up * KitEffects.BlastLift.Fire;
        var flash = new GameObject(Engine, "Blast Light");
        flash.Transform.Position = lift + VectorMath.Up * 0.5f;
        var light = flash.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.62f, 0.3f);
        light.Intensity = 3f;
        light.Range = settings.blastRadius * LightReach;
        flash.AddComponent<FadingLight>().Seconds = 0.35f;
        KitEffects.Emit(Engine, KitEffect.BlastFire, lift, VectorMath.Up, 46);
        KitEffects.Emit(Engine, KitEffect.BlastSmoke, center + VectorMath.Up * KitEffects.BlastLift.Smoke, VectorMath.Up, 26);
        KitEffects.Emit(Engine, KitEffect.Dust, center + VectorMath.Up * 0.1f, VectorMath.Up, 34);
        // Burnt ground under a blast that went off on or near it.
        if (GroundUnder(center) is { } ground)
            ImpactMarks.PlaceScorch(Engine, ground.Point, ground.Normal, MathF.Max(1.2f, settings.blastRadius * 0.35f), ground.Collider);
        KitShake.Add(Engine, center, 1.2f, settings.blastRadius * 3.5f, 0.7f);
        AudioSource.PlayClipAtPoint(Engine, SoundSynth.Library.Get("explosion"), center);
        Destroy(GameObject);
    }
}
