/*
 * Checks the logger's three outlets: the bounded list of recent lines, the LineWritten event and
 * the optional file. Echo is switched off throughout. File tests write below a temporary folder
 * that goes away with the test instance, and they dispose the logger before reading its file back.
 * One test writes from several threads at once to show that lines are neither lost, doubled nor
 * mixed.
 */
using System.Text.RegularExpressions;
using Squadfire.Engine.Tests.Storage;

namespace Squadfire.Engine.Tests.Diagnostics;

public sealed class LoggerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Recent_holds_each_line_with_its_level_and_message()
    {
        using var log = new Logger { Echo = false };
        log.Debug("one");
        log.Warning("two");
        log.Error("three");
        Assert.Equal(
            new[] { (LogLevel.Debug, "one"), (LogLevel.Warning, "two"), (LogLevel.Error, "three") },
            log.Recent.Select(l => (l.Level, l.Message)));
    }

    [Fact]
    public void Recent_keeps_only_the_last_lines()
    {
        using var log = new Logger { Echo = false };
        for (int i = 0; i < Logger.RecentCapacity + 20; i++)
            log.Debug($"line {i}");
        var recent = log.Recent;
        Assert.Equal(Logger.RecentCapacity, recent.Count);
        Assert.Equal("line 20", recent[0].Message);
        Assert.Equal($"line {Logger.RecentCapacity + 19}", recent[^1].Message);

        log.ClearRecent();
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void Lines_are_appended_to_the_file_with_time_stamp_and_level_word_creating_folders()
    {
        string path = Path.Combine(_folder.Path, "nested", "squadfire.log");
        // The braces matter: the first logger must have closed the file before the second opens
        // the same path, and the second must add to it, giving 3 + 1 lines.
        using (var log = new Logger(path) { Echo = false })
        {
            log.Debug("hello");
            log.Warning("careful");
            log.Error("broken");
        }
        using (var again = new Logger(path) { Echo = false })
            again.Debug("appended");

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        var pattern = new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} (DEBUG|WARNING|ERROR) ");
        Assert.All(lines, l => Assert.Matches(pattern, l));
        Assert.EndsWith("DEBUG hello", lines[0]);
        Assert.EndsWith("WARNING careful", lines[1]);
        Assert.EndsWith("ERROR broken", lines[2]);
        Assert.EndsWith("DEBUG appended", lines[3]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_is_reported_once_and_logging_goes_on()
    {
        string path = _folder.File("a-folder.log");
        // A folder standing at the log file's path makes opening it fail on any platform, without
        // touching permissions.
        Directory.CreateDirectory(path);
        using var log = new Logger(path) { Echo = false };

        log.Debug("first");
        log.Debug("second");

        var lines = log.Recent;
        Assert.Equal(new[] { "first", "second" }, lines.Where(l => l.Level == LogLevel.Debug).Select(l => l.Message));
        // Two lines were logged but one error is expected, so the failure is not reported again
        // for the second line.
        var failure = Assert.Single(lines, l => l.Level == LogLevel.Error);
        Assert.Contains("cannot write the log file", failure.Message);
    }

    [Fact]
    public void Line_written_is_raised_for_each_line()
    {
        using var log = new Logger { Echo = false };
        var seen = new List<LogLine>();
        log.LineWritten += seen.Add;
        log.Warning("w");
        var line = Assert.Single(seen);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Equal("w", line.Message);
    }

    [Fact]
    public async Task Lines_from_many_threads_are_all_kept_whole()
    {
        string path = _folder.File("threads.log");
        const int threads = 8, perThread = 500;
        using (var log = new Logger(path) { Echo = false })
        {
            int raised = 0;
            // Handlers run on the threads that log, so a plain increment could lose counts. The
            // total of 8 * 500 = 4000 is checked as soon as the writers finish, so the event must
            // be raised before Debug returns.
            log.LineWritten += _ => Interlocked.Increment(ref raised);
            await Task.WhenAll(Enumerable.Range(0, threads).Select(t => Task.Run(() =>
            {
                for (int i = 0; i < perThread; i++)
                    log.Debug($"thread {t} line {i}");
            })));
            Assert.Equal(threads * perThread, raised);
            Assert.Equal(Logger.RecentCapacity, log.Recent.Count);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(@" DEBUG thread \d line \d+$", l));
        // The time stamp takes 23 characters and a space, so cutting 24 leaves the level and
        // message. With 4000 different remainders in 4000 lines, none was lost or written twice.
        Assert.Equal(threads * perThread, lines.Select(l => l[24..]).Distinct().Count());
    }
}
