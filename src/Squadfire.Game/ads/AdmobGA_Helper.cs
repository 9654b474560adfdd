using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Advert event codes: one per format and step, one per eCPM floor tier and step, and the SDK's start-up.</summary>
public enum AdmobGAEvents
{
    Initializing = 0,
    Initialized = 1,

    SmallBannerLoadRequest = 2, SmallBannerLoaded = 3, SmallBannerNoInventory = 4, SmallBannerDisplayed = 5, SmallBannerClicked = 6, SmallBannerClosed = 7,
    MediumBannerLoadRequest = 8, MediumBannerLoaded = 9, MediumBannerNoInventory = 10, MediumBannerDisplayed = 11, MediumBannerClicked = 12, MediumBannerClosed = 13,
    InterstitialLoadRequest = 14, InterstitialLoaded = 15, InterstitialNoInventory = 16, InterstitialDisplayed = 17, InterstitialClicked = 18, InterstitialClosed = 19,
    RewardedLoadRequest = 20, RewardedLoaded = 21, RewardedNoInventory = 22, RewardedDisplayed = 23, RewardedClicked = 24, RewardedClosed = 25,
    RewardedInterstitialLoadRequest = 26, RewardedInterstitialLoaded = 27, RewardedInterstitialNoInventory = 28, RewardedInterstitialDisplayed = 29,
    RewardedInterstitialClicked = 30, RewardedInterstitialClosed = 31,
    AppOpenLoadRequest = 32, AppOpenLoaded = 33, AppOpenNoInventory = 34, AppOpenDisplayed = 35, AppOpenClicked = 36, AppOpenClosed = 37,

    InterstitialHighEcpmLoadRequest = 38, InterstitialHighEcpmLoaded = 39, InterstitialHighEcpmNoInventory = 40,
    InterstitialMediumEcpmLoadRequest = 41, InterstitialMediumEcpmLoaded = 42, InterstitialMediumEcpmNoInventory = 43,
    InterstitialAllPricesLoadRequest = 44, InterstitialAllPricesLoaded = 45, InterstitialAllPricesNoInventory = 46,
    RewardedHighEcpmLoadRequest = 47, RewardedHighEcpmLoaded = 48, RewardedHighEcpmNoInventory = 49,
    RewardedMediumEcpmLoadRequest = 50, RewardedMediumEcpmLoaded = 51, RewardedMediumEcpmNoInventory = 52,
    RewardedAllPricesLoadRequest = 53, RewardedAllPricesLoaded = 54, RewardedAllPricesNoInventory = 55,
    BannerHighEcpmLoadRequest = 56, BannerHighEcpmLoaded = 57, BannerHighEcpmNoInventory = 58,
    BannerMediumEcpmLoadRequest = 59, BannerMediumEcpmLoaded = 60, BannerMediumEcpmNoInventory = 61,
    BannerAllPricesLoadRequest = 62, BannerAllPricesLoaded = 63, BannerAllPricesNoInventory = 64,
    AppOpenHighEcpmLoadRequest = 65, AppOpenHighEcpmLoaded = 66, AppOpenHighEcpmNoInventory = 67,
    AppOpenMediumEcpmLoadRequest = 68, AppOpenMediumEcpmLoaded = 69, AppOpenMediumEcpmNoInventory = 70,
    AppOpenAllPricesLoadRequest = 71, AppOpenAllPricesLoaded = 72, AppOpenAllPricesNoInventory = 73,

    RewardedRewardGranted = 74,
    InterstitialShowCall = 75,
    RewardedShowCall = 76,
    AppOpenShowCall = 77,
    ConsentGiven = 78,
    ConsentWithdrawn = 79,
    AdaptersInitialized = 80,
    AdaptersNotInitialized = 81,
}

/// <summary>Turns advert event codes into their fixed names and writes them to the debug log.</summary>
public static class AdmobGA_Helper
{
    /// <summary>Writes the fixed name of <paramref name="code"/> to the debug log. Main thread.</summary>
    public static void GA_Log(AdmobGAEvents code) => LogGAEvent(NameOf(code));

    /// <summary>The fixed name of an event code.</summary>
    public static string NameOf(AdmobGAEvents code) => code switch
    {
        AdmobGAEvents.Initializing => "Admob_Initializing",
        AdmobGAEvents.Initialized => "Admob_Initialized",
        AdmobGAEvents.AdaptersNotInitialized => "Admob_Adapters_NotInitialized",
        _ => "Admob_" + code,
    };

    /// <summary>Writes an event name to the debug log.</summary>
    public static void LogGAEvent(string name) => GameEngine.Current?.Log.Debug(name);
}

/// <summary>Whether the application is in the background (0) or the foreground (1).</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}
