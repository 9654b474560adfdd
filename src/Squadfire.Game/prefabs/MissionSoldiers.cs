using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>
/// The mission's soldiers: enemies of each kind and the ally, built on the soldier pack with the game's parts (death
/// script with drops, the body's timed removal, the detection box switch, the bullet that drives the damage arrows).
/// </summary>
public static class MissionSoldiers
{
    /// <summary>Seconds a body lies before it is removed.</summary>
    public const float BodySeconds = 6f;

    /// <summary>The enemies' bullet: the pack's tracer carrying the game's attacker marker.</summary>
    public static readonly ObjectTemplate EnemyBullet = new("Enemy Bullet", () =>
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var p = SoldierProjectile.Create(engine, "Enemy Bullet");
        p.GameObject.AddComponent<Attaker>();
        return p.GameObject;
    });

    private static SoldierSpec SpecOf(EnemyKind kind, Spot at)
    {
        var s = EnemyKinds.Of(kind);
        int look = kind switch { EnemyKind.Gunner => 1, EnemyKind.Marksman => 2, _ => 0 };
        return SoldierSpec.Enemy(look) with
        {
            Name = s.Name, Health = s.Health, Damage = s.Damage, Inaccuracy = s.Inaccuracy,
            Position = at.Position, Yaw = at.Yaw, Projectile = EnemyBullet,
        };
    }

    /// <summary>Builds an enemy under a parent (or at the root): the pack's soldier with the game's parts.</summary>
    public static SoldierParts Enemy(EnemyKind kind, Spot at, int enemyNumberToBeOn, IReadOnlyList<DropKind> drops, Transform? parent = null)
    {
        var parts = SoldierBuilder.Build(SpecOf(kind, at), parent);
        parts.Soldier.sightRange = EnemyKinds.Of(kind).SightRange;
        AddGameParts(parts, enemyNumberToBeOn, drops);
        return parts;
    }

    /// <summary>A reinforcement of a kind, as a template: it spawns at a point and heads for the fight.</summary>
    public static ObjectTemplate Reinforcement(EnemyKind kind) => new("Reinforcement " + kind, () =>
    {
        var parts = Enemy(kind, new Spot(Vector3.Zero, 180f), 1, [DropKind.Coin, DropKind.ComboAmmo, DropKind.Health, DropKind.ComboHealth]);
        parts.Root.AddComponent<JoinTheFight>();
        return parts.Root;
    });

    /// <summary>The three reinforcement types, in their 1-based order.</summary>
    public static List<ObjectTemplate> Reinforcements() =>
        [Reinforcement(EnemyKind.Rifleman), Reinforcement(EnemyKind.Gunner), Reinforcement(EnemyKind.Marksman)];

    /// <summary>
    /// The ally's health runs from 0 to 10 (a full bar); enemy bullets are sized for soldiers of 150, so the ally
    /// takes each hit at this share.
    /// </summary>
    public const float AllyDamageScale = 10f / 150f;

    /// <summary>The ally: the pack's soldier on the player's side, named and tagged "Helper", with the ally marker.</summary>
    public static SoldierParts Ally(Transform? parent = null, SoldierLook? look = null)
    {
        var spec = SoldierSpec.Ally(1) with { Health = 10f };
        if (look != null) spec = spec with { Look = look };
        var parts = SoldierBuilder.Build(spec, parent);
        parts.Health.damageTakenScale = AllyDamageScale;
        parts.Root.AddComponent<Helper>();
        AddGameParts(parts, 1, [DropKind.Ammo, DropKind.Health]);
        return parts;
    }

    /// <summary>The ally as a template, for a new ally after a death: at the origin, in a look.</summary>
    public static ObjectTemplate AllyTemplate(SoldierLook? look) => new("Helper AI", () => Ally(null, look).Root);

    private static void AddGameParts(SoldierParts parts, int enemyNumberToBeOn, IReadOnlyList<DropKind> drops) =>
        AddGameParts(parts.Root, parts.DetectionBox, parts.Health, enemyNumberToBeOn, drops);

    /// <summary>The game's parts on any agent with the pack's health and detection box (the NPC brain's enemies use it too).</summary>
    public static void AddGameParts(GameObject root, HitBox detectionBox, SoldierHealth health, int enemyNumberToBeOn, IReadOnlyList<DropKind> drops)
    {
        var die = root.AddComponent<DieScript>();
        die.EnemyNumberToBeOn = enemyNumberToBeOn;
        die.AnimatedObject = root;
        die.enemyDetectionCollider = detectionBox.GameObject;
        detectionBox.GameObject.AddComponent<EnablingOfCollidersToDetect>();
        DetectionSlab.Prepare(root, detectionBox);
        root.AddComponent<CheckIfEnemyIsAliveForAutoDetection>().HealthScr = health;
        root.AddComponent<EnemyHitFeedback>();

        var cry = root.AddComponent<AudioSource>();
        cry.Clip = SoundSynth.Library.Get("hurt");
        cry.SpatialBlend = 1f;
        cry.Enabled = false;
        var removal = root.AddComponent<DestroyAfterSomeTime>();
        removal.TimeToDestroy = BodySeconds;
        removal.EnemyAutoDetectionPoint = detectionBox.GameObject;
        removal.Enabled = false;

        var grave = new GameObject(root.Engine, "Grave");
        grave.Transform.SetParent(root.Transform, false);
        var ps = grave.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 0.6f;
        ps.EmissionRate = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, 18));
        ps.StartLifetime = new MinMaxFloat(0.6f, 1.2f);
        ps.StartSpeed = new MinMaxFloat(0.3f, 1.2f);
        ps.StartSize = new MinMaxFloat(0.25f, 0.5f);
        ps.StartColor = new Color(0.55f, 0.5f, 0.42f, 0.6f);
        ps.Shape = ParticleSystemShapeType.Sphere;
        ps.ShapeRadius = 0.4f;
        ps.Texture = ParticleTextures.SoftDot;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        grave.SetActive(false);
        die.gravePartical = grave;

        foreach (var kind in drops) die.Droppage.Add(Drop(root.Transform, kind));
    }

    /// <summary>A hidden drop under an agent: the pickup of its kind, revealed where the agent falls.</summary>
    public static GameObject Drop(Transform parent, DropKind kind)
    {
        var go = Pickups.Build(parent, kind);
        go.Transform.LocalPosition = new Vector3(0.6f, 0f, 0.3f);
        return go;
    }
}
