using Squadfire.Engine;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game;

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

    /// <summary>True while a full-screen advert covers the game: keys meant for the game (Esc) belong to the advert then.</summary>
    public static bool AdCoversGame(GameEngine engine) => engine.GetSystem<AdNetwork>()?.IsFullScreenShowing == true;
}
