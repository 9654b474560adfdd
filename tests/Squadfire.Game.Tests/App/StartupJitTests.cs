using System.Diagnostics;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

/// <summary>
/// The record of start-up's compiled methods, kept in the data folder by the app's own process: written behind a
/// checksum, and never handed to the runtime (which trusts it) when it is damaged, from another build or not a plain file.
/// </summary>
public sealed class StartupJitTests : IDisposable
{
    private readonly AppFixture _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Record => _folder.PathOf(StartupJit.FileName);

    private string RunMenu()
    {
        var (code, _, stderr) = ProcessRunTests.Start(["--headless", "--scene", "Menu_Shooting", "--frames", "3", "--seed", "1", "--data-dir", _folder.Folder]);
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        return stderr;
    }

    private void AssertRecordKept()
    {
        Assert.True(new FileInfo(Record).Length > 1000, "no record of the start-up was written");
        Assert.Equal("SQFJIT1\n"u8.ToArray(), File.ReadAllBytes(Record)[..8]);
        // The runtime's own copy for the run is gone once the record is kept.
        Assert.Empty(Directory.GetFiles(_folder.Folder, "startup-*"));
    }

    [Fact]
    public void A_run_leaves_a_record_that_the_next_start_finds_sound()
    {
        RunMenu();
        AssertRecordKept();

        var log = RunMenu();
        Assert.DoesNotContain("did not match its checksum", log);
        AssertRecordKept();
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("the runtime's bare record")]
    [InlineData("another build's checksum")]
    [InlineData("cut short")]
    public void A_record_that_does_not_match_its_checksum_is_deleted_unread_and_made_again(string how)
    {
        RunMenu();
        var bytes = File.ReadAllBytes(Record);
        switch (how)
        {
            case "damaged":
                // Flipped bytes in the method records: the kind of damage that stopped the runtime with an internal error.
                for (int i = bytes.Length / 3; i < bytes.Length / 3 + 64; i++) bytes[i] ^= 0x5A;
                break;
            case "the runtime's bare record":
                bytes = bytes[16..];
                break;
            case "another build's checksum":
                bytes[8] ^= 1;
                break;
            default:
                bytes = bytes[..(bytes.Length / 2)];
                break;
        }
        File.WriteAllBytes(Record, bytes);

        var log = RunMenu();
        Assert.Contains("did not match its checksum", log);
        AssertRecordKept();
    }

    [Fact]
    public void A_folder_in_the_records_place_is_moved_aside()
    {
        Directory.CreateDirectory(Record);
        var log = RunMenu();
        Assert.Contains("was not a plain file (it is a folder, not a file)", log);
        Assert.Single(Directory.GetDirectories(_folder.Folder, StartupJit.FileName + ".damaged-*"));
        AssertRecordKept();
    }

    [Fact]
    public void A_pipe_in_the_records_place_does_not_stop_the_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", Record) { UseShellExecute = false })!)
        {
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        var log = RunMenu();
        Assert.Contains("it is a pipe, not a file", log);
        AssertRecordKept();
    }
}
