/*
 * Builds the menu scene through BuildInParts, an iterator that does its work while its caller
 * steps through it. The land's root object is passed on to the later steps, and the track graph
 * from the second step carries the train of the third. BuildPages then makes the camera, one
 * MenuPageHandler and the canvases. The page builders take that handler first, because their
 * buttons are bound to it and some of their parts are stored in its fields. Texts read through a
 * key also get a UITextObserver with that key.
 */
using System.Numerics;
using Engine.Physics.Rail;
using Engine.Render;
using Engine.Scene;
using Engine.Tween;
using Engine.UI;
using RaptorRails.Content.Audio;
using RaptorRails.Content.Hud;
using RaptorRails.UI;
using RaptorRails.UI.Helpers;
using RaptorRails.UI.Localization;

namespace RaptorRails.Menus.MainMenu;

/// <summary>
/// "MenuScene": the 3-D hillside of <see cref="MenuWorld"/> and, over it, the main page, the settings
/// page and the exit popup (each a canvas with its motion group), the fade from the loading screen
/// and the press feedback. Built a part at a time so the loading page shows real progress.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// These name the canvas objects of the pages, so code that looks a page up by name depends on
    /// them.
    /// </summary>
    public const string MenuPageName = "MenuPage";
    public const string SettingsPageName = "SettingsPage";
    public const string ExitPopUpName = "ExitPopUp";

    public static readonly Color PlayColor = HudStyle.Go;
    public static readonly Color ButtonColor = HudStyle.Neutral;
    /// <summary>
    /// Used for the less prominent controls, namely the services row and the settings page's back
    /// button.
    /// </summary>
    public static readonly Color QuietColor = new(0.14f, 0.17f, 0.21f, 0.9f);
    public static readonly Color PanelColor = new(0.08f, 0.1f, 0.13f, 0.9f);
    public static readonly Color Gold = new(1f, 0.78f, 0.16f);

    /// <summary>The projects the game is built with and their licences, as the credits list them.</summary>
    public static readonly (string Name, string Licence, string Use)[] Credits =
    [
        (".NET runtime and libraries", "MIT", "the platform"),
        ("Raylib-cs", "Zlib", "C# bindings for raylib"),
        ("raylib", "Zlib", "window, OpenGL drawing, input, audio"),
        ("Jitter2", "MIT", "collision and rigid-body physics"),
        ("Microsoft.Data.Sqlite", "MIT", "the progress store"),
        ("SQLitePCLRaw", "Apache-2.0", "SQLite for .NET"),
        ("SQLite", "public domain", "the database engine"),
        ("System.CommandLine", "MIT", "the command line"),
        ("xunit (tests only)", "Apache-2.0", "the test framework"),
        ("the system's UI font via fontconfig", "its own licence", "texts"),
    ];

    /// <summary>
    /// Being an iterator, this runs nothing until it is enumerated. Each yielded number is the
    /// share done so far, and the next stage starts when the caller asks for the next value. The
    /// last value is 0.7, not 1: the pages are built by the request after it, the one that ends the
    /// sequence. A caller that stops at 0.7 therefore gets a world without a camera or user
    /// interface.
    /// </summary>
    public static IEnumerable<float> BuildInParts()
    {
        GameObject world = MenuWorld.BuildLand();
        yield return 0.25f;
        // The graph is kept across the yield because the train needs it two statements later. The
        // land must exist already, since the track is parented to its root.
        TrackGraph graph = MenuWorld.BuildLine(world);
        yield return 0.5f;
        MenuWorld.BuildDinosaurs(world);
        MenuWorld.BuildTrain(world, graph);
        yield return 0.7f;
        // Runs after the last yield, so its cost falls in the step that finishes the enumeration.
        BuildPages(world);
    }

    /// <summary>
    /// The order matters here: the handler comes before the pages that bind to it, the fade group
    /// before the camera component that receives it, and the touch layer after every button.
    /// </summary>
    private static void BuildPages(GameObject world)
    {
        SoundBank bank = SoundBank.Shared;
        SoundController.Create(bank, bank.ForestAmbience);
        (Camera cam, Transform menuView, Transform settingsView) = MenuWorld.BuildCamera(world);

        // The handler sits on an object of its own, outside the page canvases, so it does not
        // depend on any one page's object.
        var handlerObj = new GameObject("MenuPageHandler");
        MenuPageHandler page = handlerObj.AddComponent<MenuPageHandler>();

        // Besides returning its motion group, a page builder may fill fields of the handler.
        // BuildSettingsPage does so for the sound, promo and credits parts.
        ButtonAnims menu = BuildMenuPage(page);
        ButtonAnims settings = BuildSettingsPage(page);
        ButtonAnims exit = BuildExitPopUp(page);

        // the fade from the loading screen: a dark veil over everything that clears as the camera sets off
        Canvas fade = UiFactory.Canvas("FadeCanvas", 500);
        Image veil = UiFactory.Panel(fade.Transform, "FadeVeil", new Color(0.04f, 0.06f, 0.08f, 1f));
        // The veil covers the whole view, so it must not take the pointer, or the buttons under it
        // could not be pressed while it is there.
        veil.RaycastTarget = false;
        veil.GameObject.Tag = GUIClickEvent.TagBackground;
        veil.GameObject.AddComponent(new MoveUIBase { alphaFade = true, alphaVal = 0.001f, time = 0.8f, effectType = EaseType.Linear });
        // The group is added once the veil's mover is in place. The page builders keep the same
        // order, adding ButtonAnims as their last step.
        ButtonAnims fadeGroup = fade.GameObject.AddComponent<ButtonAnims>();

        // The camera component receives both viewpoints and the fade group together, which is why
        // the fade canvas has to be built before this point.
        cam.GameObject.AddComponent(new MenuPageCamera
        {
            _MenuposTransform = menuView,
            _SettingsTransform = settingsView,
            _FadeAnimation = fadeGroup,
        });

        // The component was added just above, so this lookup finds it. These four links are empty
        // until now, so nothing in the handler that runs earlier, for instance while the pages are
        // being built, can count on them.
        page._cameraScr = cam.GameObject.GetComponent<MenuPageCamera>();
        page._MenuPage = menu;
        page._SettingsPage = settings;
        page._ExitPopUp = exit;

        // press feedback for every control, made last so it gathers them all
        Canvas touch = UiFactory.Canvas("MenuTouch", 400);
        GUIClickEvent.Create(touch.Transform, bank.ButtonClick2, new Color(1f, 1f, 1f, 0.3f));
    }

    // ---- the main page -------------------------------------------------------------------------

    private static ButtonAnims BuildMenuPage(MenuPageHandler page)
    {
        // The page shares its canvas number, 20, with the settings page; the exit popup takes 40,
        // the touch layer 400 and the fade 500.
        Canvas canvas = UiFactory.Canvas(MenuPageName, 20);
        Transform root = canvas.Transform;

        Text title = Localized(root, "Title", "Menu_Title", 72, Color.White, TextAnchor.MiddleLeft, true);
        // The anchor (0, 1) is the top left corner, so a negative y moves down from the top edge.
        // The other texts and controls follow the same scheme with their own anchors.
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, -40f), new Vector2(700f, 90f));
        title.Shadow = true;
        // The fade is told the text's colour separately, so this value must match the one given to
        // the label above. Title, tagline and hint start at 0, 0.1 and 0.2 seconds and so appear
        // one after another.
        title.GameObject.AddComponent(new MoveUIBase { alphaFade = true, IsText = true, _textColor = Color.White, time = 0.7f, effectType = EaseType.Linear });
        Text tag = Localized(root, "Tagline", "Menu_Tagline", 26, Gold, TextAnchor.MiddleLeft, true);
        tag.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, -128f), new Vector2(800f, 36f));
        tag.Shadow = true;
        tag.GameObject.AddComponent(new MoveUIBase { alphaFade = true, IsText = true, _textColor = Gold, time = 0.7f, delay = 0.1f, effectType = EaseType.Linear });

        // The three large buttons share the left edge at x = 60 and the width 340. Their y values
        // leave gaps of 30 and 20 units: Play reaches down to 40 - 52 = -12, and Settings starts
        // at -80 + 38 = -42.
        Button play = Control(page, root, "Play", "Menu_Play", new Vector2(0f, 0.5f), new Vector2(60f, 40f), new Vector2(340f, 104f), PlayColor, 48);
        // The delays 0.1, 0.18 and 0.26 make the buttons come in from top to bottom.
        Slide(play, 0.1f);
        Button settings = Control(page, root, "Settings", "Menu_Settings", new Vector2(0f, 0.5f), new Vector2(60f, -80f), new Vector2(340f, 76f), ButtonColor, 30);
        Slide(settings, 0.18f);
        Button more = Control(page, root, "MoreGames", "Menu_MoreGames", new Vector2(0f, 0.5f), new Vector2(60f, -176f), new Vector2(340f, 76f), ButtonColor, 30);
        Slide(more, 0.26f);
        // The badge is placed in page coordinates, so it repeats the button's numbers: x = 60 +
        // 340 - 24 = 376 is 24 inside the right edge, and y = -176 + 26 = -150 is 26 above the
        // middle. If the button is moved or resized, change these too.
        Promotion(more.Transform, root, new Vector2(60f + 340f - 24f, -176f + 26f));

        // the services row: they answer with a click
        (string Name, string Key)[] row =
        [
            ("FreeCoins", "Menu_FreeCoins"), ("SignIn", "Menu_SignIn"), ("Leaderboard", "Menu_Leaderboard"),
            ("Achievement", "Menu_Achievement"), ("share_btn", "Menu_Share"),
        ];
        // The row is laid out from the right edge, with the last entry nearest to it. A new entry
        // pushes the earlier ones 200 units further left.
        for (int i = 0; i < row.Length; i++)
        {
            // With five entries, x runs from -40 - 4 * 200 = -840 for the first to -40 for the
            // last. The step of 200 against a width of 184 leaves 16 units between buttons.
            Button b = Control(page, root, row[i].Name, row[i].Key, new Vector2(1f, 0f), new Vector2(-40f - ((row.Length - 1 - i) * 200f), 40f), new Vector2(184f, 60f), QuietColor, 20);
            // The delays grow from 0.3 to 0.5 seconds, so the row follows the large buttons and
            // arrives from left to right.
            b.GameObject.AddComponent(new MoveUIBase { yDir = true, up = false, addValue = 3, time = 0.6f, delay = 0.3f + (i * 0.05f), effectType = EaseType.EaseOutBack });
            // The match is on the object name, not on the text key, so renaming the entry above
            // would drop the badge without an error.
            if (row[i].Name == "FreeCoins")
            {
                // a badge on the corner, clear of the caption in every language
                Image coin = UiFactory.Image(b.Transform, "CoinIcon", new Vector2(0f, 1f), new Vector2(-12f, 14f), new Vector2(30f, 30f), Gold);
                coin.CornerRadius = 17f;
                // Lets a press on the badge go through to the button under it.
                coin.RaycastTarget = false;
                coin.GameObject.AddComponent<type2script>();
            }
        }

        Text hint = Localized(root, "MenuHint", "Menu_Hint", 20, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft, false);
        hint.RectTransform.Place(new Vector2(0f, 1f), new Vector2(64f, -172f), new Vector2(700f, 30f));
        hint.Shadow = true;
        // Takes the colour back from the label, so the fade keeps its alpha of 0.85 without
        // stating it twice.
        hint.GameObject.AddComponent(new MoveUIBase { alphaFade = true, IsText = true, _textColor = hint.Color, time = 0.7f, delay = 0.2f, effectType = EaseType.Linear });
        return canvas.GameObject.AddComponent<ButtonAnims>();
    }

    /// <summary>The more-games control's animator: the icon pulses and two sparks run round it.</summary>
    private static void Promotion(Transform button, Transform root, Vector2 at)
    {
        // The holder carries both scripts, while the icon is its child. Sliding the holder thus
        // moves the icon and star together, and the icon can still change scale on its own.
        var holder = new GameObject("MGPromo", root);
        RectTransform.Of(holder).Place(new Vector2(0f, 0.5f), at, new Vector2(10f, 10f));
        Image icon = UiFactory.Image(holder.Transform, "MGIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40f, 40f), Gold);
        icon.CornerRadius = 20f;
        icon.RaycastTarget = false;
        // The star is a child of the icon, so whatever is done to the icon's transform applies to
        // it too.
        Image star = UiFactory.Image(icon.Transform, "MGStar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 26f), Color.White, HudIcons.Star);
        star.RaycastTarget = false;
        // The sparks are children of the page root, not of the holder, so neither the holder's
        // slide nor the icon's pulse carries them along. They start at the same point as the icon.
        Image s1 = UiFactory.Image(root, "type3Spark1", new Vector2(0f, 0.5f), at, new Vector2(10f, 10f), Color.White);
        s1.CornerRadius = 5f;
        s1.RaycastTarget = false;
        Image s2 = UiFactory.Image(root, "type3Spark2", new Vector2(0f, 0.5f), at, new Vector2(10f, 10f), Color.White);
        s2.CornerRadius = 5f;
        s2.RaycastTarget = false;
        holder.AddComponent(new type3Script { MGIcon = icon.GameObject, type3Spark1 = s1.GameObject, type3Spark2 = s2.GameObject, Unit = 28f });
        // These are the same values that Slide gives the more-games button, including the delay of
        // 0.26, so badge and button arrive together. Change them as a pair.
        holder.AddComponent(new MoveUIBase { xDir = true, left = true, addValue = 8, time = 0.6f, delay = 0.26f, effectType = EaseType.EaseOutBack });
    }

    // ---- the settings page ---------------------------------------------------------------------

    private static ButtonAnims BuildSettingsPage(MenuPageHandler page)
    {
        Canvas canvas = UiFactory.Canvas(SettingsPageName, 20);
        Transform root = canvas.Transform;
        Image bg = UiFactory.Panel(root, "SettingsBG", new Color(0f, 0f, 0f, 1f));
        // The black background starts fully transparent and is handed to the page handler below,
        // which holds the reference needed to change it.
        bg.Alpha = 0f;
        bg.RaycastTarget = false;
        bg.GameObject.Tag = GUIClickEvent.TagBackground;
        page._SettingsBG = bg;

        // The panel hangs from the right edge and the credits panel from the left. Side by side
        // they take 60 + 580 + 560 + 60 = 1260 units, so a narrower canvas would make them
        // overlap.
        Image panel = UiFactory.Image(root, "SettingsPanel", new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(560f, 620f), PanelColor);
        panel.CornerRadius = 28f;
        panel.Shadow = true;
        panel.GameObject.Tag = GUIClickEvent.TagBackground;
        panel.GameObject.AddComponent(new MoveUIBase { xDir = true, left = false, addValue = 10, time = 0.6f, effectType = EaseType.EaseOutBack });
        Transform p = panel.Transform;

        Text title = Localized(p, "SettingsTitle", "Settings_Title", 40, Color.White, TextAnchor.MiddleCenter, true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(500f, 56f));

        // sound: the toggle shows a speaker, struck through when muted
        RowLabel(p, "SoundLabel", "Settings_Sound", -120f);
        // The toggle is put together by hand instead of through Control because its face is an
        // icon and not a caption. It still needs the same binding and press animation.
        Image plate = UiFactory.Image(p, "Sounds", new Vector2(1f, 1f), new Vector2(-150f, -96f), new Vector2(76f, 60f), ButtonColor);
        plate.CornerRadius = 14f;
        plate.Shadow = true;
        plate.GameObject.AddComponent<Button>().TargetGraphic = plate;
        // The button was added to this object on the line before, so the lookup cannot come back
        // null.
        ClickEventManager.Bind(plate.GameObject.GetComponent<Button>()!, page);
        plate.GameObject.AddComponent<ButtonAnimation>();
        Image speaker = UiFactory.Image(plate.Transform, "SoundIcon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f), Color.White, HudIcons.SpeakerOn);
        // The speaker lies on top of the plate and would otherwise catch the press meant for the
        // button.
        speaker.RaycastTarget = false;
        speaker.GameObject.Tag = GUIClickEvent.TagBackground;
        // A plain label without a UITextObserver: its text depends on the sound state as well, so
        // it is given to the handler as _SoundCaption.
        Text state = UiFactory.Label(p, "SoundState", "ON", 24, Gold, TextAnchor.MiddleLeft, true);
        state.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-36f, -104f), new Vector2(104f, 44f));
        page._SoundBtn = speaker;
        // The order counts: the sprite for sound on is at index 0 and the one for sound off at
        // index 1.
        page._SoundSpr = [HudIcons.SpeakerOn, HudIcons.SpeakerOff];
        page._SoundCaption = state;

        // language
        RowLabel(p, "LanguageLabel", "Settings_Language", -200f);
        // The option list is empty here; the language component on the same object goes with it.
        Dropdown lang = UiFactory.Dropdown(p, "LanguageDropdown", new Vector2(1f, 1f), new Vector2(-36f, -178f), new Vector2(260f, 52f), [], 22);
        lang.GameObject.AddComponent<SelectLanguageHandler>();

        // promo code
        RowLabel(p, "PromoLabel", "Settings_Promo", -280f);
        InputField field = UiFactory.InputField(p, "PromoField", new Vector2(0.5f, 1f), new Vector2(-70f, -318f), new Vector2(340f, 54f), LanguageHandler.GetCurrentLanguageText("Settings_PromoHint"), 22);
        field.CharacterLimit = 24;
        // The hint above is read once, in the language of that moment. The observer keeps its key
        // for later changes. If the placeholder is missing or is not a Text, this step is skipped
        // and the field still works.
        if (field.Placeholder is Text ph)
        {
            ph.GameObject.AddComponent(new UITextObserver { key = "Settings_PromoHint", textHolder = ph });
        }

        Control(page, p, "Promo", "Settings_Redeem", new Vector2(1f, 1f), new Vector2(-36f, -318f), new Vector2(150f, 54f), PlayColor, 22);
        // Starts empty, and takes its text through the handler's _PromoAnswer.
        Text answer = UiFactory.Label(p, "PromoAnswer", string.Empty, 20, Gold, TextAnchor.MiddleCenter, false);
        answer.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -380f), new Vector2(500f, 30f));
        page._PromoField = field;
        page._PromoAnswer = answer;

        Control(page, p, "Credits", "Settings_Credits", new Vector2(0.5f, 0f), new Vector2(-130f, 110f), new Vector2(236f, 64f), ButtonColor, 24);
        // Carries the same name as the button on the main page and is bound to the same handler,
        // so both report alike. The centres lie 260 apart with a width of 236, which leaves a gap
        // of 24 between this button and Credits.
        Control(page, p, "MoreGames", "Menu_MoreGames", new Vector2(0.5f, 0f), new Vector2(130f, 110f), new Vector2(236f, 64f), ButtonColor, 24);
        Control(page, p, "Menu", "Settings_Back", new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(300f, 66f), QuietColor, 26);

        // The credits are a child of the page root, not of the settings panel, so they do not
        // slide with it. Nothing here hides them; the handler gets the object for that.
        page._CreditsPanel = BuildCredits(root);
        return canvas.GameObject.AddComponent<ButtonAnims>();
    }

    /// <summary>
    /// The rows come from the Credits table, so a new library needs an entry there and no new
    /// layout code, as long as there is room.
    /// </summary>
    private static GameObject BuildCredits(Transform root)
    {
        Image panel = UiFactory.Image(root, "CreditsPanel", new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(580f, 620f), PanelColor);
        panel.CornerRadius = 28f;
        panel.Shadow = true;
        panel.GameObject.Tag = GUIClickEvent.TagBackground;
        Transform p = panel.Transform;
        Text title = Localized(p, "CreditsTitle", "Credits_Title", 36, Color.White, TextAnchor.MiddleCenter, true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(520f, 50f));
        Text intro = Localized(p, "CreditsIntro", "Credits_Intro", 20, HudStyle.Dim, TextAnchor.MiddleCenter, false);
        intro.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -74f), new Vector2(540f, 30f));
        for (int i = 0; i < Credits.Length; i++)
        {
            // Rows are 48 units apart. The tenth starts at -120 - 9 * 48 = -552, and its second
            // line ends at -574 - 22 = -596, inside the panel's 620. An eleventh would end at
            // -644, below the panel, so adding one means changing the height or the spacing.
            float y = -120f - (i * 48f);
            Text n = UiFactory.Label(p, "CreditName" + i, Credits[i].Name, 21, Color.White, TextAnchor.UpperLeft, true);
            n.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, y), new Vector2(380f, 26f));
            Text l = UiFactory.Label(p, "CreditLicence" + i, Credits[i].Licence, 19, Gold, TextAnchor.UpperRight, true);
            l.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, y), new Vector2(150f, 26f));
            Text u = UiFactory.Label(p, "CreditUse" + i, Credits[i].Use, 17, HudStyle.Dim, TextAnchor.UpperLeft, false);
            u.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, y - 22f), new Vector2(520f, 22f));
        }

        return panel.GameObject;
    }

    // ---- the exit popup ------------------------------------------------------------------------

    private static ButtonAnims BuildExitPopUp(MenuPageHandler page)
    {
        Canvas canvas = UiFactory.Canvas(ExitPopUpName, 40);
        Transform root = canvas.Transform;
        // Unlike the veil and the settings background, this panel does not have RaycastTarget
        // switched off, so it can stop presses meant for the page behind the popup.
        Image dim = UiFactory.Panel(root, "ExitBackdrop", HudStyle.Backdrop);
        dim.GameObject.Tag = GUIClickEvent.TagBackground;
        Image panel = UiFactory.Image(root, "ExitPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(620f, 320f), PanelColor);
        panel.CornerRadius = 28f;
        panel.Shadow = true;
        panel.GameObject.Tag = GUIClickEvent.TagBackground;
        // The popup grows into place instead of sliding like the settings panel.
        panel.GameObject.AddComponent(new MoveUIBase { popup = true, _val = 0.3f, time = 0.5f, effectType = EaseType.EaseOutBack });
        Transform p = panel.Transform;
        Text title = Localized(p, "ExitTitle", "Exit_Title", 36, Color.White, TextAnchor.MiddleCenter, true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(560f, 50f));
        Text body = Localized(p, "ExitText", "Exit_Text", 24, HudStyle.Dim, TextAnchor.MiddleCenter, false);
        body.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(560f, 40f));
        // The two answers sit 140 to each side of the middle and are 240 wide, which leaves 40
        // between them. The handler tells them apart by the names PlayOn and Exit.
        Control(page, p, "PlayOn", "Exit_PlayOn", new Vector2(0.5f, 0f), new Vector2(-140f, 40f), new Vector2(240f, 72f), PlayColor, 28);
        Control(page, p, "Exit", "Exit_Exit", new Vector2(0.5f, 0f), new Vector2(140f, 40f), new Vector2(240f, 72f), HudStyle.Stop, 28);
        return canvas.GameObject.AddComponent<ButtonAnims>();
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static void RowLabel(Transform p, string name, string key, float y)
    {
        // The y passed in is the middle of the row: the label is 48 high and starts 24 above it,
        // so -120 gives a text box from -96 to -144.
        Text t = Localized(p, name, key, 26, Color.White, TextAnchor.MiddleLeft, true);
        t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(36f, y + 24f), new Vector2(220f, 48f));
    }

    /// <summary>A button that reports its name to the page, with its caption in the chosen language.</summary>
    private static Button Control(MenuPageHandler page, Transform parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Color color, int fontSize)
    {
        // The caption is looked up once for the current language. The observer added below holds
        // the key, so the text can follow a later change.
        Button b = UiFactory.Button(parent, name, LanguageHandler.GetCurrentLanguageText(key), anchor, position, size, color, fontSize);
        b.GameObject.AddComponent<ButtonAnimation>();
        ClickEventManager.Bind(b, page);
        // The caption is found by its child name, "Text". If there is no such child, the button
        // still works but its caption is not tied to the key.
        if (b.Transform.Find("Text")?.GameObject is { } caption)
        {
            caption.AddComponent(new UITextObserver { key = key });
        }

        return b;
    }

    /// <summary>
    /// Labels made here get both the text of the current language and an observer that knows the
    /// key and the label, so the key is written once per text.
    /// </summary>
    private static Text Localized(Transform parent, string name, string key, int size, Color color, TextAnchor align, bool bold)
    {
        Text t = UiFactory.Label(parent, name, LanguageHandler.GetCurrentLanguageText(key), size, color, align, bold);
        t.GameObject.AddComponent(new UITextObserver { key = key, textHolder = t });
        return t;
    }

    /// <summary>
    /// Keeps the motion of the large buttons identical apart from the delay. Promotion repeats
    /// these values for its badge.
    /// </summary>
    private static void Slide(Button b, float delay) =>
        b.GameObject.AddComponent(new MoveUIBase { xDir = true, left = true, addValue = 8, time = 0.6f, delay = delay, effectType = EaseType.EaseOutBack });
}
