/*
 * Builds a scene that exercises the services and keeps a coin balance on show. Build creates the
 * canvas, the buttons and the helper components, and stores the balance label in the page. Start
 * then subscribes ShowCoins to two sources of balance changes, and OnDestroy takes both
 * subscriptions back. Clicks arrive in OnButtonClick by button name, so the names given in Build
 * and the cases of its switch must stay the same.
 */
using System.Globalization;
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Store;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Services.Overlays;
using RaptorRails.UI;

namespace RaptorRails.Services;

/// <summary>
/// The services at work (<c>--scene Services</c>), the way the gallery shows the engine: a control for each
/// service ("CoinsVideo", "Interstitial", "Rate", "Share", "MoreGames", "Like", "Promo"), the free-coins panel
/// with its four offers ("FreeLike", "FreeSub", "FreeFollow", "FreeDownload"), the coin balance ("CoinsText")
/// kept up as coins are stored, and corner banners at the bottom.
/// </summary>
public sealed class ServicesPage : Behaviour, IButtonPage
{
    public const string SceneName = "Services";

    private Text? coins;
    /// <summary>
    /// Both handlers are kept in fields so that OnDestroy removes the very delegates Start added; a
    /// lambda written anew there would not match, and the static events would keep the destroyed
    /// page alive.
    /// </summary>
    private Action<int>? onCoins;
    private Action<string, StoreValue>? onStore;

    /// <summary>Builds the page (the scene's builder).</summary>
    public static void Build()
    {
        AdsManager.Ensure();
        Canvas canvas = UiFactory.Canvas("ServicesCanvas");
        Transform root = canvas.Transform;
        UiFactory.Panel(root, "ServicesBackground", new Color(0.16f, 0.3f, 0.2f)).RaycastTarget = false;
        ServicesPage page = canvas.GameObject.AddComponent<ServicesPage>();
        OverlayKit.Label(root, "Title", "Raptor Rails services", new Vector2(0f, 1f), new Vector2(40f, -24f), new Vector2(700f, 56f), 40, Color.White, TextAnchor.UpperLeft, true);
        page.coins = OverlayKit.Label(root, "CoinsText", "", new Vector2(1f, 1f), new Vector2(-40f, -30f), new Vector2(300f, 50f), 32, OverlayKit.Warn, TextAnchor.UpperRight, true);

        // The names are the keys OnButtonClick switches on. Captions are paired with them by
        // index, so both arrays need the same length and order.
        string[] services = ["CoinsVideo", "Interstitial", "Rate", "Share", "MoreGames", "Like", "Promo"];
        string[] captions = ["Video: 500 coins", "Interstitial", "Rate", "Share", "More games", "Like us", "Promo code"];
        for (int i = 0; i < services.Length; i++)
        {
            // Lays the buttons out four to a row, using the remainder for the column and whole
            // division for the row. "Like" at index 5 gets column 1 and row 1, so x is -480 + 320
            // = -160 and y is 150 - 110 = 40.
            float x = -480f + ((i % 4) * 320f);
            float y = 150f - ((i / 4) * 110f);
            UiFactory.Button(root, services[i], captions[i], new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(280f, 84f), OverlayKit.Neutral, 26);
        }

        // the free-coins panel: its offers hide for good once claimed
        Image panel = UiFactory.Image(root, "FreeCoinsPanel", new Vector2(0.5f, 0.5f), new Vector2(0f, -150f), new Vector2(1180f, 150f), OverlayKit.Window);
        panel.CornerRadius = 20f;
        OverlayKit.Label(panel.Transform, "FreeCoinsTitle", "FREE COINS", new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(400f, 34f), 22, OverlayKit.Dim);
        string[] offers = ["FreeLike", "FreeSub", "FreeFollow", "FreeDownload"];
        string[] offerCaptions = ["Like: +500", "Subscribe: +500", "Follow: +500", "Download: +500"];
        var buttons = new GameObject[4];
        for (int i = 0; i < offers.Length; i++)
        {
            // Steps of 290 from -435 give -435, -145, 145 and 435, which centres the four offers
            // in the panel.
            buttons[i] = UiFactory.Button(panel.Transform, offers[i], offerCaptions[i], new Vector2(0.5f, 0.5f), new Vector2(-435f + (i * 290f), -14f), new Vector2(260f, 76f), OverlayKit.Go, 24).GameObject;
        }

        // Picks the buttons by position, so reordering the offers array means changing these
        // indexes too.
        panel.GameObject.AddComponent(new FreeCoinsManager { Btn_Like = buttons[0], Btn_Sub = buttons[1], Btn_Follow = buttons[2], Btn_Download = buttons[3] });
        canvas.GameObject.AddComponent(new NewBannerHandler { bannerBottomLeft = true, bannerBottomRight = true });
        canvas.GameObject.AddComponent<BtnAct_AdsRelated>();
        canvas.GameObject.AddComponent<ShowInter>();
        ClickEventManager.BindAll(canvas.GameObject, page);
    }

    protected override void Start()
    {
        ClickEventManager.RegisterPage(this);
        onCoins = ShowCoins;
        AdsManager.CoinsAdded += onCoins;

        // the coins video and the free coins pay without the notification: the stored balance is watched too
        onStore = (key, value) =>
        {
            // The store reports other keys as well; only an integer written under the coin key
            // changes the label.
            if (key == GameConstants.CoinsAvalaibleInGame && value.Kind == StoreValueKind.Int)
            {
                ShowCoins(value.IntValue);
            }
        };
        Prefs.Written += onStore;
        // Sets the first balance, as the events report only later changes. While the store is not
        // open the label starts at 0.
        ShowCoins(Prefs.IsOpen ? ProgressStore.Coins : 0);
    }

    protected override void OnDestroy()
    {
        // The handlers are still null if the page is destroyed before Start has run.
        if (onCoins != null)
        {
            AdsManager.CoinsAdded -= onCoins;
        }

        if (onStore != null)
        {
            Prefs.Written -= onStore;
        }

        ClickEventManager.UnregisterPage(this);
    }

    private void ShowCoins(int total)
    {
        // The label is assigned by Build after the component is added, so a page created any other
        // way has none and shows nothing.
        if (coins != null)
        {
            coins.Content = total.ToString(CultureInfo.InvariantCulture) + " coins";
        }
    }

    public void OnButtonClick(string name)
    {
        // Runs for every click, so the host exists even for the cases that do not use it directly.
        // A name without a case does nothing more.
        AdsManager host = AdsManager.Ensure();
        switch (name)
        {
            case "CoinsVideo":
                // If the helper component is not on this object, the click is ignored.
                GetComponent<BtnAct_AdsRelated>()?.Call_RewardVideo(BtnAct_AdsRelated.Coins);
                break;
            case "Interstitial":
                GetComponent<ShowInter>()?.Inter();
                break;
            case "Rate":
                host.RateGame();
                break;
            case "Share":
                host.ShareGame();
                break;
            case "MoreGames":
                host.ShowMoreGames();
                break;
            case "Like":
                GetComponent<BtnAct_AdsRelated>()?.Call_Like();
                break;
            case "Promo":
                host.ShowPromoPopup();
                break;
            case "FreeLike":
                // The offers go through the panel's manager instead of a component of this page;
                // while myScript is null the click has no effect.
                FreeCoinsManager.myScript?.ReleaseCoins_Like();
                break;
            case "FreeSub":
                FreeCoinsManager.myScript?.ReleaseCoins_Sub();
                break;
            case "FreeFollow":
                FreeCoinsManager.myScript?.ReleaseCoins_Follow();
                break;
            case "FreeDownload":
                FreeCoinsManager.myScript?.ReleaseCoins_Download();
                break;
        }
    }
}
