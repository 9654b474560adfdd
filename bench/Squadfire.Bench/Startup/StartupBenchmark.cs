using System.Diagnostics;
using System.Globalization;

namespace Squadfire.Bench.Startup;

/// <summary>
/// Whole-process start-up: the app opened on a scene for one frame, against the bare raylib program opening a window
/// and clearing it once, the two started in turn (A B A B ...) so the ratio holds when the machine's speed drifts.
/// Times each process from its start to its exit, and reads the app's own "first frame drawn" line.
/// Run under Xvfb: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet Squadfire.Bench.dll startup [--runs N]
/// [--scene NAME] [--first-start] [--app DLL] [--bare DLL]</c>. Without <c>--first-start</c> every run of the app uses
/// one data folder, as a player's starts do (the first, uncounted pair makes it); with it each run gets a new one.
/// </summary>
public static class StartupBenchmark
{
    public static int Run(string[] args)
    {
        int runs = 11;
        string scene = "Menu_Shooting";
        bool firstStart = false;
        string? app = DefaultPath(Path.Combine("src", "Squadfire"), "Squadfire.dll", "Debug", "Release");
        string? bare = DefaultPath(Path.Combine("bench", "Squadfire.BareRaylib"), "Squadfire.BareRaylib.dll", "Release", "Debug");
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: runs = n; i++; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--first-start": firstStart = true; break;
                case "--app" when i + 1 < args.Length: app = args[++i]; break;
                case "--bare" when i + 1 < args.Length: bare = args[++i]; break;
                default:
                    Console.Error.WriteLine($"startup benchmark: unknown or incomplete argument '{args[i]}' (use --runs N --scene NAME --first-start --app DLL --bare DLL)");
                    return 2;
            }
        }
        if (app == null || !File.Exists(app) || bare == null || !File.Exists(bare))
        {
            Console.Error.WriteLine("startup benchmark: build the app (dotnet build src/Squadfire) and the bare program " +
                "(dotnet build -c Release bench/Squadfire.BareRaylib), or pass --app DLL and --bare DLL");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup benchmark: no DISPLAY; run it under xvfb-run -a -s \"-screen 0 1280x720x24\"");
            return 4;
        }

        string data = Path.Combine(Path.GetTempPath(), "squadfire-startup-" + Guid.NewGuid().ToString("N"));
        var ours = new List<double>();
        var theirs = new List<double>();
        var firstFrames = new List<double>();
        try
        {
            // Pair 0 is not counted: it fills the file caches and makes the data folder.
            for (int pair = 0; pair <= runs; pair++)
            {
                string folder = firstStart ? Path.Combine(data, pair.ToString(CultureInfo.InvariantCulture)) : data;
                var (appSeconds, output) = Time(app, "--scene", scene, "--frames", "1", "--data-dir", folder);
                var (bareSeconds, _) = Time(bare, "--empty", "--frames", "1");
                if (pair == 0) continue;
                ours.Add(appSeconds);
                theirs.Add(bareSeconds);
                if (FirstFrame(output) is { } ms) firstFrames.Add(ms);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var ratios = ours.Zip(theirs, (a, b) => a / b).ToList();
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"start-up, '{scene}' for one frame{(firstStart ? ", a new data folder each run" : "")}, {runs} pairs, whole process (wall seconds, min / median / max):"));
        Console.WriteLine(string.Create(c, $"  squadfire   {Summary(ours)}"));
        Console.WriteLine(string.Create(c, $"  bare window {Summary(theirs)}"));
        Console.WriteLine(string.Create(c, $"  ratio       {Summary(ratios, "0.00")}"));
        if (firstFrames.Count > 0)
            Console.WriteLine(string.Create(c, $"  squadfire's first frame drawn after its window host started: median {Median(firstFrames):0} ms"));
        return 0;
    }

    private static (double Seconds, string Output) Time(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start dotnet {dll}");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        double seconds = clock.Elapsed.TotalSeconds;
        return (seconds, stdout.Result + stderr.Result);
    }

    private static double? FirstFrame(string output)
    {
        const string label = "first frame drawn ";
        int i = output.IndexOf(label, StringComparison.Ordinal);
        if (i < 0) return null;
        var digits = new string(output[(i + label.Length)..].TakeWhile(char.IsDigit).ToArray());
        return double.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string Summary(List<double> values, string format = "0.000") =>
        $"{values.Min().ToString(format, CultureInfo.InvariantCulture)} / {Median(values).ToString(format, CultureInfo.InvariantCulture)} / {values.Max().ToString(format, CultureInfo.InvariantCulture)}";

    /// <summary>The dll under the repository's <paramref name="project"/> folder, the builds tried in the order given.</summary>
    private static string? DefaultPath(string project, string dll, params string[] configs)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Squadfire.sln"))) dir = dir.Parent;
        if (dir == null) return null;
        foreach (var config in configs)
        {
            var p = Path.Combine(dir.FullName, project, "bin", config, "net10.0", dll);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
