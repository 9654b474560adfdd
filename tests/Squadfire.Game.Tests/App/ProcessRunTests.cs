using System.Diagnostics;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

/// <summary>The built app started as its own process, with the real scenes.</summary>
public sealed class ProcessRunTests : IDisposable
{
    private readonly AppFixture _folder = new();

    public void Dispose() => _folder.Dispose();

    private static (int Code, string Stdout, string Stderr) Start(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        adjust?.Invoke(info);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit within two minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Headless_run_of_the_first_scene_exits_0_and_leaves_store_and_log()
    {
        var (code, _, stderr) = Start(["--headless", "--frames", "30", "--seed", "3", "--data-dir", _folder.Folder]);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        Assert.True(File.Exists(_folder.PathOf("prefs.json")));
        Assert.Contains("Run ended: 30 frames", File.ReadAllText(_folder.PathOf("squadfire.log")));
    }

    [Fact]
    public void Without_a_display_a_window_run_exits_4_and_says_what_to_do()
    {
        var (code, _, stderr) = Start(["--frames", "1", "--data-dir", _folder.Folder], info =>
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains("--headless", stderr);
        Assert.Contains("xvfb-run -a dotnet run --project src/Squadfire", stderr);
    }
}
