using System.Numerics;
using Squadfire.Engine;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.TacticalAi;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// The four mission scenes: each map's arena under a root object named after the scene (every piece solid, walls
/// and cover tagged "Dirt" or "Metal"), a navigation surface, the player rig with the mission's screens, the ally,
/// and "Scripts" with the mission controller, the enemy counter and the reinforcement spawner over the map's levels.
/// </summary>
public static class MissionScenes
{
    public static void BuildHeadquarter(Scene scene) => Build(Maps.Map1.Scene, HeadquarterSet, new Vector2(22, 34));
    public static void BuildBasement(Scene scene) => Build(Maps.Map2.Scene, BasementSet, new Vector2(8, 26));
    public static void BuildGunStrike(Scene scene) => Build(Maps.Map3.Scene, GunStrikeSet, new Vector2(20, 28));
    public static void BuildDockyard(Scene scene) => Build(Maps.Map4.Scene, DockyardSet, new Vector2(22, 28));

    /// <summary>Seconds from the last kill to the completion screen.</summary>
    public const float TimeToOnCompletePanel = 2f;

    /// <summary>Seconds from the completion screen to the bonus offer.</summary>
    public const float TimeToOnCompleteRewardPanel = 1.5f;

    // The arena spans x in [-halfWidth, halfWidth] and z in [-10, far] for every map.
    private static void Build(string sceneName, Action<GameEngine, Transform> set, Vector2 extent)
    {
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        var root = new GameObject(engine, sceneName);
        set(engine, root.Transform);
        MakeSolid(root.Transform);
        Environments.BakeShading(root.Transform);

        var nav = new GameObject(engine, "Navigation").AddComponent<NavSurface>();
        nav.AgentRadius = 0.4f;
        nav.AgentHeight = 1.8f;
        nav.CellSize = 0.5f;
        // Soldiers' hit boxes and the player's capsule are not floors or walls.
        nav.LayerMask = LayerMask.Everything & ~(1 << Layers.Enemy) & ~(1 << Layers.Player) & ~(1 << Layers.Weapon);
        nav.Area = Bounds.FromMinMax(new Vector3(-extent.X - 1f, -1f, -11f), new Vector3(extent.X + 1f, 3.5f, extent.Y + 1f));

        var rig = PlayerRig.Build(Vector3.Zero, 0f);
        rig.Root.AddComponent<PlayerDetectionScript>();
        rig.Player.AddComponent<PlayerDamageHandler>().vitals = rig.Vitals;
        var detection = rig.CameraParent.AddComponent<AutoDetection>();
        detection.CamObjToRotate = rig.CameraParent.Transform;
        detection.displayCamera = rig.MainCamera.GetComponent<Camera>();
        TouchControlSystem.Of(engine).CaptureMouseOnClick = true;

        var ally = MissionSoldiers.Ally();
        SceneEffects.FrameTimeReadout(engine);

        var scripts = new GameObject(engine, "Scripts");
        var music = scripts.AddComponent<AudioSource>();
        music.Clip = SoundSynth.Library.Get("music_battle");
        music.Loop = true;
        music.Volume = 0.5f;
        music.Channel = AudioChannel.Music;
        var c = scripts.AddComponent<GameStatManager>();
        var counter = scripts.AddComponent<EnemyCounterCheck>();
        var spawner = scripts.AddComponent<SpawnNewEnemyForPlayer>();
        c.Levels = LevelTemplates.For(sceneName);
        c.TimeToOnCompletePanel = TimeToOnCompletePanel;
        c.TimeToOnCompleteRewardPanel = TimeToOnCompleteRewardPanel;
        foreach (var level in c.Levels) counter.TimeForLevels.Add(level.DataAs<LevelData>()!.ClockSeconds);
        spawner.EnemyToInstantite = MissionSoldiers.Reinforcements();
        var spawnAt = new GameObject(engine, "PositionToInstantiateEnemy");
        spawnAt.Transform.SetParent(scripts.Transform, false);
        spawnAt.Transform.LocalRotation = VectorMath.Euler(0f, 180f, 0f);
        spawner.PositionToInstantiateEnemy = spawnAt.Transform;

        var last = new GameObject(engine, "LastEnemy");
        last.Transform.SetParent(scripts.Transform, false);
        var cue = last.AddComponent<AudioSource>();
        cue.Clip = SoundSynth.Library.Get("beep");
        cue.Enabled = false;
        counter.LastEnemy = last;

        c.BloodParticle = Blood(engine);

        var hud = MissionHud.Build(rig, c, counter);
        MissionPlayParts.Build(rig, c, hud, scripts, ally);
        RewardedAdsMission.Build(scripts, c, hud.Panels);
        scripts.AddComponent<MissionKeys>().Controller = c;
        scripts.GetComponent<MissionKeys>()!.SettingsPanel = hud.SettingsPanel;
    }

    private static GameObject Blood(GameEngine engine)
    {
        var go = new GameObject(engine, "BloodParticle");
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.AutoRandomSeed = false;
        ps.RandomSeed = 4409;
        ps.Texture = ParticleTextures.SoftDot;
        ps.Shape = ParticleSystemShapeType.Cone;
        ps.ShapeAngle = 30f;
        ps.ShapeRadius = 0.03f;
        ps.StartSpeed = new MinMaxFloat(0.8f, 2.6f);
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        ps.StartSize = new MinMaxFloat(0.05f, 0.13f);
        ps.StartColor = MissionHud.BloodColours[0].Colour;
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = true;
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.MaxParticles = 300;
        return go;
    }

    /// <summary>
    /// Gives every piece of a set a box collider round its mesh and a surface tag: "Metal" for metal surfaces,
    /// "Dirt" for the rest; lamps, the sea and the flag stay untouched.
    /// </summary>
    private static void MakeSolid(Transform root)
    {
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            var go = r.GameObject;
            if (go.Name is "Lamp" or "Flag" or "Sea" || r.Mesh == null || go.GetComponent<Collider>() != null) continue;
            var box = go.AddComponent<BoxCollider>();
            box.Center = r.Mesh.Bounds.Center;
            box.Size = r.Mesh.Bounds.Size;
            go.Tag = Materials.IsMetal(r.Material) ? "Metal" : "Dirt";
        }
    }

    private static void Perimeter(Transform root, float halfWidth, float far, float height, Material material)
    {
        float len = far + 10f;
        Environments.Wall(root, new Vector3(-halfWidth - 0.5f, height / 2, far - len / 2), new Vector3(1f, height, len + 2f), material);
        Environments.Wall(root, new Vector3(halfWidth + 0.5f, height / 2, far - len / 2), new Vector3(1f, height, len + 2f), material);
        Environments.Wall(root, new Vector3(0, height / 2, -10.5f), new Vector3(halfWidth * 2 + 2f, height, 1f), material);
        Environments.Wall(root, new Vector3(0, height / 2, far + 0.5f), new Vector3(halfWidth * 2 + 2f, height, 1f), material);
    }

    /// <summary>A concrete road barrier, 2 long and 0.9 high.</summary>
    private static void Barrier(Transform root, Vector3 at, float yaw = 0f)
    {
        var b = Environments.Prop(root, "Barrier", Mesh.Box(1f), Environments.Concrete, at + new Vector3(0, 0.45f, 0), new Vector3(2.2f, 0.9f, 0.5f), yaw);
        Environments.Prop(b.Transform, "Base", Mesh.Box(1f), Environments.Concrete, new Vector3(0, -0.35f, 0), new Vector3(1f, 0.3f, 1.8f));
    }

    private static void HeadquarterSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.Headquarter;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 10), new Vector2(70, 70), Materials.Get(Surfaces.Asphalt, look));
        Perimeter(root, 22f, 34f, 3f, Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(0, 4, 24), new Vector3(24, 8, 6), Materials.Get(Surfaces.Plaster, look));
        Environments.Wall(root, new Vector3(0, 8.4f, 24), new Vector3(25, 0.8f, 6.5f), Materials.Get(Surfaces.Concrete, look));
        for (int i = 0; i < 5; i++) Environments.Wall(root, new Vector3(-9 + i * 4.5f, 3, 20.9f), new Vector3(1.6f, 1.6f, 0.2f), Environments.Metal(new Color(0.2f, 0.28f, 0.34f)));
        Environments.Wall(root, new Vector3(0, 1.3f, 20.85f), new Vector3(2.2f, 2.6f, 0.2f), Environments.Metal(new Color(0.3f, 0.22f, 0.16f)));
        Environments.Prop(root, "FlagPole", Mesh.Cylinder(0.1f, 10f, 8), Environments.Metal(new Color(0.7f, 0.7f, 0.7f)), new Vector3(-16, 5, 16), Vector3.One);
        Environments.Prop(root, "Flag", Mesh.Box(1f), Environments.Metal(new Color(0.62f, 0.12f, 0.1f)), new Vector3(-15, 9.2f, 16), new Vector3(2f, 1.2f, 0.05f));
        Environments.Sandbags(root, new Vector3(-3, 0, 6), 7);
        Environments.Crates(root, new Vector3(6, 0, 7), 5);
        Environments.Barrel(root, new Vector3(-8, 0, 5));
        Barrier(root, new Vector3(-10, 0, 11));
        Barrier(root, new Vector3(10, 0, 12), 10f);
        Barrier(root, new Vector3(-4, 0, 14));
        Barrier(root, new Vector3(4, 0, 15.5f));
        Environments.Sandbags(root, new Vector3(-2, 0, 18), 6);
        Environments.Crates(root, new Vector3(-16, 0, 19), 3);
        Environments.Crates(root, new Vector3(13.5f, 0, 18), 4);
        Environments.Barrel(root, new Vector3(-8, 0, 18));
        Environments.Barrel(root, new Vector3(8.5f, 0, 18.5f));
        Environments.Container(root, new Vector3(17, 0, 5), new Color(0.3f, 0.32f, 0.28f));
        Environments.Crates(root, new Vector3(-18, 0, 3), 2);
    }

    private static void BasementSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.Basement;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 8), new Vector2(18, 38), Materials.Get(Surfaces.Tiles, look));
        Environments.Wall(root, new Vector3(0, 4.2f, 8), new Vector3(18, 0.4f, 38), Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(-8.25f, 2, 8), new Vector3(0.5f, 4, 38), Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(8.25f, 2, 8), new Vector3(0.5f, 4, 38), Materials.Get(Surfaces.Concrete, look));
        Environments.Wall(root, new Vector3(0, 2, 26.25f), new Vector3(17, 4, 0.5f), Materials.Get(Surfaces.Brick, look));
        Environments.Wall(root, new Vector3(0, 2, -10.25f), new Vector3(17, 4, 0.5f), Materials.Get(Surfaces.Brick, look));
        for (int i = 0; i < 4; i++)
        {
            Environments.Prop(root, "Pillar", Mesh.Box(1f), Materials.Get(Surfaces.Concrete, look), new Vector3(-3.5f, 2, 6 + i * 5), new Vector3(0.8f, 4, 0.8f));
            Environments.Prop(root, "Pillar", Mesh.Box(1f), Materials.Get(Surfaces.Concrete, look), new Vector3(3.5f, 2, 6 + i * 5), new Vector3(0.8f, 4, 0.8f));
        }
        for (int i = 0; i < 6; i++)
        {
            float z = -6 + i * 6;
            var lamp = Environments.Prop(root, "Lamp", Mesh.Box(1f), new Material("Lamp") { Color = Color.White, Emission = new Color(0.9f, 0.85f, 0.6f), Unlit = true },
                new Vector3(0, 3.95f, z), new Vector3(1.6f, 0.1f, 0.3f));
            var point = lamp.AddComponent<Light>();
            point.Type = LightType.Point;
            point.Range = 8f;
            point.Color = new Color(1f, 0.9f, 0.7f);
        }
        SceneEffects.FlickeringLamps(root);
        Environments.Prop(root, "Pipe", Mesh.Cylinder(0.2f, 36f, 10), Environments.Metal(new Color(0.4f, 0.3f, 0.2f)), new Vector3(7.5f, 3.5f, 8), Vector3.One).Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
        Environments.Crates(root, new Vector3(-7, 0, 13), 4);
        Environments.Crates(root, new Vector3(5.2f, 0, 8.5f), 3);
        Environments.Barrel(root, new Vector3(6.5f, 0, 18));
        Environments.Barrel(root, new Vector3(-1, 0, 3));
        Environments.Wall(root, new Vector3(0, 0.6f, 12.5f), new Vector3(3f, 1.2f, 0.4f), Materials.Get(Surfaces.Brick, look));
        Environments.Wall(root, new Vector3(-5.5f, 0.6f, 19), new Vector3(2.4f, 1.2f, 0.4f), Materials.Get(Surfaces.Brick, look));
        Environments.Wall(root, new Vector3(5.5f, 0.6f, 22.5f), new Vector3(2.4f, 1.2f, 0.4f), Materials.Get(Surfaces.Brick, look));
        Environments.Sandbags(root, new Vector3(-2.5f, 0, 17), 4);
    }

    private static void GunStrikeSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.GunStrike;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 10), new Vector2(80, 80), Materials.Get(Surfaces.Sand, look));
        Perimeter(root, 20f, 28f, 3.2f, Materials.Get(Surfaces.Plaster, look));
        for (int i = 0; i < 3; i++)
        {
            var x = -10 + i * 10;
            Environments.Wall(root, new Vector3(x, 2.5f, 18), new Vector3(6, 5, 6), Materials.Get(Surfaces.Plaster, look));
            Environments.Wall(root, new Vector3(x, 5.1f, 18), new Vector3(6.4f, 0.3f, 6.4f), Materials.Get(Surfaces.Wood, look));
            Environments.Wall(root, new Vector3(x, 1.2f, 14.95f), new Vector3(1.4f, 2.4f, 0.1f), Environments.Metal(new Color(0.2f, 0.16f, 0.12f)));
        }
        SceneEffects.LedSigns(root, [new(-10, 2.4f, 14.95f), new(0, 2.4f, 14.95f), new(10, 2.4f, 14.95f)]);
        Environments.Prop(root, "WaterTower", Mesh.Cylinder(1.6f, 3f, 16), Environments.Metal(new Color(0.5f, 0.5f, 0.48f)), new Vector3(14, 7, 24), Vector3.One);
        for (int i = 0; i < 4; i++)
            Environments.Prop(root, "TowerLeg", Mesh.Box(1f), Materials.Get(Surfaces.Wood, look), new Vector3(14 + (i % 2 == 0 ? -1.2f : 1.2f), 2.8f, 24 + (i < 2 ? -1.2f : 1.2f)), new Vector3(0.25f, 5.6f, 0.25f));
        Environments.Sandbags(root, new Vector3(-4, 0, 6), 8);
        Environments.Crates(root, new Vector3(8, 0, 4), 6);
        Environments.Barrel(root, new Vector3(-14, 0, 10));
        Environments.Barrel(root, new Vector3(-13.3f, 0, 10.6f));
        Barrier(root, new Vector3(12, 0, 10), -8f);
        Environments.Sandbags(root, new Vector3(-9, 0, 12), 5);
        Environments.Crates(root, new Vector3(1.5f, 0, 11), 2);
        Environments.Crates(root, new Vector3(-17.5f, 0, 14), 3);
        Barrier(root, new Vector3(17, 0, 13), 90f);
    }

    private static void DockyardSet(GameEngine engine, Transform root)
    {
        var look = MapLooks.Dockyard;
        Environments.Lighting(engine, look);
        Environments.Ground(root, new Vector3(0, 0, 6), new Vector2(70, 44), Materials.Get(Surfaces.Concrete, look));
        Environments.Prop(root, "Sea", Mesh.Box(1f), Materials.Get(Surfaces.Water, look), new Vector3(0, -0.6f, 48), new Vector3(200, 0.2f, 40));
        SceneEffects.ScrollingWater(root);
        Environments.Wall(root, new Vector3(0, -0.3f, 28.5f), new Vector3(70, 1.2f, 1), Materials.Get(Surfaces.Concrete, look));
        var steel = Environments.Metal(new Color(0.36f, 0.38f, 0.4f));
        Environments.Wall(root, new Vector3(-22.5f, 1.5f, 9), new Vector3(1f, 3f, 40f), steel);
        Environments.Wall(root, new Vector3(22.5f, 1.5f, 9), new Vector3(1f, 3f, 40f), steel);
        Environments.Wall(root, new Vector3(0, 1.5f, -10.5f), new Vector3(46f, 3f, 1f), steel);
        Environments.Wall(root, new Vector3(0, 0.6f, 27.6f), new Vector3(46f, 1.2f, 0.6f), Materials.Get(Surfaces.Concrete, look));
        var colours = new[] { new Color(0.2f, 0.36f, 0.5f), new Color(0.6f, 0.22f, 0.14f), new Color(0.24f, 0.44f, 0.26f), new Color(0.7f, 0.56f, 0.16f) };
        for (int i = 0; i < 8; i++)
        {
            var at = new Vector3(-12 + (i % 4) * 8, 0, 14 + (i / 4) * 7);
            Environments.Container(root, at, colours[i % 4], 90f);
            if (i % 3 == 0) Environments.Container(root, at + new Vector3(0, 2.6f, 0), colours[(i + 1) % 4], 90f);
        }
        var crane = Environments.Metal(new Color(0.85f, 0.6f, 0.12f));
        Environments.Prop(root, "CraneLegA", Mesh.Box(1f), crane, new Vector3(-4, 7, 26), new Vector3(0.8f, 14, 0.8f));
        Environments.Prop(root, "CraneLegB", Mesh.Box(1f), crane, new Vector3(4, 7, 26), new Vector3(0.8f, 14, 0.8f));
        Environments.Prop(root, "CraneBeam", Mesh.Box(1f), crane, new Vector3(0, 14, 30), new Vector3(10, 1, 18));
        Environments.Crates(root, new Vector3(6, 0, 4), 4);
        Environments.Barrel(root, new Vector3(-6, 0, 5));
        Environments.Barrel(root, new Vector3(-6.8f, 0, 5.6f));
        Environments.Crates(root, new Vector3(-14.5f, 0, 7.5f), 3);
        Barrier(root, new Vector3(13, 0, 9), 12f);
        Environments.Barrel(root, new Vector3(0.5f, 0, 9));
        Environments.Crates(root, new Vector3(-19.5f, 0, 20), 2);
        Environments.Crates(root, new Vector3(18.5f, 0, 21), 2);
    }
}
