namespace Squadfire.Game;

/// <summary>Flags shared by the advert code, with their start-up values.</summary>
public static class Constantss
{
    public static string adsRemoteConfigStatus = "1";
    public static bool isGamePaused;
    public static bool isAdPlaying;
    public static bool showInterstitial = true;
}
