/*
 * Feeds damaged level files and player scripts to the readers and to the whole game, looking for
 * throws and unexpected exit codes. Mutate edits text as such, while MutateScript rebuilds script
 * lines from word lists; Bytes then sometimes spoils the encoding. One test calls the readers
 * directly, and the other two build their cases in sequence from a seeded Random, then run a game
 * for each in parallel. Failures are gathered, not thrown at once, and their inputs are saved by
 * Keep.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.RegularExpressions;
using Game.Tests.LevelFormat;
using RaptorRails.Level.Format;

namespace Game.Tests.Host;

/// <summary>
/// Mutations of the shipped level files and of a script, from a fixed seed: the reader never throws, and the
/// game, run on each, ends as asked, refuses with exit code 2, or reports a script line with 3 — never with an
/// internal error (1). Inputs of a failing case are kept under the temp folder's rr-fuzz-failures.
/// </summary>
public partial class FuzzTests
{
    /// <summary>
    /// Each test derives its own generator from this (plus 0, 1 or 2). A draw added or removed
    /// anywhere changes the cases after it, so a case number only means something for unchanged
    /// code and level files.
    /// </summary>
    private const int Seed = 20270103;
    private const int ReaderCases = 2000;
    private const int LevelRuns = 120;
    private const int ScriptRuns = 100;

    private static readonly string[] LevelFiles = { "forest_01.json", "forest_02.json", "forest_03.json", "proving_ground.json" };

    /// <summary>
    /// Pieces of JSON dropped in at any position: loose punctuation, comments, extreme numbers,
    /// escaped control characters and whole properties. The trailing commas let a property fit in
    /// front of another one, so that some results still parse.
    /// </summary>
    private static readonly string[] Tokens =
    {
        ",", ":", "{", "}", "[", "]", "\"", "null", "0", "-1", "1e309", "1e-45", "99999999", "\"x\"", "true", "\"\\u0000\"",
        "\"\\n\"", " // note\n", "/* */", "\"level\": 3,", "\"chain\": \"nope\",", "\"at\": 0,", "{\"straight\": 20000},",
        "\"pieces\": [],", "\"stations\": [{}],", "\"name\": \"\\u001b[31m\",",
    };

    /// <summary>
    /// Replacements for number literals, among them limits of the usual types: 2147483648 is one
    /// above the largest int, 3.4e38 is close to the largest float, and 1e400 is too big even for a
    /// double.
    /// </summary>
    private static readonly string[] Numbers =
    {
        "0", "-0.0", "-1", "1e9", "3.4e38", "1e-9", "0.5", "20001", "100001", "2147483648", "1e400", "7", "60", "5", "3600",
    };

    /// <summary>
    /// Put between quotes as raw JSON, so the backslashes are JSON escapes: one entry reads as a
    /// line break between two letters, another as half of a surrogate pair.
    /// </summary>
    private static readonly string[] Texts =
    {
        "", "main", "left", "right", "none", "é", "a\\nb", "\\ud800", "buffer", "Obstacle", "hornFlee", "Pos1", new string('w', 300),
    };

    /// <summary>
    /// Control names mixed with quoting faults, a control character and a name of 2000 letters.
    /// </summary>
    private static readonly string[] ScriptTargets =
    {
        "Sound", "Throttle", "Brake", "Horn", "Pause", "Resume", "Retry", "NextLevel", "Home", "WatchVideo", "CloseVideo",
        "Play", "Camera", "\"Two words\"", "\"\"", "\"unclosed", "é", "\u0007bell", new string('n', 2000),
    };

    private static readonly string[] ScriptVerbs = { "tap", "down", "up", "slider", "key", "keydown", "keyup", "back", "quit", "jump", "TAP", "" };

    /// <summary>
    /// Includes times that go backwards, are not finite, or use a comma or hexadecimal form.
    /// </summary>
    private static readonly string[] ScriptTimes = { "0", "-1", "0.016", "1e9", "NaN", "1e400", "0x10", "1,5", "∞", "2", "2.5", "9.99" };

    private static readonly string[] Keys = { "Space", "Escape", "Up", "Down", "W", "S", "H", "C", "P", "L", "F1", "F3", "F11", "F12", "A", "Left", "Right", "Nope" };

    /// <summary>
    /// The starting point for script mutations. Its times rise, and it quits at 9 s, before the 10
    /// s limit the runs are given.
    /// </summary>
    private const string BaseScript = """
        # a little of everything a player does
        0.2 key F3
        0.5 tap Sound
        1.0 slider Throttle 0.8
        1.5 down Horn
        1.8 up Horn
        2.0 keydown Space
        2.4 keyup Space
        3.0 key C
        3.5 back
        4.0 back
        5.0 tap Play
        9.0 quit
        """;

    /// <summary>
    /// Matches digits wherever they stand, so the 1 in a name such as "Pos1" may be replaced too.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex NumberLiteral();

    /// <summary>
    /// Matches property names as well as values. A backslash takes the next character with it, so
    /// an escaped quote does not end the match.
    /// </summary>
    [GeneratedRegex("\"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex StringLiteral();

    private static string Shipped(string file) => File.ReadAllText(Path.Combine(LevelPaths.ShippedLevels, file));

    /// <summary>One to three edits of the kinds a hand, a bad merge or a cut-off copy makes.</summary>
    private static string Mutate(string text, Random rng)
    {
        int edits = 1 + rng.Next(3);
        // Cutting the text off at position 0 leaves nothing to edit, which ends the loop early.
        for (int e = 0; e < edits && text.Length > 0; e++)
        {
            int at = rng.Next(text.Length);
            // Nine equally likely draws: numbers get two of them, and 8 falls to the default.
            switch (rng.Next(9))
            {
                case 0:
                    // Removes 1 to 40 characters, or fewer at the end of the text.
                    text = text.Remove(at, Math.Min(text.Length - at, 1 + rng.Next(40)));
                    break;
                case 1:
                    // Repeats up to 200 characters in place, as a block pasted twice.
                    text = text.Insert(at, text.Substring(at, Math.Min(text.Length - at, 1 + rng.Next(200))));
                    break;
                case 2:
                    text = text.Insert(at, Tokens[rng.Next(Tokens.Length)]);
                    break;
                case 3:
                case 4:
                {
                    MatchCollection numbers = NumberLiteral().Matches(text);
                    // A text without numbers is left alone, though the edit still counts.
                    if (numbers.Count > 0)
                    {
                        Match m = numbers[rng.Next(numbers.Count)];
                        text = text[..m.Index] + Numbers[rng.Next(Numbers.Length)] + text[(m.Index + m.Length)..];
                    }

                    break;
                }

                case 5:
                {
                    MatchCollection strings = StringLiteral().Matches(text);
                    if (strings.Count > 0)
                    {
                        Match m = strings[rng.Next(strings.Count)];
                        text = text[..m.Index] + "\"" + Texts[rng.Next(Texts.Length)] + "\"" + text[(m.Index + m.Length)..];
                    }

                    break;
                }

                case 6:
                {
                    List<string> lines = text.Split('\n').ToList();
                    int i = rng.Next(lines.Count);
                    int j = rng.Next(lines.Count);
                    (lines[i], lines[j]) = (lines[j], lines[i]);
                    // Half the time a line is also lost after the swap. Split gives at least one
                    // line, so there is one to remove.
                    if (rng.Next(2) == 0)
                    {
                        lines.RemoveAt(rng.Next(lines.Count));
                    }

                    text = string.Join('\n', lines);
                    break;
                }

                case 7:
                    text = text[..at];
                    break;
                default:
                {
                    List<string> lines = text.Split('\n').ToList();
                    int i = rng.Next(lines.Count);
                    // Copies a line to a random place, which may be far from where it belongs.
                    lines.Insert(rng.Next(lines.Count), lines[i]);
                    text = string.Join('\n', lines);
                    break;
                }
            }
        }

        return text;
    }

    /// <summary>A script with lines rewritten from the parts a script is made of, and sometimes edited as text.</summary>
    private static string MutateScript(Random rng)
    {
        List<string> lines = BaseScript.Split('\n').ToList();
        int edits = 1 + rng.Next(4);
        for (int e = 0; e < edits; e++)
        {
            int i = rng.Next(lines.Count);
            string[] words = lines[i].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Two times in three the line keeps its first word. On the opening comment line that
            // word is "#", so the rewritten line remains a comment.
            string time = words.Length > 0 && rng.Next(3) > 0 ? words[0] : ScriptTimes[rng.Next(ScriptTimes.Length)];
            string verb = ScriptVerbs[rng.Next(ScriptVerbs.Length)];
            // "key", "keydown" and "keyup" take a key name; the other verbs, even those without an
            // argument, get a target.
            string arg = verb.StartsWith("key", StringComparison.Ordinal) ? Keys[rng.Next(Keys.Length)] : ScriptTargets[rng.Next(ScriptTargets.Length)];
            // A slider gets a number each time, other verbs one time in six, where it is a word
            // too many.
            string extra = verb == "slider" || rng.Next(6) == 0 ? " " + Numbers[rng.Next(Numbers.Length)] : "";
            lines[i] = $"{time} {verb} {arg}{extra}";
        }

        string text = string.Join('\n', lines);
        return rng.Next(4) == 0 ? Mutate(text, rng) : text;
    }

    /// <summary>Every so often a byte that is not UTF-8, as a file saved in another encoding has.</summary>
    private static byte[] Bytes(string text, Random rng)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > 0 && rng.Next(8) == 0)
        {
            // Replaces one byte with a value from 0x80 to 0xFF. Between plain ASCII characters
            // such a byte alone is not valid UTF-8.
            bytes[rng.Next(bytes.Length)] = (byte)(0x80 + rng.Next(0x80));
        }

        return bytes;
    }

    [Fact]
    public void Mutated_level_files_are_read_without_a_throw_and_refused_one_line_a_fault()
    {
        var rng = new Random(Seed);
        var faults = new List<string>();
        using var d = new TempDir();
        for (int n = 0; n < ReaderCases; n++)
        {
            string file = LevelFiles[rng.Next(LevelFiles.Length)];
            string text = Mutate(Shipped(file), rng);
            try
            {
                // The result is ignored, since both accepting and refusing the text are right. A
                // case fails by throwing or by a fault message that breaks its line.
                LevelLoader.TryParse(text, file, out IReadOnlyList<LevelError> errors);
                LevelSummary.TryParse(text, file, file, out IReadOnlyList<LevelError> summaryErrors);
                foreach (LevelError e in errors.Concat(summaryErrors))
                {
                    // Catches line breaks and also escape codes, which could reach a message
                    // through a quoted name from the file.
                    if (e.ToString().Any(char.IsControl))
                    {
                        faults.Add($"case {n} ({file}): a fault is not one line: {e}");
                    }
                }

                // Every fourth case also goes through a file on disk, where the bytes may not
                // decode cleanly.
                if (n % 4 == 0)
                {
                    string path = d.File(file);
                    File.WriteAllBytes(path, Bytes(text, rng));
                    LevelLoader.TryLoad(path, out _);
                }
            }
            catch (Exception e)
            {
                // Noted and passed over, so one run reports more than the first failure.
                faults.Add($"case {n} ({file}): {e.GetType().Name}: {e.Message}");
                Keep($"reader-{n}", file, Encoding.UTF8.GetBytes(text));
            }
        }

        Assert.True(faults.Count == 0, string.Join('\n', faults.Take(10)));
    }

    [Fact]
    public void Mutated_level_files_never_end_the_game_with_an_internal_error()
    {
        var rng = new Random(Seed + 1);
        var cases = new List<(int N, string File, byte[] Bytes)>();
        int attempts = 0;

        // half the runs play files the reader accepts, so the build and the play are attacked too, not only the reader
        while (cases.Count < LevelRuns && attempts++ < LevelRuns * 40)
        {
            // Chosen by the number of cases kept so far, so the same file is mutated again until
            // its slot is filled.
            string file = LevelFiles[cases.Count % LevelFiles.Length];
            string text = Mutate(Shipped(file), rng);
            // Even slots want a file the reader accepts, odd ones a file it refuses.
            bool wantValid = cases.Count % 2 == 0;
            bool valid = LevelLoader.TryParse(text, file, out _) != null;
            // After 3600 attempts whatever comes is taken. That leaves 1200 of the 4800 attempts
            // to fill at most 120 slots.
            if (valid == wantValid || attempts > LevelRuns * 30)
            {
                cases.Add((cases.Count, file, Bytes(text, rng)));
            }
        }

        var failures = new ConcurrentBag<string>();
        // The cases are complete before this point because Random is not safe to share between
        // threads, and a parallel order of draws would not repeat.
        Parallel.ForEach(cases, Options(), c =>
        {
            // Each game gets its own folder for levels and data, so parallel runs do not meet in
            // the same files.
            using var d = new TempDir();
            string levels = d.File("levels");
            Directory.CreateDirectory(levels);
            File.WriteAllBytes(Path.Combine(levels, c.File), c.Bytes);
            // The character after "forest_0" is the level's number: "forest_02.json" gives
            // "forest:2". This works for the single-digit levels listed above.
            string[] reach = c.File == "proving_ground.json"
                ? new[] { "--scene", "ProvingGround" }
                : new[] { "--level", "forest:" + c.File["forest_0".Length] };
            // 25 seconds in steps of 0.05 are 500 frames, with the autopilot driving so that the
            // level is really played.
            var args = new List<string> { "--headless", "--seed", "7", "--autopilot", "--seconds", "25", "--fixed-dt", "0.05", "--data-dir", d.File("data") };
            args.AddRange(reach);
            // The variable points the game at the folder holding the mutated file instead of the
            // shipped levels.
            GameResult r = GameProcess.Run(args, 120, new Dictionary<string, string?> { ["RAPTORRAILS_LEVELS"] = levels });
            // Any code but these three fails the case, so a crash with some other code is caught
            // as well as the internal error 1.
            if (r.ExitCode is not (0 or 2 or 3))
            {
                failures.Add($"level case {c.N} ({c.File}): {r}");
                Keep($"level-{c.N}", c.File, c.Bytes);
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Take(5)));
    }

    [Fact]
    public void Mutated_scripts_never_end_the_game_with_an_internal_error()
    {
        var rng = new Random(Seed + 2);
        var cases = new List<(int N, byte[] Bytes, bool InLevel)>();
        for (int n = 0; n < ScriptRuns; n++)
        {
            // The text is mutated before its bytes are spoiled, both from the same generator. Even
            // cases play in a level and odd ones in the Gallery, so the same kinds of line meet
            // different screens.
            cases.Add((n, Bytes(MutateScript(rng), rng), n % 2 == 0));
        }

        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(cases, Options(), c =>
        {
            using var d = new TempDir();
            string script = d.File("script.txt");
            File.WriteAllBytes(script, c.Bytes);
            // No autopilot here: the script is the only player.
            var args = new List<string> { "--headless", "--seed", "7", "--seconds", "10", "--script", script, "--data-dir", d.File("data") };
            args.AddRange(c.InLevel ? new[] { "--level", "forest:1" } : new[] { "--scene", "Gallery" });
            GameResult r = GameProcess.Run(args, 120);
            if (r.ExitCode is not (0 or 2 or 3))
            {
                failures.Add($"script case {c.N}: {r}");
                Keep($"script-{c.N}", "script.txt", c.Bytes);
            }
        });

        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Take(5)));
    }

    /// <summary>A few games at a time: the machine runs other tests beside these.</summary>
    private static ParallelOptions Options() => new() { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 3, 2, 6) };

    /// <summary>
    /// Writes to a folder named after the case, outside the case's TempDir, so the input is still
    /// there after the test. A later run that fails at the same case overwrites it.
    /// </summary>
    private static void Keep(string name, string file, byte[] bytes)
    {
        string dir = Path.Combine(Path.GetTempPath(), "rr-fuzz-failures", name);
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, file), bytes);
    }
}
