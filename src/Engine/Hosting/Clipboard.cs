using Raylib_cs;

namespace Engine.Hosting;

/// <summary>
/// The system clipboard. With a window the text goes to the desktop's clipboard; headless (or before
/// the window opens) it is only kept here, so a run without a display still sees what was copied.
/// </summary>
public static class Clipboard
{
    /// <summary>The text last copied by the game.</summary>
    public static string Text { get; private set; } = "";

    public static void SetText(string text)
    {
        Text = text ?? "";
        if (!Application.IsHeadless && Raylib.IsWindowReady())
        {
            Raylib.SetClipboardText(Text);
        }
    }
}
