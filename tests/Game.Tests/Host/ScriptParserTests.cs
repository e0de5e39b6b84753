/*
 * Checks which script text the parser takes and how it refuses the rest. Good text is compared
 * with the exact list of ScriptCommand values it should give. Bad text must raise a
 * ScriptException that carries the line number, the problem and a message opening with the file
 * name. The last two tests go through ParseFile, where a bad line and a missing file raise
 * different exceptions.
 */
using RaptorRails.Host;

namespace Game.Tests.Host;

public class ScriptParserTests
{
    [Fact]
    public void ReadsEveryVerbWithCommentsBlankLinesAndQuotedNames()
    {
        const string text = "# opening\n\n0 tap Sound\n0.5 down \"Brake Button\"   # hold it\r\n1 up \"Brake Button\"\n"
            + "1.25 slider Throttle 0.75\n2 key Space\n2 keydown Up\n3 keyup Up\n3 back\n4 quit";
        Script s = ScriptParser.Parse(text, "t.txt");

        // A verb with no target gets an empty string and one with no value gets 0. The line number
        // comes first, so a later failure can be traced back to the script.
        Assert.Equal(
            new[]
            {
                new ScriptCommand(3, 0, ScriptVerb.Tap, "Sound", 0),
                new ScriptCommand(4, 0.5, ScriptVerb.Down, "Brake Button", 0),
                new ScriptCommand(5, 1, ScriptVerb.Up, "Brake Button", 0),
                new ScriptCommand(6, 1.25, ScriptVerb.Slider, "Throttle", 0.75f),
                new ScriptCommand(7, 2, ScriptVerb.Key, "Space", 0),
                new ScriptCommand(8, 2, ScriptVerb.KeyDown, "Up", 0),
                new ScriptCommand(9, 3, ScriptVerb.KeyUp, "Up", 0),
                new ScriptCommand(10, 3, ScriptVerb.Back, "", 0),
                new ScriptCommand(11, 4, ScriptVerb.Quit, "", 0),
            },
            s.Commands);
    }

    [Theory]
    [InlineData("1 tap Sound\nabc tap Sound", 2, "not a time")]
    [InlineData("-1 tap Sound", 1, "not a time")]
    [InlineData("1e3 tap Sound", 1, "not a time")]
    [InlineData("1 jump Sound", 1, "unknown verb 'jump'")]
    [InlineData("1", 1, "verb is missing")]
    [InlineData("\n\n1 tap", 3, "'tap' is missing")]
    [InlineData("1 tap A B", 1, "too many words")]
    [InlineData("1 slider Throttle", 1, "slider NAME VALUE")]
    [InlineData("1 slider Throttle fast", 1, "not a slider value")]
    [InlineData("1 back now", 1, "too many words")]
    [InlineData("1 key", 1, "key KEY")]
    [InlineData("2 tap A\n1 tap B", 2, "time order")]
    [InlineData("1 tap \"Brake", 1, "not closed")]
    [InlineData("1 tap \"\"", 1, "empty quoted name")]
    [InlineData("# c\n1 keydown NoSuchKey", 2, "not a key name")]
    public void ABadLineIsRefusedWithItsLineNumber(string text, int line, string problem)
    {
        // The predicate knows just Space and Up, so NoSuchKey is refused while parsing. Without a
        // predicate, as in the first test, key names pass unchecked here.
        ScriptException e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(text, "bad.txt", k => k is "Space" or "Up"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith($"bad.txt, line {line}: ", e.Message);
    }

    [Fact]
    public void EqualTimesKeepFileOrderAndVerbsIgnoreCase()
    {
        // Only a time smaller than the one before breaks the time order; equal times are accepted
        // and keep their written order.
        Script s = ScriptParser.Parse("1 TAP A\n1 Tap B\n1 tap C");
        Assert.Equal(new[] { "A", "B", "C" }, s.Commands.Select(c => c.Target));
        Assert.All(s.Commands, c => Assert.Equal(ScriptVerb.Tap, c.Verb));
    }

    [Fact]
    public void TheBadScriptFixtureNamesItsLine()
    {
        string path = Fixtures.Path("host", "bad-script.txt");
        ScriptException e = Assert.Throws<ScriptException>(() => ScriptParser.ParseFile(path));
        Assert.Equal(4, e.Line);
        Assert.Contains("bad-script.txt, line 4", e.Message);
    }

    [Fact]
    public void AMissingFileIsAClearStartUpError()
    {
        // A missing file has no line to blame, so it raises HostExitException with the BadInput
        // exit code instead of a ScriptException.
        HostExitException e = Assert.Throws<HostExitException>(() => ScriptParser.ParseFile("/nonexistent/s.txt"));
        Assert.Contains("no such file", e.Message);
        Assert.Equal(ExitCodes.BadInput, e.ExitCode);
    }
}
