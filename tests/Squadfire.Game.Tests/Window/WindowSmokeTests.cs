using System.Diagnostics;
using Squadfire.Engine.Raylib;
using StbImageSharp;

namespace Squadfire.Game.Tests.Window;

/// <summary>Runs only where a window can be had: a display, or Xvfb to make one. On CI (CI=true) it never skips.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (WindowRun.CanRun(out var why) || WindowRun.OnCi) return;
        Skip = why;
    }
}

/// <summary>A table of window runs; runs only where <see cref="WindowFactAttribute"/> would.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowRun.CanRun(out var why) || WindowRun.OnCi) return;
        Skip = why;
    }
}

/// <summary>Starts the real app in a window (under xvfb-run when there is no display).</summary>
internal static class WindowRun
{
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool CanRun(out string why)
    {
        if (WindowHost.IsDisplayAvailable(out var reason))
        {
            why = "";
            return true;
        }
        if (XvfbRun != null && FindOnPath("Xvfb") != null)
        {
            why = "";
            return true;
        }
        why = $"no window can be opened here ({reason}) and xvfb-run is not installed";
        return false;
    }

    // Window runs of one test process go one at a time; two xvfb-run -a started together pick the same display.
    private static readonly object OneAtATime = new();

    public static (int ExitCode, string Output) Run(params string[] appArgs)
    {
        lock (OneAtATime)
        {
            // Other processes on the machine may still race for a display: a run whose X server did not come up is
            // tried again from another display number, a few times.
            for (int attempt = 1; ; attempt++)
            {
                var (code, output) = RunOnce(appArgs);
                if (attempt >= 4 || !NoDisplayCameUp(output)) return (code, output);
            }
        }
    }

    /// <summary>
    /// Starts the app <paramref name="times"/> times one after another on one X server (one xvfb-run when there is no
    /// display), stopping at the first run that does not end with status 0. Returns that status (0 when all ran) and the output.
    /// </summary>
    public static (int ExitCode, string Output) RunSeries(int times, params string[] appArgs)
    {
        lock (OneAtATime)
        {
            for (int attempt = 1; ; attempt++)
            {
                // A server that did not come up, or one the first probe could not reach (another run took the display
                // number), is tried again; a window that fails to open after the probe reached the server is the fault.
                var (code, output) = RunOnce(appArgs, times);
                bool noServer = output.Contains("Xvfb failed to start", StringComparison.Ordinal) ||
                                output.Contains("cannot connect to the X display", StringComparison.Ordinal);
                if (attempt >= 4 || !noServer) return (code, output);
            }
        }
    }

    private static bool NoDisplayCameUp(string output) =>
        output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("Xvfb failed to start", StringComparison.Ordinal);

    private static (int ExitCode, string Output) RunOnce(string[] appArgs, int times = 1)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Squadfire.dll");
        Assert.True(File.Exists(app), $"the app is not built next to the tests: {app}");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = times == 1
            ? new[] { "dotnet" }
            : new[] { "sh", "-c", $"for i in $(seq {times}); do dotnet \"$@\"; c=$?; if [ $c -ne 0 ]; then echo \"run $i ended with status $c\"; exit $c; fi; done", "sh" };
        if (WindowHost.IsDisplayAvailable(out _))
        {
            psi.FileName = command[0];
            foreach (var a in command[1..]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("CI=true but there is no display and xvfb-run is not installed");
            // -a searches for a free display from -n on; a random start keeps parallel runs apart.
            string start = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", start, "-s", "-screen 0 2560x1440x24" }.Concat(command)) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(app);
        foreach (var a in appArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(300_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not finish its window run within five minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

public class WindowSmokeTests
{
    [WindowFact]
    public void The_app_draws_frames_in_a_window_and_saves_a_picture_of_the_last_one()
    {
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-smoke-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "nested", "frame.png");
        try
        {
            var (code, output) = WindowRun.Run("--frames", "30", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            Assert.Contains("drew 30 frames", output);
            Assert.True(File.Exists(shot), $"no screenshot at {shot}; output:\n{output}");

            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1280, 720), (img.Width, img.Height));
            AssertNotBlank(img);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void Windows_opened_one_after_another_on_an_X_server_with_no_other_client_all_open()
    {
        // The X server resets when its last client leaves; a display probe that let go before the window connected
        // had about one start in four fail to open its window (and crash) under xvfb-run.
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-series-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = WindowRun.RunSeries(6, "--frames", "1", "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            Assert.DoesNotContain("Failed to open display", output);
            Assert.Equal(6, output.Split("drew 1 frames").Length - 1);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    // The two extremes of the window shapes the game lays out for.
    [WindowTheory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_menus_top_bar_spans_the_top_edge_and_its_corners_hold_their_controls(int width, int height)
    {
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-anchor-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "menu.png");
        try
        {
            // A player past the first start: no tutorial or daily reward over the main menu.
            Directory.CreateDirectory(Path.Combine(dir, "data"));
            string ticks = new DateTime(2026, 12, 24, 10, 0, 0).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(Path.Combine(dir, "data", "prefs.json"), $$"""
                { "ints": { "FirstInstall": 1, "FirstDay": 1, "FirstEnergy": 1, "TutorialForMainMenu": 1, "PlayBtn": 1, "Mode": 1, "Level": 1, "Day": 7, "Energy": 5 },
                  "floats": {}, "strings": { "LastRewarded": "{{ticks}}", "LastRewardedEnergy": "{{ticks}}" } }
                """);
            var (code, output) = WindowRun.Run("--scene", "Menu_Shooting", "--width", width.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--height", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seconds", "2", "--clock", "2026-12-24T10:00:00",
                "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((width, height), (img.Width, img.Height));
            float k = Math.Min(width / 1920f, height / 1080f);
            float refW = width / k, refH = height / k;
            (int X, int Y) Px(float x, float y) => ((int)(x * k), (int)(y * k));

            // The bar is dark glass from the very first row, from edge to edge (letterboxed, rows of sky would show above
            // it); the scene below it is brighter.
            int Median(int y) => Enumerable.Range(0, 32).Select(i => Brightest(img, 8 + i * (width - 16) / 31, y)).OrderBy(v => v).ElementAt(16);
            int top = Median(1), inBar = Median(Px(0, 7).Y), under = Median(Px(0, 200).Y);
            Assert.True(top < 70 && Math.Abs(top - inBar) <= 12, $"the first rows are not the top bar (medians {top} and {inBar})");
            Assert.True(Math.Abs(under - inBar) > 8, $"the bar does not end near the top (median {inBar} in it, {under} below)");

            // The orange coin button in the top-right corner, 30 units in from the right edge.
            var (r, g, b) = Pixel(img, Px(refW - 42, 24));
            Assert.True(r > 180 && b < 90, $"no coin button in the top-right corner: ({r}, {g}, {b})");
            // The green PLAY button on the right edge, its column centred from top to bottom: the button's middle is
            // 285 units above the window's middle at any height.
            (r, g, b) = Pixel(img, Px(refW - 84, refH / 2f - 285f));
            Assert.True(g > r + 30 && g > b + 30, $"no PLAY button at the right edge, centred from top to bottom: ({r}, {g}, {b})");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [WindowFact]
    public void At_4_to_3_a_corner_panel_sits_in_its_corner_and_the_debug_panel_is_drawn_on_top()
    {
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-corner-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "frame.png");
        try
        {
            var (code, output) = WindowRun.Run("--scene", "Showcase", "--width", "1024", "--height", "768", "--frames", "20",
                "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1024, 768), (img.Width, img.Height));

            // At 8/15 scale the reference area is 1920 x 1440 with no bars; window = reference x 8/15.
            (int X, int Y) Window(float refX, float refY) => ((int)(refX * 8 / 15f), (int)(refY * 8 / 15f));
            // The bottom-left panel is anchored 40 from the corner: its bottom edge at reference y 1400 (window 746).
            var inPanel = Window(50, 1390);
            Assert.True(Brightest(img, inPanel.X, inPanel.Y) < 110, $"the corner panel is not at {inPanel}");
            var abovePanel = Window(50, 1120);
            Assert.True(Brightest(img, abovePanel.X, abovePanel.Y) > 110, "the corner panel reaches too high: not anchored to the corner");
            // Inside the immediate-mode debug box, left of its centred title, over the bright room.
            var inBox = Window(1395, 310);
            Assert.True(Brightest(img, inBox.X, inBox.Y) < 80, $"the debug panel's box is not drawn at {inBox}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static (int R, int G, int B) Pixel(ImageResult img, (int X, int Y) at)
    {
        int i = (at.Y * img.Width + at.X) * 3;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static int Brightest(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 3;
        return Math.Max(img.Data[i], Math.Max(img.Data[i + 1], img.Data[i + 2]));
    }

    /// <summary>A drawn scene has many colours and no single colour covering nearly all of it.</summary>
    private static void AssertNotBlank(ImageResult img)
    {
        var counts = new Dictionary<int, int>();
        var data = img.Data;
        for (int i = 0; i < data.Length; i += 3 * 7)
        {
            int key = data[i] << 16 | data[i + 1] << 8 | data[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        int samples = counts.Values.Sum();
        Assert.True(counts.Count > 200, $"only {counts.Count} colours: the picture looks blank");
        Assert.True(counts.Values.Max() < samples * 0.5, "one colour covers half the picture: the scene was not drawn");
    }
}
