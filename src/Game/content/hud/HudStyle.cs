using Engine.Render;

namespace RaptorRails.Content.Hud;

/// <summary>The HUD's colours and sizes: large rounded controls, heavy numbers, colours that keep their meaning.</summary>
public static class HudStyle
{
    /// <summary>The read-outs' plates: dark enough under white numbers, thin enough to see the scene through.</summary>
    public static readonly Color Panel = new(0.06f, 0.08f, 0.1f, 0.5f);

    /// <summary>The plate under a caption that sits on the scene.</summary>
    public static readonly Color LabelPlate = new(0.06f, 0.08f, 0.1f, 0.62f);
    public static readonly Color PopupWindow = new(0.12f, 0.15f, 0.18f, 0.96f);
    public static readonly Color Backdrop = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Go = new(0.2f, 0.72f, 0.32f);
    public static readonly Color Stop = new(0.85f, 0.2f, 0.18f);
    public static readonly Color Warn = new(1f, 0.78f, 0.1f);
    public static readonly Color Neutral = new(0.24f, 0.42f, 0.7f);
    public static readonly Color Quiet = new(0.38f, 0.4f, 0.44f);
    public static readonly Color Text = Color.White;
    public static readonly Color Dim = new(0.8f, 0.84f, 0.88f);
    public static readonly Color SliderTrack = new(0.15f, 0.17f, 0.2f, 0.85f);
    public static readonly Color StarOn = new(1f, 0.84f, 0.15f);
    public static readonly Color Overlay = new(0f, 0f, 0f, 0.12f);

    public const int Title = 44;
    public const int Big = 40;
    public const int Body = 26;
    public const int Small = 20;
    public const int Tiny = 16;

    /// <summary>Gap between the HUD and the screen's edges.</summary>
    public const float Margin = 14f;

    /// <summary>The read-out plates at the top (speed and limit, time and XP).</summary>
    public static readonly System.Numerics.Vector2 ReadoutSize = new(236f, 84f);
    public const int ButtonText = 26;

    /// <summary>Sorting order of the HUD; popups draw above it, the instruction panel sits inside it.</summary>
    public const int HudOrder = 10;
    public const int PopupOrder = 30;
}
