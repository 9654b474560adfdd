using System.Diagnostics;
using System.Globalization;
using Squadfire.Automation;
using Squadfire.Cli;
using Squadfire.Engine;
using Squadfire.Kits.AdsSdk;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire;

/// <summary>
/// One run of the game: reads the command line, opens the data folder, log, store and platform services,
/// makes the engine, loads the first scene and hands it to the headless or the window host.
/// </summary>
public sealed class App
{
    public const string LogFileName = "squadfire.log";

    private readonly Action<SceneCatalogue> _registerScenes;

    /// <summary>An app whose catalogue is filled by <paramref name="registerScenes"/> (the game's scenes, or a test's).</summary>
    public App(Action<SceneCatalogue> registerScenes) => _registerScenes = registerScenes ?? throw new ArgumentNullException(nameof(registerScenes));

    /// <summary>The data folder used without <c>--data-dir</c>: the user's data folder; tests give one that cannot be used.</summary>
    public Func<string> DefaultDataFolder { get; init; } = FileStore.DefaultDataFolder;

    /// <summary>The scene in which the notice that progress is not kept is shown.</summary>
    public string NoticeScene { get; init; } = Squadfire.Game.Maps.MenuScene;

    /// <summary>
    /// Record which methods start-up compiles, in the data folder, and compile them ahead on other cores at the next
    /// start (see <see cref="StartupJit"/>). The app's own process turns it on; runs inside another process (tests) leave it off.
    /// </summary>
    public bool CompileStartupAhead { get; init; }

    /// <summary>Runs to the end and returns the exit status (see <see cref="ExitCodes"/>).</summary>
    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        _ = WarmUp.Runtime();
        var catalogue = new SceneCatalogue();
        _registerScenes(catalogue);
        var commandLine = new AppCommandLine(catalogue);
        var parsed = commandLine.Parse(args);
        if (parsed.HelpRequested)
        {
            commandLine.WriteHelp(stdout);
            return ExitCodes.Ok;
        }
        if (parsed.VersionRequested)
        {
            stdout.WriteLine(AppCommandLine.VersionText());
            return ExitCodes.Ok;
        }
        if (!parsed.IsValid)
        {
            foreach (var error in parsed.Errors) stderr.WriteLine($"error: {error}");
            stderr.WriteLine();
            commandLine.WriteHelp(stderr);
            return ExitCodes.Usage;
        }
        var options = parsed.Options!;
        if (options.AnalyticsSummary != null)
            return Squadfire.Game.AnalyticsSummary.TryReport(options.AnalyticsSummary, stdout, stderr) ? ExitCodes.Ok : ExitCodes.Usage;
        if (options.BalanceReport != null)
            return Balance.BalanceRun.Run(options.BalanceReport, options.BalanceLevels, options.BalanceWorkers, stdout, stderr);
        if (catalogue.Count == 0)
        {
            stderr.WriteLine("error: no scenes are registered, so there is nothing to run.");
            return ExitCodes.Crash;
        }

        Script? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = ScriptParser.Load(options.ScriptPath);
            }
            catch (ScriptParseException e)
            {
                foreach (var error in e.Errors) stderr.WriteLine(error);
                stderr.WriteLine("The script was not run.");
                return ExitCodes.ScriptFailure;
            }
        }

        if (!options.Headless && !WindowHosting.IsDisplayAvailable(out var noDisplay))
        {
            stderr.WriteLine($"error: cannot open a window: {noDisplay}.");
            stderr.WriteLine("Run without a window with --headless, or under a virtual display:");
            stderr.WriteLine("  xvfb-run -a dotnet run --project src/Squadfire");
            stderr.WriteLine("(xvfb-run comes with Xvfb: sudo apt install xvfb)");
            return ExitCodes.NoDisplay;
        }

        if (!TryChooseDataFolder(options, stderr, out var dataDir, out var notice))
            return ExitCodes.Usage;
        string? logPath = dataDir == null ? null : Path.Combine(dataDir, LogFileName);
        string? logInTheWay = logPath == null ? null : ClearLogPath(logPath, out logPath);
        using var log = new Logger(logPath) { Echo = false };
        var echo = TextWriter.Synchronized(stderr);
        log.LineWritten += line => echo.WriteLine($"{line.Level.ToString().ToUpperInvariant()} {line.Message}");
        if (notice != null)
            log.Warning(notice);
        if (logInTheWay != null)
            log.Warning(logInTheWay);
        try
        {
            return RunGame(options, catalogue, script, dataDir, notice != null, log, stdout, stderr);
        }
        catch (Exception e)
        {
            log.Error($"Squadfire stopped on an unexpected error: {e}");
            return ExitCodes.Crash;
        }
    }

    /// <summary>The advert network's file settings with the command line's values on top.</summary>
    private static AdNetworkSettings AdNetworkOptions(AdNetworkSettings file, AppOptions o) => file with
    {
        FillRate = o.AdFill ?? file.FillRate,
        LoadLatencySeconds = o.AdLatency ?? file.LoadLatencySeconds,
        LoadFailureRate = o.AdLoadFailures ?? file.LoadFailureRate,
        ShowFailureRate = o.AdShowFailures ?? file.ShowFailureRate,
        Offline = o.AdOffline || file.Offline,
    };

    /// <summary>
    /// The data folder of the run. A <c>--data-dir</c> that cannot be made or written is a usage error (false, with the
    /// message written). An unusable default folder gives a fresh temporary one and a notice; null when even that fails.
    /// </summary>
    private bool TryChooseDataFolder(AppOptions options, TextWriter stderr, out string? dataDir, out string? notice)
    {
        notice = null;
        if (options.DataDir != null)
        {
            dataDir = null;
            if (FileStore.CheckWritableFolder(options.DataDir) is { } problem)
            {
                stderr.WriteLine($"error: --data-dir {LogText.Printable(options.DataDir)} cannot be used: {problem}.");
                stderr.WriteLine("Give a folder that can be created and written, or leave out --data-dir to use the user's data folder.");
                return false;
            }
            dataDir = Path.GetFullPath(options.DataDir);
            return true;
        }

        string preferred = DefaultDataFolder();
        string? why = FileStore.CheckWritableFolder(preferred);
        if (why == null)
        {
            dataDir = Path.GetFullPath(preferred);
            return true;
        }
        try
        {
            dataDir = Directory.CreateTempSubdirectory("squadfire-").FullName;
            notice = $"Progress will not be kept: the data folder {LogText.Printable(preferred)} cannot be used ({why}); this run saves in the temporary folder {dataDir}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dataDir = null;
            notice = $"Progress will not be kept: the data folder {LogText.Printable(preferred)} cannot be used ({why}) and no temporary folder could be made ({LogText.Clause(e.Message)}); this run keeps progress in memory only.";
        }
        return true;
    }

    /// <summary>
    /// Something other than a plain file under the log's name (a pipe would stop the game at its first line, a link
    /// would have the log written through it) is moved aside; when it cannot be, the run logs to standard error only.
    /// Returns what was done, or null when the path was fine.
    /// </summary>
    private static string? ClearLogPath(string path, out string? usable)
    {
        usable = path;
        if (BoundedFile.IsPlainFileOrMissing(path, out var problem))
            return null;
        string aside = BoundedFile.MoveAside(path, out bool moved);
        if (moved)
            return $"The log file {path} was not a plain file ({problem}); moved it to {aside}.";
        usable = null;
        return $"The log file {path} is not a plain file ({problem}) and could not be moved aside ({LogText.Clause(aside)}); this run logs to standard error only.";
    }

    /// <summary>
    /// Frames go on until the bot's level has ended: at once headless, after a few seconds of the result screen in a
    /// window, so whoever watches sees it.
    /// </summary>
    private static Func<bool> AutoplayUntilDone(Squadfire.Game.AutoPlayer bot, IGameHost host)
    {
        float? endAt = null;
        return () =>
        {
            if (bot.Result == null) return true;
            if (host.IsHeadless) return false;
            endAt ??= host.Engine.Time.UnscaledTime + 4f;
            return host.Engine.Time.UnscaledTime < endAt;
        };
    }

    private int RunGame(AppOptions options, SceneCatalogue catalogue, Script? script, string? dataDir, bool progressNotKept, Logger log, TextWriter stdout, TextWriter stderr)
    {
        var jit = CompileStartupAhead && dataDir != null ? StartupJit.Begin(dataDir, log) : null;
        _ = WarmUp.Scenes(options.Level != null ? null : options.Scene ?? catalogue.NameOf(0));
        IKeyValueStore store = dataDir == null ? new MemoryStore() : new FileStore(dataDir, log);
        var settingsFile = dataDir == null ? SettingsFile.InMemory(Squadfire.Game.GameSettings.FileVersion) : new SettingsFile(dataDir, Squadfire.Game.GameSettings.FileVersion, log);
        if (options.ResetSettings)
        {
            settingsFile.Reset();
            log.Debug("Settings put back to their defaults (--reset-settings); the old ones are kept as settings.json.bak.");
        }
        using var platform = new PlatformServices(log) { ForceOffline = options.Offline, MemoryOverrideMb = options.MemoryMb };
        int seed = options.Seed ?? Environment.TickCount;
        var engine = new GameEngine(new EngineOptions
        {
            Catalogue = catalogue,
            Store = store,
            Settings = settingsFile,
            Log = log,
            Platform = platform,
            Seed = seed,
        });
        if (options.Clock is { } startAt) engine.Clock.Set(startAt);
        AdNetwork.Install(engine, AdNetworkOptions(dataDir == null ? new AdNetworkSettings() : AdNetworkSettings.Load(dataDir, log), options));
        AnalyticsService.Install(engine, dataDir == null ? new AnalyticsSettings() : AnalyticsSettings.Load(dataDir, log), dataDir, options.NoAnalytics);
        var playerSettings = engine.RequireSystem<Squadfire.Game.PlayerSettings>();
        // What the command line asks for holds for this run; the stored display and preset wait until the player changes them.
        playerSettings.WindowFromCommandLine = options.Width != null || options.Height != null || options.Fullscreen;
        playerSettings.GraphicsFromCommandLine = options.Quality != null;
        Squadfire.Game.PlayerSettings.Of(engine);
        if (options.Quality is { } preset) engine.RequireSystem<RenderSystem>().Graphics.Quality = preset;
        string sceneName = options.Scene ?? catalogue.NameOf(0)!;
        if (options.Level != null && Squadfire.Game.MissionLaunch.TryParse(options.Level, out int map, out int level, out _))
            sceneName = Squadfire.Game.MissionLaunch.Prepare(store, map, level, out _) ?? sceneName;
        IGameHost host = options.Headless ? new HeadlessHost(engine, options.FrameTime) : WindowHosting.Create(engine, options, log);
        try
        {
            if (options.Headless)
            {
                if (options.Width is { } w) engine.Screen.Width = w;
                if (options.Height is { } h) engine.Screen.Height = h;
            }
            log.Debug($"Squadfire starting: {(host.IsHeadless ? "headless" : "window")} host, scene '{sceneName}', seed {seed}, data folder {dataDir ?? "(none, in memory)"}{(options.Offline ? ", offline" : "")}");
            if (progressNotKept)
                StorageNotice.Build(engine, NoticeScene);
            var bot = options.Autoplay ? Squadfire.Game.AutoPlayer.Install(engine, seed) : null;
            engine.Scenes.LoadSceneNow(sceneName);

            var limits = new HostRunLimits(options.Frames, options.Seconds);
            // With nothing else to end a headless scripted run, the end of the script ends it.
            var runner = script == null ? null : new ScriptRunner(script, host)
            {
                StopWhenDone = host.IsHeadless && limits.Frames == null && limits.Seconds == null,
            };
            Func<bool>? beforeFrame = bot != null ? AutoplayUntilDone(bot, host) : runner == null ? null : runner.BeforeFrame;
            if (jit != null)
            {
                var scripted = beforeFrame;
                beforeFrame = () =>
                {
                    jit.BeforeFrame(engine);
                    return scripted == null || scripted();
                };
            }
            var clock = Stopwatch.StartNew();
            host.Run(limits, beforeFrame);
            clock.Stop();
            if (bot?.Summary() is { } played)
            {
                stdout.WriteLine(Squadfire.Game.AutoPlayReport.Describe(played));
                stdout.WriteLine(Squadfire.Game.AutoPlayReport.ToJson(played));
            }

            log.Debug(string.Create(CultureInfo.InvariantCulture,
                $"Run ended: {host.FramesRun} frames, {engine.Time.UnscaledTime:0.###} s of frame time, {clock.Elapsed.TotalSeconds:0.###} s on the clock"));

            int status = ExitCodes.Ok;
            if (runner?.Failure is { } failure)
            {
                stderr.WriteLine(failure);
                status = ExitCodes.ScriptFailure;
            }
            else if (runner is { Finished: false, QuitByScript: false })
            {
                log.Warning(script!.At(runner.CurrentLine, "the run ended before the script did"));
            }

            if (options.ScreenshotPath != null && !host.TrySaveScreenshot(Path.GetFullPath(options.ScreenshotPath), out var shotError))
                log.Error($"Screenshot {options.ScreenshotPath} was not saved: {shotError}");
            return status;
        }
        finally
        {
            // A run that ends before its start-up did still leaves its record.
            jit?.Stop();
            // Progress is written on the way out even when nothing changed in the last frame.
            store.Save();
            settingsFile.FlushIfDirty();
            (host as IDisposable)?.Dispose();
            jit?.Complete();
        }
    }
}
