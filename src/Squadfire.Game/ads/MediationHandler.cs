using Squadfire.Engine;

namespace Squadfire.Game;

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
