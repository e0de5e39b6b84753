using System.Numerics;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// The first-run question about adverts: a card in the top right corner, "ConsentAccept" and
/// "ConsentDecline". It does not stop the game: the menus stay usable while it waits for an answer (it
/// steps aside while a page's control lies under it, and comes back when the page goes), and until then
/// only the second advert network runs.
/// </summary>
public sealed class ConsentCard : Behaviour
{
    public const string CanvasName = "ConsentCanvas";
    public const string AcceptName = "ConsentAccept";
    public const string DeclineName = "ConsentDecline";

    private Action<bool>? answer;
    private Canvas canvas = null!;
    private GameObject box = null!;
    private float sinceCheck = CheckInterval;

    /// <summary>How often the card looks whether a page's control has come under it.</summary>
    public const float CheckInterval = 0.5f;

    /// <summary>True while the card is drawn (it steps aside while a page's control lies under it).</summary>
    public bool IsDrawn => box.ActiveSelf;

    /// <summary>Shows the card; <paramref name="onAnswer"/> gets the player's answer once.</summary>
    public static ConsentCard Show(Action<bool> onAnswer)
    {
        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.ConsentOrder);
        ConsentCard card = c.GameObject.AddComponent<ConsentCard>();
        card.answer = onAnswer;
        card.canvas = c;
        Image box = UiFactory.Image(c.Transform, "ConsentBox", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(540f, 150f), OverlayKit.Window);
        box.CornerRadius = 22f;
        box.Shadow = true;
        Text t = OverlayKit.Label(box.Transform, "ConsentText",
            ServiceTexts.Get("Svc_Consent"),
            new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(350f, 136f), 19, OverlayKit.Text, TextAnchor.MiddleLeft);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        OverlayKit.Button(box.Transform, AcceptName, ServiceTexts.Get("Svc_Allow"), new Vector2(1f, 0.5f), new Vector2(-14f, 34f), new Vector2(140f, 56f), OverlayKit.Go, () => card.Answer(true));
        OverlayKit.Button(box.Transform, DeclineName, ServiceTexts.Get("Svc_No"), new Vector2(1f, 0.5f), new Vector2(-14f, -34f), new Vector2(140f, 56f), OverlayKit.Quiet, () => card.Answer(false));
        card.box = box.GameObject;
        GameObject.DontDestroyOnLoad(c.GameObject);
        card.Place();
        return card;
    }

    protected override void Update()
    {
        sinceCheck += Engine.Timing.Time.UnscaledDeltaTime;
        if (sinceCheck >= CheckInterval)
        {
            Place();
        }
    }

    /// <summary>
    /// Draws the card unless a control of a page lies under it (the settings page, say) or the loading page
    /// shows, whose title it would cover; it waits for the page to go.
    /// </summary>
    private void Place()
    {
        sinceCheck = 0f;
        if (SceneManager.ActiveSceneName == SceneNames.Loading)
        {
            box.SetActive(false);
            return;
        }

        box.SetActive(true);
        Rect? area = UiQuery.ScreenRectOf(box);
        box.SetActive(area != null && !OverlayKit.CoversAControl(canvas, area.Value));
    }

    private void Answer(bool yes)
    {
        Action<bool>? a = answer;
        answer = null;
        GameObject.Destroy(GameObject);
        a?.Invoke(yes);
    }
}
