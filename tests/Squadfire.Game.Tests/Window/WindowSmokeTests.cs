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

    private static bool NoDisplayCameUp(string output) =>
        output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("Xvfb failed to start", StringComparison.Ordinal);

    private static (int ExitCode, string Output) RunOnce(string[] appArgs)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Squadfire.dll");
        Assert.True(File.Exists(app), $"the app is not built next to the tests: {app}");
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (WindowHost.IsDisplayAvailable(out _))
        {
            psi.FileName = "dotnet";
        }
        else
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("CI=true but there is no display and xvfb-run is not installed");
            // -a searches for a free display from -n on; a random start keeps parallel runs apart.
            string start = Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var a in new[] { "-a", "-n", start, "-s", "-screen 0 1920x1080x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(app);
        foreach (var a in appArgs) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not finish its window run within two minutes");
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
    public void At_another_aspect_the_interface_is_letterboxed_and_the_debug_panel_is_drawn_on_top()
    {
        Assert.True(WindowRun.CanRun(out var why), $"CI=true needs a display or Xvfb: {why}");
        string dir = Path.Combine(Path.GetTempPath(), "squadfire-letterbox-" + Guid.NewGuid().ToString("N"));
        string shot = Path.Combine(dir, "frame.png");
        try
        {
            var (code, output) = WindowRun.Run("--scene", "Showcase", "--width", "1024", "--height", "768", "--frames", "20",
                "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, $"exit code {code}; output:\n{output}");
            var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
            Assert.Equal((1024, 768), (img.Width, img.Height));

            // 1920x1080 fits 1024x768 at a scale of 8/15 with 96 pixels above and below.
            (int X, int Y) Window(float refX, float refY) => ((int)(refX * 8 / 15f), (int)(refY * 8 / 15f + 96));
            // The bottom-left canvas panel ends at reference y 1040: window y 650 letterboxed, 739 if stretched.
            var inPanel = Window(50, 1030);
            Assert.True(Brightest(img, inPanel.X, inPanel.Y) < 110, $"the canvas panel is not at {inPanel}");
            Assert.True(Brightest(img, inPanel.X, 735) > 110, "the canvas panel reaches below its letterboxed place (stretched?)");
            // Inside the immediate-mode debug box, left of its centred title, over the bright room.
            var inBox = Window(1395, 310);
            Assert.True(Brightest(img, inBox.X, inBox.Y) < 80, $"the debug panel's box is not drawn at {inBox}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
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
