namespace Squadfire.Kits.AnalyticsSdk;

/// <summary>The SDK's application object: the dependency check and the default instance every other call needs.</summary>
public sealed class AnalyticsApp
{
    /// <summary>The name of the default instance.</summary>
    public const string DefaultName = "[DEFAULT]";

    internal AnalyticsApp(string name) => Name = name;

    /// <summary>The instance's name.</summary>
    public string Name { get; }

    /// <summary>
    /// Checks (and would fix) what the SDK needs; completes on another thread with <see cref="DependencyStatus.Available"/>
    /// or the reason it cannot run. Start it on the game's main thread; its continuations may call the SDK.
    /// </summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync() => AnalyticsService.Current.CheckDependencies();

    /// <summary>The default instance, made on first use (by this or by the first event).</summary>
    public static AnalyticsApp DefaultInstance => AnalyticsService.Current.DefaultApp();

    public override string ToString() => Name;
}

/// <summary>The SDK's event calls. Callable on the game's main thread and from continuations of the dependency check.</summary>
public static class AppAnalytics
{
    /// <summary>Turns collection on or off; on by default. The settings and <c>--no-analytics</c> keep it off whatever is asked.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled) => AnalyticsService.Current.SetCollectionEnabled(enabled);

    /// <summary>
    /// Logs an event by name: one line appended to the events file while collection is on, nothing while it is off.
    /// Throws for an empty name and once a dependency check has found the SDK cannot run.
    /// </summary>
    public static void LogEvent(string name) => AnalyticsService.Current.Record(name);
}
