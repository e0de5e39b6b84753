/*
 * Plays whole levels in the game executable with the autopilot at the controls and judges them by
 * what the run leaves behind. PlayRun.Run takes the command line and returns a PlayResult, which
 * holds the exit code, the events in order, such as states, warnings, speeds and completions, and
 * the saved store. The tests check the exit code first, so that a crashed run is explained by
 * r.Explain() and not by some missing event. State changes read as "from>to".
 */
using System.Globalization;

namespace Game.Tests.Play;

/// <summary>Whole levels driven by the autopilot through the game executable, headless.</summary>
public class AutopilotRunTests
{
    /// <summary>
    /// Three stops have to show up in two ways, as three changes into Station and as three
    /// "Escaped" warnings, so a stop that was entered but not completed is noticed.
    /// </summary>
    [Fact]
    public void The_proving_ground_is_driven_to_three_stars_and_the_result_is_stored()
    {
        PlayResult r = PlayRun.Run(new[] { "--scene", "ProvingGround", "--autopilot", "--seconds", "900" });

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        List<string> states = r.States;
        Assert.Contains("InitialDelay>GamePlay", states);
        Assert.Equal(3, states.Count(s => s == "GamePlay>Station"));
        Assert.Contains("Station>LevelComplete", states);
        Assert.DoesNotContain(states, s => s.EndsWith(">LevelFailed", StringComparison.Ordinal));

        // every stop made, the horn zone honked, the signal waited out, no limit penalty
        List<string> warnings = r.Warnings;
        Assert.Equal(3, warnings.Count(w => w == "Escaped"));
        Assert.Contains("250XP", warnings);
        Assert.DoesNotContain("- 100XP", warnings);
        Assert.DoesNotContain("Signal broke -100xp", warnings);

        PlayEvent complete = Assert.IsType<PlayEvent>(r.Complete);
        Assert.Equal(3, complete.Int("stars"));
        Assert.Equal(500, complete.Int("coins"));

        Dictionary<string, System.Text.Json.JsonElement> store = r.Store();
        // The key ends in the level number, 99 for the proving ground. The forest levels below use
        // the same prefix with 1 to 3.
        Assert.Equal(3, store["StarsGainedInEachLevel1_99"].GetInt32());
        Assert.Equal(500, store["CoinsAvalaibleInGame"].GetInt32());
    }

    /// <summary>
    /// The script retries from the popup, so the scene must be loaded twice and completed twice
    /// within one run. The store then holds 500 + 500 coins.
    /// </summary>
    [Fact]
    public void Retry_from_the_completion_popup_reloads_the_level_and_the_autopilot_drives_it_again()
    {
        PlayResult r = PlayRun.Run(new[] { "--scene", "ProvingGround", "--autopilot", "--script", PlayRun.Script("retry_after_completion.txt"), "--seconds", "640" });

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Equal(2, r.OfType("scene").Count(e => e.Str("name") == "ProvingGround"));
        List<PlayEvent> completions = r.OfType("complete").ToList();
        Assert.Equal(2, completions.Count);
        Assert.All(completions, c => Assert.Equal(3, c.Int("stars")));

        // each completion pays its coins; the stars stay the best
        Dictionary<string, System.Text.Json.JsonElement> store = r.Store();
        Assert.Equal(1000, store["CoinsAvalaibleInGame"].GetInt32());
        Assert.Equal(3, store["StarsGainedInEachLevel1_99"].GetInt32());
    }

    [Fact]
    public void The_autopilot_waits_for_a_dinosaur_resting_on_the_line_instead_of_running_into_it()
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:8", "--autopilot", "--seconds", "200" }, PlayRun.FixtureLevels);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Empty(r.Failures);
        Assert.Equal(3, Assert.IsType<PlayEvent>(r.Complete).Int("stars"));

        // it stood still before the station, for the while the dinosaur stood on the line
        double station = r.OfType("state").First(e => e.Str("to") == "Station").T;
        // Leaves out the first 5 seconds, when the train may not have set off yet, and the last 5
        // before the station, when it brakes for the stop. A speed of 0 in between can then only
        // be a wait on the way, and at least two such readings are required.
        List<PlayEvent> speeds = r.OfType("speed").Where(e => e.T > 5 && e.T < station - 5).ToList();
        Assert.True(speeds.Count(e => e.Int("speed") == 0) >= 2, "the train never stood before the station: " + string.Join(" ", speeds.Select(e => e.Int("speed"))));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Forest_levels_are_driven_to_three_stars(int level)
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:" + level.ToString(CultureInfo.InvariantCulture), "--autopilot", "--seconds", "1200" });

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        PlayEvent complete = Assert.IsType<PlayEvent>(r.Complete);
        Assert.Equal(3, complete.Int("stars"));
        Assert.Empty(r.Failures);
        Dictionary<string, System.Text.Json.JsonElement> store = r.Store();
        Assert.Equal(3, store["StarsGainedInEachLevel1_" + level.ToString(CultureInfo.InvariantCulture)].GetInt32());
        // Completing a level opens the next one, so the stored count is one higher: 3 after level
        // 2.
        Assert.Equal(level + 1, store["UnloackedDinoLevelsCount1"].GetInt32());
    }

    [Fact]
    public void Forest_1_on_a_fresh_data_folder_walks_the_tutorial_from_the_camera_step_to_the_brake_step()
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:1", "--autopilot", "--seconds", "40" });

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        // Steps before the first "CameraButton" are dropped and nine are kept, so the check starts
        // at a known step and ignores whatever follows "NoInstruction". "CameraButton" is expected
        // twice in a row.
        List<string> steps = r.OfType("instruction").Select(e => e.Str("name")).SkipWhile(n => n != "CameraButton").Take(9).ToList();
        Assert.Equal(
            new[] { "CameraButton", "CameraButton", "TimeForLevels", "SpeedLimit", "Speed", "XpPoints", "Accelration", "Break", "NoInstruction" },
            steps);

        // ended with "Halt" at the brake step, so the tutorial is marked done and does not come back
        Assert.Equal("DONE", r.Store()["Quellor_Ins"].GetString());
    }
}
