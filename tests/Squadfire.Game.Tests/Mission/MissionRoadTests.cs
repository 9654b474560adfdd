/*
 * Plays entire missions frame by frame through GameWorld and checks what a run leaves in the store
 * and on screen. One test goes from the menu through two wins into a third level, with AutoPlayer
 * doing the fighting; the other leaves the player standing under fire until the level fails. The
 * helpers depend on order: a level is chosen in the menu, its scene loads, the tutorial steps make
 * the first level appear, and only then can the fight start. The store outlives each scene change,
 * so energy, coins and level keys carry from one stage to the next.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.DamageIndicator;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Mission;

/// <summary>Whole levels played headless through the real scenes: from the menu to the next level, and a lost fight.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MissionRoadTests
{
    private static string TextOf(GameWorld w, string name) => w.Object(name).GetComponent<Text>()!.Value;

    /// <summary>Plays with the scripted player until the completion screen shows (or the time runs out).</summary>
    private static void FightUntilComplete(GameWorld w, float seconds, List<string>? countsSeen = null)
    {
        // The controller is looked up once, so the mission scene must already be loaded and must
        // stay loaded during the fight. At 60 frames a second, 120 seconds gives at most 7200
        // frames.
        var bot = AutoPlayer.Install(w.Engine, 1);
        var controller = w.Get<GameStatManager>();
        for (int i = 0; i < seconds * 60 && !controller.Completed; i++)
        {
            w.Engine.Frame(1f / 60f);
            // A death ends the run here with its own message; otherwise it would show up only as a
            // timeout.
            if (controller.Failed) throw new InvalidOperationException("the scripted player was killed");
            var count = TextOf(w, "EnemyCountText");
            // Records a text only when it differs from the last one, so hundreds of frames at 0/3
            // leave a single entry.
            if (countsSeen != null && (countsSeen.Count == 0 || countsSeen[^1] != count)) countsSeen.Add(count);
        }
        w.Engine.Destroy(bot.GameObject);
        w.Engine.Frame(1f / 60f);
        Assert.True(controller.Completed, $"not completed after {seconds} s: {w.Get<EnemyCounterCheck>().KilledEnemies} kills");
    }

    private static void ChooseFromMenu(GameWorld w, int map, int level)
    {
        // Level is a zero-based index while the button names count from 1: map 4, level 0 presses
        // LevelMap4/Level1.
        w.Click("CampaignButton");
        w.Click("Map" + map);
        w.Click($"MainCanvas/LevelSelection/LevelMap{map}/Level{level + 1}");
    }

    /// <summary>The intro's skip control, a move of the joystick and a drag of the look pad: the tutorial then builds the level.</summary>
    private static void PlayTheFirstTutorialSteps(GameWorld w)
    {
        w.Advance(0.1f);
        Assert.Null(w.Engine.FindObjectOfType<LevelManager>());
        Assert.True(w.IsActive("Intro"));
        w.Click("SkipIntro");
        w.Advance(0.6f);
        Assert.True(w.IsActive("Joystick Hint"));
        // The axis is held for a moment and then set back to 0, since a value left at 1 would go
        // on reading as a push.
        w.Engine.Input.SetAxis(Squadfire.Kits.TouchControls.InputNames.MoveY, 1f, "player");
        w.Advance(0.2f);
        w.Engine.Input.SetAxis(Squadfire.Kits.TouchControls.InputNames.MoveY, 0f, "player");
        w.Advance(3f);
        Assert.True(w.IsActive("Look Hint"));
        w.Engine.Input.SetAxis(Squadfire.Kits.TouchControls.InputNames.LookX, 2f, "player");
        w.Advance(0.05f);
        w.Engine.Input.SetAxis(Squadfire.Kits.TouchControls.InputNames.LookX, 0f, "player");
        w.Advance(3.1f);
        Assert.NotNull(w.Engine.FindObjectOfType<LevelManager>());
    }

    [Fact]
    public void A_fresh_player_goes_from_the_menu_through_two_levels_and_on_to_the_third()
    {
        // The menu tutorial is done and the week's daily rewards claimed: neither stands between the player and a level.
        using var w = new GameWorld(preset: s =>
        {
            foreach (var flag in new[] { "TutorialForMainMenu", "PlayBtn", "Mode", "Level", "FirstDay" }) s.SetInt(flag, 1);
            s.SetInt("Day", 7);
        });
        w.Load(Maps.MenuScene);
        // Written after the menu loads, so the later checks count down from exactly 5: 4 on
        // entering the first level, 3 on the second and 2 on the third.
        w.Store.SetInt(Keys.Energy, 5);

        // The tutorial level of the first open map, through the cut scene.
        ChooseFromMenu(w, 4, 0);
        w.Advance(2.3f);
        Assert.Equal(Maps.CutScene, w.ActiveScene);
        w.Click("SkipButton");
        w.RunUntil(() => w.ActiveScene == "DockyardM1", "the tutorial level");
        Assert.Equal(4, w.Store.GetInt(Keys.Energy));
        PlayTheFirstTutorialSteps(w);
        var counts = new List<string>();
        FightUntilComplete(w, 120f, counts);
        var controller = w.Get<GameStatManager>();
        int target = w.Get<EnemyCounterCheck>().TotalEnemies;
        Assert.Equal(3, target);
        Assert.Equal(["0/3", "1/3", "2/3", "3/3"], counts.Take(4));
        // Map 4 keeps its progress under keys ending in Map5, so the number in the key is not the
        // map number used to choose it.
        Assert.Equal(1, w.Store.GetInt("Selected_Level_Map5"));
        Assert.Equal(1, w.Store.GetInt("UnlockedLevel_Map5"));
        Assert.Equal(1, w.Store.GetInt(Keys.LevelNumber));
        Assert.Equal(0, w.Store.GetInt(Keys.AutoShoot));
        Assert.True(w.IsActive("MissionAccomplishedPanel"));
        Assert.Equal(controller.Score, w.Store.GetInt(Keys.ScoreCoins));
        Assert.Equal(10, w.Store.GetInt(Keys.Diamond));
        // The first completion of the tutorial level goes back to the menu; the offer opens before it goes.
        Assert.True(w.IsActive("LoadingPanel"));
        w.Advance(1.6f);
        Assert.True(w.IsActive("AfterCompleteRewardOuterPanel"));
        w.Advance(1.5f);
        Assert.Equal(Maps.MenuScene, w.ActiveScene);
        Assert.Equal(4, w.Store.GetInt(Keys.Energy));

        // The next level of the same map, straight from the menu.
        int coinsBefore = w.Store.GetInt(Keys.ScoreCoins);
        ChooseFromMenu(w, 4, 1);
        w.Advance(2.3f);
        w.RunUntil(() => w.ActiveScene == "DockyardM1", "the second level");
        Assert.Equal(3, w.Store.GetInt(Keys.Energy));
        controller = w.Get<GameStatManager>();
        Assert.Equal(1, controller.SelectedLevel);
        Assert.Equal("Level No : 2", TextOf(w, "LevelText"));
        var counter = w.Get<EnemyCounterCheck>();
        FightUntilComplete(w, 180f);
        int kills = MissionLevels.For(Maps.Map4.Scene)[1].TotalEnemies;
        Assert.Equal(kills, counter.TotalEnemies);
        Assert.Equal(2, w.Store.GetInt("Selected_Level_Map5"));
        Assert.Equal(2, w.Store.GetInt("UnlockedLevel_Map5"));
        // Headshots, coins and time left depend on how the fight went, so the expected reward is
        // worked out from the counters after the win and not written as a constant.
        int expected = GameStatManager.RewardFor(kills, controller.TotalNumberOfHeadshots, controller.TotalNumberOfCoinsPickedUp, counter.RemainingTime);
        Assert.Equal(expected, controller.Score);
        Assert.Equal(coinsBefore + expected, w.Store.GetInt(Keys.ScoreCoins));
        Assert.Equal(expected.ToString(), TextOf(w, "TotalRewardText"));
        Assert.Equal($"x {kills}", controller.EnemiesKilledCountText!.Value);
        Assert.False(w.IsActive("LoadingPanel"));
        Assert.False(controller.NextButton!.ActiveSelf);
        w.Advance(MissionScenes.TimeToOnCompleteRewardPanel + 0.1f);
        Assert.True(w.IsActive("AfterCompleteRewardOuterPanel"));
        Assert.Single(controller.CompleteRewardPanels, p => p.ActiveSelf);
        // Which of the reward panels opens is not fixed here, so the open one is found first and
        // its own NoThanks button pressed.
        var offer = controller.CompleteRewardPanels.First(p => p.ActiveSelf);
        w.Click($"Mission Panels/AfterCompleteRewardOuterPanel/{offer.Name}/NoThanks");
        Assert.True(controller.NextButton.ActiveInHierarchy);

        w.Click("Mission Panels/MissionAccomplishedPanel/Window/NextButton");
        // The second press must do nothing: energy goes from 3 to 2, where two accepted presses
        // would leave 1.
        w.Click("Mission Panels/MissionAccomplishedPanel/Window/NextButton");
        Assert.Equal(2, w.Store.GetInt(Keys.Energy));
        // The third level uses the same scene as the second, so the wait looks for a new
        // controller with a built level and not for a change of scene name.
        w.RunUntil(() => GameStatManager.instance != controller && GameStatManager.instance!.LevelObject != null, "the third level");
        Assert.Equal(2, GameStatManager.instance!.SelectedLevel);
        Assert.Equal(2, w.Store.GetInt(Keys.Energy));
        Assert.Equal("Level 3", GameStatManager.instance.LevelObject!.Name);
    }

    [Fact]
    public void Standing_in_enemy_fire_points_arrows_at_the_shooters_and_ends_in_a_frozen_failure_with_no_progress()
    {
        using var m = new MissionWorld(1, 2, s => s.SetInt(Keys.HealthBox, 0));
        // Taken once the mission has started, so what the start itself stores does not count as
        // progress made by the lost fight.
        var before = StoreText(m.Store);
        var display = m.Engine.FindObjectOfType<DamageIndicatorDisplay>()!;
        var shooters = new HashSet<GameObject>();
        var notShooters = new List<string>();
        for (int i = 0; i < 60 * 240 && !m.Controller.Failed; i++)
        {
            m.Frame();
            foreach (var a in display.Arrows)
            {
                // Add returns false for a target already seen, so each shooter is judged once.
                // Names of wrong targets are collected, and the check after the loop can then list
                // them together.
                if (!a.Live || a.Target == null || a.Target.IsDestroyed || !shooters.Add(a.Target)) continue;
                if (a.Target.GetComponent<SoldierGun>() == null || a.Target.Tag != "Enemy") notShooters.Add(a.Target.Name);
            }
        }
        Assert.True(m.Controller.Failed, "the player survived four minutes in the open");
        Assert.NotEmpty(shooters);
        Assert.Empty(notShooters);
        Assert.True(display.Arrows.Any(a => a.Color.R > 0.9f && a.Color.G < 0.1f), "no red arrow");
        Assert.Equal(0f, m.Vitals.hitPoints);
        Assert.True(m.World.IsActive("FailScreen"));
        Assert.False(m.Controller.PlayerCanvas!.GetComponent<Canvas>()!.Enabled);
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        float clock = m.Counter.RemainingTime;
        m.Advance(3f);
        Assert.Equal(clock, m.Counter.RemainingTime);
        Assert.Equal(before, StoreText(m.Store));
    }

    private static string StoreText(IKeyValueStore store) => store.Snapshot().ToJson();
}
