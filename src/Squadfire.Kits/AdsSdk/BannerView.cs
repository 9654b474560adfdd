namespace Squadfire.Kits.AdsSdk;

/// <summary>
/// A banner (or medium rectangle) drawn at one of the screen positions. It shows as soon as it has loaded unless it was
/// hidden; <see cref="Hide"/> and <see cref="Show"/> keep the loaded advert. Call its methods on the main thread;
/// its events are raised on the SDK's worker thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private long _loadSerial;

    /// <summary>A banner view for <paramref name="adUnitId"/>, not yet loaded, at <paramref name="position"/>.</summary>
    public BannerView(string adUnitId, AdSize adSize, AdPosition position)
    {
        _network = AdNetwork.Current;
        _network.RequireMainThread("A banner view");
        AdUnitId = adUnitId ?? "";
        Size = adSize ?? throw new ArgumentNullException(nameof(adSize));
        Position = position;
        _network.Presenter.AddBanner(this);
    }

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdValue>? OnAdPaid;

    public string AdUnitId { get; }
    public AdSize Size { get; }

    /// <summary>Where the banner is drawn.</summary>
    public AdPosition Position { get; private set; }

    /// <summary>The creative on show after a load, or null.</summary>
    internal HouseAd? Ad { get; private set; }

    /// <summary>Shown unless hidden: a loaded banner is drawn only while this is true.</summary>
    public bool IsShowRequested { get; private set; } = true;

    /// <summary>A load is on its way.</summary>
    public bool IsLoading { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True while the banner is drawn (loaded, shown, not destroyed).</summary>
    public bool IsVisible => !IsDestroyed && Ad != null && IsShowRequested;

    internal bool ImpressionRecorded;

    /// <summary>Unscaled seconds the current advert has been on show (for the refresh).</summary>
    internal double ShownFor;

    private AdRequest? _lastRequest;

    /// <summary>Requests an advert; a new load replaces the one on show when it arrives.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        _network.RequireMainThread(nameof(LoadAd));
        if (IsDestroyed) return;
        _lastRequest = request;
        long serial = ++_loadSerial;
        IsLoading = true;
        var format = Size == AdSize.MediumRectangle ? AdFormat.MediumRectangle : AdFormat.Banner;
        _network.Request(format, AdUnitId, (ad, error) =>
        {
            // A later load, or the view's end, makes this answer stale.
            if (IsDestroyed || serial != _loadSerial) return;
            IsLoading = false;
            if (ad != null)
            {
                Ad = ad;
                ImpressionRecorded = false;
                ShownFor = 0;
                _network.Presenter.BannerChanged(this);
                _network.Raise(() => OnBannerAdLoaded?.Invoke());
            }
            else
            {
                _network.Raise(() => OnBannerAdLoadFailed?.Invoke(error!));
            }
        });
    }

    /// <summary>The refresh: the banner asks for its next advert with its last request; the one on show stays until it comes.</summary>
    internal void Refresh()
    {
        ShownFor = 0;
        if (_lastRequest != null && !IsLoading) LoadAd(_lastRequest);
    }

    /// <summary>Draws the loaded banner (and the next one to load).</summary>
    public void Show()
    {
        _network.RequireMainThread(nameof(Show));
        if (IsDestroyed) return;
        IsShowRequested = true;
        _network.Presenter.BannerChanged(this);
    }

    /// <summary>Stops drawing the banner; it stays loaded.</summary>
    public void Hide()
    {
        _network.RequireMainThread(nameof(Hide));
        if (IsDestroyed) return;
        IsShowRequested = false;
        _network.Presenter.BannerChanged(this);
    }

    /// <summary>Moves the banner.</summary>
    public void SetPosition(AdPosition position)
    {
        _network.RequireMainThread(nameof(SetPosition));
        if (IsDestroyed) return;
        Position = position;
        _network.Presenter.BannerChanged(this);
    }

    /// <summary>Removes the banner for good; later calls do nothing and no more events are raised.</summary>
    public void Destroy()
    {
        _network.RequireMainThread(nameof(Destroy));
        if (IsDestroyed) return;
        IsDestroyed = true;
        IsLoading = false;
        _network.Presenter.RemoveBanner(this);
    }

    /// <summary>The rectangle the banner takes in the 1920 x 1080 reference layout.</summary>
    public Squadfire.Engine.Rect ReferenceRect => _network.Presenter.BannerRect(this);

    internal void RecordImpression()
    {
        if (ImpressionRecorded || Ad == null) return;
        ImpressionRecorded = true;
        var value = Ad.Value;
        _network.Raise(() =>
        {
            OnAdImpressionRecorded?.Invoke();
            OnAdPaid?.Invoke(value);
        });
    }

    internal void RaiseClickAndOpen() => _network.Raise(() =>
    {
        OnAdClicked?.Invoke();
        OnAdFullScreenContentOpened?.Invoke();
    });

    internal void RaiseClosed() => _network.Raise(() => OnAdFullScreenContentClosed?.Invoke());
}
