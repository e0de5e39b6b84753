/*
 * Checks how command line words become run options, or an error with an exit code. Parse gives one
 * outcome for three cases: options on success, one line of error with the bad input code on
 * failure, and neither for help. The tests go through a full set of options, the defaults, a table
 * of refusals, and then the level, window size and benchmark values.
 */
using RaptorRails.Host;

namespace Game.Tests.Host;

public class CommandLineTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The options here can stand together. The values also test edges: level 15 and train 7
        // are the highest allowed, and -7 must be read as the seed's value although it starts with
        // a dash.
        CommandLineOutcome o = CommandLineOptions.Parse(new[]
        {
            "--headless", "--fixed-dt", "0.02", "--seconds", "12.5", "--data-dir", "/tmp/d", "--seed", "-7",
            "--level", "Lava:15", "--train", "7", "--script", "s.txt", "--autopilot", "--events", "e.jsonl",
            "--dump-store", "--stats", "st.json",
        });

        Assert.Null(o.Error);
        RunOptions r = o.Options!;
        Assert.True(r.Headless);
        Assert.Equal(0.02f, r.FixedDt);
        Assert.Equal(12.5, r.Seconds);
        // Seconds and frames exclude each other, so the one not given stays null instead of taking
        // a default.
        Assert.Null(r.Frames);
        Assert.Equal("/tmp/d", r.DataDir);
        Assert.Equal(-7, r.Seed);
        Assert.Equal(new LevelChoice(LevelTheme.Lava, 15), r.Level);
        Assert.Equal(7, r.Train);
        Assert.Equal("s.txt", r.ScriptPath);
        Assert.True(r.Autopilot);
        Assert.Equal("e.jsonl", r.EventsPath);
        Assert.True(r.DumpStore);
        Assert.Equal("st.json", r.StatsPath);
        Assert.False(r.Benchmark);
    }

    [Fact]
    public void NoOptionsMeansTheWindowAtTheStartUpScene()
    {
        // An empty command line is valid, so Options is set. The null scene and level leave the
        // choice of the first scene to the caller.
        RunOptions r = CommandLineOptions.Parse(Array.Empty<string>()).Options!;
        Assert.False(r.Headless);
        Assert.Null(r.Scene);
        Assert.Null(r.Level);
        Assert.Null(r.Seconds);
    }

    /// <summary>
    /// The rows cover values that do not parse, values out of range, options left without a value,
    /// unknown options, and pairs that contradict each other. The expected text is a part of the
    /// message, so wording around it may change.
    /// </summary>
    [Theory]
    [InlineData("--seconds abc", "--seconds: 'abc' is not a number of seconds")]
    [InlineData("--seconds 0", "--seconds: 0 is out of range")]
    [InlineData("--headless --fixed-dt 2", "--fixed-dt: 2 is out of range")]
    [InlineData("--headless --fixed-dt 0", "--fixed-dt: 0 is out of range")]
    [InlineData("--frames 0", "--frames: 0 is out of range")]
    [InlineData("--frames 1.5", "--frames: '1.5' is not a whole number")]
    [InlineData("--seed x", "--seed: 'x' is not a whole number")]
    [InlineData("--train 8", "--train: 8 is out of range; it must be from 0 to 7")]
    [InlineData("--train -1", "--train: -1 is out of range")]
    [InlineData("--level desert:1", "'desert' is not a theme")]
    [InlineData("--level forest:16", "levels are 1 to 15")]
    [InlineData("--level forest:0", "levels are 1 to 15")]
    [InlineData("--level forest", "write THEME:N")]
    [InlineData("--seconds 1 --frames 10", "give one of them")]
    [InlineData("--scene Gallery --level forest:1", "give one of them")]
    [InlineData("--headless --screenshot shot.png", "--screenshot needs the window")]
    [InlineData("--fixed-dt 0.02", "--fixed-dt sets the headless frame step")]
    [InlineData("--headless --benchmark", "--benchmark measures the window")]
    [InlineData("--benchmark --seconds 3", "--benchmark plays its own fixed run")]
    [InlineData("--benchmark --benchmark-level desert:3", "--benchmark-level: 'desert' is not a theme")]
    [InlineData("--benchmark --benchmark-level lava:16", "levels are 1 to 15")]
    [InlineData("--benchmark --benchmark-level forest", "write THEME:N")]
    [InlineData("--benchmark --benchmark-level", "--benchmark-level")]
    [InlineData("--benchmark-level lava:13", "add --benchmark")]
    [InlineData("--benchmark --benchmark-level lava:13 --level lava:13", "--benchmark plays its own fixed run")]
    [InlineData("--window 800", "--window: '800' is not a window size")]
    [InlineData("--window 100x100", "--window: '100x100' is not a window size")]
    [InlineData("--window 1280x-720", "is not a window size")]
    [InlineData("--headless --window 1280x720", "--window sizes the window")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--seconds", "--seconds")]
    public void ABadCommandLineGetsOneClearLineAndExitCode2(string args, string expected)
    {
        // Splitting at spaces means that no row can hold an argument with a space inside.
        CommandLineOutcome o = CommandLineOptions.Parse(args.Split(' '));
        Assert.Null(o.Options);
        // Scripts that start the game can tell bad input by this code, so it is checked as well as
        // the text.
        Assert.Equal(ExitCodes.BadInput, o.ExitCode);
        Assert.Contains(expected, o.Error);
        // The message has to stay on one line even where it quotes what was typed.
        Assert.DoesNotContain("\n", o.Error);
    }

    /// <summary>
    /// Theme names ignore case, and blanks around the theme and the number are dropped.
    /// </summary>
    [Theory]
    [InlineData("forest:1", LevelTheme.Forest, 1)]
    [InlineData("LAVA:7", LevelTheme.Lava, 7)]
    [InlineData(" forest : 15 ", LevelTheme.Forest, 15)]
    public void LevelChoicesReadThemeAndNumber(string text, LevelTheme theme, int number)
    {
        Assert.Equal(new LevelChoice(theme, number), LevelChoice.TryParse(text, out _));
    }

    /// <summary>
    /// Either case of the x is accepted, and 320x180 is large enough where 100x100 is refused
    /// above.
    /// </summary>
    [Theory]
    [InlineData("1920x1080", 1920, 1080)]
    [InlineData("800X600", 800, 600)]
    [InlineData("320x180", 320, 180)]
    public void WindowSizesReadWidthAndHeight(string text, int width, int height)
    {
        CommandLineOutcome o = CommandLineOptions.Parse(new[] { "--window", text });
        // Passing the error as the message makes a failing row show why the parser refused it.
        Assert.True(o.Options != null, o.Error);
        Assert.Equal(new WindowSize(width, height), o.Options.WindowSize);
    }

    [Theory]
    [InlineData("--benchmark", null)]
    [InlineData("--benchmark --benchmark-level lava:13", "lava:13")]
    [InlineData("--benchmark --benchmark-level Forest:15", "forest:15")]
    public void TheBenchmarkPlaysTheLevelAsked(string args, string? level)
    {
        CommandLineOutcome o = CommandLineOptions.Parse(args.Split(' '));
        Assert.True(o.Options != null, o.Error);
        Assert.True(o.Options.Benchmark);
        // With --benchmark alone the level stays null. The other rows parse the expected text too,
        // so "Forest:15" and "forest:15" must give equal choices.
        Assert.Equal(level == null ? null : LevelChoice.TryParse(level, out _), o.Options.BenchmarkLevel);
    }

    [Fact]
    public void HelpIsNotAnError()
    {
        CommandLineOutcome o = CommandLineOptions.Parse(new[] { "--help" });
        // Null options do not mean failure by themselves: help has no error either and exits with
        // 0, so a caller has to look at the error or the code.
        Assert.Null(o.Options);
        Assert.Null(o.Error);
        Assert.Equal(0, o.ExitCode);
    }
}
