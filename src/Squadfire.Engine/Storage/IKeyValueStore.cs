namespace Squadfire.Engine;

/// <summary>
/// The game's only persistence: typed integer, float and string values under literal keys. A key holds
/// one type at a time; setting it as another type replaces it, and reading it as a type it does not
/// hold gives the default. Main thread only.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>The string under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores an integer, replacing any value of another type under the key.</summary>
    void SetInt(string key, int value);

    /// <summary>Stores a float, replacing any value of another type under the key.</summary>
    void SetFloat(string key, float value);

    /// <summary>Stores a string (null is stored as ""), replacing any value of another type under the key.</summary>
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>Removes the key's value, whatever its type.</summary>
    void DeleteKey(string key);

    /// <summary>Removes every key.</summary>
    void DeleteAll();

    /// <summary>Writes the values now, changed or not; failures are logged, never thrown.</summary>
    void Save();

    /// <summary>True when a value changed since the last successful write.</summary>
    bool IsDirty { get; }

    /// <summary>Writes only if something changed; the engine calls it at the end of every frame.</summary>
    void FlushIfDirty();

    /// <summary>A copy of all values, in the same shape as the store file.</summary>
    StoreSnapshot Snapshot();
}
