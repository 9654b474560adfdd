using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits;
using Squadfire.Kits.Shooter;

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
/// body with a capsule and a head collider on the NPC layer, the attack and damage components, two voices and a gun
/// sound. The NPC's origin is the middle of its body (the agent's base offset), so the brain's eye height is measured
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

        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.8f;
        var head = new GameObject(engine, "Head") { Layer = Layers.Npc };
        head.Transform.SetParent(root.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.72f, 0.02f);
        head.AddComponent<SphereCollider>().Radius = 0.15f;

        var look = setup.Role switch { NpcRole.Follower => SoldierLook.Woodland, NpcRole.Hunter => SoldierLook.Urban, _ => SoldierLook.Insurgent };
        var figure = SoldierFigure.Build(root.Transform, look, "Model");
        figure.Transform.LocalPosition = new Vector3(0f, -BodyCentre, 0f);
        KitModel.SetLayer(figure.GameObject, Layers.Npc);
        var animator = figure.GameObject.AddComponent<Animator>();
        animator.Controller = NpcAnimations.SoldierController();

        var rifle = figure.Transform.Find("Hips/Spine/RightUpperArm/RightForearm/Rifle");
        var muzzle = new GameObject(engine, "Muzzle") { Layer = Layers.Npc };
        muzzle.Transform.SetParent(rifle ?? figure.Transform, false);
        muzzle.Transform.LocalPosition = rifle != null ? new Vector3(0f, 0.02f, 0.7f) : new Vector3(0.2f, 1.45f, 0.5f);
        var flash = KitModel.Part(muzzle.Transform, "Muzzle Flash", Mesh.Sphere(0.07f, 8), Vector3.Zero, new Color(1f, 0.8f, 0.35f), scale: new Vector3(1f, 1f, 2.2f), unlit: true);
        var flashRenderer = flash.GetComponent<MeshRenderer>()!;
        flashRenderer.Material!.Emission = new Color(1f, 0.7f, 0.3f);

        var gunAudio = root.AddComponent<AudioSource>();
        gunAudio.PlayOnAwake = false;
        gunAudio.SpatialBlend = 1f;
        gunAudio.MaxDistance = 70f;
        gunAudio.Volume = 0.8f;

        var attack = root.AddComponent<NpcAttack>();
        attack.muzzle = muzzle.Transform;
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
}
