/*
 * Checks the options of the balance report, the list of runs it plans and the three files it
 * writes. The option tests go through the whole command line with AppFixture and read its exit
 * code and captured output. The others call BalanceRun and BalanceReportWriter directly with
 * made-up rows, so no level is played. xUnit builds a new instance of the class for each test
 * case, so each gets its own fixture folder, which Dispose gives back.
 */
using Squadfire.Balance;
using Squadfire.Cli;
using Squadfire.Engine;

namespace Squadfire.Game.Tests.App;

/// <summary>The balance report's options and what it writes, without playing the levels (the docs run does that).</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly AppFixture _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>
    /// Each case holds a full command line and a piece of the message it must give. The worker
    /// counts 0 and 65 sit just outside the range 1 to 64, while 'many' fails earlier, as it is not
    /// a number at all. The range 4:9-2 has the right form but runs backwards, so it names no
    /// levels instead of being a format error.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--balance-report", "r.md", "--balance-workers", "0" }, "--balance-workers must be at least 1 and at most 64 (got 0).")]
    [InlineData(new[] { "--balance-report", "r.md", "--balance-workers", "65" }, "--balance-workers must be at least 1 and at most 64 (got 65).")]
    [InlineData(new[] { "--balance-report", "r.md", "--balance-workers", "many" }, "--balance-workers needs a whole number, found 'many'.")]
    [InlineData(new[] { "--balance-workers", "4" }, "--balance-workers only applies with --balance-report FILE.")]
    [InlineData(new[] { "--balance-levels", "4:0-3" }, "--balance-levels only applies with --balance-report FILE.")]
    [InlineData(new[] { "--balance-report", "r.md", "--balance-levels", "5:0" }, "names no levels: maps are 1 to 4, levels 0 to 24")]
    [InlineData(new[] { "--balance-report", "r.md", "--balance-levels", "4:9-2" }, "names no levels")]
    [InlineData(new[] { "--balance-report", "r.md", "--balance-levels", "dockyard" }, "'dockyard' is not MAP:FROM-TO such as 4:0-24")]
    [InlineData(new[] { "--balance-report", "r.md", "--level", "4:1" }, "--balance-report plays every level itself")]
    [InlineData(new[] { "--balance-report", " " }, "--balance-report needs a path.")]
    public void Bad_balance_options_say_what_is_wrong_and_exit_2(string[] args, string expected)
    {
        int code = _app.Run(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains(expected, _app.Stderr);
        Assert.Equal("", _app.Stdout);
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("balance.csv", "would be overwritten by the CSV or the plot")]
    [InlineData("balance.png", "would be overwritten by the CSV or the plot")]
    [InlineData("a-file/balance.md", "cannot be written")]
    public void A_report_that_could_not_be_written_is_refused_before_any_level_is_played(string name, string expected)
    {
        // These two entries set up the refusals: "folder" is a real directory, and
        // "a-file/balance.md" needs a directory where a plain file already stands. The .csv and
        // .png names need no set-up, because the report writes its table and plot beside itself
        // under the same base name.
        Directory.CreateDirectory(_app.PathOf("folder"));
        File.WriteAllText(_app.PathOf("a-file"), "not a folder");

        int code = _app.Run("--balance-report", _app.PathOf(name));

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Contains("error: --balance-report:", _app.Stderr);
        Assert.Contains(expected, _app.Stderr);
        Assert.Equal("", _app.Stdout);
        Assert.False(File.Exists(_app.PathOf("balance.md")));
    }

    [Fact]
    public void A_writable_report_path_leaves_nothing_behind_when_checked()
    {
        // The folder "new" does not exist yet. Listing it at the end would throw if it were still
        // missing, so the test also shows that the check creates the parent folder and leaves no
        // trial file in it.
        string path = _app.PathOf(Path.Combine("new", "balance.md"));

        Assert.Null(BalanceRun.CheckReportPath(path, out string full));

        Assert.Equal(Path.GetFullPath(path), full);
        Assert.Empty(Directory.GetFileSystemEntries(_app.PathOf("new")));
    }

    [Fact]
    public void The_runs_go_map_by_map_in_the_order_they_open_three_seeds_a_level()
    {
        // Null asks for every level of every map. Distinct yields the scenes in the order they
        // first appear, so comparing it with a list checks the order of the maps, 4 down to 1, and
        // not just which maps are there.
        var all = BalanceRun.Jobs(null);
        Assert.Equal(4 * Maps.LevelCount * 3, all.Count);
        Assert.Equal([Maps.Map4.Scene, Maps.Map3.Scene, Maps.Map2.Scene, Maps.Map1.Scene], all.Select(j => j.Map.Scene).Distinct());
        Assert.Equal([1, 2, 3], all.Take(3).Select(j => j.Seed));

        // The tuple is map, first level and last level, with both ends included: levels 3, 4 and 5
        // with three seeds each make 9 runs.
        var some = BalanceRun.Jobs((2, 3, 5));
        Assert.Equal(9, some.Count);
        Assert.All(some, j => Assert.Equal(Maps.Map2.Scene, j.Map.Scene));
        Assert.Equal([3, 4, 5], some.Select(j => j.Level).Distinct());
    }

    /// <summary>
    /// Builds a row for a run that gave a result. The clock comes from the level's own table, so
    /// the expected 180 and 185 below depend on the game's levels. The other figures are fixed,
    /// apart from the 500 that a cleared run gets and a failed one does not, so the tests vary only
    /// the outcome, time and damage.
    /// </summary>
    private static BalanceRow Row(string scene, int level, int seed, bool cleared, float time, float damage) =>
        new(scene, level, seed, new AutoPlayResult(scene, level, cleared, MissionLevels.For(scene)[level].ClockSeconds, time, damage,
            40, 30, 3, 6, cleared ? 500 : 0, 1, 0));

    [Fact]
    public void The_report_has_a_line_a_level_every_run_in_the_csv_and_a_plot_of_each_map()
    {
        string dock = Maps.Map4.Scene, hq = Maps.Map1.Scene;
        // Nine runs, of which seven are cleared: three on Dockyard level 0, one on its level 1 and
        // three on the headquarters. Level 1 has one run that was lost and one with no result at
        // all, because the report treats those two differently.
        var rows = new List<BalanceRow>
        {
            Row(dock, 0, 1, true, 10f, 0f), Row(dock, 0, 2, true, 12f, 10f), Row(dock, 0, 3, true, 14f, 20f),
            Row(dock, 1, 1, true, 20f, 30f), Row(dock, 1, 2, false, 30f, 120f),
            new(dock, 1, 3, null, "the run stopped with status 1"),
            Row(hq, 24, 1, true, 60f, 90f), Row(hq, 24, 2, true, 66f, 150f), Row(hq, 24, 3, true, 72f, 120f),
        };
        string path = _app.PathOf("balance.md");

        BalanceReportWriter.Write(path, rows, new BalanceRunInfo(10, 16, TimeSpan.FromMinutes(3)));

        string md = File.ReadAllText(path);
        Assert.Contains("7 of 9 runs were cleared", md);
        Assert.Contains("The run took 3.0 minutes with 10 runs at once", md);
        // Level 0 used 10, 12 and 14 s, a mean of 12, and took 0, 10 and 20 damage, a mean of 10.
        Assert.Contains("| 0 | 3/3 | 12 | 180 | 10 |", md);
        // The means take the runs that gave a result; the one that gave none is listed with its reason.
        Assert.Contains("| 1 | 1/3 | 25 |", md);
        Assert.Contains("- DockyardM1 level 1, seed 3: the run stopped with status 1", md);
        Assert.Contains("| 24 | 3/3 | 66 |", md);
        // The summary's trend: Dockyard's time rises 13 s and its damage 65 hit points from level 0 to level 1.
        Assert.Contains("| DockyardM1 | 4/6 |", md);
        // Level 1 averages (20 + 30) / 2 = 25 s against 12 s on level 0, and (30 + 120) / 2 = 75
        // damage against 10.
        Assert.Contains("| +13.0 |", md);
        Assert.Contains("| +65.0 |", md);
        Assert.True(md.IndexOf("## DockyardM1", StringComparison.Ordinal) < md.IndexOf("## HeadquarterM5", StringComparison.Ordinal));

        var csv = File.ReadAllLines(_app.PathOf("balance.csv"));
        // One header line, then one line for each run, including the run that has no result.
        Assert.Equal(1 + rows.Count, csv.Length);
        Assert.StartsWith("map,level,seed,cleared,clock_s,time_used_s,damage,shots,hits,headshots,kills,coins", csv[0]);
        Assert.Contains(csv, l => l.StartsWith("DockyardM1,1,2,false,185,30,120,", StringComparison.Ordinal));
        // A run without a result still counts as not cleared. Its number fields stay empty, and
        // the reason closes the line in quotes.
        Assert.Contains(csv, l => l.StartsWith("DockyardM1,1,3,false,,", StringComparison.Ordinal) && l.EndsWith("\"the run stopped with status 1\"", StringComparison.Ordinal));

        var png = ImageDecoder.Decode(File.ReadAllBytes(_app.PathOf("balance.png")));
        Assert.NotNull(png);
        Assert.Equal((1400, 960), (png.Width, png.Height));
        // The time (blue) and damage (red) lines are drawn.
        bool blue = false, red = false;
        // Rgba holds four bytes for each pixel, so the loop steps by four. The match is exact, so
        // each line must leave at least one pixel of its pure colour, not blended with the
        // background.
        for (int i = 0; i < png.Rgba.Length; i += 4)
        {
            blue |= png.Rgba[i] == 40 && png.Rgba[i + 1] == 100 && png.Rgba[i + 2] == 200;
            red |= png.Rgba[i] == 205 && png.Rgba[i + 1] == 60 && png.Rgba[i + 2] == 45;
        }
        Assert.True(blue && red);
    }
}
