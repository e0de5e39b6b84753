/*
 * Runs the achievements service against an in-memory store and checks what it reads, writes and
 * announces. Tests put progress into Prefs under the game's own keys, then ask IsEarned for a
 * verdict or CheckForAchievements to store the mark and raise Earned. World, FrameLoop and Prefs
 * are static, so they are reset around each test and the class sits in the "World" collection,
 * whose tests do not run in parallel with one another. The page is opened directly here, while the
 * menu test at the end drives it through a whole scripted run.
 */
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using Game.Tests.Play;
using RaptorRails.Core;
using RaptorRails.Menus.Achievements;
using SceneWorld = Engine.Scene.World;

namespace Game.Tests.Menus;

/// <summary>The achievements service: one for the run, each tag judged against the stored progress, an earned one stored and told once.</summary>
[Collection("World")]
public sealed class AchievementsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with an empty world and an
    /// empty store.
    /// </summary>
    public AchievementsTests()
    {
        SceneWorld.Reset();
        FrameLoop.Reset();
        Prefs.OpenInMemory();
    }

    /// <summary>
    /// Leaves no open store or live service object for the next test in the collection.
    /// </summary>
    public void Dispose()
    {
        Prefs.Close();
        SceneWorld.Reset();
        FrameLoop.Reset();
    }

    [Fact]
    public void The_first_check_makes_one_kept_service_object_and_later_checks_reuse_it()
    {
        AchievementsHandler a = AchievementsHandler.Instance;
        a.CheckForAchievements(eACHIEVEMENTSTAG.Unlock_Level_6);
        Assert.Same(a, AchievementsHandler.Instance);
        // Inactive objects are searched too, so a second, hidden service would also fail the test.
        Assert.Single(GameObject.FindObjectsOfType<AchievementsHandler>(includeInactive: true));
        Assert.Equal(AchievementsHandler.ObjectName, a.GameObject.Name);
        Assert.Equal("DontDestroyOnLoad", a.GameObject.SceneName);
    }

    /// <summary>
    /// Each row is the whole stored progress for its case, and rows sit on both sides of a
    /// threshold: stars in four levels do not earn Unlock_Level_6, in five they do; 49 stars fail
    /// and 50 pass. For the trains either source is enough alone: a count of 8, or a string with
    /// eight ones; seven in both is too few.
    /// </summary>
    public static readonly TheoryData<eACHIEVEMENTSTAG, (string Key, object Value)[], bool> Cases = new()
    {
        { eACHIEVEMENTSTAG.Unlock_Level_6, [], false },
        { eACHIEVEMENTSTAG.Unlock_Level_6, [("StarsGainedInEachLevel1_1", 1), ("StarsGainedInEachLevel1_2", 2), ("StarsGainedInEachLevel1_3", 1), ("StarsGainedInEachLevel1_4", 3)], false },
        { eACHIEVEMENTSTAG.Unlock_Level_6, [("StarsGainedInEachLevel1_1", 1), ("StarsGainedInEachLevel1_2", 2), ("StarsGainedInEachLevel1_3", 1), ("StarsGainedInEachLevel1_4", 3), ("StarsGainedInEachLevel1_5", 1)], true },
        { eACHIEVEMENTSTAG.Unlock_Level_11, [("UnloackedLevelsCount", 11)], true },
        { eACHIEVEMENTSTAG.Unlock_AllTrains, [("UnlockedTrainCount", 7), ("UnlockedTrainString", "1111111000")], false },
        { eACHIEVEMENTSTAG.Unlock_AllTrains, [("UnlockedTrainCount", 8)], true },
        { eACHIEVEMENTSTAG.Unlock_AllTrains, [("UnlockedTrainString", "1111111100")], true },
        { eACHIEVEMENTSTAG.Collect_50_Stars, [("TotalStarsGainedInAllLevels", 49)], false },
        { eACHIEVEMENTSTAG.Collect_50_Stars, [("TotalStarsGainedInAllLevels", 50)], true },
        { eACHIEVEMENTSTAG.Collect_100_Stars, [("TotalStarsGainedInAllLevels", 50)], false },
        { eACHIEVEMENTSTAG.Complete_All_Levels_With_3_Stars, [("StarsGainedInEachLevel1_1", 3)], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_tag_is_judged_against_the_stored_progress(eACHIEVEMENTSTAG tag, (string Key, object Value)[] stored, bool earned)
    {
        // Values are boxed, and their type picks the setter: an int goes to SetInt and anything
        // else is cast to string, so a row with another type throws here.
        foreach ((string key, object value) in stored)
        {
            if (value is int i)
            {
                Prefs.SetInt(key, i);
            }
            else
            {
                Prefs.SetString(key, (string)value);
            }
        }

        Assert.Equal(earned, AchievementsHandler.IsEarned(tag));
    }

    [Fact]
    public void Stars_of_both_themes_count_together_and_every_level_with_three_stars_is_judged_over_thirty_levels()
    {
        for (int t = 1; t <= 2; t++)
        {
            // Two themes of 15 levels make the thirty that Complete_All_Levels_With_3_Stars needs.
            for (int l = 1; l <= 15; l++)
            {
                Prefs.SetInt(GameConstants.StarsKey(t, l), 3);
            }
        }

        // 45 is one theme's worth, 15 * 3. Stars() must still give 90, so it cannot rest on this
        // total alone; yet the cases above earn Collect_50_Stars from a total of 50 with no
        // per-level stars, so the total counts as well.
        Prefs.SetInt("TotalStarsGainedInAllLevels", 45);
        Assert.Equal(90, AchievementsHandler.Stars());
        Assert.True(AchievementsHandler.IsEarned(eACHIEVEMENTSTAG.Complete_All_Levels_With_3_Stars));
        Assert.True(AchievementsHandler.IsEarned(eACHIEVEMENTSTAG.Unlock_Level_31));
        // 90 stars are still short of 100, even with every level at three.
        Assert.False(AchievementsHandler.IsEarned(eACHIEVEMENTSTAG.Collect_100_Stars));
    }

    [Fact]
    public void A_check_that_earns_nothing_changes_nothing_and_an_earned_one_is_stored_and_told_once()
    {
        var told = new List<Achievement>();
        void OnEarned(Achievement a) => told.Add(a);
        // Earned is a static event: without the removal in the finally block this handler would
        // stay subscribed after the test, even a failed one.
        AchievementsHandler.Earned += OnEarned;
        try
        {
            Prefs.SetInt("TotalStarsGainedInAllLevels", 12);
            // Copies the whole store, so a stray write under any key shows up in the comparison,
            // including one made while the service is created.
            var before = Prefs.Store.All().ToDictionary(kv => kv.Key, kv => kv.Value);
            foreach (eACHIEVEMENTSTAG tag in Enum.GetValues<eACHIEVEMENTSTAG>())
            {
                AchievementsHandler.Instance.CheckForAchievements(tag);
            }

            Assert.Equal(before, Prefs.Store.All().ToDictionary(kv => kv.Key, kv => kv.Value));
            Assert.Empty(told);

            Prefs.SetInt("TotalStarsGainedInAllLevels", 50);
            AchievementsHandler.Instance.CheckForAchievements(eACHIEVEMENTSTAG.Collect_50_Stars);
            // The repeat finds the mark stored by the first check and must not raise Earned again.
            AchievementsHandler.Instance.CheckForAchievements(eACHIEVEMENTSTAG.Collect_50_Stars);

            // stays earned even when the total later reads lower (the total holds one theme's stars)
            Prefs.SetInt("TotalStarsGainedInAllLevels", 3);
            AchievementsHandler.Instance.CheckForAchievements(eACHIEVEMENTSTAG.Collect_50_Stars);
            // Three checks, one entry: the event fires only when the mark is first stored.
            Assert.Equal(new[] { "Trick Star" }, told.Select(a => a.Title));
            Assert.Equal(1, Prefs.GetInt("AchievementUnlocked_Collect_50_Stars"));
            // Holds while the total reads 3, so IsUnlocked goes by the stored mark and not by the
            // present stars.
            Assert.True(AchievementsHandler.IsUnlocked(eACHIEVEMENTSTAG.Collect_50_Stars));
        }
        finally
        {
            AchievementsHandler.Earned -= OnEarned;
        }
    }

    [Fact]
    public void The_page_lists_all_ten_under_their_titles_with_the_locked_ones_greyed()
    {
        // Uses the same key the service writes on earning, and must be set before the page opens
        // to be in its rows.
        Prefs.SetInt("AchievementUnlocked_Unlock_Level_6", 1);
        AchievementsPage page = AchievementsPage.Open();
        Transform panel = page.Transform.Find("AchievementsPanel")!;
        foreach (Achievement a in AchievementsCatalog.All)
        {
            Transform row = panel.Find("Row_" + a.Tag)!;
            // "Star Locopilot " ends in a space in the catalogue but is shown without it, hence
            // the TrimEnd.
            Assert.Equal(a.Title.TrimEnd(), row.Find("Title")!.GameObject.GetComponent<Engine.UI.Text>()!.Content);
            // Only a locked row has a "Lock" child, so its absence marks the one unlocked row.
            bool locked = row.Find("Lock") != null;
            Assert.Equal(a.Tag != eACHIEVEMENTSTAG.Unlock_Level_6, locked);
        }

        // Compared exactly, so both the order of the catalogue and the trailing space are pinned.
        Assert.Equal(
            new[] { "First Patrol", "Right On Time", "Conqueror", "Star Locopilot ", "Master of the Track", "Sweet Victory", "Unstoppable", "Just Fast Enough", "Trick Star", "Raising Star Award" },
            AchievementsCatalog.All.Select(a => a.Title));
    }
}

/// <summary>The menu's "Achievement" button opens the page; "Close" takes it away again.</summary>
public class AchievementsMenuTests
{
    [Fact]
    public void The_menus_achievement_button_opens_the_page_and_close_shuts_it()
    {
        using var run = new SelectionRun();
        // Each script line is a time in seconds, an action and its target. The consent question is
        // answered first, and the last tap, on Play, comes one second after Close.
        var (game, events, log) = run.Run("1 tap ConsentDecline\n5.6 tap Achievement\n6.5 tap Close\n7.5 tap Play\n", 8.5);

        Assert.True(game.ExitCode == 0, SelectionRun.Explain(game, log));
        List<(double T, bool Shown)> panel = events.Where(e => e.Type == "panel" && e.Str("name") == "AchievementsPage").Select(e => (e.T, e.Bool("shown"))).ToList();
        // Exactly one opening followed by one closing; a page that stayed open or opened twice
        // would give another list.
        Assert.Equal(new[] { true, false }, panel.Select(p => p.Shown));

        // the menu takes its buttons again afterwards
        Assert.Contains("LoadingScene", MenuRun.Scenes(events));
    }
}
