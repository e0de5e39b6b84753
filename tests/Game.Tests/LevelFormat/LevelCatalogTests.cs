/*
 * Checks how LevelCatalog.Scan sorts the files of a folder into usable levels and errors, and how
 * Find, Load and ThemeNumber answer afterwards. One scan reads the folder the build ships, the
 * other a temporary folder with a chosen mix of sound, doubled and broken files.
 */
using RaptorRails.Level.Format;

namespace Game.Tests.LevelFormat;

public class LevelCatalogTests
{
    [Fact]
    public void The_build_ships_the_levels_beside_the_executable()
    {
        LevelCatalog catalog = LevelCatalog.Scan(LevelCatalog.DefaultDirectory);
        Assert.Empty(catalog.Errors);
        Assert.NotNull(catalog.Find(1, 1));
        Assert.NotNull(catalog.Find(1, 3));
        Assert.NotNull(catalog.Find(1, LevelCatalog.ProvingGroundLevel));
    }

    [Fact]
    public void A_broken_or_doubled_file_is_listed_and_left_out_without_hiding_the_others()
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The same content under two names gives theme 1 level 7 twice; a.json keeps the place
            // and b.json becomes the error.
            File.Copy(LevelPaths.Fixture("valid_minimal.json"), Path.Combine(dir, "a.json"));
            File.Copy(LevelPaths.Fixture("valid_minimal.json"), Path.Combine(dir, "b.json"));
            File.Copy(LevelPaths.Fixture("not_json.json"), Path.Combine(dir, "c.json"));
            File.Copy(Path.Combine(LevelPaths.ShippedLevels, "forest_02.json"), Path.Combine(dir, "forest_02.json"));

            LevelCatalog catalog = LevelCatalog.Scan(dir);
            // The order is not that of the file names: forest_02.json holds level 2 and comes
            // ahead of a.json with level 7.
            Assert.Equal(new[] { "forest_02.json", "a.json" }, catalog.Levels.Select(l => l.FileName));
            Assert.Contains(catalog.Errors, e => e.ToString().StartsWith("b.json: level 7: level: theme 1 level 7 is in a.json already", StringComparison.Ordinal));
            Assert.Contains(catalog.Errors, e => e.ToString().StartsWith("c.json: level 7: not valid JSON", StringComparison.Ordinal));

            var missing = Assert.Throws<LevelFormatException>(() => catalog.Load(2, 4));
            Assert.Contains("no level file for lava level 4 (lava_04.json)", missing.Message);
            Assert.Equal(2, catalog.Load(1, 2).Data.Stops);
        }
        finally
        {
            // In the finally block, so the folder goes even when an assertion fails.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Case does not matter for "Lava", and an unknown name gives 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("forest", 1)]
    [InlineData("Lava", 2)]
    [InlineData("desert", 0)]
    public void Theme_names_of_the_command_line(string name, int theme) => Assert.Equal(theme, LevelCatalog.ThemeNumber(name));
}
