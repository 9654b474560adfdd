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
        catch (Exception e) when (IsIoFailure(e))
        {
            return LogText.Printable(LogText.Clause(e.Message), 300);
        }
    }

    /// <inheritdoc/>
    public override void Save()
    {
        try
        {
            byte[] bytes = Data.Snapshot().ToUtf8Json();
            Directory.CreateDirectory(Folder);
            ClearTheWay();
            // A link or pipe left under the temporary name must never be written through.
            if (File.Exists(_tempPath))
                File.Delete(_tempPath);
            using (var stream = new FileStream(_tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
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
                _log.Error($"Cannot save the store to {FilePath}: {LogText.Clause(e.Message)}. The values stay in memory and saving is retried.");
            _lastSaveError = e.Message;
        }
    }

    /// <summary>Folders where the store's three files belong block every save: moves them aside, or throws saying why not.</summary>
    private void ClearTheWay()
    {
        foreach (var path in new[] { _tempPath, _backupPath, FilePath })
        {
            if (!Directory.Exists(path))
                continue;
            string aside = MoveAside(path, out bool moved);
            if (!moved)
                throw new IOException(FolderInTheWay(path, aside));
            _log.Warning($"A folder was in the place of {path}; moved it to {aside} so the store can be saved.");
        }
    }

    private static string FolderInTheWay(string path, string why) =>
        $"{path} is a folder and cannot be moved aside ({LogText.Clause(why)}); progress will not be saved while it is there";

    private void Load()
    {
        var problems = new StoreProblems();
        var found = TryLoadFile(FilePath, problems, out var loaded, out var damage);
        if (found == BoundedReadResult.Read)
        {
            Data.ReplaceWith(loaded);
            LogProblems(FilePath, problems);
            return;
        }

        string what;
        if (found == BoundedReadResult.Missing)
        {
            // A first run: nothing at all. A backup alone means the last save was cut short or the file was removed.
            if (!Exists(_backupPath))
                return;
            what = $"Store file {FilePath} is missing";
        }
        else
        {
            bool folder = Directory.Exists(FilePath);
            string aside = MoveAside(FilePath, out bool moved);
            if (moved)
            {
                what = $"Store file {FilePath} is damaged ({damage}); moved it to {aside}";
            }
            else if (folder)
            {
                string message = FolderInTheWay(FilePath, aside);
                // Said here once; the save that fails for the same reason keeps quiet.
                _lastSaveError = message;
                what = $"Store file {message}";
            }
            else
            {
                what = $"Store file {FilePath} is damaged ({damage}) and could not be moved aside ({LogText.Clause(aside)}); it will be replaced at the next save";
            }
            if (!moved)
                _fileOnDiskIsGood = false;
        }

        var backupProblems = new StoreProblems();
        var backupFound = TryLoadFile(_backupPath, backupProblems, out var backup, out var backupDamage);
        if (backupFound == BoundedReadResult.Missing)
        {
            _log.Error($"{what}. There is no backup {_backupPath}, so the store starts from defaults.");
            return;
        }
        if (backupFound == BoundedReadResult.Read)
        {
            Data.ReplaceWith(backup);
            // Write the recovered values back as prefs.json at the first flush.
            Data.IsDirty = true;
            _log.Error(found == BoundedReadResult.Missing
                ? $"{what}. Loaded the backup {_backupPath} instead; it is written back as {FileName} at the next save."
                : $"{what}. Loaded the backup {_backupPath} instead.");
            LogProblems(_backupPath, backupProblems);
            return;
        }

        string backupAside = MoveAside(_backupPath, out bool backupMoved);
        _log.Error(backupMoved
            ? $"{what}. The backup {_backupPath} is damaged too ({backupDamage}); moved it to {backupAside}. The store starts from defaults."
            : $"{what}. The backup {_backupPath} is damaged too ({backupDamage}). The store starts from defaults.");
    }

    /// <summary>Reads and parses one of the store's files: Read (with its entry problems), Missing, or Refused with the damage.</summary>
    private static BoundedReadResult TryLoadFile(string path, StoreProblems problems, out StoreData data, out string? damage)
    {
        data = new StoreData();
        var found = BoundedFile.TryRead(path, MaxFileBytes, out var bytes, out var refused);
        if (found != BoundedReadResult.Read)
        {
            damage = refused;
            return found;
        }
        return StoreJson.TryParse(bytes, out data, problems, out damage) ? BoundedReadResult.Read : BoundedReadResult.Refused;
    }

    private void LogProblems(string path, StoreProblems problems)
    {
        foreach (var problem in problems.ListedProblems)
            _log.Warning($"Store file {path}: {problem}.");
        if (problems.NotListed > 0)
            _log.Warning($"Store file {path}: {Count(problems.NotListed)} more problems like these were not listed ({Count(problems.Count)} in all).");
    }

    private static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    // A file, a folder, or a link (even a broken one) under that name.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static string MoveAside(string path, out bool moved) => BoundedFile.MoveAside(path, out moved);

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
