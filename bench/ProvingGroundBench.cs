using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace RaptorRails.Bench;

/// <summary>
/// The proving ground driven by the autopilot, headless, as the game executable runs it:
/// <c>--headless --scene ProvingGround --autopilot --seed 1 --seconds 330 --stats</c>, a few times.
/// For each run it prints how many times faster than real time the level plays: its simulated
/// seconds over the frames' own time less the frame that built the level ("play"), over the whole
/// process with its start-up, and at the median frame; the 99th-percentile frame; the bytes the game
/// thread allocated per frame in steady play and in how many frames it allocated at all; and checks
/// the run completed the level with three stars. It ends with the median of the runs and the same
/// figures as a Markdown table. It runs the built game: build it first
/// (<c>dotnet build -c Release src/Game</c>) or give its path with <c>--game PATH/RaptorRails.dll</c>.
/// </summary>
public static class ProvingGroundBench
{
    /// <summary>Seconds of play by default: the autopilot finishes the proving ground in about five minutes.</summary>
    public const int PlaySeconds = 330;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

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
        double seconds = PlaySeconds;
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--runs" && int.TryParse(args[i + 1], out int r) && r > 0)
            {
                runs = r;
            }
            else if (args[i] == "--fixed-dt" && float.TryParse(args[i + 1], NumberStyles.Float, Inv, out float d) && d > 0f && d <= 1f)
            {
                dt = d;
            }
            else if (args[i] == "--seconds" && double.TryParse(args[i + 1], NumberStyles.Float, Inv, out double s) && s > 0)
            {
                seconds = s;
            }
        }

        Console.WriteLine(string.Create(Inv, $"provingground: {game}, {runs} runs of {seconds:0.#} s at a frame step of {dt:0.####} s"));
        var results = new List<RunResult>();
        for (int k = 0; k < runs; k++)
        {
            string dir = Path.Combine(Path.GetTempPath(), "rr-bench-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(dir);
            try
            {
                var watch = Stopwatch.StartNew();
                int code = RunGame(game, dir, dt, seconds);
                watch.Stop();
                if (code != 0)
                {
                    Console.Error.WriteLine($"provingground: run {k + 1} ended with exit code {code}; the log is {Path.Combine(dir, "raptorrails.log")}");
                    return 1;
                }

                RunResult res = Read(Path.Combine(dir, "stats.json"), seconds, dt, watch.Elapsed.TotalSeconds);
                res.Completion = Completion(Path.Combine(dir, "events.jsonl"));
                results.Add(res);
                Console.WriteLine(string.Create(Inv,
                    $"  run {k + 1}: play {res.PlaySeconds:0.000} s ({res.PlaySpeedup:0}x real time), whole process {res.WholeSeconds:0.00} s ({res.WholeSpeedup:0}x), " +
                    $"median frame {res.MedianUs:0.0} us ({res.MedianSpeedup:0}x), p99 {res.P99Us:0} us, " +
                    $"{res.BytesPerFrame:0.##} B a frame, {res.AllocatingFrames} of {res.SteadyFrames} frames allocating; {res.Completion}"));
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

        bool allComplete = results.TrueForAll(r => r.Completion.Contains("\"stars\":3", StringComparison.Ordinal));
        RunResult m = Median(results);
        Console.WriteLine(string.Create(Inv,
            $"provingground: median {m.PlaySpeedup:0}x real time over the play, {m.MedianSpeedup:0}x at the median frame, {m.WholeSpeedup:0}x with start-up; " +
            $"{m.BytesPerFrame:0.##} B a frame; {(allComplete ? "every run completed with 3 stars" : "NOT every run completed with 3 stars")}"));
        PrintTable(results, m, seconds, dt);
        return allComplete ? 0 : 1;
    }

    private sealed class RunResult
    {
        public double PlaySeconds;
        public double PlaySpeedup;
        public double WholeSeconds;
        public double WholeSpeedup;
        public double MedianUs;
        public double MedianSpeedup;
        public double P99Us;
        public double BytesPerFrame;
        public long AllocatingFrames;
        public long SteadyFrames;
        public string Completion = "";
    }

    private static RunResult Read(string statsPath, double seconds, float dt, double wholeSeconds)
    {
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(statsPath));
        JsonElement s = stats.RootElement;
        double frames = s.GetProperty("frames").GetDouble();
        double fps = s.GetProperty("fps").GetDouble();
        double median = s.GetProperty("median_ms").GetDouble();

        // the longest frame is the one that built the level: the play is the rest
        double play = (frames / fps) - (s.GetProperty("max_ms").GetDouble() / 1000.0);
        return new RunResult
        {
            PlaySeconds = play,
            PlaySpeedup = seconds / play,
            WholeSeconds = wholeSeconds,
            WholeSpeedup = seconds / wholeSeconds,
            MedianUs = median * 1000,
            MedianSpeedup = dt * 1000 / median,
            P99Us = s.GetProperty("p99_ms").GetDouble() * 1000,
            BytesPerFrame = s.GetProperty("allocated_bytes_per_frame").GetDouble(),
            AllocatingFrames = s.GetProperty("allocating_frames").GetInt64(),
            SteadyFrames = s.GetProperty("steady_frames").GetInt64(),
        };
    }

    /// <summary>Each figure's median over the runs.</summary>
    private static RunResult Median(List<RunResult> runs)
    {
        static double Mid(List<RunResult> rs, Func<RunResult, double> f)
        {
            var v = rs.ConvertAll(x => f(x));
            v.Sort();
            return v.Count % 2 == 1 ? v[v.Count / 2] : 0.5 * (v[(v.Count / 2) - 1] + v[v.Count / 2]);
        }

        return new RunResult
        {
            PlaySeconds = Mid(runs, r => r.PlaySeconds),
            PlaySpeedup = Mid(runs, r => r.PlaySpeedup),
            WholeSeconds = Mid(runs, r => r.WholeSeconds),
            WholeSpeedup = Mid(runs, r => r.WholeSpeedup),
            MedianUs = Mid(runs, r => r.MedianUs),
            MedianSpeedup = Mid(runs, r => r.MedianSpeedup),
            P99Us = Mid(runs, r => r.P99Us),
            BytesPerFrame = Mid(runs, r => r.BytesPerFrame),
            AllocatingFrames = (long)Mid(runs, r => r.AllocatingFrames),
            SteadyFrames = (long)Mid(runs, r => r.SteadyFrames),
        };
    }

    private static void PrintTable(List<RunResult> runs, RunResult median, double seconds, float dt)
    {
        Console.WriteLine();
        Console.WriteLine(string.Create(Inv, $"Proving ground, headless, autopilot, {seconds:0.#} s at a {dt:0.####} s frame step (`dotnet run -c Release --project bench -- provingground`):"));
        Console.WriteLine();
        Console.WriteLine("| run | play (s) | x real time | median frame (us) | x at the median | p99 (us) | whole process (s) | B a frame | allocating frames |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        for (int i = 0; i < runs.Count; i++)
        {
            Row((i + 1).ToString(Inv), runs[i]);
        }

        Row("median", median);
    }

    private static void Row(string name, RunResult r) => Console.WriteLine(string.Create(Inv,
        $"| {name} | {r.PlaySeconds:0.000} | {r.PlaySpeedup:0} | {r.MedianUs:0.0} | {r.MedianSpeedup:0} | {r.P99Us:0} | {r.WholeSeconds:0.00} | {r.BytesPerFrame:0.##} | {r.AllocatingFrames} of {r.SteadyFrames} |"));

    private static int RunGame(string game, string dir, float dt, double seconds)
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
            "--fixed-dt", dt.ToString("R", Inv),
            "--seconds", seconds.ToString("R", Inv),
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
    internal static string? FindGame(string[] args)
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
