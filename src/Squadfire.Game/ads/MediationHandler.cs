using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>Loading state of one advert format.</summary>
public enum AdLoadingStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    NoInventory = 3,
}

/// <summary>Size class of the small banner, chosen in the ad manager's configuration.</summary>
public enum BannerSize
{
    Small = 0,
    Smart = 1,
    LeaderBoard = 2,
    Adaptive = 3,
}

/// <summary>The advertising account's identifiers of one build (configuration set by the scene builder).</summary>
public sealed class AdmobId
{
    public string ADMOB_APP_ID = "";
    public string ADMOB_BANNER_AD_ID = "";
    public string ADMOB_MEDIUMBANNER_AD_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID = "";
    public string ADMOB_REWARDED_AD_ID = "";
    public string ADMOB_AppOpen_AD_ID = "";
}

/// <summary>Flags shared by the advert code, with their start-up values.</summary>
public static class Constantss
{
    public static string adsRemoteConfigStatus = "1";
    public static bool isGamePaused;
    public static bool isAdPlaying;
    public static bool showInterstitial = true;
}

/// <summary>The ads-enabled preference over "RemoveAds".</summary>
public static class PreferenceManager
{
    /// <summary>True when adverts are enabled ("RemoveAds" reads 0). Any pass, main thread.</summary>
    public static bool GetAdsStatus(IKeyValueStore store) => store.GetInt(Keys.RemoveAds, 0) == 0;

    /// <summary>Stores the value under "RemoveAds". Any pass, main thread.</summary>
    public static void SetAdsStatus(IKeyValueStore store, int value) => store.SetInt(Keys.RemoveAds, value);
}

/// <summary>
/// The ad service every screen calls; the one concrete ad manager derives from it. Screens find it by type
/// when their scene starts and call it only through <see cref="AdCalls"/>-style presence and reachability checks.
/// </summary>
public abstract class MediationHandler : Behaviour
{
    /// <summary>Run once, on the main thread, when the user has earned a rewarded video's reward.</summary>
    public delegate void RewardUserDelegate();

    public static AdLoadingStatus iAdStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus smallBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus smallAdaptiveBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus smallSmartBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus mediumBannerStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus vAdStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus rAdStatus = AdLoadingStatus.NotLoaded;
    public static AdLoadingStatus riAdStatus = AdLoadingStatus.NotLoaded;
    public static bool adsStatus;

    public abstract bool IsRewardedAdReady();
    public abstract bool IsMediumBannerReady();
    public abstract bool IsSmallBannerReady();
    public abstract bool IsInterstitialAdReady();
    public abstract void LoadSmallBanner();
    public abstract void LoadMediumBanner();
    public abstract void LoadInterstitial();
    public abstract void LoadRewardedVideo();
    public abstract void ShowInterstitial();
    public abstract void ShowAppOpenAd();
    public abstract void ShowSmallBanner();

    /// <summary>Shows the medium rectangle; <paramref name="pos"/> is an SDK position code, which the ad manager ignores.</summary>
    public abstract void ShowMediumBanner(int pos);

    public abstract void HideSmallBannerEvent();
    public abstract void HideMediumBannerEvent();

    /// <summary>Shows a rewarded video; <paramref name="_delegate"/> runs when the reward is earned, never if no video shows.</summary>
    public abstract void ShowRewardedVideo(RewardUserDelegate _delegate);

    public void ShowSbanner() => ShowSmallBanner();
    public void ShowMbanner(int pos) => ShowMediumBanner(pos);
    public void hideSmallBanner() => HideSmallBannerEvent();
    public void hideMediumBanner() => HideMediumBannerEvent();
}

/// <summary>The calling convention of every screen: an advert call needs the service and a reachable internet.</summary>
public static class AdCalls
{
    /// <summary>True when <paramref name="mediation"/> is present and the internet is reachable. Any pass.</summary>
    public static bool CanCall(MediationHandler? mediation, PlatformServices platform) =>
        mediation != null && !mediation.IsDestroyed && platform.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>Banner start pattern: show the small banner when ready, otherwise request one.</summary>
    public static void StartSmallBanner(MediationHandler? mediation, PlatformServices platform)
    {
        if (!CanCall(mediation, platform)) return;
        if (mediation!.IsSmallBannerReady()) mediation.ShowSmallBanner();
        else mediation.LoadSmallBanner();
    }

    /// <summary>Interstitial pre-load pattern: request one unless one is ready.</summary>
    public static void PreloadInterstitial(MediationHandler? mediation, PlatformServices platform)
    {
        if (CanCall(mediation, platform) && !mediation!.IsInterstitialAdReady()) mediation.LoadInterstitial();
    }

    /// <summary>Interstitial show pattern: show one only when it is ready.</summary>
    public static void ShowInterstitialIfReady(MediationHandler? mediation, PlatformServices platform)
    {
        if (CanCall(mediation, platform) && mediation!.IsInterstitialAdReady()) mediation.ShowInterstitial();
    }
}
