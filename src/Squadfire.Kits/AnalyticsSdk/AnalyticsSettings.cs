using System.Text.Json;
using System.Text.Json.Serialization;
using Squadfire.Engine;

namespace Squadfire.Kits.AnalyticsSdk;

/// <summary>
/// What the player and the people tuning the game set for analytics: whether events are collected at all and the
/// address the game's connectivity probe asks. Read from <see cref="FileName"/> in the data folder.
/// </summary>
public sealed record AnalyticsSettings
{
    /// <summary>The settings file in the data folder.</summary>
    public const string FileName = "analytics.json";

    /// <summary>A public page that answers 200 and is kept up for exactly this kind of check.</summary>
    public const string DefaultProbeUrl = "https://example.com/";

    /// <summary>False keeps every event out of the events file, whatever the game asks for.</summary>
    public bool CollectionEnabled { get; init; } = true;

    /// <summary>The http or https address the connectivity probe requests; an answer of 200 counts as online.</summary>
    public string ProbeUrl { get; init; } = DefaultProbeUrl;

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// The settings of <paramref name="dataFolder"/>: the file's values, or the defaults when it is missing (the file is
    /// then written with them, so they can be edited) or unreadable (with a log line; nothing is overwritten).
    /// </summary>
    public static AnalyticsSettings Load(string dataFolder, Logger log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(dataFolder, FileName);
        return BoundedJson.LoadOrWriteDefaults<AnalyticsSettings>(path, "Analytics settings", Json, log)
            .Checked(m => log.Warning($"Analytics settings {path}: {m}"));
    }

    /// <summary>A copy with a usable probe address; a missing or non-web one is reported and replaced by the default.</summary>
    public AnalyticsSettings Checked(Action<string> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (PlatformServices.TryValidateUrl(ProbeUrl, out _, out _)) return this;
        report($"probeUrl must be an absolute http or https address (got \"{LogText.Printable(ProbeUrl ?? "")}\"); using {DefaultProbeUrl}.");
        return this with { ProbeUrl = DefaultProbeUrl };
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
