/*
 * Builds the canvas for train selection and wires it to a TrainSelectionHandler by writing the
 * created labels, images and groups into the page's fields. Build is the entry point and delegates
 * to one helper per screen area. The title, "Back" and the header hang from the canvas root, while
 * the info panel, browse bar and unlock corner share one child object that can be animated as a
 * group. Labels start empty or at "0", so the page has to supply the real values.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Hud;
using RaptorRails.Services;
using RaptorRails.UI;

namespace RaptorRails.Menus.TrainSelection;

/// <summary>
/// The 2-D half of train selection on the 1280x720 canvas: the title, "Back", the header (coins,
/// stars, "freeCash"), and the page's controls that pop in and out as a group: the info panel
/// (name, power type, gauge, output), "Prev"/"Next" with the train's number, and the unlock corner
/// ("Play", or "Buy" with its price tag, the connect control, or the video-unlock control with its caption).
/// </summary>
public static class TrainSelectionUi
{
    /// <summary>
    /// Runs before the scene attaches the page to an object, so it only assigns the page's fields
    /// and passes the page on to the buttons. A control the page must change later needs its
    /// reference stored here or in a helper.
    /// </summary>
    public static void Build(TrainSelectionHandler page)
    {
        Canvas canvas = UiFactory.Canvas("TrainSelectionCanvas", 10);
        Transform root = canvas.Transform;

        Text title = MenuUi.Label(root, "Title", "SELECT YOUR TRAIN", new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(640f, 56f), 36, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.Shadow = true;
        MenuUi.Button(page, root, "Back", "BACK", new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(150f, 64f), MenuArt.Quiet, 26);
        BuildHeader(page, root);

        var pageObj = new GameObject("TrainSelectionPage", root);
        // Stretched over the canvas so the anchors used by the info panel, browse bar and unlock
        // corner still refer to the screen's edges, although they are children of this group.
        RectTransform.Of(pageObj).Stretch();
        page._trainselectionpage = pageObj;
        BuildInfo(page, pageObj.Transform);
        BuildBrowse(page, pageObj.Transform);
        BuildUnlockCorner(page, pageObj.Transform);
        page._TrainSelectionUI = pageObj.AddComponent<ButtonAnims>();

        // press feedback and the back key for every control of the page (no press sound: the page plays its own clicks)
        GUIClickEvent.Create(root, null, new Color(1f, 1f, 1f, 0.3f));
    }

    private static void BuildHeader(TrainSelectionHandler page, Transform root)
    {
        // The header's contents are placed by hand across its 430 units: coin icon from 14 to 58,
        // coin count from 64 to 214, star icon from 222 to 266, star count from 272 to 352, with
        // the "+" button 8 in from the right end. Widening one of them means moving those after
        // it.
        Image header = MenuUi.Panel(root, "Header", new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(430f, 64f), MenuArt.Panel, 32f);
        Transform h = header.Transform;
        MenuUi.Icon(h, "CoinIcon", MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(44f, 44f));
        page._tAvaliableCoinCount = MenuUi.Label(h, "CoinsText", "0", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(150f, 50f), 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        MenuUi.Icon(h, "StarIcon", HudIcons.Star, new Vector2(0f, 0.5f), new Vector2(222f, 0f), new Vector2(44f, 44f), MenuArt.Gold);
        page._tAvaliableStarCount = MenuUi.Label(h, "StarsText", "0", new Vector2(0f, 0.5f), new Vector2(272f, 0f), new Vector2(80f, 50f), 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        MenuUi.Button(page, h, "freeCash", "+", new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(52f, 52f), MenuArt.Go, 34);
    }

    private static void BuildInfo(TrainSelectionHandler page, Transform root)
    {
        Image panel = MenuUi.Panel(root, "InfoPanel", new Vector2(0f, 0.5f), new Vector2(24f, 30f), new Vector2(400f, 270f), MenuArt.Panel, 22f);
        Transform p = panel.Transform;
        page.Train_name_txt = MenuUi.Label(p, "TrainName", "", new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(360f, 56f), 38, MenuArt.Gold, TextAnchor.MiddleLeft, bold: true);
        // The rows step down by 54 and are 46 high, which leaves 8 between them; a fourth row at
        // -254 would run past the 270-high panel.
        page.Train_pType_txt = Row(p, "PowerType", "POWER TYPE", -92f);
        page.Train_Guage_txt = Row(p, "Gauge", "GAUGE", -146f);
        page.Train_pOut_txt = Row(p, "Output", "OUTPUT", -200f);
        MenuUi.PopIn(panel.GameObject);
    }

    /// <summary>
    /// Makes one line of the info panel from a backing plate, a fixed caption and a value label,
    /// all sharing the same y and height so they line up. Only the value label is returned, since
    /// it is the only part the page rewrites. It starts empty and is right-aligned, so values of
    /// different lengths end at the same edge.
    /// </summary>
    private static Text Row(Transform p, string name, string caption, float y)
    {
        MenuUi.Panel(p, name + "Row", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(360f, 46f), MenuArt.PanelLight, 12f);
        MenuUi.Label(p, name + "Caption", caption, new Vector2(0f, 1f), new Vector2(36f, y), new Vector2(170f, 46f), 20, MenuArt.Dim, TextAnchor.MiddleLeft);
        return MenuUi.Label(p, "Train" + name, "", new Vector2(1f, 1f), new Vector2(-36f, y), new Vector2(170f, 46f), 26, Color.White, TextAnchor.MiddleRight, bold: true);
    }

    private static void BuildBrowse(TrainSelectionHandler page, Transform root)
    {
        var bar = new GameObject("BrowseBar", root);
        RectTransform.Of(bar).Place(new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(440f, 96f));
        Image prev = ArrowButton(page, bar.Transform, "Prev", MenuArt.ArrowLeft, new Vector2(0f, 0.5f));
        Image next = ArrowButton(page, bar.Transform, "Next", MenuArt.ArrowRight, new Vector2(1f, 0.5f));
        page._PrevButton = prev;
        page._NextButton = next;
        // The pill sits in the middle of the 440-wide bar, from 135 to 305, clear of the 96-wide
        // arrows at both ends. The number label below is its sibling with the same place and size,
        // so the two must be moved or resized together.
        MenuUi.Panel(bar.Transform, "NumberPill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 56f), MenuArt.Panel, 28f);
        page._tTrainNumber = MenuUi.Label(bar.Transform, "TrainNumber", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 56f), 28, Color.White, TextAnchor.MiddleCenter, bold: true);
        MenuUi.PopIn(bar, 0.1f);
    }

    private static Image ArrowButton(TrainSelectionHandler page, Transform parent, string name, Sprite arrow, Vector2 anchor)
    {
        // Passes null for the text because the arrow icon added next takes its place. The Image
        // returned at the end is taken from the button's own object and asserted non-null, so this
        // relies on MenuUi.Button putting one there.
        Button b = MenuUi.Button(page, parent, name, null, anchor, Vector2.Zero, new Vector2(96f, 88f), MenuArt.Neutral);
        MenuUi.Icon(b.Transform, "Arrow", arrow, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        return b.GameObject.GetComponent<Image>()!;
    }

    private static void BuildUnlockCorner(TrainSelectionHandler page, Transform root)
    {
        // Play, Buy, FBConnect and the video control are all created here on the same bottom spot
        // with the same size, and none is hidden. They overlap until the page picks between them
        // through the references stored below, so a new unlock kind needs its own stored reference
        // too.
        var corner = new GameObject("UnlockCorner", root);
        RectTransform.Of(corner).Place(new Vector2(1f, 0f), new Vector2(-24f, 26f), new Vector2(320f, 200f));
        Transform c = corner.Transform;
        var size = new Vector2(320f, 92f);
        var bottom = new Vector2(0.5f, 0f);

        page._gPlayButton = MenuUi.Button(page, c, "Play", "PLAY", bottom, Vector2.Zero, size, MenuArt.Go, 40).GameObject.GetComponent<Image>();

        Button buy = MenuUi.Button(page, c, "Buy", "BUY", bottom, Vector2.Zero, size, MenuArt.Buy, 40);
        page._gBuyButton = buy.GameObject.GetComponent<Image>();
        // The caption is looked up by its child name "Text"; if no such child exists, _gBuyText
        // stays null instead of failing here.
        page._gBuyText = buy.Transform.Find("Text")?.GameObject.GetComponent<Text>();

        // A sibling of the Buy button rather than its child, so the page gets a separate reference
        // to it. The offset 104 is the button's height of 92 plus a gap of 12.
        Image tag = MenuUi.Panel(c, "PriceTag", bottom, new Vector2(0f, 104f), new Vector2(240f, 60f), MenuArt.Panel, 30f);
        MenuUi.Icon(tag.Transform, "PriceCoin", MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(40f, 40f));
        page._gPriceTag = tag;
        page._tTrainCost = MenuUi.Label(tag.Transform, "TrainCost", "", new Vector2(0f, 0.5f), new Vector2(64f, 0f), new Vector2(160f, 50f), 30, MenuArt.Gold, TextAnchor.MiddleLeft, bold: true);

        Button connect = MenuUi.Button(page, c, "FBConnect", "CONNECT", bottom, Vector2.Zero, size, MenuArt.Connect, 34);
        page._gFBConnectButton = connect.GameObject.GetComponent<Image>();
        MenuUi.Label(connect.Transform, "ConnectHint", "share to unlock", new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(300f, 24f), 16, MenuArt.Dim, TextAnchor.MiddleCenter);

        // the video-unlock control asks the advert layer for a rewarded video of the unlock kind; the page never sees its name
        BtnAct_AdsRelated ads = corner.AddComponent<BtnAct_AdsRelated>();
        // A clear panel that groups the watch button with its caption, so the page can handle both
        // through the single Image in _gVideoUnlockButton. Its 180 height covers the caption's top
        // edge at 104 + 72 = 176.
        Image videoGroup = MenuUi.Panel(c, "VideoUnlock", bottom, Vector2.Zero, new Vector2(320f, 180f), Color.Clear, 0f);
        GameObject video = videoGroup.GameObject;
        Button watch = UiFactory.Button(video.Transform, "WatchVideo", "WATCH VIDEO", bottom, Vector2.Zero, size, MenuArt.Video, 32);
        watch.GameObject.AddComponent<ButtonAnimation>();
        watch.OnClick.AddListener(() =>
        {
            // This button comes from UiFactory, which is not given the page, so the click is
            // passed on here by object name, "WatchVideo", before the video is requested.
            ClickEventManager.Deliver(page, watch.GameObject.Name);
            // The reward does not come back through this listener: TrainSelectionModule sets
            // UnlockReward to call VideoRewardedForcefully on the current TrainSelectionHandler,
            // which does nothing when there is no instance.
            ads.Call_RewardVideo(BtnAct_AdsRelated.Unlock);
        });
        if (watch.Transform.Find("Text") is { } caption)
        {
            // Insets the caption by 56 on the left so its centring makes room for the play icon
            // added next; without a "Text" child this step is skipped.
            RectTransform.Of(caption.GameObject).Span(Vector2.Zero, Vector2.One, new Vector2(56f, 0f), Vector2.Zero);
        }

        MenuUi.Icon(watch.Transform, "PlayIcon", MenuArt.PlayTriangle, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f));
        MenuUi.Panel(video.Transform, "CaptionPanel", bottom, new Vector2(0f, 104f), new Vector2(320f, 72f), MenuArt.Panel, 16f);
        page.Text_5Video = MenuUi.Label(video.Transform, "Text_5Video", "", bottom, new Vector2(0f, 104f), new Vector2(300f, 72f), 22, Color.White, TextAnchor.MiddleCenter, bold: true);
        page._gVideoUnlockButton = videoGroup;
        MenuUi.PopIn(corner, 0.2f);
    }
}
