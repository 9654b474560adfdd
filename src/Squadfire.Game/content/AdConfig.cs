using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game;

/// <summary>The advertising account's configuration that the consent scene wires into the ad manager.</summary>
public static class AdConfig
{
    /// <summary>Serve the test units instead of the production ones.</summary>
    public const bool EnableTestAds = false;

    /// <summary>Load a rewarded video as soon as the SDK is ready, so the first offer press shows one at once.</summary>
    public const bool EnableRewardedAds = true;

    /// <summary>The small banner's place: bottom centre, under the menu's pages and the splash, consent and cut scenes.</summary>
    public const AdPosition BannerPosition = AdPosition.Bottom;

    /// <summary>
    /// The small banner's place while a mission is played: the bottom-left corner, under the movement stick, where it
    /// covers no control. At the bottom centre it lay over the look pad (the right 60 % of the screen), so a look drag
    /// that started on it opened the advert.
    /// </summary>
    public const AdPosition MissionBannerPosition = AdPosition.BottomLeft;

    /// <summary>The medium rectangle's place: the bottom-left corner, beside the dialogs that carry it.</summary>
    public const AdPosition MediumRectanglePosition = AdPosition.BottomLeft;

    public const BannerSize SmallBannerSize = BannerSize.Small;

    /// <summary>The production advert units.</summary>
    public static AdmobId Production() => new()
    {
        ADMOB_APP_ID = "house-app~squadfire",
        ADMOB_BANNER_AD_ID = "house-unit/squadfire/banner",
        ADMOB_MEDIUMBANNER_AD_ID = "house-unit/squadfire/medium-rectangle",
        ADMOB_INTERTITIAL_AD_ID = "house-unit/squadfire/interstitial",
        ADMOB_REWARDED_AD_ID = "house-unit/squadfire/rewarded",
        ADMOB_AppOpen_AD_ID = "house-unit/squadfire/app-open",
    };

    /// <summary>The network's test units, which always serve test adverts.</summary>
    public static AdmobId Test() => new()
    {
        ADMOB_APP_ID = "house-app~test",
        ADMOB_BANNER_AD_ID = "house-unit/test/banner",
        ADMOB_MEDIUMBANNER_AD_ID = "house-unit/test/medium-rectangle",
        ADMOB_INTERTITIAL_AD_ID = "house-unit/test/interstitial",
        ADMOB_REWARDED_AD_ID = "house-unit/test/rewarded",
        ADMOB_AppOpen_AD_ID = "house-unit/test/app-open",
    };
}
