using System.Globalization;
using RaptorRails.UI.Localization;
using TextReader = RaptorRails.UI.Localization.TextReader;

namespace RaptorRails.Services;

/// <summary>
/// The services' run-time texts in the chosen language. The services speak English to the log, the event
/// log and each other; what the player reads goes through the language table here, including the one
/// toast that carries a number ("N Coins added successfully").
/// </summary>
public static class ServiceTexts
{
    public const string CoinsAddedSuffix = " Coins added successfully";

    /// <summary>The text of a key, with <paramref name="args"/> put into its {0}, {1} places.</summary>
    public static string Get(string key, params object[] args)
    {
        string text = LanguageHandler.GetCurrentLanguageText(key);
        if (args.Length == 0)
        {
            return text;
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            // a translator's draft with a broken place holder: the English text still reads right
            TextReader.EnsureLoaded();
            Language english = TextReader.allLanguages[TextReader.EnglishIndex];
            string fallback = english.keyValuePair.TryGetValue(key, out string? e) && e.Length > 0 ? e : key;
            try
            {
                return string.Format(CultureInfo.InvariantCulture, fallback, args);
            }
            catch (FormatException)
            {
                return fallback;
            }
        }
    }

    /// <summary>The toast text "N Coins added successfully" for a credit of <paramref name="coins"/>.</summary>
    public static string CoinsAdded(int coins) => coins.ToString(CultureInfo.InvariantCulture) + CoinsAddedSuffix;

    /// <summary>The promo dialog's message.</summary>
    public static string PromoPrompt(int coins) => Get("Svc_PromoPrompt", coins);

    /// <summary>An English message of the services (a toast) as the player reads it.</summary>
    public static string ForPlayer(string english)
    {
        if (english.EndsWith(CoinsAddedSuffix, StringComparison.Ordinal)
            && int.TryParse(english.AsSpan(0, english.Length - CoinsAddedSuffix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int coins))
        {
            return Get("Toast_CoinsAdded", coins);
        }

        return LanguageHandler.Translate(english);
    }
}
