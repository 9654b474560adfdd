namespace Squadfire.Engine;

/// <summary>How a durable file names itself in log lines: "Store" (its title is "Store file"), "the store", "progress".</summary>
internal sealed record DurableFileWords(string Name, string Thing, string Kept)
{
    public string Title => Name + " file";
}

/// <summary>Where the contents of a durable file came from when it was loaded.</summary>
internal enum DurableSource
{
    /// <summary>The file itself.</summary>
    File,

    /// <summary>The previous good copy; it is written back as the file at the next save.</summary>
    Backup,

    /// <summary>Neither could be used (or neither exists): the owner starts from its defaults.</summary>
    Defaults,
}

/// <summary>
/// One JSON file kept safe the same way for every owner (the progress store, the settings): written atomically
/// (temporary file flushed to disk, the previous file kept as <c>NAME.bak</c>, then renamed over), and on loading a
/// damaged file is moved aside and the backup or the defaults are used, with a clear log line. Never throws on I/O.
/// </summary>
internal sealed class DurableFile
{
    /// <summary>Parses the bytes of the file; false with the damage (a clause) when the file as a whole is unusable.</summary>
    public delegate bool Parser<T>(byte[] bytes, StoreProblems problems, out T value, out string? damage);

    private readonly Logger _log;
    private readonly DurableFileWords _words;
    private readonly long _maxBytes;

    // False while the file on disk is one we could not load and could not move aside: it must not become the backup.
    private bool _fileOnDiskIsGood = true;
    private string? _lastSaveError;

    public DurableFile(string path, long maxBytes, Logger log, DurableFileWords words)
    {
        _log = log;
        _words = words;
        _maxBytes = maxBytes;
        FilePath = Path.GetFullPath(path);
        Folder = Path.GetDirectoryName(FilePath)!;
        FileName = Path.GetFileName(FilePath);
        TempPath = FilePath + ".tmp";
        BackupPath = FilePath + ".bak";
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string FileName { get; }
    public string TempPath { get; }
    public string BackupPath { get; }

    /// <summary>Writes <paramref name="bytes"/> as the file; true when it is on disk. Failures are logged once per cause.</summary>
    public bool Save(byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            ClearTheWay();
            // A link or pipe left under the temporary name must never be written through.
            if (File.Exists(TempPath))
                File.Delete(TempPath);
            using (var stream = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            if (_fileOnDiskIsGood && File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath, overwrite: true);

            _fileOnDiskIsGood = true;
            if (_lastSaveError is not null)
            {
                _lastSaveError = null;
                _log.Warning($"{_words.Name} saved to {FilePath} again after earlier failures.");
            }
            return true;
        }
        catch (Exception e) when (IsIoFailure(e))
        {
            TryDelete(TempPath);
            // Retried every frame while dirty; say it once per distinct cause, not sixty times a second.
            if (e.Message != _lastSaveError)
                _log.Error($"Cannot save {_words.Thing} to {FilePath}: {LogText.Clause(e.Message)}. The values stay in memory and saving is retried.");
            _lastSaveError = e.Message;
            return false;
        }
    }

    /// <summary>Folders where the three files belong block every save: moves them aside, or throws saying why not.</summary>
    private void ClearTheWay()
    {
        foreach (var path in new[] { TempPath, BackupPath, FilePath })
        {
            if (!Directory.Exists(path))
                continue;
            string aside = BoundedFile.MoveAside(path, out bool moved);
            if (!moved)
                throw new IOException(FolderInTheWay(path, aside));
            _log.Warning($"A folder was in the place of {path}; moved it to {aside} so {_words.Thing} can be saved.");
        }
    }

    private string FolderInTheWay(string path, string why) =>
        $"{path} is a folder and cannot be moved aside ({LogText.Clause(why)}); {_words.Kept} will not be saved while it is there";

    /// <summary>
    /// Loads the file, or (with <paramref name="fallBackToBackup"/>) the backup when the file is damaged or missing beside
    /// one; logs one line for whatever went wrong (and the entry problems of what was loaded). <paramref name="value"/> is
    /// meaningful unless the result is Defaults.
    /// </summary>
    public DurableSource Load<T>(Parser<T> parse, out T value, bool fallBackToBackup = true)
    {
        var problems = new StoreProblems();
        var found = TryLoadFile(FilePath, parse, problems, out value, out var damage);
        if (found == BoundedReadResult.Read)
        {
            LogProblems(FilePath, problems);
            return DurableSource.File;
        }

        string what;
        if (found == BoundedReadResult.Missing)
        {
            // A first run: nothing at all. A backup alone means the last save was cut short or the file was removed.
            if (!Exists(BackupPath) || !fallBackToBackup)
                return DurableSource.Defaults;
            what = $"{_words.Title} {FilePath} is missing";
        }
        else
        {
            bool folder = Directory.Exists(FilePath);
            string aside = BoundedFile.MoveAside(FilePath, out bool moved);
            if (moved)
            {
                what = $"{_words.Title} {FilePath} is damaged ({damage}); moved it to {aside}";
            }
            else if (folder)
            {
                string message = FolderInTheWay(FilePath, aside);
                // Said here once; the save that fails for the same reason keeps quiet.
                _lastSaveError = message;
                what = $"{_words.Title} {message}";
            }
            else
            {
                what = $"{_words.Title} {FilePath} is damaged ({damage}) and could not be moved aside ({LogText.Clause(aside)}); it will be replaced at the next save";
            }
            if (!moved)
                _fileOnDiskIsGood = false;
        }

        if (!fallBackToBackup)
        {
            _log.Error(Exists(BackupPath)
                ? $"{what}. {Capital(_words.Thing)} starts from defaults; the copy before the last change stays in {BackupPath}."
                : $"{what}. {Capital(_words.Thing)} starts from defaults.");
            return DurableSource.Defaults;
        }

        var backupProblems = new StoreProblems();
        var backupFound = TryLoadFile(BackupPath, parse, backupProblems, out value, out var backupDamage);
        if (backupFound == BoundedReadResult.Missing)
        {
            _log.Error($"{what}. There is no backup {BackupPath}, so {_words.Thing} starts from defaults.");
            return DurableSource.Defaults;
        }
        if (backupFound == BoundedReadResult.Read)
        {
            _log.Error(found == BoundedReadResult.Missing
                ? $"{what}. Loaded the backup {BackupPath} instead; it is written back as {FileName} at the next save."
                : $"{what}. Loaded the backup {BackupPath} instead.");
            LogProblems(BackupPath, backupProblems);
            return DurableSource.Backup;
        }

        string backupAside = BoundedFile.MoveAside(BackupPath, out bool backupMoved);
        _log.Error(backupMoved
            ? $"{what}. The backup {BackupPath} is damaged too ({backupDamage}); moved it to {backupAside}. {Capital(_words.Thing)} starts from defaults."
            : $"{what}. The backup {BackupPath} is damaged too ({backupDamage}). {Capital(_words.Thing)} starts from defaults.");
        return DurableSource.Defaults;
    }

    /// <summary>Reads and parses one of the files: Read (with its entry problems), Missing, or Refused with the damage.</summary>
    private BoundedReadResult TryLoadFile<T>(string path, Parser<T> parse, StoreProblems problems, out T value, out string? damage)
    {
        value = default!;
        var found = BoundedFile.TryRead(path, _maxBytes, out var bytes, out var refused);
        if (found != BoundedReadResult.Read)
        {
            damage = refused;
            return found;
        }
        return parse(bytes, problems, out value, out damage) ? BoundedReadResult.Read : BoundedReadResult.Refused;
    }

    private void LogProblems(string path, StoreProblems problems)
    {
        foreach (var problem in problems.ListedProblems)
            _log.Warning($"{_words.Title} {path}: {problem}.");
        if (problems.NotListed > 0)
            _log.Warning($"{_words.Title} {path}: {Count(problems.NotListed)} more problems like these were not listed ({Count(problems.Count)} in all).");
    }

    private static string Count(int n) => n.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    // A file, a folder, or a link (even a broken one) under that name.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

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

    internal static bool IsIoFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException;
}
