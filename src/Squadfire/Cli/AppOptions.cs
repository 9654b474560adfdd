namespace Squadfire.Cli;

/// <summary>What the command line asked for, checked and ready to start the app with.</summary>
public sealed record AppOptions
{
    public const float DefaultFrameTime = 1f / 60f;

    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public int? Frames { get; init; }

    /// <summary>The scene to start; null for the first of the catalogue.</summary>
    public string? Scene { get; init; }

    /// <summary>Seed of the engine's random source; null for one taken from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Folder of prefs.json and squadfire.log; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    public bool Offline { get; init; }
    public string? ScriptPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }

    /// <summary>Local date and time the game's clock starts at; null for the machine's clock.</summary>
    public DateTime? Clock { get; init; }

    /// <summary>System memory to report, in MiB; null for the machine's.</summary>
    public long? MemoryMb { get; init; }

    /// <summary>"MAP:INDEX" of a level to start directly, or null.</summary>
    public string? Level { get; init; }

    /// <summary>Advert network values that override adnetwork.json; null keeps the file's.</summary>
    public double? AdFill { get; init; }
    public double? AdLatency { get; init; }
    public double? AdLoadFailures { get; init; }
    public double? AdShowFailures { get; init; }
    public bool AdOffline { get; init; }

    /// <summary>Put every setting back to its default before the run.</summary>
    public bool ResetSettings { get; init; }

    /// <summary>No analytics events are collected this run.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>An events file to summarise instead of running the game, or null.</summary>
    public string? AnalyticsSummary { get; init; }

    /// <summary>The bot plays the level of <see cref="Level"/> through the player's inputs.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Markdown file of a balance run over the levels (its CSV and plot go beside it); null for none.</summary>
    public string? BalanceReport { get; init; }

    /// <summary>"MAP:FROM-TO" levels a balance run plays; null for all 100.</summary>
    public string? BalanceLevels { get; init; }

    /// <summary>Runs a balance run plays at once; null for one per core.</summary>
    public int? BalanceWorkers { get; init; }

    /// <summary>Seconds of every headless frame.</summary>
    public float FrameTime { get; init; } = DefaultFrameTime;

    /// <summary>The graphics preset asked for; null keeps the engine's default (medium).</summary>
    public Squadfire.Engine.GraphicsQuality? Quality { get; init; }
}
