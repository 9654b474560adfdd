/*
 * Exercises SettingsFile through its whole life: sections changed in memory, written to disk, and
 * loaded again by a second instance. Open builds a new object over the same folder, so calling it
 * after a write plays the part of the next run. Writes come from a direct Save, from FlushIfDirty,
 * or from the engine at the end of a frame. The folder and the log are inherited and shared within
 * a test, so files left by one instance are what the next one reads.
 */
using System.Text.Json.Nodes;

namespace Squadfire.Engine.Tests.Storage;

/// <summary>settings.json: written like the progress store, read back, and set aside when damaged or of another version.</summary>
public sealed class SettingsFileTests : DataFolderTest
{
    private string FilePath => _folder.File(SettingsFile.FileName);

    /// <summary>
    /// The 1 is the version this game reads, which is why the sample with version 7 is refused.
    /// </summary>
    private SettingsFile Open() => new(_folder.Path, 1, _log);

    [Fact]
    public void Sections_written_at_the_end_of_a_frame_come_back_in_the_next_run_beside_prefs_json()
    {
        var engine = new GameEngine(new EngineOptions { Settings = Open(), Store = new FileStore(_folder.Path, _log), Log = _log });
        engine.Settings.Sections["view"] = new JsonObject { ["fov"] = 90 };
        // Editing Sections is followed by MarkChanged because the frame below writes what has been
        // marked; the cleared IsDirty then shows that the write took place.
        engine.Settings.MarkChanged();
        engine.Frame(1f / 60f);
        Assert.False(engine.Settings.IsDirty);

        var again = Open();
        Assert.True(again.LoadedFromDisk);
        Assert.Equal(90, again.Sections["view"]!["fov"]!.GetValue<int>());
        Assert.Contains("\"version\": 1", File.ReadAllText(FilePath));
        Assert.False(File.Exists(_folder.File(FileStore.FileName)), "settings never go into the progress store");
        Assert.Empty(Problems());
    }

    [Fact]
    public void A_second_write_keeps_the_first_as_the_backup()
    {
        var file = Open();
        file.Sections["audio"] = new JsonObject { ["master"] = 0.5 };
        file.Save();
        file.Sections["audio"] = new JsonObject { ["master"] = 0.25 };
        file.Save();
        Assert.Contains("0.5", File.ReadAllText(FilePath + ".bak"));
        Assert.Contains("0.25", File.ReadAllText(FilePath));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Each row holds a label for the failure, the file's text, and a fragment the logged line must
    /// contain.
    /// </summary>
    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        { "cut off", "{\"version\": 1, \"view\": {\"fov\": 9", "not valid JSON" },
        { "not an object", "[1, 2, 3]", "root is not an object" },
        { "no version", "{\"view\": {\"fov\": 90}}", "no whole-number \"version\"" },
        { "a newer version", "{\"version\": 7, \"view\": {\"fov\": 90}}", "version 7, and this game reads version 1" },
        { "a key twice", "{\"version\": 1, \"view\": {}, \"view\": {}}", "cannot be read" },
        { "empty", "   ", "the file is empty" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_unknown_version_file_is_set_aside_with_one_line_and_the_defaults_used(string kind, string text, string says)
    {
        File.WriteAllText(FilePath, text);
        var file = Open();

        Assert.False(file.LoadedFromDisk, kind);
        Assert.Empty(file.Sections);
        var line = Assert.Single(Problems());
        Assert.Contains(says, line.Message);
        Assert.Contains("starts from defaults", line.Message);
        Assert.Single(Aside(SettingsFile.FileName));
        // The set-aside copy must match the damaged text exactly, so a player's broken file can
        // still be recovered by hand.
        Assert.Equal(text, File.ReadAllText(Path.Combine(_folder.Path, Aside(SettingsFile.FileName)[0])));

        // The defaults are written in place of the damaged file at the next save, and read cleanly after.
        file.Save();
        // Emptied here so that the last check judges the second load and not the line logged by
        // the first.
        _log.ClearRecent();
        var reread = Open();
        Assert.True(reread.LoadedFromDisk);
        Assert.Empty(reread.Sections);
        Assert.Empty(Problems());
    }

    [Fact]
    public void A_damaged_file_beside_a_good_backup_still_gives_the_defaults_and_leaves_the_backup_alone()
    {
        var first = Open();
        first.Sections["view"] = new JsonObject { ["fov"] = 80 };
        first.Save();
        // The second save moves the first into the backup, so both files hold 80 before the main
        // one is damaged.
        first.Save();
        File.WriteAllText(FilePath, "{ damaged");

        var file = Open();
        Assert.Empty(file.Sections);
        var line = Assert.Single(Problems()).Message;
        Assert.Contains("starts from defaults", line);
        Assert.Contains(FilePath + ".bak", line);
        Assert.Contains("80", File.ReadAllText(FilePath + ".bak"));
        // With the damaged file already set aside, this save has no main file to rotate, and the
        // backup keeps its 80.
        file.Save();
        Assert.Contains("80", File.ReadAllText(FilePath + ".bak"));
    }

    [Fact]
    public void Reset_empties_every_section_and_the_old_values_stay_in_the_backup()
    {
        var file = Open();
        file.Sections["view"] = new JsonObject { ["fov"] = 100 };
        file.Save();
        file.Reset();
        Assert.True(file.IsDirty);
        // Reset only marks the change; this flush writes the empty sections and pushes the file
        // holding 100 into the backup.
        file.FlushIfDirty();

        Assert.Empty(Open().Sections);
        Assert.Contains("100", File.ReadAllText(FilePath + ".bak"));
    }

    [Fact]
    public void In_memory_settings_count_their_writes_and_touch_no_disk()
    {
        var file = SettingsFile.InMemory();
        Assert.Null(file.FilePath);
        file.MarkChanged();
        file.FlushIfDirty();
        // The first flush cleared the mark, so this one writes nothing and the count stays at 1.
        file.FlushIfDirty();
        Assert.Equal(1, file.SaveCount);
    }
}
