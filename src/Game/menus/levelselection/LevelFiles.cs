using Engine.Core;
using RaptorRails.Content.Builder;
using RaptorRails.Level.Format;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>What the map knows of one level: its numbers from its own file, or why it cannot be played.</summary>
public sealed record LevelFileEntry(int Theme, int Level, LevelSummary? Summary, string? Refusal)
{
    public bool Playable => Summary != null && Refusal == null;
}

/// <summary>
/// The level files behind the map, read through the level catalog from the folder the theme scenes
/// play (<see cref="ThemeScenes.LevelDirectory"/>): stops, time and XP come from the level's own
/// file. A level whose file is missing or refused is not playable; the reason goes to the log once.
/// A file is checked in full (as the theme scene would load it) the first time the page needs it,
/// and the verdict is kept for as long as the file is unchanged.
/// </summary>
public static class LevelFiles
{
    private static readonly Dictionary<string, (DateTime Stamp, string? Error)> Checked = new();

    public static LevelFileEntry[] Scan(int levelsPerTheme)
    {
        LevelCatalog catalog = LevelCatalog.Scan(ThemeScenes.LevelDirectory);
        var entries = new LevelFileEntry[levelsPerTheme * 2];
        for (int theme = 1; theme <= 2; theme++)
        {
            for (int level = 1; level <= levelsPerTheme; level++)
            {
                LevelSummary? s = catalog.Find(theme, level);
                string? refusal = null;
                if (s == null)
                {
                    refusal = $"there is no level file for {LevelCatalog.ThemeName(theme)} level {level} in {catalog.Directory}";
                    foreach (LevelError e in catalog.Errors)
                    {
                        if (e.Level == level)
                        {
                            refusal += "; " + e;
                        }
                    }
                }

                entries[((theme - 1) * levelsPerTheme) + level - 1] = new LevelFileEntry(theme, level, s, refusal);
            }
        }

        return entries;
    }

    /// <summary>Checks the whole file of <paramref name="entry"/> as a theme scene would load it; the entry with its refusal when it fails.</summary>
    public static LevelFileEntry Verify(LevelFileEntry entry)
    {
        if (entry.Summary is not { } s)
        {
            return entry;
        }

        DateTime stamp;
        try
        {
            stamp = File.GetLastWriteTimeUtc(s.Path);
        }
        catch (IOException e)
        {
            return entry with { Refusal = e.Message };
        }

        if (!Checked.TryGetValue(s.Path, out (DateTime Stamp, string? Error) seen) || seen.Stamp != stamp)
        {
            LoadedLevel? loaded = LevelLoader.TryLoad(s.Path, out IReadOnlyList<LevelError> errors);
            seen = (stamp, loaded == null ? string.Join("; ", errors) : null);
            Checked[s.Path] = seen;
        }

        return seen.Error == null ? entry : entry with { Refusal = seen.Error };
    }

    /// <summary>Writes why a level is shown locked (once per page).</summary>
    public static void Report(LevelFileEntry entry) =>
        Log.Warn($"level selection: {LevelCatalog.ThemeName(entry.Theme)} level {entry.Level} is shown locked: {entry.Refusal}");
}
