/*
 * Starts the game headless on spoilt input and judges it by its exit code, stderr and event log.
 * The tests prepare a level folder, script or data folder in a temporary directory, run the game
 * on it and mostly hand the result to AssertRefused, which holds the rules common to refusals.
 * Level folders reach the game through an environment variable, the rest through options. Two
 * tests expect the opposite: a run that ends with exit code 0 although a level file or the log is
 * unusable.
 */
using Game.Tests.LevelFormat;
using Game.Tests.Play;

namespace Game.Tests.Host;

/// <summary>
/// What cannot be used stops the run with exit code 2 and one line per reason, naming the file or folder:
/// broken level files however the level is reached, oversized scripts, a log, store or event log that
/// cannot be written.
/// </summary>
public class RefusalTests
{
    /// <summary>
    /// Empty pieces are dropped, so the newline after the last message does not count as a line of
    /// its own.
    /// </summary>
    private static string[] Lines(string stderr) => stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The prefix is checked on each line, but the fragments are looked for in stderr as a whole,
    /// so they may sit on different lines and in any order.
    /// </summary>
    private static void AssertRefused(GameResult r, params string[] fragments)
    {
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.DoesNotContain("internal error", r.Stderr);
        string[] lines = Lines(r.Stderr);
        // Assert.All passes on an empty list, so a silent exit with code 2 has to be caught here.
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.StartsWith("raptorrails: ", l));
        foreach (string f in fragments)
        {
            Assert.Contains(f, r.Stderr);
        }
    }

    /// <summary>A copy of the shipped level files with one of them broken the named way.</summary>
    private static string BrokenLevels(TempDir d, string file, string how)
    {
        string dir = d.File("levels");
        Directory.CreateDirectory(dir);
        foreach (string f in Directory.GetFiles(LevelPaths.ShippedLevels, "*.json"))
        {
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        }

        string path = Path.Combine(dir, file);
        string text = File.ReadAllText(path);
        switch (how)
        {
            case "empty":
                File.WriteAllText(path, "");
                break;
            case "huge":
                // Trailing spaces keep the JSON valid, so size is the only fault: the spaces alone
                // come to the limit of 4194304 bytes and the level's own text goes over it.
                File.WriteAllText(path, text + new string(' ', 4 * 1024 * 1024));
                break;
            case "array":
                File.WriteAllText(path, "[" + text + "]");
                break;
            case "cut":
                // The first half loses the closing brace, so the parser runs out of text.
                File.WriteAllText(path, text[..(text.Length / 2)]);
                break;
            case "level":
                // The JSON stays well formed and disagrees only with the file name: forest_02.json
                // now says level 12.
                File.WriteAllText(path, ReplaceOnce(text, "\"level\": ", "\"level\": 2", "\"level\": 12"));
                break;
            case "theme":
                File.WriteAllText(path, ReplaceOnce(text, "\"theme\": ", "\"theme\": 1", "\"theme\": 2"));
                break;
            case "twice":
                // A value of 5 would become "coins": 1, "coins": 5. JSON's grammar allows a
                // repeated key, so the refusal has to come from a check for duplicates.
                File.WriteAllText(path, ReplaceOnce(text, "\"coins\": ", "\"coins\": ", "\"coins\": 1, \"coins\": "));
                break;
            case "utf8":
                // A broken byte cannot pass through the encoder, so U+0001 marks the spot: it
                // encodes to the single byte 1, which is then swapped for 0xFF, a byte that valid
                // UTF-8 never contains. Valid JSON holds no raw byte 1, so nothing else changes.
                File.WriteAllBytes(path, [.. System.Text.Encoding.UTF8.GetBytes(ReplaceOnce(text, "\"name\": \"", "\"name\": \"", "\"name\": \"\u0001"))
                    .Select(b => b == 1 ? (byte)0xFF : b)]);
                break;
            case "gone":
                File.Delete(path);
                break;
            default:
                throw new ArgumentException(how);
        }

        return dir;
    }

    /// <summary>
    /// Changes the first match only. If the text is missing, the assertion names the marker, which
    /// has no other use; without it the slice at -1 would throw.
    /// </summary>
    private static string ReplaceOnce(string text, string marker, string from, string to)
    {
        int at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the level file has no {marker}");
        return text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// The --seconds limit ends a run that wrongly accepts the levels.
    /// </summary>
    private static GameResult RunWith(string levels, string data, params string[] args) =>
        GameProcess.Run(new[] { "--headless", "--seconds", "2", "--data-dir", data }.Concat(args), 60, new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = levels });

    // the file broken, how, the options that reach it, what the one-line reasons must name
    public static TheoryData<string, string, string, string[]> BrokenLevelFiles => new()
    {
        { "proving_ground.json", "cut", "--scene ProvingGround", new[] { "the proving ground cannot be played", "proving_ground.json", "not valid JSON" } },
        { "proving_ground.json", "empty", "--scene ProvingGround", new[] { "proving_ground.json", "the file is empty" } },
        { "forest_02.json", "empty", "--level forest:2", new[] { "--level forest:2: forest_02.json", "the file is empty" } },
        { "forest_02.json", "huge", "--level forest:2", new[] { "forest_02.json", "a level file is at most 4194304" } },
        { "forest_02.json", "array", "--level forest:2", new[] { "forest_02.json", "must hold one JSON object" } },
        { "forest_02.json", "cut", "--level forest:2", new[] { "forest_02.json", "not valid JSON" } },
        { "forest_02.json", "level", "--level forest:2", new[] { "forest_02.json: level 12", "named for forest level 2 but holds forest level 12" } },
        { "forest_02.json", "theme", "--level forest:2", new[] { "forest_02.json", "named for forest level 2 but holds lava level 2" } },
        { "forest_02.json", "twice", "--level forest:2", new[] { "forest_02.json: level 2: coins: is given twice" } },
        { "forest_02.json", "utf8", "--level forest:2", new[] { "forest_02.json: level 2: ", "name: the text is not valid UTF-8" } },
        { "forest_01.json", "cut", "--scene ForestTheme_Zorp", new[] { "forest level 1 cannot be played: forest_01.json", "not valid JSON" } },
        { "forest_01.json", "gone", "--scene ForestTheme_Zorp", new[] { "there is no level file for forest level 1 (forest_01.json)" } },
    };

    [Theory]
    [MemberData(nameof(BrokenLevelFiles))]
    public void A_broken_level_file_stops_the_run_with_its_faults(string file, string how, string options, string[] fragments)
    {
        using var d = new TempDir();
        string levels = BrokenLevels(d, file, how);
        // The options are split at each space, so no value in the table may contain one: "--level
        // forest:2" becomes two arguments.
        GameResult r = RunWith(levels, d.File("data"), options.Split(' '));
        AssertRefused(r, fragments);
    }

    [Fact]
    public void A_theme_scene_with_no_level_files_is_refused()
    {
        using var d = new TempDir();
        // An empty folder and a missing one give different reasons: "none" exists but holds no
        // level, while "missing" is never created.
        Directory.CreateDirectory(d.File("none"));
        AssertRefused(RunWith(d.File("none"), d.File("data"), "--scene", "LavaTheme_Zorp"), "there is no level file for lava level");
        AssertRefused(RunWith(d.File("missing"), d.File("data"), "--scene", "ForestTheme_Zorp"), "the level folder", "does not exist");
    }

    /// <summary>
    /// The broken file is met in mid-game here, not at the start, so the run must end normally with
    /// that level left unplayed.
    /// </summary>
    [Fact]
    public void The_next_level_from_the_completion_popup_never_plays_a_broken_file()
    {
        using var d = new TempDir();
        string levels = d.File("levels");
        Directory.CreateDirectory(levels);
        foreach (string f in Directory.GetFiles(PlayRun.FixtureLevels, "*.json"))
        {
            File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        }

        File.WriteAllText(Path.Combine(levels, "forest_05.json"), "{ \"theme\": 1, \"level\": 5 ");
        File.WriteAllText(d.File("next.txt"), "# the autopilot completes forest 4 by about 60 s\n65 tap NextLevel\n");
        // The tap at 65 s needs the completion popup to be open, which rests on the seed and the
        // autopilot. The limit of 80 s leaves 15 s for a scene change to reach the event log.
        GameResult r = GameProcess.Run(
            new[] { "--headless", "--seed", "7", "--level", "forest:4", "--autopilot", "--script", d.File("next.txt"), "--seconds", "80", "--data-dir", d.File("data"), "--events", d.File("e.jsonl") },
            120,
            new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = levels });

        // the next level goes through the yard and the map, where a level that cannot be played stays shut
        Assert.True(r.ExitCode == 0, r.ToString());
        string events = File.ReadAllText(d.File("e.jsonl"));
        Assert.Contains("\"type\":\"complete\"", events);
        // Forest 4 is itself played in ForestTheme_Zorp, so the search has to begin at the
        // completion; over the whole log the last assertion would fail.
        string after = events[events.IndexOf("\"type\":\"complete\"", StringComparison.Ordinal)..];
        Assert.Contains("\"name\":\"TrainSelection_Zorp\"", after);
        Assert.DoesNotContain("\"name\":\"ForestTheme_Zorp\"", after);
    }

    [Fact]
    public void A_log_file_that_stops_taking_lines_never_stops_the_game()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // the log opens, then every write fails as on a full disk
        using var d = new TempDir();
        string data = d.File("data");
        Directory.CreateDirectory(data);
        File.CreateSymbolicLink(Path.Combine(data, "raptorrails.log"), "/dev/full");

        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "1", "--data-dir", data);

        Assert.True(r.ExitCode == 0, r.ToString());
        // Although each write fails, Assert.Single allows one warning only, and returns it for the
        // exact comparison.
        Assert.Equal("raptorrails: the log file stopped taking lines (is the disk full?); the game went on without it.", Assert.Single(Lines(r.Stderr)));
    }

    [Fact]
    public void A_script_over_a_megabyte_is_refused_unread()
    {
        using var d = new TempDir();
        // This makes 2 + 1048576 + 8 = 1048586 bytes, ten over the limit. The long line is a
        // comment and the next a valid command, so only the size can be refused.
        File.WriteAllText(d.File("big.txt"), "# " + new string('x', 1024 * 1024) + "\n1 quit\n");
        AssertRefused(GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "1", "--data-dir", d.File("data"), "--script", d.File("big.txt")), "big.txt' is over 1048576 bytes");
        // /dev/zero has no end and reports no size, so the limit must hold without reading to the
        // end or relying on the file's length.
        AssertRefused(GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "1", "--data-dir", d.File("data"), "--script", "/dev/zero"), "'/dev/zero' is over 1048576 bytes");
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_is_reported()
    {
        using var d = new TempDir();
        // A failed write to the event log is a refusal, where a failing game log only draws a
        // warning and leaves exit code 0.
        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "1", "--data-dir", d.File("data"), "--events", "/dev/full");
        AssertRefused(r, "The event log '/dev/full' could not be written");
    }

    // how the data folder is spoilt, what the reason names
    public static TheoryData<string, string> SpoiltDataFolders => new()
    {
        { "log-folder", "The log file '" },
        { "log-read-only", "raptorrails.log' cannot be written: permission denied" },
        { "store-folder", "progress.db' cannot be opened: it is a folder" },
        { "store-dangling", "progress.db' cannot be opened: it is a link to '" },
        { "long-path", "the path of its progress store is" },
    };

    [Theory]
    [MemberData(nameof(SpoiltDataFolders))]
    public void A_data_folder_that_cannot_hold_the_log_or_the_store_is_named_with_the_reason(string how, string fragment)
    {
        using var d = new TempDir();
        string data = d.File("data");
        Directory.CreateDirectory(data);
        switch (how)
        {
            case "log-folder":
                Directory.CreateDirectory(Path.Combine(data, "raptorrails.log"));
                break;
            case "log-read-only":
            {
                string log = Path.Combine(data, "raptorrails.log");
                File.WriteAllText(log, "");
                if (OperatingSystem.IsWindows())
                {
                    return;
                }

                File.SetUnixFileMode(log, UnixFileMode.UserRead);
                // Opening for append writes nothing and shows whether the mode binds this user.
                // UnauthorizedAccessException is the wanted result: the empty catch lets the case
                // go on to the game run.
                try
                {
                    using (new FileStream(log, FileMode.Append, FileAccess.Write))
                    {
                    }

                    return; // root writes a read-only file all the same: nothing to show here
                }
                catch (UnauthorizedAccessException)
                {
                }

                break;
            }

            case "store-folder":
                Directory.CreateDirectory(Path.Combine(data, "progress.db"));
                break;
            case "store-dangling":
                File.CreateSymbolicLink(Path.Combine(data, "progress.db"), d.File("nowhere"));
                break;
            case "long-path":
                // Each name stays under the usual limit of 255 characters while the three add 520,
                // so it is the path as a whole that is too long.
                data = Path.Combine(data, new string('a', 200), new string('b', 200), new string('c', 120));
                break;
        }

        GameResult r = GameProcess.Run("--headless", "--scene", "Gallery", "--seconds", "1", "--data-dir", data);
        AssertRefused(r, fragment);
        // The reason must be in the game's own words, without the database library's raw error
        // text.
        Assert.DoesNotContain("SQLite Error", r.Stderr);
        Assert.Single(Lines(r.Stderr));
    }

    [Fact]
    public void A_name_with_control_characters_stays_on_one_line()
    {
        using var d = new TempDir();
        // The argument holds a real newline, tab and escape character. Printed raw, the newline
        // would split the message in two and the escape would begin a terminal colour code.
        GameResult r = GameProcess.Run("--headless", "--data-dir", d.File("data"), "--scene", "Gal\nlery\t\u001b[31m");
        AssertRefused(r, "'Gal\\nlery\\t\\u001B[31m'");
        Assert.Single(Lines(r.Stderr));
    }
}
