using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Squadfire.Engine;

namespace Squadfire.Kits.AdsSdk;

/// <summary>
/// How the local advert network behaves: how often it fills, how long loads take, how often loads and shows fail,
/// whether it is unreachable, and how long the full-screen adverts run. Read from <see cref="FileName"/> in the data
/// folder; the command line overrides single values.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>The settings file in the data folder.</summary>
    public const string FileName = "adnetwork.json";

    /// <summary>Share of requests that get an advert, 0 to 1.</summary>
    public double FillRate { get; init; } = 1.0;

    /// <summary>Seconds (unscaled frame time) from a request to its answer.</summary>
    public double LoadLatencySeconds { get; init; } = 0.6;

    /// <summary>Seconds from <see cref="MobileAds.Initialize"/> to its completion.</summary>
    public double InitLatencySeconds { get; init; } = 0.3;

    /// <summary>Share of requests that fail with an internal error, 0 to 1 (drawn before the fill).</summary>
    public double LoadFailureRate { get; init; }

    /// <summary>Share of full-screen show calls that fail to show, 0 to 1.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>The network cannot be reached: every request fails with a network error.</summary>
    public bool Offline { get; init; }

    /// <summary>Seconds before an interstitial offers its close button.</summary>
    public double InterstitialCloseSeconds { get; init; } = 5.0;

    /// <summary>Length of a rewarded video in seconds; the reward comes at its end.</summary>
    public double RewardedVideoSeconds { get; init; } = 15.0;

    /// <summary>Seconds before an app-open advert offers its way back to the app.</summary>
    public double AppOpenCloseSeconds { get; init; } = 2.0;

    /// <summary>Seconds a banner is on show before it loads its next advert; 0 keeps the first one.</summary>
    public double BannerRefreshSeconds { get; init; } = 60.0;

    /// <summary>Reference pixels (of the 1920 x 1080 layout) per density-independent pixel of an advert size.</summary>
    public double DpScale { get; init; } = 1.5;

    /// <summary>Seed of the network's own random draws (fill, failures, creatives); null for a new one each run.</summary>
    public int? Seed { get; init; }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
    };

    /// <summary>
    /// The settings of <paramref name="dataFolder"/>: the file's values, or the defaults when it is missing (the file is
    /// then written with them, so they can be edited) or unreadable (with a log line naming what is wrong; nothing is
    /// overwritten). Values out of range are replaced by their defaults with a log line.
    /// </summary>
    public static AdNetworkSettings Load(string dataFolder, Logger log)
    {
        string path = Path.Combine(dataFolder, FileName);
        return BoundedJson.LoadOrWriteDefaults<AdNetworkSettings>(path, "Advert network settings", Json, log)
            .Checked(m => log.Warning($"Advert network settings {path}: {m}"));
    }

    /// <summary>A copy with every value in range; each value that was not is reported and set to its default.</summary>
    public AdNetworkSettings Checked(Action<string> report)
    {
        var d = new AdNetworkSettings();
        var s = this;
        s = s with { FillRate = Share(nameof(FillRate), FillRate, d.FillRate, report) };
        s = s with { LoadFailureRate = Share(nameof(LoadFailureRate), LoadFailureRate, d.LoadFailureRate, report) };
        s = s with { ShowFailureRate = Share(nameof(ShowFailureRate), ShowFailureRate, d.ShowFailureRate, report) };
        s = s with { LoadLatencySeconds = Seconds(nameof(LoadLatencySeconds), LoadLatencySeconds, d.LoadLatencySeconds, report) };
        s = s with { InitLatencySeconds = Seconds(nameof(InitLatencySeconds), InitLatencySeconds, d.InitLatencySeconds, report) };
        s = s with { InterstitialCloseSeconds = Seconds(nameof(InterstitialCloseSeconds), InterstitialCloseSeconds, d.InterstitialCloseSeconds, report) };
        s = s with { RewardedVideoSeconds = Seconds(nameof(RewardedVideoSeconds), RewardedVideoSeconds, d.RewardedVideoSeconds, report) };
        s = s with { AppOpenCloseSeconds = Seconds(nameof(AppOpenCloseSeconds), AppOpenCloseSeconds, d.AppOpenCloseSeconds, report) };
        s = s with { BannerRefreshSeconds = Seconds(nameof(BannerRefreshSeconds), BannerRefreshSeconds, d.BannerRefreshSeconds, report) };
        if (!(double.IsFinite(DpScale) && DpScale is >= 0.5 and <= 6))
        {
            report($"{Camel(nameof(DpScale))} must be between 0.5 and 6 (got {Show(DpScale)}); using {Show(d.DpScale)}.");
            s = s with { DpScale = d.DpScale };
        }
        return s;
    }

    /// <summary>Longest wait a setting may ask for; longer would leave a screen waiting on the network for ever.</summary>
    public const double MaxSeconds = 600;

    private static double Share(string name, double v, double fallback, Action<string> report)
    {
        if (double.IsFinite(v) && v is >= 0 and <= 1) return v;
        report($"{Camel(name)} must be between 0 and 1 (got {Show(v)}); using {Show(fallback)}.");
        return fallback;
    }

    private static double Seconds(string name, double v, double fallback, Action<string> report)
    {
        if (double.IsFinite(v) && v is >= 0 and <= MaxSeconds) return v;
        report($"{Camel(name)} must be between 0 and {Show(MaxSeconds)} seconds (got {Show(v)}); using {Show(fallback)}.");
        return fallback;
    }

    private static string Camel(string name) => JsonNamingPolicy.CamelCase.ConvertName(name);

    private static string Show(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
