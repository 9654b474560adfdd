/*
 * Plays missions through the real scenes and checks which analytics events they leave behind. The
 * long test goes from the consent scene through the menu to level 2, wins it, moves on to level 3
 * and loses it, then feeds the events file to the summary and compares the counts. The short test
 * starts a mission directly in its scene, where no handler exists, and expects no events.
 */
using System.Globalization;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Game.Tests.Mission;
using Squadfire.Kits.AdsSdk;
using Squadfire.Kits.AnalyticsSdk;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>The mission controller's events, played through the real scenes with a probe that answers.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MissionEventsTests
{
    /// <summary>
    /// Fills the store before the world starts. The reward times equal the moment the engine clock
    /// is set to below, so no time has passed since the last reward.
    /// </summary>
    private static void Settled(IKeyValueStore s)
    {
        Keys.ApplyFirstInstall(s);
        foreach (var flag in new[] { "ConsentAd", "TutorialForMainMenu", "PlayBtn", "Mode", "Level", "FirstDay", "FirstEnergy" }) s.SetInt(flag, 1);
        s.SetInt("Day", 7);
        string ticks = MissionWorld.Clock.Ticks.ToString(CultureInfo.InvariantCulture);
        s.SetString("LastRewarded", ticks);
        s.SetString("LastRewardedEnergy", ticks);
        s.SetInt(Keys.Energy, 10);
        s.SetInt("UnlockedLevel_Map5", 1);
    }

    /// <summary>
    /// Kills one living enemy every 10 frames, six a second at 60 frames, and gives up after 7200
    /// frames, which is two minutes of game time.
    /// </summary>
    private static void KillUntilComplete(GameWorld w, GameStatManager controller)
    {
        // One kill at a time, as a player makes them: the counter looks for the exact target.
        for (int i = 0; i < 60 * 120 && !controller.Completed; i++)
        {
            if (i % 10 == 0) w.Engine.FindObjectsOfType<SoldierHealth>().FirstOrDefault(h => h.CompareTag("Enemy") && h.IsAlive)?.Kill();
            w.Engine.Frame(1f / 60f);
        }
        Assert.True(controller.Completed, "the level was not completed in two minutes of kills");
    }

    [Fact]
    public void A_mission_started_from_the_menu_sends_its_starts_its_completion_and_one_failure_and_the_summary_counts_them()
    {
        using var server = new ProbeServer(200);
        using var a = new AnalyticsWorld(server.Url, preset: Settled);
        var w = a.World;
        // No advert fills, so none covers the road from the splash to the level.
        AdNetwork.Install(w.Engine, new AdNetworkSettings { FillRate = 0 });
        w.Engine.Clock.Set(MissionWorld.Clock);
        w.Load(Maps.ConsentScene);
        w.RunUntil(() => w.ActiveScene == Maps.MenuScene, "the menu", maxSeconds: 60f);
        // The mission events expected below need a successful probe; with the flag false they
        // would be dropped.
        Assert.True(FirebaseHandler.Of(w.Engine)!.NetworkService);

        w.Click("CampaignButton");
        w.Click("Map4");
        w.Click("MainCanvas/LevelSelection/LevelMap4/Level2");
        w.RunUntil(() => w.ActiveScene == "DockyardM1" && GameStatManager.instance?.LevelObject != null, "the second level");
        w.Engine.Frame(1f / 60f);
        Assert.Equal(["Mode_started_DockyardM1", "Mode_started_DockyardM1level_started_2"], a.FileNames());
        Assert.True(w.Logged("Analytics: level_startedDockyardM1_2"));

        var first = w.Get<GameStatManager>();
        KillUntilComplete(w, first);
        Assert.Equal("Mode_completed_DockyardM1Level_completed_2", a.FileNames()[^1]);

        first.Next();
        // The old controller may still be the instance and already has a level object, so the wait
        // also asks for a different controller.
        w.RunUntil(() => GameStatManager.instance != first && GameStatManager.instance?.LevelObject != null, "the third level");
        w.Engine.Frame(1f / 60f);
        var second = GameStatManager.instance!;
        // SelectedLevel counts from zero: 2 here is the level that the events call 3.
        Assert.Equal(2, second.SelectedLevel);
        w.Get<PlayerDamageHandler>().ReceiveDamage(new DamageRecord(100000f));
        w.Engine.Frame(1f / 60f);
        Assert.True(second.Failed);
        // Failed is already true before this call, and the list below still holds a single failure
        // event.
        second.FailFunction();

        Assert.Equal([
            "Mode_started_DockyardM1", "Mode_started_DockyardM1level_started_2", "Mode_completed_DockyardM1Level_completed_2",
            "Mode_started_DockyardM1", "Mode_started_DockyardM1level_started_3", "Mode_Failed_DockyardM1Level_Failed_3",
        ], a.FileNames());

        using var stream = File.OpenRead(a.EventsFile);
        var summary = AnalyticsSummary.From(AnalyticsEventFile.ReadLines(stream));
        var dock = summary.ByMode["DockyardM1"];
        // Each entry into the scene sends its own mode start, so two levels played give 2.
        Assert.Equal(2, dock.ModeStarts);
        Assert.Equal((1, 1, 0), (dock.Levels[2].Started, dock.Levels[2].Completed, dock.Levels[2].Failed));
        Assert.Equal((1, 0, 1), (dock.Levels[3].Started, dock.Levels[3].Completed, dock.Levels[3].Failed));
        Assert.Equal(1, summary.Sessions);
    }

    [Fact]
    public void A_mission_started_straight_into_its_scene_has_no_handler_and_sends_nothing()
    {
        using var m = new MissionWorld(2, 0);
        var service = AnalyticsService.Of(m.Engine);
        m.Advance(1f);
        // Failing the mission must work without a handler to report to.
        m.Controller.FailFunction();

        Assert.Null(FirebaseHandler.Of(m.Engine));
        Assert.Empty(service.Events);
    }
}
