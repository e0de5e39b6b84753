namespace Game.Tests.Play;

/// <summary>
/// Ways a level could lock up or become unwinnable, each played through the real executable with a
/// script on a small fixture level (tests/fixtures/play/faults, and the play levels).
/// </summary>
public class LevelFaultTests
{
    private static string Faults => Game.Tests.Host.Fixtures.Path("play", "faults");

    private static PlayResult Fault(int level, string script, double seconds) => PlayRun.Run(
        new[] { "--level", "forest:" + level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--script", PlayRun.Script(script), "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        Faults);

    [Theory]
    [InlineData(6, "back_over_crash_offer.txt", "VideoPopupCrash", "crash")]
    [InlineData(7, "back_over_time_offer.txt", "VideoPopupTime", "time")]
    public void Back_over_a_video_offer_declines_it_and_the_failure_popup_comes(int level, string script, string offer, string cause)
    {
        PlayResult r = PlayRun.Scripted(level, script, 20 + 10);

        Assert.True(r.Game.ExitCode == 0, r.Explain());

        // no exit prompt opens under the offer (its freeze locked the game); the offer closes and the level fails
        Assert.DoesNotContain(r.States, s => s.Contains("ExitPopUp", StringComparison.Ordinal));
        Assert.Equal(new[] { true, false }, r.Panel(offer).Select(p => p.Shown));
        Assert.Equal(cause, Assert.Single(r.Failures));

        // the failure popup comes half a second later, so time runs on
        double closed = r.Panel(offer)[1].T;
        (double T, bool Shown) popup = Assert.Single(r.Panel("LevelFailed"));
        Assert.True(popup.Shown);
        Assert.InRange(popup.T - closed, 0.45, 0.6);
    }

    [Fact]
    public void A_stop_zone_longer_than_its_platform_and_the_shortest_platform_build_and_play()
    {
        // the station art fits its furniture to what the platform leaves rather than stopping the game
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:1", "--seconds", "5" }, Game.Tests.Host.Fixtures.Path("play", "platforms"));

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.Contains(r.States, s => s.EndsWith(">InitialDelay", StringComparison.Ordinal) || s.Contains("GamePlay", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stop_reached_under_the_time_offer_is_made_once_the_reward_resumes_play()
    {
        // the countdown runs out as the train enters the stop zone; the time offer's brake stops it inside
        PlayResult r = Fault(12, "time_out_into_station.txt", 50);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        List<(double T, bool Shown)> offer = r.Panel("VideoPopupTime");
        Assert.Equal(new[] { true, false }, offer.Select(p => p.Shown));

        // no stop under the offer; once the reward is paid the train at rest makes its stop and the level completes
        PlayEvent stop = r.OfType("state").Single(e => e.Str("to") == "Station");
        Assert.True(stop.T >= offer[1].T, $"the stop began at {stop.T} s, under the offer ({offer[0].T}-{offer[1].T} s)");
        Assert.Contains("Station>LevelComplete", r.States);
        Assert.NotNull(r.Complete);
    }

    [Fact]
    public void A_respawned_train_takes_the_limit_in_force_at_its_respawn_point()
    {
        // 150 from the start, the cart at 400, 50 from 500, the respawn point at 600
        PlayResult r = Fault(10, "crash_watch_early.txt", 40);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        double respawned = r.OfType("state").Where(e => e.Str("from") == "InitialDelay" && e.Str("to") == "GamePlay").Skip(1).First().T;
        List<PlayEvent> after = r.OfType("speed").Where(e => e.T > respawned).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, e => Assert.Equal(50, e.Int("limit")));
    }

    [Fact]
    public void After_the_time_reward_a_pending_crash_offer_can_still_be_answered()
    {
        // the crash offer at about 20 s; the countdown runs out under it; the time video, then the crash video
        PlayResult r = Fault(11, "time_over_crash_offer.txt", 50);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        List<(double T, bool Shown)> crash = r.Panel("VideoPopupCrash");
        List<(double T, bool Shown)> time = r.Panel("VideoPopupTime");
        Assert.Equal(new[] { true, false }, time.Select(p => p.Shown));
        Assert.Equal(new[] { true, false }, crash.Select(p => p.Shown));
        Assert.True(crash[0].T < time[0].T && crash[1].T > time[1].T + 1, "the crash offer stayed up through the time reward");

        // the crash video respawns the train and the opening plays again
        Assert.Contains(r.OfType("state"), e => e.T >= crash[1].T && e.Str("from") == "GamePlay" && e.Str("to") == "InitialDelay");
        Assert.Contains(r.OfType("state"), e => e.T > crash[1].T && e.Str("from") == "InitialDelay" && e.Str("to") == "GamePlay");
        Assert.Empty(r.Failures);
    }

    [Fact]
    public void Next_level_after_the_last_level_file_goes_to_train_selection()
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:8", "--autopilot", "--script", PlayRun.Script("next_after_last_level.txt"), "--seconds", "80" }, PlayRun.FixtureLevels);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.NotNull(r.Complete);
        // through the loading page to the yard, never back into a theme scene with no level in it
        double done = r.Complete!.T;
        List<string> scenes = r.OfType("scene").Where(e => e.T > done).Select(e => e.Str("name")).ToList();
        Assert.NotEmpty(scenes);
        Assert.DoesNotContain("ForestTheme_Zorp", scenes);
        Assert.Equal(new[] { "LoadingScene", "TrainSelection_Zorp" }, scenes);
    }
}
