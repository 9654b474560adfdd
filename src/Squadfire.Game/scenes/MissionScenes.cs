/*
 * Assembles a playable mission from a map layout; the four public builders differ only in the
 * layout they pass to the private Build, which works on the running engine and not on the Scene
 * argument. The map goes up first, then the player rig and ally, then the controller, enemy
 * counter and spawner on one Scripts object. The screens come after these because they are built
 * from the rig, controller and counter, and the play parts and rewarded ads in turn need the
 * finished HUD.
 */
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
    public static void BuildHeadquarter(Scene scene) => Build(MapHeadquarter.Layout);
    public static void BuildBasement(Scene scene) => Build(MapBasement.Layout);
    public static void BuildGunStrike(Scene scene) => Build(MapGunStrike.Layout);
    public static void BuildDockyard(Scene scene) => Build(MapDockyard.Layout);

    /// <summary>Seconds from the last kill to the completion screen.</summary>
    public const float TimeToOnCompletePanel = 2f;

    /// <summary>Seconds from the completion screen to the bonus offer.</summary>
    public const float TimeToOnCompleteRewardPanel = 1.5f;

    private static void Build(MapLayout layout)
    {
        // Without a running engine the build stops here, before any object has been created.
        var engine = GameEngine.Current ?? throw new InvalidOperationException("scenes are built by a running engine");
        string sceneName = layout.Scene;
        MapBuilder.Build(engine, layout);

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
        // Clock times are added in level order, so each entry lines up with the level at the same
        // index; c.Levels must therefore be filled first. Each level has to carry LevelData, since
        // the null-forgiving operator checks nothing at run time.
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
        // The beep source is left switched off and the counter gets the whole object, so nothing
        // in this method sounds the cue.
        cue.Enabled = false;
        counter.LastEnemy = last;

        c.BloodParticle = Blood(engine);

        var hud = MissionHud.Build(rig, c, counter);
        MissionPlayParts.Build(rig, c, hud, scripts, ally);
        RewardedAdsMission.Build(scripts, c, hud.Panels);
        scripts.AddComponent<MissionKeys>().Controller = c;
        scripts.GetComponent<MissionKeys>()!.SettingsPanel = hud.SettingsPanel;
    }

    /// <summary>
    /// With no play on awake, no looping and an emission rate of 0, the system gives off nothing by
    /// itself: whoever holds the object has to emit the drops. World space keeps drops already in
    /// the air where they are when the object moves to another hit.
    /// </summary>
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
        // At the top speed of 2.6 and the longest life of 0.6 s a drop covers about 1.56 units,
        // before gravity bends its path.
        ps.StartSpeed = new MinMaxFloat(0.8f, 2.6f);
        ps.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        ps.StartSize = new MinMaxFloat(0.05f, 0.13f);
        ps.StartColor = MissionHud.BloodColours[0].Colour;
        ps.GravityModifier = 1f;
        ps.ColorOverLifetime = true;
        // Alpha ends at 0, so drops fade out rather than vanish at full strength.
        ps.ColorOverLifetimeEnd = new Color(1f, 1f, 1f, 0f);
        ps.MaxParticles = 300;
        return go;
    }
}
