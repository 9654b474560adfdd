/*
 * Checks what a `FileStore` does when the data folder already holds something it cannot load as
 * its own file. The theories take the kinds of damage from one table, make the damage at the path
 * of `prefs.json` or its backup, then open the store and check four results: the values loaded,
 * the entries set aside, the single log line and what later saves leave on disk. `Problems()`
 * returns the warnings and errors still held in the log, so a test that saves first must clear the
 * log before it counts lines. The other tests cover links, folders in the way, paths too long for
 * a rename, random bytes and very large inputs.
 */
using System.Diagnostics;
using System.Text;

namespace Squadfire.Engine.Tests.Storage;

/// <summary>The store opened over every kind of damaged, hostile or special file a player's data folder can hold.</summary>
public sealed class DamagedStoreFileTests : DataFolderTest
{
    private string PrefsPath => _folder.File("prefs.json");
    private string BackupPath => _folder.File("prefs.json.bak");

    /// <summary>Opens the store on another thread so a store that blocks on a pipe fails the test instead of hanging the run.</summary>
    private FileStore Open(string? folder = null)
    {
        // `Wait` returns false after 60 seconds, which fails the test with a clear message. If the
        // constructor throws instead, `Wait` rethrows it inside an `AggregateException`. With no
        // `folder` argument the test's own data folder is opened.
        var opening = Task.Run(() => new FileStore(folder ?? _folder.Path, _log));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(60)), "opening the store did not finish: it blocked on the file");
        return opening.Result;
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Takes strings and byte arrays only; anything else fails the cast. The raw bytes are needed
    /// because text written through a UTF-8 encoder cannot contain invalid sequences such as FF FE.
    /// </summary>
    private static byte[] Join(params object[] parts) =>
        parts.SelectMany(p => p is string s ? Utf8(s) : (byte[])p).ToArray();

    private static void MakeFifo(string path)
    {
        // Runs the system's `mkfifo` command, so the pipe case needs a platform that has it. The
        // exit code is checked so that a pipe that was never made cannot pass for a tested one.
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Every kind of damage: how to make it at a path, and a word of what the log line must say about it.</summary>
    private static readonly Dictionary<string, (Action<string> Make, string Says)> Damage = new()
    {
        ["cut off"] = (p => File.WriteAllText(p, "{\"ints\": {\"Coins\": 2"), "not valid JSON"),
        ["not JSON"] = (p => File.WriteAllText(p, "garbage \u0001\u0002"), "not valid JSON"),
        ["empty"] = (p => File.WriteAllBytes(p, []), "holds no data"),
        ["invalid UTF-8 in a string"] = (p => File.WriteAllBytes(p, Join("{\"strings\": {\"Name\": \"ab", new byte[] { 0xFF, 0xFE }, "\"}}")), "cannot be read"),
        ["invalid UTF-8 in a key"] = (p => File.WriteAllBytes(p, Join("{\"ints\": {\"Co", new byte[] { 0xC3 }, "\": 5}}")), "cannot be read"),
        ["a NUL between entries"] = (p => File.WriteAllBytes(p, Join("{\"ints\": {\"Coins\": 1", new byte[] { 0 }, "}}")), "not valid JSON"),
        ["a NUL in a string"] = (p => File.WriteAllBytes(p, Join("{\"strings\": {\"Name\": \"a", new byte[] { 0 }, "b\"}}")), "not valid JSON"),
        ["a lone surrogate in a string"] = (p => File.WriteAllText(p, "{\"strings\": {\"Name\": \"\\ud800\"}}"), "cannot be read"),
        ["a lone surrogate in a key"] = (p => File.WriteAllText(p, "{\"ints\": {\"\\udc00x\": 1}}"), "cannot be read"),
        ["a link to an endless device"] = (p => File.CreateSymbolicLink(p, "/dev/zero"), "/dev/zero, which holds no data"),
        ["a link to nothing"] = (p => File.CreateSymbolicLink(p, p + ".gone"), "does not exist"),
        ["a pipe"] = (MakeFifo, "holds no data"),
        ["a folder"] = (p => Directory.CreateDirectory(Path.Combine(p, "inside")), "a folder, not a file"),
        ["larger than 16 MB"] = (p =>
        {
            // `CreateNew` fails if the path is taken, so the path must be free first. `SetLength`
            // gives the file its size, one byte over the limit, without the test having to build
            // that much content.
            using var f = new FileStream(p, FileMode.CreateNew);
            f.SetLength(FileStore.MaxFileBytes + 1);
        }, "more than the 16 MB"),
    };

    /// <summary>
    /// Only the names go to xUnit; each test looks its delegate and expected words up in `Damage`.
    /// A new entry in the table therefore runs in every theory that uses `Kinds`.
    /// </summary>
    public static TheoryData<string> Kinds => new(Damage.Keys);

    /// <summary>A store saved twice: the file holds 200 coins, the backup 100.</summary>
    private void SaveTwice()
    {
        // The first save has no earlier file to keep; the second turns the file with 100 into the
        // backup. The log is cleared at the end so that later counts of `Problems()` cover only
        // what the test does next.
        var store = new FileStore(_folder.Path, _log);
        store.SetInt("Coins", 100);
        store.Save();
        store.SetInt("Coins", 200);
        store.Save();
        _log.ClearRecent();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_file_is_set_aside_and_the_good_backup_loads_and_is_written_back(string kind)
    {
        SaveTwice();
        // The path must be free, because making a link, a pipe or a `CreateNew` file fails where
        // something already exists.
        File.Delete(PrefsPath);
        Damage[kind].Make(PrefsPath);

        var store = Open();

        // The lost file held 200 and the backup 100, so reading 100 proves which of the two was
        // loaded.
        Assert.Equal(100, store.GetInt("Coins"));
        string aside = Assert.Single(Aside("prefs.json"));
        var line = Assert.Single(Problems());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(Damage[kind].Says, line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Contains("Loaded the backup", line.Message);

        // Loading the backup leaves the store dirty, so this flush writes `prefs.json` without any
        // setter being called. A null `LinkTarget` then shows that a regular file stands there,
        // even for the kinds that put a link at the path. The last `Single` shows that opening the
        // new file logged nothing more.
        store.FlushIfDirty();
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(100, Open().GetInt("Coins"));
        Assert.Single(Problems());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_file_without_a_backup_gives_defaults_in_one_line_and_the_next_save_works(string kind)
    {
        Damage[kind].Make(PrefsPath);

        var store = Open();

        Assert.Empty(store.Snapshot().Ints);
        Assert.Single(Aside("prefs.json"));
        var line = Assert.Single(Problems());
        Assert.Contains(Damage[kind].Says, line.Message);
        Assert.Contains("starts from defaults", line.Message);

        store.SetInt("Coins", 7);
        store.Save();
        Assert.Equal(7, Open().GetInt("Coins"));
        Assert.Single(Problems());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_backup_behind_a_damaged_file_is_set_aside_too(string kind)
    {
        // The main file has the same simple damage in every case, so only the state of the backup
        // varies. Both failures must be told in one log line, which is why `Says` is looked for in
        // the same message as "damaged too".
        File.WriteAllText(PrefsPath, "{ broken");
        Damage[kind].Make(BackupPath);

        var store = Open();

        Assert.Empty(store.Snapshot().Ints);
        Assert.Single(Aside("prefs.json"));
        Assert.Single(Aside("prefs.json.bak"));
        var line = Assert.Single(Problems());
        Assert.Contains("damaged too", line.Message);
        Assert.Contains(Damage[kind].Says, line.Message);
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_loads_the_backup_says_so_and_writes_it_back()
    {
        SaveTwice();
        File.Delete(PrefsPath);

        var store = Open();

        Assert.Equal(100, store.GetInt("Coins"));
        var line = Assert.Single(Problems());
        Assert.Contains("is missing", line.Message);
        Assert.Contains("Loaded the backup", line.Message);
        // No setter was called: the store is dirty only because its values came from the backup
        // and are not in `prefs.json` yet. Without that, the flush below would write nothing.
        Assert.True(store.IsDirty);

        store.FlushIfDirty();
        Assert.Contains("\"Coins\": 100", File.ReadAllText(PrefsPath));
        // The backup was not overwritten on the way.
        Assert.Contains("\"Coins\": 100", File.ReadAllText(BackupPath));
    }

    /// <summary>
    /// Nothing is written to `prefs.json` here. The damaged backup is what makes this a reported
    /// problem; a folder with neither file opens without a log line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_missing_file_with_a_damaged_backup_sets_the_backup_aside_and_starts_from_defaults(string kind)
    {
        Damage[kind].Make(BackupPath);

        var store = Open();

        Assert.Empty(store.Snapshot().Ints);
        Assert.Single(Aside("prefs.json.bak"));
        var line = Assert.Single(Problems());
        Assert.Contains("is missing", line.Message);
        Assert.Contains("damaged too", line.Message);
    }

    [Theory]
    [InlineData("prefs.json.bak")]
    [InlineData("prefs.json.tmp")]
    public void A_folder_in_the_place_of_the_backup_or_temporary_file_is_moved_aside_and_saving_works(string name)
    {
        SaveTwice();
        // `File.Delete` does nothing when the file is absent, so the same line serves the backup,
        // which exists after two saves, and the temporary file, which does not. The inner folder
        // "keep me" makes the obstacle non-empty, so the test can tell a move from a delete and
        // re-create.
        File.Delete(_folder.File(name));
        Directory.CreateDirectory(Path.Combine(_folder.File(name), "keep me"));

        var store = Open();
        Assert.Equal(200, store.GetInt("Coins"));
        store.SetInt("Coins", 300);
        store.Save();

        Assert.Equal(300, Open().GetInt("Coins"));
        string aside = Assert.Single(Aside(name));
        Assert.True(Directory.Exists(Path.Combine(_folder.File(aside), "keep me")), "the folder's content is kept");
        var line = Assert.Single(Problems());
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("A folder was in the place of", line.Message);
    }

    [Fact]
    public void A_link_under_the_temporary_name_is_never_written_through()
    {
        // The link sits where the store puts its temporary file. Opening that name for writing and
        // following the link would change `victim`, so its unchanged text is the proof.
        string victim = _folder.File("elsewhere.txt");
        File.WriteAllText(victim, "not the store's");
        File.CreateSymbolicLink(_folder.File("prefs.json.tmp"), victim);

        var store = Open();
        store.SetInt("Coins", 5);
        store.Save();

        Assert.Equal("not the store's", File.ReadAllText(victim));
        Assert.Equal(5, Open().GetInt("Coins"));
    }

    [Fact]
    public void A_link_to_a_good_file_loads_and_saving_replaces_the_link_not_its_target()
    {
        string target = _folder.File("real-prefs.json");
        File.WriteAllText(target, "{\"ints\": {\"Coins\": 40}}");
        File.CreateSymbolicLink(PrefsPath, target);

        var store = Open();
        Assert.Equal(40, store.GetInt("Coins"));
        Assert.Empty(Problems());
        store.SetInt("Coins", 41);
        store.Save();

        // The target keeps its old 40 while the path itself becomes a regular file holding 41, so
        // the save replaced the directory entry and did not write through the link.
        Assert.Equal("{\"ints\": {\"Coins\": 40}}", File.ReadAllText(target));
        Assert.Null(new FileInfo(PrefsPath).LinkTarget);
        Assert.Equal(41, Open().GetInt("Coins"));
    }

    /// <summary>
    /// A folder whose path is so long that prefs.json and its backup fit under the system's path limit but the
    /// longer name of a damaged copy does not, so a file there cannot be moved aside.
    /// </summary>
    private string FolderWhereNothingMovesAside()
    {
        // With a separator, `prefs.json` gives 4,081 characters and the `.bak` name 4,085, both
        // under Linux's limit of 4,095 usable bytes. "prefs.json.damaged-" already reaches 4,090
        // before its suffix, so the full name does not fit.
        const int length = 4070;
        string path = _folder.Path;
        // Each pass adds a separator and at most 200 characters, within the usual 255-byte limit
        // for one name. From a start of 30, twenty full passes reach 4,050 and a last name of 19
        // characters ends at exactly 4,070.
        while (path.Length < length)
            path = Path.Combine(path, new string('d', Math.Min(200, length - path.Length - 1)));
        Directory.CreateDirectory(path);
        Assert.Equal(length, path.Length);
        return path;
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_never_overwrites_the_good_backup()
    {
        string folder = FolderWhereNothingMovesAside();
        string prefs = Path.Combine(folder, "prefs.json");
        string backup = prefs + ".bak";
        File.WriteAllText(backup, "{\"ints\": {\"Coins\": 100}}");
        File.WriteAllText(prefs, "{ damaged");

        var store = Open(folder);
        Assert.Equal(100, store.GetInt("Coins"));
        Assert.Contains("could not be moved aside", Assert.Single(Problems()).Message);
        // Two saves are needed: the first could wrongly turn the damaged file into the backup, and
        // the second shows that normal backup rotation resumes.
        store.SetInt("Coins", 101);
        store.Save();
        store.SetInt("Coins", 102);
        store.Save();

        // The first save replaced the damaged file without making it the backup; the second made 101 the backup.
        Assert.Contains("\"Coins\": 102", File.ReadAllText(prefs));
        Assert.Contains("\"Coins\": 101", File.ReadAllText(backup));
        Assert.DoesNotContain("damaged", File.ReadAllText(backup));
    }

    [Fact]
    public void A_folder_that_cannot_be_moved_aside_says_once_that_progress_will_not_be_saved()
    {
        string folder = FolderWhereNothingMovesAside();
        string prefs = Path.Combine(folder, "prefs.json");
        Directory.CreateDirectory(prefs);
        File.WriteAllText(prefs + ".bak", "{\"ints\": {\"Coins\": 100}}");

        var store = Open(folder);
        store.SetInt("Coins", 150);
        // The store stays dirty after a failed write, so all five flushes find unsaved changes.
        // The single log line shows that a game flushing every frame would not flood the log.
        for (int frame = 0; frame < 5; frame++)
            store.FlushIfDirty();

        Assert.Equal(150, store.GetInt("Coins"));
        Assert.True(store.IsDirty);
        var line = Assert.Single(Problems());
        Assert.Contains("progress will not be saved", line.Message);
        Assert.Contains("Loaded the backup", line.Message);
    }

    [Fact]
    public void A_game_written_file_with_random_bytes_overwritten_always_opens_says_so_in_few_lines_and_saves_again()
    {
        // The fixed seed repeats the same sequence of damage, so a failing attempt can be run
        // again.
        var random = new Random(20261224);
        for (int attempt = 0; attempt < 120; attempt++)
        {
            _folder.Clear();
            var original = new FileStore(_folder.Path, _log);
            original.SetInt("Score_Coins", 12345);
            original.SetInt("UnlockedLevel_Map1", 7);
            original.SetFloat("SensitivitySlider", 2.15f);
            original.SetString("Music", "MusicOn");
            original.SetString("ключ 🔫", "значение \"quoted\"");
            // The second save makes a backup with the same content as the file, so 12345 is the
            // expected value whenever the backup is loaded.
            original.Save();
            original.Save();
            byte[] bytes = File.ReadAllBytes(PrefsPath);
            // Overwrites one to eight bytes. A position can be drawn twice and a new byte can
            // equal the old one, so some attempts may leave the file valid or even unchanged.
            int count = random.Next(1, 9);
            for (int i = 0; i < count; i++)
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            File.WriteAllBytes(PrefsPath, bytes);
            _log.ClearRecent();

            var store = Open();

            var lines = Problems();
            // The test cannot know beforehand which way the damage falls, so it accepts two
            // outcomes: the file is set aside and the backup loads, or the file loads with
            // warnings at most. In the second case the coins are not checked, since a changed
            // digit is still valid JSON.
            bool setAside = Aside("prefs.json").Length == 1;
            if (setAside)
            {
                var error = Assert.Single(lines);
                Assert.Contains("Loaded the backup", error.Message);
                Assert.Equal(12345, store.GetInt("Score_Coins"));
            }
            else
            {
                Assert.InRange(lines.Length, 0, StoreProblemsShown + 1);
                Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
            }
            store.SetInt("Score_Coins", 1);
            store.Save();
            _log.ClearRecent();
            Assert.Equal(1, Open().GetInt("Score_Coins"));
            Assert.Empty(Problems());
        }
    }

    /// <summary>
    /// Must agree with the number of entry problems the store lists before it only counts them; the
    /// extra one in the range above is the counting line.
    /// </summary>
    private const int StoreProblemsShown = 5;

    [Fact]
    public void A_hundred_thousand_wrong_entries_are_listed_five_times_and_then_counted()
    {
        // One good entry comes first, followed by k0 to k99999 with text where a number belongs.
        // The fifth line names k4, and 100,000 less the five listed leaves 99,995 for the sixth.
        var json = new StringBuilder("{\"ints\": {\"Coins\": 3");
        for (int i = 0; i < 100_000; i++)
            json.Append(",\"k").Append(i).Append("\": \"text\"");
        json.Append("}}");
        File.WriteAllText(PrefsPath, json.ToString());

        var store = Open();

        Assert.Equal(3, store.GetInt("Coins"));
        var lines = Problems();
        Assert.Equal(6, lines.Length);
        Assert.All(lines, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Contains("\"k4\"", lines[4].Message);
        Assert.Contains("99,995 more problems like these were not listed (100,000 in all)", lines[5].Message);
    }

    [Fact]
    public void A_huge_key_is_cut_in_its_log_line()
    {
        // The key is echoed in the warning about its wrong type, so an uncut message would be over
        // 100,000 characters long.
        string key = new('K', 100_000);
        File.WriteAllText(PrefsPath, $"{{\"ints\": {{\"{key}\": \"not a number\"}}}}");

        Open();

        var line = Assert.Single(Problems());
        Assert.True(line.Message.Length < 400, $"a log line of {line.Message.Length} characters");
        Assert.Contains("(100,000 characters)", line.Message);
    }
}
