using Game.Tests.Host;
using Game.Tests.Play;

namespace Game.Tests.Menus;

/// <summary>The whole game from a fresh data folder: start-up, the menu's timings, the loading page, leaving a level.</summary>
public class SceneChainTests
{
    [Fact]
    public void A_fresh_start_reaches_the_menu_and_play_goes_through_the_loading_page_into_train_selection()
    {
        using var d = new TempDir();

        // 5.0 s is inside the intro (the menu takes buttons from 5.25 s): that press does nothing
        var (game, events, log) = MenuRun.Run(d.File("data"), "5.0 tap Play\n5.5 tap Play\n", 12);

        Assert.True(game.ExitCode == 0, game + log);
        List<string> scenes = MenuRun.Scenes(events);
        Assert.Equal(new[] { "StartUp", "MenuScene", "LoadingScene", "TrainSelection_Zorp" }, scenes);

        var menu = MenuRun.MenuStates(events);
        (double t, string from, string to) = menu.First(m => m.To == "Menu");
        Assert.Equal("InititalAniamtion", from);
        double opened = events.First(e => e.Type == "scene" && e.Str("name") == "MenuScene").T;
        Assert.InRange(t - opened, 5.25, 5.25 + (1.5 / 60.0));

        // the press during the intro reached the page but was not taken: one scene change, from the second press
        double loadingAt = events.First(e => e.Type == "scene" && e.Str("name") == "LoadingScene").T;
        Assert.InRange(loadingAt, 5.99, 6.05);

        // "0%" for two seconds, then a percentage that rises to 100 before the level takes over
        List<PlayEvent> loading = events.Where(e => e.Type == "loading").ToList();
        Assert.Equal("0%", loading[0].Str("text"));
        Assert.All(loading.Where(e => e.T < loadingAt + 2.0 - 1e-6), e => Assert.Equal("0%", e.Str("text")));
        int[] after = loading.Where(e => e.T >= loadingAt + 2.0 - 1e-6).Select(e => int.Parse(e.Str("text").TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(after.Length >= 5, "the figure moves through the yard's build: " + string.Join(",", after));
        Assert.Equal(after.OrderBy(x => x), after);
        Assert.True(after[0] > 0 && after[0] < 50, "the first figure is early in the build");
        Assert.Equal(100, after[^1]);
        Assert.All(loading.Skip(1), e => Assert.Equal("TrainSelection_Zorp", e.Str("target")));

        // the yard is built and shown the moment the page hands over
        double yardAt = events.First(e => e.Type == "scene" && e.Str("name") == "TrainSelection_Zorp").T;
        Assert.True(yardAt >= loading[^1].T);
        Assert.Contains("load scene : TrainSelection_Zorp", log);
    }

    [Fact]
    public void Settings_then_menu_within_a_second_ignores_the_second_press_and_a_later_press_goes_back()
    {
        using var d = new TempDir();
        var (game, events, log) = MenuRun.Run(d.File("data"), "5.5 tap Settings\n6.2 tap Menu\n7.0 tap Menu\n", 9);

        Assert.True(game.ExitCode == 0, game + log);
        var states = MenuRun.MenuStates(events).Where(m => m.T > 5.4).ToList();

        // busy at the press, settings 1.0 s later; the press at 6.2 changes nothing; the one at 7.0 goes back in 1.0 s
        Assert.Equal(new[] { "Menu>LevelSelection", "LevelSelection>Settings", "Settings>LevelSelection", "LevelSelection>Menu" }, states.Select(m => m.From + ">" + m.To));
        AssertNear(5.5, states[0].T);
        AssertNear(states[0].T + 1.0, states[1].T);
        AssertNear(7.0, states[2].T);
        AssertNear(states[2].T + 1.0, states[3].T);
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_exit_popup_and_exit_ends_the_run_with_code_zero()
    {
        using var d = new TempDir();
        var (game, events, log) = MenuRun.Run(d.File("data"), "5.5 back\n7.0 back\n8.0 back\n9.0 tap Exit\n", 30);

        Assert.True(game.ExitCode == 0, game + log);
        var states = MenuRun.MenuStates(events).Where(m => m.T > 5.4).ToList();
        Assert.Equal(new[]
        {
            "Menu>LevelSelection", "LevelSelection>ExitPopUp", "ExitPopUp>LevelSelection", "LevelSelection>Menu",
            "Menu>LevelSelection", "LevelSelection>ExitPopUp",
        }, states.Select(m => m.From + ">" + m.To));

        // the popup takes buttons 0.75 s after the back key, and so does the main page after closing it
        AssertNear(states[0].T + 0.75, states[1].T);
        AssertNear(states[2].T + 0.75, states[3].T);
        PlayEvent exit = events[^1];
        Assert.Equal("exit", exit.Type);
        Assert.Equal(0, exit.Int("code"));
        Assert.InRange(exit.T, 9.0, 9.2);
    }

    [Fact]
    public void The_arrows_move_the_focus_through_the_page_and_enter_presses_the_focused_control()
    {
        using var d = new TempDir();

        // the advert consent of the first run is answered first, so only the menu's own controls are on screen
        var (first, _, firstLog) = MenuRun.Run(d.File("data"), "1.0 tap ConsentDecline\n", 2);
        Assert.True(first.ExitCode == 0, first + firstLog);

        // the first arrow takes the control nearest the top left (Play), the next one the control below it
        var (game, events, log) = MenuRun.Run(d.File("data"), "5.5 key Down\n6.0 key Down\n6.5 key Return\n8.0 key Down\n8.3 key Return\n", 10);

        Assert.True(game.ExitCode == 0, game + log);
        List<string> buttons = events.Where(e => e.Type == "button").Select(e => e.Str("name")).ToList();

        // on the settings page the frame starts again at its top left: the sound toggle
        Assert.Equal(new[] { "Settings", "Sounds" }, buttons);
        Assert.Equal(1, MenuRun.Stored(game.Stdout, "CheckForSounds"));
    }

    [Fact]
    public void Over_a_level_popup_the_arrows_and_enter_work_the_popup_instead_of_driving()
    {
        string script = Script(_ => "6.0 key P\n8.0 key Down\n8.5 key Return\n");
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:4", "--script", script, "--seconds", "10" }, PlayRun.FixtureLevels);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        List<string> buttons = r.OfType("button").Select(e => e.Str("name")).ToList();
        Assert.Equal(new[] { "PauseButton", "Resume" }, buttons);
        Assert.Equal("Pause>GamePlay", r.States[^1]);
    }

    [Theory]
    [InlineData(4, "Home", "MenuScene", 0)]
    [InlineData(4, "Retry", "ForestTheme_Zorp", 4)]
    [InlineData(7, "NextLevel", "TrainSelection_Zorp", 0)]
    [InlineData(8, "NextLevel", "TrainSelection_Zorp", 0)]
    public void A_completed_level_leaves_through_the_loading_page_to_where_its_button_says(int level, string button, string next, int builtLevel)
    {
        PlayResult r = PlayRun.Run(new[] { "--level", "forest:" + level, "--autopilot", "--script", Script(d => $"80 tap {button}\n"), "--seconds", "90" }, PlayRun.FixtureLevels);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        Assert.NotNull(r.Complete);
        List<string> scenes = r.OfType("scene").Select(e => e.Str("name")).ToList();
        Assert.Equal(new[] { "ForestTheme_Zorp", "LoadingScene", next }, scenes);
        if (builtLevel > 0)
        {
            Assert.Contains($"forest_{builtLevel:00}.json built under \"Level{builtLevel}\"", r.Log.Split("load scene")[^1]);
        }
    }

    private static void AssertNear(double expected, double actual) =>
        Assert.True(Math.Abs(expected - actual) <= 1.5 / 60.0, $"expected {expected:0.000} s, got {actual:0.000} s");

    private static string Script(Func<object?, string> text)
    {
        string path = Path.Combine(Path.GetTempPath(), "rr-menu-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text(null));
        return path;
    }
}
