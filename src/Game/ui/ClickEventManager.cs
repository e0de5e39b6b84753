using Engine.Core;
using Engine.Scene;
using Engine.UI;
using RaptorRails.Core;

namespace RaptorRails.UI;

/// <summary>
/// The click hook and the page routing. <see cref="CheckGUIClick"/> receives every name the
/// touch component resolves, and "OstrelBackButton" when the back key goes down; it takes no
/// action for a control's name (pages get those through their control bindings,
/// <see cref="Bind"/>), and hands the back key to the active page: the page registered last that
/// is still live.
/// </summary>
public static class ClickEventManager
{
    /// <summary>The name the device back action arrives under.</summary>
    public const string BackButtonName = GameConstants.BackButtonName;

    private static readonly List<IButtonPage> Pages = new();

    /// <summary>Every name the touch component resolved, and the back key.</summary>
    public static event Action<string>? GuiClicked;

    /// <summary>A page received a name (through a control binding or the back key): the event log's button event.</summary>
    public static event Action<IButtonPage, string>? ButtonClicked;

    /// <summary>The page the back key goes to: the last registered page that is still live, or null.</summary>
    public static IButtonPage? ActivePage
    {
        get
        {
            for (int i = Pages.Count - 1; i >= 0; i--)
            {
                IButtonPage p = Pages[i];
                if (p is Behaviour b && (b.IsDestroyed || b.GameObject.IsDestroyed))
                {
                    Pages.RemoveAt(i);
                    continue;
                }

                if (p is not Behaviour live || live.IsActiveAndEnabled)
                {
                    return p;
                }
            }

            return null;
        }
    }

    /// <summary>The hook: a resolved control name, or the back key.</summary>
    public static void CheckGUIClick(string clickedGUI)
    {
        GuiClicked?.Invoke(clickedGUI);
        if (clickedGUI == BackButtonName)
        {
            IButtonPage? page = ActivePage;
            if (page != null)
            {
                Deliver(page, BackButtonName);
            }
            else
            {
                Log.Info("back: no page is open to take it");
            }
        }
    }

    /// <summary>Makes <paramref name="page"/> the one the back key goes to (pages call this when they start or are enabled).</summary>
    public static void RegisterPage(IButtonPage page)
    {
        Pages.Remove(page);
        Pages.Add(page);
    }

    /// <summary>Takes a page out of the back-key routing (when it is disabled or destroyed).</summary>
    public static void UnregisterPage(IButtonPage page) => Pages.Remove(page);

    /// <summary>Hands a button name to a page, telling the listeners first.</summary>
    public static void Deliver(IButtonPage page, string name)
    {
        ButtonClicked?.Invoke(page, name);
        page.OnButtonClick(name);
    }

    /// <summary>Binds a button so a click passes its object's name to <paramref name="page"/>.</summary>
    public static void Bind(Button button, IButtonPage page)
    {
        button.OnClick.AddListener(() => Deliver(page, button.GameObject.Name));
    }

    /// <summary>Binds every button on <paramref name="root"/> and below (inactive ones too); returns how many.</summary>
    public static int BindAll(GameObject root, IButtonPage page)
    {
        List<Button> buttons = root.GetComponentsInChildren<Button>(includeInactive: true);
        foreach (Button b in buttons)
        {
            Bind(b, page);
        }

        return buttons.Count;
    }

    /// <summary>Forgets every page; for test runs that share one process.</summary>
    internal static void ResetForTests() => Pages.Clear();
}
