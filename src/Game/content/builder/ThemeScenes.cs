using Engine.Core;
using Engine.Render;
using Engine.Scene;
using RaptorRails.Content.Art.World;
using RaptorRails.Content.Audio;
using RaptorRails.Core;
using RaptorRails.Host;
using RaptorRails.Level;
using RaptorRails.Level.Format;
using RaptorRails.UI;

namespace RaptorRails.Content.Builder;

/// <summary>
/// The theme scenes ("ForestTheme_Zorp", "LavaTheme_Zorp") and the proving ground ("ProvingGround").
/// A theme scene holds one object per level file of its theme, "Level1" … "Level15", and the level
/// switch <see cref="LevelEnabler"/>, which leaves only the chosen level
/// (<see cref="GlobalVariables.iCurrentLevel"/>) active. Only that level's objects are built; the
/// others stay empty, inactive objects of the right name, so a theme scene loads as fast as one level.
/// </summary>
public static class ThemeScenes
{
    public const string ForestSceneName = "ForestTheme_Zorp";
    public const string LavaSceneName = "LavaTheme_Zorp";
    public const string ProvingGroundSceneName = "ProvingGround";

    private static (string Path, DateTime Stamp, LoadedLevel Level)? cached;

    /// <summary>
    /// The environment variable that points the game at another folder of level files (a level designer's
    /// drafts, a test's fixtures) instead of content/levels/ beside the executable.
    /// </summary>
    public const string LevelFolderVariable = "RAPTORRAILS_LEVELS";

    /// <summary>Where the level files are read from: <see cref="LevelFolderVariable"/>'s folder when set, else content/levels/ beside the executable.</summary>
    public static string LevelDirectory { get; set; } = DefaultLevelDirectory();

    /// <summary>The level built by the last theme scene or proving ground, or null when none could be.</summary>
    public static BuiltLevel? LastBuilt { get; private set; }

    /// <summary>Drops the note of the level built last once its objects are gone (a retry builds the new level before the old one goes).</summary>
    public static void Forget(string unloadedScene)
    {
        if (LastBuilt is { } b && b.Root.IsDestroyed)
        {
            LastBuilt = null;
        }
    }

    /// <summary>The scene of a theme number (1 forest, 2 lava).</summary>
    public static string SceneOf(int theme) => theme == LevelCatalog.LavaTheme ? LavaSceneName : ForestSceneName;

    /// <summary>"ForestTheme" or "LavaTheme", as level selection names the themes.</summary>
    public static string ThemeNameOf(int theme) => theme == LevelCatalog.LavaTheme ? "LavaTheme" : "ForestTheme";

    public static void BuildForest() => Run(BuildTheme(LevelCatalog.ForestTheme));

    /// <summary>The Forest scene a part at a time, for a load in the background.</summary>
    public static IEnumerable<float> BuildForestInParts() => BuildTheme(LevelCatalog.ForestTheme);

    /// <summary>The Lava scene a part at a time, for a load in the background.</summary>
    public static IEnumerable<float> BuildLavaInParts() => BuildTheme(LevelCatalog.LavaTheme);

    private static void Run(IEnumerable<float> parts)
    {
        foreach (float _ in parts)
        {
        }
    }

    /// <summary>The proving ground: theme 1, level 99, alone in its scene.</summary>
    public static void BuildProvingGround()
    {
        GlobalVariables.iCurrentTheme = LevelCatalog.ForestTheme;
        GlobalVariables.iCurrentLevel = LevelCatalog.ProvingGroundLevel;
        Run(BuildTheme(LevelCatalog.ForestTheme, onlyLevel: LevelCatalog.ProvingGroundLevel));
    }

    /// <summary>
    /// Loads the level file of a theme and number, checked and with its geometry; null and the faults (one a line,
    /// naming the file and the field) when it cannot be played.
    /// </summary>
    public static LoadedLevel? TryLoad(int theme, int number, out string error)
    {
        LoadedLevel? level = TryLoadLines(theme, number, out List<string> lines);
        error = string.Join("\n", lines);
        return level;
    }

    /// <summary>Whether the level has a file, usable or not (see <see cref="LevelCatalog.HasFileFor"/>).</summary>
    public static bool HasLevelFile(int theme, int number) => LevelCatalog.Scan(LevelDirectory).HasFileFor(theme, number);

    /// <summary>As <see cref="TryLoad(int, int, out string)"/>, the faults as a list of lines.</summary>
    public static LoadedLevel? TryLoadLines(int theme, int number, out List<string> errors) =>
        TryLoad(LevelCatalog.Scan(LevelDirectory), theme, number, out errors);

    private static LoadedLevel? TryLoad(LevelCatalog catalog, int theme, int number, out List<string> errors)
    {
        LevelSummary? s = catalog.Find(theme, number);
        if (s == null)
        {
            errors = catalog.WhyMissing(theme, number);
            return null;
        }

        DateTime stamp = File.GetLastWriteTimeUtc(s.Path);
        if (cached is { } c && c.Path == s.Path && c.Stamp == stamp)
        {
            errors = new List<string>();
            return c.Level;
        }

        LoadedLevel? level = LevelLoader.TryLoad(s.Path, out IReadOnlyList<LevelError> faults);
        if (level == null)
        {
            errors = faults.Select(f => f.ToString()).ToList();
            return null;
        }

        cached = (s.Path, stamp, level);
        errors = new List<string>();
        return level;
    }

    private static string DefaultLevelDirectory()
    {
        string? folder = Environment.GetEnvironmentVariable(LevelFolderVariable);
        if (string.IsNullOrWhiteSpace(folder))
        {
            return LevelCatalog.DefaultDirectory;
        }

        string full = Path.GetFullPath(folder);
        Log.Info($"level files from {full} ({LevelFolderVariable})");
        return full;
    }

    /// <summary>
    /// Builds a theme scene a part at a time and notes in the log how long its parts took together
    /// (the frames between them not counted): the figure the level-build benchmark reads.
    /// </summary>
    private static IEnumerable<float> BuildTheme(int theme, int? onlyLevel = null) =>
        StepTimer.Time(
            BuildThemeParts(theme, onlyLevel),
            ms => Log.Info($"theme scene: {LevelCatalog.ThemeName(theme)} level {GlobalVariables.iCurrentLevel} built in {ms:0} ms"));

    /// <summary>
    /// Builds a theme scene, yielding the share done: the look and the level switch, the level's file,
    /// then the chosen level a part at a time.
    /// </summary>
    private static IEnumerable<float> BuildThemeParts(int theme, int? onlyLevel)
    {
        LastBuilt = null;
        ApplyLook(theme);

        // the level switch is made first, so it picks the level before any level's component wakes
        var enablerObj = new GameObject("LevelEnabler");
        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, bank.ForestAmbience);

        int chosen = GlobalVariables.iCurrentLevel;
        var levels = new List<GameObject?>();
        LevelCatalog catalog = LevelCatalog.Scan(LevelDirectory);
        GameObject? chosenRoot = null;
        foreach (LevelSummary s in catalog.Levels)
        {
            if (s.Theme != theme || (onlyLevel is int only ? s.Level != only : s.Level > LevelChoiceLimit))
            {
                continue;
            }

            var root = new GameObject(LevelBuilder.RootName(s.Level));
            root.SetActive(false);
            levels.Add(root);
            if (s.Level == chosen)
            {
                chosenRoot = root;
            }
        }

        foreach (LevelError e in catalog.Errors)
        {
            Log.Warn($"theme scene: a level file was left out: {e}");
        }

        List<string> refusal = new();
        LoadedLevel? level = chosenRoot != null ? TryLoad(catalog, theme, chosen, out refusal) : null;
        if (level == null)
        {
            // a level that cannot be played is never shown as an empty scene
            if (refusal.Count == 0)
            {
                refusal = catalog.WhyMissing(theme, chosen);
            }

            foreach (string line in refusal)
            {
                Log.Error($"theme scene: {line}");
            }

            string what = onlyLevel == LevelCatalog.ProvingGroundLevel ? "the proving ground" : $"{LevelCatalog.ThemeName(theme)} level {chosen}";
            throw new HostExitException(refusal.Select(l => $"{what} cannot be played: {l}").ToList());
        }

        yield return LookShare;
        yield return FileShare;
        foreach (float share in LevelBuilder.BuildInParts(level, chosenRoot!, b => LastBuilt = b))
        {
            yield return FileShare + ((1f - FileShare) * share);
        }

        enablerObj.AddComponent(new LevelEnabler { levels_all = levels.ToArray() });
    }

    /// <summary>Shares of a theme scene's build done after its look and after its level file.</summary>
    private const float LookShare = 0.05f;
    private const float FileShare = 0.12f;

    /// <summary>The campaign's levels of a theme run 1 … 15.</summary>
    private const int LevelChoiceLimit = 15;

    /// <summary>The theme's sky, light and fog (the level's sun comes with the level).</summary>
    private static void ApplyLook(int theme)
    {
        RenderSettings.Reset();
        WorldLook.For(theme).Apply();
    }
}
