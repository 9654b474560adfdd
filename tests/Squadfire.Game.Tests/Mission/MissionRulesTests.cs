/*
 * Checks the rules of a mission one at a time: rewards, the clock, deaths and drops, completion,
 * failure, exits, settings, healing and the gun offer. Most tests build a MissionWorld from a map
 * number and a zero-based level index, with an optional callback that fills the store before the
 * mission starts. They then set counters or call controller methods directly and step time with
 * Frame or Advance, because completion, timers and scene changes need frames to run.
 * GameStatManager.instance is shared static state, and the common xUnit collection keeps these
 * tests from running in parallel with others in it.
 */
using System.Numerics;
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.Shooter;
using Squadfire.Kits.TacticalAi;

namespace Squadfire.Game.Tests.Mission;

/// <summary>The mission controller's and the objectives' rules, each through a real mission scene.</summary>
[Collection(GameWorldCollection.Name)]
public sealed class MissionRulesTests
{
    // ---- rewards ----

    [Theory]
    [InlineData(8, 3, 2, 47.5f, 543, "48")]
    [InlineData(8, 3, 2, -12.4f, 483, "-12")]
    [InlineData(8, 3, 2, 46.5f, 541, "46")]
    [InlineData(3, 0, 0, 0f, 150, "0")]
    [InlineData(5, 0, 0, -400f, -150, "-400")]
    public void The_reward_pays_for_the_target_headshots_coins_and_seconds_left(int enemies, int headshots, int coins, float left, int score, string timeText)
    {
        // The score is 50 per target enemy, 25 per headshot and 10 per coin, plus the seconds left
        // rounded to a whole number. For 8, 3 and 2 that is 400 + 75 + 20 = 495; 47.5 seconds
        // round to 48 and give 543. Halves go to the even number, so 46.5 counts as 46 and gives
        // 541. Negative time is taken off with no floor: 250 - 400 = -150.
        using var m = new MissionWorld(1, 2, s => s.SetInt(Keys.ScoreCoins, 1000));
        var c = m.Controller;
        m.Counter.TotalEnemies = enemies;
        m.Counter.RemainingTime = left;
        c.TotalNumberOfHeadshots = headshots;
        c.TotalNumberOfCoinsPickedUp = coins;
        int diamonds = m.Store.GetInt(Keys.Diamond);
        c.SetReward();
        Assert.Equal(score, c.Score);
        Assert.Equal(1000 + score, m.Store.GetInt(Keys.ScoreCoins));
        Assert.Equal(diamonds + 10, m.Store.GetInt(Keys.Diamond));
        Assert.Equal("x " + enemies, c.EnemiesKilledCountText!.Value);
        Assert.Equal((50 * enemies).ToString(), c.EnemiesKilledRewardText!.Value);
        Assert.Equal("x " + headshots, c.HeadshotCountText!.Value);
        Assert.Equal((25 * headshots).ToString(), c.HeadshotRewardText!.Value);
        Assert.Equal("x " + coins, c.CoinCountText!.Value);
        Assert.Equal((10 * coins).ToString(), c.CoinRewardText!.Value);
        Assert.Equal(timeText, c.TimeRewardText!.Value);
        Assert.Equal(score.ToString(), c.TotalRewardText!.Value);
    }

    [Fact]
    public void A_doubled_reward_credits_twice_the_score_again_each_time_and_shows_the_sum()
    {
        using var m = new MissionWorld(1, 0);
        var c = m.Controller;
        m.Counter.TotalEnemies = 2;
        m.Counter.RemainingTime = 20f;
        // 2 enemies and 20 seconds give 100 + 20 = 120. Each doubling then pays a full 240 on top
        // of what was already credited, so the balance goes 120, 360, 600.
        c.SetReward();
        Assert.Equal(120, m.Store.GetInt(Keys.ScoreCoins));
        c.SetReward2x();
        Assert.Equal("120 * 2 = 240", c.TotalRewardText!.Value);
        Assert.Equal(360, m.Store.GetInt(Keys.ScoreCoins));
        c.SetReward2x();
        Assert.Equal(600, m.Store.GetInt(Keys.ScoreCoins));
    }

    // ---- the clock ----

    [Theory]
    [InlineData(125f, "02:04")]
    [InlineData(59f, "00:58")]
    [InlineData(600f, "09:59")]
    [InlineData(3600f, "59:59")]
    [InlineData(6001f, "100:00")]
    [InlineData(1f, "00:00")]
    [InlineData(0f, "0-1:0-1")]
    [InlineData(-9f, "0-1:0-10")]
    [InlineData(-59f, "0-1:00")]
    [InlineData(-61f, "0-2:0-2")]
    public void The_clock_tick_shows_minutes_and_seconds_in_the_written_format(float before, string shown)
    {
        // The tick takes one second off first and then writes the text, so 125 shows as 124
        // seconds, 02:04. Below zero the minutes round down while the seconds keep the sign of the
        // remainder, and a 0 goes before any value under 10: -1 gives minute -1 and second -1,
        // shown as 0-1:0-1, and -62 gives 0-2:0-2. Past 99 minutes the text just gets longer.
        using var m = new MissionWorld(2, 0);
        m.Counter.RemainingTime = before;
        m.Counter.DecreamentInTimer();
        Assert.Equal(shown, m.Counter.TimerText!.Value);
        Assert.Equal(before - 1f, m.Counter.RemainingTime);
    }

    [Fact]
    public void The_clock_runs_once_a_second_of_game_time_from_whole_seconds_and_never_reads_60()
    {
        using var m = new MissionWorld(2, 0, s => { });
        var counter = m.Counter;
        int clock = MissionLevels.For(Maps.Map2.Scene)[0].ClockSeconds;
        Assert.Equal(clock, counter.RemainingTime);
        Assert.Equal($"{clock / 60:00}:{clock % 60:00}", counter.TimerText!.Value);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 70; i++)
        {
            // The clock is what is watched here, so the player is kept alive.
            m.Vitals.hitPoints = 100f;
            m.Frame();
            seen.Add(counter.TimerText.Value);
        }
        // Rounding the seconds apart from the minutes could turn 119.6 into 01:60; collecting the
        // text after each frame would catch that even if it lasted a single frame.
        Assert.DoesNotContain(seen, t => t.EndsWith(":60"));
        Assert.Contains($"{(clock - 60) / 60:00}:{(clock - 60) % 60:00}", seen);
        m.Controller.Pause();
        float left = counter.RemainingTime;
        m.Advance(5f);
        Assert.Equal(left, counter.RemainingTime);
    }

    // ---- deaths, drops and reinforcements ----

    private static DieScript Agent(MissionWorld m, string tag, int drops)
    {
        // A bare object with a tag and some coins, enough for DieScript to run without a full
        // soldier. It is given no SoldierHealth, so the tests call DieFunction themselves, and 0
        // drops leaves the list empty.
        var go = new GameObject(m.Engine, "Test Agent") { Tag = tag };
        var die = go.AddComponent<DieScript>();
        for (int i = 0; i < drops; i++) die.Droppage.Add(MissionSoldiers.Drop(go.Transform, DropKind.Coin));
        return die;
    }

    /// <summary>
    /// Half is the drop count divided by 2, rounded down. Odd level indexes pick from half to the
    /// end, even ones from 0 to half - 1: with 3 drops, level 1 gives 1 or 2 and level 4 gives only
    /// 0. A single drop is number 0 on either kind of level.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 2, 3)]
    [InlineData(2, 4, 0, 1)]
    [InlineData(1, 3, 1, 2)]
    [InlineData(4, 3, 0, 0)]
    [InlineData(1, 1, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    public void A_drop_comes_from_the_upper_half_on_odd_levels_and_the_lower_half_on_even_ones(int level, int drops, int lowest, int highest)
    {
        using var m = new MissionWorld(3, level);
        var seen = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            // The target is kept far away, because the kill that reaches it drops nothing and
            // would end the level in the middle of the sample.
            m.Counter.TotalEnemies = 1000;
            var die = Agent(m, "Enemy", drops);
            die.DieFunction();
            seen.Add(die.Val);
            Assert.True(die.Droppage[die.Val].ActiveSelf);
            Assert.Equal(1, die.Droppage.Count(d => d.ActiveSelf));
            // The revealed drop stays when the body goes.
            Assert.Null(die.Droppage[die.Val].Transform.Parent);
        }
        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1), seen.Order());
    }

    [Fact]
    public void The_allys_death_counts_nothing_and_spawns_nothing_but_still_drops_one_item()
    {
        using var m = new MissionWorld(1, 1);
        // An unchanged number of EnemyPoint objects is the sign that no reinforcement came, since
        // each arrival uses up one point.
        int points = m.Engine.FindGameObjectsWithTag("EnemyPoint").Length;
        var ally = m.Engine.FindObjectOfType<Helper>()!.GameObject;
        Assert.Equal("Helper", ally.Tag);
        var die = ally.GetComponent<DieScript>()!;
        ally.GetComponent<SoldierHealth>()!.Kill();
        m.Frame();
        Assert.Equal(0, m.Counter.KilledEnemies);
        Assert.Equal(points, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
        Assert.Single(die.Droppage, d => d.ActiveSelf);
        Assert.False(die.flag);
    }

    [Fact]
    public void A_second_death_call_changes_nothing()
    {
        using var m = new MissionWorld(1, 1);
        var enemy = m.LiveEnemies()[0];
        var die = enemy.GetComponent<DieScript>()!;
        enemy.Kill();
        m.Frame();
        // These are recorded after the first death has had its frame, so its own kill, drop and
        // reinforcement are already included and any change must come from the second call.
        int kills = m.Counter.KilledEnemies, points = m.Engine.FindGameObjectsWithTag("EnemyPoint").Length, enemies = m.LiveEnemies().Count;
        int shown = die.Droppage.Count(d => d.ActiveSelf);
        die.DieFunction();
        m.Frame();
        Assert.Equal(1, kills);
        Assert.Equal(kills, m.Counter.KilledEnemies);
        Assert.Equal(points, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
        Assert.Equal(enemies, m.LiveEnemies().Count);
        Assert.Equal(shown, die.Droppage.Count(d => d.ActiveSelf));
    }

    [Fact]
    public void Two_deaths_in_one_frame_take_two_different_points()
    {
        using var m = new MissionWorld(1, 2);
        var points = m.Engine.FindGameObjectsWithTag("EnemyPoint").Select(p => p.Transform.Position).ToList();
        var enemies = m.LiveEnemies();
        int before = enemies.Count;
        // Both kills come before the next frame. The first death must take its point out of the
        // choice at once, or the second could pick the same one and put two soldiers on one spot.
        enemies[0].Kill();
        enemies[1].Kill();
        m.Frame();
        m.Frame();
        var reinforcements = m.LiveEnemies().Where(e => e.GetComponent<JoinTheFight>() != null).ToList();
        Assert.Equal(2, reinforcements.Count);
        Assert.NotEqual(reinforcements[0].Transform.Position, reinforcements[1].Transform.Position);
        Assert.Equal(points.Count - 2, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
        Assert.Equal(before, m.LiveEnemies().Count);
    }

    [Fact]
    public void The_kill_that_completes_a_one_enemy_level_still_calls_one_reinforcement_and_drops_nothing()
    {
        using var m = new MissionWorld(1, 0);
        // With a target of 1 the first kill completes the level and yet uses a point; the kill
        // after that finds the target already reached and uses none, so the count stays at points
        // - 1.
        m.Counter.TotalEnemies = 1;
        int points = m.Engine.FindGameObjectsWithTag("EnemyPoint").Length;
        var enemy = m.LiveEnemies()[0];
        enemy.Kill();
        m.Frame();
        Assert.Equal(points - 1, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
        Assert.DoesNotContain(enemy.GetComponent<DieScript>()!.Droppage, d => d.ActiveSelf);
        m.Advance(0.2f);
        m.LiveEnemies()[0].Kill();
        m.Frame();
        Assert.Equal(points - 1, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
    }

    [Fact]
    public void Missing_drops_and_an_unknown_reinforcement_type_are_logged_and_skipped()
    {
        using var m = new MissionWorld(1, 2);
        int points = m.Engine.FindGameObjectsWithTag("EnemyPoint").Length;
        var empty = Agent(m, "Enemy", 0);
        // Type 9 matches no reinforcement: the kill still counts, but the point is kept for a
        // later death and a message is logged. Type 0 further down keeps the point too.
        empty.EnemyNumberToBeOn = 9;
        empty.DieFunction();
        Assert.Equal(1, m.Counter.KilledEnemies);
        Assert.Equal(points, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
        Assert.True(m.World.Logged("no reinforcement type 9") || m.World.Logged("No reinforcement type 9"));
        Assert.True(m.World.Logged("has no drops"));
        var zero = Agent(m, "Enemy", 2);
        zero.EnemyNumberToBeOn = 0;
        zero.DieFunction();
        Assert.Equal(points, m.Engine.FindGameObjectsWithTag("EnemyPoint").Length);
    }

    [Fact]
    public void A_dead_body_loses_its_detection_box_at_once_and_goes_after_its_time()
    {
        using var m = new MissionWorld(1, 1);
        var enemy = m.LiveEnemies()[0];
        var box = enemy.GetComponentInChildren<HitBox>(true)!;
        var detection = enemy.Transform.Find(HitBox.DetectionName)!.GameObject;
        // The removal timer sits on the soldier disabled and is switched on by death, so its time
        // runs from the death and not from the spawn.
        var removal = enemy.GetComponent<DestroyAfterSomeTime>()!;
        Assert.False(removal.Enabled);
        var cry = enemy.GetComponents<AudioSource>().Single(a => a.Clip?.Name == "hurt");
        Assert.False(cry.Enabled);
        enemy.Kill();
        m.Frame();
        Assert.True(detection.IsDestroyed);
        Assert.True(removal.Enabled);
        Assert.True(cry.Enabled);
        // One second in, the body must still lie there; with BodySeconds more, the total is one
        // second past its time.
        m.Advance(1f);
        Assert.False(enemy.GameObject.IsDestroyed);
        m.Advance(MissionSoldiers.BodySeconds);
        Assert.True(enemy.GameObject.IsDestroyed);
        Assert.NotNull(box);
    }

    [Fact]
    public void A_delayed_enemy_shows_after_its_time_and_one_destroyed_first_is_simply_not_shown()
    {
        using var m = new MissionWorld(1, 1);
        var later = m.Controller.LevelObject!.GetComponent<TurnOnEnemyAfterSomeTime>()!;
        Assert.False(later.EnemyObject!.ActiveSelf);
        // The two checks stand half a second either side of the due time, which leaves room for
        // frame rounding.
        m.Advance(later.TimeToOnEnemy - 0.5f);
        Assert.False(later.EnemyObject.ActiveSelf);
        m.Advance(1f);
        Assert.True(later.EnemyObject.ActiveSelf);

        using var n = new MissionWorld(1, 1);
        var gone = n.Controller.LevelObject!.GetComponent<TurnOnEnemyAfterSomeTime>()!;
        n.Engine.Destroy(gone.EnemyObject);
        // Running past the due time is the test here: the timer must cope with a destroyed object
        // without throwing. The reference itself stays readable, and IsDestroyed tells its state.
        n.Advance(gone.TimeToOnEnemy + 1f);
        Assert.True(gone.EnemyObject!.IsDestroyed);
    }

    [Fact]
    public void The_level_places_the_player_and_the_ally_and_gives_the_ally_its_health()
    {
        using var m = new MissionWorld(1, 1);
        var data = m.Controller.CurrentLevel!;
        var player = m.Engine.FindObjectOfType<PlayerDetectionScript>()!.Transform;
        Assert.Equal(data.PlayerSpawn.Position, player.Position);
        Assert.Equal(data.PlayerSpawn.Yaw, player.EulerAngles.Y, 2);
        // The view starts at the player's eyes instead of sweeping in from where the rig was built.
        Assert.True(Vector3.Distance(Camera.Main(m.Engine)!.Transform.Position, data.PlayerSpawn.Position + new Vector3(0, 1.6f, 0)) < 0.3f);
        var ally = m.Engine.FindObjectOfType<Helper>()!;
        Assert.True(Vector3.Distance(data.HelperSpawn.Position, ally.Transform.Position) < 0.3f);
        Assert.Equal(data.HelperHealth, ally.GetComponent<SoldierHealth>()!.health);
        Assert.All(m.Engine.FindGameObjectsWithTag("EnemyPoint"), p => Assert.Null(p.Transform.Parent));
        Assert.Equal(data.AIFireRate, m.LiveEnemies()[0].GetComponent<SoldierGun>()!.rateOfFire);
        Assert.NotEqual(data.AIFireRate, ally.GetComponent<SoldierGun>()!.rateOfFire);
    }

    // ---- completion and failure ----

    private static void KillUntilComplete(MissionWorld m)
    {
        // One enemy falls per frame, and reinforcements refill the ranks until the target is met.
        // The loop watches Completed and not the kill count, because the completion screen follows
        // the last kill with a delay that these frames also have to cover.
        for (int i = 0; i < 600 && !m.Controller.Completed; i++)
        {
            foreach (var e in m.LiveEnemies().Take(1)) e.Kill();
            m.Frame();
        }
        Assert.True(m.Controller.Completed);
    }

    /// <summary>
    /// A win sets the selected level to level + 1 and raises the unlocked level to that only if it
    /// was lower: winning level 0 with 3 unlocked gives 1 and 3. The mission leaves for the menu
    /// when the new number is 5, or when map 4's level 0 is won with nothing unlocked yet; with 3
    /// unlocked the same win stays in the mission scene.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 3, 1, 3, false)]
    [InlineData(1, 3, 3, 4, 4, false)]
    [InlineData(2, 4, 4, 5, 5, true)]
    [InlineData(3, 2, 4, 3, 4, false)]
    [InlineData(3, 2, 2, 3, 3, false)]
    [InlineData(4, 0, 0, 1, 1, true)]
    [InlineData(4, 0, 3, 1, 3, false)]
    [InlineData(4, 4, 4, 5, 5, true)]
    public void Completion_moves_the_maps_keys_and_returns_to_the_menu_at_5_and_after_the_first_tutorial_win(
        int map, int level, int unlocked, int selectedAfter, int unlockedAfter, bool toMenu)
    {
        var info = Maps.ByNumber(map)!;
        using var m = new MissionWorld(map, level, s => { s.SetInt(info.UnlockedLevelKey, unlocked); s.SetInt(Keys.AutoShoot, 1); });
        KillUntilComplete(m);
        Assert.Equal(selectedAfter, m.Store.GetInt(info.SelectedLevelKey));
        Assert.Equal(unlockedAfter, m.Store.GetInt(info.UnlockedLevelKey));
        Assert.Equal(level + 1, m.Store.GetInt(Keys.LevelNumber));
        Assert.Equal(toMenu, m.Controller.Leaving);
        // Auto shoot starts at 1 in the preset and is turned off only by the first tutorial win,
        // the case with map 4, level 0 and nothing unlocked.
        Assert.Equal(map == 4 && level == 0 && unlocked == 0 ? 0 : 1, m.Store.GetInt(Keys.AutoShoot));
        Assert.False(m.Counter.Enabled);
        m.Advance(2.5f);
        Assert.Equal(toMenu ? Maps.MenuScene : info.Scene, m.World.ActiveScene);
    }

    [Fact]
    public void Two_deaths_in_one_frame_that_step_over_the_target_still_complete_the_level()
    {
        using var m = new MissionWorld(1, 0);
        m.Advance(0.5f);
        var live = m.LiveEnemies();
        int target = m.Counter.TotalEnemies;
        foreach (var e in live.Take(target - 1)) e.Kill();
        m.Frame();
        Assert.Equal(target - 1, m.Counter.KilledEnemies);
        // The last one and one more (a reinforcement or a straggler) fall to the same blast.
        var rest = m.LiveEnemies();
        Assert.True(rest.Count >= 2, "the level fields fewer enemies than the test needs");
        // The kill count goes from target - 1 to target + 1 within one frame and is not equal to
        // the target when the frame ends, so completion has to test for reaching or passing it.
        rest[0].Kill();
        rest[1].Kill();
        m.Frame();
        Assert.Equal(target + 1, m.Counter.KilledEnemies);
        // CompleteFlag turns false when the target is reached, while Completed waits for the
        // panel's delay, so either one shows that completion has begun.
        Assert.True(m.Controller.Completed || m.Counter.CompleteFlag == false, "the level was never completed");
        m.Advance(MissionScenes.TimeToOnCompletePanel + 0.2f);
        Assert.True(m.Controller.Completed);
    }

    [Fact]
    public void Completion_fires_once_however_many_kills_follow()
    {
        using var m = new MissionWorld(1, 0);
        int score = -1;
        KillUntilComplete(m);
        score = m.Store.GetInt(Keys.ScoreCoins);
        // Two roads to a second completion are tried, more kills past the target and a direct
        // call; a repeat would show as a changed coin balance.
        m.Counter.KilledEnemies += 3;
        m.Controller.CompleteFunction();
        m.Advance(3f);
        Assert.Equal(score, m.Store.GetInt(Keys.ScoreCoins));
        Assert.Equal(1, m.Store.GetInt("Selected_Level_Map1"));
    }

    [Fact]
    public void Two_kills_in_one_frame_past_the_target_still_complete_the_level_once()
    {
        using var m = new MissionWorld(1, 1);
        int total = m.Counter.TotalEnemies;
        // The counter is written directly, without killing anyone, so the jump over the target is
        // exact. The count text stops at the target: total + 1 kills still read as total/total.
        m.Counter.KilledEnemies = total - 1;
        m.Frame();
        m.Counter.KilledEnemies += 2;
        m.Frame();
        Assert.Equal($"{total}/{total}", m.Counter.EnemyCountText!.Value);
        m.Advance(3f);
        Assert.True(m.Controller.Completed);
        Assert.Equal(2, m.Store.GetInt("Selected_Level_Map1"));
    }

    [Fact]
    public void A_mission_without_the_menu_plays_level_0_and_moves_no_keys()
    {
        using var w = new GameWorld();
        // Loading the scene without MissionLaunch.Prepare leaves Mode empty, and level 0 is the
        // fallback. Winning still stores LevelNumber as 1, but the maps' own level keys stay put.
        w.Load("GunStrikeM2");
        var c = w.Get<GameStatManager>();
        Assert.Equal("", c.Mode);
        Assert.Equal(0, c.SelectedLevel);
        Assert.NotNull(c.LevelObject);
        var before = w.Store.Snapshot().ToJson();
        for (int i = 0; i < 600 && !c.Completed; i++)
        {
            foreach (var e in w.Engine.FindObjectsOfType<SoldierHealth>().Where(h => h.CompareTag("Enemy") && h.IsAlive).Take(1)) e.Kill();
            w.Engine.Frame(1f / 60f);
        }
        Assert.True(c.Completed);
        Assert.False(c.Leaving);
        foreach (var key in new[] { "Selected_Level_Map4", "UnlockedLevel_Map4", "Selected_Level_Map1", "UnlockedLevel_Map5" })
            Assert.Equal(0, w.Store.GetInt(key));
        Assert.Equal(1, w.Store.GetInt(Keys.LevelNumber));
        _ = before;
    }

    [Theory]
    [InlineData(25)]
    [InlineData(40)]
    [InlineData(-1)]
    public void A_selected_level_past_the_list_is_logged_builds_nothing_and_goes_back_to_the_menu(int key)
    {
        using var w = new GameWorld(preset: s =>
        {
            s.SetInt(Keys.Energy, 3);
            // The menu's energy clock starts at the world's clock, so arriving there refills nothing.
            s.SetInt(Keys.FirstEnergy, 1);
            s.SetString(Keys.LastRewardedEnergy, MissionWorld.Clock.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        w.Engine.Clock.Set(MissionWorld.Clock);
        MissionLaunch.Prepare(w.Store, 2, 0, out _);
        // The bad index is written after Prepare, so that nothing Prepare stores for level 0 can
        // replace it. 25 and 40 lie above the level list and -1 below it, which tests both bounds.
        w.Store.SetInt("Selected_Level_Map2", key);
        w.Load("BasementM4");
        var c = w.Get<GameStatManager>();
        Assert.Null(c.LevelObject);
        Assert.Null(c.CurrentLevel);
        Assert.False(w.Get<EnemyCounterCheck>().Enabled);
        Assert.False(c.TryGetAIFireRate(out _));
        Assert.True(w.Logged($"Level index {key} of 'BasementM4' has no level"));
        w.Advance(2.5f);
        Assert.Equal(Maps.MenuScene, w.ActiveScene);
        Assert.Equal(3, w.Store.GetInt(Keys.Energy));
    }

    [Fact]
    public void The_completion_panels_restart_replays_the_level_just_played()
    {
        using var m = new MissionWorld(1, 2, s => s.SetInt("UnlockedLevel_Map1", 2));
        KillUntilComplete(m);
        // The win has already moved the selected level from 2 to 3. Replaying has to put 2 back
        // before the scene loads again, or the player would get the next level; it costs one
        // energy, like a retry.
        Assert.Equal(3, m.Store.GetInt("Selected_Level_Map1"));
        int energy = m.Store.GetInt(Keys.Energy);
        var played = m.Controller;
        played.ReplayLevel();
        Assert.Equal(2, m.Store.GetInt("Selected_Level_Map1"));
        Assert.Equal(energy - 1, m.Store.GetInt(Keys.Energy));
        m.World.RunUntil(() => GameStatManager.instance != null && GameStatManager.instance != played, "the reload");
        Assert.Equal(2, GameStatManager.instance!.SelectedLevel);
    }

    [Fact]
    public void A_death_after_the_win_does_not_turn_it_into_a_loss()
    {
        using var m = new MissionWorld(1, 0);
        KillUntilComplete(m);
        // The damage is five times full health, so what keeps the fail screen away has to be the
        // win that came first.
        m.Vitals.ApplyDamage(500f);
        m.Frame();
        Assert.False(m.Controller.Failed);
        Assert.False(m.World.IsActive("FailScreen"));
        Assert.Equal(1f, m.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_death_between_the_last_kill_and_the_completion_screen_loses_the_level_even_after_a_retry()
    {
        using var m = new MissionWorld(1, 0);
        // The loop ends when CompleteFlag drops, which is after the last kill but before Completed
        // is set. That gap is where the death is placed.
        for (int i = 0; i < 600 && m.Counter.CompleteFlag; i++)
        {
            foreach (var e in m.LiveEnemies().Take(1)) e.Kill();
            m.Frame();
        }
        m.Vitals.hitPoints = 0f;
        m.Frame();
        Assert.True(m.Controller.Failed);
        m.Controller.Retry();
        // The completion set going by the last kill must not fire while the retry waits to load;
        // if it did, Completed would be set and the selected level would become 1.
        m.Advance(1.9f);
        Assert.False(m.Controller.Completed);
        Assert.Equal(0, m.Store.GetInt("Selected_Level_Map1"));
    }

    // ---- exits ----

    [Theory]
    [InlineData("Retry", 5, 4)]
    [InlineData("Next", 5, 4)]
    [InlineData("Retry", 0, -1)]
    [InlineData("Next", 0, -1)]
    [InlineData("Restart", 5, 5)]
    public void Retry_and_next_each_take_one_energy_even_at_zero(string exit, int energy, int after)
    {
        using var m = new MissionWorld(1, 1, s => s.SetInt(Keys.Energy, energy));
        // Written again once the world is built, so the count starts from this figure whatever the
        // mission's start did to the preset.
        m.Store.SetInt(Keys.Energy, energy);
        var c = m.Controller;
        Action go = exit switch { "Retry" => c.Retry, "Next" => c.Next, _ => c.Restart };
        go();
        Assert.True(m.World.IsActive("LoadingPanel"));
        // An exit is not refused for lack of energy: 0 becomes -1. Restart leads to the menu and
        // takes none.
        Assert.Equal(after, m.Store.GetInt(Keys.Energy));
        m.Advance(2.5f);
        Assert.Equal(exit == "Restart" ? Maps.MenuScene : "HeadquarterM5", m.World.ActiveScene);
    }

    [Fact]
    public void Next_on_the_last_level_goes_to_the_menu_without_taking_energy()
    {
        // Index 24 is the last level of map 3, so Next has no level to move on to.
        using var m = new MissionWorld(3, 24, s => s.SetInt(Keys.Energy, 4));
        m.Store.SetInt(Keys.Energy, 4);
        m.Controller.Next();
        m.Advance(2.5f);
        Assert.Equal(Maps.MenuScene, m.World.ActiveScene);
        Assert.Equal(4, m.Store.GetInt(Keys.Energy));
    }

    [Fact]
    public void The_first_exit_wins_so_a_second_press_neither_loads_again_nor_takes_more_energy()
    {
        using var m = new MissionWorld(1, 1, s => s.SetInt(Keys.Energy, 5));
        m.Store.SetInt(Keys.Energy, 5);
        int loads = 0;
        // Subscribed after the world is built, so the mission's own load is not counted, and the
        // five seconds below leave time for a second load to show itself.
        m.Engine.Scenes.SceneLoaded += _ => loads++;
        m.Controller.Next();
        m.Controller.Next();
        m.Controller.Retry();
        m.Controller.Restart();
        m.Controller.ReplayLevel();
        Assert.Equal(4, m.Store.GetInt(Keys.Energy));
        m.Advance(5f);
        Assert.Equal("HeadquarterM5", m.World.ActiveScene);
        Assert.Equal(1, loads);
    }

    // ---- settings, kits, pause, gun offer ----

    [Fact]
    public void Sound_off_only_stores_the_string_and_swaps_the_buttons()
    {
        using var m = new MissionWorld(1, 1);
        // The search includes inactive sources, and volume and mute are compared before and after,
        // because SoundOff must leave the audio alone. MusicOff below does act on a source: it
        // takes the volume on Scripts to 0.
        var sources = m.Engine.FindObjectsOfType<AudioSource>(true);
        var volumes = sources.Select(s => (s.Volume, s.Mute)).ToList();
        m.Controller.SettingsButtonWork("SoundOff");
        Assert.Equal("SoundOff", m.Store.GetString(Keys.SFX));
        Assert.True(m.Controller.SoundOffButton!.ActiveSelf);
        Assert.False(m.Controller.SoundOnButton!.ActiveSelf);
        Assert.Equal(volumes, sources.Select(s => (s.Volume, s.Mute)).ToList());
        m.Controller.SettingsButtonWork("Shuffle");
        m.Controller.SettingsButtonWork("");
        Assert.Equal("SoundOff", m.Store.GetString(Keys.SFX));
        m.Controller.SettingsButtonWork("MusicOff");
        Assert.Equal(0f, m.World.Object("Scripts").GetComponent<AudioSource>()!.Volume);
        Assert.Equal("MusicOff", m.Store.GetString(Keys.Music));
    }

    [Fact]
    public void The_start_applies_the_stored_settings_and_retires_the_auto_fire_hint_at_once()
    {
        using var m = new MissionWorld(1, 1, s =>
        {
            s.SetInt(Keys.BloodColor, 2);
            s.SetInt(Keys.AutoShoot, 1);
            s.SetInt(Keys.AutoAssist, 1);
            s.SetFloat(Keys.SensitivitySlider, 3.5f);
            s.SetString(Keys.Music, "MusicOff");
        });
        var c = m.Controller;
        Assert.Equal(1, m.Store.GetInt(Keys.AutoShootTutorial));
        Assert.True(c.Ticks[2].ActiveSelf);
        Assert.Single(c.Ticks, t => t.ActiveSelf);
        Assert.Equal(MissionHud.BloodColours[2].Colour, c.BloodParticle!.GetComponent<ParticleSystem>()!.StartColor.Max);
        // The visible object carries the opposite name: with auto shoot stored as 1, AutoOff shows
        // and AutoOn is hidden, and auto assist works the same way.
        Assert.True(c.AutoOff!.ActiveSelf);
        Assert.False(c.AutoOn!.ActiveSelf);
        Assert.True(c.AutoAssistOff!.ActiveSelf);
        Assert.False(c.AutoAssistOn!.ActiveSelf);
        Assert.Equal("x 3.50", c.SensitivityValueText!.Value);
        Assert.Equal(3.5f, c.SensitivityScr!.sensitivity);
        Assert.True(c.MusicOffButton!.ActiveSelf);
        Assert.Equal("3", c.GrenadeCount!.Value);
        Assert.Equal("5", c.HealthBoxCount!.Value);
    }

    [Fact]
    public void A_heal_fills_the_one_health_pool_and_locks_the_button_for_four_seconds_of_game_time_not_while_paused()
    {
        using var m = new MissionWorld(1, 1, s => s.SetInt(Keys.HealthTutorial, 1));
        var c = m.Controller;
        m.Vitals.ApplyDamage(60f);
        var handler = m.Engine.FindObjectOfType<Squadfire.Kits.DamageIndicator.PlayerDamageHandler>()!;
        Assert.Equal(m.Vitals.hitPoints, handler.health);
        c.GiveHealth();
        Assert.Equal(100f, m.Vitals.hitPoints);
        Assert.Equal(100f, handler.health);
        Assert.Equal(4, m.Store.GetInt(Keys.HealthBox));
        Assert.Equal("4", c.HealthBoxCount!.Value);
        Assert.False(c.HealthButton!.Interactable);
        Assert.True(c.HealthParticle!.ActiveSelf);
        m.Frame();
        Assert.Equal("100%", m.World.Object("Health Text").GetComponent<Text>()!.Value);
        // The lock counts game time: 2 seconds before the pause, none during the 10 paused ones
        // and 1.5 after it make 3.5, so the button is still locked. One more second makes 4.5 and
        // frees it. A timer on real time would have freed it during the pause.
        m.Advance(2f);
        c.Pause();
        m.Advance(10f);
        Assert.False(c.HealthButton.Interactable);
        c.Resume();
        m.Advance(1.5f);
        Assert.False(c.HealthButton.Interactable);
        m.Advance(1f);
        Assert.True(c.HealthButton.Interactable);
        Assert.False(c.HealthParticle.ActiveSelf);
    }

    [Fact]
    public void No_kit_in_stock_heals_nothing_and_the_first_heal_ends_the_health_hint()
    {
        using var m = new MissionWorld(1, 1, s => s.SetInt(Keys.HealthBox, 0));
        var c = m.Controller;
        m.Store.SetInt(Keys.HealthBox, 0);
        m.Vitals.ApplyDamage(30f);
        c.GiveHealth();
        Assert.Equal(70f, m.Vitals.hitPoints);
        Assert.True(c.HealthButton!.Interactable);
        m.Store.SetInt(Keys.HealthBox, 1);
        // The state of an open health hint is set up by hand: half speed and a visible Hand. The
        // heal has to undo both and store that the hint is done.
        m.Engine.Time.TimeScale = 0.5f;
        c.HealthButton.Transform.Find("Hand")!.GameObject.SetActive(true);
        c.GiveHealth();
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.False(c.HealthButton.Transform.Find("Hand")!.GameObject.ActiveSelf);
        Assert.Equal(1, m.Store.GetInt(Keys.HealthTutorial));
    }

    [Fact]
    public void Hit_points_at_zero_by_any_road_fail_the_level_and_the_bar_shows_the_truth()
    {
        using var m = new MissionWorld(1, 1);
        m.Vitals.ApplyDamage(37f);
        m.Frame();
        Assert.Equal("63%", m.World.Object("Health Text").GetComponent<Text>()!.Value);
        Assert.Equal(0.63f, m.World.Object("Bar").GetComponent<Image>()!.FillAmount, 3);
        // Written straight to hitPoints, past ApplyDamage, so the failure has to come from
        // watching the value and not from the damage call.
        m.Vitals.hitPoints = 0f;
        m.Frame();
        m.Frame();
        Assert.True(m.Controller.Failed);
        Assert.Equal(0f, m.Engine.Time.TimeScale);
    }

    [Fact]
    public void Pause_freezes_and_hides_the_play_screen_and_resume_brings_it_back()
    {
        using var m = new MissionWorld(1, 1);
        var c = m.Controller;
        var listener = m.Engine.FindObjectOfType<AudioListener>(true)!;
        m.World.Click("PauseButton");
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        Assert.True(m.World.IsActive("PausePanel"));
        Assert.False(c.PlayerCanvas!.GetComponent<Canvas>()!.Enabled);
        Assert.False(listener.Enabled);
        // Settings opens from the pause panel and Back leads to it again; the clicks work although
        // time is stopped.
        m.World.Click("Mission Panels/PausePanel/Window/SettingsButton");
        Assert.True(m.World.IsActive("SettingsPanel"));
        m.World.Click("Mission Panels/SettingsPanel/Window/Blood GREEN");
        Assert.Equal(2, m.Store.GetInt(Keys.BloodColor));
        m.World.Click("Mission Panels/SettingsPanel/Window/BackButton");
        m.World.Click("Mission Panels/PausePanel/Window/ResumeButton");
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.False(m.World.IsActive("PausePanel"));
        Assert.True(c.PlayerCanvas.GetComponent<Canvas>()!.Enabled);
        Assert.True(listener.Enabled);
    }

    [Fact]
    public void The_gun_offer_only_offers_guns_3_to_14_and_gives_the_offered_one_two_seconds_after_accepting()
    {
        using var m = new MissionWorld(1, 1);
        var c = m.Controller;
        var offered = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            c.OpenRewardedGunPanel();
            offered.Add(c.GunNumber);
            Assert.Single(c.GunImages, g => g.ActiveSelf);
            Assert.True(c.GunImages[c.GunNumber].ActiveSelf);
            c.OnCrossRewardedGunPanel();
        }
        // Range(3, 12) is twelve numbers starting at 3, so 3 to 14. If the draw is even, 300
        // rounds miss one of them less than once in a billion runs.
        Assert.Equal(Enumerable.Range(3, 12), offered.Order());
        c.OpenRewardedGunPanel();
        Assert.Equal(0f, m.Engine.Time.TimeScale);
        int gun = c.GunNumber;
        c.OnTryItNow();
        Assert.Equal(1f, m.Engine.Time.TimeScale);
        Assert.False(m.World.IsActive("RewardedVideoGunPanel"));
        var weapons = m.World.Get<PlayerWeapons>();
        // At 1.8 seconds the gun must not be in hand yet; the next check comes at 3.3, which
        // leaves time for the weapon switch after the two-second wait.
        m.Advance(1.8f);
        Assert.NotEqual(gun, weapons.currentWeapon);
        m.Advance(1.5f);
        Assert.Equal(gun, weapons.currentWeapon);
        Assert.True(weapons.Slot(gun).haveWeapon);
    }

    [Fact]
    public void Walking_up_to_the_weapon_crate_opens_the_gun_offer_once()
    {
        int level = MissionLevels.For(Maps.Map1.Scene).First(l => l.GunCrate != null).Index;
        using var m = new MissionWorld(1, level);
        var crate = m.Engine.FindObjectOfType<GunOfferCrate>()!;
        var player = m.Engine.FindObjectOfType<PlayerDetectionScript>()!.Transform;
        m.Advance(0.5f);
        Assert.False(m.World.IsActive("RewardedVideoGunPanel"));
        // One unit away counts as walking up to it. The half second before shows that merely being
        // in the level does not open the offer.
        player.Position = crate.Transform.Position + new Vector3(1f, 0f, 0f);
        m.Frame();
        Assert.True(m.World.IsActive("RewardedVideoGunPanel"));
        m.Frame();
        // The crate is gone after its offer, so it cannot open a second one; the check accepts
        // either the component or its whole object being destroyed.
        Assert.True(crate.IsDestroyed || crate.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_video_buttons_stay_hidden_while_no_rewarded_ad_component_exists()
    {
        // Online, so the buttons' own offline rule does not hide them.
        using var m = new MissionWorld(1, 0, online: true);
        foreach (var offers in m.Engine.FindObjectsOfType<ShowRewardedAd>()) m.Engine.Destroy(offers);
        KillUntilComplete(m);
        m.Advance(MissionScenes.TimeToOnCompleteRewardPanel + 0.2f);
        var buttons = m.Engine.FindObjectsOfType<VideoOfferButton>(includeInactive: true);
        // Assert.All passes on an empty list, so the buttons must first be shown to exist;
        // inactive ones are included in the search because hidden is the expected state.
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.False(b.Face!.ActiveInHierarchy));
    }
}
