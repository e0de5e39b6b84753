/*
 * Feeds faulty level files and texts to the readers and checks how they are refused.
 * LevelLoader.Load takes the fixtures on disk and LevelLoader.Parse takes text made up in the test
 * together with a file name to report; both throw a LevelFormatException that carries a list of
 * LevelError and a message built as file, level, path and fault. LevelSummary.TryRead is held to
 * the same wording, but returns null and hands its errors out instead of throwing.
 */
using RaptorRails.Level.Format;

namespace Game.Tests.LevelFormat;

public class BrokenLevelTests
{
    // file, level as the message names it ("?" when unknown), JSON path ("" for the file as a whole), part of the message
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "missing_field.json", "7", "maxXp", "is missing" },
        { "bad_speed.json", "7", "speedSigns[0].limit", "45 is not a posted limit" },
        { "station_past_end.json", "7", "stations[1].at", "1500 is past the end of chain \"main\" (1457 m)" },
        { "unknown_chain.json", "7", "stations[1].chain", "unknown chain \"mian\"" },
        { "segment_count.json", "7", "segmentTimes", "1 time for 2 stations" },
        { "not_json.json", "7", "", "not valid JSON at line 5" },
        { "overlapping_stops.json", "7", "stations[1].at", "overlaps that of stations[0]" },
        { "last_not_marked.json", "7", "stations[1].last", "must be marked \"last\": true" },
        { "unknown_field.json", "7", "stations[0].stopLenght", "unknown field" },
        { "no_buffer.json", "7", "chains[0]", "ends without a buffer stop" },
        { "wrong_type.json", "7", "theme", "must be a whole number, not \"forest\"" },
        { "start_too_close.json", "7", "start.at", "leaves 50 m of line behind the train" },
        { "river_without_bridge.json", "7", "scenery.rivers[0].at", "under no bridge" },
        { "blocker_at_last_stop.json", "7", "roadBlockers[1].station", "the last stop" },
        { "switch_direction.json", "7", "switches[0].direction", "\"right\" but the thrown branch \"line2\" leaves to the left" },
        { "horn_dino_not_flee.json", "7", "hornZones[0].dino", "\"hornFlee\"" },
        { "forest_05.json", "7", "level", "does not match the file name, which says level 5" },
        { "duplicate_key.json", "7", "coins", "is given twice in the same object" },
        { "bad_utf8.json", "7", "stations[0].name", "not valid UTF-8" },
        { "chain_too_long.json", "7", "chains[0].pieces", "the chain is 41.5 km long; a chain is at most 30 km" },
        { "line_too_long.json", "7", "chains", "the chains are 30.5 km long together; a level's line is at most 30 km" },
        { "scenery_too_wide.json", "7", "chains", "the scenery covers" },
        { "lone_surrogate.json", "7", "stations[0].name", "an escape that is no character" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_file_is_refused_naming_file_level_and_field(string file, string level, string path, string fragment)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(LevelPaths.Fixture(file)));

        // exactly the one fault the fixture holds, not a cascade of follow-on messages
        LevelError error = Assert.Single(e.Errors);
        Assert.Equal(file, error.File);
        Assert.Equal(path, error.Path);
        // A fault of the whole file has no path part: "not_json.json: level 7: " against
        // "bad_speed.json: level 7: speedSigns[0].limit: ".
        string prefix = path.Length == 0 ? $"{file}: level {level}: " : $"{file}: level {level}: {path}: ";
        Assert.StartsWith(prefix, e.Message);
        Assert.Contains(fragment, e.Message);
    }

    /// <summary>
    /// The counterpart to the refusals: a reader that turned down everything would pass the table
    /// above but fail here.
    /// </summary>
    [Fact]
    public void The_unbroken_fixture_loads()
    {
        LoadedLevel level = LevelLoader.Load(LevelPaths.Fixture("valid_minimal.json"));
        Assert.Equal(2, level.Data.Stops);
        Assert.Equal(7, level.Data.Level);
    }

    [Fact]
    public void Every_fault_of_a_file_is_listed_one_a_line()
    {
        // Replace does nothing when the text is not found, so each pattern must occur in the
        // fixture exactly once; otherwise the count of two errors below no longer holds.
        string json = File.ReadAllText(LevelPaths.Fixture("valid_minimal.json"))
            .Replace("\"limit\": 50", "\"limit\": 55")
            .Replace("\"coins\": 100", "\"coins\": -3");
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "two_faults.json"));
        Assert.Equal(2, e.Errors.Count);
        // Two faults must give exactly two pieces, so a line break after the last one would fail
        // too. The order of the faults is left open.
        string[] lines = e.Message.Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Contains(lines, l => l.StartsWith("two_faults.json: level 7: coins: -3 is out of range", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("two_faults.json: level 7: speedSigns[0].limit: 55 is not a posted limit", StringComparison.Ordinal));
    }

    /// <summary>
    /// The level shows as "?" when its value has the wrong type, when the root is no object and
    /// when there is no text at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"level\": \"seven\" }", "level ?")]
    [InlineData("[1, 2, 3]", "level ?: the file must hold one JSON object")]
    [InlineData("", "level ?: not valid JSON")]
    public void A_file_whose_level_cannot_be_read_still_names_the_file(string json, string fragment)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Parse(json, "odd.json"));
        Assert.StartsWith("odd.json: " + fragment, e.Message);
    }

    [Fact]
    public void A_missing_file_is_refused_by_name()
    {
        // A missing file comes out as a LevelFormatException like other faults, not as an
        // exception of the file system, so callers have one type to catch.
        var e = Assert.Throws<LevelFormatException>(() => LevelLoader.Load(LevelPaths.Fixture("no_such_level.json")));
        Assert.Equal("no_such_level.json: level ?: no such file", e.Message);
    }

    [Theory]
    [InlineData("missing_field.json", "maxXp: is missing")]
    [InlineData("segment_count.json", "segmentTimes: 1 time for 2 stations")]
    [InlineData("not_json.json", "not valid JSON")]
    [InlineData("wrong_type.json", "theme: must be a whole number")]
    public void The_summary_reader_refuses_what_level_selection_would_show_wrongly(string file, string fragment)
    {
        LevelSummary? s = LevelSummary.TryRead(LevelPaths.Fixture(file), out IReadOnlyList<LevelError> errors);
        Assert.Null(s);
        // Start and fragment are tested on the same error, but further errors may stand beside it,
        // unlike in the loader's table, where exactly one is allowed.
        Assert.Contains(errors, e => e.ToString().StartsWith(file + ": level 7: ", StringComparison.Ordinal) && e.ToString().Contains(fragment, StringComparison.Ordinal));
    }
}
