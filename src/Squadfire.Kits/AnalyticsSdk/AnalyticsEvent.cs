namespace Squadfire.Kits.AnalyticsSdk;

/// <summary>One logged event: its name (the whole payload), when it happened (local time) and the run it came from.</summary>
public sealed record AnalyticsEvent(string Name, DateTimeOffset Time, string Session);
