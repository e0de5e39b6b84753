using System.Reflection;
using System.Text;

namespace RaptorRails.UI.Localization;

/// <summary>
/// Reads the tab-separated language table: the header's first cell labels the key column, every
/// further header cell names a language; each row is a key and one text per language, in header
/// order. Lines end with a line feed (a carriage return before it is dropped, so a table saved with
/// Windows line ends reads the same); cells beyond the languages are ignored; keys and texts are
/// used exactly as written, and "\n" in a text is a line break.
/// <para>
/// A table with a fault (no language column, no English column, a row missing a cell, a key given
/// twice) is refused as a whole, with the line and the fault named, so a half-read table never shows.
/// </para>
/// </summary>
public static class LanguageTable
{
    /// <summary>The name of the table the game ships with (a resource of the game) and of the file that overrides it in the data folder.</summary>
    public const string ResourceName = "MultiLanguageData";

    /// <summary>The override file's name in the data folder.</summary>
    public const string OverrideFileName = ResourceName + ".tsv";

    /// <summary>The language a refused table falls back on, and the one every table must have.</summary>
    public const string English = "ENGLISH";

    /// <summary>Parses a table; null and the fault (naming <paramref name="source"/> and the line) when it is malformed.</summary>
    public static List<Language>? Parse(string text, string source, out string error)
    {
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].EndsWith('\r'))
            {
                lines[i] = lines[i][..^1];
            }
        }

        if (lines.Length == 0 || lines[0].Length == 0)
        {
            error = $"{source}: line 1: the header is empty";
            return null;
        }

        // a text file may start with a byte-order mark
        string header = lines[0].TrimStart('\uFEFF');
        string[] head = header.Split('\t');
        if (head.Length < 2)
        {
            error = $"{source}: line 1: the header names no language (cells are separated by tabs)";
            return null;
        }

        var languages = new List<Language>(head.Length - 1);
        for (int i = 1; i < head.Length; i++)
        {
            var lang = new Language(head[i]);
            if (lang.name.Length == 0)
            {
                error = $"{source}: line 1: language column {i} has no name";
                return null;
            }

            if (languages.Exists(l => l.name == lang.name))
            {
                error = $"{source}: line 1: the language {lang.name} is named twice";
                return null;
            }

            languages.Add(lang);
        }

        if (!languages.Exists(l => l.name == English))
        {
            error = $"{source}: line 1: there is no English column";
            return null;
        }

        for (int n = 1; n < lines.Length; n++)
        {
            string line = lines[n];
            if (line.Length == 0 && n == lines.Length - 1)
            {
                // the line feed that ends the last row
                break;
            }

            string[] cells = line.Split('\t');
            if (cells.Length < languages.Count + 1)
            {
                error = $"{source}: line {n + 1}: {cells.Length} cells, {languages.Count + 1} needed (a key and one text per language)";
                return null;
            }

            string key = cells[0];
            if (key.Length == 0)
            {
                error = $"{source}: line {n + 1}: the key is empty";
                return null;
            }

            if (languages[0].HasKey(key))
            {
                error = $"{source}: line {n + 1}: the key \"{key}\" is given twice";
                return null;
            }

            for (int i = 0; i < languages.Count; i++)
            {
                languages[i].SetKeyValue(key, cells[i + 1].Replace("\\n", "\n", StringComparison.Ordinal));
            }
        }

        error = string.Empty;
        return languages;
    }

    /// <summary>The table shipped inside the game, as text.</summary>
    public static string ShippedText()
    {
        Assembly a = typeof(LanguageTable).Assembly;
        using Stream? s = a.GetManifestResourceStream(ResourceName);
        if (s == null)
        {
            return string.Empty;
        }

        using var r = new StreamReader(s, Encoding.UTF8);
        return r.ReadToEnd();
    }
}
