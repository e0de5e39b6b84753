/*
 * Calls GameMain.Run directly and checks its exit code, its captured output and the files it
 * leaves in a temporary folder. Tests hand the local Run helper an action that plants hooks or
 * scenes, and the planted lambdas record what the game asked for in captured locals. Hooks,
 * modules, the world and the frame loop are process-wide state, so Run resets them before the game
 * starts and again when it ends.
 */
using System.Text.Json;
using Engine.Loop;
using Engine.Scene;
using RaptorRails.Core;
using RaptorRails.Host;

namespace Game.Tests.Host;

/// <summary>The game's entry run inside the test process, where a test can plant hooks and faulty scenes.</summary>
[Collection("World")]
public class GameMainTests
{
    /// <summary>
    /// The plant action runs after RegisterAll, so a hook it assigns is the value the game sees
    /// even if a module assigned the same one. Moving it earlier would let registration overwrite
    /// the test's hook, or Reset drop it.
    /// </summary>
    private static (int Code, string Stdout, string Stderr) Run(Action plant, params string[] args)
    {
        World.Reset();
        FrameLoop.Reset();
        GameHooks.Reset();
        GameModules.Forget();
        GameModules.RegisterAll();
        plant();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        try
        {
            int code = GameMain.Run(args, stdout, stderr);
            return (code, stdout.ToString(), stderr.ToString());
        }
        finally
        {
            // In a finally block so that a throwing plant or game run does not leave its hooks,
            // scenes or quit request to the next test in this process.
            GameHooks.Reset();
            GameModules.Forget();
            World.Reset();
            FrameLoop.Reset();
            Application.ResetQuit();
        }
    }

    [Fact]
    public void AFaultInsideAFrameGivesOneLineAndExitCode1WithTheTraceInTheLog()
    {
        using var d = new TempDir();
        (int code, _, string stderr) = Run(
            () => SceneManager.Register("Faulty", () => throw new InvalidOperationException("the builder broke")),
            "--headless", "--scene", "Faulty", "--frames", "5", "--events", d.File("e.jsonl"), "--data-dir", d.File("data"));

        Assert.Equal(ExitCodes.InternalError, code);
        // Empty entries are dropped, so the newline that ends the message does not count as a
        // second line.
        Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("the game stopped after an internal error (InvalidOperationException: the builder broke)", stderr);
        Assert.Contains(DataFolder.LogFileName, stderr);
        // This prefix starts each frame of a .NET stack trace; it must be missing here and present
        // in the log.
        Assert.DoesNotContain("   at ", stderr);
        string log = File.ReadAllText(Path.Combine(d.File("data"), DataFolder.LogFileName));
        Assert.Contains("   at ", log);
        Assert.Contains("the builder broke", log);

        // what happened before the fault is in the event log, every line whole
        string[] lines = File.ReadAllLines(d.File("e.jsonl"));
        Assert.Equal("run", JsonDocument.Parse(lines[0]).RootElement.GetProperty("type").GetString());
        // Parse throws on a truncated line, so an event log cut off by the fault fails here.
        Assert.All(lines, l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void LevelTrainAndAutopilotGoThroughTheHooks()
    {
        using var d = new TempDir();
        LevelChoice? asked = null;
        // Starts at a value that --train 5 cannot give, so a hook that never ran is told apart
        // from one that ran.
        int trainWhenAsked = -1;
        int autopilots = 0;
        (int code, _, string stderr) = Run(
            () =>
            {
                GameHooks.StartLevel = c =>
                {
                    asked = c;
                    // Read inside the hook, not after the run, to prove that --train is applied
                    // before the level is started.
                    trainWhenAsked = GlobalVariables.i_CurrentTrainSelected;
                    SceneManager.LoadScene("Gallery");
                    // Null tells the game the level started; a string would refuse it and become
                    // the error message.
                    return null;
                };
                GameHooks.StartAutopilot = () => autopilots++;
            },
            "--headless", "--level", "lava:3", "--train", "5", "--autopilot", "--frames", "3", "--events", d.File("e.jsonl"), "--data-dir", d.File("data"));

        Assert.True(code == 0, stderr);
        Assert.Equal(new LevelChoice(LevelTheme.Lava, 3), asked);
        Assert.Equal(5, trainWhenAsked);
        Assert.Equal(1, autopilots);
        string events = File.ReadAllText(d.File("e.jsonl"));
        Assert.Contains("\"type\":\"run\",\"seed\":", events);
        // The run event names the level that was asked for, while the scene event below names the
        // scene the hook loaded.
        Assert.Contains("\"scene\":\"level lava:3\"", events);
        Assert.Contains("{\"t\":0,\"type\":\"scene\",\"name\":\"Gallery\"}", events);
    }

    [Fact]
    public void ALevelTheHookCannotStartIsRefusedWithItsMessage()
    {
        // The hook's string is expected to come back after the option and its value, with exit
        // code BadInput.
        using var d = new TempDir();
        (int code, _, string stderr) = Run(
            () => GameHooks.StartLevel = _ => "there is no lava level 9 yet",
            "--headless", "--level", "lava:9", "--frames", "3", "--data-dir", d.File("data"));

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Equal("raptorrails: --level lava:9: there is no lava level 9 yet", stderr.Trim());
    }

    [Fact]
    public void TheBenchmarkNeedsItsPlan()
    {
        // Planted after module registration, the null leaves the benchmark without a plan whatever
        // the modules set.
        using var d = new TempDir();
        (int code, _, string stderr) = Run(() => GameHooks.Benchmark = null, "--benchmark", "--data-dir", d.File("data"));

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Contains("--benchmark is not available in this build yet", stderr);
    }

    [Fact]
    public void TheBenchmarkPlaysItsPlanWithTheAutopilot()
    {
        using var d = new TempDir();
        LevelChoice? asked = null;
        int autopilots = 0;
        (int code, _, string stderr) = Run(
            () =>
            {
                // The plan's 2 is the train: it is checked against i_CurrentTrainSelected below.
                GameHooks.Benchmark = new BenchmarkPlan(new LevelChoice(LevelTheme.Forest, 3), 2, 0.25);
                GameHooks.StartLevel = c =>
                {
                    asked = c;
                    SceneManager.LoadScene("Gallery");
                    return null;
                };
                GameHooks.StartAutopilot = () => autopilots++;
            },
            "--benchmark", "--data-dir", d.File("data"));

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            // no window here: the plan was taken, then the window could not open
            Assert.Equal(ExitCodes.BadInput, code);
            Assert.Contains("--headless", stderr);
            return;
        }

        Assert.True(code == 0, stderr);
        Assert.Equal(new LevelChoice(LevelTheme.Forest, 3), asked);
        Assert.Equal(1, autopilots);
        // Read after Run's clean-up, so this relies on those resets leaving the selected train
        // alone.
        Assert.Equal(2, GlobalVariables.i_CurrentTrainSelected);
        using JsonDocument stats = JsonDocument.Parse(File.ReadAllText(Path.Combine(d.File("data"), "benchmark.json")));
        Assert.True(stats.RootElement.GetProperty("frames").GetInt32() > 0);
    }

    [Fact]
    public void TheBenchmarkLevelIsPlayedOrRefusedInOneLine()
    {
        using var d = new TempDir();
        LevelChoice? asked = null;
        (int code, _, string stderr) = Run(
            () =>
            {
                // The plan says forest:3 and the command line lava:9; the hook must be asked for
                // lava:9, so the option wins.
                GameHooks.Benchmark = new BenchmarkPlan(new LevelChoice(LevelTheme.Forest, 3), 0, 0.25);
                GameHooks.StartLevel = c =>
                {
                    asked = c;
                    return $"there is no {c} yet";
                };
                GameHooks.StartAutopilot = () => { };
            },
            "--benchmark", "--benchmark-level", "lava:9", "--data-dir", d.File("data"));

        Assert.Equal(ExitCodes.BadInput, code);
        Assert.Single(stderr.Trim().Split('\n'));
        // The exit code is BadInput both for a missing window and for a refused level, so whether
        // the hook was called decides which message to expect.
        if (asked == null)
        {
            // no window here: the run stopped before the level was asked for
            Assert.Contains("--headless", stderr);
            return;
        }

        Assert.Equal(new LevelChoice(LevelTheme.Lava, 9), asked);
        Assert.Contains("lava:9", stderr);
    }

    [Fact]
    public void TheRunEndingHookRunsBeforeTheStoreIsDumped()
    {
        // The value 7 is written only by the ending hook, so finding it in the dump proves the
        // order. Stdout is parsed whole, so it must hold nothing but the dump.
        using var d = new TempDir();
        (int code, string stdout, string stderr) = Run(
            () => GameHooks.RunEnding += () => Engine.Store.Prefs.SetInt("WrittenAtTheEnd", 7),
            "--headless", "--scene", "Gallery", "--frames", "3", "--dump-store", "--data-dir", d.File("data"));

        Assert.True(code == 0, stderr);
        Assert.Equal(7, JsonDocument.Parse(stdout).RootElement.GetProperty("WrittenAtTheEnd").GetInt32());
    }
}
