using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// The toasts: short messages near the bottom of the screen (in the chosen language when the language table
/// has the text), one at a time, each for its time, in the
/// order they were asked for. They never take a touch. Counted in unscaled time, so they also run out
/// while the game is paused.
/// </summary>
public sealed class ToastOverlay : Behaviour
{
    public const string CanvasName = "ToastCanvas";
    public const string ToastName = "Toast";
    public const string TextName = "ToastText";

    /// <summary>How long a short toast stays.</summary>
    public const float ShortSeconds = 2f;

    /// <summary>Most toasts waiting; older ones beyond this are dropped (a burst must not hold the screen for minutes).</summary>
    public const int MaxWaiting = 8;

    private static ToastOverlay? current;

    private readonly Queue<(string Text, float Seconds)> waiting = new();
    private Canvas canvas = null!;
    private Image box = null!;
    private Text text = null!;
    private float left;

    /// <summary>The toast on screen, or null.</summary>
    public static string? Showing => current != null && !current.IsDestroyed && current.canvas.Enabled ? current.text.Content : null;

    /// <summary>Toasts waiting behind the one on screen.</summary>
    public static int Waiting => current != null && !current.IsDestroyed ? current.waiting.Count : 0;

    /// <summary>Queues a toast; it shows when those before it have had their time.</summary>
    public static void Show(string message, float seconds = ShortSeconds)
    {
        ToastOverlay t = Ensure();
        if (t.waiting.Count >= MaxWaiting)
        {
            t.waiting.Dequeue();
        }

        t.waiting.Enqueue((message, seconds));
        if (!t.canvas.Enabled)
        {
            t.Next();
        }
    }

    internal static void ResetForTests() => current = null;

    private static ToastOverlay Ensure()
    {
        if (current != null && !current.IsDestroyed)
        {
            return current;
        }

        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.ToastOrder);
        current = c.GameObject.AddComponent<ToastOverlay>();
        current.canvas = c;
        current.box = UiFactory.Image(c.Transform, ToastName, new Vector2(0.5f, 0f), new Vector2(0f, 64f), new Vector2(640f, 64f), new Color(0.1f, 0.1f, 0.1f, 0.88f));
        current.box.CornerRadius = 32f;
        current.box.RaycastTarget = false;
        current.text = UiFactory.Label(current.box.Transform, TextName, "", 24, Color.White);
        current.text.RaycastTarget = false;
        c.Enabled = false;
        GameObject.DontDestroyOnLoad(c.GameObject);
        return current;
    }

    private void Next()
    {
        if (waiting.Count == 0)
        {
            canvas.Enabled = false;
            return;
        }

        (string message, float seconds) = waiting.Dequeue();
        text.Content = ServiceTexts.ForPlayer(message);
        float width = Math.Clamp(text.PreferredWidth + 64f, 240f, 1100f);
        box.RectTransform.SizeDelta = new Vector2(width, 64f);
        left = seconds;
        canvas.Enabled = true;
    }

    protected override void Update()
    {
        if (!canvas.Enabled)
        {
            return;
        }

        left -= Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            Next();
        }
    }
}
