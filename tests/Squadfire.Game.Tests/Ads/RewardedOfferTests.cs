/*
 * Drives the menu's rewarded offers from the press to the stored reward, together with the
 * rectangle in dialogs and the interstitial of the gun shop. An offer takes one of two paths: a
 * loaded video plays at once, while without one an overlay waits 8 seconds and then shows whatever
 * has loaded. Menu chooses the path through preload and the network settings, and WatchToTheEnd
 * finishes a video already on screen. Rewards are raised on a worker thread and reach the store in
 * a later engine frame, so balances are read after the close has been processed.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Ads;

[Collection(GameWorldCollection.Name)]
public sealed class RewardedOfferTests
{
    /// <summary>
    /// Ends in a slash: a card's name and its button's name are appended to form the full path to
    /// click or query.
    /// </summary>
    private const string Shop = "MainCanvas/ShopPanel/Box/Offers/VideoOffers/";

    /// <summary>The menu after the consent scene; <paramref name="preload"/> false leaves no video loaded at first.</summary>
    private static AdsWorld Menu(bool preload = true, AdNetworkSettings? settings = null, bool online = true)
    {
        // The menu tutorial and the daily reward are put aside: they would lift and cover the buttons pressed here.
        var w = new AdsWorld(settings, online: online, preset: Game.Tests.Menu.MenuFixture.OthersAside, configure: m => m.enableRewardedAds = preload);
        // The clock is set before the menu loads, so whatever the scene reads from it at start is
        // the same in every run.
        w.Engine.Clock.Set(Game.Tests.Menu.MenuFixture.Clock);
        w.Load(Maps.MenuScene);
        return w;
    }

    private static ShowRewardedAd Offers(AdsWorld w) => w.Engine.FindObjectOfType<ShowRewardedAd>()!;

    /// <summary>
    /// The overlay is looked up by name, so it counts as up for as long as the object can be found
    /// in the engine.
    /// </summary>
    private static bool OverlayUp(AdsWorld w) => w.Engine.Find(ShowRewardedAd.LoadingTemplate) != null;

    /// <summary>
    /// The video must already be on screen, since there is no settling here; callers that press an
    /// offer by method settle first.
    /// </summary>
    private static void WatchToTheEnd(AdsWorld w)
    {
        Assert.Equal("Rewarded", w.FullScreen);
        w.Advance((float)AdsWorld.Quick.RewardedVideoSeconds + 0.2f);
        w.CloseFullScreen();
    }

    [Theory]
    [InlineData("Offer1", 100)]
    [InlineData("Offer2", 1000)]
    public void A_coin_offer_with_a_video_ready_plays_it_at_once_and_credits_its_coins(string card, int coins)
    {
        using var w = Menu();
        // The shop is opened and given one frame before the click, so that its card is there to be
        // hit.
        MenuMenuScript.Instance!.MenuButtonsWork("Shop");
        w.Engine.Frame(1f / 60);
        w.World.Click(Shop + card + "/WatchButton");
        // Nothing advances between the click and these checks: with a video ready, it must be up
        // within the click itself, with no overlay and no coins yet.
        Assert.False(OverlayUp(w));
        Assert.Equal("Rewarded", w.FullScreen);
        Assert.Equal(0, w.Store.GetInt("Score_Coins"));
        WatchToTheEnd(w);
        Assert.Equal(coins, w.Store.GetInt("Score_Coins"));
        // Either of the two win objects is accepted as the celebration.
        Assert.NotNull(w.Engine.Find(RewardedAdsTemplates.CoinsWinTemplate) ?? w.Engine.Find("CoinBougth"));
    }

    [Fact]
    public void A_video_closed_early_grants_nothing_and_the_next_press_waits_for_a_new_one()
    {
        using var w = Menu();
        var offers = Offers(w);
        offers.FreeRewardedGive();
        w.Settle();
        // 1.6 seconds is short of the video's length, so this close forfeits the reward.
        w.Advance(1.6f);
        w.CloseFullScreen();
        Assert.Null(w.FullScreen);
        Assert.Equal(0, w.Store.GetInt("Score_Coins"));
        // The abandoned video is used up and no replacement is ready yet, which is why the next
        // press has to go through the overlay.
        Assert.False(w.Manager.IsRewardedAdReady());
        offers.FreeRewardedGive();
        Assert.True(OverlayUp(w));
    }

    [Theory]
    [InlineData(1.0, "Rewarded")]
    [InlineData(0.0, null)]
    public void An_offer_without_a_video_shows_the_overlay_for_8_seconds_then_the_video_or_nothing(double fill, string? page)
    {
        // A fill rate of 1 lets the request made by the press succeed, and 0 leaves it without a
        // video. The overlay must last equally long in both cases.
        using var w = Menu(preload: false, settings: AdsWorld.Quick with { FillRate = fill });
        var offers = Offers(w);
        offers.RewardMediGive_1();
        Assert.True(OverlayUp(w));
        Assert.Equal(1, w.RequestsOf(AdFormat.Rewarded));
        // The two steps bracket the wait: at 7.9 seconds the overlay is still up even if a video
        // has loaded meanwhile, and at 8.1 it is gone.
        w.Advance(7.9f);
        Assert.True(OverlayUp(w));
        Assert.Null(w.FullScreen);
        w.Advance(0.2f);
        Assert.False(OverlayUp(w));
        w.Settle();
        Assert.Equal(page, w.FullScreen);
        // The trace of the offer number: 0 before the press, 3 once this offer is chosen, and
        // still 3 when the wait ends and the video is asked for.
        Assert.True(w.Logged("Before_Number0") && w.Logged("After_Number3") && w.Logged("ShowAd_Number3"));
    }

    [Fact]
    public void The_wait_runs_in_real_time_so_it_ends_with_the_game_paused()
    {
        using var w = Menu(preload: false);
        // With a time scale of 0, scaled game time stands still, so a wait counted in it would not
        // finish within the 8.1 seconds.
        w.Engine.Time.TimeScale = 0f;
        Offers(w).FreeRewardedGive();
        w.Advance(8.1f);
        Assert.False(OverlayUp(w));
        Assert.Equal("Rewarded", w.FullScreen);
    }

    /// <summary>
    /// The names are handed to the reflection call below. nameof makes a renamed method fail at
    /// compile time, but a new offer has to be added to this list by hand.
    /// </summary>
    public static TheoryData<string> AllOffers() => new()
    {
        nameof(ShowRewardedAd.RewardedGunGive), nameof(ShowRewardedAd.FreeRewardedGive), nameof(ShowRewardedAd.RewardedMegaGive),
        nameof(ShowRewardedAd.RewardMediGive_1), nameof(ShowRewardedAd.RewardMediGive_2), nameof(ShowRewardedAd.RewardMediGive_3),
        nameof(ShowRewardedAd.RewardMediGive_4), nameof(ShowRewardedAd.MediCompleteRewarded), nameof(ShowRewardedAd.GrandeCompleteRewarded),
        nameof(ShowRewardedAd.ModeUnlock_Rewarded), nameof(ShowRewardedAd.Level_Unlock_Rewarded), nameof(ShowRewardedAd.Success_Score2x_Rewarded),
        nameof(ShowRewardedAd.Give_Gun_Reward),
    };

    [Theory]
    [MemberData(nameof(AllOffers))]
    public void Offline_an_offer_does_nothing(string button)
    {
        using var w = Menu(online: false);
        // The stored values are captured before the press. The 8.5 seconds outlast the overlay's
        // wait, so a late video or grant would still be caught.
        var before = Snapshot(w.Store);
        typeof(ShowRewardedAd).GetMethod(button)!.Invoke(Offers(w), null);
        w.Advance(8.5f);
        Assert.False(OverlayUp(w));
        Assert.Null(w.FullScreen);
        Assert.Empty(w.Requested);
        Assert.Equal(before, Snapshot(w.Store));
    }

    /// <summary>
    /// Joins the counts and map flags into one string, so a failed comparison shows which value
    /// changed. A key that a new offer writes must be added here to be compared.
    /// </summary>
    private static string Snapshot(IKeyValueStore s) =>
        string.Join(",", new[] { "Score_Coins", "Health_Box", "Total_Grenades", "Map_3_Unlocked", "Map_4_Unlocked", "Map_5_Unlocked" }.Select(k => k + "=" + s.GetInt(k)));

    /// <summary>
    /// A zero is also a check: packs 1 to 3 must leave the grenades unchanged.
    /// </summary>
    [Theory]
    [InlineData(1, 20, 0)]
    [InlineData(2, 35, 0)]
    [InlineData(3, 60, 0)]
    [InlineData(4, 20, 25)]
    public void A_supply_offer_adds_its_kits_and_grenades_and_congratulates(int pack, int kits, int grenades)
    {
        using var w = Menu();
        // The new game may already hold supplies, so the pack is measured against these starting
        // counts.
        int kits0 = w.Store.GetInt("Health_Box"), grenades0 = w.Store.GetInt("Total_Grenades");
        var offers = Offers(w);
        Action press = pack switch { 1 => offers.RewardMediGive_1, 2 => offers.RewardMediGive_2, 3 => offers.RewardMediGive_3, _ => offers.RewardMediGive_4 };
        press();
        w.Settle();
        WatchToTheEnd(w);
        Assert.Equal(kits0 + kits, w.Store.GetInt("Health_Box"));
        Assert.Equal(grenades0 + grenades, w.Store.GetInt("Total_Grenades"));
        var m = MenuMenuScript.Instance!;
        Assert.True(m.Congratulation!.ActiveSelf);
        // The counter shows the new total while the message names only what was added. Starting
        // from 10 kits, pack 2 gives a counter of 45 and a text beginning "35 health kits".
        Assert.Equal((kits0 + kits).ToString(), m.MediText!.Value);
        Assert.StartsWith(kits + " health kits", m.Congratulation.Transform.Find("Box/Body")!.GameObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_second_press_during_the_wait_replaces_the_first_and_only_the_video_asked_for_plays()
    {
        // A load of 20 seconds outlasts both waits, so no video can cut the overlay short and only
        // the replacement of the first wait is tested.
        using var w = Menu(preload: false, settings: AdsWorld.Quick with { LoadLatencySeconds = 20 });
        var offers = Offers(w);
        offers.FreeRewardedGive();
        // The first overlay is kept before the second press puts its own in LoadingIns; afterwards
        // it could not be reached from there.
        var first = offers.LoadingIns;
        offers.RewardedMegaGive();
        // One frame passes before the first overlay is checked as destroyed. The search then skips
        // destroyed objects, so exactly one live overlay must remain.
        w.Engine.Frame(1f / 60);
        Assert.True(first!.IsDestroyed);
        Assert.Single(w.Engine.EnumerateObjects().Where(g => g.Name == ShowRewardedAd.LoadingTemplate && !g.IsDestroyed));
        Assert.Equal(ShowRewardedAd.MegaCoins, offers.rewadednum);

        // Only the second wait is still running: one look when it ends, for the second offer.
        w.Advance(8.2f);
        Assert.False(OverlayUp(w));
        Assert.Equal(1, w.LoggedCount("ShowAd_Number"));
        Assert.True(w.Logged("ShowAd_Number2"));
    }

    [Fact]
    public void A_press_with_a_video_ready_after_one_without_shows_one_video_only()
    {
        using var w = Menu(preload: false);
        var offers = Offers(w);
        offers.FreeRewardedGive();
        w.Settle();
        // The video has arrived while the first offer is still waiting. The second press can
        // therefore play it at once, and has to end that wait too.
        Assert.True(w.Manager.IsRewardedAdReady());
        offers.RewardedMegaGive();
        w.Settle();
        Assert.False(OverlayUp(w));
        WatchToTheEnd(w);
        // Another video is loaded on purpose: a first wait that had survived would have something
        // to show within these 9 seconds.
        w.Manager.LoadRewardedVideo();
        w.Advance(9f);
        Assert.Null(w.FullScreen);
        Assert.Equal(1, w.LoggedCount("GG >> Admob: Rewarded Ad WillDisplay."));
        // Just the second offer's 1000 coins. A balance of 1100 would mean that the first press
        // had been paid as well.
        Assert.Equal(1000, w.Store.GetInt("Score_Coins"));
    }

    [Fact]
    public void The_reward_belongs_to_the_video_shown_and_runs_once()
    {
        using var w = Menu();
        var m = w.Manager;
        int first = 0, second = 0;
        m.ShowRewardedVideo(() => first++);
        w.Settle();
        // Asked for while the first video is on screen, so it is refused, and its callback must
        // not take the place of the one already waiting.
        m.ShowRewardedVideo(() => second++);
        Assert.True(w.Logged("GG >> Admob: Rewarded Ad No Inventory."));
        WatchToTheEnd(w);
        // The extra second leaves time for a repeated reward to show up in the counters.
        w.Advance(1f);
        Assert.Equal(1, first);
        Assert.Equal(0, second);
        Assert.Null(AdmobAdsManager.NotifyReward);
    }

    [Fact]
    public void The_reward_is_raised_on_a_worker_thread_and_touches_the_game_on_the_main_thread()
    {
        using var w = Menu();
        int main = Environment.CurrentManagedThreadId;
        // -1 means that the callback has not run, which keeps "never called" apart from "called on
        // the wrong thread".
        int sdkThread = -1, rewardThread = -1;
        // Held before it is shown, so that the test can attach its own handler to this video's
        // closed event and learn which thread raises it.
        var video = w.Manager.rewardedAd!;
        w.Manager.ShowRewardedVideo(() =>
        {
            rewardThread = Environment.CurrentManagedThreadId;
            w.Store.SetInt("Score_Coins", 5);
        });
        // The same video's earned event, as the SDK raises it to every listener.
        video.OnAdFullScreenContentClosed += () => sdkThread = Environment.CurrentManagedThreadId;
        w.Settle();
        w.Advance(2.2f);
        // The close button is clicked directly. CloseFullScreen returns with the reward already
        // paid, as the other tests rely on, and here the moment before payment has to be seen.
        w.World.Click(AdPresenterNames.FullScreen + "/Rewarded/Close");
        // Waits for the worker without running an engine frame. The event has therefore been
        // raised, yet the store must still hold 0.
        Assert.True(w.Network.WaitForWorker(TimeSpan.FromSeconds(20)));
        Assert.NotEqual(-1, sdkThread);
        Assert.NotEqual(main, sdkThread);
        Assert.Equal(0, w.Store.GetInt("Score_Coins"));
        // This single frame runs the queued reward on the test's own thread, which is the one that
        // drives the engine.
        w.Engine.Frame(1f / 60);
        Assert.Equal(main, rewardThread);
        Assert.Equal(5, w.Store.GetInt("Score_Coins"));
    }

    [Fact]
    public void A_reward_after_its_menu_was_replaced_keeps_its_coins_and_skips_the_menu()
    {
        using var w = Menu();
        Offers(w).FreeRewardedGive();
        w.Settle();
        w.Advance(2.2f);
        // A scene change under the advert (a load already on its way).
        w.Engine.Scenes.LoadSceneNow(Maps.CutScene);
        w.CloseFullScreen();
        // The coins go to the store, which outlives the scene; only the update of the vanished
        // menu is skipped, and the log says so.
        Assert.Equal(100, w.Store.GetInt("Score_Coins"));
        Assert.True(w.Logged("FreeRewardedDone: the menu is gone; its screen is not updated"));
    }

    [Fact]
    public void Showing_and_hiding_a_dialog_with_the_rectangle_shows_the_same_one_without_new_requests()
    {
        using var w = Menu();
        var m = MenuMenuScript.Instance!;
        var rect = w.Manager.mediumbanner!;
        for (int i = 0; i < 4; i++)
        {
            m.MenuButtonsWork("Quit");
            Assert.True(rect.IsVisible);
            m.MenuButtonsWork("QuitNo");
            Assert.False(rect.IsVisible);
        }
        w.Settle();
        // One request must cover all four rounds, so hiding keeps the loaded rectangle instead of
        // discarding it.
        Assert.Equal(1, w.RequestsOf(AdFormat.MediumRectangle));
        Assert.Same(rect, w.Manager.mediumbanner);
    }

    [Fact]
    public void A_dialog_shown_while_the_rectangle_loads_asks_for_nothing_new_and_shows_it_the_next_time()
    {
        // The 2-second latency leaves the rectangle still loading when the dialog opens. The wait
        // of 2.2 seconds lets it arrive with the dialog up.
        using var w = Menu(settings: AdsWorld.Quick with { LoadLatencySeconds = 2 });
        var m = MenuMenuScript.Instance!;
        m.MenuButtonsWork("Quit");
        w.Advance(2.2f);
        w.Settle();
        Assert.Equal(1, w.RequestsOf(AdFormat.MediumRectangle));
        // A rectangle that arrives late stays hidden in the open dialog; opening the dialog again
        // is what shows it.
        Assert.False(w.Manager.mediumbanner!.IsVisible);
        m.MenuButtonsWork("QuitNo");
        m.MenuButtonsWork("Quit");
        Assert.True(w.Manager.mediumbanner.IsVisible);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menus_video_buttons_are_there_only_when_the_scene_starts_online(bool online)
    {
        using var w = Menu(online: online);
        var m = MenuMenuScript.Instance!;
        // The shop and then the level selection of map 4 are opened, so both buttons are judged
        // with their screens having been shown.
        m.MenuButtonsWork("Shop");
        m.MenuButtonsWork("Campaign");
        m.ModeSelectionButtonsWork(4);
        w.Settle();
        Assert.Equal(online, w.World.IsActive(Shop + "Offer2/WatchButton"));
        Assert.Equal(online, w.World.IsActive("MainCanvas/LevelSelection/LevelMap4/MapInfo/LevelUnlockVideoButton"));
        Assert.Equal(online, MenuMenuScript.Instance!.GunVideoOffer != null);
    }

    [Fact]
    public void The_map_unlock_video_opens_the_map_whose_lock_was_pressed()
    {
        using var w = Menu();
        MenuMenuScript.Instance!.MenuButtonsWork("Campaign");
        w.Settle();
        w.World.Click("MainCanvas/ModeSelection/Map3/Lock/UnlockVideoButton");
        WatchToTheEnd(w);
        // The click names Map3's own lock, so the reward has to carry that choice through the
        // video and set the flag of map 3.
        Assert.Equal(1, w.Store.GetInt("Map_3_Unlocked"));
        Assert.False(w.World.IsActive("MainCanvas/ModeSelection/Map3/Lock"));
    }
    [Fact]
    public void After_the_gun_shops_advert_keyboard_focus_is_on_the_gun_shown()
    {
        using var w = Menu();
        var m = MenuMenuScript.Instance!;
        m.MenuButtonsWork("WeaponsAndUpgrades");
        // Entering the gun shop brings up an interstitial by itself within this time; no offer is
        // pressed.
        w.Advance(3.5f);
        Assert.Equal("Interstitial", w.FullScreen);
        w.Advance((float)AdsWorld.Quick.InterstitialCloseSeconds + 0.2f);
        w.CloseFullScreen();
        Assert.Null(w.FullScreen);
        var shown = m.Guns.FindIndex(g => g.ActiveSelf);
        Assert.Equal(m.EquippedGun, shown);
        // The entries are named from 1 while the list counts from 0, so gun index 0 must leave the
        // object named "1" selected.
        Assert.Equal((shown + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Engine.GetSystem<EventSystem>()!.SelectedObject?.Name);
    }
}
