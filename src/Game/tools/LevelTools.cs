using System.Globalization;
using RaptorRails.Content.Builder;
using RaptorRails.Host;
using RaptorRails.Level.Format;
using RaptorRails.Track;

namespace RaptorRails.Tools;

/// <summary>
/// The level authors' command-line tools, run instead of the game: <c>--validate-levels [DIR]</c>
/// checks every level file of a folder and <c>--level-map THEME:N FILE.png</c> draws one level from above.
/// </summary>
public static class LevelTools
{
    /// <summary>
    /// Loads every *.json file of <paramref name="directory"/> (the game's level folder when null) with
    /// the loader's rules and then <see cref="LevelChecks"/>; prints each fault as
    /// "file: level N: field: message" on <paramref name="stdout"/> and a summary line. Returns 0 when
    /// every file is sound, 2 on any fault or when the folder cannot be read.
    /// </summary>
    public static int Validate(string? directory, TextWriter stdout, TextWriter stderr)
    {
        string dir = string.IsNullOrWhiteSpace(directory) ? ThemeScenes.LevelDirectory : directory;
        if (!Directory.Exists(dir))
        {
            stderr.WriteLine($"{GameMain.ProgramName}: --validate-levels: the folder {dir} does not exist.");
            return ExitCodes.BadInput;
        }

        string[] files = Directory.GetFiles(dir, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            stderr.WriteLine($"{GameMain.ProgramName}: --validate-levels: {dir} holds no level files (*.json).");
            return ExitCodes.BadInput;
        }

        int faults = 0;
        int bad = 0;
        foreach (string file in files)
        {
            List<LevelError> errors = CheckFile(file);
            foreach (LevelError e in errors)
            {
                stdout.WriteLine(e.ToString());
            }

            faults += errors.Count;
            bad += errors.Count > 0 ? 1 : 0;
        }

        // two files of one theme and level: the catalog would refuse the second
        LevelCatalog catalog = LevelCatalog.Scan(dir);
        foreach (LevelError e in catalog.Errors.Where(e => e.Path == "level"))
        {
            stdout.WriteLine(e.ToString());
            faults++;
        }

        string n(int k, string one) => k.ToString(CultureInfo.InvariantCulture) + " " + one + (k == 1 ? "" : "s");
        stdout.WriteLine(faults == 0
            ? $"{n(files.Length, "level file")} in {dir}: no faults"
            : $"{n(files.Length, "level file")} in {dir}: {n(faults, "fault")} in {n(bad, "file")}");
        return faults == 0 ? ExitCodes.Ok : ExitCodes.BadInput;
    }

    /// <summary>The loader's faults of one file, or when it loads, the authoring faults.</summary>
    public static List<LevelError> CheckFile(string path)
    {
        LoadedLevel? level = LevelLoader.TryLoad(path, out IReadOnlyList<LevelError> errors);
        return level == null ? errors.ToList() : LevelChecks.Check(level);
    }

    /// <summary>Draws level <paramref name="choice"/> of the game's level folder from above into the PNG <paramref name="output"/>.</summary>
    public static int Map(LevelChoice choice, string output, TextWriter stdout, TextWriter stderr)
    {
        LevelCatalog catalog = LevelCatalog.Scan(ThemeScenes.LevelDirectory);
        LevelSummary? s = catalog.Find(choice.ThemeIndex, choice.Number);
        if (s == null)
        {
            stderr.WriteLine($"{GameMain.ProgramName}: --level-map: there is no level file for {choice} in {ThemeScenes.LevelDirectory}.");
            return ExitCodes.BadInput;
        }

        LoadedLevel? level = LevelLoader.TryLoad(s.Path, out IReadOnlyList<LevelError> errors);
        if (level == null)
        {
            foreach (LevelError e in errors)
            {
                stderr.WriteLine($"{GameMain.ProgramName}: --level-map: {e}");
            }

            return ExitCodes.BadInput;
        }

        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(output));
            if (folder != null && !Directory.Exists(folder))
            {
                stderr.WriteLine($"{GameMain.ProgramName}: --level-map: the folder {folder} does not exist.");
                return ExitCodes.BadInput;
            }

            MapImage image = LevelMap.Draw(level);
            PngWriter.Write(output, image.Width, image.Height, image.Pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"{GameMain.ProgramName}: --level-map: cannot write {output} ({GameMain.OneLine(e.Message)}).");
            return ExitCodes.BadInput;
        }

        stdout.WriteLine($"{s.FileName}: map written to {output}");
        return ExitCodes.Ok;
    }
}
