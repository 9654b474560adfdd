/*
 * Checks how advert network settings reach a run, either from a JSON file in the app folder or
 * from command-line options laid over it. Some tests call AdNetworkSettings.Load through the
 * helper below and inspect the warnings, while others run the whole app through the fixture and
 * read its exit code, stderr and log. Both routes use the fixture's folder, so a test that needs
 * particular file contents must write them before it loads or runs.
 */
using Squadfire.Cli;
using Squadfire.Engine;
using Squadfire.Game.Tests.App;
using Squadfire.Kits.AdsSdk;

namespace Squadfire.Game.Tests.Ads;

public sealed class AdNetworkSettingsTests : IDisposable
{
    private readonly AppFixture _app = new();

    public void Dispose() => _app.Dispose();

    private string File_ => _app.PathOf(AdNetworkSettings.FileName);

    /// <summary>
    /// A new Logger for each call means the returned warnings belong to this load alone, so a test
    /// can load twice without mixing the lines.
    /// </summary>
    private static (AdNetworkSettings Settings, List<string> Warnings) Load(string folder)
    {
        var log = new Logger { Echo = false };
        var s = AdNetworkSettings.Load(folder, log);
        return (s, log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList());
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_and_is_written_with_them_to_edit()
    {
        var (s, warnings) = Load(_app.Folder);
        Assert.Equal(new AdNetworkSettings(), s);
        Assert.Empty(warnings);
        Assert.True(File.Exists(File_));
        // This load reads the file that the first one wrote, so it proves the written defaults
        // parse back to equal settings.
        Assert.Equal(new AdNetworkSettings(), Load(_app.Folder).Settings);
        Assert.Contains("\"fillRate\": 1", File.ReadAllText(File_));
    }

    /// <summary>
    /// An empty warning column means that no warning may be logged at all. A number out of range is
    /// named together with the value used instead, so 7 becomes 1. A wrong type, an unknown key or
    /// text that is not JSON makes the file unreadable: "fill" 0.5 leaves the fill rate at its
    /// default of 1.
    /// </summary>
    [Theory]
    [InlineData("{ \"fillRate\": 0.25, \"loadLatencySeconds\": 3, \"offline\": true, \"seed\": 9 }", "", 0.25, 3.0, true)]
    [InlineData("{ // comments and a trailing comma are fine\n \"fillRate\": 0.5, }", "", 0.5, 0.6, false)]
    [InlineData("{ \"fillRate\": 7 }", "fillRate must be between 0 and 1 (got 7); using 1.", 1.0, 0.6, false)]
    [InlineData("{ \"loadLatencySeconds\": -2 }", "loadLatencySeconds must be between 0 and 600 seconds (got -2); using 0.6.", 1.0, 0.6, false)]
    [InlineData("{ \"fillRate\": \"lots\" }", "are not readable", 1.0, 0.6, false)]
    [InlineData("{ \"fill\": 0.5 }", "are not readable", 1.0, 0.6, false)]
    [InlineData("\u0000\u0001 not json", "are not readable", 1.0, 0.6, false)]
    public void The_file_is_read_and_a_bad_value_or_a_damaged_file_falls_back_with_a_clear_line(string json, string warning, double fill, double latency, bool offline)
    {
        File.WriteAllText(File_, json);
        var (s, warnings) = Load(_app.Folder);
        Assert.Equal(fill, s.FillRate);
        Assert.Equal(latency, s.LoadLatencySeconds);
        Assert.Equal(offline, s.Offline);
        if (warning.Length == 0) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.Contains(warning, StringComparison.Ordinal) && w.Contains(AdNetworkSettings.FileName, StringComparison.Ordinal));
        // A damaged file is left for the player to mend, never overwritten.
        Assert.Equal(json, File.ReadAllText(File_));
    }

    [Theory]
    [InlineData(new[] { "--headless", "--ad-fill", "2" }, "--ad-fill must be between 0 and 1 (got 2).")]
    [InlineData(new[] { "--headless", "--ad-fill", "half" }, "--ad-fill needs a number, found 'half'.")]
    [InlineData(new[] { "--headless", "--ad-load-failures", "-0.1" }, "--ad-load-failures must be between 0 and 1")]
    [InlineData(new[] { "--headless", "--ad-show-failures", "1.5" }, "--ad-show-failures must be between 0 and 1")]
    [InlineData(new[] { "--headless", "--ad-latency", "-1" }, "--ad-latency must be between 0 and 600 seconds")]
    public void A_bad_advert_option_is_named_and_nothing_runs(string[] args, string expected)
    {
        Assert.Equal(ExitCodes.Usage, _app.Run(args));
        Assert.Contains(expected, _app.Stderr);
        // Loading settings writes the file when it is missing, so its absence shows that the run
        // stopped before that point.
        Assert.False(File.Exists(File_));
    }

    [Fact]
    public void The_command_line_overrides_the_files_values_for_the_run()
    {
        File.WriteAllText(File_, "{ \"fillRate\": 0.9, \"loadLatencySeconds\": 2, \"showFailureRate\": 0.1 }");
        // Each value shows its source in the log line: fill 0.25 replaces the file's 0.9, latency
        // 2 and show failures 0.1 survive because no option names them, and load failures 0.5 and
        // offline come from the options alone.
        Assert.Equal(ExitCodes.Ok, _app.Run("--headless", "--frames", "1", "--ad-fill", "0.25", "--ad-load-failures", "0.5", "--ad-offline"));
        var log = File.ReadAllText(_app.PathOf("squadfire.log"));
        Assert.Contains("Advert network: fill 0.25, latency 2 s, load failures 0.5, show failures 0.1, offline", log);
    }
}
