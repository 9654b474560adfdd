namespace Squadfire.Kits.AdsSdk;

/// <summary>The SDK's entry point. Call it on the game's main thread.</summary>
public static class MobileAds
{
    /// <summary>
    /// Starts the SDK and its mediation adapters. <paramref name="initCompleteAction"/> is raised on the SDK's worker
    /// thread once they have all reported, with every adapter's status; a second call after that is answered at once.
    /// </summary>
    public static void Initialize(Action<InitializationStatus> initCompleteAction) => AdNetwork.Current.Initialize(initCompleteAction);
}

/// <summary>The SDK's main-thread executor: hands work from its callbacks back to the game's main thread.</summary>
public static class MobileAdsEventExecutor
{
    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame. Call it on the main thread or from an SDK callback.</summary>
    public static void ExecuteInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        AdNetwork.Current.PostToMainThread(action);
    }
}
