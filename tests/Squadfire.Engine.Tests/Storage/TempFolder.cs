namespace Squadfire.Engine.Tests.Storage;

/// <summary>A fresh folder under the system temp folder, deleted on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "squadfire-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Empties the folder, keeping it.</summary>
    public void Clear()
    {
        foreach (var entry in Directory.GetFileSystemEntries(Path))
        {
            if (Directory.Exists(entry) && new FileInfo(entry).LinkTarget == null) Directory.Delete(entry, recursive: true);
            else System.IO.File.Delete(entry);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Best effort; the OS cleans the temp folder eventually.
        }
    }
}
