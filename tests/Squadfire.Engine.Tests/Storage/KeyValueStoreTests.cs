/*
 * Holds `MemoryStore` and `FileStore` to the same rules through `IKeyValueStore`: defaults for
 * absent keys, one type per key, and a dirty mark set only by real changes. The theories build a
 * store by kind with `Make`, while `Set` and `Read` let one test body serve all three value types.
 * For the file kind, a second `Make` over the same folder reopens what was saved, so a test must
 * save before it does so. The last tests cover the memory store's write count, null strings and
 * the JSON form of a snapshot.
 */
namespace Squadfire.Engine.Tests.Storage;

/// <summary>Semantics shared by both stores, run against each.</summary>
public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Logger _log = new() { Echo = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>
    /// A memory store starts empty every time, whereas a file store loads whatever the shared
    /// folder already holds.
    /// </summary>
    private IKeyValueStore Make(string kind) => kind == "memory" ? new MemoryStore() : new FileStore(_folder.Path, _log);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Absent_keys_read_as_zero_empty_or_the_given_default(string kind)
    {
        var store = Make(kind);
        Assert.Equal(0, store.GetInt("Coins"));
        Assert.Equal(0f, store.GetFloat("Sensitivity"));
        Assert.Equal("", store.GetString("LastTime"));
        Assert.Equal(7, store.GetInt("Coins", 7));
        Assert.Equal(0.5f, store.GetFloat("Sensitivity", 0.5f));
        Assert.Equal("x", store.GetString("LastTime", "x"));
        Assert.False(store.HasKey("Coins"));
        Assert.False(store.IsDirty);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_key_holds_one_type_and_reading_another_type_gives_the_default(string kind)
    {
        var store = Make(kind);
        store.SetInt("K", 5);
        store.SetString("K", "five");
        // The string replaced the int, so reading an int gives the default and not a converted or
        // older value.
        Assert.Equal(-1, store.GetInt("K", -1));
        Assert.Equal(9f, store.GetFloat("K", 9f));
        Assert.Equal("five", store.GetString("K"));

        store.SetFloat("K", 1.25f);
        Assert.Equal("", store.GetString("K"));
        Assert.Equal(1.25f, store.GetFloat("K"));
        Assert.True(store.HasKey("K"));

        var snapshot = store.Snapshot();
        Assert.Empty(snapshot.Ints);
        Assert.Empty(snapshot.Strings);
        Assert.Equal(1.25f, snapshot.Floats["K"]);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Delete_key_and_delete_all_remove_values_of_any_type(string kind)
    {
        var store = Make(kind);
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        store.SetString("c", "3");
        store.DeleteKey("b");
        Assert.False(store.HasKey("b"));
        Assert.True(store.HasKey("a"));
        store.DeleteAll();
        Assert.False(store.HasKey("a") || store.HasKey("c"));
        Assert.Equal(0, store.GetInt("a"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Only_real_changes_make_the_store_dirty(string kind)
    {
        var store = Make(kind);
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
        store.FlushIfDirty();
        Assert.False(store.IsDirty);

        // Writing an equal value and deleting an absent key change nothing, so neither may cause a
        // write at the next flush.
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        Assert.False(store.IsDirty);

        store.SetInt("a", 2);
        Assert.True(store.IsDirty);
        store.Save();
        Assert.False(store.IsDirty);

        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        store.Save();
        // The only key is already deleted and saved, so clearing an empty store is no change
        // either.
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    public static TheoryData<string, char> KindsAndTypes => new()
    {
        { "memory", 'i' }, { "memory", 'f' }, { "memory", 's' },
        { "file", 'i' }, { "file", 'f' }, { "file", 's' },
    };

    /// <summary>
    /// Turns one number into a distinct value of each type: 1 gives 1, 1.5f or "v1". The half keeps
    /// the float from being a whole number.
    /// </summary>
    private static void Set(IKeyValueStore store, char type, string key, int n)
    {
        switch (type)
        {
            case 'i': store.SetInt(key, n); break;
            case 'f': store.SetFloat(key, n + 0.5f); break;
            default: store.SetString(key, "v" + n); break;
        }
    }

    /// <summary>
    /// The defaults are values that `Set` does not produce for the numbers used here, so an absent
    /// entry is recognisable. The arms share no common type, so each result is boxed as it is and
    /// an int is not widened to a float.
    /// </summary>
    private static object? Read(IKeyValueStore store, char type, string key) => type switch
    {
        'i' => store.GetInt(key, -99),
        'f' => store.GetFloat(key, -99f),
        _ => store.GetString(key, "absent"),
    };

    [Theory]
    [MemberData(nameof(KindsAndTypes))]
    public void Overwriting_a_value_with_another_of_the_same_type_keeps_the_new_one_and_marks_the_store_dirty(string kind, char type)
    {
        var store = Make(kind);
        Set(store, type, "K", 1);
        // The save clears the dirty mark, so the mark checked below can come only from the second
        // `Set`.
        store.Save();

        Set(store, type, "K", 2);

        Assert.True(store.IsDirty);
        // The expected value passes through the same `Set` and `Read` on a memory store, so its
        // type and form match; for 'f' it is 2.5f.
        var expected = Read(MakeWith(type, 2), type, "K");
        Assert.Equal(expected, Read(store, type, "K"));
        store.Save();
        if (kind == "file") Assert.Equal(expected, Read(Make("file"), type, "K"));
    }

    private static IKeyValueStore MakeWith(char type, int n)
    {
        var s = new MemoryStore();
        Set(s, type, "K", n);
        return s;
    }

    [Theory]
    [InlineData('i', 'f')]
    [InlineData('i', 's')]
    [InlineData('f', 'i')]
    [InlineData('f', 's')]
    [InlineData('s', 'i')]
    [InlineData('s', 'f')]
    public void A_key_that_changes_type_leaves_nothing_in_its_old_section(char from, char to)
    {
        foreach (var kind in new[] { "memory", "file" })
        {
            var store = Make(kind);
            Set(store, from, "K", 1);
            store.Save();
            Set(store, to, "K", 2);

            Assert.True(store.IsDirty, kind);
            var snapshot = store.Snapshot();
            // The three sections together must hold one entry. A value left in the old section
            // would make it two and could come back when the file is loaded.
            Assert.Equal(1, snapshot.Ints.Count + snapshot.Floats.Count + snapshot.Strings.Count);
            // Reading from an empty store yields the default for the old type, for example -99 for
            // an int, which is what the changed key must now give.
            Assert.Equal(Read(new MemoryStore(), from, "K"), Read(store, from, "K"));
            store.Save();
            if (kind == "file")
            {
                var reopened = Make("file").Snapshot();
                Assert.Equal(1, reopened.Ints.Count + reopened.Floats.Count + reopened.Strings.Count);
                _folder.Clear();
            }
        }
    }

    [Theory]
    [MemberData(nameof(KindsAndTypes))]
    public void Delete_all_removes_every_type_and_marks_the_store_dirty(string kind, char type)
    {
        var store = Make(kind);
        Set(store, type, "only", 1);
        store.Save();

        store.DeleteAll();

        // Clearing a store that held something is a real change, even though nothing is left to
        // write but empty sections. Without the mark, the old value would survive on disk.
        Assert.True(store.IsDirty);
        Assert.False(store.HasKey("only"));
        store.Save();
        if (kind == "file") Assert.False(Make("file").HasKey("only"));
    }

    [Fact]
    public void Memory_store_counts_writes_so_tests_can_see_a_flush()
    {
        var store = new MemoryStore();
        store.FlushIfDirty();
        Assert.Equal(0, store.SaveCount);
        store.SetString("s", "v");
        store.FlushIfDirty();
        // The second flush finds nothing changed and is not counted, but the `Save` below is
        // counted even though the store is clean.
        store.FlushIfDirty();
        Assert.Equal(1, store.SaveCount);
        store.Save();
        Assert.Equal(2, store.SaveCount);
    }

    [Fact]
    public void Null_string_is_stored_as_empty()
    {
        var store = new MemoryStore();
        store.SetString("s", null!);
        Assert.True(store.HasKey("s"));
        // A null is kept as an empty entry, so the key exists and the default is not used.
        Assert.Equal("", store.GetString("s", "default"));
    }

    [Fact]
    public void Snapshot_json_has_the_file_shape_with_keys_in_order()
    {
        var store = new MemoryStore();
        // "b" is set before "a", so the order checked below comes from sorting and not from
        // insertion.
        store.SetInt("b", 2);
        store.SetInt("a", 1);
        store.SetFloat("f", 2.15f);
        store.SetString("s", "text");
        string json = store.Snapshot().ToJson();
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(new[] { "ints", "floats", "strings" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "a", "b" }, root.GetProperty("ints").EnumerateObject().Select(p => p.Name));
        // The raw text is compared because parsing it as a number would hide extra digits left by
        // widening the float to a double.
        Assert.Equal("2.15", root.GetProperty("floats").GetProperty("f").GetRawText());
        Assert.Equal("text", root.GetProperty("strings").GetProperty("s").GetString());
    }
}
