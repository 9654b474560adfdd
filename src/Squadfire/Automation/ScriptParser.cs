using System.Globalization;
using System.Numerics;
using System.Text;
using Squadfire.Engine;

namespace Squadfire.Automation;

/// <summary>The script could not be read or has lines that do not parse; every message is "NAME:LINE: what".</summary>
public sealed class ScriptParseException(IReadOnlyList<string> errors) : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>
/// Reads an automation script: one command per line, words split by spaces, double quotes around a word
/// that holds spaces (<c>\"</c> and <c>\\</c> inside quotes), lines starting with <c>#</c> are comments.
/// The whole file is checked before anything runs.
/// </summary>
public static class ScriptParser
{
    /// <summary>Command names and their usage, as the error messages show them.</summary>
    public static readonly IReadOnlyDictionary<string, string> Usage = new Dictionary<string, string>
    {
        ["wait"] = "wait SECONDS",
        ["wait-active"] = "wait-active OBJECT-PATH [TIMEOUT-SECONDS]",
        ["click"] = "click OBJECT-PATH",
        ["pointer"] = "pointer down|up|move X Y",
        ["key"] = "key down|up KEY",
        ["axis"] = "axis NAME VALUE",
        ["button"] = "button down|up NAME",
        ["screenshot"] = "screenshot FILE",
        ["dump-store"] = "dump-store FILE",
        ["dump-tree"] = "dump-tree FILE",
        ["expect-active"] = "expect-active OBJECT-PATH",
        ["expect-text"] = "expect-text OBJECT-PATH TEXT",
        ["quit"] = "quit",
    };

    /// <summary>The largest script read; scripts are hand-written lists of commands, a few KB at most.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    /// <summary>
    /// Reads and parses a script file; throws <see cref="ScriptParseException"/> when it cannot be read (missing, a
    /// folder, a device or pipe, larger than <see cref="MaxScriptBytes"/>, not UTF-8 text) or a line does not parse.
    /// </summary>
    public static Script Load(string path)
    {
        string name = LogText.Printable(path);
        var found = BoundedFile.TryRead(path, MaxScriptBytes, out var bytes, out var problem);
        if (found == BoundedReadResult.Missing)
            throw new ScriptParseException([$"{name}: cannot read the script: there is no such file"]);
        if (found == BoundedReadResult.Refused)
            throw new ScriptParseException([$"{name}: cannot read the script: {problem}"]);
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ScriptParseException([$"{name}: is not a text script: it holds bytes that are not UTF-8"]);
        }
        if (text.Contains('\0'))
            throw new ScriptParseException([$"{name}: is not a text script: it holds NUL bytes"]);
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        return Parse(text, name);
    }

    /// <summary>
    /// Parses script text; <paramref name="name"/> prefixes every message. Stops at the first line that does not
    /// parse: past one wrong line the rest is seldom worth reading, and a file that is not a script would give a
    /// line of errors for each of its lines.
    /// </summary>
    public static Script Parse(string text, string name)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.ReplaceLineEndings("\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            string line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                commands.Add(ParseLine(line, lineNumber));
            }
            catch (FormatException e)
            {
                throw new ScriptParseException([$"{name}:{lineNumber}: {LogText.Printable(e.Message, MessageShown)}"]);
            }
        }
        return new Script(name, commands);
    }

    private static string Quote(string word) => LogText.Printable(word, 60);

    // Messages quote the script's own words, which may be anything; a message is cut to this many characters.
    internal const int MessageShown = 400;

    private static ScriptCommand ParseLine(string line, int n)
    {
        var words = Split(line);
        string command = words[0].Text;
        if (!Usage.TryGetValue(command, out var usage))
            throw new FormatException($"unknown command '{Quote(command)}' (commands: {string.Join(", ", Usage.Keys)})");

        string Word(int index, string what) =>
            index < words.Count ? words[index].Text : throw new FormatException($"{command} needs {what} (usage: {usage})");

        int arguments = words.Count - 1;
        int allowed = usage.Split(' ').Length - 1;
        // expect-text takes the rest of the line as its text.
        if (arguments > allowed && command != "expect-text")
            throw new FormatException($"{command} takes {allowed} argument{(allowed == 1 ? "" : "s")}, found {arguments} (usage: {usage}; quote a value that holds spaces)");

        switch (command)
        {
            case "wait":
                float seconds = Number(Word(1, "SECONDS"), "SECONDS", usage);
                if (seconds < 0) throw new FormatException($"wait needs 0 or more seconds, found {Quote(words[1].Text)}");
                return new WaitCommand(n, seconds);
            case "click":
                return new ClickCommand(n, ObjectPath(Word(1, "OBJECT-PATH"), usage));
            case "wait-active":
                string waitPath = ObjectPath(Word(1, "OBJECT-PATH"), usage);
                float timeout = words.Count > 2 ? Number(words[2].Text, "TIMEOUT-SECONDS", usage) : 10f;
                if (!(timeout > 0)) throw new FormatException($"wait-active needs a timeout above 0 seconds, found {Quote(words[2].Text)}");
                return new WaitActiveCommand(n, waitPath, timeout);
            case "pointer":
                var action = Word(1, "down, up or move") switch
                {
                    "down" => PointerAction.Down,
                    "up" => PointerAction.Up,
                    "move" => PointerAction.Move,
                    var other => throw new FormatException($"pointer needs down, up or move, found '{Quote(other)}' (usage: {usage})"),
                };
                var point = new Vector2(Number(Word(2, "X"), "X", usage), Number(Word(3, "Y"), "Y", usage));
                return new PointerCommand(n, action, point);
            case "key":
                bool keyDown = DownOrUp(Word(1, "down or up"), command, usage);
                string keyName = Word(2, "KEY");
                if (!InputState.TryParseKey(keyName, out var key))
                    throw new FormatException($"unknown key '{Quote(keyName)}' (keys are named like A, Digit1, Space, Escape, LeftShift, F1)");
                return new KeyCommand(n, key, keyDown);
            case "axis":
                string axisName = InputName(Word(1, "NAME"), usage);
                return new AxisCommand(n, axisName, Number(Word(2, "VALUE"), "VALUE", usage));
            case "button":
                bool buttonDown = DownOrUp(Word(1, "down or up"), command, usage);
                return new ButtonCommand(n, InputName(Word(2, "NAME"), usage), buttonDown);
            case "screenshot":
                return new ScreenshotCommand(n, FilePath(Word(1, "FILE"), usage));
            case "dump-store":
                return new DumpStoreCommand(n, FilePath(Word(1, "FILE"), usage));
            case "dump-tree":
                return new DumpTreeCommand(n, FilePath(Word(1, "FILE"), usage));
            case "expect-active":
                return new ExpectActiveCommand(n, ObjectPath(Word(1, "OBJECT-PATH"), usage));
            case "expect-text":
                string path = ObjectPath(Word(1, "OBJECT-PATH"), usage);
                Word(2, "TEXT");
                // Unquoted text is the rest of the line as written, so "expect-text Hud/Score Score: 10" works.
                string expected;
                if (words.Count == 3) expected = words[2].Text;
                else if (words[2].Quoted) throw new FormatException($"expect-text takes one quoted TEXT, found more after it (usage: {usage})");
                else expected = line[words[2].Start..];
                return new ExpectTextCommand(n, path, expected);
            default:
                return new QuitCommand(n);
        }
    }

    private readonly record struct Word(string Text, int Start, bool Quoted);

    private static List<Word> Split(string line)
    {
        var words = new List<Word>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            int start = i;
            if (line[i] == '"')
            {
                var sb = new StringBuilder();
                i++;
                bool closed = false;
                while (i < line.Length)
                {
                    char c = line[i++];
                    if (c == '"') { closed = true; break; }
                    if (c == '\\' && i < line.Length && line[i] is '"' or '\\') c = line[i++];
                    sb.Append(c);
                }
                if (!closed) throw new FormatException($"a quote opened at column {start + 1} is not closed");
                if (i < line.Length && !char.IsWhiteSpace(line[i]))
                    throw new FormatException($"a quoted word must be followed by a space (column {i + 1})");
                words.Add(new Word(sb.ToString(), start, true));
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                words.Add(new Word(line[start..i], start, false));
            }
        }
        return words;
    }

    private static float Number(string text, string what, string usage)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v))
            return v;
        throw new FormatException($"{what} must be a number, found '{Quote(text)}' (usage: {usage})");
    }

    private static bool DownOrUp(string word, string command, string usage) => word switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"{command} needs down or up, found '{Quote(word)}' (usage: {usage})"),
    };

    private static string ObjectPath(string path, string usage)
    {
        var trimmed = path.Trim('/');
        if (trimmed.Length == 0 || trimmed.Split('/').Any(p => p.Length == 0))
            throw new FormatException($"'{Quote(path)}' is not an object path: names from the scene root separated by '/' (usage: {usage})");
        return trimmed;
    }

    private static string InputName(string name, string usage) =>
        string.IsNullOrWhiteSpace(name) ? throw new FormatException($"an input name cannot be empty (usage: {usage})") : name;

    private static string FilePath(string path, string usage) =>
        string.IsNullOrWhiteSpace(path) ? throw new FormatException($"a file name cannot be empty (usage: {usage})") : path;
}
