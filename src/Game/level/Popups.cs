using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;
using RaptorRails.UI;

namespace RaptorRails.Level;

/// <summary>
/// Showing and hiding the level's popups and canvases. A popup is an object with a canvas and a
/// motion group (<see cref="ButtonAnims"/>); its controls sit under a child "Window", which is
/// switched off while the popup is hidden, so a hidden popup's "Retry" never shadows the shown
/// one's when a control is looked up by name. Show: canvas on and the group plays in. Hide: the
/// group plays out and the canvas goes off. A popup that is already in the asked state is left
/// alone, so the event log reports real changes only.
/// </summary>
public static class Popups
{
    /// <summary>Name of the child that holds a popup's controls.</summary>
    public const string WindowName = "Window";

    /// <summary>True when the popup's canvas is on.</summary>
    public static bool IsShown(GameObject? popup) => popup != null && CanvasOf(popup) is { } c && c.Enabled;

    /// <summary>Canvas on, controls on (the group is not played: <see cref="PlayIn"/>).</summary>
    public static void Show(GameObject? popup)
    {
        if (popup == null || IsShown(popup))
        {
            return;
        }

        popup.Transform.Find(WindowName)?.GameObject.SetActive(true);
        if (CanvasOf(popup) is { } c)
        {
            c.Enabled = true;
        }

        Logged(popup, true);
    }

    /// <summary>Canvas off, controls off (the group is not played: <see cref="PlayOut"/>).</summary>
    public static void Hide(GameObject? popup)
    {
        if (popup == null)
        {
            return;
        }

        bool was = IsShown(popup);

        // the group gathers its motions the first time it is played; do that while they are still on
        popup.GetComponent<ButtonAnims>()?.ReverseAll();
        if (CanvasOf(popup) is { } c)
        {
            c.Enabled = false;
        }

        popup.Transform.Find(WindowName)?.GameObject.SetActive(false);
        if (was)
        {
            Logged(popup, false);
        }
    }

    /// <summary>Plays the popup's group in.</summary>
    public static void PlayIn(GameObject? popup) => popup?.GetComponent<ButtonAnims>()?.CallAllAnims();

    /// <summary>Plays the popup's group out.</summary>
    public static void PlayOut(GameObject? popup) => popup?.GetComponent<ButtonAnims>()?.ReverseAll();

    /// <summary>Show and play in.</summary>
    public static void Open(GameObject? popup)
    {
        Show(popup);
        PlayIn(popup);
    }

    /// <summary>Hide and play out.</summary>
    public static void Close(GameObject? popup) => Hide(popup);

    private static Canvas? CanvasOf(GameObject popup) => popup.GetComponent<Canvas>();

    private static void Logged(GameObject popup, bool shown) => EventLog.Panel(popup.Name, shown);
}
