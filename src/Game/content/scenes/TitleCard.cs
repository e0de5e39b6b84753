using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Loop;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.Menus.Loading;
using RaptorRails.UI.Localization;

namespace RaptorRails.Content.Scenes;

/// <summary>
/// The card a window shows while a scene is built behind it, a part a frame: the game's name over
/// the loading page's evening hillside, a line of text under it (the level being built, or none), a
/// progress bar with its percentage that follow the build, and the little train creeping along the
/// line as the bar fills. The start-up scene shows it while the menu is built, the level card while
/// a level of --level or --benchmark is. Closing the window or Escape ends the run at once.
/// </summary>
public sealed class TitleCard : Behaviour
{
    /// <summary>Width of the progress bar in canvas units.</summary>
    public const float BarWidth = 620f;

    /// <summary>Height of the progress bar in canvas units.</summary>
    public const float BarHeight = 22f;

    /// <summary>Where the train figure starts and ends along the line (x in canvas units from the middle).</summary>
    public const float TrainStartX = -520f;
    public const float TrainEndX = 330f;

    private static readonly string[] Percents = MakePercents();

    /// <summary>The card that follows a build, while it is on screen.</summary>
    private static TitleCard? following;

    private AsyncOperation? load;
    private string shown = string.Empty;

    public Text? PercentText;
    public RectTransform? BarFill;
    public RectTransform? Train;

    /// <summary>Set on the level card: the scene it loads behind itself as soon as it starts.</summary>
    public string? LoadOnStart;

    /// <summary>The scene being built behind the card, or null while none is.</summary>
    public string? Target { get; private set; }

    /// <summary>The share of the build done, 0 … 1, as the card shows it.</summary>
    public float Shown { get; private set; }

    /// <summary>The card of the loaded scenes, if any.</summary>
    public static TitleCard? Find() => GameObject.FindObjectOfType<TitleCard>();

    /// <summary>True while a card is on screen with a scene being built behind it.</summary>
    public static bool IsFollowingABuild() => following is { IsDestroyed: false, load.IsDone: false };

    /// <summary>The share shown for a load's progress: a load reads 0.9 once built, which is the whole bar.</summary>
    public static float ShareOf(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

    /// <summary>The card follows <paramref name="op"/>, the build of <paramref name="target"/>.</summary>
    public void Follow(AsyncOperation op, string target)
    {
        ArgumentNullException.ThrowIfNull(op);
        load = op;
        Target = target;
        following = this;
        Show(0f);
    }

    protected override void OnDestroy()
    {
        if (following == this)
        {
            following = null;
        }
    }

    protected override void Start()
    {
        if (LoadOnStart is not string target)
        {
            return;
        }

        if (string.IsNullOrEmpty(target) || !SceneManager.Exists(target) || target == SceneManager.ActiveSceneName)
        {
            Log.Error($"loading card: the scene to load, \"{target}\", is not a scene of this build; loading \"{SceneFlow.FirstSceneAfterStartUp}\" instead");
            target = SceneFlow.FirstSceneAfterStartUp;
            if (!SceneManager.Exists(target))
            {
                return;
            }
        }

        Follow(SceneManager.LoadSceneAsync(target), target);
    }

    protected override void Update()
    {
        if (!Application.IsHeadless && Input.GetKeyDown(KeyCode.Escape))
        {
            // nothing to go back to yet: the back key ends the run, as closing the window does (headless
            // the card is never seen, and the start-up scene lets the back key pass as it always did)
            Input.UseKeyDown(KeyCode.Escape);
            Log.Info($"loading card: Escape while \"{Target}\" was being built; quitting");
            Application.Quit(0);
            return;
        }

        if (load != null)
        {
            Show(ShareOf(load.Progress));
        }
    }

    private void Show(float share)
    {
        Shown = share;
        if (BarFill != null)
        {
            BarFill.SizeDelta = new Vector2(BarHeight + ((BarWidth - BarHeight) * share), BarHeight);
        }

        if (Train != null)
        {
            Vector2 at = Train.AnchoredPosition;
            Train.AnchoredPosition = new Vector2(TrainStartX + ((TrainEndX - TrainStartX) * share), at.Y);
        }

        string text = Percents[(int)(share * 100f)];
        if (PercentText != null)
        {
            PercentText.Content = text;
        }

        if (!ReferenceEquals(text, shown))
        {
            shown = text;
            EventLog.Loading(Target ?? string.Empty, text);
        }
    }

    /// <summary>
    /// Builds the card's canvas in the scene being built: the hillside of the loading page, the title, an
    /// optional line under it (<paramref name="subtitle"/>), the bar and the train.
    /// </summary>
    public static TitleCard Build(string? subtitle)
    {
        Canvas canvas = UiFactory.Canvas("TitleCard");
        Transform root = canvas.Transform;
        TitleCard card = canvas.GameObject.AddComponent<TitleCard>();

        UiFactory.Panel(root, "Sky", LoadingScene.Sky).RaycastTarget = false;
        (float Y, float H, float A)[] glows = [(250f, 150f, 0.42f), (330f, 110f, 0.26f), (400f, 90f, 0.12f)];
        for (int i = 0; i < glows.Length; i++)
        {
            Image glow = UiFactory.Image(root, "Glow" + i, new Vector2(0.5f, 0f), new Vector2(0f, glows[i].Y), new Vector2(1500f, glows[i].H), LoadingScene.SkyLow);
            glow.Alpha = glows[i].A;
            glow.RaycastTarget = false;
        }

        LoadingScene.Hills(root);
        Image ground = UiFactory.Image(root, "Ground", new Vector2(0.5f, 0f), new Vector2(0f, -2f), new Vector2(1400f, 130f), LoadingScene.Ground);
        ground.RaycastTarget = false;
        LoadingScene.Track(root);

        // the name, its rule and the line under it, over the sky
        Text title = UiFactory.Label(root, "Title", LanguageHandler.GetCurrentLanguageText("Loading_Title"), 96, Color.White, TextAnchor.MiddleCenter, true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1100f, 120f));
        title.Shadow = true;
        Image rule = UiFactory.Image(root, "TitleRule", new Vector2(0.5f, 1f), new Vector2(0f, -172f), new Vector2(280f, 8f), LoadingScene.Accent);
        rule.CornerRadius = 4f;
        rule.RaycastTarget = false;
        if (!string.IsNullOrEmpty(subtitle))
        {
            Text line = UiFactory.Label(root, "Subtitle", subtitle, 34, LoadingScene.Accent, TextAnchor.MiddleCenter, true);
            line.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -206f), new Vector2(900f, 50f));
            line.Shadow = true;
        }

        // the bar on its dark plate, the percentage beside it
        Image plate = UiFactory.Image(root, "ProgressPlate", new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(BarWidth + 170f, BarHeight + 30f), LoadingScene.CardColor);
        plate.CornerRadius = (BarHeight + 30f) * 0.5f;
        plate.RaycastTarget = false;
        Image bar = UiFactory.Image(plate.Transform, "ProgressBar", new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(BarWidth, BarHeight), new Color(1f, 1f, 1f, 0.14f));
        bar.CornerRadius = BarHeight * 0.5f;
        bar.RaycastTarget = false;
        Image fill = UiFactory.Image(bar.Transform, "ProgressFill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(BarHeight, BarHeight), LoadingScene.Accent);
        fill.CornerRadius = BarHeight * 0.5f;
        fill.RaycastTarget = false;
        Text percent = UiFactory.Label(plate.Transform, "ProgressText", Percents[0], 28, Color.White, TextAnchor.MiddleRight, true);
        percent.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-22f, 0f), new Vector2(110f, 40f));
        percent.HorizontalOverflow = HorizontalWrapMode.Overflow;

        // the figures on the line: the train creeps along with the bar, the rex watches
        Transform figures = UiFactory.Group(root, "Figures").Transform;
        GameObject train = LoadingFigures.Train(figures, new Vector2(TrainStartX, LoadingScene.RailY + 6f));
        LoadingFigures.Dino(figures, new Vector2(560f, LoadingScene.RailY + 30f));

        card.PercentText = percent;
        card.BarFill = fill.RectTransform;
        card.Train = RectTransform.Of(train);
        return card;
    }

    private static string[] MakePercents()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }

        return a;
    }
}
