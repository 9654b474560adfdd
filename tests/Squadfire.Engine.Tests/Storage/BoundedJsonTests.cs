/*
 * Checks how BoundedJson loads a settings file: a missing one is written with the defaults, while
 * an unusable one gives the defaults and one warning and is left alone. Most tests go through
 * Load, which guards against a blocked read, then compare the result with a new Knobs and look at
 * the warnings kept in _log. TryRead is also tested by itself, where it reports a result and
 * writes nothing.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Squadfire.Engine.Tests.Storage;

public sealed class BoundedJsonTests : IDisposable
{
    /// <summary>
    /// Being a record, it compares by value, so a loaded object with level 3 and name "default"
    /// equals new Knobs().
    /// </summary>
    private sealed record Knobs
    {
        public int Level { get; init; } = 3;
        public string Name { get; init; } = "default";
    }

    /// <summary>
    /// Camel case maps Level to "level". Disallowing unmapped members makes a misspelt key such as
    /// "levels" an error; by default it would be skipped and the unknown-key case would see no
    /// warning.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private readonly TempFolder _folder = new();
    private readonly Logger _log = new() { Echo = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string Warnings() => string.Join("\n", _log.Recent.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message));

    /// <summary>
    /// The load races a 60 second delay, so a read stuck on a pipe or device fails the test instead
    /// of hanging it. Awaiting the task afterwards passes on its result or its exception.
    /// </summary>
    private async Task<Knobs> Load(string path)
    {
        var run = Task.Run(() => BoundedJson.LoadOrWriteDefaults<Knobs>(path, "Knob settings", Json, _log));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "reading the file blocked");
        return await run;
    }

    [Fact]
    public async Task A_missing_file_gives_the_defaults_and_is_written_with_them_to_edit()
    {
        string path = _folder.File("knobs.json");
        Assert.Equal(new Knobs(), await Load(path));
        Assert.Equal(new Knobs(), JsonSerializer.Deserialize<Knobs>(File.ReadAllText(path), Json));
        Assert.Empty(Warnings());

        // The text starts with a byte order mark, which some editors add on saving; it must not
        // make the file unreadable.
        File.WriteAllText(path, "\uFEFF{ \"level\": 7, \"name\": \"seven\" }");
        Assert.Equal(new Knobs { Level = 7, Name = "seven" }, await Load(path));
        Assert.Empty(Warnings());
    }

    /// <summary>
    /// {0} is filled with the path later. Texts that stop at "(" leave out the parser's own
    /// wording, so the test does not depend on it.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "not JSON", "Knob settings {0} are not readable (" },
        { "an unknown key", "Knob settings {0} are not readable (" },
        { "null", "Knob settings {0} are empty; using the defaults." },
        { "a folder", "Knob settings {0} are not readable (it is a folder, not a file); using the defaults." },
        { "a pipe", "holds no data" },
        { "a link to an endless device", "/dev/zero, which holds no data" },
        { "too large", "more than the 64 KB that are read" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public async Task A_file_that_cannot_be_used_gives_the_defaults_one_line_and_stays_as_it_was(string kind, string says)
    {
        string path = _folder.File("knobs.json");
        switch (kind)
        {
            case "not JSON": File.WriteAllText(path, "level = 7"); break;
            case "an unknown key": File.WriteAllText(path, "{ \"levels\": 7 }"); break;
            case "null": File.WriteAllText(path, "null"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to an endless device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // The JSON is valid, so only its size can get it refused: 14 characters and 65,536
            // spaces make 65,550 bytes, just over 64 KB.
            case "too large": File.WriteAllText(path, "{ \"level\": 7 }" + new string(' ', 64 * 1024)); break;
            default:
                using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", path) { UseShellExecute = false })!)
                {
                    mkfifo.WaitForExit();
                    // If mkfifo failed, the path would stay empty and the test would exercise the
                    // missing-file case instead.
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
        }
        var before = new FileInfo(path);
        // Read before the load so it can be compared afterwards. -1 marks folders and links, for
        // which no length is compared.
        long length = before.Exists && before.LinkTarget == null ? before.Length : -1;

        Assert.Equal(new Knobs(), await Load(path));
        Assert.Contains(string.Format(says, path), Warnings());
        Assert.Single(_log.Recent, l => l.Level == LogLevel.Warning);
        if (length >= 0) Assert.Equal(length, new FileInfo(path).Length);
    }

    [Fact]
    public async Task Defaults_that_cannot_be_written_are_still_used_with_one_line()
    {
        File.WriteAllText(_folder.File("file"), "a file, not a folder");
        // The parent of this path is a file, so no folder can be made there and the write must
        // fail.
        string path = Path.Combine(_folder.File("file"), "knobs.json");
        Assert.Equal(new Knobs(), await Load(path));
        Assert.Contains($"Knob settings could not be written to {path} (", Warnings());
    }

    [Fact]
    public void Read_alone_tells_missing_from_refused()
    {
        string path = _folder.File("knobs.json");
        Assert.Equal(BoundedReadResult.Missing, BoundedJson.TryRead<Knobs>(path, Json, out var none, out var problem));
        Assert.Null(none);
        Assert.Equal("", problem);
        Assert.False(File.Exists(path), "reading never writes");

        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. The JSON around it
        // is well formed, so the refusal comes from the bad bytes alone.
        File.WriteAllBytes(path, [.. "{ \"name\": \""u8, 0xC3, 0x28, .. "\" }"u8]);
        Assert.Equal(BoundedReadResult.Refused, BoundedJson.TryRead<Knobs>(path, Json, out _, out problem));
        Assert.NotEqual("", problem);
    }
}
