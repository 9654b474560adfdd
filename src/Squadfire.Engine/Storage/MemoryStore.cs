namespace Squadfire.Engine;

/// <summary>A store that keeps its values in memory only; for tests and headless runs without a data folder.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly StoreData _data = new();

    /// <summary>How many times values were "written" by <see cref="Save"/> or <see cref="FlushIfDirty"/>; lets tests see that a flush happened.</summary>
    public int SaveCount { get; private set; }

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _data.GetInt(key, defaultValue);
    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) => _data.GetFloat(key, defaultValue);
    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _data.GetString(key, defaultValue);
    /// <inheritdoc/>
    public void SetInt(string key, int value) => _data.SetInt(key, value);
    /// <inheritdoc/>
    public void SetFloat(string key, float value) => _data.SetFloat(key, value);
    /// <inheritdoc/>
    public void SetString(string key, string value) => _data.SetString(key, value);
    /// <inheritdoc/>
    public bool HasKey(string key) => _data.HasKey(key);
    /// <inheritdoc/>
    public void DeleteKey(string key) => _data.DeleteKey(key);
    /// <inheritdoc/>
    public void DeleteAll() => _data.DeleteAll();
    /// <inheritdoc/>
    public bool IsDirty => _data.IsDirty;
    /// <inheritdoc/>
    public StoreSnapshot Snapshot() => _data.Snapshot();

    /// <inheritdoc/>
    public void Save()
    {
        SaveCount++;
        _data.IsDirty = false;
    }

    /// <inheritdoc/>
    public void FlushIfDirty()
    {
        if (_data.IsDirty)
            Save();
    }
}
