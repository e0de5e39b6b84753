using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace RaptorRails.Core;

/// <summary>
/// A frame-time overlay, shown and hidden with F3: "12.3 ms (81 fps)" in dark blue at the top
/// left, in a box as wide as the screen and a fiftieth of its height, font size a fortieth of it.
/// The frame time is smoothed as t ← t + (dt − t) × 0.1 over real frame time; the text is
/// rebuilt only while shown, at most four times a second, when its figures changed.
/// </summary>
public sealed class FPSDisplay : Behaviour
{
    public const KeyCode ToggleKey = KeyCode.F3;

    /// <summary>Dark blue, like the debug overlays of old.</summary>
    public static readonly Color TextColor = new(0f, 0f, 0.5f, 1f);

    private const float RefreshSeconds = 0.25f;

    private float deltaTime;
    private Canvas? canvas;
    private Text? text;
    private int shownTenthsMs = -1;
    private int shownFps = -1;
    private float nextRefresh;
    private int laidOutWidth;
    private int laidOutHeight;

    /// <summary>The smoothed frame time in seconds.</summary>
    public float SmoothedDeltaTime => deltaTime;

    /// <summary>True while the overlay is drawn.</summary>
    public bool Visible => canvas != null && canvas.Enabled;

    /// <summary>The overlay's text as last drawn ("" before it was first shown).</summary>
    public string Shown => text?.Content ?? "";

    /// <summary>Builds the overlay on an object kept across scene loads, hidden until F3.</summary>
    public static FPSDisplay Create()
    {
        var obj = new GameObject("FPSDisplay");
        obj.AddComponent<DontDestroy>();
        return obj.AddComponent<FPSDisplay>();
    }

    /// <summary>The text as it is drawn for a smoothed frame time of <paramref name="seconds"/>.</summary>
    public static string Format(float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", seconds * 1000f, seconds > 0f ? 1f / seconds : 0f);

    protected override void Awake()
    {
        canvas = GameObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        canvas.ScaleFactor = 1f;
        canvas.SortingOrder = 30000;
        canvas.Enabled = false;

        var label = new GameObject("FPSText", Transform);
        text = label.AddComponent<Text>();
        text.Color = TextColor;
        text.Alignment = TextAnchor.UpperLeft;

        // the label is made after the overlay was kept alive, so it is kept with it: else the first scene change takes it
        GameObject.DontDestroyOnLoad(GameObject);
        Layout();
    }

    /// <summary>Shows or hides the overlay.</summary>
    public void Toggle()
    {
        if (canvas != null)
        {
            canvas.Enabled = !canvas.Enabled;
            nextRefresh = 0f;
            Engine.Core.Log.Info(canvas.Enabled ? "frame-rate display on" : "frame-rate display off");
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey))
        {
            Toggle();
        }

        deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (!Visible || Time.UnscaledTime < nextRefresh)
        {
            return;
        }

        nextRefresh = Time.UnscaledTime + RefreshSeconds;
        if (Screen.Width != laidOutWidth || Screen.Height != laidOutHeight)
        {
            Layout();
        }

        int tenths = (int)MathF.Round(deltaTime * 10000f);
        int fps = deltaTime > 0f ? (int)MathF.Round(1f / deltaTime) : 0;
        if (tenths != shownTenthsMs || fps != shownFps)
        {
            shownTenthsMs = tenths;
            shownFps = fps;
            text!.Content = Format(deltaTime);
        }
    }

    private void Layout()
    {
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        if (text == null)
        {
            return;
        }

        float h = laidOutHeight / 50f;
        RectTransform.Of(text.GameObject).Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(laidOutWidth, h));
        text.FontSize = laidOutHeight / 40;
    }
}
