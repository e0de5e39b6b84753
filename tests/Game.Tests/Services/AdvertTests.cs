/*
 * Drives the advert services in-process through ServicesRig and checks what a player would see, be
 * paid and find logged. A test builds a rig, runs game time so that networks start and load, asks
 * for an advert, then taps, waits or presses back and reads the screen, coins, toasts and advert
 * log. Time must be run before a request, because an advert that has not loaded is not shown, and
 * network answers take effect only when the game's thread steps. The screen, the coins and the
 * preferences are static, so the tests sit in one xUnit collection, which keeps them from running
 * in parallel with each other.
 */
using Engine.Loop;
using Engine.Input;
using Engine.Store;
using Engine.UI;
using RaptorRails.Services;
using RaptorRails.Services.Overlays;

namespace Game.Tests.Services;

/// <summary>The advert layer over its two stand-in networks: priorities, loads, consent and what a player sees.</summary>
[Collection("World")]
public sealed class AdvertTests
{
    [Fact]
    public void A_coins_video_pays_500_and_toasts_only_when_watched_to_the_end()
    {
        using var rig = new ServicesRig();
        rig.Run(1.5f); // the second network starts and loads (the primary one waits for consent)
        Assert.True(rig.Layer.ostrelRewarded);

        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        Assert.True(AdvertScreen.IsOpen);
        // While the video runs the player is offered the skip and not the close, so leaving early
        // cannot pass for having watched it.
        Assert.True(ServicesRig.IsOnScreen(AdvertScreen.SkipName));
        Assert.False(ServicesRig.IsOnScreen(AdvertScreen.CloseName));
        rig.Run(2f);
        rig.Tap(AdvertScreen.SkipName);
        Assert.False(AdvertScreen.IsOpen);
        Assert.Equal(0, ServicesRig.Coins);
        Assert.DoesNotContain("Congratulations you got 500 Coins!", rig.Toasts);

        // one load follows the close; the next video is watched to the end
        Assert.True(rig.Layer.Second.IsLoading(AdFormat.Rewarded));
        // Gives the new load time to finish; without it the second request would find no video
        // ready.
        rig.Run(1f);
        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        rig.Run(3f);
        Assert.Equal(0, ServicesRig.Coins); // nothing before the end
        rig.WatchToTheEnd();
        Assert.Equal(500, ServicesRig.Coins);
        Assert.Equal(["Congratulations you got 500 Coins!"], rig.Toasts);
        // The log holds both attempts in order, and the early close has an ending of its own, so a
        // skip can be told from a completed video.
        Assert.Equal(
            ["rewarded second shown", "rewarded second closed early", "rewarded second shown", "rewarded second completed"],
            rig.Adverts);
        // Shows that answers really came from another thread, so the payment above also exercised
        // the hand-over to the game's thread.
        Assert.True(((StandInNetwork)rig.Layer.Second).AnswersOffThread > 0, "the network answered on the game's thread");
    }

    [Fact]
    public void The_primary_network_pays_through_its_own_reward_report_after_consent()
    {
        // With consent on, the card is up from the start and the primary network waits for the tap
        // on accept.
        using var rig = new ServicesRig(consent: true);
        rig.Tap(ConsentCard.AcceptName);
        Assert.Equal(UmpManagerz.Accepted, Prefs.GetString(UmpManagerz.ConsentKey));
        rig.Run(1.5f);
        Assert.True(rig.Layer.isInitialized);

        // The reward is the caller's own callback. Seven coins cannot be mistaken for the 500 of
        // the coins video, so the balance proves that this callback ran, and ran once.
        rig.Layer.ShowRewardedVideAdGeneric(() => rig.Host.AddCoins(7, false));
        Assert.Equal("rewarded primary shown", rig.Adverts[^1]);
        rig.WatchToTheEnd();
        Assert.Equal(7, ServicesRig.Coins);
        Assert.Equal("rewarded primary completed", rig.Adverts[^1]);
        Assert.True(rig.Layer.Primary.IsLoading(AdFormat.Rewarded), "a new video is asked for after the close");
    }

    /// <summary>
    /// Each row gives the primary's flag, the second's flag, the consent answer and the network
    /// expected to serve. With both flags on the primary wins. The second row shows that the second
    /// network steps in even with its own flag off, while the last shows that with both flags off
    /// nothing is served, consent or not.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "primary")]
    [InlineData(true, false, false, "second")] // primary first but off without consent: the second network serves
    [InlineData(false, true, true, "second")]
    [InlineData(false, false, true, null)]
    public void Interstitial_priorities_choose_the_network(bool admobFirst, bool ostrelFirst, bool consent, string? expected)
    {
        ServiceSettings s = ServicesRig.Fixture with { AdmobPriorityInter = admobFirst, OstrelPriorityInter = ostrelFirst };
        using var rig = new ServicesRig(s, consent: true);
        rig.Tap(consent ? ConsentCard.AcceptName : ConsentCard.DeclineName);
        rig.Run(2.5f); // both networks loaded what they could
        // Three requests show that the choice holds from one advert to the next and does not
        // alternate between networks.
        for (int i = 0; i < 3; i++)
        {
            rig.Layer.ShowGenericVideoAd();
            if (expected == null)
            {
                Assert.False(AdvertScreen.IsOpen);
                // Nothing opened, so there is no advert to run or close.
                continue;
            }

            Assert.True(AdvertScreen.IsOpen, $"request {i} showed nothing: {string.Join(", ", rig.Adverts)}");
            Assert.Equal($"interstitial {expected} shown", rig.Adverts.Last(a => a.EndsWith("shown", StringComparison.Ordinal)));
            // Runs just past the advert's length so that its close control can be tapped.
            rig.Run(s.interstitialSeconds + 0.1f);
            rig.Tap(AdvertScreen.CloseName);
            rig.Run(2f); // the next one loads
        }

        if (expected == null)
        {
            // With both flags off a request leaves no interstitial entry in the log, not even a
            // refusal.
            Assert.DoesNotContain(rig.Adverts, a => a.StartsWith("interstitial", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Interstitials_keep_their_gap_from_the_start_and_from_the_last_one()
    {
        // With a 10 s gap, the request at 2 s is held back and the one at 10.1 s is let through,
        // so the start of the services counts like an earlier advert.
        using var rig = new ServicesRig(ServicesRig.Fixture with { interstitialGapSeconds = 10f });
        rig.Run(2f);
        rig.Layer.ShowGenericVideoAd();
        Assert.False(AdvertScreen.IsOpen);
        rig.Run(8.1f);
        rig.Layer.ShowGenericVideoAd();
        Assert.True(AdvertScreen.IsOpen);
        rig.Run(2.1f);
        rig.Tap(AdvertScreen.CloseName);
        // The last request comes 11.1 s after the advert opened but only 9 s after it was closed.
        // It is held back, so the gap runs from the advert's end and not from its opening.
        rig.Run(9f);
        rig.Layer.ShowGenericVideoAd();
        Assert.False(AdvertScreen.IsOpen);
        Assert.Equal(["interstitial none held back", "interstitial second shown", "interstitial second completed", "interstitial none held back"], rig.Adverts);
    }

    [Fact]
    public void With_both_rewarded_priorities_off_no_video_shows_and_nothing_is_paid()
    {
        using var rig = new ServicesRig(ServicesRig.Fixture with { AdmobPriorityRewarded = false, OstrelPriorityRewarded = false });
        rig.Run(2f);
        for (int i = 0; i < 3; i++)
        {
            BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
            // Six seconds outlast a rewarded video, so a late show or payment would have come to
            // light by the final checks.
            rig.Run(6f);
            Assert.False(AdvertScreen.IsOpen);
        }

        Assert.Equal(0, ServicesRig.Coins);
        Assert.Empty(rig.Adverts);
    }

    [Fact]
    public void Primary_first_with_no_primary_interstitial_yet_starts_its_load_and_shows_the_second_networks()
    {
        // A 30 s load delay keeps the primary empty for the whole test although it has consent and
        // comes first.
        ServiceSettings s = ServicesRig.Fixture with { primaryNetwork = new NetworkSettings { LoadDelay = 30f } };
        using var rig = new ServicesRig(s, consent: true);
        rig.Tap(ConsentCard.AcceptName);
        rig.Run(1.5f);
        Assert.True(rig.Layer.ostrelInterstitital);
        Assert.False(rig.Layer.Primary.IsLoaded(AdFormat.Interstitial));

        rig.Layer.ShowGenericVideoAd();
        Assert.True(rig.Layer.Primary.IsLoading(AdFormat.Interstitial));
        // The player gets the second network's advert at once while the primary goes on loading
        // for a later request.
        Assert.Equal("interstitial second shown", rig.Adverts[^1]);
        Assert.True(AdvertScreen.IsOpen);
    }

    [Fact]
    public void An_advert_that_is_not_ready_shows_nothing_is_logged_and_a_load_starts()
    {
        // A fill rate of 0 makes loads come back empty, so the network starts normally but never
        // has a video to show.
        ServiceSettings s = ServicesRig.Fixture with { secondNetwork = new NetworkSettings { LoadDelay = 0.5f, FillRate = 0f } };
        using var rig = new ServicesRig(s);
        rig.Run(1.5f);
        Assert.False(rig.Layer.ostrelRewarded);
        // The first load has already come back empty by now, so the loading seen after the request
        // is a new one.
        Assert.False(rig.Layer.Second.IsLoading(AdFormat.Rewarded));

        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        Assert.False(AdvertScreen.IsOpen);
        Assert.Equal("rewarded second not ready", rig.Adverts[^1]);
        Assert.True(rig.Layer.Second.IsLoading(AdFormat.Rewarded));
        // Lets the new load finish too: the refused request is not kept and paid later.
        rig.Run(1f);
        Assert.Equal(0, ServicesRig.Coins);
    }

    [Fact]
    public void A_show_that_fails_pays_nothing_and_loads_the_next()
    {
        // Here loading works and it is the show that fails, unlike the empty loads of the test
        // before.
        ServiceSettings s = ServicesRig.Fixture with { secondNetwork = new NetworkSettings { LoadDelay = 0.5f, FailureRate = 1f } };
        using var rig = new ServicesRig(s);
        rig.Run(1.5f);
        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        rig.Step(); // the network's answer reaches the game's thread
        Assert.False(AdvertScreen.IsOpen);
        // "shown" is logged when the network is asked, before its answer is known, so a failed
        // show leaves two entries.
        Assert.Equal(["rewarded second shown", "rewarded second failed"], rig.Adverts);
        Assert.True(rig.Layer.Second.IsLoading(AdFormat.Rewarded));
        Assert.Equal(0, ServicesRig.Coins);
    }

    [Fact]
    public void The_advert_takes_every_touch_and_the_back_key_skips_a_running_video_or_closes_one_that_has_run()
    {
        using var rig = new ServicesRig();
        Canvas page = UiFactory.Canvas("Page", 10);
        bool pressed = false;
        Button under = UiFactory.Button(page.Transform, "UnderButton", "X", new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(200f, 80f), Engine.Render.Color.White);
        under.OnClick.AddListener(() => pressed = true);
        rig.Run(1.5f);

        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        // Looks up what lies topmost at the button's place: it must be part of the advert, which
        // has to sort above this page's order of 10.
        Assert.NotEqual("UnderButton", ServicesRig.TopmostAt("UnderButton"));
        rig.Tap("UnderButton");
        Assert.False(pressed);

        // Puts a handler for the back key into the scene, so that the injected presses have
        // something to act on them.
        var back = new RaptorRails.UI.GUIClickEvent();
        new Engine.Scene.GameObject("Touch").AddComponent(back);
        InputSystem.InjectBack();
        rig.Step(2);
        Assert.False(AdvertScreen.IsOpen, "the back key over a running video is its skip");
        Assert.Equal(0, ServicesRig.Coins);

        rig.Run(1.5f);
        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        Assert.True(AdvertScreen.IsOpen);
        // After 5.1 s the video has run its length, so the same back key now closes it as watched
        // and the 500 coins are paid.
        rig.Run(5.1f);
        InputSystem.InjectBack();
        rig.Step(2);
        Assert.False(AdvertScreen.IsOpen);
        Assert.Equal(500, ServicesRig.Coins);
        // The same tap now reaches the button, which proves that the advert blocked the earlier
        // one and not a badly placed button.
        rig.Tap("UnderButton");
        Assert.True(pressed);
    }

    [Fact]
    public void The_services_and_their_overlays_survive_a_scene_change()
    {
        using var rig = new ServicesRig();
        rig.Host.ShowToast("before");
        rig.Run(1.5f);
        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        // Skipping leaves the rewarded slot reloading as the scene changes, so the later video
        // also shows that the load outlived the old scene.
        rig.Tap(AdvertScreen.SkipName);
        Engine.Scene.SceneManager.Register("Elsewhere", () => new Engine.Scene.GameObject("Nothing"));
        Engine.Scene.SceneManager.LoadScene("Elsewhere");
        rig.Run(1.5f);

        // The singletons must be the very same objects; services rebuilt by the new scene would
        // fail here.
        Assert.Same(rig.Host, AdsManager.Instance);
        Assert.Same(rig.Layer, admanager.instance);
        BtnAct_AdsRelated.RequestRewardVideo(BtnAct_AdsRelated.Coins);
        rig.WatchToTheEnd();
        rig.Host.ShowToast("after");
        Assert.Equal(500, ServicesRig.Coins);
        // "after" was requested later but the reward's toast is still up, so a new toast waits and
        // does not replace the current one.
        Assert.Equal("Congratulations you got 500 Coins!", ToastOverlay.Showing);
    }

    [Fact]
    public void Declining_consent_keeps_the_primary_network_off_for_good_and_an_answer_is_asked_once()
    {
        string folder = Directory.CreateTempSubdirectory("rr-consent").FullName;
        try
        {
            // The store is opened on disk before the rig, and freshStore: false keeps it, so two
            // rigs on one folder act as two starts of the game.
            Prefs.OpenFolder(folder);
            using (var first = new ServicesRig(consent: true, freshStore: false))
            {
                Assert.True(ServicesRig.IsOnScreen(ConsentCard.AcceptName));
                first.Tap(ConsentCard.DeclineName);
                Assert.False(ServicesRig.IsOnScreen(ConsentCard.CanvasName));
                // Three seconds is twice what the primary needs to start after an acceptance, so
                // its silence comes from the refusal and not from a short wait.
                first.Run(3f);
                Assert.False(first.Layer.isInitialized);
                Assert.False(first.Layer.Primary.IsInitialized);
                Assert.True(first.Layer.Second.IsInitialized);
            }

            // Reopening the folder makes the second session read the answer from disk. The first
            // rig is already disposed by its using block.
            Prefs.OpenFolder(folder);
            using var second = new ServicesRig(consent: true, freshStore: false);
            Assert.False(ServicesRig.IsOnScreen(ConsentCard.AcceptName));
            second.Run(3f);
            Assert.False(second.Layer.Primary.IsInitialized);
            Assert.Equal(UmpManagerz.Declined, Prefs.GetString(UmpManagerz.ConsentKey));
        }
        finally
        {
            // The second rig is disposed on leaving the try block, so it is gone before its folder
            // is deleted, even when an assertion fails.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_consent_card_steps_aside_while_a_pages_control_lies_under_it()
    {
        using var rig = new ServicesRig(consent: true);
        ConsentCard card = rig.Layer.GameObject.GetComponent<UmpManagerz>()!.Card!;
        Assert.True(card.IsDrawn);

        Canvas page = UiFactory.Canvas("SettingsPage", 20);
        // Anchored to the top right corner and offset inwards, the button overlaps the consent
        // card.
        UiFactory.Button(page.Transform, "Toggle", "X", new(1f, 1f), new(-40f, -40f), new(120f, 80f), Engine.Render.Color.White);
        rig.Run(0.6f);
        Assert.False(card.IsDrawn);
        Assert.False(ServicesRig.IsOnScreen(ConsentCard.AcceptName));

        // Hiding the page frees the corner. The card must come back still unanswered, because
        // stepping aside is not a refusal.
        page.GameObject.SetActive(false);
        rig.Run(0.6f);
        Assert.True(card.IsDrawn);
        rig.Tap(ConsentCard.AcceptName);
        Assert.Equal(UmpManagerz.Accepted, Prefs.GetString(UmpManagerz.ConsentKey));
    }

    [Fact]
    public void A_stored_consent_starts_the_primary_network_without_asking()
    {
        using var rig = new ServicesRig(consent: false);
        // The answer is stored before UmpManagerz is added, so the component finds it at start-up
        // and has no reason to show the card.
        Prefs.SetString(UmpManagerz.ConsentKey, UmpManagerz.Accepted);
        rig.Layer.GameObject.AddComponent<UmpManagerz>();
        rig.Step();
        Assert.False(ServicesRig.IsOnScreen(ConsentCard.AcceptName));
        rig.Run(1.5f);
        Assert.True(rig.Layer.isInitialized);
        Assert.True(rig.Layer.Primary.IsLoaded(AdFormat.Rewarded));
    }

    [Fact]
    public void Without_the_start_up_scene_a_consent_given_before_still_starts_the_primary_network()
    {
        // The answer is written before the rig exists, and freshStore: false stops the rig from
        // replacing the store. No UmpManagerz is added, so the stored consent has to take effect
        // without it.
        Engine.Store.Prefs.OpenInMemory();
        Prefs.SetString(UmpManagerz.ConsentKey, UmpManagerz.Accepted);
        using var rig = new ServicesRig(freshStore: false);
        rig.Run(1.5f);
        Assert.True(rig.Layer.isInitialized);
        Assert.False(ServicesRig.IsOnScreen(ConsentCard.AcceptName));
    }

    [Fact]
    public void Answers_given_on_another_thread_wait_for_the_games_thread()
    {
        using var rig = new ServicesRig();
        rig.Run(1.5f);
        // The load during the run had set this flag; clearing it means only the worker's report
        // can set it again.
        rig.Layer.ostrelRewarded = false;
        var worker = new Thread(() => rig.Layer.OnLoaded(rig.Layer.Second, AdFormat.Rewarded));
        worker.Start();
        // Once Join returns, the worker's call has finished, so a flag that is still false means
        // the answer is queued and not merely late.
        worker.Join();
        Assert.False(rig.Layer.ostrelRewarded); // handed over, not yet run
        rig.Step();
        Assert.True(rig.Layer.ostrelRewarded);
    }

    [Fact]
    public void Corner_banners_show_where_the_page_asks_and_never_over_a_control()
    {
        using var rig = new ServicesRig(consent: true);
        rig.Tap(ConsentCard.AcceptName);
        rig.Run(1.5f);
        Canvas page = UiFactory.Canvas("Page", 10);
        // The button takes the bottom left corner, one of the three the handler asks for, so
        // wanted and drawn can be told apart there.
        UiFactory.Button(page.Transform, "CornerButton", "X", new(0f, 0f), new(10f, 10f), new(120f, 60f), Engine.Render.Color.White);
        var handler = new NewBannerHandler { bannerBottomLeft = true, bannerTopRight = true, bannerBottomRight = true };
        new Engine.Scene.GameObject("Banners").AddComponent(handler);
        rig.Run(1f);

        Assert.True(BannerOverlay.IsDrawn(BannerPosition.TopRight));
        Assert.True(BannerOverlay.IsWanted(BannerPosition.BottomLeft));
        Assert.False(BannerOverlay.IsDrawn(BannerPosition.BottomLeft)); // a control is there
        Assert.True(BannerOverlay.IsDrawn(BannerPosition.BottomRight));
        // The second network serves the banners here even though the primary has consent and is
        // running.
        Assert.Contains("banner second shown", rig.Adverts);

        page.GameObject.SetActive(false);
        rig.Run(0.6f);
        Assert.True(BannerOverlay.IsDrawn(BannerPosition.BottomLeft));

        // Disabling the handler takes the banners down at once: no time is run before the checks.
        handler.Enabled = false;
        Assert.False(BannerOverlay.IsDrawn(BannerPosition.TopRight));
        Assert.False(BannerOverlay.IsDrawn(BannerPosition.BottomLeft));
    }
}
