using Raylib_cs;

namespace Engine.Loop;

/// <summary>
/// The system clipboard. While the window is open, text copied on the window's thread goes to the
/// desktop's clipboard; headless, or from another thread, it is only kept here, so a run without a
/// display still sees what was copied.
/// </summary>
public static class Clipboard
{
    private static int windowThread = -1;

    /// <summary>The text last copied by the game.</summary>
    public static string Text { get; private set; } = "";

    public static void SetText(string text)
    {
        Text = text ?? "";
        if (windowThread == Environment.CurrentManagedThreadId && Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(Text);
        }
    }

    /// <summary>The window host opened its window on this thread.</summary>
    internal static void WindowOpened() => windowThread = Environment.CurrentManagedThreadId;

    /// <summary>The window host is closing its window.</summary>
    internal static void WindowClosing() => windowThread = -1;
}
