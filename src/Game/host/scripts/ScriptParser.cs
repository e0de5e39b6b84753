using System.Globalization;
using System.Text;

namespace RaptorRails.Host;

/// <summary>
/// Reads scripts: one command a line, <c>SECONDS VERB ARGS</c>, timed in unscaled seconds since
/// start. <c>#</c> starts a comment; blank lines are fine. Names with spaces are written in
/// double quotes. Lines must be in time order (equal times run in file order). The first bad
/// line stops the run before it starts, with its line number.
/// </summary>
public static class ScriptParser
{
    /// <summary>Longest script accepted, so a wrong file (a level, a log) is refused rather than read.</summary>
    public const int MaxLines = 100_000;

    /// <summary>Largest script file read (1 MB): a script is a few hundred lines, and a device or a huge file is refused, not read.</summary>
    public const int MaxBytes = 1024 * 1024;

    private static readonly (string Name, ScriptVerb Verb)[] Verbs =
    {
        ("tap", ScriptVerb.Tap), ("down", ScriptVerb.Down), ("up", ScriptVerb.Up), ("slider", ScriptVerb.Slider),
        ("key", ScriptVerb.Key), ("keydown", ScriptVerb.KeyDown), ("keyup", ScriptVerb.KeyUp),
        ("back", ScriptVerb.Back), ("quit", ScriptVerb.Quit), ("type", ScriptVerb.Type),
    };

    /// <summary>
    /// Falls back to the enum name in lower case for a verb that has no row in the table.
    /// </summary>
    public static string VerbName(ScriptVerb verb)
    {
        foreach ((string name, ScriptVerb v) in Verbs)
        {
            if (v == verb)
            {
                return name;
            }
        }

        return verb.ToString().ToLowerInvariant();
    }

    /// <summary>Reads a script file. Throws <see cref="ScriptException"/> for a bad line, <see cref="HostExitException"/> when the file cannot be read.</summary>
    /// <param name="path">The script file.</param>
    /// <param name="isKey">Says whether a key name is one the game knows; null accepts any.</param>
    public static Script ParseFile(string path, Func<string, bool>? isKey = null)
    {
        string text;
        try
        {
            // at most one byte past the cap: the length a device or a growing file reports says nothing
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            byte[] buffer = new byte[MaxBytes + 1];
            int total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
            }

            if (total > MaxBytes)
            {
                throw new HostExitException($"The script '{path}' is over {MaxBytes} bytes (1 MB), the most a script file may hold.");
            }

            text = new UTF8Encoding(false).GetString(buffer, 0, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            throw new HostExitException($"The script '{path}' cannot be read: {why}.");
        }

        return Parse(text, path, isKey);
    }

    /// <summary>Reads script text; <paramref name="source"/> names it in messages.</summary>
    public static Script Parse(string text, string source = "script", Func<string, bool>? isKey = null)
    {
        var commands = new List<ScriptCommand>();
        var words = new List<string>(4);
        // Zero works as the start because signed times are refused, so the first command cannot
        // count as too early.
        double last = 0;
        int lineNo = 0;
        int start = 0;
        // A leading byte order mark is not white space, so it would otherwise stick to the first
        // word and spoil its time.
        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            start = 1;
        }

        // Equality lets the text after the last newline count as a line, even an empty one: "1
        // quit\n" has two lines. Empty text gives one blank line and a script without commands.
        // The loop ends once start passes the length.
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            lineNo++;
            if (lineNo > MaxLines)
            {
                throw new ScriptException(source, lineNo, $"the script is longer than {MaxLines} lines");
            }

            // Files with CRLF endings leave a carriage return here, since the cut is made at the
            // newline.
            string line = text[start..end].TrimEnd('\r');
            start = end + 1;
            Split(line, words, source, lineNo);
            if (words.Count == 0)
            {
                continue;
            }

            ScriptCommand cmd = ParseLine(words, source, lineNo, isKey);
            // Equal times pass: 1.5 after 1.5 is fine, 1.4 after 1.5 is refused.
            if (cmd.Time < last)
            {
                throw new ScriptException(source, lineNo, $"time {words[0]} is earlier than the line before ({Format(last)}); lines must be in time order");
            }

            last = cmd.Time;
            commands.Add(cmd);
        }

        return new Script(source, commands);
    }

    private static ScriptCommand ParseLine(List<string> w, string source, int line, Func<string, bool>? isKey)
    {
        if (!double.TryParse(w[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double t)
            || double.IsInfinity(t) || t > 1e7)
        {
            throw new ScriptException(source, line, $"'{w[0]}' is not a time; a line starts with the seconds since start, e.g. '1.5 tap Sound'");
        }

        if (w.Count < 2)
        {
            throw new ScriptException(source, line, "a verb is missing after the time (tap, down, up, slider, key, keydown, keyup, type, back, quit)");
        }

        ScriptVerb? verb = null;
        foreach ((string name, ScriptVerb v) in Verbs)
        {
            if (string.Equals(name, w[1], StringComparison.OrdinalIgnoreCase))
            {
                verb = v;
            }
        }

        if (verb == null)
        {
            throw new ScriptException(source, line, $"unknown verb '{w[1]}'; the verbs are tap, down, up, slider, key, keydown, keyup, type, back and quit");
        }

        string verbName = VerbName(verb.Value);
        int wanted = verb switch
        {
            ScriptVerb.Slider => 2,
            ScriptVerb.Back or ScriptVerb.Quit => 0,
            _ => 1,
        };
        int got = w.Count - 2;
        if (got != wanted)
        {
            string usage = verb switch
            {
                ScriptVerb.Slider => "slider NAME VALUE",
                ScriptVerb.Key or ScriptVerb.KeyDown or ScriptVerb.KeyUp => $"{verbName} KEY",
                ScriptVerb.Type => "type TEXT",
                ScriptVerb.Back or ScriptVerb.Quit => verbName,
                _ => $"{verbName} NAME",
            };
            string what = got < wanted ? "is missing" : "has too many words";
            throw new ScriptException(source, line, $"'{verbName}' {what}; write '{usage}'");
        }

        string target = wanted > 0 ? w[2] : "";
        float value = 0f;
        if (verb == ScriptVerb.Slider)
        {
            if (!float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out value) || float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ScriptException(source, line, $"'{w[3]}' is not a slider value (a number)");
            }
        }

        if (verb is ScriptVerb.Key or ScriptVerb.KeyDown or ScriptVerb.KeyUp && isKey != null && !isKey(target))
        {
            throw new ScriptException(source, line, $"'{target}' is not a key name (examples: Space, Escape, Up, W, F3)");
        }

        return new ScriptCommand(line, t, verb.Value, target, value);
    }

    /// <summary>Splits a line into words; double quotes hold a name with spaces; '#' outside quotes ends the line.</summary>
    private static void Split(string line, List<string> words, string source, int lineNo)
    {
        // The caller reuses one list for all lines, so words from the line before must go first.
        words.Clear();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '#')
            {
                return;
            }

            if (c == '"')
            {
                // There is no escape for a quote, so a name cannot contain one; spaces and '#'
                // inside the quotes are kept.
                int close = line.IndexOf('"', i + 1);
                if (close < 0)
                {
                    throw new ScriptException(source, lineNo, "a quoted name is not closed");
                }

                string name = line[(i + 1)..close];
                if (name.Length == 0)
                {
                    throw new ScriptException(source, lineNo, "an empty quoted name");
                }

                words.Add(name);
                i = close + 1;
                // Refuses "Sound"x instead of reading two words. A comment may follow directly, as
                // in "Sound"#note.
                if (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
                {
                    throw new ScriptException(source, lineNo, "a quoted name must be followed by a space");
                }

                continue;
            }

            int s = i;
            // A '#' ends a bare word too, so Sound#note gives Sound and the rest is a comment. A
            // quote inside a bare word is an ordinary character.
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '#')
            {
                i++;
            }

            words.Add(line[s..i]);
        }
    }

    /// <summary>
    /// At most three decimals for messages: 2 stays "2" and 1.23456 shows as "1.235".
    /// </summary>
    private static string Format(double t) => t.ToString("0.###", CultureInfo.InvariantCulture);
}
