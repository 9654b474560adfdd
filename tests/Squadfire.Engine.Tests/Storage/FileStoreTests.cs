/*
 * Checks the normal life of a `FileStore`: what it writes, what a new store reads back, how the
 * backup follows the main file, and how damaged input and failed writes are handled. Most tests
 * set values through one store, save or flush, then open another over the same folder, so the
 * values can only have travelled through the disk. Others write `prefs.json` by hand and look at
 * the values, the log and the files left behind. The folder and log come from the base class and
 * are shared by all stores within one test.
 */
using System.Text.Json;

namespace Squadfire.Engine.Tests.Storage;

public sealed class FileStoreTests : DataFolderTest
{
    private string PrefsPath => _folder.File("prefs.json");
    private string BackupPath => _folder.File("prefs.json.bak");

    /// <summary>
    /// Makes a new store each time and does not close the earlier one. Changes that an earlier
    /// store has not saved are not visible to the new one.
    /// </summary>
    private FileStore Open() => new(_folder.Path, _log);

    /// <summary>
    /// Lists files only, not folders. The default prefix does not match copies of the backup, whose
    /// names begin with "prefs.json.bak.damaged-".
    /// </summary>
    private string[] DamagedCopies(string prefix = "prefs.json.damaged-") =>
        Directory.GetFiles(_folder.Path, prefix + "*").Select(Path.GetFileName).ToArray()!;

    /// <summary>
    /// Covers keys that need JSON escaping, text outside ASCII, markup, and "ints", which is also
    /// the name of a section.
    /// </summary>
    public static TheoryData<string> OddKeys => new()
    {
        "", "Coins", "with space", "quote\"inside", "back\\slash", "new\nline", "tab\there",
        "ключ", "gun 🔫", "<html>&amp;", "{\"json\":1}", "ints", "\u0001control",
    };

    [Theory]
    [MemberData(nameof(OddKeys))]
    public void Each_type_round_trips_through_the_file_under_any_key(string key)
    {
        // The suffixes are needed because a key holds one type at a time: under one shared key
        // each setter would replace the value before it. "Coins" becomes "Coins#i", "Coins#f" and
        // "Coins#s".
        var first = Open();
        first.SetInt(key + "#i", 42);
        first.SetFloat(key + "#f", 2.15f);
        first.SetString(key + "#s", "value of " + key);
        first.Save();

        var second = Open();
        Assert.Equal(42, second.GetInt(key + "#i"));
        Assert.Equal(2.15f, second.GetFloat(key + "#f"));
        Assert.Equal("value of " + key, second.GetString(key + "#s"));
        Assert.False(second.IsDirty);
        Assert.Empty(Problems());
    }

    [Theory]
    [InlineData(2.15f)]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-0f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(1e-20f)]
    [InlineData(123456.79f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Floats_round_trip_bit_for_bit(float value)
    {
        var first = Open();
        first.SetFloat("F", value);
        first.Save();
        // The default of 99 is not among the cases, so an entry that was lost or skipped cannot
        // pass for a good read.
        float read = Open().GetFloat("F", 99f);
        // Bits are compared because -0f equals 0f as a number although its sign bit is set. A
        // plain comparison would miss a lost sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip_to_the_limits(int value)
    {
        var first = Open();
        first.SetInt("I", value);
        first.Save();
        Assert.Equal(value, Open().GetInt("I", 12345));
    }

    [Fact]
    public void Strings_round_trip_with_any_content()
    {
        string text = "line1\nline2\t\"quoted\" \\ ünïcødé 🔫 \u0000 end";
        var first = Open();
        first.SetString("S", text);
        first.SetString("Empty", "");
        first.Save();
        var second = Open();
        Assert.Equal(text, second.GetString("S"));
        // An empty string is a stored value, not an absent key, so the given default must not be
        // returned.
        Assert.True(second.HasKey("Empty"));
        Assert.Equal("", second.GetString("Empty", "default"));
    }

    [Fact]
    public void The_file_is_indented_readable_json_in_the_documented_shape()
    {
        var store = Open();
        store.SetInt("Coins", 1);
        store.SetFloat("Sensitivity", 2.15f);
        store.SetString("Name", "Ключ");
        store.Save();

        string text = File.ReadAllText(PrefsPath);
        Assert.Contains("\"Sensitivity\": 2.15", text);
        // 2.15f widened to a double prints as 2.1500000953674316. The file must hold the short
        // form that still reads back as the same float.
        Assert.DoesNotContain("2.1500000953674316", text);
        Assert.Contains("\"Name\": \"Ключ\"", text);
        // Line ends are made uniform first, so the check on indentation holds on every platform.
        Assert.Contains("\n  \"ints\": {\n    \"Coins\": 1\n  }", text.Replace("\r\n", "\n"));

        using var doc = JsonDocument.Parse(text);
        Assert.Equal(new[] { "ints", "floats", "strings" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Ties the file to `Snapshot().ToJson()`: a change to one format must be made to the other
        // as well.
        Assert.Equal(text.Replace("\r\n", "\n"), store.Snapshot().ToJson().Replace("\r\n", "\n"));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_without_any_log_line()
    {
        // With neither a main file nor a backup, this is a first start and not a fault. Opening
        // alone must not create the file.
        var store = Open();
        Assert.Empty(store.Snapshot().Ints);
        Assert.False(store.IsDirty);
        Assert.Empty(Problems());
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void Saving_keeps_the_previous_file_as_backup_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetInt("Coins", 1);
        store.Save();
        Assert.False(File.Exists(BackupPath));
        store.SetInt("Coins", 2);
        store.Save();

        Assert.False(File.Exists(_folder.File("prefs.json.tmp")));
        Assert.Contains("\"Coins\": 2", File.ReadAllText(PrefsPath));
        Assert.Contains("\"Coins\": 1", File.ReadAllText(BackupPath));
    }

    [Fact]
    public void The_first_save_after_opening_an_existing_file_makes_that_file_the_backup()
    {
        // The first store leaves 2 in the file and 1 in the backup. The reopened store did not
        // write that file itself, yet its first save must still move the 2 into the backup.
        var first = Open();
        first.SetInt("Coins", 1);
        first.Save();
        first.SetInt("Coins", 2);
        first.Save();

        var reopened = Open();
        reopened.SetInt("Coins", 3);
        reopened.Save();

        Assert.Contains("\"Coins\": 3", File.ReadAllText(PrefsPath));
        Assert.Contains("\"Coins\": 2", File.ReadAllText(BackupPath));
    }

    [Fact]
    public void The_folder_is_created_on_first_write()
    {
        string nested = Path.Combine(_folder.Path, "a", "b");
        var store = new FileStore(nested, _log);
        store.SetInt("x", 1);
        store.Save();
        Assert.True(File.Exists(Path.Combine(nested, "prefs.json")));
    }

    [Fact]
    public void A_file_cut_off_mid_write_is_set_aside_and_the_backup_loads()
    {
        var store = Open();
        store.SetInt("Coins", 100);
        store.SetString("Name", "older");
        store.Save();
        store.SetInt("Coins", 200);
        store.Save();
        byte[] whole = File.ReadAllBytes(PrefsPath);
        // Half of the file always lacks the closing braces, so it cannot parse. The older 100 can
        // then come only from the backup.
        byte[] cut = whole[..(whole.Length / 2)];
        File.WriteAllBytes(PrefsPath, cut);

        var reopened = Open();

        Assert.Equal(100, reopened.GetInt("Coins"));
        Assert.Equal("older", reopened.GetString("Name"));
        var aside = Assert.Single(DamagedCopies());
        // The copy must match byte for byte, so that whatever was in the damaged file can still be
        // examined or recovered.
        Assert.Equal(cut, File.ReadAllBytes(_folder.File(aside)));
        var line = Assert.Single(Problems());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("damaged", line.Message);
        Assert.Contains(_folder.File(aside), line.Message);
        Assert.Contains("backup", line.Message);

        // The recovered values go back into prefs.json at the next flush.
        Assert.True(reopened.IsDirty);
        reopened.FlushIfDirty();
        Assert.Equal(100, Open().GetInt("Coins"));
    }

    /// <summary>
    /// The cases include text that is valid JSON but has the wrong shape: a root that is not an
    /// object, or a section that is not one. These condemn the whole file, while a wrong entry
    /// inside a proper section is only skipped.
    /// </summary>
    [Theory]
    [InlineData("garbage \u0001\u0002 not json at all")]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"floats\": [1, 2]}")]
    [InlineData("{\"ints\": {\"a\": 1}")]
    public void A_damaged_file_without_backup_gives_defaults_with_one_error_and_is_kept_aside(string content)
    {
        File.WriteAllText(PrefsPath, content);

        var store = Open();

        Assert.Empty(store.Snapshot().Ints);
        // The damaged file is moved, not copied, so `prefs.json` does not exist again until
        // something is saved.
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(DamagedCopies());
        Assert.Equal(content, File.ReadAllText(_folder.File(aside)));
        var line = Assert.Single(Problems());
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("defaults", line.Message);
        Assert.Contains(aside, line.Message);
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_aside_and_defaults_are_used()
    {
        File.WriteAllText(PrefsPath, "{ broken");
        File.WriteAllText(BackupPath, "also broken");

        var store = Open();

        Assert.Empty(store.Snapshot().Strings);
        Assert.Single(DamagedCopies("prefs.json.damaged-"));
        Assert.Single(DamagedCopies("prefs.json.bak.damaged-"));
        var line = Assert.Single(Problems());
        Assert.Contains("damaged too", line.Message);
        Assert.Contains("defaults", line.Message);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_gets_its_own_name()
    {
        // Each `Open` moves the current file aside, which frees the path for the next one. The two
        // opens normally fall within the same second, so a name built from the time alone would
        // collide and lose a copy.
        File.WriteAllText(PrefsPath, "bad 1");
        Open();
        File.WriteAllText(PrefsPath, "bad 2");
        Open();
        var copies = DamagedCopies();
        Assert.Equal(2, copies.Length);
        // Sorted because the order in which the folder lists its files is not guaranteed.
        Assert.Equal(new[] { "bad 1", "bad 2" }, copies.Select(c => File.ReadAllText(_folder.File(c))).Order());
    }

    [Fact]
    public void Entries_of_the_wrong_type_are_skipped_by_name_and_the_rest_loads()
    {
        // Holds eleven problems: the unknown section, five ints, three floats and two strings.
        // 3000000000 is above `int.MaxValue` and 1e39 above `float.MaxValue`, so both are skipped
        // and not clamped. 4.0 is accepted as an int because it has no fraction, and 7 is accepted
        // as a float.
        File.WriteAllText(PrefsPath, """
            {
              "ints": { "text": "x", "fraction": 1.5, "object": {}, "huge": 3000000000, "flag": true, "Coins": 3, "Whole": 4.0 },
              "floats": { "word": "fast", "tooBig": 1e39, "list": [1], "Speed": 2.5, "Count": 7 },
              "strings": { "number": 5, "nothing": null, "Name": "fine" },
              "extra": 1
            }
            """);

        var store = Open();

        Assert.Equal(3, store.GetInt("Coins"));
        Assert.Equal(4, store.GetInt("Whole"));
        Assert.Equal(2.5f, store.GetFloat("Speed"));
        Assert.Equal(7f, store.GetFloat("Count"));
        Assert.Equal("fine", store.GetString("Name"));
        foreach (var skipped in new[] { "text", "fraction", "object", "huge", "flag", "word", "tooBig", "list", "number", "nothing" })
            Assert.False(store.HasKey(skipped), skipped);
        // The first few problems are named, in file order; the rest are counted.
        var warnings = Problems();
        Assert.All(warnings, l => Assert.Equal(LogLevel.Warning, l.Level));
        Assert.Equal(6, warnings.Length);
        // `Zip` stops at the shorter side, so the five names are matched with the first five lines
        // and the sixth is left for the count. "extra" is expected first although it stands last
        // in the text.
        foreach (var (named, line) in new[] { "extra", "text", "fraction", "object", "huge" }.Zip(warnings))
            Assert.Contains($"\"{named}\"", line.Message);
        Assert.Contains("6 more problems like these were not listed (11 in all)", warnings[5].Message);
        // Wrong entries do not make the file damaged: it stays in place and no copy is made.
        Assert.Empty(DamagedCopies());
        Assert.True(File.Exists(PrefsPath));
    }

    [Fact]
    public void A_key_in_two_sections_keeps_the_first_and_says_so()
    {
        File.WriteAllText(PrefsPath, """{"ints": {"K": 1}, "strings": {"K": "one"}}""");
        var store = Open();
        // The key keeps its int, so reading it as a string gives the empty default.
        Assert.Equal(1, store.GetInt("K"));
        Assert.Equal("", store.GetString("K"));
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Warning && l.Message.Contains("\"K\""));
    }

    [Fact]
    public void A_hand_edited_file_with_comments_trailing_commas_and_a_byte_order_mark_loads()
    {
        // `UTF8Encoding(true)` makes `WriteAllText` put a byte order mark before the text, which
        // the store must skip before it parses.
        File.WriteAllText(PrefsPath, "{ // edited by hand\n \"ints\": {\"Coins\": 9,},\n}", new System.Text.UTF8Encoding(true));
        var store = Open();
        Assert.Equal(9, store.GetInt("Coins"));
        Assert.Empty(Problems());
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Open();
        store.FlushIfDirty();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("Coins", 1);
        store.FlushIfDirty();
        Assert.True(File.Exists(PrefsPath));

        // The deleted file serves as a detector: any write would bring it back. Setting 1 over 1
        // is no change, so the flush after it must leave the file absent.
        File.Delete(PrefsPath);
        store.FlushIfDirty();
        store.SetInt("Coins", 1);
        store.FlushIfDirty();
        Assert.False(File.Exists(PrefsPath));

        store.SetInt("Coins", 2);
        store.FlushIfDirty();
        Assert.Equal(2, Open().GetInt("Coins"));
    }

    [Fact]
    public void An_unwritable_folder_never_throws_keeps_values_dirty_and_logs_once()
    {
        // Runs as root in CI, so permissions cannot make a folder unwritable; a file in the folder's place can.
        string notAFolder = _folder.File("occupied");
        File.WriteAllText(notAFolder, "a file, not a folder");

        var store = new FileStore(notAFolder, _log);
        store.SetInt("Coins", 5);
        // Two flushes and an explicit save all fail, but only the first failure is logged. The
        // value must stay readable in memory and the store dirty, so that a later attempt can
        // still write it.
        store.FlushIfDirty();
        store.FlushIfDirty();
        store.Save();

        Assert.True(store.IsDirty);
        Assert.Equal(5, store.GetInt("Coins"));
        var error = Assert.Single(Problems());
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("Cannot save", error.Message);
    }

    [Fact]
    public void A_failed_write_is_retried_at_the_next_flush()
    {
        // A file where the data folder should be blocks the write until it goes away.
        string folder = _folder.File("later");
        File.WriteAllText(folder, "in the way");
        var store = new FileStore(folder, _log);
        store.SetString("Name", "kept");
        store.FlushIfDirty();
        Assert.True(store.IsDirty);

        // Removing the obstacle is all that changes. The store needs no new setter call, because
        // the failed write left it dirty, and it reports the recovery in a line containing
        // "again".
        File.Delete(folder);
        store.FlushIfDirty();

        Assert.False(store.IsDirty);
        Assert.Equal("kept", new FileStore(folder, _log).GetString("Name"));
        Assert.Contains(_log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("Cannot save"));
        Assert.Contains(_log.Recent, l => l.Message.Contains("again"));
    }

    [Fact]
    public void The_default_data_folder_is_an_absolute_squadfire_folder()
    {
        string folder = FileStore.DefaultDataFolder();
        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.Equal("Squadfire", Path.GetFileName(folder));
    }
}
