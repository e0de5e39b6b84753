using System.Numerics;
using Engine.Scene;
using Engine.UI;
using RaptorRails.UI;

namespace RaptorRails.Services.Overlays;

/// <summary>
/// The free-coins panel a page opens (the menu's "FreeCoins"): the four one-time offers ("FreeLike",
/// "FreeSub", "FreeFollow", "FreeDownload"), each gone for good once claimed, and "FreeCoinsClose". Modal;
/// the back key closes it. Made anew on each visit, so a visit shows what the store says is still open.
/// </summary>
public sealed class FreeCoinsPanel : Behaviour, IButtonPage
{
    public const string CanvasName = "FreeCoinsCanvas";
    public const string CloseName = "FreeCoinsClose";

    private static FreeCoinsPanel? current;

    /// <summary>True while the panel is up.</summary>
    public static bool IsOpen => current != null && !current.IsDestroyed;

    /// <summary>Opens the panel (once: a second call while it is up does nothing).</summary>
    public static void Show()
    {
        if (IsOpen)
        {
            return;
        }

        Canvas c = OverlayKit.KeptCanvas(CanvasName, OverlayKit.AlertOrder);
        UiFactory.Panel(c.Transform, "FreeCoinsBackdrop", OverlayKit.Backdrop);
        Image window = UiFactory.Image(c.Transform, "FreeCoinsWindow", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 460f), OverlayKit.Window);
        window.CornerRadius = 26f;
        window.Shadow = true;
        Transform w = window.Transform;
        OverlayKit.Label(w, "FreeCoinsTitle", ServiceTexts.Get("Menu_FreeCoins"), new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(600f, 60f), 38, OverlayKit.Warn, TextAnchor.MiddleCenter, true);
        Text line = OverlayKit.Label(w, "FreeCoinsLine", ServiceTexts.Get("Svc_FreeCoinsLine"), new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(600f, 40f), 24, OverlayKit.Dim);
        (string Name, string Key)[] offers = [("FreeLike", "Svc_LikeUs"), ("FreeSub", "Svc_Subscribe"), ("FreeFollow", "Svc_FollowUs"), ("FreeDownload", "Svc_Download")];
        var buttons = new GameObject[4];
        for (int i = 0; i < offers.Length; i++)
        {
            float x = i % 2 == 0 ? -170f : 170f;
            float y = i < 2 ? 20f : -80f;
            buttons[i] = UiFactory.Button(w, offers[i].Name, ServiceTexts.Get(offers[i].Key), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(310f, 80f), OverlayKit.Go, 24).GameObject;
        }

        FreeCoinsPanel panel = c.GameObject.AddComponent<FreeCoinsPanel>();
        FreeCoinsManager offersOn = c.GameObject.AddComponent(new FreeCoinsManager { Btn_Like = buttons[0], Btn_Sub = buttons[1], Btn_Follow = buttons[2], Btn_Download = buttons[3] });
        buttons[0].GetComponent<Button>()!.OnClick.AddListener(offersOn.ReleaseCoins_Like);
        buttons[1].GetComponent<Button>()!.OnClick.AddListener(offersOn.ReleaseCoins_Sub);
        buttons[2].GetComponent<Button>()!.OnClick.AddListener(offersOn.ReleaseCoins_Follow);
        buttons[3].GetComponent<Button>()!.OnClick.AddListener(offersOn.ReleaseCoins_Download);
        Lay(buttons, line);
        OverlayKit.Button(w, CloseName, ServiceTexts.Get("Svc_Close"), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(220f, 70f), OverlayKit.Quiet, panel.Close);
        GameObject.DontDestroyOnLoad(c.GameObject);
        current = panel;
        ClickEventManager.RegisterPage(panel);
        OverlayBackKey.Install();
        RaptorRails.Core.EventLog.Panel(CanvasName, true);
    }

    /// <summary>The offers still open, two to a row in their order, so a claimed one leaves no hole; none left says so.</summary>
    private static void Lay(GameObject[] buttons, Text line)
    {
        int shown = 0;
        foreach (GameObject b in buttons)
        {
            if (!b.ActiveSelf)
            {
                continue;
            }

            float x = shown % 2 == 0 ? -170f : 170f;
            float y = shown < 2 ? 20f : -80f;
            RectTransform.Of(b).AnchoredPosition = new Vector2(x, y);
            shown++;
        }

        if (shown % 2 == 1)
        {
            // the last one alone on its row sits in the middle
            RectTransform.Of(buttons.Last(b => b.ActiveSelf)).AnchoredPosition = new Vector2(0f, shown < 2 ? 20f : -80f);
        }

        if (shown == 0)
        {
            line.Content = ServiceTexts.Get("Svc_FreeCoinsDone");
        }
    }

    internal static void ResetForTests() => current = null;

    /// <summary>The panel on screen, or null.</summary>
    internal static FreeCoinsPanel? Showing => IsOpen ? current : null;

    public void OnButtonClick(string name)
    {
        if (name == ClickEventManager.BackButtonName)
        {
            Close();
        }
    }

    /// <summary>Closes the panel.</summary>
    public void Close()
    {
        ClickEventManager.UnregisterPage(this);
        RaptorRails.Core.EventLog.Panel(CanvasName, false);
        if (current == this)
        {
            current = null;
        }

        GameObject.Destroy(GameObject);
    }
}
