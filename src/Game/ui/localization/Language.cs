namespace RaptorRails.UI.Localization;

/// <summary>One column of the language table: the language's name (upper-case) and its texts by key.</summary>
public sealed class Language
{
    public Language(string languageName)
    {
        name = languageName.Trim().ToUpperInvariant();
    }

    /// <summary>The language's name, upper-cased and trimmed ("ENGLISH").</summary>
    public readonly string name;

    public readonly Dictionary<string, string> keyValuePair = new(StringComparer.Ordinal);

    /// <summary>Adds one text; a key already present is an error.</summary>
    public void SetKeyValue(string key, string value)
    {
        if (!keyValuePair.TryAdd(key, value))
        {
            throw new ArgumentException($"The key \"{key}\" is already in {name}.", nameof(key));
        }
    }

    /// <summary>The text of <paramref name="key"/>, or the empty string when the key is absent.</summary>
    public string ValueOfKey(string key) => keyValuePair.TryGetValue(key, out string? v) ? v : string.Empty;

    public bool HasKey(string key) => keyValuePair.ContainsKey(key);
}
