/*
 * Keeps the stores' values in three dictionaries with ordinal, case-sensitive keys, one per value
 * type. Each setter removes the key from the other two before writing, so a key has a single type.
 * Changes raise IsDirty, which FlushIfDirty tests and a store's Save lowers. Loading goes through
 * ReplaceWith, which leaves the flag alone.
 */
namespace Squadfire.Engine;

/// <summary>The typed values and dirty flag shared by both stores; a key lives in at most one dictionary.</summary>
internal sealed class StoreData
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    /// <summary>
    /// Nothing here lowers it; FileStore does so only after a successful write, so a failed one is
    /// retried at the next FlushIfDirty.
    /// </summary>
    public bool IsDirty;

    public int GetInt(string key, int defaultValue) =>
        Ints.TryGetValue(Checked(key), out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Floats.TryGetValue(Checked(key), out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Strings.TryGetValue(Checked(key), out var v) ? v : defaultValue;

    // Writing an unchanged value leaves the store clean, so a component that sets a key every frame costs no disk write.
    public void SetInt(string key, int value)
    {
        // A key held as another type misses here: SetInt("a", 3) over the float 3 still replaces
        // it and marks the store dirty.
        if (Ints.TryGetValue(Checked(key), out var old) && old == value)
            return;
        Floats.Remove(key);
        Strings.Remove(key);
        Ints[key] = value;
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // Bits are compared because NaN never equals itself, so repeating it would dirty the store
        // each time, while 0 == -0 would lose a sign change.
        if (Floats.TryGetValue(Checked(key), out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
            return;
        Ints.Remove(key);
        Strings.Remove(key);
        Floats[key] = value;
        IsDirty = true;
    }

    public void SetString(string key, string? value)
    {
        value ??= "";
        if (Strings.TryGetValue(Checked(key), out var old) && string.Equals(old, value, StringComparison.Ordinal))
            return;
        Ints.Remove(key);
        Floats.Remove(key);
        Strings[key] = value;
        IsDirty = true;
    }

    public bool HasKey(string key) =>
        Ints.ContainsKey(Checked(key)) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // The single | does not short-circuit, so all three removals run.
        bool removed = Ints.Remove(Checked(key)) | Floats.Remove(key) | Strings.Remove(key);
        if (removed)
            IsDirty = true;
    }

    public void DeleteAll()
    {
        if (Ints.Count + Floats.Count + Strings.Count == 0)
            return;
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Copies the entries; FileStore.Load raises IsDirty itself when they came from the backup.
    /// </summary>
    public void ReplaceWith(StoreData other)
    {
        Ints.Clear();
        Floats.Clear();
        Strings.Clear();
        foreach (var (k, v) in other.Ints) Ints[k] = v;
        foreach (var (k, v) in other.Floats) Floats[k] = v;
        foreach (var (k, v) in other.Strings) Strings[k] = v;
    }

    public StoreSnapshot Snapshot() => new(Ints, Floats, Strings);

    private static string Checked(string key) => key ?? throw new ArgumentNullException(nameof(key));
}
