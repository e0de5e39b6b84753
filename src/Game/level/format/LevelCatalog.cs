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

    /// <summary>The file name a level is looked for under: "forest_02.json", "lava_11.json"; the proving ground's "proving_ground.json".</summary>
    public static string FileNameOf(int theme, int level) => theme == ForestTheme && level == ProvingGroundLevel
        ? "proving_ground.json"
        : ThemeName(theme) + "_" + level.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// Why a theme and level has no usable file, one line each: the faults of the file named for it or of any
    /// file that declares that level, a file of that name that declares another level, or that none is there.
    /// </summary>
    public List<string> WhyMissing(int theme, int level)
    {
        var lines = new List<string>();
        string expected = FileNameOf(theme, level);
        foreach (LevelError e in errors)
        {
            if (e.Level == level || NamesLevel(e.File, theme, level))
            {
                lines.Add(e.ToString());
            }
        }

        foreach (LevelSummary s in levels)
        {
            if (NamesLevel(s.FileName, theme, level))
            {
                lines.Add($"{s.FileName}: level {s.Level}: the file is named for {ThemeName(theme)} level {level} but holds {ThemeName(s.Theme)} level {s.Level}");
            }
        }

        if (lines.Count == 0 && !System.IO.Directory.Exists(Directory))
        {
            lines.Add($"the level folder {Directory} does not exist");
        }

        if (lines.Count == 0)
        {
            lines.Add($"there is no level file for {ThemeName(theme)} level {level} ({expected}) in {Directory}");
        }

        return lines;
    }

    /// <summary>
    /// Whether there is a file for a theme and level at all, usable or not: a level that is there but broken is
    /// refused with its faults when played, never passed over as if it did not exist.
    /// </summary>
    public bool HasFileFor(int theme, int level)
    {
        if (Find(theme, level) != null)
        {
            return true;
        }

        foreach (LevelError e in errors)
        {
            if (NamesLevel(e.File, theme, level))
            {
                return true;
            }
        }

        foreach (LevelSummary s in levels)
        {
            if (NamesLevel(s.FileName, theme, level))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a file's name says it holds this theme and level ("forest_2.json" and "forest_02.json" both do).</summary>
    private static bool NamesLevel(string fileName, int theme, int level)
    {
        if (theme == ForestTheme && level == ProvingGroundLevel)
        {
            return string.Equals(fileName, FileNameOf(theme, level), StringComparison.OrdinalIgnoreCase);
        }

        System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(fileName, @"^(forest|lava)_0*(\d{1,3})\.json$", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
        return m.Success
            && ThemeNumber(m.Groups[1].Value) == theme
            && int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) == level;
    }

    public LevelSummary? Find(int theme, int level) => byNumber.TryGetValue((theme, level), out LevelSummary? s) ? s : null;

    /// <summary>The full level: read, checked and with its track built.</summary>
    public LoadedLevel Load(int theme, int level)
    {
        LevelSummary? s = Find(theme, level);
        if (s == null)
        {
            string reason = string.Join("; ", WhyMissing(theme, level));
            throw new LevelFormatException(new[] { new LevelError(FileNameOf(theme, level), level, string.Empty, reason) });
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
