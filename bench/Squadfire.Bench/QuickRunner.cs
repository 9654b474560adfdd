using System.Diagnostics;
using System.Reflection;

namespace Squadfire.Bench;

/// <summary>One timed case: <see cref="Prepare"/> builds the world and returns the work of one iteration (usually a frame).</summary>
public sealed record QuickCase(string Name, string Description, Func<Action> Prepare);

/// <summary>
/// A source of quick cases. Any class implementing it with a parameterless constructor is found by
/// reflection, so a new benchmark file (for example the store flush) needs no change here.
/// </summary>
public interface IQuickBenchmark
{
    IEnumerable<QuickCase> Cases();
}

/// <summary>Whole-process timing: warm up, time each iteration with a stopwatch, print median, p95 and allocation.</summary>
public static class QuickRunner
{
    private const double MinWarmupSeconds = 1.5;
    private const string Usage = "usage: --quick NAME[,NAME...]|all [--frames N] [--warmup N]   (--quick list shows the cases)";

    public static bool TryRun(string[] args, out int status)
    {
        status = 0;
        int at = Array.IndexOf(args, "--quick");
        if (at < 0) return false;
        if (at + 1 >= args.Length) { Console.Error.WriteLine(Usage); status = 2; return true; }

        int frames = 600, warmup = 120;
        if (!ReadInt(args, "--frames", ref frames) || !ReadInt(args, "--warmup", ref warmup)) { status = 2; return true; }

        var all = AllCases();
        var wanted = args[at + 1];
        if (wanted == "list")
        {
            foreach (var c in all) Console.WriteLine($"{c.Name,-28} {c.Description}");
            return true;
        }
        var names = wanted.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var chosen = wanted == "all" ? all : all.Where(c => names.Any(n => c.Name.StartsWith(n, StringComparison.OrdinalIgnoreCase))).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"no quick case matches '{wanted}'; cases: {string.Join(", ", all.Select(c => c.Name))}");
            status = 2;
            return true;
        }

        Console.WriteLine($"{"case",-28} {"median ms",10} {"p95 ms",10} {"max ms",10} {"bytes/iter",11}   ({frames} timed, {warmup} warm-up)");
        foreach (var c in chosen) Run(c, frames, warmup);
        return true;
    }

    private static bool ReadInt(string[] args, string name, ref int value)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return true;
        if (i + 1 < args.Length && int.TryParse(args[i + 1], out var v) && v > 0) { value = v; return true; }
        Console.Error.WriteLine($"{name} needs a positive whole number. {Usage}");
        return false;
    }

    private static List<QuickCase> AllCases() =>
        typeof(QuickRunner).Assembly.GetTypes()
            .Where(t => typeof(IQuickBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
            .OrderBy(t => t.Name)
            .SelectMany(t => ((IQuickBenchmark)Activator.CreateInstance(t)!).Cases())
            .ToList();

    private static void Run(QuickCase c, int frames, int warmup)
    {
        var iteration = c.Prepare();
        // Short iterations would finish before the JIT's tier-up delay and be timed as unoptimised code.
        long warmStart = Stopwatch.GetTimestamp();
        for (int i = 0; i < warmup || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < MinWarmupSeconds; i++) iteration();
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            iteration();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        Console.WriteLine($"{c.Name,-28} {Percentile(times, 0.5),10:F3} {Percentile(times, 0.95),10:F3} {times[^1],10:F3} {allocated / frames,11}");
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
