/*
 * Plays the train selection scene through timed taps and checks the outcome in three places: the
 * events the run reports, its log and the store it leaves behind. Each test makes its own
 * SelectionRun, seeds the store through With before Run where it needs coins or trains, and looks
 * at the exit code first, so that a broken run is explained before its details are compared.
 * Script times and event times are both in seconds, so the ranges asserted follow from the tap
 * times. The trains are numbered from 0 for --train, and that number is also the place of the
 * train's digit in UnlockedTrainString.
 */
using System.Text.Json;
using Game.Tests.Play;

namespace Game.Tests.Menus;

/// <summary>Train selection's unlocks and guards, played headless through its controls.</summary>
public class TrainSelectionTests
{
    /// <summary>
    /// Serves twice: as the value of --scene and as the first scene name expected in the events.
    /// </summary>
    private const string Scene = "TrainSelection_Zorp";

    [Fact]
    public void Play_on_a_locked_train_is_not_offered_and_changes_nothing()
    {
        using var run = new SelectionRun();

        // "Next" to The Comet (locked), then "Play" once the controls are back
        var (game, events, log) = run.Run("2.5 tap Next\n5.5 tap Play\n", 7, null, "--scene", Scene);

        // the script's "Play" found no control to press (exit 3), and nothing left the page or clicked after it
        Assert.True(game.ExitCode == 3, SelectionRun.Explain(game, log));
        // Single also requires that just one script event exists, so a second skipped tap would
        // fail here.
        PlayEvent skipped = events.Single(e => e.Type == "script");
        Assert.Equal("Play", skipped.Str("target"));
        Assert.Equal(new[] { Scene }, MenuRun.Scenes(events));
        // The limit of 5.4 s lies just before the tap at 5.5 s, so the sound of the earlier "Next"
        // does not count against the test.
        Assert.DoesNotContain(events, e => e.Type == "sound" && e.T > 5.4);
        Assert.Contains("train id2", log);
    }

    [Fact]
    public void Play_on_the_free_train_goes_straight_to_level_selection()
    {
        using var run = new SelectionRun();
        var (game, events, log) = run.Run("2.5 tap Play\n", 4, null, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Assert.Equal(new[] { Scene, "LevelSelection" }, MenuRun.Scenes(events));
        // The tap is at 2.5 s and the scene must change between 3.0 and 3.1 s, about half a second
        // later.
        double left = events.Single(e => e.Type == "scene" && e.Str("name") == "LevelSelection").T;
        Assert.InRange(left, 3.0, 3.1);
        // The click belongs to the tap itself: it must sound within 0.1 s of 2.5 s, well before
        // the scene changes.
        Assert.Contains(events, e => e.Type == "sound" && e.T > 2.4 && e.T < 2.6);
    }

    [Fact]
    public void Next_and_prev_keep_the_page_busy_for_two_and_a_quarter_seconds_and_back_leaves_for_the_menu()
    {
        using var run = new SelectionRun();
        var (game, events, log) = run.Run("2.5 tap Next\n5.0 tap Prev\n7.5 tap Back\n", 10.5, null, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        // The cut at 8 s keeps the list to the page's opening and the two browses; "Back" is
        // tapped at 7.5 s and its scene change is expected around 8 s.
        List<(double T, string From, string To)> menu = MenuRun.MenuStates(events).Where(m => m.T < 8).ToList();

        // the page takes buttons 1.75 s after it opens; each browse is busy for 2.25 s, the controls out of reach meanwhile
        Assert.Equal(new[] { "Menu>TrainSelection", "TrainSelection>LevelSelection", "LevelSelection>TrainSelection", "TrainSelection>LevelSelection", "LevelSelection>TrainSelection" }, menu.Select(m => m.From + ">" + m.To));
        Assert.InRange(menu[0].T, 1.74, 1.78);
        // Entries 1 and 2 are the start and end of "Next", 3 and 4 those of "Prev". Tapped at 2.5
        // s, "Next" is over at about 4.75 s, just before "Prev" at 5.0 s; that ends at about 7.25
        // s, before "Back" at 7.5 s. Moving a tap earlier would make it miss its control.
        Assert.InRange(menu[2].T - menu[1].T, 2.23, 2.27);
        Assert.InRange(menu[4].T - menu[3].T, 2.23, 2.27);
        Assert.Contains("train id2", log);

        // "Back" leaves through the loading scene for the menu
        Assert.Equal(new[] { Scene, "LoadingScene" }, MenuRun.Scenes(events).Take(2));
        Assert.InRange(events.Single(e => e.Type == "scene" && e.Str("name") == "LoadingScene").T, 7.99, 8.05);
        Assert.Contains("load scene : MenuScene", log);
    }

    /// <summary>
    /// The rows are the exact price, more than the price (20000 - 15000 leaves 5000) and one coin
    /// too few, where coins, digits and count must stay as they were. Train 3 is the fourth digit.
    /// </summary>
    [Theory]
    [InlineData(15000, 0, "1001000000", 2)]
    [InlineData(20000, 5000, "1001000000", 2)]
    [InlineData(14999, 14999, "1000000000", 1)]
    public void Buying_the_jaeger_spends_its_price_only_when_the_coins_suffice(int coins, int left, string trains, int count)
    {
        using var run = new SelectionRun();
        run.With(("CoinsAvalaibleInGame", coins));
        var (game, _, log) = run.Run("2.5 tap Buy\n", 3.5, null, "--scene", Scene, "--train", "3");

        // Exit 0 is asked of the 14999 row too: "Buy" is still there to be pressed, and the
        // refusal shows only in the store.
        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Dictionary<string, JsonElement> store = SelectionRun.Store(game);
        Assert.Equal(left, store["CoinsAvalaibleInGame"].GetInt32());
        Assert.Equal(trains, store["UnlockedTrainString"].GetString());
        Assert.Equal(count, store["UnlockedTrainCount"].GetInt32());
    }

    [Fact]
    public void Five_rewarded_videos_unlock_the_night_terror_with_the_toasts_counting_down()
    {
        using var run = new SelectionRun();

        // each video runs to its end before it is closed; the next is asked for once the network has loaded again
        var script = new System.Text.StringBuilder();
        // Videos start at 2.5, 10.5, 18.5, 26.5 and 34.5 s and are closed 6 s later, the last at
        // 40.5 s, which leaves time before "Play" at 43 s. Invariant formatting keeps the decimal
        // point whatever the machine's culture.
        for (int i = 0; i < 5; i++)
        {
            double at = 2.5 + (i * 8);
            script.Append(System.FormattableString.Invariant($"{at} tap WatchVideo\n{at + 6} tap AdvertClose\n"));
        }

        script.Append("43 tap Play\n");
        var (game, events, log) = run.Run(script.ToString(), 44.5, null, "--scene", Scene, "--train", "2");

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        // Order and spelling both count, as the whole sequence is compared text by text.
        Assert.Equal(
            new[]
            {
                "Watch 4 more video's to Unlock the Train", "Watch 3 more video's to Unlock the Train", "Watch 2 more video's to Unlock the Train",
                "Watch 1 more video's to Unlock the Train", "Congratulations Train is Unlocked..! Play with more Train..!",
            },
            events.Where(e => e.Type == "toast").Select(e => e.Str("text")));
        Assert.Equal(5, events.Count(e => e.Type == "advert" && e.Str("format") == "rewarded" && e.Str("outcome") == "completed"));
        Dictionary<string, JsonElement> store = SelectionRun.Store(game);
        // The counter runs down: it stands at 5 before any video has paid and at 0 once the train
        // is unlocked.
        Assert.Equal(0, store["videosWatched"].GetInt32());
        Assert.Equal("1010000000", store["UnlockedTrainString"].GetString());

        // once unlocked, the same train is played
        Assert.Contains("playing with The Night Terror", log);
    }

    [Fact]
    public void A_video_closed_before_its_end_pays_nothing()
    {
        using var run = new SelectionRun();
        var (game, events, log) = run.Run("2.5 tap WatchVideo\n4.5 tap AdvertSkip\n", 6, null, "--scene", Scene, "--train", "2");

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Assert.DoesNotContain(events, e => e.Type == "toast");
        // Still the full 5, so the skipped video took nothing off the countdown.
        Assert.Equal(5, SelectionRun.Store(game)["videosWatched"].GetInt32());
    }

    [Fact]
    public void The_connect_control_unlocks_the_comet_and_marks_the_share()
    {
        using var run = new SelectionRun();
        var (game, _, log) = run.Run("2.5 tap FBConnect\n", 3.5, null, "--scene", Scene, "--train", "1");

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Dictionary<string, JsonElement> store = SelectionRun.Store(game);
        Assert.Equal("1100000000", store["UnlockedTrainString"].GetString());
        Assert.Equal(1, store["TrainShare"].GetInt32());
        Assert.Equal(2, store["UnlockedTrainCount"].GetInt32());
    }

    [Fact]
    public void Unlocking_the_last_locked_train_reaches_the_full_count_and_earns_the_achievement()
    {
        using var run = new SelectionRun();
        // Seven trains are open and train 7, the eighth digit, is the one left to buy, with coins
        // enough for it.
        run.With(("UnlockedTrainString", "1111111000"), ("UnlockedTrainCount", 7), ("CoinsAvalaibleInGame", 60000));
        var (game, _, log) = run.Run("2.5 tap Buy\n", 3.5, null, "--scene", Scene, "--train", "7");

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Dictionary<string, JsonElement> store = SelectionRun.Store(game);
        // The string has ten digits but the count ends at 8: the last purchase sets the two spare
        // digits as well, so the number of ones cannot be used as the count.
        Assert.Equal("1111111111", store["UnlockedTrainString"].GetString());
        Assert.Equal(8, store["UnlockedTrainCount"].GetInt32());
        Assert.Equal(1, store["AchievementUnlocked_Unlock_AllTrains"].GetInt32());
        Assert.Contains("toast: Achievement unlocked: Unstoppable", log);
    }
}
