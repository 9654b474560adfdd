using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Squadfire.Game;

namespace Squadfire.Balance;

/// <summary>One bot run of a balance report: the level, the seed, and what came of it (null when the run gave nothing back).</summary>
public sealed record BalanceRow(string Scene, int Level, int Seed, AutoPlayResult? Result, string? Problem = null)
{
    public bool Cleared => Result is { Cleared: true };
}

/// <summary>How a balance run was played: runs at once, the machine's cores, and how long it took.</summary>
public sealed record BalanceRunInfo(int Workers, int Cores, TimeSpan Elapsed);

/// <summary>
/// Plays levels headless with the autoplay bot, three seeds a level, each run in a process of its own with its own
/// engine (this program again, with <c>--headless --level --autoplay --seed</c>; the game keeps its mission controller
/// in a static field, so two engines cannot share a process), as many at once as the machine has cores, and writes the
/// report. A progress line goes to the terminal as each level's runs are in.
/// </summary>
public static class BalanceRun
{
    public static readonly int[] Seeds = [1, 2, 3];

    /// <summary>The maps in the order they open, by "Selected_Map" number.</summary>
    public static readonly int[] MapOrder = [4, 3, 2, 1];

    /// <summary>Game seconds a run may take beyond its clock before it is given up (a bot that cannot finish).</summary>
    public const int GraceSeconds = 150;

    /// <summary>Reads "MAP:FROM-TO" or "MAP:INDEX" (levels 0 to 24 of map 1 to 4).</summary>
    public static bool TryParseLevels(string text, out (int Map, int From, int To) range, out string? error)
    {
        range = default;
        error = null;
        var parts = text.Split(':');
        var span = parts.Length == 2 ? parts[1].Split('-') : [];
        if (parts.Length != 2 || span.Length is < 1 or > 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int map)
            || !int.TryParse(span[0], NumberStyles.None, CultureInfo.InvariantCulture, out int from))
        {
            error = $"'{text}' is not MAP:FROM-TO such as 4:0-24";
            return false;
        }
        int to = from;
        if (span.Length == 2 && !int.TryParse(span[1], NumberStyles.None, CultureInfo.InvariantCulture, out to))
        {
            error = $"'{text}' is not MAP:FROM-TO such as 4:0-24";
            return false;
        }
        if (map is < 1 or > 4 || from is < 0 or >= Maps.LevelCount || to < from || to >= Maps.LevelCount)
        {
            error = $"'{text}' names no levels: maps are 1 to 4, levels 0 to {Maps.LevelCount - 1}";
            return false;
        }
        range = (map, from, to);
        return true;
    }

    /// <summary>Most runs played at once.</summary>
    public const int MaxWorkers = 64;

    /// <summary>The runs of a report, in the order the maps open and level by level, three seeds each.</summary>
    public static List<(MapInfo Map, int Level, int Seed)> Jobs((int Map, int From, int To)? only)
    {
        var jobs = new List<(MapInfo Map, int Level, int Seed)>();
        foreach (int number in MapOrder)
        {
            var map = Maps.ByNumber(number)!;
            for (int level = 0; level < Maps.LevelCount; level++)
            {
                if (only is { } o && (o.Map != number || level < o.From || level > o.To)) continue;
                foreach (int seed in Seeds) jobs.Add((map, level, seed));
            }
        }
        return jobs;
    }

    /// <summary>
    /// Null when the report and the CSV and PNG beside it can be written at <paramref name="reportPath"/> (its folder
    /// is made if missing); otherwise why not. Checked before any level is played, so a long run never ends unwritten.
    /// </summary>
    public static string? CheckReportPath(string reportPath, out string full)
    {
        full = "";
        try
        {
            full = Path.GetFullPath(reportPath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"'{reportPath}' is not a usable file name ({e.Message})";
        }
        if (Directory.Exists(full)) return $"{full} is a folder; give a file name such as docs/balance.md";
        if (OutputsOf(full).Distinct(StringComparer.OrdinalIgnoreCase).Count() < 3)
            return $"{Path.GetFileName(full)} would be overwritten by the CSV or the plot written beside it; give a Markdown file such as docs/balance.md";
        string folder = Path.GetDirectoryName(full) ?? full;
        if (Squadfire.Engine.FileStore.CheckWritableFolder(folder) is { } why) return $"the folder {folder} cannot be written: {why}";
        foreach (var path in OutputsOf(full))
        {
            if (Directory.Exists(path)) return $"{path} is a folder";
            bool existed = File.Exists(path);
            try
            {
                // Opened for writing without truncating it: a read-only file or a locked one shows here.
                using (new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
                if (!existed) File.Delete(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"{path} cannot be written: {e.Message}";
            }
        }
        return null;
    }

    /// <summary>The three files of a report: the Markdown, then the CSV and the PNG of the same name.</summary>
    public static string[] OutputsOf(string reportPath) => [reportPath, Path.ChangeExtension(reportPath, ".csv"), Path.ChangeExtension(reportPath, ".png")];

    /// <summary>Runs the report on <paramref name="workers"/> runs at once (null: one per core); returns the exit status.</summary>
    public static int Run(string reportPath, string? levels, int? workers, TextWriter stdout, TextWriter stderr)
    {
        (int Map, int From, int To)? only = null;
        if (levels != null)
        {
            if (!TryParseLevels(levels, out var range, out var levelsError))
            {
                stderr.WriteLine($"error: --balance-levels: {levelsError}.");
                return Cli.ExitCodes.Usage;
            }
            only = range;
        }
        if (workers is < 1 or > MaxWorkers)
        {
            stderr.WriteLine($"error: --balance-workers must be at least 1 and at most {MaxWorkers} (got {workers}).");
            return Cli.ExitCodes.Usage;
        }
        if (CheckReportPath(reportPath, out string full) is { } problem)
        {
            stderr.WriteLine($"error: --balance-report: {problem}.");
            return Cli.ExitCodes.Usage;
        }
        var jobs = Jobs(only);
        int parallel = Math.Min(workers ?? Math.Clamp(Environment.ProcessorCount, 1, MaxWorkers), jobs.Count);
        string work;
        try
        {
            work = Directory.CreateTempSubdirectory("squadfire-balance-").FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: no temporary folder for the runs' data could be made: {e.Message}");
            return Cli.ExitCodes.Crash;
        }
        stdout.WriteLine($"Balance run: {jobs.Count} runs ({jobs.Count / Seeds.Length} levels x {Seeds.Length} seeds), {parallel} at once.");
        stdout.Flush();

        var rows = new BalanceRow?[jobs.Count];
        var left = new Dictionary<(string, int), int>();
        foreach (var j in jobs) left[(j.Map.Scene, j.Level)] = left.GetValueOrDefault((j.Map.Scene, j.Level)) + 1;
        var gate = new object();
        var clock = Stopwatch.StartNew();
        // Workers take the runs in order, so levels finish roughly in order and the progress reads down the maps.
        int next = -1;
        void Worker()
        {
            for (int i = Interlocked.Increment(ref next); i < jobs.Count; i = Interlocked.Increment(ref next))
            {
                var (map, level, seed) = jobs[i];
                var row = PlayOne(map, level, seed, Path.Combine(work, $"run-{i}"));
                lock (gate)
                {
                    rows[i] = row;
                    if (--left[(map.Scene, level)] > 0) continue;
                    var done = rows.Where(x => x != null && x.Scene == map.Scene && x.Level == level).Select(x => x!).ToList();
                    stdout.WriteLine($"[{clock.Elapsed:mm\\:ss}] {BalanceReportWriter.ProgressLine(done)}");
                    stdout.Flush();
                }
            }
        }
        var threads = Enumerable.Range(0, parallel).Select(_ => new Thread(Worker) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        clock.Stop();
        try { Directory.Delete(work, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

        var all = rows.Select(x => x!).ToList();
        var run = new BalanceRunInfo(parallel, Environment.ProcessorCount, clock.Elapsed);
        try
        {
            BalanceReportWriter.Write(full, all, run);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"error: the report could not be written to {full}: {e.Message}");
            return Cli.ExitCodes.Crash;
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Cleared {all.Count(x => x.Cleared)} of {all.Count} runs in {clock.Elapsed.TotalMinutes:0.0} min. Wrote {string.Join(", ", OutputsOf(full))}."));
        return all.All(x => x.Result != null) ? Cli.ExitCodes.Ok : Cli.ExitCodes.Crash;
    }

    /// <summary>One run in a child process of this program; its result is the JSON line it prints.</summary>
    private static BalanceRow PlayOne(MapInfo map, int level, int seed, string dataDir)
    {
        var info = MissionLevels.For(map.Scene)[level];
        var start = ThisProgram();
        foreach (var a in new[]
        {
            "--headless", "--level", $"{map.Number}:{level}", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dataDir, "--offline", "--no-analytics",
            "--seconds", (info.ClockSeconds + GraceSeconds).ToString(CultureInfo.InvariantCulture),
        })
            start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            using var p = Process.Start(start) ?? throw new InvalidOperationException("the run did not start");
            // Read both streams as they come so a chatty run never blocks on a full pipe.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            _ = err.Result;
            var json = output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith('{'));
            if (json == null) return new BalanceRow(map.Scene, level, seed, null, p.ExitCode == 0 ? "the bot did not finish in time" : $"the run stopped with status {p.ExitCode}");
            return new BalanceRow(map.Scene, level, seed, JsonSerializer.Deserialize<AutoPlayResult>(json, AutoPlayReport.Json));
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException or JsonException)
        {
            return new BalanceRow(map.Scene, level, seed, null, e.Message);
        }
    }

    /// <summary>How to start this program again: its own executable, or the runtime with its assembly.</summary>
    private static ProcessStartInfo ThisProgram()
    {
        string process = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(process);
        if (Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(BalanceRun).Assembly.Location);
        return start;
    }
}
