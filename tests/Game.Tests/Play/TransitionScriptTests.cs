/*
 * Plays scripted levels in the headless game and judges each run from outside, by its exit code
 * and event log. A test hands a level constant and a script to PlayRun.Scripted, then reads the
 * returned PlayResult for state changes, panel shows and failure causes. The exit code is checked
 * first, so a run that died reports its log rather than a missing transition. State paths go
 * through AssertInOrder, which tolerates extra transitions, while panel lists are compared whole,
 * so a popup that opens twice or stays open fails the test.
 */
namespace Game.Tests.Play;

/// <summary>
/// The level's state machine through the real executable, its HUD and popups, driven by scripts on
/// small fixture levels (tests/fixtures/play): each path in and out of pause, the exit prompt, the
/// crash and its offer, the time-out and its offer.
/// </summary>
public class TransitionScriptTests
{
    /// <summary>
    /// These are level numbers, not settings: 4 becomes the argument "forest:4" in the fixture
    /// levels folder. Each script is used with one particular level, so the two must change
    /// together.
    /// </summary>
    private const int Plain = 4;
    private const int RockNoRespawn = 5;
    private const int CartWithRespawn = 6;
    /// <summary>
    /// The level's number is 7; the eight seconds are its countdown, measured in
    /// The_time_offer_buys_exactly_thirty_seconds.
    /// </summary>
    private const int EightSeconds = 7;

    [Fact]
    public void Pause_lands_after_the_pause_delay_and_resume_drives_on()
    {
        PlayResult r = PlayRun.Scripted(Plain, "pause_resume.txt", 12);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>Station", "Station>Pause", "Pause>GamePlay");
        PlayEvent pauseLands = r.OfType("state").First(e => e.Str("to") == "Pause");
        // Pausing passes through Station, so leaving GamePlay marks the press and entering Pause
        // marks the landing. A press logged at 5.0 s must land between 5.75 and 5.85 s.
        PlayEvent pressed = r.OfType("state").First(e => e.Str("from") == "GamePlay" && e.Str("to") == "Station");
        Assert.InRange(pauseLands.T - pressed.T, 0.75, 0.85);
        Assert.Equal(new[] { true, false }, r.Panel("PausePopUp").Select(p => p.Shown));
    }

    [Fact]
    public void The_exit_prompt_from_driving_plays_on()
    {
        PlayResult r = PlayRun.Scripted(Plain, "exit_playon.txt", 12);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>ExitPopUp", "ExitPopUp>GamePlay");
        // The state is called ExitPopUp but its panel logs as ExitCanvas; the two names are not
        // interchangeable.
        Assert.Equal(new[] { true, false }, r.Panel("ExitCanvas").Select(p => p.Shown));
        Assert.Empty(r.Failures);
    }

    [Fact]
    public void Quitting_from_the_exit_prompt_fails_the_level_and_the_prompt_over_the_failure_popup_returns_to_it()
    {
        PlayResult r = PlayRun.Scripted(Plain, "exit_quit.txt", 18);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        AssertInOrder(r.States, "GamePlay>ExitPopUp", "ExitPopUp>LevelFailed", "LevelFailed>ExitPopUp", "ExitPopUp>LevelFailed");
        // LevelFailed is entered twice, yet the failure must be logged once: coming back from the
        // prompt is not a second failure.
        Assert.Equal("quit", Assert.Single(r.Failures));

        // the failure popup: shown, hidden under the prompt, shown again by "PlayOn"
        Assert.Equal(new[] { true, false, true }, r.Panel("LevelFailed").Select(p => p.Shown));
    }

    [Fact]
    public void A_crash_without_a_respawn_point_fails_the_level_at_once()
    {
        PlayResult r = PlayRun.Scripted(RockNoRespawn, "full_throttle.txt", 90);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>LevelFailed");
        Assert.Equal("crash", Assert.Single(r.Failures));
        Assert.Empty(r.Panel("VideoPopupCrash"));
        Assert.Equal(new[] { true }, r.Panel("LevelFailed").Select(p => p.Shown));
    }

    [Fact]
    public void A_crash_with_a_respawn_point_offers_a_video_that_puts_the_train_back_and_replays_the_opening()
    {
        PlayResult r = PlayRun.Scripted(CartWithRespawn, "crash_watch.txt", 90);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        List<(double T, bool Shown)> offer = r.Panel("VideoPopupCrash");
        Assert.Equal(new[] { true, false }, offer.Select(p => p.Shown));
        // Checks the script's own timing, so that a late crash is reported as such and not as a
        // broken reward.
        Assert.True(offer[0].T < 60, "the crash came before the script watched the video");

        // under the offer the level stays in GamePlay; the reward respawns the train and replays the opening
        Assert.DoesNotContain(r.OfType("state"), e => e.T > offer[0].T && e.T < offer[1].T);
        // InitialDelay>GamePlay is listed twice and needs two separate occurrences, so a respawn
        // that never gets back to driving fails here.
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>InitialDelay", "InitialDelay>GamePlay");
        Assert.Empty(r.Failures);
    }

    [Fact]
    public void A_skipped_crash_video_puts_nothing_back_and_the_offer_can_still_be_declined()
    {
        PlayResult r = PlayRun.Scripted(CartWithRespawn, "crash_skip.txt", 70);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Equal(new[] { true, false }, r.Panel("VideoPopupCrash").Select(p => p.Shown));
        // GamePlay>InitialDelay is the mark of a respawn, so its absence shows that the skipped
        // video paid nothing.
        Assert.DoesNotContain("GamePlay>InitialDelay", r.States);
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>LevelFailed");
        Assert.Equal("crash", Assert.Single(r.Failures));
    }

    [Fact]
    public void A_skipped_time_video_buys_no_time()
    {
        PlayResult r = PlayRun.Scripted(EightSeconds, "time_skip.txt", 30);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Equal(new[] { true, false }, r.Panel("VideoPopupTime").Select(p => p.Shown));
        Assert.Equal("time", Assert.Single(r.Failures));
    }

    [Fact]
    public void Declining_the_crash_offer_fails_the_level()
    {
        PlayResult r = PlayRun.Scripted(CartWithRespawn, "crash_decline.txt", 70);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Equal(new[] { true, false }, r.Panel("VideoPopupCrash").Select(p => p.Shown));
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>LevelFailed");
        Assert.Equal("crash", Assert.Single(r.Failures));
    }

    [Fact]
    public void The_time_offer_buys_exactly_thirty_seconds()
    {
        PlayResult r = PlayRun.Scripted(EightSeconds, "time_watch.txt", 60);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        List<(double T, bool Shown)> offer = r.Panel("VideoPopupTime");
        // The third entry is the second time-out. The run ends with that offer still open, which
        // is why no failure is logged.
        Assert.Equal(new[] { true, false, true }, offer.Select(p => p.Shown));

        // eight seconds after the opening the countdown is out; the reward sets it to 30 s, which run out in turn
        double start = r.OfType("state").First(e => e.Str("to") == "GamePlay").T;
        // The countdown is timed from the first GamePlay, leaving out the opening delay: driving
        // from 3.0 s puts the offer between 10.9 and 11.2 s.
        Assert.InRange(offer[0].T - start, 7.9, 8.2);
        // The bought time is measured from the closing of the first offer, so the seconds spent
        // under it do not count.
        Assert.InRange(offer[2].T - offer[1].T, 29.9, 30.2);
        Assert.Empty(r.Failures);
    }

    [Fact]
    public void Declining_the_time_offer_fails_the_level()
    {
        PlayResult r = PlayRun.Scripted(EightSeconds, "time_decline.txt", 30);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Equal(new[] { true, false }, r.Panel("VideoPopupTime").Select(p => p.Shown));
        AssertInOrder(r.States, "InitialDelay>GamePlay", "GamePlay>LevelFailed");
        Assert.Equal("time", Assert.Single(r.Failures));
    }

    /// <summary>The expected transitions appear in this order (others may come between).</summary>
    private static void AssertInOrder(List<string> states, params string[] expected)
    {
        // Counts the expected entries matched so far and only moves forward. For expected A, B and
        // a run of A, C, B it goes 1, 1, 2 and the check passes; for B, A it stops at 1 and fails.
        int at = 0;
        foreach (string s in states)
        {
            // The length test must come first: once the whole list is matched, expected[at] would
            // be out of range.
            if (at < expected.Length && s == expected[at])
            {
                at++;
            }
        }

        Assert.True(at == expected.Length, $"expected {string.Join(", ", expected)} in order; the run went {string.Join(", ", states)}");
    }
}
