using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Kits.TacticalAi;

/// <summary>
/// A soldier's rifle: fires projectiles from <see cref="muzzle"/> at <see cref="rateOfFire"/> shots per second with
/// some inaccuracy, from a magazine it reloads. When it starts on an object not named exactly "Helper", it takes
/// its rate of fire from the scene's <see cref="IAIFireRateSource"/> (the current level) when there is one.
/// </summary>
public class SoldierGun : Behaviour
{
    /// <summary>Name of the object whose gun keeps its own rate of fire (the ally).</summary>
    public const string HelperName = "Helper";

    /// <summary>Shots per second while firing.</summary>
    public float rateOfFire = 6f;
    /// <summary>Damage of one projectile.</summary>
    public float damage = 5f;
    /// <summary>Half-angle of the cone shots scatter in, in degrees.</summary>
    public float inaccuracy = 3f;
    public float projectileSpeed = 90f;
    public float range = 60f;
    public int bulletsPerClip = 30;
    public int bulletsLeft = 30;
    public float reloadTime = 2.2f;
    /// <summary>Where shots leave the barrel; the object itself when null.</summary>
    public Transform? muzzle;
    /// <summary>The projectile to fire (it may carry the game's hooks); a plain tracer when null.</summary>
    public ObjectTemplate? projectileTemplate;
    /// <summary>Vitals with this tag are not hurt by its shots.</summary>
    public string friendlyTag = "Enemy";
    public SoldierSide side = SoldierSide.Enemy;
    /// <summary>The soldier carrying it; its shots pass through this object's colliders. Its own root when null.</summary>
    public GameObject? owner;
    public AudioClip? fireSound;
    public AudioSource? audioSource;

    /// <summary>True while the magazine is being refilled.</summary>
    public bool reloading;
    /// <summary>When the last shot left (scaled time).</summary>
    public float lastShotTime = -10f;
    /// <summary>Shots fired since start (for tests and benchmarks).</summary>
    public int shotsFired;

    private float _reloadDone;
    private bool _rateTaken;

    /// <summary>Seconds between two shots.</summary>
    public float FireInterval => rateOfFire > 0f ? 1f / rateOfFire : float.PositiveInfinity;

    /// <summary>True when the gun would fire now (not reloading, rounds left, interval passed).</summary>
    public bool Ready => !reloading && bulletsLeft > 0 && Time.Time >= lastShotTime + FireInterval;

    /// <summary>The muzzle position.</summary>
    public Vector3 MuzzlePosition => (muzzle ?? Transform).Position;

    protected override void Start()
    {
        owner ??= Transform.Root.GameObject;
        TakeLevelRate();
    }

    /// <summary>Takes the level's rate of fire once, unless the gun's object is the ally's ("Helper").</summary>
    public void TakeLevelRate()
    {
        if (_rateTaken) return;
        _rateTaken = true;
        if (GameObject.Name == HelperName) return;
        var source = FindObjectOfType<IAIFireRateSource>();
        if (source != null && source.TryGetAIFireRate(out float rate) && rate > 0f && float.IsFinite(rate)) rateOfFire = rate;
    }

    /// <summary>Every frame: finishes a reload.</summary>
    protected override void Update()
    {
        if (reloading && Time.Time >= _reloadDone)
        {
            reloading = false;
            bulletsLeft = bulletsPerClip;
        }
    }

    /// <summary>Starts refilling the magazine unless it is full or already being refilled.</summary>
    public void Reload()
    {
        if (reloading || bulletsLeft >= bulletsPerClip) return;
        reloading = true;
        _reloadDone = Time.Time + reloadTime;
    }

    /// <summary>
    /// One shot at a point (in Update), scattered by <see cref="inaccuracy"/> plus <paramref name="extraSpread"/>
    /// degrees; false when the gun is not ready. An empty magazine starts a reload.
    /// </summary>
    public bool TryFire(Vector3 aimPoint, float extraSpread = 0f)
    {
        if (!Ready)
        {
            if (!reloading && bulletsLeft <= 0) Reload();
            return false;
        }
        var from = MuzzlePosition;
        var dir = aimPoint - from;
        if (dir.LengthSquared() < 1e-6f) dir = Transform.Forward;
        dir = Scatter(Vector3.Normalize(dir), inaccuracy + extraSpread);
        bulletsLeft--;
        shotsFired++;
        lastShotTime = Time.Time;

        var p = ProjectilePool.Take(Engine, projectileTemplate);
        p.damage = damage;
        p.speed = projectileSpeed;
        p.maxDistance = range * 1.5f;
        p.friendlyTag = friendlyTag;
        p.side = side;
        p.shooter = owner ?? Transform.Root.GameObject;
        p.Launch(from, dir);
        var hooks = p.Hooks;
        for (int i = 0; i < hooks.Count; i++) hooks[i].GetShooter(GameObject);
        if (fireSound != null) audioSource?.PlayOneShot(fireSound, 0.7f);
        if (bulletsLeft <= 0) Reload();
        return true;
    }

    private Vector3 Scatter(Vector3 dir, float degrees)
    {
        if (degrees <= 0f) return dir;
        var c = Random.InsideUnitCircle * degrees;
        var side = Vector3.Cross(VectorMath.Up, dir);
        if (side.LengthSquared() < 1e-6f) side = VectorMath.Right;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(dir, side);
        var turned = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(up, c.X * Mathf.Deg2Rad));
        return Vector3.Normalize(Vector3.Transform(turned, Quaternion.CreateFromAxisAngle(side, c.Y * Mathf.Deg2Rad)));
    }
}
