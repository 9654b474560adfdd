/*
 * Checks how BoundedFile treats what it finds at a path: whether it is a plain file, how it is
 * moved out of the way, and how a size limit is applied. Make creates one kind of entry in a
 * temporary folder; xUnit builds a new instance for each test case, so each has its own folder.
 * The links to /dev/zero and the mkfifo command need a Unix-like system.
 */
using System.Diagnostics;

namespace Squadfire.Engine.Tests.Storage;

public sealed class BoundedFileTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Returns the same path whatever the kind. "missing" creates nothing, and a kind without a
    /// case of its own becomes a pipe.
    /// </summary>
    private string Make(string kind)
    {
        string path = _folder.File("entry");
        switch (kind)
        {
            case "missing": break;
            case "a file": File.WriteAllText(path, "text"); break;
            case "an empty file": File.WriteAllBytes(path, []); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to a file":
                File.WriteAllText(_folder.File("target"), "text");
                File.CreateSymbolicLink(path, _folder.File("target"));
                break;
            case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                    mkfifo.WaitForExit();
                break;
        }
        return path;
    }

    [Theory]
    [InlineData("missing", true, "")]
    [InlineData("a file", true, "")]
    [InlineData("an empty file", true, "")]
    [InlineData("a folder", false, "a folder")]
    [InlineData("a link to a file", false, "a link to")]
    [InlineData("a link to an endless device", false, "a link to /dev/zero")]
    [InlineData("a pipe", false, "a pipe")]
    public void Only_a_plain_file_or_nothing_is_taken_as_a_place_to_append(string kind, bool plain, string says)
    {
        string path = Make(kind);

        // Opening a pipe with no writer can block for good, and /dev/zero has no end. Running the
        // check as a task with a time limit turns such a hang into a failed test.
        var check = Task.Run(() => (BoundedFile.IsPlainFileOrMissing(path, out var problem), problem));
        Assert.True(check.Wait(TimeSpan.FromSeconds(60)), "the check blocked");

        Assert.Equal(plain, check.Result.Item1);
        Assert.Contains(says, check.Result.problem);
    }

    [Theory]
    [InlineData("a link to a file")]
    [InlineData("a pipe")]
    [InlineData("a folder")]
    public void Moving_aside_renames_the_entry_itself(string kind)
    {
        string path = Make(kind);

        string aside = BoundedFile.MoveAside(path, out bool moved);

        Assert.True(moved, aside);
        // Both calls are needed, because File.Exists is false for a folder.
        Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.StartsWith(path + ".damaged-", aside);
        if (kind == "a link to a file")
        {
            // The renamed entry is still a link to the same target, and the target keeps its text,
            // so the move touched the link and not the file behind it.
            Assert.Equal(_folder.File("target"), new FileInfo(aside).LinkTarget);
            Assert.Equal("text", File.ReadAllText(_folder.File("target")));
        }
    }

    [Fact]
    public void A_file_is_read_whole_up_to_the_limit_and_refused_past_it()
    {
        string path = _folder.File("data");
        File.WriteAllBytes(path, new byte[100]);

        // The limit is inclusive: 100 bytes pass at 100, and at 99 the file is refused rather than
        // cut short.
        Assert.Equal(BoundedReadResult.Read, BoundedFile.TryRead(path, 100, out var bytes, out _));
        Assert.Equal(100, bytes.Length);
        Assert.Equal(BoundedReadResult.Refused, BoundedFile.TryRead(path, 99, out _, out var problem));
        Assert.Contains("100 bytes, more than the 99 bytes that are read", problem);
        Assert.Equal(BoundedReadResult.Missing, BoundedFile.TryRead(_folder.File("none"), 100, out _, out _));
    }
}
