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

    private static readonly Mesh BlastMesh = Mesh.Sphere(0.5f, 16);
    private static readonly Material BlastMaterial = new("Blast") { Color = new Color(1f, 0.8f, 0.4f), Unlit = true };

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
        foreach (var col in PhysicsWorld.Of(Engine).OverlapSphere(center, settings.blastRadius))
        {
            if (col.GameObject == GameObject) continue;
            float d = Vector3.Distance(center, col.ClosestPointOnBounds(center));
            float falloff = 1f - Mathf.Clamp01(d / settings.blastRadius);
            var dir = (col.Transform.Position - center).Normalized();
            if (col.GameObject.GetComponentInParent<IKitDamageable>() is { } target && seen.Add(target))
            {
                target.ApplyDamage(new KitDamage(settings.blastDamage * falloff, center, dir, thrower, DamageKind.Explosion));
                damaged.Add(col.GameObject);
            }
            if (col.AttachedRigidbody is { IsKinematic: false } rb && seen.Add(rb))
                rb.AddForce((dir + VectorMath.Up * 0.5f) * settings.blastForce * falloff, ForceMode.Impulse);
        }
        var flash = new GameObject(Engine, "Blast");
        flash.Transform.Position = center;
        flash.Transform.LocalScale = new Vector3(settings.blastRadius * 0.3f);
        var fr = flash.AddComponent<MeshRenderer>();
        fr.Mesh = BlastMesh;
        fr.Material = BlastMaterial;
        Destroy(flash, 0.1f);
        KitEffects.Emit(Engine, KitEffect.BlastFire, center, VectorMath.Up, 40);
        KitEffects.Emit(Engine, KitEffect.BlastSmoke, center + VectorMath.Up * 0.3f, VectorMath.Up, 24);
        KitEffects.Emit(Engine, KitEffect.Dust, center, VectorMath.Up, 30);
        AudioSource.PlayClipAtPoint(Engine, SoundSynth.Library.Get("explosion"), center);
        Destroy(GameObject);
    }
}
