using System.Text.Json;
using System.Text.Json.Nodes;

namespace Squadfire.Engine;

/// <summary>
/// The player's settings (bindings, view, display, accessibility, sound levels), kept apart from the progress store in
/// <c>settings.json</c> beside <c>prefs.json</c> and written the same safe way (<see cref="FileStore"/>'s file machinery).
/// The file is one JSON object: <c>"version"</c> and the owner's sections. A damaged file, or one of a version this
/// game does not read, is set aside with one log line and the defaults are used (the backup stays for the player to
/// look at, and is not loaded: it may hold settings the player reset on purpose). Flushed by the engine at the end of
/// any frame after <see cref="MarkChanged"/>. Main thread only.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>The largest settings file that is read; the game writes a few KB.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private const string VersionKey = "version";

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        // People edit this file by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private readonly DurableFile? _file;

    private SettingsFile(int version, DurableFile? file)
    {
        if (version < 1) throw new ArgumentOutOfRangeException(nameof(version), "settings versions start at 1");
        Version = version;
        _file = file;
    }

    /// <summary>Opens <c>settings.json</c> in <paramref name="folder"/> (created on first write) and loads it.</summary>
    public SettingsFile(string folder, int version, Logger log)
        : this(version, new DurableFile(Path.Combine(Path.GetFullPath(folder ?? throw new ArgumentNullException(nameof(folder))), FileName),
            MaxFileBytes, log ?? throw new ArgumentNullException(nameof(log)), new DurableFileWords("Settings", "the settings", "settings")))
    {
        var source = _file!.Load<JsonObject>(Parse, out var loaded, fallBackToBackup: false);
        LoadedFrom = source;
        if (source == DurableSource.Defaults) return;
        Sections = loaded;
    }

    /// <summary>Settings kept in memory only (tests, runs without a data folder).</summary>
    public static SettingsFile InMemory(int version = 1) => new(version, null);

    /// <summary>The version this game writes and reads.</summary>
    public int Version { get; }

    /// <summary>Full path of <c>settings.json</c>, or null when kept in memory.</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>True when the file or its backup gave the values; false when the run started from defaults.</summary>
    public bool LoadedFromDisk => LoadedFrom != DurableSource.Defaults;

    internal DurableSource LoadedFrom { get; } = DurableSource.Defaults;

    /// <summary>The owner's sections, as loaded (empty for defaults). The owner writes them and calls <see cref="MarkChanged"/>.</summary>
    public JsonObject Sections { get; private set; } = new();

    /// <summary>True when the sections changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many writes reached the disk (or memory); lets tests see that a flush happened.</summary>
    public int SaveCount { get; private set; }

    /// <summary>Notes that the sections changed, so the end of this frame writes them.</summary>
    public void MarkChanged() => IsDirty = true;

    /// <summary>Replaces every section with nothing (the owner's defaults) and writes at the end of the frame.</summary>
    public void Reset()
    {
        Sections = new JsonObject();
        IsDirty = true;
    }

    /// <summary>The file's bytes as they would be written now.</summary>
    public byte[] ToUtf8Json()
    {
        var root = new JsonObject { [VersionKey] = Version };
        foreach (var (name, node) in Sections)
            if (name != VersionKey) root[name] = node?.DeepClone();
        return JsonSerializer.SerializeToUtf8Bytes(root, WriteOptions);
    }

    /// <summary>Writes now, changed or not; failures are logged, never thrown.</summary>
    public void Save()
    {
        if (_file != null && !_file.Save(ToUtf8Json())) return;
        SaveCount++;
        IsDirty = false;
    }

    /// <summary>Writes only if something changed; the engine calls it at the end of every frame.</summary>
    public void FlushIfDirty()
    {
        if (IsDirty) Save();
    }

    private bool Parse(byte[] bytes, StoreProblems problems, out JsonObject sections, out string? damage)
    {
        sections = new JsonObject();
        try
        {
            return TryParse(bytes, ref sections, out damage);
        }
        catch (JsonException e)
        {
            damage = $"it is not valid JSON: {LogText.Clause(e.Message)}";
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or System.Text.DecoderFallbackException)
        {
            // Text that does not decode, or a key given twice.
            damage = $"it cannot be read: {LogText.Clause(e.Message)}";
        }
        sections = new JsonObject();
        return false;
    }

    private bool TryParse(byte[] bytes, ref JsonObject sections, out string? damage)
    {
        damage = null;
        ReadOnlySpan<byte> json = bytes;
        if (json.Length >= 3 && json[0] == 0xEF && json[1] == 0xBB && json[2] == 0xBF) json = json[3..];
        if (json.Trim(" \t\r\n"u8).IsEmpty)
        {
            damage = "the file is empty";
            return false;
        }
        if (JsonNode.Parse(json, documentOptions: ReadOptions) is not JsonObject root)
        {
            damage = "its root is not an object";
            return false;
        }
        // Walked once here, so a key given twice is found now rather than when a section is read.
        _ = root.Count;
        if (!root.TryGetPropertyValue(VersionKey, out var versionNode) || versionNode is not JsonValue v || !v.TryGetValue(out int version))
        {
            damage = $"it has no whole-number \"{VersionKey}\"";
            return false;
        }
        if (version != Version)
        {
            damage = $"it is version {version}, and this game reads version {Version}";
            return false;
        }
        root.Remove(VersionKey);
        sections = root;
        return true;
    }
}
