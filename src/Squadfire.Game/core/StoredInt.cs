using Squadfire.Engine;

namespace Squadfire.Game;

/// <summary>
/// The one way to read a stored integer the game does arithmetic on (counts, levels, coins, energy). A save file can
/// hold any 32-bit value; reads are held within ±<see cref="Limit"/>, so a read plus 1, or the sum of two reads,
/// cannot overflow, and adding saturates at the same bounds instead of wrapping round.
/// </summary>
public static class StoredInt
{
    /// <summary>The largest magnitude a read gives: far beyond any real count, and two of them still add up within int.</summary>
    public const int Limit = 1_000_000_000;

    /// <summary>The integer under <paramref name="key"/> (or <paramref name="defaultValue"/>), held within ±<see cref="Limit"/>.</summary>
    public static int GetSafeInt(this IKeyValueStore store, string key, int defaultValue = 0) =>
        Clamp(store.GetInt(key, defaultValue));

    /// <summary>Adds <paramref name="delta"/> to the stored integer, saturating at ±<see cref="Limit"/>; returns the value written.</summary>
    public static int AddSafeInt(this IKeyValueStore store, string key, int delta)
    {
        int value = Clamp((long)store.GetSafeInt(key) + delta);
        store.SetInt(key, value);
        return value;
    }

    /// <summary>A whole number held within ±<see cref="Limit"/>.</summary>
    public static int Clamp(long value) => (int)Math.Clamp(value, -Limit, Limit);
}
