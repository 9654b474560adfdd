using System.Globalization;
using System.Text;

namespace Squadfire.Engine;

/// <summary>Makes outside text (stored values, file names, script lines) safe to put in a log line or on a console.</summary>
public static class LogText
{
    /// <summary>How many characters of one outside string a log line shows by default.</summary>
    public const int DefaultMaxLength = 200;

    /// <summary>
    /// <paramref name="text"/> with control characters and lone surrogates shown as '?', cut to
    /// <paramref name="maxLength"/> characters with a note of how long it was; "(null)" for null.
    /// </summary>
    public static string Printable(string? text, int maxLength = DefaultMaxLength)
    {
        if (text is null)
            return "(null)";
        int shown = Math.Min(text.Length, Math.Max(0, maxLength));
        var sb = new StringBuilder(shown + 32);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                // A pair cut in half at the end is dropped rather than shown broken.
                if (i + 1 < shown)
                    sb.Append(c).Append(text[i + 1]);
                i++;
            }
            else
            {
                sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
            }
        }
        if (text.Length > shown)
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"... ({text.Length:N0} characters)"));
        return sb.ToString();
    }

    /// <summary>An exception message as the middle of a sentence: without its closing full stop, so "...: {m}." never ends "..".</summary>
    public static string Clause(string? message)
    {
        string m = (message ?? "").Trim();
        return m.EndsWith('.') && !m.EndsWith("...", StringComparison.Ordinal) ? m[..^1] : m;
    }
}
