using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace RaptorRails.Bench;

/// <summary>
/// The proving ground driven by the autopilot, headless, as the game executable runs it:
/// <c>--headless --scene ProvingGround --autopilot --seconds 330 --stats</c>, a few times. Prints how
/// many times faster than real time the level plays (its play seconds over the frames' own time less
/// the frame that built the level, and over the whole process with its start-up) and the frame-time figures, and
/// checks the run completed the level with three stars. It runs the built game: build it first
/// (<c>dotnet build -c Release src/Game</c>) or give its path with <c>--game PATH/RaptorRails.dll</c>.
/// </summary>
public static class ProvingGroundBench
{
    /// <summary>Seconds of play: the autopilot finishes the proving ground in about five minutes.</summary>
    public const int PlaySeconds = 330;

    public static int Run(string[] args)
    {
        string? game = FindGame(args);
        if (game == null)
        {
            Console.Error.WriteLine("provingground: the game is not built; run `dotnet build -c Release src/Game` first or pass --game PATH/RaptorRails.dll");
            return 2;
        }

        int runs = 3;
        float dt = 1f / 60f;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out int r) && r > 0)
            {
                runs = r;
            }
            else if (args[i] == "--fixed-dt" && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d > 0f)
            {
                dt = d;
            }
        }

        Console.WriteLine($"provingground: {game}, {runs} runs of {PlaySeconds} s at a frame step of {dt:0.####} s");
        var frameSpeedups = new List<double>();
        var wholeSpeedups = new List<double>();
        bool allComplete = true;
        for (int k = 0; k < runs; k++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "rr-bench-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(dir);
            try
            {
                var watch = Stopwatch.StartNew();
                int code = RunGame(game, dir, dt);
                watch.Stop();
                if (code != 0)
                {
                    Console.Error.WriteLine($"provingground: run {k + 1} ended with exit code {code}; the log is {Path.Combine(dir, "raptorrails.log")}");
                    return 1;
                }

                using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "stats.json")));
                JsonElement s = stats.RootElement;
                double frames = s.GetProperty("frames").GetDouble();
                double fps = s.GetProperty("fps").GetDouble();
                double median = s.GetProperty("median_ms").GetDouble();
                // the longest frame is the one that built the level: the play is the rest
                double framesSeconds = (frames / fps) - (s.GetProperty("max_ms").GetDouble() / 1000.0);
                double frameSpeedup = PlaySeconds / framesSeconds;
                double wholeSpeedup = PlaySeconds / watch.Elapsed.TotalSeconds;
                string complete = Completion(Path.Combine(dir, "events.jsonl"));
                allComplete &= complete.Contains("\"stars\":3", StringComparison.Ordinal);
                frameSpeedups.Add(frameSpeedup);
                wholeSpeedups.Add(wholeSpeedup);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  run {k + 1}: play {framesSeconds:0.00} s ({frameSpeedup:0}x real time), whole process {watch.Elapsed.TotalSeconds:0.00} s ({wholeSpeedup:0}x), median frame {median * 1000:0} us ({dt * 1000 / median:0}x), p99 {s.GetProperty("p99_ms").GetDouble() * 1000:0} us, {s.GetProperty("allocated_bytes_per_frame").GetDouble():0.#} B a frame; {complete}"));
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

        frameSpeedups.Sort();
        wholeSpeedups.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"provingground: median {frameSpeedups[frameSpeedups.Count / 2]:0}x real time over the play, {wholeSpeedups[wholeSpeedups.Count / 2]:0}x with start-up; {(allComplete ? "every run completed with 3 stars" : "NOT every run completed with 3 stars")}"));
        return allComplete ? 0 : 1;
    }

    private static int RunGame(string game, string dir, float dt)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(game);
        foreach (string a in new[]
        {
            "--headless", "--scene", "ProvingGround", "--autopilot", "--seed", "1",
            "--fixed-dt", dt.ToString("R", CultureInfo.InvariantCulture),
            "--seconds", PlaySeconds.ToString(CultureInfo.InvariantCulture),
            "--data-dir", dir, "--stats", Path.Combine(dir, "stats.json"), "--events", Path.Combine(dir, "events.jsonl"),
        })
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

    /// <summary>The run's completion line from the event log, or a note that there was none.</summary>
    private static string Completion(string events)
    {
        foreach (string line in File.ReadLines(events))
        {
            if (line.Contains("\"type\":\"complete\"", StringComparison.Ordinal))
            {
                int at = line.IndexOf("\"stars\"", StringComparison.Ordinal);
                return "completed: " + line[at..].TrimEnd('}');
            }
        }

        return "the level was not completed";
    }

    /// <summary>--game PATH, or the Release build in the usual places (RR_BUILD_ROOT's, then the project's own).</summary>
    private static string? FindGame(string[] args)
    {
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--game")
            {
                return File.Exists(args[i + 1]) ? Path.GetFullPath(args[i + 1]) : null;
            }
        }

        var candidates = new List<string>();
        string? root = Environment.GetEnvironmentVariable("RR_BUILD_ROOT");
        if (!string.IsNullOrEmpty(root))
        {
            candidates.Add(Path.Combine(root, "bin", "Game", "Release", "net10.0", "RaptorRails.dll"));
        }

        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            candidates.Add(Path.Combine(d.FullName, "src", "Game", "bin", "Release", "net10.0", "RaptorRails.dll"));
        }

        candidates.Add(Path.Combine(Directory.GetCurrentDirectory(), "src", "Game", "bin", "Release", "net10.0", "RaptorRails.dll"));
        foreach (string c in candidates)
        {
            if (File.Exists(c))
            {
                return c;
            }
        }

        return null;
    }
}
