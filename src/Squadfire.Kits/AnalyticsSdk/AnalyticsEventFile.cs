using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Squadfire.Engine;

namespace Squadfire.Kits.AnalyticsSdk;

/// <summary>One line of an events file as read back: the event, or what was wrong with the line.</summary>
public readonly record struct EventFileLine(int LineNumber, AnalyticsEvent? Event, string? Problem);

/// <summary>
/// The events file: one JSON object a line (<c>{"name":…,"time":…,"session":…}</c>), only ever appended to, one write
/// per line, so a run that is killed leaves every line it finished and at worst one cut-off line.
/// </summary>
public static class AnalyticsEventFile
{
    /// <summary>The events file in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>Longest line read back; anything longer is not one of ours.</summary>
    public const int MaxLineLength = 64 * 1024;

    /// <summary>The event as one line of the file, newline included; the name is escaped as JSON requires.</summary>
    public static byte[] FormatLine(AnalyticsEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var buffer = new ArrayBufferWriter<byte>(128);
        // Escapes what JSON requires (quotes, backslashes, control characters) and leaves '+' and letters readable.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("name", e.Name);
            json.WriteString("time", e.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            json.WriteString("session", e.Session);
            json.WriteEndObject();
        }
        var line = new byte[buffer.WrittenCount + 1];
        buffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    /// <summary>Reads one line back; false with the reason when it is not a whole event.</summary>
    public static bool TryParseLine(string line, out AnalyticsEvent? e, out string problem)
    {
        e = null;
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }
            if (!TryString(root, "name", out var name) || name.Length == 0)
            {
                problem = "no event name";
                return false;
            }
            if (!TryString(root, "time", out var timeText)
                || !DateTimeOffset.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
            {
                problem = "no readable time";
                return false;
            }
            TryString(root, "session", out var session);
            e = new AnalyticsEvent(name, time, session);
            return true;
        }
        catch (JsonException)
        {
            problem = "not JSON";
            return false;
        }
    }

    private static bool TryString(JsonElement root, string property, out string value)
    {
        value = "";
        if (!root.TryGetProperty(property, out var p) || p.ValueKind != JsonValueKind.String) return false;
        value = p.GetString() ?? "";
        return true;
    }

    /// <summary>
    /// Opens an events file for <see cref="ReadLines(Stream)"/>; null with the reason when there is no plain file to read
    /// (missing, a folder, a pipe or device that would hold the reader).
    /// </summary>
    public static Stream? OpenForReading(string path, out string problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            string target = path;
            if (new FileInfo(path).LinkTarget != null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } final)
                target = final.FullName;
            if (Directory.Exists(target))
            {
                problem = "it is a folder, not a file";
                return null;
            }
            if (!File.Exists(target))
            {
                problem = "there is no such file";
                return null;
            }
            if (!BoundedFile.IsPlainFileOrMissing(target, out problem)) return null;
            problem = "";
            return new FileStream(target, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = LogText.Clause(e.Message);
            return null;
        }
    }

    /// <summary>Every line of the stream with its number, parsed; blank lines are skipped, over-long ones reported.</summary>
    public static IEnumerable<EventFileLine> ReadLines(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        var line = new StringBuilder();
        int number = 0;
        bool tooLong = false;
        var buffer = new char[8192];
        int n;
        while ((n = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                char c = buffer[i];
                if (c != '\n')
                {
                    if (line.Length < MaxLineLength) line.Append(c);
                    else tooLong = true;
                    continue;
                }
                number++;
                if (Finish(line, number, tooLong) is { } done) yield return done;
                line.Clear();
                tooLong = false;
            }
        }
        if (line.Length > 0 || tooLong)
        {
            number++;
            if (Finish(line, number, tooLong) is { } last) yield return last;
        }
    }

    private static EventFileLine? Finish(StringBuilder line, int number, bool tooLong)
    {
        if (tooLong) return new EventFileLine(number, null, $"longer than {MaxLineLength} characters");
        string text = line.ToString().TrimEnd('\r');
        if (text.Trim().Length == 0) return null;
        return TryParseLine(text, out var e, out var problem) ? new EventFileLine(number, e, null) : new EventFileLine(number, null, problem);
    }

    /// <summary>
    /// Appends one line to the file at <paramref name="path"/> in a single write, opening and closing it around the write
    /// (a run holds no handle between events). A file left by a cut-off write gets its missing newline first.
    /// </summary>
    internal static void Append(string path, byte[] line)
    {
        bool needsNewline = false;
        var info = new FileInfo(path);
        if (info.Exists && info.Length > 0)
        {
            using var check = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            check.Seek(-1, SeekOrigin.End);
            needsNewline = check.ReadByte() != '\n';
        }
        byte[] bytes = line;
        if (needsNewline)
        {
            bytes = new byte[line.Length + 1];
            bytes[0] = (byte)'\n';
            line.CopyTo(bytes, 1);
        }
        // Unbuffered and opened to append: the whole line goes to the system in one write, after whatever is there.
        using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 0);
        stream.Write(bytes);
    }
}
