using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Render.Color;

namespace RaptorRails.Desktop;

/// <summary>
/// Builds the controls card: a canvas above the HUD and its popups with a dark rounded card in the
/// middle listing <see cref="ControlsTable.Rows"/> in four columns (what, mouse, keyboard, gamepad). Laid out
/// for 1280x720 and scaled with the window like the HUD; the card stays clear of the centres of the
/// HUD's controls (brake, horn, swipe slider, throttle, the top-right buttons), so the mouse and the
/// keys keep working on them while it is open. The card itself catches touches, so a press on it does
/// nothing underneath.
/// </summary>
public static class HelpCard
{
    public const string CanvasName = "HelpOverlay";
    public const string CardName = "HelpCard";

    /// <summary>Above the HUD (10) and its popups (30).</summary>
    public const int SortingOrder = 200;

    public const int TitleSize = 30;
    public const int HeaderSize = 17;
    public const int RowSize = 18;
    public const int FooterSize = 17;

    /// <summary>The card's size and place in canvas units: top centre, 92 units down.</summary>
    public static readonly Vector2 CardSize = new(1060f, 494f);
    public static readonly Vector2 CardOffset = new(0f, -92f);

    public const float RowHeight = 24f;

    /// <summary>Column widths (action, mouse, keyboard); with the side margins they fill the card.</summary>
    public static readonly float[] Columns = [330f, 290f, 190f, 194f];

    public const float Margin = 28f;

    public static readonly Color CardColor = new(0.08f, 0.1f, 0.12f, 0.95f);
    public static readonly Color TitleColor = Color.White;
    public static readonly Color HeaderColor = new(0.62f, 0.68f, 0.74f);
    public static readonly Color ActionColor = Color.White;
    public static readonly Color MouseColor = new(0.8f, 0.84f, 0.88f);
    public static readonly Color KeyColor = new(1f, 0.78f, 0.1f);
    public static readonly Color PadColor = new(0.45f, 0.85f, 1f);
    public static readonly Color StripeColor = new(1f, 1f, 1f, 0.06f);
    public static readonly Color RuleColor = new(1f, 1f, 1f, 0.25f);

    public const string Title = "CONTROLS";
    public const string Footer = "F1 or Escape closes this list. The game keeps running: P pauses it.";

    /// <summary>Builds the canvas (disabled, so hidden) under <paramref name="parent"/>.</summary>
    public static Canvas Build(Transform? parent)
    {
        Canvas canvas = UiFactory.Canvas(CanvasName, SortingOrder, parent);
        canvas.Enabled = false;

        Image card = UiFactory.Image(canvas.Transform, CardName, new Vector2(0.5f, 1f), CardOffset, CardSize, CardColor);
        card.CornerRadius = 22f;
        card.Shadow = true;
        Transform c = card.Transform;

        float y = -16f;
        Text title = Cell(c, "HelpTitle", Title, Margin, y, CardSize.X - (2f * Margin), 44f, TitleSize, TitleColor, TextAnchor.MiddleLeft);
        title.Bold = true;
        y -= 44f;

        Cell(c, "HelpHeadAction", "ACTION", Margin, y, Columns[0], 26f, HeaderSize, HeaderColor, TextAnchor.MiddleLeft).Bold = true;
        Cell(c, "HelpHeadMouse", "MOUSE", Margin + Columns[0], y, Columns[1], 26f, HeaderSize, HeaderColor, TextAnchor.MiddleLeft).Bold = true;
        Cell(c, "HelpHeadKeys", "KEYBOARD", Margin + Columns[0] + Columns[1], y, Columns[2], 26f, HeaderSize, HeaderColor, TextAnchor.MiddleLeft).Bold = true;
        Cell(c, "HelpHeadPad", "GAMEPAD", Margin + Columns[0] + Columns[1] + Columns[2], y, Columns[3], 26f, HeaderSize, HeaderColor, TextAnchor.MiddleLeft).Bold = true;
        y -= 28f;

        Image rule = UiFactory.Image(c, "HelpRule", new Vector2(0f, 1f), new Vector2(Margin, y), new Vector2(CardSize.X - (2f * Margin), 2f), RuleColor);
        rule.RaycastTarget = false;
        y -= 6f;

        ControlRow[] rows = ControlsTable.Rows;
        for (int i = 0; i < rows.Length; i++)
        {
            if (i % 2 == 1)
            {
                Image stripe = UiFactory.Image(c, "HelpStripe" + i, new Vector2(0f, 1f), new Vector2(Margin - 10f, y), new Vector2(CardSize.X - (2f * Margin) + 20f, RowHeight), StripeColor);
                stripe.CornerRadius = 6f;
                stripe.RaycastTarget = false;
            }

            ControlRow r = rows[i];
            Cell(c, "HelpAction" + i, r.Action, Margin, y, Columns[0], RowHeight, RowSize, ActionColor, TextAnchor.MiddleLeft);
            Cell(c, "HelpMouse" + i, Dash(r.Mouse), Margin + Columns[0], y, Columns[1], RowHeight, RowSize, r.Mouse.Length > 0 ? MouseColor : HeaderColor, TextAnchor.MiddleLeft);
            Cell(c, "HelpKeys" + i, Dash(r.Keyboard), Margin + Columns[0] + Columns[1], y, Columns[2], RowHeight, RowSize, r.Keyboard.Length > 0 ? KeyColor : HeaderColor, TextAnchor.MiddleLeft).Bold = r.Keyboard.Length > 0;
            Cell(c, "HelpPad" + i, Dash(r.Gamepad), Margin + Columns[0] + Columns[1] + Columns[2], y, Columns[3], RowHeight, RowSize, r.Gamepad.Length > 0 ? PadColor : HeaderColor, TextAnchor.MiddleLeft).Bold = r.Gamepad.Length > 0;
            y -= RowHeight;
        }

        y -= 8f;
        Cell(c, "HelpFooter", Footer, Margin, y, CardSize.X - (2f * Margin), 28f, FooterSize, HeaderColor, TextAnchor.MiddleLeft);
        return canvas;
    }

    private static string Dash(string s) => s.Length == 0 ? "-" : s;

    /// <summary>A one-line text at (x, y) from the card's top-left corner (y down is negative).</summary>
    private static Text Cell(Transform card, string name, string content, float x, float y, float width, float height, int size, Color color, TextAnchor alignment)
    {
        var obj = new GameObject(name, card);
        RectTransform.Of(obj).Place(new Vector2(0f, 1f), new Vector2(x, y), new Vector2(width, height));
        Text t = obj.AddComponent<Text>();
        t.Content = content;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }
}
