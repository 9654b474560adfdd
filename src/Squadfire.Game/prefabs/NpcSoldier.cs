using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game;

/// <summary>The kind of NPC soldier a level places.</summary>
public enum NpcRole
{
    /// <summary>An enemy that stands watch at its post or patrols a route (faction 2).</summary>
    Guard,
    /// <summary>An enemy that knows where the player is and runs at them from spawn (faction 2).</summary>
    Hunter,
    /// <summary>A soldier of the player's side that follows or stays when the player uses it (faction 1).</summary>
    Follower,
}

/// <summary>What varies between placed NPC soldiers; every other value is the role's.</summary>
public sealed record NpcSetup(NpcRole Role)
{
    public string? Name { get; init; }
    /// <summary>Patrol route; null stands watch.</summary>
    public WaypointGroup? Route { get; init; }
    public bool PatrolOnce { get; init; }
    public bool WalkOnPatrol { get; init; } = true;
    /// <summary>Counts towards the level's kill target: tag "Enemy" (enemies only).</summary>
    public bool Counts { get; init; } = true;
    public float HitPoints { get; init; } = 100f;
    public float Damage { get; init; } = 4f;
    public float SpawnChance { get; init; } = 1f;
}

/// <summary>
/// Builds NPC soldiers driven by <see cref="AI"/>: the jointed figure with its animator, a navigation agent, a kinematic
/// body with head, torso and leg colliders on the NPC layer (the soldier pack's hit boxes and detection box for
/// enemies), the attack and damage components, two voices and a gun sound. The NPC's origin is the middle of its body (the agent's base offset), so the brain's eye height is measured
/// from there.
/// </summary>
public static class NpcSoldier
{
    /// <summary>Height of the NPC's origin above its feet.</summary>
    public const float BodyCentre = 0.9f;

    /// <summary>Makes the scene's "NPC Manager" with the registry (once per scene).</summary>
    public static NpcRegistry Manager(GameEngine engine)
    {
        var existing = engine.Find(NpcRegistry.ObjectName)?.GetComponent<NpcRegistry>();
        if (existing != null) return existing;
        return new GameObject(engine, NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
    }

    /// <summary>A patrol route: an object whose children are the waypoints, in order.</summary>
    public static WaypointGroup Route(Transform? parent, string name, params Vector3[] points)
    {
        var engine = parent?.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        var go = new GameObject(engine, name);
        if (parent != null) go.Transform.SetParent(parent, false);
        for (int i = 0; i < points.Length; i++)
        {
            var w = new GameObject(engine, $"Waypoint {i + 1}");
            w.Transform.SetParent(go.Transform, false);
            w.Transform.Position = points[i];
        }
        return go.AddComponent<WaypointGroup>();
    }

    /// <summary>
    /// Places a level's NPC soldiers under the level's root (template factory): the enemies get the mission's death
    /// script with their drops and reinforcement type, the detection box switch and the body's timed removal, so a kill
    /// counts once; a delayed hunter is hidden until its time. Makes the scene's "NPC Manager" when there is none yet.
    /// </summary>
    public static List<AI> Place(IReadOnlyList<NpcPlan> plans, Transform parent)
    {
        var placed = new List<AI>();
        if (plans.Count == 0) return placed;
        Manager(parent.Engine);
        foreach (var plan in plans)
        {
            var route = plan.Route is { Count: > 0 } r ? Route(parent, $"NPC Route {placed.Count + 1}", r.ToArray()) : null;
            var ai = Build(parent, plan.At.Position, plan.At.Yaw, new NpcSetup(plan.Role) { Route = route });
            if (ai.GetComponent<SoldierHealth>() is { } health && ai.GetComponentsInChildren<HitBox>().FirstOrDefault(b => b.IsDetectionBox) is { } detect)
            {
                // The mission's death script and body removal take over the end of the body.
                var damage = ai.GetComponent<NpcDamage>()!;
                damage.bodyStayTime = 0f;
                damage.deathSound = null;
                MissionSoldiers.AddGameParts(ai.GameObject, detect, health, plan.EnemyNumberToBeOn, plan.Drops);
            }
            if (plan.Delay > 0f)
            {
                ai.GameObject.SetActive(false);
                var later = parent.GameObject.AddComponent<TurnOnEnemyAfterSomeTime>();
                later.TimeToOnEnemy = plan.Delay;
                later.EnemyObject = ai.GameObject;
            }
            placed.Add(ai);
        }
        return placed;
    }

    /// <summary>A template of an NPC soldier (for spawners), built at the spawn point.</summary>
    public static ObjectTemplate Template(string name, NpcSetup setup) => new(name, () => Build(null, Vector3.Zero, 0f, setup with { Name = setup.Name ?? name }).GameObject);

    /// <summary>Builds one NPC soldier standing at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees.</summary>
    public static AI Build(Transform? parent, Vector3 feet, float yaw, NpcSetup setup)
    {
        var engine = parent?.Engine ?? GameEngine.Current ?? throw new InvalidOperationException("no engine is running on this thread");
        bool enemy = setup.Role != NpcRole.Follower;
        string name = setup.Name ?? setup.Role switch { NpcRole.Hunter => "Hunter", NpcRole.Follower => "Corporal Reyes", _ => "Guard" };
        var root = new GameObject(engine, name) { Layer = Layers.Npc, Tag = enemy && setup.Counts ? "Enemy" : "Untagged" };
        if (parent != null) root.Transform.SetParent(parent, false);
        root.Transform.Position = feet + new Vector3(0f, BodyCentre, 0f);
        root.Transform.Rotation = VectorMath.Euler(0f, yaw, 0f);

        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.35f;
        agent.Height = 1.8f;
        agent.BaseOffset = BodyCentre;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 60f;

        // Kinematic, so the body's colliders move with it and never count as the navigation surface's obstacles.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var look = setup.Role switch { NpcRole.Follower => SoldierLook.AllyUrban, NpcRole.Hunter => SoldierLook.EnemyShadow, _ => SoldierLook.EnemyRaider };
        var offset = new GameObject(engine, "Model Offset") { Layer = Layers.Npc };
        offset.Transform.SetParent(root.Transform, false);
        offset.Transform.LocalPosition = new Vector3(0f, -BodyCentre, 0f);
        var figure = SoldierFigure.Build(offset.Transform, look, "Model");
        KitModel.SetLayer(figure.GameObject, Layers.Npc);
        var animator = figure.GameObject.AddComponent<Animator>();
        animator.Controller = NpcAnimations.SoldierController();

        // Enemies are hit through the soldier pack's hit boxes (the aim rules and the mission's death handling know
        // those); the friendly soldier has plain colliders, so the crosshair never treats him as a target.
        SoldierHealth? health = enemy ? root.AddComponent<SoldierHealth>() : null;
        // The colliders hang on the body, not on the animated joints: a collider that moves against its rigid body is
        // rebuilt in the physics every frame, and the figure's poses hardly move the head, chest and legs.
        var head = HitCollider(root.Transform, "HitBox Head", health, sphere: (new Vector3(0f, 0.82f, 0.02f), 0.16f));
        // One box from the shins to the shoulders: each shape on a moving body costs the physics every frame.
        HitCollider(root.Transform, "HitBox Body", health, box: (new Vector3(0f, -0.05f, 0f), new Vector3(0.46f, 1.5f, 0.32f)));
        if (head != null)
        {
            head.isHeadshot = true;
            head.damageMultiplier = SoldierBuilder.HeadMultiplier;
        }
        if (health != null)
        {
            var detect = new GameObject(engine, HitBox.DetectionName) { Tag = HitBox.HitBoxTag, Layer = Layers.Npc };
            detect.Transform.SetParent(root.Transform, false);
            var box = detect.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.05f, 0f);
            box.Size = new Vector3(1f, 1.95f, 1f);
            box.IsTrigger = true;
            detect.AddComponent<HitBox>().myScript = health;
        }

        var muzzle = figure.Muzzle ?? figure.Transform;
        var flash = KitModel.Part(muzzle, "Muzzle Flash", Mesh.Sphere(0.07f, 8), new Vector3(0f, 0f, 0.06f), new Color(1f, 0.8f, 0.35f), scale: new Vector3(1f, 1f, 2.2f), unlit: true);
        var flashRenderer = flash.GetComponent<MeshRenderer>()!;
        flashRenderer.Material!.Emission = new Color(1f, 0.7f, 0.3f);

        // On the muzzle, so the body's own first sound source stays free for the death cry a level gives it.
        var gunAudio = muzzle.GameObject.AddComponent<AudioSource>();
        gunAudio.PlayOnAwake = false;
        gunAudio.SpatialBlend = 1f;
        gunAudio.MaxDistance = 70f;
        gunAudio.Volume = 0.8f;

        var attack = root.AddComponent<NpcAttack>();
        attack.muzzle = muzzle;
        attack.muzzleFlash = flashRenderer;
        attack.gunAudio = gunAudio;
        attack.fireSound = SoundSynth.Library.Get(SoundSynth.GunshotName(GunSound.Rifle));
        attack.reloadSound = SoundSynth.Library.Get("reload");
        attack.damage = setup.Damage;

        var damage = root.AddComponent<NpcDamage>();
        damage.hitPoints = setup.HitPoints;
        damage.fallModel = figure.Transform;
        damage.deathSound = SoundSynth.Library.Get("hurt");

        if (setup.Role == NpcRole.Follower) root.AddComponent<NpcUseControl>();
        if (health != null) root.AddComponent<NpcHealthLink>();

        var ai = root.AddComponent<AI>();
        ai.speakerName = name;
        ai.objectWithAnims = figure.Transform;
        ai.eyeHeight = 0.65f;
        ai.randomSpawnChance = setup.SpawnChance;
        ai.walkSpeed = 1.5f;
        ai.runSpeed = setup.Role == NpcRole.Hunter ? 5f : 4.5f;
        ai.walkStepTime = 0.55f;
        ai.runStepTime = 0.32f;
        ai.footSteps = SoundSynth.Library.Get("footstep") is { } step ? [step] : [];
        ai.waypointGroup = setup.Route;
        ai.patrolOnce = setup.PatrolOnce;
        ai.walkOnPatrol = setup.WalkOnPatrol;
        switch (setup.Role)
        {
            case NpcRole.Guard:
                ai.factionNum = NpcFactions.Enemy;
                ai.alertSnds = NpcVoices.Lines(NpcVoice.Guard, NpcVoices.GuardAlerts);
                ai.tauntSnds = NpcVoices.Lines(NpcVoice.Guard, NpcVoices.GuardTaunts);
                ai.tauntChance = 0.3f;
                ai.tauntDelay = 5f;
                break;
            case NpcRole.Hunter:
                ai.factionNum = NpcFactions.Enemy;
                ai.huntPlayer = true;
                ai.alertSnds = NpcVoices.Lines(NpcVoice.Hunter, NpcVoices.HunterAlerts);
                ai.tauntSnds = NpcVoices.Lines(NpcVoice.Hunter, NpcVoices.HunterTaunts);
                ai.tauntChance = 0.3f;
                ai.tauntDelay = 4f;
                break;
            case NpcRole.Follower:
                ai.factionNum = NpcFactions.Player;
                ai.followOnUse = true;
                ai.followFx1 = NpcVoices.Line(NpcVoice.Friendly, NpcVoices.Follow[0]);
                ai.followFx2 = NpcVoices.Line(NpcVoice.Friendly, NpcVoices.Follow[1]);
                ai.stayFx1 = NpcVoices.Line(NpcVoice.Friendly, NpcVoices.Stay[0]);
                ai.stayFx2 = NpcVoices.Line(NpcVoice.Friendly, NpcVoices.Stay[1]);
                ai.jokeFx = NpcVoices.Line(NpcVoice.Friendly, NpcVoices.Jokes[0]);
                ai.jokeFx2 = NpcVoices.Line(NpcVoice.Friendly, NpcVoices.Jokes[1]);
                ai.alertSnds = NpcVoices.Lines(NpcVoice.Friendly, ["Contact, engaging!"]);
                break;
        }
        return ai;
    }

    // A collider on the NPC layer; with a health it is a pack hit box tagged "HitBox".
    private static HitBox? HitCollider(Transform joint, string name, SoldierHealth? health,
        (Vector3 Centre, float Radius)? sphere = null, (Vector3 Centre, Vector3 Size)? box = null)
    {
        var go = new GameObject(joint.Engine, health != null ? name : name.Replace("HitBox ", "") + " Collider") { Layer = Layers.Npc };
        go.Transform.SetParent(joint, false);
        if (sphere is { } s)
        {
            var c = go.AddComponent<SphereCollider>();
            c.Center = s.Centre;
            c.Radius = s.Radius;
        }
        else if (box is { } b)
        {
            var c = go.AddComponent<BoxCollider>();
            c.Center = b.Centre;
            c.Size = b.Size;
        }
        if (health == null) return null;
        go.Tag = HitBox.HitBoxTag;
        var hb = go.AddComponent<HitBox>();
        hb.myScript = health;
        return hb;
    }
}
