namespace Squadfire.Engine;

/// <summary>The typed reads and writes both stores share; a store only decides what saving means.</summary>
public abstract class KeyValueStoreBase : IKeyValueStore
{
    private protected readonly StoreData Data = new();

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => Data.GetInt(key, defaultValue);
    /// <inheritdoc/>
    public float GetFloat(string key, float defaultValue = 0f) => Data.GetFloat(key, defaultValue);
    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => Data.GetString(key, defaultValue);
    /// <inheritdoc/>
    public void SetInt(string key, int value) => Data.SetInt(key, value);
    /// <inheritdoc/>
    public void SetFloat(string key, float value) => Data.SetFloat(key, value);
    /// <inheritdoc/>
    public void SetString(string key, string value) => Data.SetString(key, value);
    /// <inheritdoc/>
    public bool HasKey(string key) => Data.HasKey(key);
    /// <inheritdoc/>
    public void DeleteKey(string key) => Data.DeleteKey(key);
    /// <inheritdoc/>
    public void DeleteAll() => Data.DeleteAll();
    /// <inheritdoc/>
    public bool IsDirty => Data.IsDirty;
    /// <inheritdoc/>
    public StoreSnapshot Snapshot() => Data.Snapshot();

    /// <inheritdoc/>
    public abstract void Save();

    /// <inheritdoc/>
    public void FlushIfDirty()
    {
        if (Data.IsDirty)
            Save();
    }
}
