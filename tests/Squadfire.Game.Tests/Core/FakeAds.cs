/*
 * Stands in for the ad service in tests by writing down the name of each method called on it and
 * doing nothing else. A test sets whether an interstitial is ready, runs the game code and then
 * looks through the list.
 */
namespace Squadfire.Game.Tests.Core;

/// <summary>An ad service that records every call; readiness is set by the test.</summary>
internal sealed class FakeAds : MediationHandler
{
    /// <summary>
    /// Kept in call order with repeats. Arguments are not recorded, so a banner's position cannot
    /// be checked from here.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool InterstitialReady;

    /// <summary>
    /// Questions about readiness are recorded like the other calls, so an empty list proves that
    /// the service was not even asked.
    /// </summary>
    public override bool IsRewardedAdReady() { Calls.Add(nameof(IsRewardedAdReady)); return false; }
    public override bool IsMediumBannerReady() { Calls.Add(nameof(IsMediumBannerReady)); return false; }
    public override bool IsSmallBannerReady() { Calls.Add(nameof(IsSmallBannerReady)); return false; }
    public override bool IsInterstitialAdReady() { Calls.Add(nameof(IsInterstitialAdReady)); return InterstitialReady; }
    public override void LoadSmallBanner() => Calls.Add(nameof(LoadSmallBanner));
    public override void LoadMediumBanner() => Calls.Add(nameof(LoadMediumBanner));
    public override void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public override void LoadRewardedVideo() => Calls.Add(nameof(LoadRewardedVideo));
    public override void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public override void ShowAppOpenAd() => Calls.Add(nameof(ShowAppOpenAd));
    public override void ShowSmallBanner() => Calls.Add(nameof(ShowSmallBanner));
    public override void ShowMediumBanner(int pos) => Calls.Add(nameof(ShowMediumBanner));
    public override void HideSmallBannerEvent() => Calls.Add(nameof(HideSmallBannerEvent));
    public override void HideMediumBannerEvent() => Calls.Add(nameof(HideMediumBannerEvent));
    /// <summary>
    /// The delegate is never invoked, so no reward is ever granted through this service.
    /// </summary>
    public override void ShowRewardedVideo(RewardUserDelegate _delegate) => Calls.Add(nameof(ShowRewardedVideo));
}
