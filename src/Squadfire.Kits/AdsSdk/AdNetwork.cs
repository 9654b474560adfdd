using System.Globalization;
using Squadfire.Engine;

namespace Squadfire.Kits.AdsSdk;

/// <summary>The advert formats the network serves.</summary>
public enum AdFormat
{
    Banner,
    MediumRectangle,
    Interstitial,
    Rewarded,
    AppOpen,
}

/// <summary>One advert request the network received (for diagnostics and tests).</summary>
public readonly record struct AdRequestRecord(AdFormat Format, string AdUnitId, float UnscaledTime);

/// <summary>
/// The local advert network of one engine: it answers requests after <see cref="AdNetworkSettings.LoadLatencySeconds"/>
/// of unscaled frame time with a house advert or an error, draws the adverts in the window, and raises every event on
/// its worker thread. While a full-screen advert is up it holds the game: time scale 0, the cursor free, menu focus
/// taken away. Installed by the app (or a test) before the first scene loads; made with defaults on first use otherwise.
/// </summary>
public sealed class AdNetwork : EngineSystem
{
    private readonly List<(double Due, long Order, Action Run)> _pending = new();
    private readonly List<AdRequestRecord> _requests = new();
    private AdNetworkSettings _settings;
    private AdWorker? _worker;
    private Random _random;
    private AdPresenter? _presenter;
    private long _order;
    private int _mainThreadId = Environment.CurrentManagedThreadId;
    private bool _initializing;
    private InitializationStatus? _status;
    private readonly List<Action<InitializationStatus>> _initCallbacks = new();
    private int _creativeTurn;

    /// <summary>A network with the default settings (what <see cref="GameEngine.RequireSystem{T}"/> makes).</summary>
    public AdNetwork() : this(new AdNetworkSettings()) { }

    /// <summary>A network with <paramref name="settings"/> (checked; out-of-range values fall back to defaults).</summary>
    public AdNetwork(AdNetworkSettings settings)
    {
        _settings = settings.Checked(_ => { });
        _random = _settings.Seed is { } seed ? new Random(seed) : new Random();
    }

    /// <summary>Before the event system, so a close press and the hold are settled before anything reads input.</summary>
    public override int Order => -1100;

    /// <summary>The adapter class name of the network's own adapter.</summary>
    public const string OwnAdapterClassName = "Squadfire.HouseAds.MobileAds";

    /// <summary>Adds the network to <paramref name="engine"/> with <paramref name="settings"/>, or gives the one there its new settings.</summary>
    public static AdNetwork Install(GameEngine engine, AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var existing = engine.GetSystem<AdNetwork>();
        if (existing != null) existing.Settings = settings;
        else existing = engine.AddSystem(new AdNetwork(settings));
        var s = existing.Settings;
        engine.Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"Advert network: fill {s.FillRate:0.###}, latency {s.LoadLatencySeconds:0.###} s, load failures {s.LoadFailureRate:0.###}, show failures {s.ShowFailureRate:0.###}{(s.Offline ? ", offline" : "")}"));
        return existing;
    }

    /// <summary>The network of <paramref name="engine"/>, made with the defaults if none was installed.</summary>
    public static AdNetwork Of(GameEngine engine) => engine.RequireSystem<AdNetwork>();

    /// <summary>The network the calling code belongs to: the current engine's on its main thread, the raising one on a worker.</summary>
    internal static AdNetwork Current =>
        AdWorker.Running
        ?? (GameEngine.Current is { } engine ? Of(engine) : throw new InvalidOperationException("the advert SDK is called from the game's main thread (or from one of its own callbacks)"));

    /// <summary>How the network behaves; set between frames or by <see cref="Install"/>. Values are checked.</summary>
    public AdNetworkSettings Settings
    {
        get => _settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _settings = value.Checked(m => Engine?.Log.Warning("Advert network settings: " + m));
            if (value.Seed is { } seed) _random = new Random(seed);
        }
    }

    /// <summary>True once initialisation has completed.</summary>
    public bool IsInitialized => _status != null;

    /// <summary>A full-screen advert (or a banner's landing page) covers the game.</summary>
    public bool IsFullScreenShowing => _presenter?.FullScreen != null;

    /// <summary>Raised on the main thread, at once, when a full-screen advert starts (true) or stops (false) covering the game.</summary>
    public event Action<bool>? FullScreenChanged;

    /// <summary>The requests received so far, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> Requests => _requests;

    /// <summary>The banner views that exist (not destroyed), oldest first.</summary>
    public IReadOnlyList<BannerView> Banners => Presenter.BannerViews;

    /// <summary>What is drawn; tests read it, the network drives it.</summary>
    internal AdPresenter Presenter => _presenter ??= new AdPresenter(this);

    /// <summary>True when called on the thread that runs this engine's frames.</summary>
    internal bool OnMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal Random Random => _random;

    internal AdWorker Worker => _worker ??= new AdWorker(this, Engine.Log);

    /// <summary>Blocks until every event queued so far has been raised on the worker; false after <paramref name="timeout"/>.</summary>
    public bool WaitForWorker(TimeSpan timeout) => _worker == null || _worker.WaitIdle(timeout);

    /// <summary>Unscaled seconds of frame time: the clock of latencies and of the full-screen adverts.</summary>
    internal double Now => Engine.Time.UnscaledTime;

    // ---- the frame ----

    public override void BeginFrame()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        RunDue();
        _presenter?.Tick();
    }

    public override void EndFrame()
    {
        // After everything the game did this frame, so the next frame starts at time scale 0 again.
        _presenter?.HoldTime();
    }

    public override void SceneUnloading(Scene scene) => _presenter?.SceneUnloading(scene);

    private void RunDue()
    {
        if (_pending.Count == 0) return;
        double now = Now;
        while (true)
        {
            int next = -1;
            for (int i = 0; i < _pending.Count; i++)
                if (_pending[i].Due <= now + 1e-9 && (next < 0 || _pending[i].Due < _pending[next].Due
                        || (_pending[i].Due == _pending[next].Due && _pending[i].Order < _pending[next].Order)))
                    next = i;
            if (next < 0) return;
            var run = _pending[next].Run;
            _pending.RemoveAt(next);
            run();
        }
    }

    /// <summary>Runs <paramref name="run"/> on the main thread once <paramref name="seconds"/> of unscaled frame time have passed.</summary>
    internal void After(double seconds, Action run) => _pending.Add((Now + Math.Max(0, seconds), ++_order, run));

    /// <summary>Queues work for the main thread, run at the start of the next frame (the SDK's main-thread executor).</summary>
    internal void PostToMainThread(Action work) => Engine.Dispatcher.Post(work);

    /// <summary>Raises an event on the worker thread.</summary>
    internal void Raise(Action raise) => Worker.Raise(raise);

    internal void RequireMainThread(string what)
    {
        if (!OnMainThread) throw new InvalidOperationException($"{what} must be called on the game's main thread");
    }

    internal void NotifyFullScreen(bool showing)
    {
        try
        {
            FullScreenChanged?.Invoke(showing);
        }
        catch (Exception e)
        {
            Engine.Log.Error($"A full-screen advert listener failed: {e}");
        }
    }

    // ---- initialisation ----

    internal void Initialize(Action<InitializationStatus>? done)
    {
        RequireMainThread(nameof(MobileAds.Initialize));
        if (_status != null)
        {
            var status = _status;
            if (done != null) Raise(() => done(status));
            return;
        }
        if (done != null) _initCallbacks.Add(done);
        if (_initializing) return;
        _initializing = true;
        After(_settings.InitLatencySeconds, () =>
        {
            var status = BuildStatus();
            _status = status;
            _initializing = false;
            var callbacks = _initCallbacks.ToArray();
            _initCallbacks.Clear();
            foreach (var c in callbacks) Raise(() => c(status));
        });
    }

    private InitializationStatus BuildStatus()
    {
        int ms = (int)Math.Round(_settings.InitLatencySeconds * 1000);
        bool reachable = NetworkReachable;
        var map = new Dictionary<string, AdapterStatus>(StringComparer.Ordinal)
        {
            [OwnAdapterClassName] = new(AdapterState.Ready, "House advert network", ms),
            ["Squadfire.HouseAds.Mediation.VideoPartnerAdapter"] = reachable
                ? new(AdapterState.Ready, "Video partner network", ms + 40)
                : new(AdapterState.NotReady, "Video partner network: timeout, no connection", ms + 40),
            ["Squadfire.HouseAds.Mediation.OfferwallAdapter"] = new(AdapterState.NotReady, "Offerwall partner is not set up in this build", 0),
        };
        return new InitializationStatus(map);
    }

    // ---- requests ----

    /// <summary>The network can be reached: the setting says so and the platform reports the internet reachable.</summary>
    internal bool NetworkReachable => !_settings.Offline && Engine.Platform.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Records a request and answers it after the load latency, on the main thread: <paramref name="answer"/> gets a house
    /// advert, or null and the error (the caller raises its events on the worker).
    /// </summary>
    internal void Request(AdFormat format, string adUnitId, Action<HouseAd?, LoadAdError?> answer)
    {
        _requests.Add(new AdRequestRecord(format, adUnitId, Engine.Time.UnscaledTime));
        After(_settings.LoadLatencySeconds, () =>
        {
            var (ad, error) = Decide(format, adUnitId);
            answer(ad, error);
        });
    }

    private (HouseAd?, LoadAdError?) Decide(AdFormat format, string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId))
            return (null, new LoadAdError(AdError.InvalidRequest, "Invalid request: the ad unit id is empty."));
        if (!NetworkReachable)
            return (null, new LoadAdError(AdError.NetworkError, "Network error: the advert network cannot be reached."));
        if (_random.NextDouble() < _settings.LoadFailureRate)
            return (null, new LoadAdError(AdError.InternalError, "Internal error: the advert server did not answer."));
        if (_random.NextDouble() >= _settings.FillRate)
            return (null, new LoadAdError(AdError.NoFill, "No fill: no advert is available for this request."));
        var creative = HouseAds.All[_creativeTurn++ % HouseAds.All.Count];
        return (new HouseAd(creative, format, PaidValue(format)), null);
    }

    internal bool DrawShowFailure() => _random.NextDouble() < _settings.ShowFailureRate;

    private AdValue PaidValue(AdFormat format)
    {
        var (low, high) = format switch
        {
            AdFormat.Banner => (300, 1500),
            AdFormat.MediumRectangle => (800, 3000),
            AdFormat.Interstitial => (4000, 15000),
            AdFormat.Rewarded => (9000, 30000),
            _ => (3000, 9000),
        };
        return new AdValue(_random.NextInt64(low, high + 1), "USD", AdValuePrecision.Estimated);
    }
}

/// <summary>One served advert: the creative, the format it was served for and what its impression earns.</summary>
internal sealed record HouseAd(HouseCreative Creative, AdFormat Format, AdValue Value);
