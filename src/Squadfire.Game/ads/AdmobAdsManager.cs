using System.Globalization;
using Squadfire.Engine;
using Squadfire.Kits.AdsSdk;
using Squadfire.Kits.TouchControls;

namespace Squadfire.Game;

/// <summary>
/// The one ad service of a run: starts the advert SDK, decides whether the device gets adverts at all, and loads and
/// shows the small banner, the medium rectangle, the interstitial, the rewarded video and the app-open advert behind
/// the SDK's readiness, the network and the "RemoveAds" switch. Lives from the consent scene to the end of the run.
/// Every SDK event is handled on the main thread (through the engine's dispatcher) before it touches game state.
/// </summary>
public sealed class AdmobAdsManager : MediationHandler
{
    /// <summary>The surviving ad manager.</summary>
    public static AdmobAdsManager? Instance;

    public bool enableTestAds;
    public bool enableRewardedAds;
    public bool firstTime;
    public AdPosition bannerPos;
    public AdPosition mediumBannerPos;
    public BannerSize _BannerSize;
    public AdSize? bannerSize;
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId IosAndroid_ID = new();
    public AdmobId TestAdmob_ID = new();
    public AdmobId ADMOB_ID = new();
    public bool isAdmobInitialized;
    public bool isAdmobBannerInitialized;
    public BannerView? banner;
    public static bool isSmallBannerLoaded;
    public BannerView? mediumbanner;
    public static bool isMediumBannerLoaded;
    public InterstitialAd? interstitialAd;
    public RewardedAd? rewardedAd;

    /// <summary>The callback of the rewarded video on show; cleared when it has run.</summary>
    public static RewardUserDelegate? NotifyReward;

    /// <summary>Declared with the other formats; no operation uses it.</summary>
    public RewardedAd? rewardedInterstitialAd;

    public AppOpenAd? appOpenAd;
    public TimeSpan APPOPEN_TIMEOUT;
    public DateTime appOpenExpireTime;

    private bool _duplicate;
    private bool? _devicesFedBefore;

    public AdmobAdsManager() => APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    protected override void Awake()
    {
        Platform.SleepTimeout = SleepTimeout.NeverSleep;
        if (Instance != null && !Instance.IsDestroyed && Instance.Engine == Engine)
        {
            _duplicate = true;
            Destroy(GameObject);
            return;
        }
        if (Instance == null || Instance.Engine != Engine) ResetRun();
        Instance = this;
        Engine.DontDestroyOnLoad(GameObject);
        AdNetwork.Of(Engine).FullScreenChanged += HoldControls;

        if (Platform.SystemMemorySizeMb > 1024)
        {
            Log.Debug("GG >> System Memory is greater than 1024, Showing Ads");
            adsStatus = true;
        }
        else
        {
            Log.Debug("GG >> System Memory is less than or equal to 1024, Not Showing Ads");
            adsStatus = false;
        }
        ADMOB_ID = enableTestAds ? TestAdmob_ID : AndroidAdmob_ID;
        bannerSize = _BannerSize switch
        {
            BannerSize.Small => AdSize.Banner,
            BannerSize.Smart => AdSize.SmartBanner,
            BannerSize.LeaderBoard => AdSize.Leaderboard,
            BannerSize.Adaptive => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
            _ => null,
        };
    }

    // A new engine is a new run: the class-wide state starts again as it does when the program starts.
    private static void ResetRun()
    {
        iAdStatus = smallBannerStatus = smallAdaptiveBannerStatus = smallSmartBannerStatus = AdLoadingStatus.NotLoaded;
        mediumBannerStatus = vAdStatus = rAdStatus = riAdStatus = AdLoadingStatus.NotLoaded;
        adsStatus = false;
        isSmallBannerLoaded = isMediumBannerLoaded = false;
        NotifyReward = null;
        Constantss.isAdPlaying = false;
    }

    protected override void Start()
    {
        if (_duplicate) return;
        Init();
    }

    protected override void OnDestroy()
    {
        if (_duplicate) return;
        Engine.GetSystem<AdNetwork>()?.FullScreenChanged -= HoldControls;
        if (Instance == this) Instance = null;
    }

    // The advert stops game time itself; the keyboard, mouse and gamepad stop feeding the player's controls here,
    // with nothing left held, so no shot, step or pause happens under the advert.
    private void HoldControls(bool covering)
    {
        var touch = Engine.GetSystem<TouchControlSystem>();
        if (touch == null) return;
        if (covering)
        {
            _devicesFedBefore ??= touch.FeedDevices;
            touch.FeedDevices = false;
            touch.ReleaseDeviceInputs();
        }
        else if (_devicesFedBefore is { } fed)
        {
            touch.FeedDevices = fed;
            _devicesFedBefore = null;
        }
    }

    // ---- start-up ----

    /// <summary>Starts the SDK; its completion reports every adapter and enables the manager through its own adapter.</summary>
    public void Init()
    {
        AdmobGA_Helper.GA_Log(AdmobGAEvents.Initializing);
        MobileAds.Initialize(status => OnMain(() =>
        {
            Logging.Log("GG >> Admob:Initialized");
            AdmobGA_Helper.GA_Log(AdmobGAEvents.Initialized);
            foreach (var (className, adapter) in status.GetAdapterStatusMap())
            {
                if (adapter.InitializationState == AdapterState.NotReady)
                {
                    Logging.Log("GG >> Adapter: " + adapter.Description + " not ready.Name=" + className);
                    AdmobGA_Helper.GA_Log(AdmobGAEvents.AdaptersNotInitialized);
                }
                else
                {
                    Logging.Log("GG >> Adapter: " + className + " is initialized.");
                    MediationAdapterConsent(className);
                }
            }
        }));
    }

    /// <summary>The public name of <see cref="Init"/>.</summary>
    public void initAdmob() => Init();

    /// <summary>An adapter reported ready; only the SDK's own adapter enables the manager and starts the first loads.</summary>
    public void MediationAdapterConsent(string AdapterClassname)
    {
        if (!AdapterClassname.Contains("MobileAds", StringComparison.Ordinal)) return;
        Log.Debug("GG >> Admob consent is send");
        isAdmobInitialized = true;
        isAdmobBannerInitialized = true;
        if (enableRewardedAds) LoadRewardedVideo();
        if (!AdsSwitchedOff)
        {
            LoadSmallBanner();
            LoadMediumBanner();
            LoadInterstitial();
            LoadAppOpenAd();
        }
    }

    private bool Gate => isAdmobInitialized && adsStatus;

    private bool Reachable => Platform.InternetReachability != NetworkReachability.NotReachable;

    private bool AdsSwitchedOff => Store.GetInt(Keys.RemoveAds, 0) == 1;

    private static AdRequest EmptyRequest() => new AdRequest.Builder().Build();

    /// <summary>Runs SDK event handling on the main thread at the start of the next frame, while this manager lives.</summary>
    private void OnMain(Action work)
    {
        var dispatcher = Engine.Dispatcher;
        dispatcher.Post(() =>
        {
            if (!IsDestroyed) work();
        });
    }

    private static void PaidLine(string label, AdValue value) =>
        Logging.Log(string.Format(CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}", label, value.CurrencyCode, value.Value));

    // ---- small banner ----

    public override void LoadSmallBanner()
    {
        if (!Gate) return;
        if (smallBannerStatus == AdLoadingStatus.Loading) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob:smallBanner:LoadRequest");
        smallBannerStatus = AdLoadingStatus.Loading;
        CreateSmallBanner();
    }

    private void CreateSmallBanner()
    {
        if (banner != null)
        {
            banner.Destroy();
            banner = null;
        }
        if (bannerSize == null)
        {
            Logging.Log("GG >> Admob:smallBanner:NoInventory :: no banner size is configured");
            smallBannerStatus = AdLoadingStatus.NoInventory;
            return;
        }
        var view = new BannerView(ADMOB_ID.ADMOB_BANNER_AD_ID, bannerSize, bannerPos);
        banner = view;
        // Events of a view that has since been replaced are dropped.
        void On(Action work) => OnMain(() => { if (banner == view) work(); });
        view.OnBannerAdLoaded += () => On(() =>
        {
            Logging.Log("GG >> Admob:smallBanner:Loaded.");
            smallBannerStatus = AdLoadingStatus.Loaded;
            isSmallBannerLoaded = true;
        });
        view.OnBannerAdLoadFailed += error => On(() =>
        {
            Logging.Log("GG >> Admob:smallBanner:NoInventory :: " + error.GetMessage());
            smallBannerStatus = AdLoadingStatus.NoInventory;
            isSmallBannerLoaded = false;
        });
        view.OnAdImpressionRecorded += () => On(() =>
        {
            Logging.Log("GG >> Admob:smallBanner:Displayed");
            Logging.Log("GG >> Admob:smallBanner:Displayed recorded an impression");
        });
        view.OnAdClicked += () => On(() => Logging.Log("GG >> Admob:smallBanner : Click."));
        view.OnAdFullScreenContentOpened += () => On(() => Logging.Log("GG >> Admob:smallBanner : Opening."));
        view.OnAdFullScreenContentClosed += () => On(() =>
        {
            Logging.Log("GG >> Admob:smallBanner : Closed.");
            isSmallBannerLoaded = false;
        });
        view.OnAdPaid += value => On(() => PaidLine("Banner ad received a paid event.", value));
        view.LoadAd(EmptyRequest());
    }

    public override void ShowSmallBanner()
    {
        if (!isAdmobBannerInitialized) return;
        if (!Gate) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob:smallBanner:ShowCall");
        try
        {
            if (banner != null)
            {
                Logging.Log("GG >> Admob:smallBanner:Hide Previous");
                Logging.Log("GG >> Admob:smallBanner:WillDisplay");
                banner.Show();
                banner.SetPosition(bannerPos);
            }
            else
            {
                Log.Debug("GG >> Admob:smallBanner: No Ad Loaded");
                LoadSmallBanner();
            }
        }
        catch (Exception e)
        {
            Logging.Log("Small Banner Error: " + e.Message);
        }
    }

    /// <summary>Moves the small banner to <paramref name="position"/> now and for every later show.</summary>
    public void PlaceSmallBanner(AdPosition position)
    {
        bannerPos = position;
        banner?.SetPosition(position);
    }

    public override void HideSmallBannerEvent()
    {
        if (banner == null) return;
        Logging.Log("GG >> Admob:smallBanner:Hide");
        banner.Hide();
    }

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    /// <summary>A small banner view exists.</summary>
    public bool IsBannerAdAvailable => banner != null;

    // ---- medium rectangle ----

    public override void LoadMediumBanner()
    {
        if (!isAdmobInitialized) return;
        if (IsMediumBannerReady()) return;
        if (mediumBannerStatus == AdLoadingStatus.Loading || !adsStatus) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob:mediumBanner:LoadRequest");
        mediumBannerStatus = AdLoadingStatus.Loading;
        if (mediumbanner != null) DestroyMediumBannerAd();
        var view = new BannerView(ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID, AdSize.MediumRectangle, mediumBannerPos);
        mediumbanner = view;
        void On(Action work) => OnMain(() => { if (mediumbanner == view) work(); });
        view.OnBannerAdLoaded += () => On(() =>
        {
            Logging.Log("GG >> Admob:mediumBanner:Loaded.");
            mediumBannerStatus = AdLoadingStatus.Loaded;
            isMediumBannerLoaded = true;
        });
        view.OnBannerAdLoadFailed += error => On(() =>
        {
            Logging.Log("GG >> Admob:mediumBanner:NoInventory :: " + error.GetMessage());
            mediumBannerStatus = AdLoadingStatus.NoInventory;
            isMediumBannerLoaded = false;
        });
        view.OnAdImpressionRecorded += () => On(() =>
        {
            Logging.Log("GG >> Admob:mediumBanner:Displayed");
            Logging.Log("GG >> Admob:mediumBanner:Displayed recorded an impression");
        });
        view.OnAdClicked += () => On(() => Logging.Log("GG >> Admob:mediumBanner : Click."));
        view.OnAdFullScreenContentOpened += () => On(() => Logging.Log("GG >> Admob:mediumBanner : Opening."));
        view.OnAdFullScreenContentClosed += () => On(() => Logging.Log("GG >> Admob:mediumBanner : Closed."));
        view.OnAdPaid += value => On(() => PaidLine("mediumBanner received a paid event.", value));
        view.LoadAd(EmptyRequest());
        // Hidden until a screen shows it; a hide while loading holds when the load arrives.
        view.Hide();
    }

    /// <summary>Destroys the medium rectangle's view and forgets it.</summary>
    public void DestroyMediumBannerAd()
    {
        if (mediumbanner == null) return;
        Log.Debug("GG >> Admob: Medium Banner Ad Destroyed.");
        mediumbanner.Destroy();
        mediumbanner = null;
    }

    public override void ShowMediumBanner(int pos)
    {
        if (!isAdmobBannerInitialized) return;
        if (!Gate) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob:MediumBanner:ShowCall");
        try
        {
            if (mediumbanner != null)
            {
                Logging.Log("GG >> Admob:MediumBanner:WillDisplay");
                mediumbanner.Show();
                mediumbanner.SetPosition(mediumBannerPos);
            }
            else
            {
                Log.Debug("GG >> Admob: MediumBanner: No Ad Loaded");
                LoadMediumBanner();
            }
        }
        catch (Exception e)
        {
            Logging.Log("Medium Banner Error: " + e.Message);
        }
    }

    public override void HideMediumBannerEvent()
    {
        if (mediumbanner == null) return;
        Logging.Log("GG >> Admob:mediumbanner:Hide");
        mediumbanner.Hide();
    }

    public override bool IsMediumBannerReady() => isMediumBannerLoaded;

    /// <summary>A medium rectangle view exists.</summary>
    public bool IsMediumBannerAdAvailable => mediumbanner != null;

    // ---- interstitial ----

    public override bool IsInterstitialAdReady() => interstitialAd != null && interstitialAd.CanShowAd();

    /// <summary>The same test as <see cref="IsInterstitialAdReady"/>.</summary>
    public bool IsInterstitialAdAvailable => IsInterstitialAdReady();

    public override void LoadInterstitial()
    {
        if (!isAdmobInitialized) return;
        if (IsInterstitialAdReady()) return;
        if (iAdStatus == AdLoadingStatus.Loading || !adsStatus) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob: inter ad :LoadRequest");
        iAdStatus = AdLoadingStatus.Loading;
        if (interstitialAd != null) DestroyInterstitialAd();
        InterstitialAd.Load(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID, EmptyRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null)
            {
                iAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log("GG >> Admob:Interstitial Ad failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad == null)
            {
                iAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log("GG >> Admob:Interstitial Ad failed to load.");
                return;
            }
            iAdStatus = AdLoadingStatus.Loaded;
            Logging.Log("GG >> Admob:Interstitial Ad loaded.");
            interstitialAd = ad;
            ad.OnAdFullScreenContentOpened += () => OnMain(() =>
            {
                iAdStatus = AdLoadingStatus.NotLoaded;
                Constantss.isAdPlaying = true;
                Logging.Log("GG >> Admob:Interstitial Ad open.");
            });
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                Constantss.isAdPlaying = false;
                iAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("GG >> Admob: Interstitial Ad closed.");
            });
            ad.OnAdImpressionRecorded += () => OnMain(() => Logging.Log("GG >> Admob:Interstitial Ad recorded an impression."));
            ad.OnAdClicked += () => OnMain(() => Logging.Log("GG >> Admob:Interstitial Ad recorded a click."));
            ad.OnAdFullScreenContentFailed += e => OnMain(() => Logging.Log("GG >> Admob:Interstitial Ad failed to show with error: " + e.GetMessage()));
            ad.OnAdPaid += value => OnMain(() => PaidLine("Interstitial ad received a paid event.", value));
        }));
    }

    /// <summary>Destroys the held interstitial and forgets it.</summary>
    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        Logging.Log("GG >> Admob:Interstitial Ad Destroyed.");
        interstitialAd.Destroy();
        interstitialAd = null;
    }

    public override void ShowInterstitial()
    {
        if (!isAdmobInitialized || !adsStatus || AdsSwitchedOff) return;
        if (Reachable) Logging.Log("GG >> Admob:iad:ShowCall");
        else Log.Debug("GG >> Admob:iad:ShowCall:Offline");
        if (interstitialAd == null || !interstitialAd.CanShowAd())
        {
            Logging.Log("GG >> Admob:Interstitial Ad No Inventory.");
            return;
        }
        Logging.Log("GG >> Admob:iad:WillDisplay");
        interstitialAd.Show();
    }

    // ---- rewarded video ----

    public override bool IsRewardedAdReady() => rewardedAd != null && rewardedAd.CanShowAd();

    /// <summary>The same test as <see cref="IsRewardedAdReady"/>.</summary>
    public bool IsRewardedAdAvailable => IsRewardedAdReady();

    public override void LoadRewardedVideo()
    {
        if (!isAdmobInitialized) return;
        if (IsRewardedAdReady()) return;
        if (rAdStatus == AdLoadingStatus.Loading || !adsStatus) return;
        if (!Reachable) return;
        Logging.Log("GG >> Admob:rad:LoadRequest");
        rAdStatus = AdLoadingStatus.Loading;
        if (rewardedAd != null) DestroyRewardedlAd();
        RewardedAd.Load(ADMOB_ID.ADMOB_REWARDED_AD_ID, EmptyRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null)
            {
                rAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log("GG >> Admob: Rewarded Ad failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad == null)
            {
                rAdStatus = AdLoadingStatus.NoInventory;
                Logging.Log("GG >> Admob: Rewarded Ad failed to load.");
                return;
            }
            Logging.Log("GG >> Admob: Rewarded Ad loaded.");
            rAdStatus = AdLoadingStatus.Loaded;
            rewardedAd = ad;
            ad.OnAdFullScreenContentOpened += () => OnMain(() =>
            {
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("GG >> Admob: Rewarded Ad opening.");
            });
            ad.OnAdFullScreenContentClosed += () => OnMain(() =>
            {
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("GG >> Admob: Rewarded Ad closed.");
            });
            ad.OnAdImpressionRecorded += () => OnMain(() =>
            {
                rAdStatus = AdLoadingStatus.NotLoaded;
                Logging.Log("GG >> Admob: Rewarded Ad recorded an impression.");
            });
            ad.OnAdClicked += () => OnMain(() => Logging.Log("GG >> Admob: Rewarded Ad recorded a click."));
            ad.OnAdFullScreenContentFailed += e => OnMain(() => Logging.Log("GG >> Admob: Rewarded Ad failed to show with error: " + e.GetMessage()));
            ad.OnAdPaid += value => OnMain(() => PaidLine("Rewarded ad received a paid event.", value));
        }));
    }

    /// <summary>Destroys the held rewarded video and forgets it.</summary>
    public void DestroyRewardedlAd()
    {
        if (rewardedAd == null) return;
        Logging.Log("GG >> Admob: Rewarded Ad Destroyed.");
        rewardedAd.Destroy();
        rewardedAd = null;
    }

    /// <summary>
    /// Plays the rewarded video. Its reward is the delegate passed here, captured for this video: it runs once, on the
    /// main thread, when a video watched to its end closes, and then is cleared. A call while a video plays finds
    /// nothing to show and changes nothing.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate _delegate)
    {
        if (!Gate) return;
        if (!Reachable) return;
        Logging.Log("GG >> Admob:rad:ShowCall");
        if (rewardedAd == null || !rewardedAd.CanShowAd())
        {
            Logging.Log("GG >> Admob: Rewarded Ad No Inventory.");
            return;
        }
        NotifyReward = _delegate;
        var reward = _delegate;
        var shown = rewardedAd;
        bool earned = false, granted = false;
        // The reward is given as the video closes, so what it shows (coins, a panel) appears over the game, not under the advert.
        shown.OnAdFullScreenContentClosed += () => OnMain(() =>
        {
            if (!earned || granted) return;
            granted = true;
            if (NotifyReward == reward) NotifyReward = null;
            reward?.Invoke();
        });
        Logging.Log("GG >> Admob: Rewarded Ad WillDisplay.");
        shown.Show(_ => OnMain(() =>
        {
            if (earned) return;
            earned = true;
            Logging.Log("GG >> give reward to user after watching Rewarded Ad");
        }));
    }

    /// <summary>Self-test: a rewarded video whose reward only writes a log line.</summary>
    public void ShowRewardedAd() => ShowRewardedVideo(GiveReward);

    private void GiveReward() => Logging.Log("GG >> Admob: Rewarded Ad granted a reward: ");

    // ---- app-open advert ----

    /// <summary>An app-open advert is held, can be shown and has not expired on the platform clock.</summary>
    public bool IsAppOpenAdAvailable => appOpenAd != null && appOpenAd.CanShowAd() && Engine.Clock.Now < appOpenExpireTime;

    /// <summary>Requests the app-open advert (once, when the SDK becomes ready).</summary>
    public void LoadAppOpenAd()
    {
        if (!isAdmobInitialized) return;
        if (IsAppOpenAdAvailable) return;
        if (!adsStatus) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob: AppOpen Ad : LoadRequest");
        DestroyAppOpenAd();
        AppOpenAd.Load(ADMOB_ID.ADMOB_AppOpen_AD_ID, ScreenOrientation.LandscapeLeft, EmptyRequest(), (ad, error) => OnMain(() =>
        {
            if (error != null)
            {
                Logging.Log("GG >> Admob: AppOpen Ad : failed to load with error: " + error.GetMessage());
                return;
            }
            if (ad == null)
            {
                Logging.Log("GG >> Admob: AppOpen Ad : failed to load : ");
                return;
            }
            Logging.Log("GG >> Admob: AppOpen Ad : loaded. Please background the app and return.");
            appOpenAd = ad;
            appOpenExpireTime = Engine.Clock.Now + APPOPEN_TIMEOUT;
            ad.OnAdFullScreenContentOpened += () => OnMain(() => Logging.Log("GG >> Admob: AppOpen Ad : opened : "));
            ad.OnAdFullScreenContentClosed += () => OnMain(() => Logging.Log("GG >> Admob: AppOpen Ad : closed : "));
            ad.OnAdImpressionRecorded += () => OnMain(() => Logging.Log("GG >> Admob: App open ad recorded an impression : "));
            ad.OnAdClicked += () => OnMain(() => Logging.Log("GG >> Admob: App open ad recorded a click : "));
            ad.OnAdFullScreenContentFailed += e => OnMain(() => Logging.Log("GG >> Admob: App open ad failed to show with error: " + e.GetMessage()));
            ad.OnAdPaid += value => OnMain(() => PaidLine("App open ad received a paid event.", value));
        }));
    }

    /// <summary>Destroys the held app-open advert and forgets it.</summary>
    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        appOpenAd.Destroy();
        appOpenAd = null;
    }

    public override void ShowAppOpenAd()
    {
        if (!Gate) return;
        if (!Reachable || AdsSwitchedOff) return;
        Logging.Log("GG >> Admob: AppOpen Ad:ShowCall");
        if (!IsAppOpenAdAvailable)
        {
            Logging.Log("GG >> Admob: AppOpen Ad: No Ad Loaded");
            return;
        }
        Logging.Log("GG >> Admob: AppOpen Ad:WillDisplay");
        appOpenAd!.Show();
    }

    /// <summary>
    /// The application moved to the background or the foreground: back in the foreground the app-open advert is offered,
    /// through the SDK's main-thread executor. Not registered with the window's focus or pause events, so switching
    /// windows mid-fight never puts an advert up.
    /// </summary>
    public void OnAppStateChanged(AppState state)
    {
        Log.Debug("App State is " + state);
        MobileAdsEventExecutor.ExecuteInUpdate(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }
}
