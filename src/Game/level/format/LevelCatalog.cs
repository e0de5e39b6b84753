namespace RaptorRails.Level.Format;

/// <summary>
/// The level files of a folder (content/levels/ beside the executable), found by theme and number.
/// A broken file is listed with its faults and left out; it never hides the others.
/// </summary>
public sealed class LevelCatalog
{
    public const int ForestTheme = 1;
    public const int LavaTheme = 2;

    /// <summary>The proving ground's level number (theme 1), outside the campaign so the first-run tutorial never starts there.</summary>
    public const int ProvingGroundLevel = 99;

    private readonly Dictionary<(int Theme, int Level), LevelSummary> byNumber = new();
    private readonly List<LevelSummary> levels = new();
    private readonly List<LevelError> errors = new();

    private LevelCatalog(string directory) => Directory = directory;

    /// <summary>content/levels/ beside the running executable.</summary>
    public static string DefaultDirectory => System.IO.Path.Combine(AppContext.BaseDirectory, "content", "levels");

    public string Directory { get; }

    /// <summary>Readable levels, by theme then number.</summary>
    public IReadOnlyList<LevelSummary> Levels => levels;

    /// <summary>Faults of the files that were left out.</summary>
    public IReadOnlyList<LevelError> Errors => errors;

    public static LevelCatalog Scan(string directory)
    {
        var catalog = new LevelCatalog(directory);
        if (!System.IO.Directory.Exists(directory))
        {
            catalog.errors.Add(new LevelError(System.IO.Path.GetFileName(directory), null, string.Empty, "the level folder does not exist"));
            return catalog;
        }

        string[] files = System.IO.Directory.GetFiles(directory, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            LevelSummary? s = LevelSummary.TryRead(file, out IReadOnlyList<LevelError> errs);
            if (s == null)
            {
                catalog.errors.AddRange(errs);
                continue;
            }

            if (catalog.byNumber.TryGetValue((s.Theme, s.Level), out LevelSummary? other))
            {
                catalog.errors.Add(new LevelError(s.FileName, s.Level, "level", $"theme {s.Theme} level {s.Level} is in {other.FileName} already"));
                continue;
            }

            catalog.byNumber[(s.Theme, s.Level)] = s;
            catalog.levels.Add(s);
        }

        catalog.levels.Sort((a, b) => a.Theme != b.Theme ? a.Theme.CompareTo(b.Theme) : a.Level.CompareTo(b.Level));
        return catalog;
    }

    public LevelSummary? Find(int theme, int level) => byNumber.TryGetValue((theme, level), out LevelSummary? s) ? s : null;

    /// <summary>The full level: read, checked and with its track built.</summary>
    public LoadedLevel Load(int theme, int level)
    {
        LevelSummary? s = Find(theme, level);
        if (s == null)
        {
            string reason = $"no level file for theme {theme} level {level} in {Directory}";
            foreach (LevelError e in errors)
            {
                if (e.Level == level)
                {
                    reason += "; " + e;
                }
            }

            throw new LevelFormatException(new[] { new LevelError(ThemeName(theme) + "_" + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".json", level, string.Empty, reason) });
        }

        return LevelLoader.Load(s.Path);
    }

    /// <summary>1 for "forest", 2 for "lava" (any case); 0 for anything else.</summary>
    public static int ThemeNumber(string name) =>
        string.Equals(name, "forest", StringComparison.OrdinalIgnoreCase) ? ForestTheme
        : string.Equals(name, "lava", StringComparison.OrdinalIgnoreCase) ? LavaTheme
        : 0;

    public static string ThemeName(int theme) => theme == LavaTheme ? "lava" : "forest";
}
