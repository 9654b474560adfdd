using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Squadfire.Engine;

/// <summary>A copy of a store's values by type, keys in ordinal order; <see cref="ToJson"/> gives the store file's JSON.</summary>
public sealed class StoreSnapshot
{
    internal StoreSnapshot(IEnumerable<KeyValuePair<string, int>> ints, IEnumerable<KeyValuePair<string, float>> floats, IEnumerable<KeyValuePair<string, string>> strings)
    {
        Ints = Sorted(ints);
        Floats = Sorted(floats);
        Strings = Sorted(strings);
    }

    /// <summary>Integer values by key.</summary>
    public IReadOnlyDictionary<string, int> Ints { get; }

    /// <summary>Float values by key.</summary>
    public IReadOnlyDictionary<string, float> Floats { get; }

    /// <summary>String values by key.</summary>
    public IReadOnlyDictionary<string, string> Strings { get; }

    /// <summary>Indented JSON <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>; floats in shortest round-trip form, non-finite floats as the strings "NaN", "Infinity", "-Infinity".</summary>
    public string ToJson() => Encoding.UTF8.GetString(ToUtf8Json());

    internal byte[] ToUtf8Json()
    {
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var w = new Utf8JsonWriter(buffer, options))
        {
            w.WriteStartObject();
            w.WriteStartObject(StoreJson.IntsSection);
            foreach (var (key, value) in Ints)
                w.WriteNumber(key, value);
            w.WriteEndObject();
            w.WriteStartObject(StoreJson.FloatsSection);
            foreach (var (key, value) in Floats)
            {
                if (float.IsFinite(value))
                    w.WriteNumber(key, value);
                else
                    w.WriteString(key, StoreJson.NonFiniteName(value));
            }
            w.WriteEndObject();
            w.WriteStartObject(StoreJson.StringsSection);
            foreach (var (key, value) in Strings)
                w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static SortedDictionary<string, T> Sorted<T>(IEnumerable<KeyValuePair<string, T>> pairs)
    {
        var sorted = new SortedDictionary<string, T>(StringComparer.Ordinal);
        foreach (var (key, value) in pairs)
            sorted[key] = value;
        return sorted;
    }
}
