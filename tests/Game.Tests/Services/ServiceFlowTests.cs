/*
 * Exercises the services that hand out coins, and the toasts, links and questions that go with
 * them, inside the test process. Each test builds a ServicesRig, calls the host, the bridge or a
 * panel, and moves time on with Step or Run in frames of 1/60 second. Results are read from the
 * in-memory Prefs store, which holds the coins and the marks of rewards already paid, and from the
 * event log, which holds toasts and links. Several tests repeat an action to see that its mark
 * stops a second payment. The World collection keeps the tests apart, since this state is static.
 */
using Engine.Loop;
using Engine.Scene;
using Engine.Store;
using RaptorRails.Host;
using RaptorRails.Services;
using RaptorRails.Services.Overlays;

namespace Game.Tests.Services;

/// <summary>The game-facing services: coins, rating, promo codes, sharing, free coins and the toasts.</summary>
[Collection("World")]
public sealed class ServiceFlowTests
{
    [Fact]
    public void The_same_promo_code_twice_in_another_letter_case_pays_once()
    {
        using var rig = new ServicesRig();
        rig.Host.PromoCallback("dinoab");
        rig.Host.PromoCallback("DINOAB");
        Assert.Equal(300, ServicesRig.Coins);
        Assert.Equal(["Promo code applied successfully", "Promo code is valid for one time"], rig.Toasts);
        // The store keeps the configured spelling behind an underscore, not the typed one, so both
        // entries are measured against the same mark.
        Assert.Equal("_DinoAB", Prefs.GetString("PromoSuccessCodes"));
    }

    /// <summary>
    /// Typed text is trimmed and compared without regard to case, then looked up inside the
    /// redeemed string. In the last row "  dinoAB " becomes a match for DinoAB, "_Other" does not
    /// contain it, and 300 coins are paid; in the row before, "_DinoABC" does contain it, so
    /// nothing is. The repeated code is 36 characters long, more than the dialog's field holds, and
    /// gets here only because the callback is called directly.
    /// </summary>
    [Theory]
    [InlineData("DinoAB", "", "wrong", "Invalid code entered")]
    [InlineData("", "", "", "Invalid code entered")] // no code configured: every entry is refused
    [InlineData("", "", "anything", "Invalid code entered")]
    [InlineData("DinoAB", "", "DinoAB\u0007", "Invalid code entered")]
    [InlineData("DinoAB", "", "DinoABDinoABDinoABDinoABDinoABDinoAB", "Invalid code entered")]
    [InlineData("DinoAB", "_DinoABC", "dinoab", "Promo code is valid for one time")] // a substring of a redeemed code counts as used
    [InlineData("DinoAB", "_Other", "  dinoAB ", "Promo code applied successfully")]
    public void Promo_codes_are_checked_against_the_configured_one(string configured, string redeemed, string typed, string toast)
    {
        using var rig = new ServicesRig(ServicesRig.Fixture with { promoSuccessCode = configured });
        // Rows with no redeemed code leave the key out of the store altogether, as on a first
        // start.
        if (redeemed.Length > 0)
        {
            Prefs.SetString("PromoSuccessCodes", redeemed);
        }

        rig.Host.PromoCallback(typed);
        Assert.Equal([toast], rig.Toasts);
        Assert.Equal(toast == "Promo code applied successfully" ? 300 : 0, ServicesRig.Coins);
    }

    [Fact]
    public void The_promo_dialog_takes_the_code_and_applies_it()
    {
        using var rig = new ServicesRig();
        rig.Host.ShowPromoPopup();
        Assert.True(AlertDialog.IsOpen);
        Assert.StartsWith("Enter Promo Code to get Coins, worth ", ServicesRig.Shown("AlertMessage")!.GetComponent<Engine.UI.Text>()!.Content, StringComparison.Ordinal);
        // The field is tapped before the text is injected, so that it is the one taking the input.
        rig.Tap(AlertDialog.FieldName);
        Engine.Input.InputSystem.InjectText("dinoab");
        rig.Step(2);
        Assert.Equal("dinoab", AlertDialog.Field!.Text);
        rig.Tap(AlertDialog.YesName);
        Assert.False(AlertDialog.IsOpen);
        Assert.Equal(300, ServicesRig.Coins);

        rig.Host.ShowPromoPopup();
        // The limit of 32 characters holds for text set from code as well as for typing: 50 go in
        // and 32 remain.
        AlertDialog.Field!.Text = new string('x', 50);
        Assert.Equal(32, AlertDialog.Field.Text.Length);
        rig.Tap(AlertDialog.NoName);
        // The toast is still the one from the first dialog: leaving the second with No submits
        // nothing, though its field was full.
        Assert.Equal(["Promo code applied successfully"], rig.Toasts);
    }

    [Fact]
    public void Rating_opens_the_store_page_each_time_and_pays_the_bonus_once()
    {
        using var rig = new ServicesRig();
        rig.Host.RateGame();
        rig.Host.RateGame();
        // The address is the fixture's storePageUrl with {id} replaced by the product's
        // identifier.
        string page = "https://rr.test/store/" + Product.Identifier;
        Assert.Equal([page, page], rig.Links);
        Assert.Equal(150, ServicesRig.Coins);
        Assert.Equal(["150 Coins added successfully"], rig.Toasts);
        Assert.True(AdsManager.IsRated);
    }

    [Fact]
    public void Rating_with_no_bonus_is_recorded_without_coins_or_a_toast()
    {
        using var rig = new ServicesRig(ServicesRig.Fixture with { rateBonus = 0 });
        rig.Host.RateGame();
        Assert.Equal(0, ServicesRig.Coins);
        Assert.Empty(rig.Toasts);
        // The mark is written even though nothing was paid, so being rated does not depend on the
        // bonus.
        Assert.Equal("Done", Prefs.GetString("RatedAlready"));
    }

    [Fact]
    public void Adding_no_coins_shows_no_toast_and_still_tells_the_subscribers()
    {
        using var rig = new ServicesRig();
        // Starting from 40 tells the new total apart from the amount added: the subscriber hears
        // 40 + 0 = 40 and then 40 + 25 = 65, not 0 and 25.
        Prefs.SetInt("CoinsAvalaibleInGame", 40);
        var totals = new List<int>();
        AdsManager.CoinsAdded += totals.Add;
        rig.Host.AddCoins(0, true);
        rig.Host.AddCoins(25, true);
        Assert.Equal([40, 65], totals);
        Assert.Equal(["25 Coins added successfully"], rig.Toasts);
    }

    [Theory]
    [InlineData(false)] // the store's page of a package
    [InlineData(true)]
    public void More_games_opens_the_package_page_or_the_publisher_search(bool publisher)
    {
        // One setting serves both cases: a package name fills {id} in the store address, while a
        // publisher's name goes into the search address with its space escaped as %20.
        ServiceSettings s = ServicesRig.Fixture with { moreGamesPackage = publisher ? "Raptor Studio" : "com.rr.more" };
        using var rig = new ServicesRig(s);
        rig.Host.ShowMoreGames();
        Assert.Equal([publisher ? "https://rr.test/search?q=Raptor%20Studio" : "https://rr.test/store/com.rr.more"], rig.Links);
    }

    [Fact]
    public void Sharing_copies_the_text_and_link_and_pays_the_share_bonus_once_two_seconds_later()
    {
        using var rig = new ServicesRig();
        rig.Host.ShareGame();
        Assert.Equal("Raptor Rails\nhttps://rr.test/fb", Clipboard.Text);
        Assert.Equal(["Copied to the clipboard: paste it to share"], rig.Toasts);
        // The two checks stand on either side of the two-second delay, at about 1.5 and 2.2
        // seconds.
        rig.Run(1.5f);
        Assert.Equal(0, ServicesRig.Coins);
        rig.Run(0.7f);
        Assert.Equal(75, ServicesRig.Coins);
        Assert.True(AdsManager.IsShared);

        rig.Host.ShareGame();
        // The wait runs past the delay again, so a second bonus would have had time to arrive.
        rig.Run(3f);
        Assert.Equal(75, ServicesRig.Coins);
    }

    [Fact]
    public void Share_guards_answer_from_the_installed_apps_in_the_settings()
    {
        // Only the Facebook package is listed, so the WhatsApp share ends in a refusal while the
        // Facebook one reaches the clipboard.
        using var rig = new ServicesRig(ServicesRig.Fixture with { installedApps = ["com.facebook.katana"] });
        TalvaneLibHandler bridge = rig.Host.Bridge;
        bridge.WhatsAppShare("hello");
        bridge.FBShare("ignored", dontAddCoins: true);
        rig.Run(3f);
        Assert.Equal(["WhatsApp not installed", "Copied to the clipboard: paste it to share"], rig.Toasts);
        Assert.Equal(0, ServicesRig.Coins); // the share that must not pay did not

        // Building a second rig replaces the store and the event log that the first one used, so
        // everything about the first is checked before this point.
        using var none = new ServicesRig(ServicesRig.Fixture with { installedApps = [] });
        none.Host.ShareGame();
        none.Run(3f);
        Assert.Equal(["Facebook not installed"], none.Toasts);
        Assert.False(AdsManager.IsShared);
    }

    [Fact]
    public void A_claimed_free_coin_offer_stays_hidden_on_a_later_visit()
    {
        using var rig = new ServicesRig();
        // Builds a fresh panel for each visit. The buttons are assigned before AddComponent, so
        // the component never runs without them.
        FreeCoinsManager Panel()
        {
            var root = new GameObject("FreeCoinsPanel");
            var m = new FreeCoinsManager
            {
                Btn_Like = new GameObject("Like", root.Transform),
                Btn_Sub = new GameObject("Subscribe", root.Transform),
                Btn_Follow = new GameObject("Follow", root.Transform),
                Btn_Download = new GameObject("Download", root.Transform),
            };
            return root.AddComponent(m);
        }

        FreeCoinsManager first = Panel();
        rig.Step();
        first.ReleaseCoins_Like();
        // The direct call gets past the hidden button, so it is the claim itself that has to stop
        // a second 500 coins and a second link.
        first.ReleaseCoins_Like();
        Assert.False(first.Btn_Like!.ActiveSelf);
        Assert.Equal(500, ServicesRig.Coins);
        Assert.Equal(["https://rr.test/like"], rig.Links);
        Assert.Empty(rig.Toasts);
        GameObject.Destroy(first.GameObject);
        rig.Step();

        FreeCoinsManager later = Panel();
        rig.Step();
        // This panel shares nothing with the first but the store, so its Like button can only be
        // hidden by the saved claim.
        Assert.False(later.Btn_Like!.ActiveSelf);
        Assert.True(later.Btn_Sub!.ActiveSelf && later.Btn_Follow!.ActiveSelf && later.Btn_Download!.ActiveSelf);
        later.ReleaseCoins_Download();
        // 500 from Like on the first visit and 500 from Download on this one.
        Assert.Equal(1000, ServicesRig.Coins);
        Assert.True(Prefs.HasKey("Is_FreeCoinsDownloadA"));
    }

    [Fact]
    public void The_free_coins_panel_pays_each_offer_once_and_a_later_visit_shows_only_the_open_ones()
    {
        using var rig = new ServicesRig();
        rig.Host.ShowFreeCoins();
        rig.Step();
        // Unlike the direct calls of the test above, this goes through the touch path, so the
        // button must be on screen and wired to its offer.
        rig.Tap("FreeFollow");
        Assert.False(ServicesRig.IsOnScreen("FreeFollow"));
        Assert.Equal(500, ServicesRig.Coins);
        rig.Tap(FreeCoinsPanel.CloseName);
        rig.Step();
        Assert.False(FreeCoinsPanel.IsOpen);

        rig.Host.ShowFreeCoins();
        rig.Step();
        Assert.False(ServicesRig.IsOnScreen("FreeFollow"));
        Assert.True(ServicesRig.IsOnScreen("FreeLike") && ServicesRig.IsOnScreen("FreeSub") && ServicesRig.IsOnScreen("FreeDownload"));
        Assert.True(Prefs.HasKey("Is_FreeCoinsFollowA"));
    }

    [Fact]
    public void After_some_levels_the_game_asks_for_a_rating_then_a_share_until_each_is_done()
    {
        using var rig = new ServicesRig();
        // Two finished levels are too few for either question; three are enough for the rating and
        // four for the share.
        rig.Host.ShowRateDialog(2);
        rig.Host.ShowShareDialog(2);
        Assert.False(QuestionCard.IsOpen);

        rig.Host.ShowRateDialog(3);
        // The card shows one question at a time, so the share request waits until the rating has
        // been answered.
        rig.Host.ShowShareDialog(4);
        Assert.True(QuestionCard.IsOpen);
        rig.Tap(QuestionCard.YesName); // rate
        rig.Step();
        Assert.True(QuestionCard.IsOpen, "the share question comes after the rating");
        rig.Step(30);
        rig.Tap(QuestionCard.NoName); // no share now
        rig.Step();
        Assert.False(QuestionCard.IsOpen);
        Assert.True(AdsManager.IsRated);
        Assert.False(AdsManager.IsShared);
        Assert.Equal(150, ServicesRig.Coins);

        rig.Host.ShowRateDialog(8);
        Assert.False(QuestionCard.IsOpen);
        // Declining leaves no mark, so the share question returns at a later level, while the
        // rating, once given, stays silent.
        rig.Host.ShowShareDialog(9);
        Assert.True(QuestionCard.IsOpen);
    }

    [Fact]
    public void Toasts_queue_and_each_shows_for_its_time()
    {
        using var rig = new ServicesRig();
        rig.Host.ShowToast("one");
        rig.Host.ShowToast("two");
        rig.Host.ShowToast("three");
        Assert.Equal("one", ToastOverlay.Showing);
        // Each toast lasts two seconds. The checks fall at about 1.9, 2.1, 4.1 and 6.1 seconds,
        // just before the first change and just after each one.
        rig.Run(1.9f);
        Assert.Equal("one", ToastOverlay.Showing);
        rig.Run(0.2f);
        Assert.Equal("two", ToastOverlay.Showing);
        rig.Run(2f);
        Assert.Equal("three", ToastOverlay.Showing);
        rig.Run(2f);
        Assert.Null(ToastOverlay.Showing);
        Assert.Equal(["one", "two", "three"], rig.Toasts);
    }

    [Fact]
    public void A_local_notification_shows_as_a_toast_when_it_falls_due_unless_cancelled()
    {
        using var rig = new ServicesRig();
        rig.Host.Bridge.SetLocalNotification(1, 1000, "The lava line is open!");
        rig.Host.Bridge.SetLocalNotification(2, 1000, "cancelled");
        // Both notifications have the same delay of 1000 ms, so only the cancelled id can account
        // for the second one staying away.
        rig.Host.Bridge.CancelNotification(2);
        rig.Run(0.9f);
        Assert.Empty(rig.Toasts);
        rig.Run(0.3f);
        Assert.Equal(["The lava line is open!"], rig.Toasts);
    }
}
