/*
 * Runs the built app as a separate process and judges it by its exit code, its output and the
 * files it leaves. Start launches the process and collects all three; the tests differ in
 * arguments and in the environment they give the child. Most of them point `--data-dir` at the
 * fixture's folder, where the store and log are then looked for. StartupJitTests starts the app
 * through the same helper.
 */
using System.Diagnostics;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

/// <summary>The built app started as its own process, with the real scenes.</summary>
public sealed class ProcessRunTests : IDisposable
{
    private readonly AppFixture _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The adjust callback runs after the arguments are added and just before the start, so it can
    /// change the child's environment without touching that of the test process.
    /// </summary>
    internal static (int Code, string Stdout, string Stderr) Start(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dotnet host takes the path of the app's assembly as its first argument; everything
        // after it goes to the app.
        info.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) info.ArgumentList.Add(a);
        adjust?.Invoke(info);
        using var process = Process.Start(info)!;
        // Both streams are read while the child runs. If the test waited for exit first, a child
        // that filled one pipe would block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Killing the whole tree also ends processes the app started, which could otherwise
            // outlive the test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the app did not exit within two minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Headless_run_of_the_first_scene_exits_0_and_leaves_store_and_log()
    {
        var (code, _, stderr) = Start(["--headless", "--frames", "30", "--seed", "3", "--data-dir", _folder.Folder]);

        // Assert.True is used instead of Equal so that a failure shows the child's error text
        // beside the code.
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        Assert.True(File.Exists(_folder.PathOf("prefs.json")));
        Assert.Contains("Run ended: 30 frames", File.ReadAllText(_folder.PathOf("squadfire.log")));
    }

    [Fact]
    public void Without_a_display_a_window_run_exits_4_and_says_what_to_do()
    {
        var (code, _, stderr) = Start(["--frames", "1", "--data-dir", _folder.Folder], info =>
        {
            // Both variables go, so the child finds neither an X11 nor a Wayland display even when
            // the tests run on a desktop.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });

        Assert.Equal(ExitCodes.NoDisplay, code);
        Assert.Contains("--headless", stderr);
        Assert.Contains("xvfb-run -a dotnet run --project src/Squadfire", stderr);
        Assert.Contains("sudo apt install xvfb", stderr);
    }

    [Fact]
    public void An_unusable_user_data_folder_runs_in_a_temporary_folder_and_says_progress_is_not_kept()
    {
        // A plain file stands where the data folder's parent should be, so no folder can be
        // created beneath it. The run below passes no `--data-dir`, which would bypass this
        // default.
        string notAFolder = _folder.PathOf("data-home");
        File.WriteAllText(notAFolder, "a file where the user's data folders should be");

        var (code, _, stderr) = Start(["--headless", "--frames", "5"], info => info.Environment["XDG_DATA_HOME"] = notAFolder);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        // The lazy group runs up to the full stop that ends the line, so dots inside the path are
        // kept and the sentence's own full stop is left out.
        var notice = System.Text.RegularExpressions.Regex.Match(stderr, "WARNING Progress will not be kept: .* this run saves in the temporary folder (.+?)\\.\\r?\\n");
        Assert.True(notice.Success, stderr);
        string temporary = notice.Groups[1].Value;
        try
        {
            Assert.True(File.Exists(Path.Combine(temporary, "prefs.json")));
        }
        finally
        {
            // The app chose this folder itself, so the test removes it here, even when the
            // assertion above fails.
            Directory.Delete(temporary, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_logs_the_address_a_link_would_open_and_starts_no_browser()
    {
        // A stand-in browser first on the PATH leaves a mark if anything starts it.
        string bin = _folder.PathOf("bin");
        Directory.CreateDirectory(bin);
        string mark = _folder.PathOf("browser-started");
        foreach (var opener in new[] { "xdg-open", "open", "sensible-browser" })
        {
            string fake = Path.Combine(bin, opener);
            // The fake opener appends its arguments to the mark file, so the file exists only if
            // one of the three was run.
            File.WriteAllText(fake, $"#!/bin/sh\necho \"$@\" >> '{mark}'\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        string script = _folder.Script(
            "wait-active ConsentCanvas/ConsentUntick 30",
            "click ConsentCanvas/ConsentUntick/PrivacyButton",
            "wait 0.5",
            "quit");

        var (code, _, stderr) = Start(["--headless", "--offline", "--script", script, "--data-dir", _folder.Folder],
            info => info.Environment["PATH"] = bin + Path.PathSeparator + info.Environment["PATH"]);

        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        // This line proves that the click reached the link. Without it, the missing mark below
        // could just mean that nothing was clicked.
        Assert.Matches(@"Headless run: would open https?://\S+", File.ReadAllText(_folder.PathOf("squadfire.log")));
        Assert.False(File.Exists(mark), "a browser was started");
    }

    [Fact]
    public void Version_prints_one_line_and_exits_0()
    {
        var (code, stdout, stderr) = Start(["--version"]);

        Assert.Equal(ExitCodes.Ok, code);
        // The anchors allow one line and nothing else: three dotted numbers, an optional suffix
        // without spaces, and the line ending.
        Assert.Matches(@"^Squadfire \d+\.\d+\.\d+\S*\r?\n$", stdout);
        Assert.Equal("", stderr);
    }
}
