using System.Diagnostics;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

/// <summary>
/// The record of start-up's compiled methods, kept in the data folder by the app's own process: written sealed, and
/// never handed to the runtime (which trusts it) when it is damaged, unsealed or not a plain file.
/// </summary>
public sealed class StartupJitTests : IDisposable
{
    private readonly AppFixture _folder = new();

    public void Dispose() => _folder.Dispose();

    private string Record => _folder.PathOf(StartupJit.FileName);
    private string Seal => _folder.PathOf(StartupJit.SealName);

    private string RunMenu()
    {
        var (code, _, stderr) = ProcessRunTests.Start(["--headless", "--scene", "Menu_Shooting", "--frames", "3", "--seed", "1", "--data-dir", _folder.Folder]);
        Assert.True(code == ExitCodes.Ok, $"exit {code}: {stderr}");
        return stderr;
    }

    private void AssertSealedRecord()
    {
        Assert.True(new FileInfo(Record).Length > 1000, "no record of the start-up was written");
        Assert.Matches("^[0-9A-F]{16}$", File.ReadAllText(Seal));
    }

    [Fact]
    public void A_run_leaves_a_sealed_record_that_the_next_start_keeps()
    {
        RunMenu();
        AssertSealedRecord();

        var log = RunMenu();
        Assert.DoesNotContain("did not match its seal", log);
        AssertSealedRecord();
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("unsealed")]
    [InlineData("sealed by someone else")]
    public void A_record_that_does_not_match_its_seal_is_deleted_unread_and_made_again(string how)
    {
        RunMenu();
        var bytes = File.ReadAllBytes(Record);
        switch (how)
        {
            case "damaged":
                // Flipped bytes in the method records: the kind of damage that stopped the runtime with an internal error.
                for (int i = bytes.Length / 3; i < bytes.Length / 3 + 64; i++) bytes[i] ^= 0x5A;
                File.WriteAllBytes(Record, bytes);
                break;
            case "unsealed":
                File.Delete(Seal);
                break;
            default:
                File.WriteAllText(Seal, new string('0', 16));
                break;
        }

        var log = RunMenu();
        Assert.Contains("did not match its seal", log);
        AssertSealedRecord();
    }

    [Fact]
    public void A_folder_in_the_records_place_is_moved_aside()
    {
        Directory.CreateDirectory(Record);
        var log = RunMenu();
        Assert.Contains("was not a plain file (it is a folder, not a file)", log);
        Assert.Single(Directory.GetDirectories(_folder.Folder, StartupJit.FileName + ".damaged-*"));
        AssertSealedRecord();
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
        AssertSealedRecord();
    }
}
