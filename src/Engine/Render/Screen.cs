namespace Engine.Render;

/// <summary>
/// The drawing surface in pixels. The window host keeps it up to date each frame; headless runs
/// keep the 1280x720 reference size so layout and camera maths behave the same.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public static int Width { get; internal set; } = ReferenceWidth;

    public static int Height { get; internal set; } = ReferenceHeight;

    public static float Aspect => Height > 0 ? Width / (float)Height : 16f / 9f;

    /// <summary>True while the window covers the screen (F11 toggles it).</summary>
    public static bool FullScreen { get; internal set; }

    /// <summary>Sets the size by hand (tests; the window host does it itself).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset()
    {
        Width = ReferenceWidth;
        Height = ReferenceHeight;
        FullScreen = false;
    }
}
