using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Kits.TacticalAi;

/// <summary>What a soldier is made with.</summary>
public sealed record SoldierSpec
{
    /// <summary>Name of the root object. The ally's root is named "Helper" so its gun keeps its own rate of fire.</summary>
    public string Name { get; init; } = "Enemy Soldier";
    /// <summary>Tag of the root object ("Enemy" for enemies, "Helper" for the ally).</summary>
    public string Tag { get; init; } = "Enemy";
    public SoldierSide Side { get; init; } = SoldierSide.Enemy;
    public SoldierLook Look { get; init; } = SoldierLook.EnemyRaider;
    public float Health { get; init; } = 100f;
    /// <summary>Shots per second (the level's rate replaces it for enemies when the scene has one).</summary>
    public float RateOfFire { get; init; } = 6f;
    public float Damage { get; init; } = 4f;
    /// <summary>Scatter of its shots, in degrees.</summary>
    public float Inaccuracy { get; init; } = 3.5f;
    /// <summary>The projectile it fires (the game's, carrying its hooks); a plain tracer when null.</summary>
    public ObjectTemplate? Projectile { get; init; }
    public Vector3 Position { get; init; }
    /// <summary>Facing, degrees about Y.</summary>
    public float Yaw { get; init; }

    /// <summary>An enemy soldier in one of the enemy looks.</summary>
    public static SoldierSpec Enemy(int lookIndex = 0) => new() { Look = SoldierLook.Enemies[Math.Abs(lookIndex) % SoldierLook.Enemies.Count] };

    /// <summary>The ally: on the player's side, root named and tagged "Helper", in an ally look (1-based number).</summary>
    public static SoldierSpec Ally(int lookNumber = 1) => new()
    {
        Name = SoldierGun.HelperName,
        Tag = "Helper",
        Side = SoldierSide.Player,
        Look = SoldierLook.Allies[Math.Clamp(lookNumber - 1, 0, SoldierLook.Allies.Count - 1)],
        Health = 10f,
        Damage = 20f,
        Inaccuracy = 2.5f,
    };
}

/// <summary>The pieces of a built soldier, for the game to add its own components to.</summary>
public sealed record SoldierParts(
    GameObject Root, TacticalSoldier Soldier, SoldierHealth Health, SoldierGun Gun, NavAgent Agent, SoldierFigure Figure,
    HitBox Head, HitBox Torso, HitBox Legs, HitBox DetectionBox);

/// <summary>
/// Builds a complete soldier (scene builders and template factories, any pass): on the root the navigation agent,
/// health, gun and behaviour; under it the figure "Body" with hit boxes tagged "HitBox" on head, torso and legs (layer
/// Enemy, so they stay out of navigation surfaces that leave that layer out), and the trigger detection box
/// "ColliderToDetect" round the whole body, which takes no damage.
/// </summary>
public static class SoldierBuilder
{
    /// <summary>Damage factor of the head.</summary>
    public const float HeadMultiplier = 2.5f;

    /// <summary>Layer of soldiers' hit boxes.</summary>
    public const int HitBoxLayer = Layers.Enemy;

    public static SoldierParts Build(SoldierSpec spec, Transform? parent = null, GameEngine? engine = null)
    {
        var e = parent?.Engine ?? engine ?? GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var root = new GameObject(e, spec.Name) { Tag = spec.Tag };
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.LocalPosition = spec.Position;
        root.Transform.LocalRotation = VectorMath.Euler(0f, spec.Yaw, 0f);

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.4f;
        agent.Height = 1.8f;
        agent.Acceleration = 16f;
        agent.AngularSpeed = 420f;

        var health = root.AddComponent<SoldierHealth>();
        health.health = spec.Health;
        health.side = spec.Side;

        var figure = SoldierFigure.Build(root.Transform, spec.Look, "Body");

        var gun = root.AddComponent<SoldierGun>();
        gun.rateOfFire = spec.RateOfFire;
        gun.damage = spec.Damage;
        gun.inaccuracy = spec.Inaccuracy;
        gun.projectileTemplate = spec.Projectile;
        gun.muzzle = figure.Muzzle;
        gun.side = spec.Side;
        gun.owner = root;
        gun.friendlyTag = spec.Side == SoldierSide.Player ? "Player" : spec.Tag;
        gun.fireSound = SoundSynth.Library.Get("rifle");
        gun.audioSource = root.AddComponent<AudioSource>();
        gun.audioSource.SpatialBlend = 1f;

        var head = Box(figure.Joint("Head")!, "HitBox Head", health, new SphereColliderSpec(new Vector3(0f, 0.15f, 0.01f), 0.15f));
        head.isHeadshot = true;
        head.damageMultiplier = HeadMultiplier;
        var torso = Box(figure.Joint("Spine")!, "HitBox Torso", health, new BoxColliderSpec(new Vector3(0f, 0.27f, 0f), new Vector3(0.46f, 0.52f, 0.3f)));
        var legs = Box(figure.Joint("Hips")!, "HitBox Legs", health, new BoxColliderSpec(new Vector3(0f, -0.42f, 0f), new Vector3(0.36f, 0.96f, 0.26f)));
        legs.damageMultiplier = 0.75f;

        var detect = new GameObject(e, HitBox.DetectionName) { Tag = HitBox.HitBoxTag, Layer = HitBoxLayer };
        detect.Transform.SetParent(root.Transform, false);
        var box = detect.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.95f, 0f);
        box.Size = new Vector3(1.0f, 1.95f, 1.0f);
        box.IsTrigger = true;
        var detectBox = detect.AddComponent<HitBox>();
        detectBox.myScript = health;

        var soldier = root.AddComponent<TacticalSoldier>();
        soldier.side = spec.Side;
        soldier.agent = agent;
        soldier.gun = gun;
        soldier.health = health;
        soldier.figure = figure;
        return new SoldierParts(root, soldier, health, gun, agent, figure, head, torso, legs, detectBox);
    }

    private abstract record ColliderSpec(Vector3 Center);
    private sealed record SphereColliderSpec(Vector3 Center, float Radius) : ColliderSpec(Center);
    private sealed record BoxColliderSpec(Vector3 Center, Vector3 Size) : ColliderSpec(Center);

    private static HitBox Box(Transform joint, string name, SoldierHealth health, ColliderSpec shape)
    {
        var go = new GameObject(joint.Engine, name) { Tag = HitBox.HitBoxTag, Layer = HitBoxLayer };
        go.Transform.SetParent(joint, false);
        switch (shape)
        {
            case SphereColliderSpec s:
                var sc = go.AddComponent<SphereCollider>();
                sc.Center = s.Center;
                sc.Radius = s.Radius;
                break;
            case BoxColliderSpec b:
                var bc = go.AddComponent<BoxCollider>();
                bc.Center = b.Center;
                bc.Size = b.Size;
                break;
        }
        var hb = go.AddComponent<HitBox>();
        hb.myScript = health;
        return hb;
    }
}
