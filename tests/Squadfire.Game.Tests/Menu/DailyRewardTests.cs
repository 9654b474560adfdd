/*
 * Drives the menu's two timed grants, the seven-day reward track and the energy meter, through a
 * game world with a clock the tests can set. Most tests seed the store before the menu loads,
 * because what is due is decided from the stored day, amounts and time stamps as the menu starts;
 * then they click or advance time and read the store and the interface back. Clock.Advance moves
 * the time of day, but the menu notices only when frames run, so a clock jump is followed by
 * w.Advance. The last tests check how stored numbers show in the top bar.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;

namespace Squadfire.Game.Tests.Menu;

[Collection(GameWorldCollection.Name)]
public sealed class DailyRewardTests
{
    private static readonly DateTime Now = MenuFixture.Clock;

    /// <summary>A player past the first start whose next daily reward (day index <paramref name="day"/>) is due.</summary>
    private static GameWorld DueOn(int day, Action<IKeyValueStore>? preset = null) => MenuFixture.Menu(s =>
    {
        // Order matters: the settled state comes first, then the day and a claim two days old,
        // which is past the 24-hour wait, and the caller's preset last so that it can override
        // them.
        MenuFixture.Settled(s);
        s.SetInt("Day", day);
        s.SetString("LastRewarded", MenuFixture.Ticks(Now.AddDays(-2)));
        preset?.Invoke(s);
    });

    private static DailyRewardPoints Daily(GameWorld w) => w.Get<DailyRewardPoints>();

    /// <summary>
    /// Time stamps are stored as tick counts in text; a text that is no number throws here and
    /// fails the test.
    /// </summary>
    private static DateTime StoredTime(GameWorld w, string key) => new(long.Parse(w.Store.GetString(key), System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void On_a_fresh_install_the_reward_is_due_at_once_and_the_first_claim_pays_5000_coins_once()
    {
        using var w = MenuFixture.Menu();
        var daily = Daily(w);
        Assert.True(w.IsActive("DailyRewardPanel"));
        Assert.False(w.IsActive("MainMenu"));
        Assert.Equal(DailyRewardPoints.ClaimText, daily.displayText!.Value);
        Assert.True(daily.rewardButton[0].IsInteractable());
        Assert.False(daily.rewardButton[1].IsInteractable());
        // With no claim yet the stamp is "0", which puts the last claim so far back that the
        // reward is due.
        Assert.Equal("0", w.Store.GetString("LastRewarded"));
        Assert.Equal(1, w.Store.GetInt("FirstDay"));

        w.Click("MainCanvas/DailyRewardPanel/Box/Day1");
        Assert.Equal(5000, w.Store.GetInt("Score_Coins"));
        Assert.Equal(1, w.Store.GetInt("Day"));
        // The world's clock may move on a little while frames run, hence a range of one second and
        // not an exact time.
        Assert.InRange(StoredTime(w, "LastRewarded"), Now, Now.AddSeconds(1));
        Assert.Contains(w.Engine.EnumerateObjects(), g => g.Name == "RewardEffect");
        // The panel closes back to the menu, and the menu takes Esc again.
        Assert.False(w.IsActive("DailyRewardPanel"));
        Assert.True(w.IsActive("MainMenu"));

        // Calls the method past the closed panel and the disabled button, so the refusal has to
        // come from the wait itself.
        daily.GetReward();
        Assert.Equal(5000, w.Store.GetInt("Score_Coins"));
        Assert.Equal(1, w.Store.GetInt("Day"));
    }

    // Day index before the claim, and what the claim leaves in the store.
    [Theory]
    [InlineData(0, "Score_Coins", 5000)]
    [InlineData(1, "GunBought13", 1)]
    [InlineData(2, "Score_Coins", 15000)]
    [InlineData(3, "GunBought9", 1)]
    [InlineData(4, "Score_Coins", 20000)]
    [InlineData(5, "GunBought1", 1)]
    [InlineData(6, "Score_Coins", 30000)]
    public void Each_day_of_the_track_grants_its_reward(int day, string key, int value)
    {
        using var w = DueOn(day);
        Assert.True(w.IsActive("DailyRewardPanel"));
        // Button names count from 1 and the stored day from 0: day 0 presses Day1 and leaves 1 in
        // the store.
        w.Click($"MainCanvas/DailyRewardPanel/Box/Day{day + 1}");
        Assert.Equal(value, w.Store.GetInt(key));
        Assert.Equal(day + 1, w.Store.GetInt("Day"));
        // A gun reward must also clear the lock picture in the open menu; the index is cut from
        // the key, so GunBought13 looks at lock 13.
        if (key.StartsWith("GunBought", StringComparison.Ordinal))
            Assert.False(w.Get<MenuMenuScript>().GunLocks[int.Parse(key["GunBought".Length..])].ActiveSelf);
    }

    [Fact]
    public void After_the_seventh_claim_the_track_is_complete_and_nothing_is_granted_again()
    {
        using var w = DueOn(6);
        var daily = Daily(w);
        w.Click("MainCanvas/DailyRewardPanel/Box/Day7");
        Assert.Equal(30000, w.Store.GetInt("Score_Coins"));
        Assert.True(daily.IsComplete);
        w.Engine.Frame(1f / 60);
        Assert.False(w.IsActive("DailyRewardPanel"));
        Assert.Equal(DailyRewardPoints.CompleteText, daily.displayText!.Value);

        // A day later the track does not open by itself; asked for, it shows the week complete and takes no press.
        w.Engine.Clock.Advance(TimeSpan.FromDays(1.5));
        w.Advance(0.5f);
        Assert.False(w.IsActive("DailyRewardPanel"));
        w.Click("DailyRewardButton");
        w.Advance(0.5f);
        Assert.True(w.IsActive("DailyRewardPanel"));
        Assert.True(w.IsActive("TrackComplete"));
        Assert.All(daily.rewardButton, b => Assert.False(b.IsInteractable()));
        daily.GetReward();
        Assert.Equal(30000, w.Store.GetInt("Score_Coins"));
        Assert.Equal(7, w.Store.GetInt("Day"));
    }

    /// <summary>
    /// A claimable index of -1 matches no button, so the loop then expects each one to be disabled.
    /// A stored -3 counts as day 0, and 7 or more as a finished week.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, false)]
    [InlineData(7, -1, true)]
    [InlineData(99, -1, true)]
    [InlineData(int.MaxValue, -1, true)]
    public void A_stored_day_outside_the_track_is_clamped(int stored, int claimable, bool complete)
    {
        using var w = DueOn(stored);
        var daily = Daily(w);
        Assert.Equal(complete, daily.IsComplete);
        Assert.Equal(!complete, w.IsActive("DailyRewardPanel"));
        for (int i = 0; i < daily.rewardButton.Count; i++) Assert.Equal(i == claimable, daily.rewardButton[i].IsInteractable());
    }

    [Fact]
    public void With_ten_seconds_to_wait_the_countdown_reads_seven_seconds_3_4_seconds_after_a_claim()
    {
        using var w = DueOn(0);
        var daily = Daily(w);
        // The wait is shortened before the claim, so the countdown that the claim starts already
        // uses it.
        daily.secondsToWait = 10;
        daily.GetReward();
        w.Advance(3.4f);
        // 10 - 3.4 leaves 6.6 seconds; the margin of 0.05 takes up the error of adding many short
        // frames.
        Assert.InRange(daily.secondsLeft, 6.55f, 6.65f);
        Assert.Equal("00h 00m 07s", daily.displayText!.Value);
        Assert.False(daily.rewardButton[1].Interactable);

        // In all 10.4 seconds have now passed, just over the wait.
        w.Advance(7f);
        Assert.True(daily.canGetReward);
        Assert.True(daily.rewardButton[1].Interactable);
        Assert.Equal(DailyRewardPoints.ClaimText, daily.displayText.Value);
    }

    /// <summary>
    /// Rounding comes before the split into units: 59.6 becomes 60 and so 1 minute, never "60s".
    /// Hours are not carried into days, so 360000 seconds read as 100 hours.
    /// </summary>
    [Theory]
    [InlineData(6.6f, "00h 00m 07s")]
    [InlineData(59.6f, "00h 01m 00s")]
    [InlineData(59.4f, "00h 00m 59s")]
    [InlineData(3599.6f, "01h 00m 00s")]
    [InlineData(3661f, "01h 01m 01s")]
    [InlineData(86400f, "24h 00m 00s")]
    [InlineData(0.2f, "00h 00m 00s")]
    [InlineData(360000f, "100h 00m 00s")]
    public void The_countdown_rounds_to_whole_seconds_and_carries_into_minutes_and_hours(float secondsLeft, string text) =>
        Assert.Equal(text, RewardClock.Countdown(secondsLeft));

    [Fact]
    public void A_clock_set_back_before_the_last_grants_makes_the_daily_reward_and_the_energy_due()
    {
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            s.SetInt("Day", 2);
            s.SetInt("Energy", 3);
            // Both stamps lie five hours ahead. Counting plainly from them would make the player
            // wait 24 + 5 = 29 hours for the daily reward.
            s.SetString("LastRewarded", MenuFixture.Ticks(Now.AddHours(5)));
            s.SetString("LastRewardedEnergy", MenuFixture.Ticks(Now.AddHours(5)));
        });
        Assert.True(w.IsActive("DailyRewardPanel"));
        Assert.True(Daily(w).rewardButton[2].IsInteractable());
        // The refill adds a single unit, 3 + 1.
        Assert.Equal(4, w.Store.GetInt("Energy"));
    }

    [Theory]
    [InlineData("LastRewarded", "yesterday")]
    [InlineData("LastRewarded", "")]
    [InlineData("LastRewarded", "-5")]
    [InlineData("LastRewarded", "99999999999999999999999")]
    [InlineData("LastRewardedEnergy", "12abc")]
    public void A_tick_string_that_does_not_parse_counts_as_0_with_a_log_line(string key, string stored)
    {
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            s.SetInt("Day", 1);
            s.SetString(key, stored);
        });
        Assert.True(w.Logged($"'{key}' holds"));
        // Counting as 0 means long ago, so the grant that belongs to the damaged key is due at
        // once.
        if (key == "LastRewarded") Assert.True(w.IsActive("DailyRewardPanel"));
        else Assert.Equal(1, w.Store.GetInt("Energy"));
        // After a second of frames there must still be one line: the bad text may not be reported
        // again on each check.
        w.Advance(1f);
        Assert.Single(w.Log.Recent, l => l.Message.Contains($"'{key}' holds", StringComparison.Ordinal));
    }

    [Fact]
    public void Between_claims_the_menu_button_keeps_the_panel_shut_and_shakes_the_countdown()
    {
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            s.SetInt("Day", 3);
            s.SetString("LastRewarded", MenuFixture.Ticks(Now.AddHours(-1)));
        });
        // The stamp is one hour old, so 23 of the 24 hours are left.
        Assert.Equal("23h 00m 00s", Daily(w).displayText!.Value);
        w.Click("DailyRewardButton");
        Assert.False(w.IsActive("DailyRewardPanel"));
        Assert.True(w.Object("DailyCountdown").GetComponent<Shake>()!.IsPlaying);
    }

    // The energy clock on its own: a refill due at start, and what the meter holds after it.
    [Theory]
    [InlineData(7, 7)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(6, 7)]
    [InlineData(12, 12)]
    public void A_due_refill_adds_one_unit_up_to_seven_and_restarts_the_interval(int before, int after)
    {
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            s.SetInt("Energy", before);
            // One second past the interval, so exactly one refill is due when the menu starts.
            s.SetString("LastRewardedEnergy", MenuFixture.Ticks(Now.AddSeconds(-MenuScene.EnergyRefillSeconds - 1)));
        });
        // The limit of seven stops the adding but does not cut what is there: 6 becomes 7, 7
        // stays, and 12 stays 12. A value of -1 gains one like the others and gives 0.
        Assert.Equal(after, w.Store.GetInt("Energy"));
        // The stamp moves to now even when the meter was full and gained nothing.
        Assert.InRange(StoredTime(w, "LastRewardedEnergy"), Now, Now.AddSeconds(1));
        w.Advance(2f);
        Assert.Equal(after, w.Store.GetInt("Energy"));
    }

    [Fact]
    public void Energy_refills_once_per_interval_while_the_menu_is_open_and_the_first_start_refills_at_once()
    {
        using var w = MenuFixture.Menu();
        Assert.Equal(1, w.Store.GetInt("Energy"));
        Assert.Equal(1, w.Store.GetInt("FirstEnergy"));
        // The jump stops two seconds short. One second of frames leaves one to go, and the next
        // 1.5 seconds pass the mark by half a second.
        w.Engine.Clock.Advance(TimeSpan.FromSeconds(MenuScene.EnergyRefillSeconds - 2));
        w.Advance(1f);
        Assert.Equal(1, w.Store.GetInt("Energy"));
        w.Advance(1.5f);
        Assert.Equal(2, w.Store.GetInt("Energy"));
        // Hours with the game closed still give a single unit.
        w.Engine.Clock.Advance(TimeSpan.FromHours(5));
        w.Advance(0.5f);
        Assert.Equal(3, w.Store.GetInt("Energy"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    [InlineData(40, 7)]
    [InlineData(-2, 0)]
    public void The_energy_shows_as_bars_in_the_top_bar(int energy, int bars)
    {
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            s.SetInt("Energy", energy);
        });
        var meter = w.Get<SetEnergy>();
        Assert.Equal(7, meter.EnergyBars.Count);
        // The number of lit bars is held between 0 and 7, so a stored 40 lights seven and -2
        // lights none.
        Assert.Equal(bars, meter.EnergyBars.Count(b => b.ActiveSelf));
        Assert.True(w.Object("TopBar").Transform.Find("EnergyBar") != null);
    }

    [Theory]
    [InlineData(3, 0, 0, 0, 7, "10/100")]
    [InlineData(0, 0, 0, 0, 0, "0/100")]
    [InlineData(24, 24, 0, 24, 25, "97/100")]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, "10B/100")]
    public void The_experience_text_sums_the_unlocked_levels_of_every_map(int m1, int m2, int m3, int m4, int m5, string text)
    {
        using var w = MenuFixture.Menu(s =>
        {
            MenuFixture.Settled(s);
            s.SetInt("UnlockedLevel_Map1", m1);
            s.SetInt("UnlockedLevel_Map2", m2);
            s.SetInt("UnlockedLevel_Map3", m3);
            s.SetInt("UnlockedLevel_Map4", m4);
            s.SetInt("UnlockedLevel_Map5", m5);
            s.SetInt("Diamond", 40);
        });
        // The text is the sum of the five levels: 24 + 24 + 0 + 24 + 25 = 97. Five times the
        // largest int is 10,737,418,235, so the sum needs a wider type, and the short form cuts it
        // down to 10B and does not round up to 11B.
        Assert.Equal(text, w.Object("Experience").Transform.Find("Value")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal("40", w.Object("Diamonds").Transform.Find("Value")!.GameObject.GetComponent<Text>()!.Value);
    }
}
