/*
 * Tests the advert manager from SDK start to closing an advert, against a simulated ad network.
 * Each test creates an AdsWorld, which goes through the consent scene and yields the manager, then
 * loads or shows adverts and checks the requests made, the static statuses, the log and the
 * full-screen advert now up. Settle lets pending callbacks arrive, while Advance moves time for
 * latencies and advert durations. Callbacks do not all run inside the call that causes them, so
 * most checks come after one of the two.
 */
using Squadfire.Engine;
using Squadfire.Game.Tests.Flow;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. That matters here because
/// MediationHandler and Constantss hold static state that worlds would otherwise overwrite for one
/// another.
/// </summary>
[Collection(GameWorldCollection.Name)]
public sealed class AdManagerTests
{
    [Fact]
    public void The_consent_scene_starts_the_sdk_and_its_own_adapter_loads_every_format_once()
    {
        using var w = new AdsWorld();
        var m = w.Manager;
        Assert.True(m.isAdmobInitialized);
        Assert.True(MediationHandler.adsStatus);
        // The list is compared in order and in full, so a second request for any format fails the
        // test as well.
        Assert.Equal([AdFormat.Rewarded, AdFormat.Banner, AdFormat.MediumRectangle, AdFormat.Interstitial, AdFormat.AppOpen], w.Requested);
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.smallBannerStatus);
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.mediumBannerStatus);
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.iAdStatus);
        Assert.Equal(AdLoadingStatus.Loaded, MediationHandler.rAdStatus);
        Assert.True(m.IsSmallBannerReady() && m.IsMediumBannerReady() && m.IsInterstitialAdReady() && m.IsRewardedAdReady() && m.IsAppOpenAdAvailable);
        Assert.True(w.Logged("GG >> Adapter: Squadfire.HouseAds.MobileAds is initialized."));
        // One adapter is not ready, yet the loads above succeeded: the manager waits for the SDK's
        // own adapter, not for all of them.
        Assert.True(w.Logged("GG >> Adapter: Offerwall partner is not set up in this build not ready.Name=Squadfire.HouseAds.Mediation.OfferwallAdapter"));
        Assert.True(w.Logged("Admob_Adapters_NotInitialized"));
        // The medium rectangle is hidden until a screen asks for it; the small banner shows once loaded.
        Assert.False(m.mediumbanner!.IsVisible);
        Assert.True(m.banner!.IsVisible);
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_second_one_removes_itself_without_starting()
    {
        using var w = new AdsWorld();
        var first = w.Manager;
        // Loading the consent scene again brings in a second manager. The log counts of one show
        // that it went away before starting anything, and the search includes inactive objects so
        // that a merely disabled copy would be noticed.
        w.LoadConsent();
        w.Load(Maps.MenuScene);
        Assert.Same(first, AdmobAdsManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(w.Engine.FindObjectsOfType<AdmobAdsManager>(true));
        Assert.Equal(1, w.LoggedCount("Admob_Initializing"));
        Assert.Equal(1, w.LoggedCount("GG >> System Memory is"));
    }

    /// <summary>
    /// The limit itself is excluded: 1024 is refused and 1025 is the first accepted value.
    /// </summary>
    [Theory]
    [InlineData(512, false)]
    [InlineData(1024, false)]
    [InlineData(1025, true)]
    public void Only_more_than_1024_MB_of_memory_makes_the_device_eligible(long memory, bool eligible)
    {
        using var w = new AdsWorld(memoryMb: memory);
        Assert.Equal(eligible, MediationHandler.adsStatus);
        Assert.True(w.Logged(eligible ? "GG >> System Memory is greater than 1024, Showing Ads" : "GG >> System Memory is less than or equal to 1024, Not Showing Ads"));
        w.Manager.ShowRewardedVideo(() => { });
        w.Manager.ShowInterstitial();
        w.Settle();
        // Both shows were called, rewarded first, and the interstitial must not take its place.
        if (eligible) Assert.Equal("Rewarded", w.FullScreen);
        else
        {
            Assert.Empty(w.Requested);
            Assert.Null(w.FullScreen);
        }
    }

    [Fact]
    public void With_RemoveAds_1_banners_interstitials_and_app_open_never_load_or_show_while_rewarded_videos_do()
    {
        using var w = new AdsWorld(preset: s => s.SetInt("RemoveAds", 1));
        var m = w.Manager;
        // The startup loads have already been held back; these explicit calls check that the
        // setting is also respected when a screen asks directly.
        m.LoadSmallBanner();
        m.LoadMediumBanner();
        m.LoadInterstitial();
        m.LoadAppOpenAd();
        m.ShowSmallBanner();
        m.ShowMediumBanner(4);
        m.ShowInterstitial();
        m.ShowAppOpenAd();
        w.Settle();
        Assert.Equal([AdFormat.Rewarded], w.Requested);
        Assert.Empty(w.Network.Banners);
        Assert.Null(w.FullScreen);

        bool granted = false;
        m.ShowRewardedVideo(() => granted = true);
        w.Settle();
        Assert.Equal("Rewarded", w.FullScreen);
        // The advert gets 2.2 s to play before it is closed, and the reward is checked after the
        // close.
        w.Advance(2.2f);
        w.CloseFullScreen();
        Assert.True(granted);
    }

    [Fact]
    public void Before_the_sdks_own_adapter_reports_ready_every_load_and_show_does_nothing()
    {
        // Thirty seconds of start-up latency keep the manager uninitialised while every call below
        // is made.
        using var w = new AdsWorld(AdsWorld.Quick with { InitLatencySeconds = 30 });
        var m = w.Manager;
        Assert.False(m.isAdmobInitialized);
        m.LoadSmallBanner();
        m.LoadMediumBanner();
        m.LoadInterstitial();
        m.LoadRewardedVideo();
        m.LoadAppOpenAd();
        m.ShowSmallBanner();
        m.ShowMediumBanner(0);
        m.ShowInterstitial();
        m.ShowRewardedVideo(() => { });
        m.ShowAppOpenAd();
        // Only the SDK's own adapter enables the manager.
        m.MediationAdapterConsent("Squadfire.HouseAds.Mediation.VideoPartnerAdapter");
        m.LoadInterstitial();
        w.Settle();
        Assert.Empty(w.Requested);
        Assert.Null(w.FullScreen);
        Assert.Empty(w.Network.Banners);

        w.Advance(30.1f);
        w.Settle();
        Assert.True(m.isAdmobInitialized);
        // These are the five requests of a normal start, so the early calls added none of their
        // own.
        Assert.Equal(5, w.Requested.Count);
    }

    [Fact]
    public void A_failed_small_banner_is_replaced_by_the_next_request_not_doubled()
    {
        using var w = new AdsWorld(AdsWorld.Quick with { FillRate = 0 });
        var m = w.Manager;
        // A banner view exists even though nothing filled it; it is kept to check later that it
        // gets destroyed.
        var failed = m.banner!;
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.smallBannerStatus);
        Assert.False(m.IsSmallBannerReady());
        Assert.True(w.Logged("GG >> Admob:smallBanner:NoInventory :: No fill"));

        // The network starts filling again from here, so the next request can succeed.
        w.Network.Settings = AdsWorld.Quick;
        m.ShowSmallBanner();
        m.LoadSmallBanner();
        w.Settle();
        Assert.True(failed.IsDestroyed);
        Assert.NotSame(failed, m.banner);
        // The filter by size is needed because the medium rectangle may have a banner of its own.
        Assert.Single(w.Network.Banners, b => b.Size == AdSize.Banner);
        Assert.True(m.IsSmallBannerReady());
        Assert.True(m.banner!.IsVisible);
    }

    [Fact]
    public void Events_of_a_replaced_banner_view_are_ignored()
    {
        using var w = new AdsWorld();
        var m = w.Manager;
        var old = m.banner!;
        // The player taps the banner: its landing page opens; meanwhile a screen asks for a new banner.
        w.World.Click(AdPresenterNames.Banners + "/Banner 1/Creative");
        // The landing page is up straight after the click, but the manager's log line for it is
        // checked only after Settle has delivered the event.
        Assert.Equal("Landing", w.FullScreen);
        w.Settle();
        Assert.True(w.Logged("GG >> Admob:smallBanner : Opening."));
        m.LoadSmallBanner();
        w.Settle();
        Assert.NotSame(old, m.banner);
        Assert.True(m.IsSmallBannerReady());
        // Closing the old banner's page raises its closed event, which would mark the new banner as not loaded.
        w.CloseFullScreen();
        Assert.False(w.Logged("GG >> Admob:smallBanner : Closed."));
        Assert.True(m.IsSmallBannerReady());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Any_medium_rectangle_position_shows_it_at_the_configured_one(int pos)
    {
        using var w = new AdsWorld();
        var m = w.Manager;
        m.ShowMediumBanner(pos);
        w.Settle();
        // The argument does not affect the result: all seven values lead to the configured
        // position.
        Assert.Equal(AdConfig.MediumRectanglePosition, m.mediumbanner!.Position);
        Assert.True(m.mediumbanner.IsVisible);
        var r = m.mediumbanner.ReferenceRect;
        // Left edge at 0 and bottom edge at 1080 put it in the bottom-left corner of the reference
        // area.
        Assert.Equal(0f, r.X);
        Assert.Equal(1080f, r.Y + r.Height, 3);
    }

    [Fact]
    public void A_medium_rectangle_hidden_while_it_loads_stays_hidden_when_it_arrives()
    {
        using var w = new AdsWorld(AdsWorld.Quick with { LoadLatencySeconds = 1 });
        var m = w.Manager;
        Assert.Equal(AdLoadingStatus.Loading, MediationHandler.mediumBannerStatus);
        // Show comes before Hide while the load is still running, so the last request has to win
        // when the advert arrives.
        m.mediumbanner!.Show();
        m.HideMediumBannerEvent();
        w.Advance(1.2f);
        w.Settle();
        Assert.True(m.IsMediumBannerReady());
        Assert.False(m.mediumbanner.IsVisible);
        // A missing object and an inactive one both count as hidden.
        Assert.False(w.Engine.FindByPath(AdPresenterNames.Banners + "/Banner 2")?.ActiveSelf ?? false);
    }

    /// <summary>
    /// The cases are 239 and 241 minutes, one on each side of 240; the exact limit is left
    /// untested.
    /// </summary>
    [Theory]
    [InlineData(3 * 60 + 59, true)]
    [InlineData(4 * 60 + 1, false)]
    public void The_app_open_advert_expires_4_hours_after_it_loaded(int minutes, bool shown)
    {
        using var w = new AdsWorld();
        var m = w.Manager;
        w.Engine.Clock.Advance(TimeSpan.FromMinutes(minutes));
        Assert.Equal(shown, m.IsAppOpenAdAvailable);
        m.ShowAppOpenAd();
        w.Settle();
        Assert.Equal(shown ? "AppOpen" : null, w.FullScreen);
        if (!shown) Assert.True(w.Logged("GG >> Admob: AppOpen Ad: No Ad Loaded"));
    }

    [Fact]
    public void Switching_windows_never_shows_the_app_open_advert_but_the_handler_does_through_the_executor()
    {
        using var w = new AdsWorld();
        // This is a complete switch away and back as the engine reports it; it must not reach the
        // advert code.
        w.Engine.RaisePauseChanged(true);
        w.Engine.RaiseFocusChanged(false);
        w.Engine.RaisePauseChanged(false);
        w.Engine.RaiseFocusChanged(true);
        w.Settle();
        Assert.Null(w.FullScreen);

        w.Manager.OnAppStateChanged(AppState.Background);
        w.Settle();
        Assert.Null(w.FullScreen);
        w.Manager.OnAppStateChanged(AppState.Foreground);
        // The show is queued, not performed inside the handler, so nothing is up until Settle runs
        // the queue.
        Assert.Null(w.FullScreen);
        w.Settle();
        Assert.Equal("AppOpen", w.FullScreen);
        Assert.True(w.Logged("App State is Foreground"));
    }

    [Fact]
    public void An_interstitial_shows_once_however_often_the_show_is_called_and_the_flag_follows_it()
    {
        using var w = new AdsWorld();
        var m = w.Manager;
        // The first call uses up the loaded advert, and the remaining four find none, which gives
        // the four log lines below.
        for (int i = 0; i < 5; i++)
        {
            m.ShowInterstitial();
            w.Engine.Frame(1f / 60);
        }
        w.Settle();
        Assert.Equal("Interstitial", w.FullScreen);
        Assert.Equal(1, w.LoggedCount("GG >> Admob:iad:WillDisplay"));
        Assert.Equal(4, w.LoggedCount("GG >> Admob:Interstitial Ad No Inventory."));
        Assert.True(Constantss.isAdPlaying);
        // The advert counts as used while it is still on screen, so readiness is already false
        // before it closes.
        Assert.Equal(AdLoadingStatus.NotLoaded, MediationHandler.iAdStatus);
        Assert.False(m.IsInterstitialAdReady());
        w.Advance(1.1f);
        w.CloseFullScreen();
        Assert.False(Constantss.isAdPlaying);
        Assert.True(w.Logged("GG >> Admob: Interstitial Ad closed."));
    }

    [Fact]
    public void Paid_events_are_logged_in_the_fixed_format_without_a_closing_parenthesis()
    {
        using var w = new AdsWorld();
        var line = w.World.Log.Recent.Select(l => l.Message).First(l => l.StartsWith("Banner ad received a paid event.", StringComparison.Ordinal));
        // The end anchor right after the digits makes a closing parenthesis fail the match.
        Assert.Matches(@"^Banner ad received a paid event\. \(currency: USD, value: \d+$", line);
    }

    [Fact]
    public void While_a_full_screen_advert_is_up_game_time_and_the_players_controls_stop()
    {
        using var w = new AdsWorld();
        w.Load(Maps.MenuScene);
        var ticker = new GameObject(w.Engine, "Ticker").AddComponent<Ticker>();
        // The timer is set for 0.5 s of game time and would fire during the 0.9 s that follow if
        // game time were running.
        ticker.Invoke(nameof(Ticker.Tick), 0.5f);
        w.Manager.ShowInterstitial();
        w.Engine.Time.TimeScale = 1f; // the game writes the time scale under the advert; the hold keeps it at 0
        w.Advance(0.9f);
        Assert.Equal(0f, w.Engine.Time.TimeScale);
        Assert.Equal(0, ticker.Ticks);
        Assert.True(AdCalls.AdCoversGame(w.Engine));
        w.Advance(0.2f);
        w.CloseFullScreen();
        // The hold ends with the advert, and the game's own time scale applies again.
        Assert.Equal(1f, w.Engine.Time.TimeScale);
        w.Advance(0.6f);
        // The timer was paused, not lost: once time runs it fires, and just once.
        Assert.Equal(1, ticker.Ticks);
    }

    [Fact]
    public void Offline_nothing_is_requested_and_a_network_that_cannot_be_reached_fails_every_load()
    {
        // The first world is disposed before the second is built, so the two never share the
        // static advert state. It differs in kind as well: here the device is offline and no
        // request is made, while below requests go out and fail.
        using (var off = new AdsWorld(online: false))
        {
            off.Manager.LoadInterstitial();
            off.Manager.LoadRewardedVideo();
            off.Settle();
            Assert.Empty(off.Requested);
        }
        using var w = new AdsWorld(AdsWorld.Quick with { Offline = true });
        Assert.Equal(5, w.Requested.Count);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.rAdStatus);
        Assert.Equal(AdLoadingStatus.NoInventory, MediationHandler.iAdStatus);
        // The error text tells an unreachable network apart from a lack of fill, although both end
        // in the NoInventory status.
        Assert.True(w.Logged("GG >> Admob: Rewarded Ad failed to load with error: Network error"));
        Assert.False(w.Manager.IsAppOpenAdAvailable);
    }
}

/// <summary>Counts a timer by method name, to see game time stop.</summary>
public sealed class Ticker : Behaviour
{
    public int Ticks;

    /// <summary>
    /// Called through Invoke by its name; the test passes it with nameof, so a rename carries over.
    /// </summary>
    public void Tick() => Ticks++;
}
