using Squadfire.Engine;

namespace Squadfire.Kits.AnalyticsSdk;

/// <summary>
/// The analytics SDK's state for one engine: the dependency check, the default app, the collection switch and the
/// events file (<see cref="AnalyticsEventFile.FileName"/> in the data folder). Installed by the app before the first
/// scene; made with defaults (events kept in memory only) on first use otherwise. Safe to call from any thread.
/// </summary>
public sealed class AnalyticsService : EngineSystem
{
    // The service of the code that started a dependency check, carried into its continuations on other threads.
    private static readonly AsyncLocal<AnalyticsService?> Flowing = new();

    private readonly object _gate = new();
    private readonly List<AnalyticsEvent> _events = new();
    private AnalyticsSettings _settings;
    private AnalyticsApp? _app;
    private bool _collectionRequested = true;
    private DependencyStatus? _unavailable;
    private bool _writeFailing;
    private DependencyStatus _dependencyResult = DependencyStatus.Available;
    private int _dependencyChecks;

    /// <summary>A service with the default settings and no events file (what <see cref="GameEngine.RequireSystem{T}"/> makes).</summary>
    public AnalyticsService() : this(new AnalyticsSettings(), null, false) { }

    /// <summary>A service with <paramref name="settings"/>, writing to <paramref name="dataFolder"/> when given.</summary>
    public AnalyticsService(AnalyticsSettings settings, string? dataFolder, bool switchedOff)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings.Checked(_ => { });
        _eventsPath = dataFolder == null ? null : Path.Combine(dataFolder, AnalyticsEventFile.FileName);
        _switchedOff = switchedOff;
    }

    private string? _eventsPath;
    private bool _switchedOff;

    /// <summary>
    /// Adds the service to <paramref name="engine"/> (or replaces the one there). <paramref name="switchedOff"/> is the
    /// command line's <c>--no-analytics</c>; with it, or with collection off in the settings, nothing is written.
    /// </summary>
    public static AnalyticsService Install(GameEngine engine, AnalyticsSettings settings, string? dataFolder, bool switchedOff = false)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        var checkedSettings = settings.Checked(m => engine.Log.Warning("Analytics settings: " + m));
        var service = engine.GetSystem<AnalyticsService>();
        if (service == null) service = engine.AddSystem(new AnalyticsService(checkedSettings, dataFolder, switchedOff));
        else service.Configure(checkedSettings, dataFolder, switchedOff);
        string where = service.EventsPath ?? "memory only (no data folder)";
        engine.Log.Debug(service.CollectionAllowed
            ? $"Analytics: events go to {where}; connectivity probe {service.Settings.ProbeUrl}"
            : $"Analytics: collection is off ({(switchedOff ? "--no-analytics" : "collectionEnabled is false in " + AnalyticsSettings.FileName)}); no events are written");
        return service;
    }

    /// <summary>The service of <paramref name="engine"/>, made with the defaults if none was installed.</summary>
    public static AnalyticsService Of(GameEngine engine) => engine.RequireSystem<AnalyticsService>();

    /// <summary>
    /// The service the calling code belongs to: the one whose dependency check it runs after (carried by the execution
    /// context, so it also holds on pool threads that once ran another engine), else the current engine's.
    /// </summary>
    internal static AnalyticsService Current =>
        Flowing.Value
        ?? (GameEngine.Current is { } engine ? Of(engine)
            : throw new InvalidOperationException("the analytics SDK is called from the game's main thread or from a continuation of its dependency check"));

    private void Configure(AnalyticsSettings settings, string? dataFolder, bool switchedOff)
    {
        lock (_gate)
        {
            _settings = settings;
            _eventsPath = dataFolder == null ? null : Path.Combine(dataFolder, AnalyticsEventFile.FileName);
            _switchedOff = switchedOff;
        }
    }

    /// <summary>The settings in force.</summary>
    public AnalyticsSettings Settings
    {
        get { lock (_gate) return _settings; }
    }

    /// <summary>True when the command line turned analytics off.</summary>
    public bool SwitchedOff
    {
        get { lock (_gate) return _switchedOff; }
    }

    /// <summary>Neither the settings nor the command line forbid collection.</summary>
    public bool CollectionAllowed => Settings.CollectionEnabled && !SwitchedOff;

    /// <summary>Collection is on (the default) and neither the game, the settings nor the command line turned it off.</summary>
    public bool IsCollecting
    {
        get { lock (_gate) return _collectionRequested && CollectionAllowed; }
    }

    /// <summary>True once the default app instance has been obtained.</summary>
    public bool HasDefaultApp
    {
        get { lock (_gate) return _app != null; }
    }

    /// <summary>The events file, or null when events are kept in memory only.</summary>
    public string? EventsPath
    {
        get { lock (_gate) return _eventsPath; }
    }

    /// <summary>Identifies this run in every event line.</summary>
    public string Session { get; } = Guid.NewGuid().ToString("N");

    /// <summary>The status the next dependency checks report; tests set another to see the game handle it.</summary>
    public DependencyStatus DependencyCheckResult
    {
        get { lock (_gate) return _dependencyResult; }
        set { lock (_gate) _dependencyResult = value; }
    }

    /// <summary>How many dependency checks have been started.</summary>
    public int DependencyChecks
    {
        get { lock (_gate) return _dependencyChecks; }
    }

    /// <summary>The events written this run, oldest first (also when the file could not take them).</summary>
    public IReadOnlyList<AnalyticsEvent> Events
    {
        get { lock (_gate) return _events.ToArray(); }
    }

    internal Task<DependencyStatus> CheckDependencies()
    {
        Flowing.Value = this;
        DependencyStatus result;
        lock (_gate)
        {
            _dependencyChecks++;
            result = _dependencyResult;
        }
        // Answered on a pool thread, as the real check is: whatever continues it runs off the main thread.
        return Task.Run(() =>
        {
            lock (_gate) _unavailable = result == DependencyStatus.Available ? null : result;
            return result;
        });
    }

    internal AnalyticsApp DefaultApp()
    {
        lock (_gate) return _app ??= new AnalyticsApp(AnalyticsApp.DefaultName);
    }

    internal void SetCollectionEnabled(bool enabled)
    {
        lock (_gate) _collectionRequested = enabled;
    }

    internal void Record(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("an event needs a name", nameof(name));
        // The game's clock on its own thread (so --clock runs repeat); the machine's elsewhere.
        var time = GameEngine.Current == Engine && Engine != null ? Engine.Clock.Now : DateTime.Now;
        lock (_gate)
        {
            if (_unavailable is { } missing) throw new InvalidOperationException($"analytics cannot run: its dependencies are unavailable ({missing})");
            // Like the real SDK, the first event makes the default app when nothing asked for it yet.
            _app ??= new AnalyticsApp(AnalyticsApp.DefaultName);
            if (!_collectionRequested || !CollectionAllowed) return;
            var e = new AnalyticsEvent(name, new DateTimeOffset(time), Session);
            _events.Add(e);
            if (_eventsPath != null) Write(_eventsPath, e);
        }
    }

    private void Write(string path, AnalyticsEvent e)
    {
        try
        {
            if (!BoundedFile.IsPlainFileOrMissing(path, out var problem))
            {
                string aside = BoundedFile.MoveAside(path, out bool moved);
                if (!moved) throw new IOException($"{path} is not a plain file ({problem}) and could not be moved aside ({LogText.Clause(aside)})");
                Engine?.Log.Warning($"Analytics: {path} was not a plain file ({problem}); moved it to {aside}.");
            }
            AnalyticsEventFile.Append(path, AnalyticsEventFile.FormatLine(e));
            if (_writeFailing) Engine?.Log.Debug($"Analytics: writing to {path} works again.");
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Said once per failing stretch; the event stays in memory for this run.
            if (!_writeFailing) Engine?.Log.Warning($"Analytics: events cannot be written to {path} ({LogText.Clause(ex.Message)}); keeping them in memory.");
            _writeFailing = true;
        }
    }
}
