namespace Squadfire.Engine;

/// <summary>A store that keeps its values in memory only; for tests and headless runs without a data folder.</summary>
public sealed class MemoryStore : KeyValueStoreBase
{
    /// <summary>How many times values were "written" by <see cref="Save"/> or <see cref="KeyValueStoreBase.FlushIfDirty"/>; lets tests see that a flush happened.</summary>
    public int SaveCount { get; private set; }

    /// <inheritdoc/>
    public override void Save()
    {
        SaveCount++;
        Data.IsDirty = false;
    }
}
