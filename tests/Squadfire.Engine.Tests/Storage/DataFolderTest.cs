namespace Squadfire.Engine.Tests.Storage;

/// <summary>A test over files in a fresh data folder, with a log that keeps what it is told; both go after each test.</summary>
public abstract class DataFolderTest : IDisposable
{
    private protected readonly TempFolder _folder = new();
    private protected readonly Logger _log = new() { Echo = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>The warnings and errors logged so far.</summary>
    private protected LogLine[] Problems() => _log.Recent.Where(l => l.Level != LogLevel.Debug).ToArray();

    /// <summary>The names of what was set aside as a damaged <paramref name="name"/>.</summary>
    private protected string[] Aside(string name) =>
        Directory.GetFileSystemEntries(_folder.Path, name + ".damaged-*").Select(Path.GetFileName).ToArray()!;
}
