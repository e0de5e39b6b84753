using Engine.Core;
using Engine.Loop;
using Engine.Scene;

namespace RaptorRails.UI.Localization;

/// <summary>
/// Loads the language table into process-wide memory, once a run: the table in the data folder
/// ("MultiLanguageData.tsv", a translator's draft) when there is one and it reads cleanly, else the
/// table the game ships with. A table that is refused is named in the log with its fault, and the
/// shipped table (English first) is used instead.
/// </summary>
public sealed class TextReader : Behaviour
{
    /// <summary>The languages, in the table's column order.</summary>
    public static readonly List<Language> allLanguages = new();

    /// <summary>Every English text and its key, for the texts the game makes in code.</summary>
    private static readonly Dictionary<string, string> KeyOfEnglish = new(StringComparer.Ordinal);

    private static bool loaded;

    /// <summary>The table's resource name.</summary>
    public string resourceFileName = LanguageTable.ResourceName;

    public static int numberOfLanguages => allLanguages.Count;

    /// <summary>Where the table in use came from (the log and tests name it).</summary>
    public static string Source { get; private set; } = string.Empty;

    protected override void Awake() => EnsureLoaded();

    /// <summary>Loads the table unless it already is; the first call of a run does the work.</summary>
    public static void EnsureLoaded()
    {
        if (loaded)
        {
            return;
        }

        loaded = true;
        List<Language>? table = null;
        string dataFolder = Application.DataPath;
        if (!string.IsNullOrEmpty(dataFolder))
        {
            string path = Path.Combine(dataFolder, LanguageTable.OverrideFileName);
            if (File.Exists(path))
            {
                try
                {
                    table = LanguageTable.Parse(File.ReadAllText(path), path, out string error);
                    if (table == null)
                    {
                        Log.Error($"languages: the table {error}; it is not used, the game's own table is");
                    }
                    else
                    {
                        Source = path;
                    }
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"languages: the table {path} cannot be read ({e.Message}); the game's own table is used");
                }
            }
        }

        if (table == null)
        {
            table = LanguageTable.Parse(LanguageTable.ShippedText(), LanguageTable.ResourceName, out string error);
            Source = LanguageTable.ResourceName;
            if (table == null)
            {
                // only a broken build gets here: every text then shows its key
                Log.Error($"languages: the game's own table {error}; texts show their keys");
                table = [new Language(LanguageTable.English)];
            }
        }

        Use(table);
        Log.Info($"languages: {string.Join(", ", allLanguages.Select(l => l.name))} from {Source}, {allLanguages[0].keyValuePair.Count} keys");
    }

    /// <summary>The key whose English text is <paramref name="english"/>, or null.</summary>
    public static string? KeyOf(string english)
    {
        EnsureLoaded();
        return KeyOfEnglish.TryGetValue(english, out string? key) ? key : null;
    }

    /// <summary>The index of the English column (0 in the shipped table).</summary>
    public static int EnglishIndex
    {
        get
        {
            EnsureLoaded();
            int i = allLanguages.FindIndex(l => l.name == LanguageTable.English);
            return i < 0 ? 0 : i;
        }
    }

    private static void Use(List<Language> table)
    {
        allLanguages.Clear();
        allLanguages.AddRange(table);
        KeyOfEnglish.Clear();
        Language english = allLanguages.Find(l => l.name == LanguageTable.English) ?? allLanguages[0];
        foreach (KeyValuePair<string, string> kv in english.keyValuePair)
        {
            // texts the same in two rows: the first row's key wins
            KeyOfEnglish.TryAdd(kv.Value, kv.Key);
        }
    }

    /// <summary>Forgets the table, so the next use loads it again; for test runs that share one process.</summary>
    internal static void ResetForTests()
    {
        loaded = false;
        allLanguages.Clear();
        KeyOfEnglish.Clear();
        Source = string.Empty;
    }
}
