using System.Globalization;

namespace RaptorRails.UI.Localization;

/// <summary>The English name of the system's language ("French"), as the language table's header names languages.</summary>
public static class SystemLanguage
{
    private static readonly Dictionary<string, string> NameOfCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English", ["fr"] = "French", ["de"] = "German", ["es"] = "Spanish", ["it"] = "Italian",
        ["pt"] = "Portuguese", ["nl"] = "Dutch", ["sv"] = "Swedish", ["da"] = "Danish", ["nb"] = "Norwegian",
        ["no"] = "Norwegian", ["fi"] = "Finnish", ["pl"] = "Polish", ["cs"] = "Czech", ["hu"] = "Hungarian",
        ["ru"] = "Russian", ["uk"] = "Ukrainian", ["tr"] = "Turkish", ["el"] = "Greek", ["ja"] = "Japanese",
        ["ko"] = "Korean", ["zh"] = "Chinese", ["ar"] = "Arabic", ["hi"] = "Hindi", ["id"] = "Indonesian",
    };

    /// <summary>
    /// The language of the environment's locale (LC_ALL, LC_MESSAGES, LANG, as on Linux), else of
    /// the user's interface culture; "English" when neither names one.
    /// </summary>
    public static string EnglishName() => EnglishName(Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    public static string EnglishName(Func<string, string?> env, CultureInfo ui)
    {
        foreach (string var in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(var);
            if (string.IsNullOrWhiteSpace(v))
            {
                continue;
            }

            // "fr_FR.UTF-8", "de_DE@euro", "C", "POSIX"
            string code = v.Split('.', '@')[0].Split('_', '-')[0];
            if (code is "C" or "POSIX")
            {
                return "English";
            }

            if (NameOfCode.TryGetValue(code, out string? name))
            {
                return name;
            }

            break;
        }

        CultureInfo c = ui;
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && c.Parent != c)
        {
            c = c.Parent;
        }

        if (c.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(c.TwoLetterISOLanguageName) || c.TwoLetterISOLanguageName == "iv")
        {
            return "English";
        }

        return NameOfCode.TryGetValue(c.TwoLetterISOLanguageName, out string? n) ? n : c.EnglishName;
    }
}
