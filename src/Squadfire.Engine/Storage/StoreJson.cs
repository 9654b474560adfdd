using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Squadfire.Engine;

/// <summary>Reads the store file's JSON, telling a damaged file apart from one with a few bad entries.</summary>
internal static class StoreJson
{
    public const string IntsSection = "ints";
    public const string FloatsSection = "floats";
    public const string StringsSection = "strings";

    // Keys and numbers quoted in a log line are cut to this many characters.
    private const int KeyShown = 80;

    private static readonly JsonDocumentOptions Options = new()
    {
        // People edit this file by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    public static string NonFiniteName(float value) =>
        float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";

    /// <summary>
    /// Parses <paramref name="bytes"/>. Returns false with <paramref name="damage"/> set when the file as a
    /// whole is unusable (empty, cut off, not JSON, text that is not valid UTF-8 or UTF-16, wrong root shape);
    /// entries of the wrong type only add to <paramref name="problems"/>.
    /// </summary>
    public static bool TryParse(byte[] bytes, out StoreData data, StoreProblems problems, out string? damage)
    {
        try
        {
            return TryParseDocument(bytes, out data, problems, out damage);
        }
        catch (JsonException e)
        {
            damage = $"it is not valid JSON: {LogText.Clause(e.Message)}";
        }
        catch (InvalidOperationException e)
        {
            // A key or a string that does not decode: bytes that are not UTF-8, or an escaped lone surrogate.
            damage = $"it holds text that cannot be read: {LogText.Clause(e.Message)}";
        }
        catch (Exception e) when (e is ArgumentException or FormatException or DecoderFallbackException)
        {
            damage = $"it cannot be parsed: {LogText.Clause(e.Message)}";
        }
        data = new StoreData();
        return false;
    }

    private static bool TryParseDocument(byte[] bytes, out StoreData data, StoreProblems problems, out string? damage)
    {
        data = new StoreData();
        damage = null;
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
            json = json[3..];
        if (json.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            damage = "the file is empty";
            return false;
        }

        using var doc = JsonDocument.Parse(json, Options);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            damage = $"its root is {Describe(root.ValueKind)}, not an object with \"ints\", \"floats\" and \"strings\"";
            return false;
        }
        foreach (var section in root.EnumerateObject())
        {
            bool known = section.Name is IntsSection or FloatsSection or StringsSection;
            if (!known)
            {
                problems.Add($"unknown section \"{LogText.Printable(section.Name, KeyShown)}\" ignored");
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                damage = $"its \"{section.Name}\" section is {Describe(section.Value.ValueKind)}, not an object";
                return false;
            }
        }

        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
                continue;
            foreach (var entry in section.Value.EnumerateObject())
            {
                string key = entry.Name;
                if (HeldElsewhere(data, section.Name, key, out var other))
                {
                    problems.Add($"\"{section.Name}\" entry \"{LogText.Printable(key, KeyShown)}\" skipped: the key is already in \"{other}\"");
                    continue;
                }
                switch (section.Name)
                {
                    case IntsSection:
                        if (TryReadInt(entry.Value, out int i))
                            data.Ints[key] = i;
                        else
                            problems.Add(Skipped(section.Name, entry, "a whole number in the 32-bit range"));
                        break;
                    case FloatsSection:
                        if (TryReadFloat(entry.Value, out float f))
                            data.Floats[key] = f;
                        else
                            problems.Add(Skipped(section.Name, entry, "a number in the float range"));
                        break;
                    default:
                        if (entry.Value.ValueKind == JsonValueKind.String)
                            data.Strings[key] = entry.Value.GetString()!;
                        else
                            problems.Add(Skipped(section.Name, entry, "a string"));
                        break;
                }
            }
        }
        return true;
    }

    private static bool HeldElsewhere(StoreData data, string section, string key, out string other)
    {
        other = section != IntsSection && data.Ints.ContainsKey(key) ? IntsSection
            : section != FloatsSection && data.Floats.ContainsKey(key) ? FloatsSection
            : section != StringsSection && data.Strings.ContainsKey(key) ? StringsSection
            : "";
        return other.Length > 0;
    }

    private static bool TryReadInt(JsonElement e, out int value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number)
            return false;
        if (e.TryGetInt32(out value))
            return true;
        // A hand edit may write 3.0 or 1e2 for a whole number.
        if (e.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
        {
            value = (int)d;
            return true;
        }
        return false;
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.String)
        {
            switch (e.GetString())
            {
                case "NaN": value = float.NaN; return true;
                case "Infinity": value = float.PositiveInfinity; return true;
                case "-Infinity": value = float.NegativeInfinity; return true;
                default: return false;
            }
        }
        // TryGetSingle reports out-of-range numbers as infinities, which we only accept spelled out.
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }

    private static string Skipped(string section, JsonProperty entry, string expected)
    {
        string found = entry.Value.ValueKind == JsonValueKind.Number
            ? "the number " + LogText.Printable(entry.Value.GetRawText(), KeyShown)
            : Describe(entry.Value.ValueKind);
        return $"\"{section}\" entry \"{LogText.Printable(entry.Name, KeyShown)}\" skipped: expected {expected}, found {found}";
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLower(CultureInfo.InvariantCulture),
    };
}

/// <summary>What was wrong with single entries of a loaded file: the first few in full, the rest only counted.</summary>
internal sealed class StoreProblems
{
    /// <summary>How many problems are kept word for word.</summary>
    public const int Listed = 5;

    private readonly List<string> _listed = new();

    public int Count { get; private set; }

    public IReadOnlyList<string> ListedProblems => _listed;

    public int NotListed => Count - _listed.Count;

    public void Add(string problem)
    {
        Count++;
        if (_listed.Count < Listed)
            _listed.Add(problem);
    }
}
