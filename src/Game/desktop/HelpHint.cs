using System.Numerics;
using Engine.Scene;
using Engine.Timing;
using Engine.UI;
using Color = Engine.Render.Color;

namespace RaptorRails.Desktop;

/// <summary>
/// A small "F1  help" tag in the bottom-right corner of the level HUD for the first
/// <see cref="ShowSeconds"/> the HUD is on screen, fading out over the last <see cref="FadeSeconds"/>.
/// It lives inside the HUD canvas, so it goes whenever the HUD goes (popups, the pause), and its
/// clock only runs while the HUD shows. Once the help card has been opened it is not needed and goes.
/// It never takes a touch.
/// </summary>
public sealed class HelpHint : Behaviour
{
    public const string ObjectName = "HelpHint";
    public const string Caption = "F1  help";

    public const float ShowSeconds = 8f;
    public const float FadeSeconds = 1f;

    public static readonly Vector2 Size = new(132f, 38f);

    /// <summary>Offset from the HUD's bottom-right corner, below the throttle.</summary>
    public static readonly Vector2 Offset = new(-24f, 24f);

    private static readonly Color PlateColor = new(0.08f, 0.1f, 0.12f, 0.72f);
    private static readonly Color TextColor = new(1f, 0.78f, 0.1f);

    public Canvas? Hud;
    public HelpOverlay? Overlay;
    public Image? Plate;
    public Text? Label;

    private float shownFor;

    /// <summary>Seconds the hint has been on screen so far.</summary>
    public float ShownFor => shownFor;

    /// <summary>Builds the hint in the HUD canvas's bottom-right corner.</summary>
    public static HelpHint Create(Canvas hud, HelpOverlay? overlay)
    {
        Image plate = UiFactory.Image(hud.Transform, ObjectName, new Vector2(1f, 0f), Offset, Size, PlateColor);
        plate.CornerRadius = Size.Y * 0.5f;
        plate.RaycastTarget = false;
        Text label = UiFactory.Label(plate.Transform, "HelpHintText", Caption, 20, TextColor, TextAnchor.MiddleCenter, true);
        label.RaycastTarget = false;
        return plate.GameObject.AddComponent(new HelpHint { Hud = hud, Overlay = overlay, Plate = plate, Label = label });
    }

    protected override void Update()
    {
        if (Overlay != null && Overlay.WasOpened)
        {
            GameObject.SetActive(false);
            return;
        }

        if (Hud == null || Hud.IsDestroyed || !Hud.Enabled || !Hud.GameObject.ActiveInHierarchy)
        {
            return;
        }

        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= ShowSeconds)
        {
            GameObject.SetActive(false);
            return;
        }

        float fade = ShowSeconds - shownFor;
        float alpha = fade < FadeSeconds ? fade / FadeSeconds : 1f;
        if (Plate != null)
        {
            Plate.Alpha = PlateColor.A * alpha;
        }

        if (Label != null)
        {
            Label.Alpha = alpha;
        }
    }
}
