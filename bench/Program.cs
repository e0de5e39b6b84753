/*
 * Runs the one benchmark named by the first argument, or frameloop when that is absent or a flag,
 * and returns its exit code.
 */
using System.Diagnostics;
using RaptorRails.Bench;

// Rerunnable benchmarks: `dotnet run -c Release --project bench -- [frameloop|provingground|levelbuild] [--frames N]`.
string which = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "frameloop";
int frames = 5000;
// Stops before the last argument, which has no value after it; an unparsable or non-positive count
// keeps 5000.
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out int n) && n > 0)
    {
        frames = n;
    }
}

switch (which)
{
    case "frameloop":
        FrameLoopBench.Run(frames);
        break;
    case "provingground":
        return ProvingGroundBench.Run(args);
    case "levelbuild":
        return LevelBuildBench.Run(args);
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}' (try: frameloop, provingground, levelbuild)");
        return 2;
}

return 0;
