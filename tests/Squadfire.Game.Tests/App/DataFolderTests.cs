/*
 * Runs the game against data folders that are missing, blocked or filled with awkward entries, and
 * checks what it reports and where it saves. A folder named with --data-dir must work or the run
 * is refused with a usage error, while a default folder that fails is replaced by a temporary one
 * and a notice on screen. The default is swapped through the app's DefaultDataFolder, so the tests
 * do not touch the user's own folder. FallbackFolder reads the replacement's path from the warning
 * and records it, and Dispose deletes the recorded folders.
 */
using System.Text.RegularExpressions;
using Squadfire.Cli;

namespace Squadfire.Game.Tests.App;

/// <summary>Data folders that cannot be used: on the command line a usage error, by default a temporary folder and a notice.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly AppFixture _app = new();
    /// <summary>
    /// Folders the game made outside the fixture's own folder, so the fixture does not know of
    /// them. FallbackFolder adds to the list.
    /// </summary>
    private readonly List<string> _temporaryFolders = new();

    public void Dispose()
    {
        foreach (var folder in _temporaryFolders)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // The OS cleans its temporary folder.
            }
        }
        _app.Dispose();
    }

    /// <summary>Ways a folder given on the command line cannot be used, each made inside the fixture's folder.</summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "a file", "it is a file, not a folder" },
        { "under a file", "cannot be used" },
        { "a name too long", "its name is too long for this system" },
        { "a NUL in the name", "cannot be used" },
    };

    /// <summary>
    /// Turns a case name from UnusableFolders into a path. The last arm takes any name not listed
    /// above it, so a new case needs an arm of its own or it silently becomes the NUL case. The 300
    /// letters go past the 255 that common file systems allow for one name.
    /// </summary>
    private string Make(string kind)
    {
        string file = _app.PathOf("occupied");
        File.WriteAllText(file, "a file");
        return kind switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            "a name too long" => _app.PathOf(new string('n', 300)),
            _ => _app.PathOf("bad\0name"),
        };
    }

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_data_dir_on_the_command_line_exits_2_with_a_clear_message_and_runs_nothing(string kind, string says)
    {
        string folder = Make(kind);

        int code = _app.Run("--headless", "--frames", "5", "--data-dir", folder);

        Assert.Equal(ExitCodes.Usage, code);
        // Only the first line is checked for the message, so more text may follow it.
        var lines = _app.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("error: --data-dir ", lines[0]);
        Assert.Contains(says, lines[0]);
        // The bad path is quoted in the message, but its NUL must not reach the terminal.
        Assert.DoesNotContain('\0', _app.Stderr);
        Assert.Equal("", _app.Stdout);
        Assert.DoesNotContain("Run ended", _app.Stderr);
    }

    /// <summary>Entries a hostile data folder can hold under the names of the files the game writes or reads there.</summary>
    public static TheoryData<string, string> HostileEntries => new()
    {
        { "squadfire.log", "a pipe" },
        { "squadfire.log", "a folder" },
        { "squadfire.log", "a link to a file elsewhere" },
        { "adnetwork.json", "a pipe" },
        { "adnetwork.json", "a link to an endless device" },
    };

    [Theory]
    [MemberData(nameof(HostileEntries))]
    public void A_pipe_folder_or_link_among_the_data_files_neither_hangs_the_game_nor_is_written_through(string name, string kind)
    {
        string path = _app.PathOf(name);
        string elsewhere = _app.PathOf("elsewhere.txt");
        // Known content in the link's target, so that a write passing through the link shows up as
        // a change.
        File.WriteAllText(elsewhere, "not the game's");
        switch (kind)
        {
            case "a pipe":
                // Opening a named pipe normally blocks until something opens its other end, which
                // is the hang this case looks for. The mkfifo tool makes it, so the case needs a
                // Unix-like system, and the wait makes sure the pipe exists before the game
                // starts.
                using (var mkfifo = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                    mkfifo.WaitForExit();
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to a file elsewhere": File.CreateSymbolicLink(path, elsewhere); break;
            default: File.CreateSymbolicLink(path, "/dev/zero"); break;
        }

        // The game runs on another thread so that a hang fails the test after 90 seconds instead
        // of blocking the whole test run. Result is read only after Wait has succeeded, because it
        // would block as well.
        var run = Task.Run(() => _app.RunApp(new global::Squadfire.App(AppScenes.Register), "--headless", "--frames", "30", "--offline", "--data-dir", _app.Folder));
        Assert.True(run.Wait(TimeSpan.FromSeconds(90)), "the game hung on the data folder");

        Assert.True(run.Result == ExitCodes.Ok, _app.Stderr);
        Assert.Equal("not the game's", File.ReadAllText(elsewhere));
        Assert.Contains("WARNING", _app.Stderr);
        Assert.Contains(name, _app.Stderr);
        // FileInfo.Exists is false for a folder, and LinkTarget is null only when the entry is not
        // a link. In the log cases this shows that the game put a plain file in the place of the
        // folder or link.
        var log = new FileInfo(_app.PathOf("squadfire.log"));
        Assert.True(log.Exists && log.LinkTarget == null && log.Length > 0, "the log was not written as a plain file");
        Assert.Contains("Run ended: 30 frames", File.ReadAllText(log.FullName));
    }

    [Fact]
    public void A_missing_data_dir_is_made_and_used()
    {
        // Neither "new" nor "deeper" exists, so both levels have to be created. The last check
        // makes sure that no trial file from testing the folder is left there.
        string folder = _app.PathOf("new/deeper");

        Assert.Equal(ExitCodes.Ok, _app.Run("--headless", "--frames", "3", "--data-dir", folder));
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
        Assert.Empty(Directory.GetFiles(folder, ".write-check*"));
    }

    /// <summary>The temporary folder a run fell back to, as its notice names it; removed when the test ends.</summary>
    private string FallbackFolder()
    {
        // The path ends at a full stop followed by a line end, so dots inside the path do not cut
        // it short.
        var match = Regex.Match(_app.Stderr, "this run saves in the temporary folder (.+?)\\.\\r?\\n");
        Assert.True(match.Success, _app.Stderr);
        string folder = match.Groups[1].Value;
        _temporaryFolders.Add(folder);
        return folder;
    }

    [Fact]
    public void An_unusable_default_folder_falls_back_to_a_temporary_folder_and_says_progress_is_not_kept()
    {
        string occupied = _app.PathOf("occupied");
        File.WriteAllText(occupied, "a file where the data folder should be");
        string tree = _app.PathOf("tree.txt");
        // No --data-dir is passed below, so the app asks DefaultDataFolder and gets a path where a
        // plain file stands.
        var app = new global::Squadfire.App(TestScenes.Register) { DefaultDataFolder = () => occupied, NoticeScene = "Menu" };

        // The notice is checked before the click. The click on Play then gives the store a count,
        // which is looked for in the temporary folder's prefs.json afterwards.
        int code = _app.RunApp(app, "--headless", "--scene", "Menu", "--script", _app.Script(
            "expect-text StorageNotice/Line/Text \"Progress will not be kept: the data folder cannot be written.\"",
            "expect-active StorageNotice/Line",
            "click Canvas/Play",
            $"dump-tree {tree}",
            "quit"));

        Assert.True(code == ExitCodes.Ok, _app.Stderr);
        Assert.Contains($"WARNING Progress will not be kept: the data folder {occupied} cannot be used", _app.Stderr);
        string folder = FallbackFolder();
        Assert.StartsWith(Path.GetTempPath(), folder);
        // The run still saved, in the temporary folder, and left the occupied path alone.
        Assert.Contains("\"clicks\": 1", File.ReadAllText(Path.Combine(folder, "prefs.json")));
        Assert.True(File.Exists(Path.Combine(folder, "squadfire.log")));
        Assert.Equal("a file where the data folder should be", File.ReadAllText(occupied));
        Assert.Contains("StorageNotice  [active]", File.ReadAllText(tree));
    }

    [Fact]
    public void The_notice_shows_only_in_its_scene()
    {
        string occupied = _app.PathOf("occupied");
        File.WriteAllText(occupied, "x");
        string tree = _app.PathOf("tree.txt");
        var app = new global::Squadfire.App(TestScenes.Register) { DefaultDataFolder = () => occupied, NoticeScene = "Menu" };

        // No --scene is given, so the run starts in First and not in Menu. The notice object is
        // still in the tree there, but its Line child is inactive.
        int code = _app.RunApp(app, "--headless", "--script", _app.Script("wait 0.1", $"dump-tree {tree}"));

        Assert.Equal(ExitCodes.Ok, code);
        FallbackFolder();
        Assert.Contains("    Line  [inactive]", File.ReadAllText(tree));
    }

    [Fact]
    public void The_real_menu_shows_the_notice_when_progress_is_not_kept()
    {
        string occupied = _app.PathOf("occupied");
        File.WriteAllText(occupied, "x");
        // Here NoticeScene keeps its default, which must match the real menu scene for the notice
        // to appear.
        var app = new global::Squadfire.App(AppScenes.Register) { DefaultDataFolder = () => occupied };

        int code = _app.RunApp(app, "--headless", "--scene", "Menu_Shooting", "--offline", "--script", _app.Script(
            "wait 0.5",
            "expect-active StorageNotice/Line"));

        Assert.True(code == ExitCodes.Ok, _app.Stderr);
        // The returned path is not needed, but the call checks that the warning was printed and
        // records the folder for deletion.
        FallbackFolder();
    }

    [Fact]
    public void With_a_usable_default_folder_there_is_no_notice()
    {
        // The folder does not exist yet. A default that can be created counts as usable and gives
        // no warning.
        string folder = _app.PathOf("default");
        var app = new global::Squadfire.App(TestScenes.Register) { DefaultDataFolder = () => folder, NoticeScene = "Menu" };

        int code = _app.RunApp(app, "--headless", "--scene", "Menu", "--frames", "3");

        Assert.Equal(ExitCodes.Ok, code);
        Assert.DoesNotContain("Progress will not be kept", _app.Stderr);
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json")));
    }
}
