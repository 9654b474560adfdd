using System.Text;

namespace Squadfire.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    /// <summary>Diagnostic detail.</summary>
    Debug,

    /// <summary>Something unexpected that was recovered from.</summary>
    Warning,

    /// <summary>Something that failed.</summary>
    Error,
}

/// <summary>One written log line: its level, text and local time stamp.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine's log: each line goes to standard error and, when a file path is set, is appended to
/// that file; the last <see cref="RecentCapacity"/> lines stay in memory. Safe to call from any thread.
/// </summary>
public sealed class Logger : IDisposable
{
    /// <summary>How many lines <see cref="Recent"/> keeps.</summary>
    public const int RecentCapacity = 500;

    private readonly object _gate = new();
    private readonly LogLine[] _ring = new LogLine[RecentCapacity];
    private int _ringStart;
    private int _ringCount;
    private StreamWriter? _file;
    private bool _fileFailed;
    private bool _disposed;

    /// <summary>Creates a log that also appends to <paramref name="filePath"/> when given (folders are created on first write).</summary>
    public Logger(string? filePath = null) => FilePath = filePath;

    /// <summary>The log file, or null for standard error only.</summary>
    public string? FilePath { get; }

    /// <summary>Whether lines are echoed to standard error; turn off for quiet tests.</summary>
    public bool Echo { get; set; } = true;

    /// <summary>Raised after each line is written, on the thread that wrote it.</summary>
    public event Action<LogLine>? LineWritten;

    /// <summary>A copy of the most recent lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Recent
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogLine[_ringCount];
                for (int i = 0; i < _ringCount; i++)
                    copy[i] = _ring[(_ringStart + i) % RecentCapacity];
                return copy;
            }
        }
    }

    /// <summary>Writes a diagnostic line.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes a line about something unexpected that the caller recovered from.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes a line about something that failed.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a line at the given level.</summary>
    public void Write(LogLevel level, string message)
    {
        var line = new LogLine(level, message ?? "", DateTime.Now);
        LogLine? fileFailure = null;
        lock (_gate)
        {
            Append(line);
            if (!TryWriteFile(line, out string? failure))
            {
                // Said once, as a line of its own; the game goes on logging to standard error.
                fileFailure = new LogLine(LogLevel.Error, $"cannot write the log file {FilePath}: {failure}; logging to standard error only", DateTime.Now);
                Append(fileFailure.Value);
            }
        }
        LineWritten?.Invoke(line);
        if (fileFailure is { } f)
            LineWritten?.Invoke(f);
    }

    /// <summary>Forgets the lines kept in <see cref="Recent"/>; the file is untouched.</summary>
    public void ClearRecent()
    {
        lock (_gate)
        {
            _ringStart = 0;
            _ringCount = 0;
        }
    }

    /// <summary>Closes the log file; later lines go to standard error only.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private static string LevelWord(LogLevel level) => level switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Warning => "WARNING",
        _ => "ERROR",
    };

    private static void WriteStandardError(string text)
    {
        try
        {
            Console.Error.WriteLine(text);
        }
        catch (IOException)
        {
            // A closed standard error must not stop the game.
        }
    }

    private void Append(LogLine line)
    {
        if (_ringCount < RecentCapacity)
        {
            _ring[(_ringStart + _ringCount) % RecentCapacity] = line;
            _ringCount++;
        }
        else
        {
            _ring[_ringStart] = line;
            _ringStart = (_ringStart + 1) % RecentCapacity;
        }
        if (Echo)
            WriteStandardError($"{LevelWord(line.Level)} {line.Message}");
    }

    /// <summary>Appends to the log file; false (once) when the file cannot be opened or written.</summary>
    private bool TryWriteFile(LogLine line, out string? failure)
    {
        failure = null;
        if (FilePath is null || _fileFailed || _disposed)
            return true;
        try
        {
            if (_file is null)
            {
                var folder = Path.GetDirectoryName(Path.GetFullPath(FilePath));
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            _file.WriteLine($"{line.Time:yyyy-MM-dd HH:mm:ss.fff} {LevelWord(line.Level)} {line.Message}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException or System.Security.SecurityException)
        {
            _fileFailed = true;
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // The file is already given up.
            }
            _file = null;
            failure = e.Message;
            return false;
        }
    }
}
