using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace RaptorRails.Bench;

/// <summary>
/// How long each shipped level's theme scene takes to build, headless: every level file of the
/// game's level folder is started as the game executable runs it
/// (<c>--headless --level THEME:N --frames 2</c>), one child process at a time, and the build time
/// the game notes in its log ("theme scene: forest level 3 built in 312 ms": the scene's build parts
/// together, the frames between them not counted) is printed per level, then the median, the worst
/// and the levels over the one-second budget. The load average stands before and after, since the
/// figures move with it. It runs the built game: build it first (<c>dotnet build -c Release src/Game</c>)
/// or give its path with <c>--game PATH/RaptorRails.dll</c>.
/// </summary>
public static partial class LevelBuildBench
{
    /// <summary>A theme scene should build within this, so the loading page never waits long.</summary>
    public const double BudgetMs = 1000;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        string? game = ProvingGroundBench.FindGame(args);
        if (game == null)
        {
            Console.Error.WriteLine("levelbuild: the game is not built; run `dotnet build -c Release src/Game` first or pass --game PATH/RaptorRails.dll");
            return 2;
        }

        string folder = Path.Combine(Path.GetDirectoryName(game)!, "content", "levels");
        var levels = new List<(string Theme, int Number)>();
        foreach (string file in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json") : [])
        {
            Match m = LevelFileName().Match(Path.GetFileName(file));
            if (m.Success)
            {
                levels.Add((m.Groups[1].Value, int.Parse(m.Groups[2].Value, Inv)));
            }
        }

        if (levels.Count == 0)
        {
            Console.Error.WriteLine($"levelbuild: no level files in {folder}");
            return 2;
        }

        levels.Sort();
        Console.WriteLine($"levelbuild: {game}, {levels.Count} levels, load average {LoadAverage()}");
        var times = new List<(string Level, double Ms)>();
        foreach ((string theme, int number) in levels)
        {
            string level = $"{theme}:{number}";
            string dir = Path.Combine(Path.GetTempPath(), "rr-bench-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(dir);
            try
            {
                int code = RunGame(game, dir, level);
                string log = Path.Combine(dir, "raptorrails.log");
                double? ms = code == 0 ? BuildMs(log) : null;
                if (ms == null)
                {
                    Console.Error.WriteLine($"levelbuild: {level} ended with exit code {code} and no build time in its log");
                    return 1;
                }

                times.Add((level, ms.Value));
                Console.WriteLine(string.Create(Inv, $"  {level,-9} {ms.Value,6:0} ms{(ms.Value > BudgetMs ? "  over the budget" : "")}"));
            }
            finally
            {
                try
                {
                    Directory.Delete(dir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }

        var sorted = times.ConvertAll(t => t.Ms);
        sorted.Sort();
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : 0.5 * (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]);
        (string worstLevel, double worst) = times.MaxBy(t => t.Ms);
        var over = times.FindAll(t => t.Ms > BudgetMs).ConvertAll(t => t.Level);
        Console.WriteLine(string.Create(Inv,
            $"levelbuild: median {median:0} ms, worst {worst:0} ms ({worstLevel}); " +
            $"{(over.Count == 0 ? "every level within 1 s" : "over 1 s: " + string.Join(", ", over))}; load average {LoadAverage()}"));
        return 0;
    }

    /// <summary>The build time the game noted in its log, or null when it noted none.</summary>
    private static double? BuildMs(string log)
    {
        if (!File.Exists(log))
        {
            return null;
        }

        foreach (string line in File.ReadLines(log))
        {
            Match m = BuildLine().Match(line);
            if (m.Success)
            {
                return double.Parse(m.Groups[1].Value, Inv);
            }
        }

        return null;
    }

    private static int RunGame(string game, string dir, string level)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(game);
        foreach (string a in new[] { "--headless", "--level", level, "--frames", "2", "--seed", "1", "--data-dir", dir })
        {
            psi.ArgumentList.Add(a);
        }

        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (err.Length > 0)
        {
            Console.Error.Write(err);
        }

        return p.ExitCode;
    }

    /// <summary>The one-, five- and fifteen-minute load averages (Linux), or "unknown".</summary>
    internal static string LoadAverage()
    {
        try
        {
            string[] parts = File.ReadAllText("/proc/loadavg").Split(' ');
            return $"{parts[0]} {parts[1]} {parts[2]}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or IndexOutOfRangeException)
        {
            return "unknown";
        }
    }

    [GeneratedRegex(@"^(forest|lava)_(\d{2})\.json$")]
    private static partial Regex LevelFileName();

    [GeneratedRegex(@"theme scene: \w+ level \d+ built in (\d+) ms")]
    private static partial Regex BuildLine();
}
