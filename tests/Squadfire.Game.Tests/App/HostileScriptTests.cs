/*
 * Checks that `--script` refuses files that cannot be read as a script, and that nothing from such
 * a file reaches the terminal raw. Each test writes a file under the fixture's folder, runs the
 * app in-process through RunWithin with `--headless --script`, then reads the exit code and the
 * fixture's captured error text. Refusals must end with ExitCodes.ScriptFailure; the byte order
 * mark test is the counterpart that must end with ExitCodes.Ok.
 */
using System.Diagnostics;
using System.Text;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

/// <summary>Script files that are not scripts: special files, huge or binary files, control characters.</summary>
public sealed class HostileScriptTests : IDisposable
{
    private readonly AppFixture _app = new();

    public void Dispose() => _app.Dispose();

    /// <summary>Runs the app on another thread so a script that blocks fails the test instead of hanging the run.</summary>
    private int RunWithin(params string[] args)
    {
        // The app runs in this process, so a blocked read cannot be killed: after 90 seconds Wait
        // returns false, the assertion fails, and the pool thread is left behind.
        var run = Task.Run(() => _app.Run(args));
        Assert.True(run.Wait(TimeSpan.FromSeconds(90)), "the run did not end: reading the script blocked");
        return run.Result;
    }

    private static void AssertNoControlCharacters(string text)
    {
        // Line feeds and carriage returns pass because they end the messages' own lines; any other
        // control character fails, tabs included.
        foreach (char c in text)
            Assert.False(char.IsControl(c) && c != '\n' && c != '\r', $"a control character U+{(int)c:X4} was echoed");
    }

    /// <summary>
    /// Trimming also removes the carriage return of a CRLF ending, and blank lines are dropped, so
    /// the count is of lines with text.
    /// </summary>
    private string[] ErrorLines() => _app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        // ExitCode can only be read once the process has ended. Opening a pipe for reading
        // normally waits for a writer, and no test supplies one.
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// The first value picks the file that Make builds, the second is text the message must
    /// contain. "NUL bytes" has no case of its own in Make and lands in its default, as a misspelt
    /// kind would.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "a pipe", "holds no data" },
        { "a link to an endless device", "/dev/zero, which holds no data" },
        { "a folder", "it is a folder, not a file" },
        { "more than 1 MB", "more than the 1 MB that are read" },
        { "random bytes", "is not a text script: it holds bytes that are not UTF-8" },
        { "NUL bytes", "is not a text script: it holds NUL bytes" },
    };

    private string Make(string kind)
    {
        string path = _app.PathOf("script.bin");
        switch (kind)
        {
            case "a pipe": MakeFifo(path); break;
            case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // 200,000 lines of 7 bytes make 1,400,000 bytes, above 1 MB, although each line is a
            // valid command; only the size can cause the refusal.
            case "more than 1 MB": File.WriteAllText(path, string.Concat(Enumerable.Repeat("wait 0\n", 200_000))); break;
            case "random bytes":
                var bytes = new byte[1024 * 1024];
                // The fixed seed gives the same bytes on each run. The file is exactly 1,048,576
                // bytes, so it must get past the size limit to earn the UTF-8 message.
                new Random(9).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            default: File.WriteAllText(path, "wait 1\nquit\0\n"); break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_script_that_is_not_a_readable_text_file_is_refused_in_one_line_with_exit_3(string kind, string says)
    {
        string script = Make(kind);

        int code = RunWithin("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        var lines = ErrorLines();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"{script}: ", lines[0]);
        Assert.Contains(says, lines[0]);
        Assert.Equal("The script was not run.", lines[1]);
        AssertNoControlCharacters(_app.Stderr);
        Assert.False(File.Exists(_app.PathOf("squadfire.log")), "the game must not have started");
    }

    [Fact]
    public void Control_characters_in_a_bad_line_are_never_echoed()
    {
        string script = _app.PathOf("escape.txt");
        File.WriteAllText(script, "wait 0.1\n\u001b[2J\u001b]0;owned\u0007 now\nquit\n");

        int code = RunWithin("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        var lines = ErrorLines();
        Assert.Equal(2, lines.Length);
        Assert.StartsWith($"{script}:2: unknown command '?[2J?]0;owned?'", lines[0]);
        AssertNoControlCharacters(_app.Stderr);
    }

    [Fact]
    public void A_huge_bad_line_gives_one_short_message()
    {
        string script = _app.PathOf("long.txt");
        // The file is 900,901 bytes, under the 1 MB limit, so the parser does see the long line
        // and the message itself has to be cut.
        File.WriteAllText(script, new string('x', 900_000) + "\n" + new string('y', 900));

        int code = RunWithin("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        var lines = ErrorLines();
        Assert.Equal(2, lines.Length);
        Assert.True(lines[0].Length < 600, $"a message of {lines[0].Length} characters");
        Assert.Contains(":1: unknown command 'xxxx", lines[0]);
    }

    [Fact]
    public void Control_characters_in_a_failing_command_are_never_echoed()
    {
        string script = _app.PathOf("runtime.txt");
        // This line parses, so the failure comes while the script runs: the object path is echoed
        // by another message than the one for unknown commands.
        File.WriteAllText(script, "expect-active \"Root/\u001b[31mred\"\n", new UTF8Encoding(false));

        int code = RunWithin("--headless", "--script", script);

        Assert.Equal(ExitCodes.ScriptFailure, code);
        Assert.Contains($"{script}:1: no object at 'Root/?[31mred'", _app.Stderr);
        AssertNoControlCharacters(_app.Stderr);
    }

    [Fact]
    public void A_script_with_a_byte_order_mark_runs()
    {
        string script = _app.PathOf("bom.txt");
        // Passing true makes WriteAllText put the three-byte mark before "wait"; if it were kept
        // as text, the first command would be unknown.
        File.WriteAllText(script, "wait 0.05\nquit\n", new UTF8Encoding(true));

        Assert.Equal(ExitCodes.Ok, RunWithin("--headless", "--script", script));
    }
}
