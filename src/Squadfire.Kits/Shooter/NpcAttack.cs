using System.Collections;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.Shooter;

/// <summary>
/// Fires an NPC's weapon at its brain's target: <see cref="Fire"/> starts a burst whose first shot leaves at once and
/// whose rest follow at <see cref="burstRate"/> while the target stays valid. Each shot is a ray from the muzzle
/// towards the target's aim point, spread by <see cref="inaccuracy"/>; whatever it hits takes the damage through its
/// damage component (the player's vitals, another NPC's damage component, a target). An empty magazine reloads.
/// </summary>
public sealed class NpcAttack : Behaviour
{
    /// <summary>Shots per burst.</summary>
    public int burstSize = 3;
    /// <summary>Seconds between the shots of a burst.</summary>
    public float burstRate = 0.12f;
    /// <summary>Largest angle in degrees between a shot and the line to the aim point.</summary>
    public float inaccuracy = 3f;
    /// <summary>Damage of one hit.</summary>
    public float damage = 5f;
    /// <summary>Reach of a shot.</summary>
    public float range = 80f;
    public int bulletsPerClip = 30;
    public int bulletsLeft = 30;
    public float reloadTime = 2.4f;
    public bool reloading;
    /// <summary>Layers a shot hits (everything a bullet should stop at, the player and NPCs included).</summary>
    public int hitMask = LayerMask.DefaultRaycastLayers & ~(1 << Layers.Weapon);

    /// <summary>Where shots leave (the own eye point when unset).</summary>
    public Transform? muzzle;
    public MeshRenderer? muzzleFlash;
    public AudioSource? gunAudio;
    public AudioClip? fireSound, reloadSound;

    /// <summary>Shots fired so far (every shot, hit or miss).</summary>
    public int shotsFired;
    /// <summary>Fire requests accepted so far (each starts a burst).</summary>
    public int burstsStarted;
    /// <summary>Game time of each accepted fire request, oldest first.</summary>
    public readonly List<float> fireTimes = new();
    /// <summary>Time of the last shot.</summary>
    public float lastShotTime = -10f;

    private INpcBrain? _brain;
    private NpcPlayer? _player;
    private Routine? _burst;
    private float _flashUntil;
    private readonly List<RaycastHit> _hits = new();

    protected override void Awake()
    {
        _brain = GetComponent<INpcBrain>();
        if (muzzleFlash != null) muzzleFlash.Enabled = false;
    }

    private NpcPlayer? Player
    {
        get
        {
            if (_player is not { } p || p.Object.IsDestroyed) _player = NpcPlayer.Find(Engine);
            return _player;
        }
    }

    /// <summary>The brain's target is one a burst may go on at: the player, the lean point or an NPC with an enabled brain.</summary>
    public bool TargetIsValid
    {
        get
        {
            var b = _brain;
            if (b?.Target is not { } t || t.GameObject.IsDestroyed) return false;
            if (Player is { } p && p.IsPlayerOrLean(t)) return true;
            return b.TargetBrain is { IsActiveAndEnabled: true } tb && tb.Transform == t;
        }
    }

    /// <summary>Starts a burst at the brain's target (called by the brain's shot); nothing while reloading.</summary>
    public void Fire()
    {
        if (reloading || !IsActiveAndEnabled) return;
        burstsStarted++;
        if (fireTimes.Count < 256) fireTimes.Add(Time.Time);
        StopRoutine(_burst);
        _burst = StartRoutine(Burst());
    }

    /// <summary>Stops a burst in progress (the NPC died or lost its target).</summary>
    public void CeaseFire()
    {
        StopRoutine(_burst);
        _burst = null;
    }

    private IEnumerator Burst()
    {
        for (int i = 0; i < Math.Max(1, burstSize); i++)
        {
            if (!TargetIsValid) yield break;
            if (bulletsLeft <= 0)
            {
                StartRoutine(Reload());
                yield break;
            }
            Shoot();
            if (i < burstSize - 1) yield return new WaitForSeconds(burstRate);
        }
        if (bulletsLeft <= 0) StartRoutine(Reload());
    }

    private IEnumerator Reload()
    {
        if (reloading) yield break;
        reloading = true;
        if (reloadSound != null && gunAudio != null) gunAudio.PlayOneShot(reloadSound);
        yield return new WaitForSeconds(reloadTime);
        bulletsLeft = bulletsPerClip;
        reloading = false;
    }

    /// <summary>The point shots aim at: the target's position raised by the brain's aim height.</summary>
    public Vector3 AimPoint()
    {
        var b = _brain!;
        var t = b.Target!;
        var origin = Player is { } p ? p.OriginOf(t) : t.Position;
        return origin + t.Up * b.TargetEyeHeight;
    }

    /// <summary>Where shots leave from.</summary>
    public Vector3 Origin => muzzle != null ? muzzle.Position : Transform.Position + VectorMath.Up * (_brain?.EyeHeight ?? 1.5f);

    private void Shoot()
    {
        bulletsLeft--;
        shotsFired++;
        lastShotTime = Time.Time;
        var origin = Origin;
        var aim = AimPoint() - origin;
        if (aim.LengthSquared() < 1e-6f) return;
        var dir = Spread(Vector3.Normalize(aim), inaccuracy);
        if (fireSound != null && gunAudio != null && gunAudio.IsActiveAndEnabled) gunAudio.PlayOneShot(fireSound);
        if (muzzleFlash != null)
        {
            muzzleFlash.Enabled = true;
            _flashUntil = Time.Time + 0.06f;
        }

        if (!NearestHit(origin, dir, out var hit))
        {
            ShotTracers.Fire(Engine, origin, origin + dir * MathF.Min(range, 40f), TracerStyle.Npc);
            return;
        }
        ShotTracers.Fire(Engine, origin, hit.Point, TracerStyle.Npc);
        var victim = hit.Collider.GameObject.GetComponentInParent<IKitDamageable>();
        if (victim != null)
        {
            victim.ApplyDamage(new KitDamage(damage, hit.Point, dir, GameObject, DamageKind.Bullet));
            return;
        }
        KitEffects.BulletHit(Engine, hit, 5);
    }

    // The nearest solid hit outside the NPC itself; of triggers only the player's own (the lean collider) stop a shot.
    private bool NearestHit(Vector3 origin, Vector3 dir, out RaycastHit nearest)
    {
        nearest = default;
        PhysicsWorld.Of(Engine).RaycastAll(origin, dir, _hits, range, hitMask, QueryTriggerInteraction.Collide);
        float best = float.PositiveInfinity;
        var self = Transform;
        foreach (var h in _hits)
        {
            var t = h.Collider.Transform;
            if (t.IsChildOf(self)) continue;
            if (h.Collider.IsTrigger && h.Collider.GameObject.GetComponentInParent<PlayerVitals>() == null) continue;
            if (h.Distance < best)
            {
                best = h.Distance;
                nearest = h;
            }
        }
        return best < float.PositiveInfinity;
    }

    private Vector3 Spread(Vector3 dir, float degrees)
    {
        if (degrees <= 0f) return dir;
        var c = Random.InsideUnitCircle * degrees;
        var rot = VectorMath.LookRotation(dir) * VectorMath.Euler(c.Y, c.X, 0f);
        return Vector3.Transform(VectorMath.Forward, rot);
    }

    /// <summary>Every frame: the muzzle flash goes out after its moment.</summary>
    protected override void Update()
    {
        if (muzzleFlash != null && muzzleFlash.Enabled && Time.Time >= _flashUntil) muzzleFlash.Enabled = false;
    }

    protected override void OnDisable()
    {
        // A reload cut short by the NPC being switched off must not leave the gun jammed.
        StopAllRoutines();
        reloading = false;
        if (muzzleFlash != null) muzzleFlash.Enabled = false;
    }
}
