using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.UI;
using RaptorRails.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// The game's alert dialog: a title, a message, a "yes" and an optional "no" control ("AlertYes",
/// "AlertNo"), and when asked a one-line text field ("AlertField", at most 32 characters). Modal: the
/// backdrop takes every touch. The back key answers "no". One dialog at a time; a second request waits
/// until the first is answered.
/// </summary>
public sealed class AlertDialog : Behaviour, IButtonPage
{
    public const string CanvasName = "AlertCanvas";
    public const string YesName = "AlertYes";
    public const string NoName = "AlertNo";
    public const string FieldName = "AlertField";

    private static AlertDialog? current;

    private readonly Queue<Request> waiting = new();
    private Canvas canvas = null!;
    private Text title = null!;
    private Text message = null!;
    private InputField field = null!;
    private Button yes = null!;
    private Button no = null!;
    private Action<bool, string>? answer;

    /// <summary>True while a dialog is up.</summary>
    public static bool IsOpen => current != null && !current.IsDestroyed && current.canvas.Enabled;

    /// <summary>The dialog's text field (tests and scripts type into it).</summary>
    public static InputField? Field => current?.field;

    /// <summary>
    /// Shows a dialog; <paramref name="onAnswer"/> gets true for "yes" (with the field's text) or false.
    /// An empty <paramref name="noCaption"/> leaves the "no" control out.
    /// </summary>
    public static void Show(string title, string message, string yesCaption, string noCaption, bool needTextField, Action<bool, string>? onAnswer)
    {
        AlertDialog d = Ensure();
        var r = new Request(title, message, yesCaption, noCaption, needTextField, onAnswer);
        if (d.canvas.Enabled)
        {
            d.waiting.Enqueue(r);
            return;
        }

        d.Open(r);
    }

    internal static void ResetForTests() => current = null;

    private static AlertDialog Ensure()
    {
        if (current != null && !current.IsDestroyed)
        {
            return current;
        }

        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.AlertOrder);
        current = c.GameObject.AddComponent<AlertDialog>();
        current.Build(c);
        GameObject.DontDestroyOnLoad(c.GameObject);
        return current;
    }

    private void Build(Canvas c)
    {
        canvas = c;
        UiFactory.Panel(c.Transform, "AlertBackdrop", OverlayKit.Backdrop);
        Image window = UiFactory.Image(c.Transform, "AlertWindow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 400f), OverlayKit.Window);
        window.CornerRadius = 26f;
        window.Shadow = true;
        Transform w = window.Transform;
        title = OverlayKit.Label(w, "AlertTitle", "", new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(660f, 60f), 38, OverlayKit.Warn, TextAnchor.MiddleCenter, true);
        message = OverlayKit.Label(w, "AlertMessage", "", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(640f, 110f), 26, OverlayKit.Text);
        message.HorizontalOverflow = HorizontalWrapMode.Wrap;
        field = UiFactory.InputField(w, FieldName, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(460f, 60f), ServiceTexts.Get("Svc_TypeHere"), 26);
        field.CharacterLimit = ServiceSettings.PromoCodeMaxLength;
        yes = OverlayKit.Button(w, YesName, "OK", new Vector2(0.5f, 0f), new Vector2(-130f, 28f), new Vector2(220f, 72f), OverlayKit.Go, () => Answer(true));
        no = OverlayKit.Button(w, NoName, "CANCEL", new Vector2(0.5f, 0f), new Vector2(130f, 28f), new Vector2(220f, 72f), OverlayKit.Quiet, () => Answer(false));
        c.Enabled = false;
    }

    private void Open(Request r)
    {
        title.Content = r.Title;
        message.Content = r.Message;
        SetCaption(yes, r.Yes.Length > 0 ? r.Yes : ServiceTexts.Get("Svc_OK"));
        SetCaption(no, r.No);
        bool hasNo = r.No.Length > 0;
        no.GameObject.SetActive(hasNo);
        RectTransform.Of(yes.GameObject).AnchoredPosition = new Vector2(hasNo ? -130f : 0f, 28f);
        field.GameObject.SetActive(r.NeedTextField);
        field.SetTextWithoutNotify("");
        if (field.Placeholder is Text hint)
        {
            hint.Content = ServiceTexts.Get("Svc_TypeHere");
        }
        answer = r.OnAnswer;
        canvas.Enabled = true;
        ClickEventManager.RegisterPage(this);
        OverlayBackKey.Install();
        RaptorRails.Core.EventLog.Panel(CanvasName, true);
    }

    private static void SetCaption(Button b, string caption)
    {
        Text? t = b.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (t != null)
        {
            t.Content = caption;
        }
    }

    public void OnButtonClick(string name)
    {
        if (name == ClickEventManager.BackButtonName)
        {
            Back();
        }
    }

    /// <summary>The dialog on screen, or null.</summary>
    internal static AlertDialog? Showing => IsOpen ? current : null;

    /// <summary>True while the dialog's text field has the keyboard (the back key is then the field's).</summary>
    internal bool FieldHasKeyboard => this.field.GameObject.ActiveSelf && this.field.IsFocused;

    /// <summary>The back key answers "no", unless the text field has the keyboard.</summary>
    internal void Back()
    {
        if (canvas.Enabled && !FieldHasKeyboard)
        {
            Answer(false);
        }
    }

    private void Answer(bool isYes)
    {
        if (!canvas.Enabled)
        {
            return;
        }

        string typed = field.GameObject.ActiveSelf ? field.Text : "";
        canvas.Enabled = false;
        ClickEventManager.UnregisterPage(this);
        RaptorRails.Core.EventLog.Panel(CanvasName, false);
        Action<bool, string>? a = answer;
        answer = null;
        a?.Invoke(isYes, typed);
        if (!canvas.Enabled && waiting.Count > 0)
        {
            Open(waiting.Dequeue());
        }
    }

    private sealed record Request(string Title, string Message, string Yes, string No, bool NeedTextField, Action<bool, string>? OnAnswer);
}
