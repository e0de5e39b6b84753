using System.Numerics;
using Engine.Core;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using RaptorRails.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// What a player sees of a full-screen advert on the desktop: a screen over everything with a short
/// countdown. An interstitial's "AdvertClose" shows when the countdown ends. A rewarded video shows
/// "AdvertSkip" while it runs (skipping forfeits the reward) and "AdvertClose" once it has run to its
/// end; only that close counts as watched to the end. The screen takes every touch, and the back key
/// is the advert's alone while it shows (see <see cref="Back"/>): it never reaches the page under it. It counts unscaled time, so a paused game does not stop it.
/// </summary>
public sealed class AdvertScreen : Behaviour, IButtonPage
{
    public const string CanvasName = "AdvertCanvas";
    public const string CloseName = "AdvertClose";
    public const string SkipName = "AdvertSkip";
    public const string CountdownName = "AdvertCountdown";

    private static AdvertScreen? current;

    private Canvas canvas = null!;
    private Text countdown = null!;
    private Text tag = null!;
    private Text headline = null!;
    private Text line = null!;
    private Image bar = null!;
    private Button close = null!;
    private Button skip = null!;
    private Action<bool>? finished;
    private bool rewarded;
    private float length;
    private float left;
    private int shownWhole = -1;

    /// <summary>The countdown's texts for each whole second of this advert, made when it opens so the countdown allocates nothing.</summary>
    private string[] countdownTexts = [];

    /// <summary>True while a full-screen advert is up.</summary>
    public static bool IsOpen => current != null && !current.IsDestroyed && current.canvas.Enabled;

    /// <summary>Shows a full-screen advert; <paramref name="onFinished"/> is told whether it ran to its end when it closes.</summary>
    public static void Open(string network, bool rewarded, float seconds, Action<bool> onFinished)
    {
        AdvertScreen s = Ensure();
        if (IsOpen)
        {
            // one full-screen advert at a time: the one on screen ends as closed early
            s.Finish(false);
        }

        s.Begin(network, rewarded, seconds, onFinished);
    }

    /// <summary>Builds the screen, hidden, so the frame that shows the first advert only opens it.</summary>
    public static void Prepare() => Ensure();

    /// <summary>Forgets the screen (tests).</summary>
    internal static void ResetForTests() => current = null;

    private static AdvertScreen Ensure()
    {
        if (current != null && !current.IsDestroyed)
        {
            return current;
        }

        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.AdvertOrder);
        current = c.GameObject.AddComponent<AdvertScreen>();
        current.Build(c);
        GameObject.DontDestroyOnLoad(c.GameObject);
        return current;
    }

    private void Build(Canvas c)
    {
        canvas = c;
        Transform root = c.Transform;

        // the backdrop takes every touch, so nothing under the advert can be pressed
        UiFactory.Panel(root, "AdvertBackdrop", new Color(0.04f, 0.05f, 0.07f, 1f));
        Image art = UiFactory.Image(root, "AdvertArt", new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(900f, 440f), new Color(0.95f, 0.45f, 0.12f));
        art.CornerRadius = 28f;
        art.RaycastTarget = false;
        Image sun = UiFactory.Image(art.Transform, "AdvertSun", new Vector2(0.9f, 0.78f), Vector2.Zero, new Vector2(120f, 120f), new Color(1f, 0.85f, 0.3f));
        sun.CornerRadius = 60f;
        sun.RaycastTarget = false;
        Image hill = UiFactory.Image(art.Transform, "AdvertHill", new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(900f, 130f), new Color(0.18f, 0.12f, 0.1f));
        hill.CornerRadius = 28f;
        hill.RaycastTarget = false;
        headline = OverlayKit.Label(art.Transform, "AdvertHeadline", "", new Vector2(0.42f, 0.66f), Vector2.Zero, new Vector2(640f, 130f), 46, Color.White, TextAnchor.MiddleCenter, true);
        headline.Shadow = true;
        line = OverlayKit.Label(art.Transform, "AdvertLine", "", new Vector2(0.45f, 0.4f), Vector2.Zero, new Vector2(720f, 50f), 24, Color.White);

        tag = OverlayKit.Label(root, "AdvertTag", "", new Vector2(0f, 1f), new Vector2(24f, -18f), new Vector2(520f, 40f), 22, OverlayKit.Dim, TextAnchor.MiddleLeft);
        countdown = OverlayKit.Label(root, CountdownName, "", new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(700f, 50f), 32, Color.White, TextAnchor.MiddleCenter, true);
        Image track = UiFactory.Image(root, "AdvertProgress", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 14f), new Color(1f, 1f, 1f, 0.2f));
        track.CornerRadius = 7f;
        track.RaycastTarget = false;
        bar = UiFactory.Image(track.Transform, "AdvertProgressFill", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0f, 14f), OverlayKit.Warn);
        bar.CornerRadius = 7f;
        bar.RaycastTarget = false;

        close = OverlayKit.Button(root, CloseName, "CLOSE  X", new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(190f, 70f), OverlayKit.Quiet, () => Finish(true));
        skip = OverlayKit.Button(root, SkipName, "SKIP (NO REWARD)", new Vector2(1f, 1f), new Vector2(-24f, -20f), new Vector2(290f, 70f), OverlayKit.Stop, () => Finish(false));
        canvas.Enabled = false;
    }

    private void Begin(string network, bool isRewarded, float seconds, Action<bool> onFinished)
    {
        rewarded = isRewarded;
        length = MathF.Max(0.1f, seconds);
        left = length;
        shownWhole = -1;
        countdownTexts = new string[(int)MathF.Ceiling(length) + 1];
        for (int i = 1; i < countdownTexts.Length; i++)
        {
            countdownTexts[i] = ServiceTexts.Get(rewarded ? "Svc_RewardIn" : "Svc_CloseIn", i);
        }

        finished = onFinished;
        string networkName = network switch
        {
            admanager.PrimaryName => ServiceTexts.Get("Svc_NetPrimary"),
            admanager.SecondName => ServiceTexts.Get("Svc_NetSecond"),
            _ => network,
        };
        tag.Content = ServiceTexts.Get("Svc_AdTag", networkName, ServiceTexts.Get(rewarded ? "Svc_AdRewarded" : "Svc_AdInterstitial"));
        headline.Content = ServiceTexts.Get(rewarded ? "Svc_AdHeadlineRewarded" : "Svc_AdHeadlineInter");
        line.Content = ServiceTexts.Get("Svc_StandIn");
        SetCaption(close, ServiceTexts.Get("Svc_CloseX"));
        SetCaption(skip, ServiceTexts.Get("Svc_Skip"));
        close.GameObject.SetActive(false);
        skip.GameObject.SetActive(rewarded);
        canvas.Enabled = true;
        ClickEventManager.RegisterPage(this);
        OverlayBackKey.Install();
        Refresh();
    }

    protected override void Update()
    {
        if (!canvas.Enabled || left <= 0f)
        {
            return;
        }

        left -= Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            left = 0f;
            skip.GameObject.SetActive(false);
            close.GameObject.SetActive(true);
        }

        Refresh();
    }

    private static void SetCaption(Button b, string caption)
    {
        Text? t = b.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (t != null)
        {
            t.Content = caption;
        }
    }

    private void Refresh()
    {
        bar.RectTransform.SizeDelta = new Vector2(900f * (1f - (left / length)), 14f);
        int whole = (int)MathF.Ceiling(left);
        if (whole == shownWhole)
        {
            return;
        }

        shownWhole = whole;
        countdown.Content = whole > 0
            ? countdownTexts[Math.Min(whole, countdownTexts.Length - 1)]
            : ServiceTexts.Get(rewarded ? "Toast_RewardEarned" : "Toast_Thanks");
    }

    /// <summary>The back action, should it be handed to the advert as a page (the key itself is taken by <see cref="OverlayBackKey"/>).</summary>
    public void OnButtonClick(string name)
    {
        if (name == ClickEventManager.BackButtonName)
        {
            Back();
        }
    }

    /// <summary>
    /// The back key while the advert is up: it does what the control on show does. Over a running rewarded
    /// video that is the skip (the reward is forfeited); once the close control shows it closes the advert;
    /// while neither shows (an interstitial's countdown) it does nothing.
    /// </summary>
    internal void Back()
    {
        if (!canvas.Enabled)
        {
            return;
        }

        if (close.GameObject.ActiveSelf)
        {
            Finish(true);
        }
        else if (skip.GameObject.ActiveSelf)
        {
            Finish(false);
        }
        else
        {
            Log.Info("adverts: back during the advert's countdown; nothing to close yet");
        }
    }

    /// <summary>The advert on screen, or null.</summary>
    internal static AdvertScreen? Showing => IsOpen ? current : null;

    private void Finish(bool viaClose)
    {
        if (!canvas.Enabled)
        {
            return;
        }

        bool completed = viaClose && left <= 0f;
        canvas.Enabled = false;
        ClickEventManager.UnregisterPage(this);
        Action<bool>? f = finished;
        finished = null;
        Log.Info($"adverts: full-screen advert closed, {(completed ? "watched to the end" : "closed early")}");
        f?.Invoke(completed);
    }
}

