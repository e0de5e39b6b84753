/*
 * Drives the level selection scene through scripted runs and judges them by popup, button and
 * scene events, the log and the final store. A theme tap opens its map, a level tap goes through
 * the map's ray cast, and the page either refuses the level or shows its details, from which Play
 * leads on through the loading scene. Tests that need progress store it with run.With before the
 * run, and those that need known level files pass the fixture folder.
 */
using System.Text.Json;
using Game.Tests.Play;

namespace Game.Tests.Menus;

/// <summary>Level selection's theme lock, level taps through the map's ray cast, details from the level files, and the way out.</summary>
public class LevelSelectionTests
{
    /// <summary>
    /// Passed with --scene so that runs start here and skip the menu; it is also the first scene
    /// expected in the events.
    /// </summary>
    private const string Scene = "LevelSelection";

    [Fact]
    public void A_fresh_install_creates_the_defaults_keeps_lava_shut_and_ignores_a_locked_level()
    {
        using var run = new SelectionRun();

        // Lava is greyed and takes no press; on the Forest map level 2 is locked, level 1 opens its details
        var (game, events, log) = run.Run("1.0 tap LavaTheme\n1.5 tap ForestTheme\n2.5 tap Level2\n3.5 tap Level1\n", 6, null, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Dictionary<string, JsonElement> store = SelectionRun.Store(game);
        // Nothing was stored beforehand, so these values of 1 were written by the run itself.
        foreach (string key in new[] { "UnloackedLevelsCount", "TrainUnlockedTheme", "UnloackedDinoLevelsCount1", "UnloackedDinoLevelsCount2" })
        {
            Assert.Equal(1, store[key].GetInt32());
        }

        List<string> popups = events.Where(e => e.Type == "popup").Select(e => e.Str("from") + ">" + e.Str("to")).ToList();
        // The first two entries come before any tap takes effect. The level 2 tap adds nothing;
        // level 1 closes the map to None and then opens the details.
        Assert.Equal(new[] { "Themes>None", "None>Themes", "Themes>Levels", "Levels>None", "None>LevelDetails" }, popups);
        // The shut theme fires no button event at all, unlike the locked level, whose tap arrives
        // and is then turned down.
        Assert.DoesNotContain(events, e => e.Type == "button" && e.Str("name") == "LavaTheme");

        // the locked level reached the page through the map's ray cast and was refused there
        Assert.Contains("map tap on Level2", log);
        Assert.Contains("level 2 is locked", log);
        // The T > 3 skips the Themes>None at the start and finds the Levels>None that follows the
        // tap at 3.5 s.
        double tapped = events.First(e => e.Type == "popup" && e.Str("to") == "None" && e.T > 3).T;
        double shown = events.Single(e => e.Type == "popup" && e.Str("to") == "LevelDetails").T;
        // The details open about 1.5 s after the map closes, so scripts must wait that long before
        // tapping anything on them.
        Assert.InRange(shown - tapped, 1.45, 1.55);

        // the details are Forest 1's own numbers, from its file (one stop, 155 s, 340 XP)
        Assert.Contains("details of forest level 1: Stops : 1, Time : 02:35, XP 170 / 289 / XP : 340", log);
    }

    [Fact]
    public void A_script_cannot_press_a_level_button_the_camera_does_not_show()
    {
        using var run = new SelectionRun();
        var (game, events, log) = run.Run("1.0 tap ForestTheme\n2.0 tap Level15\n", 3, null, "--scene", Scene);

        // Exit code 3 reports a script step that could not be done; the skipped step is logged as
        // a "script" event with its target and error.
        Assert.True(game.ExitCode == 3, SelectionRun.Explain(game, log));
        PlayEvent skipped = events.Single(e => e.Type == "script");
        Assert.Equal("Level15", skipped.Str("target"));
        Assert.Contains("outside the camera's view", skipped.Str("error"));
        Assert.DoesNotContain("map tap on Level15", log);
    }

    [Fact]
    public void The_details_of_a_lava_level_show_that_levels_own_numbers()
    {
        using var run = new SelectionRun();
        // Both are needed: the first opens the Lava theme, the second opens its levels up to 3.
        // The 2 ending the key is the theme's number.
        run.With(("TrainUnlockedTheme", 2), ("UnloackedDinoLevelsCount2", 3));
        var (game, events, log) = run.Run("1.0 tap LavaTheme\n2.0 tap Level3\n4.5 quit\n", 6, SelectionRun.FixtureLevels, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        // 02:05 and the XP figures belong to the fixture's third lava level, so numbers taken from
        // another level or theme would not match.
        Assert.Contains("details of lava level 3: Stops : 1, Time : 02:05, XP 50 / 85 / XP : 100", log);
        Assert.Contains(events, e => e.Type == "popup" && e.Str("to") == "LevelDetails");
    }

    [Fact]
    public void A_refused_level_file_shows_locked_with_its_reason_in_the_log_and_ignores_taps()
    {
        using var run = new SelectionRun();
        // Progress opens level 2, so only its refused file can be the reason it shows locked.
        run.With(("UnloackedDinoLevelsCount1", 2));
        var (game, events, log) = run.Run("1.0 tap ForestTheme\n2.0 tap Level2\n", 4.5, SelectionRun.FixtureLevels, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Assert.Contains("forest level 2 is shown locked: forest_02.json", log);
        // A different message from "level 2 is locked", which is what a level not yet reached
        // logs.
        Assert.Contains("level 2 cannot be played", log);
        Assert.DoesNotContain(events, e => e.Type == "popup" && e.Str("to") == "LevelDetails");
    }

    [Fact]
    public void Play_from_the_details_goes_through_the_loading_scene_into_the_theme_scene()
    {
        using var run = new SelectionRun();
        var (game, events, log) = run.Run("1.0 tap ForestTheme\n2.0 tap Level1\n4.0 tap Play\n", 8, null, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        // The list is exact and in order: the theme scene is never entered without the loading
        // scene in between.
        Assert.Equal(new[] { Scene, "LoadingScene", "ForestTheme_Zorp" }, MenuRun.Scenes(events));
        Assert.Contains("Level No - 1", log);
        Assert.Contains("load scene : ForestTheme_Zorp", log);
    }

    /// <summary>
    /// The opening pair Themes&gt;None, None&gt;Themes is in each row, so the last row shows that
    /// the back key does nothing on the themes. From the details, back returns through None to the
    /// map, and a second back to the themes. Only Close on the themes leaves the scene.
    /// </summary>
    [Theory]
    [InlineData("1.0 tap ForestTheme\n2.0 back\n3.0 tap Close\n", new[] { "Themes>None", "None>Themes", "Themes>Levels", "Levels>Themes", "Themes>None" }, true)]
    [InlineData("1.0 tap ForestTheme\n2.0 tap Level1\n4.0 back\n5.0 back\n", new[] { "Themes>None", "None>Themes", "Themes>Levels", "Levels>None", "None>LevelDetails", "LevelDetails>None", "None>Levels", "Levels>Themes" }, false)]
    [InlineData("1.0 back\n", new[] { "Themes>None", "None>Themes" }, false)]
    public void Close_and_the_back_key_go_back_one_step_and_close_on_the_themes_leaves(string script, string[] popups, bool leaves)
    {
        using var run = new SelectionRun();
        var (game, events, log) = run.Run(script, 6, null, "--scene", Scene);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        Assert.Equal(popups, events.Where(e => e.Type == "popup").Select(e => e.Str("from") + ">" + e.Str("to")));
        List<string> scenes = MenuRun.Scenes(events);
        // Looks at the first two scenes only: on leaving, the loading scene must come next, and
        // what it loads after that is not judged here.
        Assert.Equal(leaves ? new[] { Scene, "LoadingScene" } : new[] { Scene }, scenes.Take(2));
    }
}
