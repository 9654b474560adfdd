using System.Text.Json;
using Squadfire.Engine;

namespace Squadfire.Kits;

/// <summary>
/// A small JSON settings file in the data folder that the SDK substitutes read at start-up: missing, it is written with
/// the defaults (so it can be edited); unreadable or empty, the defaults are used with a log line and nothing is
/// overwritten; read, its values go through the settings' own check.
/// </summary>
public static class SettingsFile
{
    /// <summary>Largest settings file read; anything bigger is not one of ours.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Reads <paramref name="fileName"/> of <paramref name="dataFolder"/>; <paramref name="what"/> names it in log lines ("Analytics settings").</summary>
    public static T Load<T>(string dataFolder, string fileName, string what, Logger log, JsonSerializerOptions json, Func<T, Action<string>, T> check)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(dataFolder, fileName);
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            TryWriteDefaults<T>(path, what, log, json);
            return new T();
        }
        T? read;
        try
        {
            // Only a plain file of a sane size: a pipe or a link to a device in the data folder must not stop the start.
            if (BoundedFile.TryRead(path, MaxBytes, out var bytes, out var problem) != BoundedReadResult.Read)
            {
                log.Warning($"{what} {path} are not readable ({problem}); using the defaults.");
                return new T();
            }
            read = JsonSerializer.Deserialize<T>(bytes, json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Warning($"{what} {path} are not readable ({LogText.Clause(e.Message)}); using the defaults.");
            return new T();
        }
        if (read == null)
        {
            log.Warning($"{what} {path} are empty; using the defaults.");
            return new T();
        }
        return check(read, m => log.Warning($"{what} {path}: {m}"));
    }

    private static void TryWriteDefaults<T>(string path, string what, Logger log, JsonSerializerOptions json) where T : class, new()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, JsonSerializer.Serialize(new T(), json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} could not be written to {path} ({LogText.Clause(e.Message)}); using the defaults.");
        }
    }
}
