using System.Globalization;
using System.Text.RegularExpressions;
using Squadfire.Engine;
using Squadfire.Kits.AnalyticsSdk;

namespace Squadfire.Game;

/// <summary>
/// Counts of an events file for the people tuning the game: events by name, and per map the mode starts and the
/// levels started, completed and failed (read back from the names <see cref="FirebaseHandler"/> builds).
/// </summary>
public sealed partial class AnalyticsSummary
{
    /// <summary>Started, completed and failed counts of one level of one map.</summary>
    public sealed class LevelCounts
    {
        public int Started { get; internal set; }
        public int Completed { get; internal set; }
        public int Failed { get; internal set; }
    }

    /// <summary>The counts of one mode (map): how often it was started and each level's counts, by level number.</summary>
    public sealed class ModeCounts
    {
        public int ModeStarts { get; internal set; }
        public SortedDictionary<int, LevelCounts> Levels { get; } = new();

        internal LevelCounts Level(int n) => Levels.TryGetValue(n, out var c) ? c : Levels[n] = new LevelCounts();

        public int Started => Levels.Values.Sum(l => l.Started);
        public int Completed => Levels.Values.Sum(l => l.Completed);
        public int Failed => Levels.Values.Sum(l => l.Failed);
    }

    /// <summary>The mode of the level events that name no map ("Level_completed_3", "level_failed_7").</summary>
    public const string NoMap = "";

    private readonly HashSet<string> _sessions = new(StringComparer.Ordinal);

    /// <summary>Whole events read.</summary>
    public int Events { get; private set; }

    /// <summary>Different runs the events came from.</summary>
    public int Sessions => _sessions.Count;

    public DateTimeOffset? First { get; private set; }
    public DateTimeOffset? Last { get; private set; }

    /// <summary>Lines that were not whole events, with why.</summary>
    public List<(int Line, string Problem)> Damaged { get; } = new();

    /// <summary>Count of every event name.</summary>
    public SortedDictionary<string, int> ByName { get; } = new(StringComparer.Ordinal);

    /// <summary>Counts by mode identifier; <see cref="NoMap"/> holds the level events without one.</summary>
    public Dictionary<string, ModeCounts> ByMode { get; } = new(StringComparer.Ordinal);

    [GeneratedRegex(@"^Mode_started_(?<mode>.+?)level_started_(?<level>\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelStart();

    [GeneratedRegex(@"^Mode_started_(?<mode>.+)$", RegexOptions.CultureInvariant)]
    private static partial Regex ModeStart();

    [GeneratedRegex(@"^Mode_completed_(?<mode>.+?)Level_completed_(?<level>\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex ModeCompleted();

    [GeneratedRegex(@"^Mode_Failed_(?<mode>.+?)Level_Failed_(?<level>\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex ModeFailed();

    [GeneratedRegex(@"^Level_completed_(?<level>\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Completed();

    [GeneratedRegex(@"^level_failed_(?<level>\d+)$", RegexOptions.CultureInvariant)]
    private static partial Regex Failed();

    /// <summary>Counts the lines of an events file.</summary>
    public static AnalyticsSummary From(IEnumerable<EventFileLine> lines)
    {
        var s = new AnalyticsSummary();
        foreach (var line in lines)
        {
            if (line.Event is { } e) s.Add(e);
            else s.Damaged.Add((line.LineNumber, line.Problem ?? "unreadable"));
        }
        return s;
    }

    /// <summary>Counts one event.</summary>
    public void Add(AnalyticsEvent e)
    {
        Events++;
        _sessions.Add(e.Session);
        if (First == null || e.Time < First) First = e.Time;
        if (Last == null || e.Time > Last) Last = e.Time;
        ByName[e.Name] = ByName.TryGetValue(e.Name, out var n) ? n + 1 : 1;

        string name = e.Name;
        if (Match(LevelStart(), name, out var mode, out var level)) Mode(mode).Level(level).Started++;
        else if (Match(ModeCompleted(), name, out mode, out level)) Mode(mode).Level(level).Completed++;
        else if (Match(ModeFailed(), name, out mode, out level)) Mode(mode).Level(level).Failed++;
        else if (Match(Completed(), name, out _, out level)) Mode(NoMap).Level(level).Completed++;
        else if (Match(Failed(), name, out _, out level)) Mode(NoMap).Level(level).Failed++;
        else if (ModeStart().Match(name) is { Success: true } m) Mode(m.Groups["mode"].Value).ModeStarts++;
    }

    private ModeCounts Mode(string mode) => ByMode.TryGetValue(mode, out var c) ? c : ByMode[mode] = new ModeCounts();

    private static bool Match(Regex pattern, string name, out string mode, out int level)
    {
        var m = pattern.Match(name);
        mode = m.Groups["mode"].Value;
        level = 0;
        return m.Success && int.TryParse(m.Groups["level"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }

    /// <summary>The modes in the order of the map catalogue, then any others by name, then the level events without a map.</summary>
    public IEnumerable<string> ModesInOrder()
    {
        foreach (var map in Maps.All)
            if (ByMode.ContainsKey(map.Scene)) yield return map.Scene;
        foreach (var mode in ByMode.Keys.Where(k => k != NoMap && Maps.ByScene(k) == null).OrderBy(k => k, StringComparer.Ordinal))
            yield return mode;
        if (ByMode.ContainsKey(NoMap)) yield return NoMap;
    }

    /// <summary>Writes the report; names from the file are shown with control characters as '?'.</summary>
    public void Write(TextWriter w, string source)
    {
        var c = CultureInfo.InvariantCulture;
        w.WriteLine($"Analytics summary of {LogText.Printable(source)}");
        if (Events == 0) w.WriteLine("No events.");
        else
            w.WriteLine(string.Create(c, $"{Events} event{Plural(Events)} from {Sessions} session{Plural(Sessions)}, {First:yyyy-MM-dd HH:mm:ss} to {Last:yyyy-MM-dd HH:mm:ss}."));
        if (Damaged.Count > 0)
        {
            var shown = string.Join("; ", Damaged.Take(5).Select(d => string.Create(c, $"line {d.Line} ({d.Problem})")));
            w.WriteLine(string.Create(c, $"{Damaged.Count} damaged line{Plural(Damaged.Count)} skipped: {shown}{(Damaged.Count > 5 ? "; ..." : "")}."));
        }
        if (Events == 0) return;

        w.WriteLine();
        w.WriteLine("Events by name");
        foreach (var (name, count) in ByName.OrderByDescending(kv => kv.Value).ThenBy(kv => kv.Key, StringComparer.Ordinal))
            w.WriteLine(string.Create(c, $"  {count,7}  {LogText.Printable(name)}"));

        if (ByMode.Count == 0) return;
        w.WriteLine();
        w.WriteLine("Levels per map");
        foreach (var mode in ModesInOrder())
        {
            var m = ByMode[mode];
            string title = mode == NoMap ? "Level events without a map" : Maps.ByScene(mode) is { } map ? $"{mode} (map {map.Number})" : LogText.Printable(mode);
            string starts = mode == NoMap ? "" : string.Create(c, $"mode started {m.ModeStarts} time{Plural(m.ModeStarts)}; ");
            w.WriteLine(string.Create(c, $"  {title}: {starts}levels started {m.Started}, completed {m.Completed}, failed {m.Failed}"));
            if (m.Levels.Count == 0) continue;
            w.WriteLine("      level  started  completed  failed");
            foreach (var (n, l) in m.Levels)
                w.WriteLine(string.Create(c, $"    {n,7}  {l.Started,7}  {l.Completed,9}  {l.Failed,6}"));
        }
    }

    private static string Plural(int n) => n == 1 ? "" : "s";

    /// <summary>
    /// Reads the events file at <paramref name="path"/> and writes its report to <paramref name="output"/>; false, with a
    /// message on <paramref name="errors"/>, when there is no file to read.
    /// </summary>
    public static bool TryReport(string path, TextWriter output, TextWriter errors)
    {
        using var stream = AnalyticsEventFile.OpenForReading(path, out var problem);
        if (stream == null)
        {
            errors.WriteLine($"error: --analytics-summary {LogText.Printable(path)} cannot be read: {problem}.");
            return false;
        }
        try
        {
            From(AnalyticsEventFile.ReadLines(stream)).Write(output, Path.GetFullPath(path));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: --analytics-summary {LogText.Printable(path)} could not be read to the end: {LogText.Clause(e.Message)}.");
            return false;
        }
    }
}
