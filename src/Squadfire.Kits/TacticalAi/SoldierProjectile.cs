using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.Shooter;

namespace Squadfire.Kits.TacticalAi;

/// <summary>
/// A soldier's bullet: flies straight at <see cref="speed"/>, tracing its path each frame so it never passes through
/// a wall. On the player's vitals whose tag differs from <see cref="friendlyTag"/> it takes hit points off and calls
/// <see cref="IProjectileHook.DoThis"/> on its hooks; on a hit box of the other side it damages that soldier; on
/// anything else that can be hurt it deals its damage; then it is gone. Soldiers of its own side take no harm.
/// </summary>
public class SoldierProjectile : Behaviour
{
    public float damage = 5f;
    /// <summary>Metres per second.</summary>
    public float speed = 90f;
    /// <summary>It is dropped after flying this far.</summary>
    public float maxDistance = 160f;
    /// <summary>Vitals with this tag are not hurt ("Enemy" for enemy shots, "Player" for the ally's).</summary>
    public string friendlyTag = "Enemy";
    /// <summary>Soldiers of this side are not hurt.</summary>
    public SoldierSide side = SoldierSide.Enemy;
    /// <summary>The soldier that fired it; its own colliders are passed through.</summary>
    public GameObject? shooter;
    public int hitMask = LayerMask.DefaultRaycastLayers;

    /// <summary>What it struck last (for tests and effects); null while flying.</summary>
    public GameObject? hitObject;

    private Vector3 _direction = VectorMath.Forward;
    private float _travelled;
    private IProjectileHook[] _hooks = [];
    internal ProjectilePool.Key PoolKey;
    internal bool Pooled;
    private MeshRenderer[] _renderers = [];

    /// <summary>True from launch until it strikes something or flies out of range.</summary>
    public bool InFlight { get; private set; }

    /// <summary>The hooks found on the projectile's object (the game's attacker marker).</summary>
    public IReadOnlyList<IProjectileHook> Hooks => _hooks;

    /// <summary>Flight direction (unit length).</summary>
    public Vector3 Direction => _direction;

    /// <summary>A plain tracer projectile object (a template factory may add its own components to it).</summary>
    public static SoldierProjectile Create(GameEngine engine, string name = "Soldier Bullet")
    {
        var go = new GameObject(engine, name) { Layer = Layers.IgnoreRaycast };
        var tracer = new GameObject(engine, "Tracer") { Layer = Layers.IgnoreRaycast };
        tracer.Transform.SetParent(go.Transform, false);
        tracer.Transform.LocalPosition = new Vector3(0f, 0f, -0.35f);
        var r = tracer.AddComponent<MeshRenderer>();
        r.Mesh = TracerMesh;
        r.Material = TracerMaterial;
        return go.AddComponent<SoldierProjectile>();
    }

    private static readonly Mesh TracerMesh = Mesh.Box(new Vector3(0.025f, 0.025f, 0.7f));
    private static readonly Material TracerMaterial = new("Tracer") { Color = new Color(1f, 0.85f, 0.45f), Unlit = true };

    protected override void Awake()
    {
        _hooks = GetComponents<IProjectileHook>();
        _renderers = GetComponentsInChildren<MeshRenderer>(true);
    }

    /// <summary>Sends it off from a point along a direction (any pass); the gun then calls the hooks' GetShooter.</summary>
    public void Launch(Vector3 from, Vector3 direction)
    {
        _direction = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : VectorMath.Forward;
        _travelled = 0f;
        hitObject = null;
        InFlight = true;
        Show(true);
        Transform.Position = from;
        Transform.Rotation = VectorMath.LookRotation(_direction);
        if (_hooks.Length == 0) _hooks = GetComponents<IProjectileHook>();
    }

    /// <summary>Every frame: moves along its line, stopping at the first thing in the way.</summary>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || !InFlight) return;
        float step = MathF.Min(speed * dt, maxDistance - _travelled);
        if (Step(step)) return;
        _travelled += step;
        if (_travelled >= maxDistance - 1e-3f) Despawn();
    }

    /// <summary>Flies <paramref name="distance"/> metres now (any pass); true when it struck something and is gone.</summary>
    public bool Step(float distance)
    {
        var world = PhysicsWorld.Of(Engine);
        var from = Transform.Position;
        float left = distance;
        // The shooter's own body may be in the way of its first metre; look past it a few times.
        for (int i = 0; i < 4 && left > 0f; i++)
        {
            if (!world.Raycast(from, _direction, out var hit, left, hitMask, QueryTriggerInteraction.Ignore)) break;
            if (IsShooters(hit.Collider.GameObject))
            {
                float skip = hit.Distance + 0.02f;
                from += _direction * skip;
                left -= skip;
                continue;
            }
            Strike(hit);
            return true;
        }
        Transform.Position = from + _direction * MathF.Max(0f, left);
        return false;
    }

    private bool IsShooters(GameObject go) => shooter != null && !shooter.IsDestroyed && go.Transform.IsChildOf(shooter.Transform);

    private void Strike(in RaycastHit hit)
    {
        var go = hit.Collider.GameObject;
        hitObject = go;
        Transform.Position = hit.Point;
        var blow = new KitDamage(damage, hit.Point, _direction, shooter, DamageKind.Bullet);
        var vitals = go.GetComponentInParent<PlayerVitals>();
        if (vitals != null)
        {
            if (!vitals.GameObject.CompareTag(friendlyTag))
            {
                vitals.ApplyDamage(blow);
                foreach (var hook in _hooks) hook.DoThis();
            }
        }
        else if (go.GetComponent<HitBox>() is { } box)
        {
            if (box.myScript != null && box.myScript.side != side) box.ApplyDamage(blow);
        }
        else
        {
            go.GetComponentInParent<IKitDamageable>()?.ApplyDamage(blow);
            KitEffects.BulletHit(Engine, hit, 4);
        }
        Despawn();
    }

    /// <summary>Takes it out of the world (back to its pool when it came from one).</summary>
    public void Despawn()
    {
        if (IsDestroyed || !InFlight) return;
        InFlight = false;
        if (!Pooled)
        {
            Destroy(GameObject);
            return;
        }
        // A spent bullet stays in the scene, hidden and idle: waking an object again costs more than keeping it.
        Show(false);
        ProjectilePool.Return(this);
    }

    private void Show(bool on)
    {
        foreach (var r in _renderers)
            if (!r.IsDestroyed && r.Enabled != on) r.Enabled = on;
    }
}

/// <summary>Keeps spent projectiles, per template, to launch again, so a fire fight makes no new objects per shot.</summary>
internal sealed class ProjectilePool : EngineSystem
{
    internal readonly record struct Key(ObjectTemplate? Template);

    private readonly Dictionary<Key, Stack<SoldierProjectile>> _free = new();

    /// <summary>A projectile ready to launch: a spent one, or a new one from the template (or a plain tracer).</summary>
    public static SoldierProjectile Take(GameEngine engine, ObjectTemplate? template)
    {
        var pool = engine.RequireSystem<ProjectilePool>();
        var key = new Key(template);
        if (pool._free.TryGetValue(key, out var stack))
        {
            while (stack.Count > 0)
            {
                var p = stack.Pop();
                if (p.IsDestroyed || p.GameObject.IsDestroyed) continue;
                return p;
            }
        }
        SoldierProjectile made;
        if (template == null) made = SoldierProjectile.Create(engine);
        else
        {
            var go = engine.Instantiate(template);
            made = go.GetComponent<SoldierProjectile>() ?? go.AddComponent<SoldierProjectile>();
        }
        made.PoolKey = key;
        made.Pooled = true;
        return made;
    }

    public static void Return(SoldierProjectile p)
    {
        var pool = p.Engine.RequireSystem<ProjectilePool>();
        if (!pool._free.TryGetValue(p.PoolKey, out var stack)) pool._free[p.PoolKey] = stack = new Stack<SoldierProjectile>();
        stack.Push(p);
    }

    public override void SceneUnloading(Scene scene) => _free.Clear();
}
