using System.Text.Json;
using Game.Tests.Play;

namespace Game.Tests.Menus;

/// <summary>The normal cycle through train and level selection, played headless from a fresh data folder.</summary>
public class SelectionFlowTests
{
    [Fact]
    public void A_fresh_game_plays_menu_train_selection_level_selection_forest_1_and_next_level_back_to_train_selection()
    {
        using var run = new SelectionRun();

        // the first start asks for advert consent (declined here, so no advert covers the completion popup)
        var (game, events, log) = run.Run(
            "1 tap ConsentDecline\n5.5 tap Play\n13 tap Play\n15 tap ForestTheme\n16.5 tap Level1\n19 tap Play\n118 tap NextLevel\n",
            130,
            null,
            "--autopilot");

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Assert.Equal(
            new[] { "StartUp", "MenuScene", "LoadingScene", "TrainSelection_Zorp", "LevelSelection", "LoadingScene", "ForestTheme_Zorp", "LoadingScene", "TrainSelection_Zorp" },
            MenuRun.Scenes(events));

        // the level was Forest 1 with its tutorial, and it was completed
        Assert.Contains("load scene : ForestTheme_Zorp", log);
        PlayEvent complete = events.Single(e => e.Type == "complete");
        Assert.InRange(complete.Int("stars"), 1, 3);

        Dictionary<string, JsonElement> store = SelectionRun.Store(game);
        Assert.Equal("1000000000", store["UnlockedTrainString"].GetString());
        Assert.Equal(5, store["videosWatched"].GetInt32());
        Assert.Equal(1, store["UnlockedTrainCount"].GetInt32());
        Assert.Equal(1, store["UnloackedLevelsCount"].GetInt32());
        Assert.Equal(1, store["TrainUnlockedTheme"].GetInt32());
        Assert.Equal(2, store["UnloackedDinoLevelsCount1"].GetInt32());
        Assert.Equal(1, store["UnloackedDinoLevelsCount2"].GetInt32());
        Assert.Equal(complete.Int("stars"), store["StarsGainedInEachLevel1_1"].GetInt32());
        Assert.Equal("DONE", store["Quellor_Ins"].GetString());
        Assert.Equal(complete.Int("coins"), store["CoinsAvalaibleInGame"].GetInt32());
    }

    [Fact]
    public void Completing_forest_15_opens_the_lava_theme_on_the_next_visit_to_level_selection()
    {
        using var run = new SelectionRun();
        run.With(("UnloackedDinoLevelsCount1", 15), ("Quellor_Ins", "DONE"));

        // the level completes by about 68 s; next level, then train selection's "Play" and the Lava card
        var (game, events, log) = run.Run("75 tap NextLevel\n82 tap Play\n84 tap LavaTheme\n", 87, SelectionRun.FixtureLevels, "--level", "forest:15", "--autopilot");

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Assert.Equal(new[] { "ForestTheme_Zorp", "LoadingScene", "TrainSelection_Zorp", "LevelSelection" }, MenuRun.Scenes(events));
        Assert.Equal(2, SelectionRun.Store(game)["TrainUnlockedTheme"].GetInt32());
        Assert.Contains(events, e => e.Type == "popup" && e.Str("from") == "Themes" && e.Str("to") == "Levels");
        Assert.Contains(events, e => e.Type == "button" && e.Str("name") == "LavaTheme");
    }
}
