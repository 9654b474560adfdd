using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Mission;

/// <summary>A game world with a mission scene loaded through the same keys the menu writes.</summary>
internal sealed class MissionWorld : IDisposable
{
    public GameWorld World { get; }

    /// <summary>The local time of every mission world; the menu's energy clock starts then, so going back refills nothing.</summary>
    public static readonly DateTime Clock = new(2026, 3, 14, 9, 0, 0);

    /// <summary>
    /// Loads the map's mission scene at a level. Level 0 opens with the tutorial's intro; unless <paramref name="intro"/>
    /// asks to keep it, the world ends it at once, and on the tutorial map's first play skips the tutorial, so the
    /// level stands ready as for a player who has seen it.
    /// </summary>
    public MissionWorld(int map, int level, Action<IKeyValueStore>? preset = null, bool online = false, bool intro = false)
    {
        World = new GameWorld(online: online, preset: s =>
        {
            Keys.ApplyFirstInstall(s);
            s.SetInt(Keys.Energy, 10);
            s.SetInt(Keys.FirstEnergy, 1);
            s.SetString(Keys.LastRewardedEnergy, Clock.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
            preset?.Invoke(s);
        });
        World.Engine.Clock.Set(Clock);
        var scene = MissionLaunch.Prepare(World.Store, map, level, out var error) ?? throw new InvalidOperationException(error);
        World.Load(scene);
        if (!intro && TutorialScript.ins is { IntroRunning: true } tutorial)
        {
            if (map == Maps.Map4.Number && World.Store.GetInt(Keys.GameplayTutorial) == 0) tutorial.SkipTutorial();
            else tutorial.OnMainPlayer();
            Frame();
        }
    }

    public GameEngine Engine => World.Engine;
    public IKeyValueStore Store => World.Store;
    public GameStatManager Controller => World.Get<GameStatManager>();
    public EnemyCounterCheck Counter => World.Get<EnemyCounterCheck>();
    public PlayerVitals Vitals => World.Get<PlayerVitals>();

    /// <summary>A mission with its soldiers frozen (<see cref="FreezeSoldiers"/>), 2.5 s in, so the gun is out.</summary>
    public static MissionWorld Still(int map, int level, Action<IKeyValueStore>? preset = null)
    {
        var m = new MissionWorld(map, level, preset);
        FreezeSoldiers(m.Engine);
        m.Advance(2.5f);
        return m;
    }

    /// <summary>Stops every soldier's brain, and its gun unless <paramref name="guns"/> is false: nothing moves or shoots unless a test makes it.</summary>
    public static void FreezeSoldiers(GameEngine engine, bool guns = true)
    {
        foreach (var s in engine.FindObjectsOfType<TacticalSoldier>()) s.Enabled = false;
        if (!guns) return;
        foreach (var g in engine.FindObjectsOfType<SoldierGun>()) g.Enabled = false;
    }

    public void Advance(float seconds) => World.Advance(seconds);
    public void Frame() => Engine.Frame(1f / 60f);

    /// <summary>The live enemy soldiers (tag "Enemy", alive).</summary>
    public List<SoldierHealth> LiveEnemies() =>
        Engine.FindObjectsOfType<SoldierHealth>().Where(h => h.CompareTag("Enemy") && h.IsAlive).ToList();

    public void Dispose() => World.Dispose();
}
