/*
 * Runs the built game with an input script and judges it by what it leaves behind: exit code,
 * stored values, events and log. Play is given a temporary folder, and a second run in the same
 * folder finds the first one's store, which is how a later visit is tested. A services.json
 * written there before the run changes the settings for that run. The level tests also pass a
 * level, the autopilot and a folder of levels, then compare event times to check what came first.
 */
using System.Text.Json;
using Game.Tests.Host;
using Game.Tests.Play;

namespace Game.Tests.Services;

/// <summary>
/// The services where the player meets them, through the built game driven by scripts, headless: the main
/// menu's free coins and share, the questions after a completed level, the back key over an advert, and
/// the edge cases of coins and adverts a player would notice.
/// </summary>
public sealed partial class ServicesScriptTests
{
    private const string Copied = "Copied to the clipboard: paste it to share";

    [Fact]
    public void The_menus_free_coins_open_the_offers_and_a_claimed_one_stays_hidden_on_a_later_visit()
    {
        using var dir = new TempDir();
        Run first = Play(dir, "menu_free_coins.txt", 10, scene: null);

        Assert.True(first.Game.ExitCode == 0, first.Game.ToString());
        Assert.Equal(500, first.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal("Done", first.Store.GetProperty("Is_FreeCoinsLikeA").GetString());
        // The panel's whole history is compared, not just its last state: it opens and closes
        // twice, and an extra or missing change fails.
        Assert.Equal([true, false, true, false], first.Panel("FreeCoinsCanvas").Select(p => p.Shown));

        // the back key closed the panel, not the menu page under it: no exit popup
        Assert.DoesNotContain(first.Events, e => e.GetProperty("type").GetString() == "menu" && e.GetRawText().Contains("ExitPopUp", StringComparison.Ordinal));

        // The same folder is used again on purpose, so the coins and the claim saved by the first
        // run are there when this one starts.
        Run later = Play(dir, "menu_free_coins_later.txt", 8, scene: null);
        // This run is meant to fail: its script aims at FreeLike, which stays hidden once claimed,
        // so the game ends with code 3 and a single script event naming that target.
        Assert.Equal(3, later.Game.ExitCode);
        JsonElement failed = Assert.Single(later.Events, e => e.GetProperty("type").GetString() == "script");
        Assert.Equal("FreeLike", failed.GetProperty("target").GetString());
        // The 500 coins saved before have grown by another 500, paid for the SubA offer that was
        // still open.
        Assert.Equal(1000, later.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal("Done", later.Store.GetProperty("Is_FreeCoinsSubA").GetString());
    }

    [Fact]
    public void The_menus_share_copies_the_game_each_time_and_pays_the_share_bonus_once()
    {
        using var dir = new TempDir();
        Run r = Play(dir, "menu_share_twice.txt", 12, scene: null);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        Assert.Equal([Copied, Copied], r.Texts("toast"));
        // Both shares copy and show a toast, but a second payment would leave more than 200 here.
        // SharedAlready is the stored mark of the paid share.
        Assert.Equal(200, r.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal("Done", r.Store.GetProperty("SharedAlready").GetString());
        Assert.Contains("share: copied", r.Log, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rating_without_a_bonus_adds_no_coins_and_shows_no_toast_but_is_recorded()
    {
        using var dir = new TempDir();
        File.Copy(Fixtures.Path("services", "no_bonus.json"), dir.File("services.json"));
        Run r = Play(dir, "rate_once.txt", 4);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        Assert.Single(r.Texts("link", "url"));
        Assert.Empty(r.Texts("toast"));
        Assert.Equal("Done", r.Store.GetProperty("RatedAlready").GetString());
        // When nothing has been paid the store may have no coin entry at all, so a missing key
        // counts as zero.
        Assert.True(!r.Store.TryGetProperty("CoinsAvalaibleInGame", out JsonElement coins) || coins.GetInt32() == 0);
    }

    /// <summary>
    /// quick.json is the control: the same script does show an interstitial with it, so the other
    /// case cannot pass merely because the script never reaches the moment for one.
    /// </summary>
    [Theory]
    [InlineData("quick.json", true)]
    [InlineData("no_interstitials.json", false)]
    public void With_both_interstitial_priorities_off_no_interstitial_ever_shows(string settings, bool shows)
    {
        using var dir = new TempDir();
        File.Copy(Fixtures.Path("services", settings), dir.File("services.json"));
        Run r = Play(dir, "interstitials.txt", 14);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        Assert.Equal(shows, r.Adverts("interstitial").Contains("shown"));
    }

    [Fact]
    public void After_level_3_the_rate_question_waits_for_the_advert_and_rate_opens_the_store_and_pays_once()
    {
        using var dir = new TempDir();
        using var levels = new TempDir();
        // Level 3 is made from the level 4 fixture by changing its number. The replacement looks
        // for the exact text with its single space, so reformatting the fixture would leave the
        // number at 4 and the run without its level 3.
        File.WriteAllText(levels.File("forest_03.json"),
            File.ReadAllText(Path.Combine(PlayRun.FixtureLevels, "forest_04.json")).Replace("\"level\": 4", "\"level\": 3", StringComparison.Ordinal));
        File.WriteAllText(dir.File("services.json"), "{\"interstitialGapSeconds\": 0, \"rateBonus\": 70}");
        Run r = Play(dir, "level_rate_question.txt", 68, scene: null, extra: ["--level", "forest:3", "--autopilot"], levels: levels.Path);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        List<(double T, string Outcome)> advert = r.AdvertTimes("interstitial");
        (double T, string _) closed = Assert.Single(advert, a => a.Outcome == "completed");
        Assert.Contains(advert, a => a.Outcome == "shown");

        // one question, shown only once the advert had gone, answered "Rate"
        List<(double T, bool Shown)> question = r.Panel("QuestionCanvas");
        Assert.Equal([true, false], question.Select(q => q.Shown));
        Assert.True(question[0].T >= closed.T, $"the question came at {question[0].T} s, over the advert that closed at {closed.T} s");
        string url = Assert.Single(r.Texts("link", "url"));
        Assert.EndsWith("/com.raptorrails.game", url, StringComparison.Ordinal);
        Assert.Equal(["70 Coins added successfully"], r.Texts("toast"));
        // The rating adds its 70 to 100 coins from elsewhere in the run; a bonus paid twice would
        // give 240.
        Assert.Equal(100 + 70, r.Store.GetProperty("CoinsAvalaibleInGame").GetInt32());
        Assert.Equal("Done", r.Store.GetProperty("RatedAlready").GetString());
        Assert.Equal(1, r.Store.GetProperty("DoneWithRating").GetInt32());
    }

    [Fact]
    public void After_level_4_the_share_question_comes_beside_the_completion_popup_and_back_answers_it_not_the_level()
    {
        using var dir = new TempDir();
        Run r = Play(dir, "level_share_question_back.txt", 64, scene: null, extra: ["--level", "forest:4", "--autopilot"], levels: PlayRun.FixtureLevels);

        Assert.True(r.Game.ExitCode == 0, r.Game.ToString());
        double completed = r.Panel("LevelComplete").First(p => p.Shown).T;
        List<(double T, bool Shown)> question = r.Panel("QuestionCanvas");
        Assert.Equal([true, false], question.Select(q => q.Shown));
        // The question must follow the completion popup by about a second; the range leaves room
        // for frame steps but fails if it comes together with the popup.
        Assert.InRange(question[0].T - completed, 0.9, 1.2);
        // Back has to count as a refusal, so there is no stored share and no toast.
        Assert.False(r.Store.TryGetProperty("SharedAlready", out _));
        Assert.Empty(r.Texts("toast"));
        // Had the back key passed through the question to the level, a change of state to
        // ExitPopUp would be among the events.
        Assert.DoesNotContain(r.Events, e => e.GetProperty("type").GetString() == "state" && e.GetProperty("to").GetString() == "ExitPopUp");
    }

    [Fact]
    public void Back_over_the_time_offers_video_skips_the_video_and_never_declines_the_offer_underneath()
    {
        PlayResult r = PlayRun.Scripted(7, "time_back_over_video.txt", 45);

        Assert.True(r.Game.ExitCode == 0, r.Explain());
        // Two rewarded videos are expected in this order: the one cut short by the back key, then
        // the one watched to its end.
        Assert.Equal(["shown", "closed early", "shown", "completed"],
            r.OfType("advert").Where(e => e.Str("format") == "rewarded").Select(e => e.Str("outcome")));

        // the skipped video left the offer up; the one watched to its end took it away with thirty more seconds
        Assert.Equal([true, false], r.Panel("VideoPopupTime").Select(p => p.Shown));
        Assert.Empty(r.Failures);
        // Declining the time offer would fail the level, so the absence of this transition shows
        // that back went to the video alone.
        Assert.DoesNotContain("GamePlay>LevelFailed", r.States);
    }
}
