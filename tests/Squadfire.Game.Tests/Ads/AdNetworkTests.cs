/*
 * Drives the advert network by hand, one engine frame at a time. Each test builds a Net, makes SDK
 * calls, then uses Settle for answers that are due at once or Advance for latencies and
 * countdowns. Both wait for the worker thread after every frame, because SDK callbacks arrive
 * there while drawing, input and time belong to the frame. Timings come from AdsWorld.Quick unless
 * a test changes them, and pages and banners are found by their object paths in the scene.
 */
using Squadfire.Engine;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Ads;

/// <summary>The advert SDK substitute on a bare engine: answers, failures, showing rules, drawing and threads.</summary>
public sealed class AdNetworkTests
{
    /// <summary>
    /// SDK calls such as InterstitialAd.Load are static and take no engine, so a test constructs
    /// its Net before making any of them.
    /// </summary>
    private sealed class Net
    {
        public Net(AdNetworkSettings? settings = null, bool online = true)
        {
            Engine = new GameEngine(new EngineOptions { Seed = 3, ThrowOnComponentError = true, Log = new Logger { Echo = false } });
            Engine.Platform.Override = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            Engine.Catalogue.Register("Empty", _ => { });
            Engine.Scenes.LoadSceneNow("Empty");
            Network = AdNetwork.Install(Engine, settings ?? AdsWorld.Quick);
        }

        public GameEngine Engine { get; }
        public AdNetwork Network { get; }
        /// <summary>
        /// Taken on the thread that constructs the Net, which is also the one that calls
        /// Engine.Frame, so callback thread ids can be compared with it.
        /// </summary>
        public readonly int Main = Environment.CurrentManagedThreadId;

        /// <summary>
        /// Alternates a frame with a wait, since a callback may post work that needs another frame
        /// to run. The default three frames add up to just 0.05 s, so a test with a real latency
        /// needs Advance instead.
        /// </summary>
        public void Settle(int frames = 3)
        {
            for (int i = 0; i < frames; i++)
            {
                Engine.Frame(1f / 60);
                Assert.True(Network.WaitForWorker(TimeSpan.FromSeconds(20)));
            }
        }

        public void Advance(float seconds)
        {
            // Rounding keeps a float product that lands just under a whole number from losing a
            // frame: 0.9 s gives 54 frames and 1.1 s gives 66.
            for (int i = 0; i < (int)MathF.Round(seconds * 60); i++)
            {
                Engine.Frame(1f / 60);
                Network.WaitForWorker(TimeSpan.FromSeconds(20));
            }
        }

        /// <summary>
        /// Records what the callback received and which thread it ran on, then settles, so the
        /// locals are read after the worker has finished. The thread stays -1 if no callback came.
        /// Despite the non-null return type, the result is null when the load failed, and the error
        /// then holds the reason.
        /// </summary>
        public T Load<T>(Action<Action<T?, LoadAdError?>> load, out LoadAdError? error, out int thread) where T : FullScreenAd
        {
            T? got = null;
            LoadAdError? err = null;
            int t = -1;
            load((ad, e) => { got = ad; err = e; t = Environment.CurrentManagedThreadId; });
            Settle();
            error = err;
            thread = t;
            return got!;
        }

        public InterstitialAd Interstitial() =>
            Load<InterstitialAd>(cb => InterstitialAd.Load("unit/i", new AdRequest.Builder().Build(), cb), out _, out _);

        public RewardedAd Rewarded() => Load<RewardedAd>(cb => RewardedAd.Load("unit/r", new AdRequest.Builder().Build(), cb), out _, out _);

        public GameObject? Page(string name) => Engine.FindByPath("House Ads Full Screen/" + name);

        /// <summary>
        /// Clicks through the event system instead of invoking the button, so the test fails with
        /// the system's own reason when the object has no clickable point. Press and release fall
        /// in separate frames, and a further frame and a wait let the consequences play out before
        /// the caller asserts.
        /// </summary>
        public void Click(string path)
        {
            var events = Engine.RequireSystem<EventSystem>();
            var go = Engine.FindByPath(path) ?? throw new InvalidOperationException("no " + path);
            Assert.True(events.TryGetClickPoint(go, out var at, out var why), why);
            events.InjectPointer(EventSystem.ScriptPointerIdBase + 3, at, true);
            Engine.Frame(1f / 60);
            events.InjectPointer(EventSystem.ScriptPointerIdBase + 3, at, false);
            Engine.Frame(1f / 60);
            Engine.Frame(1f / 60);
            Assert.True(Network.WaitForWorker(TimeSpan.FromSeconds(20)));
        }
    }

    public static TheoryData<string, int?> LoadOutcomes() => new()
    {
        { "filled", null },
        { "no fill", AdError.NoFill },
        { "load failure", AdError.InternalError },
        { "network offline", AdError.NetworkError },
        { "device offline", AdError.NetworkError },
        { "no unit id", AdError.InvalidRequest },
    };

    [Theory]
    [MemberData(nameof(LoadOutcomes))]
    public void A_load_is_answered_on_a_worker_thread_with_an_advert_or_the_reason_there_is_none(string setting, int? code)
    {
        // Three rows change the settings. "device offline" and "no unit id" are arranged in the
        // lines below, so they share the default arm with "filled".
        var settings = setting switch
        {
            "no fill" => AdsWorld.Quick with { FillRate = 0 },
            "load failure" => AdsWorld.Quick with { LoadFailureRate = 1 },
            "network offline" => AdsWorld.Quick with { Offline = true },
            _ => AdsWorld.Quick,
        };
        var n = new Net(settings, online: setting != "device offline");
        string unit = setting == "no unit id" ? "" : "unit/i";
        var ad = n.Load<InterstitialAd>(cb => InterstitialAd.Load(unit, new AdRequest.Builder().Build(), cb), out var error, out int thread);
        // Checked first because -1 also differs from the main thread's id, and the next assertion
        // would pass even if no callback had come.
        Assert.NotEqual(-1, thread);
        Assert.NotEqual(n.Main, thread);
        Assert.Equal(code, error?.Code);
        Assert.Equal(code == null, ad != null);
        Assert.Equal(code == null, ad?.CanShowAd() ?? false);
    }

    [Fact]
    public void The_load_latency_is_counted_in_unscaled_frame_time()
    {
        var n = new Net(AdsWorld.Quick with { LoadLatencySeconds = 1 });
        // With the scale at 0 no scaled time passes, so a 1 s latency can end only on unscaled
        // time. The first 54 frames reach 0.9 s without an answer, and 12 more reach 1.1 s.
        n.Engine.Time.TimeScale = 0f;
        InterstitialAd? got = null;
        InterstitialAd.Load("unit/i", new AdRequest.Builder().Build(), (ad, _) => got = ad);
        n.Advance(0.9f);
        Assert.Null(got);
        n.Advance(0.2f);
        Assert.NotNull(got);
    }

    [Fact]
    public void Initialisation_reports_every_adapter_and_the_sdks_own_is_ready()
    {
        var n = new Net(AdsWorld.Quick with { InitLatencySeconds = 0.5 });
        InitializationStatus? status = null;
        int thread = -1;
        MobileAds.Initialize(s => { status = s; thread = Environment.CurrentManagedThreadId; });
        n.Advance(0.4f);
        Assert.Null(status);
        n.Advance(0.2f);
        Assert.NotNull(status);
        Assert.NotEqual(n.Main, thread);
        // Single also proves that exactly one adapter key contains this name.
        var own = status!.GetAdapterStatusMap().Single(e => e.Key.Contains("MobileAds")).Value;
        Assert.Equal(AdapterState.Ready, own.InitializationState);
        Assert.Contains(status.GetAdapterStatusMap().Values, a => a.InitializationState == AdapterState.NotReady);
        Assert.True(n.Network.IsInitialized);
    }

    [Fact]
    public void Work_handed_to_the_executor_from_a_callback_runs_on_the_main_thread_next_frame()
    {
        var n = new Net();
        int ranOn = -1;
        // The initialisation callback arrives off the main thread, so ranOn can match Main only if
        // the executor kept the action for an engine frame to run.
        MobileAds.Initialize(_ => MobileAdsEventExecutor.ExecuteInUpdate(() => ranOn = Environment.CurrentManagedThreadId));
        n.Settle();
        Assert.Equal(n.Main, ranOn);
    }

    [Fact]
    public void A_full_screen_advert_shows_once_and_only_one_at_a_time()
    {
        var n = new Net();
        var first = n.Interstitial();
        var second = n.Interstitial();
        var errors = new List<int>();
        first.OnAdFullScreenContentFailed += e => errors.Add(e.Code);
        second.OnAdFullScreenContentFailed += e => errors.Add(e.Code);
        // The order of calls decides the codes. The second advert is refused because the first is
        // on screen, and the first is then refused as used although it is also still showing, so
        // the used check takes precedence. Neither refusal takes down the page on screen.
        first.Show();
        Assert.False(first.CanShowAd());
        second.Show();
        first.Show();
        n.Settle();
        Assert.Equal([AdError.AdAlreadyShowing, AdError.AdAlreadyUsed], errors);
        Assert.True(n.Network.IsFullScreenShowing);
    }

    [Fact]
    public void A_show_failure_raises_its_event_and_puts_nothing_on_screen()
    {
        var n = new Net(AdsWorld.Quick with { ShowFailureRate = 1 });
        var ad = n.Rewarded();
        AdError? failed = null;
        bool opened = false, earned = false;
        ad.OnAdFullScreenContentFailed += e => failed = e;
        ad.OnAdFullScreenContentOpened += () => opened = true;
        ad.Show(_ => earned = true);
        n.Settle();
        Assert.Equal(AdError.InternalError, failed?.Code);
        Assert.False(opened || earned);
        Assert.False(n.Network.IsFullScreenShowing);
        // An advert on screen holds the time scale at 0, so 1 shows that the failed one left no
        // hold behind.
        Assert.Equal(1f, n.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The video lasts 2 s and Settle adds 0.05 s to the watched time. That makes 2.25 s, past the
    /// end, or 1.65 s, short of it. Closing early first opens a confirm box, so that row needs a
    /// second click, yet both rows must raise the closed event exactly once.
    /// </summary>
    [Theory]
    [InlineData(2.2f, true)]
    [InlineData(1.6f, false)]
    public void A_rewarded_video_grants_its_reward_only_when_watched_to_the_end(float watched, bool earned)
    {
        var n = new Net();
        var ad = n.Rewarded();
        int rewards = 0, closed = 0;
        ad.OnAdFullScreenContentClosed += () => closed++;
        ad.Show(_ => rewards++);
        n.Settle();
        n.Advance(watched);
        n.Click("House Ads Full Screen/Rewarded/Close");
        if (!earned)
        {
            Assert.True(n.Page("Rewarded/Confirm")!.ActiveSelf);
            n.Click("House Ads Full Screen/Rewarded/Confirm/Box/CloseVideo");
        }
        Assert.Equal(earned ? 1 : 0, rewards);
        Assert.Equal(1, closed);
        Assert.False(n.Network.IsFullScreenShowing);
    }

    [Fact]
    public void Esc_is_the_advert_back_button_once_the_close_button_is_there()
    {
        var n = new Net();
        n.Interstitial().Show();
        // Only two frames pass here, far short of the 1 s before an interstitial can be closed, so
        // this press must do nothing. Releasing the key makes the later Escape a new press.
        n.Engine.Input.SetKey(Key.Escape, true);
        n.Settle(1);
        n.Engine.Input.SetKey(Key.Escape, false);
        n.Settle(1);
        Assert.True(n.Network.IsFullScreenShowing);
        n.Advance(1.1f);
        Assert.Equal(n.Page("Interstitial/Close"), n.Engine.GetSystem<EventSystem>()!.SelectedObject);
        n.Engine.Input.SetKey(Key.Escape, true);
        n.Settle(1);
        n.Engine.Input.SetKey(Key.Escape, false);
        n.Settle(1);
        Assert.False(n.Network.IsFullScreenShowing);
    }

    [Fact]
    public void A_control_the_game_selects_under_an_advert_has_the_selection_when_it_closes()
    {
        var n = new Net();
        var canvas = Ui.Canvas("Game", 0, n.Engine);
        var first = Ui.Button(canvas, "First", "FIRST", UiPlace.Centered(200, 80, 0, -100), () => { });
        var later = Ui.Button(canvas, "Later", "LATER", UiPlace.Centered(200, 80, 0, 100), () => { });
        var events = n.Engine.RequireSystem<EventSystem>();
        events.SetSelected(first.GameObject);
        n.Interstitial().Show();
        n.Settle(1);
        // A screen under the advert finishes loading and puts its focus on its own control.
        events.SetSelected(later.GameObject);
        n.Settle(1);
        // Before the close button appears nothing may hold the selection, so the game's choice is
        // taken away but remembered. Closing restores that latest choice, not the control selected
        // when the advert opened.
        Assert.Null(events.SelectedObject);
        n.Advance(1.1f);
        Assert.Equal(n.Page("Interstitial/Close"), events.SelectedObject);
        n.Click("House Ads Full Screen/Interstitial/Close");
        Assert.False(n.Network.IsFullScreenShowing);
        Assert.Same(later.GameObject, events.SelectedObject);
    }

    [Fact]
    public void The_hold_gives_back_the_time_scale_the_game_set_under_the_advert()
    {
        var n = new Net();
        n.Engine.Time.TimeScale = 1f;
        n.Interstitial().Show();
        Assert.Equal(0f, n.Engine.Time.TimeScale);
        // The next frame forces the scale back to 0 but keeps 0.5 as the value to restore, so
        // closing gives 0.5 and not the 1 from before the advert.
        n.Engine.Time.TimeScale = 0.5f;
        n.Settle(1);
        Assert.Equal(0f, n.Engine.Time.TimeScale);
        n.Advance(1.1f);
        n.Click("House Ads Full Screen/Interstitial/Close");
        Assert.Equal(0.5f, n.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Expected top-left corners of a 480 by 75 banner on a 1920 by 1080 reference area, with y
    /// growing downwards. Centred x is (1920 - 480) / 2 = 720, right is 1920 - 480 = 1440, bottom
    /// is 1080 - 75 = 1005, and centred y is half of that, 502.5.
    /// </summary>
    public static TheoryData<AdPosition, float, float> Positions() => new()
    {
        { AdPosition.Top, 720, 0 },
        { AdPosition.Bottom, 720, 1005 },
        { AdPosition.TopLeft, 0, 0 },
        { AdPosition.TopRight, 1440, 0 },
        { AdPosition.BottomLeft, 0, 1005 },
        { AdPosition.BottomRight, 1440, 1005 },
        { AdPosition.Center, 720, 502.5f },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_banner_is_drawn_at_its_position_once_loaded_and_counts_one_impression(AdPosition position, float x, float y)
    {
        var n = new Net();
        var view = new BannerView("unit/b", AdSize.Banner, position);
        int impressions = 0, paid = 0;
        view.OnAdImpressionRecorded += () => impressions++;
        view.OnAdPaid += v => { if (v.Value > 0 && v.CurrencyCode == "USD") paid++; };
        Assert.False(view.IsVisible);
        view.LoadAd(new AdRequest.Builder().Build());
        n.Settle();
        Assert.True(view.IsVisible);
        var node = n.Engine.FindByPath("House Ads/Banner 1")!;
        Assert.True(node.ActiveInHierarchy);
        var rect = node.GetComponent<RectTransform>()!.Rect;
        Assert.Equal(new Rect(x, y, 480, 75), rect);
        Assert.Equal(rect, view.ReferenceRect);
        // Showing the same loaded advert again must not count a second impression or payment.
        view.Hide();
        view.Show();
        n.Settle();
        Assert.Equal(1, impressions);
        Assert.Equal(1, paid);
        view.Destroy();
        n.Settle();
        Assert.Null(n.Engine.FindByPath("House Ads/Banner 1"));
    }

    [Fact]
    public void A_banner_on_show_loads_its_next_advert_after_the_refresh_time_and_a_hidden_one_does_not()
    {
        var n = new Net(AdsWorld.Quick with { BannerRefreshSeconds = 2 });
        var shown = new BannerView("unit/b", AdSize.Banner, AdPosition.Bottom);
        var hidden = new BannerView("unit/m", AdSize.MediumRectangle, AdPosition.BottomLeft);
        int loads = 0;
        shown.OnBannerAdLoaded += () => loads++;
        shown.LoadAd(new AdRequest.Builder().Build());
        hidden.LoadAd(new AdRequest.Builder().Build());
        hidden.Hide();
        n.Settle();
        var title = n.Engine.FindByPath("House Ads/Banner 1/Creative/Title")!.GetComponent<Text>()!.Value;
        // With the settling frames about 2.3 s pass, enough for one 2 s refresh but not two. The
        // three requests are one first load for each banner and the visible banner's refresh; a
        // refresh of the hidden one would make four.
        n.Advance(2.2f);
        n.Settle();
        Assert.Equal(2, loads);
        Assert.Equal(3, n.Network.Requests.Count);
        Assert.NotEqual(title, n.Engine.FindByPath("House Ads/Banner 1/Creative/Title")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_banner_hidden_before_its_advert_arrives_stays_hidden()
    {
        var n = new Net(AdsWorld.Quick with { LoadLatencySeconds = 0.5 });
        var view = new BannerView("unit/m", AdSize.MediumRectangle, AdPosition.BottomLeft);
        bool loaded = false;
        view.OnBannerAdLoaded += () => loaded = true;
        view.LoadAd(new AdRequest.Builder().Build());
        // Hides the view while its request is still waiting out the 0.5 s latency. The load must
        // still complete and raise its event, but leave the banner's object inactive.
        view.Hide();
        n.Advance(0.7f);
        Assert.True(loaded);
        Assert.False(view.IsVisible);
        Assert.False(n.Engine.FindByPath("House Ads/Banner 1")!.ActiveSelf);
    }
}
