/*
 * Builds the level selection's canvas and connects it to the page by writing the created texts,
 * images and groups into the LevelSelectionHandler's fields. Build runs one helper per section
 * under the same canvas root, and each leaves its references in the page, so the page can count on
 * them only after Build has returned. No level data is read here: buttons are handed the page when
 * they are made, and texts begin empty or with starting values. Card, Picture and XpRow hold the
 * layouts that are used more than once.
 */
using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Hud;
using RaptorRails.UI;

namespace RaptorRails.Menus.LevelSelection;

/// <summary>
/// The 2-D half of level selection on the 1280x720 canvas: the header (stars, coins), the theme
/// page (Forest and Lava cards, "Close"), the level map's overlay ("Close" back to the themes, the
/// theme's name), the map's hint, and the level-details panel (level number, the train and scenery
/// pictures, stops, time, XP for one to three stars, "Play" and "Close").
/// </summary>
public static class LevelSelectionUi
{
    /// <summary>
    /// Filling the page's fields is the result; nothing is returned. Each helper adds its objects
    /// after those of the one before, and the click event is created last.
    /// </summary>
    public static void Build(LevelSelectionHandler page)
    {
        Canvas canvas = UiFactory.Canvas("LevelSelectionCanvas", 10);
        Transform root = canvas.Transform;
        BuildHeader(page, root);
        BuildThemePage(page, root);
        BuildLevelOverlay(page, root);
        BuildDetails(page, root);
        GUIClickEvent.Create(root, null, new Color(1f, 1f, 1f, 0.3f));
    }

    /// <summary>
    /// The panel is placed from the top right corner with negative offsets, while its contents are
    /// placed from its left edge: star at 16, its count at 66, coin at 160, its count at 210. The
    /// zeros stay until something writes to the two stored texts.
    /// </summary>
    private static void BuildHeader(LevelSelectionHandler page, Transform root)
    {
        Image header = MenuUi.Panel(root, "Header", new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(360f, 64f), MenuArt.Panel, 32f);
        Transform h = header.Transform;
        MenuUi.Icon(h, "StarIcon", HudIcons.Star, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(44f, 44f), MenuArt.Gold);
        page._StarsCount = MenuUi.Label(h, "StarsText", "0", new Vector2(0f, 0.5f), new Vector2(66f, 0f), new Vector2(90f, 50f), 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        MenuUi.Icon(h, "CoinIcon", MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(160f, 0f), new Vector2(44f, 44f));
        page._CoinsText = MenuUi.Label(h, "CoinsText", "0", new Vector2(0f, 0.5f), new Vector2(210f, 0f), new Vector2(140f, 50f), 28, Color.White, TextAnchor.MiddleLeft, bold: true);
    }

    private static void BuildThemePage(LevelSelectionHandler page, Transform root)
    {
        var themes = new GameObject("ThemePage", root);
        RectTransform.Of(themes).Stretch();
        Transform t = themes.Transform;
        Image shade = UiFactory.Panel(t, "ThemeShade", new Color(0f, 0f, 0f, 0.25f));
        shade.RaycastTarget = false;
        Text title = MenuUi.Label(t, "ThemeTitle", "SELECT THEME", new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(700f, 64f), 44, Color.White, TextAnchor.MiddleCenter, bold: true);
        title.Shadow = true;
        MenuUi.PopIn(title.GameObject);

        // The card positions -260 and 260 are 520 apart, so cards 460 wide leave a gap of 60. Both
        // show scenery picture 0 of their theme, which is rendered here if it is not cached yet.
        Button forest = Card(page, t, "ForestTheme", "FOREST", MenuPictures.SceneryPicture(1, 0), new Vector2(-260f, -30f), MenuArt.Go, locked: false);
        Button lava = Card(page, t, "LavaTheme", "LAVA", MenuPictures.SceneryPicture(2, 0), new Vector2(260f, -30f), MenuArt.Close, locked: true);
        MenuUi.PopIn(forest.GameObject, 0.05f);
        MenuUi.PopIn(lava.GameObject, 0.15f);
        page._LavaThemeUI = lava.GameObject;

        Button close = MenuUi.Button(page, t, "Close", "BACK", new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(150f, 64f), MenuArt.Quiet, 26);
        MenuUi.PopIn(close.GameObject);
        // The animation component sits on the object that parents the title, cards and back
        // button, so one reference covers them all.
        page._ThemePageUI = themes.AddComponent<ButtonAnims>();
    }

    /// <summary>A theme card: the button's frame, child 0 its picture, child 1 its lock (Lava), then its caption.</summary>
    private static Button Card(LevelSelectionHandler page, Transform parent, string name, string caption, Sprite picture, Vector2 at, Color frame, bool locked)
    {
        // The button gets no caption of its own; the caption is added last, so that the picture
        // and the lock keep child positions 0 and 1. Reordering the children would break a lookup
        // by index.
        Button b = MenuUi.Button(page, parent, name, null, new Vector2(0.5f, 0.5f), at, new Vector2(460f, 320f), frame);
        Transform c = b.Transform;
        // 436 by 245 keeps the shape of the rendered 320 by 180 pictures (436 * 180 / 320 =
        // 245.25).
        Image pic = UiFactory.Image(c, name + "Picture", new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(436f, 245f), Color.White, picture);
        pic.CornerRadius = 14f;
        var lockObj = new GameObject("Lock", c);
        RectTransform.Of(lockObj).Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(120f, 120f));
        Image lockBg = lockObj.AddComponent<Image>();
        lockBg.Color = new Color(0f, 0f, 0f, 0.55f);
        lockBg.CornerRadius = 60f;
        lockBg.RaycastTarget = false;
        MenuUi.Icon(lockObj.Transform, "LockIcon", MenuArt.Lock, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        // Both cards own a lock and the unlocked one only hides it, so their child positions are
        // the same.
        lockObj.SetActive(locked);
        Text label = MenuUi.Label(c, name + "Caption", caption, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(420f, 56f), 38, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.Shadow = true;
        return b;
    }

    private static void BuildLevelOverlay(LevelSelectionHandler page, Transform root)
    {
        var overlay = new GameObject("LevelPage", root);
        RectTransform.Of(overlay).Stretch();
        Transform o = overlay.Transform;
        Button close = MenuUi.Button(page, o, "Close", "BACK", new Vector2(0f, 1f), new Vector2(24f, -20f), new Vector2(150f, 64f), MenuArt.Quiet, 26);
        MenuUi.PopIn(close.GameObject);
        // The title hangs on the root, not on the overlay, and has its own ButtonAnims in
        // _LevelDetailsPopUp, so it can be animated apart from the back button and hint in
        // _LevelPageUI. Moving it under the overlay would tie the two together.
        var pillGroup = new GameObject("MapTitle", root);
        RectTransform.Of(pillGroup).Stretch();
        Image pill = MenuUi.Panel(pillGroup.Transform, "ThemePill", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(300f, 64f), MenuArt.Panel, 32f);
        page._ThemeTitle = MenuUi.Label(pill.Transform, "ThemeName", "FOREST", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(280f, 60f), 34, MenuArt.Gold, TextAnchor.MiddleCenter, bold: true);
        MenuUi.PopIn(pill.GameObject, 0.05f);
        page._LevelDetailsPopUp = pillGroup.AddComponent<ButtonAnims>();

        Image hint = MenuUi.Panel(o, "HintPill", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(520f, 52f), MenuArt.Panel, 26f);
        MenuUi.Label(hint.Transform, "HintText", "Drag the map  -  tap a level to play", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 50f), 24, Color.White, TextAnchor.MiddleCenter);
        MenuUi.PopIn(hint.GameObject, 0.2f);
        page._LevelPageUI = overlay.AddComponent<ButtonAnims>();
    }

    private static void BuildDetails(LevelSelectionHandler page, Transform root)
    {
        Image panel = MenuUi.Panel(root, "LevelDetails", new Vector2(1f, 0.5f), new Vector2(-36f, -44f), new Vector2(560f, 590f), new Color(0.07f, 0.09f, 0.12f, 0.94f), 26f);
        Transform p = panel.Transform;
        page._LevelDetails = panel.GameObject;
        page._LevelNo = MenuUi.Label(p, "LevelNo", "Level  1", new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(400f, 60f), 42, MenuArt.Gold, TextAnchor.MiddleCenter, bold: true);
        MenuUi.Button(page, p, "Close", "X", new Vector2(1f, 1f), new Vector2(-14f, -14f), new Vector2(60f, 60f), MenuArt.Close, 30);

        page._TrainSelected = Picture(p, "TrainSelected", new Vector2(-136f, -92f));
        page._ThemeSelected = Picture(p, "ThemeSelected", new Vector2(136f, -92f));
        MenuUi.Label(p, "TrainCaption", "YOUR TRAIN", new Vector2(0.5f, 1f), new Vector2(-136f, -246f), new Vector2(250f, 26f), 18, MenuArt.Dim, TextAnchor.MiddleCenter);
        MenuUi.Label(p, "SceneryCaption", "THE LINE", new Vector2(0.5f, 1f), new Vector2(136f, -246f), new Vector2(250f, 26f), 18, MenuArt.Dim, TextAnchor.MiddleCenter);

        page._StopsText = MenuUi.Label(p, "StopsText", "", new Vector2(0f, 1f), new Vector2(36f, -282f), new Vector2(240f, 40f), 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        page._TimerText = MenuUi.Label(p, "TimerText", "", new Vector2(1f, 1f), new Vector2(-36f, -282f), new Vector2(240f, 40f), 28, Color.White, TextAnchor.MiddleRight, bold: true);

        // Rows step down by 50 and are 44 high, which leaves 6 between them.
        page._XP1 = XpRow(p, "XP1", 1, -334f);
        page._XP2 = XpRow(p, "XP2", 2, -384f);
        page._XP3 = XpRow(p, "XP3", 3, -434f);

        MenuUi.Button(page, p, "Play", "PLAY", new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(300f, 88f), MenuArt.Go, 40);
        // Hidden once its children are built; the stops, time and XP texts and both pictures are
        // still blank at this point.
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the image without a sprite, to be filled later. The frame is made first and is 8
    /// wider and 11 taller than the picture, so a border shows around it; 250 by 141 again matches
    /// the 320 by 180 shape.
    /// </summary>
    private static Image Picture(Transform p, string name, Vector2 at)
    {
        MenuUi.Panel(p, name + "Frame", new Vector2(0.5f, 1f), at + new Vector2(0f, 4f), new Vector2(258f, 152f), MenuArt.PanelLight, 12f);
        Image img = UiFactory.Image(p, name, new Vector2(0.5f, 1f), at, new Vector2(250f, 141f), Color.White);
        img.CornerRadius = 10f;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Places three stars and lights the first ones: for stars = 2, i = 0 and 1 are gold and i = 2
    /// is faint white, at x = 48, 88 and 128. Only the empty text at the right is returned, for the
    /// XP value.
    /// </summary>
    private static Text XpRow(Transform p, string name, int stars, float y)
    {
        MenuUi.Panel(p, name + "Row", new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(488f, 44f), MenuArt.PanelLight, 12f);
        for (int i = 0; i < 3; i++)
        {
            MenuUi.Icon(p, name + "Star" + (i + 1), HudIcons.Star, new Vector2(0f, 1f), new Vector2(48f + (i * 40f), y - 4f), new Vector2(36f, 36f), i < stars ? MenuArt.Gold : new Color(1f, 1f, 1f, 0.18f));
        }

        return MenuUi.Label(p, name, "", new Vector2(1f, 1f), new Vector2(-48f, y), new Vector2(240f, 44f), 26, Color.White, TextAnchor.MiddleRight, bold: true);
    }
}
