using System.Diagnostics;
using Squadfire.Engine;
using Squadfire.Engine.Raylib;

namespace Squadfire.Bench.Render;

/// <summary>
/// Whole-process renderer benchmark: draws a scene (the showcase by default) in the window host for a number of frames
/// at a graphics preset, and for the showcase compares its frame time with the bare raylib program drawing the same
/// room (with the same two-cascade shadow pass unless the preset is low), and its start-up with a bare window. Any of
/// the app's scenes can be drawn instead (a mission arena, say) for its frame times and draw calls.
/// Run under Xvfb: <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet Squadfire.Bench.dll render [--scene NAME] [--quality low|medium|high]
/// [--frames N] [--width W] [--height H] [--bare DLL | --no-bare]</c>. With --no-bare it draws only ours (for timing the two
/// whole processes against each other from outside).
/// </summary>
public static class RenderBenchmark
{
    public static int Run(string[] args)
    {
        int frames = 600, width = 1280, height = 720;
        string? bare = DefaultBarePath();
        bool noBare = false;
        string scene = "Showcase";
        var quality = GraphicsQuality.Medium;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0: frames = f; i++; break;
                case "--width" when i + 1 < args.Length && int.TryParse(args[i + 1], out var w) && w > 0: width = w; i++; break;
                case "--height" when i + 1 < args.Length && int.TryParse(args[i + 1], out var h) && h > 0: height = h; i++; break;
                case "--bare" when i + 1 < args.Length: bare = args[++i]; break;
                case "--no-bare": noBare = true; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--quality" when i + 1 < args.Length && GraphicsSettings.TryParse(args[i + 1], out var q): quality = q; i++; break;
                default:
                    Console.Error.WriteLine($"render benchmark: unknown or incomplete argument '{args[i]}' (use --scene NAME --quality low|medium|high --frames N --width W --height H --bare DLL --no-bare)");
                    return 2;
            }
        }
        if (!WindowHost.IsDisplayAvailable(out var reason))
        {
            Console.Error.WriteLine($"render benchmark: {reason}; run it under xvfb-run -a -s \"-screen 0 1920x1080x24\"");
            return 4;
        }

        var log = new Logger { Echo = false };
        log.LineWritten += line => { if (line.Message.StartsWith("window host: drew", StringComparison.Ordinal)) Console.WriteLine(line.Message); };
        var catalogue = new SceneCatalogue();
        Squadfire.AppScenes.Register(catalogue);
        if (catalogue.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"render benchmark: unknown scene '{scene}' (scenes: {string.Join(", ", catalogue.Names)})");
            return 2;
        }
        var engine = new GameEngine(new EngineOptions { Seed = 1, Log = log, Catalogue = catalogue });
        var graphics = engine.RequireSystem<RenderSystem>().Graphics;
        graphics.Quality = quality;
        // The bare program redraws both cascades every frame; against it, so do we.
        if (scene == "Showcase") graphics.FarCascadeInterval = 1;
        engine.Scenes.LoadSceneNow(scene);
        var times = new List<double>(frames);
        var calls = new List<double>(frames);
        double firstFrame;
        int drawCalls;
        double hostStart = SinceProcessStart();
        using (var host = new WindowHost(engine, new WindowOptions(width, height, VSync: false), log))
        {
            host.Run(new HostRunLimits(Frames: frames), () =>
            {
                if (host.FramesRun > 0)
                {
                    times.Add(host.LastFrameMilliseconds);
                    calls.Add(engine.RequireSystem<RenderSystem>().DrawCalls);
                }
                return true;
            });
            times.Add(host.LastFrameMilliseconds);
            firstFrame = hostStart + host.FirstFrameMilliseconds;
            drawCalls = engine.RequireSystem<RenderSystem>().DrawCalls;
        }
        double startup = firstFrame;
        var (median, p95, n) = Stats(times);
        var (callsMedian, callsMost, _) = Stats(calls);
        Console.WriteLine($"squadfire {scene} {width}x{height} {quality.ToString().ToLowerInvariant()}: first frame {startup:0} ms after start, frame median {median:0.00} ms, " +
            $"p95 {p95:0.00} ms over {n} frames, draw calls median {callsMedian:0}, p95 {callsMost:0} (last {drawCalls})");
        if (scene != "Showcase" || noBare) return 0;

        if (bare == null || !File.Exists(bare))
        {
            Console.WriteLine("bare raylib program not found (build bench/Squadfire.BareRaylib -c Release or pass --bare DLL): no ratio");
            return 0;
        }
        var room = RunBare(bare, $"--frames {frames} --width {width} --height {height}" + (quality == GraphicsQuality.Low ? "" : " --shadows"));
        var window = RunBare(bare, $"--frames 30 --width {width} --height {height} --empty");
        if (room != null) Console.WriteLine(room);
        if (window != null) Console.WriteLine(window);
        double? bareMedian = Field(room, "frame median ");
        double? bareFirst = Field(window, "first frame ");
        if (bareMedian is > 0) Console.WriteLine($"frame-time ratio squadfire / bare raylib: {median / bareMedian.Value:0.00}x");
        if (bareFirst is > 0) Console.WriteLine($"start-up to first frame: squadfire {startup:0} ms, bare window {bareFirst.Value:0} ms");
        return 0;
    }

    /// <summary>Milliseconds since this process started (runtime start-up included, as for the bare program).</summary>
    internal static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private static (double Median, double P95, int Count) Stats(List<double> times)
    {
        // The first second is warm-up (JIT, first uploads).
        var steady = times.Skip(Math.Min(60, times.Count / 4)).OrderBy(t => t).ToArray();
        if (steady.Length == 0) return (0, 0, 0);
        return (steady[steady.Length / 2], steady[Math.Min(steady.Length - 1, (int)(steady.Length * 0.95))], steady.Length);
    }

    private static string? RunBare(string dll, string arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in arguments.Split(' ')) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Split('\n').FirstOrDefault(l => l.StartsWith("bare raylib", StringComparison.Ordinal))?.Trim();
    }

    private static double? Field(string? line, string label)
    {
        if (line == null) return null;
        int i = line.IndexOf(label, StringComparison.Ordinal);
        if (i < 0) return null;
        var rest = line[(i + label.Length)..];
        var number = new string(rest.TakeWhile(c => char.IsDigit(c) || c == '.').ToArray());
        return double.TryParse(number, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : null;
    }

    internal static string? DefaultBarePath()
    {
        var root = AppContext.BaseDirectory;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var p = Path.GetFullPath(Path.Combine(root, "..", "..", "..", "..", "Squadfire.BareRaylib", "bin", config, "net10.0", "Squadfire.BareRaylib.dll"));
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
