using System.Numerics;
using Engine.Render;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>The screen positions a banner can take.</summary>
public enum BannerPosition
{
    BottomLeft,
    BottomRight,
    TopLeft,
    TopRight,
    TopCentre,
    BottomCentre,
    Box,
}

/// <summary>
/// The banners drawn in the screen's corners ("Banner" + position, 320x50 at the reference size, the
/// box 300x250 in the centre). A banner never covers a control: while any control of a page would lie
/// under it (checked when it shows and twice a second) it is not drawn, and it takes no touch itself.
/// </summary>
public sealed class BannerOverlay : Behaviour
{
    public const string CanvasName = "BannerCanvas";
    public const float CheckInterval = 0.5f;

    private static BannerOverlay? current;

    private readonly Image?[] banners = new Image?[7];
    private readonly bool[] wanted = new bool[7];
    private Canvas canvas = null!;
    private float sinceCheck;

    /// <summary>True when the banner at <paramref name="position"/> is drawn now.</summary>
    public static bool IsDrawn(BannerPosition position) =>
        current != null && !current.IsDestroyed && current.banners[(int)position] is { } b && b.GameObject.ActiveSelf;

    /// <summary>True when a banner is wanted at <paramref name="position"/> (drawn or held back by a control under it).</summary>
    public static bool IsWanted(BannerPosition position) => current != null && !current.IsDestroyed && current.wanted[(int)position];

    /// <summary>Puts a banner of <paramref name="network"/> at <paramref name="position"/>.</summary>
    public static void Show(BannerPosition position, string network)
    {
        BannerOverlay o = Ensure();
        Image b = o.banners[(int)position] ??= o.Make(position);
        Text? label = b.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        if (label != null)
        {
            label.Content = $"AD  |  {network} network  |  Raptor Rails Deluxe";
        }

        o.wanted[(int)position] = true;
        o.Place(position);
    }

    /// <summary>Takes the banner at <paramref name="position"/> away.</summary>
    public static void Hide(BannerPosition position)
    {
        if (current == null || current.IsDestroyed)
        {
            return;
        }

        current.wanted[(int)position] = false;
        current.banners[(int)position]?.GameObject.SetActive(false);
    }

    internal static void ResetForTests() => current = null;

    private static BannerOverlay Ensure()
    {
        if (current != null && !current.IsDestroyed)
        {
            return current;
        }

        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.BannerOrder);
        current = c.GameObject.AddComponent<BannerOverlay>();
        current.canvas = c;
        return current;
    }

    private Image Make(BannerPosition position)
    {
        (Vector2 anchor, Vector2 size) = position switch
        {
            BannerPosition.BottomLeft => (new Vector2(0f, 0f), new Vector2(320f, 50f)),
            BannerPosition.BottomRight => (new Vector2(1f, 0f), new Vector2(320f, 50f)),
            BannerPosition.TopLeft => (new Vector2(0f, 1f), new Vector2(320f, 50f)),
            BannerPosition.TopRight => (new Vector2(1f, 1f), new Vector2(320f, 50f)),
            BannerPosition.TopCentre => (new Vector2(0.5f, 1f), new Vector2(320f, 50f)),
            BannerPosition.BottomCentre => (new Vector2(0.5f, 0f), new Vector2(320f, 50f)),
            _ => (new Vector2(0.5f, 0.5f), new Vector2(300f, 250f)),
        };
        Image img = UiFactory.Image(canvas.Transform, "Banner" + position, anchor, Vector2.Zero, size, new Color(0.98f, 0.96f, 0.88f, 0.96f));
        img.RaycastTarget = false;
        Text t = UiFactory.Label(img.Transform, "Text", "", 16, new Color(0.15f, 0.15f, 0.15f));
        t.RaycastTarget = false;
        img.GameObject.SetActive(false);
        GameObject.DontDestroyOnLoad(canvas.GameObject);
        return img;
    }

    protected override void Update()
    {
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck < CheckInterval)
        {
            return;
        }

        sinceCheck = 0f;
        for (int i = 0; i < wanted.Length; i++)
        {
            if (wanted[i])
            {
                Place((BannerPosition)i);
            }
        }
    }

    /// <summary>Draws the banner unless a shown control of another canvas lies under its rectangle.</summary>
    private void Place(BannerPosition position)
    {
        Image? b = banners[(int)position];
        if (b == null)
        {
            return;
        }

        b.GameObject.SetActive(true);
        Rect? mine = UiQuery.ScreenRectOf(b.GameObject);
        bool clear = mine != null && !OverlayKit.CoversAControl(canvas, mine.Value);
        b.GameObject.SetActive(clear);
    }

}
