using System.Text.Json;

namespace Squadfire.Engine;

/// <summary>
/// Small JSON files that come from outside (the advert network's and analytics' settings in the data folder, shipped
/// lists in the streaming-assets folder): read through <see cref="BoundedFile"/>, so a pipe, a device or a huge file
/// never holds up the start, and every way a file can fail comes back as one clause for a log line. (settings.json,
/// written by the game and kept with a backup, is <see cref="SettingsFile"/>'s.)
/// </summary>
public static class BoundedJson
{
    /// <summary>The largest file read; these files are a few hundred bytes.</summary>
    public const long MaxBytes = 64 * 1024;

    /// <summary>
    /// Reads <paramref name="path"/> as a <typeparamref name="T"/>. <see cref="BoundedReadResult.Read"/> with the value;
    /// <see cref="BoundedReadResult.Missing"/> when nothing is there; otherwise <see cref="BoundedReadResult.Refused"/> with
    /// <paramref name="problem"/> saying why as a clause (not a plain file, not JSON of that shape, "it holds null").
    /// A byte-order mark at the start is skipped. Never throws on I/O or on what the file holds.
    /// </summary>
    public static BoundedReadResult TryRead<T>(string path, JsonSerializerOptions json, out T? value, out string problem, long maxBytes = MaxBytes)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(json);
        value = null;
        var found = BoundedFile.TryRead(path, maxBytes, out var bytes, out problem);
        if (found != BoundedReadResult.Read) return found;
        try
        {
            ReadOnlySpan<byte> text = bytes;
            if (text.StartsWith("\uFEFF"u8)) text = text[3..];
            value = JsonSerializer.Deserialize<T>(text, json);
        }
        // A string that is not UTF-8 comes out as InvalidOperationException or ArgumentException.
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = LogText.Clause(e.Message);
            return BoundedReadResult.Refused;
        }
        if (value != null) return BoundedReadResult.Read;
        problem = "it holds null";
        return BoundedReadResult.Refused;
    }

    /// <summary>
    /// The settings at <paramref name="path"/>: the file's values, or new defaults when it is missing (the file is then
    /// written with them, so they can be edited) or cannot be used (a log line says why, naming it as
    /// <paramref name="what"/>; nothing is overwritten). Checking the values is the caller's.
    /// </summary>
    public static T LoadOrWriteDefaults<T>(string path, string what, JsonSerializerOptions json, Logger log) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(log);
        switch (TryRead<T>(path, json, out var read, out var problem))
        {
            case BoundedReadResult.Read:
                return read!;
            case BoundedReadResult.Missing:
                var defaults = new T();
                TryWrite(path, JsonSerializer.Serialize(defaults, json), what, log);
                return defaults;
            default:
                log.Warning(problem == "it holds null"
                    ? $"{what} {path} are empty; using the defaults."
                    : $"{what} {path} are not readable ({problem}); using the defaults.");
                return new T();
        }
    }

    private static void TryWrite(string path, string text, string what, Logger log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Warning($"{what} could not be written to {path} ({LogText.Clause(e.Message)}); using the defaults.");
        }
    }
}
