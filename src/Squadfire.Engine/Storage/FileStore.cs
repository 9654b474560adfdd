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

    private readonly Logger _log;
    private readonly string _tempPath;
    private readonly string _backupPath;

    // False while the file on disk is one we could not load and could not move aside: it must not become the backup.
    private bool _fileOnDiskIsGood = true;
    private string? _lastSaveError;

    /// <summary>Opens the store in <paramref name="folder"/> (created on first write) and loads it.</summary>
    public FileStore(string folder, Logger log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        _tempPath = FilePath + ".tmp";
        _backupPath = FilePath + ".bak";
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

    /// <inheritdoc/>
    public override void Save()
    {
        try
        {
            byte[] bytes = Data.Snapshot().ToUtf8Json();
            Directory.CreateDirectory(Folder);
            using (var stream = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (_fileOnDiskIsGood && File.Exists(FilePath))
                File.Replace(_tempPath, FilePath, _backupPath, ignoreMetadataErrors: true);
            else
                File.Move(_tempPath, FilePath, overwrite: true);

            _fileOnDiskIsGood = true;
            Data.IsDirty = false;
            if (_lastSaveError is not null)
            {
                _lastSaveError = null;
                _log.Warning($"Store saved to {FilePath} again after earlier failures.");
            }
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(_tempPath);
            // Retried every frame while dirty; say it once per distinct cause, not sixty times a second.
            if (e.Message != _lastSaveError)
                _log.Error($"Cannot save the store to {FilePath}: {e.Message}. The values stay in memory and saving is retried.");
            _lastSaveError = e.Message;
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
            return;

        var problems = new List<string>();
        if (TryLoadFile(FilePath, problems, out var loaded, out var damage))
        {
            Data.ReplaceWith(loaded);
            LogProblems(FilePath, problems);
            return;
        }

        string aside = MoveAside(FilePath, out bool moved);
        string what = moved
            ? $"Store file {FilePath} is damaged ({damage}); moved it to {aside}"
            : $"Store file {FilePath} is damaged ({damage}) and could not be moved aside ({aside}); it will be replaced at the next save";
        if (!moved)
            _fileOnDiskIsGood = false;

        if (!File.Exists(_backupPath))
        {
            _log.Error($"{what}. There is no backup {_backupPath}, so the store starts from defaults.");
            return;
        }

        var backupProblems = new List<string>();
        if (TryLoadFile(_backupPath, backupProblems, out var backup, out var backupDamage))
        {
            Data.ReplaceWith(backup);
            // Write the recovered values back as prefs.json at the first flush.
            Data.IsDirty = true;
            _log.Error($"{what}. Loaded the backup {_backupPath} instead.");
            LogProblems(_backupPath, backupProblems);
            return;
        }

        string backupAside = MoveAside(_backupPath, out bool backupMoved);
        _log.Error(backupMoved
            ? $"{what}. The backup {_backupPath} is damaged too ({backupDamage}); moved it to {backupAside}. The store starts from defaults."
            : $"{what}. The backup {_backupPath} is damaged too ({backupDamage}). The store starts from defaults.");
    }

    private static bool TryLoadFile(string path, List<string> problems, out StoreData data, out string? damage)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            data = new StoreData();
            damage = $"it cannot be read: {e.Message}";
            return false;
        }
        return StoreJson.TryParse(bytes, out data, problems, out damage);
    }

    private void LogProblems(string path, List<string> problems)
    {
        foreach (var problem in problems)
            _log.Warning($"Store file {path}: {problem}.");
    }

    /// <summary>Renames a damaged file to <c>NAME.damaged-TIMESTAMP</c>; never deletes it. Returns the new path, or the error text.</summary>
    private static string MoveAside(string path, out bool moved)
    {
        string stem = $"{path}.damaged-{DateTime.Now:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            File.Move(path, target);
            moved = true;
            return target;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            moved = false;
            return e.Message;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
                File.Delete(path);
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            // Left for the next save to overwrite.
        }
    }

    private static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;
}
