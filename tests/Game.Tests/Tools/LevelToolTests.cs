/*
 * Starts the game executable with --validate-levels or --level-map and judges it by exit code,
 * printed lines and the picture written. A clean check or a drawn map ends with 0, while level
 * faults and bad command lines end with 2. Level faults are read from standard output, where lines
 * start with the file's name and a summary comes last; refused command lines are read from
 * standard error. RAPTORRAILS_LEVELS tells the game where its levels are, and a folder given after
 * --validate-levels is checked instead.
 */
using Game.Tests.Host;
using Game.Tests.LevelFormat;

namespace Game.Tests.Tools;

/// <summary>The authors' tools, run through the game executable as an author runs them.</summary>
public class LevelToolTests
{
    private static string Authoring => Fixtures.Path("authoring", "");

    /// <summary>
    /// Empty lines are dropped and ends trimmed, so a carriage return cannot upset a comparison and
    /// the last entry is the summary even when the output ends with a newline.
    /// </summary>
    private static string[] Lines(GameResult r) => r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void The_shipped_levels_pass()
    {
        GameResult r = GameProcess.Run("--validate-levels", LevelPaths.ShippedLevels);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.EndsWith("no faults", Lines(r)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void With_no_folder_the_game_s_own_levels_are_checked()
    {
        // No folder follows the switch, so the one from the environment has to be used; a fault
        // from forest_04.json, which lies among the authoring fixtures, shows that it was.
        GameResult r = GameProcess.Run(new[] { "--validate-levels" }, env: new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = Authoring });

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(Lines(r), l => l.StartsWith("forest_04.json: level 4: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases share one run setup and one broken file, forest_04.json, and look for a different
    /// fault in it each time. The tool must therefore list faults beyond the first it finds, and
    /// one line has to hold both the field and the words.
    /// </summary>
    [Theory]
    [InlineData("segmentTimes[0]", "a clean run needs")]
    [InlineData("maxXp", "more than a clean run earns")]
    [InlineData("switches[0].window.to", "before the junction")]
    [InlineData("instructions[0].kind", "the other swipe")]
    [InlineData("dinosaurs[0].trigger", "to see it coming")]
    [InlineData("dinosaurs[0].name", "\"Horn\"")]
    [InlineData("dinosaurs[1].trigger", "off the way to the last station")]
    [InlineData("dinosaurs[2].place.right", "out of sight")]
    [InlineData("rocks[0].path", "comes to rest on the line")]
    [InlineData("rocks[0].trigger", "no RockFall instruction")]
    public void A_broken_level_is_refused_with_the_file_and_field_of_each_fault(string field, string words)
    {
        GameResult r = GameProcess.Run("--validate-levels", Authoring);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(Lines(r), l => l.StartsWith("forest_04.json: level 4: " + field + ": ", StringComparison.Ordinal) && l.Contains(words, StringComparison.Ordinal));
    }

    [Fact]
    public void Files_the_loader_refuses_are_listed_with_the_loader_s_faults()
    {
        GameResult r = GameProcess.Run("--validate-levels", LevelPaths.Fixtures);

        Assert.Equal(2, r.ExitCode);
        string[] lines = Lines(r);
        Assert.Contains(lines, l => l.StartsWith("station_past_end.json: ", StringComparison.Ordinal) && l.Contains("stations[", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("not_json.json: ", StringComparison.Ordinal));
        // The counts are left open in the pattern, so adding a fixture does not break the test,
        // but the summary must still be the last line.
        Assert.Matches(@"^\d+ level files in .*: \d+ faults in \d+ files$", lines[^1]);
    }

    [Theory]
    [InlineData(new[] { "--validate-levels", "/no/such/folder" }, "does not exist")]
    [InlineData(new[] { "--validate-levels", "--headless" }, "run on their own")]
    [InlineData(new[] { "--level-map", "forest:4" }, "--level-map")]
    [InlineData(new[] { "--level-map", "forest:16", "x.png" }, "levels are 1 to 15")]
    public void Bad_tool_command_lines_are_refused_with_one_line(string[] args, string words)
    {
        GameResult r = GameProcess.Run(args);

        Assert.Equal(2, r.ExitCode);
        Assert.Contains(words, r.Stderr, StringComparison.Ordinal);
        // Exactly one line is allowed on standard error, so a stack trace or a usage text after
        // the message would fail.
        Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_level_map_draws_the_line_its_stations_and_its_encounters()
    {
        using var dir = new TempDir();
        string png = dir.File("forest_14.png");
        GameResult r = GameProcess.Run(new[] { "--level-map", "forest:14", png }, env: new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = LevelPaths.ShippedLevels });

        Assert.True(r.ExitCode == 0, r.ToString());
        PngImage map = PngImage.Load(png);
        Assert.InRange(map.Width, 800, 2400);
        Assert.InRange(map.Height, 600, 2400);

        // the rail, the stop zones' yellow, the chase's dark red, the horn zone's orange over the ground
        Assert.True(map.Count((r, g, b) => r < 60 && g < 50 && b < 40) > 500, "no rail drawn");
        // Colours are matched by ranges with a minimum number of pixels, so blended edges do not
        // matter and a few stray pixels are not taken for a drawing.
        Assert.True(map.Count((r, g, b) => r > 230 && g > 200 && b < 110) > 100, "no stop zone drawn");
        Assert.True(map.Count((r, g, b) => r > 120 && g < 40 && b < 40) > 50, "no chase drawn");
        Assert.True(map.Count((r, g, b) => r > 150 && g is > 100 and < 150 && b < 80) > 50, "no horn zone drawn");
    }

    [Fact]
    public void A_level_that_is_not_there_has_no_map()
    {
        using var dir = new TempDir();
        string png = dir.File("map.png");
        // 15 is inside the allowed 1 to 15, so this refusal comes from the missing file and not
        // from the range check that forest:16 meets.
        GameResult r = GameProcess.Run(new[] { "--level-map", "lava:15", png }, env: new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = Authoring });

        Assert.Equal(2, r.ExitCode);
        Assert.Contains("no level file for lava:15", r.Stderr, StringComparison.Ordinal);
        // A refused map must not leave a file behind, not even an empty one.
        Assert.False(File.Exists(png));
    }
}
