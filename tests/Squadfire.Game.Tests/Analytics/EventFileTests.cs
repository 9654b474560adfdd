/*
 * Checks how analytics events are written to disk and read back, and how the settings file is
 * loaded. Engine installs the service on a temporary folder; after that the static AppAnalytics
 * calls reach it, so it has to run before the first LogEvent. ReadBack then parses the same file
 * through AnalyticsEventFile, which turns a bad line into a reported problem instead of an
 * exception. Tests of damaged content or settings skip the engine and call the reader or loader
 * directly.
 */
using System.Text;
using System.Text.Json;
using Squadfire.Engine;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>The SDK's events file: one escaped JSON line per event, appended, read back line by line.</summary>
public sealed class EventFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// empty folder.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("squadfire-events-").FullName;

    /// <summary>
    /// Streams on files in the folder must be closed by now, or the delete can fail on some
    /// systems.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string EventsFile => Path.Combine(_folder, AnalyticsEventFile.FileName);

    /// <summary>
    /// The service writes to this test's folder, and whatever a test puts there beforehand is what
    /// it finds. The clock is fixed so that event times can be compared exactly.
    /// </summary>
    private (GameEngine Engine, Logger Log, AnalyticsService Service) Engine(bool switchedOff = false)
    {
        var log = new Logger { Echo = false };
        var engine = new GameEngine(new EngineOptions { Log = log, Store = new MemoryStore(), Catalogue = new SceneCatalogue() });
        engine.Clock.Set(new DateTime(2026, 3, 14, 9, 30, 0));
        return (engine, log, AnalyticsService.Install(engine, new AnalyticsSettings(), _folder, switchedOff));
    }

    private List<EventFileLine> ReadBack()
    {
        using var stream = File.OpenRead(EventsFile);
        // The list is filled before the stream is disposed; a lazy sequence returned from here
        // would read from a closed file.
        return AnalyticsEventFile.ReadLines(stream).ToList();
    }

    /// <summary>
    /// The names hold what could break a line format: quotes, line breaks, control characters, text
    /// beyond ASCII and a name that is itself JSON.
    /// </summary>
    [Theory]
    [InlineData("Mode_started_DockyardM1level_started_3")]
    [InlineData("quote \" and backslash \\ inside")]
    [InlineData("two\nlines\r\nand a tab\t")]
    [InlineData("{\"name\":\"forged\"}")]
    [InlineData("control \u0001\u001b[31m and unicode é 東 😀")]
    public void Every_name_is_escaped_onto_one_line_and_reads_back_unchanged(string name)
    {
        var (engine, _, _) = Engine();
        AppAnalytics.LogEvent(name);
        AppAnalytics.LogEvent("next");

        string text = File.ReadAllText(EventsFile);
        // Two events must give exactly two line feeds. A raw break inside a name would raise the
        // count and split the record.
        Assert.Equal(2, text.Count(c => c == '\n'));
        Assert.EndsWith("\n", text);
        var lines = ReadBack();
        Assert.Equal([name, "next"], lines.Select(l => l.Event!.Name));
        var e = lines[0].Event!;
        // Compared as local time, because the engine's clock was set without an offset while the
        // file stores one.
        Assert.Equal(new DateTime(2026, 3, 14, 9, 30, 0), e.Time.LocalDateTime);
        Assert.Equal(AnalyticsService.Of(engine).Session, e.Session);
        using var doc = JsonDocument.Parse(text.Split('\n')[0]);
        // The order of the properties is part of the check, not only their presence.
        Assert.Equal(["name", "time", "session"], doc.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Events_are_appended_after_what_the_file_holds_and_a_cut_off_last_line_is_closed_first()
    {
        // One whole record followed by a second that stops in mid-name without a line feed, as
        // after an interrupted write.
        var earlier = "{\"name\":\"from_an_earlier_run\",\"time\":\"2026-03-13T20:00:00.000+00:00\",\"session\":\"old\"}\n{\"name\":\"cut of";
        File.WriteAllText(EventsFile, earlier);
        Engine();

        AppAnalytics.LogEvent("Mode_started_BasementM4");

        // The old text stays untouched and gains a line feed before the new event. Otherwise the
        // event would be glued to the broken record and lost with it.
        Assert.StartsWith(earlier + "\n", File.ReadAllText(EventsFile));
        var lines = ReadBack();
        Assert.Equal("from_an_earlier_run", lines[0].Event!.Name);
        Assert.Null(lines[1].Event);
        Assert.Equal(2, lines[1].LineNumber);
        Assert.Equal("Mode_started_BasementM4", lines[2].Event!.Name);
    }

    [Fact]
    public void A_folder_in_the_way_of_the_events_file_is_moved_aside_and_events_go_on()
    {
        // A folder with the file's own name makes it impossible to open that path for writing.
        Directory.CreateDirectory(EventsFile);
        var (_, log, service) = Engine();

        AppAnalytics.LogEvent("level_failed_7");

        Assert.Equal("level_failed_7", Assert.Single(ReadBack()).Event!.Name);
        // The obstacle is renamed and kept, not deleted, and the event that met it still reaches
        // the new file.
        Assert.Single(Directory.GetDirectories(_folder), d => Path.GetFileName(d).StartsWith("analytics.jsonl.damaged-", StringComparison.Ordinal));
        Assert.Contains(log.Recent, l => l.Message.Contains("was not a plain file", StringComparison.Ordinal));
        Assert.Single(service.Events);
    }

    [Fact]
    public void When_the_file_cannot_be_written_events_stay_in_memory_and_the_failure_is_said_once()
    {
        var log = new Logger { Echo = false };
        var engine = new GameEngine(new EngineOptions { Log = log, Store = new MemoryStore(), Catalogue = new SceneCatalogue() });
        // A plain file is passed as the data folder, so nothing can be created beneath it and each
        // write fails.
        string blocked = Path.Combine(_folder, "a-file-not-a-folder");
        File.WriteAllText(blocked, "");
        var service = AnalyticsService.Install(engine, new AnalyticsSettings(), blocked);

        AppAnalytics.LogEvent("one");
        AppAnalytics.LogEvent("two");

        Assert.Equal(["one", "two"], service.Events.Select(e => e.Name));
        // Two events failed, but only one message is allowed; the log is not filled with a line
        // per event.
        Assert.Single(log.Recent, l => l.Message.Contains("events cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void With_no_analytics_on_the_command_line_nothing_is_written_even_when_the_game_enables_collection()
    {
        var (_, log, service) = Engine(switchedOff: true);
        // The command-line switch has to outrank this call: no file is created and the event is
        // not kept in memory either.
        AppAnalytics.SetAnalyticsCollectionEnabled(true);

        AppAnalytics.LogEvent("Mode_started_DockyardM1");

        Assert.False(File.Exists(EventsFile));
        Assert.Empty(service.Events);
        Assert.Contains(log.Recent, l => l.Message.Contains("collection is off (--no-analytics)", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_can_switch_collection_off_and_on_again()
    {
        Engine();
        AppAnalytics.SetAnalyticsCollectionEnabled(false);
        AppAnalytics.LogEvent("while_off");
        AppAnalytics.SetAnalyticsCollectionEnabled(true);
        AppAnalytics.LogEvent("while_on");

        // The event logged while collection was off is dropped, not held back and written once it
        // is on again.
        Assert.Equal(["while_on"], ReadBack().Select(l => l.Event!.Name));
    }

    [Fact]
    public void The_dependency_check_finishes_on_another_thread_whose_continuation_can_call_the_sdk()
    {
        var (engine, _, service) = Engine();
        int main = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the check below also fails if the continuation never
        // records its own.
        int continuedOn = main;
        // Switched off first, so the event can only be recorded if the continuation's own call to
        // enable collection takes effect.
        AppAnalytics.SetAnalyticsCollectionEnabled(false);

        var done = AnalyticsApp.CheckAndFixDependenciesAsync().ContinueWith(t =>
        {
            continuedOn = Environment.CurrentManagedThreadId;
            Assert.Equal(DependencyStatus.Available, t.Result);
            Assert.Equal(AnalyticsApp.DefaultName, AnalyticsApp.DefaultInstance.Name);
            AppAnalytics.SetAnalyticsCollectionEnabled(true);
            AppAnalytics.LogEvent("from_the_continuation");
        }, TaskScheduler.Default);

        // Blocking on purpose: with this thread held, the continuation cannot run on it.
#pragma warning disable xUnit1031
        Assert.True(done.Wait(TimeSpan.FromSeconds(30)), "the continuation did not run");
#pragma warning restore xUnit1031
        // Reached only if the continuation succeeded: a failed assertion inside it would have been
        // thrown again by the wait.
        Assert.NotEqual(main, continuedOn);
        Assert.True(service.HasDefaultApp);
        Assert.Equal(["from_the_continuation"], service.Events.Select(e => e.Name));
        // Keeps the engine reachable up to this point, so it cannot be collected while the other
        // thread is using the SDK.
        GC.KeepAlive(engine);
    }

    /// <summary>
    /// Each row pairs a file's content with the problems expected in order. The fifth row has a
    /// whole record, an empty line, a line of spaces and a cut-off record, yet expects one problem,
    /// because blank lines are skipped. The last row exceeds the length limit by 10 characters.
    /// </summary>
    public static TheoryData<string, string[]> DamagedFiles => new()
    {
        { "not json\n", ["not JSON"] },
        { "[1,2]\n", ["not a JSON object"] },
        { "{\"time\":\"2026-03-14T09:00:00.000+00:00\"}\n", ["no event name"] },
        { "{\"name\":\"x\",\"time\":\"yesterday\"}\n", ["no readable time"] },
        { "{\"name\":\"x\",\"time\":\"2026-03-14T09:00:00.000+00:00\"}\n\n   \n{\"name\":", ["not JSON"] },
        { new string('a', AnalyticsEventFile.MaxLineLength + 10) + "\n", ["longer than 65536 characters"] },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_lines_are_reported_with_their_reason_and_whole_lines_still_read(string content, string[] problems)
    {
        var lines = AnalyticsEventFile.ReadLines(new MemoryStream(Encoding.UTF8.GetBytes(content))).ToList();
        Assert.Equal(problems, lines.Where(l => l.Event == null).Select(l => l.Problem));
        // Each readable record in the data is named x. Rows without one pass here and are judged
        // by their problems alone.
        Assert.All(lines.Where(l => l.Event != null), l => Assert.Equal("x", l.Event!.Name));
    }

    /// <summary>
    /// The last value says whether a warning is expected. An address with a file scheme, an empty
    /// one, a number, an unknown key and text that is not JSON each warn and leave the defaults in
    /// force; a valid file changes only the value it names.
    /// </summary>
    [Theory]
    [InlineData("{\"collectionEnabled\": false}", false, AnalyticsSettings.DefaultProbeUrl, false)]
    [InlineData("{\"probeUrl\": \"http://127.0.0.1:8080/ok\"}", true, "http://127.0.0.1:8080/ok", false)]
    [InlineData("{\"probeUrl\": \"file:///etc/passwd\"}", true, AnalyticsSettings.DefaultProbeUrl, true)]
    [InlineData("{\"probeUrl\": \"\"}", true, AnalyticsSettings.DefaultProbeUrl, true)]
    [InlineData("{\"probeUrl\": 5}", true, AnalyticsSettings.DefaultProbeUrl, true)]
    [InlineData("{\"unknown\": 1}", true, AnalyticsSettings.DefaultProbeUrl, true)]
    [InlineData("not json", true, AnalyticsSettings.DefaultProbeUrl, true)]
    public void The_settings_file_is_read_and_a_bad_value_falls_back_with_a_warning(string json, bool collection, string probe, bool warned)
    {
        // Written before the load, which looks for this name in the folder it is given.
        File.WriteAllText(Path.Combine(_folder, AnalyticsSettings.FileName), json);
        var log = new Logger { Echo = false };

        var s = AnalyticsSettings.Load(_folder, log);

        Assert.Equal(collection, s.CollectionEnabled);
        Assert.Equal(probe, s.ProbeUrl);
        Assert.Equal(warned, log.Recent.Any(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_missing_settings_file_is_written_with_the_defaults()
    {
        var s = AnalyticsSettings.Load(_folder, new Logger { Echo = false });

        Assert.Equal(new AnalyticsSettings(), s);
        // The second load reads the file the first one wrote, which proves that the written
        // defaults are valid and come back equal.
        Assert.Equal(new AnalyticsSettings(), AnalyticsSettings.Load(_folder, new Logger { Echo = false }));
        Assert.Contains("\"probeUrl\"", File.ReadAllText(Path.Combine(_folder, AnalyticsSettings.FileName)));
    }
}
