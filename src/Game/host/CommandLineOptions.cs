/*
 * Turns the argument array into one of three outcomes: options to run with, one error line with an
 * exit code, or a parse whose help or version text is still to be printed. Parse makes a fresh
 * CommandLineOptions, whose fields are the options themselves; BuildCommand puts them on a root
 * command with their validators, and Read parses and picks the outcome. Custom parsers check a
 * single value, validators check text and combinations, and both report through AddError instead
 * of throwing. Printing is left to the caller, who passes a help or version outcome to
 * InvokeBuiltin.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using RaptorRails.Core;

namespace RaptorRails.Host;

/// <summary>The result of reading the command line: options to run with, or an exit with a message.</summary>
public sealed class CommandLineOutcome
{
    /// <summary>
    /// Private, so an outcome comes from one of the factories below. Each fills a single one of
    /// options, error and result and leaves the other two null, which is how a caller tells them
    /// apart.
    /// </summary>
    private CommandLineOutcome(RunOptions? options, int exitCode, string? error, ParseResult? result)
    {
        Options = options;
        ExitCode = exitCode;
        Error = error;
        Result = result;
    }

    /// <summary>The options when the game should run.</summary>
    public RunOptions? Options { get; }

    /// <summary>The exit code when it should not (0 after --help or --version).</summary>
    public int ExitCode { get; }

    /// <summary>One line for stderr when the command line was wrong.</summary>
    public string? Error { get; }

    /// <summary>The parse, for --help and --version, which print their own text.</summary>
    internal ParseResult? Result { get; }

    internal static CommandLineOutcome Run(RunOptions o) => new(o, 0, null, null);

    internal static CommandLineOutcome Fail(string error) => new(null, ExitCodes.BadInput, error, null);

    /// <summary>
    /// Keeps the parse so that InvokeBuiltin can print later; nothing has been printed when this is
    /// made.
    /// </summary>
    internal static CommandLineOutcome Builtin(ParseResult r) => new(null, 0, null, r);
}

/// <summary>
/// The game's command line (System.CommandLine): every option, its checks and the rules between
/// options. What can only be checked against the running game (scene names, features that this
/// build has) is checked by <see cref="GameMain"/> once the game's modules are registered.
/// </summary>
public sealed class CommandLineOptions
{
    private readonly Option<bool> Headless = new("--headless")
    {
        Description = "No window and no audio device; fixed frame step; runs as fast as it can.",
    };

    /// <summary>
    /// The value is checked as a double and then narrowed to float. A null from ParseNumber means
    /// it has already added the error, so null is passed on without another message.
    /// </summary>
    private readonly Option<float?> FixedDt = new("--fixed-dt")
    {
        Description = "Frame step in seconds of a headless run, above 0 and at most 1 (default 1/60).",
        HelpName = "S",
        CustomParser = r => ParseNumber(r, "--fixed-dt", "a frame step in seconds", v => v > 0 && v <= 1, "above 0 and at most 1") is double d ? (float)d : null,
    };

    /// <summary>
    /// Accepts values above 0 up to and including 10,000,000.
    /// </summary>
    private readonly Option<double?> Seconds = new("--seconds")
    {
        Description = "Quit after S unscaled seconds.",
        HelpName = "S",
        CustomParser = r => ParseNumber(r, "--seconds", "a number of seconds", v => v > 0 && v <= 1e7, "above 0"),
    };

    /// <summary>
    /// Zero is refused, so a run that is given a frame count has at least one frame to reach.
    /// </summary>
    private readonly Option<long?> Frames = new("--frames")
    {
        Description = "Quit after N frames.",
        HelpName = "N",
        CustomParser = r => ParseInteger(r, "--frames", 1, int.MaxValue) is long n ? n : null,
    };

    private readonly Option<string?> DataDir = new("--data-dir")
    {
        Description = "Folder of the progress store, settings and the log (default: the user's data folder).",
        HelpName = "DIR",
    };

    /// <summary>
    /// The range check against int's own limits comes before the cast, so the cast cannot wrap.
    /// Negative seeds are accepted.
    /// </summary>
    private readonly Option<int?> Seed = new("--seed")
    {
        Description = "Seed of every random draw.",
        HelpName = "N",
        CustomParser = r => ParseInteger(r, "--seed", int.MinValue, int.MaxValue) is long n ? (int)n : null,
    };

    private readonly Option<string?> Scene = new("--scene")
    {
        Description = "First scene instead of the start-up scene.",
        HelpName = "NAME",
    };

    private readonly Option<LevelChoice?> Level = new("--level")
    {
        Description = "Straight into level N (1-15) of forest or lava, e.g. forest:3.",
        HelpName = "THEME:N",
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // TryParse gives null together with the reason; the reason is added as this option's
            // error, so the null never reaches RunOptions as if no level had been asked for.
            LevelChoice? c = LevelChoice.TryParse(text, out string error);
            if (c == null)
            {
                r.AddError($"--level: {error}.");
            }

            return c;
        },
    };

    /// <summary>
    /// The upper limit follows iTotalTrainsAvalaiable, while the "0 to 7" in the description is
    /// fixed text; change both together.
    /// </summary>
    private readonly Option<int?> Train = new("--train")
    {
        Description = "Train index, 0-based (0 to 7).",
        HelpName = "N",
        CustomParser = r => ParseInteger(r, "--train", 0, GlobalVariables.iTotalTrainsAvalaiable - 1) is long n ? (int)n : null,
    };

    private readonly Option<string?> Script = new("--script")
    {
        Description = "Scripted input: one 'SECONDS VERB ARGS' a line (see the README).",
        HelpName = "FILE",
    };

    private readonly Option<bool> Autopilot = new("--autopilot")
    {
        Description = "A driving bot drives through the same controls a player uses.",
    };

    private readonly Option<string?> Events = new("--events")
    {
        Description = "Write the event log, JSON lines, to FILE.",
        HelpName = "FILE",
    };

    private readonly Option<bool> DumpStore = new("--dump-store")
    {
        Description = "Print every stored key and value as one JSON object on exit.",
    };

    private readonly Option<string?> Screenshot = new("--screenshot")
    {
        Description = "Save a PNG of the last frame drawn, at --seconds or --frames (window only).",
        HelpName = "FILE",
    };

    private readonly Option<string?> Stats = new("--stats")
    {
        Description = "Write frame-time and memory figures as JSON to FILE on exit.",
        HelpName = "FILE",
    };

    /// <summary>
    /// Stays a string here: a validator in BuildCommand rejects a malformed size, and Read parses
    /// the text again to get the value.
    /// </summary>
    private readonly Option<string?> Window = new("--window")
    {
        Description = "Window size, WxH (320x180 to 7680x4320; the window stays resizable).",
        HelpName = "WxH",
    };

    private readonly Option<bool> Benchmark = new("--benchmark")
    {
        Description = "The built-in benchmark run (window): a fixed autopilot run of Forest 3 (or --benchmark-level); writes the stats.",
    };

    /// <summary>
    /// Has its own parser, though it reads the value as --level does, because the error must name
    /// this option. BuildCommand refuses it without --benchmark.
    /// </summary>
    private readonly Option<LevelChoice?> BenchmarkLevel = new("--benchmark-level")
    {
        Description = "The level --benchmark plays instead of Forest 3, e.g. forest:15 or lava:13.",
        HelpName = "THEME:N",
        CustomParser = r =>
        {
            string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            LevelChoice? c = LevelChoice.TryParse(text, out string error);
            if (c == null)
            {
                r.AddError($"--benchmark-level: {error}.");
            }

            return c;
        },
    };

    /// <summary>
    /// The folder may be left out, so a null value does not tell a bare --validate-levels from an
    /// absent one. Read therefore records the option's presence and its folder separately.
    /// </summary>
    private readonly Option<string?> ValidateLevels = new("--validate-levels")
    {
        Description = "Check every level file of DIR (default: the game's level folder), print each fault with its file and field, and exit (2 on any fault).",
        HelpName = "DIR",
        Arity = ArgumentArity.ZeroOrOne,
    };

    /// <summary>
    /// Takes exactly two values after one option name, which needs both the arity of two and the
    /// permission for several arguments per token.
    /// </summary>
    private readonly Option<Tools.LevelMapRequest?> LevelMap = new("--level-map")
    {
        Description = "Draw level THEME:N from above (line, stations, signs, zones, switches, encounters, cameras) into the PNG FILE, and exit.",
        HelpName = "THEME:N FILE.png",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = r =>
        {
            // Tokens 0 and 1 are indexed below, so any other count has to stop here.
            if (r.Tokens.Count != 2)
            {
                r.AddError("--level-map: give the level and the picture's file, for example --level-map forest:4 map.png.");
                return null;
            }

            LevelChoice? c = LevelChoice.TryParse(r.Tokens[0].Value, out string error);
            if (c == null)
            {
                r.AddError($"--level-map: {error}.");
                return null;
            }

            string file = r.Tokens[1].Value;
            // Only the form of the path is checked: not blank, and no character the platform
            // forbids. Whether the file can be written is not known yet.
            if (string.IsNullOrWhiteSpace(file) || file.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            {
                r.AddError($"--level-map: '{file}' is not a file path.");
                return null;
            }

            return new Tools.LevelMapRequest(c.Value, file);
        },
    };

    /// <summary>Reads the command line. Never throws and never prints; the caller prints.</summary>
    public static CommandLineOutcome Parse(string[] args) => new CommandLineOptions().Read(args);

    /// <summary>
    /// The order matters: errors first, then help or version, and only then the values, which by
    /// that point have passed their checks.
    /// </summary>
    private CommandLineOutcome Read(string[] args)
    {
        RootCommand root = BuildCommand();
        ParseResult result = root.Parse(args);
        // Only the first error is shown, since the outcome carries a single line.
        if (result.Errors.Count > 0)
        {
            return CommandLineOutcome.Fail(Tidy(result.Errors[0].Message));
        }

        // BuildCommand gives the root its own action, so a different action on the result means
        // that a built-in option took over.
        if (result.Action != root.Action)
        {
            // --help or --version
            return CommandLineOutcome.Builtin(result);
        }

        // A malformed window size was rejected by its validator, so a failed TryParse here just
        // means the option was absent, and null is stored. A bare --validate-levels gives
        // ValidateLevels true with a null ValidateLevelsDir; without the option it is false.
        return CommandLineOutcome.Run(new RunOptions
        {
            Headless = result.GetValue(Headless),
            FixedDt = result.GetValue(FixedDt),
            Seconds = result.GetValue(Seconds),
            Frames = result.GetValue(Frames),
            DataDir = result.GetValue(DataDir),
            Seed = result.GetValue(Seed),
            Scene = result.GetValue(Scene),
            Level = result.GetValue(Level),
            Train = result.GetValue(Train),
            ScriptPath = result.GetValue(Script),
            Autopilot = result.GetValue(Autopilot),
            EventsPath = result.GetValue(Events),
            DumpStore = result.GetValue(DumpStore),
            ScreenshotPath = result.GetValue(Screenshot),
            StatsPath = result.GetValue(Stats),
            Benchmark = result.GetValue(Benchmark),
            BenchmarkLevel = result.GetValue(BenchmarkLevel),
            WindowSize = WindowSize.TryParse(result.GetValue(Window), out WindowSize size) ? size : null,
            ValidateLevels = result.GetResult(ValidateLevels) is { Implicit: false },
            ValidateLevelsDir = result.GetValue(ValidateLevels),
            LevelMap = result.GetValue(LevelMap),
        });
    }

    /// <summary>Prints the help or version text of a <see cref="CommandLineOutcome.Builtin"/> outcome.</summary>
    public static int InvokeBuiltin(CommandLineOutcome outcome) => outcome.Result?.Invoke() ?? 0;

    /// <summary>
    /// Adds validators to the option fields themselves, so a second call on the same instance would
    /// add them twice; Parse avoids that by making a new instance each time.
    /// </summary>
    private RootCommand BuildCommand()
    {
        var root = new RootCommand("Raptor Rails: drive a train through dinosaur country. With no options the window opens at the start-up scene.");
        // This list both registers the options and feeds the rule below that the tools run alone.
        // A new option must be added here, or it is neither recognised nor counted by that rule.
        Option[] all =
        {
            Headless, FixedDt, Seconds, Frames, DataDir, Seed, Scene, Level, Train, Script, Autopilot, Events,
            DumpStore, Screenshot, Stats, Benchmark, BenchmarkLevel, Window, ValidateLevels, LevelMap,
        };
        foreach (Option o in all)
        {
            root.Options.Add(o);
        }

        foreach (Option<string?> path in new[] { DataDir, Script, Events, Screenshot, Stats })
        {
            path.AcceptLegalFilePathsOnly();
            // A blank string holds no illegal character, so it needs a check of its own. The loop
            // variable is new on each pass, so each validator names its own option.
            path.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
                {
                    r.AddError($"{path.Name}: the path is empty.");
                }
            });
        }

        Window.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !WindowSize.TryParse(r.Tokens[0].Value, out _))
            {
                r.AddError($"--window: '{r.Tokens[0].Value}' is not a window size; write it as WxH, such as 1280x720 (320x180 to 7680x4320).");
            }
        });

        // Only a blank name is caught here; whether the scene exists is checked later, against the
        // registered scenes.
        Scene.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[0].Value))
            {
                r.AddError("--scene: the scene name is empty.");
            }
        });

        // Rules between options sit on the root because they need the whole parse. They do not
        // stop at the first failure: several may add an error, and Read shows just one.
        root.Validators.Add(r =>
        {
            // True only when the user typed the option: an absent one has no result, and one
            // filled in by its default is implicit. Flags are mostly read with GetValue instead,
            // so "--headless false" counts as not headless in the rules below.
            bool Has(Option o) => r.GetResult(o) is { Implicit: false };
            if (Has(ValidateLevels) || Has(LevelMap))
            {
                // the authors' tools run on their own, instead of the game
                bool others = all.Any(o => o != ValidateLevels && o != LevelMap && Has(o));
                // The others flag leaves out both tools, so giving the two together needs the
                // second test.
                if (others || (Has(ValidateLevels) && Has(LevelMap)))
                {
                    r.AddError("--validate-levels and --level-map run on their own, instead of the game; give one of them and no other options.");
                }
            }

            if (Has(Seconds) && Has(Frames))
            {
                r.AddError("--seconds and --frames both say when to quit; give one of them.");
            }

            if (Has(Scene) && Has(Level))
            {
                r.AddError("--scene and --level both choose the first scene; give one of them.");
            }

            if (!r.GetValue(Headless) && Has(FixedDt))
            {
                r.AddError("--fixed-dt sets the headless frame step; the window measures real frame time, so add --headless.");
            }

            if (r.GetValue(Headless) && Has(Window))
            {
                r.AddError("--window sizes the window, so it cannot be used with --headless.");
            }

            if (r.GetValue(Headless) && Has(Screenshot))
            {
                r.AddError("--screenshot needs the window, so it cannot be used with --headless (drop --headless; under a display-less machine run it with xvfb-run).");
            }

            if (Has(BenchmarkLevel) && !r.GetValue(Benchmark))
            {
                r.AddError("--benchmark-level chooses the level of the benchmark run; add --benchmark.");
            }

            if (r.GetValue(Benchmark))
            {
                if (r.GetValue(Headless))
                {
                    r.AddError("--benchmark measures the window, so it cannot be used with --headless.");
                }

                // The options that would change what is played or when it ends are refused;
                // others, such as --train, --seed and --stats, pass this rule.
                if (Has(Scene) || Has(Level) || Has(Script) || Has(Seconds) || Has(Frames))
                {
                    r.AddError("--benchmark plays its own fixed run; it takes no --scene, --level, --script, --seconds or --frames.");
                }
            }
        });

        // Does no work itself. It gives the root an action for Read to compare with; a normal run
        // is started by the caller from RunOptions.
        root.SetAction(_ => 0);
        return root;
    }

    /// <summary>
    /// Returns null after adding an error, so callers need not report anything. For --fixed-dt,
    /// "0.02" gives 0.02, "1/60" is not a number, and "2" parses but fails the range test.
    /// </summary>
    private static double? ParseNumber(ArgumentResult r, string option, string what, Func<double, bool> ok, string range)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The invariant culture makes the decimal separator a point on every machine. Text too
        // large for a double, such as 1e400, parses as infinity, so success alone is not enough.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || double.IsNaN(v) || double.IsInfinity(v))
        {
            r.AddError($"{option}: '{text}' is not {what}.");
            return null;
        }

        if (!ok(v))
        {
            r.AddError($"{option}: {text} is out of range; it must be {range}.");
            return null;
        }

        return v;
    }

    /// <summary>
    /// Works in long so that one method serves both int and long options; a caller that casts to
    /// int must pass limits within int.
    /// </summary>
    private static long? ParseInteger(ArgumentResult r, string option, long min, long max)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Only digits with an optional leading sign pass: "1e3", "3.0" and a number too big for
        // long are all reported as not whole. "--frames 0" parses, then fails the range test
        // below.
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
        {
            r.AddError($"{option}: '{text}' is not a whole number.");
            return null;
        }

        if (v < min || v > max)
        {
            r.AddError($"{option}: {text} is out of range; it must be from {min} to {max}.");
            return null;
        }

        return v;
    }

    private static string Tidy(string message)
    {
        // Messages can come from the library as well as from the checks here, so line breaks
        // become spaces to keep the error on one line.
        message = message.Replace("\r", " ").Replace("\n", " ").Trim();
        return message;
    }
}
