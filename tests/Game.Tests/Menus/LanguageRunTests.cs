/*
 * Starts the whole game with a chosen LANG and data folder and reads the outcome from its exit
 * code, events, log and final store. Each test has its own temporary folder, so a run counts as a
 * first run unless the test reuses that folder or puts files in it. LanguageIndex is the
 * language's position in the table: 0 English, 1 French, 2 German.
 */
using Game.Tests.Host;

namespace Game.Tests.Menus;

/// <summary>Languages in whole runs: the first run's pick, the choice in settings kept across runs, a refused table.</summary>
public class LanguageRunTests
{
    /// <summary>
    /// The region does not matter: de_AT still picks German. Hindi has no column in the table, so
    /// nothing is stored and null is expected, unlike English, which is stored as 0.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", 1)]
    [InlineData("de_AT.UTF-8", 2)]
    [InlineData("en_US.UTF-8", 0)]
    [InlineData("hi_IN.UTF-8", null)]
    public void The_first_run_picks_the_system_language_when_the_table_has_it(string lang, int? stored)
    {
        using var d = new TempDir();
        var (game, _, log) = MenuRun.Run(d.File("data"), null, 1, new Dictionary<string, string?> { ["LANG"] = lang });
        Assert.True(game.ExitCode == 0, game + log);
        Assert.Equal(stored, MenuRun.Stored(game.Stdout, "LanguageIndex"));
    }

    [Fact]
    public void The_language_chosen_in_settings_is_kept_for_the_next_run()
    {
        using var d = new TempDir();
        string data = d.File("data");
        // The dropdown has to be open before its item can be tapped; item 2 is the index expected
        // in the store.
        var (game, events, log) = MenuRun.Run(data, "5.5 tap Settings\n7.0 tap LanguageDropdown\n7.5 tap \"Item 2: Deutsch\"\n", 9);
        Assert.True(game.ExitCode == 0, game + log);
        Assert.Contains(events, e => e.Type == "language" && e.Str("name") == "GERMAN");
        Assert.Equal(2, MenuRun.Stored(game.Stdout, "LanguageIndex"));

        // the next run starts in German whatever the system says
        var (again, _, log2) = MenuRun.Run(data, null, 1, new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8" });
        Assert.True(again.ExitCode == 0, again + log2);
        // Picking from the system again would give 1, for French.
        Assert.Equal(2, MenuRun.Stored(again.Stdout, "LanguageIndex"));
    }

    [Fact]
    public void A_malformed_table_in_the_data_folder_is_refused_in_the_log_and_the_games_own_table_is_used()
    {
        using var d = new TempDir();
        string data = d.File("data");
        // The game has not run yet, so the folder must be made before the file can be copied in.
        Directory.CreateDirectory(data);
        // The copy takes the name the game looks for in its data folder; under the fixture's own
        // name it would not be found.
        File.Copy(Fixtures.Path("languages", "missing_cell.tsv"), Path.Combine(data, "MultiLanguageData.tsv"));
        var (game, _, log) = MenuRun.Run(data, null, 1, new Dictionary<string, string?> { ["LANG"] = "fr_FR.UTF-8" });

        Assert.True(game.ExitCode == 0, game + log);
        Assert.Contains("MultiLanguageData.tsv: line 3: 2 cells, 3 needed", log);
        Assert.Contains("languages: ENGLISH, FRENCH, GERMAN from MultiLanguageData,", log);
        // French is still picked from LANG, which shows that the fallback table is in use and not
        // merely loaded.
        Assert.Equal(1, MenuRun.Stored(game.Stdout, "LanguageIndex"));
        Assert.DoesNotContain("languages: the table", game.Stderr);
    }
}
