/*
 * Reduces bot runs to one line of means per level and renders the report from those lines. Write
 * is the entry point once the rows are in: Levels groups them by map and level and hands each
 * group to Summarise, and the lines that come back feed both Markdown and Plot, while Csv works
 * from the raw rows. ProgressLine goes through the same Summarise during a run, so the terminal
 * and the report agree. Trend serves both the summary table and the plotted lines. The only shared
 * state is read-only fields, so no method depends on an earlier call.
 */
using System.Globalization;
using System.Text;
using Squadfire.Engine;
using Squadfire.Game;
using StbImageWriteSharp;

namespace Squadfire.Balance;

/// <summary>
/// Writes a balance run: a Markdown report (a summary per map, then a row per level with the means of its runs), a CSV
/// of every run beside it, and a PNG plot of time used and damage taken by level for each map.
/// </summary>
public static class BalanceReportWriter
{
    /// <summary>
    /// Numbers must print with a decimal point whatever the machine's locale; a decimal comma would
    /// split one CSV value into two columns.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Means of one level's runs.</summary>
    public sealed record LevelLine(string Scene, int Level, int Runs, int Cleared, int Clock, float Time, float Damage, float Shots, float Hits,
        float Headshots, float Kills, float Coins, float Kits);

    /// <summary>
    /// Expects at least one run, all of the same map and level, since the scene, level and clock
    /// come from the first. Runs without a result still count in Runs but are left out of the
    /// means: with times 40, 50 and one missing result, the mean is 45 and the level has 3 runs.
    /// </summary>
    public static LevelLine Summarise(IReadOnlyList<BalanceRow> runs)
    {
        var r = runs.Where(x => x.Result != null).Select(x => x.Result!).ToList();
        // Average throws on an empty list, so a level where no run gave a result gets means of 0.
        float Mean(Func<AutoPlayResult, float> f) => r.Count == 0 ? 0f : r.Average(f);
        var first = runs[0];
        // The clock is 0 when the map has no level list or the level lies beyond its end.
        int clock = MissionLevels.For(first.Scene) is { Count: > 0 } l && first.Level < l.Count ? l[first.Level].ClockSeconds : 0;
        return new LevelLine(first.Scene, first.Level, runs.Count, runs.Count(x => x.Cleared), clock, Mean(x => x.TimeUsed), Mean(x => x.DamageTaken),
            Mean(x => x.Shots), Mean(x => x.Hits), Mean(x => x.Headshots), Mean(x => x.Kills), Mean(x => x.Coins), Mean(x => x.KitsUsed));
    }

    /// <summary>The terminal's line for a level whose runs are all in.</summary>
    public static string ProgressLine(IReadOnlyList<BalanceRow> runs)
    {
        var s = Summarise(runs);
        var problems = runs.Where(x => x.Problem != null).Select(x => $"seed {x.Seed}: {x.Problem}");
        return string.Create(Inv, $"{s.Scene,-13} level {s.Level,2}: cleared {s.Cleared}/{s.Runs}, {s.Time,4:0} s of {s.Clock}, {s.Damage,4:0} damage, " +
            $"{s.Shots:0} shots, {s.Hits:0} hits, {s.Headshots:0} headshots, {s.Coins:0} coins") + (problems.Any() ? " (" + string.Join("; ", problems) + ")" : "");
    }

    /// <summary>Writes the Markdown file at <paramref name="path"/>, the CSV and the PNG beside it (same name, other extensions).</summary>
    public static void Write(string path, IReadOnlyList<BalanceRow> rows, BalanceRunInfo? run = null)
    {
        // Computed once so that the tables and the plot show the same means.
        var levels = Levels(rows);
        // The path must not itself end in .csv or .png, or two outputs would share a file;
        // BalanceRun.CheckReportPath rejects such names before a run.
        string csv = Path.ChangeExtension(path, ".csv"), png = Path.ChangeExtension(path, ".png");
        File.WriteAllText(path, Markdown(levels, rows, Path.GetFileName(csv), Path.GetFileName(png), run));
        File.WriteAllText(csv, Csv(rows));
        // The picture is drawn before its file is created, so a failure while drawing leaves an
        // existing PNG untouched.
        var plot = Plot(levels);
        using var stream = File.Create(png);
        new ImageWriter().WritePng(plot.Pixels, plot.Width, plot.Height, ColorComponents.RedGreenBlue, stream);
    }

    /// <summary>One line a level, from its runs.</summary>
    public static List<LevelLine> Levels(IReadOnlyList<BalanceRow> rows) =>
        rows.GroupBy(x => (x.Scene, x.Level)).Select(g => Summarise(g.OrderBy(x => x.Seed).ToList())).ToList();

    /// <summary>
    /// Yields only maps that have lines, so callers can average over a map's levels without meeting
    /// an empty list. A scene outside MapOrder gets no table or panel.
    /// </summary>
    private static IEnumerable<string> ScenesInOrder(IEnumerable<LevelLine> levels) =>
        BalanceRun.MapOrder.Select(n => Maps.ByNumber(n)!.Scene).Where(s => levels.Any(l => l.Scene == s));

    public static string Markdown(IReadOnlyList<LevelLine> levels, IReadOnlyList<BalanceRow> rows, string csvName, string pngName, BalanceRunInfo? run = null)
    {
        var md = new StringBuilder();
        md.AppendLine("# Balance report");
        md.AppendLine();
        md.AppendLine(string.Create(Inv, $"The autoplay bot played every level below headless, {BalanceRun.Seeds.Length} seeds a level ({string.Join(", ", BalanceRun.Seeds)}), " +
            $"through the player's own inputs (`Squadfire --balance-report docs/balance.md`). {rows.Count(r => r.Cleared)} of {rows.Count} runs were cleared."));
        if (run != null)
            md.AppendLine(string.Create(Inv, $"The run took {run.Elapsed.TotalMinutes:0.0} minutes with {run.Workers} runs at once on a machine of {run.Cores} cores."));
        md.AppendLine("Times are seconds of the level clock used; damage is hit points taken (the player has 100 and starts with five health kits and three grenades);");
        md.AppendLine("shots, hits, headshots, kills, coins and kits are means over the runs of a level. Every run: [" + csvName + "](" + csvName + ").");
        md.AppendLine();
        md.AppendLine("![Time used and damage taken by level, per map](" + pngName + ")");
        md.AppendLine();
        md.AppendLine("## Summary");
        md.AppendLine();
        md.AppendLine("Maps in the order they open. The trend is the least-squares line through the level means, per level.");
        md.AppendLine();
        md.AppendLine("| Map | Runs cleared | Time used (s), levels 0-7 / 8-16 / 17-24 | Mean time (s) | Trend (s a level) | Damage taken, levels 0-7 / 8-16 / 17-24 | Mean damage | Trend (a level) |");
        md.AppendLine("|---|---|---|---:|---:|---|---:|---:|");
        foreach (var scene in ScenesInOrder(levels))
        {
            var l = levels.Where(x => x.Scene == scene).OrderBy(x => x.Level).ToList();
            // Averages the level means within each inclusive band, and shows "-" for a band with
            // no levels: a run of levels 0 to 3 only gives something like "42 / - / -".
            string Thirds(Func<LevelLine, float> f) => string.Join(" / ", new[] { (0, 7), (8, 16), (17, 24) }
                .Select(t => l.Where(x => x.Level >= t.Item1 && x.Level <= t.Item2).ToList())
                .Select(g => g.Count == 0 ? "-" : g.Average(f).ToString("0", Inv)));
            // The two-part format puts a plus sign on rising trends, so 1.25 a level never reads
            // as a plain amount.
            md.AppendLine(string.Create(Inv, $"| {scene} | {l.Sum(x => x.Cleared)}/{l.Sum(x => x.Runs)} | {Thirds(x => x.Time)} | {l.Average(x => x.Time):0} | {Trend(l, x => x.Time).PerLevel:+0.0;-0.0} | {Thirds(x => x.Damage)} | {l.Average(x => x.Damage):0} | {Trend(l, x => x.Damage).PerLevel:+0.0;-0.0} |"));
        }
        foreach (var scene in ScenesInOrder(levels))
        {
            md.AppendLine();
            md.AppendLine("## " + scene);
            md.AppendLine();
            md.AppendLine("| Level | Cleared | Time used (s) | Clock (s) | Damage | Shots | Hits | Headshots | Kills | Coins | Kits |");
            md.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
            foreach (var x in levels.Where(x => x.Scene == scene).OrderBy(x => x.Level))
                md.AppendLine(string.Create(Inv, $"| {x.Level} | {x.Cleared}/{x.Runs} | {x.Time:0} | {x.Clock} | {x.Damage:0} | {x.Shots:0} | {x.Hits:0} | {x.Headshots:0.#} | {x.Kills:0.#} | {x.Coins:0} | {x.Kits:0.#} |"));
        }
        // Runs with a problem are listed by seed here because the tables show them only as a lower
        // cleared count.
        var problems = rows.Where(r => r.Problem != null).ToList();
        if (problems.Count > 0)
        {
            md.AppendLine();
            md.AppendLine("## Runs that gave no result");
            md.AppendLine();
            foreach (var p in problems) md.AppendLine($"- {p.Scene} level {p.Level}, seed {p.Seed}: {p.Problem}");
        }
        return md.ToString();
    }

    /// <summary>
    /// Keeps every run, including those without a result, so the means in the report can be
    /// recomputed from it.
    /// </summary>
    public static string Csv(IReadOnlyList<BalanceRow> rows)
    {
        var csv = new StringBuilder("map,level,seed,cleared,clock_s,time_used_s,damage,shots,hits,headshots,kills,coins,kits,grenades,problem\n");
        // Sorted by the order maps open, not by number. An unknown scene becomes number 0, which
        // IndexOf does not find, so its -1 sorts it first.
        foreach (var row in rows.OrderBy(r => Array.IndexOf(BalanceRun.MapOrder, Maps.ByScene(r.Scene)?.Number ?? 0)).ThenBy(r => r.Level).ThenBy(r => r.Seed))
        {
            var r = row.Result;
            // Quoted with inner quotes doubled, so commas and line breaks in a message stay inside
            // one field: say "no" becomes "say ""no""".
            string problem = row.Problem == null ? "" : "\"" + row.Problem.Replace("\"", "\"\"") + "\"";
            // Without a result the measured columns stay empty rather than 0, so they cannot be
            // mistaken for real measurements.
            csv.AppendLine(r == null
                ? string.Create(Inv, $"{row.Scene},{row.Level},{row.Seed},false,,,,,,,,,,,{problem}")
                : string.Create(Inv, $"{row.Scene},{row.Level},{row.Seed},{(r.Cleared ? "true" : "false")},{r.ClockSeconds},{r.TimeUsed:0.#},{r.DamageTaken:0.#},{r.Shots},{r.Hits},{r.Headshots},{r.Kills},{r.Coins},{r.KitsUsed},{r.GrenadesThrown},{problem}"));
        }
        return csv.ToString();
    }

    /// <summary>
    /// The plot's heading names these colours in words, so change both together.
    /// </summary>
    private static readonly Rgb Paper = new(250, 250, 247), Ink = new(40, 40, 46), Grid = new(222, 222, 218),
        TimeColour = new(40, 100, 200), DamageColour = new(205, 60, 45), FailColour = new(0, 0, 0),
        TimeTrend = new(170, 195, 235), DamageTrend = new(240, 185, 175);

    /// <summary>
    /// Four panels, one a map in the order they open: time used (blue) and damage taken (red) against the level, on the
    /// same scales in every panel so the maps compare at a glance.
    /// </summary>
    public static PixelCanvas Plot(IReadOnlyList<LevelLine> levels)
    {
        // Two panels a row fill the canvas exactly: 20 + 680 + 20 + 680 = 1400 wide, and 40 + 440
        // + 20 + 440 + 20 = 960 high.
        const int w = 1400, h = 960, panelW = 680, panelH = 440;
        var c = new PixelCanvas(w, h, Paper);
        c.Text(20, 12, "TIME USED (BLUE) AND DAMAGE TAKEN (RED) BY LEVEL, MEANS OF THE BOT RUNS. PALE: TREND. BLACK: A RUN FAILED", Ink, 2);
        // The appended floor keeps Max from throwing when there are no levels, and stops tiny
        // values from being stretched over the full height.
        float maxTime = NiceMax(levels.Select(x => x.Time).Append(10f).Max());
        float maxDamage = NiceMax(levels.Select(x => x.Damage).Append(100f).Max());
        var scenes = ScenesInOrder(levels).ToList();
        // The remainder picks the column and the quotient the row: k = 3 lands at x 720, y 500.
        for (int k = 0; k < scenes.Count && k < 4; k++)
            Panel(c, 20 + (k % 2) * (panelW + 20), 40 + (k / 2) * (panelH + 20), panelW, panelH, scenes[k],
                levels.Where(x => x.Scene == scenes[k]).OrderBy(x => x.Level).ToList(), maxTime, maxDamage);
        return c;
    }

    /// <summary>
    /// Expects the lines sorted by level, because the trend's ends and the joined segments follow
    /// list order.
    /// </summary>
    private static void Panel(PixelCanvas c, int x0, int y0, int w, int h, string scene, List<LevelLine> l, float maxTime, float maxDamage)
    {
        c.Rect(x0, y0, w, h, new Rgb(255, 255, 255));
        string clocks = l.Count == 0 ? "" : string.Create(Inv, $"   CLOCK {l.Min(x => x.Clock)} TO {l.Max(x => x.Clock)} S");
        c.Text(x0 + 10, y0 + 8, scene + clocks, Ink, 2);
        int left = x0 + 60, right = x0 + w - 60, top = y0 + 34, bottom = y0 + h - 40;
        float X(int level) => left + (right - left) * level / (float)(Maps.LevelCount - 1);
        // Pixel rows grow downwards, so larger values are subtracted from the bottom. The clamp
        // keeps a trend that dips below zero on the axis and lets one overshoot the top by 5% at
        // most.
        float YT(float t) => bottom - (bottom - top) * Math.Clamp(t / maxTime, 0f, 1.05f);
        float YD(float d) => bottom - (bottom - top) * Math.Clamp(d / maxDamage, 0f, 1.05f);
        // Both axes share these five grid lines: a quarter of each maximum per step, seconds on
        // the left and hit points on the right.
        for (int i = 0; i <= 4; i++)
        {
            float y = bottom - (bottom - top) * i / 4f;
            c.Line(left, y, right, y, Grid);
            string t = (maxTime * i / 4f).ToString("0", Inv), d = (maxDamage * i / 4f).ToString("0", Inv);
            c.Text(left - 8 - PixelCanvas.TextWidth(t), (int)y - 3, t, TimeColour);
            c.Text(right + 8, (int)y - 3, d, DamageColour);
        }
        for (int level = 0; level < Maps.LevelCount; level += 4)
            c.Text((int)X(level) - 3, bottom + 8, level.ToString(Inv), Ink);
        c.Text(left + (right - left) / 2 - 15, bottom + 22, "LEVEL", Ink);
        c.TextUp(x0 + 8, bottom - 40, "SECONDS", TimeColour);
        c.TextUp(x0 + w - 16, bottom - 20, "HIT POINTS", DamageColour);
        c.Line(left, bottom, right, bottom, Ink);
        c.Line(left, top, left, bottom, Ink);
        c.Line(right, top, right, bottom, Ink);
        // Drawn before the data so the pale lines lie underneath; one level alone gives no line to
        // draw.
        if (l.Count >= 2)
        {
            var (t0, tk) = Trend(l, x => x.Time);
            var (d0, dk) = Trend(l, x => x.Damage);
            int first = l[0].Level, last = l[^1].Level;
            c.Line(X(first), YT(t0 + tk * first), X(last), YT(t0 + tk * last), TimeTrend, 3);
            c.Line(X(first), YD(d0 + dk * first), X(last), YD(d0 + dk * last), DamageTrend, 3);
        }
        // Joins neighbours in the list, so a missing level is bridged by a straight segment.
        for (int i = 1; i < l.Count; i++)
        {
            c.Line(X(l[i - 1].Level), YT(l[i - 1].Time), X(l[i].Level), YT(l[i].Time), TimeColour, 2);
            c.Line(X(l[i - 1].Level), YD(l[i - 1].Damage), X(l[i].Level), YD(l[i].Damage), DamageColour, 2);
        }
        foreach (var x in l)
        {
            c.Dot(X(x.Level), YT(x.Time), 5, TimeColour);
            c.Dot(X(x.Level), YD(x.Damage), 5, DamageColour);
            // Marks a level at the top edge if even one run was not cleared, including runs that
            // gave no result.
            if (x.Cleared < x.Runs) c.Dot(X(x.Level), top + 4, 7, FailColour);
        }
    }

    /// <summary>The least-squares line through (level, value): its value at level 0 and its rise a level.</summary>
    public static (float At0, float PerLevel) Trend(IReadOnlyList<LevelLine> l, Func<LevelLine, float> f)
    {
        // Too few points for a slope: the line is flat through the single value, or 0 when there
        // is none.
        if (l.Count < 2) return (l.Count == 1 ? f(l[0]) : 0f, 0f);
        float mx = (float)l.Average(x => x.Level), my = l.Average(f);
        // For levels 0, 1, 2 with values 10, 20, 30 the means are 1 and 20, sxx is 2 and sxy is
        // 20, giving a slope of 10 and a value of 10 at level 0.
        float sxx = l.Sum(x => (x.Level - mx) * (x.Level - mx)), sxy = l.Sum(x => (x.Level - mx) * (f(x) - my));
        // sxx is 0 when all lines share one level, which would otherwise divide by zero.
        float slope = sxx > 0f ? sxy / sxx : 0f;
        return (my - slope * mx, slope);
    }

    // A round top for an axis that splits into four round steps: 1, 2, 4, 5 or 8 times a power of ten, at or above the value.
    private static float NiceMax(float v)
    {
        // The power of ten at or below the value, with values under 1 treated as 1. For 37 it is
        // 10, and the steps 10, 20, 40 stop at 40; for 85 only the last step, 100, is enough.
        float p = MathF.Pow(10f, MathF.Floor(MathF.Log10(MathF.Max(v, 1f))));
        foreach (float m in new[] { 1f, 2f, 4f, 5f, 8f, 10f })
            if (m * p >= v) return m * p;
        return 10f * p;
    }
}
