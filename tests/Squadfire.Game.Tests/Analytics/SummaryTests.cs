/*
 * Tests the analytics summary in three ways. Some tests write an events file with chosen names and
 * sessions and check the counts; others run the command line in this process and check its output
 * and exit code. The last test starts the game as a separate process, lets a script enter a level,
 * kills it once two events are on disk and checks that the file holds only whole lines. All of
 * them work in a temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Squadfire.Cli;
using Squadfire.Engine;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire.Game.Tests.Analytics;

/// <summary>The --analytics-summary report, and the events file of a real run that is killed.</summary>
public sealed class SummaryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("squadfire-summary-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    private static readonly DateTimeOffset At = new(2026, 3, 14, 9, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Writes events in the product's own line format, the first at 09:00 and each next one a
    /// minute later, so three events end at 09:02. With no arguments it writes an empty file.
    /// </summary>
    private string EventsFile(params (string Name, string Session)[] events)
    {
        string path = Path.Combine(_folder, AnalyticsEventFile.FileName);
        var bytes = events.Select((e, i) => AnalyticsEventFile.FormatLine(new AnalyticsEvent(e.Name, At.AddMinutes(i), e.Session))).SelectMany(b => b).ToArray();
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Levels_are_counted_per_map_and_level_from_every_event_form()
    {
        string path = EventsFile(
            ("Mode_started_DockyardM1", "a"), ("Mode_started_DockyardM1level_started_2", "a"), ("Mode_completed_DockyardM1Level_completed_2", "a"),
            ("Mode_started_DockyardM1", "a"), ("Mode_started_DockyardM1level_started_3", "a"), ("Mode_Failed_DockyardM1Level_Failed_3", "a"),
            ("Mode_started_BasementM4", "b"), ("Mode_started_BasementM4level_started_12", "b"), ("level_failed_12", "b"), ("Level_completed_4", "b"),
            ("Mode_started_SomeNewMap", "b"), ("menu_opened", "b"));
        using var stream = File.OpenRead(path);

        var s = AnalyticsSummary.From(AnalyticsEventFile.ReadLines(stream));

        // Twelve names were written under the two sessions a and b. For DockyardM1 they hold two
        // mode starts, two level starts, one completion and one failure.
        Assert.Equal(12, s.Events);
        Assert.Equal(2, s.Sessions);
        Assert.Equal(2, s.ByName["Mode_started_DockyardM1"]);
        Assert.Equal(1, s.ByName["menu_opened"]);
        var dock = s.ByMode["DockyardM1"];
        Assert.Equal((2, 2, 1, 1), (dock.ModeStarts, dock.Started, dock.Completed, dock.Failed));
        Assert.Equal((1, 1, 0), (dock.Levels[2].Started, dock.Levels[2].Completed, dock.Levels[2].Failed));
        Assert.Equal((1, 0, 1), (dock.Levels[3].Started, dock.Levels[3].Completed, dock.Levels[3].Failed));
        Assert.Equal((1, 1), (s.ByMode["BasementM4"].ModeStarts, s.ByMode["BasementM4"].Levels[12].Started));
        // Names without a map, such as level_failed_12, are counted under NoMap, even though the
        // same session had just started level 12 of BasementM4.
        Assert.Equal((1, 1), (s.ByMode[AnalyticsSummary.NoMap].Levels[12].Failed, s.ByMode[AnalyticsSummary.NoMap].Levels[4].Completed));
        // NoMap comes last, after the named maps, and a map that is not known in advance is still
        // listed.
        Assert.Equal(["BasementM4", "DockyardM1", "SomeNewMap", AnalyticsSummary.NoMap], s.ModesInOrder());
    }

    [Fact]
    public void The_command_prints_the_counts_and_the_damaged_lines_and_exits_0()
    {
        // The third name contains an escape character, which a terminal would obey. The report
        // must print it as a question mark and leave the rest of the name readable.
        string path = EventsFile(("Mode_started_GunStrikeM2", "a"), ("Mode_started_GunStrikeM2level_started_1", "a"), ("odd\u001b[2Jname", "a"));
        // Adds a fourth line that ends in a newline but breaks off inside its JSON. It must be
        // reported by number and left out of the three counted events.
        File.AppendAllText(path, "{\"name\": \"cut\n");

        var (code, output, errors) = Run("--analytics-summary", path);

        Assert.True(code == ExitCodes.Ok, errors);
        Assert.Contains("3 events from 1 session, 2026-03-14 09:00:00 to 2026-03-14 09:02:00.", output);
        Assert.Contains("1 damaged line skipped: line 4 (not JSON).", output);
        Assert.Contains("GunStrikeM2 (map 3): mode started 1 time; levels started 1, completed 0, failed 0", output);
        Assert.Contains("odd?[2Jname", output);
        Assert.DoesNotContain('\u001b', output);
    }

    [Fact]
    public void An_empty_file_reports_no_events()
    {
        string path = EventsFile();
        var (code, output, _) = Run("--analytics-summary", path);
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("No events.", output);
    }

    /// <summary>
    /// Covers a missing file, a folder, a blank path and a second option beside the report. Each
    /// must exit with the usage code and its own message.
    /// </summary>
    public static TheoryData<string[], string> BadUses => new()
    {
        { ["--analytics-summary", "/no/such/analytics.jsonl"], "cannot be read: there is no such file" },
        { ["--analytics-summary", "/"], "cannot be read: it is a folder, not a file" },
        { ["--analytics-summary", " "], "--analytics-summary needs a path" },
        { ["--analytics-summary", "x.jsonl", "--headless"], "--analytics-summary prints a report and exits; give it on its own" },
    };

    [Theory]
    [MemberData(nameof(BadUses))]
    public void A_bad_use_says_what_is_wrong_and_exits_2(string[] args, string message)
    {
        var (code, output, errors) = Run(args);
        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(message, errors);
        Assert.DoesNotContain("Events by name", output);
    }

    [Fact]
    public void The_help_lists_both_analytics_options()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(ExitCodes.Ok, code);
        Assert.Contains("--no-analytics", output);
        Assert.Contains("--analytics-summary <FILE>", output);
    }

    [Fact]
    public void Every_event_line_a_killed_run_wrote_is_whole_in_the_file()
    {
        using var server = new ProbeServer(200);
        var log = new Logger { Echo = false };
        // Prepares the saved state in the folder that the child process gets as its data folder.
        // It has to be saved before the process starts.
        var store = new FileStore(_folder, log);
        Keys.ApplyFirstInstall(store);
        foreach (var flag in new[] { "ConsentAd", "TutorialForMainMenu", "PlayBtn", "Mode", "Level", "FirstDay", "FirstEnergy" }) store.SetInt(flag, 1);
        store.SetInt("Day", 7);
        store.SetInt(Keys.Energy, 10);
        store.SetInt("UnlockedLevel_Map5", 1);
        // The same moment as the --clock argument, so no time has passed since the last rewards
        // when the run begins.
        string ticks = new DateTime(2026, 3, 14, 9, 0, 0).Ticks.ToString(CultureInfo.InvariantCulture);
        store.SetString("LastRewarded", ticks);
        store.SetString("LastRewardedEnergy", ticks);
        store.Save();
        // Points the child's probes at the local server, whose 200 answers let the mission events
        // through.
        File.WriteAllText(Path.Combine(_folder, AnalyticsSettings.FileName), new AnalyticsSettings { ProbeUrl = server.Url }.ToJson());
        string script = Path.Combine(_folder, "play.txt");
        // The script clicks through to level 2, and its long last wait keeps the game running
        // until it is killed.
        File.WriteAllLines(script, [
            "wait-active MainCanvas/MainMenu 60", "click MainCanvas/MainMenu/CampaignButton", "click MainCanvas/ModeSelection/Map4",
            "click MainCanvas/LevelSelection/LevelMap4/Level2", "wait 100000",
        ]);

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--seed", "5", "--ad-fill", "0", "--clock", "2026-03-14T09:00:00", "--data-dir", _folder, "--script", script })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var err = new StringBuilder();
        // Output events arrive on other threads, hence the lock around the builder.
        process.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
        // Standard output is read and thrown away, because a full pipe would block the child.
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        string path = Path.Combine(_folder, AnalyticsEventFile.FileName);
        var clock = Stopwatch.StartNew();
        try
        {
            // Counts newlines, so a line still being written does not count as an event.
            while (!(File.Exists(path) && File.ReadAllText(path).Count(c => c == '\n') >= 2))
            {
                // Stops early if the child has exited and after two minutes otherwise, showing its
                // error output.
                if (process.HasExited || clock.Elapsed > TimeSpan.FromMinutes(2))
                    Assert.Fail($"no two events (exited: {process.HasExited}); log:\n{err}");
                Thread.Sleep(50);
            }
        }
        finally
        {
            // Runs after a failed wait too, so no child is left behind. The game gets no chance to
            // shut down cleanly, which is the case under test, and waiting for the exit means the
            // file is no longer being written when it is read.
            process.Kill(entireProcessTree: true);
            process.WaitForExit(TimeSpan.FromSeconds(30));
        }

        string text = File.ReadAllText(path);
        // A final newline shows that the last line was not cut off; the null Problem values below
        // show that every line can be parsed.
        Assert.EndsWith("\n", text);
        using var stream = File.OpenRead(path);
        var lines = AnalyticsEventFile.ReadLines(stream).ToList();
        Assert.All(lines, l => Assert.Null(l.Problem));
        Assert.Equal(["Mode_started_DockyardM1", "Mode_started_DockyardM1level_started_2"], lines.Select(l => l.Event!.Name));
        Assert.Single(lines.Select(l => l.Event!.Session).Distinct());
    }
}
