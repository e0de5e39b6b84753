using System.Numerics;
using Engine.Scene;
using Engine.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// The first-run question about adverts: a card in the top right corner, "ConsentAccept" and
/// "ConsentDecline". It does not stop the game: the menus stay usable while it waits for an answer, and
/// until then only the second advert network runs.
/// </summary>
public sealed class ConsentCard : Behaviour
{
    public const string CanvasName = "ConsentCanvas";
    public const string AcceptName = "ConsentAccept";
    public const string DeclineName = "ConsentDecline";

    private Action<bool>? answer;

    /// <summary>Shows the card; <paramref name="onAnswer"/> gets the player's answer once.</summary>
    public static ConsentCard Show(Action<bool> onAnswer)
    {
        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.ConsentOrder);
        ConsentCard card = c.GameObject.AddComponent<ConsentCard>();
        card.answer = onAnswer;
        Image box = UiFactory.Image(c.Transform, "ConsentBox", new Vector2(1f, 1f), new Vector2(-12f, -12f), new Vector2(540f, 150f), OverlayKit.Window);
        box.CornerRadius = 22f;
        box.Shadow = true;
        Text t = OverlayKit.Label(box.Transform, "ConsentText",
            "Raptor Rails shows adverts between levels and for rewards. May our main advert network use data to choose them?",
            new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(350f, 136f), 19, OverlayKit.Text, TextAnchor.MiddleLeft);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        OverlayKit.Button(box.Transform, AcceptName, "ALLOW", new Vector2(1f, 0.5f), new Vector2(-14f, 34f), new Vector2(140f, 56f), OverlayKit.Go, () => card.Answer(true));
        OverlayKit.Button(box.Transform, DeclineName, "NO", new Vector2(1f, 0.5f), new Vector2(-14f, -34f), new Vector2(140f, 56f), OverlayKit.Quiet, () => card.Answer(false));
        GameObject.DontDestroyOnLoad(c.GameObject);
        return card;
    }

    private void Answer(bool yes)
    {
        Action<bool>? a = answer;
        answer = null;
        GameObject.Destroy(GameObject);
        a?.Invoke(yes);
    }
}
