/*
 * Turns the argument list into AppOptions, a help or version request, or a list of error messages.
 * The constructor registers the options on one root command and attaches checks of single values;
 * Parse runs that command, copies the values over and then checks combinations of options. Numbers
 * and dates are read and shown in the invariant culture, so the same command line means the same
 * on any machine. WriteHelp reuses the root command for the usage text and adds the scenes of the
 * catalogue, which the --scene check also consults.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;
using Squadfire.Engine;

namespace Squadfire.Cli;

/// <summary>What parsing the command line came to: options to run with, a request for help, or errors.</summary>
public sealed record CommandLineResult(AppOptions? Options, bool HelpRequested, IReadOnlyList<string> Errors)
{
    /// <summary>
    /// Help and version requests are not valid in this sense although they carry no errors, so a
    /// caller has to look at HelpRequested and VersionRequested before treating a false value as a
    /// failure.
    /// </summary>
    public bool IsValid => Options != null && Errors.Count == 0;

    /// <summary>True for <c>--version</c>: print the version and stop.</summary>
    public bool VersionRequested { get; init; }
}

/// <summary>The app's command line: its options, their checks and the help text (which lists the scenes).</summary>
public sealed class AppCommandLine
{
    /// <summary>
    /// Consulted when --scene is checked and when help is written, so both see the catalogue's
    /// names at that moment.
    /// </summary>
    private readonly SceneCatalogue _catalogue;
    private readonly RootCommand _root;

    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window at a fixed frame time (no sleeping, no native calls)." };
    /// <summary>
    /// Numeric options are nullable so that "not given" (null) stays distinct from a given 0, which
    /// is a legal value here.
    /// </summary>
    private readonly Option<float?> _seconds = Number<float>("--seconds", "Stop after this many seconds of frame time.", "S");
    private readonly Option<int?> _frames = Number<int>("--frames", "Stop after this many frames.", "N");
    private readonly Option<string?> _scene = new("--scene") { Description = "Start this scene instead of the first one (see the list below).", HelpName = "NAME" };
    private readonly Option<int?> _seed = Number<int>("--seed", "Seed of the game's random source, for repeatable runs.", "N");
    private readonly Option<string?> _dataDir = new("--data-dir") { Description = "Folder for prefs.json and squadfire.log (default: the user's data folder).", HelpName = "DIR" };
    private readonly Option<bool> _offline = new("--offline") { Description = "Report the internet as not reachable." };
    private readonly Option<string?> _script = new("--script") { Description = "Run an automation script (see the README for its commands).", HelpName = "FILE" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a PNG of the last frame when a window run ends.", HelpName = "FILE" };
    private readonly Option<int?> _width = Number<int>("--width", "Window width in pixels (default 1280, at most 16384).", "W");
    private readonly Option<int?> _height = Number<int>("--height", "Window height in pixels (default 720, at most 16384).", "H");
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Open the window full screen." };
    private readonly Option<float?> _frameTime = Number<float>("--frame-time", "Seconds of each headless frame (default 1/60).", "S");
    /// <summary>
    /// Stays text in AppOptions; the validator tests the form but discards the parsed map and
    /// index.
    /// </summary>
    private readonly Option<string?> _level = new("--level") { Description = "Start level INDEX (0-24) of map MAP (1-4) directly, through the keys the menu writes.", HelpName = "MAP:INDEX" };
    private readonly Option<DateTime?> _clock = new("--clock")
    {
        Description = "Start the game's local clock at this date and time (e.g. 2026-12-24T10:00:00); it then moves with frame time.",
        HelpName = "DATETIME",
        CustomParser = r =>
        {
            // A missing value becomes empty text, which fails to parse and is reported below like
            // any other bad date.
            string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            // A time without an offset is taken as local, and one with an offset or Z is converted
            // to local time. The game's clock thus starts from a local time in either case.
            if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal | DateTimeStyles.AllowWhiteSpaces, out var at))
                return DateTime.SpecifyKind(at, DateTimeKind.Local);
            r.AddError($"--clock needs a local date and time such as 2026-12-24T10:00:00, found '{text}'.");
            return null;
        },
    };
    private readonly Option<long?> _memoryMb = Number<long>("--memory-mb", "Report this much system memory, in MiB, instead of the machine's.", "N");
    private readonly Option<double?> _adFill = Number<double>("--ad-fill", "Share of advert requests the local advert network fills, 0 to 1 (default: adnetwork.json).", "RATE");
    private readonly Option<double?> _adLatency = Number<double>("--ad-latency", "Seconds the advert network takes to answer a request.", "S");
    private readonly Option<double?> _adLoadFailures = Number<double>("--ad-load-failures", "Share of advert requests that fail with an error, 0 to 1.", "RATE");
    private readonly Option<double?> _adShowFailures = Number<double>("--ad-show-failures", "Share of full-screen adverts that fail to show, 0 to 1.", "RATE");
    private readonly Option<bool> _adOffline = new("--ad-offline") { Description = "The advert network cannot be reached (the rest of the internet can)." };
    private readonly Option<bool> _noAnalytics = new("--no-analytics") { Description = "Collect no analytics events this run (analytics.json can turn them off for good)." };
    private readonly Option<string?> _analyticsSummary = new("--analytics-summary") { Description = "Print counts of an analytics.jsonl file (events by name, levels per map) and exit.", HelpName = "FILE" };

    /// <summary>The widest and tallest window asked for; no display is larger, and far larger sizes crash the window host.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Not created here: it is the option RootCommand brings along, looked up in the constructor so
    /// that Parse can ask whether it was given.
    /// </summary>
    private readonly VersionOption _version;
    private readonly Option<bool> _autoplay = new("--autoplay") { Description = "The bot plays the level of --level through the player's own inputs; the run ends when the level does and prints the result." };
    private readonly Option<string?> _balanceReport = new("--balance-report")
    {
        Description = "Play every level of every map headless with the bot, three seeds each on all cores, and write FILE (Markdown) with a CSV and a PNG plot beside it.",
        HelpName = "FILE",
    };
    /// <summary>
    /// Has a meaning only together with --balance-report; Parse rejects it alone.
    /// </summary>
    private readonly Option<string?> _balanceLevels = new("--balance-levels") { Description = "Only these levels in a balance run, e.g. 4:0-24 or 2:5.", HelpName = "MAP:FROM-TO" };
    private readonly Option<int?> _balanceWorkers = Number<int>("--balance-workers", "Runs of a balance run played at once (default: one per core, at most 64).", "N");
    private readonly Option<string?> _quality = new("--quality") { Description = "Graphics preset: low, medium (default) or high.", HelpName = "PRESET" };
    private readonly Option<bool> _resetSettings = new("--reset-settings") { Description = "Put every setting (controls, view, display, accessibility, sound levels) back to its default; progress is kept." };

    /// <summary>The engine caps a frame at this many seconds; a longer headless frame would not be simulated as asked.</summary>
    private static readonly float MaxFrameTime = new GameTime().MaximumDeltaTime;

    /// <summary>
    /// Options are registered first and validators attached after. A new option needs a field, a
    /// place in the list below and a line in Parse; without the list entry the parser would not
    /// recognise it.
    /// </summary>
    public AppCommandLine(SceneCatalogue catalogue)
    {
        _catalogue = catalogue;
        _root = new RootCommand("Squadfire: a single-player first-person shooter. Opens a window unless --headless is given.")
        {
            HelpName = "Squadfire",
        };
        // One option a line, in the order --help lists them.
        foreach (var option in new Option[]
        {
            _headless,
            _seconds,
            _frames,
            _scene,
            _seed,
            _dataDir,
            _offline,
            _script,
            _screenshot,
            _width,
            _height,
            _fullscreen,
            _frameTime,
            _clock,
            _memoryMb,
            _level,
            _adFill,
            _adLatency,
            _adLoadFailures,
            _adShowFailures,
            _adOffline,
            _noAnalytics,
            _analyticsSummary,
            _quality,
            _resetSettings,
            _autoplay,
            _balanceReport,
            _balanceLevels,
            _balanceWorkers,
        })
            _root.Options.Add(option);
        // Single throws unless the root command holds exactly one version option, so a mismatch
        // shows at construction and not at the first --version.
        _version = _root.Options.OfType<VersionOption>().Single();

        // Values go through ValueOf because a validator can meet text that did not convert. That
        // gives null, which the Require methods let pass, so bad text such as "abc" gets one
        // message and not two.
        _seconds.Validators.Add(r => RequireAtLeast(r, ValueOf<float?>(r), 0, "--seconds", "0 or more"));
        _frames.Validators.Add(r => RequireAtLeast(r, ValueOf<int?>(r), 0, "--frames", "0 or more"));
        _width.Validators.Add(r => RequireBetween(r, ValueOf<int?>(r), 1, MaxWindowSide, "--width"));
        _height.Validators.Add(r => RequireBetween(r, ValueOf<int?>(r), 1, MaxWindowSide, "--height"));
        _balanceWorkers.Validators.Add(r => RequireBetween(r, ValueOf<int?>(r), 1, Balance.BalanceRun.MaxWorkers, "--balance-workers"));
        _memoryMb.Validators.Add(r => RequireAtLeast(r, ValueOf<long?>(r), 1, "--memory-mb", "at least 1"));
        // The loop variables are new on each turn, so the lambda keeps its own name and the
        // message mentions the right option.
        foreach (var (rate, name) in new[] { (_adFill, "--ad-fill"), (_adLoadFailures, "--ad-load-failures"), (_adShowFailures, "--ad-show-failures") })
            rate.Validators.Add(r => RequireBetween(r, ValueOf<double?>(r), 0, 1, name, "between 0 and 1"));
        // The limit comes from MaxSeconds but the message spells out 600, so the two have to be
        // changed together.
        _adLatency.Validators.Add(r => RequireBetween(r, ValueOf<double?>(r), 0, Squadfire.Kits.AdsSdk.AdNetworkSettings.MaxSeconds, "--ad-latency", "between 0 and 600 seconds"));
        _frameTime.Validators.Add(r =>
        {
            // The finite test is needed for NaN, which is neither at or below 0 nor above the
            // maximum and would slip through the other two comparisons. Zero is refused because
            // frame time would then stand still.
            if (ValueOf<float?>(r) is { } v && (!float.IsFinite(v) || v <= 0f || v > MaxFrameTime))
                r.AddError($"--frame-time must be more than 0 and at most {MaxFrameTime.ToString("0.###", CultureInfo.InvariantCulture)} seconds (got {Show(v)}).");
        });
        _scene.Validators.Add(r =>
        {
            string? name = r.GetValueOrDefault<string?>();
            // A negative index means the catalogue does not know the name; the message then lists
            // the names it does know.
            if (name != null && _catalogue.IndexOf(name) < 0)
                r.AddError($"Unknown scene '{name}'. Scenes: {string.Join(", ", _catalogue.Names)}.");
        });
        _level.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !Squadfire.Game.MissionLaunch.TryParse(v, out _, out _, out var why)) r.AddError($"--level: {why}.");
        });
        // Tests the word only; Parse converts it again when it fills in Quality.
        _quality.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !GraphicsSettings.TryParse(v, out _))
                r.AddError($"--quality must be low, medium or high (got '{v}').");
        });
        _balanceLevels.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<string?>() is { } v && !Balance.BalanceRun.TryParseLevels(v, out _, out var why)) r.AddError($"--balance-levels: {why}.");
        });
        // Blank text is refused here for these path options. Whether the file or folder exists or
        // can be written is not looked at.
        foreach (var pathOption in new[] { _dataDir, _script, _screenshot, _analyticsSummary, _balanceReport })
        {
            var option = pathOption;
            option.Validators.Add(r =>
            {
                if (r.GetValueOrDefault<string?>() is { } v && string.IsNullOrWhiteSpace(v))
                    r.AddError($"{option.Name} needs a path.");
            });
        }
    }

    /// <summary>Parses and checks <paramref name="args"/>; never throws on bad input.</summary>
    public CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var result = _root.Parse(args);
        // Help is tested before the errors, so a request for help is answered even when the rest
        // of the line is wrong.
        if (result.Action is HelpAction)
            return new CommandLineResult(null, true, []);
        // Holds conversion, validator and syntax errors together. Returning on them before any
        // GetValue call matters, since reading a value that did not convert would throw. The list
        // is empty past this point and collects the combination errors further down.
        var errors = result.Errors.Select(e => e.Message).ToList();
        if (errors.Count > 0)
            return new CommandLineResult(null, false, errors);
        if (result.GetResult(_version) != null)
            return new CommandLineResult(null, false, []) { VersionRequested = true };

        // Options that were not given stay null or false, so later code can apply its own
        // defaults; the frame time is filled in here. A quality word that cannot be parsed has
        // already been reported by its validator.
        var options = new AppOptions
        {
            Headless = result.GetValue(_headless),
            Seconds = result.GetValue(_seconds),
            Frames = result.GetValue(_frames),
            Scene = result.GetValue(_scene),
            Seed = result.GetValue(_seed),
            DataDir = result.GetValue(_dataDir),
            Offline = result.GetValue(_offline),
            ScriptPath = result.GetValue(_script),
            ScreenshotPath = result.GetValue(_screenshot),
            Width = result.GetValue(_width),
            Height = result.GetValue(_height),
            Fullscreen = result.GetValue(_fullscreen),
            FrameTime = result.GetValue(_frameTime) ?? AppOptions.DefaultFrameTime,
            Clock = result.GetValue(_clock),
            MemoryMb = result.GetValue(_memoryMb),
            Level = result.GetValue(_level),
            AdFill = result.GetValue(_adFill),
            AdLatency = result.GetValue(_adLatency),
            AdLoadFailures = result.GetValue(_adLoadFailures),
            AdShowFailures = result.GetValue(_adShowFailures),
            AdOffline = result.GetValue(_adOffline),
            NoAnalytics = result.GetValue(_noAnalytics),
            AnalyticsSummary = result.GetValue(_analyticsSummary),
            Autoplay = result.GetValue(_autoplay),
            BalanceReport = result.GetValue(_balanceReport),
            BalanceLevels = result.GetValue(_balanceLevels),
            BalanceWorkers = result.GetValue(_balanceWorkers),
            Quality = GraphicsSettings.TryParse(result.GetValue(_quality), out var quality) ? quality : null,
            ResetSettings = result.GetValue(_resetSettings),
        };
        // Options present only through a default are marked implicit and left out of the count.
        // The summary option counts as one itself, so adding --seed 3 makes two and is refused.
        if (options.AnalyticsSummary != null && result.CommandResult.Children.OfType<OptionResult>().Count(o => !o.Implicit) > 1)
            errors.Add("--analytics-summary prints a report and exits; give it on its own.");
        // The combination checks from here on do not stop at the first hit, so the user sees each
        // conflict in one go.
        if (options.Autoplay && options.Level == null)
            errors.Add("--autoplay plays the level --level MAP:INDEX starts; give --level too.");
        if (options.Autoplay && options.ScriptPath != null)
            errors.Add("--autoplay and --script both drive the player; give one of them.");
        if (options.BalanceLevels != null && options.BalanceReport == null)
            errors.Add("--balance-levels only applies with --balance-report FILE.");
        if (options.BalanceWorkers != null && options.BalanceReport == null)
            errors.Add("--balance-workers only applies with --balance-report FILE.");
        // These options each choose what is played or who plays it, which the balance run decides
        // for itself.
        if (options.BalanceReport != null && (options.Level != null || options.Scene != null || options.Autoplay || options.ScriptPath != null))
            errors.Add("--balance-report plays every level itself; leave out --level, --scene, --autoplay and --script.");
        if (options.Level != null && options.Scene != null)
            errors.Add("--level starts a mission scene itself; leave out --scene.");
        if (options.Headless && options.ScreenshotPath != null)
            errors.Add($"--screenshot needs the window host; leave out --headless to save a screenshot.");
        // Asks the parse result and not options.FrameTime, which already holds the default and
        // could not show whether the option was given.
        if (!options.Headless && result.GetValue(_frameTime) != null)
            errors.Add("--frame-time only applies with --headless; a window runs at real frame times.");
        // On any conflict the filled options are dropped, so a caller cannot run with a rejected
        // combination.
        return errors.Count > 0 ? new CommandLineResult(null, false, errors) : new CommandLineResult(options, false, []);
    }

    /// <summary>Writes the usage text and the scenes of the catalogue.</summary>
    public void WriteHelp(TextWriter writer)
    {
        // Runs the library's own help action, with normal and error output both sent to the given
        // writer, and then appends what the library does not know: scenes and exit codes.
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        writer.WriteLine("Scenes (the first one starts unless --scene is given):");
        // Numbers the scenes from 0 and, if still 0 after the loop, shows that the catalogue is
        // empty.
        int index = 0;
        foreach (var name in _catalogue.Names)
            writer.WriteLine($"  {index++}  {name}");
        if (index == 0)
            writer.WriteLine("  (none registered)");
        writer.WriteLine();
        writer.WriteLine($"Exit status: {ExitCodes.Ok} ok, {ExitCodes.Crash} unexpected error, {ExitCodes.Usage} wrong command line or unusable --data-dir, {ExitCodes.ScriptFailure} script failure, {ExitCodes.NoDisplay} no display for the window.");
    }

    /// <summary>The app's version as <c>--version</c> prints it: its name and the informational version of the assembly.</summary>
    public static string VersionText()
    {
        // Picks the assembly this class is compiled into, whichever program has loaded it.
        var assembly = typeof(AppCommandLine).Assembly;
        string? version = assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
        // Falls back from the informational version to the assembly version and then to "unknown",
        // so there is text to print even without the attribute.
        return $"Squadfire {version ?? assembly.GetName().Version?.ToString() ?? "unknown"}";
    }

    /// <summary>
    /// Both ends are allowed: with 1 to 16384, a width of 1 or 16384 passes and 0 is refused. Null
    /// passes, as the option was not given or its bad text is reported elsewhere.
    /// </summary>
    private static void RequireBetween(OptionResult r, int? value, int min, int max, string name)
    {
        if (value is { } v && (v < min || v > max))
            r.AddError($"{name} must be at least {min} and at most {max} (got {Show(v)}).");
    }

    private static void RequireAtLeast<T>(OptionResult r, T? value, T min, string name, string rule) where T : struct, IComparable<T>
    {
        // CompareTo sorts NaN below other numbers, so the first test refuses it. Positive infinity
        // passes that test and is caught by the float one; int and long have no such values.
        if (value is { } v && (v.CompareTo(min) < 0 || v is float f && !float.IsFinite(f)))
            r.AddError($"{name} must be {rule} (got {Show(v)}).");
    }

    private static void RequireBetween(OptionResult r, double? value, double min, double max, string name, string rule)
    {
        // Phrased as "not inside the range" so that anything failing the test is refused, NaN and
        // both infinities included. For a rate of 0 to 1, both 0 and 1 pass.
        if (value is { } v && !(double.IsFinite(v) && v >= min && v <= max))
            r.AddError($"{name} must be {rule} (got {Show(v)}).");
    }

    /// <summary>An option taking one number, read in the invariant culture, with a plain message when it is not one.</summary>
    private static Option<T?> Number<T>(string name, string description, string helpName) where T : struct, INumber<T> => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            // Whole types refuse "1.5" and "1e3", while the float style reads "1e3" as 1000. It
            // also accepts "NaN" and "Infinity", which is why the range checks test for finite
            // values. "0,5" is refused by both styles.
            bool whole = typeof(T) == typeof(int) || typeof(T) == typeof(long);
            if (T.TryParse(text, whole ? NumberStyles.Integer : NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
                return value;
            // Numbers too large for the type end here as well: 3000000000 for an int option is
            // reported as not being a whole number.
            r.AddError($"{name} needs {(whole ? "a whole number" : "a number")}, found '{text}'.");
            return null;
        },
    };

    /// <summary>The option's value, or null when it did not convert (the parser reports that error itself).</summary>
    private static T? ValueOf<T>(OptionResult r)
    {
        // Reading an unconverted value throws, and without the catch that exception would leave
        // the validator and break the promise that Parse does not throw on bad input. T is a
        // nullable type in the calls above, so default means null.
        try
        {
            return r.GetValueOrDefault<T>();
        }
        catch (InvalidOperationException)
        {
            return default;
        }
    }

    /// <summary>
    /// Keeps the decimal point in messages whatever the machine's culture, so 0.5 is shown the way
    /// it has to be typed.
    /// </summary>
    private static string Show(object v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
}
