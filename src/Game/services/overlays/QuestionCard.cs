using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// A question for the player after a level (rate the game, share it): a card at the right edge with
/// a title, a line, "QuestionYes" and "QuestionNo". It never covers another popup: it takes no touch
/// outside itself, steps aside while a page's control lies under it or the page asks it to wait, and
/// comes back when the way is clear. The back key answers "no" while it shows. It goes with the scene.
/// </summary>
public sealed class QuestionCard : Behaviour
{
    public const string CanvasName = "QuestionCanvas";
    public const string YesName = "QuestionYes";
    public const string NoName = "QuestionNo";

    /// <summary>How often the card looks whether the way is clear.</summary>
    public const float CheckInterval = 0.25f;

    private static QuestionCard? current;

    private Action<bool>? answer;
    private Func<bool>? mayShow;
    private Canvas canvas = null!;
    private GameObject box = null!;
    private float sinceCheck;
    private bool drawn;

    /// <summary>True while a question is asked (drawn or waiting aside).</summary>
    public static bool IsOpen => current != null && !current.IsDestroyed;

    /// <summary>The card asked now, if it is drawn.</summary>
    internal static QuestionCard? Showing => IsOpen && current!.box.ActiveSelf ? current : null;

    /// <summary>True while the card is drawn.</summary>
    public bool IsDrawn => box.ActiveSelf;

    /// <summary>Asks a question; <paramref name="onAnswer"/> gets the answer once. <paramref name="mayShowNow"/> false keeps the card aside.</summary>
    public static QuestionCard Show(string title, string text, string yes, string no, Func<bool>? mayShowNow, Action<bool> onAnswer)
    {
        current?.Drop();
        Canvas c = UiFactory.Canvas(CanvasName, OverlayKit.ConsentOrder);
        QuestionCard card = c.GameObject.AddComponent<QuestionCard>();
        card.answer = onAnswer;
        card.mayShow = mayShowNow;
        card.canvas = c;
        // a narrow card at the right edge: beside a popup in the middle of the screen, never over it
        Image box = UiFactory.Image(c.Transform, "QuestionBox", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(244f, 340f), OverlayKit.Window);
        box.CornerRadius = 22f;
        box.Shadow = true;
        Text head = OverlayKit.Label(box.Transform, "QuestionTitle", title, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(216f, 70f), 24, OverlayKit.Warn, TextAnchor.MiddleCenter, true);
        head.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Text t = OverlayKit.Label(box.Transform, "QuestionText", text, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(216f, 100f), 18, OverlayKit.Text, TextAnchor.UpperCenter);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        OverlayKit.Button(box.Transform, YesName, yes, new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(200f, 58f), OverlayKit.Go, () => card.Answer(true));
        OverlayKit.Button(box.Transform, NoName, no, new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(200f, 58f), OverlayKit.Quiet, () => card.Answer(false));
        card.box = box.GameObject;
        current = card;
        OverlayBackKey.Install();
        card.Place();
        return card;
    }

    internal static void ResetForTests() => current = null;

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
    }

    protected override void Update()
    {
        sinceCheck += Engine.Timing.Time.UnscaledDeltaTime;
        if (sinceCheck >= CheckInterval)
        {
            Place();
        }
    }

    /// <summary>Draws the card unless the page asks it to wait or a control of a page lies under it.</summary>
    private void Place()
    {
        sinceCheck = 0f;
        if (mayShow?.Invoke() == false)
        {
            box.SetActive(false);
        }
        else
        {
            box.SetActive(true);
            Rect? area = UiQuery.ScreenRectOf(box);
            box.SetActive(area != null && !OverlayKit.CoversAControl(canvas, area.Value));
        }

        if (drawn != box.ActiveSelf)
        {
            drawn = box.ActiveSelf;
            RaptorRails.Core.EventLog.Panel(CanvasName, drawn);
        }
    }

    /// <summary>The back key: "no".</summary>
    internal void Back() => Answer(false);

    private void Answer(bool yes)
    {
        Action<bool>? a = answer;
        answer = null;
        if (drawn)
        {
            RaptorRails.Core.EventLog.Panel(CanvasName, false);
        }

        GameObject.Destroy(GameObject);
        if (current == this)
        {
            current = null;
        }

        a?.Invoke(yes);
    }

    /// <summary>Takes the card away unanswered.</summary>
    private void Drop()
    {
        answer = null;
        if (!IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }

        current = null;
    }
}
