using Engine.Core;
using RaptorRails.Core;

namespace RaptorRails.Host;

/// <summary>
/// The game's entry: reads the command line, prepares the data folder, the log and the store,
/// registers the game's scenes, chooses the host and runs the frame loop. The player sees one
/// clear line on stderr when something stops the run, never a trace; the trace goes to the
/// log file in the data folder.
/// </summary>
public static class GameMain
{
    public const string ProgramName = "raptorrails";

    /// <summary>Runs the game with the process's console.</summary>
    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game; <paramref name="stdout"/> gets --dump-store, <paramref name="stderr"/> the messages.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        StartupTimeline.Begin();
        CommandLineOutcome outcome = CommandLineOptions.Parse(args);
        StartupTimeline.Mark("command line");
        if (outcome.Error != null)
        {
            string error = OneLineText.Escape(outcome.Error.TrimEnd());
            stderr.WriteLine($"{ProgramName}: {error}{(error.EndsWith('.') ? "" : ".")} Try --help.");
            return outcome.ExitCode;
        }

        if (outcome.Options == null)
        {
            return CommandLineOptions.InvokeBuiltin(outcome);
        }

        if (outcome.Options.ValidateLevels)
        {
            return Tools.LevelTools.Validate(outcome.Options.ValidateLevelsDir, stdout, stderr);
        }

        if (outcome.Options.LevelMap is { } map)
        {
            return Tools.LevelTools.Map(map.Level, map.Output, stdout, stderr);
        }

        var run = new GameRun(outcome.Options, stdout, stderr);
        try
        {
            int code = run.Execute();
            if (Log.Lost)
            {
                stderr.WriteLine($"{ProgramName}: the log file stopped taking lines (is the disk full?); the game went on without it.");
            }

            return code;
        }
        catch (HostExitException e)
        {
            Log.Error($"run stopped: {e.Message}{(e.InnerException != null ? $"\n{e.InnerException}" : "")}");
            foreach (string line in e.Lines)
            {
                stderr.WriteLine($"{ProgramName}: {OneLineText.Escape(line)}");
            }

            run.Stopped(e.ExitCode);
            return e.ExitCode;
        }
        catch (Exception e)
        {
            Log.Error($"internal error: {e}");
            string where = Log.FilePath != null ? $" Details are in {Log.FilePath}." : "";
            stderr.WriteLine($"{ProgramName}: the game stopped after an internal error ({e.GetType().Name}: {OneLine(e.Message)}).{where}");
            return ExitCodes.InternalError;
        }
        finally
        {
            run.Shutdown();
        }
    }

    internal static string OneLine(string s) => OneLineText.Escape(s.Trim());
}
