using System.Globalization;

namespace Squadfire.Engine;

/// <summary>
/// The durable store: <c>prefs.json</c> in a data folder, loaded when constructed and written atomically
/// (temporary file flushed to disk, previous file kept as <c>prefs.json.bak</c>, then renamed over).
/// A damaged file is moved aside and the backup or the defaults are used; nothing here throws on I/O.
/// </summary>
public sealed class FileStore : KeyValueStoreBase
{
    /// <summary>The store file's name inside the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The largest store file that is read; a bigger one counts as damaged (the game writes a few KB).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly DurableFile _file;

    /// <summary>Opens the store in <paramref name="folder"/> (created on first write) and loads it.</summary>
    public FileStore(string folder, Logger log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _file = new DurableFile(FilePath, MaxFileBytes, log, new DurableFileWords("Store", "the store", "progress"));
        Load();
    }

    /// <summary>The data folder.</summary>
    public string Folder { get; }

    /// <summary>Full path of <c>prefs.json</c>.</summary>
    public string FilePath { get; }

    /// <summary>The user's data folder for the game: LocalApplicationData/Squadfire, else ~/.local/share/Squadfire; <c>--data-dir</c> overrides it.</summary>
    public static string DefaultDataFolder()
    {
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            root = string.IsNullOrEmpty(home) ? Path.GetTempPath() : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, "Squadfire");
    }

    /// <summary>
    /// Null when <paramref name="folder"/> exists or can be made and a file can be written in it; otherwise why not,
    /// as a clause. Leaves the folder (made if it was missing) and nothing else behind.
    /// </summary>
    public static string? CheckWritableFolder(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            if (File.Exists(full) && !Directory.Exists(full))
                return "it is a file, not a folder";
            Directory.CreateDirectory(full);
            string probe = Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (PathTooLongException)
        {
            return "its name is too long for this system";
        }
        catch (Exception e) when (DurableFile.IsIoFailure(e))
        {
            return LogText.Printable(LogText.Clause(e.Message), 300);
        }
    }

    /// <inheritdoc/>
    public override void Save()
    {
        if (_file.Save(Data.Snapshot().ToUtf8Json()))
            Data.IsDirty = false;
    }

    private void Load()
    {
        var source = _file.Load((byte[] bytes, StoreProblems problems, out StoreData data, out string? damage) => StoreJson.TryParse(bytes, out data, problems, out damage), out var loaded);
        if (source == DurableSource.Defaults)
            return;
        Data.ReplaceWith(loaded);
        // Recovered values are written back as prefs.json at the first flush.
        if (source == DurableSource.Backup)
            Data.IsDirty = true;
    }
}
