namespace Squadfire.Kits.AdsSdk;

/// <summary>
/// What the three full-screen formats share: loading, "can it be shown", showing once, destroying, and the events.
/// Call the methods on the main thread; events are raised on the SDK's worker thread.
/// </summary>
public abstract class FullScreenAd
{
    private protected readonly AdNetwork Network;

    private protected FullScreenAd(AdNetwork network, HouseAd ad, string adUnitId)
    {
        Network = network;
        Ad = ad;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action<AdValue>? OnAdPaid;

    public string AdUnitId { get; }

    internal HouseAd Ad { get; }

    internal AdFormat Format => Ad.Format;

    /// <summary>Show was called and the advert went up (an advert is shown once).</summary>
    public bool WasShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The advert is loaded and can be shown now: never shown, not destroyed.</summary>
    public bool CanShowAd() => !WasShown && !IsDestroyed;

    /// <summary>Frees the advert; one on screen stays until it is closed.</summary>
    public void Destroy()
    {
        Network.RequireMainThread(nameof(Destroy));
        IsDestroyed = true;
    }

    /// <summary>Puts the advert up, or raises <see cref="OnAdFullScreenContentFailed"/> when it cannot be shown.</summary>
    private protected void ShowAd()
    {
        Network.RequireMainThread("Show");
        AdError? error =
            IsDestroyed ? new AdError(AdError.InternalError, "The ad has been destroyed.")
            : WasShown ? new AdError(AdError.AdAlreadyUsed, "The ad has already been shown.")
            : Network.IsFullScreenShowing ? new AdError(AdError.AdAlreadyShowing, "Another full-screen ad is showing.")
            : Network.DrawShowFailure() ? new AdError(AdError.InternalError, "Internal error: the ad could not be shown.")
            : null;
        if (error != null)
        {
            // A failed show uses the advert up too, as the network cannot show it again.
            WasShown = true;
            Network.Raise(() => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        WasShown = true;
        Network.Presenter.ShowFullScreen(this);
        var value = Ad.Value;
        Network.Raise(() =>
        {
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        });
    }

    internal void RaiseClicked() => Network.Raise(() => OnAdClicked?.Invoke());

    internal void RaiseClosed() => Network.Raise(() => OnAdFullScreenContentClosed?.Invoke());

    /// <summary>Called by the presenter when the video ran to its end (rewarded adverts grant their reward).</summary>
    internal virtual void Completed() { }

    private protected static void LoadFor<T>(AdFormat format, string adUnitId, AdRequest request, Func<AdNetwork, HouseAd, T> make,
        Action<T?, LoadAdError?> adLoadCallback) where T : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(adLoadCallback);
        var network = AdNetwork.Current;
        network.RequireMainThread("Load");
        string id = adUnitId ?? "";
        network.Request(format, id, (ad, error) =>
        {
            var made = ad != null ? make(network, ad) : null;
            network.Raise(() => adLoadCallback(made, made == null ? error : null));
        });
    }
}

/// <summary>A full-screen advert between screens, closable after a few seconds.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(AdNetwork network, HouseAd ad, string adUnitId) : base(network, ad, adUnitId) { }

    /// <summary>Requests an interstitial; the callback gets the advert or the reason there is none, on the worker thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> adLoadCallback) =>
        LoadFor(AdFormat.Interstitial, adUnitId, request, (n, ad) => new InterstitialAd(n, ad, adUnitId), adLoadCallback);

    /// <summary>Puts the interstitial up.</summary>
    public void Show() => ShowAd();
}

/// <summary>A video that grants a reward when watched to its end; closing it early grants nothing.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private Action<Reward>? _onEarned;

    private RewardedAd(AdNetwork network, HouseAd ad, string adUnitId) : base(network, ad, adUnitId) { }

    /// <summary>What watching this video grants.</summary>
    public Reward GetRewardItem() => new("Reward", 1);

    /// <summary>Requests a rewarded video; the callback gets the advert or the reason there is none, on the worker thread.</summary>
    public static void Load(string adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> adLoadCallback) =>
        LoadFor(AdFormat.Rewarded, adUnitId, request, (n, ad) => new RewardedAd(n, ad, adUnitId), adLoadCallback);

    /// <summary>Plays the video; <paramref name="userRewardEarnedCallback"/> is raised once, on the worker thread, if it is watched to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        ArgumentNullException.ThrowIfNull(userRewardEarnedCallback);
        if (CanShowAd() && !Network.IsFullScreenShowing) _onEarned = userRewardEarnedCallback;
        ShowAd();
    }

    internal override void Completed()
    {
        var earned = Interlocked.Exchange(ref _onEarned, null);
        if (earned == null) return;
        var reward = GetRewardItem();
        Network.Raise(() => earned(reward));
    }
}

/// <summary>A full-screen advert shown when the app opens or comes back, made for one orientation.</summary>
public sealed class AppOpenAd : FullScreenAd
{
    private AppOpenAd(AdNetwork network, HouseAd ad, string adUnitId, ScreenOrientation orientation) : base(network, ad, adUnitId) =>
        Orientation = orientation;

    public ScreenOrientation Orientation { get; }

    /// <summary>Requests an app-open advert; the callback gets the advert or the reason there is none, on the worker thread.</summary>
    public static void Load(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<AppOpenAd?, LoadAdError?> adLoadCallback) =>
        LoadFor(AdFormat.AppOpen, adUnitId, request, (n, ad) => new AppOpenAd(n, ad, adUnitId, orientation), adLoadCallback);

    /// <summary>Puts the app-open advert up.</summary>
    public void Show() => ShowAd();
}
