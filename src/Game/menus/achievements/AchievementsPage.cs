/*
 * Shows the achievements over whatever page is up, and can also run as a scene of its own. Open
 * makes a canvas, attaches the page to it and has Build lay out panel, rows and count. The rows
 * are a snapshot: the stored flags are read once in Build, and nothing here redraws them later.
 * Enabling registers the page with ClickEventManager, whose clicks come in through OnButtonClick
 * and lead to Close, which takes the page down and then runs the caller's callback. Instance is
 * the shared state that keeps a second page from being made.
 */
using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Content.Hud;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Menus.Achievements;

/// <summary>
/// The achievements page: a panel over the current page listing the ten achievements under their
/// titles, the earned ones bright with a gold star, the others greyed. "Close" or the back key
/// closes it and hands the back key to the page below again.
/// </summary>
public sealed class AchievementsPage : Behaviour, IButtonPage
{
    public const string PageName = "AchievementsPage";

    /// <summary>What "Close" does besides closing (the stand-alone scene goes to the menu).</summary>
    public Action? onClose;

    public static AchievementsPage? Instance { get; private set; }

    /// <summary>Opens the page over the current scene (at most one at a time).</summary>
    public static AchievementsPage Open(Action? onClose = null)
    {
        // With a page already open, the callback of this call is dropped and the page keeps the
        // one it was opened with.
        if (Instance != null && !Instance.IsDestroyed)
        {
            return Instance;
        }

        Canvas canvas = UiFactory.Canvas(PageName, 60);
        AchievementsPage page = canvas.GameObject.AddComponent(new AchievementsPage { onClose = onClose });
        Build(page, canvas.Transform);
        // Sits on the page's own object, so its logging lasts only as long as the page does.
        canvas.GameObject.AddComponent<Achivementchklist>();
        EventLog.Panel(PageName, true);
        return page;
    }

    protected override void Awake() => Instance = this;

    protected override void OnEnable() => ClickEventManager.RegisterPage(this);

    protected override void OnDisable() => ClickEventManager.UnregisterPage(this);

    protected override void OnDestroy()
    {
        // Clears the reference only when it is still this page, so a late destroy cannot wipe out
        // a newer one.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void OnButtonClick(string name)
    {
        // The back key arrives as a button name too and takes the same path as "Close"; other
        // names are ignored.
        if (name != "Close" && name != GameConstants.BackButtonName)
        {
            return;
        }

        SoundController.Instance?.OnButtonClick();
        Close();
    }

    public void Close()
    {
        ClickEventManager.UnregisterPage(this);
        EventLog.Panel(PageName, false);
        GameObject.SetActive(false);
        GameObject.Destroy(GameObject);
        // Runs last, when the page is already unregistered and switched off, so the callback is
        // free to change scene.
        onClose?.Invoke();
    }

    private static void Build(AchievementsPage page, Transform root)
    {
        Image shade = UiFactory.Panel(root, "AchievementsShade", new Color(0f, 0f, 0f, 0.6f));
        shade.RaycastTarget = true;
        Image panel = UiFactory.Image(root, "AchievementsPanel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1120f, 620f), new Color(0.08f, 0.1f, 0.13f, 0.96f));
        panel.CornerRadius = 26f;
        panel.Shadow = true;
        Transform p = panel.Transform;
        Text title = MenuUi.Label(p, "AchievementsTitle", "ACHIEVEMENTS", new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(600f, 60f), 42, MenuArt.Gold, TextAnchor.MiddleCenter, bold: true);
        title.Shadow = true;
        int earned = 0;
        for (int i = 0; i < AchievementsCatalog.All.Length; i++)
        {
            Achievement a = AchievementsCatalog.All[i];
            bool on = AchievementsHandler.IsUnlocked(a.Tag);
            earned += on ? 1 : 0;
            // Five rows to a column: index 7 gives column 1, row 2, placed at (272, -300). Rows
            // are 94 apart and 82 high, leaving a gap of 12. An eleventh entry would get column 2,
            // which also maps to x = 272, and land on top of index 5.
            int col = i / 5;
            int row = i % 5;
            Row(p, a, on, new Vector2(col == 0 ? -272f : 272f, -112f - (row * 94f)));
        }

        // Made after the loop because the count is only complete then.
        MenuUi.Label(p, "AchievementsCount", $"{earned} / {AchievementsCatalog.All.Length}", new Vector2(0f, 1f), new Vector2(36f, -24f), new Vector2(200f, 50f), 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        MenuUi.Button(page, p, "Close", "X", new Vector2(1f, 1f), new Vector2(-16f, -16f), new Vector2(60f, 60f), MenuArt.Close, 30);
        Log.Info($"achievements page: {earned} of {AchievementsCatalog.All.Length} earned");
    }

    private static void Row(Transform p, Achievement a, bool on, Vector2 at)
    {
        string id = a.Tag.ToString();
        Image row = MenuUi.Panel(p, "Row_" + id, new Vector2(0.5f, 1f), at, new Vector2(520f, 82f), on ? new Color(0.2f, 0.3f, 0.2f, 0.95f) : new Color(0.16f, 0.17f, 0.2f, 0.9f), 16f);
        Transform r = row.Transform;
        float alpha = on ? 1f : 0.45f;
        MenuUi.Icon(r, "Star", HudIcons.Star, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(56f, 56f), on ? MenuArt.Gold : new Color(0.55f, 0.57f, 0.6f, 0.6f));
        // Trimmed because a catalog title can end in a space, as "Star Locopilot " does.
        MenuUi.Label(r, "Title", a.Title.TrimEnd(), new Vector2(0f, 1f), new Vector2(88f, -6f), new Vector2(420f, 40f), 28, new Color(1f, 1f, 1f, alpha), TextAnchor.MiddleLeft, bold: true);
        MenuUi.Label(r, "Description", a.Description, new Vector2(0f, 0f), new Vector2(88f, 6f), new Vector2(420f, 32f), 20, new Color(0.8f, 0.84f, 0.88f, alpha), TextAnchor.MiddleLeft);
        if (!on)
        {
            MenuUi.Icon(r, "Lock", MenuArt.Lock, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(40f, 40f), new Color(1f, 1f, 1f, 0.5f));
        }
    }
}

/// <summary>"Achievements": the page on its own (for a look at it); "Close" goes to the menu.</summary>
public static class AchievementsScene
{
    public const string Name = "Achievements";

    public static void Build()
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = camObj.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.16f, 0.3f, 0.22f);
        Content.Audio.SoundBank bank = Content.Audio.SoundBank.Shared;
        // Created before the page opens, since OnButtonClick silently skips the click sound when
        // there is no controller.
        SoundController.Create(bank, null);
        AchievementsPage.Open(static () => SceneFlow.ViaLoading(SceneNames.Menu));
        Canvas canvas = UiFactory.Canvas("AchievementsInput", 0);
        GUIClickEvent.Create(canvas.Transform, null, new Color(1f, 1f, 1f, 0.3f));
    }
}
