using Engine.Scene;
using Engine.UI;

namespace RaptorRails.UI.Localization;

/// <summary>
/// Gives every text of the loaded scenes that shows an English text of the language table, and has
/// no observer yet, an observer of that text's key. So a page built in code with its English words
/// (the HUD, the popups, the help card) follows the chosen language without naming keys itself.
/// </summary>
public static class AutoObservers
{
    /// <summary>Attaches the observers; returns how many were added.</summary>
    public static int AttachAll()
    {
        int added = 0;
        foreach (Text t in GameObject.FindObjectsOfType<Text>(includeInactive: true))
        {
            if (Attach(t))
            {
                added++;
            }
        }

        return added;
    }

    /// <summary>Attaches an observer to one text when it shows a table text and has none; true when it did.</summary>
    public static bool Attach(Text t)
    {
        if (t.IsDestroyed || t.Content.Length == 0 || t.GameObject.GetComponent<Observer>() != null)
        {
            return false;
        }

        string? key = TextReader.KeyOf(t.Content);
        if (key == null)
        {
            return false;
        }

        t.GameObject.AddComponent(new UITextObserver { key = key, textHolder = t });
        return true;
    }
}
