using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>The ads-enabled preference over "RemoveAds".</summary>
public static class PreferenceManager
{
    /// <summary>True when adverts are enabled ("RemoveAds" reads 0). Any pass, main thread.</summary>
    public static bool GetAdsStatus(IKeyValueStore store) => store.GetInt(Keys.RemoveAds, 0) == 0;

    /// <summary>Stores the value under "RemoveAds". Any pass, main thread.</summary>
    public static void SetAdsStatus(IKeyValueStore store, int value) => store.SetInt(Keys.RemoveAds, value);
}
